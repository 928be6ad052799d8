/*
 * Checks the repeat of a held button: one step at the press, the next after 500 ms, then one every
 * 50 ms until the release. The rig supplies time that moves only on demand; Run also executes what
 * falls due, while Time.Advance leaves it queued until Drain. Each step notes the rig's time, so
 * the expected lists read as milliseconds.
 */
using Game;
using Xunit;

namespace Tests.Shell;

public class HoldRepeatTests : FreshStateTest
{
    private readonly ClockRig _rig = new();
    private readonly Tick _clock;
    private readonly HoldRepeat _repeat;
    private readonly List<long> _steps = new();

    public HoldRepeatTests()
    {
        _clock = _rig.NewClock();
        _repeat = new HoldRepeat(_clock);
    }

    public override void Dispose()
    {
        _rig.Dispose();
        base.Dispose();
    }

    private void Step() => _steps.Add(_rig.Now);

    /// <summary>
    /// Repeats at 500, 550 and so on up to 1000 make 11; a release at 995 misses the last and
    /// leaves 10.
    /// </summary>
    [Theory]
    [InlineData(1000, 11)] // released after the 1000 ms step
    [InlineData(995, 10)]  // released just before it
    [InlineData(499, 0)]   // a tap
    public void HeldStepperRepeatsAfter500MsThenEvery50Ms(int heldFor, int repeats)
    {
        _repeat.Start(Step);
        _rig.Run(heldFor);
        _repeat.Stop();
        _rig.Run(1000);

        Assert.Equal(1 + repeats, _steps.Count);
        Assert.Equal(0, _steps[0]);
        Assert.Equal(Enumerable.Range(0, repeats).Select(i => 500L + 50 * i), _steps.Skip(1));
        Assert.False(_repeat.IsRunning);
        Assert.Empty(_clock.ScheduledActions());
    }

    [Fact]
    public void ReleaseWithARepeatAlreadyQueuedAddsNoStep()
    {
        _repeat.Start(Step);
        _rig.Run(540);
        _rig.Time.Advance(10); // the 550 ms repeat is due, the frame loop has not run yet

        _repeat.Stop();
        // Draining after Stop shows that a repeat already due is dropped as well.
        _rig.Queue.Drain();

        Assert.Equal(new long[] { 0, 500 }, _steps);
    }

    [Fact]
    public void SecondPressWhileRepeatingStepsOnceAndStartsNoSecondRepeat()
    {
        var other = new List<long>();
        _repeat.Start(Step);
        _rig.Run(100);
        // The second action runs once, at 100, and the first keeps its rhythm up to 600.
        _repeat.Start(() => other.Add(_rig.Now));
        _rig.Run(500);

        Assert.Equal(new long[] { 100 }, other);
        Assert.Equal(new long[] { 0, 500, 550, 600 }, _steps);
        Assert.Single(_clock.ScheduledActions());
    }

    [Fact]
    public void PressAfterReleaseWaitsTheFirstDelayAgain()
    {
        _repeat.Stop(); // releasing before any press is harmless
        _repeat.Start(Step);
        _rig.Run(600);
        _repeat.Stop();
        _repeat.Stop();
        _rig.Run(100);
        _repeat.Start(Step);
        _rig.Run(550);

        // The second press comes at 600 + 100 = 700, so its first repeat is at 1200, not 50 ms
        // after the press.
        Assert.Equal(new long[] { 0, 500, 550, 600, 700, 1200, 1250 }, _steps);
    }

    [Fact]
    public void RepeatKeepsGoingWhileAnotherClockIsStopped()
    {
        var game = _rig.NewClock();
        game.Stop();
        _repeat.Start(Step);
        _rig.Run(600);

        Assert.Equal(4, _steps.Count);
    }
}
