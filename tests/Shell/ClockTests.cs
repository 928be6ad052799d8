/*
 * Checks the game's scheduling clock against a time line that moves only when a test moves it.
 * Timer events every 10 ms age the scheduled actions, due ones go into a main-thread queue, and
 * draining that queue runs them. The rig's Run does both halves in step. Tests about lateness use
 * Advance, Stall and Drain separately, to hold back either the timer or the main thread. Recorded
 * times are those of the drain, not the times at which the actions were due.
 */
using System.Collections.Concurrent;
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// Covers when actions fire: the 10 ms grid, delays, order, pausing, and catching up after a late
/// timer or a stalled main thread.
/// </summary>
public class ClockTimingTests : FreshStateTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts at its own time zero with
    /// an empty queue.
    /// </summary>
    private readonly ClockRig _rig = new();

    /// <summary>
    /// Destroys the clocks before the base class cleans up, so none is still running by then.
    /// </summary>
    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    [Fact]
    public void LoopWithoutDelayFiresOnTheStepGridAndCarriesItsOvershoot()
    {
        var clock = _rig.NewClock();
        var times = new List<long>();
        clock.InvokeLoop(_rig.Recorder(times), 0, 33);

        _rig.Run(33_000);

        Assert.Equal(new long[] { 10, 40, 70, 100, 140 }, times.Take(5));
        // no drift: firing k comes at the first step at or after 33 * (k - 1)
        Assert.Equal(1001, times.Count);
        // Rounds 33 * k up to a multiple of 10, with k from zero: k = 4 is due at 132 and runs at
        // 140. For k = 0 the result is 0, and Max lifts it to 10, the first step there is.
        for (int k = 0; k < times.Count; k++)
            Assert.Equal(Math.Max(10, (33L * k + 9) / 10 * 10), times[k]);
        // A 33 ms period on a 10 ms grid can only give gaps of 30 or 40; the overshoot carried
        // over decides which.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), d => Assert.True(d is 30 or 40, $"interval {d}"));
    }

    /// <summary>
    /// In the first row firings are due at 15, 30, 45 and 60, and run at 20, 30, 50 and 60. Periods
    /// that are multiples of 10 hit the grid exactly.
    /// </summary>
    [Theory]
    [InlineData(15, 15, new long[] { 20, 30, 50, 60, 80, 90 })]
    [InlineData(1000, 1000, new long[] { 1000, 2000, 3000, 4000, 5000, 6000 })]
    [InlineData(500, 50, new long[] { 500, 550, 600, 650, 700, 750 })]
    public void LoopFiresAfterItsDelayThenEveryPeriod(int delay, int period, long[] expected)
    {
        var clock = _rig.NewClock();
        var times = new List<long>();
        clock.InvokeLoop(_rig.Recorder(times), delay, period);

        _rig.Run(expected[^1]);

        Assert.Equal(expected, times);
    }

    /// <summary>
    /// Zero and negative delays both wait for the next step instead of running at once. In the
    /// second row the step under way began at 10, so a 10 ms delay ends at 20, not at 25.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(15, 10, 20)] // scheduled between two steps: counts from the step under way
    [InlineData(0, 1000, 1000)]
    [InlineData(5, 0, 10)]
    [InlineData(0, -5, 10)]
    public void OneShotFiresOnceAtTheFirstStepAtOrAfterItsDelay(int scheduleAt, int delay, long expected)
    {
        var clock = _rig.NewClock();
        _rig.Run(scheduleAt);
        var times = new List<long>();
        clock.Invoke(_rig.Recorder(times), delay);

        // Runs 500 ms beyond the expected time, so a second firing would show up in the list.
        _rig.Run(expected - scheduleAt + 500);

        Assert.Equal(new[] { expected }, times);
        Assert.Empty(clock.ScheduledActions());
    }

    /// <summary>
    /// At step 30 the action due at 21 is 9 ms overdue and the one due at 29 only 1 ms, so the
    /// first goes ahead although it was scheduled later. The loop fires at 100, 250 and 400, around
    /// the single actions at 200 and 300.
    /// </summary>
    [Fact]
    public void ActionsRunInTheOrderTheyBecomeDueTheMoreOverdueFirst()
    {
        var clock = _rig.NewClock();
        var order = new List<string>();
        Action<object?> Log(string name) => _ => order.Add(name);
        clock.Invoke(Log("late in step 30"), 29);
        clock.Invoke(Log("third"), 300);
        clock.Invoke(Log("early in step 30"), 21);
        clock.Invoke(Log("second"), 200);
        clock.InvokeLoop(Log("loop"), 100, 150);

        _rig.Run(400);

        Assert.Equal(new[] { "early in step 30", "late in step 30", "loop", "second", "loop", "third", "loop" }, order);
    }

    [Fact]
    public void StoppedClockKeepsTheAgesAndTimeWhileStoppedDoesNotCount()
    {
        var clock = _rig.NewClock();
        var times = new List<long>();
        clock.Invoke(_rig.Recorder(times), 1000);

        _rig.Run(405); // aged 400; the period under way when stopping is dropped
        clock.Stop();
        Assert.False(clock.IsRunning);
        _rig.Run(5000);
        Assert.Empty(times);
        clock.Play();
        // The clock resumes at 5405 with 600 ms left. Its steps count from the moment of Play, so
        // the action runs at 6005, off the earlier multiples of 10.
        long resumed = _rig.Now;
        _rig.Run(590);
        Assert.Empty(times);
        _rig.Run(10);

        Assert.Equal(new[] { resumed + 600 }, times);
    }

    [Fact]
    public void PausedGameClockWaitsWhileTheDefaultClockRuns()
    {
        var game = _rig.NewClock();
        var other = _rig.NewClock();
        var frames = new List<long>();
        var repeats = new List<long>();
        game.InvokeLoop(_rig.Recorder(frames), 0, 33);
        other.InvokeLoop(_rig.Recorder(repeats), 500, 50);

        _rig.Run(100);
        game.Stop();
        game.Play(); // a play/stop pair on the same step loses nothing
        game.Stop();
        _rig.Run(1000);
        Assert.Equal(4, frames.Count);
        Assert.Equal(new long[] { 500, 550, 600, 650, 700, 750, 800, 850, 900, 950, 1000, 1050, 1100 }, repeats);

        // The loop stopped at age 100 with its next firing due at age 132. Resumed at 1100, that
        // falls at 1132 and runs at 1140; the following ones are due at 1165 and 1198.
        game.Play();
        _rig.Run(100);
        Assert.Equal(new long[] { 10, 40, 70, 100, 1140, 1170, 1200 }, frames);
    }

    /// <summary>
    /// An event adds the time that really passed, not a fixed 10 ms. 6600 events 15 ms apart make
    /// 99,000 ms, and 99,000 / 33 plus the firing at 0 gives 3001. The tip due at 1000 runs at
    /// 1005, the first event after it.
    /// </summary>
    [Fact]
    public void AgesFollowRealTimeWhateverTheTimerResolution()
    {
        var clock = _rig.NewClock();
        var tip = new List<long>();
        var frames = new List<long>();
        clock.Invoke(_rig.Recorder(tip), 1000);
        clock.InvokeLoop(_rig.Recorder(frames), 0, 33);

        for (int i = 0; i < 6600; i++) // a coarse system timer: one event every 15 ms
        {
            _rig.Time.Stall(15);
            _rig.Queue.Drain();
        }

        Assert.Equal(new long[] { 1005 }, tip);
        Assert.Equal(99_000, _rig.Now);
        Assert.Equal(3001, frames.Count); // as with exact 10 ms events, not 6600 x 10 ms
    }

    [Fact]
    public void LateTimerCatchesUpInOrder()
    {
        var clock = _rig.NewClock();
        var order = new List<string>();
        int frame = 0;
        clock.InvokeLoop(_ => order.Add("frame " + ++frame), 0, 33);
        _rig.Run(100);
        clock.Invoke(_ => order.Add("tip"), 200);

        _rig.Time.Stall(1000); // one late event at 1100
        Assert.Equal(4, frame); // nothing runs on the timer step
        _rig.Queue.Drain();

        // Frames are due at multiples of 33 from 0 to 1089, which makes 34. The single late event
        // has to queue each missed one, not just the latest.
        Assert.Equal(34, frame);
        Assert.Equal(order.IndexOf("frame 10") + 1, order.IndexOf("tip")); // due at 300, between frames at 297 and 330
        _rig.Run(20);
        Assert.Equal(34, frame); // the next frame is due at 1122
        _rig.Run(10);
        Assert.Equal(35, frame);
    }

    /// <summary>
    /// The clock has aged only to 100 when the action is scheduled at 135. If the delay counted
    /// from there, the action would be due at 110 and run at the first drain; it counts from 130
    /// instead and is due at 140.
    /// </summary>
    [Fact]
    public void ActionScheduledWhileTheTimerIsLateCountsFromTheStepUnderWay()
    {
        var clock = _rig.NewClock();
        var times = new List<long>();
        _rig.Run(100);

        _rig.Time.Stall(35, deliverLateEvents: false); // at 135, the events of 110 to 130 have not come
        clock.Invoke(_rig.Recorder(times), 10);
        _rig.Time.Advance(5); // the late event at 135 ages to 130, no further
        _rig.Queue.Drain();
        Assert.Empty(times);
        _rig.Time.Advance(5); // the next event, at 145, ages to 140
        _rig.Queue.Drain();

        Assert.Equal(new long[] { 145 }, times);
    }

    /// <summary>
    /// Stopping at 85 first ages the clock to 80, although the events for 60 to 80 never came, and
    /// drops the last 5 ms. The 20 ms left are served after Play at 1085, hence 1105.
    /// </summary>
    [Fact]
    public void StoppingWhileTheTimerIsLateKeepsThePeriodsThatPassed()
    {
        var clock = _rig.NewClock();
        var times = new List<long>();
        clock.Invoke(_rig.Recorder(times), 100);
        _rig.Run(50);

        _rig.Time.Stall(35, deliverLateEvents: false);
        clock.Stop(); // aged 80
        _rig.Run(1000);
        clock.Play();
        _rig.Run(20);

        Assert.Equal(new long[] { 1105 }, times);
    }

    [Fact]
    public void StalledMainThreadRunsEverythingDueAtTheNextFixedStepInOrder()
    {
        var clock = _rig.NewClock();
        var order = new List<string>();
        int frame = 0;
        clock.InvokeLoop(_ => order.Add("frame " + ++frame), 0, 33);
        clock.InvokeLoop(_ => order.Add("unit"), 1000, 1000);

        _rig.Time.Advance(2000); // timer events go on, no fixed step
        Assert.Empty(order);
        _rig.Queue.Drain();

        Assert.Equal(61, frame);
        // Frame 31 is due at 990, the unit at 1000 and frame 32 at 1023. The queue must keep this
        // merged order and not run one loop's firings after the other's.
        Assert.Equal(new[] { "frame 31", "unit", "frame 32" }, order.Skip(30).Take(3));
        Assert.Equal("unit", order[^1]);
        Assert.Equal(2, order.Count(o => o == "unit"));
    }

    [Fact]
    public void DaysOfGameTimeRunInMilliseconds()
    {
        var clock = _rig.NewClock();
        int frames = 0, units = 0;
        clock.InvokeLoop(_ => units++, 1000, 1000);
        clock.InvokeLoop(_ => frames++, 0, 33);

        // 183,000 ms of manual time: 183 firings of the one-second loop, and 5545 full periods of
        // 33 ms plus the firing at 0 for the other.
        _rig.Run(3 * 61_000);

        Assert.Equal(183, units);
        Assert.Equal(183_000 / 33 + 1, frames);
    }
}

