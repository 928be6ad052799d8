/*
 * Checks the rules behind the company screen as plain calculations on a new game, with no scene or
 * drawing. One group covers the texts, limits and order of the main screen; the others cover the
 * batch purchase rows, the staffing of a line, hiring and firing, and the line cards. The popup
 * models share a pattern: they are built from the company, stepped within its limits, and checked
 * again on confirmation, because money, room or workers may have changed meanwhile. Tests
 * therefore often alter _c between a step and the confirmation.
 */
using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.CompanyScreen;

/// <summary>The rules of the company screen, its cards and popups, without drawing.</summary>
public class CompanyRulesTests : EconomyTest
{
    /// <summary>
    /// Player and company are made anew for each test case. The new company has three workers in
    /// production, two in sales and none idle, and many expected numbers below rest on that.
    /// </summary>
    private readonly PlayerInfo _p;
    private readonly Company _c;

    public CompanyRulesTests()
    {
        _p = NewGame();
        _c = Com(_p);
    }

    [Fact]
    public void Daily_expense_counts_branches_wages_manager_and_lines_but_not_partner_fees()
    {
        _p.buildManage.buildData.BuyID.Add(new BuildData { Id = "1001", Com = "1" });       // maintenance 200
        _p.buildManage.buildData.BuyID.Add(new BuildData { Id = "1000", Com = "2" });       // another company's
        _c.manager.Id = "m1";
        _c.manager.Likeid = 800;
        _p.coompManage.data.Coomperators.Add(new CoomperatorItem { Id = "1", Com = "1", comTypeId = "1", Itemid = "1001" });
        // The 200 comes from company 1's own branch, and the 800 is the manager's pay on top of
        // the wages. The branch of company 2 and the partner added above have no term here, so
        // counting either would break the equality.
        double expected = 200 + (_c.GetAllWage() + 800) + _c.GetAllMaintenance();
        Assert.Equal(expected, CompanyScreenRules.DailyExpense(_c));
        Assert.Equal("员工数量:5/20(空闲: 0人)\n每日开支:" + expected.ToUnitString() + "/日", CompanyScreenRules.StaffText(_c));
        Assert.Equal("流动资产:30000\n分店数量:1/3", CompanyScreenRules.InfoText(_c));
    }

    /// <summary>
    /// Full means current at or above maximum, so exactly 5000 of 5000 is marked. Fractions are
    /// cut, not rounded: 5200.7 shows as 5200.
    /// </summary>
    [Theory]
    [InlineData(4999f, 5000f, "容量：4999/5000")]
    [InlineData(5000f, 5000f, "容量：5000/5000<color=red>(满)</color>")]
    [InlineData(5200.7f, 5000f, "容量：5200/5000<color=red>(满)</color>")]
    public void Capacity_text_marks_a_full_storeroom_once(float cur, float max, string text)
    {
        _c.companyData.CurCapacity = cur;
        _c.companyData.MaxCapacity = max;
        Assert.Equal(text, CompanyScreenRules.CapacityText(_c.companyData));
        // The purchase refusal must switch at the same point as the mark, or the screen would call
        // the store full and still let the player buy.
        Assert.Equal(cur >= max ? CompanyScreenRules.StoreFull : null, CompanyScreenRules.BatchPurchaseRefusal(_c));
    }

    [Fact]
    public void Line_and_staff_limits_count_both_kinds_of_line_and_every_worker()
    {
        Assert.Null(CompanyScreenRules.AddLineRefusal(_c));
        // One line of each kind is added to reach the maximum of 4. If either kind were left out
        // of the count, the refusal would not appear.
        _c.AddProductLine();
        _c.AddMarketIndustry();
        Assert.Equal(4, _c.companyData.MaxLine);
        Assert.Equal("已达到建造上限，请前往研发升级", CompanyScreenRules.AddLineRefusal(_c));

        Assert.Null(CompanyScreenRules.HireRefusal(_c));
        _c.SetStaffs(5);
        // Five idle workers and five on lines make 10, the housing of a company without branches.
        // Idle workers count towards the limit too.
        Assert.Equal(10, _c.GetAllStaff());
        Assert.Equal("当前员工数量已达上限，请前往购买分店。", CompanyScreenRules.HireRefusal(_c));
    }

