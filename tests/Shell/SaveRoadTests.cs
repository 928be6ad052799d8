/*
 * Drives the start-up and title screen with prepared files on disk, then compares what the player
 * sees with what is left in the save folder. A test first writes its saves, preferences or reduced
 * data folder, then calls Launch, clicks through the title and answers the dialogs. Saves go
 * through a writer thread, so RWLocalFile.WaitForQueuedWrites comes before reading back what play
 * has written. Expected errors are announced before the step that logs them.
 */
using Engine;
using Game;
using Tests.Data;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// The roads from the title into a saved game, or a new one over it, when the files around it are not as they should
/// be: no preferences, crafted files, a damaged save with its backup, a missing difficulty bundle.
/// </summary>
public class SaveRoadTests : StartupTest
{
    private string Sav => SaveFolder + "/SaveFile.sav";
    /// <summary>
    /// The backup of the save, which the restore reads from.
    /// </summary>
    private string Bank => SaveFolder + "/SaveFile.bank";

    /// <summary>
    /// Turns each row into one string with its cells sorted by column name, so two loads compare
    /// equal whatever order the cells come in. The order of the rows still counts.
    /// </summary>
    private static string[] Rows(string table)
        => XmlLoad.GetData(table)!.Rows.Select(r => string.Join(";", r.OrderBy(c => c.Key, StringComparer.Ordinal))).ToArray();

    /// <summary>The rows of the 8 difficulty tables as the difficulty's bundle holds them.</summary>
    private static Dictionary<string, string[]> ShippedRows(DifficultyMode difficulty)
    {
        // The difficulty's tables are in use only until this method returns; Rows copies them into
        // strings before that.
        using var _ = Tests.Economy.ShippedTables.Use(difficulty);
        return AssetsLoadScript.DifficultyTables.ToDictionary(t => t.Table, t => Rows(t.Table));
    }

    /// <summary>
    /// Finds the copies of a damaged file that were put aside; the trailing wildcard takes in
    /// whatever follows the suffix in the name.
    /// </summary>
    private string[] Aside(string file) => Directory.GetFiles(SaveFolder, file + RWLocalFile.DamagedSuffix + "*");

    // ---------------------------------------------------------------- the difficulty of a continued save

    [Theory]
    [InlineData(DifficultyMode.Easy, null)]
    [InlineData(DifficultyMode.Normal, null)]
    [InlineData(DifficultyMode.Hard, null)]
    [InlineData(DifficultyMode.Easy, "困难")]
    [InlineData(DifficultyMode.Hard, "7")]
    [InlineData(DifficultyMode.Easy, "2")]
    [InlineData(DifficultyMode.Normal, "1")]
    public void A_continued_save_plays_a_day_with_its_own_difficultys_tables_whatever_the_preference(DifficultyMode difficulty, string? preference)
    {
        // These two preferences name no difficulty and are reported; the numeric 1 and 2 are read
        // as difficulties, whether or not they agree with the save.
        if (preference is "困难" or "7") ExpectLogError("not a difficulty: ignored");
        if (preference != null) Host.Preferences.SetString(Unit.difficultKey, preference);
        WriteSave("SaveFile.sav", SaveOf(difficulty, 50_000));
        // Read before the launch, so that borrowing the tables here does not disturb the running
        // game's.
        var shipped = ShippedRows(difficulty);
        // Listens from the launch onwards, so the last assertion also covers errors logged during
        // the day step.
        using var errors = new LogCapture((level, _) => level == LogLevel.Error);
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        Frames(2);
        var player = Spine.player!;
        Spine.GOToNextDay();
        RWLocalFile.WaitForQueuedWrites();

        Assert.Equal(Unit.StartTime.AddDays(1), player.time);
        Assert.Equal(difficulty, Unit.nowDifficulty);
        Assert.Equal(difficulty, DifficultyTables.Loaded);
        // Continuing writes the save's difficulty back as a number, replacing a preference that
        // was missing, malformed or different.
        Assert.Equal(((int)difficulty).ToString(), Host.Preferences.GetString(Unit.difficultKey));
        foreach (var (table, rows) in shipped) Assert.Equal(rows, Rows(table));
        // Same object, not just equal content: a player still holding the table from an earlier
        // load would fail here.
        Assert.Same(XmlLoad.GetData(ConfigName.Tech), player.SatManage.data.data);
        Assert.True(player.hospital.opMoney > 0, "the surgery has no fee");
        Assert.DoesNotContain(errors.Lines, l => l.StartsWith("day step"));
    }

