using Engine;

namespace Game;

/// <summary>
/// The father's hospital care: his health, which falls every day, six care states with timed
/// transitions, random worsening events, medicine and surgery, heart pills, hospital technologies
/// researched for money, the monthly bill charged to personal money, and the losing end when the
/// health reaches zero with no heart pill in the collection. One per game, owned by the player;
/// its saved record is its live state.
/// </summary>
public sealed class HospitalManage
{
    /// <summary>Care states.</summary>
    public const string Frozen = "1", Surgery = "2", Stable = "3", Worsened = "4", SpoiledSurgery = "5", NoEffect = "6";

    public const string OverdueText = "请先结算上月账单\n（转入个人资金，等待每日结束时扣除）";
    public const string DeathText = "父亲因病去世";

    private static readonly string[] FeeRows = { "1", "2", "3" };

    public HospitalData data;
    public readonly IGamePlayer play;

    /// <summary>Technology id to its entry; the same objects as in <see cref="HospitalData.SkillItem"/>.</summary>
    public readonly Dictionary<string, HospitalSkill> skillItem = new();

    /// <summary>Technology research under way, by technology id (copied into the record at each save).</summary>
    public readonly Dictionary<string, UpdateSATDate> update = new();

    private XmlData _defaults = null!;
    private XmlData _fee = null!;
    private XmlData _event = null!;

    public XmlData hosTechConfig { get; private set; } = null!;
    public XmlData hosStatusConfing { get; private set; } = null!;

    public int MaxHp { get; private set; }
    public int hospital_revive { get; private set; }
    public int hospital_mili { get; private set; }

    /// <summary>Raised with the lifetime count of medicine uses (counted only while a handler is attached).</summary>
    public event Action<int>? JudgeMedTimes;

    /// <summary>Raised with the lifetime count of surgeries (counted only while a handler is attached).</summary>
    public event Action<int>? JudgeOpTimes;

    /// <summary>The father died in this game: the game is over, its save files are gone and none is written again.</summary>
    public bool isDead { get; private set; }

    private bool _overShown;

    /// <summary>A new game: the frozen period begins today.</summary>
    public HospitalManage(IGamePlayer play)
    {
        this.play = play;
        data = new HospitalData();
        StartNew();
    }

    /// <summary>A loaded game; a save without a hospital record gets a fresh hospital as in a new game.</summary>
    public HospitalManage(HospitalData? data, IGamePlayer play)
    {
        this.play = play;
        if (data == null)
        {
            this.data = new HospitalData();
            StartNew();
            return;
        }
        this.data = data;
        data.SkillItem ??= new List<HospitalSkill>();
        data.Update ??= new List<UpdateSATDate>();
        LoadConfig();
        data.StateTime ??= TodayRecord;
        data.WorsenTime ??= TodayRecord;
        data.NowState ??= Stable;
        foreach (var s in data.SkillItem.ToList())
        {
            if (s?.Id == null || !skillItem.TryAdd(s.Id, s))
            {
                Log.Warning("hospital technology entry dropped from the save: " + (s?.Id ?? "(none)"));
                data.SkillItem.Remove(s!);
            }
        }
        AddMissingTechnologies();
        foreach (var u in data.Update)
            if (u?.Id != null) update[u.Id] = u;
    }

    private DateTime Today => play.time.Date;
    private SaveTime TodayRecord => ToolExent.toSaveTime(play.time);

    private void StartNew()
    {
        data.IsPay = true;
        data.LateDays = 0;
        LoadConfig();
        data.IsOpSuccess = true;
        data.NowState = Frozen;
        data.StateTime = TodayRecord;
        data.HpValue = MaxHp;
        data.Hosdown = ConfigRead.DefaultInt(_defaults, ConfigField.DefaultValue.hospital_down);
        data.Hossurgery = ConfigRead.DefaultInt(_defaults, ConfigField.DefaultValue.hospital_surgery);
        data.HosMedcine = ConfigRead.DefaultInt(_defaults, ConfigField.DefaultValue.hospital_medcine);
        InitWorsenEvent("1");
        AddMissingTechnologies();
    }