/// <summary>
/// Covers taking actions back: before they run, while a firing is already queued, from inside their
/// own run, and by destroying the clock.
/// </summary>
public class ClockCancellingTests : FreshStateTest
{
    private readonly ClockRig _rig = new();

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Null and a finished action are both accepted without effect, so callers may keep an old
    /// handle and clear it again. The loop must go on undisturbed.
    /// </summary>
    [Fact]
    public void CancellingNothingOrWhatAlreadyRanDoesNothing()
    {
        var clock = _rig.NewClock();
        var times = new List<long>();
        var done = clock.Invoke(_rig.Recorder(times), 10);
        var loop = clock.InvokeLoop(_rig.Recorder(times), 100, 100);
        _rig.Run(20);

        clock.ClearInvoke(null);
        clock.ClearInvoke(done);
        _rig.Run(200);

        Assert.Equal(new long[] { 10, 100, 200 }, times);
        Assert.Equal(new[] { loop }, clock.ScheduledActions());
    }

    /// <summary>
    /// A queued firing has left the clock's hands, so dropping the loop from the schedule is not
    /// enough. The cancelled state must also be respected when the queue runs it.
    /// </summary>
    [Fact]
    public void CancelledLoopDoesNotRunAgainEvenWhenAFiringIsAlreadyQueued()
    {
        var clock = _rig.NewClock();
        int runs = 0;
        var loop = clock.InvokeLoop(_ => runs++, 0, 50);
        _rig.Run(100);
        Assert.Equal(3, runs);

        _rig.Time.Advance(50); // a firing is waiting for the main thread
        Assert.Single(_rig.Queue.Due);
        clock.ClearInvoke(loop);
        _rig.Queue.Drain();
        _rig.Run(500);

        Assert.Equal(3, runs);
        Assert.True(loop.IsCancelled);
        Assert.Empty(clock.ScheduledActions());
    }

