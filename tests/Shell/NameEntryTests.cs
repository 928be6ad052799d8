/*
 * Checks the rules for a player's name at three levels: the banned word list itself, the panel's
 * check that returns a refusal text or null, and the popup driven by taps and keys in a running
 * game. The word list is a shared static instance that the panel's check reads, so tests put in a
 * small list of their own. In the popup tests a refusal goes through the dialog and leaves the
 * popup open, while an accepted name is stored in the install record and lifts the pause.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Shell;

public class BannedWordTests : FreshStateTest
{
    [Theory]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(null, false)]
    [InlineData("坏蛋", true)]
    [InlineData("大坏蛋王", true)] // anywhere inside
    [InlineData("坏", false)] // a part of a banned word is fine
    [InlineData("ab", false)]
    [InlineData("xAbx", true)]
    [InlineData("xABx", false)] // exact characters
    public void A_name_is_banned_when_it_holds_a_banned_word(string? name, bool banned)
    {
        // The two spaces after the first word produce an empty word. Since every string contains
        // the empty string, that word has to be passed over, or the harmless names above would all
        // be banned. The line break at the end also belongs to the input.
        var list = new BlacklistMgr("坏蛋  Ab 恶人\n", null);
        Assert.Equal(banned, list.GetBlackText(name));
    }

    [Fact]
    public void Two_spaces_in_a_row_give_an_empty_word_that_matches_nothing()
    {
        // The empty word stays in the list, so the matching has to skip it, not the splitting.
        var list = new BlacklistMgr("甲  乙", null);
        Assert.Equal(new[] { "甲", "", "乙" }, list.BlackText);
        Assert.False(list.GetBlackText("丙"));
        // A missing word list is accepted and bans nothing.
        Assert.False(new BlacklistMgr(null, null).GetBlackText("甲"));
    }

    [Fact]
    public void The_version_asset_gives_this_build_s_version_and_the_refused_ones()
    {
        // Belongs to the second list below, whose asset is not XML; the first one parses.
        ExpectLogError("the version asset cannot be read");
        var list = new BlacklistMgr("", "<VersionAsseats><GameVersion Version=\"1.2.0\"/><Blacklist><V Version=\"1.0.0\"/></Blacklist></VersionAsseats>");
        Assert.Equal("1.2.0", list.GetVersion());
        // Only versions listed under Blacklist are refused; the build's own version and an empty
        // one are not.
        Assert.True(list.GetBlackVersion("1.0.0"));
        Assert.False(list.GetBlackVersion("1.2.0"));
        Assert.False(list.GetBlackVersion(""));
        var none = new BlacklistMgr("", "not xml");
        // An unreadable asset leaves Ver null, and both version queries must still answer without
        // throwing.
        Assert.Null(none.Ver);
        Assert.False(none.GetBlackVersion("1.0.0"));
        Assert.Null(none.GetVersion());
    }

    [Fact]
    public void The_shipped_word_list_and_version_are_read_from_the_data_folder()
    {
        var previous = BlacklistMgr.Instance;
        // With the shared instance cleared, GetInstance has to build one from the data folder; the
        // finally block puts the earlier one back for whatever runs next.
        BlacklistMgr.Instance = null;
        try
        {
            var list = BlacklistMgr.GetInstance();
            Assert.Same(list, BlacklistMgr.GetInstance());
            Assert.True(list.BlackText.Count > 10);
            Assert.True(list.GetBlackText("我是傻逼"));
            // A line break left on a word would keep it from matching a name typed on one line.
            Assert.DoesNotContain(list.BlackText, w => w.Contains('\n') || w.Contains('\r'));
            Assert.NotNull(list.GetVersion());
        }
        finally
        {
            BlacklistMgr.Instance = previous;
        }
    }

    /// <summary>
    /// Six characters is the limit, counted alike for Chinese and Latin text: six pass and seven
    /// are refused. A single space counts as a character, so it is not an empty name. Null as the
    /// expected refusal means the name is accepted.
    /// </summary>
    [Theory]
    [InlineData("", PlayNamePanel.EmptyText)]
    [InlineData(null, PlayNamePanel.EmptyText)]
    [InlineData("考拉大亨小王子", PlayNamePanel.TooLongText)]
    [InlineData("abcdefg", PlayNamePanel.TooLongText)]
    [InlineData("考拉大亨小王", null)]
    [InlineData("abcdef", null)]
    [InlineData(" ", null)]
    [InlineData("小傻逼", PlayNamePanel.BannedText)]
    public void A_name_is_checked_for_emptiness_length_and_banned_words(string? name, string? refusal)
    {
        var previous = BlacklistMgr.Instance;
        // A list of its own makes the banned case independent of the shipped words.
        BlacklistMgr.Instance = new BlacklistMgr("傻逼 SB", null);
        try
        {
            Assert.Equal(refusal, PlayNamePanel.Check(name));
        }
        finally
        {
            BlacklistMgr.Instance = previous;
        }
    }
}

/// <summary>The name popup in a running game, typed into through the window's text input.</summary>
public class NameEntryTests : SpineTest
{
    private readonly PlayNamePanel _panel;

    public NameEntryTests()
    {
        // Set before the game starts, so the names used below are judged by these two words alone.
        BlacklistMgr.Instance = new BlacklistMgr("傻逼 坏蛋", null);
        StartNewGame();
        _panel = LoadResource.LoadResourceByPath<PlayNamePanel>(ResourcePath.UIPopupPath, Host.Find("Canvas/PopupRoot"))!;
    }

    /// <summary>
    /// Taps the field to give it the keyboard, deletes what it holds, then types the new name.
    /// </summary>
    private void TypeName(string name)
    {
        Ui.Click(_panel.inputCode!.Node);
        // The loop walks the string as it was at the start, so it sends one backspace per old
        // character even though the field's text shrinks meanwhile.
        foreach (var _ in _panel.inputCode.Text) Ui.Key(Key.Back);
        Ui.Type(name);
    }

    private void Confirm()
    {
        Ui.Click(_panel.btnOK!.Node);
        Settle();
    }

    [Fact]
    public void The_popup_registers_itself_and_pauses_the_game_while_open()
    {
        // Loading alone registers the popup; it is still hidden until InitShow.
        Assert.Same(_panel, ObjectManage.GM.GetObject<PlayNamePanel>());
        Assert.False(_panel.Node.ActiveSelf);
        _panel.InitShow();
        Settle();
        Assert.True(_panel.isShow);
        Assert.True(Center.IsPausedBy(PauseReason.NameEntry));
        Assert.False(Center.gameTick!.IsRunning);
    }

    [Fact]
    public void A_banned_name_is_refused_and_the_popup_keeps_the_text_as_typed()
    {
        _panel.InitShow();
        Settle();
        TypeName("大坏蛋");
        Confirm();

        Assert.True(DialogShown);
        Assert.Equal("提示", DialogTitle);
        Assert.Equal("角色名包含违禁词汇", DialogText);
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Press("确定");
        Assert.False(DialogShown);
        Assert.True(_panel.isShow);
        // Closing the refusal must leave everything as it was: popup open, text kept, game paused
        // and no name recorded.
        Assert.Equal("大坏蛋", _panel.inputCode!.Text);
        Assert.True(Center.GamePause);
        Assert.Null(AchievesManage.Current!.PlayName);
    }

    [Fact]
    public void A_refusal_comes_in_front_of_the_popup_also_over_a_dialog_shown_before_it()
    {
        // Shown first, so the later refusal has to be stacked on top of both this dialog and the
        // popup.
        Hint.ShowHint("提示", "先前的消息", new[] { "确定" }, new Action[] { () => Hint.HideView() });
        Settle();
        _panel.InitShow();
        Settle();
        Confirm(); // no name typed
        Assert.Equal("角色名不能为空", DialogText);
        Press("确定"); // a real tap: it reaches the refusal only when that stands in front
        Assert.Equal("先前的消息", DialogText);
        // Closing the refusal brings the earlier dialog back, and it is the one entry left on the
        // stack.
        Assert.Single(Hint.ShowStack);
    }

    [Theory]
    [InlineData("", "角色名不能为空")]
    [InlineData("一二三四五六七", "角色名长度不能超过6个")]
    public void An_empty_or_long_name_is_refused_with_its_text(string name, string text)
    {
        _panel.InitShow();
        Settle();
        // The empty case confirms the field untouched; seven characters is one over the limit.
        if (name.Length > 0) TypeName(name);
        Confirm();
        Assert.Equal(text, DialogText);
        Press("确定");
        Assert.True(_panel.isShow);
    }

    [Fact]
    public void A_fit_chinese_name_is_kept_in_the_install_record_and_the_game_runs_again()
    {
        _panel.InitShow();
        Settle();
        TypeName("考拉小王子");
        Confirm();

        Assert.False(DialogShown);
        Assert.False(_panel.isShow);
        Assert.Equal("考拉小王子", AchievesManage.Current!.PlayName);
        RWLocalFile.WaitForQueuedWrites(); // the record is written on the writer thread
        Assert.True(File.Exists(SavePath(FileName.SettingFile + ".sav")));
        Assert.False(Center.IsPausedBy(PauseReason.NameEntry));
        Assert.True(Center.gameTick!.IsRunning);
    }
}
