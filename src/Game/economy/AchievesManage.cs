using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// What survives from one game to the next on this installation ("SettingFile.sav"): the achievements with their
/// progress and dates, the last three completed, the time-back counter, the kept cards and items, a few flags, the
/// player's name and the trade allowances. Achievements are driven by hooks on the running game's player and
/// managers: each reports a figure, which becomes a progress from 0 to 1; at 1 the achievement completes.
/// One instance at a time, registered in the registry.
/// </summary>
public sealed class AchievesManage : BaseInter, IInstallRecord
{
    public const string DamagedSuffix = RWLocalFile.DamagedSuffix;

    /// <summary>The running game's player root.</summary>
    public PlayerInfo? play;

    /// <summary>The live per-install record.</summary>
    public Achieves data = new();

    /// <summary>The table "Achieve".</summary>
    public readonly XmlData config;

    /// <summary>The records of <see cref="Achieves.Achieves_"/> by id (the same objects).</summary>
    public readonly Dictionary<string, AchieveData> AchieveData = new(StringComparer.Ordinal);

    private readonly List<Action> _unhooks = new();

    /// <summary>Reads the per-install record and registers itself (replacing an earlier keeper).</summary>
    public AchievesManage()
    {
        config = new XmlData(ConfigName.Achieve);
        Load();
        ObjectManage.GM.AddGameObject(this);
        GameLinks.Install = this;
    }

    /// <summary>The record itself (the advert rewards read and write its counters directly).</summary>
    public Achieves Record => data;

    /// <summary>The registered keeper, or null.</summary>
    public static AchievesManage? Current => ObjectManage.GM.GetObject<AchievesManage>();

    private static string FilePath => GlobalData.SavePath() + "/" + FileName.SettingFile + ".sav";

    // ---- registry ----

    public void OnAddGM() { }

    public void Init() { }

    public Node? GetGameObject() => null;

    // ---- the file ----

    /// <summary>
    /// Reads "SettingFile.sav". No file gives a fresh record. A file that cannot be read is kept aside under its name
    /// with the date and time added, the log says so, and play goes on with a fresh record: the achievements of the
    /// damaged file are never overwritten.
    /// </summary>
    public void Load()
    {
        string? text = null;
        try
        {
            text = RWLocalFile.ReadFileToString(FilePath);
            data = text == null ? new Achieves() : RecordJson.FromJson<Achieves>(text);
        }
        catch (Exception e)
        {
            KeepDamagedFile(e);
            data = new Achieves();
        }
        data.Achieves_ ??= new List<AchieveData>();
        data.Achieves_.RemoveAll(a => a?.Id == null);
        data.LastAchieves ??= new Queue<string>();
        AchieveData.Clear();
        foreach (var a in data.Achieves_) AchieveData.TryAdd(a.Id!, a);
    }

    private static void KeepDamagedFile(Exception e)
    {
        var aside = RWLocalFile.KeepAside(FilePath);
        if (aside != null)
            Log.Error($"the per-install record could not be read ({e.Message}); it was kept as {aside} and a fresh record is used");
        else
            Log.Error($"the per-install record could not be read ({e.Message}) nor kept aside");
    }

    /// <summary>Writes the record to "SettingFile.sav" (after the game's own writes; a failure is logged).</summary>
    public void Save()
    {
        string text;
        try
        {
            text = RecordJson.ToJson(data);
        }
        catch (Exception e)
        {
            Log.Error("the per-install record could not be written: " + e.Message);
            return;
        }
        RWLocalFile.WriteFileQueued(GlobalData.SavePath(), FileName.SettingFile + ".sav", text);
    }

    // ---- games ----

    /// <summary>Binds the running game and subscribes the hooks.</summary>
    public void setPlayInfo(PlayerInfo player)
    {
        Unhook();
        play = player;
        InitAction();
    }

    /// <summary>A new game: no achievement counts as done in it, and the last three are forgotten.</summary>
    public void StartNewGame()
    {
        foreach (var a in data.Achieves_) a.ThisGameISComplete = false;
        data.LastAchieves.Clear();
    }

    /// <summary>Drops every hook and subscribes them anew (after a time back rebuilt the managers).</summary>
    public void RefreshInitAction()
    {
        Unhook();
        InitAction();
    }

    private void Unhook()
    {
        foreach (var undo in _unhooks) undo();
        _unhooks.Clear();
    }

    /// <summary>Creates the records of rows not seen yet and subscribes one handler per row to its event.</summary>
    public void InitAction()
    {
        var p = play;
        if (p == null) return;
        foreach (var row in config.dataList)
        {
            var id = row.GetValueOrDefault(ConfigField.Achieve.id);
            if (id == null) continue;
            if (!AchieveData.ContainsKey(id))
            {
                var record = new AchieveData { Id = id };
                AchieveData[id] = record;
                data.Achieves_.Add(record);
            }
            var kind = row.GetValueOrDefault(ConfigField.Achieve.type) ?? "";
            var target = row.GetValueOrDefault(ConfigField.Achieve.value) ?? "";
            if (id == Unit.firstpackageAchieveID && !p.IsFirstpackage()) continue;
            Subscribe(p, id, kind, target);
        }
    }

