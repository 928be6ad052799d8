/*
 * Runs iterator methods as tasks spread over frames, each owned by a component. Start runs a
 * routine up to its first wait; Tick, called once a frame, asks Ready whether each wait is over
 * and lets Step run on to the next one. Step records the wait in the Coroutine, which Ready reads
 * back later. IsDone is the shared stop signal: once it is set, the loops skip the task even where
 * it is still listed.
 */
using System.Collections;

namespace Engine;

/// <summary>Waits a number of seconds of scaled frame time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running deferred task.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Innermost routine on top; a routine below resumes when the one above it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    /// <summary>
    /// Read against scaled time for WaitForSeconds and unscaled time for WaitForSecondsRealtime;
    /// other waits ignore it.
    /// </summary>
    internal double WaitUntilTime;
    internal int ResumeFrame;

    internal Coroutine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>Runs the deferred tasks of every component once a frame, after the components' updates.</summary>
public sealed class CoroutineRunner
{
    private readonly EngineHost _host;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(EngineHost host) => _host = host;

    /// <summary>
    /// Can include a task that finished inside Start, since it stays listed until the next Tick.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner);
        // An inactive owner gets a finished task rather than null, so a routine that yields it
        // carries on at once.
        if (owner.NodeOrNull == null || !owner.IsActiveAndEnabled)
        {
            Log.Warning($"deferred task not started: {owner} is inactive");
            c.IsDone = true;
            return c;
        }
        c.Stack.Push(routine);
        _running.Add(c);
        Step(c); // runs at once up to its first wait
        return c;
    }

    public void Stop(Coroutine c)
    {
        c.IsDone = true;
        _running.Remove(c);
    }

    public void StopAll(Component owner)
    {
        // Backwards, because RemoveAt shifts the later entries down.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner != owner) continue;
            _running[i].IsDone = true;
            _running.RemoveAt(i);
        }
    }

    internal void Tick()
    {
        if (_running.Count == 0) return;
        // Steps may start or stop tasks, so the pass walks a copy; tasks started meanwhile first
        // get a turn in the next Tick.
        foreach (var c in _running.ToArray())
        {
            if (c.IsDone) continue;
            if (!Ready(c)) continue;
            Step(c);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine c)
    {
        switch (c.Waiting)
        {
            case null:
                return _host.Time.FrameCount >= c.ResumeFrame;
            case WaitForSeconds:
                return _host.Time.Time >= c.WaitUntilTime;
            case WaitForSecondsRealtime:
                return _host.Time.UnscaledTime >= c.WaitUntilTime;
            case WaitUntil w:
                return w.Condition();
            case Coroutine other:
                // Also true when the other task was stopped or failed, so its waiter is released.
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Step(Coroutine c)
    {
        while (c.Stack.Count > 0)
        {
            if (c.IsDone) return;
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"deferred task of {c.Owner} failed: {e}");
                // Ends the whole task, including the outer routines of a nested one.
                c.IsDone = true;
                return;
            }
            // The routine may have stopped itself or disabled its owner while running; what it
            // yielded is then dropped.
            if (c.IsDone) return;
            if (!moved)
            {
                c.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.Waiting = w;
                    c.WaitUntilTime = _host.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Waiting = w;
                    c.WaitUntilTime = _host.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    c.Waiting = w;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.Waiting = other;
                    return;
                default:
                    c.Waiting = null;
                    // FrameCount rises only after the frame's work. A null yielded during frame 7
                    // resumes in frame 8, even if Tick is still to come in 7; one yielded between
                    // frames, with the count already 8, also resumes in 8.
                    c.ResumeFrame = _host.Time.InFrame ? _host.Time.FrameCount + 1 : _host.Time.FrameCount;
                    return;
            }
        }
        c.IsDone = true;
    }
}
