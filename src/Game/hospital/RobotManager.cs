using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Robot technology, whose average level of 50 wins the game, and the periodic robot race: a
/// calendar of registration, race day and results; computer robots that grow on their own; grades,
/// ranks, prizes and the sales bonus of the registered company type. One per game, owned by the
/// player; its saved record is its live state.
/// </summary>
public sealed class RobotManager
{
    /// <summary>The id of the player's robot in the race list.</summary>
    public const string PlayerRobotId = "9";

    public RobotRaceData data;
    public readonly IGamePlayer play;

    /// <summary>Prize lists by place key 1, 2, 3.</summary>
    public readonly Dictionary<int, string[]> gifts = new();

    public XmlData RobotTech { get; private set; } = null!;

    /// <summary>Raised after each completed research with the sum of the five skill levels.</summary>
    public event Action<int>? OnJudgeRobotSAT;

    public int Upgrade_score { get; private set; }
    public int applyMoney { get; private set; }
    public int[] addtionValue { get; private set; } = new int[3];

    private bool _wonAnnounced;
    private bool _winningEndRun;

    /// <summary>A new game.</summary>
    public RobotManager(IGamePlayer play)
    {
        this.play = play;
        data = new RobotRaceData();
        Init();
        data.Comid = "";
        data.IsJoin = false;
        data.PhaseNum = 0;
        InitNPCRobot();
        InitRobotSkill();
    }

    /// <summary>A loaded game: the record stays as it was saved; a research that ended meanwhile completes now.</summary>
    public RobotManager(RobotRaceData? data, IGamePlayer play)
    {
        this.play = play;
        if (data == null)
        {
            this.data = new RobotRaceData();
            Init();
            this.data.Comid = "";
            InitNPCRobot();
            InitRobotSkill();
            return;
        }
        this.data = data;
        data.Skill ??= new List<HospitalSkill>();
        data.NpcRobot ??= new List<RobotoData>();
        data.playerRonotData ??= new List<PlayerRobotData>();
        data.Comid ??= "";
        data.LastTime ??= ToolExent.toSaveTime(play.time);
        Init();
        if (data.Skill.Count == 0) InitRobotSkill();
        RefeshUpDataTeach(play.time);
    }

    private DateTime Today => play.time.Date;

    private void Init()
    {
        var defaults = new XmlData(ConfigName.DefaultValue);
        var giftTable = new XmlData(ConfigName.Gift);
        RobotTech = new XmlData(ConfigName.RobotTech);
        Upgrade_score = ConfigRead.DefaultInt(defaults, ConfigField.DefaultValue.upgrade_score);
        applyMoney = ConfigRead.DefaultInt(defaults, ConfigField.DefaultValue.horse_bet);
        var win = (ConfigRead.Text(ConfigRead.Row(defaults, ConfigField.DefaultValue.horse_win), ConfigField.DefaultValue.ValueColumn) ?? "").Split(';');
        for (int i = 0; i < addtionValue.Length; i++)
            addtionValue[i] = i < win.Length ? MyConvert.StringToInt(win[i]) : 0;
        gifts.Clear();
        foreach (var row in giftTable)
            gifts[ConfigRead.Int(row, ConfigField.Gift.id)] = (ConfigRead.Text(row, ConfigField.Gift.auclist) ?? "").Split(';');
    }

    private void InitNPCRobot()
    {
        var today = ToolExent.toSaveTime(play.time);
        data.NowSkip = 0;
        data.Comid = "";
        data.LastTime = today;
        data.NpcRobot.Clear();
        foreach (var row in new XmlData(ConfigName.Competition))
        {
            int level = ConfigRead.Int(row, ConfigField.Competition.level);
            int score = ConfigRead.Int(row, ConfigField.Competition.score);
            data.NpcRobot.Add(new RobotoData
            {
                Attribute = Enumerable.Repeat(level, 5).ToList(),
                LastTime = ToolExent.toSaveTime(play.time),
                Name = ConfigRead.Text(row, ConfigField.Competition.name),
                Id = ConfigRead.Text(row, ConfigField.Competition.id),
                Score = score,
                Upgrade = ConfigRead.Int(row, ConfigField.Competition.upgrade),
                Grade = score,
                histryGrade = score,
            });
        }
        int playerScore = ConfigRead.DefaultInt(new XmlData(ConfigName.DefaultValue), ConfigField.DefaultValue.robot_score);
        data.NpcRobot.Add(new RobotoData
        {
            Attribute = Enumerable.Repeat(1, 5).ToList(),
            Rank = -1,
            LastTime = today,
            Name = "玩家",
            Id = PlayerRobotId,
            Score = playerScore,
            Upgrade = -1,
            Grade = playerScore,
            histryGrade = playerScore,
        });
    }

    private void InitRobotSkill()
    {
        foreach (var row in RobotTech)
            data.Skill.Add(new HospitalSkill
            {
                Id = ConfigRead.Text(row, ConfigField.RobotTech.id),
                Lv = 0,
                Money = ConfigRead.Int(row, ConfigField.RobotTech.price),
            });
    }

