/*
 * Drives the reward centre through its own buttons in a running game and checks the rows' texts,
 * the player's state and the install record. Rows are found by their title, scrolled into view and
 * tapped; an advert row then starts the fake video, whose result Watch ends and delivers. A test
 * that writes state directly has to call RefreshView before it reads a row, because the labels
 * hold what the last redraw put there. Taps, grants and the date button change the same player and
 * install record, so the order of steps within a test matters.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Platform;

/// <summary>The reward centre in a running game: its rows, their adverts and rewards, the hourglass, the demonstration rows.</summary>
public class RewardCentreTests : RunningGameTest
{
    private readonly BarPanel _bar;

    /// <summary>
    /// Shows the centre before each test and runs two frames, so that the rows exist and are laid
    /// out when a test first looks for them.
    /// </summary>
    public RewardCentreTests()
    {
        _bar = (BarPanel)Center.barPanel!;
        Center.ShowBarPanel();
        Ui.Frames(2);
    }


    /// <summary>
    /// The order is part of the check: the texts are compared in sequence with the rows on display,
    /// and the first ten must stay the advert rows because a test takes them by count.
    /// </summary>
    private static readonly string[] Titles =
    {
        "天使基金", "急救箱", "减税卡", "时光鸡", "商务酒会", "时间沙漏", "秘宝卷", "超级牛市卡", "超级熊市卡", "国际贸易卡",
        "(演示功能)加钱", "(演示功能)减钱", "(演示功能)加魅力", "(演示功能)减魅力", "(演示功能)加血量", "(演示功能)减血量",
        "(演示功能)跳过当天", "(演示功能)研究加速",
    };

    private Node Content => _bar.Node.Find("Scroll View/Viewport/Content")!;

    /// <summary>The rows shown now, in display order.</summary>
    private List<Node> Shown => Content.Children.Where(c => c.ActiveSelf && c.GetComponent<BarMessageItem>() != null).ToList();

    /// <summary>
    /// Searches the shown rows afresh at each call, so a redraw cannot leave a test holding an
    /// outdated node. A hidden row counts as missing and fails with its title.
    /// </summary>
    private Node Row(string title) =>
        Shown.FirstOrDefault(r => Text(r, "Mtype") == title) ?? throw new InvalidOperationException("no row " + title);

    private static string Text(Node row, string path) => row.Find(path)!.GetComponent<Label>()!.Text;

    private string Button(string title) => Text(Row(title), "Button/Text");

    /// <summary>Scrolls the row into the view and taps its button, as the player would.</summary>
    private void Tap(string title) => TapInList(Row(title).Find("Button")!, title);

    private void TapInList(Node button, string what)
    {
        var viewport = _bar.Node.Find("Scroll View/Viewport")!;
        Ui.Frames(1);
        var item = button.Parent!;
        // Distance from the top of the content to the top edge of the row, with positions running
        // downwards as negative numbers from the row's middle: a row 100 high at -250 gives 250 -
        // 50 = 200.
        var top = -item.AnchoredPosition.Y - item.Size.Y / 2;
        // The scroll offset stays between the top and the last full view. The inner Max covers
        // content shorter than the viewport, where the upper bound would be negative and
        // Math.Clamp would throw.
        Content.AnchoredPosition = new Vector2(0, Math.Clamp(top, 0, Math.Max(0, Content.Size.Y - viewport.Size.Y)));
        Ui.Frames(1);
        // Checked after a frame has applied the new offset; a button outside the viewport would
        // make the click miss, and the test would then fail later with a less helpful message.
        Assert.True(viewport.WorldRect.Contains(button.WorldRect.Center), what + " is not in view");
        Ui.Click(button);
        Settle();
    }

    /// <summary>
    /// The video's callback only queues the result, so the queue has to be drained before the
    /// reward can be seen; the frame afterwards lets the screen follow.
    /// </summary>
    private void Watch()
    {
        Video.Watch();
        TickManage.Main.Drain();
        Ui.Frames(1);
    }

    [Fact]
    public void A_new_game_offers_every_advert_then_the_demonstration_rows_and_the_bottom_buttons_last()
    {
        Assert.Equal(Titles, Shown.Select(r => Text(r, "Mtype")));
        foreach (var t in Titles.Take(10).Where(t => t != "时间沙漏")) Assert.Equal("观看", Button(t));
        Assert.Equal("观看", Button("时间沙漏"));
        Assert.Equal("金额：4500", Text(Row("天使基金"), "Accuracy"));
        Assert.Equal("可以获得少量资金", Text(Row("天使基金"), "Desc"));
        Assert.Equal("积累次数：0/5", Text(Row("时光鸡"), "Accuracy"));
        Assert.Equal("积累次数：0/5(可点击日期开关) ", Text(Row("时间沙漏"), "Accuracy"));
        Assert.Equal("积累次数：0/3", Text(Row("超级牛市卡"), "Accuracy"));
        Assert.Equal("立即获得1次国际贸易更新次数", Text(Row("国际贸易卡"), "Desc"));
        Assert.False(Row("秘宝卷").Find("Accuracy")!.ActiveSelf); // no detail line
        Assert.Equal("开启", Button("(演示功能)研究加速"));
        Assert.Same(Content.Find("btn"), Content.Children[^1]);
        Assert.False(Content.Find("btn/btnShare")!.ActiveSelf);
        Assert.True(Shown.All(r => r.Find("Image")!.ActiveSelf));
    }

    [Fact]
    public void The_first_aid_row_follows_the_hospital_state()
    {
        Assert.Equal(HospitalManage.Frozen, P.hospital.State);
        Assert.Equal("医院爸爸延长冰冻时间", Text(Row("急救箱"), "Desc"));
        Assert.Equal("延长时间:1", Text(Row("急救箱"), "Accuracy"));
        // Written straight into the data, so nothing redraws the row by itself; the texts change
        // from freezing time to healing only with the RefreshView below.
        P.hospital.data.NowState = HospitalManage.Stable;
        _bar.RefreshView();
        Assert.Equal("医院爸爸回复少量生命", Text(Row("急救箱"), "Desc"));
        Assert.Equal("回复量：20", Text(Row("急救箱"), "Accuracy"));
    }

    [Fact]
    public void A_watched_angel_fund_pays_and_cools_down_for_seven_days_and_a_click_while_cooling_does_nothing()
    {
        var before = P.flowMoney;
        Tap("天使基金");
        Assert.True(Video.Playing);
        Assert.True(Center.IsPausedBy(PauseReason.Advert));
        Watch();
        Assert.Equal(before + 4500, P.flowMoney);
        Assert.False(Center.IsPausedBy(PauseReason.Advert));
        Assert.Equal("冷却中", Button("天使基金")); // the grant redraws the shown centre
        Tap("天使基金");
        Assert.False(Video.Playing);
        Assert.Equal(before + 4500, P.flowMoney);
        // Seven day changes use up the whole cooldown. Dialogs raised on the way are closed before
        // the row is read.
        for (int d = 0; d < 7; d++) Center.GOToNextDay();
        CloseDialogs();
        Assert.Equal("观看", Button("天使基金"));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_leaves_the_row_offered()
    {
        Tap("减税卡");
        Video.Watch(toTheEnd: false);
        TickManage.Main.Drain();
        Assert.Equal(0, P.GetCollectNum(Unit.Revenue));
        Assert.Equal("观看", Button("减税卡"));
        // The same row is tapped again to show that the early close left neither a cooldown nor a
        // stuck request behind.
        Tap("减税卡");
        Watch();
        Assert.Equal(1, P.GetCollectNum(Unit.Revenue));
        Assert.Equal("冷却中", Button("减税卡"));
    }

    [Fact]
    public void The_bull_card_row_counts_its_adverts_and_the_third_gives_the_card()
    {
        Tap("超级牛市卡");
        Watch();
        Install.Record.NiuShiCard_AdNum = 2;
        // The advert just watched started the row's cooldown; -1 lies before game day 0, so the
        // row can be tapped again without moving the calendar. With the count set to 2, the next
        // advert makes 3 of 3, which pays one card and puts the count back to 0.
        P.awradManage.data.Data[(int)AdAwardType.NiuShiCard] = -1;
        _bar.RefreshView();
        Assert.Equal("积累次数：2/3", Text(Row("超级牛市卡"), "Accuracy"));
        var cards = P.GetCollectNum(Unit.NiushiCard);
        Tap("超级牛市卡");
        Watch();
        Assert.Equal(cards + 1, P.GetCollectNum(Unit.NiushiCard));
        Assert.Equal("积累次数：0/3", Text(Row("超级牛市卡"), "Accuracy"));
    }

    [Fact]
    public void The_trade_card_row_stops_at_its_limit()
    {
        // Starts exactly at the limit, so a tap that still went through would show up as a playing
        // video or a count of 101.
        Install.Record.buyTradeNum = 100;
        _bar.RefreshView();
        Assert.Equal("达上限", Button("国际贸易卡"));
        Tap("国际贸易卡");
        Assert.False(Video.Playing);
        Assert.Equal(100, Install.Record.buyTradeNum);
    }

    [Fact]
    public void A_full_time_chicken_is_used_without_a_video_and_starts_its_cooldown()
    {
        // Five charges fill the row, which turns its button from watching to using, so the tap
        // spends them without an advert.
        for (int i = 0; i < 5; i++) Install.AddTimeBackTimes();
        _bar.RefreshView();
        Assert.Equal("积累次数：5/5", Text(Row("时光鸡"), "Accuracy"));
        Assert.Equal("使用", Button("时光鸡"));
        Tap("时光鸡");
        Assert.False(Video.Playing);
        Assert.Equal(4, P.awradManage.data.Data[(int)AdAwardType.timeback]); // game day 0 + 4
    }

    [Fact]
    public void A_full_hourglass_switches_double_speed_from_its_row_and_from_the_date_button()
    {
        var normal = Center.AdayTime;
        P.setting.SpeedTime = 5;
        _bar.RefreshView();
        Assert.Equal("未激活", Button("时间沙漏"));
        Tap("时间沙漏");
        Assert.Equal(1, P.setting.Speed4);
        // Double speed halves the day's length, rounds a half upwards and never goes below 1: 5
        // gives 2.5 and so 3, and 1 gives 0.5 and so 1. The normal length is read before the
        // switch because AdayTime itself changes.
        Assert.Equal(Math.Max(1, (int)Math.Round(normal / 2.0, MidpointRounding.AwayFromZero)), Center.AdayTime);
        Assert.Equal("已激活", Button("时间沙漏"));
        Assert.False(Video.Playing);
        _bar.ChangeSpeed(); // the date button
        Assert.Equal(0, P.setting.Speed4);
        Assert.Equal(normal, Center.AdayTime);
    }

    [Fact]
    public void The_date_button_refuses_a_hourglass_that_is_not_full_unless_the_pass_is_on()
    {
        P.setting.SpeedTime = 3;
        _bar.ChangeSpeed();
        Assert.True(DialogShown);
        Assert.Equal("时间沙漏积累次数不足", DialogText);
        // The refusal has to be closed first; otherwise the check further down could not tell an
        // old dialog from a new one. The charges stay at 3, so only the pass makes the second
        // attempt succeed.
        Press("确定");
        Assert.Equal(0, P.setting.Speed4);

        Install.Record.IsBuyAdOverSkip = true;
        _bar.ChangeSpeed();
        Assert.False(DialogShown);
        Assert.Equal(1, P.setting.Speed4);
    }

    [Fact]
    public void The_hourglass_row_below_five_charges_asks_for_its_advert_and_the_advert_adds_a_charge()
    {
        Tap("时间沙漏");
        Watch();
        Assert.Equal(1, P.setting.SpeedTime);
        Assert.Equal("积累次数：1/5(可点击日期开关) ", Text(Row("时间沙漏"), "Accuracy"));
        Assert.Equal("冷却中", Button("时间沙漏"));
    }

    [Fact]
    public void The_demonstration_rows_change_money_charm_health_the_day_and_the_research_speed()
    {
        var money = P.flowMoney;
        Tap("(演示功能)加钱");
        Assert.Equal(money + 10_000_000, P.flowMoney);
        Tap("(演示功能)减钱");
        Tap("(演示功能)减钱");
        // One addition and two subtractions of ten million leave the balance ten million below
        // where it began.
        Assert.Equal(money - 10_000_000, P.flowMoney); // below zero is allowed

        Tap("(演示功能)加魅力");
        Assert.Equal(1, P.GetCollectNum(BarPanel.CharmItem));
        Tap("(演示功能)减魅力");
        Tap("(演示功能)减魅力"); // nothing left to take
        Assert.Equal(0, P.GetCollectNum(BarPanel.CharmItem));

        // Health is placed near each end of its range to show the clamping: 950 stops at 1000, and
        // 50 stops at 0.
        P.hospital.hosHp = 950;
        Tap("(演示功能)加血量");
        Assert.Equal(1000, P.hospital.hosHp);
        P.hospital.hosHp = 50;
        Tap("(演示功能)减血量");
        Assert.Equal(0, P.hospital.hosHp);
        // Raised from zero before the day is skipped, since the day's settlement treats a hospital
        // without health as a case of its own.
        P.hospital.hosHp = 800;

        var day = P.time;
        // Puts the day at its second stock tick, so that skipping must still run the remaining
        // ones; a skip that only moved the date would add no entry to the price history.
        Center.stocknum = 2;
        var closes = P.stock.stocklist[0].history.Count;
        Assert.False(DialogShown, DialogShown ? DialogText : "");
        Tap("(演示功能)跳过当天");
        CloseDialogs();
        Assert.Equal(day.AddDays(1), P.time);
        Assert.Equal(closes + 1, P.stock.stocklist[0].history.Count); // ticks 3 to 5 ran, the close among them

        Assert.False(Center.OpenAddSpeedRobotTech);
        Tap("(演示功能)研究加速");
        Assert.True(Center.OpenAddSpeedRobotTech);
        Assert.Equal("关闭", Button("(演示功能)研究加速"));
        Tap("(演示功能)研究加速");
        Assert.False(Center.OpenAddSpeedRobotTech);
    }

    /// <summary>
    /// The request flag is dropped while the video is still playing, yet the award kind stays
    /// chosen, so the result that arrives later is still paid as the angel fund.
    /// </summary>
    [Fact]
    public void Showing_the_centre_drops_a_pending_auction_request_and_the_later_grant_pays_without_it()
    {
        P.nowAwardID = AdAwardType.money;
        P.lookAdRewar = true;
        P.ShowAdAward();
        Center.ShowBarPanel();
        Assert.False(P.lookAdRewar);
        var before = P.flowMoney;
        Watch();
        Assert.Equal(before + 4500, P.flowMoney);
    }

    [Fact]
    public void A_redraw_on_a_new_real_world_day_refills_the_free_awards_of_the_pass()
    {
        Install.Record.IsBuyAdOverSkip = true;
        // A stored day far in the past makes the redraw see a new day, and the emptied table
        // proves that the 14 entries come from that refill, one for each award kind.
        P.PassAdTime = new SaveTime(2000, 1, 1);
        P.setting.DicAdNum.Clear();
        _bar.RefreshView();
        Assert.Equal(14, P.setting.DicAdNum.Count);
        Assert.Equal(RealTime.Today().Year, P.PassAdTime!.Year);
        var free = P.ADGetNum(AdAwardType.revenue);
        Assert.True(free > 0);
        Tap("减税卡"); // a free award: no video
        Assert.False(Video.Playing);
        Assert.Equal(1, P.GetCollectNum(Unit.Revenue));
        Assert.Equal(free - 1, P.ADGetNum(AdAwardType.revenue));
    }

    [Fact]
    public void The_reminder_switch_mirrors_the_setting_both_ways()
    {
        var toggle = _bar.Node.Find("Toggle")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        Ui.Click(toggle.Node);
        Assert.False(P.setting.AwardAttention);
        // The way back is not immediate: the setting is changed in the data, and the switch
        // follows at the next refresh of the view.
        P.setting.AwardAttention = true;
        Center.RefeshView();
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void The_sound_button_mutes_everything_and_remembers_it_and_help_explains_the_centre()
    {
        var music = MusicManage.Single;
        // Starts from a known state, because the mute flag belongs to the shared MusicManage. The
        // preference stores 1 for muted and 0 for sound on.
        music.AllSetMute(false);
        _bar.RefreshView();
        Assert.Equal("声音:开", Text(Content, "btn/btnMusic/Text"));
        TapInList(Content.Find("btn/btnMusic")!, "the sound button");
        Assert.True(music.AllMute);
        Assert.Equal(1, Host.Preferences.GetInt(PrefKey.Music));
        Assert.Equal("声音:关", Text(Content, "btn/btnMusic/Text"));
        TapInList(Content.Find("btn/btnMusic")!, "the sound button");
        Assert.False(music.AllMute);
        Assert.Equal(0, Host.Preferences.GetInt(PrefKey.Music));

        TapInList(Content.Find("btn/BtnHelp")!, "the help button");
        Assert.True(DialogShown);
        Assert.Equal("福利", DialogTitle);
    }
}
