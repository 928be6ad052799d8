/*
 * Checks the tuning market's clock, fast-forward, month change and listing, and the arithmetic
 * that scales its charts. The base class loads the three tuning tables and seeds the random source
 * before a test asks for the market, which reads those tables. Model tests then move time either
 * in steps of seconds or by a typed number of years, months and days, and look at tick counts,
 * dates and history lengths. The chart tests need no market: they pass numbers to the builder and
 * compare the scale and points it returns.
 */
using Engine;
using Game;
using Tests.Economy;
using Tests.Shell;
using Xunit;

namespace Tests.Investment;

/// <summary>The tuning market on the shipped tuning tables, loaded from the shipped bundle as the tuning screen loads them.</summary>
public abstract class TuningTest : GameTest
{
    protected TuningTest()
    {
        UseShippedTables();
        // A fixed seed makes the simulated prices the same in each run.
        UseRandom(42);
        foreach (var t in new[] { ConfigName.DefaultComDemo, ConfigName.StockchanceDemo, ConfigName.DefaultValueDemo })
            DemoInvestPanel.LoadDataConfig(ABFileName.data, ConfigFileName.StockDemo, t);
    }

    /// <summary>Steps of the clock of <paramref name="seconds"/> each, <paramref name="count"/> of them.</summary>
    protected static void Steps(StockListDemoClass m, float seconds, int count)
    {
        // The number of steps matters as well as their sum, because a step runs at most one tick.
        for (int i = 0; i < count; i++) m.OnDayAccout(seconds);
    }
}

/// <summary>
/// Takes the market from getMe and works on that one shared instance. At speed 1 a day lasts 10
/// seconds and at speed 10 one second; most step lengths below are chosen against the one-second
/// day, whose ticks fall due at each fifth.
/// </summary>
public class StockTuningModelTests : TuningTest
{
    [Fact]
    public void The_tables_are_loaded_from_the_common_bundle_and_the_market_lists_its_starting_stocks()
    {
        Assert.Contains("开始加载ab DefaultComDemo", Logged);
        Assert.Contains("加载ab成功 DefaultValueDemo", Logged);
        var m = StockListDemoClass.getMe();
        Assert.Same(m, StockListDemoClass.getMe());
        // A stock is listed from the start when the first part of its unlock entry is -1; the rest
        // wait to be listed.
        var starting = new XmlData(ConfigName.DefaultComDemo).dataList.Where(r => r["unlock"].Split(';')[0] == "-1").Select(r => r["id"]);
        Assert.Equal(starting, m.stocklist.Select(s => s.id));
        foreach (var s in m.stocklist)
        {
            Assert.Single(s.history);
            Assert.Equal(MyConvert.StringToInt(s.config["dailymax"]), s.Dailynum()); // no game: counted as one company
            Assert.Null(s.stock.Time);
        }
        Assert.Single(m.stocklistData.history);
        Assert.Equal(m.GetIndexNum(), m.stocklistData.history[0]);
        // The index is measured against the sum of its stocks' references.
        Assert.Equal(m.stocklist.Sum(s => s.stock.conterPrice), m.stocklistData.conterPrice, 3);
        Assert.Equal(180, m.maxhistorynum);
        Assert.Equal(new DateTime(1, 1, 1), m.time);
    }

    [Fact]
    public void Each_simulated_day_runs_five_ticks_and_one_close_at_every_speed()
    {
        var m = StockListDemoClass.getMe();
        var first = m.stocklist[0];
        Steps(m, 0.02f, 500); // speed 1: 10 s a day, so one day
        Assert.Equal(new DateTime(1, 1, 2), m.time);
        // The close each stock starts with, plus that of the finished day.
        Assert.Equal(2, first.history.Count);
        m.ChangADaySpeed(10);
        Assert.Equal(1, m.oneday, 4);
        // 255 steps make 5.1 seconds, enough for five days even if float sums stretch each to 51
        // steps, and too short for a sixth. That gives 2 + 5 = 7 closes.
        Steps(m, 0.02f, 51 * 5); // 50 or 51 steps a day, as the seconds add up
        Assert.Equal(new DateTime(1, 1, 7), m.time);
        Assert.Equal(7, first.history.Count);
        Assert.Equal(7, m.stocklistData.history.Count);
    }

