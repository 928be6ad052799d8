using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// Esc, the phone's back button on the desktop, in a running game: it closes the popup on top through its own close,
/// cancel or back button, goes back from a screen that has a back button, does nothing over the spotlight or a
/// dialog without a way out, and only with nothing open asks "是否退出游戏". The window's close button always asks.
/// </summary>
public class BackKeyRoadTests : PlaythroughTest
{
    private const string FirstCompany = "CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button";
    private const string Hub = "HomeFrame/Buttons/btnInvest";
    private const string HubPages = "InvestPanel/Buttons/Scroll View/Viewport/Content/";
    private const string Collection = "HomeFrame/Buttons/btnStoreroom";
    private const string CollectionPages = "CollectionPanel/Buttons/Scroll View/Viewport/Content/";
    private const string Advert = "AdvertCanvas/RewardedVideoPanel";

    /// <summary>A new game with every feature open and money to spend, on the company list.</summary>
    private void PlayWithEverythingOpen()
    {
        StartPlaying();
        Player.unLockManage.UnLockAll();
        Player.flowMoney = 1e8;
    }

    private void Open(string clicks)
    {
        foreach (var path in clicks.Split('|'))
        {
            Tap(P(path));
            DismissDialogs();
            PutTutorialAway();
        }
        Frames(20);
    }

    private void Esc(int frames = 30)
    {
        Host.Events.QueueKey(Key.Escape);
        Frames(frames);
    }

    private bool QuitAsked => ShownDialog() == ("系统", "是否退出游戏");

    private bool Shown(string path) => Host.Find(P(path)) is { ActiveInHierarchy: true };

    [Theory]
    // popups of the company screen
    [InlineData(FirstCompany + "|IndustryInfo/MakeAndSell/Viewport/Content/Buy/head/batchBuy", "IndustryInfo/BuyRawPanel/btnCancel")]
    [InlineData(FirstCompany + "|IndustryInfo/Com/Staffs/btnhire", "IndustryInfo/ManageStaffPanel/Cancel")]
    [InlineData(FirstCompany + "|IndustryInfo/MakeAndSell/Viewport/Content/Staffs/Content/product[0]/productPanel/manageBtn", "IndustryInfo/ManageIndustryStaffsPanel/Cancel")]
    [InlineData(FirstCompany + "|IndustryInfo/Bottom/houseBtn", "IndustryInfo/BuildPanel/GameObject/backBtn")]
    [InlineData(FirstCompany + "|IndustryInfo/Bottom/managerBtn", "IndustryInfo/ManagerPanel/backBtn")]
    [InlineData(FirstCompany + "|IndustryInfo/Bottom/businessBtn", "IndustryInfo/CooperPanel/backBtn")]
    [InlineData(FirstCompany + "|IndustryInfo/Bottom/researchBtn", "IndustryInfo/ScienceAndTechnologyPanel/backBtn")]
    [InlineData(FirstCompany + "|IndustryInfo/Com/btnInto", "ChangeValuePanel/Cancel")]
    // the company list's popups and screens
    [InlineData("CommpanyList/btns/btnmoneyIn", "CreateComInOrOutPanel/btnCancel")]
    [InlineData("CommpanyList/btns/btnCreateCom", "CommpanyList/CreateComPanel/btnCancel")]
    [InlineData("CommpanyList/btns/btnmoneyDetailed", "CompanyDetailsPanel/Buttons/btnBack")]
    [InlineData(FirstCompany, "IndustryInfo/Bottom/Back")]
    // the head-up display
    [InlineData("HomeFrame/Head/Stop", "StopPanel/BG/Next")]
    [InlineData("HomeFrame/RollLabel", "MessagePanel/BG/Head/backBtn")]
    // hospital, collection and investment
    [InlineData("HomeFrame/Buttons/btnHospital|HospitalPanel/techMedicineBtn", "HospitalPanel/techMedicinePanel/backBtn")]
    [InlineData("HomeFrame/Buttons/btnHospital|HospitalPanel/techRobatBtn", "HospitalPanel/RobotTechPanel/backBtn")]
    [InlineData("HomeFrame/Buttons/btnHospital|HospitalPanel/btns/btnUseItem", "HospitalPanel/Bottom/Back")]
    [InlineData(Collection + "|" + CollectionPages + "BtnAchievement", "CollectionPanel/AchievePanel/backBtn")]
    [InlineData(Collection + "|" + CollectionPages + "BtnStoreroom", "CollectionPanel/Bottom/Back")]
    [InlineData(Collection + "|" + CollectionPages + "BtnAuction/btns/btnproduction", "ProductionPanel/back")]
    [InlineData(Collection + "|" + CollectionPages + "BtnAuction/btns/btnCode", "CodePanel/backBtn")]
    [InlineData(Hub + "|" + HubPages + "BtnStock", "InvestPanel/Bottom/Back")]
    [InlineData(Hub + "|" + HubPages + "BtnHorse", "InvestPanel/Bottom/Back")]
    [InlineData(Hub + "|" + HubPages + "Row1/BtnAuction", "InvestPanel/Bottom/Back")]
    [InlineData(Hub + "|" + HubPages + "Row2/BtnTrade", "TradePanel/Buttons/Btns/btnBack")]
    public void Esc_presses_the_way_out_of_the_popup_or_screen_on_top(string clicks, string wayOut)
    {
        PlayWithEverythingOpen();
        Open(clicks);
        Assert.Equal(BackKeyResult.Pressed, BackKeys.Resolve(Host, out var button));
        Assert.Equal(P(wayOut), PathOf(button!.Node));

        // The press closes what the button closes: the button itself is gone from the screen with it.
        Esc();
        Assert.False(Shown(wayOut), $"{wayOut} is still shown after Esc");
        Assert.Null(ShownDialog());
        Assert.False(Spine.Pause);
    }

