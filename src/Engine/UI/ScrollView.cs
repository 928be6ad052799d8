/*
 * Scrolls by rewriting the content's anchored position. Drags, the wheel, the scrollbars and the
 * normalised-position setters place the content; LateUpdate then springs it back to its edge or
 * lets it glide while no drag is on, and compares its position with the last frame's to refresh
 * the scrollbars and raise OnValueChanged. Bounds and Offset measure the content against the
 * viewport in the viewport's space, with y growing upwards. Drag, glide and spring share one
 * velocity field.
 */
using System.Numerics;

namespace Engine;

public enum ScrollMovement { Clamped, Elastic }

/// <summary>
/// A scroll view: a content node moved inside a clipping viewport by dragging, the wheel or its scrollbars,
/// with inertia and an elastic edge. Rows outside the viewport are not drawn.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private bool _dragging;
    private Vector2 _velocity;
    /// <summary>
    /// Content position at the end of the last LateUpdate, the base for the drag speed and the
    /// change check.
    /// </summary>
    private Vector2 _prevContent;

    public Node? Content { get; set; }
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 60f;
    public Scrollbar? VerticalScrollbar { get; set; }
    public Scrollbar? HorizontalScrollbar { get; set; }

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    private Node View => Viewport ?? Node;

    protected override void Awake()
    {
        if (View.GetComponent<RectMask>() == null) View.AddComponent<RectMask>();
        if (View.GetComponent<Graphic>() == null)
        {
            // The viewport must catch the pointer between rows, without drawing anything.
            var img = View.AddComponent<Image>();
            img.Color = Color.Clear;
        }
        // The scrollbars must be assigned before Awake runs to get these listeners. The IsDragging
        // test lets a player's drag move the content and ignores values set by code.
        VerticalScrollbar?.OnValueChanged.AddListener(v => { if (VerticalScrollbar.IsDragging) SetNormalized(1, v); });
        HorizontalScrollbar?.OnValueChanged.AddListener(v => { if (HorizontalScrollbar.IsDragging) SetNormalized(0, v); });
    }

    /// <summary>Content and viewport rectangles in the viewport's local space.</summary>
    private (Rect content, Rect view) Bounds()
    {
        var view = View.Rect;
        if (Content == null) return (view, view);
        var cr = Content.Rect;
        var a = View.WorldToLocal(Content.LocalToWorld(cr.Min));
        var b = View.WorldToLocal(Content.LocalToWorld(cr.Max));
        // A flipped or rotated content can swap the corners, so they are sorted per axis.
        return (Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), view);
    }

    /// <summary>How far the content must move to be back inside its bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var (c, v) = Bounds();
        // Tests the content as if it had already moved by delta, so a move can be corrected before
        // it is made.
        c = new Rect(c.X + delta.X, c.Y + delta.Y, c.Width, c.Height);
        var off = Vector2.Zero;
        // With the view at 0..100, content at 20..320 leaves a gap on the left and gives -20; at
        // -220..80 the gap on the right gives +20. A locked axis stays 0.
        if (Horizontal)
        {
            if (c.Width <= v.Width) off.X = v.XMin - c.XMin;
            else if (c.XMin > v.XMin) off.X = v.XMin - c.XMin;
            else if (c.XMax < v.XMax) off.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            // Short content rests at the top.
            if (c.Height <= v.Height) off.Y = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) off.Y = v.YMax - c.YMax;
            else if (c.YMin > v.YMin) off.Y = v.YMin - c.YMin;
        }
        return off;
    }

    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        // OnDrag measures from these two starting points instead of adding up steps, so a
        // stretched edge relaxes as the pointer returns.
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var delta = e.Position - _dragStartPointer;
        var scale = View.WorldScale;
        // Converts canvas distance to the viewport's local units: at scale 2, a move of 50 becomes
        // 25. A zero scale gives no move.
        delta = new Vector2(scale.X == 0 ? 0 : delta.X / scale.X, scale.Y == 0 ? 0 : delta.Y / scale.Y);
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var target = _dragStartContent + delta;
        var moveBy = target - Content.AnchoredPosition;
        var off = Offset(moveBy);
        if (Movement == ScrollMovement.Clamped) target += off;
        else
        {
            var v = View.Rect;
            // Adding off puts the content on its edge; subtracting the damped part lets it hang
            // over by less than the pointer asked. With a view 100 wide and off -50, Rubber
            // returns about -21.6, so the overhang is 21.6 instead of 50.
            if (off.X != 0) target.X = target.X + off.X - Rubber(off.X, v.Width);
            if (off.Y != 0) target.Y = target.Y + off.Y - Rubber(off.Y, v.Height);
        }
        SetContent(target);
    }

    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta;
        // With Vertical on, the wheel moves y, otherwise x. A positive delta lowers the content,
        // which shows what lies nearer the top.
        var move = Vertical ? new Vector2(0, -d.Y * ScrollSensitivity) : new Vector2(d.Y * ScrollSensitivity, 0);
        var target = Content.AnchoredPosition + move;
        // The wheel stops hard at the edge, in Elastic mode as well.
        target += Offset(target - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContent(target);
    }

    private void SetContent(Vector2 anchored)
    {
        if (Content == null) return;
        if (!Horizontal) anchored.X = Content.AnchoredPosition.X;
        if (!Vertical) anchored.Y = Content.AnchoredPosition.Y;
        if (anchored == Content.AnchoredPosition) return;
        Content.AnchoredPosition = anchored;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        if (!_dragging)
        {
            var off = Offset(Vector2.Zero);
            var pos = Content.AnchoredPosition;
            // Being out of bounds goes before gliding. The spring starts from the velocity left by
            // the drag, so a fling slows down and turns back.
            if (off != Vector2.Zero)
            {
                if (Movement == ScrollMovement.Elastic && dt > 0)
                {
                    pos = SmoothDampVec(pos, pos + off, ref _velocity, Elasticity, dt);
                    // Within half a unit the content is put on the edge instead of creeping
                    // towards it.
                    if (Vector2.Distance(pos, Content.AnchoredPosition + off) < 0.5f) pos = Content.AnchoredPosition + off;
                }
                else
                {
                    pos += off;
                    _velocity = Vector2.Zero;
                }
            }
            else if (Inertia && _velocity != Vector2.Zero && dt > 0)
            {
                // DecelerationRate is the share of speed left after one second, whatever the frame
                // rate: at 0.135, a speed of 1000 falls to 135.
                _velocity *= MathF.Pow(DecelerationRate, dt);
                if (_velocity.Length() < 1) _velocity = Vector2.Zero;
                pos += _velocity * dt;
                // In Elastic mode the glide may pass the edge; the spring branch takes over on the
                // next frame.
                if (Movement == ScrollMovement.Clamped) pos += Offset(pos - Content.AnchoredPosition);
            }
            else _velocity = Vector2.Zero;
            SetContent(pos);
        }
        else if (Inertia && dt > 0)
        {
            var v = (Content.AnchoredPosition - _prevContent) / dt;
            // At 60 frames a second this blends in a sixth of the newest speed, so one jerky frame
            // before release does not decide the glide.
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
        }
        // Catches movement from any source, direct writes to the content's position included, and
        // reports it once per frame.
        if (Content.AnchoredPosition != _prevContent)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        // Stored after the event, so a move made by a listener inside it raises no second event.
        _prevContent = Content.AnchoredPosition;
    }

    private static Vector2 SmoothDampVec(Vector2 cur, Vector2 target, ref Vector2 vel, float time, float dt)
    {
        var vx = vel.X;
        var vy = vel.Y;
        var x = MathUtil.SmoothDamp(cur.X, target.X, ref vx, time, float.PositiveInfinity, dt);
        var y = MathUtil.SmoothDamp(cur.Y, target.Y, ref vy, time, float.PositiveInfinity, dt);
        vel = new Vector2(vx, vy);
        return new Vector2(x, y);
    }

    private void UpdateScrollbars()
    {
        var (c, v) = Bounds();
        var n = NormalizedPosition;
        // A bar the player is dragging is left alone, or its handle would be pulled away from the
        // pointer.
        if (VerticalScrollbar != null && !VerticalScrollbar.IsDragging)
        {
            VerticalScrollbar.HandleSize = c.Height <= 0 ? 1 : Math.Clamp(v.Height / c.Height, 0, 1);
            VerticalScrollbar.SetValueWithoutNotify(n.Y);
        }
        if (HorizontalScrollbar != null && !HorizontalScrollbar.IsDragging)
        {
            HorizontalScrollbar.HandleSize = c.Width <= 0 ? 1 : Math.Clamp(v.Width / c.Width, 0, 1);
            HorizontalScrollbar.SetValueWithoutNotify(n.X);
        }
    }

    /// <summary>0..1 on each axis: x 0 at the left edge, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            // For a view at 0..100 and content 300 high, a bottom edge at -200 gives y 1 and at 0
            // gives y 0. Stretch past an edge is clamped away.
            var (c, v) = Bounds();
            var x = c.Width <= v.Width ? 0 : (v.XMin - c.XMin) / (c.Width - v.Width);
            var y = c.Height <= v.Height ? 1 : (v.YMin - c.YMin) / (c.Height - v.Height);
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(0, value);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !float.IsFinite(value)) return;
        value = Math.Clamp(value, 0, 1);
        var (c, v) = Bounds();
        var pos = Content.AnchoredPosition;
        // Content that fits has one place, its rest: at the left, and at the top.
        if (axis == 0)
        {
            var hidden = c.Width - v.Width;
            pos.X += hidden <= 0 ? v.XMin - c.XMin : v.XMin - value * hidden - c.XMin;
        }
        else
        {
            var hidden = c.Height - v.Height;
            // Places the content so that value times the hidden height lies below the view: with
            // 200 hidden and the view starting at 0, 0.25 puts the bottom edge at -50.
            pos.Y += hidden <= 0 ? v.YMax - c.YMax : v.YMin - value * hidden - c.YMin;
        }
        // A glide would carry the content off the place just set. Scrollbars and listeners follow
        // in the next LateUpdate.
        _velocity = Vector2.Zero;
        Content.AnchoredPosition = pos;
    }

    /// <summary>
    /// Ends the glide only; content beyond its edge is still brought back by LateUpdate.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// References go through the clone map. The drag state, the velocity and the OnValueChanged
    /// listeners are not carried over.
    /// </summary>
    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var s = (ScrollView)copy;
        s.Content = map.Map(Content);
        s.Viewport = map.Map(Viewport);
        s.Horizontal = Horizontal;
        s.Vertical = Vertical;
        s.Movement = Movement;
        s.Elasticity = Elasticity;
        s.Inertia = Inertia;
        s.DecelerationRate = DecelerationRate;
        s.ScrollSensitivity = ScrollSensitivity;
        s.VerticalScrollbar = map.Map(VerticalScrollbar);
        s.HorizontalScrollbar = map.Map(HorizontalScrollbar);
    }
}

public static class MathUtil
{
    /// <summary>Critically damped smoothing toward a goal (the usual game-maths smooth damp).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Keeps the division below finite for a smoothing time of 0. deltaTime must be above 0,
        // which LateUpdate checks.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x by a fraction, so that large steps still decay. Going from 0 to 100 at
        // rest with smoothTime 0.1 and deltaTime 0.02, x is 0.4 and exp about 0.67; the result is
        // about 6.2 and the velocity about 536.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // When the step passes the goal, the result ends exactly there with no speed left.
        if (originalTo - current > 0.0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>Single-precision approximate equality.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
