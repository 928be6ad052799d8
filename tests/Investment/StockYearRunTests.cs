/*
 * Drives StockListClass through 365 game days with a fake host and no screen, once for each seed
 * and rule set. A day runs the update slots from 1 to StockListClass.num, then the month change if
 * there is one, then the new date and Account. Prices are checked after each update and again
 * after Account. The first, lowest and highest price of each stock id are gathered on the way, so
 * the end can judge how far a stock has risen.
 */
using Game;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Investment;

/// <summary>A year of the market on the shipped tables, headless: every price stays a sane number.</summary>
public sealed class StockYearRunTests : FreshStateTest
{
    private readonly ITestOutputHelper _out;

    public StockYearRunTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_year_of_trading_days_keeps_every_price_positive_finite_and_bounded(int seed, bool tuning)
    {
        AllowLogError("no dialog to show it"); // the market runs without a screen: a message that opens a dialog finds none
        using var tables = Tables.Shipped();
        using var random = RandomTool.UseGenerator(new Random(seed));
        var host = new FakeHost(withLog: !tuning) { CompanyCount = 0 };
        var market = tuning ? new StockListClass(host, StockSetup.Tuning()) : new StockListClass(host);
        host.CompanyCount = 1;
        if (!tuning) market.UnlockComTypeTock("1");
        // Stocks listed later get their base from TryAdd below, after Account on the day they
        // appear.
        var first = market.stocklist.ToDictionary(s => s.id!, s => s.sellPrice);
        var low = new Dictionary<string, float>();
        var high = new Dictionary<string, float>();
        void Watch()
        {
            foreach (var s in market.stocklist)
            {
                var p = s.sellPrice;
                Assert.True(float.IsFinite(p) && p >= 0.1f, $"stock {s.id} at {p}");
                // The current price is the fallback, so a stock's first sighting sets its low and
                // high instead of comparing with 0.
                low[s.id!] = Math.Min(low.GetValueOrDefault(s.id!, p), p);
                high[s.id!] = Math.Max(high.GetValueOrDefault(s.id!, p), p);
            }
        }
        for (int day = 1; day <= 365; day++)
        {
            for (int k = 1; k <= StockListClass.num; k++)
            {
                market.UpdataStock(k);
                Watch();
            }
            var next = host.GameDate.AddDays(1);
            // MonthPassed still sees the old month's last day; Account sees the new date.
            if (next.Month != host.GameDate.Month) market.MonthPassed();
            host.GameDate = next;
            market.Account();
            foreach (var s in market.stocklist) first.TryAdd(s.id!, s.sellPrice);
            Watch();
        }
        foreach (var s in market.stocklist)
        {
            var id = s.id!;
            _out.WriteLine($"{id,3} {s.name,-8} first {first[id],8:F2}  low {low[id],8:F2}  high {high[id],8:F2}  last {s.sellPrice,8:F2}");
            // The limit is relative: a stock first seen at 10 must peak below 200.
            Assert.True(high[id] < first[id] * 20, $"stock {id} exploded from {first[id]} to {high[id]}");
            Assert.All(s.history, c => Assert.True(float.IsFinite(c)));
        }
        _out.WriteLine($"index {market.GetIndexNum():F2}, closes {market.ListHistory.Count}");
        Assert.True(float.IsFinite(market.GetIndexNum()));
        Assert.Equal(tuning ? 6 : 10, market.stocklist.Count); // the start stocks, and in the game one by company type 1 and three by game day
    }
}
