/*
 * Fixes the order in which Center.GOToNextDay settles the models, and what it leaves in the clock
 * counters, the stock market's month counter and the save. RecordDay listens to
 * PlayerInfo.OnDayStep to learn the name of a step and the date it sees. The last test plays the
 * same days from a running game and from its save with equal random numbers, so that state missing
 * from the save shows up as a difference between the two final saves.
 */
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Spine;

public class DayStepTests : SpineTest
{
    /// <summary>
    /// Plays one day. The date is read inside the callback, at the moment of the step, which tells
    /// steps before the date change from those after it. The callback is removed at the end so that
    /// later days do not add to the list.
    /// </summary>
    private List<(string Step, DateTime Date)> RecordDay(PlayerInfo p)
    {
        var calls = new List<(string, DateTime)>();
        p.OnDayStep = step => calls.Add((step, p.time));
        Center.GOToNextDay();
        p.OnDayStep = null;
        return calls;
    }

    [Fact]
    public void The_day_step_settles_every_model_in_order_and_the_features_only_while_open()
    {
        var p = StartNewGame();
        var before = p.time;
        var closed = RecordDay(p).Select(c => c.Step).ToList();
        Assert.Equal(new[]
        {
            "advert quota", "research", "date", "unlocks", "stock market", "hospital", "item prices", "advert cooldowns",
            "companies", "company money", "achievements", "save",
        }, closed);

        // With all features open, five steps join the twelve of the closed day, between the stock
        // market and the hospital; the order of the others does not change.
        p.unLockManage.UnLockAll();
        var open = RecordDay(p);
        Assert.Equal(new[]
        {
            "advert quota", "research", "date", "unlocks", "stock market", "auction", "branches", "managers", "partners",
            "robots", "hospital", "item prices", "advert cooldowns", "companies", "company money", "achievements", "save",
        }, open.Select(c => c.Step));
        // research completes on the day that is ending; everything after the date sees the new day
        var day2 = before.AddDays(1);
        // The first recorded day moved the game to day 2, so the second one starts there: research
        // sees day 2, and the steps from the unlocks on see day 3.
        Assert.Equal(day2, open.Single(c => c.Step == "research").Date);
        Assert.All(open.SkipWhile(c => c.Step != "unlocks"), c => Assert.Equal(day2.AddDays(1), c.Date));
        Assert.DoesNotContain(Logged, l => l.StartsWith("day step"));
    }

    [Fact]
    public void A_feature_that_opens_in_the_unlock_step_is_settled_the_same_day()
    {
        // The table is cut down to one feature that opens on day 2, which the first day step
        // reaches. It has to be in place before the game is started.
        ShippedTables.Replace(ConfigName.Unlock, "<Unlock id=\"3\" name=\"分店\" days=\"2\" msg=\"3\"/>");
        var p = StartNewGame();
        Assert.False(p.unLockManage.GetUnLockState("3", false));
        var steps = RecordDay(p).Select(c => c.Step).ToList();
        Assert.True(p.unLockManage.GetUnLockState("3", false));
        Assert.Contains("branches", steps);
        Assert.True(steps.IndexOf("unlocks") < steps.IndexOf("branches"));
    }

    [Fact]
    public void The_first_day_of_a_month_lowers_the_market_month_counter_once()
    {
        var p = StartNewGame();
        // Set two days before the month ends, so that the three steps land on the last day, the
        // first day and the day after it.
        p.time = new DateTime(1970, 1, 30);
        int counter = p.stock.stocklistData.StockmonthTime;
        Center.GOToNextDay(); // 31 January
        Assert.Equal(counter, p.stock.stocklistData.StockmonthTime);
        Center.GOToNextDay(); // 1 February
        int afterMonth = p.stock.stocklistData.StockmonthTime;
        // Either result is a correct step: the counter goes down by one, or it starts again at its
        // maximum. The next day must then leave it alone.
        Assert.True(afterMonth == counter - 1 || afterMonth == StockListClass.maxmonthnum,
            $"counter {counter} became {afterMonth}");
        Center.GOToNextDay(); // 2 February
        Assert.Equal(afterMonth, p.stock.stocklistData.StockmonthTime);
    }

    [Fact]
    public void The_day_step_resets_the_clock_counters_and_saves_the_start_of_the_new_day()
    {
        var p = StartNewGame();
        // Values other than zero, so that the zeros below can only come from the reset.
        Center.nowTick = 17;
        Center.frameTick = 9;
        Center.stocknum = 3;
        Center.GOToNextDay();
        Assert.Equal((0, 0, 0), (Center.nowTick, Center.frameTick, Center.stocknum));
        var saved = RecordJson.FromJson<PlayerData>(ReadSave("SaveFile.sav")!);
        // The game starts on 1 January, so a saved 2 January shows that the save is made after the
        // date has moved on.
        Assert.Equal(new SaveTime(1970, 1, 2).Day, saved.NowTime!.Day);
        Assert.Equal((0, 0), (saved.NowTick, saved.NowFarme));
        Assert.Equal(Center.starGameTime, saved.SystmeStartime);
        Assert.Equal(p.unLockManage.data.Data, saved.UnlockData!.Data);
    }

    [Fact]
    public void A_game_saved_on_a_day_and_loaded_continues_exactly_as_the_running_game()
    {
        var p = StartNewGame();
        p.unLockManage.data.FirstData.Add("11");
        PlayDays(21); // past every feature's opening day: partners, branches, managers, auction, trade
        p.myPLine.AddIndustry(new Company(p, "2"));
        PlayDays(2);
        var saved = ReadSave("SaveFile.sav")!;
        Assert.Contains("\"8\"", saved); // the trade feature is in the save

        // the running game goes on
        string Continue(int seed)
        {
            // Both runs draw from a generator with the same seed; otherwise chance alone would
            // make the two saves differ.
            using (RandomTool.UseGenerator(new Random(seed)))
            {
                PlayDays(6);
                RWLocalFile.WaitForQueuedWrites();
                return ReadSave("SaveFile.sav")!;
            }
        }
        // Noted before the running game goes on, because its days change the same static clock
        // that the load must put back.
        var (tick, frame) = (Center.nowTick, Center.frameTick);
        var running = Continue(99);

        // the same day loaded into a new player object goes on the same way
        var loaded = new PlayerInfo(saved);
        // The day steps work on Center.player, so without this line the second run would continue
        // the old game.
        Center.player = loaded;
        Assert.Equal((tick, frame), (Center.nowTick, Center.frameTick));
        var fromSave = Continue(99);
        Assert.Equal(running, fromSave);
    }
}
