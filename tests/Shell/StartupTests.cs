/*
 * Checks what starting the game leaves behind: the title screen, the loaded tables, the music, the
 * save folder and, when something is broken, the error screen. Stored preferences, data folders
 * and the crash-fix plugin are set before Launch(), because start-up reads them. After it the
 * tests look at InitScene on the spine's node, whose Finished and Failure tell how loading ended,
 * and at the nodes and texts drawn. Two tests call GameEntry.Start directly to cover the optional
 * scene name. Tests of a failed start share ErrorScreen(), which also quits the game, so checks
 * that need a running game must come before it.
 */
using Engine;
using Game;
using Tests.Data;
using Xunit;

namespace Tests.Shell;

public class StartupTests : StartupTest
{
    [Fact]
    public void Launch_loads_the_tables_and_opens_the_title_with_the_version()
    {
        Launch();
        var init = Spine.Node.GetComponent<InitScene>()!;
        // Passing Failure as the assertion message makes a failed start report its own reason
        // here, instead of as missing nodes further down.
        Assert.True(init.Finished, init.Failure);
        Assert.Equal(SceneName.Home, Host.Scenes.Current);
        Assert.True(Title.IsActive());
        Assert.False(Host.Find(P("init"))!.ActiveSelf);
        Assert.Equal("当前版本:" + Unit.showvision, Title.vision!.Text);
        Assert.False(Title.Difficulty!.ActiveSelf);
        Assert.False(Title.btnshare!.ActiveSelf);
        Assert.False(Title.btnLogin!.ActiveSelf);
        Assert.Equal("开始录屏", Title.btnhelp!.Node.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(60, Host.App.TargetFrameRate);
        Assert.NotNull(XmlLoad.GetData(ConfigName.DefaultValue));
        Assert.Contains("考拉大亨", Ui.DrawnTexts());
        Assert.Equal("1.0.0", VersionAsseats.Current.GameVersion.Version);
    }

    [Fact]
    public void The_start_up_scene_holds_the_popup_root_with_its_dialog_and_the_title_screens_dialog_is_the_one_in_use()
    {
        // Only errors are captured, so the empty log asserted below proves that making the popup
        // root's dialog asked for no missing table.
        using var log = new LogCapture((level, _) => level == LogLevel.Error);
        Launch();
        var root = ObjectManage.GM.GetObject<PopupUIManage>();
        Assert.NotNull(root);
        Assert.Same(Host.Find(P("PopupUIManage"))!.GetComponent<PopupUIManage>(), root);
        var own = root.Node.Find("HintPanel")!.GetComponent<HintPanel>()!;
        Assert.False(own.Node.ActiveSelf);
        Assert.NotSame(own, Dialog); // the title screen's, made later, replaced it
        Assert.Same(Spine.Node, Dialog.Node.Parent);
        Assert.Empty(log.Lines); // made before the tables were loaded, it asked for none
        own.ShowDescribeHint("uiInvestPanel", null, null); // it reads its help texts on first use
        // The call went to the root's own dialog, yet the text is read from the title screen's
        // one. This passes only if a request made on the replaced dialog reaches the one in use.
        Assert.Equal(new XmlData(ConfigName.Describe)["uiInvestPanel"]["title"], Dialog.textHard!.Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("NoSuchScene")]
    public void The_executable_opens_the_start_up_scene_unless_it_names_a_scene_that_exists(string? scene)
    {
        // Only the unknown name is an error; null simply means the start-up scene. Both cases must
        // end on the title, the unknown name with exactly one logged line.
        if (scene != null) ExpectLogError("no scene " + scene);
        using var log = new LogCapture((level, _) => level == LogLevel.Error);
        GameEntry.Start(Host, scene);
        Frames(3);
        Assert.True(Spine.Node.GetComponent<InitScene>()!.Finished);
        Assert.True(Title.IsActive());
        Assert.Equal(scene == null ? Array.Empty<string>() : new[] { "no scene NoSuchScene" }, log.Lines);
    }

    [Fact]
    public void The_executable_opens_a_named_scene_instead_of_the_start_up_scene()
    {
        try
        {
            GameEntry.Start(Host, "StockDemo");
            Assert.Equal("StockDemo", Host.Scenes.Current);
            // No spine may exist beside the named scene, so the static reference to it has to be
            // null.
            Assert.Null(GameCenter.Single);
        }
        finally
        {
            // The instance is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            StockListDemoClass.Instance = null;
        }
    }

    /// <summary>
    /// A missing preference and 0 both mean sound on; only 1 mutes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void Launch_loops_the_background_tune_and_the_sound_preference_mutes_it_and_every_click(int? music)
    {
        if (music is int m) Host.Preferences.SetInt(PrefKey.Music, m);
        Launch();
        var muted = music == 1;
        var bgm = MusicManage.bgm!;
        Assert.Equal("audio/bg", bgm.Clip!.Name);
        Assert.True(bgm.Loop);
        // Checked for the muted case as well: muting leaves the tune playing and sets only Mute,
        // with the volume still 1.
        Assert.True(bgm.IsPlaying); // started once loading finished
        Assert.Equal(1f, bgm.Volume);
        Assert.Equal(muted, bgm.Mute);
        Assert.Equal(muted, MusicManage.Single.AllMute);

        Click(P("StartScene/Btns/btnStart"));
        // Assert.Single with a predicate demands exactly one playing source among the default
        // effects, so a click that started two sounds would fail here.
        var click = Assert.Single(MusicManage.Single.SongEffect[MusicType.Default], p => p.IsPlaying);
        Assert.Equal("audio/Click", click.Clip!.Name);
        Assert.Equal(0.6f, click.Volume);
        Assert.Equal(muted, click.Mute);
    }

    [Fact]
    public void The_platforms_music_notices_stop_and_start_the_background_music_while_the_spine_lives()
    {
        Launch();
        var bgm = MusicManage.bgm!;
        Assert.True(bgm.IsPlaying);
        AndroidSDK.RaiseMusicNotice(false, "");
        Assert.False(bgm.IsPlaying);
        // The second argument does not decide the outcome: a start notice is obeyed with "{}" and
        // with an empty text.
        AndroidSDK.RaiseMusicNotice(true, "{}");
        Assert.True(bgm.IsPlaying);
        AndroidSDK.RaiseMusicNotice(true, "");
        Assert.True(bgm.IsPlaying);

        Spine.Node.Destroy(); // a spine that is gone no longer listens
        AndroidSDK.RaiseMusicNotice(false, "");
        // The tune is reached through a static field and plays on after the spine is destroyed. A
        // handler still subscribed would have stopped it here.
        Assert.True(bgm.IsPlaying);
    }

    [Fact]
    public void First_launch_loads_only_the_common_tables()
    {
        Launch();
        Assert.False(XmlLoad.XmlDic.ContainsKey(ConfigName.Hosfee));
        // Comparing the counts catches any further table, not just the one difficulty table named
        // above.
        Assert.Equal(AssetsLoadScript.CommonTables.Count, AssetsLoadScript.Single.DataConfig!.Count);
    }

    /// <summary>
    /// The preference holds the number of a difficulty as text. "2" and "1" select a mode and load
    /// its tables. "9" names no mode and "困难" is no number, so both leave Easy, load no difficulty
    /// tables and log one error naming the key, while start-up still finishes.
    /// </summary>
    [Theory]
    [InlineData("2", DifficultyMode.Hard, true)]
    [InlineData("1", DifficultyMode.Normal, true)]
    [InlineData("9", DifficultyMode.Easy, false)]
    [InlineData("困难", DifficultyMode.Easy, false)]
    public void The_difficulty_of_the_last_game_loads_its_tables(string stored, DifficultyMode expected, bool loaded)
    {
        if (!loaded) ExpectLogError("not a difficulty: ignored");
        Host.Preferences.SetString(Unit.difficultKey, stored);
        using var log = new LogCapture((level, _) => level == LogLevel.Error);
        Launch();
        Assert.True(Spine.Node.GetComponent<InitScene>()!.Finished);
        Assert.Equal(expected, Unit.nowDifficulty);
        Assert.Equal(loaded, XmlLoad.XmlDic.ContainsKey(ConfigName.Hosfee));
        Assert.Equal(!loaded, log.Lines.Any(l => l.Contains(Unit.difficultKey)));
    }

    [Fact]
    public void Tables_that_fail_to_load_show_the_reason_instead_of_the_title()
    {
        ExpectLogError("start-up failed: Game.ConfigLoadException");
        ExpectLogError("platform settings unreadable"); // the folder holds nothing but the bundle
        var data = Path.Combine(TempDir, "broken-data");
        Directory.CreateDirectory(data);
        // Five arbitrary bytes make a file that exists but cannot be read as a bundle, so the
        // failure comes from reading it and not from a missing file.
        File.WriteAllBytes(Path.Combine(data, "data.ab"), new byte[] { 1, 2, 3, 4, 5 });
        DataFolders.ReadOnlyRoot = data;
        Launch();
        var failure = ErrorScreen();
        Assert.StartsWith("配置加载失败", failure);
        Assert.Contains("data", failure);
    }

    /// <summary>The reason the error screen shows in place of the title; its button quits.</summary>
    private string ErrorScreen()
    {
        // Callers must have launched with something that stops start-up. The text on screen has to
        // equal InitScene.Failure, and that same text is returned so that a caller can check its
        // wording.
        var init = Spine.Node.GetComponent<InitScene>()!;
        Assert.False(init.Finished);
        Assert.True(Host.Find(P("Error"))!.ActiveInHierarchy);
        Assert.Equal(init.Failure, Host.Find(P("Error/BG/Text"))!.GetComponent<Label>()!.Text);
        Assert.Null(Spine.startScene);
        Assert.Contains("游戏无法启动", Ui.DrawnTexts());
        Frames(30);
        Ui.Click(P("Error/BG/btnQuit"));
        // The click asks the application to quit, so this helper has to be the last step that
        // needs the game running.
        Assert.True(Host.App.HasQuit);
        return init.Failure!;
    }

    [Fact]
    public void A_shipped_bundle_with_a_flipped_byte_shows_the_error_screen_naming_the_bundle_and_the_asset()
    {
        ExpectLogError("start-up failed: Game.ConfigLoadException");
        // The byte is flipped in a copy of the shipped data, which leaves the files that other
        // tests load untouched.
        DamagedBundleTests.FlipInAsset(Path.Combine(UseCopyOfShippedData(), "data.ab"), "Auction");
        Launch();
        var failure = ErrorScreen();
        Assert.Contains("数据包 \"data\"，资源 \"Auction\"", failure);
        Assert.Contains("数据包已损坏", failure);
    }

    [Fact]
    public void Without_a_folder_for_the_saves_the_error_screen_says_why_and_nothing_is_written()
    {
        ExpectLogError("start-up stopped: no folder for the saves");
        // A null folder stops the start, and the second argument becomes Problem, which the screen
        // must show word for word.
        DataFolders.Writable = new WritableRootChoice(null, "用户主文件夹 /gone 不存在，游戏没有地方保存进度。");
        Launch();
        Assert.Equal(DataFolders.Writable.Problem, ErrorScreen());
        Assert.False(Directory.Exists(Path.Combine(TempDir, "home")));
    }

    /// <summary>
    /// The save place is logged in both cases. An unusable home folder adds a logged notice and a
    /// label on the title, hence two captured lines against one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_title_says_where_the_game_saves_when_the_home_folder_is_unusable(bool unusable)
    {
        var folder = Path.Combine(TempDir, "xdg", DataFolders.AppFolderName);
        DataFolders.Writable = new WritableRootChoice(folder, Notice: unusable ? "the home folder '/gone' is unusable" : null);
        // The filter goes by text and ignores the level, so the count below covers just these two
        // kinds of line.
        using var log = new LogCapture((level, text) => text.StartsWith("the game saves in ") || text.Contains("unusable"));
        Launch();
        var place = Host.Find(P("StartScene/savePlace"))!;
        Assert.Equal(unusable, place.ActiveInHierarchy);
        if (unusable)
        {
            Assert.Equal("存档位置：" + folder + "/Data", place.GetComponent<Label>()!.Text);
            Assert.Contains(Ui.DrawnTexts(), t => t.StartsWith("存档位置："));
            Assert.Empty(LegibilityAudit.Check(Host, n => n.Path));
        }
        Assert.Equal(unusable ? 2 : 1, log.Lines.Count);
        Assert.Contains("the game saves in " + folder + "/Data", log.Lines);
    }

    /// <summary>
    /// A plugin that returns false is tried again each second: one call at launch, then three more
    /// within 3.5 seconds, which makes 4. Start-up does not wait for it to succeed.
    /// </summary>
    [Fact]
    public void A_crash_fix_that_keeps_failing_is_called_once_a_second()
    {
        InitScene.CrashFixPlugin = () => false;
        Launch();
        var init = Spine.Node.GetComponent<InitScene>()!;
        Assert.Equal(1, init.CrashFixCalls);
        Ui.Advance(3.5f);
        Assert.Equal(4, init.CrashFixCalls);
        Assert.True(init.Finished);
    }

    [Fact]
    public void A_crash_fix_that_fails_logs_once_and_stops()
    {
        ExpectLogError("FixAndroidOCrash Error ! no such class");
        InitScene.CrashFixPlugin = () => throw new InvalidOperationException("no such class");
        using var log = new LogCapture((level, text) => level == LogLevel.Error && text.StartsWith("FixAndroidOCrash Error ! "));
        Launch();
        Ui.Advance(3);
        // Unlike a false result, an exception ends the retries: three more seconds add no call and
        // no second log line.
        Assert.Equal(1, Spine.Node.GetComponent<InitScene>()!.CrashFixCalls);
        Assert.Equal(new[] { "FixAndroidOCrash Error ! no such class" }, log.Lines);
    }

    [Fact]
    public void A_damaged_version_asset_keeps_the_built_in_one()
    {
        ExpectLogError("version asset not read, the built-in one is used");
        // The file is cut off inside a tag, so it exists but cannot be parsed. Start-up must still
        // finish, with the version taken from Unit.AppVersion.
        File.WriteAllText(Path.Combine(UseCopyOfShippedData(), InitScene.VersionResource), "<VersionAsseats><GameVersion");
        Launch();
        Assert.True(Spine.Node.GetComponent<InitScene>()!.Finished);
        Assert.Equal(Unit.AppVersion, VersionAsseats.Current.GameVersion.Version);
    }
}
