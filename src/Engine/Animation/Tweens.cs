/*
 * Animates values frame by frame. A factory in TweenExtensions wraps a getter and a setter in a
 * Tween and hands it to the current host's TweenRunner; Tick then advances the living tweens, and
 * Advance passes the eased progress to the setter. The start value is read when a tween first
 * moves, not when it is made, so a delayed tween sets out from wherever its target is by then.
 * Tweens that finished or were killed stay in the runner's list until the end of a tick, so
 * lookups filter on IsAlive.
 */
using System.Numerics;

namespace Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InBack, OutBack, InCubic, OutCubic, InOutSine }

public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Progress is clamped on the way in, but the result may leave 0..1: InBack dips below 0 and
    /// OutBack rises above 1. The curves start at 0 and end at 1, so changing the ease never
    /// changes where a tween lands.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            // The halves meet at t = 0.5, where both formulas give 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            // At t = 0.5, u is -0.5 and the result is 0.25 * 0.351 + 1, about 1.088: past the end
            // already, then settling back to 1.
            case Ease.OutBack: { var u = t - 1; return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1; }
            default: return t;
        }
    }
}

/// <summary>One running animation of a value from its start to its end over a duration.</summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly Action? _capture;
    private Action? _onComplete;
    private bool _started;

    internal Tween(object target, float duration, Action<float> apply, Action? captureStart)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _apply = apply;
        _capture = captureStart;
    }

    public object Target { get; }
    public object? Id { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsPaused { get; internal set; }
    public bool IsAlive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetId(object id) { Id = id; return this; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>
    /// Actions add up and run in the order they were given.
    /// </summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    internal void Advance(float dt)
    {
        if (!IsAlive || IsPaused) return;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            // The part of the frame left after the delay goes into the animation: with 0.10 s of
            // delay and a 0.15 s frame, Delay becomes -0.05 and the tween moves on by 0.05 s.
            dt = -Delay;
            Delay = 0;
        }
        EnsureStarted();
        Elapsed += dt;
        // A frame that overshoots ends in Finish, which applies exactly 1. A zero duration also
        // ends here, on the first advance past its delay, and never reaches the division below.
        if (Duration <= 0 || Elapsed >= Duration)
        {
            Finish();
            return;
        }
        _apply(Easing.Evaluate(Ease, Elapsed / Duration));
    }

    /// <summary>
    /// Captures the start value once. Complete calls it too, because a tween completed during its
    /// delay has not read its start yet.
    /// </summary>
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _capture?.Invoke();
    }

    /// <summary>Jumps to the end value and runs the completion action.</summary>
    public void Complete()
    {
        if (!IsAlive) return;
        Delay = 0;
        EnsureStarted();
        Finish();
    }

    private void Finish()
    {
        // Marked dead before any callback runs, so a setter or completion action that calls
        // Complete on this tween returns at once instead of finishing it twice.
        IsAlive = false;
        IsComplete = true;
        // A setter that throws is logged here, so the completion action still runs and code
        // waiting on it is not left hanging.
        try { _apply(1f); }
        catch (Exception e) { Log.Error($"tween of {Target} failed: {e.Message}"); }
        var cb = _onComplete;
        _onComplete = null;
        cb?.Invoke();
    }

    /// <summary>Stops where it is; the completion action does not run.</summary>
    public void Kill() => IsAlive = false;
}

/// <summary>The host's tweens: advanced every frame, scaled by the time scale unless marked unscaled.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    /// <summary>
    /// Counts only the living, since dead tweens remain listed until the next tick removes them.
    /// </summary>
    public int Count => _tweens.Count(t => t.IsAlive);

    public Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (_tweens.Count == 0) return;
        // Walks a copy because setters and completion actions may add tweens or clear the list. A
        // tween added during the tick gets its first advance in the next one.
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsAlive) continue;
            // A tween that throws is logged and killed, so it neither stops the others nor fails
            // again next frame.
            try { t.Advance(t.Unscaled ? unscaledDt : scaledDt); }
            catch (Exception e) { Log.Error($"tween of {t.Target} failed: {e}"); t.Kill(); }
        }
        _tweens.RemoveAll(t => !t.IsAlive);
    }

    /// <summary>
    /// Matches by reference and is evaluated lazily. Callers that complete tweens copy the result
    /// first, as a completion action may change the list under the enumeration.
    /// </summary>
    public IEnumerable<Tween> Of(object target) => _tweens.Where(t => t.IsAlive && ReferenceEquals(t.Target, target));

    /// <summary>Completes at once every running tween of the target (end values applied, completion actions run).</summary>
    public int Complete(object target)
    {
        var list = Of(target).ToList();
        foreach (var t in list) t.Complete();
        return list.Count;
    }

    public int Kill(object target, bool complete = false)
    {
        var list = Of(target).ToList();
        foreach (var t in list)
        {
            if (complete) t.Complete(); else t.Kill();
        }
        return list.Count;
    }

    /// <summary>
    /// Ids are compared with Equals, so equal strings or boxed numbers match, unlike targets, which
    /// must be the same object.
    /// </summary>
    public void Pause(object id)
    {
        foreach (var t in _tweens)
            if (t.IsAlive && Equals(t.Id, id)) t.IsPaused = true;
    }

    public void PlayAll()
    {
        foreach (var t in _tweens) t.IsPaused = false;
    }

    public void KillAll() => _tweens.Clear();

    public bool IsTweening(object target) => Of(target).Any();
}

