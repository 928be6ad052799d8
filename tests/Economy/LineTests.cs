/*
 * Pins the frame arithmetic of production and sales lines, their purchasing, their daily
 * settlement and their closing. LineTest swaps small fixture tables in and then builds a game with
 * one company, and the three test classes reach its lines through Prod and Sale. xUnit creates a
 * new instance for each test, so money, stock and progress start afresh every time. A test usually
 * sets stock, money or Lastplan directly, calls OnFarem with a quarter of a day, and compares
 * stock, cash, statistics and the progress left over.
 */
using Game;
using Xunit;

namespace Tests.Economy;

/// <summary>Small tables for the line arithmetic: exact binary rates so the frames can be counted.</summary>
public abstract class LineTest : EconomyTest
{
    /// <summary>
    /// The expected values below rest on these figures: 10000 starting money, room for 1000 items,
    /// 100 maintenance, 500 to shut a line, and half the base rate for each further worker.
    /// Changing one means recounting the tests.
    /// </summary>
    protected const string Companies = """
        <Company id="1" name="食品" material="A;B;N" product="P;Q;X;C" makewages="10" sellwages="20" makenum="1" sellnum="1"
          freemoney="10000" freeroom="50" newline="1000" maxhouse="3" maxLine="4" maxCapacity="1000" lineMaintenance="100"
          maxStaffsForProductLine="10" maxStaffsForMarket="10" costForShutLine="500" effectForAddOneStaff="0.5" wagesratio="1"/>
        <Company id="2" name="服装" material="A" product="P" makewages="10" sellwages="20" makenum="1" sellnum="1"
          freemoney="5000" freeroom="50" newline="1000" maxhouse="3" maxLine="4" maxCapacity="1000" lineMaintenance="100"
          maxStaffsForProductLine="10" maxStaffsForMarket="10" costForShutLine="500" effectForAddOneStaff="0.5" wagesratio="1"/>
        """;

    /// <summary>
    /// A makeneed of "A|2" means two A per product. With one worker, P gains 2 × 0.25 = 0.5
    /// progress in a quarter-day frame and Q gains 4 × 0.25 = 1. These fractions are exact in
    /// binary, so the tests can compare them with the threshold of 1 without rounding errors.
    /// </summary>
    protected const string Items = """
        <Item id="A" makespeed="0" makeneed="-1" buyprice="10;10" sellprice="2;2" sellspeed="10" makecost="0"/>
        <Item id="B" makespeed="0" makeneed="-1" buyprice="5;5" sellprice="1;1" sellspeed="10" makecost="0"/>
        <Item id="N" makespeed="0" makeneed="-1" buyprice="-1" sellprice="1;1" sellspeed="10" makecost="0"/>
        <Item id="P" makespeed="2" makeneed="A|2" buyprice="-1" sellprice="50;50" sellspeed="4" makecost="3"/>
        <Item id="Q" makespeed="4" makeneed="A|1;B|1" buyprice="-1" sellprice="30;30" sellspeed="4" makecost="2"/>
        <Item id="X" makespeed="4" makeneed="N|1" buyprice="-1" sellprice="-1" sellspeed="4" makecost="1"/>
        <Item id="C" makespeed="4" makeneed="A|1" buyprice="-1" sellprice="9;9" sellspeed="4" makecost="0"/>
        """;

    protected readonly PlayerInfo P;
    protected readonly Company C;

    protected LineTest()
    {
        // The tables go in before NewGame, because the company and its lines are built from them.
        // The empty Tech table leaves no research rows that could shift the rates.
        ShippedTables.Replace("Company", Companies);
        ShippedTables.Replace("Item", Items);
        ShippedTables.Replace("Tech", "");
        P = NewGame();
        C = Com(P);
    }

    protected ProductLine Prod => Production(C);
    protected Market Sale => Sales(C);
}

public class ProductionTests : LineTest
{
    [Fact]
    public void A_line_makes_a_unit_only_once_its_progress_is_strictly_above_one()
    {
        P.packet.AddItem("A", 100, "1");
        var line = Prod; // 1 worker, 2 units a day: 0.5 a unit per frame of a quarter day
        Assert.Equal(2, line.makeNum);
        var made = new List<float>();
        for (int frame = 0; frame < 7; frame++)
        {
            line.OnFarem(0.25f);
            made.Add(P.packet.getNum("P"));
        }
        // 0.5, 1.0 (not above 1: nothing yet), 1.5 → one unit, 1.0, 1.5 → another...
        Assert.Equal(new[] { 0f, 0, 1, 1, 2, 2, 3 }, made);
        // Three units at two A each took 6 of the 100.
        Assert.Equal(94, P.packet.getNum("A"));
        Assert.Equal(0.5f, line.data.Lastplan);
        // The making cost is booked as purchase too; the raws were put in the store directly and
        // cost nothing.
        Assert.Equal(9, C.companyData.NowStatisticData.OutNumPurchase); // 3 units at cost 3
        Assert.Equal(10000 - 9, C.money);
    }

