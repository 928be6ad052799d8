/*
 * Turns pointer and submit events into presses, switches and values along a track. Input that
 * would press, switch or move a widget is dropped unless IsInteractable holds. Toggle, slider and
 * scrollbar pass each change through a Set method that refreshes the visuals and raises the event
 * on a real change; a silent setter takes the same path without the widget's own event. Toggles
 * and their group call each other, which makes the order inside Toggle.Set matter. Clones take
 * over settings and a button's persistent listeners, not run-time ones.
 */
using System.Numerics;

namespace Engine;

/// <summary>An event with listeners added at run time and listeners that come with the layout.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _runtime = new();
    /// <summary>
    /// Handed on to a clone by CopyPersistentTo; run-time listeners stay with the instance they
    /// were added to.
    /// </summary>
    private readonly List<Action> _persistent = new();

    public int RuntimeCount => _runtime.Count;
    public int PersistentCount => _persistent.Count;

    public void AddListener(Action a) => _runtime.Add(a);
    public void RemoveListener(Action a) => _runtime.Remove(a);

    /// <summary>Removes every run-time listener; listeners of the layout stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void AddPersistent(Action a) => _persistent.Add(a);

    public void Invoke()
    {
        // Running over copies of the lists lets a handler add or remove listeners during the
        // event; such a change counts from the next Invoke.
        foreach (var a in _persistent.ToArray()) Safe(a);
        foreach (var a in _runtime.ToArray()) Safe(a);
    }

    private static void Safe(Action a)
    {
        // A handler that throws is logged, and the ones after it still run.
        try { a(); }
        catch (Exception e) { Log.Error($"handler failed: {e}"); }
    }

    internal void CopyPersistentTo(UiEvent other)
    {
        other._persistent.Clear();
        other._persistent.AddRange(_persistent);
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _runtime = new();

    public int Count => _runtime.Count;
    public void AddListener(Action<T> a) => _runtime.Add(a);
    public void RemoveListener(Action<T> a) => _runtime.Remove(a);
    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(T value)
    {
        foreach (var a in _runtime.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error($"handler failed: {e}"); }
        }
    }
}

/// <summary>Base of the widgets the player presses: interactable flag, colour feedback on press and when disabled.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted on press (defaults to the node's first graphic).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// Applies only while the pointer is also over the widget: sliding off a held button gives
    /// white again, and sliding back restores the tint.
    /// </summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.72f, 0.72f, 0.72f, 0.6f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Node);

    protected override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData e)
    {
        // A refused press leaves IsPressed as it was, while a release clears it without this test,
        // so a widget blocked during a press does not stay pressed.
        if (!IsInteractable()) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    protected override void OnDisable()
    {
        // Without this, a widget disabled in the middle of a press could come back pressed and
        // hovered.
        IsPressed = false;
        IsHovered = false;
    }

    /// <summary>The colour factor the press and disabled feedback puts on the target graphic.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed && IsHovered ? PressedTint : Color.White;

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var s = (Selectable)copy;
        s._interactable = _interactable;
        s.TargetGraphic = map.Map(TargetGraphic);
        s.PressedTint = PressedTint;
        s.DisabledTint = DisabledTint;
    }
}

/// <summary>A button: a click runs its listeners when it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();
    public virtual void OnSubmit(PointerEventData e) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        // Hands on only the persistent listeners, replacing the copy's own; run-time ones have to
        // be added to the copy again.
        OnClick.CopyPersistentTo(((Button)copy).OnClick);
    }
}

/// <summary>An on/off switch, optionally one of a group where only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark or a highlight).</summary>
    public Node? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            // Registering has to come before NotifyOn, so that the group counts this toggle as on.
            // Otherwise a group without AllowSwitchOff would see the other toggle as the only one
            // on, and that one would refuse to go off.
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ApplyGraphic(); return; }
        // The only toggle that is on cannot be turned off by a click or through IsOn unless the
        // group allows it. SetIsOnWithoutNotify is exempt from this rule.
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && notify) { ApplyGraphic(); return; }
        // Must be set before NotifyOn. With A on and B turning on, both count as on when A is told
        // to go off, so IsOnlyOn(A) is false and A obeys; in the other order A would refuse. A's
        // event is raised before B's.
        _isOn = value;
        // The toggles switched off here raise their own events even when this one is set silently.
        if (value) _group?.NotifyOn(this);
        ApplyGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ApplyGraphic() => Graphic?.SetActive(_isOn);

    protected override void Awake()
    {
        base.Awake();
        ApplyGraphic();
    }

    public void OnPointerClick(PointerEventData e) => Flip();
    public void OnSubmit(PointerEventData e) => Flip();

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var t = (Toggle)copy;
        // Written to the field, so the copy raises no change event for it. It has to precede
        // Group, whose setter reads it.
        t._isOn = _isOn;
        t.Graphic = map.Map(Graphic);
        if (_group != null) t.Group = map.Map(_group);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Each switch-off raises an event whose handlers may change the membership, hence the copy
        // of the list.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>
    /// The member list is not copied: a copied toggle joins a group through its own Group setter.
    /// </summary>
    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        ((ToggleGroup)copy).AllowSwitchOff = AllowSwitchOff;
    }
}

public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Shared logic of the slider and the scrollbar: a value along a track set by dragging or clicking.</summary>
public abstract class TrackWidget : Selectable, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
{
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>The area the value maps onto (defaults to the node).</summary>
    public Node? Track { get; set; }

    /// <summary>A handle node moved along the track, optional.</summary>
    public Node? Handle { get; set; }

