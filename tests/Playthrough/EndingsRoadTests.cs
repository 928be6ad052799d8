using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// Both ends of a game played from launch through the screens: the father's death (his health taken away with the
/// reward centre's demo row, then the day skipped) and the win (the last robot level researched from the hospital),
/// each through its dialogs and newspapers back to the title, which then finds no save to continue.
/// </summary>
public class EndingsRoadTests : PlaythroughTest
{
    private const string Rows = "BarPanel/Scroll View/Viewport/Content/";
    private const string Story = "GameCenter/StartAnimationPanel";

    /// <summary>The reward centre scrolled to its end, where the demo rows are.</summary>
    private void OpenDemoRows()
    {
        Tap(P("HomeFrame/Buttons/btnBar"));
        var list = Ui.Find(P("BarPanel/Scroll View"));
        var from = UiDriver.CenterOf(list);
        Ui.Drag(from, from + new System.Numerics.Vector2(0, 3000));
        Frames(60);
    }

    private string DemoRow(string title)
    {
        foreach (var row in Ui.Find(P(Rows)).Children)
            if (row.ActiveSelf && row.Find("Mtype")?.GetComponent<Label>()?.Text == title) return PathOf(row) + "/Button";
        throw new InvalidOperationException("no row " + title);
    }

    /// <summary>Acknowledges the day's other news until the dialog whose text starts so.</summary>
    private void DismissUntil(string textStart)
    {
        for (var i = 0; i < 10 && IsDialogShown(out _, out var text) && !text.StartsWith(textStart, StringComparison.Ordinal); i++)
            ClickDialogButton(Dialog.btns[0].Node.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.True(IsDialogShown(out _, out var shown));
        Assert.StartsWith(textStart, shown);
    }

    /// <summary>Pages an ending's four newspapers; after the last the run starts over at the title.</summary>
    private void PageTheEndThrough()
    {
        var story = Host.Find(Story)!.GetComponent<StartAnimationPanel>()!;
        Assert.False(story.isStart);
        for (var guard = 0; story.IsAlive && guard < 400; guard++)
        {
            if (story.WaitingFor != null) Click(Story);
            Frames(1);
        }
        Frames(5);
        Assert.NotNull(GameCenter.Single?.startScene);
        Assert.False(File.Exists(SaveFolder + "/SaveFile.sav"));
        Assert.False(File.Exists(SaveFolder + "/SaveFile.bank"));
        Click(P("StartScene/Btns/btnContinue"));
        Assert.True(IsDialogShown(out _, out var text));
        Assert.Equal("没有读取到存档", text);
    }

    [Fact]
    public void The_father_dies_when_his_health_is_gone_and_the_game_over_story_leads_back_to_the_title()
    {
        StartPlaying();
        PlayDays(1);
        RWLocalFile.WaitForQueuedWrites(); // the save is written on the writer thread
        Assert.True(File.Exists(SaveFolder + "/SaveFile.sav"));
        OpenDemoRows();
        var lessHealth = DemoRow("(演示功能)减血量");
        for (var i = 0; i < 10; i++) Tap(lessHealth);
        Assert.Equal(0, Player.hospital.hosHp);
        Tap(DemoRow("(演示功能)跳过当天"));

        DismissUntil("父亲因病去世");
        Assert.True(Spine.IsPausedBy(PauseReason.End));
        ClickDialogButton("了解");
        Assert.True(IsDialogShown(out var title, out var text));
        Assert.Equal(("游戏结束", "很遗憾，父亲因病去世"), (title, text));
        ClickDialogButton("确定");
        PageTheEndThrough();
    }

    [Fact]
    public void The_last_robot_level_researched_from_the_hospital_wins_and_the_winning_story_leads_back_to_the_title()
    {
        StartPlaying();
        var robots = Player.robotManage;
        foreach (var skill in robots.data.Skill) skill.Lv = Unit.GameEndLv;
        robots.data.Skill[0].Lv = Unit.GameEndLv - 1; // one level short of the average
        Player.GetMoney(1e7);
        PlayDays(6); // robot technology opens on the sixth day

        Tap(P("HomeFrame/Buttons/btnHospital"));
        DismissDialogs();
        Tap(P("HospitalPanel/techRobatBtn"));
        DismissDialogs();
        Tap(P("HospitalPanel/RobotTechPanel/Scroll View/Viewport/Content/StockItem[1]/Button"));
        Assert.NotNull(robots.data.Updata);
        Tap(P("HospitalPanel/RobotTechPanel/backBtn"));

        for (var day = 0; day < 5 && !robots.gameisOver(); day++)
        {
            Play(1);
            for (var guard = 0; guard < 100 && !robots.gameisOver() && !IsDialogShown(out _, out _); guard++) Play(1);
            if (!robots.gameisOver()) DismissDialogs();
        }
        Assert.True(robots.gameisOver());
        DismissUntil(ConfigRead.MessageText(ConfigId.Message.hospital_GameEnd));
        Assert.True(Spine.IsPausedBy(PauseReason.End));
        ClickDialogButton("了解");
        // The achievements of a won game open their dialogs behind the newspapers, which take every click.
        Assert.Equal(P("StartAnimationPanel"), PathOf(Host.Events.TopmostAt(new System.Numerics.Vector2(360, 640))!));
        PageTheEndThrough();
    }
}