    private void LoadConfig()
    {
        _defaults = new XmlData(ConfigName.DefaultValue);
        hosStatusConfing = new XmlData(ConfigName.Hosstatus);
        _fee = new XmlData(ConfigName.Hosfee);
        _event = new XmlData(ConfigName.Hosevent);
        hosTechConfig = new XmlData(ConfigName.Hostech);
        MaxHp = ConfigRead.DefaultInt(_defaults, ConfigField.DefaultValue.hospital_hp);
        hospital_revive = ConfigRead.DefaultInt(_defaults, ConfigField.DefaultValue.hospital_revive);
        hospital_mili = ConfigRead.DefaultInt(_defaults, ConfigField.DefaultValue.hospital_meili);
    }

    // Technologies of the table that the record lacks start at level 0 with the table price.
    private void AddMissingTechnologies()
    {
        foreach (var row in hosTechConfig)
        {
            var id = ConfigRead.Text(row, ConfigField.Hostech.id);
            if (id == null || skillItem.ContainsKey(id)) continue;
            var skill = new HospitalSkill { Id = id, Lv = 0, Money = ConfigRead.Int(row, ConfigField.Hostech.price) };
            skillItem[id] = skill;
            data.SkillItem.Add(skill);
        }
    }

    /// <summary>The record for the save, with the research under way.</summary>
    public HospitalData Save()
    {
        data.Update = update.Values.ToList();
        return data;
    }

    // ------------------------------------------------------------------ queries

    public string State => data.NowState ?? Stable;

    public int hosHp
    {
        get => data.HpValue;
        set => data.HpValue = value;
    }

    public int hosDown => data.Hosdown > 0 ? data.Hosdown : 1;

    public int hosSurgery => data.Hossurgery >= 0 ? data.Hossurgery : 0;

    public int hosMedcine
    {
        get => data.HosMedcine;
        set => data.HosMedcine = value;
    }

    public int LateDay
    {
        get => data.LateDays;
        set => data.LateDays = value;
    }

    public bool isPay
    {
        get => data.IsPay;
        set => data.IsPay = value;
    }

    public float deMoney => Fee("1", data.DeMoney);
    public float opMoney => Fee("2", data.OpMoney);
    public float medMoney => Fee("3", data.MedMoney);
    public float totalDeMoney => data.TotalDeMoney;
    public float totalOpMoney => data.TotalOpMoney;
    public float totalMedMoney => data.TotalMedMoney;
    public float totalMoney => data.TotalDeMoney + data.TotalOpMoney + data.TotalMedMoney;
    public float lastTotalMoney => data.LastMoney;
    public int deTime => data.Detime;
    public int opTime => data.Optime;
    public int medTime => data.Medtime;

    /// <summary>Whole days from the start of the current state to the game date.</summary>
    public int GetlastDay() => ConfigRead.DaysBetween(data.StateTime, Today);

    public UpdateSATDate? GetUpdateSATDate(string id) => update.GetValueOrDefault(id);

    public HospitalSkill? GetDataById(string id) => skillItem.GetValueOrDefault(id);

    // Fee of a "Hosfee" row after <paramref name="steps"/> upgrades of its technology.
    private float Fee(string row, float steps)
    {
        var r = ConfigRead.Row(_fee, row);
        float price = ConfigRead.Int(r, ConfigField.Hosfee.price);
        float grow = ConfigRead.Int(r, ConfigField.Hosfee.grow);
        return price + steps * ConfigRead.PriceStep(price, grow);
    }

    private int StateDays(string row) => ConfigRead.Int(hosStatusConfing, row, ConfigField.Hosstatus.value);

    // ------------------------------------------------------------------ day step

    /// <summary>The daily settlement; the game date has already moved on to the new day.</summary>
    public void Accounts()
    {
        if (isDead) return;
        var today = Today;
        RefreshState();

        if (State != Frozen)
        {
            data.HpValue -= hosDown;
            if (data.HpValue < 0) data.HpValue = 0;
            if (data.IsPay)
            {
                data.TotalDeMoney += deMoney;
                data.Detime += 1;
            }
        }

        SettleBill(today);

        if (MaxHp * 0.2f >= data.HpValue && data.HpValue >= 1)
        {
            Message(ConfigId.Message.hospital_danger);
        }
        else if (data.HpValue <= 0 && play.robotManage?.gameisOver() != true)
        {
            if (play.GetCollectNum(Unit.hpMed) > 0) UsePill(Unit.hpMed, "速效救心丸");
            else if (play.GetCollectNum(Unit.littleHpMep) > 0) UsePill(Unit.littleHpMep, "低效救心丸");
            else Die();
        }

        RefreshTime(today);
    }

