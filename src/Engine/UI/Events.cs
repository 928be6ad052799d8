/*
 * Turns queued input into calls on the components of nodes. Process drains the queue in arrival
 * order. Pointer events are hit tested against the node trees in draw order, and the hit node is
 * the starting point for a search up its ancestors for a component that handles the event. A
 * single PointerEventData carries the state of a gesture from press through moves to release, so
 * each step relies on what the previous one stored. Text and keys skip hit testing and go to the
 * selected node, which a press chooses.
 */
using System.Numerics;

namespace Engine;

/// <summary>State of one pointer for the event handlers.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    /// <summary>
    /// The event system reuses one instance for its pointer, so a handler that keeps the object
    /// sees later values; copy the position if it is needed after the call.
    /// </summary>
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    /// <summary>
    /// The wheel amount goes into Y, and X stays 0 for events made by the event system.
    /// </summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The node whose handler took the press (the click goes to it).</summary>
    public Node? PointerPress { get; set; }

    /// <summary>The topmost node hit when the press began.</summary>
    public Node? RawPointerPress { get; set; }

    /// <summary>
    /// The nearest node with a drag handler at the press point. It is chosen once at the press and
    /// kept until release, so a drag continues on the same node after the pointer has left it.
    /// </summary>
    public Node? PointerDrag { get; set; }
    /// <summary>
    /// The topmost node under the pointer at the last hover update. Its ancestors count as hovered
    /// too, although only this node is stored.
    /// </summary>
    public Node? PointerEnter { get; set; }
    public bool Dragging { get; set; }
    /// <summary>
    /// Set at each press and cleared when the drag threshold is reached, so moving back to the
    /// starting point does not restore the click.
    /// </summary>
    public bool EligibleForClick { get; set; }
    public RaycastResult? CurrentRaycast { get; set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
}

/// <summary>
/// Depth is a running number of visited nodes within one raycast, larger for nodes visited later.
/// Skipped subtrees are not counted, so depths from two different raycasts cannot be compared.
/// </summary>
public readonly record struct RaycastResult(Node Node, Graphic Graphic, int Depth);

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
public interface ISubmitHandler : IEventHandler { void OnSubmit(PointerEventData e); }

/// <summary>Keyboard input for the selected widget (text fields).</summary>
public interface ITextInputHandler : IEventHandler
{
    void OnTextInput(char c);
    void OnKey(Key key);
}

public interface ISelectHandler : IEventHandler { void OnSelect(); void OnDeselect(); }

/// <summary>
/// Unknown comes first and so is the default value; queued events that are not key events carry it.
/// </summary>
public enum Key { Unknown, Back, Enter, Escape, Left, Right, Home, End, Delete, Tab, Space, Up, Down }

/// <summary>Delivers an event to a node's handlers.</summary>
public static class ExecuteEvents
{
    /// <summary>Runs the handlers of type T on the node itself; true when there was one.</summary>
    public static bool Execute<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        // A hidden node receives nothing, even if it was recorded while it was still shown, for
        // example as the press target.
        if (node == null || !node.ActiveInHierarchy) return false;
        var handled = false;
        // Iterates over a copy because a handler may add or remove components on this node while
        // it runs. Enabled is read just before each call, so a handler can switch off a later one.
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T h || !c.Enabled) continue;
            // Counted before the call, so a handler that throws still counts as having handled the
            // event, and the node's remaining handlers still run.
            handled = true;
            try { call(h, data); }
            catch (Exception ex) { Log.Error($"event {typeof(T).Name} on {node.Path} failed: {ex}"); }
        }
        return handled;
    }

    /// <summary>The node itself or its nearest ancestor that has a handler of type T.</summary>
    public static Node? GetEventHandler<T>(Node? node) where T : class, IEventHandler
    {
        // Disabled components are passed over, so the search goes on to the parent. Whether the
        // node is active is not checked here; Execute does that on delivery.
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
                if (c is T && c.Enabled) return n;
        }
        return null;
    }

    /// <summary>Runs the nearest handler up the hierarchy; returns the node that handled it.</summary>
    public static Node? ExecuteHierarchy<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        // One node takes the event and it does not bubble further. The target is returned whatever
        // its handlers did, and Down relies on this to record who took the press.
        var target = GetEventHandler<T>(node);
        if (target == null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>
    /// Each delegate's type fixes T, so callers can pass it to Execute or ExecuteHierarchy without
    /// naming the handler interface.
    /// </summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = (h, e) => h.OnPointerExit(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, e) => h.OnScroll(e);
    public static readonly Action<ISubmitHandler, PointerEventData> Submit = (h, e) => h.OnSubmit(e);
}

