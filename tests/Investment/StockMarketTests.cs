/*
 * Drives the stock market model through ticks, day accounts, orders, listings and save/load,
 * checking prices, volumes and news against values worked out by hand. The constructor loads the
 * tables and installs a scripted random generator; most tests then build a market with NewMarket,
 * queue further draws with Script just before the call that uses them, and advance time with
 * UpdataStock and Account. The order and number of draws are therefore part of what is tested: a
 * model change that draws once more or in another order shifts the later values. Long-run tests
 * replace the script with a seeded Random instead.
 */
using Game;
using Xunit;
using static Tests.Investment.StockFixture;

namespace Tests.Investment;

/// <summary>
/// xUnit creates a new instance for each test case, so the tables, host and generator set up here
/// are not shared between tests.
/// </summary>
public sealed class StockMarketTests : FreshStateTest
{
    private IDisposable _tables;
    private readonly FakeHost _host;
    /// <summary>
    /// Starts with the twelve draws that building a market uses up. A test that replaces it must
    /// also install the new one through RandomTool.UseGenerator, or Script would queue draws on a
    /// generator the model does not use.
    /// </summary>
    private ScriptedRandom _random = new(NewMarketDraws);
    private IDisposable _generator;

    /// <summary>
    /// The tables and the generator must both be in place before a market is built, because
    /// building it reads stock rows and draws prices and trends.
    /// </summary>
    public StockMarketTests()
    {
        _tables = Load();
        _host = new FakeHost { CompanyCount = 0 };
        _generator = RandomTool.UseGenerator(_random);
    }

    /// <summary>
    /// Releases what the constructor or a later replacement installed, in reverse order of
    /// installation, before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        _generator.Dispose();
        _tables.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Swaps the tables, releasing the old set before loading the new one. An argument left null
    /// falls back to the fixture's default table. Tests call it before building the market, so that
    /// the first trends are already drawn from the changed rows.
    /// </summary>
    private void Reload(string? stockchance = null, string? defaultValue = null)
    {
        _tables.Dispose();
        _tables = Load(stockchance, defaultValue);
    }

    /// <summary>
    /// Appends to the generator held at the moment of the call, so draws queued after a test has
    /// replaced _random go to the new one.
    /// </summary>
    private void Script(params int[] draws) => _random.Add(draws);

    /// <summary>
    /// Builds the market while no company exists, so volumes start without a bonus, then sets the
    /// count to one. The check on Left proves that building used up the scripted draws exactly;
    /// draws queued later thus belong to the step under test.
    /// </summary>
    private StockListClass NewMarket()
    {
        var market = new StockListClass(_host);
        Assert.Equal(0, _random.Left);
        _host.CompanyCount = 1;
        return market;
    }

    /// <summary>
    /// Five ticks make one trading day, and the fifth records the close. The day account is not
    /// included: tests that need it call Account afterwards.
    /// </summary>
    private static void RunDay(StockListClass market)
    {
        for (int k = 1; k <= 5; k++) market.UpdataStock(k);
    }

    /// <summary>The daily rate of a trend as the model states it, from the drawn step, total and days left.</summary>
    private static float Rate(float sn, float d, int t, int u) => ((sn - d * t * (t - 1) / 2) / t + d * (u - 1)) * 0.01f;

    /// <summary>
    /// Pins the order of the opening draws, on which the scripts of the other tests rest.
    /// </summary>
    [Fact]
    public void A_new_market_lists_the_start_stocks_with_one_close_and_draws_in_the_stated_order()
    {
        var market = NewMarket();
        // Prices, steps and totals are drawn in hundredths: stockprice 10;20 is asked as 1000 to
        // 2000, and the draw 1000 becomes 10.00. Day counts are asked unscaled. The upper bound is
        // exclusive, which is why sectors 31 and 32 are asked as 31 to 33. Stocks 3 and 4 draw
        // nothing, as their unlock conditions are not met yet.
        Assert.Equal(new (int, int)[]
        {
            (1000, 2000), (6, 15), (0, 100), (100, 300), (400, 1000),  // stock 1: price, interference, trend roll, step, total
            (500, 900), (6, 15), (0, 100), (0, 200), (500, 1200),      // stock 2
            (10, 21), (31, 33),                                        // sector countdown, sector from 31 to 32
        }, _random.Asked);
        Assert.Equal(new[] { "1", "2" }, market.stocklist.Select(s => s.id));
        var a = market.stocklist[0].stock;
        Assert.Equal((10f, 10, 0, 5, 2f, 8f), (a.SellNum, a.interferedays, a.Type, a.UpOrDownNum, a.stockRandom, a.stockRandomSn));
        Assert.Equal(new[] { 10f }, a.History);
        Assert.Equal((10f, 10f, 10f, 10f, 10f), (a.pastMaxPrice, a.pastMinPrice, a.pastAverage, a.conterPrice, a.growPrice));
        Assert.Equal(60000, a.dailynum);        // no company yet: no volume bonus
        Assert.Equal(1, a.SametypeNum);         // up after the record's initial type 0 counts as a repeat
        var b = market.stocklist[1].stock;
        Assert.Equal((6f, 1, 4, 1f, 6f, 0), (b.SellNum, b.Type, b.UpOrDownNum, b.stockRandom, b.stockRandomSn, b.SametypeNum));
        Assert.Equal(0f, market.stocklist[0].GetRateOfRise());
        var d = market.stocklistData;
        // The -1 means that neither a rally (0) nor a slump (1) has happened yet. The reference
        // price 16 is the opening index, 10 + 6.
        Assert.Equal((12, 31, 3, -1, 2, 16f), (d.randomtypedays, d.stocktype, d.stilldays, d.allchangenumtype, d.StockmonthTime, d.conterPrice));
        Assert.Equal(new[] { 16f }, d.history);
    }