    [Fact]
    public void Without_workers_a_production_line_drops_its_progress_and_a_sales_line_keeps_it()
    {
        Prod.data.Lastplan = 0.7f;
        Sale.data.Lastplan = 0.7f;
        Prod.SetStaffs(0);
        Sale.SetStaffs(0);
        // Stock is present, so the missing workers are the only thing holding the sales line back.
        P.packet.AddItem("P", 5, "1");
        Prod.OnFarem(0.25f);
        Sale.OnFarem(0.25f);
        Assert.Equal(0, Prod.data.Lastplan);
        Assert.False(Prod.iswork);
        Assert.Equal(0.7f, Sale.data.Lastplan);
        // The worker taken off each of the two lines is back among the company's free staff.
        Assert.Equal(2, C.staffs.Num);
    }

    [Fact]
    public void A_full_storeroom_stops_production_but_not_sales()
    {
        P.packet.AddItem("A", 10, "1");
        P.packet.AddItem("P", 990, "1");
        Assert.Equal(1000, C.companyData.CurCapacity);
        Prod.OnFarem(0.25f);
        Assert.False(Prod.iswork);
        // Raws for five units are held, yet the frame adds no progress while the store is full.
        Assert.Equal(0, Prod.data.Lastplan);
        Sale.data.Lastplan = 1f;
        Sale.OnFarem(0.25f); // 4 a day: +1 → 2 units sold
        Assert.Equal(988, P.packet.getNum("P"));
        Assert.Equal(998, C.companyData.CurCapacity);
        Assert.Equal(10000 + 100, C.money);
    }

    [Fact]
    public void Without_purchasing_every_ingredient_limits_the_units()
    {
        P.packet.AddItem("A", 5, "1");
        // The second argument switches buying off. Five A at two per unit allow 2 of the 3 units
        // asked for; the single A left after the next step allows none.
        Assert.Equal(2, Prod.JudgeCanMakeNum(3, false));
        P.packet.UseItem("A", 4);
        Assert.Equal(0, Prod.JudgeCanMakeNum(3, false));
    }

    [Fact]
    public void Purchasing_buys_one_batch_cut_to_the_free_room_and_pays_for_it()
    {
        P.setting.IsAuto = true;
        C.manager.AutoProcurementNum = 10;
        P.packet.AddItem("N", 996, "1"); // 4 places left
        // The batch of 10 is cut to the 4 free places. Those 4 A cost 10 each, which gives the 40
        // booked, and are enough for the 2 units asked for. This call only buys and counts; it
        // makes nothing, so no making cost appears.
        Assert.Equal(2, Prod.JudgeCanMakeNum(2, true));
        Assert.Equal(4, P.packet.getNum("A"));
        Assert.Equal(40, C.companyData.NowStatisticData.OutNumPurchase);
        Assert.Equal(10000 - 40, C.money);
    }

    [Fact]
    public void Purchasing_without_the_money_for_the_first_batch_buys_and_makes_nothing()
    {
        P.setting.IsAuto = true;
        // One A costs 10, so even a batch of 1 is out of reach.
        C.money = 5;
        Prod.data.Lastplan = 0.9f;
        Prod.OnFarem(0.25f);
        Assert.Equal(0, P.packet.getNum("A"));
        Assert.Equal(0, P.packet.getNum("P"));
        // The frame would have brought progress to 1.4; when no unit can be made, its share is not
        // kept either.
        Assert.Equal(0.9f, Prod.data.Lastplan);
        Assert.False(Prod.iswork);
        Assert.Equal(5, C.money);
    }

    [Fact]
    public void Purchasing_never_makes_products_from_nothing()
    {
        // Two units of A per product, bought one at a time (a company without a manager buys batches of 1).
        P.setting.IsAuto = true;
        Prod.data.Lastplan = 0.9f;
        Prod.OnFarem(0.25f); // buys 1 A: not enough for a unit
        Assert.Equal(1, P.packet.getNum("A"));
        Assert.Equal(0, P.packet.getNum("P"));
        Assert.Equal(0.9f, Prod.data.Lastplan);

        Prod.OnFarem(0.25f); // 1 A held is short of the 2 needed: buys another, then makes one unit of both
        Assert.Equal(0, P.packet.getNum("A"));
        Assert.Equal(1, P.packet.getNum("P"));
        // Two A at 10 plus the making cost of 3 for the one unit.
        Assert.Equal(20 + 3, C.companyData.NowStatisticData.OutNumPurchase);
    }