/// <summary>Tween factories for nodes and widgets. Move and scale tweens target the node; fades and colour
/// changes target the widget.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner => EngineHost.Current.Tweens;

    public static Tween To(object target, Func<float> get, Action<float> set, float end, float duration)
    {
        // Shared by both lambdas: the capture fills it when the tween starts, and the setter reads
        // it from then on. The 0 is never applied.
        float start = 0;
        return Runner.Add(new Tween(target, duration, t => set(start + (end - start) * t), () => start = get()));
    }

    public static Tween To(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    {
        var start = Vector2.Zero;
        return Runner.Add(new Tween(target, duration, t => set(start + (end - start) * t), () => start = get()));
    }

    /// <summary>Runs an action after a delay (a tween without value).</summary>
    public static Tween DelayedCall(float seconds, Action action, object? target = null)
    {
        // The wait is the tween's duration, not its Delay. Without a target the action itself
        // becomes the target, so the call can still be killed by passing the same delegate.
        var t = new Tween(target ?? action, seconds, _ => { }, null).SetEase(Ease.Linear);
        t.OnComplete(action);
        return Runner.Add(t);
    }

    public static Tween TweenPosition(this Node n, Vector2 world, float d) => To(n, () => n.Position, v => n.Position = v, world, d);
    public static Tween TweenLocalPosition(this Node n, Vector2 local, float d) => To(n, () => n.LocalPosition, v => n.LocalPosition = v, local, d);
    public static Tween TweenLocalX(this Node n, float x, float d) => To(n, () => n.LocalX, v => n.LocalX = v, x, d);
    public static Tween TweenLocalY(this Node n, float y, float d) => To(n, () => n.LocalY, v => n.LocalY = v, y, d);
    /// <summary>
    /// Y is read afresh at each step, so an X and a Y tween can run on one node together without
    /// undoing each other.
    /// </summary>
    public static Tween TweenPositionX(this Node n, float x, float d) => To(n, () => n.Position.X, v => n.Position = new Vector2(v, n.Position.Y), x, d);
    public static Tween TweenPositionY(this Node n, float y, float d) => To(n, () => n.Position.Y, v => n.Position = new Vector2(n.Position.X, v), y, d);
    public static Tween TweenAnchoredPosition(this Node n, Vector2 p, float d) => To(n, () => n.AnchoredPosition, v => n.AnchoredPosition = v, p, d);
    public static Tween TweenScale(this Node n, Vector2 s, float d) => To(n, () => n.LocalScale, v => n.LocalScale = v, s, d);
    public static Tween TweenScale(this Node n, float s, float d) => n.TweenScale(new Vector2(s, s), d);
    public static Tween TweenSize(this Node n, Vector2 size, float d) => To(n, () => n.Size, v => n.SetSize(v.X, v.Y), size, d);

    public static Tween TweenFade(this CanvasGroup g, float alpha, float d) => To(g, () => g.Alpha, v => g.Alpha = v, alpha, d);

    /// <summary>
    /// Replaces only the alpha of the current colour, so changes made to red, green or blue
    /// meanwhile are kept.
    /// </summary>
    public static Tween TweenFade(this Graphic g, float alpha, float d) =>
        To(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, d);

    public static Tween TweenColor(this Graphic g, Color to, float d)
    {
        var start = Color.White;
        return Runner.Add(new Tween(g, d, t => g.Color = Color.Lerp(start, to, t), () => start = g.Color));
    }

    public static Tween TweenFill(this Image img, float fill, float d) => To(img, () => img.FillAmount, v => img.FillAmount = v, fill, d);
}
