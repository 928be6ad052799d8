/*
 * Checks how the game centre pauses and resumes when several reasons overlap. Each pause is held
 * under its reason, and the game clock and time scale start again only when no reason is left.
 * Every test runs on a bare GameCenter with its own tick, fed by a manual clock source.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

public class PauseTests : GameTest
{
    private readonly IDisposable _clock;
    private readonly GameCenter _center;

    public PauseTests()
    {
        _clock = TickManage.UseSource(new ManualClockSource());
        _center = Host.CreateRoot("GameCenter").AddComponent<GameCenter>();
        _center.gameTick = new Tick(1, 10);
    }

    /// <summary>
    /// Undoes the constructor in reverse: the centre goes before the clock source its tick was made
    /// under.
    /// </summary>
    public override void Dispose()
    {
        _center.Node.Destroy();
        _clock.Dispose();
        base.Dispose();
    }

    private bool ClockRuns => _center.gameTick!.IsRunning;

    [Fact]
    public void Regaining_the_focus_lifts_only_the_pause_the_focus_made()
    {
        _center.StopGame(false, true, PauseReason.Button);
        _center.StopGame(false, false, PauseReason.Focus);
        // Lifts only the focus pause; the button's remains, so the clock stays stopped and the
        // time scale 0.
        _center.PlayGame(false, false, PauseReason.Focus);
        Assert.True(_center.GamePause);
        Assert.False(ClockRuns);
        Assert.Equal(0, Time.TimeScale);
        _center.PlayGame(false, true, PauseReason.Button);
        Assert.False(_center.GamePause);
        Assert.True(ClockRuns);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Nothing_lifts_the_pause_of_an_end()
    {
        _center.StopGame(false, false, PauseReason.End);
        // Tries each reason, End itself included.
        foreach (var r in Enum.GetValues<PauseReason>()) _center.PlayGame(false, false, r);
        Assert.True(_center.GamePause);
        Assert.False(ClockRuns);
    }

    [Fact]
    public void The_sticky_pause_waits_for_a_resume_that_asks_for_it()
    {
        _center.StopGame(true, false, PauseReason.Dialog);
        // Same reason, but the first argument is false, so the sticky pause holds.
        _center.PlayGame(false, false, PauseReason.Dialog);
        Assert.True(_center.GamePause);
        _center.PlayGame(true, false, PauseReason.Dialog);
        Assert.False(_center.GamePause);
    }

    [Fact]
    public void Without_a_game_clock_pausing_does_nothing()
    {
        // The centre must cope with having no tick, leaving flag and time scale unchanged.
        _center.gameTick!.Destroy();
        _center.gameTick = null;
        _center.StopGame(false, true, PauseReason.Button);
        Assert.False(_center.GamePause);
        Assert.Equal(1, Time.TimeScale);
    }
}
