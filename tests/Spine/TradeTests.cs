/*
 * Checks the trade offers that PlayerInfo draws: when they appear, who buys, what is asked for,
 * how many and at what price. UpdataTradeDate fills ListTradeData anew from the tables and the
 * player's companies, while CreatTradeDate makes a single offer from a given list of names. Most
 * tests open the feature with OpenTrade and then draw; the price test replaces the random
 * generator with SequenceRandom to steer the choices.
 */
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Spine;

public class TradeTests : SpineTest
{
    /// <summary>
    /// Unlocks the feature directly, so that no days have to pass and change prices or sales first.
    /// </summary>
    private PlayerInfo OpenTrade()
    {
        var p = StartNewGame();
        p.unLockManage.UNlockData(ConfigId.UnLock.tradeCard);
        return p;
    }

    [Fact]
    public void Offers_come_only_with_the_feature_open_and_a_company()
    {
        var p = StartNewGame();
        p.UpdataTradeDate();
        Assert.Empty(p.ListTradeData);
        // The first player has a company but a closed feature, this one the reverse, so each
        // condition is tested alone.
        var empty = new PlayerInfo(Unit.StartTime);
        empty.unLockManage.UNlockData(ConfigId.UnLock.tradeCard);
        empty.UpdataTradeDate();
        Assert.Empty(empty.ListTradeData);
    }

    [Fact]
    public void Three_offers_from_three_buyers_of_products_that_are_not_raw_materials()
    {
        var p = OpenTrade();
        p.myPLine.AddIndustry(new Company(p, "2"));
        CloseDialogs();
        var names = new XmlData(ConfigName.DefaultValue)["trade_name"]["value"].Split(';');
        // The draw is random, so it is repeated. A count that stays at 3 also shows that a new
        // draw replaces the old offers.
        for (int round = 0; round < 20; round++)
        {
            p.UpdataTradeDate();
            Assert.Equal(3, p.ListTradeData.Count);
            Assert.Equal(3, p.ListTradeData.Select(t => t.TradeName).Distinct().Count());
            Assert.All(p.ListTradeData, t =>
            {
                Assert.Contains(t.TradeName, names);
                var owners = p.myPLine.productLine.Where(c => p.SatManage.products[c.typeid].Contains(t.TradeItemId!));
                // An item may be a raw material for one owner and a product of another, so one
                // owner that does not use it as material is enough.
                Assert.Contains(owners, c => !(c.Cell("material") ?? "").Split(';').Contains(t.TradeItemId));
                Assert.True(t.TradeNumber > 0 && t.TradeUnitPrice > 0);
            });
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("甲")]
    [InlineData("甲;乙")]
    public void With_fewer_than_three_buyer_names_each_name_buys_once(string names)
    {
        ExpectLogError("trade offers: only");
        var p = OpenTrade();
        // Replaced after the game has started, so the short list of names applies to the draw
        // below.
        ShippedTables.Replace("DefaultValue", $"""<DefaultValue id="trade_name" value="{names}"/>""");
        p.UpdataTradeDate();
        var expected = names.Split(';').Where(n => n.Length > 0).ToList();
        // Sorted into table order because the buyers are drawn at random. A name used twice would
        // make the lists differ in length.
        Assert.Equal(expected, p.ListTradeData.Select(t => t.TradeName!).OrderBy(n => expected.IndexOf(n)));
    }

    [Fact]
    public void The_quantity_is_half_the_first_sales_lines_daily_rate_whatever_it_sells()
    {
        var p = OpenTrade();
        var sales = Sales(Com(p));
        sales.sellNum = 25;
        p.UpdataTradeDate();
        // Half of 25 is 12.5, rounded up to 13, the same for every offer whatever its item.
        Assert.All(p.ListTradeData, t => Assert.Equal(13, t.TradeNumber));
    }

    [Fact]
    public void Without_a_selling_line_the_quantity_comes_from_the_items_own_sales_speed()
    {
        var p = OpenTrade();
        Sales(Com(p)).SetStaffs(0);
        // The sales rate is worked out from the staff, so it drops to 0 only after this
        // recalculation.
        Sales(Com(p)).SetStaffsWorkNum();
        Assert.Equal(0, Sales(Com(p)).sellNum);
        p.UpdataTradeDate();
        var items = new XmlData(ConfigName.Item);
        Assert.All(p.ListTradeData, t =>
        {
            int speed = int.Parse(items[t.TradeItemId!]["sellspeed"]);
            float rate = p.GetMarketSellSpeedAddition(t.TradeItemId!, "1") * speed;
            Assert.Equal((int)MathF.Ceiling(rate * 0.5f), t.TradeNumber);
        });
    }

    [Theory]
    [InlineData(0, 1.3f)]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1.8f)]
    public void The_price_is_todays_price_and_change_times_the_factor_rounded_up(int factorIndex, float factor)
    {
        var p = OpenTrade();
        // The third number drawn picks the price factor. If CreatTradeDate draws in another order,
        // this list has to change with it.
        var pick = new SequenceRandom(0, 0, factorIndex, 0);
        using (RandomTool.UseGenerator(pick))
        {
            var offer = p.CreatTradeDate(new List<string> { "甲", "乙", "丙" })!;
            // For example, a sum of 101 with the factor 1.5 gives 151.5, and the offer asks 152.
            float expected = (p.GetItemSpread(offer.TradeItemId!) + p.GetItemSellPrice(offer.TradeItemId!, "1")) * factor;
            Assert.Equal((int)MathF.Ceiling(expected), offer.TradeUnitPrice);
            Assert.Equal("甲", offer.TradeName);
        }
    }
}

/// <summary>A generator that returns the given whole numbers in turn (then 0).</summary>
internal sealed class SequenceRandom(params int[] values) : Random
{
    private int _next;
    /// <summary>
    /// Keeps Random's rule that the upper bound is excluded: a listed 5 for Next(0, 3) returns 2.
    /// The inner Max keeps Clamp from throwing on an empty range. Calls to other overloads do not
    /// use up the list.
    /// </summary>
    public override int Next(int minValue, int maxValue) =>
        Math.Clamp(_next < values.Length ? values[_next++] : 0, minValue, Math.Max(minValue, maxValue - 1));
}
