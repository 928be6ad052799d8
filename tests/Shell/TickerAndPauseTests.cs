/*
 * Tests the parts of the running game's frame that react to time and clicks: the news ticker,
 * pause, navigation, the date button, the loading overlay and the message log. The constructor
 * starts an easy game from the title and clears dialogs and tutorial away, so that each test
 * begins on an unobstructed screen. The ticker tests hand messages to SetHeadMessage, let frames
 * pass, and read the ticker's state and the X position of its text.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>The news ticker, the pause popup, the navigation bar and the loading overlay of a running new game.</summary>
public class TickerAndPauseTests : StartupTest
{
    private readonly HomeFrame _hud;
    private readonly RollLabel _ticker;

    public TickerAndPauseTests()
    {
        Launch();
        NewGameFromTitle("btneasy");
        Frames(3);
        while (IsDialogShown(out _, out _)) ClickDialogButton("确定");
        PutTutorialAway();
        _hud = (HomeFrame)Spine.homeFrame!;
        _ticker = _hud.rolllabel!;
    }

    private static MessageData Message(string text, DateTime day, MessageType type = MessageType.System) =>
        new() { Type = type, Content = text, Time = ToolExent.toSaveTime(day) };

    private DateTime Today => Spine.player!.time;

    /// <summary>
    /// A text starts at 1080, beyond the right edge, rests at 10 and then leaves to the left.
    /// </summary>
    private float X => _ticker.rollrect!.AnchoredPosition.X;

    [Fact]
    public void Todays_messages_slide_in_wait_and_slide_out_and_the_last_stays()
    {
        // Yesterday's message comes first in the list but must be passed over, because only those
        // of the current game day slide.
        var old = Message("昨天的事", Today.AddDays(-1));
        _hud.SetHeadMessage(new List<MessageData> { old, Message("第一条", Today), Message("第二条", Today) });
        Assert.Equal(RollLabel.VecType.Right, _ticker.m_type);
        Assert.Equal(1080, X);
        Assert.EndsWith("第一条", _ticker.label!.Text);
        Assert.Equal(_ticker.label.Text, _ticker.labelB!.Text);
        // 250 frames are 5 seconds, so about 0.7 seconds of the wait are already used up. The 40
        // frames below, 0.8 seconds, are therefore enough to see the text leave.
        Frames(250); // 1070 units at 250 a second: 4.3 s
        Assert.Equal(RollLabel.VecType.Centre, _ticker.m_type);
        Assert.Equal(10, X);
        Frames(40); // the wait of one second, then out to the left
        Assert.True(X < 10);
        Frames(300);
        Assert.EndsWith("第二条", _ticker.label.Text);
        Frames(300);
        // With no further message the ticker stops at its resting place instead of sliding out and
        // leaving the bar empty.
        Assert.Equal(RollLabel.VecType.Non, _ticker.m_type);
        Assert.Equal(10, X);
        Assert.EndsWith("第二条", _ticker.label.Text);
    }

    [Fact]
    public void Without_a_message_of_today_the_newest_stands_still()
    {
        // The last entry of the list is the newest and is the one shown.
        _hud.SetHeadMessage(new List<MessageData> { Message("旧闻一", Today.AddDays(-3)), Message("旧闻二", Today.AddDays(-2)) });
        Assert.Equal(RollLabel.VecType.Non, _ticker.m_type);
        Assert.Equal(10, X);
        Assert.EndsWith("旧闻二", _ticker.label!.Text);
        Frames(50);
        Assert.Equal(10, X);
    }

    /// <summary>
    /// A cut text keeps 27 characters of the finished line and gets seven dots. An advert of the
    /// same length stays whole and is coloured instead, and a short text is left as it is.
    /// </summary>
    [Theory]
    [InlineData(30, MessageType.System, true)]
    [InlineData(30, MessageType.AD, false)]
    [InlineData(10, MessageType.Stock, false)]
    public void Long_texts_are_cut_but_advert_notices_show_whole(int length, MessageType type, bool cut)
    {
        var m = Message(new string('字', length), Today, type);
        var line = MessageManage.MessageToString(m);
        var text = RollLabel.TextOf(m);
        if (type == MessageType.AD) Assert.Equal("<color=#a83434>" + line + "</color>", text);
        else if (cut) Assert.Equal(line[..27] + ".......", text);
        else Assert.Equal(line, text);
    }

    [Fact]
    public void The_pause_button_stops_play_and_the_ticker_until_resumed()
    {
        _hud.SetHeadMessage(new List<MessageData> { Message("暂停时不动", Today) });
        // The text must already be moving, or its standing still during the pause would prove
        // nothing.
        Frames(10);
        Click(P("HomeFrame/Head/Stop"));
        Assert.True(Spine.GamePause);
        Assert.Equal(0, Host.Time.TimeScale);
        var stop = (StopPanel)Spine.StopView!;
        Assert.True(stop.IsActive());
        var x = X;
        var date = Today;
        // The clock advances 100 seconds in all, one second per frame, so an unchanged date shows
        // that the pause holds the game's days and not only the drawing.
        for (var i = 0; i < 100; i++) { Clock.Advance(1000); Ui.Frames(1); }
        Assert.Equal(x, X);
        Assert.Equal(date, Today);
        Click(P("StopPanel/BG/Next"));
        Assert.False(Spine.GamePause);
        Assert.Equal(1, Host.Time.TimeScale);
        Assert.False(stop.IsActive());
        Frames(5);
        Assert.True(X < x);
    }

    [Theory]
    [InlineData("btnHospital", "HospitalPanel", 1)]
    [InlineData("btnInvest", "InvestPanel", 4)]
    [InlineData("btnStoreroom", "CollectionPanel", 5)]
    [InlineData("btnBar", "BarPanel", 3)]
    public void Navigation_opens_the_screen_of_its_button(string button, string screen, int index)
    {
        Click(P("HomeFrame/Buttons/" + button));
        while (IsDialogShown(out _, out _)) ClickDialogButton("确定"); // a screen's first-use tip
        // Finds the open screen by the type name of its component; the single match also proves
        // that no second screen of that type is open.
        var shown = Spine.Node.Children.Where(c => c.ActiveSelf && c.Components.OfType<BaseGmManage>().Any(b => b.GetType().Name == screen));
        Assert.Single(shown);
        Assert.True(_hud.NavigationBar!.ActiveSelf);
        Assert.True(_hud.NavigationBar.Find(button + "/Image")!.ActiveSelf);
        // No row has index 0, so the company button's mark must be off while another screen is
        // open.
        Assert.Equal(index == 0, _hud.NavigationBar.Find("btnCompany/Image")!.ActiveSelf);
        Click(P("HomeFrame/Buttons/btnCompany"));
        Assert.DoesNotContain(Spine.Node.Children, c => c.ActiveSelf && c.Name == screen);
    }

    [Fact]
    public void The_date_button_without_a_full_hourglass_says_so()
    {
        Click(P("HomeFrame/Head/Broad"));
        Assert.True(IsDialogShown(out var title, out var text));
        Assert.Equal(("提示", "时间沙漏积累次数不足"), (title, text));
        ClickDialogButton("确定");
        // With the hourglass filled the same button works: it counts one use in Speed4 and
        // shortens the day.
        Spine.player!.setting.SpeedTime = 5;
        var day = Spine.AdayTime;
        Click(P("HomeFrame/Head/Broad"));
        Assert.Equal(1, Spine.player.setting.Speed4);
        Assert.True(Spine.AdayTime < day);
    }

    [Fact]
    public void The_loading_overlay_stays_four_seconds_of_real_time()
    {
        // At time scale 0 game time stands still, so the overlay can close only by real time. It
        // is still there at 3.9 seconds and gone at 4.1.
        Host.Time.TimeScale = 0;
        _hud.ShowLoad();
        var overlay = Spine.loadingView!;
        Assert.True(overlay.ActiveSelf);
        Ui.Advance(3.9f);
        Assert.True(overlay.ActiveSelf);
        Ui.Advance(0.2f);
        Assert.False(overlay.ActiveSelf);
        Host.Time.TimeScale = 1;
    }

    [Fact]
    public void The_ticker_opens_the_message_log()
    {
        Click(P("HomeFrame/RollLabel"));
        Assert.True(Spine.messagePanel!.isShow);
    }
}
