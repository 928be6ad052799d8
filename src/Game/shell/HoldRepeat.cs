namespace Game;

/// <summary>
/// Hold-to-repeat of a quantity stepper: the step runs once at the press, again 500 ms later and
/// then every 50 ms while the button is held, on the default clock (so it works while the game is
/// paused). One per stepper group: while a repeat runs, a further press runs its step once and
/// starts no second repeat.
/// <code>
/// button.OnPointDown += () => repeat.Start(() => SetNum(+1));
/// button.OnPointUp += repeat.Stop;   // release, or the pointer leaving the button
/// // and repeat.Stop() when the row or popup is hidden
/// </code>
/// </summary>
public sealed class HoldRepeat
{
    public const int FirstDelay = 500;
    public const int Period = 50;

    private readonly Tick? _clock;
    private TimeAction? _running;

    /// <summary>Repeats on the default clock.</summary>
    public HoldRepeat()
    {
    }

    /// <summary>Repeats on <paramref name="clock"/>.</summary>
    public HoldRepeat(Tick clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>The running repeat's handle, or null.</summary>
    public TimeAction? Handle => _running;

    public bool IsRunning => _running != null;

    /// <summary>On press: runs <paramref name="step"/> now and, unless a repeat runs already, starts repeating it.</summary>
    public void Start(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        step();
        if (_running == null)
            _running = Clock.InvokeLoop(_ => step(), FirstDelay, Period);
    }

    /// <summary>On release, pointer exit or hiding: the repeat ends at once (no step after this call).</summary>
    public void Stop()
    {
        var running = _running;
        if (running == null)
            return;
        _running = null;
        Clock.ClearInvoke(running);
    }

    private Tick Clock => _clock ?? TickManage.DeaultTick;
}