    // ------------------------------------------------------------------ queries

    public int nowSkip => data.NowSkip;

    /// <summary>The player's robot, or null.</summary>
    public RobotoData? GetplayerData() => data.NpcRobot.FirstOrDefault(r => r.Id == PlayerRobotId);

    /// <summary>Sum of the skill levels.</summary>
    public int GetSATLvSum() => data.Skill.Sum(s => s.Lv);

    /// <summary>The game is won: the integer average of the skill levels is at least 50.</summary>
    public bool gameisOver() => data.Skill.Count > 0 && GetSATLvSum() / data.Skill.Count >= Unit.GameEndLv;

    /// <summary>The sales-speed bonus in percent of a company type from the race results.</summary>
    public int GetAddition(string com)
    {
        if (data.NowSkip != 2 || com != data.Comid || string.IsNullOrEmpty(com)) return 0;
        var player = GetplayerData();
        if (player == null || player.Rank < 0 || player.Rank > 2) return 0;
        return addtionValue[player.Rank];
    }

    /// <summary>Recomputes a robot's grade: (product of the attributes)^0.2 x 5 x upgrade score + base score.</summary>
    public void CaculeRobotGraid(RobotoData? robot)
    {
        if (robot == null) return;
        float p = 1f;
        foreach (var a in robot.Attribute) p *= a;
        robot.Grade = MathF.Pow(p, 0.2f) * 5f * Upgrade_score + robot.Score;
    }

    private void CaCuleAllRobotGraid()
    {
        foreach (var r in data.NpcRobot)
        {
            CaculeRobotGraid(r);
            r.histryGrade = r.Grade;
        }
    }

    // ------------------------------------------------------------------ research

    /// <summary>Starts the research of skill <paramref name="id"/>, paid from personal money.</summary>
    public void AddUpdata(string id)
    {
        if (data.Updata != null)
        {
            EconomyDialog.Notice("提示", "尚有机器人科技正在研发中，无法开始新的研发");
            return;
        }
        var skill = data.Skill.FirstOrDefault(s => s.Id == id);
        if (skill == null) return;
        if (!play.UseMoney(skill.Money))
        {
            EconomyDialog.NoPersonalMoney();
            return;
        }
        float days = RobotTech.ContainsKey(id) ? ConfigRead.Int(RobotTech[id], ConfigField.RobotTech.days) : 1;
        data.Updata = new UpdateSATDate { Id = id, StratTime = ToolExent.toSaveTime(play.time), Time = days };
    }

    /// <summary>Completes the research under way once its last day lies before <paramref name="now"/>.</summary>
    public void RefeshUpDataTeach(DateTime now)
    {
        var research = data.Updata;
        if (research == null || !ConfigRead.ResearchDone(research, now)) return;
        UpdataByID(research.Id);
        data.Updata = null;
        OnJudgeRobotSAT?.Invoke(GetSATLvSum());
        if (gameisOver())
        {
            if (_wonAnnounced) return;
            _wonAnnounced = true;
            // The game is over: it stays paused for good, and nothing is saved any more. The pause
            // is asked again from the queue for a win found while a game loads, before its clock runs.
            GameLinks.Spine?.StopGame(true, false, PauseReason.End);
            TickManage.queueAction.Enqueue(() => GameLinks.Spine?.StopGame(true, false, PauseReason.End));
            play.AddMessage(ConfigRead.MessageText(ConfigId.Message.hospital_GameEnd), MessageType.Hospital,
                ConfigId.Message.hospital_GameEnd, WinningEnd);
        }
        else
        {
            play.AddMessage("机器人科技研发完成", MessageType.RobotTech, "", null);
        }
    }

    private void UpdataByID(string? id)
    {
        var skill = data.Skill.FirstOrDefault(s => s.Id == id);
        if (skill == null) return;
        skill.Lv += GameLinks.Spine?.OpenAddSpeedRobotTech == true ? 5 : 1;
        float grow = id != null && RobotTech.ContainsKey(id) ? ConfigRead.Int(RobotTech[id], ConfigField.RobotTech.grow) : 0;
        skill.Money += ConfigRead.PriceStep(skill.Money, grow);
        var player = GetplayerData();
        int index = MyConvert.StringToInt(id) - 1;
        if (player != null && index >= 0 && index < player.Attribute.Count)
            player.Attribute[index] += 1;
    }

    /// <summary>The winning end, run once when the player acknowledges the win.</summary>
    public void WinningEnd()
    {
        if (_winningEndRun) return;
        _winningEndRun = true;
        AndroidSDK.UploadEvent("", "true");
        play.RaisePassedGameHooks();
        GameLinks.Spine?.ShowEnd();
        play.RaiseGamePass((int)Unit.nowDifficulty + 1);
    }

    // ------------------------------------------------------------------ race

