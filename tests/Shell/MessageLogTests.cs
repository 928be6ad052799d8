using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>A stand-in for the player who owns the log: a game date, settings and a counted advert.</summary>
public sealed class FakeMessageOwner : IMessageOwner, BaseInter
{
    /// <summary>
    /// The date is settable because log entries are stamped with the owner's date and not with the
    /// computer's clock.
    /// </summary>
    public DateTime GameDate { get; set; } = new(1970, 5, 3);
    /// <summary>
    /// A new PlaySetting counts as all switches off; null is allowed as well, and the log must cope
    /// with it.
    /// </summary>
    public PlaySetting? Setting { get; set; } = new();
    public MessageManage? Messages { get; set; }
    public int AdvertsStarted;

    /// <summary>
    /// Only counts the call. It does not set IsGetLifeMed, so a test that needs the reward to be
    /// taken sets that flag itself.
    /// </summary>
    public void ADRewardLifeMed() => AdvertsStarted++;

    public void OnAddGM() { }
    public void Init() { }
    public Node? GetGameObject() => null;
}

/// <summary>A headless host with the dialog, a private "Msg" table and a player stand-in.</summary>
public abstract class MessageLogTest : GameTest
{
    protected readonly PopupUIManage PopupRoot;
    protected readonly FakeMessageOwner Owner = new();
    /// <summary>
    /// One inner list for each call the ticker received, in order of arrival.
    /// </summary>
    protected readonly List<List<MessageData>> TickerCalls = new();

    protected MessageLogTest()
    {
        // Comes before the load, so that the rows below go into this test's own tables.
        UsePrivateTables();
        // In this raw string a \n is a backslash followed by an n, so turning it into a line break
        // is left to the code under test. Row 40 asks for a second value that its test does not
        // supply, and row 41 holds a backslash that begins no known escape.
        XmlLoad.LoadByString("""
            <Config><Msg>
              <Msg id="3" icon="3" title="商铺" desc="新的楼盘开售了。"/>
              <Msg id="4" icon="4" title="人才市场" desc="人才市场来了新的职业经理。"/>
              <Msg id="5" icon="5" title="公司破产" desc="{0}公司资金链断裂，宣告破产！\n员工全部离职。"/>
              <Msg id="6" icon="6" title="拍卖会" desc="新的一期拍卖会开始了！"/>
              <Msg id="2" icon="2" title="机器人大赛" desc="第{0}期机器人大赛开始报名！"/>
              <Msg id="7" icon="7" title="噩耗" desc="父亲因病去世。"/>
              <Msg id="10" icon="10" title="病危通知" desc="父亲的生命垂危！"/>
              <Msg id="16" icon="16" title="功能开放" desc="机器人科技开放了！"/>
              <Msg id="19" icon="19" title="商务合作" desc="有新的公司前来寻求商务合作。"/>
              <Msg id="26" icon="26" title="股市" desc="股市迎来普涨行情！"/>
              <Msg id="28" icon="-1" title="股市" desc="有人大笔买入{0}，股价应声上涨。"/>
              <Msg id="40" icon="1" title="坏格式" desc="缺{1}参数"/>
              <Msg id="41" icon="1" title="反斜杠" desc="路径 C:\q 照原样"/>
            </Msg></Config>
            """, ConfigName.Msg);
        // Copies the list at the moment of the call, because the log goes on changing the one it
        // hands over and earlier records would change with it.
        MessageManage.SetHeadMessage += list => TickerCalls.Add(list.ToList());
        PopupRoot = AddDialog();
    }

    protected MessageManage NewLog()
    {
        // Log and owner refer to each other: the log reads date and settings from the owner, and
        // the owner is given the log in return.
        var log = new MessageManage(Owner);
        Owner.Messages = log;
        return log;
    }

}

