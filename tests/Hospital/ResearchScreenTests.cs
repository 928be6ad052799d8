/*
 * Tests the research popup from its two entrances, the company list and the company screen, on
 * real panels. Rows are found by Tech id among the active children of the scroll content, and
 * locked technologies by the node name lockItem. Levels and running research are kept in
 * Player.SatManage, so the tests change them there and open the popup again to see new rows. The
 * second class checks how the research popup and the completed-research popup open and close
 * together.
 */
using Engine;
using Game;
using Tests.CompanyScreen;
using Tests.CompanyScreens;
using Xunit;

namespace Tests.Hospital;

/// <summary>The research popup as the company list opens it for a company type of the shipped easy tables.</summary>
public class ResearchScreenTests : CompanyScreensTest
{
    private ScienceAndTechnologyPanel Popup => List.Node.Find("ScienceAndTechnologyPanel")!.GetComponent<ScienceAndTechnologyPanel>()!;

    private Node Content => Popup.Node.Find("Scroll View/Viewport/Content")!;

    /// <summary>The research rows shown, in screen order, by Tech id.</summary>
    private List<Node> Rows => Content.Children.Where(c => c.ActiveSelf && c.GetComponent<SATInstanceItem>() != null).ToList();

    private List<Node> LockedRows => Content.Children.Where(c => c.ActiveSelf && c.Name == "lockItem").ToList();

    /// <summary>
    /// Single makes the lookup strict: a row that is hidden, missing or shown twice throws instead
    /// of passing unnoticed.
    /// </summary>
    private Node Row(string id) => Rows.Single(r => r.Name == id);

    private void OpenFromList()
    {
        Tap(CompanyRows[0], "researchBtn");
        Settle();
    }

    private static string Label(Node row, string path) => row.Find(path)!.GetComponent<Label>()!.PlainText;

    private void NextDay()
    {
        // Research is stepped with the day that is ending, and only then does the clock move on.
        Player.SatManage.RefreshTime(Player.time);
        Player.time = Player.time.AddDays(1);
    }

    [Fact]
    public void The_list_opens_the_open_research_of_the_row_and_the_technologies_that_wait_for_higher_levels()
    {
        // Without this first-time mark the popup opens with a help dialog, which has to be closed
        // before the rows are checked.
        Player.unLockManage.data.FirstData.Remove(ConfigId.firstID.science);
        OpenFromList();
        Assert.True(Popup.isShow);
        Assert.Equal("帮助", DialogTitle);
        Press("确定");

        Assert.Equal(new[] { "101", "104", "107" }, Rows.Select(r => r.Name));
        var bread = Row("101");
        Assert.Equal("面包与奶糖生产工艺  0/5", Label(bread, "Name"));
        Assert.Equal("每级使面包、奶糖的生产速度提升5%\n研发费用:  5600\n研发时间:  1天", Label(bread, "info"));
        Assert.Equal("开启", Label(bread, "Button/Text"));
        Assert.Equal("", Label(bread, "Name/cost"));
        Assert.False(bread.Find("Maxlv")!.ActiveSelf);

        var locked = LockedRows;
        Assert.Equal(new[] { "新品规模化生产", "精益生产管理", "新品研发：巧克力", "新品研发：奶油蛋糕", "生产线扩编", "销售团队扩编" },
            locked.Select(r => Label(r, "Name")));
        // A locked row lists its unmet preconditions one per line, here two technologies with the
        // level each must reach.
        Assert.Equal("新品研发：巧克力 达到1级\n品牌营销 达到3级\n", Label(locked[3], "info"));
        Assert.True(locked.Last().SiblingIndex > Rows.Last().SiblingIndex);
    }

    [Fact]
    public void Starting_a_level_takes_the_company_money_shows_its_days_and_completes_with_the_day_step()
    {
        var food = First;
        var money = food.GetAllMoney();
        OpenFromList();
        Tap(Row("101"), "Button");
        Assert.False(DialogShown);
        // The full price of 5600 leaves the company at the start of the level and is also booked
        // as research spending.
        Assert.Equal(money - 5600, food.GetAllMoney());
        Assert.Equal(5600, food.companyData.NowStatisticData.OutNumResearch);
        Assert.False(Row("101").Find("Button")!.ActiveSelf);
        Assert.Equal("剩余1天", Label(Row("101"), "Maxlv"));

        Popup.HideView();
        Settle();
        OpenFromList();
        // The remaining days read with a colon after reopening but without one right after the
        // start, so the two checks differ on purpose.
        Assert.Equal("剩余:1天", Label(Row("101"), "Maxlv"));

        NextDay();
        Popup.HideView();
        Settle();
        OpenFromList();
        Assert.Equal("面包与奶糖生产工艺  1/5", Label(Row("101"), "Name"));
        Assert.Equal("升级", Label(Row("101"), "Button/Text"));
        // Level 1 of 101 unlocks 103, which joins the three rows that were open before. The ids
        // are sorted because this check is about which rows appear, not their order.
        Assert.Equal(new[] { "101", "103", "104", "107" }, Rows.Select(r => r.Name).OrderBy(x => x));
    }