    /// <summary>
    /// The column shows the distance from 1 as a percentage with two decimals: 0.9 gives -10.00%. A
    /// factor of exactly 1 gives a bare 0.
    /// </summary>
    [Theory]
    [InlineData(1f, "0")]
    [InlineData(0.9f, "-10.00%")]
    [InlineData(1.25f, "25.00%")]
    public void Price_factor_column(float factor, string text) => Assert.Equal(text, CompanyScreenRules.AdditionText(factor));

    /// <summary>
    /// The colour follows the sign of the unrounded spread while the text shows a whole number, so
    /// -0.2 reads 0 but is still green.
    /// </summary>
    [Theory]
    [InlineData(3f, "+3", "red")]
    [InlineData(-2f, "-2", "green")]
    [InlineData(0f, "0", "black")]
    [InlineData(-0.2f, "0", "green")]
    public void Trend_column(float spread, string text, string colour)
    {
        var (t, c) = CompanyScreenRules.TrendText(spread);
        Assert.Equal(text, t);
        Assert.Equal(colour switch { "red" => ConfigColor.red, "green" => ConfigColor.greenColor, _ => ConfigColor.Black }, c);
    }

    [Fact]
    public void Strip_places_raw_materials_after_the_header_and_products_after_them()
    {
        var items = new XmlData(ConfigName.Item);
        var goods = CompanyScreenRules.Goods(_p, "1");
        Assert.Equal(new[] { "1011", "1001", "1012", "1003", "1004", "1013" }, goods);
        var positions = CompanyScreenRules.StripPositions(goods.Select(id => CompanyScreenRules.IsRaw(items, id)).ToList());
        var siblings = new List<string> { "header" };
        siblings.AddRange(goods);
        // Moves are applied one after another, each taking the item out before putting it back, so
        // a position has to be right for the list as it stands at that moment. Min turns an index
        // past the end into an append, since the list is one shorter after the removal. Both
        // groups must keep their own order from goods: 1001, 1003, 1004, then 1011, 1012, 1013.
        for (int i = 0; i < goods.Count; i++)
        {
            siblings.Remove(goods[i]);
            siblings.Insert(Math.Min(positions[i], siblings.Count), goods[i]);
        }
        Assert.Equal(new[] { "header", "1001", "1003", "1004", "1011", "1012", "1013" }, siblings);
    }

    [Fact]
    public void Strip_price_is_the_buy_price_with_the_factor_or_the_sell_price_of_an_item_not_bought()
    {
        Assert.Equal(_p.GetItemBuyPrice("1001", "1"), CompanyScreenRules.StripPrice(_p, "1001", "1"));
        Assert.Equal(_p.GetItemSellPrice("1011", "1"), CompanyScreenRules.StripPrice(_p, "1011", "1"));
    }

    // ---- batch purchase rows ----

    private BuyRawRow Row(double money, float free, string id = "1001")
    {
        _c.money = money;
        _c.companyData.MaxCapacity = _c.companyData.CurCapacity + free;
        return new BuyRawRow(id, _c);
    }

    /// <summary>
    /// The limit is the smaller of money divided by price and the free room, cut to a whole number.
    /// In the first case 250 / 100 = 2.5, so a step of 100 ends at 2.
    /// </summary>
    [Theory]
    [InlineData(250.0, 100000f, 100f, 100, 2)]      // the money limit
    [InlineData(1e9, 150.5f, 100f, 1000, 150)]      // the free room, truncated
    [InlineData(1e9, 100000f, 100f, -100, 0)]       // never below 0
    [InlineData(-50.0, 100000f, 100f, 100, 0)]      // no money, nothing
    [InlineData(0.0, 300f, 0f, 1000, 300)]          // a free item has no money limit
    public void A_stepper_stays_within_the_money_and_the_free_room(double money, float free, float price, int step, int expected)
    {
        Fix("1001", price);
        var row = Row(money, free);
        row.Step(step);
        Assert.Equal(expected, row.num);
        Assert.Equal(price * expected, row.totla);
    }