    protected bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    protected bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Position along the track (0..1) of a canvas point.</summary>
    protected float Fraction(Vector2 canvasPos)
    {
        var r = (Track ?? Node).WorldRect;
        // On a track that starts at 100 and is 200 long, a point at 150 gives 0.25, or 0.75 when
        // reversed. Points beyond the ends count as the ends, and a track without length gives 0
        // before the reversal.
        var f = Vertical ? (r.Height <= 0 ? 0 : (canvasPos.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (canvasPos.X - r.X) / r.Width);
        f = Math.Clamp(f, 0, 1);
        return Reversed ? 1 - f : f;
    }

    public virtual void OnBeginDrag(PointerEventData e) { }
    public virtual void OnDrag(PointerEventData e) { }
    public virtual void OnEndDrag(PointerEventData e) { }
    public virtual void OnPointerClick(PointerEventData e) { }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var t = (TrackWidget)copy;
        t.Direction = Direction;
        t.Track = map.Map(Track);
        t.Handle = map.Map(Handle);
    }
}

/// <summary>A value between a minimum and a maximum, set by dragging along the track; a fill image shows it.</summary>
public sealed class Slider : TrackWidget
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    /// <summary>An image filled to the value (its fill amount), optional.</summary>
    public Image? Fill { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MaxValue <= MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        // With a range of 10 to 20, 0.25 asks for 12.5; WholeNumbers makes that 12, since
        // MathF.Round takes the even neighbour on a tie.
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = MinValue;
        // Math.Clamp throws when its lower bound is above the upper, so the two are put in order
        // first. Changing MinValue or MaxValue does not limit the stored value again; the next Set
        // does.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs for an unchanged value too, as the range may have moved since. The event comes
        // last, so listeners see the new value and visuals.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (Fill != null) Fill.FillAmount = NormalizedValue;
        if (Handle != null)
        {
            var f = Reversed ? 1 - NormalizedValue : NormalizedValue;
            var size = (Track ?? Node).Size;
            Handle.Anchor = Vertical ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f);
            Handle.AnchoredPosition = Vertical ? new Vector2(0, size.Y * f) : new Vector2(size.X * f, 0);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) NormalizedValue = Fraction(e.Position);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) NormalizedValue = Fraction(e.Position);
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var s = (Slider)copy;
        s.MinValue = MinValue;
        s.MaxValue = MaxValue;
        s.WholeNumbers = WholeNumbers;
        s.Fill = map.Map(Fill);
        s._value = _value;
    }
}

/// <summary>A scrollbar: value 0..1 and a handle whose length is <see cref="HandleSize"/> of the track.
/// <see cref="IsDragging"/> tells a player's drag from a value set by code.</summary>
public class Scrollbar : TrackWidget
{
    private float _value;
    private float _size = 0.2f;
    /// <summary>
    /// Distance from the handle's centre to the pointer as a share of the track, fixed at the press
    /// and kept for the drag.
    /// </summary>
    private float _grab;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool IsDragging { get; protected set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float HandleSize
    {
        get => _size;
        set { _size = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1; UpdateVisuals(); }
    }

    /// <summary>Number of steps (0: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, so 0.6 becomes 0.5. With one step the value
        // stays continuous, which also avoids dividing by zero.
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (Handle == null) return;
        var f = Reversed ? 1 - _value : _value;
        // The handle travels only the part of the track it does not cover: size 0.2 and value 0.5
        // span 0.4 to 0.6. The anchors carry the whole placement, so the handle follows a parent
        // that is resized.
        var start = (1 - _size) * f;
        if (Vertical)
        {
            Handle.AnchorMin = new Vector2(0, start);
            Handle.AnchorMax = new Vector2(1, start + _size);
        }
        else
        {
            Handle.AnchorMin = new Vector2(start, 0);
            Handle.AnchorMax = new Vector2(start + _size, 1);
        }
        Handle.SizeDelta = Vector2.Zero;
        Handle.AnchoredPosition = Vector2.Zero;
    }

    private float ValueAt(Vector2 pos)
    {
        var f = Fraction(pos) - _grab;
        var span = 1 - _size;
        // Reverses the placement made in UpdateVisuals, counting from the handle's centre. A
        // handle that fills the track has nowhere to go and gives 0.
        return span <= 0 ? 0 : Math.Clamp((f - _size / 2) / span, 0, 1);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Set before Value changes, because ScrollView's listener acts only while IsDragging is
        // true.
        IsDragging = true;
        var f = Fraction(e.Position);
        var start = (1 - _size) * _value;
        // Grabbing the handle keeps its offset; pressing the track jumps there.
        _grab = f >= start && f <= start + _size ? f - (start + _size / 2) : 0;
        // With size 0.2 and value 0.5, a press at 0.55 has stored a grab of 0.05 and the value
        // stays 0.5; a press at 0.9 misses the handle and moves the value to 1.
        Value = ValueAt(e.Position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        IsDragging = false;
    }

    public override void OnBeginDrag(PointerEventData e) => IsDragging = IsInteractable();

    public override void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsDragging = true;
        Value = ValueAt(e.Position);
    }

    public override void OnEndDrag(PointerEventData e) => IsDragging = false;

    protected override void OnDisable()
    {
        base.OnDisable();
        // A bar disabled in mid-drag must not stay marked as dragged, or ScrollView would no
        // longer update it.
        IsDragging = false;
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var s = (Scrollbar)copy;
        s._value = _value;
        s._size = _size;
        s.NumberOfSteps = NumberOfSteps;
    }
}
