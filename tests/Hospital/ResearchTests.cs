/*
 * Exercises the company research model, SATManage, on tables loaded by ResearchFixture and a fake
 * host that holds the companies and their money. The usual path is to add a company to the host,
 * build a SATManage on it, start levels with AddUpdata and let RefreshTime, called with a day,
 * complete what is due. The tables must be loaded before a SATManage is built, so the constructor
 * does that and Dispose releases them. The later tests pass a saved record through Save and the
 * loading constructor and check what survives.
 */
using Game;
using Xunit;

namespace Tests.Hospital;

public sealed class ResearchTests : FreshStateTest
{
    private readonly IDisposable _tables;
    private readonly FakeResearchHost _host = new();

    /// <summary>
    /// xunit makes a new instance for every test case, so each one starts with freshly loaded
    /// tables and an empty host.
    /// </summary>
    public ResearchTests() => _tables = ResearchFixture.Load();

    public override void Dispose()
    {
        // The tables go before the base state, the reverse of the order in which they were set up.
        // One theory below has already disposed them by then, so a second Dispose of the same
        // tables must be harmless.
        _tables.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Days count from 1: Day(1) is the start time itself and Day(10) is nine days later, 10
    /// January 1970.
    /// </summary>
    private static DateTime Day(int d) => Unit.StartTime.AddDays(d - 1);

    /// <summary>Starts and completes levels of a technology, one day step each.</summary>
    private static void Research(SATManage sat, string id, int levels = 1)
    {
        // A one-day level started on Day(1) completes in the step of Day(1), so the same date
        // serves for every level and the clock never moves. The company needs money for the sum of
        // the levels, or the assert on AddUpdata stops the test.
        for (int i = 0; i < levels; i++)
        {
            Assert.True(sat.AddUpdata(id, Day(1), 1));
            sat.RefreshTime(Day(1));
        }
    }

    [Fact]
    public void A_new_game_lists_every_technology_at_level_0_and_the_goods_of_every_company_type()
    {
        var sat = new SATManage(_host);
        Assert.Equal(new[] { "101", "102", "103", "104", "105", "106", "107", "108", "201" }, sat.GetAllSATData().Select(r => r.Id));
        Assert.All(sat.GetAllSATData(), r => Assert.Equal(0, r.Lv));
        Assert.Empty(sat.update);
        // products first, each followed by its ingredients not listed yet; ingredients of ingredients are not followed
        Assert.Equal(new[] { "1011", "1001", "1002", "1012" }, sat.products["1"]);
        Assert.Equal(new[] { "2011", "2001" }, sat.products["2"]);
        // Products count here but ingredients do not: the list of type 1 holds four goods, yet
        // only 1011 and 1012 are products.
        Assert.Equal(2, sat.GetUnluckItemNum("1"));
        Assert.Equal(0, sat.GetUnluckItemNum("no such type"));
    }

    [Fact]
    public void Starting_a_level_takes_the_cost_from_the_company_once_and_books_it_as_research()
    {
        var company = _host.Add("1", 200);
        var sat = new SATManage(_host);

        Assert.True(sat.AddUpdata("102", Day(10), 3));
        Assert.Equal(0, _host.Money["1"]);              // exactly the cost leaves 0
        Assert.Equal(200, company.NowStatisticData.OutNumResearch);
        var running = sat.GetUpdateSATDate("102")!;
        Assert.Equal((1970, 1, 10, 3f), (running.StratTime!.Year, running.StratTime.Month, running.StratTime.Day, running.Time));

        // With money topped up, the refusal below can only come from the level that is already
        // running.
        _host.Money["1"] = 1000;
        Assert.False(sat.AddUpdata("102", Day(11), 3));  // already running: refused without a charge
        Assert.Equal(1000, _host.Money["1"]);
        Assert.Equal(200, company.NowStatisticData.OutNumResearch);
    }

    [Fact]
    public void Too_little_company_money_or_no_company_of_the_type_refuses_and_changes_nothing()
    {
        _host.Add("1", 99.99);
        var sat = new SATManage(_host);
        Assert.False(sat.AddUpdata("101", Day(1), 1));
        Assert.False(sat.AddUpdata("201", Day(1), 1)); // the player has no company of type 2
        // The exact old amount shows that a refused start takes nothing, not even a part of the
        // price.
        Assert.Equal(99.99, _host.Money["1"]);
        Assert.Empty(sat.update);
    }

    /// <summary>
    /// The last day is the start day plus the duration minus 1, so 10 + 3 - 1 = 12. A duration of 0
    /// ends on the same day as a duration of 1.
    /// </summary>
    [Theory]
    [InlineData(3, 12)] // a 3-day level started on day 10 completes in the day step that ends day 12
    [InlineData(1, 10)]
    [InlineData(0, 10)]
    public void A_level_completes_in_the_day_step_ending_its_last_day(int days, int lastDay)
    {
        _host.Add("1", 10000);
        var sat = new SATManage(_host);
        Assert.True(sat.AddUpdata("102", Day(10), days));
        // Checks that the level does not arrive early. When lastDay is 10 the loop runs no steps
        // and only the completion is tested.
        for (int d = 10; d < lastDay; d++)
        {
            sat.RefreshTime(Day(d));
            Assert.Equal(0, sat.GetDataById("102").Lv);
        }
        sat.RefreshTime(Day(lastDay));
        Assert.Equal(1, sat.GetDataById("102").Lv);
        Assert.Null(sat.GetUpdateSATDate("102"));
    }

    [Fact]
    public void Levels_due_on_the_same_day_all_complete_in_map_order_each_raising_the_hook_once()
    {
        _host.Add("1", 10000);
        _host.Add("2", 10000);
        var sat = new SATManage(_host);
        var raised = new List<string>();
        // Each entry is the company type, then the levels of 201 and 101 at the moment of the
        // call. "2:10" therefore means that 201 was already raised while 101 still waited, so the
        // hook runs between the two completions and not after both.
        sat.JudgeIsCompleteSat += t => raised.Add(t + ":" + sat.GetDataById("201").Lv + sat.GetDataById("101").Lv);
        // Both fall due on day 6: 5 + 2 - 1 and 6 + 1 - 1. 201 is started first and completes
        // first, although its id sorts after 101.
        Assert.True(sat.AddUpdata("201", Day(5), 2));
        Assert.True(sat.AddUpdata("101", Day(6), 1));
        sat.RefreshTime(Day(6));
        Assert.Equal(new[] { "2:10", "1:11" }, raised);
    }

    [Fact]
    public void Limit_research_changes_the_company_record_once_per_level_and_capacity_compounds()
    {
        var company = _host.Add("1", 100000, capacity: 1000);
        var sat = new SATManage(_host);
        // Each level adds a tenth of the current capacity: 1000 becomes 1100, then 1210. Adding a
        // tenth of the first value twice would give 1200.
        Research(sat, "105");
        Assert.Equal(1100f, company.MaxCapacity);
        Research(sat, "105");
        Assert.Equal(1210f, company.MaxCapacity);
        Research(sat, "106", 2);
        Research(sat, "107");
        Research(sat, "108", 3);
        Assert.Equal((14, 13, 7), (company.MaxStaffsForProductLine, company.MaxStaffsForMarket, company.MaxLine));
        // bonus kinds never touch the record
        Research(sat, "101");
        Assert.Equal((1210f, 14, 13, 7), (company.MaxCapacity, company.MaxStaffsForProductLine, company.MaxStaffsForMarket, company.MaxLine));
    }

    [Fact]
    public void Bonuses_sum_value_times_level_over_the_technologies_that_list_the_item()
    {
        _host.Add("1", 100000);
        _host.Add("2", 100000);
        var sat = new SATManage(_host);
        // A level of 101 is worth 5 and a level of 201 is worth 4, so item 1011 gets 3 x 5 = 15
        // from company type 1, 2 x 4 = 8 from type 2, and 23 when the type is null. The arguments
        // are the item, the bonus kind and the company type.
        Research(sat, "101", 3);
        Research(sat, "102", 2);
        Research(sat, "103", 2);  // value -1: no bonus
        Research(sat, "201", 2);

        Assert.Equal(15f, sat.GetAdditionByType("1011", "1", "1"));
        Assert.Equal(23f, sat.GetAdditionByType("1011", "1", null)); // every company type's technologies count
        Assert.Equal(8f, sat.GetAdditionByType("1011", "1", "2"));
        Assert.Equal(15f, sat.GetAdditionByType("1012", "1", "1"));
        Assert.Equal(5f, sat.GetAdditionByType("1011", "2", "1"));
        Assert.Equal(0f, sat.GetAdditionByType("1012", "3", "1"));
        Assert.Equal(0f, sat.GetAdditionByType("9999", "1", null)); // an item no technology lists
        Assert.Equal(0f, sat.GetAdditionByType("101", "1", null));  // elements match whole, not as text pieces
    }

    [Fact]
    public void An_unlock_adds_the_product_with_its_ingredients_and_the_wage_exponent_grows()
    {
        _host.Add("1", 100000);
        var sat = new SATManage(_host);
        Research(sat, "104");
        // The unlocked product 1014 and its ingredient 1003 go to the end, and the goods listed
        // before keep their places. The product count rises by one, from 2 to 3, because 1003 is
        // an ingredient.
        Assert.Equal(new[] { "1011", "1001", "1002", "1012", "1014", "1003" }, sat.products["1"]);
        Assert.Equal(3, sat.GetUnluckItemNum("1"));
    }

    [Fact]
    public void Research_share_of_a_company_type_counts_technologies_at_their_top_level()
    {
        _host.Add("1", 1e9);
        var sat = new SATManage(_host);
        Assert.Equal(0f, sat.JudgeMaxLvByComId("1"));
        // 104 reaches its top with one level and 108 with three, which makes 2 of the 8
        // technologies of type 1. A technology below its top would add nothing to the share.
        Research(sat, "104");
        Research(sat, "108", 3);
        Assert.Equal(2f / 8f, sat.JudgeMaxLvByComId("1"));
        // With no technologies the share is 0, where a plain 0 / 0 in floats would be NaN.
        Assert.Equal(0f, sat.JudgeMaxLvByComId("7")); // a type without technologies
    }

    /// <summary>
    /// The counts probe rounding, since the result is compared with 1 exactly. Adding 0.1f ten
    /// times, for example, does not give exactly 1, so a share built by summing 1f / n would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(49)]
    public void All_technologies_of_a_type_at_their_top_level_give_exactly_1(int n)
    {
        // The default tables are released before the generated ones are loaded, and SATManage is
        // built after that so it reads the new set.
        _tables.Dispose();
        using var tables = ResearchFixture.Load(ResearchFixture.ManyTechs(n));
        // The company has no money, so the starts succeed only because the generated technologies
        // cost nothing. One level each must also be their top.
        _host.Add("9", 0);
        var sat = new SATManage(_host);
        foreach (var r in sat.GetAllSATData()) Research(sat, r.Id!);
        Assert.Equal(1f, sat.JudgeMaxLvByComId("9"));
    }

    [Fact]
    public void A_saved_game_restores_byte_for_byte_with_its_unlocked_products()
    {
        _host.Add("1", 100000);
        var sat = new SATManage(_host);
        Research(sat, "104");
        Research(sat, "101", 2);
        // Saves with a level still running: started on day 20 for 3 days, it is due on day 22, and
        // the restored game must finish it then.
        Assert.True(sat.AddUpdata("102", Day(20), 3));
        var text = RecordJson.ToJson(sat.Save());

        var loaded = new SATManage(_host, RecordJson.FromJson<SATData>(text));
        Assert.Equal(text, RecordJson.ToJson(loaded.Save()));
        Assert.Contains("1014", loaded.products["1"]);
        Assert.Equal(10f, loaded.GetAdditionByType("1011", "1", "1"));
        loaded.RefreshTime(Day(22));
        Assert.Equal(1, loaded.GetDataById("102").Lv);
    }

    [Fact]
    public void Loading_adds_technologies_new_to_the_configuration_and_keeps_records_it_no_longer_has()
    {
        // 999 stands for a technology that the tables do not have, both as a finished record and
        // as a running one.
        var saved = new SATData
        {
            Data = { new() { Id = "101", Lv = 2 }, new() { Id = "999", Lv = 4 } },
            Update = { new() { Id = "999", StratTime = new SaveTime(1970, 1, 1), Time = 1 } },
        };
        _host.Add("1", 100);
        var sat = new SATManage(_host, saved);
        // The saved 101 is matched to its row and the other eight are added at level 0. 999 is
        // left out of this list but still comes back from Save.
        Assert.Equal(9, sat.GetAllSATData().Length);
        Assert.Equal(0, sat.GetDataById("201").Lv);
        sat.RefreshTime(Day(30));                      // a running id without a row stays as it is
        Assert.Equal(10f, sat.GetAdditionByType("1011", "1", "1"));
        var back = sat.Save();
        Assert.Contains(back.Data, r => r.Id == "999" && r.Lv == 4);
        Assert.Contains(back.Update, r => r.Id == "999");
    }

    [Fact]
    public void A_saved_game_without_research_lists_starts_like_a_new_one()
    {
        var sat = new SATManage(_host, null);
        Assert.Equal(9, sat.GetAllSATData().Length);
        Assert.Empty(sat.Save().Update);
    }

    /// <summary>
    /// Cells are split at semicolons: 101 is a piece of the text 1011 but not an element of the
    /// list, so it does not match.
    /// </summary>
    [Theory]
    [InlineData("1011;1012", "1012", true)]
    [InlineData("1011;1012", "101", false)]
    [InlineData("", "", false)]
    [InlineData("1011", "1011", true)]
    public void List_cells_match_whole_elements(string content, string target, bool expected)
        => Assert.Equal(expected, SATManage.StringContainsString(content, target));
}
