/*
 * Tests the two item stores of the player, packet for goods and collect for collectibles, and the
 * daily item prices. Goods are added and used by item id, and each change also moves CurCapacity
 * of the company that owns the entry. ItmePriceManage creates an item's price when it is first
 * asked for and keeps it until Account performs the day step, which stores the old price as the
 * last one and draws anew. Account is called here without moving the player's clock, so the month
 * that selects a seasonal change stays fixed.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class StoreroomTests : EconomyTest
{
    [Fact]
    public void An_entry_lives_on_at_zero_and_is_saved_with_it()
    {
        var p = NewGame();
        var c = Com(p);
        Assert.Equal(0, p.packet.getNum("1001"));
        float before = c.companyData.CurCapacity;
        Assert.True(p.packet.AddItem("1001", 5, "1"));
        Assert.True(p.packet.UseItem("1001", 5));
        Assert.Equal(0, p.packet.getNum("1001"));
        // Used goods must give back the capacity they took, or the company's store would slowly
        // fill up with nothing in it.
        Assert.Equal(before, c.companyData.CurCapacity);
        var saved = Assert.Single(p.packet.SaveData(), w => w.Itemid == "1001");
        Assert.Equal(0, saved.Num);
        Assert.Equal("1", saved.comTypeId);
        Assert.Equal(ItemType.Material, saved.Type);
    }

    /// <summary>
    /// The amounts are just above the stock, negative, and NaN. A negative one would add goods if
    /// it were subtracted, and NaN slips through a plain "more than in stock" comparison because
    /// that is false.
    /// </summary>
    [Theory]
    [InlineData(5.0001f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_withdrawal_that_cannot_be_met_changes_nothing(float amount)
    {
        var p = NewGame();
        var c = Com(p);
        p.packet.AddItem("1001", 5, "1");
        float capacity = c.companyData.CurCapacity;
        Assert.False(p.packet.UseItem("1001", amount));
        // Zero of an unknown item is refused, while zero of a stored item, tried at the end,
        // succeeds.
        Assert.False(p.packet.UseItem("9999", 0));
        Assert.Equal(5, p.packet.getNum("1001"));
        Assert.Equal(capacity, c.companyData.CurCapacity);
        Assert.True(p.packet.UseItem("1001", 0));
    }

    [Fact]
    public void An_entry_stays_with_the_company_that_first_stored_it()
    {
        var p = NewGame();
        p.myPLine.AddIndustry(new Company(p, "2"));
        p.packet.AddItem("1001", 10, "1");
        // Company 2 adds to an entry owned by company 1, so the goods are joined and all 14 units
        // count against the capacity of company 1.
        p.packet.AddItem("1001", 4, "2");
        Assert.Equal(14, p.packet.getNum("1001"));
        Assert.Equal(14, Com(p, "1").companyData.CurCapacity);
        Assert.Equal(0, Com(p, "2").companyData.CurCapacity);
        Assert.Equal("1", p.packet.packet["1001"].comTypeId);
    }

    [Fact]
    public void Every_addition_to_the_collection_tells_the_charm_hook()
    {
        var p = NewGame();
        int calls = 0;
        p.JudgeCharm = () => calls++;
        p.collect.AddItem("101", 1, null);
        // Adding 0 still calls the hook, but adding to the goods store does not, so the three
        // additions give two calls.
        p.collect.AddItem("101", 0, "");
        p.packet.AddItem("1001", 1, "1");
        Assert.Equal(2, calls);
        Assert.Equal(1, p.collect.getNum("101"));
    }

    [Fact]
    public void A_non_finite_count_is_refused()
    {
        ExpectLogError("storeroom: refused to add NaN of item 1001");
        ExpectLogError("storeroom: refused to add Infinity of item 1001");
        var p = NewGame();
        Assert.False(p.packet.AddItem("1001", float.NaN, "1"));
        Assert.False(p.packet.AddItem("1001", float.PositiveInfinity, "1"));
        Assert.Equal(0, p.packet.getNum("1001"));
        Assert.Equal(0, Com(p).companyData.CurCapacity);
    }

    [Fact]
    public void A_saved_store_comes_back_in_its_order_and_a_damaged_one_loses_no_goods()
    {
        // The list holds two faulty entries, one without an id and a second 1002. The first is
        // left out; the second is joined to the earlier entry, 2.5 + 1 = 3.5, which keeps its
        // place in the order. Two lines are logged.
        var saved = new List<Warehouse>
        {
            new() { Itemid = "1002", Packetid = "1002", Num = 2.5f, comTypeId = "1" },
            new() { Itemid = "1001", Packetid = "1001", Num = 7, comTypeId = "1" },
            new() { Itemid = null, Num = 3 },
            new() { Itemid = "1002", Packetid = "1002", Num = 1, comTypeId = "1" },
        };
        var store = new PlayerPacket(saved);
        Assert.Equal(new[] { "1002", "1001" }, store.SaveData().Select(w => w.Itemid));
        Assert.Equal(3.5f, store.getNum("1002"));
        Assert.Same(saved[1], store.SaveData()[1]);
        Assert.Equal(2, Logged.Count(l => l.StartsWith("storeroom")));
    }
}

public class ItemPriceTests : EconomyTest
{
    /// <summary>
    /// A range is low;high with the high end excluded, so 100;101 gives 100, and −1 means the item
    /// cannot be bought or sold. A season entry is month|low|high in percent, drawn the same way:
    /// 3|10|20 raises the March price by 10 to 19 %.
    /// </summary>
    private const string Items = """
        <Item id="r" buyprice="10;20" sellprice="5;8"/>
        <Item id="same" buyprice="10;10" sellprice="3;3"/>
        <Item id="back" buyprice="10;5" sellprice="4;2"/>
        <Item id="p" buyprice="-1" sellprice="100;101" sellPriceForPeriod="3|10|20;3|50|60;7|-10|-9"/>
        <Item id="none" buyprice="-1" sellprice="-1" sellPriceForPeriod="3|10|20"/>
        <Item id="bad" buyprice="-1" sellprice="100;101" sellPriceForPeriod="3|10"/>
        """;

    private PlayerInfo Player(int month)
    {
        ShippedTables.Replace("Item", Items);
        var p = new PlayerInfo(new DateTime(1970, month, 1));
        return p;
    }

    [Fact]
    public void Prices_are_whole_draws_from_the_ranges_and_a_range_that_does_not_grow_gives_its_low_end()
    {
        var p = Player(1);
        var seen = new HashSet<float>();
        for (int day = 0; day < 300; day++)
        {
            seen.Add(p.itemPrices.GetItemBuyPrice("r"));
            Assert.Equal(10, p.itemPrices.GetItemBuyPrice("same"));
            Assert.Equal(10, p.itemPrices.GetItemBuyPrice("back"));
            Assert.Equal(4, p.itemPrices.GetItemSellPrice("back"));
            p.itemPrices.Account();
        }
        // The range 10;20 yields ten whole prices, 10 to 19.
        Assert.Equal(Enumerable.Range(10, 10).Select(i => (float)i).ToHashSet(), seen);
    }

    [Fact]
    public void The_change_of_price_is_zero_on_the_first_day_and_measured_on_the_sell_price_when_nothing_can_be_bought()
    {
        var p = Player(1);
        Assert.Equal(0, p.GetItemSpread("r"));
        Assert.False(p.itemPrices.itemPrices.ContainsKey("r")); // asking the trend creates nothing
        // These reads create the entries for the first day; without them the day step would have
        // no earlier price to measure against.
        float buy = p.itemPrices.GetItemBuyPrice("r");
        float sell = p.itemPrices.GetItemSellPrice("p");
        Assert.Equal(-1, p.itemPrices.GetItemBuyPrice("p"));
        Assert.Equal(0, p.GetItemSpread("r"));
        p.itemPrices.Account();
        Assert.Equal(p.itemPrices.GetItemBuyPrice("r") - buy, p.GetItemSpread("r"));
        Assert.Equal(p.itemPrices.GetItemSellPrice("p") - sell, p.GetItemSpread("p"));
        Assert.Equal(-1, p.itemPrices.GetItem("p").BuyPrice);
    }

    [Fact]
    public void Only_the_first_seasonal_change_of_the_month_applies_and_only_that_day()
    {
        var march = Player(3);
        for (int day = 0; day < 50; day++)
        {
            float s = march.itemPrices.GetItemSellPrice("p");
            // 100 raised by 10 to 19 % lies between 110 and 119; the second March entry would give
            // 150 or more. Fifty days inside this band also show that the rise is applied to each
            // day's fresh price and does not build up.
            Assert.InRange(s, 100 * 1.10f - 0.001f, 100 * 1.19f + 0.001f);
            march.itemPrices.Account();
        }
        var april = Player(4);
        Assert.Equal(100, april.itemPrices.GetItemSellPrice("p"));
        var july = Player(7);
        // The July entry −10|−9 can only draw −10, so 100 becomes 90.
        Assert.Equal(90, july.itemPrices.GetItemSellPrice("p"), 3);
    }

    [Fact]
    public void An_item_that_cannot_be_sold_ignores_its_season_and_bad_season_data_keeps_the_day_price()
    {
        var p = Player(3);
        Assert.Equal(-1, p.itemPrices.GetItemSellPrice("none"));
        Assert.Equal(100, p.itemPrices.GetItemSellPrice("bad"));
    }

    [Fact]
    public void A_loaded_game_keeps_the_saved_prices_until_the_next_day_step()
    {
        var p = Player(1);
        var saved = new[] { new ItemPrice { Id = "r", BuyPrice = 99, SellPrice = 77, LastbuyPrice = 90, LastsellPrice = 70 } };
        var prices = new ItmePriceManage(p, saved);
        // 99 lies outside the table range of 10 to 19, so reading it back proves that loading did
        // not draw a new price. The change is 99 − 90 = 9.
        Assert.Equal(99, prices.GetItemBuyPrice("r"));
        Assert.Equal(9, prices.GetItemSpread("r"));
        Assert.Same(saved[0], prices.Save()[0]);
        prices.Account();
        Assert.Equal(99, prices.GetItem("r").LastbuyPrice);
        Assert.InRange(prices.GetItemBuyPrice("r"), 10, 19);
    }
}

public class DamagedPriceRecordTests : EconomyTest
{
    [Fact]
    public void A_saved_price_of_an_item_the_tables_no_longer_have_is_kept_and_the_day_goes_on()
    {
        ExpectLogError("item prices: the table has no item gone");
        var p = NewGame();
        // The missing item stands first, so a new price for 1001 shows that the day step went on
        // after logging the error. Its saved price 1 lies outside 12 to 16 and cannot pass for a
        // fresh draw.
        var saved = new[] { new ItemPrice { Id = "gone", BuyPrice = 3, SellPrice = 4 }, new ItemPrice { Id = "1001", BuyPrice = 1 } };
        var prices = new ItmePriceManage(p, saved);
        prices.Account();
        Assert.Equal(3, prices.GetItem("gone").BuyPrice);
        Assert.InRange(prices.GetItem("1001").BuyPrice, 12, 16);
        Assert.Contains(Logged, l => l.Contains("gone"));
    }
}