    private void Fix(string id, float buy, float sell = 10)
    {
        var rec = _p.itemPrices.GetItem(id);
        rec.BuyPrice = buy;
        rec.SellPrice = sell;
    }

    [Fact]
    public void Minus_100_on_50_gives_0_and_the_slider_takes_a_share_of_the_limit()
    {
        Fix("1001", 10);
        var row = Row(10000, 100000f);
        // The limit is 10000 / 10 = 1000 units, so a slide to 0.05 gives 50. Stepping moves the
        // slider in return: 100 of 1000 is 0.1.
        row.Slide(0.05f);
        Assert.Equal(50, row.num);
        row.Step(-100);
        Assert.Equal(0, row.num);
        row.Step(100);
        Assert.Equal(0.1f, row.slider, 3);
    }

    [Fact]
    public void An_item_without_a_buy_price_is_priced_at_its_sell_price_and_one_without_any_price_cannot_be_bought()
    {
        // A price of -1 means there is none. The row falls back to the sell price, and with
        // neither price the quantity stays 0 however large the step.
        Fix("1001", -1, 37);
        var row = Row(1e6, 1000);
        Assert.Equal(37f, row.price);
        Fix("1002", -1, -1);
        var none = Row(1e6, 1000, "1002");
        none.Step(1000);
        Assert.Equal(0, none.num);
    }

    [Fact]
    public void A_redraw_lowers_a_quantity_the_money_no_longer_pays_and_a_reprice_does_not()
    {
        Fix("1001", 10);
        var row = Row(1000, 1000);
        row.Step(100);
        Fix("1001", 20);
        // Reprice renews the price and the total but keeps the quantity, even at 2000 against 1000
        // in the till. Refresh applies the limit again: 1000 / 20 = 50.
        row.Reprice();
        Assert.Equal((100, 2000f), (row.num, row.totla));
        row.Refresh();
        Assert.Equal((50, 1000f), (row.num, row.totla));
    }

    [Fact]
    public void Confirm_checks_all_rows_together()
    {
        Fix("1001", 10);
        Fix("1002", 10);
        var a = Row(2500, 1000);
        // Built directly, so both rows draw on the same 2500. Each row alone may reach 250 units,
        // as a row does not know about the other.
        var b = new BuyRawRow("1002", _c);
        a.Step(100);
        b.Step(100);
        Assert.Null(BuyRawRules.Refusal(_c, new[] { a, b }, 200));
        a.Step(100);
        b.Step(100);
        // Each row's 200 units would be affordable alone, but together they cost 4000 against
        // 2500. This is why the confirmation adds the rows up.
        Assert.Equal("公司资金不足，无法全部采购", BuyRawRules.Refusal(_c, new[] { a, b }, 400));
        _c.money = 1e6;
        // Exactly enough room for the 400 units is accepted, and half a unit less is refused.
        _c.companyData.MaxCapacity = _c.companyData.CurCapacity + 400;
        Assert.Null(BuyRawRules.Refusal(_c, new[] { a, b }, 400));
        _c.companyData.MaxCapacity -= 0.5f;
        Assert.Equal("仓库空间不足", BuyRawRules.Refusal(_c, new[] { a, b }, 400));
    }