    /// <summary>
    /// Opens the screen or popup a popup stands on (with what the popup needs: a branch, a stock card) and returns
    /// the path of the button that opens the popup.
    /// </summary>
    private string OpenBeneath(string popup)
    {
        switch (popup)
        {
            case "branch move":
                var branch = Player.buildManage.InitBuild("1000");
                branch.Com = Player.myPLine.productLine[0].typeid;
                Player.buildManage.buildData.BuyID.Add(branch);
                Open(FirstCompany + "|IndustryInfo/Bottom/houseBtn|IndustryInfo/BuildPanel/buttons/sellBtn");
                return PathOf(FirstShown("IndustryInfo/BuildPanel/Scroll View/Viewport/Content").Find("Move")!);
            case "stock detail":
                Open(Hub + "|" + HubPages + "BtnStock");
                return PathOf(FirstShown("InvestPanel/StockPanel/StockList/Scroll View/Viewport/Content"));
            case "stock card":
                Player.collect.AddItem(Unit.stockcattleCard, 1, null);
                Open(Hub + "|" + HubPages + "BtnStock|InvestPanel/Bottom/Auctionbtn/usetool");
                var hall = (AuctionPanel)((InvestPanel)Spine.investPanel!).auctionScreen!;
                return PathOf(hall.StoreroomRows.First(r => r.Node.Find("panel/name")!.GetComponent<Label>()!.Text == StockCards.Name(Unit.stockcattleCard)).Node.Find("Button")!);
            case "race entry":
                Open(Hub + "|" + HubPages + "BtnHorse");
                return PathOf(Ui.Find(P("InvestPanel")).Descendants(true).Single(n => n.Name == "ClickJoin"));
            default:
                throw new ArgumentException(popup);
        }
    }

    private Node FirstShown(string content) =>
        Ui.Find(P(content)).Children.First(c => c.ActiveSelf && c.Children.Count > 0);

