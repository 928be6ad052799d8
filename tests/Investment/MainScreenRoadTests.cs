/*
 * Drives the storeroom into view and out again through the game's own buttons and calls, then
 * compares the names of the shown main screens with a one-name list. The constructor prepares the
 * player, OpenStoreroomFrom brings up the storeroom from a numbered page and checks the start
 * state, and the tests then take a road or go back. The storeroom is the auction hall inside the
 * hub with isCollect set, so it counts as "hub" in the list of names. All steps work on the one
 * player in _p and the screens held by Center.
 */
using Engine;
using Game;
using Tests.Hospital;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>
/// The storeroom opened from a calling page (the company list, a company screen, the stock list, or none), then
/// another road taken while it is shown: whatever the road, exactly one main screen is shown at its end.
/// </summary>
public sealed class MainScreenRoadTests : SpineTest
{
    private readonly PlayerInfo _p;

    public MainScreenRoadTests()
    {
        // The instance is dropped at once, so only what its constructor does matters here.
        _ = new AchievesManage();
        _p = StartNewGame();
        ScreenHelpers.OpenEverything(_p);
        _p.collect.AddItem(Unit.foodBuildCard, 1, null);
        Ui.Frames(2);
    }

    /// <summary>
    /// Read from Center at each use, so a test sees the screen held at that moment; a null passes
    /// the cast and fails only when a member is used.
    /// </summary>
    private InvestPanel Hub => (InvestPanel)Center.investPanel!;
    private AuctionPanel Hall => (AuctionPanel)Hub.auctionScreen!;
    private HomeFrame Hud => (HomeFrame)Center.homeFrame!;

    /// <summary>
    /// Dead or null screens are dropped before IsActive is asked. Comparing the result with a
    /// one-name array fails both when no screen is shown and when two are. The hall is not in the
    /// table, because it shows within the hub.
    /// </summary>
    private string[] ShownMainScreens() => new (string Name, BaseGmManage? Screen)[]
        {
            ("company list", Center.commpanyList), ("achievements", Center.achievePanel), ("company", Center.industryInfo),
            ("hub", Center.investPanel), ("collection", Center.collectionPanel), ("reward centre", Center.barPanel),
            ("hospital", Center.hospital), ("trade", Center.tradePanel), ("company details", Center.companyDetailsPanel),
        }
        .Where(s => s.Screen is { IsAlive: true } && s.Screen.IsActive()).Select(s => s.Name).ToArray();

    /// <summary>
    /// The switch has no default: a page other than -1, 0, 1 or 2 opens nothing, and only the
    /// asserts at the end would catch it.
    /// </summary>
    private void OpenStoreroomFrom(int page)
    {
        switch (page)
        {
            case -1: // the hub's own storeroom button
                Center.OpenScreen(4);
                Tap(Hub.Node.Find("Buttons/Scroll View/Viewport/Content/Row1/BtnStoreroom")!);
                break;
            case 0:
                Center.OpenScreen(0);
                Center.ShowColloctPanel(0, "");
                break;
            case 1:
                // The company screen is entered directly here instead of through OpenScreen, so
                // the others are hidden first.
                Center.HideAllPanel();
                ((ICompanyScreen)Center.industryInfo!).InitIndustry(Com(_p));
                Center.ShowColloctPanel(1, Com(_p).typeid);
                break;
            case 2: // the stock list's "使用道具"
                Center.OpenScreen(4);
                Hub.OnclickStock();
                Ui.Frames(1);
                Tap(Hub.Node.Find("Bottom/Auctionbtn/usetool")!);
                break;
        }
        // Clears any dialog raised on the way in, so that the road starts from the bare screen.
        CloseDialogs();
        Assert.True(Hall.isCollect && Hall.IsActive());
        Assert.Equal(new[] { "hub" }, ShownMainScreens());
    }

