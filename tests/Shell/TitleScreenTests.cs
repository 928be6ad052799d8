/*
 * Drives the title screen by clicking node paths and checks what starting, continuing, restoring
 * and quitting do to the save files, the preferences and the running game. Each test first
 * declares the log errors it expects and sets the preferences start-up reads, then calls Launch,
 * writes any save files it needs, clicks, and answers the dialog that opens. The save and its
 * backup are written after Launch, so it is the click that meets them, not the start-up. The last
 * tests cover the ways out of the game, and that queued writes reach the disk first.
 */
using Engine;
using Game;
using Tests.Data;
using Xunit;

namespace Tests.Shell;

public class TitleScreenTests : StartupTest
{
    private string Sav => SaveFolder + "/SaveFile.sav";
    private string Bank => SaveFolder + "/SaveFile.bank";

    [Fact]
    public void New_game_over_a_save_asks_first_and_cancel_leaves_everything()
    {
        Launch();
        // The second argument of SaveOf is the money that a load puts into flowMoney, as the
        // restore tests below show with 777 and 4321. Here the value is of no matter, since only
        // the bytes are compared.
        WriteSave("SaveFile.sav", SaveOf(Unit.nowDifficulty, 5));
        var before = File.ReadAllBytes(Sav);
        Click(P("StartScene/Btns/btnStart"));
        AssertDialog("提示", "当前已有存档，是否覆盖重新开始!!!\n(将丢失所有游戏进度)");
        ClickDialogButton("取消");
        // Cancelling must leave three things alone: the difficulty list stays closed, the save
        // keeps the same bytes, and no difficulty is stored for the next launch.
        Assert.False(Title.Difficulty!.ActiveSelf);
        Assert.Equal(before, File.ReadAllBytes(Sav));
        Assert.False(Host.Preferences.HasKey(Unit.difficultKey));

        // Asking a second time shows that a cancel does not block the button. Confirming only
        // opens the difficulty list; the new game waits for a choice there.
        Click(P("StartScene/Btns/btnStart"));
        ClickDialogButton("确定");
        Assert.True(Title.Difficulty!.ActiveSelf);
    }

    [Fact]
    public void Hard_after_an_easy_game_loads_the_hard_tables_for_the_new_game()
    {
        // Set before Launch because the start-up takes its difficulty from this key: 0 gives Easy,
        // and so the easy tables are loaded first.
        Host.Preferences.SetInt(Unit.difficultKey, 0);
        Launch();
        Assert.Equal(DifficultyMode.Easy, Unit.nowDifficulty);
        // Held so that the later NotSame compares references: a table left over from the easy game
        // would be this very object.
        var easyFee = XmlLoad.GetData(ConfigName.Hosfee)!;
        NewGameFromTitle("btnhard");
        Assert.Equal(2, Host.Preferences.GetInt(Unit.difficultKey));
        Assert.Equal(DifficultyMode.Hard, Unit.nowDifficulty);
        Assert.NotSame(easyFee, XmlLoad.GetData(ConfigName.Hosfee));
        Assert.Contains(AssetsLoadScript.Single.DataConfig!, e => e.Bundle == "data-hard");
        Assert.NotNull(Spine.player);
        // The labels run one step harsher than the button names: btnhard shows 噩梦 (nightmare),
        // while btnnormal in the next test shows 困难 (hard).
        Assert.Equal("年(噩梦)", ((HomeFrame)Spine.homeFrame!).labDifficult!.Text);
    }

