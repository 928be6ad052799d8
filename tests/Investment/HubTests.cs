/*
 * Tests the hub's button list: the masks on locked features, the texts and colours drawn from the
 * game's state, the chart on the stock button, and the dialogs and transfer popups its buttons
 * open. The constructor prepares the two transfer popups, then shows the hub. Most tests write
 * straight into the player's data and then call SetButtonPanel(true), because the texts are only
 * worked out again on such a refresh. Expected values come partly from literals and partly from
 * the same game methods the hub relies on.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>The investment hub: its feature buttons behind their masks, the texts on them, the transfers and the race dialogs.</summary>
public class HubTests : InvestScreensTest
{
    private const string List = "Buttons/Scroll View/Viewport/Content/";
    private readonly InvestPanel _hub;
    private readonly ChangeValuePanel _amount;
    private readonly CreateComInOrOutPanel _picker;

    public HubTests()
    {
        _amount = Popup<ChangeValuePanel>();
        _picker = Popup<CreateComInOrOutPanel>();
        _hub = Screen<InvestPanel>();
        _hub.ShowView();
        Settle();
    }

    /// <summary>
    /// Searches below the buttons panel by name, so the tests need not know in which row a button
    /// sits.
    /// </summary>
    private Node Button(string name) => _hub.btnsPanel!.FindDeep(name)!;

    private bool Masked(string name) => Button(name).Find("mask")!.ActiveSelf;

    private string MaskText(string name) => Text(Button(name), "mask/Text");

    [Fact]
    public void Locked_features_show_their_opening_date_and_only_their_dialog()
    {
        // With no feature unlocked, five buttons must be masked, each with the date of its own
        // unlock id. The stock button has no such lock and stays free.
        Player.unLockManage.data.Data.Clear();
        _hub.SetButtonPanel(true);
        Assert.False(Masked("BtnStock"));
        foreach (var (button, id) in new[] { ("BtnHorse", "1"), ("BtnAuction", "4"), ("BtnStoreroom", "7"), ("BtnRobotTech", "6"), ("BtnTrade", "8") })
        {
            Assert.True(Masked(button), button);
            Assert.Equal(Player.unLockManage.GetOpenPlayTime(id), MaskText(button));
        }
        Assert.False(Button("BtnAuction").Find("time")!.ActiveSelf);

        Tap(Button("BtnStoreroom"));
        Assert.True(DialogShown);
        Assert.Equal("系统提示", DialogTitle);
        // Days are counted from 1, so day 1 is the start date itself and the opening date is the
        // start plus the day less one.
        Assert.EndsWith("--将于" + ToolExent.ToCnString(Unit.StartTime.AddDays(Player.unLockManage.GetUnLockDay("7", out _) - 1)) + "开放", DialogText);
        Press("确定");
        Assert.True(N(_hub, "Buttons/Scroll View").ActiveSelf); // the list stays open

        // Unlocking one id lifts one mask: the trade button keeps its own. The refresh is needed
        // for the mask to go.
        Player.unLockManage.UNlockData("7");
        _hub.SetButtonPanel(true);
        Assert.False(Masked("BtnStoreroom"));
        Assert.True(Masked("BtnTrade"));
    }

    /// <summary>
    /// Days 1 to 10 and 15 to 25 lie inside a period, and days 12 and 27 in the breaks after them.
    /// If the auction was already held, the text names the next date even inside a period: day 5
    /// gives the 15th, day 20 the 1st of April.
    /// </summary>
    [Theory]
    [InlineData(1, false, "正在拍卖中")]
    [InlineData(10, false, "正在拍卖中")]
    [InlineData(12, false, "将于3月15号开拍")]
    [InlineData(20, false, "正在拍卖中")]
    [InlineData(27, false, "将于4月1号开拍")]
    [InlineData(5, true, "将于3月15号开拍")]
    [InlineData(20, true, "将于4月1号开拍")]
    public void The_auction_button_names_the_next_auction(int day, bool held, string text)
        => Assert.Equal(text, InvestPanel.AuctionTimeText(new DateTime(1970, 3, day), held));

    [Fact]
    public void In_december_the_next_auction_is_in_month_1()
        => Assert.Equal("将于1月1号开拍", InvestPanel.AuctionTimeText(new DateTime(1970, 12, 28), true));

    [Fact]
    public void The_auction_button_reads_the_period_of_the_game()
    {
        // The 12th falls in a break, so the next date is shown although no lot has been dealt
        // with.
        Player.time = new DateTime(1970, 2, 12);
        foreach (var lot in Player.auction.items) lot.State = 0;
        _hub.SetButtonPanel(true);
        Assert.Equal("将于2月15号开拍", Text(Button("BtnAuction"), "time"));
        Player.time = new DateTime(1970, 2, 20);
        // The 20th lies inside a period, but one lot with State 1 is enough for the auction to
        // count as held, and the button moves on to the 1st of March.
        Player.auction.items[0].State = 1;
        _hub.SetButtonPanel(true);
        Assert.Equal("将于3月1号开拍", Text(Button("BtnAuction"), "time"));
    }

    [Fact]
    public void The_stock_button_shows_the_realised_gain_and_the_index_change_by_their_signs()
    {
        var stocks = Player.stock.stocklist;
        // The gains are summed over the stocks: 1500 − 2000 = −500. A loss is drawn in green.
        stocks[0].stock.pastAllgain = 1500;
        stocks[1].stock.pastAllgain = -2000;
        _hub.SetButtonPanel(true);
        Assert.Equal("历史盈亏: -500", Text(Button("BtnStock"), "uppanel/info/yingli"));
        Assert.Equal(ConfigColor.greenColor, ColorOf(Button("BtnStock"), "uppanel/info/yingli"));

        // The index against its last close: all prices at their closes but the first, a hair under.
        foreach (var s in stocks)
        {
            s.stock.Type = 0;
            s.stock.History = new List<float> { 10 };
            s.stock.SellNum = 10;
        }
        // The last close of the index is the sum of the closes, 10 for each stock, so with all
        // prices at 10 the change is exactly zero.
        Player.stock.stocklistData.history = new List<float> { 10 * stocks.Count };
        // Lowers the index by 0.00009 of its close, which is 0.009 %. The text still reads 0.00%,
        // but the colour is that of a fall, so it follows the change itself and not the printed
        // figure. Only a change of exactly zero gives black.
        stocks[0].stock.SellNum = 10 - 0.00009f * 10 * stocks.Count;
        _hub.SetButtonPanel(true);
        Assert.Equal("大盘指数: 0.00%", Text(Button("BtnStock"), "uppanel/info/lirui"));
        Assert.Equal(ConfigColor.greenColor, ColorOf(Button("BtnStock"), "uppanel/info/lirui"));
        stocks[0].stock.SellNum = 10;
        _hub.SetButtonPanel(true);
        Assert.Equal(ConfigColor.Black, ColorOf(Button("BtnStock"), "uppanel/info/lirui"));
    }

    [Fact]
    public void The_stock_buttons_chart_draws_the_index_closes_and_the_index_now_around_its_reference()
    {
        var market = Player.stock;
        market.stocklistData.history = new List<float> { market.stocklistData.conterPrice, market.stocklistData.conterPrice * 1.1f };
        _hub.SetButtonPanel(true);
        // Builds the expected points with the same StockChart call, so this checks which data and
        // sizes the hub hands over and leaves the geometry itself untested.
        var expected = StockChart.Build(market.stocklistData.conterPrice, market.ListHistory, market.GetIndexNum(),
            _hub.linePanel!.Node.Size.Y, _hub.linePanel.CellHeight).Points;
        Assert.Equal(3, _hub.dataList.Count); // two closes and the index now
        Assert.Equal(expected, _hub.dataList);
        // The line panel must hold the same points as dataList, converted to its own point type.
        Assert.Equal(expected.Select(q => new ChartPoint(q.xValue, q.yValue)), _hub.linePanel.Lines[0]);
    }

    [Fact]
    public void The_race_and_trade_buttons_show_the_score_the_last_champion_and_the_offers()
    {
        // States the starting condition: with no finished race there is no champion to name, and
        // the next check relies on that.
        Assert.True(Player.robotManage.data.PhaseNum <= 1 && Player.robotManage.nowSkip != 2);
        Assert.Equal("无上届信息", Text(Button("BtnHorse"), "uppanel/data/last"));
        Assert.StartsWith("当前分数:", Text(Button("BtnHorse"), "uppanel/data/now"));
        Assert.EndsWith("分", Text(Button("BtnHorse"), "uppanel/data/now"));

        Player.robotManage.data.PhaseNum = 3;
        var champion = Player.robotManage.data.NpcRobot.First(r => r.Id != RobotManager.PlayerRobotId);
        // Ranks count from 0. All entrants are first set to 5, so that exactly one, and not the
        // player's, is left at rank 0.
        foreach (var r in Player.robotManage.data.NpcRobot) r.Rank = 5;
        champion.Rank = 0;
        champion.histryGrade = 1234.4;
        _hub.RefreshRobotData();
        // The score 1234.4 is shown as a whole number.
        Assert.Equal("上届冠军:1234分", Text(Button("BtnHorse"), "uppanel/data/last"));

        Player.ListTradeData.Add(new TradeData { TradeName = "A", TradeItemId = "1001", TradeNumber = 1, TradeUnitPrice = 1 });
        _hub.UpdataBtnTrade();
        Assert.Equal("当前可交易：1个", Text(Button("BtnTrade"), "time"));
    }

    /// <summary>
    /// Both directions share the picker and the amount popup; only the titles tell them apart. The
    /// company picked first in the list has to arrive in the amount popup, and Cancel clears that
    /// popup before the second transfer starts.
    /// </summary>
    [Fact]
    public void The_transfer_buttons_open_the_picker_whose_choice_opens_the_amount_popup()
    {
        Tap(_hub, "Buttons/btns/btnmoneyIn");
        Assert.True(_picker.isShow);
        Assert.Equal("选择要转入的公司", Text(_picker, "head"));
        Tap(_picker.listItem[0]);
        Tap(_picker, "btnCreate");
        Assert.True(_amount.isShow);
        Assert.Equal("转入", _amount.labTitle!.Text);
        Assert.Same(Food, _amount.company);
        Tap(_amount, "Cancel");

        Tap(_hub, "Buttons/btns/btnmoneyOut");
        Tap(_picker.listItem[0]);
        Tap(_picker, "btnCreate");
        Assert.Equal("转出", _amount.labTitle!.Text);
    }

    [Fact]
    public void The_help_button_shows_the_hub_help()
    {
        Tap(_hub, "Buttons/btns/btnhelp");
        // Takes the title from the help table, so a reworded help text does not break the test.
        Assert.Equal(new XmlData(ConfigName.Describe)["uiInvestPanel"]["title"], DialogTitle);
    }

    /// <summary>
    /// Step 1 gives hints about what can be won, and step 2 gives results. Ranks count from 0:
    /// ranks 0 to 2 earn a sales bonus, and a rank of 3 or more gets the consolation text from
    /// either button.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "xiaoshou", "提示", "赢得比赛后，食品公司将会获得更多的关注度。")]
    [InlineData(2, 1, "xiaoshou", "大赛奖励", "食品公司所有产品销量增加{0}%")]
    [InlineData(2, 4, "xiaoshou", "大赛奖励", "很遗憾未获得奖励，请再接再厉。")]
    [InlineData(1, 0, "reward", "提示", "赢得比赛后，有机会获得一份神秘奖励。")]
    [InlineData(2, 0, "reward", "大赛奖励", "恭喜您已获得奖励\n金牌")]
    [InlineData(2, 3, "reward", "大赛奖励", "很遗憾未获得奖励，请再接再厉。")]
    public void The_race_dialogs_of_the_bottom_bar(int step, int rank, string button, string title, string text)
    {
        var race = Player.robotManage.data;
        race.NowSkip = step;
        race.Comid = "1";
        race.playergift = "金牌";
        Player.robotManage.GetplayerData()!.Rank = rank;
        var node = N(_hub, "Bottom/Robotbtn/btns/" + button);
        // No race page was opened, so the bottom bar and the groups around the button are switched
        // on by hand, from the outermost inwards, before the tap.
        N(_hub, "Bottom").SetActive(true);
        N(_hub, "Bottom/Robotbtn").SetActive(true);
        N(_hub, "Bottom/Robotbtn/btns").SetActive(true);
        Tap(node);
        Assert.Equal(title, DialogTitle);
        // The bonus table is read only for ranks 0 to 2; rank 1, for example, takes its second
        // entry. For texts without a placeholder the number is simply ignored by the formatting.
        var bonus = rank <= 2 ? Player.robotManage.addtionValue[rank] : 0;
        Assert.Equal(string.Format(text, bonus), DialogText);
        Assert.Equal(new[] { "确定" }, DialogButtons);
    }

    [Fact]
    public void Hiding_the_hub_closes_the_stock_list_and_the_bottom_bar()
    {
        Tap(Button("BtnStock"));
        Assert.True(_hub.stockPanel!.IsActive());
        _hub.HideView();
        Assert.False(_hub.stockPanel.IsActive());
        Assert.False(N(_hub, "Bottom").ActiveSelf);
        // After hiding, the hub opens at its button list again and does not go back to the stock
        // list that was open before.
        _hub.ShowView();
        Assert.True(N(_hub, "Buttons/Scroll View").ActiveSelf);
        Assert.True(N(_hub, "Buttons/btns").ActiveSelf);
    }
}