    [Fact]
    public void A_save_whose_difficulty_bundle_is_missing_says_the_games_data_is_missing_and_leaves_the_save()
    {
        ExpectLogError("the save does not load, its tables are missing or damaged");
        // The bundle is deleted from a copy, so the shipped data stays whole for other tests.
        var data = UseCopyOfShippedData();
        File.Delete(Path.Combine(data, "data-hard.ab"));
        WriteSave("SaveFile.sav", SaveOf(DifficultyMode.Hard));
        // Taken before the launch, to show at the end that not a byte of the save was rewritten.
        var before = File.ReadAllBytes(Sav);
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        Assert.True(IsDialogShown(out var title, out var text));
        Assert.Equal("系统提示", title);
        Assert.StartsWith("游戏数据文件缺失或损坏", text);
        Assert.Contains("data-hard", text);
        Assert.Contains("数据包文件不存在", text);
        // The save itself is good, so the dialog must not offer a restore from the backup, as it
        // does for a damaged save.
        Assert.DoesNotContain("还原", text);
        // Confirming starts the game over with a new spine object; keeping the old one lets the
        // test tell the two apart.
        var firstSpine = Spine;
        ClickDialogButton("确定");
        Frames(4);
        Assert.NotSame(firstSpine, Spine);
        Assert.True(Title.IsActive());
        Assert.Equal(before, File.ReadAllBytes(Sav));
        Assert.False(File.Exists(Bank));
        Assert.False(Host.Preferences.HasKey(Unit.difficultKey), "a difficulty whose tables are missing became the next launch's");
    }

    [Fact]
    public void A_last_difficulty_whose_bundle_is_missing_still_opens_the_title()
    {
        ExpectLogError("the tables of the last game's difficulty do not load, the title opens without them");
        File.Delete(Path.Combine(UseCopyOfShippedData(), "data-hard.ab"));
        Host.Preferences.SetInt(Unit.difficultKey, (int)DifficultyMode.Hard);
        // Catches only errors that name the bundle, to show below that the failure is logged once
        // and not repeated.
        using var log = new LogCapture((level, text) => level == LogLevel.Error && text.Contains("data-hard"));
        Launch();
        Assert.True(Spine.Node.GetComponent<InitScene>()!.Finished);
        Assert.True(Title.IsActive());
        // No tables are loaded at this point, yet the title is usable and choosing a difficulty
        // whose bundle exists loads them.
        Assert.Null(DifficultyTables.Loaded);
        Assert.Single(log.Lines);
        NewGameFromTitle("btneasy"); // another difficulty plays
        Assert.Equal(DifficultyMode.Easy, DifficultyTables.Loaded);
    }

    // ---------------------------------------------------------------- a new game of a difficulty whose bundle is missing

    [Theory]
    [InlineData(true)]  // the title starts play at once and loads the tables itself
    [InlineData(false)] // the opening story loads them as it opens
    public void A_new_game_whose_difficulty_bundle_is_missing_says_so_and_the_saved_game_still_continues(bool atOnce)
    {
        ExpectLogError("difficulty tables: ");
        // the story's road starts over at the start-up, which tries the tables of the difficulty last chosen
        AllowLogError("the tables of the last game's difficulty do not load, the title opens without them");
        File.Delete(Path.Combine(UseCopyOfShippedData(), "data-hard.ab"));
        // The last difficulty has its bundle, so the first launch goes through and the failure
        // comes only from choosing the hard one.
        Host.Preferences.SetInt(Unit.difficultKey, (int)DifficultyMode.Easy);
        WriteSave("SaveFile.sav", SaveOf(DifficultyMode.Easy, 50_000));
        var before = File.ReadAllBytes(Sav);
        Launch();
        // Selects which of the two roads named above meets the missing bundle.
        Title.isPlay = atOnce;
        Click(P("StartScene/Btns/btnStart"));
        ClickDialogButton("确定"); // over the saved game
        Click(P("StartScene/Difficulty/BG/List/btnhard"));
        Frames(2);

        Assert.True(IsDialogShown(out var title, out var text));
        Assert.Equal("提示", title);
        Assert.Contains("data-hard", text);
        Assert.Contains("数据包文件不存在：", text);
        // The failure has to come before a player exists, or there would be a half-started game
        // that could be saved.
        Assert.Null(Spine.player);
        ClickDialogButton("确定");
        Frames(4);
        Assert.True(Title.IsActive());
        Assert.False(Title.Difficulty!.ActiveSelf);
        Assert.Null(Spine.player);
        // The player had agreed to start over the saved game, but since no new game began, the old
        // save must be unchanged and no backup made.
        Assert.Equal(before, File.ReadAllBytes(Sav));
        Assert.False(File.Exists(Bank));

        Click(P("StartScene/Btns/btnContinue"));
        Frames(2);
        Assert.Equal(50_000, Spine.player!.flowMoney);
        Assert.Equal(DifficultyMode.Easy, Unit.nowDifficulty);
        Assert.Equal(DifficultyMode.Easy, DifficultyTables.Loaded);
        // 0 is Easy: after the failed choice, continuing leaves the saved game's difficulty as the
        // preference, not the hard one.
        Assert.Equal("0", Host.Preferences.GetString(Unit.difficultKey));
    }

    // ---------------------------------------------------------------- the restore keeps a good backup

