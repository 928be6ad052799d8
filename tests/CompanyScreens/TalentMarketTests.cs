/*
 * Checks hiring, dismissing and re-rolling managers in the talent market popup. Offer replaces the
 * random market with known candidates, Open reaches the popup from a company row, and the tests
 * then tap through the dialogs and compare the popup, the company's money and the manager data.
 * Several tests change the market behind an open popup, because its rows can outlive the
 * candidates they were drawn from. A candidate's place in the market is therefore checked when the
 * row is tapped and again when the price is confirmed.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreens;

public class TalentMarketTests : CompanyScreensTest
{
    private ManagerPanel Market => List.managerPanel!;

    /// <summary>
    /// Takes the panel as a parameter because one test works with two talent markets at once.
    /// </summary>
    private List<Node> Rows(ManagerPanel panel) => Shown(panel.Node.Find("root/Scroll View/Viewport/Content")!);

    /// <summary>
    /// Fixes the skill value, so the percentages and texts are predictable, and lets
    /// SetManagerSkillInfo complete the record before it enters the market. The returned array
    /// holds the same objects as the market, which lets tests compare by identity.
    /// </summary>
    private ManagerData[] Offer(params (string id, float value)[] offers)
    {
        var m = Player.managers;
        m.data.TalentMarket.Clear();
        foreach (var (id, value) in offers)
        {
            var d = new ManagerData { Id = id, AutoProcurementNum = 1, Value = value };
            m.SetManagerSkillInfo(d);
            m.data.TalentMarket.Add(d);
        }
        return m.data.TalentMarket.ToArray();
    }

    private void Open(int row = 0)
    {
        Tap(CompanyRows[row], "managerBtn");
        Assert.True(Market.isShow);
    }

    /// <summary>
    /// Builds the opening rich-text tag for a colour, with upper-case hex digits as the popup
    /// writes it. The tests use it to tell a charm need that is met (black) from one that is not
    /// (red).
    /// </summary>
    private static string Colour(Engine.Color c) => "<color=#" + c.ToHex(true).ToUpperInvariant() + ">";

    /// <summary>
    /// Money equal to the price is enough here: 6000 - 6000 leaves 0. The hired object moves from
    /// the market to the managers, and its 7 percent counts for company 1 until the dismissal.
    /// </summary>
    [Fact]
    public void A_manager_is_hired_for_company_money_and_dismissed_after_two_questions()
    {
        var offers = Offer(("1", 7), ("5", 8));
        First.money = 6000; // exactly the hiring price
        Open();
        Assert.Equal("人才市场", Text(Market.Node, "root/refreshPanel/Text"));
        Assert.True(Market.Node.Find("root/hint")!.ActiveSelf);
        Assert.False(Market.Node.Find("root/curManager")!.ActiveSelf);
        var rows = Rows(Market);
        Assert.Equal(new[] { "王建国    初级", "陈志强    初级" }, rows.Select(r => Text(r, "name")));
        Assert.Equal("能力:食品公司原料采购价格降低 7%", Text(rows[0], "power"));
        Assert.Equal("工资:600 / 天\n" + Colour(ConfigColor.Black) + "魅力值需求:0</color>", Text(rows[0], "like"));
        Assert.Equal("邀请", Text(rows[0], "Button/Text"));

        Tap(rows[0], "Button");
        Assert.Equal(("系统提示", "招募经理需要花费6000"), (DialogTitle, DialogText));
        Press("确定");
        Assert.False(DialogShown);
        Assert.Equal(0, First.money);
        Assert.Equal(6000, First.companyData.NowStatisticData.OutNumBuyManager);
        Assert.Same(offers[0], First.manager);
        Assert.Equal("1", offers[0].Com);
        Assert.Contains(offers[0], Player.managers.data.Managers);
        Assert.Equal(new[] { offers[1] }, Player.managers.data.TalentMarket);
        Assert.Equal(7, Player.managers.GetBuyRawMoneyAddition("1"));
        var block = Market.Node.Find("root/curManager")!;
        Assert.True(block.ActiveSelf);
        Assert.Equal("王建国 初级", Text(block, "name"));
        Assert.Equal("能力:食品公司原料采购价格降低7%", Text(block, "power"));
        Assert.Equal("工资:600 / 天", Text(block, "like"));
        Assert.Single(Rows(Market));

        // A second hire for the same company is the model's refusal, and nothing is paid.
        First.money = 100000;
        // Candidate 5 is now in the first row and belongs to another company type, so two
        // questions come up, the mismatch and the price, before the refusal.
        Tap(Rows(Market)[0], "Button");
        Press("确定"); // another type's candidate
        Press("确定");
        Assert.Equal("该公司已有职业经理，不可再次雇佣", DialogText);
        Press("确定");
        Assert.Equal(100000, First.money);

        Tap(block, "Button");
        Assert.Equal(("提示", "是否确定解雇职业经理"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(("提示", "职业经理解雇后无法自动采购材料"), (DialogTitle, DialogText));
        // Cancelling the second question keeps the manager, so the dismissal has to start again
        // from its first question.
        Press("取消");
        Assert.Equal("1", First.manager.Id);
        Tap(block, "Button");
        Press("确定");
        Press("确定");
        // After a dismissal the manager object stays in place with an empty Id, so an empty Id,
        // not null, marks a company without a manager.
        Assert.True(string.IsNullOrEmpty(First.manager.Id));
        Assert.Empty(Player.managers.data.Managers);
        Assert.Equal(0, Player.managers.GetBuyRawMoneyAddition("1"));
        Assert.True(Market.Node.Find("root/hint")!.ActiveSelf);
        Assert.Contains(Player.message.message, m => m.Content == "职业经理 王建国 被解雇");
    }

    /// <summary>
    /// The charm is compared when the price is confirmed, before money moves, so the refusal leaves
    /// 50000 untouched. A charm equal to the need is enough, and then 50000 - 12000 = 38000
    /// remains.
    /// </summary>
    [Fact]
    public void Another_types_candidate_is_warned_about_and_a_charm_too_low_is_refused_before_any_payment()
    {
        Offer(("5", 8), ("2", 12));
        Player.collect.AddItem("102", 3, null); // charm 9, one below the second candidate's need
        First.money = 50000;
        Open();
        var rows = Rows(Market);
        Assert.StartsWith("工资:1200 / 天\n" + Colour(ConfigColor.red), Text(rows[1], "like"));

        Tap(rows[0], "Button");
        Assert.Equal(("", "公司类型不匹配,特殊效果将失效"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal("招募经理需要花费13000", DialogText);
        Press("取消");
        Assert.False(DialogShown);

        Tap(rows[1], "Button");
        Assert.Equal("招募经理需要花费12000", DialogText);
        Press("确定");
        Assert.Equal(("", "魅力值未达到要求\n(可以通过拍卖行和机器人大赛获得)"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(50000, First.money);
        Assert.True(string.IsNullOrEmpty(First.manager.Id));

        // Each 102 gives 3 charm and each 101 gives 2: 3 * 3 = 9 falls to 6 and rises to 6 + 2 * 2
        // = 10. InitShowView is then needed to redraw the colour of the need.
        Player.collect.UseItem("102", 1);
        Player.collect.AddItem("101", 2, null); // charm 10, the need itself
        Market.InitShowView(First);
        Assert.StartsWith("工资:1200 / 天\n" + Colour(ConfigColor.Black), Text(Rows(Market)[1], "like"));
        Tap(Rows(Market)[1], "Button");
        Press("确定");
        Assert.Equal("2", First.manager.Id);
        Assert.Equal(38000, First.money);
    }

    /// <summary>
    /// Covers both moments at which a candidate can vanish: before the row is tapped, and between
    /// the price question and its answer. In both cases nobody is hired and the starting 30000 is
    /// kept.
    /// </summary>
    [Fact]
    public void A_row_drawn_before_the_market_changed_hires_nobody()
    {
        var old = Offer(("1", 7), ("3", 12));
        Open();
        // The weekly redraw of a day step: the open popup still shows the old candidates.
        Player.managers.InitTalentMarket();
        Tap(Rows(Market)[0], "Button");
        Assert.Equal("该职业经理已不在人才市场", DialogText);
        Press("确定");
        Assert.True(string.IsNullOrEmpty(First.manager.Id));
        Assert.DoesNotContain(old[0], Player.managers.data.Managers);
        // The refusal redraws the rows from the current market, which the second half relies on to
        // tap a live candidate.
        Assert.Equal(Player.managers.data.TalentMarket.Count, Rows(Market).Count);

        // The redraw can also come while the price question is open.
        var fresh = Player.managers.data.TalentMarket[0];
        Tap(Rows(Market)[0], "Button");
        // The redraw is random, so the mismatch question appears only if the new candidate belongs
        // to a type other than 1.
        if (fresh.Company != "1") Press("确定");
        Assert.StartsWith("招募经理需要花费", DialogText);
        Player.managers.InitTalentMarket();
        Press("确定");
        Assert.Equal("该职业经理已不在人才市场", DialogText);
        Press("确定");
        Assert.True(string.IsNullOrEmpty(First.manager.Id));
        Assert.Equal(30000, First.money);
    }

    /// <summary>
    /// Two popups share one market but draw their rows separately. The row of the second popup is
    /// taken before the hire and tapped after it, so it names a candidate who already works for
    /// company 1.
    /// </summary>
    [Fact]
    public void A_candidate_hired_through_one_talent_market_cannot_be_hired_again_through_the_other()
    {
        var offers = Offer(("5", 8));
        var second = Found("2");
        second.money = 100000;
        // The company screen's own talent market, open on the second company.
        var other = StandAlone<ManagerPanel>("Prefab/UI/Popup/ManagerPanel");
        other.InitShowView(second);
        Settle();
        var staleRow = Rows(other)[0];
        other.HideView();
        Settle();

        First.money = 100000;
        Open();
        Tap(Rows(Market)[0], "Button");
        Press("确定");
        Press("确定");
        Assert.Same(offers[0], First.manager);
        Market.HideView();
        Settle();

        // The other market opens again as it was drawn, before the hire.
        other.ShowView();
        Settle();
        Tap(staleRow, "Button");
        Assert.Equal("该职业经理已不在人才市场", DialogText);
        Press("确定");
        Assert.False(DialogShown);
        Assert.True(string.IsNullOrEmpty(second.manager.Id));
        Assert.Equal("1", offers[0].Com);
        Assert.Single(Player.managers.data.Managers);
        Assert.Equal(100000, second.money);
        // The refusal has redrawn this popup too, and the single candidate is gone from the
        // market.
        Assert.Empty(Rows(other));
    }

    /// <summary>
    /// The re-roll needs more than its price, unlike a hire, which accepts the exact sum. With 5000
    /// it is refused and the market stays as it was; with 5001 it goes through, leaves 1 and draws
    /// three new candidates. The cost is booked under manager spending.
    /// </summary>
    [Fact]
    public void The_re_roll_costs_company_money_strictly_above_its_price()
    {
        var offers = Offer(("1", 7), ("2", 12), ("3", 12));
        Assert.Equal(5000, Market.refreshMoney);
        First.money = 5000;
        Open();
        Tap(Market.Node, "root/refreshPanel/refresh");
        Assert.Equal(("", "刷新将消耗公司资金5000"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(("", "公司资金不足"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(offers, Player.managers.data.TalentMarket);

        First.money = 5001;
        Tap(Market.Node, "root/refreshPanel/refresh");
        Press("确定");
        Assert.False(DialogShown);
        Assert.Equal(1, First.money);
        Assert.Equal(5000, First.companyData.NowStatisticData.OutNumBuyManager);
        Assert.Equal(3, Player.managers.data.TalentMarket.Count);
        Assert.DoesNotContain(Player.managers.data.TalentMarket, offers.Contains);

        Player.setting.ManagerAttention = true;
        // The switch reads the setting when the view is set up, so the setting has to be changed
        // before this call.
        Market.InitShowView(First);
        Assert.True(Market.togAttention!.IsOn);
        Tap(Market.togAttention.Node);
        Assert.False(Player.setting.ManagerAttention);
    }
}