    [Fact]
    public void Buying_a_row_books_the_purchase_pays_it_and_stores_it_for_the_company()
    {
        Fix("1001", 12);
        var row = Row(10000, 1000);
        row.Step(100);
        float cap = _c.companyData.CurCapacity;
        BuyRawRules.Buy(row);
        // 100 units at 12 cost 1200. The same amount must leave the money and appear in the day's
        // purchase statistics, and each unit takes one unit of storeroom.
        Assert.Equal(8800, _c.money);
        Assert.Equal(1200, _c.companyData.NowStatisticData.OutNumPurchase);
        Assert.Equal(100, _p.packet.getNum("1001"));
        Assert.Equal(cap + 100, _c.companyData.CurCapacity);
    }

    /// <summary>
    /// A value that matches no button marks none, and null stands for that.
    /// </summary>
    [Theory]
    [InlineData(1, "add1")]
    [InlineData(100, "add100")]
    [InlineData(1000, "add1000")]
    [InlineData(50, null)]
    public void Automatic_quantity_marks(int value, string? button) => Assert.Equal(button, BuyRawRules.MarkedButton(value));

    // ---- line staffing ----

    [Theory]
    [InlineData(5, 8, 13, 0)]
    [InlineData(5, 30, 20, 15)]
    public void Max_lands_on_the_line_maximum(int onLine, int pool, int num, int free)
    {
        _c.companyData.MaxStaffsForProductLine = 20;
        var line = Production(_c);
        line.SetStaffs(onLine);
        // The pool is set after the line, because SetStaffs on a line also changes the pool. Max
        // then takes what the pool has, up to 20: 5 + 8 = 13 leaves nobody idle, while 5 + 30
        // stops at 20 and leaves 15.
        _c.staffs.Num = pool;
        var s = new LineStaffing(line);
        s.StepMax();
        Assert.Equal((num, free), (s.num, s.vacancyStaffs));
    }

    [Fact]
    public void Stepping_is_capped_by_the_per_line_limit_and_the_pool()
    {
        var line = Production(_c);
        line.SetStaffs(10);
        _c.staffs.Num = 4;
        var s = new LineStaffing(line);
        s.Step(1);
        Assert.Equal((10, 4), (s.num, s.vacancyStaffs));
        _c.staffs.Num = 0;
        // A new LineStaffing is needed to see the emptied pool, as the old one keeps the numbers
        // it was built with. The line still has 10 workers because nothing was confirmed.
        s = new LineStaffing(line);
        s.Step(10);
        Assert.Equal(10, s.num);
        s.Step(-3);
        // Workers taken off the line show up as idle in the popup, so the sum stays at 10.
        // Stepping below zero stops at 0.
        Assert.Equal((7, 3), (s.num, s.vacancyStaffs));
        s.Step(-100);
        Assert.Equal((0, 10), (s.num, s.vacancyStaffs));
    }

    [Fact]
    public void Staffing_labels_say_what_the_line_is()
    {
        Assert.Equal("当前生产人员：3/10", new LineStaffing(Production(_c)).StaffText);
        Assert.Equal("当前销售人员：2/10", new LineStaffing(Sales(_c)).StaffText);
        Assert.Equal("空闲人员：0", new LineStaffing(Sales(_c)).VacancyText);
    }

    [Fact]
    public void Confirm_moves_workers_only_when_the_pool_still_has_them()
    {
        var line = Production(_c);
        _c.staffs.Num = 4;
        var s = new LineStaffing(line);
        s.Step(4);
        _c.staffs.Num = 3;
        // The plan needs four more workers and the pool has three, so nothing is moved, not even
        // in part. The plan is kept, and the same object succeeds once the pool is back at 4.
        Assert.False(s.Confirm());
        Assert.Equal(3, line.StaffNum);
        _c.staffs.Num = 4;
        Assert.True(s.Confirm());
        Assert.Equal((7, 0), (line.StaffNum, _c.staffs.Num));
    }

