/*
 * Tests the money, charm and bonus factors of the player. Personal money is flowMoney, changed by
 * GetMoney and UseMoney; fixedMoney is a sum taken over the companies, which hold their own money.
 * Change events are queued and run when DrainQueue is called, while the Judge hooks run at once. A
 * bare PlayerInfo starts with 0 personal money and no company, whereas NewGame gives 20000 and a
 * company with 30000, so the expected sums depend on which one a test uses.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class PlayerMoneyTests : EconomyTest
{
    /// <summary>
    /// 0.125 is exact in binary and therefore a true tie, which half-to-even rounding sends to
    /// 0.12. The other amounts are no ties and go to the nearest cent, negative ones included.
    /// </summary>
    [Theory]
    [InlineData(1.234, 1.23)]
    [InlineData(1.236, 1.24)]
    [InlineData(0.125, 0.12)] // a half goes to the even digit
    [InlineData(-3.0051, -3.01)]
    public void Credits_reach_the_balance_rounded_to_two_decimals(double amount, double added)
    {
        var p = new PlayerInfo(Unit.StartTime);
        p.GetMoney(amount);
        Assert.Equal(added, p.flowMoney, 10);
    }

    /// <summary>
    /// A debit passes if it is at most the balance plus 1, and the result stops at 0: 100 − 100.9
    /// leaves 0, not −0.9. A refused debit leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(100, 100.9, true, 0)]
    [InlineData(100, 101.5, false, 100)]
    [InlineData(50.5, 50.5, true, 0)]
    [InlineData(100, 30, true, 70)]
    [InlineData(100.4, 101.4, true, 0)]
    public void A_debit_may_pass_the_balance_by_one_unit_and_no_more(double balance, double debit, bool ok, double left)
    {
        var p = new PlayerInfo(Unit.StartTime) { flowMoney = balance };
        Assert.Equal(ok, p.UseMoney(debit));
        Assert.Equal(left, p.flowMoney, 10);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_non_finite_amount_never_reaches_a_balance_and_is_logged(double bad)
    {
        ExpectLogError("personal money: refused a credit of");
        ExpectLogError("personal money: refused a debit of");
        ExpectLogError("食品公司: refused a credit of");
        ExpectLogError("食品公司: refused a debit of");
        ExpectLogError("食品公司: refused to set the company money to");
        var p = NewGame();
        var c = Com(p);
        p.flowMoney = 500;
        // Five calls follow, two on the player and three on the company, and each must log one
        // refusal, hence the count of 5. The highest balance stays 20000, since setting flowMoney
        // to 500 does not lower it.
        double companyMoney = c.money;

        p.GetMoney(bad);
        Assert.False(p.UseMoney(bad));
        c.GetMoney(bad);
        c.UseMoney(bad);
        c.money = bad;

        Assert.Equal(500, p.flowMoney);
        Assert.Equal(20000, p.historyMaxflowmoney);
        Assert.Equal(companyMoney, c.money);
        Assert.Equal(companyMoney, p.fixedMoney);
        Assert.Equal(5, Logged.Count(l => l.Contains("refused")));
    }

    /// <summary>
    /// Each amount is finite by itself, so checking the amount is not enough: the sum of two
    /// MaxValue is Infinity. The player refuses in GetMoney, the company when its money is set. The
    /// first company credit still fits, as its small starting money vanishes in rounding.
    /// </summary>
    [Fact]
    public void A_credit_that_would_overflow_the_balance_is_refused()
    {
        ExpectLogError("personal money: refused a credit of");
        ExpectLogError("食品公司: refused to set the company money to Infinity");
        var p = new PlayerInfo(Unit.StartTime) { flowMoney = double.MaxValue };
        p.GetMoney(double.MaxValue);
        Assert.Equal(double.MaxValue, p.flowMoney);
        var c = new Company(p, "1");
        c.GetMoney(double.MaxValue);
        c.GetMoney(double.MaxValue);
        Assert.Equal(double.MaxValue, c.money);
    }

    [Fact]
    public void A_negative_credit_lowers_the_balance_unchecked_and_leaves_the_highest_balance()
    {
        var p = new PlayerInfo(Unit.StartTime);
        p.GetMoney(300);
        // 300 − 500 = −200: a negative credit is not held to the one-unit limit of UseMoney, and
        // the peak of 300 stays.
        p.GetMoney(-500);
        Assert.Equal(-200, p.flowMoney);
        Assert.Equal(300, p.historyMaxflowmoney);
        Assert.False(p.UseMoney(1));
    }

    [Fact]
    public void The_company_money_total_is_always_the_sum_of_the_companies()
    {
        var p = new PlayerInfo(Unit.StartTime);
        // Assigning to fixedMoney has no effect on what is read back, NaN included, because the
        // getter adds up the companies: 0 without one, later 29000 + 80000.
        p.fixedMoney = 123;
        Assert.Equal(0, p.fixedMoney);

        p.myPLine.AddIndustry(new Company(p, "1"));
        p.myPLine.AddIndustry(new Company(p, "2"));
        Com(p, "1").UseMoney(1000);
        p.fixedMoney = double.NaN;
        Assert.Equal(30000 - 1000 + 80000, p.fixedMoney);
    }

    [Fact]
    public void Money_events_are_queued_and_carry_the_value_when_they_run()
    {
        var p = NewGame();
        // Building the game may have queued events of its own; they are run off before the
        // handlers are attached so that they are not counted.
        DrainQueue();
        var flows = new List<double>();
        var totals = new List<double>();
        var judged = new List<double>();
        p.OnFlowChange += flows.Add;
        p.OnFixedChange += totals.Add;
        p.JudgeGetMoney = judged.Add;

        p.GetMoney(10);
        p.GetMoney(5);
        Com(p).GetMoney(100);
        Assert.Empty(flows);
        Assert.Equal(new[] { 30000d, 30000d, 30100d }, judged); // the achievement hook runs at once

        DrainQueue();
        // Both personal events show 20015, not 20010 and then 20015, because the balance is read
        // when the event runs. The total is reported three times, as a personal credit raises that
        // event too.
        Assert.Equal(new[] { 20015d, 20015d }, flows);
        Assert.Equal(new[] { 30100d, 30100d, 30100d }, totals);
    }

    [Fact]
    public void Charm_is_the_collection_charm_truncated()
    {
        ExpectLogError(MyConvert.ErrorText);
        ExpectLogError("Auction has no lot of kind"); // the table holds only these three items
        ShippedTables.Replace("Auction", """<Auction id="a" addcharm="20"/><Auction id="b" addcharm="3"/><Auction id="c" addcharm="x"/>""");
        var p = new PlayerInfo(Unit.StartTime);
        Assert.Equal(0, p.collect.GetALLCharm());
        p.collect.AddItem("a", 3, null);
        p.collect.AddItem("b", 0.5f, null);
        // 3 × 20 + 0.5 × 3 = 61.5, and GetCharm cuts this to 61.
        Assert.Equal(61.5f, p.collect.GetALLCharm());
        Assert.Equal(61, p.GetCharm());

        p.collect.AddItem("c", 1, null); // not a whole number: counts 0 and logs
        Assert.Equal(61, p.GetCharm());
        Assert.Contains(MyConvert.ErrorText, Logged);
    }
}

public class BonusFactorTests : EconomyTest
{
    [Fact]
    public void Research_raises_speed_and_price_and_lowers_cost_but_the_cost_never_reaches_zero()
    {
        var p = NewGame();
        var line = Production(Com(p));
        Assert.Equal(1f, p.GetMakeCostAddition("1011", "1"));
        p.SatManage.SATDByID["101"].Lv = 2; // +5 % production speed a level
        p.SatManage.SATDByID["104"].Lv = 1; // +3 % sell price
        Assert.Equal(1.1f, p.GetMakeSpeedAddition("1011", "1"), 5);
        Assert.Equal(1.03f, p.GetMarketSellPriceAddition("1011", "1"), 5);
        Assert.Equal(p.itemPrices.GetItemSellPrice("1011") * 1.03f, p.GetItemSellPrice("1011", "1"), 3);

        // 1 − 5 × 0.04 = 0.8. At level 30 the sum is 1 − 1.2, below zero, so the floor applies; a
        // factor of 0 would make the division in MoneyCanMake infinite.
        p.SatManage.SATDByID["103"].Lv = 5; // −4 % cost a level
        Assert.Equal(0.8f, p.GetMakeCostAddition("1011", "1"), 5);
        p.SatManage.SATDByID["103"].Lv = 30; // more than 100 % off
        Assert.Equal(PlayerInfo.MinPriceFactor, p.GetMakeCostAddition("1011", "1"));
        float units = line.MoneyCanMake();
        Assert.True(float.IsFinite(units) && units > 0);
        Assert.Equal(30000 / (21 * PlayerInfo.MinPriceFactor), units, 0);
    }

    [Fact]
    public void The_race_bonus_speeds_up_sales()
    {
        var p = NewGame();
        Assert.Equal(1f, p.GetMarketSellSpeedAddition("1011", "1"), 5);
        // results shown, company type "1" registered, the player's robot second: the shipped second-place bonus 20 %
        p.robotManage.data.NowSkip = 2;
        p.robotManage.data.Comid = "1";
        // Rank counts from 0, so 1 is second place and gives 1 + 20/100 = 1.2. The bonus goes to
        // the registered company type alone, so type 2 stays at 1.
        p.robotManage.GetplayerData()!.Rank = 1;
        Assert.Equal(1.2f, p.GetMarketSellSpeedAddition("1011", "1"), 5);
        Assert.Equal(1f, p.GetMarketSellSpeedAddition("1011", "2"), 5);
    }
}
