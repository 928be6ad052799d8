using Engine;

namespace Game;

/// <summary>
/// Professional managers: the weekly talent market of three offers, the hired managers, hiring and dismissal,
/// and a company's manager bonus (raw-material price, production speed or sales speed).
/// </summary>
public sealed class ManagerManage
{
    public const int MarketSize = 3;

    public readonly PlayerInfo play;

    /// <summary>The live state, saved with the game.</summary>
    public ManagerManageData data;

    public XmlData ManagerConfig = null!;
    public XmlData SkillConfig = null!;

    /// <summary>"manager_days"; the weekly period is fixed at 7 days.</summary>
    public int manager_days;

    /// <summary>A new game: a first talent market dated with the game date.</summary>
    public ManagerManage(PlayerInfo play)
    {
        this.play = play;
        data = new ManagerManageData();
        Init();
        InitTalentMarket();
    }

    /// <summary>A loaded game: the saved record (a fresh one when absent); hired managers re-read their skill from the tables.</summary>
    public ManagerManage(PlayerInfo play, ManagerManageData? data)
    {
        this.play = play;
        Init();
        this.data = data ?? new ManagerManageData();
        this.data.Managers ??= new List<ManagerData>();
        this.data.TalentMarket ??= new List<ManagerData>();
        this.data.Managers.RemoveAll(m => m == null);
        this.data.TalentMarket.RemoveAll(m => m == null);
        foreach (var m in this.data.Managers) SetManagerSkillInfo(m);
    }

