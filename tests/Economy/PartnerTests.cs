/*
 * Tests the business contracts run by CoomperatorManager: drawing offers, signing and ending
 * contracts, price discounts, daily fees and loading. xUnit builds a new instance for each test,
 * so the constructor gives each one fresh tables, a fresh game and two companies. The tables must
 * be replaced before NewGame, because the game draws its first offers while it is built. Tests
 * mostly choose their offers with Offer, sign through StartCoomperation, then check the manager's
 * lists, the money and the dialog text.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class PartnerTests : EconomyTest
{
    /// <summary>
    /// The rows differ where the tests need it: s2 asks for charm 5, s3 shares item 1001 with s1
    /// but has com 2, and s4 has type 2, so its value 30 must not reach a price.
    /// </summary>
    private const string Rows = """
        <Stocktech id="s1" com="1" type="1" desc="{0}采购价格降低{1}%" value="8" price="1000" needcharm="0" name="丰收农场" itemid="1001" icon="1" maintenance="100"/>
        <Stocktech id="s2" com="1" type="1" desc="{0}采购价格降低{1}%" value="10" price="1000" needcharm="5" name="阳光养鸡场" itemid="1002" icon="2" maintenance="200"/>
        <Stocktech id="s3" com="2" type="1" desc="{0}采购价格降低{1}%" value="50" price="1000" needcharm="0" name="棉田" itemid="1001" icon="3" maintenance="300"/>
        <Stocktech id="s4" com="1" type="2" desc="无效" value="30" price="1000" needcharm="0" name="别的" itemid="1001" icon="4" maintenance="0"/>
        """;

    private readonly PlayerInfo P;
    private readonly CoomperatorManager M;

    public PartnerTests()
    {
        ShippedTables.Replace("Stocktech", Rows);
        ShippedTables.Replace("Auction", """<Auction id="a" addcharm="1" isAuc="1" price="100"/>""");
        P = NewGame();
        P.myPLine.AddIndustry(new Company(P, "2"));
        M = P.coompManage;
        // Cost is price × level / 100, so level 100 makes a contract cost exactly its table price.
        // The random level of the new game would make the money sums below unpredictable.
        M.data.NowRange = 100;
    }

    /// <summary>
    /// Swaps the drawn offers for the given rows, in the given order. It leaves needRandomIds alone
    /// and accepts an id twice, which the double-signing test relies on.
    /// </summary>
    private void Offer(params string[] ids)
    {
        M.data.UnCoomperators.Clear();
        foreach (var id in ids)
            M.data.UnCoomperators.Add(new CoomperatorItem { Id = id, Com = M.config[id]["com"], Itemid = M.config[id]["itemid"] });
    }

    [Fact]
    public void A_new_game_draws_three_offers_and_a_price_level_from_the_range()
    {
        Assert.Equal(3, M.data.UnCoomperators.Count);
        Assert.All(M.data.UnCoomperators, o => Assert.Null(o.comTypeId));
        Assert.Equal(new[] { "s1", "s2", "s3", "s4" }, M.needRandomIds);
        var seen = new HashSet<int>();
        // The upper bound 121 is exclusive, so 41 levels are possible, 80 to 120.
        for (int i = 0; i < 400; i++)
        {
            M.RandomUnCoomperation();
            seen.Add(M.rangeNum);
        }
        Assert.Equal(Enumerable.Range(80, 41).ToHashSet(), seen); // "coop_range" 80;121
    }

    [Fact]
    public void A_company_signs_at_most_two_contracts_and_another_company_still_can()
    {
        // Five items of 1 charm each meet the need of s2 exactly; without them the second signing
        // would fail on charm and the limit of two would not be reached.
        P.collect.AddItem("a", 5, null);
        Offer("s1", "s2", "s4", "s3");
        Assert.True(M.StartCoomperation("1", "s1"));
        Assert.True(M.StartCoomperation("1", "s2"));
        Assert.False(M.StartCoomperation("1", "s4"));
        Assert.Equal("系统提示", DialogTitle);
        Assert.Equal("商务合同的数量已达上限", DialogText);
        CloseDialogs();
        Assert.True(M.StartCoomperation("2", "s4"));
        Assert.Equal(new[] { "s1", "s2", "s4" }, M.GetAllCoomperation().Select(c => c.Id));
        Assert.Equal("1", M.GetCoomperationByComTypeId("1")[0].comTypeId);
        Assert.Equal(new[] { "s3" }, M.GetAllUnCoomperation().Select(c => c.Id));
        Assert.Equal(new[] { "s3" }, M.needRandomIds);
        Assert.Equal(30000 - 2000, Com(P).money);
        Assert.Equal(2000, Com(P).companyData.NowStatisticData.OutNumBuyBusiness);
    }

    [Fact]
    public void The_price_follows_the_level_charm_equal_to_the_need_signs_and_exact_money_signs()
    {
        Offer("s2");
        M.data.NowRange = 119;
        // 1000 × 119 / 100 = 1190. Both limits are then approached from below: charm 4 fails and 5
        // passes, money 1189 fails and 1190 signs.
        Assert.Equal(1190, M.GetCost("s2"), 3);
        P.collect.AddItem("a", 4, null);
        Assert.False(M.StartCoomperation("1", "s2"));
        Assert.Equal("魅力值未达到要求\n(可以通过拍卖行和机器人大赛获得)", DialogText);
        CloseDialogs();
        P.collect.AddItem("a", 1, null);
        Com(P).money = 1189;
        Assert.False(M.StartCoomperation("1", "s2"));
        Assert.Equal("公司资产不足无法达成合关系", DialogText);
        CloseDialogs();
        Com(P).money = 1190;
        Assert.True(M.StartCoomperation("1", "s2"));
        Assert.Equal(0, Com(P).money, 3);
    }

    [Fact]
    public void The_same_row_cannot_be_signed_twice()
    {
        Offer("s1", "s1");
        Assert.True(M.StartCoomperation("1", "s1"));
        Assert.False(M.StartCoomperation("2", "s1"));
        Assert.Equal("已与该公司达成合作", DialogText);
        Assert.Single(M.GetAllCoomperation());
        Assert.Equal(30000 - 1000, Com(P).money);
        Assert.Equal(80000, Com(P, "2").money);
    }

    [Fact]
    public void A_contract_lowers_the_price_of_its_item_for_every_company_and_the_factor_stays_above_zero()
    {
        Offer("s3", "s4");
        // Company 2 signs while the discount is read for company 1. Value 50 gives 1 − 50/100 =
        // 0.5; if s4 counted too, the sum would be 80.
        Assert.True(M.StartCoomperation("2", "s3"));
        Assert.True(M.StartCoomperation("2", "s4")); // kind "2" has no effect on prices
        Assert.Equal(50, M.GetAddtion("1001", "1"));
        Assert.Equal(0.5f, P.GetMakeByRawMoneyAddition("1001", "1"), 5);
        Assert.Equal(P.itemPrices.GetItemBuyPrice("1001") * 0.5f, P.GetItemBuyPrice("1001", "1"), 3);
        Assert.Equal(1f, P.GetMakeByRawMoneyAddition("", "1")); // no item: the partners are not asked

        // A manager discount of 60 on top: the price never falls to nothing or below.
        P.managers.data.Managers.Add(new ManagerData { Id = "1", Com = "1", Company = "1", Type = "1", Value = 60 });
        // 50 from the contract and 60 from the manager make 110, so 1 − 1.10 is negative and the
        // floor replaces it. Without an item only the manager counts: 1 − 0.60 = 0.4.
        Assert.Equal(PlayerInfo.MinPriceFactor, P.GetMakeByRawMoneyAddition("1001", "1"));
        Assert.Equal(0.4f, P.GetMakeByRawMoneyAddition("", "1"), 5);
        Assert.True(P.GetItemBuyPrice("1001", "1") > 0);
    }

    [Fact]
    public void An_ended_contract_can_be_drawn_again()
    {
        Offer("s1");
        M.StartCoomperation("1", "s1");
        Assert.True(M.ISCoomperation("s1"));
        M.RemoveCoomperation("s1");
        Assert.False(M.ISCoomperation("s1"));
        Assert.Contains("s1", M.needRandomIds);
        Assert.Equal(30000 - 1000, Com(P).money); // no refund
    }

    [Fact]
    public void The_day_takes_the_fees_from_personal_money_or_skips_them_and_renews_the_offers_weekly()
    {
        Offer("s1", "s3");
        M.StartCoomperation("1", "s1");
        M.StartCoomperation("2", "s3");
        Assert.Equal(400, M.GetAllMaintenance());
        M.Accounts();
        Assert.Equal(20000 - 400, P.flowMoney);

        // 398 is two short of the 400 due, beyond the one unit by which UseMoney lets a debit pass
        // the balance. The unpaid day keeps both contracts in force.
        P.flowMoney = 398;
        var offers = M.GetAllUnCoomperation().ToList();
        // The offers date from day 1. Day 7 is six days later and keeps them; day 8 completes the
        // week, redraws, and becomes the start of the next week.
        P.time = P.time.AddDays(6);
        M.Accounts();
        Assert.Equal(398, P.flowMoney);
        Assert.Equal(2, M.GetAllCoomperation().Count);
        Assert.Equal(offers, M.GetAllUnCoomperation());

        P.time = P.time.AddDays(1);
        M.Accounts();
        Assert.Equal("有新的公司前来寻求商务合作", P.message.message.Last().Content);
        Assert.Equal(MessageType.Cooperation, P.message.message.Last().Type);
        Assert.All(M.GetAllUnCoomperation(), o => Assert.Contains(o.Id, new[] { "s2", "s4" }));
        Assert.Equal(8, M.data.Time!.Day);
    }

    [Fact]
    public void The_letter_re_roll_uses_a_letter_and_is_refused_without_one()
    {
        var offers = M.GetAllUnCoomperation().ToList();
        Assert.False(M.RefeshComCooomperation("1"));
        Assert.Equal("邀请函不足,可从拍卖行购得", DialogText);
        Assert.Equal(offers, M.GetAllUnCoomperation());
        CloseDialogs();
        P.collect.AddItem(Unit.invitation, 1, null);
        Assert.True(M.RefeshComCooomperation("1"));
        Assert.Equal("刷新成功", DialogText);
        Assert.Equal(0, P.collect.getNum(Unit.invitation));
    }

    [Fact]
    public void With_every_row_under_contract_there_is_no_offer()
    {
        ShippedTables.Replace("Stocktech", """<Stocktech id="s1" com="1" type="1" value="8" price="10" needcharm="0" itemid="1001" maintenance="1"/>""");
        // The new manager reads the one-row table, so its first draw offers s1. Once that is
        // signed the pool is empty, yet the draw still reports true.
        var m = new CoomperatorManager(P);
        Assert.True(m.StartCoomperation("1", "s1"));
        Assert.True(m.RandomUnCoomperation());
        Assert.Empty(m.GetAllUnCoomperation());
        Assert.Equal("", m.GetNowUnCoomperation("1"));
    }

    [Fact]
    public void A_loaded_game_keeps_its_offers_and_contracts()
    {
        Offer("s1", "s2", "s3");
        M.StartCoomperation("1", "s1");
        var record = new CoomperatorData
        {
            Coomperators = M.data.Coomperators.ToList(),
            UnCoomperators = M.data.UnCoomperators.ToList(),
            NowRange = 95,
            Time = new SaveTime(1970, 1, 1),
        };
        // Three days after the recorded draw the week is not over, so loading must not redraw. The
        // record carries no pool; it is rebuilt as the table rows less the contracts, which brings
        // in s4 although it was not on offer.
        P.time = P.time.AddDays(3);
        var loaded = new CoomperatorManager(record, P);
        Assert.Equal(new[] { "s2", "s3" }, loaded.GetAllUnCoomperation().Select(o => o.Id));
        Assert.Equal(95, loaded.rangeNum);
        Assert.Equal(1, loaded.data.Time!.Day);
        Assert.Equal(new[] { "s2", "s3", "s4" }, loaded.needRandomIds);

        var never = new CoomperatorManager(new CoomperatorData(), P); // a record that never had a draw gets one
        Assert.Equal(3, never.GetAllUnCoomperation().Count);
        Assert.Equal(4, never.data.Time!.Day);
    }
}
