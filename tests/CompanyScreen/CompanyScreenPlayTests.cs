/*
 * Plays one company through its screen: nodes are clicked or held, dialog buttons pressed, and the
 * results read from labels as well as from the company, its lines and the storeroom. Tests begin
 * by opening the screen and dismissing the first-use tips, then work with the popups for hiring,
 * line staffing and batch purchase. Several change money, staff, room or prices behind an open
 * popup or dialog, because the checks must run again at confirmation. Time moves only when a test
 * moves it: a manual clock drives the stepper repeats, logic frames drive production and sales,
 * and settlement calls count down a closing line.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreen;

/// <summary>A company played from its screen, by clicks on the screen's nodes and the dialog's buttons.</summary>
public class CompanyScreenPlayTests : CompanyScreenTest
{
    /// <summary>
    /// Firing uses this popup as well: after btnfire the tests still read and click nodes below
    /// this path.
    /// </summary>
    private const string Hire = "ManageStaffPanel";
    /// <summary>
    /// One popup staffs production and sales lines alike. Its OK and Cancel sit directly under this
    /// node, while the steppers and figures sit one level lower, under manageStaffPanel.
    /// </summary>
    private const string Staff = "ManageIndustryStaffsPanel";
    private const string Buy = "BuyRawPanel";

    /// <summary>
    /// A first opening raises a help dialog, which would stay over the screen and be the one read
    /// by DialogText. Tests that need the screen itself start here; the opening test calls Open
    /// alone because it checks that tip.
    /// </summary>
    private void OpenAndDismissTips()
    {
        Open();
        CloseDialogs();
    }

    /// <summary>
    /// Reads the shown rows afresh on each use, so an index such as BuyRows[0] refers to the
    /// popup's present rows. It needs the purchase popup to have been opened first.
    /// </summary>
    private List<BuyRawItem> BuyRows => Screen.buyRawPanel!.ShownRows.ToList();

    /// <summary>
    /// Single makes the lookup fail when the id is missing or shown twice, so a duplicated row
    /// can't pass unnoticed.
    /// </summary>
    private BuyRawItem BuyRow(string id) => BuyRows.Single(r => r.id == id);

    /// <summary>
    /// Matches by prefix, because on production lines the title carries more text after the product
    /// name. Inactive rows must be skipped: items can still hold rows that aren't shown for the
    /// present line, and one of those would break Single or be clicked in vain.
    /// </summary>
    private ChangeProductItem ProductRow(string name) =>
        Screen.manageIndustrystaff!.items.Single(r => r.Node.ActiveSelf && r.title!.Text.StartsWith(name));

    /// <summary>
    /// Checks the starting state the other tests calculate from: 30000 money, ten rooms, and five
    /// workers of whom three produce, two sell and none is free. The storeroom is empty with room
    /// for 5000.
    /// </summary>
    [Fact]
    public void Opening_shows_the_company_block_the_goods_strip_and_a_card_per_line()
    {
        Open();
        Assert.True(DialogShown);
        Assert.Equal("帮助", DialogTitle); // the first-use tip of the company screen
        CloseDialogs();
        Assert.Equal("食品公司", Text("Com/title"));
        Assert.Equal("食品", Text("titleText"));
        Assert.Equal("流动资产:30000\n分店数量:0/3", Text("Com/info"));
        Assert.StartsWith("员工数量:5/10(空闲: 0人)\n每日开支:", Text("Com/Staffs/staff"));
        Assert.Equal("容量：0/5000", Text(Content + "/Buy/head/capacityText"));

        // The first active child is the heading row, whose name cell reads 物品. That is why the
        // icon check skips one row, and why the folding test counts seven children for six goods.
        var rows = N(Content + "/Buy/RawContent").Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(new[] { "物品", "小麦", "牛奶", "白糖", "面包", "奶糖", "饼干" },
            rows.Select(r => r.Find("name")!.GetComponent<Label>()!.Text));
        Assert.All(rows.Skip(1), r => Assert.NotNull(r.Find("icon")!.GetComponent<Image>()!.Sprite));

        var production = Assert.Single(ProductionCards);
        var sales = Assert.Single(SalesCards);
        // Cards share one content node, so a lower sibling index means the production card comes
        // before the sales card.
        Assert.True(production.Node.SiblingIndex < sales.Node.SiblingIndex);
        Assert.Equal("生产人员：3/10人", Text(production, "productPanel/staffNumText"));
        Assert.Equal("面包【库存：0】", Text(sales, "sellPanel/productNameText"));
        Assert.Equal("销售人员：2/10人", Text(sales, "sellPanel/staffNumText"));
        Assert.Contains(Ui.DrawnTexts(), t => t.Contains("批量采购"));
    }

    /// <summary>
    /// Guards against a redraw that rebuilds the purchase rows. The milk row is fetched before the
    /// price change and read again after RefreshView: it must still hold 100 units, while its unit
    /// price and total follow the new price.
    /// </summary>
    [Fact]
    public void The_general_redraw_prices_an_open_batch_purchase_at_the_new_days_prices_and_keeps_its_counts()
    {
        OpenAndDismissTips();
        Click(Content + "/Buy/head/batchBuy");
        var milk = BuyRow("1003");
        Click(milk, "root/add1");
        Player.itemPrices.GetItem("1003").BuyPrice = 37; // a new day's price
        Screen.RefreshView();
        float price = Player.GetItemBuyPrice("1003", "1");
        Assert.Equal("单价:" + CompanyScreenRules.Whole(price), Text(milk, "root/Money"));
        Assert.Equal("总价:" + CompanyScreenRules.Whole(price * 100), Text(milk, "root/Totla"));
        Assert.Equal(100, milk.num);
        Assert.True(Screen.buyRawPanel!.isShow);
    }

    /// <summary>Lets the default clock run on without a press, as a player who let go waits.</summary>
    private void Wait(int ms)
    {
        // Moves in 10 ms steps with a frame after each one, so a repeat that was wrongly left
        // running gets the chance to fire at its 50 ms interval and show up in the count.
        for (int t = 0; t < ms; t += 10)
        {
            Clock.Advance(10);
            Ui.Frames(1);
        }
    }

    /// <summary>
    /// Counts follow from the repeat times. In the hiring popup 620 ms gives four steps, so 0
    /// becomes 4, and 560 ms gives three steps back, leaving 1. On the production line the same
    /// holds move 3 workers to 7 and then to 4, with five free workers to draw from. Cancel drops
    /// the 4, and the line keeps its 3.
    /// </summary>
    [Fact]
    public void Held_steppers_repeat_in_the_hiring_and_line_staffing_popups_and_stop_when_let_go()
    {
        OpenAndDismissTips();
        Click("Com/Staffs/btnhire");
        CloseDialogs();
        Hold(Hire + "/Add1", 620); // at once, then at 500, 550 and 600 ms
        Assert.Equal("4", Text(Hire + "/Num"));
        Wait(300);
        Assert.Equal("4", Text(Hire + "/Num"));
        Hold(Hire + "/Minus1", 560);
        Assert.Equal("1", Text(Hire + "/Num"));
        Hold(Hire + "/Add10", 10); // a short press steps once
        Assert.Equal("5", Text(Hire + "/Num")); // capped by the free rooms
        Click(Hire + "/OK");

        Click(ProductionCards.Single(), "productPanel/manageBtn");
        Hold(Staff + "/manageStaffPanel/btns/Add1", 620);
        Assert.Equal("当前生产人员：7/10", Text(Staff + "/manageStaffPanel/info/staffs"));
        Wait(300);
        Assert.Equal("空闲人员：1", Text(Staff + "/manageStaffPanel/info/vacancyStaffs"));
        Hold(Staff + "/manageStaffPanel/btns/Minus1", 560);
        Assert.Equal("当前生产人员：4/10", Text(Staff + "/manageStaffPanel/info/staffs"));
        Click(Staff + "/Cancel");
        Assert.Equal(3, Production(Food).StaffNum);
    }

    /// <summary>
    /// One long session in which each stage uses what the one before left: hired workers staff the
    /// lines, the lines switch to caramels, milk and sugar are bought for them, and the closing of
    /// the sales line gives its workers back. A change to an early number therefore moves the later
    /// ones.
    /// </summary>
    [Fact]
    public void A_company_is_played_from_the_screen()
    {
        OpenAndDismissTips();

        // Hire five workers: "+10" stops at the free rooms.
        Click("Com/Staffs/btnhire");
        // The tip comes up over the hiring popup at its first use and has to go before the
        // steppers can be clicked.
        CloseDialogs(); // first-use tip
        Assert.True(Screen.managestaff!.isShow);
        // Ten rooms less five workers leaves five, so a step of ten ends at 5. The fee of 2500 is
        // then 500 a head, and the money falls from 30000 to 27500.
        Click(Hire + "/Add10");
        Assert.Equal("5", Text(Hire + "/Num"));
        Assert.Equal("中介费用:2500", Text(Hire + "/Total"));
        Assert.Equal("当前:5\n目标:10", Text(Hire + "/info/staffs"));
        Click(Hire + "/OK");
        Assert.Equal(5, Food.staffs.Num);
        Assert.Equal(27500, Food.money);
        Assert.Equal(2500, Food.companyData.NowStatisticData.OutNumRecruit);
        Assert.StartsWith("员工数量:10/10(空闲: 5人)", Text("Com/Staffs/staff"));

        // The production line: two more workers and caramels.
        var production = ProductionCards.Single();
        var line = Production(Food);
        Click(production, "productPanel/manageBtn");
        Assert.Equal("人员管理", Text(Staff + "/manageStaffPanel/title"));
        Assert.Equal("当前生产人员：3/10", Text(Staff + "/manageStaffPanel/info/staffs"));
        // Titles are cut to two characters because the text after the product name isn't under
        // test here; each of the three names is two characters long.
        Assert.Equal(new[] { "面包", "奶糖", "饼干" }, Screen.manageIndustrystaff!.items.Where(r => r.Node.ActiveSelf).Select(r => r.title!.Text[..2]));
        Assert.True(ProductRow("面包").IsSelected);
        Click(Staff + "/manageStaffPanel/btns/Add1");
        Click(Staff + "/manageStaffPanel/btns/Add1");
        Assert.Equal("空闲人员：3", Text(Staff + "/manageStaffPanel/info/vacancyStaffs"));
        Click(ProductRow("奶糖").Node);
        // The product changes as soon as its row is clicked, before OK. Worker numbers wait for
        // OK, which is why they are checked only after it.
        Assert.Equal("1012", line.productId);
        Assert.True(ProductRow("奶糖").IsSelected);
        Assert.False(ProductRow("面包").IsSelected);
        Click(Staff + "/OK");
        // Two workers moved from the pool to the line: 3 + 2 = 5 there, and 5 - 2 = 3 still free.
        Assert.Equal((5, 3), (line.StaffNum, Food.staffs.Num));
        Assert.StartsWith("奶糖[", Text(production, "productPanel/productNameText"));

        // The sales line: every free worker, and caramels too.
        var sales = SalesCards.Single();
        var market = Sales(Food);
        Click(sales, "sellPanel/manageBtn");
        Assert.Equal("当前销售人员：2/10", Text(Staff + "/manageStaffPanel/info/staffs"));
        // Max takes the whole pool: the line's own 2 plus the 3 left free make 5, within its limit
        // of ten.
        Click(Staff + "/manageStaffPanel/btns/Max");
        Assert.Equal("当前销售人员：5/10", Text(Staff + "/manageStaffPanel/info/staffs"));
        Assert.Equal("空闲人员：0", Text(Staff + "/manageStaffPanel/info/vacancyStaffs"));
        Click(ProductRow("奶糖").Node);
        Click(Staff + "/OK");
        Assert.Equal((5, 0, "1012"), (market.StaffNum, Food.staffs.Num, market.productId));

        // Raw materials with the steppers: hold "+100" on milk (at once, then at 500, 550 and 600 ms), tap it twice on sugar.
        Click(Content + "/Buy/head/batchBuy");
        Assert.True(Screen.buyRawPanel!.isShow);
        Assert.Equal(new[] { "1001", "1003", "1004" }, BuyRows.Select(r => r.id));
        var milk = BuyRow("1003");
        Hold(milk, "root/add1", 620);
        Assert.Equal(400, milk.num);
        Assert.Equal("400", Text(milk, "root/labNum"));
        var sugar = BuyRow("1004");
        Click(sugar, "root/add1");
        Click(sugar, "root/add1");
        Assert.Equal(200, sugar.num);
        // Prices are read from the player just before buying, so the expected cost of 400 milk and
        // 200 sugar uses the same figures as the purchase.
        float milkPrice = Player.GetItemBuyPrice("1003", "1"), sugarPrice = Player.GetItemBuyPrice("1004", "1");
        Assert.Equal("单价:" + CompanyScreenRules.Whole(milkPrice), Text(milk, "root/Money"));
        Assert.Equal("总价:" + CompanyScreenRules.Whole(milkPrice * 400), Text(milk, "root/Totla"));
        double before = Food.money;
        Click(Buy + "/btnbuy");
        Assert.False(Screen.buyRawPanel.isShow);
        Assert.Equal((400f, 200f), (Player.packet.getNum("1003"), Player.packet.getNum("1004")));
        // Money is compared to two decimals, as the expected cost is worked out in floats while
        // the balance is a double.
        Assert.Equal(before - (milkPrice * 400 + sugarPrice * 200), Food.money, 2);
        Assert.Equal(milkPrice * 400 + sugarPrice * 200, Food.companyData.NowStatisticData.OutNumPurchase, 2);
        // The storeroom started empty and each unit takes one of room, so 400 + 200 fills 600.
        Assert.Equal(600, Food.companyData.CurCapacity);

        // A while of play: caramels are made and sold, and the screen follows.
        float fill = production.Fill;
        // Enough frames for caramels to be both made and sold. The checks below ask only for
        // direction, such as less milk than 400 and some sales income, so they don't depend on an
        // exact output.
        LogicFrames(300);
        Assert.True(line.iswork);
        Assert.NotEqual(fill, production.Fill);
        // The bar shows one of several working labels, so membership is tested instead of one
        // text. The first status label is left out, as it isn't accepted for a line at work.
        Assert.Contains(production.BarText, LineCardRules.StatusLabels().Skip(1));
        Assert.True(Food.companyData.NowStatisticData.InComeNumSale > 0);
        Assert.True(Player.packet.getNum("1003") < 400);
        Assert.Equal("库存:" + LineCardRules.Count(Player.packet, "1012"), Text(production, "productPanel/numText"));
        // the strip's counts follow on the screen's periodic refresh
        var milkCount = N(Content + "/Buy/RawContent").Children.First(r => r.ActiveSelf && r.Find("name")!.GetComponent<Label>()!.Text == "牛奶").Find("num")!.GetComponent<Label>()!;
        Ui.Until(() => milkCount.Text == CompanyScreenRules.CountText(Player.packet.getNum("1003")), "the goods strip to show the storeroom's milk", 60);

        // Close the sales line: it asks, pays, and turns into the closing panel.
        Click(sales, "sellPanel/closeBtn");
        Assert.Equal("是否消耗公司资金 5000 关闭销售线", DialogText);
        // The balance is taken again because sales and running costs have moved it since the
        // purchase; only the 5000 closing cost may separate it from the next reading.
        before = Food.money;
        Press("确定");
        Assert.Equal(before - 5000, Food.money, 2);
        Assert.Equal(3, market.RemainingDaysForClose);
        Assert.True(N(sales, "closePanel").ActiveSelf);
        Assert.False(N(sales, "sellPanel").ActiveSelf);
        Assert.Equal("此销售线正在关闭，剩余3天", Text(sales, "closePanel/progress/Text"));
        Assert.Equal("关闭成本：5000", Text(sales, "closePanel/costText"));

        // Three settlements later the line is gone and its card hides.
        for (int d = 0; d < 3; d++) Player.myPLine.AccountsAllIndustry();
        Screen.RefreshView();
        Assert.Empty(SalesCards);
        Assert.Single(Food.industry);
        // The sales line held five workers and the pool none, so five free workers afterwards
        // shows that a removed line returns its staff.
        Assert.Equal(5, Food.staffs.Num);
    }

    /// <summary>
    /// Follows one maintenance figure through the closing and its cancellation. It must neither
    /// change while the line is closing nor fall back to a base value afterwards, and the 5000
    /// already paid isn't refunded.
    /// </summary>
    [Fact]
    public void Cancelling_a_closing_keeps_the_maintenance_the_line_had_and_the_cost_stays_paid()
    {
        var line = Production(Food);
        line.SetStaffs(4);
        double maintenance = line.data.Maintenance;
        // With four workers the base of 300 grows by three shares of 3 percent: 300 + 3 * 9 = 327.
        // A figure above the base is needed here, since a reset to 300 would otherwise go unseen.
        Assert.Equal(300 + 3 * 0.03 * 300, maintenance, 3);
        OpenAndDismissTips();
        var card = ProductionCards.Single();
        Click(card, "productPanel/closeBtn");
        Assert.Equal("是否消耗公司资金 5000 关闭生产线", DialogText);
        Press("确定");
        Assert.Equal("此生产线正在关闭，剩余3天", Text(card, "closePanel/progress/Text"));
        Assert.Equal(maintenance, line.data.Maintenance, 3);
        Assert.Equal(25000, Food.money);
        Click(card, "closePanel/cancelBtn");
        // A value of -1 means the line isn't closing; while it closes, the property holds the days
        // left.
        Assert.Equal(-1, line.RemainingDaysForClose);
        Assert.Equal(maintenance, line.data.Maintenance, 3);
        Assert.Equal(25000, Food.money);
        Assert.True(N(card, "productPanel").ActiveSelf);
    }

    [Fact]
    public void The_closing_panel_colours_the_ingredients_by_the_storeroom_when_the_closing_starts()
    {
        Production(Food).SetProductId("1012"); // milk x2, sugar x1
        OpenAndDismissTips(); // an empty storeroom when the card is bound
        // Stock arrives only after the card was bound to an empty storeroom. Colours worked out at
        // binding would make both ingredients red, so black milk proves they are worked out when
        // the closing starts.
        Player.packet.AddItem("1003", 500, "1");
        Player.packet.AddItem("1004", 1, "1"); // exactly one unit's need counts as short here
        var card = ProductionCards.Single();
        Click(card, "productPanel/closeBtn");
        Press("确定");
        // Reads the label's Text directly, because the Text helper returns PlainText and this
        // check needs the colour tags.
        var text = N(card, "closePanel/productNameText").GetComponent<Label>()!.Text;
        Assert.Contains("<color=#" + LineCardRules.Black + ">牛奶x2", text);
        Assert.Contains("<color=#" + LineCardRules.Red + ">白糖x1", text);
    }

    [Fact]
    public void Closing_without_the_money_is_refused_and_the_line_stays_open()
    {
        OpenAndDismissTips();
        // One unit below the 5000 closing cost. The question is still asked; the refusal comes
        // only after it is confirmed.
        Food.money = 4999;
        Click(ProductionCards.Single(), "productPanel/closeBtn");
        Press("确定");
        Assert.Equal("公司资金不足", DialogText);
        Assert.Equal(-1, Production(Food).RemainingDaysForClose);
    }

    /// <summary>
    /// Pins the boundary: at exactly the maximum the popup is refused and the head says full, and
    /// with a single unit of room it opens.
    /// </summary>
    [Fact]
    public void A_full_storeroom_refuses_the_batch_purchase_and_one_unit_less_opens_it()
    {
        OpenAndDismissTips();
        Food.companyData.CurCapacity = Food.companyData.MaxCapacity;
        Click(Content + "/Buy/head/batchBuy");
        Assert.Equal(("提示", "仓库已满"), (DialogTitle, DialogText));
        Assert.False(Screen.buyRawPanel!.isShow);
        CloseDialogs();
        Ui.Frames(4);
        Assert.Equal("容量：5000/5000(满)", Text(Content + "/Buy/head/capacityText"));
        Food.companyData.CurCapacity -= 1;
        Click(Content + "/Buy/head/batchBuy");
        Assert.True(Screen.buyRawPanel.isShow);
    }

    /// <summary>
    /// Each row limits its own count by the money and the room, without regard to the other rows.
    /// Two rows can thus each be affordable and still be too much together, so the buy button has
    /// to check the sum and refuse the whole purchase.
    /// </summary>
    [Fact]
    public void Batch_purchase_refuses_more_than_the_money_or_the_room_over_all_rows()
    {
        OpenAndDismissTips();
        Food.money = 3000;
        Click(Content + "/Buy/head/batchBuy");
        var a = BuyRows[0];
        var b = BuyRows[1];
        Click(a, "root/add10");
        Click(b, "root/add10");
        // Confirms the setup: either row alone fits the 3000, so the refusal that follows can come
        // only from their sum.
        Assert.True(a.row!.totla <= 3000 && b.row!.totla <= 3000);
        Click(Buy + "/btnbuy");
        Assert.Equal(("提示", "公司资金不足，无法全部采购"), (DialogTitle, DialogText));
        Assert.Equal(3000, Food.money);
        CloseDialogs();
        Click(Buy + "/btnCancel");

        Food.money = 1e6;
        // With 150.5 of room a step of 1000 stops at 150, as counts are whole. Another 100 on the
        // second row makes 250, which is too much; taking that step back leaves 150, and the
        // purchase goes through.
        Food.companyData.CurCapacity = Food.companyData.MaxCapacity - 150.5f;
        Click(Content + "/Buy/head/batchBuy");
        Assert.All(BuyRows, r => Assert.Equal(0, r.num)); // every opening starts at 0
        Click(BuyRows[0], "root/add10");
        Assert.Equal(150, BuyRows[0].num);
        Click(BuyRows[1], "root/add1");
        Click(Buy + "/btnbuy");
        Assert.Equal(("提示", "仓库空间不足"), (DialogTitle, DialogText));
        // A refusal must not buy part of the list, so even the row that would have fitted has
        // added nothing.
        Assert.Equal(0, Player.packet.getNum(BuyRows[0].id));
        CloseDialogs();
        Click(BuyRows[1], "root/minus1");
        Click(Buy + "/btnbuy");
        Assert.Equal(150, Player.packet.getNum("1001"));
    }

    /// <summary>
    /// Money and capacity are raised far above what the hold can reach, so the count reflects the
    /// number of steps and not a limit. A step of add10 is 1000 units: one at the press and ten
    /// from 500 to 950 ms make 11000.
    /// </summary>
    [Fact]
    public void A_held_stepper_repeats_after_500_ms_then_every_50_ms_until_released()
    {
        OpenAndDismissTips();
        Food.money = 1e9;
        Food.companyData.MaxCapacity = 1e7f;
        Click(Content + "/Buy/head/batchBuy");
        var row = BuyRows[0];
        Hold(row, "root/add10", 990);
        Assert.Equal(11000, row.num); // at the press, at 500 ms and every 50 ms to 950 ms
        // Half a second with the button up would be time for further repeats, so an unchanged
        // count shows the release ended them.
        Clock.Advance(500);
        Ui.Frames(3);
        Assert.Equal(11000, row.num);
        // 520 ms covers the press and the repeat at 500 ms, two steps of 1000, so 11000 falls to
        // 9000.
        Hold(row, "root/minus10", 520);
        Assert.Equal(9000, row.num);
    }

    /// <summary>
    /// The row still shows the old total when the button is pressed. Payment has to be worked out
    /// from the current price, here for the 100 units of one add1 step.
    /// </summary>
    [Fact]
    public void A_purchase_confirmed_after_a_day_step_pays_the_new_day_prices()
    {
        OpenAndDismissTips();
        Click(Content + "/Buy/head/batchBuy");
        var row = BuyRows[0];
        Click(row, "root/add1");
        var price = Player.itemPrices.GetItem(row.id);
        price.BuyPrice += 3; // the next day's price, the popup not redrawn
        float newPrice = Player.GetItemBuyPrice(row.id, "1");
        double before = Food.money;
        Click(Buy + "/btnbuy");
        Assert.Equal(before - newPrice * 100, Food.money, 2);
        Assert.Equal(100, Player.packet.getNum(row.id));
    }

    /// <summary>
    /// The automatic quantity belongs to the manager, so the rows offer it only when the company
    /// has one. The popup is closed and opened again after the manager is set, since that is when
    /// the rows are filled.
    /// </summary>
    [Fact]
    public void A_manager_gives_the_rows_the_automatic_purchase_quantity()
    {
        OpenAndDismissTips();
        Click(Content + "/Buy/head/batchBuy");
        Assert.False(N(BuyRows[0], "auto").ActiveSelf);
        Click(Buy + "/btnCancel");
        Food.manager.Id = "7";
        Food.manager.AutoProcurementNum = 100;
        Click(Content + "/Buy/head/batchBuy");
        var row = BuyRows[0];
        Assert.True(N(row, "auto").ActiveSelf);
        // The manager's quantity of 100 selects the middle button. A click on another button is
        // written to the manager at once, without the buy button, and moves the mark.
        Assert.Equal(new[] { false, true, false }, new[] { "add1", "add100", "add1000" }.Select(b => N(row, "auto/" + b + "/selected").ActiveSelf));
        Click(row, "auto/add1000");
        Assert.Equal(1000, Food.manager.AutoProcurementNum);
        Assert.True(N(row, "auto/add1000/selected").ActiveSelf);
        Assert.False(N(row, "auto/add100/selected").ActiveSelf);
    }

    /// <summary>
    /// Goes through the refusals in the order a player meets them. A line costs 20000, so 30000
    /// pays for one and leaves 10000. Two lines of each kind are allowed here, and a third is
    /// refused before any question about money is asked.
    /// </summary>
    [Fact]
    public void The_line_limit_the_staff_limit_and_the_money_refuse_with_their_texts()
    {
        OpenAndDismissTips();
        Click(Content + "/addLine/productLine");
        Assert.Equal("帮助", DialogTitle); // the first-use tip over the question
        Press("确定");
        Assert.Equal("是否消耗公司资金 20000 增加一条生产线", DialogText);
        Press("确定");
        Assert.Equal(2, ProductionCards.Count);
        Assert.Equal(10000, Food.money);
        Click(Content + "/addLine/marketLine");
        Assert.Equal("是否消耗公司资金 20000 增加一条销售线", DialogText);
        // The money drops while the question is open. The refusal shows that the balance is
        // checked at confirmation and not just when the question is asked.
        Food.money = 19999;
        Press("确定");
        Assert.Equal("公司资金不足", DialogText);
        CloseDialogs();
        Food.money = 1e6;
        Click(Content + "/addLine/marketLine");
        Press("确定");
        Assert.Equal(2, SalesCards.Count);
        Click(Content + "/addLine/productLine");
        Assert.Equal(("提示", "已达到建造上限，请前往研发升级"), (DialogTitle, DialogText));
        CloseDialogs();
        Click(Content + "/addLine/marketLine");
        Assert.Equal("已达到建造上限，请前往研发升级", DialogText);
        CloseDialogs();

        // Five free workers and the five on the lines fill all ten rooms, so hiring is refused
        // before its popup opens.
        Food.SetStaffs(5);
        Click("Com/Staffs/btnhire");
        Assert.Equal(("提示", "当前员工数量已达上限，请前往购买分店。"), (DialogTitle, DialogText));
        Assert.False(Screen.managestaff!.isShow);
    }

    /// <summary>
    /// In each part the popup accepts a number, then the state changes or the money proves too
    /// little, and OK has to refuse. Food.SetStaffs sets the free pool to the given number; it
    /// doesn't add to it.
    /// </summary>
    [Fact]
    public void Hire_fire_and_staffing_check_again_when_confirmed()
    {
        OpenAndDismissTips();
        // The five free rooms hold the count at 5, for a fee of 2500. The balance equals the fee,
        // and hiring is still refused: the company must have more than the fee.
        Food.money = 2500;
        Click("Com/Staffs/btnhire");
        CloseDialogs();
        Click(Hire + "/Add10");
        Click(Hire + "/OK");
        Assert.Equal(("提示", "公司资金不足，无法雇佣"), (DialogTitle, DialogText));
        Assert.False(Screen.managestaff!.isShow);
        CloseDialogs();

        Food.money = 1e6;
        Click("Com/Staffs/btnhire");
        Click(Hire + "/Add1");
        // Filling the last five rooms behind the popup makes even one more worker too many.
        Food.SetStaffs(5);
        Click(Hire + "/OK");
        Assert.Equal("住房数量不足，无法雇佣", DialogText);
        CloseDialogs();

        Click("Com/Staffs/btnfire");
        CloseDialogs(); // the tip
        Assert.Equal("中介费用:0", Text(Hire + "/Total"));
        // Firing may count workers on the lines as well: five free and five on lines allow the
        // full 10. Emptying the pool leaves only five, so the confirmation is refused.
        Click(Hire + "/Add10");
        Assert.Equal("10", Text(Hire + "/Num"));
        Food.SetStaffs(0);
        Click(Hire + "/OK");
        Assert.Equal("雇佣不足，无法解雇", DialogText);
        CloseDialogs();
        Click("Com/Staffs/btnfire");
        Click(Hire + "/Add1");
        Click(Hire + "/OK");
        // With nobody free, the one dismissed worker comes off the production line, which goes
        // from 3 to 2, while sales keeps its 2.
        Assert.Equal((2, 2), (Production(Food).StaffNum, Sales(Food).StaffNum));

        // Two workers on the line and three free let the count reach 5. Cutting the pool to one
        // leaves too few for the three extra, so the line stays at 2.
        Food.SetStaffs(3);
        Click(ProductionCards.Single(), "productPanel/manageBtn");
        Click(Staff + "/manageStaffPanel/btns/Add10");
        Assert.Equal("当前生产人员：5/10", Text(Staff + "/manageStaffPanel/info/staffs"));
        Food.SetStaffs(1);
        Click(Staff + "/OK");
        Assert.Equal("没有足够人员进行分配", DialogText);
        Assert.Equal(2, Production(Food).StaffNum);
    }

    /// <summary>
    /// Cancel undoes only the worker count. A product is applied when its row is clicked, so the
    /// biscuits picked before Cancel stay on the line, and the card's icon has to follow.
    /// </summary>
    [Fact]
    public void Staffing_cancel_keeps_the_workers_and_a_product_picked_before_it()
    {
        OpenAndDismissTips();
        Food.SetStaffs(4);
        var card = SalesCards.Single();
        Click(card, "sellPanel/manageBtn");
        var names = Screen.manageIndustrystaff!.items.Where(r => r.Node.ActiveSelf).Select(r => r.title!.Text).ToList();
        Assert.Equal(new[] { "面包", "奶糖", "饼干", "小麦", "牛奶", "白糖" }, names); // products first, no recipes on sales lines
        var bread = ProductRow("面包");
        Click(bread.Node);
        Assert.Equal("1011", Sales(Food).productId); // picking the current product changes nothing
        Click(Staff + "/manageStaffPanel/btns/Add10");
        Click(ProductRow("饼干").Node);
        Click(Staff + "/Cancel");
        Assert.Equal((2, 4, "1013"), (Sales(Food).StaffNum, Food.staffs.Num, Sales(Food).productId));
        Assert.Equal(GameIcons.LoadItemIcon("1013"), card.Node.Find("sellPanel/icon")!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// A recipe is a list of id|amount pairs separated by semicolons. An element with id -1 is
    /// skipped with its separator, whether or not it has an amount, so the second case gives two
    /// ingredients and the third an empty text.
    /// </summary>
    [Theory]
    [InlineData("1001|2;1002|1", "小麦x2 | 鸡蛋x1")]
    [InlineData("1001|2;-1|3;1002|1.5", "小麦x2 | 鸡蛋x1.5")]
    [InlineData("-1", "")]
    public void Recipe_texts_of_the_product_list_leave_out_empty_elements(string makeneed, string text)
        => Assert.Equal(text, Screen.manageIndustrystaff!.RecipeText(makeneed));

    /// <summary>
    /// Takes the reasons for idling one at a time, removing one cause before the next is checked:
    /// no materials, then materials but no money, then work, then no staff. A few logic frames
    /// after each change let the line and its card catch up.
    /// </summary>
    [Fact]
    public void Stopped_production_cards_tell_why_and_colour_the_cost()
    {
        OpenAndDismissTips();
        var card = ProductionCards.Single();
        const string path = "productPanel/";
        LogicFrames(3);
        Assert.Equal("待工中[材料不足]", Text(card, path + "progress/Text"));
        Assert.Equal(0, card.Fill);

        Food.money = 0;
        Player.packet.AddItem("1001", 100, "1");
        Player.packet.AddItem("1002", 100, "1");
        LogicFrames(3);
        Assert.Equal("待工中[成本不足]", Text(card, path + "progress/Text"));
        Assert.Contains("<color=#" + LineCardRules.Red + ">生产成本:21.00", N(card, path + "costText").GetComponent<Label>()!.Text);

        Food.money = 1e6;
        LogicFrames(60);
        Assert.Contains(card.BarText, LineCardRules.StatusLabels().Skip(1));
        Screen.RefreshView();
        Assert.Contains("<color=#" + LineCardRules.Black + ">生产成本:21.00", N(card, path + "costText").GetComponent<Label>()!.Text);

        Production(Food).SetStaffs(0);
        // No workers and negative money apply together here, so the text also shows that missing
        // staff is reported ahead of missing money.
        Food.money = -1;
        LogicFrames(3);
        Assert.Equal("暂无员工", Text(card, path + "progress/Text"));
    }

    /// <summary>
    /// The line keeps working while the screen is hidden, so a newly opened card must pick a
    /// working label whatever fill its bar starts with. Twenty openings cover many starting points,
    /// and HideView ends each round so that the next is a real opening.
    /// </summary>
    [Fact]
    public void A_working_line_shows_a_working_label_when_the_screen_opens_again()
    {
        OpenAndDismissTips();
        Player.packet.AddItem("1001", 1000, "1");
        Player.packet.AddItem("1002", 1000, "1");
        LogicFrames(30);
        var line = Production(Food);
        Assert.True(line.iswork);
        Click("Bottom/Back");
        for (int i = 0; i < 20; i++) // the bar starts somewhere along at each opening
        {
            Open();
            LogicFrames(3);
            var card = ProductionCards.Single();
            Assert.True(line.iswork);
            Assert.Contains(card.BarText, LineCardRules.StatusLabels().Skip(1));
            Screen.HideView();
        }
    }

    /// <summary>
    /// The fold state is kept on the company in isRefeshRaw, and the arrow shows it by its vertical
    /// scale: 1 unfolded, -1 folded.
    /// </summary>
    [Fact]
    public void Folding_hides_the_strip_a_click_during_the_flip_does_nothing_and_unfolding_builds_it_again()
    {
        OpenAndDismissTips();
        var strip = N(Content + "/Buy/RawContent");
        Assert.Equal(7, strip.Children.Count(c => c.ActiveSelf));
        Click(Content + "/Buy/foldBtn");
        Assert.False(Food.isRefeshRaw);
        Assert.Equal(0, strip.Children.Count(c => c.ActiveSelf));
        Assert.Equal(-1, N(Content + "/Buy/foldBtn").LocalScale.Y);

        // Uses Ui.Click instead of the Click helper, which would let the flip finish after each
        // press. If the second press counted, the strip would end up folded again.
        Ui.Click(N(Content + "/Buy/foldBtn")); // the flip back is under way
        Ui.Click(N(Content + "/Buy/foldBtn"));
        Settle(N(Content + "/Buy/foldBtn"));
        Assert.True(Food.isRefeshRaw);
        Assert.Equal(1, N(Content + "/Buy/foldBtn").LocalScale.Y);
        Assert.Equal(7, strip.Children.Count(c => c.ActiveSelf));

        // Research opens a new product: the strip copies the longer list at its next build.
        Player.SatManage.AddProductIds("1", "1014");
        Screen.RefreshView();
        Assert.Equal(9, strip.Children.Count(c => c.ActiveSelf)); // chocolate and cocoa beans
    }

    /// <summary>
    /// Food is opened first and fills the strip with seven rows. The clothes company is already
    /// folded, so its opening has to hide those rows itself, without any fold click, and turn the
    /// arrow too.
    /// </summary>
    [Fact]
    public void A_folded_company_shows_no_rows_of_the_company_opened_before()
    {
        var clothes = new Company(Player, "2");
        Player.myPLine.AddIndustry(clothes);
        clothes.isRefeshRaw = false;
        OpenAndDismissTips();
        Open(clothes);
        Assert.Equal(0, N(Content + "/Buy/RawContent").Children.Count(c => c.ActiveSelf));
        Assert.Equal("服装公司", Text("Com/title"));
        Assert.Equal(-1, N(Content + "/Buy/foldBtn").LocalScale.Y);
    }

    /// <summary>
    /// The expected text is built from the unlock manager's own name and opening time, so it
    /// follows the tables; only the words around the day are fixed.
    /// </summary>
    [Fact]
    public void Closed_features_tell_when_they_open()
    {
        OpenAndDismissTips();
        Assert.False(Player.unLockManage.GetUnLockState(ConfigId.UnLock.mybuild, false));
        Click("Bottom/houseBtn");
        Player.unLockManage.GetUnLockDay(ConfigId.UnLock.mybuild, out var name);
        Assert.Equal(name + Player.unLockManage.GetOpenPlayTime(ConfigId.UnLock.mybuild), DialogText);
        Assert.Contains("将于", DialogText);
        Assert.EndsWith("开放", DialogText);
    }

    /// <summary>
    /// The three features are unlocked by id first. Each button may raise a first-use tip over its
    /// panel, so dialogs are closed before the check, and a panel is hidden and settled before the
    /// next button is clicked.
    /// </summary>
    [Fact]
    public void Open_features_open_the_branch_market_the_talent_market_and_cooperation()
    {
        OpenAndDismissTips();
        foreach (var id in new[] { ConfigId.UnLock.mybuild, ConfigId.UnLock.peopleManage, ConfigId.UnLock.coomperation })
            Player.unLockManage.UNlockData(id);
        Click("Bottom/houseBtn");
        CloseDialogs();
        Assert.True(Screen.buildPanel!.IsActive());
        Assert.Equal("1", Screen.buildPanel.comid);
        Screen.buildPanel.HideView();
        Settle();
        Click("Bottom/managerBtn");
        CloseDialogs();
        Assert.True(Screen.managerPanel!.IsActive());
        Screen.managerPanel.HideView();
        Settle();
        Click("Bottom/businessBtn");
        CloseDialogs();
        Assert.True(Screen.coomperationPanel!.IsActive());
    }

    /// <summary>
    /// Checks the node's state and the screen's own isShow flag, since the two have to agree.
    /// </summary>
    [Fact]
    public void Back_hides_the_screen()
    {
        OpenAndDismissTips();
        Click("Bottom/Back");
        Assert.False(Screen.IsActive());
        Assert.False(Screen.isShow);
    }
}