    /// <summary>What the player can press now, by path: the screen and the popups shown.</summary>
    private List<string> PressableNow() => Pressable().Select(p => p[..p.IndexOf("  [", StringComparison.Ordinal)]).ToList();

    [Theory]
    [InlineData("branch move", "IndustryInfo/BuildPanel/BuildChangeSllot/Cancel")]
    [InlineData("race entry", "InvestPanel/ChangeSllot/Cancel")]
    [InlineData("stock detail", "StockInfoPanel/back")]
    [InlineData("stock card", "chooseStockplanel/btnCancel")]
    public void Esc_over_a_popup_on_a_popup_or_a_page_leaves_the_screen_its_own_button_leaves(string popup, string wayOut)
    {
        PlayWithEverythingOpen();
        var opener = OpenBeneath(popup);
        var beneath = PressableNow();

        // Closed by its own button first: the screen beneath is as it was.
        Tap(opener);
        Assert.True(Shown(wayOut), $"{wayOut} is not shown:\n{Describe()}");
        Tap(P(wayOut));
        Frames(30);
        Assert.False(Shown(wayOut));
        var byButton = PressableNow();
        Assert.Equal(beneath, byButton);

        // Esc presses that button, once, through its own handlers, and leaves the same screen.
        Tap(opener);
        Assert.Equal(BackKeyResult.Pressed, BackKeys.Resolve(Host, out var button));
        Assert.Equal(P(wayOut), PathOf(button!.Node));
        var presses = 0;
        button.OnClick.AddListener(() => presses++);
        Esc();
        Assert.Equal(1, presses);
        Assert.False(Shown(wayOut), $"{wayOut} is still shown after Esc");
        Assert.Equal(byButton, PressableNow());
        Assert.Null(ShownDialog());
        Assert.False(Spine.Pause);
    }

    [Fact]
    public void Esc_on_a_question_runs_its_cancel_and_over_a_notice_or_the_spotlight_does_nothing()
    {
        Launch();
        NewGameFromTitle();
        Frames(3);
        // The first goal tip has only "确定": Esc leaves it, and the game waiting for it, as they are.
        Assert.Equal("目标", ShownDialog()?.title);
        Esc();
        Assert.Equal("目标", ShownDialog()?.title);
        Assert.True(Spine.IsPausedBy(PauseReason.Dialog));
        ClickDialogButton("确定");
        Frames(30);

        // The spotlight on the first company: Esc is no press beside the target, and asks nothing.
        var guide = ObjectManage.GM.GetObject<Guide>()!;
        Assert.True(guide.Node.ActiveSelf);
        Esc();
        Assert.True(guide.Node.ActiveSelf);
        Assert.Equal(0, guide.clickNum);
        Assert.Null(ShownDialog());
        Assert.True(Spine.IsPausedBy(PauseReason.Tutorial));
        PutTutorialAway();

        // A question with "取消": Esc is its "取消", so the line is not closed.
        Tap(P(FirstCompany));
        DismissDialogs();
        PutTutorialAway();
        var line = Player.myPLine.productLine[0].industry.OfType<ProductLine>().First();
        Tap(P("IndustryInfo/MakeAndSell/Viewport/Content/Staffs/Content/product[0]/productPanel/closeBtn"));
        Assert.Contains("关闭生产线", ShownDialog()?.text);
        Esc();
        Assert.Null(ShownDialog());
        Assert.Equal(-1, line.RemainingDaysForClose);
        Assert.True(Shown("IndustryInfo"));
    }

    [Fact]
    public void Esc_asks_to_quit_only_on_a_plain_screen_and_a_second_Esc_takes_the_question_back()
    {
        PlayWithEverythingOpen();
        Open(FirstCompany + "|IndustryInfo/Com/Staffs/btnhire");
        Esc(); // the hiring popup
        Assert.False(QuitAsked);
        Esc(); // the company screen
        Assert.False(QuitAsked);
        Assert.True(Shown("CommpanyList"));

        Esc(); // nothing open: the question
        Assert.True(QuitAsked);
        Esc();
        Assert.Null(ShownDialog());
        Assert.False(Host.App.HasQuit);
        Assert.False(Spine.isShowQuit);
        Assert.False(Spine.Pause);
    }