    [Fact]
    public void Confirm_on_a_line_closed_meanwhile_changes_no_worker()
    {
        var line = Production(_c);
        _c.staffs.Num = 4;
        var s = new LineStaffing(line);
        s.Step(2);
        line.SetStaffs(0);
        _c.industry.Remove(line);
        // Confirming on a removed line reports success but leaves the numbers alone: the 4 in the
        // pool and the 3 the line gave back make 7.
        Assert.True(s.Confirm());
        Assert.Equal((0, 7), (line.StaffNum, _c.staffs.Num));
    }

    // ---- hiring and firing ----

    [Fact]
    public void Hire_count_is_capped_by_the_free_rooms_with_fee_and_wage_texts()
    {
        _c.SetStaffs(2);   // 7 of 10
        var h = new StaffHiring(_c, hire: true);
        h.Step(10);
        // Seven workers in 10 rooms leave space for three, at a fee of 500 each.
        Assert.Equal(3, h.num);
        Assert.Equal("中介费用:1500", h.TotalText);
        Assert.Equal("当前:7\n目标:10", h.StaffsText);
        int after = (int)(10 * _c.staffs.Wages * _c.GetWagesRatio());
        Assert.Equal("工资:" + _c.GetAllWage().ToUnitString("F2") + "/天\n工资:" + after.ToUnitString() + "/天", h.MoneyText);
        h.Step(-1);
        h.Step(-10);
        Assert.Equal(0, h.num);
        var now = "工资:" + _c.GetAllWage().ToUnitString("F2") + "/天";
        Assert.Equal(now + "\n" + now, h.MoneyText); // nothing hired: the same bill twice
    }

    /// <summary>
    /// Money must be strictly above the fee: five workers cost 2500, so exactly 2500 is refused.
    /// The same comparison refuses hiring nobody with an empty till, because 0 is not above 0.
    /// </summary>
    [Theory]
    [InlineData(2500.0, 5, "公司资金不足，无法雇佣")]    // exactly the fee
    [InlineData(2500.01, 5, null)]
    [InlineData(0.0, 0, "公司资金不足，无法雇佣")]
    [InlineData(1.0, 0, null)]
    public void Hire_needs_money_above_the_fee(double money, int count, string? refusal)
    {
        _c.money = money;
        var h = new StaffHiring(_c, hire: true);
        h.Step(count);
        Assert.Equal(refusal, h.Confirm());
        if (refusal == null)
        {
            Assert.Equal(count, _c.staffs.Num);
            Assert.Equal(money - 500 * count, _c.money, 6);
            Assert.Equal(500 * count, _c.companyData.NowStatisticData.OutNumRecruit);
        }
        else Assert.Equal(0, _c.staffs.Num);
    }

    [Fact]
    public void Hire_beyond_the_housing_at_confirmation_is_refused()
    {
        var h = new StaffHiring(_c, hire: true);
        h.Step(5);
        // One more worker arrives after the choice was made: 6 + 5 = 11 no longer fits the 10
        // rooms.
        _c.SetStaffs(1);
        Assert.Equal("住房数量不足，无法雇佣", h.Confirm());
        Assert.Equal(1, _c.staffs.Num);
    }

    [Fact]
    public void Dismissal_takes_the_pool_first_then_the_lines_in_order()
    {
        var p = Production(_c);
        var s = Sales(_c);
        _c.freeRoom = 20;
        p.SetStaffs(4);
        s.SetStaffs(6);
        // Set last, because the two SetStaffs calls on the lines change the pool as well.
        _c.staffs.Num = 2;
        var f = new StaffHiring(_c, hire: false);
        f.Step(5);
        Assert.Equal("中介费用:0", f.TotalText);
        double money = _c.money;
        Assert.Null(f.Confirm());
        // Five go: two from the pool, then three from production, which drops from 4 to 1. Sales
        // is not reached. Dismissal costs nothing.
        Assert.Equal((0, 1, 6), (_c.staffs.Num, p.StaffNum, s.StaffNum));
        Assert.Equal(money, _c.money);

        var all = new StaffHiring(_c, hire: false);
        all.Step(100);
        Assert.Equal(7, all.num);
        Assert.Null(all.Confirm());
        Assert.Equal((0, 0, 0), (_c.staffs.Num, p.StaffNum, s.StaffNum));
    }