    [Fact]
    public void A_restore_keeps_the_damaged_save_aside_and_the_backup_stays_good_through_the_next_saves()
    {
        ExpectLogError("the save does not load");
        ExpectLogError("restored from the backup; the damaged save was kept as");
        // Breaks off where a value should follow, so it cannot be parsed.
        const string damaged = "{ \"_t\" : \"PlayerData\", \"FlowMone\" : ";
        WriteSave("SaveFile.sav", damaged);
        WriteSave("SaveFile.bank", SaveOf(DifficultyMode.Easy, 4321));
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        AssertDialog("系统提示", "上次保存数据异常尝试还原");
        ClickDialogButton("确定");
        Assert.Equal(4321, Spine.player!.flowMoney);
        var aside = Assert.Single(Aside("SaveFile.sav"));
        // The text read back has one character more at its end than the text written, so the last
        // one is cut off before comparing.
        Assert.Equal(damaged, RWLocalFile.ReadFileToString(aside)![..^1]);

        for (int day = 1; day <= 2; day++)
        {
            Spine.GOToNextDay();
            RWLocalFile.WaitForQueuedWrites();
            // Parsing the backup is a check in itself: had the damaged save been moved into its
            // place, this would throw.
            var backup = RecordJson.FromJson<PlayerData>(RWLocalFile.ReadFileToString(Bank)!);
            Assert.Equal(4321, backup.FlowMone);
            var save = RecordJson.FromJson<PlayerData>(RWLocalFile.ReadFileToString(Sav)!);
            // The restored game stands at day 1. After the first step the save is at day 2 and the
            // backup at day 1; after the second they are at 3 and 2, so the backup stays one save
            // behind.
            Assert.Equal(1 + day, save.NowTime!.Day);
            // the backup is the restored game: first the one read, then the save before the newest
            Assert.Equal(day == 1 ? 1 : day, backup.NowTime!.Day);
        }
    }

    // ---------------------------------------------------------------- crafted files never stop the game

    private static string Crafted(string type)
        => "{ \"x\" : " + NestingLimitTests.Repeat("[", NestingLimitTests.CraftedDepth) + " \"_t\" : \"" + type + "\" }";

    /// <summary>
    /// The text opens more nested brackets than the reader allows. The reader gives up with an
    /// exception of its own, which leads to the same restore dialog as any save that cannot be
    /// parsed.
    /// </summary>
    [Fact]
    public void A_crafted_save_offers_the_restore()
    {
        ExpectLogError("the save does not load: Game.RecordJsonException: The text is nested deeper");
        WriteSave("SaveFile.sav", Crafted(nameof(PlayerData)));
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        AssertDialog("系统提示", "上次保存数据异常尝试还原");
    }

    /// <summary>
    /// With save and backup both unreadable, the restore reports failure and confirming leads back
    /// to the title. The save file is still on disk afterwards.
    /// </summary>
    [Fact]
    public void A_crafted_backup_fails_the_restore_and_the_game_starts_over()
    {
        ExpectLogError("the save does not load: Game.RecordJsonException: The text is nested deeper");
        ExpectLogError("the backup does not load: Game.RecordJsonException: The text is nested deeper");
        WriteSave("SaveFile.sav", Crafted(nameof(PlayerData)));
        WriteSave("SaveFile.bank", Crafted(nameof(PlayerData)));
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        ClickDialogButton("确定");
        AssertDialog("系统提示", "还原失败");
        ClickDialogButton("确定");
        Frames(4);
        Assert.True(Title.IsActive());
        Assert.True(File.Exists(Sav));
    }

    [Fact]
    public void A_crafted_snapshot_ring_is_kept_aside_logged_and_the_game_plays_on()
    {
        ExpectLogError("the snapshots could not be read");
        // The save is good, so anything that goes wrong comes from the snapshot file alone.
        WriteSave("SaveFile.sav", SaveOf(DifficultyMode.Easy, 99));
        WriteSave("BankFile.sav", Crafted(nameof(BankData)));
        using var errors = new LogCapture((level, text) => level == LogLevel.Error && text.StartsWith("the snapshots could not be read"));
        Launch();
        Click(P("StartScene/Btns/btnContinue"));
        Assert.Equal(99, Spine.player!.flowMoney);
        var aside = Assert.Single(Aside("BankFile.sav"));
        // The single error line has to name the file put aside, so that it can be found again.
        Assert.Contains(aside, Assert.Single(errors.Lines));
        Assert.Equal(Crafted(nameof(BankData)), RWLocalFile.ReadFileToString(aside)![..^1]);
        Spine.GOToNextDay();
        RWLocalFile.WaitForQueuedWrites();
        // The next day's save starts a new ring, which holds just that one snapshot and none of
        // the unreadable content.
        Assert.Single(RecordJson.FromJson<BankData>(RWLocalFile.ReadFileToString(SaveFolder + "/BankFile.sav")!).Data);
    }

    /// <summary>
    /// The install record is separate from the saved game, so losing it must not block a new game;
    /// the unreadable file is kept under another name.
    /// </summary>
    [Fact]
    public void A_crafted_per_install_record_is_kept_aside_and_a_new_game_starts()
    {
        ExpectLogError("the per-install record could not be read");
        WriteSave("SettingFile.sav", Crafted(nameof(Achieves)));
        Launch();
        NewGameFromTitle();
        Assert.NotNull(Spine.player);
        Assert.Single(Aside("SettingFile.sav"));
    }
}