    private void SettleBill(DateTime today)
    {
        if (today.Day == 1)
        {
            Log_("本月账单已出，5号将会收取费用，请注意个人资金余额");
            data.LastMoney += data.TotalDeMoney + data.TotalMedMoney + data.TotalOpMoney;
            data.TotalOpMoney = 0;
            data.Optime = 0;
            data.TotalMedMoney = 0;
            data.Medtime = 0;
            data.TotalDeMoney = 0;
            data.Detime = 0;
        }
        if (today.Day == 4 && totalMoney > 0)
            Message(ConfigId.Message.hospital_Charge);
        if (today.Day >= 5 && data.LastMoney > 0)
        {
            if (play.UseMoney(data.LastMoney))
            {
                if (!data.IsPay) data.Hosdown = hosDown / 2;
                data.IsPay = true;
                data.LastMoney = 0;
            }
            else if (data.IsPay)
            {
                data.IsPay = false;
                data.Hosdown = 2 * hosDown;
            }
            if (today.Day == 5)
                Log_(data.LastMoney > 0 ? "上月医疗账单由于余额不足无法自动扣除，请及时准备资金" : "上月医疗账单已自动扣除");
            else if (data.LastMoney > 0)
                Message(ConfigId.Message.hospital_warning);
        }
    }

    private void UsePill(string id, string name)
    {
        Message(ConfigId.Message.hospital_UseLife, name);
        play.UseCollect(id, 1);
    }

    /// <summary>Care states and worsening, by the days that passed.</summary>
    private void RefreshState()
    {
        var today = Today;
        int d = GetlastDay();
        switch (State)
        {
            case Frozen:
                if (d >= StateDays("1") + data.LateDays)
                {
                    data.NowState = Stable;
                    InitWorsenEvent("1");
                    data.StateTime = TodayRecord;
                    Message(ConfigId.Message.hospital_Unfree);
                }
                break;
            case Surgery:
                if (d >= StateDays("2"))
                {
                    data.NowState = Stable;
                    if (data.IsOpSuccess)
                    {
                        if (hosSurgery == 0) data.NowState = NoEffect;
                        else data.HpValue = Math.Min(data.HpValue + hosSurgery, MaxHp);
                    }
                    else
                    {
                        play.AddMessage("手术失败,病情恶化", MessageType.Hospital, ConfigId.Message.hospital_worse, null);
                        StartWorsenEvent("2");
                        data.NowState = SpoiledSurgery;
                    }
                    data.IsOpSuccess = true;
                    data.StateTime = TodayRecord;
                }
                break;
            case NoEffect:
                if (d >= StateDays("3")) data.NowState = Stable;
                break;
        }

        if (State == Frozen) return;
        if (ConfigRead.DaysBetween(data.WorsenTime, today) < data.WorsenDay) return;
        if (State == Surgery)
        {
            data.IsOpSuccess = false;
            InitWorsenEvent("2");
        }
        else
        {
            play.AddMessage("父亲病情恶化", MessageType.Hospital, ConfigId.Message.hospital_worse, null);
            StartWorsenEvent("1");
        }
    }

    /// <summary>Draws the next worsening from "Hosevent" row <paramref name="row"/>; its timer starts today.</summary>
    private void InitWorsenEvent(string row)
    {
        var r = ConfigRead.Row(_event, row);
        data.WorsenTime = TodayRecord;
        data.WorsenDay = ConfigRead.DrawRange(r, ConfigField.Hosevent.cd);
        data.Worsensurgery = ConfigRead.DrawRange(r, ConfigField.Hosevent.surgery);
        data.Worsenmed = ConfigRead.DrawRange(r, ConfigField.Hosevent.medcine);
        data.Worsendown = ConfigRead.DrawRange(r, ConfigField.Hosevent.down);
    }