    [Fact]
    public void Dismissing_more_than_the_workers_at_confirmation_is_refused()
    {
        var f = new StaffHiring(_c, hire: false);
        f.Step(5);
        Production(_c).SetStaffs(0);
        // Emptying the production line sends its workers to the pool, so the pool is cleared too.
        // Two remain in sales, fewer than the five chosen, and the refusal must leave them in
        // place.
        _c.staffs.Num = 0;
        Assert.Equal("雇佣不足，无法解雇", f.Confirm());
        Assert.Equal(2, Sales(_c).StaffNum);
    }

    // ---- line cards ----

    [Fact]
    public void Ingredients_are_black_when_held_beyond_one_unit_or_while_working()
    {
        var line = Production(_c);
        line.SetProductId("1012"); // milk sweets: milk x2, sugar x1
        // Two milk is exactly what one unit takes and still shows red: the stock must exceed the
        // need. While the line is working the stock does not matter and both names are black.
        _p.packet.AddItem("1003", 2, "1");
        _p.packet.AddItem("1004", 5, "1");
        var items = new XmlData(ConfigName.Item);
        string b = LineCardRules.Black, r = LineCardRules.Red;
        Assert.Equal($"[<color=#{r}>牛奶x2 </color> <color=#{b}>白糖x1 </color>]", LineCardRules.IngredientList(line, _p.packet, items, false));
        Assert.Equal($"[ <color=#{b}>牛奶x2 </color> <color=#{b}>白糖x1 </color>]", LineCardRules.IngredientList(line, _p.packet, items, true));
    }

    [Fact]
    public void A_stopped_line_tells_why_first_match_first()
    {
        // All causes hold in turn and are removed one at a time, so each check exposes the next in
        // order: no staff, no money, full storeroom, missing ingredients. The flag is true just
        // for the lack of money.
        var line = Production(_c);
        string idle = "待工中", red = "<color=#" + LineCardRules.Red + ">";
        line.SetStaffs(0);
        _c.money = -10;
        Assert.Equal(("暂无员工", false), LineCardRules.StopReason(line, idle));
        line.SetStaffs(3);
        Assert.Equal((idle + red + "[成本不足]</color>", true), LineCardRules.StopReason(line, idle));
        _c.money = 1000;
        _c.companyData.CurCapacity = _c.companyData.MaxCapacity;
        Assert.Equal((idle + red + "[库存已满]</color>", false), LineCardRules.StopReason(line, idle));
        _c.companyData.CurCapacity = 0;
        Assert.Equal((idle + red + "[材料不足]</color>", false), LineCardRules.StopReason(line, idle));
    }

    /// <summary>
    /// A rise is red with a plus sign and a fall is green. With no change the bracket is left out
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(70f, 3f, "销售价格:70<color=#a83434>(+3)</color>")]
    [InlineData(70f, -4f, "销售价格:70<color=#2e7620>(-4)</color>")]
    [InlineData(70f, 0f, "销售价格:70")]
    public void Sales_price_with_its_change(float price, float change, string text)
        => Assert.Equal(text, LineCardRules.SalesPriceText(price, change));

    /// <summary>
    /// The fill is the days already gone plus the elapsed part of the current one, divided by
    /// three. With 2 days left and 10 of 40 elapsed, that is (1 + 0.25) / 3 = 5/12.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0f)]
    [InlineData(3, 20, 1f / 6f)]
    [InlineData(1, 40, 1f)]
    [InlineData(2, 10, 5f / 12f)]
    public void Closing_bar_fills_over_three_days(int left, int elapsed, float fill)
        => Assert.Equal(fill, LineCardRules.CloseFill(left, 40, elapsed), 4);
}
