using Engine;

namespace Game;

/// <summary>
/// A clock: a list of scheduled actions, soonest first, aged in 10 ms steps on a timer thread.
/// Due actions are handed to the main thread's queue (<see cref="TickManage"/>); no action ever runs
/// on the timer thread.
/// <para>
/// Ageing follows the real time that has passed on the clock's monotonic time line, counted in
/// whole timer periods on a grid that starts when the clock (re)starts: a late or coarse system timer
/// ages the actions by every period that really went by, and the fraction of a period is carried to
/// the next event. A stopped clock does not age; the period under way when it stops is dropped.
/// </para>
/// </summary>
public sealed class Tick : IDisposable
{
    // A stall longer than this is aged in several passes so that ages stay within an int.
    private const int MaxAgeingPass = 1 << 24;

    private readonly List<TimeAction> listTick = new(); // also the lock of the clock
    private readonly IClockSource _source;
    private readonly MainThreadQueue _queue;
    private IClockTimer? timeThread;
    private bool _running;
    private bool _destroyed;
    private long _aged; // point of the time line up to which the actions have been aged

    /// <summary>A running clock on the game's time line, handing due actions to the process queue.</summary>
    public Tick(float speed, int refreshtime) : this(speed, refreshtime, TickManage.Source, TickManage.Main)
    {
    }

    /// <summary>A running clock on <paramref name="source"/>, handing due actions to <paramref name="queue"/>.</summary>
    public Tick(float speed, int refreshtime, IClockSource source, MainThreadQueue queue)
    {
        if (refreshtime <= 0)
            throw new ArgumentOutOfRangeException(nameof(refreshtime), refreshtime, "A clock's period must be positive.");
        this.speed = speed;
        refreshTime = refreshtime;
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        // A running timer keeps its clock alive; a stopped clock that nobody holds is finalised.
        timeThread = source.CreateTimer(refreshtime, ThreadRun);
        Play();
    }

    ~Tick()
    {
        try
        {
            timeThread?.Dispose();
        }
        catch
        {
            // finalising: nothing to report to
        }
    }

    /// <summary>Rate factor of the due test; 1 for every clock of the game.</summary>
    public float speed { get; }

    /// <summary>Timer period and ageing step, ms.</summary>
    public int refreshTime { get; }

    /// <summary>The queue this clock hands due actions to.</summary>
    public MainThreadQueue Queue => _queue;

    public bool IsRunning
    {
        get { lock (listTick) return _running; }
    }

    public bool IsDestroyed
    {
        get { lock (listTick) return _destroyed; }
    }

    /// <summary>A copy of the scheduled actions, soonest first.</summary>
    public TimeAction[] ScheduledActions()
    {
        lock (listTick) return listTick.ToArray();
    }

    /// <summary>Schedules a one-shot action, due after <paramref name="sleepTime"/> ms of running clock.</summary>
    public TimeAction Invoke(Action<object?> action, int sleepTime, object? value = null) =>
        Schedule(new TimeAction(action, sleepTime, 0, false, value));

    /// <summary>
    /// Schedules a looping action: first due after <paramref name="sleepTime"/> ms, then every
    /// <paramref name="invokeTime"/> ms of running clock until cancelled.
    /// </summary>
    public TimeAction InvokeLoop(Action<object?> action, int sleepTime, int invokeTime, object? value = null)
    {
        if (invokeTime <= 0)
            throw new ArgumentOutOfRangeException(nameof(invokeTime), invokeTime, "A looping action needs a positive period.");
        return Schedule(new TimeAction(action, sleepTime, invokeTime, true, value));
    }

    private TimeAction Schedule(TimeAction ta)
    {
        ta.Queue = _queue;
        lock (listTick)
        {
            if (_destroyed)
            {
                ta.Cancel();
                return ta;
            }
            // Bring the ages up to date first, so the new action counts from the current step on.
            CatchUp();
            listTick.Add(ta);
            HeapSortrealize.HeapSort(listTick);
        }
        return ta;
    }

    /// <summary>
    /// Cancels an action at once: it leaves the clock and a firing already waiting for the main
    /// thread is dropped. A null handle, or an action that already ran, is ignored.
    /// </summary>
    public void ClearInvoke(TimeAction? ta)
    {
        if (ta == null)
            return;
        ta.Cancel();
        try
        {
            lock (listTick) listTick.Remove(ta);
        }
        catch (Exception e)
        {
            Log.Error("WithoutInTick");
            Log.Error(e.ToString());
        }
    }

    /// <summary>Starts the clock again; a running or destroyed clock is left alone.</summary>
    public void Play()
    {
        lock (listTick)
        {
            if (_running || _destroyed)
                return;
            _running = true;
            _aged = _source.NowMilliseconds;
            timeThread?.Start();
        }
    }

    /// <summary>Stops the clock: the actions keep their ages, and time while stopped does not count.</summary>
    public void Stop()
    {
        lock (listTick)
        {
            if (!_running)
                return;
            CatchUp();
            _running = false;
            timeThread?.Stop();
        }
    }

    /// <summary>Ends the clock: every action is cancelled (queued firings included) and the timer is gone.</summary>
    public void Destroy()
    {
        IClockTimer? timer;
        lock (listTick)
        {
            foreach (var ta in listTick)
                ta.Cancel();
            listTick.Clear();
            _running = false;
            _destroyed = true;
            timer = timeThread;
            timeThread = null;
        }
        timer?.Dispose();
        GC.SuppressFinalize(this);
    }

    public void Dispose() => Destroy();

    /// <summary>
    /// The timer step, on the timer's thread: ages every action by the whole periods that passed
    /// and hands the due ones to the main thread, soonest first.
    /// </summary>
    public void ThreadRun()
    {
        lock (listTick)
        {
            try
            {
                CatchUp();
            }
            catch (Exception e)
            {
                Log.Error("ListTickisNull");
                Log.Error(e.ToString());
            }
        }
    }

    // Under the lock.
    private void CatchUp()
    {
        if (!_running)
            return;
        long steps = (_source.NowMilliseconds - _aged) / refreshTime;
        if (steps <= 0)
            return;
        _aged += steps * refreshTime;
        while (steps > 0)
        {
            long pass = Math.Min(steps, MaxAgeingPass / refreshTime + 1);
            steps -= pass;
            Age((int)(pass * refreshTime));
        }
    }

    // Under the lock.
    private void Age(int ms)
    {
        foreach (var ta in listTick)
            ta.AddNowTick(ms);
        while (listTick.Count > 0)
        {
            var first = listTick[0];
            if (first.Threshold - (int)(speed * first.nowTick) > 0)
                break;
            first.AddQueue();
            if (first.isLoop)
            {
                first.isOver = true; // takes the threshold off the age: the overshoot carries
                HeapSortrealize.HeapSort(listTick);
            }
            else
            {
                listTick.RemoveAt(0);
            }
        }
    }
}
