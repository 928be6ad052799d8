namespace Game;

/// <summary>
/// One action scheduled on a clock (<see cref="Tick"/>), one-shot or looping. The object returned
/// by <see cref="Tick.Invoke"/> and <see cref="Tick.InvokeLoop"/> is the handle that cancels it.
/// Its ages change under the clock's lock; its callback runs on the main thread only.
/// </summary>
public sealed class TimeAction
{
    private bool isover;
    private volatile bool _cancelled;

    public TimeAction(Action<object?> action, int sleepTime, int invokeTime, bool isLoop, object? value)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
        this.sleepTime = sleepTime;
        this.invokeTime = invokeTime;
        this.isLoop = isLoop;
        this.value = value;
    }

    /// <summary>Clock time in ms since scheduling (or since the last firing of a loop), less the carried overshoot.</summary>
    public int nowTick { get; private set; }

    /// <summary>Delay before the first firing, ms.</summary>
    public int sleepTime { get; }

    /// <summary>Period between firings of a loop after the first, ms; 0 for a one-shot action.</summary>
    public int invokeTime { get; }

    public bool isLoop { get; }

    /// <summary>What runs on the main thread, with <see cref="value"/>.</summary>
    public Action<object?> action { get; }

    public object? value { get; }

    /// <summary>The queue this action is handed to when due; the process queue unless its clock has its own.</summary>
    internal MainThreadQueue? Queue { get; set; }

    /// <summary>True once cancelled (or its clock destroyed): it is never run again, even if a firing is already queued.</summary>
    public bool IsCancelled => _cancelled;

    internal void Cancel() => _cancelled = true;

    /// <summary>The time the action waits for now: the period once a loop has fired, else the first delay.</summary>
    public int Threshold => isover ? invokeTime : sleepTime;

    /// <summary>Remaining time: threshold minus the age scaled by <paramref name="speed"/> (truncated toward zero).</summary>
    public int GetStopTime(float speed) => Threshold - (int)(nowTick * speed);

    public void AddNowTick(int n) => nowTick += n;

    /// <summary>
    /// Whether a loop has fired once. Setting it first takes the current threshold off the age,
    /// so the overshoot of a firing carries into the next period.
    /// </summary>
    public bool isOver
    {
        get => isover;
        set
        {
            nowTick -= Threshold;
            isover = value;
        }
    }

    /// <summary>Hands the action to the main thread's queue of due actions.</summary>
    public void AddQueue() => (Queue ?? TickManage.Main).Due.Enqueue(this);

    /// <summary>Runs the callback with its value.</summary>
    public void Apply() => action(value);

    public static bool operator >(TimeAction a, TimeAction b) => Remaining(a) > Remaining(b);
    public static bool operator <(TimeAction a, TimeAction b) => Remaining(a) < Remaining(b);
    public static bool operator >=(TimeAction a, TimeAction b) => Remaining(a) >= Remaining(b);
    public static bool operator <=(TimeAction a, TimeAction b) => Remaining(a) <= Remaining(b);

    private static int Remaining(TimeAction a)
    {
        ArgumentNullException.ThrowIfNull(a);
        return a.GetStopTime(1);
    }
}
