/*
 * Tests the process-wide clock state in TickManage against a clock source that moves only when a
 * test advances it. Advancing the source makes clocks queue their due actions, and
 * TickManage.FixedUpdate runs what is queued; Run() pairs the two, while some tests separate them
 * to imitate a paused game. The constructor installs the source and Dispose takes it away again,
 * so the shared state does not leak into other tests.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>The process-wide clock state: the default clock and the queues that the fixed step drains.</summary>
public class TickManageTests : FreshStateTest
{
    private readonly ManualClockSource _time = new();
    private readonly IDisposable _scope;

    public TickManageTests() => _scope = TickManage.UseSource(_time);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "clock-test-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The source goes back before the base class cleans up. A test that never created the
        // folder ends in the catch, which is no failure.
        _scope.Dispose();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
        base.Dispose();
    }

    private void Run(int ms)
    {
        // Goes in steps of 10 ms with a drain after each, so Run(20) makes two fixed steps; a rest
        // below 10 ms is rounded up to a whole step.
        for (int t = 0; t < ms; t += 10)
        {
            _time.Advance(10);
            TickManage.FixedUpdate();
        }
    }

    [Fact]
    public void DefaultClockIsMadeOnceRunningAndCannotBeReplaced()
    {
        var clock = TickManage.DeaultTick;
        // The assignment is accepted without an exception but has no effect, as the next assertion
        // shows.
        TickManage.DeaultTick = new Tick(1, 10, _time, new MainThreadQueue());

        Assert.Same(clock, TickManage.DeaultTick);
        Assert.True(clock.IsRunning);
        Assert.Equal(10, clock.refreshTime);
        Assert.Equal(1f, clock.speed);
        Assert.Same(TickManage.Main, clock.Queue);
        Assert.Same(_time, TickManage.Source);
        // A nested source gets its own default clock. Leaving the scope restores the outer source,
        // but the first default clock stays destroyed.
        using (TickManage.UseSource(new ManualClockSource()))
            Assert.NotSame(clock, TickManage.DeaultTick);
        Assert.Same(_time, TickManage.Source);
        Assert.True(clock.IsDestroyed);
    }

    [Fact]
    public void FixedUpdateRunsDueActionsOfEveryClockThenDeferredOnes()
    {
        var order = new List<string>();
        using var game = new Tick(1, 10);
        game.Invoke(_ => order.Add("game"), 20);
        TickManage.DeaultTick.Invoke(_ => order.Add("default"), 10);
        TickManage.queueAction.Enqueue(() => order.Add("display"));

        Run(20);

        // The first step, at 10 ms, runs the due default action and then the deferred one; the
        // game action is due only at 20 ms, in the second step.
        Assert.Equal(new[] { "default", "display", "game" }, order);
    }

    [Fact]
    public void HoldRepeatUsesTheDefaultClockWhileTheGameClockIsStopped()
    {
        using var game = new Tick(1, 10);
        game.Stop();
        int steps = 0;
        var repeat = new HoldRepeat();

        repeat.Start(() => steps++);
        Run(600);
        repeat.Stop();
        // The extra 200 ms show that Stop() ends the repeating: the count stays at 4 and nothing
        // is left scheduled.
        Run(200);

        Assert.Equal(4, steps);
        Assert.Empty(TickManage.DeaultTick.ScheduledActions());
    }

    [Fact]
    public void WithoutFixedStepsDueActionsWaitAndThenAllRunInOrder()
    {
        var order = new List<int>();
        int n = 0;
        using var game = new Tick(1, 10);
        game.InvokeLoop(_ => order.Add(++n), 0, 33);

        _time.Advance(1000); // time scale 0: the clock ages, no fixed step drains
        Assert.Empty(order);
        // Due at 0, 33, 66 and so on up to 990 ms: 30 intervals plus the first run make 31.
        Assert.Equal(31, TickManage.queueTime.Count);
        TickManage.FixedUpdate();

        Assert.Equal(Enumerable.Range(1, 31), order);
    }

    [Fact]
    public void EngineFixedStepsDrainTheQueuesAndTimeScaleZeroHoldsThem()
    {
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), LayoutRoot = _dir });
        host.FixedStep += TickManage.FixedUpdate;
        using var game = new Tick(1, 10);
        int frames = 0;
        game.InvokeLoop(_ => frames++, 0, 33);
        void Play(int frameCount)
        {
            for (int i = 0; i < frameCount; i++)
            {
                // The clock source and the host's time are separate, so each frame has to move
                // both by the same 20 ms.
                _time.Advance(20);
                host.Frame(0.02f);
            }
        }

        Play(50); // one second
        Assert.InRange(frames, 30, 31);
        host.Time.TimeScale = 0; // the pause popup: no fixed steps while the clock runs on
        int before = frames;
        Play(50);
        Assert.Equal(before, frames);
        host.Time.TimeScale = 1;
        Play(1);

        // The one frame after the pause runs the whole backlog. In total 101 frames of 20 ms are
        // 2020 ms, which holds 61 intervals of 33 ms plus the first run, at most 62.
        Assert.InRange(frames, 60, 62);
    }
}
