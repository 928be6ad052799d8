using System.Diagnostics;

namespace Game;

/// <summary>
/// Where a clock takes its time and its timer events from: a monotonic time line in milliseconds,
/// and periodic timers that call back on a worker thread. The game uses <see cref="SystemClockSource"/>;
/// headless hosts and tests use <see cref="ManualClockSource"/>, which moves time only when told.
/// </summary>
public interface IClockSource
{
    /// <summary>Monotonic time in milliseconds (any origin); never goes back.</summary>
    long NowMilliseconds { get; }

    /// <summary>
    /// A periodic timer that calls <paramref name="step"/> every <paramref name="periodMs"/> milliseconds
    /// while started. It is created stopped.
    /// </summary>
    IClockTimer CreateTimer(int periodMs, Action step);
}

/// <summary>A periodic timer of an <see cref="IClockSource"/>.</summary>
public interface IClockTimer : IDisposable
{
    /// <summary>Starts (or restarts) the events: the first comes one period from now.</summary>
    void Start();

    /// <summary>Stops the events; an event already under way may still finish.</summary>
    void Stop();
}

/// <summary>The real time line (the stopwatch) and thread-pool timers.</summary>
public sealed class SystemClockSource : IClockSource
{
    public static SystemClockSource Shared { get; } = new();

    private readonly long _origin = Stopwatch.GetTimestamp();

    public long NowMilliseconds => Stopwatch.GetElapsedTime(_origin).Ticks / TimeSpan.TicksPerMillisecond;

    public IClockTimer CreateTimer(int periodMs, Action step) => new PoolTimer(periodMs, step);

    private sealed class PoolTimer : IClockTimer
    {
        private readonly int _period;
        private readonly Timer _timer;

        public PoolTimer(int periodMs, Action step)
        {
            _period = periodMs;
            _timer = new Timer(static s => ((Action)s!)(), step, Timeout.Infinite, Timeout.Infinite);
        }

        public void Start() => _timer.Change(_period, _period);
        public void Stop() => _timer.Change(Timeout.Infinite, Timeout.Infinite);
        public void Dispose() => _timer.Dispose();
    }
}