    [Fact]
    public void Each_tick_of_an_up_trend_moves_a_fifth_of_the_daily_rate_times_the_latest_close()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        // Total 8, step 2 and 5 days give (8 - 20) / 5 = -2.4 for the last day; four steps of 2
        // lift the first day to 5.6 %. The five days run 5.6, 3.6, 1.6, -0.4 and -2.4, which add
        // up to 8.
        var rate = Rate(8f, 2f, 5, 5);
        Assert.Equal(0.056f, rate, 6);

        market.UpdataStock(1);
        // One tick adds 0.056 / 5 * 10 = 0.112. The comparison has no tolerance, so the expected
        // value is built up with the same float operations tick by tick; a rearranged formula
        // could differ in the last digit and fail.
        var expected = 10f + rate / 5 * 10f;
        Assert.Equal(expected, a.sellPrice);
        Assert.Equal(10.112f, a.sellPrice, 4);
        Assert.Equal((expected - 10f) / 10f, a.GetRateOfRise());
        for (int k = 2; k <= 4; k++)
        {
            market.UpdataStock(k);
            // The base stays the close of 10 and not the price of the tick before, so the steps
            // are equal and do not compound within a day.
            expected += rate / 5 * 10f;
            Assert.Equal(expected, a.sellPrice);
        }
        Assert.Single(a.history);                   // ticks 1 to 4 record no close
        market.UpdataStock(5);
        expected += rate / 5 * 10f;
        Assert.Equal(new[] { 10f, expected }, a.history);
        Assert.Equal(10.56f, expected, 4);
        Assert.Equal(9, a.stock.interferedays);
        Assert.True(a.isoneday);
        Assert.Equal((expected - 10f) / 10f, a.GetRateOfRise());     // right after the close: against the close before
        // the index is the sum of the prices; its change is measured against its latest close
        Assert.Equal(a.sellPrice + market.stocklist[1].sellPrice, market.GetIndexNum());
        // No day account has run since the market opened, so the index is still compared with its
        // opening value of 16.
        Assert.Equal((market.GetIndexNum() - 16f) / 16f, market.GetTodayAverage());
    }

    [Fact]
    public void A_down_trend_falls_by_its_rate_and_the_rates_of_a_trend_add_up_to_its_total()
    {
        var market = NewMarket();
        var b = market.stocklist[1];
        market.UpdataStock(1);
        // Total 6, step 1 and 4 days give (6 - 6) / 4 + 3 = 3 % for the first day, so one tick
        // takes off 0.03 / 5 * 6 = 0.036.
        Assert.Equal(6f - Rate(6f, 1f, 4, 4) / 5 * 6f, b.sellPrice);
        Assert.Equal(5.964f, b.sellPrice, 4);

        float sum = 0, previous = float.MaxValue;
        for (int u = 4; u >= 1; u--)
        {
            b.stock.UpOrDownNum = u;
            // The rate of a down trend comes back positive; the minus sign is applied where the
            // price moves. Counting the days left from 4 to 1 gives 3, 2, 1 and 0 %, which add up
            // to the total of 6.
            var r = b.GetstockPrice(1);
            Assert.Equal(previous == float.MaxValue ? r : previous - 0.01f, r, 5); // falls by the step, 1 point a day
            previous = r;
            sum += r;
        }
        Assert.Equal(0.06f, sum, 5);
    }

    [Fact]
    public void A_flat_stock_ignores_every_offset_and_shows_no_change_until_its_close()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        Script(1200, 8, 90, 100, 600);                 // stock 3 by hand at 12.00: flat
        // Built straight from the table row, which passes by the game-day condition of stock 3.
        // The roll of 90 lies above 40 + 35, so the trend is flat.
        var flat = new StockInfo(new XmlData("DefaultCom")["3"], _host);
        market.stocklist.Add(flat);
        // Both offsets are set to values that would move a rising or falling stock, so an
        // unchanged close shows that a flat one leaves them out.
        flat._rangealladd = 0.05f;
        flat._rangerandetype = 0.02f;
        RunDay(market);
        Assert.Equal(2, flat.stock.Type);
        Assert.Equal(new[] { 12f, 12f }, flat.history);
        Assert.Equal(0f, flat.GetRateOfRise());        // after its close: against the close before, which is equal
        // Clearing the flag puts the stock back into the trading day. The next lines make the last
        // two closes and the price all 5, the case of a stock that has not moved.
        flat.isoneday = false;
        flat.stock.History.Add(5f);
        flat.stock.History[^2] = 5f;
        flat.stock.SellNum = 5f;
        Assert.Equal(0f, flat.GetRateOfRise());        // during the day a flat stock that has not moved shows 0
        flat.isoneday = true;
        // With the flag set the change is taken against the close before the last: (5 - 4) / 4 =
        // 0.25.
        flat.stock.History[^2] = 4f;
        Assert.Equal(0.25f, flat.GetRateOfRise());
        Assert.Equal(9, a.stock.interferedays);
    }

    [Fact]
    public void An_interference_jump_at_the_close_comes_after_the_trend_move_and_is_the_recorded_close()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        // One day left means the countdown runs out at this day's close. The next countdown is
        // drawn first and the jump second, in hundredths of a percent, so swapping the two
        // scripted values would break the test.
        a.stock.interferedays = 1;
        for (int k = 1; k <= 4; k++) market.UpdataStock(k);
        var beforeClose = a.sellPrice;
        Script(7, -500);                               // next countdown 7 days, a jump of -5 %
        market.UpdataStock(5);
        // The fifth tick still moves by the rate times the close of 10, giving 10.56; the jump
        // then multiplies that result by 0.95 to 10.032.
        var moved = beforeClose + Rate(8f, 2f, 5, 5) / 5 * 10f;
        var jumped = moved * (1 + -5f * 0.01f);
        Assert.Equal(jumped, a.sellPrice);
        Assert.Equal(jumped, a.history[^1]);
        Assert.Equal(moved, a.stock.growPrice);         // the price of the move, before the jump
        Assert.Equal(7, a.stock.interferedays);
    }

    [Fact]
    public void A_price_below_the_floor_shows_as_the_floor_while_the_close_keeps_the_computed_value()
    {
        var market = NewMarket();
        var b = market.stocklist[1];
        // The last argument makes this call a close. The floor of 0.1 applies to the price shown,
        // the growth price and the past minimum, while the history takes the raw 0.05.
        b.SetSellNum(0.05f, true, true);
        Assert.Equal(0.1f, b.sellPrice);
        Assert.Equal(0.05f, b.history[^1]);
        Assert.Equal(0.1f, b.stock.growPrice);
        Assert.Equal(0.1f, b.stock.pastMinPrice);
    }

    /// <summary>
    /// The roll is compared with running sums of the weights, and the first sum above it wins. Each
    /// repeat takes 5 from the stock's current trend and gives 5 to up or down when that is another
    /// one. At the floor with a repeat, the 35 of the down row is split: 40 + 17.5 = 57.5 for up,
    /// so 57 is up and 58 is flat.
    /// </summary>
    [Theory]
    // type, repeats, price, roll -> chosen type
    [InlineData(0, 0, 5f, 39, 0)]   // plain chances: 40 up
    [InlineData(0, 0, 5f, 40, 1)]   // 40 + 35 down
    [InlineData(0, 0, 5f, 75, 2)]   // the rest flat
    [InlineData(0, 2, 5f, 35, 1)]   // up twice in a row: up 40 - 10, down + 10
    [InlineData(1, 1, 5f, 80, 2)]   // down once more: up 40 + 5, down 35 - 5, flat from 75 to 100
    [InlineData(1, 1, 5f, 44, 0)]
    [InlineData(2, 3, 5f, 54, 0)]   // flat three times: up 55, down 105 ...
    [InlineData(1, 1, 0.1f, 57, 0)] // at the floor the down row drops out and the others gain: 57.5, 57.5, 100
    [InlineData(1, 1, 0.1f, 58, 2)]
    [InlineData(1, 0, 0.1f, 58, 1)] // ... but not on a draw without repeats
    public void The_trend_draw_pushes_a_repeating_stock_towards_another_trend_and_avoids_down_at_the_floor(
        int type, int repeats, float price, int roll, int chosen)
    {
        var market = NewMarket();
        var s = market.stocklist[1];
        s.stock.Type = type;
        s.stock.SametypeNum = repeats;
        s.stock.SellNum = price;
        // After the roll come the step and the total in hundredths: 50 becomes 0.5 and 700 becomes
        // 7.
        Script(roll, 50, 700);
        s.GetRandUpOrDownNum();
        Assert.Equal(chosen, s.stock.Type);
        // Drawing the same trend again raises the repeat count by one; another trend sets it back
        // to 0.
        Assert.Equal(chosen == type ? repeats + 1 : 0, s.stock.SametypeNum);
        Assert.Equal(new[] { 5, 4, 3 }[chosen], s.stock.UpOrDownNum);
        Assert.Equal((0.5f, 7f), (s.stock.stockRandom, s.stock.stockRandomSn));
    }

    [Fact]
    public void When_no_trend_row_wins_the_old_trend_goes_on()
    {
        Reload(stockchance: Tables.Xml("Stockchance", """type="0" time="5" chance="10" """, """type="1" time="4" chance="10" """, """type="2" time="3" chance="10" """));
        _generator.Dispose();
        // The trend rolls are 5 here instead of the fixture's 10 and 50, because the first row now
        // covers only rolls below 10 and a roll of 30 or more chooses nothing.
        _generator = RandomTool.UseGenerator(_random = new ScriptedRandom(1000, 10, 5, 200, 800, 600, 8, 5, 100, 600, 12, 31));
        var market = NewMarket();
        var s = market.stocklist[0];
        // With one day left, the account counts the trend down to 0 and that forces the redraw.
        s.stock.UpOrDownNum = 1;
        s.stock.Type = 1;
        s.stock.SametypeNum = 0;
        Script(99);                                    // the weights add up to 30: nothing is chosen
        s.Account();
        // The type is kept and the days left stay at 0. Only the roll is scripted, as no step or
        // total is drawn when no row wins.
        Assert.Equal((1, 0), (s.stock.Type, s.stock.UpOrDownNum));
    }

    [Fact]
    public void The_day_account_renews_the_volume_counts_the_trend_down_and_redraws_at_the_floor()
    {
        var market = NewMarket();
        _host.CompanyCount = 3;
        var a = market.stocklist[0];
        var b = market.stocklist[1];
        a.stock.dailynum = 12;
        // This price also counts as a fall, but one falling stock of two is 50 %, short of the 70
        // % a slump needs, so no slump draws get in between.
        b.stock.SellNum = 0.1f;                       // at the floor: redrawn though its trend has days left
        Script(0, 100, 500);
        market.Account();
        // The used-up volume of 12 is replaced by the daily maximum plus 5000 for each company
        // after the first.
        Assert.Equal(60000 + 2 * 5000, a.Dailynum());
        Assert.Equal(4, a.stock.UpOrDownNum);
        // A redrawn trend starts with its full 5 days; it is not counted down in the account that
        // draws it.
        Assert.Equal((0, 5), (b.stock.Type, b.stock.UpOrDownNum));
        Assert.Equal(0, _random.Left);
        Assert.Equal((1970, 1, 1), (a.stock.Time!.Year, a.stock.Time.Month, a.stock.Time.Day));
    }

    [Fact]
    public void A_trade_at_the_big_trade_threshold_moves_the_price_only_with_the_configured_chance()
    {
        var market = NewMarket();
        var a = market.stocklist[0];                   // threshold 30 % of 60000 = 18000
        a.BuyOrSellStock(17999);                       // below: no roll at all
        Assert.Equal(10f, a.sellPrice);
        // The roll must be below the chance of 40: 39 raises the price by the 3 % of
        // stock_valuechange, and 40 below does nothing.
        Script(39);
        a.BuyOrSellStock(18000);
        Assert.Equal(10f * 1.03f, a.sellPrice);
        Assert.Equal("有人大笔买入甲股", _host.Log.Single());
        Script(40);
        a.BuyOrSellStock(-18000);
        Assert.Equal(10f * 1.03f, a.sellPrice);        // a roll of 40 is not below the chance of 40
        Assert.Single(_host.Log);
        // Purchases and sales both use up the day's volume, which leaves 6001, whether or not the
        // price moved.
        Assert.Equal(60000 - 17999 - 18000 - 18000, a.Dailynum());
        Assert.Equal(17999, a.haveNum);
    }

    [Fact]
    public void Costs_average_over_purchases_a_sale_books_its_gain_and_selling_everything_clears_the_cost()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        // The trades in this test stay far below the big-trade threshold of 18000, so no roll is
        // needed and the price changes only where it is set.
        a.BuyOrSellStock(100);
        a.SetSellNum(12f, true, false);
        a.BuyOrSellStock(300);
        Assert.Equal(10f * 100 / 400 + 12f * 300 / 400, a.getPrice, 4);
        Assert.Equal(11.5f, a.getPrice, 4);
        Assert.Equal((12f - 11.5f) / 11.5f, a.GetRateOfProfit(), 5);
        a.BuyOrSellStock(-400);
        // The sale books (12 - 11.5) * 400 = 200 as gain. With nothing held, the average cost goes
        // back to 0, so the next purchase starts from its own price.
        Assert.Equal(0.5f * 400, a.stock.pastAllgain, 3);
        Assert.Equal((0L, 0f, 0f), (a.haveNum, a.getPrice, a.GetRateOfProfit()));
        a.BuyOrSellStock(10);
        Assert.Equal(12f, a.getPrice);
    }

    [Fact]
    public void An_order_is_charged_and_booked_at_the_price_current_when_it_is_confirmed()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        _host.Money = 10000;
        var shownPrice = a.sellPrice;                  // what an order screen showed before the tick
        market.UpdataStock(1);
        Assert.NotEqual(shownPrice, a.sellPrice);
        Assert.True(a.ConfirmOrder(100));
        // The charge is 100 times the price after the tick, 10.112, not the 10.00 shown before it.
        // The sale below is likewise paid at the price of the second tick.
        Assert.Equal(10000 - (double)a.sellPrice * 100, _host.Money, 6);
        Assert.Equal(a.sellPrice, a.getPrice);
        market.UpdataStock(2);
        var before = _host.Money;
        Assert.True(a.ConfirmOrder(-40));
        Assert.Equal(before + (double)a.sellPrice * 40, _host.Money, 6);
        Assert.Equal(60, a.haveNum);
    }

    [Fact]
    public void Orders_beyond_the_money_the_holding_or_the_volume_are_refused_without_change()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        _host.Money = 1000;                            // 100 shares at 10
        Assert.Equal(100, a.MaxBuyNum());
        Assert.False(a.ConfirmOrder(101));
        Assert.False(a.ConfirmOrder(0));
        Assert.False(a.ConfirmOrder(-1));              // nothing held
        Assert.Equal((1000.0, 0L, 60000L), (_host.Money, a.haveNum, a.Dailynum()));
        _host.Money = 1e9;
        // Money is now plentiful, so the remaining volume of 50 is what limits the order.
        a.stock.dailynum = 50;
        Assert.Equal(50, a.MaxBuyNum());
        Assert.False(a.ConfirmOrder(51));
        Assert.True(a.ConfirmOrder(50));
        // The 50 shares held cannot be sold, because a sale needs volume left as well and the
        // purchase took the last of it.
        Assert.Equal(0, a.MaxSellNum());               // today's volume is used up
        Assert.False(a.ConfirmOrder(-10));
    }

    [Fact]
    public void A_rally_and_a_slump_are_announced_only_after_the_other_kind_and_act_on_the_next_day_only()
    {
        var market = NewMarket();
        var a = market.stocklist[0];
        var b = market.stocklist[1];
        a.stock.SellNum = 11f;
        b.stock.SellNum = 7f;                          // both up: more than 70 % of 2
        // One draw for each stock, in hundredths of a percent: 150 becomes an offset of 0.015.
        Script(150, 250);
        market.Account();
        Assert.Equal(0, market.stocklistData.allchangenumtype);
        Assert.Equal((1.5f * 0.01f, 2.5f * 0.01f), (a._rangealladd, b._rangealladd));
        Assert.Equal("普涨", _host.Log.Single());

        var close = a.history[^1];
        var add = a._rangealladd;
        market.UpdataStock(1);
        // The account has counted the trend down to 4 days, a rate of 3.6 %. Setting the price by
        // hand recorded no close, so the base is still 10: 11 + (0.036 + 0.015) / 5 * 10 = 11.102.
        Assert.Equal(11f + (Rate(8f, 2f, 5, 4) + add) / 5 * close, a.sellPrice);
        for (int k = 2; k <= 5; k++) market.UpdataStock(k);
        Assert.Equal(0f, a._rangealladd);              // cleared at the close

        a.stock.SellNum = a.history[^1] + 1;
        b.stock.SellNum = b.history[^1] + 1;
        market.Account();                              // rising again: no second rally, no draw
        Assert.Single(_host.Log);
        Assert.Equal(0, _random.Left);

        a.stock.SellNum = a.history[^1] - 1;
        b.stock.SellNum = b.history[^1] - 1;
        // A slump may follow since the last announced kind was a rally. 299 is the highest draw of
        // a range that ends before 300; the offsets come out negative.
        Script(100, 300 - 1);
        market.Account();
        Assert.Equal(1, market.stocklistData.allchangenumtype);
        Assert.Equal((-0.01f, 299 * 0.01f * -0.01f), (a._rangealldown, b._rangealldown));
        Assert.Equal("普跌", _host.Log[^1]);
    }

    [Fact]
    public void With_a_low_share_needed_a_rally_and_a_slump_can_come_in_one_account()
    {
        Reload(defaultValue: DefaultValue(changeNum: "40"));
        var market = NewMarket();
        market.stocklist[0].stock.SellNum = 11f;
        market.stocklist[1].stock.SellNum = 5f;
        // One stock of two is 50 %, above the 40 % now needed, in both directions. The rally draws
        // for both stocks come first, then the slump draws, and the slump stays as the last kind.
        Script(100, 100, 200, 200);
        market.Account();
        Assert.Equal(new[] { "普涨", "普跌" }, _host.Log);
        Assert.Equal(1, market.stocklistData.allchangenumtype);
    }

    [Fact]
    public void A_sector_move_waits_is_announced_lasts_its_days_with_fresh_offsets_and_is_followed_by_the_next_draw()
    {
        var market = NewMarket();
        var a = market.stocklist[0];                   // sector 31
        var b = market.stocklist[1];                   // sector 32
        // Long trends keep the five accounts below from redrawing a trend, which would take draws
        // meant for the sector move.
        a.stock.UpOrDownNum = b.stock.UpOrDownNum = 100;
        market.stocklistData.randomtypedays = 2;
        market.Account();
        Assert.Empty(_host.Log);
        // The countdown reaches 0 in this account and the move starts. Only the stock of sector 31
        // draws an offset, so one value is enough for each day of the move.
        Script(250);
        market.Account();                              // day 1 of the move
        Assert.Equal("食品板块走强", _host.Log.Single());
        Assert.Equal((2.5f * 0.01f, 0f), (a._rangerandetype, b._rangerandetype));
        Script(120);
        market.Account();
        Script(300);
        market.Account();                              // day 3
        Assert.Equal(300 * 0.01f * 0.01f, a._rangerandetype);
        // The countdown runs on below zero during the move: 0, -1 and -2 are its three days. The
        // account after that draws the next countdown and sector and clears the offset.
        Assert.Equal(-2, market.stocklistData.randomtypedays);
        Script(15, 32);                                // next move in 15 days, on sector 32
        market.Account();
        Assert.Equal((15, 32, 3), (market.stocklistData.randomtypedays, market.stocklistData.stocktype, market.stocklistData.stilldays));
        Assert.Equal(0f, a._rangerandetype);
        Assert.Single(_host.Log);
    }

    [Fact]
    public void A_sector_move_of_no_days_is_announced_and_replaced_at_once_without_moving_a_price()
    {
        Reload(defaultValue: DefaultValue(stillTime: "0"));
        _random = new ScriptedRandom(NewMarketDraws);
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(_random);
        var market = NewMarket();
        market.stocklistData.randomtypedays = 1;
        // These are the next countdown and sector; with a length of 0 no offset is drawn, and both
        // come in the same account as the announcement.
        Script(11, 32);
        market.Account();
        Assert.Equal("食品板块走强", _host.Log.Single());
        Assert.All(market.stocklist, s => Assert.Equal(0f, s._rangerandetype));
        Assert.Equal((11, 32, 0), (market.stocklistData.randomtypedays, market.stocklistData.stocktype, market.stocklistData.stilldays));
    }

    [Fact]
    public void A_stock_listed_by_game_day_takes_that_days_account_at_once()
    {
        var market = NewMarket();
        _host.CompanyCount = 2;
        _host.GameDate = Day(2);
        market.Account();
        Assert.Equal(2, market.stocklist.Count);
        _host.GameDate = Day(3);
        // The listing comes before the day's accounting, so the new stock is already counted down
        // from 5 to 4 days, gets the second company's bonus (50000 + 5000) and is part of the
        // index recorded that day.
        Script(1500, 9, 10, 200, 1000);                // stock 3: 15.00, going up for 5 days
        market.Account();
        var c = market.GetStockById("3")!;
        Assert.Equal(new[] { "1", "2", "3" }, market.stocklist.Select(s => s.id));
        Assert.Equal((15f, 4, 55000L), (c.sellPrice, c.stock.UpOrDownNum, c.Dailynum()));
        Assert.Equal((1970, 1, 3), (c.stock.Time!.Year, c.stock.Time.Month, c.stock.Time.Day));
        Assert.Equal(market.GetIndexNum(), market.ListHistory[^1]);
    }

    [Fact]
    public void A_company_type_lists_its_stocks_once_and_a_second_company_raises_todays_volume()
    {
        var market = NewMarket();
        market.Updatadailynum();                        // one company: nothing
        Assert.Equal(60000, market.stocklist[0].Dailynum());
        // Stock 4 asks for company type 2, so type 1 lists nothing and takes no draws.
        market.UnlockComTypeTock("1");
        Assert.Equal(2, market.stocklist.Count);
        Script(3000, 6, 10, 100, 500);
        market.UnlockComTypeTock("2");                 // listed with the count before the new company joins
        Assert.Equal(30000, market.GetStockById("4")!.Dailynum());
        _host.CompanyCount = 2;
        market.Updatadailynum();
        Assert.Equal(new long[] { 65000, 85000, 35000 }, market.stocklist.Select(s => s.Dailynum()));
        // The stock is already listed, so the repeated call adds no second one.
        market.UnlockComTypeTock("2");
        Assert.Equal(3, market.stocklist.Count);
    }

    [Fact]
    public void The_reference_prices_are_reset_on_the_first_day_account_after_every_second_month_change()
    {
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(new Random(5));
        var market = new StockListClass(_host);
        var resets = new List<string>();
        var date = Unit.StartTime;
        for (int i = 0; i < 160; i++)
        {
            RunDay(market);
            var next = date.AddDays(1);
            _host.GameDate = next;
            // The month change is reported before the day account, which carries out the reset.
            // The counter starts at 2, so February only counts down and March 1 resets; April and
            // May repeat the pattern.
            if (next.Month != date.Month) market.MonthPassed();
            date = next;
            var before = market.stocklistData.conterPrice;
            market.Account();
            // A reset is noticed by the changed reference price. It takes the current index, and
            // the stocks take their own current prices in the same account.
            if (market.stocklistData.conterPrice != before)
            {
                resets.Add($"{date.Month}/{date.Day}");
                Assert.Equal(market.stocklist.Sum(s => s.sellPrice), market.stocklistData.conterPrice, 3);
                Assert.All(market.stocklist, s => Assert.Equal(s.sellPrice, s.stock.conterPrice));
            }
        }
        Assert.Equal(new[] { "3/1", "5/1" }, resets);
    }

    [Fact]
    public void Histories_keep_the_latest_120_closes()
    {
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(new Random(9));
        var market = new StockListClass(_host);
        var closes = new List<float>();
        for (int i = 0; i < 130; i++)
        {
            RunDay(market);
            closes.Add(market.stocklist[0].history[^1]);
            market.Account();
        }
        Assert.Equal(120, market.stocklist[0].history.Count);
        // The history begins with the opening price, so 130 closes make 131 entries. Keeping 120
        // drops the opening price and the first ten closes.
        Assert.Equal(closes.Skip(10), market.stocklist[0].history);
        Assert.Equal(120, market.ListHistory.Count);
    }

    [Fact]
    public void A_saved_market_restores_byte_for_byte_and_a_spent_trend_is_redrawn_on_load()
    {
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(new Random(3));
        var market = new StockListClass(_host);
        _host.Money = 1e6;
        for (int i = 0; i < 20; i++)
        {
            RunDay(market);
            market.stocklist[i % 2].ConfirmOrder(100);
            _host.GameDate = _host.GameDate.AddDays(1);
            market.Account();
        }
        var text = RecordJson.ToJson(new PlayerData { Stock = market.StockSave(), stockListData = market.StocklistSave() });
        var saved = RecordJson.FromJson<PlayerData>(text);
        var loaded = new StockListClass(_host, saved.Stock, saved.stockListData);
        // Comparing the text of a second save covers the saved fields at once, including the float
        // values.
        Assert.Equal(text, RecordJson.ToJson(new PlayerData { Stock = loaded.StockSave(), stockListData = loaded.StocklistSave() }));
        // The offsets and the after-close flag are not part of the save and start cleared, even
        // though the market was saved after an account.
        Assert.All(loaded.stocklist, s => Assert.Equal((0f, 0f, 0f, false), (s._rangealladd, s._rangealldown, s._rangerandetype, s.isoneday)));

        var spent = RecordJson.FromJson<PlayerData>(text);
        // No days left makes the load draw a new trend. With the repeat count at 0 the plain
        // chances apply, so the roll of 10 means up; the second stock keeps its days and takes no
        // draw.
        spent.Stock[0].UpOrDownNum = 0;
        spent.Stock[0].SametypeNum = 0;
        var u = spent.Stock[1].UpOrDownNum;
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(_random = new ScriptedRandom(10, 100, 500));
        var again = new StockListClass(_host, spent.Stock, spent.stockListData);
        Assert.Equal(5, again.stocklist[0].stock.UpOrDownNum);
        Assert.Equal(u, again.stocklist[1].stock.UpOrDownNum);
        Assert.Equal(0, _random.Left);
    }

    [Fact]
    public void A_saved_stock_unknown_to_the_table_fails_the_load_with_a_clear_message()
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            new StockListClass(_host, new List<StockData> { new() { Id = "77" } }, new StockListData()));
        Assert.Contains("77", e.Message);
    }

    [Fact]
    public void A_trend_of_no_days_and_a_price_that_is_no_number_never_reach_the_price()
    {
        // The expected log messages are announced before the actions that cause them.
        ExpectLogError("stock 1: trend type 0 has no length of a day or more");
        ExpectLogError("stock 1: price NaN refused");
        ExpectLogError("stock 1: price Infinity refused");
        Reload(stockchance: Stockchance(upTime: 0));
        _random = new ScriptedRandom(NewMarketDraws);
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(_random);
        var market = NewMarket();
        var a = market.stocklist[0];
        // The rate formula divides by the trend length, so a length of 0 gives a rate of 0 here
        // instead of a value that is no number.
        Assert.Equal(0f, a.GetstockPrice(0));
        RunDay(market);
        Assert.Equal(new[] { 10f, 10f }, a.history);
        a.sellPrice = float.NaN;
        // A refused price also records no close, although the last argument asks for one; the
        // history stays at two entries.
        a.SetSellNum(float.PositiveInfinity, true, true);
        Assert.Equal(10f, a.sellPrice);
        Assert.Equal(2, a.history.Count);
        Assert.True(float.IsFinite(market.GetIndexNum()));
    }

    [Fact]
    public void The_tuning_setup_runs_the_same_model_on_its_own_tables_without_news_or_dates()
    {
        using var tuning = Tables.Load(
            ("DefaultComDemo", DefaultCom.Replace("DefaultCom", "DefaultComDemo")),
            ("StockchanceDemo", Stockchance().Replace("Stockchance", "StockchanceDemo")),
            ("DefaultValueDemo", DefaultValue().Replace("DefaultValue", "DefaultValueDemo")));
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(new Random(1));
        var host = new FakeHost(withLog: false) { CompanyCount = 2 };
        var setup = StockSetup.Tuning();
        var market = new StockListClass(host, setup);
        Assert.Equal(60000 + 9000, market.stocklist[0].Dailynum());
        Assert.Null(market.stocklist[0].stock.Time);
        // Changed after the market was built, so the limit has to be read from the setup at each
        // close, not copied at the start.
        setup.MaxHistory = 3;
        // Far beyond game day 3, on which stock 3 would be listed under the game's setup.
        host.GameDate = Day(200);
        for (int i = 0; i < 5; i++)
        {
            RunDay(market);
            market.Account();
        }
        Assert.Equal(2, market.stocklist.Count);   // nothing listed by game day
        Assert.All(market.stocklist, s => Assert.Equal(3, s.history.Count));
        Assert.Equal(3, market.ListHistory.Count);
    }
    [Fact]
    public void The_running_average_adds_up_the_closes_of_the_moment_at_every_price_over_a_long_run()
    {
        _generator.Dispose();
        _generator = RandomTool.UseGenerator(new Random(7));
        var setup = StockSetup.Game();
        setup.MaxHistory = 6;
        var market = new StockListClass(_host, setup);
        var s = market.stocklist[0];
        var draw = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            // A sum carried along from earlier closes would now be wrong; the average has to
            // follow the replaced list.
            if (i == 150) s.stock.History = new List<float> { 4, 5 };   // closes replaced from outside
            if (i == 250) setup.MaxHistory = 3;                          // a shorter history trims at the next close
            // Copied before the call, because a closing call adds to the history while the average
            // is formed from the closes before it.
            var before = s.history.ToList();
            var old = s.stock.pastAverage;
            var price = 1 + (float)draw.NextDouble() * 20;
            s.SetSellNum(price, true, ispassday: i % 5 == 4);
            float sum = 0;
            foreach (var c in before) sum += c;
            // The old average and the new price count as one entry each. With the closes 4 and 5
            // this is (9 + old + price) / 4. The sum is added in list order because the comparison
            // is exact.
            Assert.Equal((sum + old + price) / (before.Count + 2), s.stock.pastAverage);
        }
        Assert.Equal(3, s.history.Count);
    }
}