    [Fact]
    public void A_unit_takes_all_its_ingredients_or_none()
    {
        Prod.SetProductId("Q"); // one A and one B per unit, 4 a day: a whole unit per quarter-day frame
        P.packet.AddItem("A", 3, "1");
        // The frame brings progress to 1.9, so one unit is due.
        Prod.data.Lastplan = 0.9f;
        Prod.OnFarem(0.25f); // B is missing and nobody buys: nothing is taken, nothing made
        Assert.Equal(3, P.packet.getNum("A"));
        Assert.Equal(0, P.packet.getNum("Q"));
        Assert.Equal(0.9f, Prod.data.Lastplan);

        // With purchasing, two units are due but the one B bought covers only one: one unit, one A and one B.
        P.setting.IsAuto = true;
        // The frame brings progress to 2.5, so two units are due. The 3 A held suffice for both,
        // which leaves B as the limit.
        Prod.data.Lastplan = 1.5f;
        Prod.OnFarem(0.25f);
        Assert.Equal(2, P.packet.getNum("A"));
        Assert.Equal(0, P.packet.getNum("B"));
        Assert.Equal(1, P.packet.getNum("Q"));
    }

    /// <summary>
    /// The limit counts the making cost alone, not the raws, and is not rounded down: 100 over 3
    /// gives 33.33 units. Debt counts as zero units, except for a product with no making cost,
    /// where even negative money sets no limit.
    /// </summary>
    [Theory]
    [InlineData(100, "P", 100f / 3)]
    [InlineData(0, "P", 0)]
    [InlineData(-5, "P", 0)]
    [InlineData(-5, "C", float.MaxValue)] // a unit that costs nothing: no limit
    public void The_money_limit_is_the_company_money_over_the_unit_cost(double money, string product, float units)
    {
        Prod.SetProductId(product);
        C.money = money;
        Assert.Equal(units, Prod.MoneyCanMake(), 3);
    }

    [Fact]
    public void Changing_the_product_keeps_progress_and_workers_and_takes_the_new_recipe_speed_and_cost()
    {
        Prod.SetStaffs(3);
        Prod.data.Lastplan = 0.4f;
        Prod.SetProductId("Q");
        Assert.Equal(0.4f, Prod.data.Lastplan);
        Assert.Equal(3, Prod.GetStaffNum());
        Assert.Equal(new[] { "A", "B" }, Prod.needitem.Select(n => n.Id));
        Assert.Equal(4, Prod.makeSpeed);
        Assert.Equal(2, Prod.makeCost);
        // Base speed 4 plus half of it for each of the two further workers gives 8 a day.
        Assert.Equal(4 * (1 + 0.5f * 2), Prod.makeNum);
    }

    [Fact]
    public void Each_worker_beyond_the_first_adds_three_percent_maintenance_and_half_the_base_rate()
    {
        Prod.SetStaffs(4);
        // Three workers beyond the first add 3 × 3 percent to the base of 100, and the rate
        // becomes 2 × 2.5 = 5.
        Assert.Equal(109, Prod.data.Maintenance, 3);
        Assert.Equal(2 * (1 + 0.5f * 3), Prod.makeNum);
        Assert.Equal(5, Prod.GetStaffsMakeNum());
        Prod.SetStaffs(0);
        // An empty line pays the plain base; counting it as one worker short would give 97. A
        // sales line has no maintenance.
        Assert.Equal(100, Prod.data.Maintenance);
        Assert.Equal(0, Sale.data.Maintenance);
    }
}

public class SalesTests : LineTest
{
    [Fact]
    public void A_sales_line_sells_what_is_held_when_that_is_less_and_keeps_the_fraction_of_its_progress()
    {
        P.packet.AddItem("P", 2.5f, "1");
        Sale.data.Lastplan = 2.2f;
        // Three units are due but only 2.5 are held, so all 2.5 go at 50 each for 125. The
        // progress still loses the full 3, and 0.2 remains.
        Sale.OnFarem(0.25f); // 4 a day: 3.2
        Assert.Equal(0, P.packet.getNum("P"));
        Assert.Equal(10000 + 2.5 * 50, C.money);
        Assert.Equal(125, C.companyData.NowStatisticData.InComeNumSale);
        Assert.Equal(0.2f, Sale.data.Lastplan, 4);
        Assert.True(Sale.iswork);
    }

