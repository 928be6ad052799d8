using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// Tests that use the process-wide clock state of <see cref="TickManage"/> (the default clock and the
/// queues drained by <see cref="TickManage.FixedUpdate"/>) belong to this collection, which runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TickManageCollection
{
    public const string Name = "Process clock";
}

[Collection(TickManageCollection.Name)]
public class TickManageTests : IDisposable
{
    private readonly ManualClockSource _time = new();

    public TickManageTests() => TickManage.UseSource(_time);

    public void Dispose() => TickManage.UseSource(SystemClockSource.Shared);

    private void Run(int ms)
    {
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
        TickManage.DeaultTick = new Tick(1, 10, _time, new MainThreadQueue());

        Assert.Same(clock, TickManage.DeaultTick);
        Assert.True(clock.IsRunning);
        Assert.Equal(10, clock.refreshTime);
        Assert.Equal(1f, clock.speed);
        Assert.Same(TickManage.Main, clock.Queue);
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
        Assert.Equal(31, TickManage.queueTime.Count);
        TickManage.FixedUpdate();

        Assert.Equal(Enumerable.Range(1, 31), order);
    }
}
