/*
 * Tests the trade screen on three fixed offers that the constructor puts into the player's list
 * before the screen is shown. A tap on a row's button sells that offer if the warehouse holds
 * enough, and a tap on the update button swaps the whole list for new offers at the cost of one
 * chance. The tests then compare the dialog, the player's list, the visible rows and the money or
 * counters, because these must stay in step. The hub screen is opened too, since its button shows
 * how many offers are left.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Investment;

public class TradeScreenTests : InvestScreensTest
{
    private readonly AchievesManage _keeper;
    private readonly TradePanel _trade;
    private readonly InvestPanel _hub;

    public TradeScreenTests()
    {
        // Both kinds of chance start at 0, so a regeneration is refused unless a test hands some
        // out.
        _keeper = new AchievesManage { AdTradeNum = 0, buyTradeNum = 0 };
        _hub = Screen<InvestPanel>();
        _trade = Screen<TradePanel>();
        // The offers must be in place before ShowView, which builds the rows from them. The first
        // and third ask for the same product, 1011, and so draw on the same stock.
        Player.ListTradeData.Clear();
        Player.ListTradeData.AddRange(new[]
        {
            new TradeData { TradeName = "甲商行", TradeItemId = "1011", TradeNumber = 20, TradeUnitPrice = 40 },
            new TradeData { TradeName = "乙商行", TradeItemId = "1012", TradeNumber = 5, TradeUnitPrice = 300 },
            new TradeData { TradeName = "丙商行", TradeItemId = "1011", TradeNumber = 7, TradeUnitPrice = 50 },
        });
        _trade.ShowView();
        Settle();
    }

    private static string ItemName(string id) => new XmlData(ConfigName.Item)[id]["name"];

    /// <summary>
    /// Hidden rows are left out and the rest are sorted by their place on screen, so an index here
    /// means the row a player would see at that position.
    /// </summary>
    private List<TradeItem> Rows => _trade.listshowinfo.Where(r => r.Node.ActiveSelf).OrderBy(r => r.Node.SiblingIndex).ToList();

    private void Stock(string id, float n) => Player.packet.AddItem(id, n, "1");

    [Fact]
    public void Each_offer_shows_its_buyer_product_quantity_and_total_price()
    {
        Assert.Equal(new[] { "甲商行", "乙商行", "丙商行" }, Rows.Select(r => Text(r.Node, "Datas/Name/value")));
        var first = Rows[0].Node;
        Assert.Equal(ItemName("1011"), Text(first, "Datas/Item/value"));
        // The price shown is the total: 20 pieces at 40 each make 800.
        Assert.Equal(("20", "800"), (Text(first, "Datas/Number/value"), Text(first, "Datas/Price/value")));
        Assert.NotNull(first.Find("Icon")!.GetComponent<Image>()!.Sprite);
        Assert.False(N(_trade, "Infos/Viewport/without").ActiveSelf);
        Assert.Equal("剩余：0次", Text(_trade, "Buttons/Btns/btnUpdata/updatatip"));
    }

    [Fact]
    public void A_sale_takes_exactly_the_quantity_and_pays_the_total_into_personal_money()
    {
        // One piece short of the 20 asked for, so the sale must fail and leave offer and money
        // alone.
        Stock("1011", 19);
        double money = Player.flowMoney;
        Tap(Rows[0].Node.Find("TradeBtn")!);
        Assert.Equal(("交易失败", ItemName("1011") + "库存不足无法交易！"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(3, Player.ListTradeData.Count);
        Assert.Equal(money, Player.flowMoney);

        Stock("1011", 1);
        // Read after the last piece is added, so the difference below comes from the sale alone.
        float used = Food.companyData.CurCapacity;
        Tap(Rows[0].Node.Find("TradeBtn")!);
        Assert.Equal(("交易成功", $"成功出售{ItemName("1011")} * 20，获利800"), (DialogTitle, DialogText));
        Assert.Equal(0, Player.packet.getNum("1011"));
        Assert.Equal(used - 20, Food.companyData.CurCapacity);
        Assert.Equal(money + 800, Player.flowMoney);
        Press("确定");
    }

    [Fact]
    public void Selling_the_first_and_third_leaves_the_second_and_selling_all_shows_the_empty_marker()
    {
        Stock("1011", 100);
        Stock("1012", 100);
        _hub.UpdataBtnTrade();
        Tap(Rows[0].Node.Find("TradeBtn")!);
        Press("确定");
        // The list has moved up after the first sale: row 0 is now the second offer and row 1 the
        // third.
        Tap(Rows[1].Node.Find("TradeBtn")!);
        Press("确定");
        Assert.Equal(new[] { "乙商行" }, Player.ListTradeData.Select(t => t.TradeName));
        Assert.Equal(new[] { "乙商行" }, Rows.Select(r => Text(r.Node, "Datas/Name/value")));
        Assert.Equal("当前可交易：1个", Text(_hub.BtnTrade!.Node, "time"));
        Tap(Rows[0].Node.Find("TradeBtn")!);
        Press("确定");
        Assert.Empty(Player.ListTradeData);
        Assert.True(N(_trade, "Infos/Viewport/without").ActiveSelf);
        Assert.Equal("当前可交易：0个", Text(_hub.BtnTrade!.Node, "time"));

        // Rows are pooled: showing the screen again reuses them before cloning more.
        int made = _trade.listpoolinfo.Count + _trade.listshowinfo.Count;
        // The count above was taken with all rows sold, so an equal total after three new offers
        // proves that no row was cloned.
        Player.UpdataTradeDate();
        _trade.ShowView();
        Assert.Equal(3, Rows.Count);
        Assert.Equal(made, _trade.listpoolinfo.Count + _trade.listshowinfo.Count);
    }

    /// <summary>
    /// With 2 free chances and 3 cards, one free chance goes and 1 + 3 = 4 remain. With no free
    /// chance a card goes instead, leaving 0 + 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1, 3, 4)]
    [InlineData(0, 3, 0, 2, 2)]
    public void A_regeneration_spends_a_free_chance_first_then_a_trade_card(int free, int cards, int freeAfter, int cardsAfter, int left)
    {
        _keeper.AdTradeNum = free;
        _keeper.buyTradeNum = cards;
        // A copy is needed, because the comparison below must see the old offers even if the same
        // list is refilled.
        var before = Player.ListTradeData.ToList();
        Tap(_trade, "Buttons/Btns/btnUpdata");
        Assert.Equal((freeAfter, cardsAfter), (_keeper.AdTradeNum, _keeper.buyTradeNum));
        Assert.Equal(("更新贸易", $"花费1次机会更新贸易，剩余{left}次！"), (DialogTitle, DialogText));
        Assert.Equal(3, Player.ListTradeData.Count);
        Assert.NotEqual(before, Player.ListTradeData);
        Assert.Equal(Player.ListTradeData.Select(t => t.TradeName), Rows.Select(r => Text(r.Node, "Datas/Name/value")));
        Assert.Equal($"剩余：{left}次", Text(_trade, "Buttons/Btns/btnUpdata/updatatip"));
    }

    [Fact]
    public void Without_a_chance_the_offers_stay()
    {
        Tap(_trade, "Buttons/Btns/btnUpdata");
        Assert.Equal(("系统提示", "更新国际贸易次数不足！"), (DialogTitle, DialogText));
        Assert.Equal(new[] { "甲商行", "乙商行", "丙商行" }, Player.ListTradeData.Select(t => t.TradeName));
    }

    [Fact]
    public void While_trade_is_not_open_a_regeneration_spends_nothing()
    {
        _keeper.AdTradeNum = 1;
        // Without this unlock entry trade counts as not yet open, although a chance is at hand.
        Player.unLockManage.data.Data.Remove(ConfigId.UnLock.tradeCard);
        Tap(_trade, "Buttons/Btns/btnUpdata");
        Assert.Equal(1, _keeper.AdTradeNum);
        Assert.Equal("系统提示", DialogTitle); // the feature's opening date
        Assert.Equal(3, Player.ListTradeData.Count);
    }

    [Fact]
    public void Without_a_company_a_regeneration_spends_nothing_and_keeps_the_offers()
    {
        _keeper.AdTradeNum = 1;
        var offers = Player.ListTradeData.ToList();
        // A player with no production lines has no company to trade for.
        Player.myPLine.productLine.Clear();
        Tap(_trade, "Buttons/Btns/btnUpdata");
        Assert.Equal(1, _keeper.AdTradeNum);
        Assert.Equal(offers, Player.ListTradeData);
        Assert.False(DialogShown); // no "spent one chance" for nothing
    }

    [Fact]
    public void Back_hides_the_screen_and_pools_its_rows()
    {
        Tap(_trade, "Buttons/Btns/btnBack");
        Assert.False(_trade.IsActive());
        Assert.Empty(_trade.listshowinfo);
        // All three rows go back to the pool on hiding, ready for the next showing.
        Assert.Equal(3, _trade.listpoolinfo.Count);
    }
}
