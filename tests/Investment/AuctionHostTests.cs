/*
 * Checks the auction hall and the storeroom inside the screens that host them: the investment hub,
 * and the hospital with a panel of its own. Through Center, the game's pause, its resume and the
 * return with angel fund money reach the hub's running auction. The constructor fixes times, lots
 * and bidders before it shows the hub, and StartAuction then opens the hall and puts up the first
 * lot. The storeroom tests follow the way in and check that Back restores the screen it came from.
 */
using Engine;
using Game;
using Tests.Hospital;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>
/// The auction hall inside the investment hub of a running game, with the game's pause, the company picker and the
/// angel fund; the storerooms of the hub and the hospital screen with their ways back.
/// </summary>
public sealed class AuctionHostTests : SpineTest
{
    private readonly PlayerInfo _p;
    private readonly InvestPanel _hub;
    private readonly AuctionPanel _hall;

    public AuctionHostTests()
    {
        _ = new AchievesManage();
        _p = StartNewGame();
        ScreenHelpers.OpenEverything(_p);
        _hub = (InvestPanel)Center.investPanel!;
        _hall = (AuctionPanel)_hub.auctionScreen!;
        _hall.Bidding._mintime = 1;
        _hall.Bidding._maxime = 1;
        _p.auction.Data.Items = Enumerable.Range(0, 5).Select(_ => new AuctionitemData { Id = "101", Range = 100 }).ToList();
        // A factor of 0.5 lets the bidders go up to 12000 for a lot that starts at 8000, so the
        // first raise to 8800 finds willing bidders.
        _p.auction.Data.NpcItems = Enumerable.Range(0, 3)
            .Select(i => new AuctionNpcData { typeid = i, Id = "10" + (i + 1), type = "1", addvalue = 0.5f, icon = (41 + i).ToString() }).ToList();
        Center.HideAllPanel();
        Center.ShowPanel(4);
        Ui.Frames(2);
    }

    private Node HubBottom => _hub.Node.Find("Bottom")!;

    private void StartAuction()
    {
        Tap(_hub.btnAuction!.Node);
        Tap(_hall.btnStart!.Node);
    }

    [Fact]
    public void The_hub_opens_its_hall_on_its_bottom_bar_and_back_brings_its_buttons_back()
    {
        Tap(_hub.btnAuction!.Node);
        Assert.True(_hall.IsActive());
        Assert.True(HubBottom.ActiveSelf);
        // One bottom bar serves both uses of the panel: an auction shows the Auctionbtn group, a
        // storeroom the Collection group.
        Assert.True(HubBottom.Find("Auctionbtn")!.ActiveSelf);
        Assert.False(HubBottom.Find("Auctionbtn/usetool")!.ActiveSelf);
        Assert.False(HubBottom.Find("Collection")!.ActiveSelf);
        Assert.False(_hub.Node.Find("Buttons/Scroll View")!.ActiveSelf);
        Assert.False(((HomeFrame)Center.homeFrame!).Node.Find("Buttons")!.ActiveSelf);

        Tap(HubBottom.Find("Back")!);
        Assert.False(_hall.IsActive());
        Assert.False(HubBottom.ActiveSelf);
        Assert.True(_hub.Node.Find("Buttons/Scroll View")!.ActiveSelf);
        Assert.True(((HomeFrame)Center.homeFrame!).Node.Find("Buttons")!.ActiveSelf);
    }

    [Fact]
    public void The_games_pause_holds_the_running_auction_and_the_resume_lets_it_go_on()
    {
        StartAuction();
        Center.StopGame(false, false);
        Assert.True(_hall.isPause);
        // Three seconds would be enough for a raise, so a BidNum of 0 shows that the stop reached
        // the bidding.
        Ui.Advance(3);
        Assert.Equal(0, _p.auction.items[0].BidNum);
        Center.PlayGame(false, false);
        Assert.False(_hall.isPause);
        // Covers one reaction time of a second but not two, so exactly one raise comes in.
        Ui.Advance(1.1f);
        Assert.Equal(1, _p.auction.items[0].BidNum);
    }

