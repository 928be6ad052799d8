/*
 * Checks what the player sees against the model. A test sets health, state, fees or skills on
 * Hospital and Player, calls Open, then reads labels, images and colours by node path; Tap and
 * Press drive the buttons and dialogs. A day step or a direct write to the model is followed by
 * Screen.RefreshView before the labels are read again, while a treatment button has to lead to the
 * redraw by itself.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Hospital;

/// <summary>The hospital screen: the ward card, the treatments, the robot faces and score, the two faces of the screen.</summary>
public class HospitalScreenTests : HospitalScreenTest
{
    /// <summary>
    /// The rows sit on both sides of each limit: 800 of 1000 is still green and 799 yellow, 400
    /// still yellow and 399 red.
    /// </summary>
    [Theory]
    [InlineData(1000, "green")]
    [InlineData(800, "green")]
    [InlineData(799, "yellow")]
    [InlineData(400, "yellow")]
    [InlineData(399, "red")]
    [InlineData(0, "red")]
    public void The_health_bar_fills_by_health_and_turns_yellow_then_red(int hp, string colour)
    {
        // The rows assume a maximum of 1000; with another one the expected fill of hp / 1000f
        // would be wrong.
        Assert.Equal(1000, Hospital.MaxHp);
        Hospital.hosHp = hp;
        Open();
        var bar = N("infoPanel/Progress/Image").GetComponent<Image>()!;
        Assert.Equal(hp / 1000f, bar.FillAmount, 4);
        var expected = colour switch { "green" => ConfigColor.greenColor, "yellow" => ConfigColor.yellow, _ => ConfigColor.red };
        Assert.Equal(expected, bar.Color);
    }

    [Fact]
    public void While_frozen_the_health_has_no_daily_loss_and_the_state_counts_the_frozen_days_down_with_advert_days()
    {
        Open();
        Assert.Equal("1000/1000", Text("infoPanel/Progress/hpB"));
        Assert.Equal("1000/1000", Text("infoPanel/Progress/Image/hpW"));
        Assert.Equal("冰冻治疗中，病情暂时稳定（剩余40天）", Text("infoPanel/state"));

        // The advert adds one frozen day and the day step uses one up, so 40 + 1 - 1 leaves the
        // text at 40.
        Hospital.GetAdAwardHp();
        NextDay();
        Screen.RefreshView();
        Assert.Equal("冰冻治疗中，病情暂时稳定（剩余40天）", Text("infoPanel/state"));

        // Once the state is stable the daily loss joins the health text in brackets: 800 health
        // and a loss of 3 give 800(-3)/1000.
        MakeStable();
        Hospital.data.Hosdown = 3;
        Hospital.hosHp = 800;
        Screen.RefreshView();
        Assert.Equal("800(-3)/1000", Text("infoPanel/Progress/hpB"));
        Assert.Equal("病情稳定", Text("infoPanel/state"));

        Hospital.data.NowState = HospitalManage.Worsened;
        Screen.RefreshView();
        Assert.Equal("病情恶化(每日生命状态降低3点)", Text("infoPanel/state"));
    }

    /// <summary>
    /// Strength 4 counts as normal, 3 down to 1 as weakened, and 0 or less as expired; a negative
    /// strength gets the same words as 0.
    /// </summary>
    [Theory]
    [InlineData(4, "\n(立即控制病情恶化，药效正常)")]
    [InlineData(3, "\n(立即控制病情恶化，药效衰退)")]
    [InlineData(1, "\n(立即控制病情恶化，药效衰退)")]
    [InlineData(0, "\n(立即控制病情恶化，已失效)")]
    [InlineData(-2, "\n(立即控制病情恶化，已失效)")]
    public void The_medicine_line_tells_its_strength(int strength, string line)
    {
        Hospital.hosMedcine = strength;
        Open();
        Assert.Equal("费用:1500/次" + line, Text("operationPanel/medcine"));
        Assert.Equal("费用:5000/次\n(效果:恢复200点)", Text("operationPanel/operation"));
    }

    /// <summary>
    /// A paid account shows the closed bill while there is one and the day is before the 5th,
    /// otherwise the running month: with 500 closed, day 4 gives 500 for February and day 5 gives
    /// 120 for March. An overdue bill shows its 500 on day 2 as on day 6.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, true, "120(考拉70年3月账单)")]
    [InlineData(3, 500f, true, "500(考拉70年2月账单)")]
    [InlineData(4, 500f, true, "500(考拉70年2月账单)")]
    [InlineData(5, 500f, true, "120(考拉70年3月账单)")]
    [InlineData(6, 500f, false, "500(余额不足,设备停行)")]
    [InlineData(2, 500f, false, "500(余额不足,设备停行)")]
    public void The_bill_line_shows_the_closed_bill_until_the_5th_and_an_overdue_bill_as_stopped_care(int day, float closed, bool paid, string text)
    {
        Player.time = new DateTime(1970, 3, day);
        // The running month adds equipment and medicine, 100 + 20 = 120; no surgery is booked, so
        // its line stays at 0.
        Hospital.data.TotalDeMoney = 100;
        Hospital.data.TotalMedMoney = 20;
        Hospital.data.Detime = 2;
        Hospital.data.Medtime = 1;
        Hospital.data.LastMoney = closed;
        Hospital.isPay = paid;
        Open();
        Assert.Equal(text, Text("infoPanel/Money"));
        var colour = N("infoPanel/Money").GetComponent<Label>()!.Color;
        if (paid) Assert.NotEqual(ConfigColor.red, colour);
        else Assert.Equal(ConfigColor.red, colour);
        Assert.Equal("100(共2天)", Text("infoPanel/deMoney"));
        Assert.Equal("0(共0次)", Text("infoPanel/opMoney"));
        Assert.Equal("20(共1次)", Text("infoPanel/medMoney"));
    }

    [Fact]
    public void Surgery_starts_from_its_button_and_the_screen_redraws_while_refused_medicine_changes_nothing()
    {
        MakeStable();
        Open();
        Tap("operationPanel/BtnMedcine");
        Assert.True(DialogShown);
        Assert.Equal("当前状态正常，无需使用", DialogText);
        Press("确定");
        Assert.Equal(0, Hospital.medTime);

        Tap("operationPanel/BtnOperation");
        // An accepted surgery gives no dialog, unlike accepted medicine. The labels below are read
        // without a RefreshView in the test, so the button itself must cause the redraw.
        Assert.False(DialogShown);
        Assert.Equal(HospitalManage.Surgery, Hospital.State);
        Assert.Equal("正在进行手术（剩余2天）", Text("infoPanel/state"));
        Assert.Equal("5000(共1次)", Text("infoPanel/opMoney"));
        Assert.StartsWith("5000(考拉70年1月账单)", Text("infoPanel/Money"));

        NextDay();
        Screen.RefreshView();
        Assert.Equal("正在进行手术（剩余1天）", Text("infoPanel/state"));

        Tap("operationPanel/BtnOperation");
        Assert.Equal("当前状态下无法进行手术治疗", DialogText);
        Press("确定");
        Assert.Equal(1, Hospital.opTime);
    }

    [Fact]
    public void Medicine_calms_a_worsened_father_and_an_overdue_bill_refuses_every_treatment()
    {
        MakeStable();
        Hospital.data.NowState = HospitalManage.Worsened;
        Open();
        Tap("operationPanel/BtnMedcine");
        Assert.Equal("药物使用成功,抑制病情恶化", DialogText);
        Press("确定");
        Assert.Equal("病情稳定", Text("infoPanel/state"));
        Assert.Equal("1500(共1次)", Text("infoPanel/medMoney"));

        // The state goes back to worsened, where medicine would otherwise work. Surgery is not
        // allowed in that state either, yet the overdue text appears, so the bill is checked
        // before the state.
        Hospital.isPay = false;
        Hospital.data.NowState = HospitalManage.Worsened;
        Tap("operationPanel/BtnMedcine");
        Assert.Equal(HospitalManage.OverdueText, DialogText);
        Press("确定");
        Tap("operationPanel/BtnOperation");
        Assert.Equal(HospitalManage.OverdueText, DialogText);
        Press("确定");
        Assert.Equal(1, Hospital.medTime);
        Assert.Equal(0, Hospital.opTime);
    }

    /// <summary>
    /// Only skill 3 changes its level: 50 gives face 3, 26 gives face 2, and 25 or 0 gives face 1.
    /// </summary>
    [Theory]
    [InlineData(50, "3")]
    [InlineData(26, "2")]
    [InlineData(25, "1")]
    [InlineData(0, "1")]
    public void The_faces_show_the_robot_skills_in_their_order_and_the_score_follows_the_robot(int level, string face)
    {
        var skills = Player.robotManage.data.Skill;
        skills[3].Lv = level;
        Player.robotManage.GetplayerData()!.Attribute[0] = 32;
        Open();
        // face k shows skill 1, 2, 0, 4, 3: skill 3 is face 4, every other face is of a level-0 skill
        for (int k = 0; k < 5; k++)
            Assert.Equal(k == 4 ? GameIcons.LoadExpressionIocn(face) : GameIcons.LoadExpressionIocn("1"),
                N($"expressionPanel/expression ({k})").GetComponent<Image>()!.Sprite);
        var robot = Player.robotManage.GetplayerData()!;
        Assert.Equal(string.Format("当前分数:{0:F0}", robot.Grade), Text("techRobatBtn/curScoreText"));
        Assert.True(robot.Grade > robot.Score);
    }

    [Fact]
    public void The_first_opening_shows_the_hospital_tip_once()
    {
        // Taking the id out of FirstData makes the next opening count as the first. That opening
        // must record it again, since the second one shows no dialog.
        Player.unLockManage.data.FirstData.Remove(ConfigId.firstID.hospital);
        Open();
        Assert.True(DialogShown);
        Assert.Equal("帮助", DialogTitle);
        Press("确定");
        Screen.HideView();
        Open();
        Assert.False(DialogShown);
    }

    [Fact]
    public void The_robot_technology_waits_for_its_feature_and_then_opens_with_its_tip()
    {
        // Without its entry in the unlock data the button answers with a system message and the
        // panel stays hidden.
        Player.unLockManage.data.Data.Remove(ConfigId.UnLock.robotTech);
        Open();
        Tap("techRobatBtn");
        Assert.Equal("系统提示", DialogTitle);
        Assert.Contains("将于", DialogText);
        Press("确定");
        Assert.False(Screen.robotTech!.isShow);

        Player.unLockManage.UnLockAll();
        Player.unLockManage.data.FirstData.Remove(ConfigId.firstID.robotTech);
        Tap("techRobatBtn");
        Assert.True(Screen.robotTech.isShow);
        Assert.Equal("帮助", DialogTitle);
        Press("确定");
        Tap("RobotTechPanel/backBtn");
        Assert.False(Screen.robotTech.isShow);

        // Both technology panels are opened together, so one HideView has to close the two of
        // them.
        Tap("techMedicineBtn");
        Assert.True(Screen.techMedicinePanel!.isShow);
        Screen.robotTech.ShowView();
        Screen.HideView();
        Settle();
        Assert.False(Screen.robotTech.isShow);
        Assert.False(Screen.techMedicinePanel.isShow);
    }

    [Fact]
    public void The_screen_switches_between_its_hospital_face_and_the_storeroom_bar()
    {
        Open();
        // These six nodes make up the hospital face and switch together; Bottom belongs to the
        // storeroom face and is active only when they are not.
        string[] groups = { "expressionPanel", "infoPanel", "techMedicineBtn", "operationPanel", "techRobatBtn", "btns" };
        Assert.All(groups, g => Assert.True(N(g).ActiveSelf));
        Assert.False(N("Bottom").ActiveSelf);
        Screen.SetButtonPanel(false);
        Assert.All(groups, g => Assert.False(N(g).ActiveSelf));
        Assert.True(N("Bottom").ActiveSelf);
        // The screen is hidden while it shows the storeroom face; opening it again must bring the
        // hospital face back.
        Screen.HideView();
        Open();
        Assert.True(N("infoPanel").ActiveSelf);
        Assert.False(N("Bottom").ActiveSelf);
    }

    [Theory]
    [InlineData("btns/btnmoneyIn", "选择要转入的公司")]
    [InlineData("btns/btnmoneyOut", "选择要转出的公司")]
    public void The_money_buttons_open_the_company_picker(string button, string title)
    {
        Open();
        Tap(button);
        Assert.True(Picker.isShow);
        Assert.Equal(title, Picker.Node.GetComponentsInChildren<Label>(true).Select(l => l.PlainText).First(t => t.StartsWith("选择")));
    }

    [Fact]
    public void A_day_step_while_the_screen_is_shown_redraws_it_through_the_refresh()
    {
        MakeStable();
        // One day with a loss of 5 takes 1000 to 995 and books one equipment fee of 200.
        Hospital.data.Hosdown = 5;
        Open();
        NextDay();
        Screen.RefreshView();
        Assert.Equal("995(-5)/1000", Text("infoPanel/Progress/hpB"));
        Assert.Equal("200(共1天)", Text("infoPanel/deMoney"));
    }
}
