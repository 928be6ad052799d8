/*
 * Checks the accounts panel, which shows one foldable block per company with the previous day's
 * expenses, incomes and profit. Tests reach it through the company list's button, either after a
 * played and settled day or after writing figures straight into a company's OldStatisticData. The
 * folded head and the open list of a block are compared with those statistics, with the money that
 * moved and with fixed texts. Further tests cover the date line, the height of the scrolled
 * content and the reuse of blocks.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreens;

public class AccountsTests : CompanyScreensTest
{
    /// <summary>
    /// The panel's live list of shown blocks. Blocks[0] belongs to the first company, and a company
    /// founded later comes after it.
    /// </summary>
    private List<CompanyIncomeDetailInfo> Blocks => Accounts.listshowinfo;

    /// <summary>
    /// The frames after the tap let the panel's layout settle, which the height checks depend on.
    /// </summary>
    private void Open()
    {
        Tap(List.Node, "btns/btnmoneyDetailed");
        Assert.True(Accounts.Node.ActiveSelf);
        Ui.Frames(2);
    }

    /// <summary>The day settlement of the day step: branch upkeep, the date, then every company.</summary>
    private void SettleDay()
    {
        // Branch upkeep is charged with the date of the day that is ending, so this call must come
        // before the date moves on.
        Player.buildManage.Account(Player.time);
        Player.time = Player.time.AddDays(1);
        Player.myPLine.AccountsAllIndustry();
    }

    /// <summary>
    /// Compares the panel's profit with the real change in money over a day that touches many kinds
    /// of cost. A payment that is booked nowhere, or booked twice, makes the two differ.
    /// </summary>
    [Fact]
    public void Yesterdays_lines_add_up_to_the_money_that_moved()
    {
        var company = First;
        company.money = 400000;
        // Taken before the first purchase, since the branch, the manager and the research are paid
        // from the same balance and must be within the difference.
        double start = company.money;
        var branches = Player.buildManage;
        // Leaves a single known building on offer, so the purchase below doesn't depend on what a
        // new game happens to offer.
        branches.buildData.ShowID.Clear();
        branches.buildData.ShowID.Add(branches.InitBuild("1000"));
        branches.buildData.TodayFee = 0;

        // A day of business: a branch, a manager who buys raw materials, research, production and sales.
        Assert.True(branches.BuyBuildData(branches.buildData.ShowID[0], "1"));
        // The automatic quantity of 100 makes this manager buy raw materials during the day, which
        // is what the later check on OutNumPurchase needs.
        var manager = new ManagerData { Id = "1", AutoProcurementNum = 100, Value = 5 };
        Player.managers.SetManagerSkillInfo(manager);
        Player.managers.data.TalentMarket.Insert(0, manager);
        Tap(CompanyRows[0], "managerBtn");
        var row = Shown(List.managerPanel!.Node.Find("root/Scroll View/Viewport/Content")!)
            .First(r => Text(r, "name").StartsWith("王建国"));
        Tap(row, "Button");
        Press("确定");
        Assert.Same(manager, company.manager);
        List.managerPanel.HideView();
        Settle();
        Assert.True(Player.SatManage.AddUpdata("101", Player.time, 1));
        // Finished goods in stock let the sales line earn from the start, without waiting for
        // production.
        Player.packet.AddItem("1011", 500, "1");
        // 600 frames of 1/600 make up one whole day.
        for (int frame = 0; frame < 600; frame++) company.OnFarem(1f / 600);
        // Read before the settlement, so the expected figure is the upkeep in force on the day
        // being closed.
        double maintenance = company.GetAllMaintenance();
        SettleDay();

        var yesterday = company.companyData.OldStatisticData;
        Assert.True(yesterday.OutNumBuyBranch > 0 && yesterday.OutNumBuyManager > 0 && yesterday.OutNumResearch > 0);
        Assert.True(yesterday.OutNumPurchase > 0 && yesterday.InComeNumSale > 0 && yesterday.OutNumStaff > 0);
        Assert.Equal(100, yesterday.OutNumBranch);
        Assert.Equal(600, yesterday.OutNumManager);
        Assert.Equal(maintenance, yesterday.OutNumAssemblyline); // line upkeep is part of yesterday's costs
        // Settlement moves the day's figures to OldStatisticData; the new day has to start with
        // nothing booked.
        Assert.Equal(0, Net(company.companyData.NowStatisticData));

        Open();
        var block = Blocks[0];
        Assert.Equal(company.money - start, block.Profit(), 3);
        var open = block.open!;
        foreach (var (line, field) in CompanyIncomeDetailInfo.Expenses)
            Assert.Equal(CompanyIncomeDetailInfo.GetNumber(field(yesterday), false), Text(open, line + "/Num"));
        foreach (var (line, field) in CompanyIncomeDetailInfo.Incomes)
            Assert.Equal(CompanyIncomeDetailInfo.GetNumber(field(yesterday), true), Text(open, line + "/Num"));
        Assert.Equal("-" + yesterday.OutNumStaff.ToUnitString(), Text(open, "OutNumStaff/Num"));
        Assert.Equal("0", Text(open, "OutNumBusiness/Num"));
        Assert.Equal(company.money.ToUnitString(), Text(open, "NowNum/Num"));
        var putaway = block.Putaway!;
        Assert.Equal(CompanyIncomeDetailInfo.GetNumber(block.IncomeTotal(), true), Text(putaway, "InCome/Num"));
        Assert.Equal(CompanyIncomeDetailInfo.GetNumber(block.ExpenseTotal(), false), Text(putaway, "Expend/Num"));
        Assert.Equal(block.GetProfitStr(), Text(putaway, "Profit/Num"));
        // The date is already 2 January after the settlement, while the block names the day its
        // figures belong to.
        Assert.Equal("考拉70年1月1日", Text(putaway, "NameTip/Text"));
        Assert.Equal("食品公司", Text(putaway, "NameTip/PutawayBtn/nameTip"));
        Assert.Equal("食品公司", Text(open, "NameTip/OpenBtn/nameTip"));
    }

    /// <summary>
    /// Expenses are the multiples of 101 from 1 to 12, so their sum is 101 * 78 = 7878, and the
    /// incomes add up to 90000. The sold-branch line is called InComeSoldBranch but takes its
    /// figure from InComeNumSoldBranch.
    /// </summary>
    [Fact]
    public void Each_line_shows_its_own_figure_of_yesterday()
    {
        // On the first day there is no previous day to report, so the date is moved to the second.
        Player.time = new DateTime(1970, 1, 2);
        var s = First.companyData.OldStatisticData;
        // Every figure differs from every other, so a line fed by another line's figure shows the wrong number.
        s.OutNumBranch = 101;
        s.OutNumBusiness = 202;
        s.OutNumStaff = 303;
        s.OutNumPurchase = 404;
        s.OutNumManager = 505;
        s.OutNumResearch = 606;
        s.OutNumAssemblyline = 707;
        s.OutNumBuyBranch = 808;
        s.OutNumBuyBusiness = 909;
        s.OutNumBuyManager = 1010;
        s.OutNumRecruit = 1111;
        s.OutNumTransferout = 1212;
        s.InComeNumSale = 20000;
        s.InComeAccountIn = 30000;
        s.InComeNumSoldBranch = 40000;
        Open();
        var open = Blocks[0].open!;
        var expected = new (string Line, string Text)[]
        {
            ("OutNumBranch", "-101"), ("OutNumBusiness", "-202"), ("OutNumStaff", "-303"), ("OutNumPurchase", "-404"),
            ("OutNumManager", "-505"), ("OutNumResearch", "-606"), ("OutNumAssemblyline", "-707"),
            ("OutNumBuyBranch", "-808"), ("OutNumBuyBusiness", "-909"), ("OutNumBuyManager", "-1010"),
            ("OutNumRecruit", "-1111"), ("OutNumTransferout", "-1212"),
            ("InComeNumSale", "20000"), ("InComeAccountIn", "30000"), ("InComeSoldBranch", "40000"),
        };
        Assert.Equal(expected, expected.Select(e => (e.Line, Text(open, e.Line + "/Num"))));
        var putaway = Blocks[0].Putaway!;
        Assert.Equal("90000", Text(putaway, "InCome/Num"));
        Assert.Equal("-7878", Text(putaway, "Expend/Num"));
    }

    /// <summary>
    /// Income carries no sign, an expense gets a minus unless it is zero, and profit is income less
    /// expense: 900 - 300 gives 600 in green, the reverse gives -600 in red. A profit of exactly
    /// zero counts as green.
    /// </summary>
    [Theory]
    [InlineData(900, 300, "900", "-300", "<color=#2e7620>600</color>")]
    [InlineData(300, 900, "300", "-900", "<color=#b23838>-600</color>")]
    [InlineData(0, 0, "0", "0", "<color=#2e7620>0</color>")]
    public void Totals_carry_their_signs_and_the_profit_its_colour(double sales, double wages, string income, string expense, string profit)
    {
        Player.time = new DateTime(1970, 1, 2);
        var s = First.companyData.OldStatisticData;
        s.InComeNumSale = sales;
        s.OutNumStaff = wages;
        Open();
        var putaway = Blocks[0].Putaway!;
        Assert.Equal(income, Text(putaway, "InCome/Num"));
        Assert.Equal(expense, Text(putaway, "Expend/Num"));
        Assert.Equal(profit, Text(putaway, "Profit/Num"));
        Assert.Equal(profit, Text(Blocks[0].open!, "Profit/Num"));
        Assert.Equal(expense, Text(Blocks[0].open!, "OutNumStaff/Num"));
    }

    /// <summary>
    /// The first day has no day before it and gets a fixed text. The other cases step back over the
    /// end of a month and of a year, and show that the year is printed without its century.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, "暂无数据")]
    [InlineData(1970, 2, 1, "考拉70年1月31日")]
    [InlineData(1981, 1, 1, "考拉80年12月31日")]
    public void The_date_is_the_previous_day_after_the_first(int y, int m, int d, string text)
        => Assert.Equal(text, CompanyIncomeDetailInfo.DateText(new DateTime(y, m, d)));

    /// <summary>
    /// A tap resizes the block at once, but the content's height follows only on the next frame, so
    /// a frame is run before each height check.
    /// </summary>
    [Fact]
    public void Folding_changes_the_scrolled_height_one_frame_later_and_blocks_are_reused()
    {
        Open();
        Assert.Equal("暂无数据", Text(Blocks[0].Putaway!, "NameTip/Text"));
        var content = Accounts.content!;
        float folded = Blocks[0].Putaway!.Size.Y, unfolded = Blocks[0].open!.Size.Y;
        // The content holds each block's height plus one spacing, so a single folded block still
        // counts its spacing, and two count it twice.
        Assert.Equal(folded + CompanyDetailsPanel.Spacing, content.Size.Y, 1);

        Tap(Blocks[0].Putaway!);
        Assert.True(Blocks[0].open!.ActiveSelf);
        Assert.Equal(unfolded, Blocks[0].Node.Size.Y, 1);
        Ui.Frames(1);
        Assert.Equal(unfolded + CompanyDetailsPanel.Spacing, content.Size.Y, 1);
        Tap(Blocks[0].open!);
        Ui.Frames(1);
        Assert.Equal(folded + CompanyDetailsPanel.Spacing, content.Size.Y, 1);

        Tap(Accounts.Node, "Buttons/btnBack");
        Assert.False(Accounts.Node.ActiveSelf);
        // Closing the panel puts its block in the pool. The next opening must take that same
        // object for the first company and add just one more for the second.
        var first = Accounts.listpoolinfo.Single();
        Found("2");
        Open();
        Assert.Same(first, Blocks[0]);
        Assert.Equal("服装公司", Text(Blocks[1].Putaway!, "NameTip/PutawayBtn/nameTip"));
        Assert.True(Blocks[1].Node.SiblingIndex > Blocks[0].Node.SiblingIndex);
        Assert.All(Blocks, b => Assert.False(b.open!.ActiveSelf)); // every block opens folded
        Ui.Frames(1);
        Assert.Equal(2 * (folded + CompanyDetailsPanel.Spacing), content.Size.Y, 1);
    }
}
