/*
 * Checks how GameCenter turns clock time into logic frames, clock units, price ticks and day
 * steps, and how pauses, the hourglass, screens and the head-up display hang on that loop. A test
 * starts a game through the base class, moves the manual clock with RunClock or calls a step of
 * Center directly, then reads Center's counters. The recording classes stand in for the display
 * and the screens, and turn calls into lines of text whose content and order can be compared.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Spine;

/// <summary>A head-up display that records what the spine tells it.</summary>
internal sealed class RecordingHud : BaseGmManage, IHeadUpDisplay
{
    public readonly List<string> Calls = new();
    public float Progress;
    /// <summary>
    /// Starts at -1 so that a display that was never told its charm differs from one that was told
    /// 0.
    /// </summary>
    public int Charm = -1;
    public void InitButtons(int i) => Calls.Add("buttons " + i);
    public void SetButton(bool shown) => Calls.Add("bar " + shown);
    public void SetImageFillAmount(float progress) => Progress = progress;
    public void SetCharmValue(int value) => Charm = value;
    public void SetFlowMoney(double money) => Calls.Add("flow " + money);
    public void SetFixedMoney(double money) => Calls.Add("fixed " + money);
    public void SetYearMonthDay(DateTime date) => Calls.Add("date " + date.ToString("yyyy-MM-dd"));
    public void SetDifficult() => Calls.Add("difficulty");
    public void SetDayChange(DateTime date) => Calls.Add("roll " + date.ToString("yyyy-MM-dd"));
    public void AddDeglet() => Calls.Add("subscribe");
    public void ShowLoad() => Calls.Add("load");
}

/// <summary>A main screen that records its redraws.</summary>
internal class RecordingScreen : BaseGmManage, ICompanyListScreen
{
    /// <summary>
    /// Static so that several screens write into one list and their order shows. It outlives a
    /// single test, so clear it before the calls under test.
    /// </summary>
    public static readonly List<string> Log = new();
    public override void RefreshView() => Log.Add(Name + " refresh");
    public override void ShowView()
    {
        base.ShowView();
        Log.Add(Name + " show");
    }
    public void RefreshList() => Log.Add(Name + " rows");
    public Node? GetFirstItmeButton() => null;
}

public class SpineLoopTests : SpineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<int> _ticksAt = new();

    private PlayerInfo Play() => StartNewGame();

    /// <summary>Runs the clock one clock unit at a time, noting the unit at which each price tick ran.</summary>
    private void RunUnits(int units)
    {
        for (int u = 0; u < units; u++)
        {
            // A tick is noticed by stocknum rising within the second. A second in which the day
            // step sets stocknum back to 0 adds nothing, and two ticks in one second would be
            // noted once.
            int ticks = Center.stocknum;
            RunClock(1000);
            if (Center.stocknum > ticks) _ticksAt.Add(Center.nowTick);
        }
    }

    [Fact]
    public void A_day_of_the_clock_has_five_price_ticks_at_their_fifths_and_ends_with_the_day_step_at_its_last_unit()
    {
        var p = Play();
        Assert.Equal(40, Center.AdayTime);
        // The share of a day that one logic frame covers: 40 units of 30 frames make 1/1200.
        Assert.Equal(1f / 40 / 30, Center.timeRate);
        RunUnits(39);
        // Five ticks in 40 units lie 8 apart, and the first falls on unit 1: 1, 9, 17, 25, 33.
        Assert.Equal(new[] { 1, 9, 17, 25, 33 }, _ticksAt);
        Assert.Equal(Unit.StartTime, p.time);
        Assert.Equal(39, Center.nowTick);
        // The fortieth unit ends the day: the date moves on, and both the unit and the tick
        // counters go back to 0.
        RunClock(1000);
        Assert.Equal(Unit.StartTime.AddDays(1), p.time);
        Assert.Equal(0, Center.nowTick);
        Assert.Equal(0, Center.stocknum);
    }

    [Fact]
    public void A_clock_unit_counts_once_more_than_30_logic_frames_ran()
    {
        Play();
        int framesBefore = 0;
        while (Center.nowTick == 0)
        {
            // Read before each 10 ms step, so after the loop it holds the count just before the
            // unit changed. A step is shorter than a logic frame (about 33 ms), so no frame count
            // is skipped.
            framesBefore = Center.frameTick;
            RunClock(10);
        }
        Assert.Equal(31, framesBefore);
        Assert.Equal((1, 1), (Center.nowTick, Center.frameTick));
    }

    [Fact]
    public void The_pause_popup_holds_the_game_through_a_focus_loss_and_no_time_runs_in_a_burst_after_it()
    {
        Play();
        RunClock(2000);
        Center.StopGame(false, true, PauseReason.Button);
        // Taken after the pause began. Both counters must still have these values after more than
        // six seconds of clock time.
        int frames = Center.frameTick, units = Center.nowTick;
        Host.App.RaiseFocus(false);
        RunClock(3000);
        Host.App.RaiseFocus(true);
        RunClock(3000);
        Ui.Advance(0.5f); // fixed steps would drain anything waiting
        Assert.True(Center.GamePause);
        Assert.Equal((frames, units), (Center.frameTick, Center.nowTick));
        // An empty queue means that no held-back steps are waiting to run at once when the game
        // resumes.
        Assert.Empty(TickManage.queueTime);

        Center.PlayGame(false, true, PauseReason.Button);
        RunClock(1000);
        // One second after the resume gives one unit, so the paused seconds are not made up for.
        Assert.Equal(units + 1, Center.nowTick);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_regaining_it_lifts_only_that_pause()
    {
        Play();
        Host.App.RaiseFocus(false);
        Assert.True(Center.IsPausedBy(PauseReason.Focus));
        Host.App.RaiseFocus(true);
        Assert.False(Center.GamePause);

        // Pause reasons are held side by side, and the game stays paused while one is left. Here
        // the focus reason comes and goes while the advert's own reason stays until PlayGame names
        // it.
        Center.StopGame(false, false, PauseReason.Advert);
        Host.App.RaiseFocus(false);
        Host.App.RaiseFocus(true);
        Assert.True(Center.GamePause);
        Center.PlayGame(false, false, PauseReason.Advert);
        Assert.False(Center.GamePause);
    }

    [Fact]
    public void Regaining_the_focus_after_the_fathers_death_or_during_an_advert_leaves_the_game_paused()
    {
        var p = Play();
        Assert.Same(Center, GameLinks.Spine);
        Host.App.RaiseFocus(false);
        p.hospital.hosHp = 0;
        Host.App.RaiseFocus(true);
        Assert.True(Center.IsPausedBy(PauseReason.Focus));
        // Health is put back so that the ShowAd flag alone can keep the focus pause in the second
        // half.
        p.hospital.hosHp = 100;
        Host.App.RaiseFocus(false);
        AndroidSDK.GetSinagle().ShowAd = true;
        Host.App.RaiseFocus(true);
        Assert.True(Center.IsPausedBy(PauseReason.Focus));
    }

    [Fact]
    public void An_advert_closed_after_the_focus_came_back_lets_the_game_run_again()
    {
        Play();
        var video = new Tests.Platform.FakeVideo();
        var sdk = AndroidSDK.GetSinagle();
        sdk.Video = video;
        Assert.True(sdk.ShowScene("lorvu_1", "0", "0", "720", "1280"));
        Host.App.RaiseFocus(false);
        Host.App.RaiseFocus(true);
        Assert.True(Center.GamePause); // the advert is still on screen
        video.Watch(toTheEnd: false);
        RunClock(20); // the result arrives on the main thread
        Assert.False(sdk.ShowAd);
        Assert.False(Center.GamePause);
        // The focus came back during the advert, which does not lift the focus pause, so the end
        // of the advert has to clear that reason as well as its own.
        Assert.Empty(Center.PauseReasons);

        // Focus lost during the advert and not back yet when it ends: the game waits for the focus.
        Assert.True(sdk.ShowScene("lorvu_1", "0", "0", "720", "1280"));
        Host.App.RaiseFocus(false);
        video.Watch(toTheEnd: false);
        RunClock(20);
        Assert.True(Center.IsPausedBy(PauseReason.Focus));
        Host.App.RaiseFocus(true);
        Assert.False(Center.GamePause);
    }

    [Fact]
    public void The_hourglass_halves_the_day_keeps_its_share_and_switching_back_and_forth_never_moves_the_clock_on()
    {
        Play();
        Center.nowTick = 20;
        Center.ChangADaySpeed(2);
        // The factor divides the 40-unit day and the elapsed units shrink with it: 40 / 2 = 20 and
        // 20 * 20 / 40 = 10, still half a day.
        Assert.Equal((20, 10), (Center.AdayTime, Center.nowTick));
        for (int i = 0; i < 10; i++)
        {
            Center.ChangADaySpeed(1);
            Center.ChangADaySpeed(2);
        }
        Assert.Equal((20, 10), (Center.AdayTime, Center.nowTick));
        Center.ChangADaySpeed(1);
        Assert.Equal((40, 20), (Center.AdayTime, Center.nowTick));
        // The factor applies to the 40-unit day, not to the current length. From 20 of 40, a
        // factor of 2.5 gives 40 / 2.5 = 16 units and 20 * 16 / 40 = 8 elapsed.
        Center.ChangADaySpeed(2.5f);
        Assert.Equal((16, 8), (Center.AdayTime, Center.nowTick));
    }

    [Fact]
    public void A_saved_hourglass_starts_the_game_with_the_short_day()
    {
        var p = StartNewGame();
        p.setting.Speed4 = 1;
        Center.GOToNextDay();
        // Save files are written through a queue, so the read below has to wait until the day
        // step's save is on disk.
        RWLocalFile.WaitForQueuedWrites();
        new PlayerInfo(ReadSave("SaveFile.sav")!);
        Center.StartGame(true);
        Assert.Equal(20, Center.AdayTime);
    }

    [Fact]
    public void The_skip_day_road_runs_the_days_remaining_price_ticks_then_the_day_step()
    {
        var p = Play();
        RunUnits(10);
        // Ten units reach the ticks at units 1 and 9, hence 2.
        Assert.Equal(2, Center.stocknum);
        Center.PassStockNum();
        // PassStockNum leaves the tick count as it was; the day step after it sets the count to 0.
        Assert.Equal(2, Center.stocknum);
        Center.GOToNextDay();
        Assert.Equal(0, Center.stocknum);
        Assert.Equal(Unit.StartTime.AddDays(1), p.time);
    }

    [Fact]
    public void The_head_up_display_is_filled_at_the_start_and_follows_the_frames_and_the_days()
    {
        var hud = Host.CreateRoot("Hud").AddComponent<RecordingHud>();
        var p = StartNewGame();
        // Set after the start, because starting a game supplies a homeFrame of its own. The same
        // holds for the other tests that put in a recorder.
        Center.homeFrame = hud;
        Center.nowTick = 10;
        Center.frameTick = 0;
        Center.OnLogicAction(null);
        // The call raises frameTick from 0 to 1, so the bar shows one frame plus ten units: 1/1200
        // + 10/40, about 0.2508.
        Assert.Equal(1f / 40 / 30 + 10f / 40, hud.Progress, 5);
        hud.Calls.Clear();
        Center.GOToNextDay();
        Assert.Contains("roll 1970-01-02", hud.Calls);
        p.AddCollect("1001", 1);
        Assert.Equal(p.GetCharm(), hud.Charm);
    }

    [Fact]
    public void The_general_refresh_redraws_only_the_shown_screens_and_screen_switching_shows_one_with_the_bar()
    {
        StartNewGame();
        var hud = Host.CreateRoot("Hud").AddComponent<RecordingHud>();
        Center.homeFrame = hud;
        BaseGmManage Screen(string name)
        {
            var s = Host.CreateRoot(name).AddComponent<RecordingScreen>();
            // Hidden first, so that a screen found active later was shown by a call in the test.
            s.HideView();
            return s;
        }
        Center.commpanyList = Screen("list");
        Center.investPanel = Screen("invest");
        Center.hospital = Screen("hospital");
        Center.barPanel = Screen("bar");
        Center.collectionPanel = Screen("collection");
        Center.industryInfo = Screen("company");
        RecordingScreen.Log.Clear();

        Center.ShowPanel(0);
        Center.hospital.ShowView();
        Center.industryInfo.ShowView();
        // Drops the lines that showing the screens wrote, so that what follows comes from
        // RefeshView alone.
        RecordingScreen.Log.Clear();
        Center.RefeshView();
        // The list has its rows redrawn through RefreshList instead of RefreshView. The invest,
        // bar and collection screens are hidden and must leave no line.
        Assert.Equal(new[] { "company refresh", "hospital refresh", "list rows" }, RecordingScreen.Log);

        Center.HideAllPanel();
        Assert.All(new[] { Center.commpanyList, Center.hospital, Center.industryInfo }, s => Assert.False(s!.IsActive()));
        hud.Calls.Clear();
        Center.ShowPanel(7);
        // Index 7 brings up the button bar but not barPanel, which needs its own call to
        // ShowBarPanel.
        Assert.Equal(new[] { "bar True" }, hud.Calls);
        Assert.False(Center.barPanel.IsActive());
        Center.ShowBarPanel();
        Assert.True(Center.barPanel.IsActive());
        Assert.Equal("buttons 3", hud.Calls[^1]);
    }

    [Fact]
    public void A_new_game_starts_with_the_starting_money_the_first_company_and_its_keeper_bound()
    {
        var p = StartNewGame();
        Assert.IsAssignableFrom<IHeadUpDisplay>(Center.homeFrame);
        Assert.Equal(20000 , p.flowMoney);
        Assert.Single(p.myPLine.productLine);
        Assert.Equal("1", p.myPLine.productLine[0].typeid);
        Assert.Same(p, AchievesManage.Current!.play);
        // The start time is kept as text in Unix seconds; five seconds of slack allow for a slow
        // start.
        Assert.InRange(long.Parse(Center.starGameTime), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Fact]
    public void Ending_the_run_stops_the_loops_and_asks_for_the_start_up_scene()
    {
        StartNewGame();
        // Kept before the run ends, so that the loop object can still be asked whether it was
        // destroyed.
        var tick = Center.gameTick!;
        Center.OverGame();
        Assert.True(tick.IsDestroyed);
        Assert.Null(GameCenter.Single);
        Assert.True(Host.Scenes.HasPending);
        Assert.Null(ObjectManage.GM.GetObject<PlayerInfo>());
    }
}