    [Fact]
    public void A_title_without_the_story_loads_the_chosen_tables_and_plays_at_once()
    {
        Launch(); // first launch: only the common tables
        Title.isPlay = true; // the direct road, which a title layout may choose
        // Counted before the choice, so that a larger count afterwards proves the difficulty's own
        // tables were added to the common ones.
        int common = XmlLoad.XmlDic.Count;
        Click(P("StartScene/Btns/btnStart"));
        Click(P("StartScene/Difficulty/BG/List/btnnormal"));
        Frames(2);
        Assert.Null(Spine.startScene);
        Assert.Null(Host.Find("GameCenter/StartScene"));
        Assert.Null(Host.Find("GameCenter/StartAnimationPanel"));
        // The default of -1 keeps a missing key from passing for a stored difficulty.
        Assert.Equal(1, Host.Preferences.GetInt(Unit.difficultKey, -1));
        Assert.True(XmlLoad.XmlDic.Count > common);
        Assert.Contains(AssetsLoadScript.Single.DataConfig!, e => e.Bundle == "data-normal");
        Assert.NotNull(Spine.player);
        Assert.Equal(Unit.StartTime, Spine.player!.time);
        Assert.Equal("年(困难)", ((HomeFrame)Spine.homeFrame!).labDifficult!.Text);
    }

    [Fact]
    public void Continue_without_any_save_says_so_and_the_title_stays()
    {
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        AssertDialog("提示", "没有读取到存档");
        ClickDialogButton("确定");
        Assert.True(Title.IsActive());
        Assert.Null(Spine.player);
    }

    [Fact]
    public void Continue_with_only_the_backup_offers_the_restore()
    {
        ExpectLogError("but a backup: offering the restore");
        Launch();
        // No SaveFile.sav exists here, so the 777 found in flowMoney after the restore can only
        // come from the backup.
        WriteSave("SaveFile.bank", SaveOf(Unit.nowDifficulty, 777));
        Click(P("StartScene/Btns/btnContinue"));
        AssertDialog("系统提示", "上次保存数据异常尝试还原");
        ClickDialogButton("确定");
        Assert.Equal(777 + 0, Spine.player!.flowMoney);
        Assert.Null(Spine.startScene);
    }

    [Fact]
    public void A_damaged_save_with_a_good_backup_restores_from_the_backup()
    {
        ExpectLogError("the save does not load");
        ExpectLogError("restored from the backup; the damaged save was kept as");
        Launch();
        // The text breaks off in the middle of an object, so it cannot be parsed, while the backup
        // written next is whole.
        WriteSave("SaveFile.sav", "{ \"_t\" : \"PlayerData\", \"FlowMone\" : ");
        WriteSave("SaveFile.bank", SaveOf(Unit.nowDifficulty, 4321));
        // Opened after Launch, so it gathers just the errors the click causes. It is checked
        // before the dialog is answered: the damage must be reported whatever the player then
        // decides.
        using var log = new LogCapture((level, _) => level == LogLevel.Error);
        Click(P("StartScene/Btns/btnContinue"));
        AssertDialog("系统提示", "上次保存数据异常尝试还原");
        Assert.NotEmpty(log.Lines);
        ClickDialogButton("确定");
        Assert.Equal(4321, Spine.player!.flowMoney);
        Assert.False(File.Exists(Sav), "the damaged save is kept aside, never turned into the backup");
        // The pattern accepts whatever follows the suffix; a single match means the damaged file
        // was set aside once.
        Assert.Single(Directory.GetFiles(SaveFolder, "SaveFile.sav" + RWLocalFile.DamagedSuffix + "*"));
    }

    /// <summary>
    /// The first case accepts the restore and fails on an unreadable backup, which brings a second
    /// dialog. The second case has no backup and refuses. Both must end at a fresh title.
    /// </summary>
    [Theory]
    [InlineData("确定", true)]
    [InlineData("取消", false)]
    public void A_failed_restore_or_a_refused_one_starts_over_at_the_start_up(string answer, bool withBackup)
    {
        ExpectLogError("the save does not load");
        if (withBackup) ExpectLogError("the backup does not load");
        Launch();
        WriteSave("SaveFile.sav", "not a save");
        if (withBackup) WriteSave("SaveFile.bank", "nor a backup");
        // Kept to prove the restart: after it, Spine must be another object, not the old one with
        // its title shown again.
        var firstSpine = Spine;
        Click(P("StartScene/Btns/btnContinue"));
        AssertDialog("系统提示", "上次保存数据异常尝试还原");
        ClickDialogButton(answer);
        if (answer == "确定")
        {
            AssertDialog("系统提示", "还原失败");
            ClickDialogButton("确定");
        }
        Frames(4);
        Assert.NotSame(firstSpine, Spine);
        Assert.True(Title.IsActive());
        Assert.True(File.Exists(Sav));
    }

