/*
 * Checks the company list: what its rows say, when a row warns about an idle production line, and
 * what its shortcut buttons open or refuse. The tests change a company, the unlock data or the
 * current game, let the list redraw or a frame pass, and compare the rows with the figures behind
 * them. The warning is also held against the line's real logic step, which ties the forecast to
 * what the game then does. Popups are hidden and settled before the next tap, because a tap has to
 * land on the row beneath.
 */
using Game;
using Xunit;

namespace Tests.CompanyScreens;

public class CompanyListTests : CompanyScreensTest
{
    [Fact]
    public void Each_company_has_a_row_with_its_name_age_and_money_kept_current_every_frame()
    {
        Found("2");
        List.RefreshList();
        var rows = CompanyRows;
        Assert.Equal(new[] { "食品公司", "服装公司" }, rows.Select(r => Text(r, "name")));
        Assert.Equal(new[] { "可用资产:30000", "可用资产:80000" }, rows.Select(r => Text(r, "Property")));
        Assert.All(rows, r => Assert.Equal("创立于70年，距今0年", Text(r, "time")));

        First.GetMoney(1234);
        // One frame is enough for the row to follow the money: 30000 + 1234 = 31234, with no
        // RefreshList in between.
        Ui.Frames(1);
        Assert.Equal("可用资产:31234", Text(rows[0], "Property"));

        // A game with fewer companies: the row left over stays hidden and is no longer refreshed.
        var next = new PlayerInfo(Unit.StartTime);
        // Creating a PlayerInfo also switches the game the list draws from, while Player still
        // refers to the first one.
        next.myPLine.AddIndustry(new Company(next, "3"));
        List.RefreshList();
        Assert.Equal(new[] { "电子公司" }, CompanyRows.Select(r => Text(r, "name")));
        // Both row nodes are kept for reuse and one is hidden, yet OnRefresh must hold a single
        // subscriber, or the hidden row would still be updated.
        Assert.Equal(2, List.listItem.Count);
        Assert.Single(List.OnRefresh!.GetInvocationList());
        // Company 2 belongs to the earlier game, and its hidden row must stay at 80000 instead of
        // moving to 80005.
        Com(Player, "2").GetMoney(5);
        Ui.Frames(1);
        Assert.Equal("可用资产:80000", Text(List.listItem[1], "Property"));
    }

    /// <summary>
    /// The years are subtracted and months and days ignored. From 1 June 1975 to 1 January 1976
    /// counts as 1 year after seven months, while 1 January 1970 to 31 December 1979 counts as 9,
    /// one day short of ten.
    /// </summary>
    [Theory]
    [InlineData(1975, 6, 1, 1975, 12, 31, "创立于75年，距今0年")]
    [InlineData(1975, 6, 1, 1976, 1, 1, "创立于75年，距今1年")]
    [InlineData(1970, 1, 1, 1979, 12, 31, "创立于70年，距今9年")]
    public void The_age_counts_calendar_years(int fy, int fm, int fd, int ty, int tm, int td, string text)
    {
        First.companyData.Time = new SaveTime(fy, fm, fd);
        Assert.Equal(text, CommpanyList.AgeText(First, new DateTime(ty, tm, td)));
    }

    /// <summary>
    /// The states a production line is judged in. NothingToMakeWith has no case in the switch, as
    /// it is the new company left as it is.
    /// </summary>
    public enum Setup { NothingToMakeWith, RawsHeld, ManagerBuysWhatIsShort, ManagerShortOfTheBatch, NoMoneyForTheCost, StoreroomFull, NoWorkers }

