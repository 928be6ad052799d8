/*
 * Checks companies from founding to bankruptcy. CompanyFoundingTests covers starting values, the
 * refusal of a second company of one type and the transfer fee; SettlementTests runs
 * AccountsAllIndustry, the step that settles one day, and reads the results from the company, its
 * statistics and the messages. The settlement tests start from a company with one production line
 * and one sales line, a worker on each, and 10000 in money. After a settlement the day's figures
 * are found in OldStatisticData, because NowStatisticData has begun anew.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class CompanyFoundingTests : EconomyTest
{
    [Fact]
    public void A_new_company_starts_with_its_free_money_and_two_staffed_lines_its_first_workers_free()
    {
        var p = new PlayerInfo(Unit.StartTime);
        var c = new Company(p, "1");
        p.myPLine.AddIndustry(c);
        Assert.Equal("食品公司", c.name);
        Assert.Equal(30000, c.money);
        Assert.Equal(30000, p.fixedMoney);
        Assert.Equal(new[] { "生产线1", "销售线1" }, c.companyData.Industry.Select(l => l.Name));
        Assert.Equal(new[] { 3, 2 }, c.industry.Select(l => l.StaffNum));
        // The five first workers stand on the lines, so the pool is empty, while the wages of 150
        // still come to 30 for each of them.
        Assert.Equal(0, c.staffs.Num);
        Assert.Equal(150, c.staffs.Wages);
        Assert.Equal((4, 3, 5000f, 10, 10), (c.companyData.MaxLine, c.companyData.MaxBuild, c.companyData.MaxCapacity,
            c.companyData.MaxStaffsForProductLine, c.companyData.MaxStaffsForMarket));
        Assert.Equal(new SaveTime(1970, 1, 1).Day, c.time!.Day);
        Assert.Equal("1011", c.industry[0].productId);
        Assert.Equal(318, c.industry[0].data.Maintenance, 3);
        Assert.Equal(0, c.industry[1].data.Maintenance);
        Assert.Equal((0, 10), (c.intoFee, c.outFee));
    }

    [Fact]
    public void Founding_tells_the_hook_and_a_second_company_of_a_type_is_refused()
    {
        ExpectLogError("company list: the player already owns a company of type 1");
        var p = new PlayerInfo(Unit.StartTime);
        var founded = new List<string>();
        p.myPLine.JudgeCreateCom = founded.Add;
        p.myPLine.AddIndustry(new Company(p, "1"));
        p.myPLine.AddIndustry(new Company(p, "2"));
        p.myPLine.AddIndustry(new Company(p, "1"));
        // The refused third company must not reach the hook, or a founding would be counted that
        // never happened.
        Assert.Equal(new[] { "1", "2" }, founded);
        Assert.Equal(2, p.myPLine.productLine.Count);
        Assert.Null(p.myPLine.GetComById("3"));
        Assert.True(p.myPLine.isHaveTypeCom("2"));
    }

    [Fact]
    public void The_transfer_out_fee_is_ten_points_lower_with_the_revenue_card()
    {
        var p = NewGame();
        Assert.Equal(10, Com(p).GetCompanyOutFee());
        // Ten points off a fee of 10 leaves nothing to pay.
        p.setting.Userevenue = true;
        Assert.Equal(0, Com(p).GetCompanyOutFee());
    }
}

public class SettlementTests : LineTest
{
    private string LastMessage => P.message.message.Last().Content!;

    [Fact]
    public void The_day_pays_wages_manager_and_maintenance_and_books_every_cost_so_yesterday_adds_up()
    {
        // With the one worker on the sales line this makes 5, so the day costs 50 + 70 + 109 =
        // 229.
        Prod.SetStaffs(4); // maintenance 109; 5 workers at wage 10
        C.staffs.Num = 0;
        C.manager.Likeid = 70;
        double before = C.money;
        P.myPLine.AccountsAllIndustry();
        // Read after the settlement: the costs are booked first and the record then becomes
        // yesterday's.
        var y = C.companyData.OldStatisticData;
        Assert.Equal(50, y.OutNumStaff);
        Assert.Equal(70, y.OutNumManager);
        Assert.Equal(109, y.OutNumAssemblyline, 3);
        double booked = y.OutNumStaff + y.OutNumManager + y.OutNumAssemblyline;
        Assert.Equal(before - booked, C.money, 6);
        // The new day starts with an empty record, so costs aren't counted twice.
        Assert.Equal(0, C.companyData.NowStatisticData.OutNumStaff);
    }

    /// <summary>
    /// Going negative only brings a warning. Bankruptcy follows when a settlement begins with the
    /// money already below zero, which gives the player one day to move money in.
    /// </summary>
    [Fact]
    public void A_company_driven_below_zero_by_its_costs_is_warned_and_goes_broke_the_next_day()
    {
        C.money = 100; // costs: 2 workers × 10 + 100 maintenance = 120
        P.myPLine.AccountsAllIndustry();
        Assert.Equal(-20, C.money);
        Assert.Equal("食品公司资金已经为负，请尽快转入资金，否则明天将会破产！", LastMessage);
        CloseDialogs();

        var yesterday = C.companyData.OldStatisticData;
        P.myPLine.AccountsAllIndustry();
        Assert.Equal(0, C.money);
        Assert.Equal(0, C.GetAllStaff());
        Assert.Same(yesterday, C.companyData.OldStatisticData); // no rollover on the day it goes broke
        Assert.Equal("食品公司资金链断裂，宣告破产！ 员工全部离职，职业经理也已离开。", LastMessage);
        Assert.Equal(2, C.industry.Count); // lines and goods remain
    }

    [Fact]
    public void A_broke_company_loses_its_manager()
    {
        var m = P.managers.RandManager()!;
        // The manager must be in the player's list as well as on the company, since bankruptcy has
        // to clear both places.
        P.managers.data.Managers.Add(m);
        C.SetManager(m);
        // Already negative before the settlement, so the company goes broke at once without the
        // day of warning.
        C.money = -10;
        P.myPLine.AccountsAllIndustry();
        Assert.Empty(P.managers.managers);
        Assert.Null(C.manager.Id);
        Assert.Equal(1, C.manager.AutoProcurementNum);
        Assert.Contains(P.message.message, e => e.Content!.EndsWith("因拖欠工资而离开公司"));
    }

    [Fact]
    public void A_line_whose_closing_ends_is_removed_before_the_costs_and_its_workers_return_to_the_pool()
    {
        Prod.SetStaffs(3);
        C.staffs.Num = 0;
        // The last day of closing: this settlement removes the line.
        Prod.RemainingDaysForClose = 1;
        double before = C.money;
        P.myPLine.AccountsAllIndustry();
        Assert.Single(C.industry);
        // The line must go from the saved list too, or it would come back on loading.
        Assert.Single(C.companyData.Industry);
        Assert.IsType<Market>(C.industry[0]);
        Assert.Equal(3, C.staffs.Num);
        // The three returned workers are still paid from the pool, and one works on the sales
        // line: 4 × 10.
        Assert.Equal(before - 4 * 10, C.money); // wages only: the removed line costs no maintenance
    }

    /// <summary>
    /// First row: 6 + 8 = 14 workers for 10 places, and the pool covers all 4 who leave. Second: 3
    /// leave, 1 from the pool and 2 from the first line (5 to 3). Third: 6 leave, which empties the
    /// first line (2) and takes 4 from the second (7 to 3).
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 4, 4 }, 10, 2, new[] { 4, 4 })]
    [InlineData(1, new[] { 5, 7 }, 10, 0, new[] { 3, 7 })]
    [InlineData(0, new[] { 2, 7 }, 3, 0, new[] { 0, 3 })]
    public void Workers_beyond_the_capacity_leave_the_pool_first_then_the_lines_in_order(int pool, int[] lines, int capacity, int poolAfter, int[] linesAfter)
    {
        Prod.SetStaffs(lines[0]);
        Sale.SetStaffs(lines[1]);
        C.staffs.Num = pool;
        C.SetStaffLeave(C.GetAllStaff(), capacity);
        Assert.Equal(poolAfter, C.staffs.Num);
        Assert.Equal(linesAfter, C.industry.Select(l => l.StaffNum));
    }

    [Fact]
    public void The_settlement_sends_away_workers_the_company_cannot_house()
    {
        // Two workers and one place without any branch, so one has to go.
        C.freeRoom = 1;
        P.myPLine.AccountsAllIndustry();
        Assert.Equal(1, C.GetAllStaff());
    }

    [Fact]
    public void Line_names_count_every_line_ever_added()
    {
        var second = C.AddProductLine()!;
        Assert.Equal("生产线2", second.data.Name);
        // After this line is removed the next one is still number 3, so a name isn't used again.
        // Sales lines count separately.
        second.RemainingDaysForClose = 1;
        P.myPLine.AccountsAllIndustry();
        Assert.Equal("生产线3", C.AddProductLine()!.data.Name);
        Assert.Equal("销售线2", C.AddMarketIndustry()!.data.Name);
    }

    [Fact]
    public void Buying_a_line_asks_and_pays_only_for_a_line_that_is_added()
    {
        bool done = false;
        C.BuyProductLine(() => done = true);
        Assert.Equal("是否消耗公司资金 1000 增加一条生产线", DialogText);
        Press("确定");
        // The callback runs once the line is added; the refused purchase further down must leave
        // it untouched.
        Assert.True(done);
        Assert.Equal(3, C.industry.Count);
        Assert.Equal(9000, C.money);
        Assert.Equal(1000, C.companyData.NowStatisticData.OutNumAssemblyline);

        // A null callback is accepted.
        C.BuySellLine(null);
        Assert.Equal("是否消耗公司资金 1000 增加一条销售线", DialogText);
        Press("确定");
        Assert.Equal(4, C.industry.Count); // the line limit is reached
        Assert.False(C.CanAddLine());
        Assert.Null(C.AddProductLine());
        Assert.Null(C.AddMarketIndustry());

        done = false;
        // The limit is checked only after the player confirms, so the question appears first and
        // the refusal second. No money may be taken.
        C.BuyProductLine(() => done = true);
        Press("确定");
        Assert.Equal("已达到建造上限，请前往研发升级", DialogText);
        Press("确定");
        Assert.False(done);
        Assert.Equal(8000, C.money);
        Assert.Equal(4, C.companyData.Industry.Count);
    }

    [Fact]
    public void Buying_a_line_without_the_money_is_refused()
    {
        // One short of the price of 1000.
        C.money = 999;
        C.BuySellLine(null);
        Press("确定");
        Assert.Equal("公司资金不足", DialogText);
        Assert.Equal(2, C.industry.Count);
        Assert.Equal(999, C.money);
    }

    [Fact]
    public void The_wage_bill_grows_with_the_products_the_company_can_make()
    {
        // The table is replaced before the company is made, so the founding reads these values.
        ShippedTables.Replace("Company", """
            <Company id="1" name="食品" product="P;Q" makewages="30" sellwages="30" makenum="3" sellnum="2" freemoney="10" freeroom="50"
              newline="1" maxhouse="1" maxLine="4" maxCapacity="10" lineMaintenance="0" maxStaffsForProductLine="9" maxStaffsForMarket="9"
              costForShutLine="0" effectForAddOneStaff="0.5" wagesratio="1.05"/>
            """);
        var p = new PlayerInfo(Unit.StartTime);
        var c = new Company(p, "1");
        p.myPLine.AddIndustry(c);
        // Two in the pool join the 3 and 2 workers on the lines, which makes the 7 in the sum
        // below.
        c.staffs.Num = 2;
        Assert.Equal(1.05f, c.GetWagesRatio(), 5); // two products with a recipe: 1.05 to the power 1
        Assert.Equal(220, c.GetAllWage()); // 7 × 30 × 1.05 = 220.5
    }
}