    [Fact]
    public void Ticks_come_once_their_fifth_of_the_day_has_passed_and_at_most_one_per_step()
    {
        var m = StockListDemoClass.getMe();
        m.ChangADaySpeed(10);
        m.OnDayAccout(0.02f);
        Assert.Equal(1, m.stocknum); // the first step of a day
        m.OnDayAccout(0.63f);
        Assert.Equal(2, m.stocknum); // 0.65 s is past three fifths, but one tick per step
        // The ticks missed by the long step are made up one per call: the third here, the fourth
        // in the next.
        m.OnDayAccout(0.01f);
        Assert.Equal(3, m.stocknum);
        m.OnDayAccout(0.01f);
        Assert.Equal(4, m.stocknum);
        // A step too long for the rest of the day: the day step runs the ticks left over, so the close is complete.
        var closes = m.stocklist[0].history.Count;
        m.OnDayAccout(5f);
        Assert.Equal(0, m.stocknum);
        // Five seconds would hold five days at this speed, yet one step ends only one day and adds
        // one close.
        Assert.Equal(closes + 1, m.stocklist[0].history.Count);
    }

    [Fact]
    public void A_step_past_the_end_of_a_day_whose_five_ticks_have_run_adds_no_sixth_close()
    {
        var m = StockListDemoClass.getMe();
        m.ChangADaySpeed(10);
        // One tick per step makes four by 0.8 seconds, leaving the fifth for the next step.
        Steps(m, 0.2f, 4);
        m.OnDayAccout(0.1f); // 0.9 s: the fifth tick, the close
        Assert.Equal(5, m.stocknum);
        // Counted after the fifth tick, so today's close is already in; the day's end may move the
        // date but must not close again.
        var closes = m.stocklist[0].history.Count;
        m.OnDayAccout(0.2f); // 1.1 s: the day is over
        Assert.Equal(closes, m.stocklist[0].history.Count);
        Assert.Equal(new DateTime(1, 1, 2), m.time);
    }

    [Fact]
    public void A_fast_forward_limits_every_history_to_its_days_and_the_next_one_lets_them_grow_again()
    {
        var m = StockListDemoClass.getMe();
        // One starting close and 30 new ones make 31, so the oldest has to go.
        m.DemoStockTest("", "", "30");
        Assert.Contains("year=,month=,day=30, num = 30", Logged);
        Assert.Equal(30, m.maxhistorynum);
        Assert.All(m.stocklist, s => Assert.Equal(30, s.history.Count));
        Assert.Equal(30, m.stocklistData.history.Count);
        Assert.False(m.isdemo);
        m.ChangADaySpeed(10);
        // Sixty steps of 0.05 are three more days; the limit of 30 still holds in normal running.
        Steps(m, 0.05f, 20 * 3);
        Assert.All(m.stocklist, s => Assert.Equal(30, s.history.Count));

        // The limit must rise before the days are run, or the histories would be stuck at 30.
        m.DemoStockTest("", "", "400");
        Assert.Equal(400, m.maxhistorynum);
        Assert.All(m.stocklist, s => Assert.Equal(400, s.history.Count));
    }

    /// <summary>
    /// Months are added by the calendar: 31 January plus one month is 28 February, 28 days on. From
    /// 1 March, one month is 31 days, and 10 more make 41.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "1", "", "", 365)]
    [InlineData(4, 1, 1, "1", "", "", 366)] // year 4 is a leap year
    [InlineData(1, 1, 31, "", "1", "", 28)]
    [InlineData(1, 3, 1, "", "1", "10", 41)]
    public void The_day_count_follows_the_calendar(int y, int mo, int d, string years, string months, string days, int expected)
    {
        var m = StockListDemoClass.getMe();
        m.time = new DateTime(y, mo, d);
        var start = m.time;
        m.DemoStockTest(years, months, days);
        Assert.Equal(expected, (m.time - start).Days);
        // The number of days run is also the new limit of the histories.
        Assert.Equal(expected, m.maxhistorynum);
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("abc", "", "")]
    [InlineData("", "", "-5")]
    [InlineData("0", "0", "0")]
    [InlineData("-3", "", "")] // before year 1: refused
    [InlineData("20000", "", "")] // after year 9999: refused
    public void A_fast_forward_of_no_day_changes_neither_the_limit_nor_the_histories(string years, string months, string days)
    {
        // Only text that is no number logs an error; an empty field does not.
        if (years == "abc") ExpectLogError(MyConvert.ErrorText);
        var m = StockListDemoClass.getMe();
        var before = m.stocklist.Select(s => s.history.Count).ToList();
        m.DemoStockTest(years, months, days);
        Assert.Equal(180, m.maxhistorynum);
        Assert.Equal(before, m.stocklist.Select(s => s.history.Count));
        Assert.Equal(new DateTime(1, 1, 1), m.time);
        Assert.False(m.isdemo);
    }