    [Theory]
    [InlineData(Setup.NothingToMakeWith, false)]
    [InlineData(Setup.RawsHeld, true)]
    [InlineData(Setup.ManagerBuysWhatIsShort, true)]
    [InlineData(Setup.ManagerShortOfTheBatch, false)]
    [InlineData(Setup.NoMoneyForTheCost, false)]
    [InlineData(Setup.StoreroomFull, false)]
    [InlineData(Setup.NoWorkers, false)]
    public void The_warning_judges_a_line_as_the_next_frame_would_without_buying_or_spending(Setup setup, bool works)
    {
        var company = First;
        var line = Production(company);
        // The sales line is marked as working so that the production line alone decides whether
        // the row warns.
        Sales(company).iswork = true;
        switch (setup)
        {
            case Setup.RawsHeld:
                Player.packet.AddItem("1001", 2, "1");
                Player.packet.AddItem("1002", 1, "1");
                break;
            case Setup.ManagerBuysWhatIsShort:
                // The manager may buy the missing raws in batches of 100, which the company's
                // starting money covers. The next case asks for batches of 1000 with 100 in hand,
                // so the line cannot run.
                company.companyData.Manager = new ManagerData { Id = "1", AutoProcurementNum = 100 };
                break;
            case Setup.ManagerShortOfTheBatch:
                company.companyData.Manager = new ManagerData { Id = "1", AutoProcurementNum = 1000 };
                company.money = 100;
                break;
            case Setup.NoMoneyForTheCost:
                Player.packet.AddItem("1001", 2, "1");
                Player.packet.AddItem("1002", 1, "1");
                // The raws are there, but 5 does not cover the cost of making the goods.
                company.money = 5;
                break;
            case Setup.StoreroomFull:
                company.companyData.CurCapacity = company.companyData.MaxCapacity;
                break;
            case Setup.NoWorkers:
                line.SetStaffs(0);
                break;
        }
        // Taken before the redraw and compared before the logic step at the end, since that step
        // may really buy and spend. The stock is copied as values, so later changes to the entries
        // cannot alter the snapshot.
        double money = company.money;
        var stock = Player.packet.Entries.Select(e => (e.Itemid, e.Num)).ToList();
        var spent = Net(company.companyData.NowStatisticData);
        bool flag = line.iswork;

        List.RefreshList();
        Assert.Equal(!works, CompanyRows[0].Find("warningsImage")!.ActiveSelf);
        Assert.Equal(works, LineWarning.WouldWork(line));
        // The redraw bought nothing, spent nothing and left the line as it was.
        Assert.Equal(money, company.money);
        Assert.Equal(stock, Player.packet.Entries.Select(e => (e.Itemid, e.Num)).ToList());
        Assert.Equal(spent, Net(company.companyData.NowStatisticData));
        Assert.Equal(flag, line.iswork);

        // The next logic frame agrees.
        line.OnFarem(0);
        Assert.Equal(works, line.iswork);
    }

    [Fact]
    public void The_purchase_shortcut_refuses_a_full_storeroom_and_only_branches_and_managers_open_popups()
    {
        var data = First.companyData;
        data.CurCapacity = data.MaxCapacity;
        var row = CompanyRows[0];
        Tap(row, "purchaseBtn");
        Assert.True(DialogShown);
        Assert.Equal(("提示", "仓库已满"), (DialogTitle, DialogText));
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Press("确定");
        Assert.False(DialogShown);

        // One unit of free space is enough for the purchase popup to open, so the refusal applies
        // to a storeroom that is completely full.
        data.CurCapacity = data.MaxCapacity - 1;
        Tap(row, "purchaseBtn");
        Assert.True(List.buyRawPanel!.isShow);
        Assert.Same(First, List.buyRawPanel.company);
        Assert.Equal("1001;1002;1003;1004;1005;1006".Split(';'), List.buyRawPanel.material);
        List.buyRawPanel.HideView();
        Settle();

        Tap(row, "houseBtn");
        Assert.True(List.buildPanel!.isShow);
        Assert.Equal("1", List.buildPanel.comid);
        List.buildPanel.HideView();
        Settle();

        Tap(row, "managerBtn");
        Assert.True(List.managerPanel!.isShow);
        Assert.Same(First, List.managerPanel.com);
    }

    [Fact]
    public void Branches_and_managers_wait_for_their_features_and_show_their_first_use_tip_once()
    {
        var unlocks = Player.unLockManage;
        // The base class opens every feature, so the branches' unlock, 3, and the mark of their
        // first-use tip, 12, are taken away to bring back the locked state.
        unlocks.data.Data.Remove("3");
        unlocks.data.FirstData.Remove("12");
        var row = CompanyRows[0];
        Tap(row, "houseBtn");
        Assert.Equal(("提示", "分店" + unlocks.GetOpenPlayTime("3")), (DialogTitle, DialogText));
        // The check above builds its expectation with the same GetOpenPlayTime call, so the full
        // sentence is pinned here as well.
        Assert.Equal("分店将于考拉70年1月5日开放", DialogText);
        Press("确定");
        Assert.False(List.buildPanel!.isShow);

        unlocks.data.Data.Add("3");
        Tap(row, "houseBtn");
        Assert.True(List.buildPanel.isShow);
        // The first opening after the unlock shows the help dialog over the market; the second one
        // below must not.
        Assert.Equal("帮助", DialogTitle);
        Press("确定");
        List.buildPanel.HideView();
        Settle();
        Tap(row, "houseBtn");
        Assert.False(DialogShown);
        List.buildPanel.HideView();
        Settle();

        unlocks.data.Data.Remove("5");
        Tap(row, "managerBtn");
        Assert.Equal("职业经理" + unlocks.GetOpenPlayTime("5"), DialogText);
    }

    [Fact]
    public void The_tutorial_finds_the_first_rows_open_button()
    {
        var button = List.GetFirstItmeButton();
        Assert.NotNull(button);
        // The tutorial needs the very node of the first row, not one like it, and it must be
        // visible to be pointed at.
        Assert.Same(CompanyRows[0].Find("Button"), button);
        Assert.True(button!.ActiveInHierarchy);
    }
}