    /// <summary>The robot part of the day step; the game date has already moved on.</summary>
    public void Accounts()
    {
        var today = Today;
        RefeshUpDataTeach(today);
        int phaseDays = ConfigRead.Int(new XmlData(ConfigName.Unlock), ConfigId.UnLock.horseRace, ConfigField.Unlock.days);
        int a = ConfigRead.GameDay(today) - phaseDays + 1;
        if (a < 0) return;
        if (a >= 3)
        {
            NPCRobotLevelUp();
            if (a == 3) NPCRobotLevelUpWithoutJudge();
        }
        int b = ConfigRead.DaysBetween(data.LastTime, today);
        if (b == 2)
        {
            var n = data.PhaseNum.ToString(CultureInfo.InvariantCulture);
            play.AddMessage("第" + n + "期机器人大赛结果公布", MessageType.Horse, ConfigId.Message.raceOver, null, n);
            CaCuleAllRobotGraid();
            data.playergift = null;
            GetResult();
            data.NowSkip = 2;
            if (!string.IsNullOrEmpty(data.Comid))
            {
                data.IsJoin = true;
                AddPlayerData();
            }
            else
            {
                data.IsJoin = false;
            }
        }
        else if (b == 1)
        {
            data.NowSkip = 1;
            foreach (var r in data.NpcRobot) r.showover = false;
            data.playergift = null;
        }
        else if (a != 0 && b < phaseDays)
        {
            // the phase goes on
        }
        else
        {
            foreach (var r in data.NpcRobot) r.showover = false;
            data.PhaseNum += 1;
            data.NowSkip = 0;
            data.playergift = null;
            data.LastTime = ToolExent.toSaveTime(play.time);
            var n = data.PhaseNum.ToString(CultureInfo.InvariantCulture);
            play.AddMessage("第" + n + "期机器人大赛开始报名", MessageType.Horse, ConfigId.Message.raceJoin, null, n);
            data.Comid = "";
        }
    }

    private void NPCRobotLevelUp()
    {
        var today = Today;
        foreach (var r in data.NpcRobot)
        {
            if (r.Upgrade < 0) continue;
            if (ConfigRead.DaysBetween(r.LastTime, today) < r.Upgrade) continue;
            RaiseRandomAttribute(r);
            r.LastTime = ToolExent.toSaveTime(play.time);
        }
    }

    private void NPCRobotLevelUpWithoutJudge()
    {
        foreach (var r in data.NpcRobot) RaiseRandomAttribute(r);
    }

    private static void RaiseRandomAttribute(RobotoData r)
    {
        int i = RandomTool.GetRandom(0, 5);
        while (r.Attribute.Count <= i) r.Attribute.Add(1);
        r.Attribute[i] += 1;
    }

    private void GetResult()
    {
        var list = data.NpcRobot;
        int n = list.Count;
        for (int k = 1; k < n; k++)
            for (int i = n - 1; i >= k; i--)
                if (list[i].Grade > list[i - 1].Grade)
                    (list[i], list[i - 1]) = (list[i - 1], list[i]);

        int j = 0;
        foreach (var r in list)
        {
            if (r.Id != PlayerRobotId)
            {
                r.Rank = j++;
            }
            else if (string.IsNullOrEmpty(data.Comid))
            {
                r.Rank = -1;
            }
            else
            {
                r.Rank = j;
                if (j <= 2) data.playergift = GetRandomGift(j);
                j++;
            }
        }
    }

    private string? GetRandomGift(int place)
    {
        if (!gifts.TryGetValue(place + 1, out var list) || list.Length == 0) return null;
        var item = list[RandomTool.GetRandom(0, list.Length)];
        if (string.IsNullOrEmpty(item)) return null;
        play.AddCollect(item, 1);
        var auction = new XmlData(ConfigName.Auction);
        var name = auction.ContainsKey(item) ? ConfigRead.Text(auction[item], ConfigField.Auction.name) ?? item : item;
        play.AddMessage("赢得机器人大赛第" + (place + 1) + "名，获得额外奖励" + name + "X1", MessageType.Horse, "", null);
        return name;
    }

    private void AddPlayerData()
    {
        var player = GetplayerData();
        if (player == null) return;
        while (data.playerRonotData.Count >= 3) data.playerRonotData.RemoveAt(0);
        data.playerRonotData.Add(new PlayerRobotData { PhaseNum = data.PhaseNum, Rank = player.Rank, Score = player.Grade });
    }

    /// <summary>Registers a company type for the current phase; the entry fee comes from personal money.</summary>
    public void ApplyRace(string? comid)
    {
        if (string.IsNullOrEmpty(comid))
        {
            Log.Error("race registration without a company type");
            return;
        }
        if (!play.UseMoney(applyMoney))
        {
            EconomyDialog.NoPersonalMoney();
            return;
        }
        data.Comid = comid;
        GameLinks.Spine?.RefeshView();
    }
}