    [Fact]
    public void A_sales_line_waits_for_progress_above_one_and_idles_without_stock()
    {
        Sale.OnFarem(0.25f);
        Assert.Equal(0, Sale.data.Lastplan); // nothing held: nothing moves
        // Had the idle frame counted, the next one would already reach 2.0 and sell.
        P.packet.AddItem("P", 10, "1");
        Sale.OnFarem(0.25f); // 1.0: not above 1 yet
        Assert.Equal(10, P.packet.getNum("P"));
        Sale.OnFarem(0.25f); // 2.0: two units go
        Assert.Equal(8, P.packet.getNum("P"));
        Assert.Equal(0, Sale.data.Lastplan);
    }

    [Fact]
    public void An_item_that_cannot_be_sold_is_never_sold()
    {
        Sale.SetProductId("X");
        P.packet.AddItem("X", 10, "1");
        // Progress is far above the threshold and stock is there, so only the sell price of -1
        // keeps the line from selling.
        Sale.data.Lastplan = 5;
        Sale.OnFarem(0.25f);
        Assert.Equal(10, P.packet.getNum("X"));
        Assert.Equal(5, Sale.data.Lastplan);
        Assert.Equal(10000, C.money);
        Assert.Equal(0, C.companyData.NowStatisticData.InComeNumSale);
    }

    [Fact]
    public void The_daily_settlement_carries_whole_progress_and_counts_a_closing_down()
    {
        // Settlement drops the whole part of the progress and keeps the fraction: 1.5 becomes 0.5,
        // and 0.5 stays. A line that is closing also loses one day of its countdown.
        Sale.data.Lastplan = 1.5f;
        Prod.data.Lastplan = 0.5f;
        Prod.RemainingDaysForClose = 3;
        Sale.AettleAccounts();
        Prod.AettleAccounts();
        Assert.Equal(0.5f, Sale.data.Lastplan);
        Assert.Equal(0.5f, Prod.data.Lastplan);
        Assert.Equal(2, Prod.RemainingDaysForClose);
    }
}

public class ClosingTests : LineTest
{
    [Fact]
    public void Closing_asks_then_pays_and_starts_the_countdown()
    {
        bool done = false;
        // CloseIndustry asks and takes the money; the countdown is started by the action passed
        // in, which runs only once the payment has gone through.
        Prod.CloseIndustry(() => { done = true; Prod.RemainingDaysForClose = 3; });
        Assert.Equal("提示", DialogTitle);
        Assert.Equal("是否消耗公司资金 500 关闭生产线", DialogText);
        Assert.Equal(new[] { "确定", "取消" }, DialogButtons);
        Press("确定");
        Assert.True(done);
        Assert.False(DialogShown);
        Assert.Equal(9500, C.money);
        Assert.Equal(500, C.companyData.NowStatisticData.OutNumAssemblyline);

        P.packet.AddItem("A", 10, "1");
        // Three frames of 0.5 would reach 1.5 and make a unit if the line were open.
        Prod.OnFarem(0.25f);
        Prod.OnFarem(0.25f);
        Prod.OnFarem(0.25f);
        Assert.Equal(0, P.packet.getNum("P")); // a closing line does nothing
    }

    [Fact]
    public void Closing_without_the_money_is_refused_and_the_line_stays_open()
    {
        // One below the 500 it costs. The refusal opens a second dialog, which has to be pressed
        // away, and the action passed in is not run.
        C.money = 499;
        bool done = false;
        Sale.CloseIndustry(() => done = true);
        Assert.Equal("是否消耗公司资金 500 关闭销售线", DialogText);
        Press("确定");
        Assert.Equal("公司资金不足", DialogText);
        Press("确定");
        Assert.False(done);
        // -1 marks a line that is not closing.
        Assert.Equal(-1, Sale.RemainingDaysForClose);
        Assert.Equal(499, C.money);

        Sale.CloseIndustry(() => done = true);
        Press("取消");
        Assert.False(done);
        Assert.False(DialogShown);
    }

    [Fact]
    public void Reopening_a_line_keeps_the_maintenance_it_had()
    {
        Prod.SetStaffs(4);
        Prod.RemainingDaysForClose = 3;
        Sale.RemainingDaysForClose = 2;
        // Going back to -1 must restore neither line to the base: the production line keeps the
        // 109 of its four workers and the sales line stays at 0, not 100.
        Prod.RemainingDaysForClose = -1;
        Sale.RemainingDaysForClose = -1;
        Assert.Equal(109, Prod.data.Maintenance, 3);
        Assert.Equal(0, Sale.data.Maintenance);
    }
}