/// <summary>
/// Covers the list itself: its limit, loading, saving and the line made from an entry. Messages
/// here are added with an empty id, which keeps the dialog out of the way.
/// </summary>
public class MessageLogTests : MessageLogTest
{
    [Fact]
    public void Thirty_one_additions_keep_the_thirty_newest_dated_by_the_game()
    {
        var log = NewLog();
        for (var i = 1; i <= 31; i++)
        {
            // The date moves on a day per message. Message 31 falls on 1 January plus 31 days,
            // which is 1 February, so the check below also crosses a month.
            Owner.GameDate = new DateTime(1970, 1, 1).AddDays(i);
            log.addMessage("消息" + i, MessageType.System, "", null, Array.Empty<string>());
        }
        Assert.Equal(30, log.message.Count);
        Assert.Equal("消息2", log.message[0].Content);
        Assert.Equal("消息31", log.message[^1].Content);
        var last = log.message[^1].Time!;
        Assert.Equal((1970, 2, 1), (last.Year, last.Month, last.Day));
        Assert.False(DialogShown);

        // The ticker hears of it only when the deferred queue drains, and then sees the trimmed list.
        Assert.Empty(TickerCalls);
        TickManage.FixedUpdate();
        // Calls are not merged: 31 additions give 31 calls. Even the first of them sees 30
        // entries, since the list is read when the queue drains and not when the message was
        // added.
        Assert.Equal(31, TickerCalls.Count);
        Assert.All(TickerCalls, call => Assert.Equal(30, call.Count));
        Assert.Equal("消息31", TickerCalls[^1][^1].Content);
    }

    /// <summary>
    /// Loading adopts the saved list as it is, without copying or trimming it. An addition then
    /// removes at most one old entry, so 33 stay 33: 旧1 goes and the new message comes in at the
    /// end.
    /// </summary>
    [Fact]
    public void A_loaded_log_is_the_saved_list_and_an_overlong_one_loses_one_entry_per_addition()
    {
        var saved = Enumerable.Range(1, 33).Select(i => new MessageData
        {
            Type = MessageType.Stock, Time = new SaveTime(1970, 3, i % 28 + 1), Content = "旧" + i,
        }).ToList();
        var log = new MessageManage(saved, Owner);
        Assert.Same(saved, log.message);
        TickManage.FixedUpdate();
        Assert.Single(TickerCalls);
        Assert.Equal(33, TickerCalls[0].Count);

        log.addMessage("新", MessageType.House, "", null, Array.Empty<string>());
        Assert.Equal(33, log.message.Count);
        Assert.Equal("旧2", log.message[0].Content);
        Assert.Equal("新", log.message[^1].Content);
    }

    /// <summary>
    /// Null is accepted as a missing list. Unlike a loaded log, which tells the ticker once, an
    /// empty one queues no call.
    /// </summary>
    [Fact]
    public void An_absent_saved_list_is_an_empty_log_and_the_ticker_is_not_told_of_it()
    {
        var log = new MessageManage(null, Owner);
        Assert.Empty(log.message);
        TickManage.FixedUpdate();
        Assert.Empty(TickerCalls);
    }

    /// <summary>
    /// The value is already filled in when the entry is stored, so the saved text holds 糖果公司 and no
    /// placeholder.
    /// </summary>
    [Fact]
    public void The_log_goes_through_the_save_text_and_back()
    {
        var log = NewLog();
        Owner.GameDate = new DateTime(1971, 12, 31);
        log.addMessage("{0}公司资金告急", MessageType.Commpany, "", null, new[] { "糖果" });
        log.addMessage("广告奖励", MessageType.AD, "", null, Array.Empty<string>());
        var text = RecordJson.ToJson(new PlayerData { Message = log.message });

        var back = RecordJson.FromJson<PlayerData>(text);
        var loaded = new MessageManage(back.Message, Owner);
        Assert.Equal(new[] { "12月31日:[公司]糖果公司资金告急", "12月31日:[系统]广告奖励" },
            loaded.message.Select(MessageManage.MessageToString));
        // Adverts and system messages share the prefix [系统], and the line leaves the year out.
        // Both are therefore checked on the entry, where a loss in the save text would show.
        Assert.Equal(MessageType.AD, loaded.message[1].Type);
        Assert.Equal(1971, loaded.message[1].Time!.Year);
        // Saving the loaded list again must give the same text, which also catches a field that
        // the lines above do not look at.
        Assert.Equal(text, RecordJson.ToJson(new PlayerData { Message = loaded.message }));
    }

