using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// The head-up display's roads in a running new game: the pause button and its popup, the ticker's message log,
/// the close button's quit question over a help text, and the time machine from the reward centre.
/// </summary>
public class ShellRoadTests : PlaythroughTest
{
    [Fact]
    public void The_pause_popup_holds_the_game_until_continue_and_the_message_log_opens_and_closes_while_it_runs()
    {
        StartPlaying();
        Tap(P("HomeFrame/Head/Stop"));
        Assert.True(Spine.IsPausedBy(PauseReason.Button));
        var day = Player.time;
        Play(60);
        Assert.Equal(day, Player.time);
        Tap(P("StopPanel/BG/Next"));
        Assert.False(Spine.Pause);

        PlayDays(1); // something for the log
        Tap(P("HomeFrame/RollLabel"));
        var log = Ui.Find(P("MessagePanel"));
        Assert.True(log.ActiveSelf);
        Assert.False(Spine.Pause);
        Tap(P("MessagePanel/BG/Head/backBtn"));
        Assert.False(log.ActiveSelf);
    }

    [Fact]
    public void The_close_button_asks_to_quit_over_a_help_text_and_cancel_brings_the_help_back_as_it_was()
    {
        StartPlaying();
        Tap(P("CommpanyList/helpBtn"));
        var text = Dialog.textContect!;
        Assert.Equal(TextAnchor.MiddleLeft, text.Alignment); // the company list's help stands left-aligned
        var help = text.Text;

        Host.Events.QueueKey(Key.Escape); // the help has only "确定": Esc leaves it
        Frames(10);
        Assert.Equal(help, text.Text);
        Assert.False(Host.App.RequestQuit()); // the window's close button asks over it
        Frames(10);
        Assert.Equal(("系统", "是否退出游戏"), ShownDialog());
        Assert.Equal(TextAnchor.MiddleCenter, text.Alignment);
        ClickDialogButton("取消");
        Assert.Equal(help, text.Text);
        Assert.Equal(TextAnchor.MiddleLeft, text.Alignment);
        ClickDialogButton("确定");
        Assert.Null(ShownDialog());
        Assert.False(Host.App.HasQuit);
    }

    [Fact]
    public void The_time_chicken_once_charged_opens_the_time_machine_which_takes_the_game_back()
    {
        StartPlaying();
        PlayDays(5);
        var install = AchievesManage.Current!;
        for (var i = 0; i < 5; i++) install.AddTimeBackTimes();
        int kept = Player.GetBankDays();
        var day = Player.time;

        Tap(P("HomeFrame/Buttons/btnBar"));
        var row = "BarPanel/Scroll View/Viewport/Content/BarItem[4]/";
        Assert.Equal("使用", Ui.Find(P(row + "Button/Text")).GetComponent<Label>()!.Text);
        Tap(P(row + "Button"));
        Assert.Equal("时间机器", Ui.Find(P("ChangeValuePanel/title")).GetComponent<Label>()!.Text);
        Tap(P("ChangeValuePanel/Add10"));
        Tap(P("ChangeValuePanel/OK"));
        DismissDialogs();

        Assert.Equal(day.AddDays(-kept), Player.time);
        Assert.Equal(0, install.GetTimeBackTimes());
        Play(3);
        var hud = (HomeFrame)Spine.homeFrame!;
        Assert.Equal(Player.time.Day.ToString(), hud.labday!.Text);
        Assert.False(Spine.Pause);
        PlayDays(1); // the game goes on from the day it went back to
    }
}