    /// <summary>Applies the pending worsening with the increments of "Hosevent" row <paramref name="row"/>.</summary>
    private void StartWorsenEvent(string row)
    {
        var r = ConfigRead.Row(_event, row);
        int downup = ConfigRead.Int(r, ConfigField.Hosevent.downup);
        int surgeryup = ConfigRead.Int(r, ConfigField.Hosevent.surgeryup);
        int factor = data.IsPay ? 1 : 2;
        data.Hosdown = data.Hosdown + factor * data.Worsendown;
        data.Hosdown += factor * downup;
        data.Hossurgery -= data.Worsensurgery;
        data.Hossurgery -= surgeryup;
        data.HosMedcine -= data.Worsenmed;
        data.NowState = Worsened;
        InitWorsenEvent("1");
    }

    // ------------------------------------------------------------------ treatments

    /// <summary>Medicine: in a worsened state it takes back the increments of the worsening and calms the father.</summary>
    public void UseMedcine()
    {
        var state = State;
        if (state == Stable) { Tell("当前状态正常，无需使用"); return; }
        if (!data.IsPay) { Tell(OverdueText); return; }
        if (state is Frozen or Surgery) { Tell("当前状态下无法进行药物治疗"); return; }
        if (hosMedcine <= 0) { Tell("药效不足无法抑制病情恶化，请尽快提升科技"); return; }

        data.TotalMedMoney += medMoney;
        data.Medtime += 1;
        if (state is Worsened or SpoiledSurgery)
        {
            var r = ConfigRead.Row(_event, state == Worsened ? "1" : "2");
            data.Hosdown -= ConfigRead.Int(r, ConfigField.Hosevent.downup);
            data.Hossurgery += ConfigRead.Int(r, ConfigField.Hosevent.surgeryup);
        }
        Tell("药物使用成功,抑制病情恶化");
        data.NowState = Stable;
        if (JudgeMedTimes != null) JudgeMedTimes(++data.TotalMedTime);
        data.StateTime = TodayRecord;
        GameLinks.Spine?.RefeshView();
    }

    /// <summary>Surgery: starts the operation; its outcome comes when it ends.</summary>
    public void UseOpeation()
    {
        if (!data.IsPay) { Tell(OverdueText); return; }
        if (State is Frozen or Surgery or Worsened or SpoiledSurgery) { Tell("当前状态下无法进行手术治疗"); return; }

        data.TotalOpMoney += opMoney;
        data.Optime += 1;
        data.NowState = Surgery;
        if (JudgeOpTimes != null) JudgeOpTimes(++data.TotalOpTime);
        data.StateTime = TodayRecord;
        GameLinks.Spine?.RefeshView();
    }

    // ------------------------------------------------------------------ heart pills and health rewards

    /// <summary>Heart pill "200": the revive amount of health. False at full health, and when no pill could be taken.</summary>
    public bool UseLifeUp(int num) => UsePillItem(Unit.hpMed, num, hospital_revive);

    /// <summary>Heart pill "201": half the revive amount of health.</summary>
    public bool UselittleLifeUp(int num) => UsePillItem(Unit.littleHpMep, num, hospital_revive / 2);

    private bool UsePillItem(string id, int num, int health)
    {
        if (data.HpValue >= MaxHp)
        {
            Tell("目标状态稳定，无需使用");
            return false;
        }
        if (!play.TakeCollect(id, num)) return false;
        data.HpValue = Math.Min(data.HpValue + health, MaxHp);
        return true;
    }

    /// <summary>The first-aid reward: one more frozen day in the frozen state, else 20 health.</summary>
    public void GetAdAwardHp()
    {
        if (State == Frozen) data.LateDays += Unit.AwardHpLateDay;
        else data.HpValue = Math.Min(data.HpValue + Unit.AwardHp, MaxHp);
    }

    // ------------------------------------------------------------------ technologies