    /// <summary>
    /// Several kinds share a prefix, such as the three under [公司], so the kind cannot be read back
    /// from the line. The unknown kind 42 gets no prefix, and month and day are written without a
    /// leading zero.
    /// </summary>
    [Theory]
    [InlineData(MessageType.House, "[商铺]")]
    [InlineData(MessageType.Horse, "[大赛]")]
    [InlineData(MessageType.Stock, "[股市]")]
    [InlineData(MessageType.Manager, "[公司]")]
    [InlineData(MessageType.Auction, "[拍卖]")]
    [InlineData(MessageType.Hospital, "[医院]")]
    [InlineData(MessageType.Commpany, "[公司]")]
    [InlineData(MessageType.System, "[系统]")]
    [InlineData(MessageType.Cooperation, "[公司]")]
    [InlineData(MessageType.RobotTech, "[研究]")]
    [InlineData(MessageType.AD, "[系统]")]
    [InlineData((MessageType)42, "")]
    public void Each_line_is_month_day_colon_prefix_text(MessageType type, string prefix)
    {
        var line = MessageManage.MessageToString(new MessageData { Type = type, Time = new SaveTime(1970, 5, 3), Content = "新的楼盘开售了" });
        Assert.Equal("5月3日:" + prefix + "新的楼盘开售了", line);
    }

    /// <summary>
    /// The colon and the prefix stay when date and text are null, so an incomplete entry from a
    /// save can still be listed.
    /// </summary>
    [Fact]
    public void An_entry_without_date_or_text_still_makes_a_line()
    {
        Assert.Equal(":[系统]", MessageManage.MessageToString(new MessageData { Type = MessageType.System }));
    }
}

