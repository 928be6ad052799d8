/*
 * Checks how managers are offered, hired, paid, dismissed and loaded. Game puts in fixture tables
 * and starts a game, which draws a first talent market; tests that need a certain candidate clear
 * that market and place one with Offer. OfficeManager then moves a candidate from the market to a
 * company, and FireManager takes him out again. The effects are read through the bonus getters,
 * the line's rate, the settlement figures and the dialog or message texts.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class ManagerTests : EconomyTest
{
    /// <summary>
    /// The two ends of value bound the bonus drawn, so rows 3 and 4 have a fixed one. The passive
    /// column points into the shipped skill table, which stays in place: 11, 12 and 13 belong to
    /// company type "1", 21 to type "2".
    /// </summary>
    private const string Managers = """
        <Manager id="1" name="王建国" level="初级" passive="11" wages="600" value="5;10" needcharm="0" icon="1" price="6000"/>
        <Manager id="2" name="李秀英" level="中级" passive="12" wages="1200" value="10;16" needcharm="10" icon="2" price="12000"/>
        <Manager id="3" name="张伟" level="中级" passive="21" wages="1300" value="7;7" needcharm="0" icon="3" price="13000"/>
        <Manager id="4" name="刘芳" level="高级" passive="13" wages="2200" value="20;20" needcharm="0" icon="4" price="22000"/>
        """;

    /// <summary>
    /// Passing null keeps the shipped managers. The tables must be replaced before NewGame, since
    /// the first market is drawn while the game is set up. Each item "a" collected adds one charm,
    /// so a test sets the charm by the count it adds.
    /// </summary>
    private PlayerInfo Game(string? managers = Managers)
    {
        if (managers != null) ShippedTables.Replace("Manager", managers);
        ShippedTables.Replace("Auction", """<Auction id="a" addcharm="1" isAuc="1" price="100"/>""");
        return NewGame();
    }

    /// <summary>
    /// Skips the random draw and gives the low end of the bonus range. The id has to be set before
    /// the skill info is looked up. Nothing here checks whether the manager is already on offer, so
    /// callers clear the market first.
    /// </summary>
    private static ManagerData Offer(PlayerInfo p, string id)
    {
        var m = new ManagerData { Id = id };
        p.managers.SetManagerSkillInfo(m);
        var row = p.managers.ManagerConfig[id]["value"].Split(';');
        m.Value = int.Parse(row[0]);
        p.managers.data.TalentMarket.Add(m);
        return m;
    }

    [Fact]
    public void A_new_game_offers_three_different_managers_with_their_skill_and_wage()
    {
        var p = Game(null);
        var market = p.managers.talentMarket;
        Assert.Equal(3, market.Count);
        Assert.Equal(3, market.Select(m => m.Id).Distinct().Count());
        Assert.Equal(1, p.managers.data.TalentTime!.Day);
        foreach (var m in market)
        {
            var row = p.managers.ManagerConfig[m.Id!];
            // Likeid holds the wage, which is charged at each daily settlement.
            Assert.Equal(int.Parse(row["wages"]), m.Likeid);
            Assert.Equal(p.managers.SkillConfig[row["passive"]]["company"], m.Company);
            Assert.Equal(1, m.AutoProcurementNum);
            Assert.Null(m.Com);
        }
    }

    [Fact]
    public void The_bonus_is_drawn_with_both_ends_included()
    {
        var p = Game("""<Manager id="1" name="王" passive="11" wages="1" value="5;10" needcharm="0" price="1"/>""");
        var seen = new HashSet<float>();
        for (int i = 0; i < 300; i++)
        {
            // A manager already on offer is not drawn again, so with one row the market must be
            // emptied before each draw. With 300 draws over six values, missing one is practically
            // impossible, and the seeded random source makes the result repeatable.
            p.managers.data.TalentMarket.Clear();
            seen.Add(p.managers.RandManager()!.Value);
        }
        Assert.Equal(new HashSet<float> { 5, 6, 7, 8, 9, 10 }, seen);
    }

    [Fact]
    public void The_draw_stops_when_every_manager_is_taken()
    {
        var p = Game("""
            <Manager id="1" name="王" passive="11" wages="1" value="5;10" needcharm="0" price="1"/>
            <Manager id="2" name="李" passive="12" wages="1" value="5;10" needcharm="0" price="1"/>
            """);
        // Two rows cannot fill the three places, so the market stops at two. After one is hired, a
        // redraw finds just the other.
        Assert.Equal(2, p.managers.talentMarket.Count);
        Assert.Null(p.managers.RandManager());
        Assert.True(p.managers.OfficeManager(p.managers.talentMarket[0], Com(p)));
        p.managers.InitTalentMarket();
        Assert.Single(p.managers.talentMarket);
        Assert.NotEqual(p.managers.managers[0].Id, p.managers.talentMarket[0].Id);
    }

    [Fact]
    public void Hiring_is_refused_for_a_company_with_a_manager_without_the_price_and_without_the_charm()
    {
        var p = Game();
        var c = Com(p);
        p.managers.data.TalentMarket.Clear();
        var cheap = Offer(p, "1");
        var charming = Offer(p, "2");
        var other = Offer(p, "3");

        // One below the price of 6000.
        c.money = 5999;
        Assert.False(p.managers.OfficeManager(cheap, c));
        Assert.Equal("", DialogTitle);
        Assert.Equal("公司资金不足以支付工资无法雇佣", DialogText);
        CloseDialogs();

        c.money = 12000;
        p.collect.AddItem("a", 9, null); // charm 9, one below the need
        Assert.False(p.managers.OfficeManager(charming, c));
        Assert.Equal("魅力值未达到要求\n(可以通过拍卖行和机器人大赛获得)", DialogText);
        CloseDialogs();
        p.collect.AddItem("a", 1, null);
        Assert.True(p.managers.OfficeManager(charming, c)); // money exactly the price, charm exactly the need
        Assert.Equal(12000, c.money); // the popup pays the price, not the model
        Assert.Same(charming, c.manager);
        Assert.Equal("1", charming.Com);
        Assert.Equal(1, charming.WorkTime!.Day);
        Assert.Equal(2, p.managers.talentMarket.Count);

        // The company holds 12000 and this manager costs 13000, yet the message is about the post
        // being filled: that check comes before the one on money.
        Assert.False(p.managers.OfficeManager(other, c));
        Assert.Equal("该公司已有职业经理，不可再次雇佣", DialogText);
        Assert.Single(p.managers.managers);
    }

    [Fact]
    public void A_skill_works_only_in_a_company_of_its_own_type_while_the_wage_is_paid_anyway()
    {
        var p = Game();
        var c = Com(p);
        p.managers.data.TalentMarket.Clear();
        p.collect.AddItem("a", 10, null);
        var speed = Offer(p, "2"); // production speed of type "1", 10 %
        Assert.True(p.managers.OfficeManager(speed, c));
        Assert.Equal(10, p.managers.GetMakeSpeedAddition("1"));
        // A bonus of 10 is a percentage and reaches the player's factor as 1.1.
        Assert.Equal(1.1f, p.GetMakeSpeedAddition("1011", "1"), 5);
        Assert.Equal(0, p.managers.GetSellSpeedAddition("1"));

        // The post has to be empty before the next manager can be hired.
        p.managers.FireManager(speed);
        var foreign = Offer(p, "3"); // a skill of type "2"
        Assert.True(p.managers.OfficeManager(foreign, c));
        // The skill is for type "2" but its owner works in type "1", so it counts for neither.
        Assert.Equal(0, p.managers.GetBuyRawMoneyAddition("1"));
        Assert.Equal(0, p.managers.GetBuyRawMoneyAddition("2"));
        double before = c.money;
        p.myPLine.AccountsAllIndustry();
        Assert.Equal(1300, c.companyData.OldStatisticData.OutNumManager);
        // Only an upper bound, because the settlement charges other costs besides the wage.
        Assert.True(c.money < before - 1300);
    }

    [Fact]
    public void Hiring_and_firing_recompute_the_lines_and_a_dismissed_manager_leaves_an_empty_record()
    {
        var p = Game();
        var c = Com(p);
        var line = Production(c);
        float before = line.makeNum;
        p.managers.data.TalentMarket.Clear();
        p.collect.AddItem("a", 10, null);
        var speed = Offer(p, "2");
        Assert.True(p.managers.OfficeManager(speed, c));
        // Ten percent of a base rate of 100 adds 10 units a day; hiring alone must refresh the
        // rate, as no frame runs in between.
        Assert.Equal(before + 100 * 0.1f, line.makeNum, 3);
        p.managers.FireManager(speed);
        Assert.Equal(before, line.makeNum, 3);
        // The company keeps a manager record with a null Id and a batch size of 1, so code can
        // read the batch size without asking whether anyone is employed.
        Assert.Null(c.manager.Id);
        Assert.Equal(1, c.manager.AutoProcurementNum);
        Assert.Empty(p.managers.managers);
        Assert.Equal("职业经理 李秀英 被解雇", p.message.message.Last().Content);
    }

    [Fact]
    public void The_market_is_redrawn_a_week_after_its_last_draw_and_a_paid_refresh_restarts_the_wait()
    {
        var p = Game(null);
        // A copy, so a later redraw cannot change the list it is compared with.
        var first = p.managers.talentMarket.ToList();
        p.time = p.time.AddDays(4);
        p.managers.Accounts();
        Assert.Equal(first, p.managers.talentMarket);
        p.managers.InitTalentMarket(); // the paid refresh on day 5
        var refreshed = p.managers.talentMarket.ToList();
        p.time = p.time.AddDays(3); // day 8: 7 days after the first draw, 3 after the refresh
        p.managers.Accounts();
        Assert.Equal(refreshed, p.managers.talentMarket);
        p.time = p.time.AddDays(4); // day 12: 7 days after the refresh
        p.managers.Accounts();
        Assert.NotEqual(refreshed, p.managers.talentMarket);
        Assert.Equal("人才市场更新简历", p.message.message.Last().Content);
        // The draw stores its own date, and the next week is counted from there.
        Assert.Equal(12, p.managers.data.TalentTime!.Day);
    }

    [Fact]
    public void A_loaded_game_takes_wage_and_skill_of_hired_managers_from_the_tables()
    {
        var p = Game();
        // Wage, type and company of the hired manager are wrong on purpose, to show that loading
        // overwrites them.
        var record = new ManagerManageData
        {
            Managers = { new ManagerData { Id = "4", Com = "1", Value = 20, Likeid = 1, Type = "x", Company = "y" } },
            TalentMarket = { new ManagerData { Id = "1", Value = 9, Likeid = 5 } },
        };
        var loaded = new ManagerManage(p, record);
        Assert.Equal((2200, "3", "1"), (record.Managers[0].Likeid, record.Managers[0].Type, record.Managers[0].Company));
        Assert.Equal(5, record.TalentMarket[0].Likeid); // offers keep their saved values
        // The bonus is the Value saved in the record, and it counts because the company was
        // corrected from "y" to "1".
        Assert.Equal(20, loaded.GetSellSpeedAddition("1"));
        // The loaded game works on the record's own objects, which is why the corrections above
        // are visible in it.
        Assert.Same(record.Managers[0], loaded.GetManager("4"));
    }
}
