namespace Game;

/// <summary>
/// A time line that moves only when told, for headless runs and tests: days of game time pass
/// in milliseconds and every run is the same. Timer events are delivered synchronously, on the
/// caller's thread, inside <see cref="Advance"/> and <see cref="Stall"/>.
/// </summary>
public sealed class ManualClockSource : IClockSource
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = new();
    private long _now;

    public ManualClockSource(long startMilliseconds = 0) => _now = startMilliseconds;

    public long NowMilliseconds
    {
        get { lock (_gate) return _now; }
    }

    public IClockTimer CreateTimer(int periodMs, Action step)
    {
        if (periodMs <= 0)
            throw new ArgumentOutOfRangeException(nameof(periodMs), periodMs, "A timer period must be positive.");
        var timer = new ManualTimer(this, periodMs, step);
        lock (_gate) _timers.Add(timer);
        return timer;
    }

    /// <summary>
    /// Moves time on by <paramref name="milliseconds"/>. Every started timer fires at each of its
    /// event times on the way, in time order (timers created earlier first on a tie), with
    /// <see cref="NowMilliseconds"/> reading the event's time while it runs.
    /// </summary>
    public void Advance(long milliseconds)
    {
        if (milliseconds < 0)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "Time does not go back.");
        DeliverLateEvents();
        long end;
        lock (_gate) end = _now + milliseconds;
        while (true)
        {
            ManualTimer? next = null;
            lock (_gate)
            {
                foreach (var t in _timers)
                    if (t.Started && t.NextEvent <= end && (next == null || t.NextEvent < next.NextEvent))
                        next = t;
                if (next == null)
                {
                    _now = end;
                    return;
                }
                _now = next.NextEvent;
                next.NextEvent += next.Period;
            }
            next.Step();
        }
    }

    /// <summary>
    /// Moves time on by <paramref name="milliseconds"/> while the timers are held up (a busy machine,
    /// a coarse system timer): a started timer whose events fell inside the stall fires once, late,
    /// and keeps its period from there. The late events come at the end of the stall, or, with
    /// <paramref name="deliverLateEvents"/> false, at the start of the next <see cref="Advance"/>
    /// or <see cref="Stall"/> (so the test can act while the timers are still behind).
    /// </summary>
    public void Stall(long milliseconds, bool deliverLateEvents = true)
    {
        if (milliseconds < 0)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "Time does not go back.");
        DeliverLateEvents();
        lock (_gate)
        {
            _now += milliseconds;
            foreach (var t in _timers)
                if (t.Started && t.NextEvent <= _now)
                    t.Late = true;
        }
        if (deliverLateEvents)
            DeliverLateEvents();
    }

    private void DeliverLateEvents()
    {
        var late = new List<ManualTimer>();
        lock (_gate)
        {
            foreach (var t in _timers)
                if (t.Late)
                {
                    t.Late = false;
                    if (!t.Started)
                        continue;
                    t.NextEvent = _now + t.Period;
                    late.Add(t);
                }
        }
        foreach (var t in late)
            t.Step();
    }

    private void Remove(ManualTimer timer)
    {
        lock (_gate) _timers.Remove(timer);
    }

    private sealed class ManualTimer : IClockTimer
    {
        private readonly ManualClockSource _source;
        private readonly Action _step;

        public ManualTimer(ManualClockSource source, int period, Action step)
        {
            _source = source;
            Period = period;
            _step = step;
        }

        public int Period { get; }
        public long NextEvent { get; set; }
        public bool Started { get; private set; }
        public bool Late { get; set; }

        public void Step() => _step();

        public void Start()
        {
            lock (_source._gate)
            {
                Started = true;
                Late = false;
                NextEvent = _source._now + Period;
            }
        }

        public void Stop()
        {
            lock (_source._gate) Started = false;
        }

        public void Dispose()
        {
            Stop();
            _source.Remove(this);
        }
    }
}