    [Fact]
    public void Age_notice_shows_the_picture_the_platform_names()
    {
        ExpectLogError("age notice: not a JSON object of texts");
        Launch();
        var age = Title.Age!.Node;
        // Comparing the whole list of active children means that exactly one picture, the one
        // named 12, is shown.
        Title.InitAge("{\"b\":\"true\",\"i\":\"12\"}");
        Assert.True(age.ActiveSelf);
        Assert.Equal(new[] { "12" }, age.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        // Unreadable text is logged, as declared above, and leaves the notice as it was, so it is
        // still shown from the call before.
        Title.InitAge("not json");
        Assert.True(age.ActiveSelf);
        Title.InitAge("{\"b\":\"false\",\"i\":\"8\"}");
        Assert.False(age.ActiveSelf);
    }

    [Fact]
    public void Recording_label_of_the_title()
    {
        Launch();
        var label = Title.btnhelp!.Node.Find("Text")!.GetComponent<Label>()!;
        Title.ResetBtnShareText(2);
        Assert.Equal("上热门", label.Text);
        Title.ResetBtnShareText(5);
        Assert.Equal("上热门", label.Text);
    }

    [Fact]
    public void The_quit_question_opens_once_and_cancel_keeps_playing()
    {
        Launch();
        // The second call must not stack another question, and RequestQuit must answer false while
        // the question is open; hence the single entry in ShowStack.
        Spine.back();
        Spine.back();
        Assert.False(Host.App.RequestQuit());
        AssertDialog("系统", "是否退出游戏");
        Assert.Single(Dialog.ShowStack);
        ClickDialogButton("取消");
        // Cancelling has to clear the flag as well as close the dialog. The Escape press below
        // then opens the question again.
        Assert.False(Spine.isShowQuit);
        Assert.False(IsDialogShown(out _, out _));
        Assert.False(Host.App.HasQuit);
        Ui.Key(Key.Escape);
        AssertDialog("系统", "是否退出游戏");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_systems_end_request_quits_without_asking_after_the_writes_still_queued(bool playing)
    {
        Launch();
        if (playing) NewGameFromTitle();
        // Large enough that the write takes noticeable time, so an end that did not wait would
        // leave a missing or short file.
        var big = new string('x', 2_000_000);
        RWLocalFile.WriteFileQueued(SaveFolder, "BankFile.sav", big);
        var signal = new Thread(Host.App.RequestEnd);
        signal.Start();
        // Joining makes sure the request has been made before HasQuit is read, so the false below
        // means postponed, not merely not yet asked.
        signal.Join();
        Assert.False(Host.App.HasQuit); // the main thread ends the game, at its next frame
        Frames(1);
        Assert.True(Host.App.HasQuit);
        Assert.False(Spine.isShowQuit); // nothing was asked
        Assert.True(new FileInfo(SaveFolder + "/BankFile.sav").Length > 2_000_000);
        if (playing) Assert.Null(Spine.gameTick);
    }

    [Fact]
    public void Quitting_waits_for_the_writes_still_queued()
    {
        Launch();
        var big = new string('x', 2_000_000);
        RWLocalFile.WriteFileQueued(SaveFolder, "BankFile.sav", big);
        Spine.back();
        ClickDialogButton("确定");
        // The length is read straight after the quit and nothing here waits for the queue, so the
        // quit itself has to have done so.
        Assert.True(Host.App.HasQuit);
        Assert.True(new FileInfo(SaveFolder + "/BankFile.sav").Length > 2_000_000);
    }
}
