/*
 * Plays auctions through the AuctionPanel of the collection page: buttons are tapped, time is
 * advanced through Ui, and labels, tiles and dialogs are read back together with the player's
 * money and collection. The constructor starts a game, shows the page and then fixes times, lots
 * and bidders, all of which must be in place before OpenAndStart puts up the first lot. The
 * storeroom tests use the same panel through InitCollect, which lists collected items as rows.
 * Item names and prices come from the game's own tables, so the expected texts depend on them.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>
/// The auction hall and the storeroom view as the player sees them, on the collection page's own panel of a running
/// game: tapped through their buttons, the frames run headless. Lots and bidders are set by the test; reaction times
/// and countdowns last one second.
/// </summary>
public sealed class AuctionHallTests : SpineTest
{
    private readonly PlayerInfo _p;
    private readonly CollectionPanel _page;
    private readonly AuctionPanel _hall;

    public AuctionHallTests()
    {
        _ = new AchievesManage();
        _p = StartNewGame();
        _page = (CollectionPanel)Center.collectionPanel!;
        Center.HideAllPanel();
        Center.ShowPanel(5);
        _hall = _page.auctionPanel!;
        // Equal bounds take the chance out of the reaction time. They are set on the panel's own
        // bidding object, since no test tables are loaded here.
        _hall.Bidding._mintime = 1;
        _hall.Bidding._maxime = 1;
        // Five lots of the bowl (8000, +800 a bid) and three bidders who never go above the start price.
        _p.auction.Data.Items = Enumerable.Range(0, 5).Select(_ => new AuctionitemData { Id = "101", Range = 100 }).ToList();
        // With factor 0 the bidders open at 8000 but refuse 8800, so a single raise by the player
        // goes unanswered.
        _p.auction.Data.NpcItems = Enumerable.Range(0, 3)
            .Select(i => new AuctionNpcData { typeid = i, Id = "10" + (i + 1), type = "1", addvalue = 0, icon = (41 + i).ToString() }).ToList();
    }

    private string Text(string path) => _hall.Node.Find(path)!.GetComponent<Label>()!.Text;

    private bool Shown(string path) => _hall.Node.Find(path)!.ActiveInHierarchy;

    private void Tap(string path) => Ui.Click(_hall.Node.Find(path)!);

    /// <summary>
    /// Inactive entries of listgo are left out, so the checks see just the bidders on show.
    /// </summary>
    private List<AuctionNPC> Bidders => _hall.listgo.Where(b => b.Node.ActiveSelf).ToList();

    private string TileState(int i) => _hall.LotTiles[i].labState!.Text;

    private AuctionitemData Lot(int i) => _p.auction.items[i];

    private void OpenAndStart()
    {
        _hall.ShowView();
        Ui.Frames(2);
        Tap("btnStart");
        Ui.Frames(1);
    }

    [Fact]
    public void The_hall_offers_start_with_the_period_and_the_bidders()
    {
        _hall.ShowView();
        Ui.Frames(2);
        Assert.Equal("拍卖会", Text("Image/Text"));
        Assert.Equal("1月1号-1月10号", Text("Image/info"));
        Assert.True(Shown("btnStart"));
        Assert.True(_hall.btnStart!.Interactable);
        Assert.Equal("开始拍卖", _hall.btnStart.Node.GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal(AuctionPanel.LeaveWarning, Text("dec"));
        Assert.False(Shown("AuctionInfo"));
        Assert.False(Shown("Auctionbtns"));
        Assert.Equal(new[] { "101", "102", "103" }, Bidders.Select(b => b.textname!.Text));
        Assert.All(Bidders, b => Assert.Equal("等待中", b.StateText));
        // The bottom bar belongs to the page and not to the hall, so it is looked up from the
        // page's node.
        Assert.True(_page.Node.Find("Bottom")!.ActiveSelf);
    }

    [Fact]
    public void A_lot_comes_up_the_player_bids_and_wins_it_after_the_countdown()
    {
        OpenAndStart();
        Assert.Equal(5, _hall.LotTiles.Count);
        Assert.Equal("竞拍中", TileState(0));
        Assert.True(_hall.LotTiles[0]._trachoose!.ActiveSelf);
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal("等待中", TileState(i)));
        Assert.Equal("第一件拍卖品", Text("AuctionInfo/tip/Text"));
        Assert.Equal("青花瓷碗", Text("AuctionInfo/info/name"));
        Assert.Equal("起拍价:8000", Text("AuctionInfo/info/price"));
        Assert.Equal("当前价:8000", Text("AuctionInfo/price/nowprice"));
        Assert.Equal("他人出价", Text("AuctionInfo/price/state"));
        // Which bidder opens is left to chance, so the test finds the one that shows a bid; Single
        // fails if there is none or more than one.
        var opening = Bidders.Single(b => b.ShowsBid);
        Assert.Equal(("出价中", "8000"), (opening.StateText, opening.BidText));
        Assert.All(Bidders.Where(b => b != opening), b => Assert.Equal("思考中", b.StateText));

        Tap("Auctionbtns/addbtn");
        Assert.Equal("已出价", Text("AuctionInfo/price/state"));
        Assert.Equal("当前价:8800", Text("AuctionInfo/price/nowprice"));
        Assert.All(Bidders, b => Assert.Equal("思考中", b.StateText));
        Assert.True(Shown("AuctionInfo/info/bg"));

        Ui.Advance(0.5f);
        Assert.Equal(3, Lot(0).State);
        // The two steps make 1.1 seconds: the first stays inside the one-second countdown, the
        // second passes it with a little room to spare.
        Ui.Advance(0.6f);
        Assert.Equal(1, Lot(0).State);
        Assert.Equal(1, _p.GetCollectNum("101"));
        // The player starts with 20000 and pays the bid price at the win, 8000 plus one raise of
        // 800.
        Assert.Equal(20000 - 8800, _p.GetAllUseMoney());
        Assert.Equal("已拍到", TileState(0));
        Assert.Equal("第二件拍卖品", Text("AuctionInfo/tip/Text"));
        Assert.Equal("竞拍中", TileState(1));
    }

    [Fact]
    public void Nobody_answering_the_opening_bid_loses_the_lot_and_the_last_lot_ends_the_auction()
    {
        OpenAndStart();
        // The later lots have bidders of their own, drawn from the table: they raise up to their caps.
        for (int s = 0; s < 120 && !_hall.auctionover; s++) Ui.Advance(1);
        // The player never bids, so the lots must end as lost, 2, however high the bidders go.
        Assert.All(_p.auction.items, l => Assert.Equal(2, l.State));
        Assert.True(_hall.auctionover);
        Assert.Equal("本次拍卖结束", Text("AuctionInfo/tip/Text"));
        Assert.True(Shown("AuctionInfo/next"));
        Assert.Equal("下次拍卖将于1月15号开始", Text("AuctionInfo/next"));
        Assert.False(Shown("Auctionbtns"));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal("未拍到", TileState(i)));
        Assert.Equal(1, _p.message.message.Count(m => m.Content == AuctionBidding.OverNotice));
    }

    [Fact]
    public void Passing_asks_and_the_confirmed_pass_moves_on_without_paying()
    {
        OpenAndStart();
        Tap("Auctionbtns/addbtn");
        Tap("Auctionbtns/passbtn");
        Assert.True(DialogShown);
        Assert.Equal(("弃拍", "是否放弃对当前拍卖品的竞拍"), (DialogTitle, DialogText));
        Ui.Advance(3);
        Assert.Equal(3, Lot(0).State);
        Press("确定");
        Assert.Equal(6, Lot(0).State);
        Assert.Equal("弃拍", TileState(0));
        // Money is taken at a win and not at a bid, so the 8800 offered before the pass has cost
        // nothing.
        Assert.Equal(20000, _p.GetAllUseMoney());
        Assert.Equal(4, Lot(1).State);
        Assert.False(_hall.isPause);
    }

    [Fact]
    public void Too_little_personal_money_asks_and_cancelling_resumes()
    {
        // Leaves 5000 of the 20000, less than the 8800 a first raise costs.
        _p.UseMoney(15000);
        OpenAndStart();
        Tap("Auctionbtns/addbtn");
        Assert.Equal(("提示", AuctionBidding.NoMoneyText), (DialogTitle, DialogText));
        Assert.Equal(new[] { "取消", "天使资金" }, DialogButtons);
        Assert.True(_hall.isPause);
        Press("取消");
        Assert.False(_hall.isPause);
        // The refused raise leaves no trace: the computer's opening bid still leads, and it is not
        // counted in BidNum.
        Assert.Equal((4, 0), (Lot(0).State, Lot(0).BidNum));
    }

    [Fact]
    public void Leaving_mid_lot_and_coming_back_shows_the_next_auction_and_the_waiting_lots_as_not_won()
    {
        OpenAndStart();
        Tap("Auctionbtns/addbtn");
        Ui.Click(_page.Node.Find("Bottom/Back")!);
        Assert.False(_hall.IsActive());
        Assert.False(_page.Node.Find("Bottom")!.ActiveSelf);
        Assert.True(_page.btnsPanel!.ActiveSelf);
        // Long enough for the countdown to settle the lot if it were still running after the hall
        // was left.
        Ui.Advance(3);
        Assert.Equal(3, Lot(0).State);

        _hall.ShowView();
        // Showing the hall again turns the four lots that never came up from 0 to 2. The lot left
        // with the player's bid keeps 3, and no money is taken for it.
        Assert.Equal(new[] { 3, 2, 2, 2, 2 }, _p.auction.items.Select(l => l.State));
        Assert.True(Shown("ActionNextTime"));
        Assert.Equal("下轮拍卖将于1月15号开始!", Text("ActionNextTime"));
        Assert.False(Shown("btnStart"));
        Assert.False(Shown("AuctionView"));
        Assert.False(Shown("Npcs"));
        Assert.Equal(20000, _p.GetAllUseMoney());
    }

    [Fact]
    public void The_period_cut_off_stops_a_running_auction_and_a_new_period_reopens_an_idle_hall()
    {
        OpenAndStart();
        // One day past the end of the first period, January 10. The test moves the date by itself,
        // so the refresh has to notice it and stop the auction.
        _p.time = new DateTime(1970, 1, 11);
        _hall.RefreshView();
        Assert.True(_hall.auctionover);
        Assert.False(_hall.btnStart!.Interactable);

        Center.HideAllPanel(); // the cut-off took the game to the investment hub's auction tab
        Center.ShowPanel(5);
        _hall.ShowView();
        Assert.Equal("下轮拍卖将于1月15号开始!", Text("ActionNextTime"));
        // The order matters: first the date, then InitItem for the lots of the new period, then
        // the refresh that offers the start button again.
        _p.time = new DateTime(1970, 1, 15);
        _p.auction.InitItem();
        _hall.RefreshView();
        Assert.True(Shown("btnStart"));
        Assert.True(_hall.btnStart.Interactable);
        Assert.Equal("1月15号-1月25号", Text("Image/info"));
    }

    [Fact]
    public void The_notice_switch_follows_and_writes_the_players_setting()
    {
        // Set before ShowView, because the switch takes its position from the setting when the
        // hall is shown. The click then works the other way and writes false back.
        _p.setting.AuctionAttion = true;
        _hall.ShowView();
        Assert.True(_hall.toggle!.IsOn);
        Ui.Click(_hall.toggle.Node);
        Assert.False(_p.setting.AuctionAttion);
    }

    // ---- the storeroom ----

    private List<AuctionItem> Rows => _hall.StoreroomRows.ToList();

    [Fact]
    public void An_empty_storeroom_says_so()
    {
        _hall.InitCollect(-1, null);
        Assert.Empty(Rows);
        Assert.Equal("0件", Text("number"));
        Assert.True(Shown("dec"));
        Assert.Equal("储藏间为空", Text("dec"));
        Assert.Equal("提供的魅力值:0", _page.Node.Find("Bottom/Collection/number")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_storeroom_lists_the_collection_and_uses_an_item()
    {
        _p.collect.AddItem("416", 2, null);
        _p.collect.AddItem("101", 1, null);
        // Marks a treasure card as already in use. The row of item 421 then says so on its button,
        // and a click on it opens no dialog and uses up nothing.
        AchievesManage.Current!.isBuyTreasurecard = true;
        _p.collect.AddItem("421", 1, null);
        _hall.InitCollect(-1, null);
        Ui.Frames(2);
        Assert.Equal(new[] { "天使基金", "青花瓷碗", "秘宝卷" }, Rows.Select(r => r.labname!.Text));
        Assert.Equal(new[] { "拥有数量:2", "拥有数量:1", "拥有数量:1" }, Rows.Select(r => r.labprice!.Text));
        Assert.Equal(new[] { true, false, true }, Rows.Select(r => r.btnClick!.Node.ActiveSelf));
        Assert.Equal("已使用", Rows[2].btnClick!.Node.GetChild(0).GetComponent<Label>()!.Text);
        // The header counts pieces and not rows: 2 + 1 + 1 = 4, and 3 once a fund has been used.
        Assert.Equal("4件", Text("number"));
        Assert.False(Shown("dec"));
        Assert.Equal("提供的魅力值:2", _page.Node.Find("Bottom/Collection/number")!.GetComponent<Label>()!.Text);

        Ui.Click(Rows[2].btnClick!.Node);
        Assert.False(DialogShown);
        Assert.Equal(1, _p.GetCollectNum("421"));

        var money = _p.GetAllUseMoney();
        Ui.Click(Rows[0].btnClick!.Node);
        Assert.Equal(("提示", "使用天使基金成功"), (DialogTitle, DialogText));
        Press("确定");
        Assert.True(_p.GetAllUseMoney() > money);
        // Rows is built anew at each read, so this is the list after the use. One of two pieces is
        // left, so the row stays in place.
        Assert.Equal("拥有数量:1", Rows[0].labprice!.Text);
        Assert.Equal("3件", Text("number"));
    }

    [Fact]
    public void Back_from_a_storeroom_opened_by_a_company_screen_returns_to_that_company()
    {
        // Unlike the -1 and null used above, these arguments name a company, and Back must lead to
        // its screen.
        _hall.InitCollect(1, "1");
        Ui.Click(_page.Node.Find("Bottom/Back")!);
        Assert.False(_hall.IsActive());
        Assert.True(Center.industryInfo!.IsActive());
    }
}
