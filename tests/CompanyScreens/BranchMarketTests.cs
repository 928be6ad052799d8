/*
 * Drives the branch market popup with taps on the laid-out screen and checks both the texts it
 * shows and the data behind them. SetMarket puts known houses on sale before the popup opens,
 * OpenFor taps a company's house button, and Rows reads the list as it stands at that moment. A
 * purchase, a move or a sale is then looked up in the companies' money, the house's owner and the
 * redrawn rows. The game, the company list and the dialog helpers come from the base class, whose
 * constructor runs anew for each test.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreens;

public class BranchMarketTests : CompanyScreensTest
{
    private BuildPanel Market => List.buildPanel!;

    /// <summary>
    /// Looked up anew at each use, so Rows[0] means whichever active row comes first after the
    /// latest redraw, not the node an earlier line worked on.
    /// </summary>
    private List<Node> Rows => Shown(Market.Node.Find("Scroll View/Viewport/Content")!);

    /// <summary>
    /// The row counts the visible rows of the company list from zero, so the company must already
    /// have been drawn there. The assertion stops the test here if the market did not open, before
    /// any lookup inside it.
    /// </summary>
    private void OpenFor(int row)
    {
        Tap(CompanyRows[row], "houseBtn");
        Assert.True(Market.isShow);
    }

    /// <summary>
    /// Replaces what is on sale with one house per id, in the given order, so the returned
    /// houses[i] is the one in row i of the buy tab; an id may be repeated. The fees act as
    /// percentages on the base price: with 10 today and 0 yesterday, a house of 30000 costs 33000
    /// now and 30000 the day before. The returned list is a copy, which keeps its houses when
    /// ShowID changes later.
    /// </summary>
    private List<BuildData> SetMarket(int fee, int lastFee, params string[] ids)
    {
        var branches = Player.buildManage;
        branches.buildData.ShowID.Clear();
        foreach (var id in ids) branches.buildData.ShowID.Add(branches.InitBuild(id));
        branches.buildData.TodayFee = fee;
        branches.buildData.LastTodayFee = lastFee;
        return branches.buildData.ShowID.ToList();
    }

    [Fact]
    public void A_branch_is_bought_moved_to_another_company_and_sold_there()
    {
        var houses = SetMarket(10, 0, "1000", "1001", "1000");
        // A new game's first company holds 30000, too little for the 33000 asked. The purchase
        // must leave 100000 - 33000 = 67000.
        First.money = 100000;
        OpenFor(0);
        Assert.Equal(new[] { "容纳人数:5", "容纳人数:10", "容纳人数:5" }, Rows.Select(r => Text(r, "roomNum")));
        Assert.Equal(new[] { "总价:33000", "总价:77000", "总价:33000" }, Rows.Select(r => Text(r, "price")));
        Assert.Equal("维护费:100/天", Text(Rows[0], "maintenance"));
        Assert.Equal("地址:" + Player.buildManage.GetAddressString(houses[0]), Text(Rows[0], "address"));
        Assert.All(Rows, r => Assert.Equal("购买", Text(r, "Button/Text")));
        Assert.True(Market.Node.Find("buttons/buyBtn/selected")!.ActiveSelf);

        Tap(Rows[0], "Button");
        Assert.Equal(("提示", "是否确定购买"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(67000, First.money);
        Assert.Equal(33000, First.companyData.NowStatisticData.OutNumBuyBranch);
        Assert.Equal("1", houses[0].Com);
        // The house adds its 5 places to the 10 the company has without a branch; they are gone
        // again once the branch moves away.
        Assert.Equal(15, First.GetCanStaffs());
        // The bought house keeps its row in the buy tab and is marked as sold there.
        Assert.Equal("已售出", Text(Rows[0], "Button/Text"));
        Assert.Equal("分店数量：1/3", Text(Market.Node, "infoPanel/numText"));
        Assert.Equal("分店总价：33000", Text(Market.Node, "infoPanel/totalPriceText"));
        Assert.Equal("分店开支：100/天", Text(Market.Node, "infoPanel/maintenanceText"));
        Ui.Click(Rows[0].Find("Button")!); // a sold house does not react: its button takes no press
        Assert.False(DialogShown);

        // The sell tab: today's price with its rise since yesterday; the branch moves to the second company.
        var second = Found("2");
        Tap(Market.Node, "buttons/sellBtn");
        Assert.True(Market.Node.Find("buttons/sellBtn/selected")!.ActiveSelf);
        Assert.False(Market.Node.Find("buttons/buyBtn/selected")!.ActiveSelf);
        Assert.Single(Rows);
        // Plain strips the colour tags to compare the wording; the next check reads the raw text,
        // so that the rise of 33000 - 30000 must also carry its colour.
        Assert.Equal("总价:33000(+3000)", Plain(Rows[0], "price"));
        Assert.Contains("<color=#a83434>(+3000)</color>", Text(Rows[0], "price"));
        Tap(Rows[0], "Move");
        var choice = Market.sllotPanel!;
        Assert.True(choice.isShow);
        Assert.Equal("为公司分配房产", Text(choice.Node, "Text"));
        var choices = choice.item!.itemList.Where(r => r.IsActive()).ToList();
        Assert.Equal(new[] { "食品公司", "服装公司" }, choices.Select(r => r.labText!.Text));
        // The present owner starts highlighted, and a tap on another company moves the branch at
        // once, with no confirm in between.
        Assert.True(choices[0].bg!.ActiveSelf);
        Tap(choices[1].Node);
        Assert.False(choice.isShow);
        Assert.Equal("2", houses[0].Com);
        // The market is still open for the first company, so the moved branch leaves this list
        // although it was not sold.
        Assert.Empty(Rows);
        Assert.Equal("分店数量：0/3", Text(Market.Node, "infoPanel/numText"));
        Assert.False(Market.Node.Find("dec")!.ActiveSelf); // another company owns a branch
        Assert.Equal(second.freeRoom + 5, second.GetCanStaffs());
        Assert.Equal(First.freeRoom, First.GetCanStaffs());

        // The second company's market sells it, less the agent's fee.
        Market.HideView();
        Settle();
        // The second company was founded during the test, so the list is redrawn to give it a row
        // that can be tapped.
        List.RefreshList();
        Tap(CompanyRows[1], "houseBtn");
        // The market was closed on the sell tab; a new opening goes back to the buy tab, so the
        // sell tab has to be pressed again.
        Assert.Equal("buyBtn", Market.clickedBtn);
        Tap(Market.Node, "buttons/sellBtn");
        Tap(Rows[0], "Button");
        Assert.Equal("无住处的员工将在次日辞职，\n出售后将抽取10%的中介费\n是否确实出售", DialogText);
        Press("确定");
        Assert.Empty(Rows);
        Assert.Empty(Player.buildManage.buildData.BuyID);
        // The seller gets 33000 less 10 percent, 29700, on top of the 80000 this company started
        // with. Comparing to three decimals allows for rounding in the fee.
        Assert.Equal(80000 + 29700, second.money, 3);
        Assert.Equal(29700, second.companyData.NowStatisticData.InComeNumSoldBranch, 3);
        Assert.True(Market.Node.Find("dec")!.ActiveSelf); // now nobody owns a branch
    }

    /// <summary>
    /// With MaxBuild at 0 the second company is at its limit while owning nothing. It is still
    /// offered as a choice; the refusal comes on the tap, and the branch must keep its owner and
    /// its row.
    /// </summary>
    [Fact]
    public void A_move_to_a_company_at_its_branch_limit_is_refused()
    {
        var houses = SetMarket(0, 0, "1000", "1000");
        var second = Found("2");
        second.companyData.MaxBuild = 0;
        Player.buildManage.BuyBuildData(houses[0], "1");
        List.RefreshList();
        OpenFor(0);
        Tap(Market.Node, "buttons/sellBtn");
        Tap(Rows[0], "Move");
        Tap(Market.sllotPanel!.item!.itemList.Where(r => r.IsActive()).ElementAt(1).Node);
        Assert.Equal("该公司购房次数已经达上限", DialogText);
        Assert.Equal("1", houses[0].Com);
        Assert.Single(Rows);
    }

    /// <summary>
    /// Equal prices show no bracket, 33000 after 30000 shows +3000 in one colour, and 27000 after
    /// 30000 shows -3000 in another. The raw text is compared, so a lost tag or a swapped colour
    /// fails too.
    /// </summary>
    [Theory]
    [InlineData(33000f, 33000f, "总价:33000")]
    [InlineData(33000f, 30000f, "总价:33000<color=#a83434>(+3000)</color>")]
    [InlineData(27000f, 30000f, "总价:27000<color=#2e7620>(-3000)</color>")]
    public void A_sell_row_shows_the_change_since_yesterday(float cur, float last, string text)
    {
        OpenFor(0);
        var row = Market.buildItem!.Instantiate();
        row.InitShowSell(null, 5, "某路1号", cur, last, 100, "1", () => { }, () => { });
        Assert.Equal(text, row.labprice!.Text);
        Assert.Equal("出售", Text(row.Node, "Button/Text"));
        Assert.True(row.btnClick!.Interactable);
    }

    [Fact]
    public void The_refresh_needs_a_shop_invitation_and_the_licence_its_company_type_licence()
    {
        OpenFor(0);
        Tap(Market.Node, "refreshPanel/Button");
        Assert.Equal(("系统提示", "商铺邀请函不足,可从拍卖行购得"), (DialogTitle, DialogText));
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Press("确定");

        Player.collect.AddItem(Unit.refeshBuild, 1, null);
        // Copied before the refresh, because ShowID is about to change and the new offer has to be
        // compared with the old one.
        var before = Player.buildManage.buildData.ShowID.ToList();
        Tap(Market.Node, "refreshPanel/Button");
        Assert.Equal("将消耗一个商铺邀请函，是否确认使用", DialogText);
        Press("确定");
        Assert.Equal("刷新成功", DialogText);
        Press("确定");
        // One invitation was held, so a count of 0 shows that the refresh used it up.
        Assert.Equal(0, Player.collect.getNum(Unit.refeshBuild));
        Assert.Equal(3, Player.buildManage.buildData.ShowID.Count);
        Assert.DoesNotContain(Player.buildManage.buildData.ShowID, before.Contains);
        Assert.True(Market.isShow);

        Tap(Market.Node, "buttons/extendBtn");
        Assert.Equal(("系统提示", "尚未获得该公司分店许可证,可从拍卖行购得"), (DialogTitle, DialogText));
        Press("确定");
        // Holding item 401 is enough for the first company: the same press now raises no dialog
        // and closes the market.
        Player.collect.AddItem("401", 1, null);
        Tap(Market.Node, "buttons/extendBtn");
        Assert.False(DialogShown);
        Assert.False(Market.isShow);
    }

    // A tab pressed, or the market closed and opened again (it opens on the buy tab), after the list was scrolled down.
    [Theory]
    [InlineData(BuildPanel.BuyTab, BuildPanel.SellTab)]
    [InlineData(BuildPanel.SellTab, BuildPanel.BuyTab)]
    [InlineData(BuildPanel.SellTab, BuildPanel.SellTab)]
    [InlineData(BuildPanel.SellTab, "reopen")]
    [InlineData(BuildPanel.BuyTab, "reopen")]
    public void A_tab_or_an_opening_starts_the_list_at_its_first_row(string from, string to)
    {
        // Eight houses on sale and eight branches of the first company: both lists are longer than the view.
        var ids = Enumerable.Repeat("1000", 8).ToArray();
        SetMarket(0, 0, ids);
        foreach (var id in ids)
        {
            var branch = Player.buildManage.InitBuild(id);
            branch.Com = First.typeid;
            // Put straight into the owned list, because buying eight would run into the branch
            // limit, shown as 3 in the purchase test.
            Player.buildManage.buildData.BuyID.Add(branch);
        }
        OpenFor(0);
        if (from != BuildPanel.BuyTab) Tap(Market.Node, "buttons/" + from);
        Assert.Equal(8, Rows.Count);
        var view = Market.Node.Find("Scroll View")!;
        var scroll = view.GetComponent<ScrollView>()!;
        Ui.ScrollToEnd(view);
        // Position 1 is the top of the list. This proves that the list really moved; otherwise the
        // check for 1 below would pass without any reset.
        Assert.True(scroll.VerticalNormalizedPosition < 0.5f);

        if (to == "reopen")
        {
            Tap(Market.Node, "GameObject/backBtn");
            Assert.False(Market.isShow);
            OpenFor(0);
            // A reopened market lands on the buy tab whichever tab was left, so that is the tab
            // expected below.
            to = BuildPanel.BuyTab;
        }
        else Tap(Market.Node, "buttons/" + to);
        Ui.Advance(0.2f);
        Assert.Equal(to, Market.clickedBtn);
        Assert.Equal(8, Rows.Count);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var viewport = view.Find("Viewport")!.WorldRect;
        // YMax grows upwards, so the row's top edge has to lie between the viewport's bottom and
        // top, with half a unit of tolerance. This catches rows laid out wrongly even when the
        // scroll position reads 1.
        Assert.InRange(Rows[0].WorldRect.YMax, viewport.YMin, viewport.YMax + 0.5f); // its top is in sight, not cut off
    }

    [Fact]
    public void The_notification_switch_mirrors_the_setting()
    {
        // Set before the opening, so that the switch has a known state to show; the tap must then
        // write the opposite value back.
        Player.setting.BuildAttention = true;
        OpenFor(0);
        var toggle = Market.togAttention!;
        Assert.True(toggle.IsOn);
        Tap(toggle.Node);
        Assert.False(Player.setting.BuildAttention);
    }
}