    [Fact]
    public void A_fast_forward_started_after_three_ticks_finishes_the_day_first()
    {
        var m = StockListDemoClass.getMe();
        m.ChangADaySpeed(10);
        // Three steps of 0.21 seconds run three ticks and leave the day open.
        Steps(m, 0.21f, 3);
        Assert.Equal(3, m.stocknum);
        m.DemoStockTest("", "", "2");
        Assert.Equal(new DateTime(1, 1, 3), m.time);
        // The open day counts as the first of the two: its remaining ticks are run and it closes,
        // so the date moves from 1 to 3 January.
        Assert.All(m.stocklist, s => Assert.Equal(2, s.history.Count)); // both days closed
        Assert.Equal(0, m.stocknum);
        Assert.Equal(0, m.nowTick);
    }

    [Fact]
    public void The_first_month_change_is_on_the_first_of_February_and_the_references_reset_at_the_second()
    {
        var m = StockListDemoClass.getMe();
        var first = m.stocklist[0];
        var reference = first.stock.conterPrice;
        // Stops on the last day of January, so that the next single day is the month change.
        m.DemoStockTest("", "", "30");
        Assert.Equal(new DateTime(1, 1, 31), m.time);
        Assert.Equal(2, m.stocklistData.StockmonthTime);
        m.GOToNextDay();
        // The counter goes down from 2 to 1 at the first month change, and the references stay.
        Assert.Equal(1, m.stocklistData.StockmonthTime);
        Assert.Equal(reference, first.stock.conterPrice);
        while (m.time < new DateTime(1, 3, 1)) m.GOToNextDay();
        // At the second change the counter starts again at 2, each reference becomes the current
        // price, and the index reference is summed anew.
        Assert.Equal(2, m.stocklistData.StockmonthTime);
        Assert.Equal(first.sellPrice, first.stock.conterPrice);
        Assert.Equal(m.stocklist.Sum(s => s.stock.conterPrice), m.stocklistData.conterPrice, 3);
    }

    [Fact]
    public void A_stock_listed_by_hand_starts_with_one_close_and_listing_it_again_changes_nothing()
    {
        var m = StockListDemoClass.getMe();
        m.DemoStockTest("", "", "5");
        var index = m.stocklistData.history.ToList();
        var count = m.stocklist.Count;
        m.UnlockTock("2");
        Assert.Equal(count + 1, m.stocklist.Count);
        Assert.Single(m.GetStockById("2")!.history);
        Assert.Equal(5, m.stocklist[0].history.Count); // the fast-forward's limit
        // Listing a stock must not rewrite the past of the index.
        Assert.Equal(index, m.stocklistData.history);
        m.UnlockTock("2");
        m.UnlockTock("1");
        Assert.Equal(count + 1, m.stocklist.Count);
    }

    [Fact]
    public void The_volume_counts_the_companies_of_the_running_game_at_nine_thousand_each_beyond_the_first()
    {
        // With a game running the volume depends on its companies: two are one beyond the first,
        // so 9000 is added once.
        var player = new PlayerInfo(Unit.StartTime);
        player.myPLine.AddIndustry(new Company(player, "1"));
        player.myPLine.AddIndustry(new Company(player, "2"));
        // Drops any market made earlier, so that getMe builds one with this game present.
        StockListDemoClass.Instance = null;
        var m = StockListDemoClass.getMe();
        var s = m.stocklist[0];
        Assert.Equal(MyConvert.StringToInt(s.config["dailymax"]) + 9000, s.Dailynum());
        // The running game is static state; left in place it would raise the volumes in later
        // tests.
        PlayerInfo.Instance = null;
    }
}