    private void Subscribe(PlayerInfo p, string id, string kind, string target)
    {
        // The models as they are now: a time back replaces them, and the hooks must leave these ones.
        var companies = p.myPLine;
        var research = p.SatManage;
        var branches = p.buildManage;
        var hospital = p.hospital;
        var robots = p.robotManage;
        int n = MyConvert.StringToInt(target);
        float inverse = 1f / n;
        switch (kind)
        {
            case "1":
            {
                float per = 1f / (n - 1);
                Hook<double>(h => p.JudgeGameTimes += h, h => p.JudgeGameTimes -= h,
                    _ => (float)(p.time - Unit.StartTime).TotalDays * per);
                break;
            }
            case "2":
                Hook<string>(h => companies.JudgeCreateCom += h, h => companies.JudgeCreateCom -= h, type => type == target ? 1 : 0);
                break;
            case "3":
            {
                double per = 1.0 / MyConvert.StringToFloat(target);
                Hook<double>(h => p.JudgeGetMoney += h, h => p.JudgeGetMoney -= h, total => (float)(total * per));
                break;
            }
            case "4":
                Hook<string>(h => research.JudgeIsCompleteSat += h, h => research.JudgeIsCompleteSat -= h,
                    type => type == target ? research.JudgeMaxLvByComId(target) : (float?)null);
                break;
            case "8":
                Hook<int>(h => branches.OnJudgeBuildNum += h, h => branches.OnJudgeBuildNum -= h, count => count * inverse);
                break;
            case "9":
                Hook<int>(h => branches.OnJudgeBuildRoomNum += h, h => branches.OnJudgeBuildRoomNum -= h, rooms => rooms * inverse);
                break;
            case "10":
                Hook<int>(h => p.JudgeGamePass += h, h => p.JudgeGamePass -= h,
                    level => id == Unit.firstpackageAchieveID ? 1 : level == n ? 1 : 0);
                break;
            case "11":
                HookPlain(h => p.JudgeCharm += h, h => p.JudgeCharm -= h, () => p.GetCharm() * inverse);
                break;
            case "12":
                HookPlain(h => p.JudgePassedGameWithOneCompany += h, h => p.JudgePassedGameWithOneCompany -= h,
                    () => p.myPLine.productLine.Count == 1 ? 1 : 0);
                break;
            case "13":
                HookPlain(h => p.JudgePassedGameWithUnlockAllTech += h, h => p.JudgePassedGameWithUnlockAllTech -= h,
                    () => AllResearchShare(p));
                break;
            case "14":
                HookPlain(h => p.JudgeCompanyWasCreatedTenYear += h, h => p.JudgeCompanyWasCreatedTenYear -= h,
                    () => SecondCompanyYears(p) * inverse);
                break;
            case "5":
                Hook<int>(h => hospital.JudgeMedTimes += h, h => hospital.JudgeMedTimes -= h, times => times * inverse);
                break;
            case "6":
                Hook<int>(h => hospital.JudgeOpTimes += h, h => hospital.JudgeOpTimes -= h, times => times * inverse);
                break;
            case "7":
                Hook<int>(h => robots.OnJudgeRobotSAT += h, h => robots.OnJudgeRobotSAT -= h, levels => levels * inverse);
                break;
            // a kind outside "1" to "14" subscribes nothing
            default:
                break;
        }

        // One handler: the figure becomes a progress; at 1 the achievement completes and the handler drops itself.
        void Hook<T>(Action<Action<T>> add, Action<Action<T>> remove, Func<T, float?> progress)
        {
            Action<T>? handler = null;
            handler = figure =>
            {
                var value = progress(figure);
                if (value == null) return;
                SetValue(id, value.Value);
                if (!JudgeValue(id)) return;
                CompleteAchieve(id);
                remove(handler!);
            };
            add(handler);
            _unhooks.Add(() => remove(handler));
        }

        void HookPlain(Action<Action> add, Action<Action> remove, Func<float> progress)
        {
            Action? handler = null;
            handler = () =>
            {
                SetValue(id, progress());
                if (!JudgeValue(id)) return;
                CompleteAchieve(id);
                remove(handler!);
            };
            add(handler);
            _unhooks.Add(() => remove(handler));
        }
    }

    private static float AllResearchShare(PlayerInfo p)
    {
        var companies = p.myPLine.productLine;
        if (companies.Count < new XmlData(ConfigName.Company).Count || companies.Count == 0) return 0;
        float sum = 0;
        foreach (var c in companies) sum += p.SatManage.JudgeMaxLvByComId(c.typeid);
        return sum / companies.Count;
    }

    private static float SecondCompanyYears(PlayerInfo p)
    {
        var companies = p.myPLine.productLine;
        if (companies.Count < 2 || companies[1].time is not { } founded) return 0;
        return (float)((p.time - ToolExent.ToDateTime(founded)).TotalDays / 366);
    }

    // ---- progress ----

    /// <summary>Raises an achievement's progress (it never falls), capped at 1.</summary>
    public void SetValue(string id, float value)
    {
        if (!AchieveData.TryGetValue(id, out var a)) return;
        if (value > a.value) a.value = value;
        if (value > 1) a.value = 1;
    }