    [Fact]
    public void The_windows_close_button_asks_over_a_popup_and_cancel_leaves_the_popup_open()
    {
        PlayWithEverythingOpen();
        Open(FirstCompany + "|IndustryInfo/MakeAndSell/Viewport/Content/Buy/head/batchBuy");
        Assert.False(Host.App.RequestQuit());
        Frames(20);
        Assert.True(QuitAsked);
        Esc(); // Esc is the question's own "取消"
        Assert.Null(ShownDialog());
        Assert.True(Shown("IndustryInfo/BuyRawPanel"));
        Assert.False(Host.App.HasQuit);
    }

    [Fact]
    public void Esc_during_the_rewarded_video_closes_it_unwatched_and_no_question_follows()
    {
        StartPlaying();
        Tap(P("HomeFrame/Buttons/btnBar"));
        double money = Player.flowMoney;
        Tap(P("BarPanel/Scroll View/Viewport/Content/BarItem[1]/Button"));
        var video = Host.Find(Advert)!.GetComponent<RewardedVideoPanel>()!;
        Assert.True(video.Playing);
        Assert.Equal(BackKeyResult.Pressed, BackKeys.Resolve(Host, out var button));
        Assert.Equal(Advert + "/Card/Close", PathOf(button!.Node));
        Esc();
        Assert.False(video.Playing);
        Assert.Equal(money, Player.flowMoney); // not watched: nothing granted
        Frames(20 * 50);
        Assert.Null(ShownDialog());
        Assert.False(Spine.Pause);
    }

    [Fact]
    public void The_windows_close_button_during_the_video_asks_in_front_of_it_and_cancel_brings_the_video_back()
    {
        StartPlaying();
        Tap(P("HomeFrame/Buttons/btnBar"));
        Tap(P("BarPanel/Scroll View/Viewport/Content/BarItem[1]/Button"));
        var video = Host.Find(Advert)!.GetComponent<RewardedVideoPanel>()!;
        Frames(50); // a second of the countdown
        Assert.False(Host.App.RequestQuit());
        Frames(20);
        Assert.True(QuitAsked);
        Assert.False(video.Node.ActiveSelf); // out of the way of the question
        var topmost = Host.Events.TopmostAt(Dialog.btns[1].Node.WorldRect.Center);
        Assert.True(topmost == Dialog.btns[1].Node || topmost!.IsDescendantOf(Dialog.btns[1].Node));
        ClickDialogButton("取消");
        Assert.True(video.Node.ActiveSelf);
        Assert.True(video.Playing);
        Assert.False(video.Finished);
    }

    [Fact]
    public void Esc_over_the_auctions_money_question_resumes_the_auction_as_its_cancel_does()
    {
        PlayWithEverythingOpen();
        Player.flowMoney = 0;
        Open(Hub + "|" + HubPages + "Row1/BtnAuction");
        var hall = (AuctionPanel)((InvestPanel)Spine.investPanel!).auctionPanel!;
        Tap(P("InvestPanel/AuctionPanel/btnStart"));
        for (var i = 0; i < 400 && !(Shown("InvestPanel/AuctionPanel/Auctionbtns/addbtn") && hall.Bidding._newdata?.State == 4); i++) Frames(5);
        Tap(P("InvestPanel/AuctionPanel/Auctionbtns/addbtn"));
        Assert.Equal("提示", ShownDialog()?.title);
        Assert.True(hall.isPause);
        Esc();
        Assert.Null(ShownDialog());
        Assert.False(hall.isPause);
        Assert.True(hall.Bidding.Running);
    }
}