    [Fact]
    public void A_transfer_in_the_middle_of_an_auction_holds_it_until_the_picker_is_cancelled()
    {
        StartAuction();
        Tap(HubBottom.Find("Auctionbtn/btnmoneyOut")!);
        Assert.True(_hall.isPause);
        Assert.False(_hall.canContinueAuction);
        // Stopping and resuming the game while the picker is open must not restart the auction.
        // Cancelling the picker gives the permission back and resumes it.
        Center.StopGame(false, false);
        Center.PlayGame(false, false);
        Assert.True(_hall.isPause);
        Tap(CompanyLinks.Picker!.btnCancel!.Node);
        Assert.False(_hall.isPause);
    }

    [Fact]
    public void The_angel_fund_money_resumes_the_auction_and_places_the_raise()
    {
        // Leaves 100, far below the 8800 of a first raise, so the tap on the raise button opens
        // the money dialog.
        _p.UseMoney(_p.GetAllUseMoney() - 100);
        StartAuction();
        Tap(_hall.Node.Find("Auctionbtns/addbtn")!);
        Assert.Equal(AuctionBidding.NoMoneyText, DialogText);
        Press("天使资金");
        CloseDialogs();
        // The money has to arrive before BackGetMonoy, which places the refused raise at once; the
        // raise button is not tapped again.
        _p.GetMoney(1_000_000);
        Center.BackGetMonoy();
        Assert.False(_hall.isPause);
        Assert.Equal((3, 1), (_p.auction.items[0].State, _p.auction.items[0].BidNum));
    }

    [Fact]
    public void The_period_cut_off_takes_the_game_back_to_the_halls_next_auction_date()
    {
        StartAuction();
        // The day after the first period ends. Refreshing the hub must end the auction and still
        // leave the hub open on its hall, which now shows the next date.
        _p.time = new DateTime(1970, 1, 11);
        _hub.RefreshView();
        Assert.True(_hall.auctionover);
        Assert.True(_hub.IsActive());
        Assert.True(_hall.IsActive());
        Assert.True(_hall.nextactiontime!.Node.ActiveSelf);
        Assert.Equal("下轮拍卖将于1月15号开始!", _hall.nextactiontime.Text);
    }

    [Fact]
    public void A_storeroom_opened_from_the_company_list_returns_to_it()
    {
        _p.collect.AddItem("401", 1, null);
        // The storeroom appears inside the hub although the player came from the company list, so
        // Back has to close the hub as well.
        Center.ShowColloctPanel(0, "");
        CloseDialogs();
        Assert.True(_hall.isCollect);
        Assert.True(HubBottom.Find("Collection")!.ActiveSelf);
        Assert.False(HubBottom.Find("Auctionbtn")!.ActiveSelf);
        Tap(HubBottom.Find("Back")!);
        Assert.False(_hub.IsActive());
        Assert.True(Center.commpanyList!.IsActive());
    }

    [Fact]
    public void The_hospital_shows_its_own_storeroom_and_its_parts_come_back_after_it()
    {
        var hospital = (HospitalPanel)Center.hospital!;
        Center.HideAllPanel();
        Center.ShowPanel(1);
        CloseDialogs();
        _p.collect.AddItem("201", 2, null);
        Tap(hospital.Node.Find("btns/btnUseItem")!);
        var storeroom = (AuctionPanel)hospital._auctionPanel!;
        Assert.True(storeroom.isCollect);
        Assert.True(storeroom.IsActive());
        Assert.False(hospital.Node.Find("infoPanel")!.ActiveSelf);
        Assert.True(hospital.Node.Find("Bottom")!.ActiveSelf);
        // Two pieces of one item make a single row, so Single holds.
        Assert.Equal("低效救心丸", storeroom.StoreroomRows.Single().labname!.Text);
        Tap(hospital.Node.Find("Bottom/Back")!);
        Assert.False(storeroom.IsActive());
        Assert.True(hospital.Node.Find("infoPanel")!.ActiveSelf);
        Assert.False(hospital.Node.Find("Bottom")!.ActiveSelf);
        // The hospital has an AuctionPanel of its own; the hub's hall must not have opened in its
        // place.
        Assert.False(_hall.IsActive());
    }
}
