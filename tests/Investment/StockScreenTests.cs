/*
 * Drives the stock list, the stock detail popup and the amount popup through their nodes, and
 * compares labels, colours and the player's holdings with worked figures. The constructor makes
 * the two popups first, then opens the hub and takes the list from it. Tests write prices and
 * holdings straight into the player's stocks, then open the list from the hub or show a popup
 * directly. Panels and tests share those stock objects, so a value written in a test appears at
 * the next redraw, and an order confirmed in a popup can be read back from the same objects.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>The stock list inside the hub, its rows, the detail popup with its chart and the stock orders of the amount popup.</summary>
public class StockScreenTests : InvestScreensTest
{
    private readonly InvestPanel _hub;
    private readonly StockPanel _list;
    private readonly StockInfoPanel _detail;
    private readonly ChangeValuePanel _amount;

    public StockScreenTests()
    {
        _amount = Popup<ChangeValuePanel>();
        _detail = Popup<StockInfoPanel>();
        _hub = Screen<InvestPanel>();
        _hub.ShowView();
        _list = _hub.stockPanel!;
        Settle();
    }

    private List<StockInfo> Stocks => Player.stock.stocklist;

    /// <summary>Sets a stock's closes and current price (the change is measured against the last close).</summary>
    private static void Price(StockInfo s, float price, params float[] closes)
    {
        // The last close given is the one the change is measured from: a price of 9 after closes
        // 10 and 8 is 9 / 8 - 1 = 12.5%, not -10%.
        s.stock.History = closes.ToList();
        s.stock.Type = 0;
        s.isoneday = false;
        s.stock.SellNum = price;
    }

    /// <summary>
    /// Hidden rows are skipped because the pool is what is being read; the order is that of the
    /// pool, so Rows[i] is compared with Stocks[i].
    /// </summary>
    private List<StockListItem> Rows => _list.listItems.Where(r => r.Node.ActiveSelf).ToList();

    private void OpenList()
    {
        // Opening through the hub's button, not the list itself, also switches the hub's bars,
        // which the first test checks.
        Tap(_hub, "Buttons/Scroll View/Viewport/Content/BtnStock");
        Assert.True(_list.IsActive());
    }

    [Fact]
    public void The_list_shows_one_row_per_stock_coloured_by_its_change_with_the_index_and_the_holdings()
    {
        // With a last close of 10 the three prices give one rise, one fall and no change: 11 is
        // 10%, 9.5 is -5% and 10 is 0%, which cover the three colours.
        Price(Stocks[0], 11, 10);
        Price(Stocks[1], 9.5f, 10);
        Price(Stocks[2], 10, 10);
        Stocks[0].stock.HaveNum = 1000;
        Stocks[0].stock.GetPrice = 10.5f;
        OpenList();
        Assert.Equal(Stocks.Select(s => s.name), Rows.Select(r => Text(r.Node, "name")));

        var up = Rows[0].Node;
        Assert.Equal(("11.00", "10.0%", "1000", "60000.00"), (Text(up, "get"), Text(up, "up"), Text(up, "have"), Text(up, "money")));
        Assert.All(new[] { "name", "money", "up", "have", "get" }, t => Assert.Equal(ConfigColor.red, ColorOf(up, t)));
        // The mark follows the holding: the first stock has 1000 shares, the second was given
        // none.
        Assert.True(up.Find("hadbuy")!.ActiveSelf);
        Assert.Equal("-5.0%", Text(Rows[1].Node, "up"));
        Assert.Equal(ConfigColor.greenColor, ColorOf(Rows[1].Node, "get"));
        Assert.False(Rows[1].Node.Find("hadbuy")!.ActiveSelf);
        Assert.Equal(("0.0%", ConfigColor.Black), (Text(Rows[2].Node, "up"), ColorOf(Rows[2].Node, "get")));

        // 1000 shares worth 11 bought at 10.5: a value of 11000 and a profit of 500.
        Assert.Equal("当前市值:11000", Text(_list, "StockList/Head/nowMoney"));
        Assert.Equal("当前盈亏:500", Text(_list, "StockList/Head/intoMoney"));
        Assert.Equal(ConfigColor.red, ColorOf(_list, "StockList/Head/intoMoney"));
        // The index change comes from the whole market, so it is read from the model and not
        // written as a number. At exactly zero both arrows are expected to be hidden.
        var c = Player.stock.GetTodayAverage();
        Assert.Equal(InvestLinks.CutPercent(c, "F2"), Text(_list, "StockList/Head/ratio"));
        Assert.Equal(c > 0, N(_list, "StockList/Head/up").ActiveSelf);
        Assert.Equal(c < 0, N(_list, "StockList/Head/down").ActiveSelf);

        // The page took the hub's bottom bar and the navigation bar's place.
        Assert.True(N(_hub, "Bottom").ActiveSelf);
        Assert.True(N(_hub, "Bottom/Auctionbtn/usetool").ActiveSelf);
        Assert.False(N(_hub, "Bottom/Robotbtn").ActiveSelf);
        Assert.False(N(_hub, "Buttons/Scroll View").ActiveSelf);
        // Back must undo both switches made on opening: the bottom bar goes and the button scroll
        // view returns.
        Tap(_hub, "Bottom/Back");
        Assert.False(_list.IsActive());
        Assert.False(N(_hub, "Bottom").ActiveSelf);
        Assert.True(N(_hub, "Buttons/Scroll View").ActiveSelf);
    }

    /// <summary>
    /// The cut goes towards zero, so 1.99999% stays 1.99% and is not rounded to 2.00%. A fall of
    /// 0.009% becomes 0.00% with no minus sign left.
    /// </summary>
    [Theory]
    [InlineData(0.0123456f, "1.23%")]
    [InlineData(-0.00009f, "0.00%")]
    [InlineData(0.0199999f, "1.99%")]
    [InlineData(-0.0123456f, "-1.23%")]
    public void Changes_are_cut_to_hundredths_of_a_percent_before_display(float change, string text)
        => Assert.Equal(text, InvestLinks.CutPercent(change, "F2"));

    [Fact]
    public void A_row_grows_the_pool_once_and_a_later_list_reuses_it()
    {
        OpenList();
        int made = _list.listItems.Count;
        Assert.Equal(Stocks.Count, made);
        // The same stocks again: rows already made must be filled anew, not added to.
        _list.RefreshList();
        Assert.Equal(made, _list.listItems.Count);
        Player.stock.UnlockComTypeTock("3"); // a new company type lists one more stock
        _list.RefreshList();
        Assert.Equal(made + 1, _list.listItems.Count);
        Assert.Equal(Stocks[^1].name, Text(Rows[^1].Node, "name"));
    }

    [Fact]
    public void A_row_opens_the_detail_of_its_stock_with_its_figures()
    {
        var s = Stocks[1];
        // The expected figures follow from a price of 9: 9 / 8 - 1 = 12.5% for the change, 9 / 7.5
        // - 1 = 20% for the profit, and 2000 * 9 = 18000 for the value.
        Price(s, 9, 10, 8);
        s.stock.HaveNum = 2000;
        s.stock.GetPrice = 7.5f;
        // Prices are rounded, unlike the percentages: 12.345 must read 12.35.
        s.stock.pastMaxPrice = 12.345f;
        s.stock.pastMinPrice = 6.5f;
        s.stock.pastAverage = 9.1f;
        OpenList();
        Tap(Rows[1].Node);
        Assert.True(_detail.isShow);
        Assert.Same(s, _detail.stockinfo);
        Assert.Equal(s.name, Text(_detail, "name"));
        Assert.Equal("持有量:2000", Text(_detail, "info/have"));
        Assert.Equal("交易量:" + s.Dailynum().ToUnitString(), Text(_detail, "info/Now"));
        Assert.Equal("成交价:7.50", Text(_detail, "info/today"));
        Assert.Equal("总价值:18000", Text(_detail, "info/Get"));
        Assert.Equal(("历史最高价:12.35", "历史最低价:6.50", "历史平均价:9.10"),
            (Text(_detail, "data/pastmax"), Text(_detail, "data/pastmin"), Text(_detail, "data/pastaverage")));
        Assert.Equal("盈亏:20.0%", Text(_detail, "data/yingli"));
        Assert.Equal(ConfigColor.red, ColorOf(_detail, "data/yingli"));
        Assert.Equal(("9.00", "涨跌:12.5%"), (Text(_detail, "data/nowparice"), Text(_detail, "data/zhang")));
        Assert.Equal(ConfigColor.red, ColorOf(_detail, "data/zhang"));
        Tap(_detail, "back");
        Assert.False(_detail.isShow);
    }

    [Fact]
    public void Buy_and_sell_are_refused_without_volume_and_sell_without_shares()
    {
        var s = Stocks[0];
        // Shares are held here so that only the missing volume can be the reason for refusing the
        // sale.
        s.stock.HaveNum = 100;
        s.stock.dailynum = 0;
        _detail.Show(s);
        Settle();
        foreach (var b in new[] { "buy", "sell" })
        {
            Tap(_detail, b);
            Assert.True(DialogShown);
            Assert.Equal(new XmlData(ConfigName.Describe)["uiTradeStockPanel"]["content"], DialogText);
            Assert.False(_amount.isShow);
            // The dialog is answered before the next button is tapped, so the next check sees that
            // button's own dialog.
            Press("确定");
        }
        // With volume back and no shares, the two buttons part: a sale is refused with another
        // text, while a purchase opens the amount popup for the same stock.
        s.stock.dailynum = 500;
        s.stock.HaveNum = 0;
        Tap(_detail, "sell");
        Assert.Equal(new XmlData(ConfigName.Describe)["uinothadStockPanel"]["content"], DialogText);
        Press("确定");
        Tap(_detail, "buy");
        Assert.True(_amount.isShow);
        Assert.Equal("购买股票", _amount.labTitle!.Text);
        Assert.Same(s, _amount.stock);
        Assert.False(_amount.isSell);
    }

    [Fact]
    public void A_purchase_is_limited_by_the_money_and_a_sale_by_the_holding_and_the_volume()
    {
        var s = Stocks[0];
        Price(s, 10, 10);
        // Adding the difference to the present cash brings it to exactly 25550.
        Player.GetMoney(25_550 - Player.flowMoney);
        _amount.ShowRaw("购买股票", s, false);
        Settle();
        // Each tap asks for 1000 shares, so three ask for 3000, but 25550 / 10 pays for 2555.
        Tap(_amount, "Add10");
        Tap(_amount, "Add10");
        Tap(_amount, "Add10");
        Assert.Equal(2555, _amount.num); // what 25550 pays at 10
        Assert.Equal("单价:10.00\n总价:25550", Text(_amount, "Total"));
        Tap(_amount, "Cancel");

        s.stock.HaveNum = 5000;
        s.stock.dailynum = 3200;
        _amount.ShowRaw("出售股票", s, true);
        Settle();
        // Four taps ask for 4000. That is within the 5000 held but above the volume of 3200, so
        // the smaller limit wins.
        for (int i = 0; i < 4; i++) Tap(_amount, "Add10");
        Assert.Equal(3200, _amount.num);
        // The holding is now the smaller limit, and a refresh alone, with no tap, must bring the
        // chosen amount down to it.
        s.stock.HaveNum = 1500;
        _amount.OnRefresh!();
        Assert.Equal(1500, _amount.num);
    }

    [Fact]
    public void A_sale_pays_the_price_and_books_the_order_and_the_hub_redraws()
    {
        var s = Stocks[0];
        Price(s, 12, 12);
        s.stock.HaveNum = 1000;
        s.stock.GetPrice = 10;
        long volume = s.Dailynum();
        double money = Player.flowMoney;
        OpenList();
        _amount.ShowRaw("出售股票", s, true);
        Settle();
        // Each tap adds 100 shares. Selling 200 at 12 pays 2400, and with a cost of 10 books a
        // gain of 2 * 200 = 400.
        Tap(_amount, "Add1");
        Tap(_amount, "Add1");
        Tap(_amount, "OK");
        Assert.Equal(money + 2400, Player.flowMoney, 2);
        Assert.Equal(800, s.haveNum);
        Assert.Equal(volume - 200, s.Dailynum());
        Assert.Equal(400, s.stock.pastAllgain, 2);
        // The test never refreshes the list itself, so the new holding can only show if the
        // confirmed order redraws it.
        Assert.Equal("800", Text(Rows[0].Node, "have"));
    }

    [Fact]
    public void A_price_tick_while_an_order_is_open_reprices_it_and_the_confirm_pays_the_price_of_that_moment()
    {
        var s = Stocks[0];
        Price(s, 10, 10);
        OpenList();
        Player.GetMoney(100_000 - Player.flowMoney);
        _amount.ShowRaw("购买股票", s, false);
        Settle();
        Tap(_amount, "Add10");
        Assert.Equal("单价:10.00\n总价:10000", Text(_amount, "Total"));

        s.stock.SellNum = 12; // the next price tick
        // The hub's list refresh must reach the open order too: 1000 shares at 12 make 12000.
        _hub.RefreshStockList();
        Assert.Equal("单价:12.00\n总价:12000", Text(_amount, "Total"));

        s.stock.SellNum = 13; // moved again, with no redraw in between
        // The popup still shows 12, but the confirm has to read the price afresh: 1000 * 13 =
        // 13000 is paid, and 13 becomes the cost of the shares.
        Tap(_amount, "OK");
        Assert.Equal(100_000 - 13_000, Player.flowMoney, 2);
        Assert.Equal(1000, s.haveNum);
        Assert.Equal(13, s.getPrice, 3);
    }

    [Fact]
    public void A_purchase_that_the_money_no_longer_pays_for_is_refused_and_books_nothing()
    {
        var s = Stocks[0];
        Price(s, 10, 10);
        Player.GetMoney(10_000 - Player.flowMoney);
        _amount.ShowRaw("购买股票", s, false);
        Settle();
        // 1000 shares at 10 use up the 10000 exactly, so any rise makes the order too dear. At
        // 10.5 it costs 10500, and the confirm must check the money again.
        Tap(_amount, "Add10");
        Assert.Equal(1000, _amount.num);
        s.stock.SellNum = 10.5f;
        Tap(_amount, "OK");
        Assert.True(DialogShown);
        Assert.Equal(ChangeValuePanel.NoPersonalMoneyText, DialogText);
        Assert.Equal(10_000, Player.flowMoney);
        Assert.Equal(0, s.haveNum);
    }

    [Fact]
    public void The_index_chart_on_the_stock_button_follows_the_index_closes()
    {
        var chart = _hub.linePanel!;
        // Closes at or below zero are not drawn, and the extra point is the current index.
        Assert.Equal(Player.stock.ListHistory.Count(c => c > 0) + 1, chart.Lines[0].Count);
        // Ticks first, then the close, so that the history changes before the hub redraws its
        // chart.
        Player.stock.UpdataStock(5);
        Player.stock.Account();
        _hub.RefreshView();
        Assert.Equal(Player.stock.ListHistory.Count + 1, chart.Lines[0].Count);
        Assert.True(N(_hub, "Buttons/Scroll View/Viewport/Content/BtnStock/LineChart/zhong").ActiveSelf);
    }
}
