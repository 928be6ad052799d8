using System.Numerics;

namespace Engine;

/// <summary>
/// Drives a host step by step without a window: frames of a given length, waits on a condition with a frame
/// limit, and pointer presses at the centre of a node found by path, delivered through the real hit testing. A
/// click at a node fails when something else is on top at its centre (a covering popup would take the press);
/// a test that means to press a cover says so with <see cref="ClickCovered"/>, or presses a point with
/// <see cref="ClickAt"/>. Used by the tests and by scripted smoke runs.
/// </summary>
public sealed class UiDriver
{
    private readonly EngineHost _host;

    public UiDriver(EngineHost host) => _host = host;

    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>The frames a wait runs at most before it fails: ten seconds of frames at 60 a second.</summary>
    public const int DefaultFrameLimit = 600;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) _host.Frame(FrameSeconds);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (none when it holds already) and returns how many ran;
    /// fails naming <paramref name="what"/> when it still does not hold after <paramref name="frameLimit"/> frames.
    /// </summary>
    public int Until(Func<bool> condition, string what, int frameLimit = DefaultFrameLimit)
    {
        for (var n = 0; ; n++)
        {
            if (condition()) return n;
            if (n >= frameLimit) throw new TimeoutException($"waited {frameLimit} frames for {what}");
            Frames(1);
        }
    }

    /// <summary>Runs frames until the node at the path is there and shown.</summary>
    public int UntilShown(string path, int frameLimit = DefaultFrameLimit) =>
        Until(() => _host.Find(path) is { ActiveInHierarchy: true }, $"'{path}' to be shown", frameLimit);

    public int UntilShown(Node node, int frameLimit = DefaultFrameLimit) =>
        Until(() => node.ActiveInHierarchy, $"'{node.Path}' to be shown", frameLimit);

    /// <summary>Runs frames until the node at the path is gone or hidden.</summary>
    public int UntilHidden(string path, int frameLimit = DefaultFrameLimit) =>
        Until(() => _host.Find(path) is not { ActiveInHierarchy: true }, $"'{path}' to be hidden", frameLimit);

    public int UntilHidden(Node node, int frameLimit = DefaultFrameLimit) =>
        Until(() => !node.ActiveInHierarchy, $"'{node.Path}' to be hidden", frameLimit);

    /// <summary>
    /// Runs frames until a press at the node's centre would reach it and it can take it: shown, on top at its
    /// centre, and the nearest click handler at that point (a button) interactable (a popup that is still opening
    /// is not). Returns the frames it took.
    /// </summary>
    public int UntilClickable(Node node, int frameLimit = DefaultFrameLimit) =>
        Until(() => IsClickable(_host, node), $"'{node.Path}' to take a click", frameLimit);

    public int UntilClickable(string path, int frameLimit = DefaultFrameLimit) =>
        Until(() => _host.Find(path) is { } n && IsClickable(_host, n), $"'{path}' to take a click", frameLimit);

    private Node? TopAt(Vector2 pos) => TopAt(_host, pos);

    /// <summary>The node on top at a point of the canvas as the host's last frame drew it (what changed since is
    /// laid out first).</summary>
    public static Node? TopAt(EngineHost host, Vector2 pos)
    {
        host.LayOutAsDrawn();
        return host.Events.TopmostAt(pos);
    }

    /// <summary>Whether the node on top at the node's centre is the node or inside it.</summary>
    public static bool IsOnTop(EngineHost host, Node node) => TopAt(host, CenterOf(node)) is { } top && top.IsDescendantOf(node);

    /// <summary>Whether a press at the node's centre would reach it and it can take it: shown, on top at its centre,
    /// and the nearest click handler there interactable.</summary>
    public static bool IsClickable(EngineHost host, Node node)
    {
        if (!node.ActiveInHierarchy || TopAt(host, CenterOf(node)) is not { } top || !top.IsDescendantOf(node)) return false;
        var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(top);
        return handler?.GetComponent<Selectable>() is not { } s || s.IsInteractable();
    }

    /// <summary>Runs frames until the given real time has passed.</summary>
    public void Advance(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(Math.Max(1, n));
    }

    public Node Find(string path) =>
        _host.Find(path) ?? throw new InvalidOperationException($"no node at '{path}'" + Hint(path));

    private string Hint(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash < 0) return "; roots: " + string.Join(", ", _host.Roots.Select(r => r.Name));
        var parent = _host.Find(path[..slash]);
        return parent == null ? "" : $"; '{path[..slash]}' has: " + string.Join(", ", parent.Children.Select(c => c.Name));
    }

    public static Vector2 CenterOf(Node n) => n.WorldRect.Center;

    /// <summary>Drags the list at <paramref name="view"/> the way a player scrolls down to its end, and lets it settle.</summary>
    public void ScrollToEnd(Node view)
    {
        var from = CenterOf(view);
        Drag(from, from + new Vector2(0, 2000));
        Advance(1f);
    }

    /// <summary>
    /// Scrolls the lists holding the node, a frame a step, until its centre is inside the view of each; fails when it
    /// is not within the frame limit (a list too short to bring it there).
    /// </summary>
    public int ScrollIntoView(Node node, int frameLimit = 60)
    {
        var lists = new List<ScrollView>();
        for (var p = node.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is { Content: { } content } scroll && node.IsDescendantOf(content)) lists.Add(scroll);
        return Until(() =>
        {
            var inView = true;
            foreach (var scroll in lists)
            {
                var view = (scroll.Viewport ?? scroll.Node).WorldRect;
                var c = scroll.Content!.WorldRect;
                var at = node.WorldRect.Center;
                if (view.Contains(at)) continue;
                inView = false;
                if (scroll.Vertical && c.Height > view.Height)
                    scroll.VerticalNormalizedPosition += (at.Y - view.Center.Y) / (c.Height - view.Height);
                if (scroll.Horizontal && c.Width > view.Width)
                    scroll.HorizontalNormalizedPosition += (at.X - view.Center.X) / (c.Width - view.Width);
            }
            return inView;
        }, $"'{node.Path}' to scroll into view", frameLimit);
    }

    /// <summary>Presses and releases at the centre of the node (two frames, like a real tap). Fails, pressing
    /// nothing, when the node is hidden or another node is on top at its centre. Returns the node on top there (the
    /// node or one inside it).</summary>
    public Node Click(string path) => Click(Find(path));

    public Node Click(Node node)
    {
        if (!node.ActiveInHierarchy) throw new InvalidOperationException($"'{node.Path}' is not active and cannot be clicked");
        var top = TopAt(CenterOf(node));
        if (top == null || !top.IsDescendantOf(node))
            throw new InvalidOperationException($"a click at the centre of '{node.Path}' would land on {(top == null ? "nothing" : $"'{top.Path}'")}");
        ClickAt(CenterOf(node));
        return top;
    }

    /// <summary>Presses at the centre of the node knowing that <paramref name="cover"/> is on top there (a mask, a
    /// spotlight): fails when the node on top at that point is neither the cover nor inside it.</summary>
    public void ClickCovered(Node node, Node cover)
    {
        var top = TopAt(CenterOf(node));
        if (top == null || !top.IsDescendantOf(cover))
            throw new InvalidOperationException($"'{node.Path}' was to be covered by '{cover.Path}', but a click at its centre would land on {(top == null ? "nothing" : $"'{top.Path}'")}");
        ClickAt(CenterOf(node));
    }

    /// <summary>Presses and releases at a point of the canvas, whatever is there; returns the node on top.</summary>
    public Node? ClickAt(Vector2 pos)
    {
        var top = TopAt(pos);
        _host.Events.QueuePointerDown(pos);
        Frames(1);
        _host.Events.QueuePointerUp(pos);
        Frames(1);
        return top;
    }

    public void Press(string path) => PressAt(CenterOf(Find(path)));

    public void PressAt(Vector2 pos)
    {
        _host.Events.QueuePointerDown(pos);
        Frames(1);
    }

    public void ReleaseAt(Vector2 pos)
    {
        _host.Events.QueuePointerUp(pos);
        Frames(1);
    }

    public void MoveTo(Vector2 pos)
    {
        _host.Events.QueuePointerMove(pos);
        Frames(1);
    }

    /// <summary>Drags from one point to another in a few steps.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        _host.Events.QueuePointerDown(from);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            _host.Events.QueuePointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        _host.Events.QueuePointerUp(to);
        Frames(1);
    }

    public void Type(string text)
    {
        foreach (var c in text) _host.Events.QueueText(c);
        Frames(1);
    }

    public void Key(Key k)
    {
        _host.Events.QueueKey(k);
        Frames(1);
    }

    /// <summary>Every text drawn in the next frame (headless rendering).</summary>
    public List<string> DrawnTexts()
    {
        var r = new RecordingRenderer();
        _host.Render(r);
        return r.Texts.ToList();
    }
}
