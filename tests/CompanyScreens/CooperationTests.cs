/*
 * Drives the cooperation popup by taps and checks the texts it shows against the player state
 * behind them. xUnit makes a new instance per test, so the constructor gives each test its own
 * popup. A test fixes the open offers with Offer, calls Open, and then reads Rows and Slot afresh
 * after a tap, because signing and ending change what they find. Offer has to come before Open,
 * since the popup draws the offers it finds when shown.
 */
using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.CompanyScreens;

public class CooperationTests : CompanyScreensTest
{
    private readonly CooperPanel _panel;

    public CooperationTests()
    {
        _panel = StandAlone<CooperPanel>("Prefab/UI/Popup/CooperPanel");
    }

    private List<Node> Rows => Shown(_panel.Node.Find("root/Cooper/Viewport/Content")!);

    private Node Slot(int k) => _panel.Node.Find($"root/myCooperPanel/cooper ({k})")!;

    /// <summary>
    /// Replaces the open offers and returns the very objects put in the list, so a test can check
    /// identity later. The range acts as a percentage of the table price: 100 charges it in full, 3
    /// turns a price of 50 into 1.5.
    /// </summary>
    private CoomperatorItem[] Offer(int range, params string[] ids)
    {
        var data = Player.coompManage.data;
        data.NowRange = range;
        data.UnCoomperators.Clear();
        foreach (var id in ids)
            data.UnCoomperators.Add(new CoomperatorItem
            {
                Id = id,
                Com = Player.coompManage.config[id]["com"],
                Itemid = Player.coompManage.config[id]["itemid"],
            });
        return data.UnCoomperators.ToArray();
    }

    private void Open()
    {
        _panel.ShowView(First);
        Settle();
    }

    [Fact]
    public void Contracts_are_signed_into_the_two_slots_and_ended_from_their_slot()
    {
        var offers = Offer(100, "1", "2", "3");
        Player.collect.AddItem("102", 2, null);
        Player.collect.AddItem("101", 2, null); // charm 10
        First.money = 200000;
        Open();
        Assert.True(_panel.Node.Find("root/myCooperPanel/hint")!.ActiveSelf);
        Assert.False(Slot(0).ActiveSelf);
        Assert.False(Slot(1).ActiveSelf);
        Assert.Equal(new[] { "丰收农场", "阳光养鸡场", "草原牧业" }, Rows.Select(r => Text(r, "name")));
        Assert.Equal("效果:小麦采购价格降低8%\n商务金:480/天\n费用:24000", Text(Rows[0], "info"));
        Assert.Equal("魅力值需求:0", Plain(Rows[0], "needCharm"));
        Assert.All(Rows, r => Assert.Equal("合作", Text(r, "Button/Text")));

        Tap(Rows[0], "Button");
        Assert.False(DialogShown);
        Assert.Equal(176000, First.money);
        Assert.Equal(24000, First.companyData.NowStatisticData.OutNumBuyBusiness);
        Assert.True(Slot(0).ActiveSelf);
        Assert.Equal("合作：丰收农场  商务金：480/天\n能力：小麦采购价格降低8%", Text(Slot(0), "info"));
        Assert.False(_panel.Node.Find("root/myCooperPanel/hint")!.ActiveSelf);
        Assert.Equal(2, Rows.Count);
        Assert.Equal(8, Player.coompManage.GetAddtion("1001", "1"));

        Tap(Rows[0], "Button");
        Assert.True(Slot(1).ActiveSelf);
        Assert.Equal(new[] { "1", "2" }, Player.coompManage.GetCoomperationByComTypeId("1").Select(c => c.Id));

        // A third signing is refused by the popup itself, whatever the offer.
        Tap(Rows[0], "Button");
        Assert.Equal(("提示", "签署合同已达上限"), (DialogTitle, DialogText));
        Press("确定");
        Assert.Equal(2, Player.coompManage.GetCoomperationByComTypeId("1").Count);

        // Ending a contract takes no question; the offers stay as they were.
        Tap(Slot(0), "Button");
        Assert.False(DialogShown);
        // Contract 2 moves up from the second slot, so the slots fill without a gap, and the
        // discount of contract 1 ends with it.
        Assert.Equal(new[] { "2" }, Player.coompManage.GetCoomperationByComTypeId("1").Select(c => c.Id));
        Assert.Equal("合作：阳光养鸡场  商务金：540/天\n能力：鸡蛋采购价格降低10%", Text(Slot(0), "info"));
        Assert.False(Slot(1).ActiveSelf);
        Assert.Single(Rows);
        Assert.Equal(0, Player.coompManage.GetAddtion("1001", "1"));
        Assert.Same(offers[2], Player.coompManage.data.UnCoomperators.Single());
    }

