using Game;

namespace Tests.Shell;

/// <summary>
/// A manual time line with its own main-thread queue: clocks on it age only when the test moves
/// time, and scheduled actions run only when the test drains, like a frame loop's fixed step.
/// </summary>
public sealed class ClockRig : IDisposable
{
    private readonly List<Tick> _clocks = new();

    public ManualClockSource Time { get; } = new();
    public MainThreadQueue Queue { get; } = new();

    public long Now => Time.NowMilliseconds;

    public Tick NewClock()
    {
        var tick = new Tick(1, 10, Time, Queue);
        _clocks.Add(tick);
        return tick;
    }

    /// <summary>Moves time on, draining the queue at every multiple of 10 ms (a fixed step after every timer event).</summary>
    public void Run(long ms)
    {
        long end = Now + ms;
        while (Now < end)
        {
            Time.Advance(Math.Min((Now / 10 + 1) * 10, end) - Now);
            Queue.Drain();
        }
    }

    /// <summary>A callback that records the time at which it runs.</summary>
    public Action<object?> Recorder(List<long> times) => _ => times.Add(Now);

    public void Dispose()
    {
        foreach (var c in _clocks)
            c.Destroy();
    }
}