    [Fact]
    public void LoopCancelledFromItsOwnRunStopsAtOnce()
    {
        var clock = _rig.NewClock();
        int runs = 0;
        // Declared before the assignment because the callback uses the variable. It is filled by
        // the time the first firing runs, as InvokeLoop only schedules.
        TimeAction? loop = null;
        loop = clock.InvokeLoop(_ =>
        {
            if (++runs == 2)
                clock.ClearInvoke(loop);
        }, 0, 10);

        _rig.Time.Advance(100); // ten firings queued
        _rig.Queue.Drain();
        _rig.Run(100);

        Assert.Equal(2, runs);
    }

    /// <summary>
    /// The run goes past 300, so it shows both that b stays silent at 200 and that c, scheduled
    /// after it, still comes.
    /// </summary>
    [Fact]
    public void CancellingOneActionLeavesTheOthers()
    {
        var clock = _rig.NewClock();
        var order = new List<string>();
        var a = clock.Invoke(_ => order.Add("a"), 100);
        var b = clock.Invoke(_ => order.Add("b"), 200);
        var c = clock.Invoke(_ => order.Add("c"), 300);

        clock.ClearInvoke(b);
        Assert.Equal(new[] { a, c }, clock.ScheduledActions());
        _rig.Run(400);

        Assert.Equal(new[] { "a", "c" }, order);
    }