    /// <summary>Whether the progress is 1.</summary>
    public bool JudgeValue(string id) => AchieveData.TryGetValue(id, out var a) && Math.Abs(a.value - 1) < 0.00001f;

    /// <summary>
    /// Completes an achievement: it joins the last three; a first completion on this installation shows its dialog
    /// and takes the game date, a later one keeps the earliest date; it counts as done in this game; the record is
    /// written and the collection page redraws its achievements.
    /// </summary>
    public void CompleteAchieve(string id)
    {
        if (!AchieveData.TryGetValue(id, out var a)) return;
        while (data.LastAchieves.Count > 2) data.LastAchieves.Dequeue();
        data.LastAchieves.Enqueue(id);
        var today = play?.time ?? Unit.StartTime;
        if (a.Iscomplete)
        {
            if (a.Time == null || ToolExent.ToDateTime(a.Time) > today) a.Time = ToolExent.toSaveTime(today);
        }
        else
        {
            if (id != Unit.firstpackageAchieveID) ShowCompleted(id);
            a.Time = ToolExent.toSaveTime(today);
            a.Iscomplete = true;
        }
        a.ThisGameISComplete = true;
        Save();
        GameLinks.Spine?.RefreshAchievementPanel();
    }

    private void ShowCompleted(string id)
    {
        var name = config.ContainsKey(id) ? config[id].GetValueOrDefault(ConfigField.Achieve.name) ?? "" : "";
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        if (hint == null)
        {
            Log.Info("成就达成: " + name);
            return;
        }
        hint.ShowHint("成就达成", name, new[] { "确定" }, new Action[] { hint.HideView });
    }

    /// <summary>How many achievements were ever completed here.</summary>
    public int GetNumOfCompleted() => data.Achieves_.Count(a => a.Iscomplete);

    /// <summary>The points of the completed achievements, and of all records.</summary>
    public (int, int) GetScore()
    {
        int done = 0, all = 0;
        foreach (var a in data.Achieves_)
        {
            if (a.Id == null || !config.ContainsKey(a.Id)) continue;
            int score = MyConvert.StringToInt(config[a.Id].GetValueOrDefault(ConfigField.Achieve.score));
            all += score;
            if (a.Iscomplete) done += score;
        }
        return (done, all);
    }

    /// <summary>The last completed achievements, at most three, oldest first.</summary>
    public string[] LastAchieves => data.LastAchieves.ToArray();

    // ---- the time-back counter (not saved by itself) ----

    public int GetTimeBackTimes() => data.TimeTimes;

    public void ResetTimeBackTimes() => data.TimeTimes = 0;

    public void SetTimeBackTimes(int num) => data.TimeTimes = num;

    /// <summary>One more; back to 0 at 100.</summary>
    public int AddTimeBackTimes()
    {
        data.TimeTimes += 1;
        if (data.TimeTimes >= 100) data.TimeTimes = 0;
        return data.TimeTimes;
    }

    // ---- the kept counters and flags: each setter writes the record ----

    public bool isBuyADOverSkip { get => data.IsBuyAdOverSkip; set { data.IsBuyAdOverSkip = value; Save(); } }
    public int overSkipAdNum { get => data.OverSkipAdNum; set { data.OverSkipAdNum = value; Save(); } }
    public int skipAdNum { get => data.SkipAdNum; set { data.SkipAdNum = value; Save(); } }
    public int niuCardNum { get => data.NiuCardNum; set { data.NiuCardNum = value; Save(); } }
    public int xiongCardNum { get => data.XiongCardNum; set { data.XiongCardNum = value; Save(); } }
    public int treasurecardNum { get => data.TreasurecardNum; set { data.TreasurecardNum = value; Save(); } }
    public bool isBuyTreasurecard { get => data.IsBuyTreasurecard; set { data.IsBuyTreasurecard = value; Save(); } }
    public int Angelmoneynum { get => data.angelmoneynum; set { data.angelmoneynum = value; Save(); } }
    public int Hpboxnum { get => data.hpboxnum; set { data.hpboxnum = value; Save(); } }
    public int Timebacknum { get => data.timebacknum; set { data.timebacknum = value; Save(); } }
    public int Indinvitationnum { get => data.indinvitationnum; set { data.indinvitationnum = value; Save(); } }
    public int Timespeednum { get => data.timespeednum; set { data.timespeednum = value; Save(); } }
    public bool Usetimespeed { get => data.usetimespeed; set { data.usetimespeed = value; Save(); } }
    public string? ShareNewsvision { get => data.shareNewsvision; set { data.shareNewsvision = value; Save(); } }
    public string? PlayName { get => data.playname; set { data.playname = value; Save(); } }
    public bool IsNewApp { get => data.IsnewApp; set { data.IsnewApp = value; Save(); } }
    public int AdTradeNum { get => data.AdTradeNum; set { data.AdTradeNum = value; Save(); } }
    public int buyTradeNum { get => data.buyTradeNum; set { data.buyTradeNum = value; Save(); } }
}
