/*
 * Exercises RobotManager: research on the five robot skills, paid from the player's personal
 * money, and the robot race with its calendar, ranking, prize and sales bonus. A test builds the
 * manager with NewRobots and moves time with Days, which advances the player's date and then
 * settles the robots. Effects are read from the manager's data, the player's messages and
 * collection, the dialogs and the calls recorded by Spine. A test that replaces a table does so
 * before NewRobots, so that the manager is built on the new rows.
 */
using Game;
using Xunit;

namespace Tests.Hospital;

/// <summary>Robot technology and the race on the shipped easy tables (race offset and phase 8 days, entry fee 10000).</summary>
public class RobotTests : ModelTest
{
    /// <summary>
    /// Puts the manager on the player as well, so code that goes through Player.robotManage works
    /// on the same instance as the test.
    /// </summary>
    private RobotManager NewRobots()
    {
        var r = new RobotManager(Player);
        Player.robotManage = r;
        return r;
    }

    private void Days(RobotManager r, int n)
    {
        // The date moves first and Accounts settles afterwards, so research and race are judged on
        // the new day. Swapping the two calls would shift the expected days by one.
        for (int i = 0; i < n; i++)
        {
            Player.NextDay();
            r.Accounts();
        }
    }

    [Fact]
    public void A_new_game_has_five_skills_eight_computer_robots_and_the_player_last()
    {
        var r = NewRobots();
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, r.data.Skill.Select(s => s.Id));
        Assert.All(r.data.Skill, s => Assert.Equal(0, s.Lv));
        Assert.Equal(6000f, r.data.Skill[0].Money);
        Assert.Equal(9, r.data.NpcRobot.Count);
        var player = r.GetplayerData()!;
        Assert.Same(player, r.data.NpcRobot[^1]);
        Assert.Equal("玩家", player.Name);
        Assert.Equal(-1, player.Rank);
        Assert.Equal(-1, player.Upgrade);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, player.Attribute);
        Assert.Equal(100, player.Score);
        // Bonuses for the first three places, indexed by the zero-based rank.
        Assert.Equal(new[] { 30, 20, 10 }, r.addtionValue);
        Assert.Equal(10000, r.applyMoney);

        r.CaculeRobotGraid(player);
        Assert.Equal(150.0, player.Grade, 3); // 1^0.2 x 5 x 10 + 100
        // The grade is the fifth root of the product of the attributes, times 50, plus 100. Here
        // the product is 32768 and its fifth root 8, so the grade is about 500.
        player.Attribute = new List<int> { 2, 4, 8, 16, 32 };
        r.CaculeRobotGraid(player);
        Assert.Equal(MathF.Pow(32768f, 0.2f) * 50f + 100f, (float)player.Grade);
        Assert.False(r.gameisOver());
    }

    [Fact]
    public void A_research_runs_one_at_a_time_is_paid_from_personal_money_and_completes_after_its_days()
    {
        // Gives skill 1 a research time of three days, so that a day before completion can be
        // checked too.
        Table("RobotTech", """
            <RobotTech id="1" price="6000" grow="10" days="3"/><RobotTech id="2" price="6600" grow="10" days="1"/>
            <RobotTech id="3" price="7200" grow="10" days="1"/><RobotTech id="4" price="7800" grow="10" days="1"/>
            <RobotTech id="5" price="9000" grow="10" days="1"/>
            """);
        var r = NewRobots();
        var sums = new List<int>();
        r.OnJudgeRobotSAT += sums.Add;
        Player.time = new DateTime(1970, 3, 5);
        Player.Money = 5000;
        r.AddUpdata("1");
        Assert.Equal("个人资金不足，可从公司资金中转出到个人资金", DialogText);
        Assert.Equal(new[] { "取消", "天使资金" }, DialogButtons);
        Press("取消");
        Assert.Null(r.data.Updata);

        // 20000 - 6000 leaves 14000, more than the 6600 that skill 2 costs, so the second start is
        // refused for the running research and not for money.
        Player.Money = 20000;
        r.AddUpdata("1");
        Assert.Equal(14000, Player.Money);
        r.AddUpdata("2");
        Assert.Equal("尚有机器人科技正在研发中，无法开始新的研发", DialogText);
        Press("确定");
        Assert.Equal(14000, Player.Money);

        // Started on 5 March with 3 days to run, the research is still open on 7 March and
        // completes on 8 March.
        Days(r, 2); // 3/7
        Assert.Equal(0, r.data.Skill[0].Lv);
        Days(r, 1); // 3/8
        Assert.Null(r.data.Updata);
        Assert.Equal(1, r.data.Skill[0].Lv);
        // The price grows by 10 percent with the level: 6000 becomes 6600.
        Assert.Equal(6600f, r.data.Skill[0].Money);
        Assert.Equal(new[] { 2, 1, 1, 1, 1 }, r.GetplayerData()!.Attribute);
        Assert.Equal(new[] { 1 }, sums);
        var done = Assert.Single(Player.Messages, m => m.Text == "机器人科技研发完成");
        Assert.Equal(MessageType.RobotTech, done.Type);
        Assert.Equal("", done.Id);
    }

    [Fact]
    public void The_demonstration_switch_makes_a_research_worth_five_levels_and_one_attribute()
    {
        var r = NewRobots();
        Spine.OpenAddSpeedRobotTech = true;
        Player.Money = 1e6;
        r.AddUpdata("3");
        Days(r, 1);
        // The switch multiplies the skill's levels only. The matching attribute of the player's
        // robot still rises by one, from 1 to 2.
        Assert.Equal(5, r.data.Skill[2].Lv);
        Assert.Equal(new[] { 1, 1, 2, 1, 1 }, r.GetplayerData()!.Attribute);
    }

    [Fact]
    public void The_research_that_lifts_the_average_to_fifty_wins_and_the_acknowledged_win_runs_the_end_once()
    {
        var r = NewRobots();
        // The average is cut to a whole number, so one missing level keeps the game open.
        // Completing skill 5 makes 250 / 5 = 50, which wins.
        foreach (var s in r.data.Skill) s.Lv = 50;
        r.data.Skill[4].Lv = 49;
        Assert.False(r.gameisOver()); // 249 / 5 = 49
        Player.Money = 1e6;
        r.AddUpdata("5");
        Days(r, 1);

        Assert.True(r.gameisOver());
        Assert.True(Spine.Pause);
        Spine.PlayGame(false, false);
        Assert.True(Spine.Pause); // a pause no resume lifts
        var win = Assert.Single(Player.Messages, m => m.Id == "22");
        Assert.Equal(MessageType.Hospital, win.Type);
        Assert.StartsWith("机器人科技取得了突破", win.Text);
        // Winning itself only pauses the game and posts the message. The end sequence waits until
        // the message's action runs.
        Assert.Empty(Spine.Calls);

        win.Action!();
        // The second call checks that acknowledging the win twice does not run the end again.
        win.Action!();
        Assert.Equal(new[] { "passed", "end", "pass 1" }, Spine.Calls);
    }

    [Fact]
    public void A_research_that_ended_while_the_game_was_closed_completes_when_it_loads()
    {
        var r = NewRobots();
        Player.Money = 1e6;
        r.AddUpdata("2");
        // The trip through JSON gives a separate record, as a real save would, so the loaded
        // manager shares no objects with the first one.
        var record = RecordJson.FromJson<RobotRaceData>(RecordJson.ToJson(r.data));
        // The date moves without Accounts being called, so it is the loading constructor that has
        // to complete the overdue research.
        Player.time = Player.time.AddDays(4);
        var loaded = new RobotManager(record, Player);
        Assert.Null(loaded.data.Updata);
        Assert.Equal(1, loaded.data.Skill[1].Lv);
        // Still nine: loading must not add the computer robots or the player a second time.
        Assert.Equal(9, loaded.data.NpcRobot.Count);
    }

    [Fact]
    public void The_race_calendar_opens_registration_on_the_offset_day_then_race_day_results_and_a_new_phase_every_eight_days()
    {
        var r = NewRobots();
        var steps = new List<string>();
        for (int day = 1; day <= 18; day++)
        {
            Days(r, 1);
            // Each step is written as phase:nowSkip. Within a phase 0 is open registration, 1 is
            // race day and 2 is results published, which then stays until the next phase opens.
            // Before the first phase nowSkip is 0 too, so PhaseNum is needed to tell the two
            // apart.
            steps.Add($"{r.data.PhaseNum}:{r.nowSkip}");
        }
        Assert.Equal(new[]
        {
            "0:0", "0:0", "0:0", "0:0", "0:0", "0:0",         // days 1-6: before the race
            "1:0", "1:1", "1:2", "1:2", "1:2", "1:2", "1:2", "1:2", // day 7 opens phase 1
            "2:0", "2:1", "2:2", "2:2",                         // day 15 = 7 + 8
        }, steps);
        // LastTime keeps the day on which phase 2 opened, fifteen steps after 1 January, and not
        // the day of the last step.
        Assert.Equal(new DateTime(1970, 1, 16), ToolExent.ToDateTime(r.data.LastTime!));
        var horse = Player.Messages.Where(m => m.Type == MessageType.Horse).Select(m => (m.Text, m.Id, m.Parameters.Single())).ToList();
        Assert.Equal(new[]
        {
            ("第1期机器人大赛开始报名", "2", "1"),
            ("第1期机器人大赛结果公布", "1", "1"),
            ("第2期机器人大赛开始报名", "2", "2"),
            ("第2期机器人大赛结果公布", "1", "2"),
        }, horse);
    }

    [Fact]
    public void A_player_who_never_registers_takes_no_place_no_prize_and_no_bonus()
    {
        var r = NewRobots();
        Days(r, 9); // results of phase 1
        Assert.Equal(2, r.nowSkip);
        Assert.False(r.data.IsJoin);
        var player = r.GetplayerData()!;
        Assert.Equal(-1, player.Rank);
        // Ranks start at 0 and run without a gap over the computer robots in list order. The
        // player, id 9, keeps -1 and uses up no rank.
        Assert.Equal(Enumerable.Range(0, 8), r.data.NpcRobot.Where(x => x.Id != "9").Select(x => x.Rank));
        var grades = r.data.NpcRobot.Select(x => x.Grade).ToList();
        // The list itself is re-sorted by grade, highest first, so a position in it no longer
        // identifies a robot after a race.
        Assert.Equal(grades.OrderByDescending(g => g), grades);
        Assert.All(r.data.NpcRobot, x => Assert.Equal(x.Grade, x.histryGrade));
        Assert.Null(r.data.playergift);
        Assert.Empty(Player.Collect);
        Assert.Equal(0, r.GetAddition("1"));
        Assert.Empty(r.data.playerRonotData);
    }

    [Fact]
    public void A_registered_winner_gets_a_prize_and_the_sales_bonus_of_its_place_until_the_next_phase()
    {
        var r = NewRobots();
        Days(r, 7); // phase 1 open
        Player.Money = 15000;
        r.ApplyRace("1");
        Assert.Equal(5000, Player.Money);
        Assert.Equal("1", r.data.Comid);
        Assert.Contains("refresh", Spine.Calls);
        // Five attributes of 50 give a grade of 50 x 50 + 100 = 2600, enough to win. They are set
        // before race day, ahead of the ranking.
        r.GetplayerData()!.Attribute = new List<int> { 50, 50, 50, 50, 50 };

        Days(r, 1);
        Assert.Equal(0, r.GetAddition("1")); // race day: no bonus yet
        Days(r, 1);
        var player = r.GetplayerData()!;
        Assert.Equal(0, player.Rank);
        Assert.Same(player, r.data.NpcRobot[0]);
        Assert.True(r.data.IsJoin);
        Assert.NotNull(r.data.playergift);
        var item = Assert.Single(Player.Collect).Key;
        // The prize may be any one of these items, so the test checks membership and not a fixed
        // id.
        Assert.Contains(item, new[] { "200", "412", "413", "421", "118", "122" });
        Assert.Contains(Player.Messages, m => m.Text == "赢得机器人大赛第1名，获得额外奖励" + r.data.playergift + "X1" && m.Id == "");
        // Rank 0 takes the first bonus, 30, and it goes only to the company type named at
        // registration.
        Assert.Equal(30, r.GetAddition("1"));
        Assert.Equal(0, r.GetAddition("2"));
        var result = Assert.Single(r.data.playerRonotData);
        Assert.Equal((1, 0, player.Grade), (result.PhaseNum, result.Rank, result.Score));

        // Results come on day 9, so six more days reach day 15, when phase 2 opens and clears the
        // registered company.
        Days(r, 6); // the next phase clears the registration
        Assert.Equal(0, r.nowSkip);
        Assert.Equal("", r.data.Comid);
        Assert.Equal(0, r.GetAddition("1"));
    }

    [Fact]
    public void The_last_three_results_are_kept()
    {
        var r = NewRobots();
        Player.Money = 1e6;
        for (int phase = 1; phase <= 4; phase++)
        {
            // The first phase opens on day 7. Later ones open six days after the previous results,
            // because those come two days into an eight-day phase.
            Days(r, phase == 1 ? 7 : 6);
            r.ApplyRace("2");
            Days(r, 2);
        }
        Assert.Equal(new[] { 2, 3, 4 }, r.data.playerRonotData.Select(p => p.PhaseNum));
    }

    [Fact]
    public void Equal_grades_keep_their_order_and_an_empty_prize_gives_nothing()
    {
        // Eight equal robots with the same attributes as the player's, and an upgrade interval too
        // long to fall within this test, so the first race is a full tie.
        Table("Competition", string.Concat(Enumerable.Range(1, 8).Select(i =>
            $"""<Competition id="{i}" name="机{i}" score="100" level="1" upgrade="99"/>""")));
        Table("Gift", """<Gift id="1" auclist=""/><Gift id="2" auclist=""/><Gift id="3" auclist=""/>""");
        var r = NewRobots();
        Days(r, 7);
        Player.Money = 1e6;
        r.ApplyRace("1");
        Days(r, 2);
        // every robot, the player's too, has the grade 150: the list order stands
        Assert.All(r.data.NpcRobot, x => Assert.Equal(150.0, x.Grade, 3));
        // Needs a stable sort: with equal grades a different order would change the ranks and so
        // the bonus.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9" }, r.data.NpcRobot.Select(x => x.Id));
        // Rank 8 is the ninth place, beyond the three that earn a bonus.
        Assert.Equal(8, r.GetplayerData()!.Rank);
        Assert.Equal(0, r.GetAddition("1"));

        Days(r, 6);
        r.ApplyRace("1");
        r.GetplayerData()!.Attribute = new List<int> { 50, 50, 50, 50, 50 };
        Days(r, 2);
        Assert.Equal(0, r.GetplayerData()!.Rank);
        // An empty prize list leaves the gift null and the collection untouched, while the bonus
        // of the first place is still granted.
        Assert.Null(r.data.playergift);
        Assert.Empty(Player.Collect);
        Assert.Equal(30, r.GetAddition("1"));
    }

    [Fact]
    public void On_the_third_race_day_every_robot_gains_a_point_and_computer_robots_grow_on_their_schedule()
    {
        var r = NewRobots();
        Days(r, 9); // a = 2
        // Looks robots up by id, because the race has re-sorted the list.
        int Points(string id) => r.data.NpcRobot.Single(x => x.Id == id).Attribute.Sum();
        var before = r.data.NpcRobot.ToDictionary(x => x.Id!, x => x.Attribute.Sum());
        Days(r, 1); // a = 3
        Assert.Equal(before["9"] + 1, Points("9"));
        Assert.Equal(before["8"] + 2, Points("8")); // upgrade every 3 days: also its own point
        Assert.Equal(before["1"] + 2, Points("1")); // 10 days since the start: upgrade 10
        Assert.Equal(before["2"] + 2, Points("2"));
        Days(r, 1);
        // The point for every robot comes once and not daily: a day later the player's robot has
        // gained nothing more.
        Assert.Equal(before["9"] + 1, Points("9"));
        Assert.Equal(before["1"] + 2, Points("1"));
    }

    [Fact]
    public void Registration_without_the_fee_is_refused_with_the_angel_fund_offer()
    {
        var r = NewRobots();
        // One short of the fee of 10000, so this checks the edge of the refusal.
        Player.Money = 9999;
        r.ApplyRace("1");
        Assert.Equal("", r.data.Comid);
        Assert.Equal(9999, Player.Money);
        Press("天使资金");
        Assert.Equal(new[] { "bar" }, Spine.Calls);
    }
}
