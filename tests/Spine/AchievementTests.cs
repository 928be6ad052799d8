/*
 * Plays short games and checks how the achievement records change, within one game, across two
 * games and after a return to an earlier day. AchievesManage keeps the records in SettingFile.sav,
 * which outlives a single game, and reads that file when it is constructed. The tests that play
 * therefore create the keeper first and start the game after it, so that the game's events reach
 * the records. Completing an achievement may open dialogs, which the tests close before they go
 * on.
 */
using Game;
using Xunit;

namespace Tests.Spine;

public class AchievementTests : SpineTest
{
    /// <summary>
    /// Goes through Current at each call, so the same line reads the second keeper's records once
    /// that one has taken over.
    /// </summary>
    private static AchieveData Record(string id) => AchievesManage.Current!.AchieveData[id];

    [Fact]
    public void Achievements_count_across_two_games_on_one_installation()
    {
        // first game: the clothing company is founded on day 3, and 15 days pass
        var keeper = new AchievesManage();
        var p = StartNewGame();
        // Two steps lead from day 1 to day 3, the date record 202 must carry.
        Center.GOToNextDay();
        Center.GOToNextDay();
        p.myPLine.AddIndustry(new Company(p, "2"));
        Assert.Equal("成就达成", DialogTitle);
        Assert.Contains(Hint.ShowStack, d => d.title == "成就达成" && d.contect == "服装新贵");
        CloseDialogs();
        // With the two days above this makes 15, so record 101 stands at 15 / 30 = 0.5.
        for (int i = 0; i < 13; i++) Center.GOToNextDay();
        Assert.True(Record("202").Iscomplete);
        Assert.Equal(new SaveTime(1970, 1, 3).Day, Record("202").Time!.Day);
        float days = Record("101").value;
        Assert.Equal(15f / 30f, days, 4);
        // The next keeper reads the file in its constructor, so the queued save has to be on disk
        // by then.
        RWLocalFile.WaitForQueuedWrites();

        // second game, a new keeper reading the installation's record
        ObjectManage.GM.DelectObject(keeper);
        var again = new AchievesManage();
        Assert.NotSame(keeper, again);
        Center.StartGame(false);
        RunClock(20);
        Press("确定");
        var q = Center.player!;
        Assert.NotSame(p, q);
        Assert.True(Record("202").Iscomplete);
        // Iscomplete belongs to the installation and survives into the second game;
        // ThisGameISComplete starts again with each game.
        Assert.False(Record("202").ThisGameISComplete);
        Assert.Empty(again.LastAchieves);
        Assert.Equal(days, Record("101").value);

        // Moved back to day 1, before the recorded day 3, so that the check below can tell whether
        // the earlier date replaces the later one.
        q.time = new DateTime(1970, 1, 1);
        q.myPLine.AddIndustry(new Company(q, "2")); // completes again for this game, without a dialog
        Assert.DoesNotContain(Hint.ShowStack, d => d.contect == "服装新贵");
        CloseDialogs();
        Assert.True(Record("202").ThisGameISComplete);
        Assert.Equal(1, Record("202").Time!.Day); // the earlier date of this game
        Center.GOToNextDay(); // day 2: the day count keeps the higher progress of the first game
        Assert.Equal(days, Record("101").value);
        Assert.Equal(new[] { "301", "202" }, again.LastAchieves); // done before: each completes again at its first event
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_reported_and_never_overwritten()
    {
        ExpectLogError("the per-install record could not be read");
        Directory.CreateDirectory(SaveFolder);
        var damaged = new byte[] { 0xEF, 0xBB, 0xBF, 0x41, 0x42, 0x0A };
        // Has to be in place before the keeper is created, since the constructor does the reading.
        File.WriteAllBytes(SavePath("SettingFile.sav"), damaged);
        var keeper = new AchievesManage();
        Assert.Empty(keeper.data.Achieves_);
        var aside = Directory.GetFiles(SaveFolder, "SettingFile.sav" + AchievesManage.DamagedSuffix + "*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        // The log line must name the kept file, so that whoever reads it can find the old record.
        Assert.Contains(Logged, l => l.Contains("per-install record could not be read") && l.Contains(Path.GetFileName(aside[0])));

        // Setting the name triggers a save. The bytes set aside must survive it, and a new keeper
        // must read the name back from the regular file.
        keeper.PlayName = "小考拉"; // a save of the fresh record
        RWLocalFile.WaitForQueuedWrites();
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Equal("小考拉", new AchievesManage().PlayName);
    }

    [Fact]
    public void A_fresh_installation_starts_empty_and_the_first_game_creates_every_record()
    {
        var keeper = new AchievesManage();
        Assert.True(keeper.IsNewApp);
        Assert.Equal(0, keeper.GetTimeBackTimes());
        Assert.Empty(keeper.data.Achieves_);
        StartNewGame();
        Assert.False(keeper.IsNewApp);
        // The first game creates one record for each row of the achievement table, all of them
        // incomplete.
        Assert.Equal(new XmlData(ConfigName.Achieve).Count, keeper.data.Achieves_.Count);
        Assert.All(keeper.data.Achieves_, a => Assert.False(a.Iscomplete));
    }

    [Fact]
    public void Progress_never_falls_the_last_three_stay_three_and_the_time_back_counter_wraps()
    {
        var keeper = new AchievesManage();
        StartNewGame();
        keeper.SetValue("301", 0.6f);
        // A lower value is ignored, so 0.6 stays; 3 is cut down to the upper limit of 1.
        keeper.SetValue("301", 0.2f);
        Assert.Equal(0.6f, Record("301").value);
        keeper.SetValue("301", 3f);
        Assert.Equal(1f, Record("301").value);
        foreach (var id in new[] { "101", "102", "103", "104" })
        {
            keeper.CompleteAchieve(id);
            CloseDialogs();
        }
        // Four are completed but the list holds three, so the oldest, 101, drops out.
        Assert.Equal(new[] { "102", "103", "104" }, keeper.LastAchieves);
        // Record 301 stands at full progress through SetValue alone and is not counted; the four
        // come from CompleteAchieve.
        Assert.Equal(4, keeper.GetNumOfCompleted());
        // The first item adds up the points of the four completed: 5 + 10 + 20 + 30 = 65.
        Assert.Equal((5 + 10 + 20 + 30, keeper.GetScore().Item2), keeper.GetScore());
        // The counter runs from 0 to 99, so one more after 99 gives 0.
        keeper.SetTimeBackTimes(99);
        Assert.Equal(0, keeper.AddTimeBackTimes());
    }

    [Fact]
    public void Money_buildings_and_the_second_company_drive_their_achievements()
    {
        var keeper = new AchievesManage();
        var p = StartNewGame();
        Com(p).GetMoney(100000);
        Assert.True(Record("301").Iscomplete); // company money reached 100000
        CloseDialogs();
        // Progress is the player's fixed assets divided by a goal of 1000000.
        Assert.Equal((float)(p.fixedmoney / 1000000), Record("302").value, 4);

        // Calls the hook directly with a room count, so no rooms have to be built: 39 is one short
        // of the goal and 40 meets it.
        p.buildManage.OnJudgeBuildRoomNum?.Invoke(39);
        Assert.False(Record("901").Iscomplete);
        p.buildManage.OnJudgeBuildRoomNum?.Invoke(40);
        Assert.True(Record("901").Iscomplete);
        CloseDialogs();

        p.myPLine.AddIndustry(new Company(p, "3"));
        CloseDialogs();
        // 365 days are skipped and the next line plays one more, so the yearly check runs through
        // a real change of day. That one year gives record 1403 a tenth of its goal.
        p.time = p.time.AddDays(366 - 1);
        Center.GOToNextDay(); // a year after the second company was founded
        Assert.True(Record("1401").Iscomplete);
        Assert.Equal(0.1f, Record("1403").value, 3);
    }

    [Fact]
    public void The_hooks_follow_the_models_rebuilt_by_a_time_back()
    {
        var keeper = new AchievesManage();
        var p = StartNewGame();
        // Gives the game some past days to return to.
        for (int i = 0; i < 3; i++) Center.GOToNextDay();
        var oldCompanies = p.myPLine;
        Assert.True(p.GotoTenDayLast(1));
        Assert.NotSame(oldCompanies, p.myPLine);
        // Founded on the rebuilt model, so record 202 can complete only if the keeper has hooked
        // itself to the new object.
        p.myPLine.AddIndustry(new Company(p, "2"));
        Assert.True(Record("202").Iscomplete);
        // The replaced model must have lost its hook, or events on it would still reach the
        // records.
        Assert.Null(oldCompanies.JudgeCreateCom);
    }
}

/// <summary>
/// Checks the achievements fed by the hospital and robot models, where one action moves both the
/// model's own total and the record.
/// </summary>
public class ModelAchievementTests : SpineTest
{
    private static AchieveData Record(string id) => AchievesManage.Current!.AchieveData[id];

    [Fact]
    public void Medicine_surgery_and_robot_levels_drive_their_achievements_and_each_counts_its_total()
    {
        var keeper = new AchievesManage();
        var p = StartNewGame();
        Assert.Same(keeper, GameLinks.Install);
        // UseMedcine is given a worsened patient, a paid bill and a stock of 5. One use then
        // counts as 1 of 5, or 0.2.
        p.hospital.data.NowState = HospitalManage.Worsened;
        p.hospital.data.IsPay = true;
        p.hospital.data.HosMedcine = 5;
        p.hospital.UseMedcine();
        CloseDialogs();
        Assert.Equal(1, p.hospital.data.TotalMedTime);
        Assert.Equal(1f / 5, Record("501").value, 4);

        // The operation is tried from the stable state, and one of three gives a third.
        p.hospital.data.NowState = HospitalManage.Stable;
        p.hospital.UseOpeation();
        CloseDialogs();
        Assert.Equal(1f / 3, Record("601").value, 4);

        var skills = p.robotManage.data.Skill;
        // All levels are cleared first, so that the total is known: 24 in one skill and nothing
        // elsewhere.
        foreach (var s in skills) s.Lv = 0;
        skills[0].Lv = 24;
        p.GetMoney(1e9);
        p.robotManage.AddUpdata(skills[0].Id!);
        // A date 1000 days ahead lies past the end of the research, so the level rises at once to
        // 25. That completes record 701 and puts 702 at 25 / 100.
        p.robotManage.RefeshUpDataTeach(p.time.AddDays(1000)); // the research ends: 25 levels in all
        CloseDialogs();
        Assert.True(Record("701").Iscomplete);
        Assert.Equal(25f / 100, Record("702").value, 4);
    }
}