    /// <summary>Starts an upgrade of technology <paramref name="id"/> lasting <paramref name="time"/> days from <paramref name="start"/>.</summary>
    public bool AddUpdata(string id, DateTime start, int time)
    {
        if (!data.IsPay) { Tell(OverdueText); return false; }
        if (!skillItem.TryGetValue(id, out var skill))
        {
            Log.Error("no hospital technology " + id);
            return false;
        }
        if (play.GetCharm() < CharmNeed(skill))
        {
            Tell("魅力值未达到要求\n(魅力值可以通过拍卖行和机器人大赛获得)");
            return false;
        }
        if (play.GetAllUseMoney() < skill.Money)
        {
            EconomyDialog.NoPersonalMoney();
            return false;
        }
        if (update.ContainsKey(id)) return false;
        if (!play.UseMoney(skill.Money)) return false;
        update[id] = new UpdateSATDate { Id = id, StratTime = ToolExent.toSaveTime(start), Time = time };
        return true;
    }

    /// <summary>The charm the next upgrade of a technology needs: the hospital's charm step for every five levels reached.</summary>
    public int CharmNeed(HospitalSkill skill) => hospital_mili * ((skill.Lv + 1) / 5);

    /// <summary>Completes every research whose last day lies before <paramref name="now"/>.</summary>
    public void RefreshTime(DateTime now)
    {
        foreach (var research in update.Values.ToList())
            if (ConfigRead.ResearchDone(research, now))
                UpdataByID(research.Id!);
    }

    private void UpdataByID(string id)
    {
        update.Remove(id);
        if (!skillItem.TryGetValue(id, out var skill)) return;
        var row = hosTechConfig.ContainsKey(id) ? hosTechConfig[id] : null;
        float grow = row == null ? 0 : ConfigRead.Int(row, ConfigField.Hostech.grow);
        int v = row == null ? 0 : ConfigRead.Int(row, ConfigField.Hostech.value);
        skill.Lv += 1;
        skill.Money += ConfigRead.PriceStep(skill.Money, grow);
        switch (id)
        {
            case "101":
                data.Hosdown -= v;
                data.DeMoney += 1;
                break;
            case "102":
                data.Hossurgery += v;
                data.OpMoney += 1;
                break;
            case "103":
                data.HosMedcine += v;
                data.MedMoney += 1;
                break;
        }
    }

    // ------------------------------------------------------------------ the losing end

    private void Die()
    {
        isDead = true;
        // From here on nothing can bring this game back: not the backup, not a snapshot, not a
        // quit between the dialogs. The day's save that follows is removed again right after it.
        DeleteEndedGame();
        TickManage.queueAction.Enqueue(DeleteEndedGame);
        GameLinks.Spine?.StopGame(true, false, PauseReason.End);
        play.AddMessage(DeathText, MessageType.Hospital, ConfigId.Message.hospital_die, ShowIsRevive);
    }

    /// <summary>Deletes the running game's save, its backup and its daily snapshots.</summary>
    public static void DeleteEndedGame()
    {
        DeleteSaveFile(FileName.SaveFile + ".sav");
        DeleteSaveFile(FileName.SaveFile + ".bank");
        DeleteSaveFile(FileName.BankFile + ".sav");
    }

    private static void DeleteSaveFile(string name)
    {
        var path = GlobalData.SavePath() + "/" + name;
        try
        {
            if (RWLocalFile.IsHaveFile(path)) RWLocalFile.DelectFile(path);
        }
        catch (Exception e)
        {
            Log.Warning("could not delete " + path + ": " + e.Message);
        }
    }

    /// <summary>After the death message: the save is gone and the end is told; "确定" shows the game-over story.</summary>
    public void ShowIsRevive()
    {
        DeleteSaveFile(FileName.SaveFile + ".sav");
        EconomyDialog.Show("游戏结束", "很遗憾，父亲因病去世", new[] { "确定" }, new Action[]
        {
            () =>
            {
                if (_overShown) return;
                _overShown = true;
                GameLinks.Spine?.ShowOver();
                DeleteSaveFile(FileName.SaveFile + ".bank");
            },
        });
    }

    // ------------------------------------------------------------------ messages

    private static void Tell(string text) => EconomyDialog.Notice("提示", text);

    private void Message(string id, params string[] parameters) =>
        play.AddMessage(ConfigRead.MessageText(id), MessageType.Hospital, id, null, parameters);

    private void Log_(string text) => play.AddMessage(text, MessageType.Hospital, "", null);
}