    [Fact]
    public void Without_enough_company_money_the_level_does_not_start()
    {
        First.money = 100;
        OpenFromList();
        Tap(Row("107"), "Button");
        Assert.Equal("公司资金不足，无法升级或开启", DialogText);
        Press("确定");
        Assert.True(Row("107").Find("Button")!.ActiveSelf);
        // A refusal must leave nothing behind: the button is still there and no research is
        // queued.
        Assert.Empty(Player.SatManage.update);
    }

    [Fact]
    public void The_completed_view_lists_the_top_levels_and_says_so_when_there_are_none()
    {
        Popup.InitShowPopup("1");
        Settle();
        Assert.Equal("暂无满级科学研究", DialogText);
        Assert.True(Popup.isShow);
        Assert.Empty(Rows);
        Press("确定");

        Player.SatManage.GetDataById("101").Lv = 5;
        Player.SatManage.GetDataById("107").Lv = 5;
        // The flag picks the view: true lists the technologies at their top level, false the open
        // ones still to be researched. With 101 and 107 raised to 5, they appear in the first list
        // and vanish from the second.
        Assert.True(Popup.InitShowScienceInfo("1", true));
        Assert.Equal(new[] { "101", "107" }, Rows.Select(r => r.Name).OrderBy(x => x));
        Assert.Equal("已满级", Label(Row("107"), "Maxlv"));
        Assert.False(Row("107").Find("Button")!.ActiveSelf);

        Assert.True(Popup.InitShowScienceInfo("1", false));
        Assert.Equal(new[] { "102", "103", "104", "105", "108", "109" }, Rows.Select(r => r.Name).OrderBy(x => x));
        Assert.False(DialogShown);
    }

    /// <summary>
    /// Both calls return false, but they differ on screen: null leaves the popup closed, while an
    /// unknown type opens it with no open and no locked rows.
    /// </summary>
    [Fact]
    public void A_type_without_technologies_shows_an_empty_list_and_no_id_shows_nothing()
    {
        Assert.False(Popup.InitShowScienceInfo(null, false));
        Assert.False(Popup.isShow);
        Assert.False(Popup.InitShowScienceInfo("no such type", false));
        Assert.True(Popup.isShow);
        Assert.Empty(Rows);
        Assert.Empty(LockedRows);
    }
}

/// <summary>The company screen's research popup and its completed-research popup.</summary>
public class CompanyScreenResearchTests : CompanyScreenTest
{
    private ScienceAndTechnologyPanel Research => Screen.SATPanel!;
    private ScienceAndTechnologyPanel Completed => Screen.CompeletSATPanel!;

    public CompanyScreenResearchTests() => ScreenHelpers.OpenEverything(Player);

    [Fact]
    public void The_research_button_opens_the_shown_company_and_its_button_opens_the_completed_research()
    {
        Open();
        Click("Bottom/researchBtn");
        Assert.True(Research.isShow);
        Assert.Equal("1", Research.selectKindid);

        // The level is set in the model before the completed popup opens, because its rows are
        // chosen at opening.
        Player.SatManage.GetDataById("104").Lv = 5;
        Click(Research.Node.Find("btnShowCompelet")!);
        Assert.True(Completed.isShow);
        Assert.Null(Completed.btnShowCompelet);
        // Inactive rows are filtered out, so a hidden leftover row can't satisfy the check.
        Assert.Contains(Completed.Node.GetComponentsInChildren<SATInstanceItem>(), r => r.IsActive() && r.id == "104");
    }

    [Fact]
    public void Back_closes_the_research_popup_and_opening_a_company_closes_both()
    {
        Open();
        Click("Bottom/researchBtn");
        Screen.ShowSATBCompelet();
        Assert.True(Completed.isShow);
        // No technology is at its top level here, so the completed popup also raises a notice,
        // which is dismissed before the company is opened again.
        Press("确定");
        Open();
        Assert.False(Research.isShow);
        Assert.False(Completed.isShow);

        Click("Bottom/researchBtn");
        Screen.Node.Find("MakeAndSell")!.SetActive(false);
        // The handler is invoked directly, so this checks what Back does and not whether the
        // button can be reached by a click.
        Screen.Node.Find("Bottom/Back")!.GetComponent<ButtonExtend>()!.OnClick.Invoke();
        Settle();
        Assert.False(Research.isShow);
    }
}