/// <summary>
/// Covers when the dialog opens, what it shows and what its buttons do. The log is checked
/// alongside, because an event is recorded even where its dialog is held back.
/// </summary>
public class MessageDialogTests : MessageLogTest
{
    /// <summary>
    /// The switches do not match the kinds by name: House follows BuildAttention, and Horse follows
    /// HouseAttention. RobotTech stays closed even with its own switch on. Stock opens for id 26
    /// but not for 28, while Hospital, Commpany, System, AD and an unknown kind open with all
    /// switches off.
    /// </summary>
    public static TheoryData<MessageType, string, string?, bool> Gates => new()
    {
        // kind, id, the one setting switched on (none: all off), dialog expected
        { MessageType.House, "3", null, false },
        { MessageType.House, "3", nameof(PlaySetting.BuildAttention), true },
        { MessageType.House, "3", nameof(PlaySetting.HouseAttention), false },
        { MessageType.Horse, "2", null, false },
        { MessageType.Horse, "2", nameof(PlaySetting.HouseAttention), true },
        { MessageType.Manager, "4", null, false },
        { MessageType.Manager, "4", nameof(PlaySetting.ManagerAttention), true },
        { MessageType.Auction, "6", null, false },
        { MessageType.Auction, "6", nameof(PlaySetting.AuctionAttion), true },
        { MessageType.Cooperation, "19", null, false },
        { MessageType.Cooperation, "19", nameof(PlaySetting.CooperationAttention), true },
        { MessageType.Stock, "26", null, true },
        { MessageType.Stock, "28", null, false },
        { MessageType.Hospital, "10", null, true },
        { MessageType.Commpany, "5", null, true },
        { MessageType.System, "16", null, true },
        { MessageType.AD, "16", null, true },
        { MessageType.RobotTech, "16", null, false },
        { MessageType.RobotTech, "16", nameof(PlaySetting.RobotTechAttention), false },
        { (MessageType)42, "16", null, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_dialog_opens_by_kind_and_setting_and_the_event_is_always_logged(MessageType type, string id, string? switchOn, bool expected)
    {
        Owner.Setting = new PlaySetting();
        // The switch is found by name among the fields of PlaySetting. Turning one into a property
        // would make GetField return null and break the test here.
        if (switchOn != null) typeof(PlaySetting).GetField(switchOn)!.SetValue(Owner.Setting, true);
        var log = NewLog();
        var clicked = 0;
        log.addMessage("事件", type, id, () => clicked++, new[] { "甲" });
        Assert.Single(log.message);
        Assert.Equal(expected, DialogShown);
        // Cases without a dialog end here, after the entry in the log was confirmed; the rest go
        // on to click the button.
        if (!expected) return;
        Settle();
        Ui.Click(Hint.btns[0].Node);
        // The click must run the callback exactly once, and after settling the dialog must be
        // gone.
        Assert.Equal(1, clicked);
        Settle();
        Assert.False(Hint.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(MessageType.System)]
    [InlineData(MessageType.Stock)]
    [InlineData(MessageType.Hospital)]
    public void Without_id_the_event_is_only_logged(MessageType type)
    {
        // The switches are all on, so nothing but the missing id can be the reason that no dialog
        // opens.
        Owner.Setting = new PlaySetting { BuildAttention = true, HouseAttention = true, ManagerAttention = true, AuctionAttion = true, CooperationAttention = true };
        var log = NewLog();
        log.addMessage("只记录", type, "", () => throw new InvalidOperationException("no dialog, no click"), Array.Empty<string>());
        Assert.Single(log.message);
        Assert.False(DialogShown);
    }

    /// <summary>
    /// With null settings House stays closed, as with its switch off. The danger notice still opens
    /// and offers the advert, so the reward flag is read as not yet taken.
    /// </summary>
    [Fact]
    public void A_log_without_settings_reads_every_switch_as_off()
    {
        Owner.Setting = null;
        var log = NewLog();
        log.addMessage("商铺", MessageType.House, "3", null, Array.Empty<string>());
        Assert.False(DialogShown);
        log.addMessage("病危", MessageType.Hospital, "10", null, Array.Empty<string>());
        Assert.Equal(new[] { MessageManage.LabelOk, MessageManage.LabelWatchAd }, DialogButtons);
    }

    /// <summary>
    /// The death is the exception among the events: the log keeps its single earlier entry, yet the
    /// dialog opens and one ticker call is queued.
    /// </summary>
    [Fact]
    public void The_death_opens_its_dialog_without_growing_the_log_and_the_ticker_is_still_told()
    {
        var log = NewLog();
        log.addMessage("之前", MessageType.System, "", null, Array.Empty<string>());
        // Drains and clears the call of the first message, so that the one counted at the end
        // belongs to the death.
        TickManage.FixedUpdate();
        TickerCalls.Clear();
        log.addMessage("父亲去世", MessageType.Hospital, ConfigId.Message.hospital_die, null, Array.Empty<string>());
        Assert.Single(log.message);
        Assert.True(DialogShown);
        Assert.Equal("噩耗", DialogTitle);
        Assert.Equal("msg_07", Hint.imgMessage!.Sprite!.Name);
        TickManage.FixedUpdate();
        Assert.Single(TickerCalls);
    }

    /// <summary>
    /// The second button starts the advert through the owner and closes the dialog without running
    /// the callback, which belongs to the first button.
    /// </summary>
    [Fact]
    public void The_danger_notice_offers_the_advert_until_its_reward_was_taken()
    {
        var log = NewLog();
        var acknowledged = 0;
        log.addMessage("病危", MessageType.Hospital, "10", () => acknowledged++, Array.Empty<string>());
        Assert.Equal(new[] { "了解", "观看广告" }, DialogButtons);
        Settle();
        Ui.Click(Hint.btns[1].Node);
        Assert.Equal(1, Owner.AdvertsStarted);
        Assert.Equal(0, acknowledged);
        Settle();
        Assert.False(DialogShown);

        // The flag is read when the message is added, so setting it on the same owner changes the
        // next dialog: the advert button is missing there.
        Owner.Setting!.IsGetLifeMed = true;
        log.addMessage("病危", MessageType.Hospital, "10", () => acknowledged++, Array.Empty<string>());
        Assert.Equal(new[] { "了解" }, DialogButtons);
        Settle();
        Ui.Click(Hint.btns[0].Node);
        Assert.Equal(1, acknowledged);
        Assert.Equal(1, Owner.AdvertsStarted);
    }

    /// <summary>
    /// The same values go into two different texts: the one passed to addMessage for the log, and
    /// the row of the table for the dialog.
    /// </summary>
    [Fact]
    public void Values_fill_both_the_log_text_and_the_dialog_text()
    {
        var log = NewLog();
        log.addMessage("{0}公司破产了", MessageType.Commpany, "5", null, new[] { "糖果" });
        Assert.Equal("糖果公司破产了", log.message[0].Content);
        Assert.Equal("公司破产", DialogTitle);
        Assert.Equal("糖果公司资金链断裂，宣告破产！\n员工全部离职。", DialogText);
        Assert.Equal("msg_05", Hint.imgMessage!.Sprite!.Name);
    }

    /// <summary>
    /// With an empty array no filling is tried, so {0} stays visible in both texts.
    /// </summary>
    [Fact]
    public void Without_values_the_dialog_shows_the_row_with_its_placeholders_as_they_are()
    {
        var log = NewLog();
        log.addMessage("{0}公司破产了", MessageType.Commpany, "5", null, Array.Empty<string>());
        Assert.Equal("{0}公司破产了", log.message[0].Content);
        Assert.Equal("{0}公司资金链断裂，宣告破产！\n员工全部离职。", DialogText);
    }

    /// <summary>
    /// One value is given, but {1} asks for a second. Filling then fails, and the text is shown
    /// unchanged instead of an exception reaching the caller. The log text has the same mismatch
    /// and is treated alike.
    /// </summary>
    [Theory]
    [InlineData("40", "缺{1}参数")]
    [InlineData("41", "路径 C:\\q 照原样")]
    public void A_row_that_does_not_fit_its_values_or_escapes_nothing_shows_as_it_stands(string id, string shown)
    {
        var log = NewLog();
        log.addMessage("文本{1}", MessageType.System, id, null, new[] { "一" });
        Assert.Equal("文本{1}", log.message[0].Content);
        Assert.Equal(shown, DialogText);
    }

    /// <summary>
    /// The order matters: the row's \n becomes a line break first and the values go in afterwards.
    /// If the filled text were unescaped again, the name would be split in two.
    /// </summary>
    [Fact]
    public void Texts_are_unescaped_once_and_values_show_exactly_as_given()
    {
        var log = NewLog();
        Assert.Equal("{0}公司资金链断裂，宣告破产！\n员工全部离职。", log.GetMessageBuyID("5"));
        // A company name holding a backslash and an n is a name, not a line break.
        log.addMessage(log.GetMessageBuyID("5"), MessageType.Commpany, "5", null, new[] { "A\\nB" });
        Assert.Equal("A\\nB公司资金链断裂，宣告破产！\n员工全部离职。", log.message[0].Content);
        Assert.Equal("A\\nB公司资金链断裂，宣告破产！\n员工全部离职。", DialogText);
    }

    [Fact]
    public void A_message_id_missing_from_the_table_still_lets_the_player_acknowledge()
    {
        // Announced beforehand, because looking up the missing row writes this error to the log.
        ExpectLogError("Msg has no row 999");
        var log = NewLog();
        var clicked = 0;
        log.addMessage("没有这一行", MessageType.System, "999", () => clicked++, Array.Empty<string>());
        // With no row to show, the dialog falls back on the text passed to addMessage and hides
        // its picture, but keeps a button that runs the callback.
        Assert.Equal("没有这一行", DialogText);
        Assert.False(Hint.imgMessage!.Node.ActiveSelf);
        Settle();
        Ui.Click(Hint.btns[0].Node);
        Assert.Equal(1, clicked);
        Assert.Equal("", log.GetMessageBuyID("999"));
    }

    /// <summary>
    /// Dialogs are stacked and not replaced. Closing the bankruptcy notice brings the danger notice
    /// back with both of its buttons, so its advert offer is not lost.
    /// </summary>
    [Fact]
    public void A_new_message_dialog_shows_over_an_open_one_and_closing_it_brings_that_back()
    {
        var log = NewLog();
        log.addMessage("病危", MessageType.Hospital, "10", null, Array.Empty<string>());
        Settle();
        log.addMessage("破产", MessageType.Commpany, "5", null, new[] { "糖果" });
        Assert.Equal("公司破产", DialogTitle);
        Ui.Click(Hint.btns[0].Node);
        Settle();
        Assert.Equal("病危通知", DialogTitle);
        Assert.Equal(2, DialogButtons.Count);
    }
}
