using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>The whole road a player takes: launch, new game, a few days of play, quit, launch again and continue.</summary>
public class PlayFromLaunchTests : StartupTest
{
    /// <summary>Runs the game for a number of seconds in frames of 0.1 s, the game clock moving with them.</summary>
    private void Play(double seconds)
    {
        Ui.FrameSeconds = 0.1f;
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            Clock.Advance(100);
            Ui.Frames(1);
        }
        Ui.FrameSeconds = 0.02f;
    }

    /// <summary>Acknowledges the dialogs that play brings up (first-use tips), by their first button.</summary>
    private void DismissDialogs(int most = 10)
    {
        for (var i = 0; i < most && IsDialogShown(out _, out _); i++)
            ClickDialogButton(Dialog.btns[0].Node.Find("Text")!.GetComponent<Label>()!.Text);
    }

    private void PlayDays(int days)
    {
        var player = Spine.player!;
        var target = player.time.AddDays(days);
        for (var guard = 0; player.time < target && guard < days * 100; guard++)
        {
            Play(1);
            DismissDialogs();
        }
        Assert.Equal(target, player.time);
    }

    [Fact]
    public void New_game_a_few_days_quit_and_continue_finds_the_same_game()
    {
        Launch();
        Click(P("StartScene/Btns/btnStart"));
        Assert.True(Title.Difficulty!.ActiveSelf);
        Click(P("StartScene/Difficulty/BG/List/btnnormal"));
        Assert.Null(Spine.startScene);
        PageThroughStory();
        Frames(2);
        Assert.Equal(1, Host.Preferences.GetInt(Unit.difficultKey, -1));
        var hud = (HomeFrame)Spine.homeFrame!;
        Assert.True(hud.IsActive());
        Assert.Equal("年(困难)", hud.labDifficult!.Text);

        DismissDialogs();
        Assert.True(ObjectManage.GM.GetObject<Guide>()!.Node.ActiveSelf); // the tutorial on the first company row
        PutTutorialAway();
        PlayDays(3);
        var player = Spine.player!;
        Assert.Equal(new DateTime(1970, 1, 4), player.time);
        Play(3); // past the counting of the figures
        Assert.Equal("4", hud.labday!.Text);
        var saved = (date: player.time, flow: player.flowMoney, companies: player.myPLine.productLine.Count,
            fixedMoney: player.fixedmoney);
        RWLocalFile.WaitForQueuedWrites(); // the save is written on the writer thread
        Assert.True(File.Exists(SaveFolder + "/SaveFile.sav"));

        // The window's close button asks first; "确定" quits once the writes are done.
        Assert.False(Host.App.RequestQuit());
        Assert.True(IsDialogShown(out var title, out var text));
        Assert.Equal(("系统", "是否退出游戏"), (title, text));
        ClickDialogButton("确定");
        Assert.True(Host.App.HasQuit);

        // A new run of the program.
        foreach (var root in Host.Roots.ToArray()) root.Destroy();
        ObjectManage.GM.Destroy();
        PlayerInfo.Instance = null;
        Unit.nowDifficulty = DifficultyMode.Easy;
        Launch();
        Assert.Equal(DifficultyMode.Normal, Unit.nowDifficulty);
        Click(P("StartScene/Btns/btnContinue"));
        Frames(5);
        var again = Spine.player!;
        Assert.NotSame(player, again);
        Assert.Equal(saved, (again.time, again.flowMoney, again.myPLine.productLine.Count, again.fixedmoney));
        hud = (HomeFrame)Spine.homeFrame!;
        Play(11); // the figures count from 0 in 100 frames
        Assert.Equal(("考拉70", "1", "4", "年(困难)"), (hud.labyear!.Text, hud.labmonth!.Text, hud.labday!.Text, hud.labDifficult!.Text));
        Assert.Equal(ToolExent.ToUnitString(again.flowMoney, "F2"), hud.labFlowMoney!.Text);
        PlayDays(1);
        Assert.Equal(new DateTime(1970, 1, 5), again.time);
    }
}
