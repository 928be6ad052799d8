/*
 * Drives the two technology popups through the hospital screen: a test prepares the player's
 * models, opens the popup by tapping its button, and reads the texts and visibility of the row
 * nodes. The medicine popup has rows found by their node names, while the robot popup's rows come
 * from its item list. After a day passes the tests call Screen.RefreshView before they read a row
 * again. Tests that replace a table also rebuild the manager that reads it, before the popup
 * opens.
 */
using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Hospital;

/// <summary>The hospital technology popup and the robot technology popup of the hospital screen.</summary>
public class TechPopupTests : HospitalScreenTest
{
    private TechMedicinePanel Med => Screen.techMedicinePanel!;
    private RobotTechPanel Robots => Screen.robotTech!;

    /// <summary>
    /// The index is the technology's place in the table, counted from 0, and the hidden technology
    /// keeps its place too.
    /// </summary>
    private Node MedRow(int i) => Med.Node.Find($"Content/item ({i})")!;

    private void OpenMedicine()
    {
        Open();
        Tap("techMedicineBtn");
    }

    [Fact]
    public void Every_technology_but_the_hidden_one_has_its_row_with_effect_price_charm_need_and_level()
    {
        // The row shows the stored level plus one: Lv 4 reads as level 5 and an untouched
        // technology as level 1. At this level the charm need is hospital_mili, whereas the first
        // row, at Lv 0, needs none.
        Hospital.GetDataById("102")!.Lv = 4;
        OpenMedicine();
        Assert.True(Med.isShow);
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(i => MedRow(i).ActiveSelf));
        Assert.Equal("医疗设备", Text(MedRow(0), "name"));
        Assert.Equal("等级:1", Text(MedRow(0), "lvText"));
        Assert.Equal("每级使父亲每日的生命流失减少2点（设备费随之上涨）\n花费:8000\n魅力值需求:0", Text(MedRow(0), "info"));
        Assert.Equal("等级:5", Text(MedRow(1), "lvText"));
        Assert.EndsWith("\n魅力值需求:" + Hospital.hospital_mili, Text(MedRow(1), "info"));
        Assert.Equal("升级", Text(MedRow(0), "Button/Text"));
        Assert.False(MedRow(0).Find("Maxlv")!.ActiveSelf);
    }

    [Fact]
    public void With_the_hidden_technology_first_the_rows_after_its_place_are_used()
    {
        // Moves the hidden 104 to the front, so a popup that simply filled its first three rows
        // would fail.
        ShippedTables.Replace("Hostech", """
            <Hostech id="104" name="特护病房" desc="" value="0" price="0" grow="0" time="1"/>
            <Hostech id="101" name="医疗设备" desc="减少{0}点" value="2" price="8000" grow="10" time="2"/>
            <Hostech id="102" name="外科技术" desc="增加{0}点" value="30" price="6000" grow="10" time="2"/>
            <Hostech id="103" name="新药研发" desc="提升{0}点" value="2" price="5000" grow="10" time="2"/>
            """);
        // The manager is rebuilt after the table is replaced, and before the popup opens, so that
        // both work from the new order.
        Player.hospital = new HospitalManage(Player);
        OpenMedicine();
        Assert.Equal(new[] { false, true, true, true }, Enumerable.Range(0, 4).Select(i => MedRow(i).ActiveSelf));
        Assert.Equal("医疗设备", Text(MedRow(1), "name"));
        Assert.Equal("新药研发", Text(MedRow(3), "name"));
        Assert.Equal(new[] { "item (1)", "item (2)", "item (3)" },
            Med.Node.Find("Content")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void An_upgrade_is_paid_at_once_counts_its_days_down_and_comes_back_with_the_next_level_and_price()
    {
        // Taken before the upgrade, so the check measures the exact charge of 8000 whatever the
        // starting money is.
        var money = Player.GetAllUseMoney();
        OpenMedicine();
        Tap(MedRow(0).Find("Button")!);
        Assert.False(DialogShown);
        Assert.Equal(money - 8000, Player.GetAllUseMoney());
        Assert.False(MedRow(0).Find("Button")!.ActiveSelf);
        Assert.Equal("剩余2天", Text(MedRow(0), "Maxlv"));

        NextDay();
        Screen.RefreshView();
        Assert.Equal("剩余1天", Text(MedRow(0), "Maxlv"));

        NextDay();
        Screen.RefreshView();
        Assert.True(MedRow(0).Find("Button")!.ActiveSelf);
        Assert.False(MedRow(0).Find("Maxlv")!.ActiveSelf);
        Assert.Equal("等级:2", Text(MedRow(0), "lvText"));
        // The next level costs 10 percent more: 8000 + 800 = 8800.
        Assert.Contains("\n花费:8800\n", Text(MedRow(0), "info"));
    }

    [Fact]
    public void Refused_upgrades_leave_the_row_as_it_was()
    {
        // Raises 101 to a level whose charm need the player does not meet. The player still has
        // money at this point, so the two refusals are tested apart.
        Hospital.GetDataById("101")!.Lv = 4;
        OpenMedicine();
        Tap(MedRow(0).Find("Button")!);
        Assert.Equal("魅力值未达到要求\n(魅力值可以通过拍卖行和机器人大赛获得)", DialogText);
        Press("确定");

        // Row 1 is 102, still at level 0 and without a charm need, so with the money gone only the
        // price can refuse it.
        Player.UseMoney(Player.GetAllUseMoney());
        Tap(MedRow(1).Find("Button")!);
        Assert.Equal("个人资金不足，可从公司资金中转出到个人资金", DialogText);
        Assert.Equal(new List<string> { "取消", "天使资金" }, DialogButtons);
        Press("取消");
        Assert.True(MedRow(1).Find("Button")!.ActiveSelf);
        Assert.Empty(Hospital.update);
    }

    // ---- robot technology ----

    private List<Node> RobotRows => Robots.itemlist!.itemList.Where(r => r.ActiveSelf).ToList();

    private void OpenRobots()
    {
        Open();
        Tap("techRobatBtn");
    }

    [Fact]
    public void Every_robot_skill_has_its_row_and_a_research_counts_down_then_raises_the_level()
    {
        ShippedTables.Replace("RobotTech", """
            <RobotTech id="1" name="机械结构" icon="robot1" price="6000" grow="10" days="3" desc="骨架"/>
            <RobotTech id="2" name="动力系统" icon="robot2" price="6600" grow="10" days="1" desc="动力"/>
            <RobotTech id="3" name="感知系统" icon="robot3" price="7200" grow="10" days="1" desc="感知"/>
            <RobotTech id="4" name="控制算法" icon="robot4" price="7800" grow="10" days="1" desc="控制"/>
            <RobotTech id="5" name="人工智能" icon="robot5" price="9000" grow="10" days="1" desc="智能"/>
            """);
        Player.robotManage = new RobotManager(Player);
        // The popup holds its own reference to the table, so it has to be pointed at the rebuilt
        // manager's rows before it opens.
        Robots.config = Player.robotManage.RobotTech;
        Player.time = new DateTime(1970, 3, 5);
        OpenRobots();
        Assert.Equal(5, RobotRows.Count);
        var first = RobotRows[0];
        Assert.Equal("机械结构    等级:0", Text(first, "name"));
        Assert.Equal("骨架\n研究费用:6000\n研究耗时:3天", Text(first, "info"));
        Assert.Equal(GameIcons.LoadTechIcon("robot1"), first.Find("icon")!.GetComponent<Image>()!.Sprite);
        // The icon's badge carries the first character of the skill's name, not of its icon key ("t1").
        Assert.Contains(GameIcons.LoadTechIcon("robot1")!.Layers, l => l is ImageLayer { Picture.Name: "TechIcon/tech_robot1" });

        Tap(first.Find("Button")!);
        // The row is fetched again after the tap, so the checks do not depend on the old node
        // surviving a redraw.
        first = RobotRows[0];
        Assert.False(first.Find("Button")!.ActiveSelf);
        Assert.Equal("剩余3天", Text(first, "lastTime"));
        // A running research hides the button of its own row only. The other rows can still be
        // tapped, and the refusal then comes as a dialog.
        Assert.True(RobotRows[1].Find("Button")!.ActiveSelf);

        Tap(RobotRows[1].Find("Button")!);
        Assert.Equal("尚有机器人科技正在研发中，无法开始新的研发", DialogText);
        Press("确定");

        // From 5 March the three days count down to 2 and 1. The third step completes the
        // research, so the row never reads 0 days.
        foreach (var left in new[] { "剩余2天", "剩余1天" })
        {
            NextDay();
            Screen.RefreshView();
            Assert.Equal(left, Text(RobotRows[0], "lastTime"));
        }
        NextDay(); // 8 March: done
        Screen.RefreshView();
        Assert.Equal("机械结构    等级:1", Text(RobotRows[0], "name"));
        Assert.True(RobotRows[0].Find("Button")!.ActiveSelf);
        // 6000 grown by 10 percent. Unlike the medicine rows, the robot rows show the stored level
        // as it is, from 0.
        Assert.Contains("研究费用:6600", Text(RobotRows[0], "info"));
    }

    [Fact]
    public void A_skill_at_level_50_reads_full_and_a_start_without_money_leaves_the_row()
    {
        // At level 50 the row drops its button, cost and duration and keeps the description.
        Player.robotManage.data.Skill[2].Lv = 50;
        Player.UseMoney(Player.GetAllUseMoney());
        OpenRobots();
        var full = RobotRows[2];
        Assert.Equal("已满级", Text(full, "lastTime"));
        Assert.False(full.Find("Button")!.ActiveSelf);
        Assert.Equal("升级视觉与触觉传感器，让机器人看得更清、摸得更准", Text(full, "info"));

        Tap(RobotRows[0].Find("Button")!);
        Assert.Equal("个人资金不足，可从公司资金中转出到个人资金", DialogText);
        Press("取消");
        // The refused start must leave no running research behind, or the row would count down
        // unpaid.
        Assert.Null(Player.robotManage.data.Updata);
        Assert.True(RobotRows[0].Find("Button")!.ActiveSelf);
    }

    [Fact]
    public void The_notice_switch_shows_and_writes_the_race_notice_setting()
    {
        Player.setting.HouseAttention = true;
        OpenRobots();
        var toggle = Robots.Node.Find("Toggle")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        Tap(Robots.Node.Find("Toggle")!);
        // The tap writes to the player's setting at once, with no need to close the popup.
        Assert.False(Player.setting.HouseAttention);
    }
}