    /// <summary>
    /// Offer 7 is for a company type the player lacks, so a question comes before signing.
    /// Cancelling signs nothing; confirming pays 200000 - 148000 = 52000.
    /// </summary>
    [Fact]
    public void An_offer_for_a_type_not_owned_asks_first_and_a_stale_row_signs_nothing()
    {
        Offer(100, "7", "1");
        First.money = 200000;
        Open();
        Tap(Rows[0], "Button");
        Assert.Equal(("", "未拥有合同上涉及到的公司，确定要购买吗？"), (DialogTitle, DialogText));
        Press("取消");
        Assert.Empty(Player.coompManage.data.Coomperators);
        Tap(Rows[0], "Button");
        Press("确定");
        Assert.Equal("7", Player.coompManage.data.Coomperators.Single().Id);
        Assert.Equal(148000, First.money);

        // The weekly redraw of a day step while the popup shows the old offers.
        var stale = Rows[0];
        // The node in stale still stands for old offer 1, which this call drops from the list. It
        // has to be fetched before the call and tapped after it to reach the refusal.
        Player.coompManage.RandomUnCoomperation();
        Tap(stale, "Button");
        Assert.Equal("该合作已失效，请重新选择", DialogText);
        Press("确定");
        Assert.Single(Player.coompManage.data.Coomperators);
        Assert.Equal(148000, First.money);
        // The refusal also redraws the list. Offers with an empty Id get no row, so they are left
        // out of the count.
        Assert.Equal(Player.coompManage.data.UnCoomperators.Count(o => !string.IsNullOrEmpty(o.Id)), Rows.Count);
    }

    /// <summary>
    /// With a table price of 50 the ranges give 50 * 3 / 100 = 1.5, then 2.5 and 3.5. Halves go to
    /// the even neighbour on screen, so 1.5 and 2.5 both read 2 and 3.5 reads 4, while the money
    /// taken keeps its fraction.
    /// </summary>
    [Theory]
    [InlineData(3, "费用:2", 1.5)]
    [InlineData(5, "费用:2", 2.5)]
    [InlineData(7, "费用:4", 3.5)]
    public void The_price_shows_rounded_to_even_and_the_partner_takes_it_unrounded(int range, string shown, double paid)
    {
        ShippedTables.Replace("Stocktech", """
            <Stocktech id="1" com="1" type="1" desc="{0}采购价格降低{1}%" value="5" price="50" needcharm="0" name="小店" itemid="1001" icon="1" maintenance="10"/>
            """);
        // An XmlData view keeps the table it was made from, so after the replacement both the
        // manager and the popup need a new view.
        Player.coompManage.config = new XmlData(ConfigName.Stocktech);
        _panel.config = new XmlData(ConfigName.Stocktech);
        Offer(range, "1");
        Open();
        Assert.EndsWith(shown, Text(Rows[0], "info"));
        Tap(Rows[0], "Button");
        Assert.Equal(30000 - paid, First.money, 4);
    }

    /// <summary>
    /// The first tap finds no letter and ends in a notice. With one letter added, the same tap asks
    /// for consent, uses the letter up and draws three new offers. The switch starts from the
    /// stored setting, and a tap writes the new state back.
    /// </summary>
    [Fact]
    public void The_re_roll_takes_an_invitation_letter_and_the_switch_mirrors_the_setting()
    {
        Player.setting.CooperationAttention = false;
        var offers = Offer(100, "1", "2", "3");
        Open();
        Assert.False(_panel.togAttention!.IsOn);
        Tap(_panel.Node, "root/refreshPanel/Button");
        Assert.Equal(("系统提示", "邀请函不足,可从拍卖行购得"), (DialogTitle, DialogText));
        Assert.Equal(new[] { "确定", "免费获取" }, DialogButtons);
        Press("确定");

        Player.collect.AddItem(Unit.invitation, 1, null);
        Tap(_panel.Node, "root/refreshPanel/Button");
        Assert.Equal("将消耗一个邀请函，是否确认使用", DialogText);
        Press("确定");
        Assert.Equal("刷新成功", DialogText);
        Press("确定");
        Assert.Equal(0, Player.collect.getNum(Unit.invitation));
        Assert.DoesNotContain(Player.coompManage.data.UnCoomperators, offers.Contains);
        Assert.Equal(3, Rows.Count);

        Tap(_panel.togAttention.Node);
        Assert.True(Player.setting.CooperationAttention);
    }
}