    /// <summary>
    /// Destroying is final: queued firings are dropped, Play does not restart the clock, and a
    /// later Invoke still returns an action, but one already cancelled.
    /// </summary>
    [Fact]
    public void DestroyedClockRunsNothingMore()
    {
        var clock = _rig.NewClock();
        int runs = 0;
        clock.InvokeLoop(_ => runs++, 0, 10);
        _rig.Run(50);
        int before = runs;
        _rig.Time.Advance(50); // firings queued when the game ends

        clock.Destroy();
        var late = clock.Invoke(_ => runs++, 0);
        clock.Play();
        _rig.Queue.Drain();
        _rig.Run(100);

        Assert.Equal(before, runs);
        Assert.True(clock.IsDestroyed);
        Assert.False(clock.IsRunning);
        Assert.True(late.IsCancelled);
        Assert.Empty(clock.ScheduledActions());
    }
}

/// <summary>
/// Tests the queue by itself: the order of its two parts, failures inside a drain, and the value
/// handed to an action.
/// </summary>
public class MainThreadQueueTests : FreshStateTest
{
    /// <summary>
    /// The deferred action is enqueued first yet runs after the due one, so the order comes from
    /// the kind of queue, not from arrival. Null entries in either part are skipped and removed.
    /// </summary>
    [Fact]
    public void DeferredActionsRunAfterDueActionsAndThoseAddedDuringTheDrainRunInIt()
    {
        var queue = new MainThreadQueue();
        var order = new List<string>();
        queue.Deferred.Enqueue(() =>
        {
            order.Add("display");
            queue.Deferred.Enqueue(() => order.Add("added while draining"));
        });
        queue.Deferred.Enqueue(null!);
        queue.Due.Enqueue(null!);
        queue.Due.Enqueue(new TimeAction(_ => order.Add("due"), 0, 0, false, null));

        queue.Drain();

        Assert.Equal(new[] { "due", "display", "added while draining" }, order);
        Assert.True(queue.Due.IsEmpty);
        Assert.True(queue.Deferred.IsEmpty);
    }