    public void Init()
    {
        SkillConfig = new XmlData(ConfigName.Skill);
        ManagerConfig = new XmlData(ConfigName.Manager);
        var values = new XmlData(ConfigName.DefaultValue);
        manager_days = values.ContainsKey(ConfigField.DefaultValue.manager_days)
            ? MyConvert.StringToInt(values[ConfigField.DefaultValue.manager_days].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn))
            : 7;
    }

    public List<ManagerData> managers => data.Managers;
    public List<ManagerData> talentMarket => data.TalentMarket;
    public List<ManagerData> talent => data.TalentMarket;

    public ManagerManageData Save() => data;

    /// <summary>Redraws the market: up to three offers, each unlike the hired managers and the others; dated today.</summary>
    public void InitTalentMarket()
    {
        data.TalentTime = ToolExent.toSaveTime(play.time);
        data.TalentMarket.Clear();
        for (int i = 0; i < MarketSize; i++)
        {
            var offer = RandManager();
            if (offer == null) break;
            data.TalentMarket.Add(offer);
        }
    }

    /// <summary>
    /// One new offer: a manager row drawn uniformly among those neither hired nor on offer, with its bonus drawn
    /// from "value" (both ends included). Null when every row is taken.
    /// </summary>
    public ManagerData? RandManager()
    {
        var free = new List<string>();
        foreach (var row in ManagerConfig.dataList)
        {
            var id = row.GetValueOrDefault(ConfigField.Manager.id);
            if (id == null) continue;
            if (data.Managers.Any(m => m.Id == id) || data.TalentMarket.Any(m => m.Id == id)) continue;
            free.Add(id);
        }
        if (free.Count == 0) return null;
        var pick = free[RandomTool.GetRandom(0, free.Count)];
        var manager = new ManagerData { Id = pick, AutoProcurementNum = 1 };
        SetManagerSkillInfo(manager);
        var range = (ManagerConfig[pick].GetValueOrDefault(ConfigField.Manager.value) ?? "").Split(';');
        int lo = MyConvert.StringToInt(range[0]);
        int hi = range.Length > 1 ? MyConvert.StringToInt(range[1]) : lo;
        manager.Value = RandomTool.GetRandom(lo, hi + 1);
        manager.LastTime = ToolExent.toSaveTime(play.time);
        return manager;
    }

    /// <summary>Copies the skill's company type and kind and the daily wage from the tables.</summary>
    public void SetManagerSkillInfo(ManagerData temp)
    {
        if (temp.Id == null || !ManagerConfig.ContainsKey(temp.Id))
        {
            Log.Error("managers: no row for manager " + temp.Id);
            return;
        }
        var row = ManagerConfig[temp.Id];
        temp.Likeid = MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Manager.wages));
        var passive = row.GetValueOrDefault(ConfigField.Manager.passive);
        if (passive == null || !SkillConfig.ContainsKey(passive))
        {
            Log.Error("managers: no skill row for manager " + temp.Id);
            return;
        }
        temp.Company = SkillConfig[passive].GetValueOrDefault(ConfigField.Skill.company);
        temp.Type = SkillConfig[passive].GetValueOrDefault(ConfigField.Skill.type);
    }

    private string Name(ManagerData m)
        => m.Id != null && ManagerConfig.ContainsKey(m.Id) ? ManagerConfig[m.Id].GetValueOrDefault(ConfigField.Manager.name) ?? "" : "";

    private int RowInt(ManagerData m, string column)
        => m.Id != null && ManagerConfig.ContainsKey(m.Id) ? MyConvert.StringToInt(ManagerConfig[m.Id].GetValueOrDefault(column)) : 0;

    /// <summary>
    /// Hires an offer for a company. Refused (with a dialog) when the company already has a manager, cannot pay
    /// the hiring price, or the player's charm is below the requirement. The price is not taken here: the talent
    /// market pays it when this returns true.
    /// </summary>
    public bool OfficeManager(ManagerData manager, Company com)
    {
        if (!string.IsNullOrEmpty(com.manager.Id))
        {
            EconomyDialog.Notice("", "该公司已有职业经理，不可再次雇佣");
            return false;
        }
        if (com.GetAllMoney() < RowInt(manager, ConfigField.Manager.price))
        {
            EconomyDialog.Notice("", "公司资金不足以支付工资无法雇佣");
            return false;
        }
        if (play.GetCharm() < RowInt(manager, ConfigField.Manager.needCharm))
        {
            EconomyDialog.Notice("", "魅力值未达到要求\n(可以通过拍卖行和机器人大赛获得)");
            return false;
        }
        data.TalentMarket.Remove(manager);
        data.Managers.Add(manager);
        com.SetManager(manager);
        manager.LastTime = ToolExent.toSaveTime(play.time);
        manager.WorkTime = ToolExent.toSaveTime(play.time);
        return true;
    }

    /// <summary>Dismissal by the player: logged; the company is left with an empty manager record and its lines lose the bonus at once.</summary>
    public void FireManager(ManagerData manager)
    {
        foreach (var hired in data.Managers.Where(m => m.Id == manager.Id).ToList())
        {
            play.message?.addMessage("职业经理 " + Name(hired) + " 被解雇", MessageType.Commpany, "", null, Array.Empty<string>());
            // Off the list first, so the lines' new rates no longer count the manager's bonus.
            data.Managers.Remove(hired);
            if (!string.IsNullOrEmpty(hired.Com)) play.myPLine.GetComById(hired.Com)?.SetManager(null);
        }
    }

    /// <summary>The manager leaves a company that went broke (its lines are already without workers).</summary>
    public void QuitOffice(ManagerData manager)
    {
        if (string.IsNullOrEmpty(manager.Id)) return;
        foreach (var hired in data.Managers.Where(m => m.Id == manager.Id).ToList())
        {
            play.message?.addMessage(Name(hired) + "因拖欠工资而离开公司", MessageType.Manager, "", null, Array.Empty<string>());
            if (!string.IsNullOrEmpty(hired.Com) && play.myPLine.GetComById(hired.Com) is { } company)
                company.companyData.Manager = new ManagerData();
            data.Managers.Remove(hired);
        }
    }

    /// <summary>The first hired manager with that id, or null.</summary>
    public ManagerData? GetManager(string id) => data.Managers.FirstOrDefault(m => m.Id == id);

    /// <summary>
    /// The bonus in percent of skill kind <paramref name="type"/> for company <paramref name="com"/>: the manager
    /// working there whose skill is for that company type; 0 otherwise.
    /// </summary>
    public int GetAdditionByType(string type, string com)
    {
        foreach (var m in data.Managers)
            if (m.Com == com && m.Company == com && m.Type == type) return (int)m.Value;
        return 0;
    }

    public int GetBuyRawMoneyAddition(string com) => GetAdditionByType("1", com);
    public int GetMakeSpeedAddition(string com) => GetAdditionByType("2", com);
    public int GetSellSpeedAddition(string com) => GetAdditionByType("3", com);

    /// <summary>The day hook: redraws the market, with a message, when its last draw is absent or 7 or more days old.</summary>
    public void Accounts()
    {
        if (!WeeklyDraw.Due(data.TalentTime, play.time)) return;
        InitTalentMarket();
        play.message?.addMessage("人才市场更新简历", MessageType.Manager, ConfigId.Message.com_talentUpdate, null, Array.Empty<string>());
    }
}
