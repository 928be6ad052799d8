/*
 * Checks the market for branch buildings in BulidManage: drawing offers, buying, selling, moving
 * between companies, daily maintenance and the weekly redraw. The constructor swaps in a two-row
 * House table before the game is made, so offers are drawn from h1 and h2 with known prices and
 * rooms. Which of the two comes up is random, so tests that need a certain price set the Id of an
 * offer first. Companies "1" and "2" share the market, and Offer reads the current list, so after
 * a redraw it returns other buildings.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class BranchTests : EconomyTest
{
    private readonly PlayerInfo P;
    private readonly BulidManage B;

    public BranchTests()
    {
        ShippedTables.Replace("House", """
            <House id="h1" room="5" icon="1" price="1000" maintenance="10"/>
            <House id="h2" room="10" icon="2" price="2000" maintenance="20"/>
            """);
        P = NewGame();
        P.myPLine.AddIndustry(new Company(P, "2"));
        B = P.buildManage;
    }

    private BuildData Offer(int i = 0) => B.buildData.ShowID[i];

    [Fact]
    public void A_new_game_has_three_buildings_on_sale_at_index_zero_with_addresses_from_the_tables()
    {
        Assert.Equal(3, B.buildData.ShowID.Count);
        Assert.Equal((0, 0), (B.buildData.TodayFee, B.buildData.LastTodayFee));
        Assert.Null(B.buildData.Time);
        foreach (var b in B.buildData.ShowID)
        {
            Assert.Contains(b.Id, new[] { "h1", "h2" });
            Assert.InRange(b.HouseNum, 1, 299);
            Assert.False(b.IsSell);
            Assert.Null(b.Com);
            Assert.Matches("^..市.+路|..市.+大道|..市.+街", B.GetAddressString(b));
            Assert.EndsWith(b.HouseNum + "号", B.GetAddressString(b));
        }
    }

    [Fact]
    public void The_price_index_sets_what_a_building_costs_and_what_it_sells_for()
    {
        // The index is a percentage on the table price: h1 costs 1000 × (100 - 10) / 100 = 900. A
        // sale brings back nine tenths of that, 810.
        B.buildData.TodayFee = -10;
        var b = Offer();
        b.Id = "h1";
        Assert.True(B.BuyBuildData(b, "1"));
        Assert.Equal(30000 - 900, Com(P).money, 3);
        Assert.Equal(900, Com(P).companyData.NowStatisticData.OutNumBuyBranch, 3);
        Assert.Equal("1", b.Com);
        Assert.True(b.IsSell);
        Assert.Contains(b, B.buildData.ShowID); // stays in the list marked sold
        Assert.Equal(5, B.GetCanStaff("1"));
        // The 5 rooms of h1 come on top of the 10 places the company has without a branch.
        Assert.Equal(10 + 5, Com(P).GetCanStaffs());

        Assert.True(B.SellBuildData(b));
        Assert.Equal(30000 - 900 + 900 * 0.9, Com(P).money, 3);
        Assert.Equal(810, Com(P).companyData.NowStatisticData.InComeNumSoldBranch, 3);
        Assert.Empty(B.buildData.BuyID);
        // The second sale must not pay again; the balance on the next line proves it.
        Assert.False(B.SellBuildData(b)); // not owned: nothing happens
        Assert.Equal(30000 - 900 + 810, Com(P).money, 3);
    }

    [Fact]
    public void Purchases_are_refused_at_the_branch_limit_for_a_sold_building_and_without_the_money()
    {
        var c = Com(P);
        c.companyData.MaxBuild = 1;
        Assert.True(B.BuyBuildData(Offer(0), "1"));
        Assert.False(B.BuyBuildData(Offer(1), "1"));
        Assert.Equal("该公司分店已达上限，无法购买", DialogText);
        CloseDialogs();

        Assert.False(B.BuyBuildData(Offer(0), "2"));
        Assert.Equal("该房已售出，不可购买", DialogText);
        CloseDialogs();
        // Kept across the redraw: the building was never sold, but it is no longer in ShowID, and
        // that alone gets it refused.
        var old = Offer(1);
        B.InitShowBuild(P.time);
        Assert.False(B.BuyBuildData(old, "2")); // a building from before the redraw
        Assert.Equal("该房已售出，不可购买", DialogText);
        CloseDialogs();

        var second = Com(P, "2");
        // The redraw above also drew a new index, so it is set to zero here to make h2 cost
        // exactly 2000.
        B.buildData.TodayFee = 0;
        Offer(0).Id = "h2";
        second.money = 1999;
        Assert.False(B.BuyBuildData(Offer(0), "2"));
        Assert.Equal("公司资金不足无法购买", DialogText);
        Assert.Equal("提示", DialogTitle);
        second.money = 2000; // exactly enough
        Assert.True(B.BuyBuildData(Offer(0), "2"));
        Assert.Equal(0, second.money);
    }

    [Fact]
    public void Moving_a_building_respects_the_branch_limit_of_the_company_it_goes_to()
    {
        B.BuyBuildData(Offer(0), "1");
        B.BuyBuildData(Offer(1), "2");
        // Lowered only after the purchase, so company 2 is already full with its one building. The
        // refused move must leave the building with company 1.
        Com(P, "2").companyData.MaxBuild = 1;
        Assert.False(B.SetBuildCom(Offer(0), "2"));
        Assert.Equal("系统提示", DialogTitle);
        Assert.Equal("该公司购房次数已经达上限", DialogText);
        Assert.Equal("1", Offer(0).Com);
        Assert.True(B.SetBuildCom(Offer(0), ""));
        Assert.True(B.isHaveNoComBuild());
        Assert.True(B.SetBuildCom(Offer(0), "1"));
    }

    /// <summary>
    /// The first event carries a running total across both companies (1, then 2). The second
    /// carries the rooms of the building just bought (5, then 10, not 15).
    /// </summary>
    [Fact]
    public void The_purchase_events_count_all_buildings_and_tell_the_rooms()
    {
        var counts = new List<int>();
        var rooms = new List<int>();
        B.OnJudgeBuildNum = counts.Add;
        B.OnJudgeBuildRoomNum = rooms.Add;
        Offer(0).Id = "h1";
        Offer(1).Id = "h2";
        B.BuyBuildData(Offer(0), "1");
        B.BuyBuildData(Offer(1), "2");
        Assert.Equal(new[] { 1, 2 }, counts);
        Assert.Equal(new[] { 5, 10 }, rooms);
    }

    [Fact]
    public void The_day_charges_maintenance_skips_idle_buildings_and_redraws_weekly_with_a_message()
    {
        Offer(0).Id = "h1";
        Offer(1).Id = "h2";
        Offer(2).Id = "h2";
        B.BuyBuildData(Offer(0), "1");
        B.BuyBuildData(Offer(1), "1");
        B.BuyBuildData(Offer(2), "2");
        B.SetBuildCom(Offer(1), ""); // idle: nobody pays for it
        // Taken after the purchases, so the differences below are maintenance alone.
        double one = Com(P).money, two = Com(P, "2").money;
        Assert.Equal(10, B.GetMaintenanceWithCom("1"));
        // The total still includes the idle building: 10 + 20 + 20 = 50, although only 30 is
        // charged to the companies.
        Assert.Equal(50, B.GetAllMaintenance());

        B.Account(P.time);
        Assert.Equal(one - 10, Com(P).money);
        Assert.Equal(two - 20, Com(P, "2").money);
        Assert.Equal(20, Com(P, "2").companyData.NowStatisticData.OutNumBranch);
        Assert.Equal("新的楼盘开售了", P.message.message.Last().Content);
        Assert.Equal(MessageType.House, P.message.message.Last().Type);
        Assert.Equal(1, B.buildData.Time!.Day); // the first day step finds no date: it draws at once

        // A copy of the list, so that a redraw which refills ShowID in place would still show as a
        // change.
        var list = B.buildData.ShowID.ToList();
        P.time = P.time.AddDays(6);
        B.Account(P.time);
        // Six days after the draw on day 1 the offers still stand; the seventh day, day 8, brings
        // the redraw.
        Assert.Equal(list, B.buildData.ShowID);
        P.time = P.time.AddDays(1);
        B.Account(P.time);
        Assert.NotEqual(list, B.buildData.ShowID);
        Assert.Equal(8, B.buildData.Time!.Day);
    }

    [Fact]
    public void A_card_refresh_redraws_without_moving_the_weekly_date_and_is_refused_without_a_card()
    {
        // The first settlement draws and sets the date, which gives the card refresh a date to
        // leave alone.
        B.Account(P.time);
        var date = B.buildData.Time;
        var list = B.buildData.ShowID.ToList();
        Assert.False(B.RefeshBuild("1"));
        Assert.Equal("商铺邀请函不足,可从拍卖行购得", DialogText);
        Assert.Equal(list, B.buildData.ShowID);
        CloseDialogs();

        P.collect.AddItem(Unit.refeshBuild, 1, null);
        Assert.True(B.RefeshBuild("1"));
        Assert.Equal("刷新成功", DialogText);
        Assert.NotEqual(list, B.buildData.ShowID);
        // The very same date object must remain, so using a card doesn't delay the next weekly
        // redraw.
        Assert.Same(date, B.buildData.Time);
        // The single card is used up by the successful refresh.
        Assert.Equal(0, P.collect.getNum(Unit.refeshBuild));
    }

    [Fact]
    public void The_index_is_drawn_from_the_house_range_with_the_upper_bound_excluded()
    {
        var seen = new HashSet<int>();
        // There are 31 possible values, -15 to 15. If they are equally likely, 400 draws miss one
        // of them in roughly 6 of 100,000 runs, while fewer draws would make the test fail by
        // chance more often.
        for (int i = 0; i < 400; i++)
        {
            B.InitShowBuild(P.time);
            seen.Add(B.buildData.TodayFee);
        }
        Assert.Equal(Enumerable.Range(-15, 31).ToHashSet(), seen);
    }

    /// <summary>
    /// The manager works on the record it is given and Save returns that same object, so changes
    /// made in play reach the saved data without a copy step.
    /// </summary>
    [Fact]
    public void A_loaded_market_is_the_saved_record()
    {
        var record = new BuildManageData { TodayFee = 7, ShowID = { new BuildData { Id = "h1", City = 1, Road = 2, HouseNum = 3 } } };
        var loaded = new BulidManage(record, P);
        Assert.Same(record, loaded.Save());
        Assert.Equal("金湾市解放路3号", loaded.GetAddressString(record.ShowID[0]));
    }
}