    /// <summary>
    /// One throwing action must not cost the ones behind it their turn. The error is announced
    /// beforehand as expected, and the listener checks that it is logged exactly once.
    /// </summary>
    [Fact]
    public void FailingActionIsLoggedAndTheDrainGoesOn()
    {
        ExpectLogError("A scheduled action failed: System.InvalidOperationException: boom from the clock");
        var queue = new MainThreadQueue();
        var lines = new ConcurrentQueue<string>();
        void Listen(LogLevel level, string text)
        {
            if (level == LogLevel.Error && text.Contains("boom from the clock"))
                lines.Enqueue(text);
        }
        bool after = false;
        queue.Deferred.Enqueue(() => throw new InvalidOperationException("boom from the clock"));
        queue.Deferred.Enqueue(() => after = true);

        Log.Written += Listen;
        try
        {
            queue.Drain();
        }
        finally
        {
            // The event belongs to Log and outlives the test, so the listener is removed even when
            // the drain throws.
            Log.Written -= Listen;
        }

        Assert.True(after);
        Assert.Single(lines);
    }

    [Fact]
    public void ValueIsPassedToTheAction()
    {
        var queue = new MainThreadQueue();
        var time = new ManualClockSource();
        using var clock = new Tick(1, 10, time, queue);
        object? got = null;
        clock.Invoke(v => got = v, 0, "payload");

        // A delay of 0 still needs one timer step before the action is queued, hence the 10 ms
        // before the drain.
        time.Advance(10);
        queue.Drain();

        Assert.Equal("payload", got);
    }
}

/// <summary>
/// Covers what the clock does when its time line throws or it is given an unusable period.
/// </summary>
public class ClockFailureTests : FreshStateTest
{
    /// <summary>A time line whose reading fails once on demand.</summary>
    private sealed class FlakySource : IClockSource
    {
        public readonly ManualClockSource Inner = new();
        public bool FailNext;

        public long NowMilliseconds
        {
            get
            {
                if (FailNext)
                {
                    // Cleared before throwing, so exactly one reading fails and the next one works
                    // again.
                    FailNext = false;
                    throw new InvalidOperationException("time line unreadable");
                }
                return Inner.NowMilliseconds;
            }
        }

        /// <summary>
        /// The timer comes straight from the inner source, so events keep arriving while only the
        /// reading of the time fails.
        /// </summary>
        public IClockTimer CreateTimer(int periodMs, Action step) => Inner.CreateTimer(periodMs, step);
    }

    [Fact]
    public void FailedTimerStepIsLoggedAndTheNextOneWorks()
    {
        ExpectLogError("ListTickisNull");
        ExpectLogError("System.InvalidOperationException: time line unreadable");
        var source = new FlakySource();
        var queue = new MainThreadQueue();
        using var clock = new Tick(1, 10, source, queue);
        int runs = 0;
        clock.InvokeLoop(_ => runs++, 10, 10);
        var lines = new ConcurrentQueue<string>();
        void Listen(LogLevel level, string text)
        {
            if (level == LogLevel.Error && text == "ListTickisNull")
                lines.Enqueue(text);
        }

        Log.Written += Listen;
        try
        {
            // Armed after the loop is scheduled, so that the failure hits the timer step and is
            // not used up by a reading during scheduling.
            source.FailNext = true;
            source.Inner.Advance(10);
        }
        finally
        {
            Log.Written -= Listen;
        }
        source.Inner.Advance(10);
        queue.Drain();

        Assert.Single(lines);
        Assert.Equal(2, runs); // the failed step's period is aged at the next one: firings for 10 and 20
    }

    /// <summary>
    /// A period of 0 is refused both for the clock's own step and for a loop. The refused loop must
    /// leave nothing behind in the schedule.
    /// </summary>
    [Fact]
    public void BadPeriodsAreRefused()
    {
        var time = new ManualClockSource();
        var queue = new MainThreadQueue();
        Assert.Throws<ArgumentOutOfRangeException>(() => new Tick(1, 0, time, queue));
        using var clock = new Tick(1, 10, time, queue);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.InvokeLoop(_ => { }, 0, 0));
        Assert.Empty(clock.ScheduledActions());
    }
}