/// <summary>
/// Pointer handling: hit testing over the drawn canvases (topmost first), press, release, click, drag, scroll,
/// enter and exit, and the selected widget that receives text input. Input is queued by the backend (or a test)
/// and processed at the start of the next frame.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineHost _host;
    private readonly Queue<InputEvent> _queue = new();
    private readonly PointerEventData _pointer = new() { PointerId = 0 };
    private bool _pressed;
    private Node? _selected;

    internal EventSystem(EngineHost host) => _host = host;

    /// <summary>Distance in canvas units a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 PointerPosition => _pointer.Position;
    public bool IsPointerDown => _pressed;
    public Node? Selected => _selected;

    private enum InputKind { Down, Up, Move, Scroll, Text, Key }

    /// <summary>
    /// Value is used by Scroll, Char by Text and Key by Key; the other kinds leave them at their
    /// defaults.
    /// </summary>
    private readonly record struct InputEvent(InputKind Kind, Vector2 Pos, float Value = 0, char Char = '\0', Key Key = Key.Unknown);

    public void QueuePointerDown(Vector2 canvasPos) => _queue.Enqueue(new(InputKind.Down, canvasPos));
    public void QueuePointerUp(Vector2 canvasPos) => _queue.Enqueue(new(InputKind.Up, canvasPos));
    public void QueuePointerMove(Vector2 canvasPos) => _queue.Enqueue(new(InputKind.Move, canvasPos));
    public void QueueScroll(Vector2 canvasPos, float wheel) => _queue.Enqueue(new(InputKind.Scroll, canvasPos, wheel));
    public void QueueText(char c) => _queue.Enqueue(new(InputKind.Text, default, 0, c));
    public void QueueKey(Key k) => _queue.Enqueue(new(InputKind.Key, default, 0, '\0', k));

    /// <summary>Raised for keys nobody selected took (Escape is the back button).</summary>
    public event Action<Key>? UnhandledKey;

    internal void Process()
    {
        // Input that a handler queues while this runs is processed in the same pass, because the
        // count is read again each time.
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            // The catch is per event, so a failure in, say, a selection callback or an
            // UnhandledKey subscriber loses the rest of that event but not those queued behind it.
            try
            {
                switch (e.Kind)
                {
                    case InputKind.Down: Down(e.Pos); break;
                    case InputKind.Up: Up(e.Pos); break;
                    case InputKind.Move: Move(e.Pos); break;
                    case InputKind.Scroll: ScrollAt(e.Pos, e.Value); break;
                    case InputKind.Text: TextIn(e.Char); break;
                    case InputKind.Key: KeyIn(e.Key); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"input handling failed: {ex}");
            }
        }
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>Every raycast-target graphic under a canvas point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 pos)
    {
        var hits = new List<RaycastResult>();
        var depth = 0;
        foreach (var root in _host.DrawOrder())
            Collect(root, pos, null, hits, ref depth);
        // Nodes are collected in drawing order, parents before children and earlier siblings
        // before later ones. For a root with children A and B all under the point, the depths are
        // 1, 2, 3 and the reversed result is B, A, root.
        hits.Reverse();
        return hits;
    }

    private static void Collect(Node n, Vector2 pos, Rect? clip, List<RaycastResult> hits, ref int depth)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        // An enabled CanvasGroup that does not block raycasts removes the node and its whole
        // subtree, so whatever lies behind can be hit.
        if (!GroupAllowsRaycast(n)) return;
        var rect = n.WorldRect;
        depth++;
        foreach (var c in n.Components)
        {
            if (c is Graphic g && g.Enabled && g.RaycastTarget && rect.Contains(pos) && (clip == null || clip.Value.Contains(pos)))
                hits.Add(new RaycastResult(n, g, depth));
        }
        // The mask is applied after the node's own graphics were tested, so it limits only the
        // children. Without a mask, a child reaching outside its parent's rectangle can still be
        // hit there.
        if (n.GetComponent<RectMask>() is { Enabled: true } mask)
        {
            var own = mask.ClipRect(rect);
            // Nested masks narrow each other: a point must lie inside every enclosing clip. Once
            // it is outside, no descendant can be hit and the walk stops here.
            var r = clip == null ? own : clip.Value.Intersect(own);
            if (!r.Contains(pos)) return;
            clip = r;
        }
        foreach (var child in n.Children)
            Collect(child, pos, clip, hits, ref depth);
    }

    private static bool GroupAllowsRaycast(Node n)
    {
        foreach (var c in n.Components)
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return false;
        return true;
    }

    public Node? TopmostAt(Vector2 pos)
    {
        var hits = RaycastAll(pos);
        return hits.Count > 0 ? hits[0].Node : null;
    }

    // ---------------------------------------------------------------- pointer

    private void Down(Vector2 pos)
    {
        // Hover is brought up to date first, so a node gets its enter event before the press, even
        // when no move was queued.
        Move(pos);
        _pressed = true;
        var p = _pointer;
        p.PressPosition = pos;
        p.Position = pos;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.EligibleForClick = true;
        var hit = TopmostAt(pos);
        p.RawPointerPress = hit;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.PointerDown);
        // With no down handler up the tree, the nearest click handler becomes the press target. If
        // a child takes the press with a down handler only, a click handler on its parent gets no
        // click, since Up compares the two nodes.
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        p.PointerPress = pressed;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        // Pressing where nothing selectable is found passes null, which clears the selection.
        Select(selectable);
    }

    private void Move(Vector2 pos)
    {
        var p = _pointer;
        p.Delta = pos - p.Position;
        p.Position = pos;
        UpdateHover(pos);
        if (!_pressed || p.PointerDrag == null) return;
        // The distance is measured from the press point, not from the last move, so slow movement
        // adds up. With the default threshold, a move from (0, 0) to (6, 8) is exactly 10 and
        // starts the drag; BeginDrag and the first Drag then come from the same move.
        if (!p.Dragging && Vector2.Distance(pos, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            // A drag is not a click, and a press that turned into a drag releases its button.
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
                p.PointerPress = null;
            }
            p.EligibleForClick = false;
        }
        if (p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    private void Up(Vector2 pos)
    {
        // Runs while the press still holds, so a release far from the press point can itself begin
        // a drag, which then ends below without a click.
        Move(pos);
        if (!_pressed) return;
        _pressed = false;
        var p = _pointer;
        var hit = TopmostAt(pos);
        if (p.PointerPress != null)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            // A click needs the release to land on the same click handler as the press, though not
            // on the same child: pressing a button's label and releasing on its icon still clicks
            // the button.
            if (p.EligibleForClick && clickTarget == p.PointerPress)
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClick);
        }
        if (p.Dragging && p.PointerDrag != null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    private void UpdateHover(Vector2 pos)
    {
        var p = _pointer;
        var hit = TopmostAt(pos);
        if (hit == p.PointerEnter) return;
        var oldChain = Chain(p.PointerEnter);
        var newChain = Chain(hit);
        // Only the difference between the two chains is notified. Moving from A to its sibling B
        // exits A and enters B, while their shared parent hears nothing. Both passes run from the
        // inner node outwards.
        foreach (var n in oldChain)
            if (!newChain.Contains(n)) ExecuteEvents.Execute(n, p, ExecuteEvents.PointerExit);
        p.PointerEnter = hit;
        foreach (var n in newChain)
            if (!oldChain.Contains(n)) ExecuteEvents.Execute(n, p, ExecuteEvents.PointerEnter);
    }

    private static List<Node> Chain(Node? n)
    {
        var list = new List<Node>();
        for (; n != null; n = n.Parent) list.Add(n);
        return list;
    }

    private void ScrollAt(Vector2 pos, float wheel)
    {
        var p = _pointer;
        p.Position = pos;
        p.ScrollDelta = new Vector2(0, wheel);
        ExecuteEvents.ExecuteHierarchy(TopmostAt(pos), p, ExecuteEvents.Scroll);
    }

    // ---------------------------------------------------------------- selection and keys

    public void Select(Node? node)
    {
        if (node == _selected) return;
        var old = _selected;
        // Stored before the callbacks run, so a handler that reads Selected, or selects the same
        // node again, already sees the new state.
        _selected = node;
        if (old != null)
            foreach (var h in old.GetComponents<ISelectHandler>()) h.OnDeselect();
        if (node != null)
            foreach (var h in node.GetComponents<ISelectHandler>()) h.OnSelect();
    }

    private void TextIn(char c)
    {
        // Characters with no active selected node are dropped; unlike keys, they have no fallback
        // event.
        if (_selected == null || !_selected.ActiveInHierarchy) return;
        foreach (var h in _selected.GetComponents<ITextInputHandler>()) h.OnTextInput(c);
    }

    private void KeyIn(Key k)
    {
        // Escape skips the selected widget, so it reaches UnhandledKey even while a text field has
        // the selection. Other keys get there only when the selected node is hidden, absent or has
        // no text input handler.
        if (_selected != null && _selected.ActiveInHierarchy && k != Key.Escape)
        {
            var any = false;
            foreach (var h in _selected.GetComponents<ITextInputHandler>()) { h.OnKey(k); any = true; }
            if (any) return;
        }
        UnhandledKey?.Invoke(k);
    }

    internal void Forget(Node destroyed)
    {
        // References are cleared directly, without deselect, release, exit or end-drag calls into
        // the destroyed subtree. A gesture whose target is cleared carries on with null, so its
        // later moves or release deliver nothing to that target.
        if (_selected != null && _selected.IsDescendantOf(destroyed)) _selected = null;
        if (_pointer.PointerPress != null && _pointer.PointerPress.IsDescendantOf(destroyed)) _pointer.PointerPress = null;
        if (_pointer.PointerDrag != null && _pointer.PointerDrag.IsDescendantOf(destroyed)) _pointer.PointerDrag = null;
        if (_pointer.PointerEnter != null && _pointer.PointerEnter.IsDescendantOf(destroyed)) _pointer.PointerEnter = null;
    }

    /// <summary>A pointer event at a canvas point, for delivering an event to a chosen node.</summary>
    public PointerEventData NewEventAt(Vector2 pos) => new() { Position = pos, PressPosition = pos, EligibleForClick = true };

    /// <summary>The current pointer's data (position, press and drag state).</summary>
    public PointerEventData Pointer => _pointer;
}
