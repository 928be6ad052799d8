/*
 * Tests the achievement chains at two levels. AchieveChainTests calls the rules of AchieveChains
 * directly on a small table of its own, with records built by hand. AchieveListTests drives the
 * screens by clicks on the shipped table, with the first two steps of one chain completed and its
 * third a quarter done. In both, steps are linked by their "pre" and "next" ids, where -1 ends a
 * chain.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>Which step of each achievement chain a filter shows, and the earlier steps a row unfolds.</summary>
public sealed class AchieveChainTests : FreshStateTest
{
    // Chain A: 1 -> 2 -> 3; chain B: 10 -> 11 (finished); chain C: 20 (not started); chain D: six steps 31..36.
    private static readonly string Table = Tables.Xml("Achieve",
        """id="1" pre="-1" next="2" name="A1" score="1" """,
        """id="2" pre="1" next="3" name="A2" score="2" """,
        """id="3" pre="2" next="-1" name="A3" score="3" """,
        """id="10" pre="-1" next="11" name="B1" score="1" """,
        """id="11" pre="10" next="-1" name="B2" score="1" """,
        """id="20" pre="-1" next="-1" name="C1" score="1" """,
        """id="31" pre="-1" next="32" name="D1" score="1" """,
        """id="32" pre="31" next="33" name="D2" score="1" """,
        """id="33" pre="32" next="34" name="D3" score="1" """,
        """id="34" pre="33" next="35" name="D4" score="1" """,
        """id="35" pre="34" next="36" name="D5" score="1" """,
        """id="36" pre="35" next="-1" name="D6" score="1" """);

    /// <summary>
    /// Holds the replaced table for the life of one test; xUnit makes a new instance of the class
    /// for each.
    /// </summary>
    private readonly IDisposable _tables;

    public AchieveChainTests() => _tables = Tables.Load(("Achieve", Table));

    public override void Dispose()
    {
        // Undone in the reverse order of construction: the base constructor ran before the table
        // was loaded, so the base is disposed last.
        _tables.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes a record for each id of the table, completed or not. The ids must be kept equal to
    /// those in Table when a step is added there.
    /// </summary>
    private static Dictionary<string, AchieveData> Records(params string[] completed)
    {
        var ids = new[] { "1", "2", "3", "10", "11", "20", "31", "32", "33", "34", "35", "36" };
        return ids.ToDictionary(id => id, id => new AchieveData { Id = id, Iscomplete = completed.Contains(id) });
    }

    /// <summary>
    /// With 1, 2, 10 and 11 completed, the full list shows each chain's first open step, or its
    /// last when all are done: 3, 11, 20, 31. The completed filter gives the last finished step and
    /// drops C and D, which have none; the uncompleted one drops the finished B. Modes 0 and 4 are
    /// expected to show nothing.
    /// </summary>
    [Theory]
    [InlineData(AchieveChains.All, "3,11,20,31")]
    [InlineData(AchieveChains.Completed, "2,11")]
    [InlineData(AchieveChains.Uncompleted, "3,20,31")]
    [InlineData(0, "")]
    [InlineData(4, "")]
    public void Each_filter_shows_one_step_per_chain(int mode, string expected)
    {
        var records = Records("1", "2", "10", "11");
        var shown = AchieveChains.GetParents(mode, records, new XmlData("Achieve"));
        Assert.Equal(expected, string.Join(",", shown));
    }

    /// <summary>
    /// The steps are found by following "pre" backwards: 3 leads to 2, then 1, whose -1 ends the
    /// walk. Step 36 has five predecessors, and a chain of one step has none.
    /// </summary>
    [Fact]
    public void A_row_unfolds_its_earlier_steps_nearest_first()
    {
        var config = new XmlData("Achieve");
        Assert.Equal(new[] { "2", "1" }, AchieveChains.GetChildren("3", config));
        Assert.Empty(AchieveChains.GetChildren("20", config));
        Assert.Equal(new[] { "35", "34", "33", "32", "31" }, AchieveChains.GetChildren("36", config));
    }

    /// <summary>
    /// Step 1 points back to 2 and 2 points back to 1. The walk must stop on meeting its start
    /// again, so the result is 2 alone and not an endless list.
    /// </summary>
    [Fact]
    public void A_chain_whose_steps_point_back_at_each_other_ends()
    {
        // This table takes the place of the one from the constructor. The using ends it with the
        // method, before Dispose ends the outer one.
        using var loop = Tables.Load(("Achieve", Tables.Xml("Achieve",
            """id="1" pre="2" next="2" name="X" score="1" """,
            """id="2" pre="1" next="1" name="Y" score="1" """)));
        Assert.Equal(new[] { "2" }, AchieveChains.GetChildren("1", new XmlData("Achieve")));
    }
}

/// <summary>The achievement list of the collection page, on the shipped chains.</summary>
public sealed class AchieveListTests : SpineTest
{
    private readonly AchievesManage _keeper;
    private readonly AchievePanel _list;
    private readonly CollectionPanel _page;

    /// <summary>
    /// Steps 101 and 102 are completed on the same date and 103 stands at 0.25, so this chain has
    /// an open step with two finished ones before it. The tests rely on no other chain having a
    /// completed step.
    /// </summary>
    public AchieveListTests()
    {
        _keeper = new AchievesManage();
        StartNewGame();
        _page = (CollectionPanel)Center.collectionPanel!;
        Center.HideAllPanel();
        Center.ShowPanel(5);
        // This is the list inside the collection page; the stand-alone one in Center.achievePanel
        // is a different panel.
        _list = _page.achievePanel!;
        foreach (var id in new[] { "101", "102" })
        {
            _keeper.AchieveData[id].Iscomplete = true;
            _keeper.AchieveData[id].Time = new SaveTime(1970, 2, 1);
        }
        _keeper.AchieveData["103"].value = 0.25f;
        Ui.Frames(2);
    }

    /// <summary>
    /// Single makes the helper strict: it throws if no row, or more than one, has the name.
    /// </summary>
    private Node Row(string name) => _list.Rows.Single(r => r.Find("info/nameText")!.GetComponent<Label>()!.Text == name);

    private static string Text(Node root, string path) => root.Find(path)!.GetComponent<Label>()!.Text;

    private void Filter(string button)
    {
        Ui.Click(_list.Node.Find("btns/" + button)!);
        Ui.Frames(1);
    }

    [Fact]
    public void The_list_opens_on_all_chains_and_a_row_unfolds_its_earlier_steps()
    {
        Ui.Click(_page.btnAchievement!.Node);
        Settle();
        Assert.True(_list.IsActive());
        Assert.True(_list.Node.Find("btns/allBtn/selected")!.ActiveSelf);
        Assert.False(_list.Node.Find("btns/completedBtn/selected")!.ActiveSelf);
        var names = _list.Rows.Select(r => Text(r, "info/nameText")).ToList();
        // Only the open third step stands for its chain; the two finished steps appear when its
        // row is unfolded.
        Assert.Contains("风雨同舟", names);
        Assert.DoesNotContain("百日坚守", names);
        Assert.DoesNotContain("初出茅庐", names);

        var row = Row("风雨同舟");
        Assert.True(row.Find("info/progressImage")!.ActiveSelf);
        Assert.False(row.Find("info/completedTimeText")!.ActiveSelf);
        // The bar is filled by the record's value, which the constructor set to 0.25.
        Assert.Equal(0.25f, row.Find("info/progressImage/Image")!.GetComponent<Image>()!.FillAmount);
        Assert.Equal("20", Text(row, "info/scoreText"));

        Ui.Click(row.Find("info")!);
        var children = row.Find("children")!;
        Assert.True(children.ActiveSelf);
        // The nearest earlier step comes first. Two steps are used here, so the third prepared
        // slot has to stay hidden.
        Assert.Equal(("百日坚守", "10"), (Text(children, "item (0)/nameText"), Text(children, "item (0)/scoreText")));
        Assert.Equal("初出茅庐", Text(children, "item (1)/nameText"));
        Assert.False(children.Find("item (2)")!.ActiveSelf);
        Ui.Click(row.Find("info")!);
        Assert.False(children.ActiveSelf);

        // A chain of one step has nothing to unfold, so clicking it must not open an empty block.
        var single = Row("专注主业");
        Ui.ScrollIntoView(single.Find("info")!);
        Ui.Click(single.Find("info")!);
        Assert.False(single.Find("children")!.ActiveSelf);
    }

    [Fact]
    public void The_completed_filter_shows_the_last_completed_step_with_its_date()
    {
        _list.ShowView();
        Settle();
        Filter("completedBtn");
        Assert.True(_list.Node.Find("btns/completedBtn/selected")!.ActiveSelf);
        Assert.False(_list.Node.Find("btns/allBtn/selected")!.ActiveSelf);
        // Only one chain has finished steps, and it shows the later of the two.
        var row = Assert.Single(_list.Rows);
        Assert.Equal("百日坚守", Text(row, "info/nameText"));
        Assert.True(row.Find("info/completedTimeText")!.ActiveSelf);
        // The game's calendar shows the year 1970 as 70.
        Assert.Equal("考拉70年2月1日 完成", Text(row, "info/completedTimeText"));
        Assert.False(row.Find("info/progressImage")!.ActiveSelf);
        Assert.False(row.Find("info/trophyImage2")!.ActiveSelf);

        // The same chain changes its representative with the filter: now the open step is listed
        // and the finished one is not.
        Filter("uncompleteBtn");
        Assert.Contains(_list.Rows, r => Text(r, "info/nameText") == "风雨同舟");
        Assert.DoesNotContain(_list.Rows, r => Text(r, "info/nameText") == "百日坚守");
    }

    [Fact]
    public void Closing_the_list_brings_the_pages_buttons_back()
    {
        // The buttons are hidden first, so that the last assertion can only hold if closing the
        // list shows them again.
        _page.SetButtonPanel(false);
        _list.ShowView();
        Settle();
        Ui.Click(_list.Node.Find("backBtn")!);
        Settle();
        Assert.False(_list.IsActive());
        Assert.True(_page.btnsPanel!.ActiveSelf);
    }

    [Fact]
    public void The_stand_alone_list_is_shown_anew_on_all_chains_by_the_general_refresh()
    {
        var alone = (AchievePanel)Center.achievePanel!;
        Center.HideAllPanel();
        Center.ShowPanel(2);
        Settle();
        // Leaving the default filter first, with its single row, makes the return to all chains
        // visible after the refresh.
        Ui.Click(alone.Node.Find("btns/completedBtn")!);
        Assert.Single(alone.Rows);
        Center.RefeshView();
        Assert.True(alone.Node.Find("btns/allBtn/selected")!.ActiveSelf);
        Assert.True(alone.Rows.Count() > 1);
    }

    [Theory]
    [InlineData("uncompleteBtn")]
    [InlineData("completedBtn")]
    [InlineData("allBtn")]
    public void Each_filter_starts_its_list_at_the_first_row(string filter)
    {
        Ui.Click(_page.btnAchievement!.Node);
        Settle();
        var view = _list.Node.Find("Scroll View")!;
        var scroll = view.GetComponent<ScrollView>()!;
        Ui.ScrollToEnd(view);
        // Position 1 is the top of the list. This makes sure that the list was long enough to
        // leave it, as otherwise the check after the filter would prove nothing.
        Assert.True(scroll.VerticalNormalizedPosition < 0.5f);

        // The completed filter leaves one row and the all filter is the one already chosen; both
        // must still bring the list back to the top.
        Filter(filter);
        Ui.Advance(0.2f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var first = _list.Rows.First();
        var viewport = view.Find("Viewport")!.WorldRect;
        Assert.InRange(first.WorldRect.YMax, viewport.YMin, viewport.YMax + 0.5f); // its top is in sight, not cut off
    }
}