public class TuningChartTests : FreshStateTest
{
    [Fact]
    public void The_reference_sits_at_mid_height_and_the_half_height_spans_a_tenth_more_than_the_half_range()
    {
        // The half range is 100 * 0.2 = 20, and a tenth more is 22. Over five of the ten cells
        // that is a step of 4.4, so the bottom lies at 78.
        var c = StockChart.Build(100, new List<float> { 100, 104, 97 }, 101, 360, 36, 0.2f, 180);
        Assert.Equal(10, c.Cells);
        Assert.Equal(100 - 5 * c.Step, c.Bottom, 3);
        Assert.Equal(100 * 0.2f * 1.1f, c.Step * c.Cells / 2, 3);
        Assert.Equal(0.5f, c.YOf(100), 4);
        Assert.Equal(4, c.Points.Count);
        // The current value takes the slot after the three closes: 4 * 0.9 / 180 = 0.02 of the
        // width.
        Assert.Equal(0.9f / 180 * 4, c.Points[^1].xValue, 5);
    }

    [Fact]
    public void A_range_factor_of_half_gives_at_least_55_percent_and_a_farther_value_widens_it()
    {
        var c = StockChart.Build(10, new List<float> { 10, 11 }, 10.5f, 400, 40, 0.5f, 120);
        Assert.Equal(5.5f, c.Step * c.Cells / 2, 3);
        // 18 lies 8 from the reference, farther than the 5 the factor gives, so the half height
        // becomes 8.8.
        var wide = StockChart.Build(10, new List<float> { 10, 18 }, 10.5f, 400, 40, 0.5f, 120);
        Assert.Equal(8 * 1.1f, wide.Step * wide.Cells / 2, 3);
        // The current value widens the chart as a close does: 1 is 9 away, giving 9.9.
        var current = StockChart.Build(10, new List<float> { 10 }, 1, 400, 40, 0.5f, 120);
        Assert.Equal(9 * 1.1f, current.Step * current.Cells / 2, 3);
    }

    [Fact]
    public void Thirty_slots_put_the_closes_over_ninety_percent_and_the_current_value_in_slot_thirty_one()
    {
        var closes = Enumerable.Range(0, 30).Select(i => 10f + i % 3).ToList();
        var c = StockChart.Build(10, closes, 11, 360, 36, 0.2f, 30);
        Assert.Equal(31, c.Points.Count);
        Assert.Equal(0.9f, c.Points[29].xValue, 5);
        // Slot 31 of 30 lies at 0.93, in the part of the width the closes leave free.
        Assert.Equal(0.9f / 30 * 31, c.Points[^1].xValue, 5);
    }

    [Fact]
    public void Closes_at_or_below_zero_are_left_out_and_a_flat_chart_with_no_range_still_has_a_scale()
    {
        // Two closes of 5 remain, and the current value makes three points. With a factor of 0 and
        // no spread the range is zero, so the step needs a lower bound to stay above zero.
        var c = StockChart.Build(5, new List<float> { 5, 0, -1, 5 }, 5, 100, 10, 0, 10);
        Assert.Equal(3, c.Points.Count);
        Assert.True(c.Step > 0);
        Assert.All(c.Points, p => Assert.Equal(0.5f, p.yValue, 4));
        var flat = StockChart.Build(5, new List<float> { 5, 5 }, 5, 100, 10, 0, 10);
        Assert.True(flat.Step > 0);
        Assert.All(flat.Points, p => Assert.Equal(0.5f, p.yValue, 4));
    }

    /// <summary>
    /// The cut comes before the format: 12.345% becomes 12.34% and then prints as 12.3%. A cut that
    /// leaves zero must print without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.12345f, "F1", "12.3%")]
    [InlineData(-0.00005f, "F2", "0.00%")]
    [InlineData(-0.01235f, "F2", "-1.23%")]
    [InlineData(0f, "F2", "0.00%")]
    public void Rates_are_truncated_to_ten_thousandths_in_percent(float rate, string format, string text) =>
        Assert.Equal(text, InvestLinks.CutPercent(rate, format));

    [Fact]
    public void The_colour_follows_the_rate_not_its_text()
    {
        // This rate prints as 0.00% but is still a fall, so it must be green and not black.
        Assert.Equal(ConfigColor.greenColor, InvestLinks.SignColor(-0.00005f));
        Assert.Equal(ConfigColor.red, InvestLinks.SignColor(0.0001f));
        Assert.Equal(ConfigColor.Black, InvestLinks.SignColor(0));
    }
}