    /// <summary>
    /// Four pages times seven roads give 28 cases.
    /// </summary>
    public static IEnumerable<object[]> Roads()
    {
        var roads = new[] { "reminder", "bar0", "bar1", "bar3", "bar4", "bar5", "auction" };
        foreach (var page in new[] { -1, 0, 1, 2 })
        foreach (var road in roads)
            yield return new object[] { page, road };
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Any_road_from_a_storeroom_ends_on_one_main_screen(int page, string road)
    {
        OpenStoreroomFrom(page);
        string expected;
        switch (road)
        {
            case "reminder": // the angel-fund reminder of a day step, and its "前往"
                // The flag is set and the account step called directly, so the reminder comes up
                // without a day having to pass.
                _p.setting.AwardAttention = true;
                _p.awradManage.Account();
                Assert.Equal("银行有一份天使基金待查收", DialogText);
                Press("前往");
                expected = "reward centre";
                break;
            case "auction":
                // The hub is the shown screen both before and after this road, so the change is
                // seen only in the final isCollect check.
                Center.OverAuction();
                expected = "hub";
                break;
            default:
                // The last character is the button number: "bar3" gives '3' - '0' = 3, the bar
                // button, and so "reward centre". Both switches send any other number to the
                // storeroom button and "collection", which is how 5 is handled; a new road needs
                // its own arm in both.
                int i = road[^1] - '0';
                var button = i switch { 0 => Hud.btnCommpany, 1 => Hud.btnHospital, 3 => Hud.btnbar, 4 => Hud.btnInvestPanel, _ => Hud.btnStoreroom };
                button!.OnClick.Invoke();
                expected = i switch { 0 => "company list", 1 => "hospital", 3 => "reward centre", 4 => "hub", _ => "collection" };
                break;
        }
        Ui.Frames(2);
        Assert.Equal(new[] { expected }, ShownMainScreens());
        Assert.False(Hall.isCollect);
    }

    [Theory]
    [InlineData(false)] // the company screen of the second company
    [InlineData(true)]  // the company list
    public void The_branch_markets_licence_button_opens_the_storeroom_and_back_returns_where_it_was(bool fromList)
    {
        // A second company makes the return check meaningful: coming back to the company screen
        // with the first company would pass by name but fail the Assert.Same at the end.
        var second = new Company(_p, "2");
        _p.myPLine.AddIndustry(second);
        _p.collect.AddItem(Unit.costumeBuilCard, 1, null); // the branch licence of type 2
        BuildPanel market;
        if (fromList)
        {
            Center.OpenScreen(0);
            market = ((CommpanyList)Center.commpanyList!).buildPanel!;
        }
        else
        {
            Center.HideAllPanel();
            ((ICompanyScreen)Center.industryInfo!).InitIndustry(second);
            market = ((IndustryInfo)Center.industryInfo!).buildPanel!;
        }
        market.InitBuyBuild(second.typeid, true);
        Settle();
        CloseDialogs();
        Tap(market.Node.Find("buttons/extendBtn")!);
        CloseDialogs(); // the storeroom's first-use tip
        // The market has to close itself on the way to the storeroom; the test does not hide it.
        Assert.False(market.isShow);
        Assert.True(Hall.isCollect && Hall.IsActive());
        Assert.Equal(new[] { "hub" }, ShownMainScreens());
        Assert.Contains(Hall.StoreroomRows, r => r.labname!.Text == StockCards.Name(Unit.costumeBuilCard));

        Tap(Hub.Node.Find("Bottom/Back")!);
        Assert.Equal(new[] { fromList ? "company list" : "company" }, ShownMainScreens());
        if (!fromList) Assert.Same(second, ((IndustryInfo)Center.industryInfo!).industry);
    }

    /// <summary>
    /// Page -1 is left out, as it has no calling page apart from the hub itself.
    /// </summary>
    [Theory]
    [InlineData(0, "company list")]
    [InlineData(1, "company")]
    [InlineData(2, "hub")]
    public void Back_from_a_storeroom_returns_to_its_calling_page_alone(int page, string expected)
    {
        OpenStoreroomFrom(page);
        Tap(Hub.Node.Find("Bottom/Back")!);
        Assert.Equal(new[] { expected }, ShownMainScreens());
        // "hub" is also the name shown while the storeroom is open, so the name alone would not
        // prove the return; the stock panel must be up as well.
        if (page == 2) Assert.True(Hub.stockPanel!.IsActive());
    }
}
