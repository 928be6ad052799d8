using System.Collections.Concurrent;
using Engine;

namespace Game;

/// <summary>
/// The main thread's two queues: clock actions that have become due (filled by the clocks' timer
/// threads) and deferred interface actions (display updates that game code puts off to the next
/// fixed step). Both are safe to fill from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    /// <summary>Clock actions that are due, in the order they became due.</summary>
    public ConcurrentQueue<TimeAction> Due { get; } = new();

    /// <summary>Deferred interface actions, first in first out.</summary>
    public ConcurrentQueue<Action> Deferred { get; } = new();

    /// <summary>
    /// Runs every due clock action, then every deferred interface action, on the calling (main)
    /// thread. Entries added while it runs run in the same drain. Cancelled actions and null
    /// entries are dropped; an action that throws is logged and the drain goes on.
    /// </summary>
    public void Drain()
    {
        while (Due.TryDequeue(out var ta))
        {
            if (ta is null || ta.IsCancelled)
                continue;
            Run(ta.Apply);
        }
        while (Deferred.TryDequeue(out var a))
        {
            if (a is null)
                continue;
            Run(a);
        }
    }

    /// <summary>Drops everything waiting in both queues.</summary>
    public void Clear()
    {
        Due.Clear();
        Deferred.Clear();
    }

    private static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error("A scheduled action failed: " + e);
        }
    }
}

/// <summary>
/// The game's main-thread side of time: the process queues of due clock actions and deferred
/// interface actions, and the default clock.
/// <para>
/// The engine's frame loop calls <see cref="FixedUpdate"/> at every fixed step. When the frame
/// loop's time scale is 0 no fixed steps run, so due actions wait in the queue (the clocks keep
/// ageing if they run) and all run, in order, at the first fixed step after the time scale is back.
/// </para>
/// <para>
/// Two clocks exist in a game: the game clock of the spine (stopped with the game's pause) and the
/// default clock <see cref="DeaultTick"/> (never stopped: short delays and hold-to-repeat).
/// </para>
/// </summary>
public static class TickManage
{
    private static readonly object Gate = new();
    private static IClockSource _source = SystemClockSource.Shared;
    private static Tick? deaultTick;

    /// <summary>The process queues that <see cref="FixedUpdate"/> drains.</summary>
    public static MainThreadQueue Main { get; } = new();

    /// <summary>Clock actions that are due, waiting for the main thread.</summary>
    public static ConcurrentQueue<TimeAction> queueTime => Main.Due;

    /// <summary>Deferred interface actions: <c>TickManage.queueAction.Enqueue(() => ...)</c> runs it at the next fixed step.</summary>
    public static ConcurrentQueue<Action> queueAction => Main.Deferred;

    /// <summary>The time line that clocks made with <c>new Tick(speed, period)</c> use.</summary>
    public static IClockSource Source
    {
        get { lock (Gate) return _source; }
    }

    /// <summary>
    /// The default clock (speed 1, 10 ms), created and started on first read, never stopped.
    /// Assigning it does nothing.
    /// </summary>
    public static Tick DeaultTick
    {
        get
        {
            lock (Gate)
                return deaultTick ??= new Tick(1, 10, _source, Main);
        }
        set { }
    }

    /// <summary>
    /// The fixed-step entry point: runs on the main thread every clock action that has become due,
    /// in the order it became due, then every deferred interface action.
    /// </summary>
    public static void FixedUpdate() => Main.Drain();

    /// <summary>
    /// For headless hosts and tests, never for game code: makes new clocks use <paramref name="source"/>,
    /// destroys the default clock (the next read of <see cref="DeaultTick"/> makes a new one on that
    /// source) and empties both queues. Disposing the result does the same with the previous source.
    /// </summary>
    public static IDisposable UseSource(IClockSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var previous = Swap(source);
        return new RestoreOnDispose(() => Swap(previous));
    }

    /// <summary>The real time line, no default clock (the one there was is destroyed), empty queues.</summary>
    internal static void ResetProcessState() => Swap(SystemClockSource.Shared);

    private static IClockSource Swap(IClockSource source)
    {
        Tick? old;
        IClockSource previous;
        lock (Gate)
        {
            previous = _source;
            _source = source;
            old = deaultTick;
            deaultTick = null;
        }
        old?.Destroy();
        Main.Clear();
        return previous;
    }
}
