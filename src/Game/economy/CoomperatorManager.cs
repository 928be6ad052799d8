using Engine;

namespace Game;

/// <summary>
/// Business partners: three offers with a price percentage, the signed contracts (at most two per company),
/// their daily fees from personal money, the raw-material discount they give every company, and the weekly
/// renewal of the offers.
/// </summary>
public sealed class CoomperatorManager
{
    public const int OfferCount = 3;
    public const int MaxContractsPerCompany = 2;

    public readonly PlayerInfo play;

    /// <summary>The table "Stocktech": one row per possible contract.</summary>
    public XmlData config = null!;

    /// <summary>The live state, saved with the game.</summary>
    public CoomperatorData data;

    /// <summary>Ids of the rows not under contract: the pool of the offer draw.</summary>
    public List<string> needRandomIds = new();

    public int rangeMin;
    public int rangeMax;

    /// <summary>A new game: a fresh record and a first draw of offers.</summary>
    public CoomperatorManager(PlayerInfo play)
    {
        this.play = play;
        data = new CoomperatorData();
        Init(draw: true);
    }

    /// <summary>
    /// A loaded game: the saved contracts and offers as they were (offers are drawn only for a record that has
    /// never had a draw), so reloading never re-rolls the offers.
    /// </summary>
    public CoomperatorManager(CoomperatorData? data, PlayerInfo play)
    {
        this.play = play;
        this.data = data ?? new CoomperatorData();
        this.data.Coomperators ??= new List<CoomperatorItem>();
        this.data.UnCoomperators ??= new List<CoomperatorItem>();
        this.data.Coomperators.RemoveAll(c => c == null);
        this.data.UnCoomperators.RemoveAll(c => c == null);
        Init(draw: this.data.Time == null);
    }

    private void Init(bool draw)
    {
        config = new XmlData(ConfigName.Stocktech);
        var values = new XmlData(ConfigName.DefaultValue);
        var range = (values.ContainsKey(ConfigField.DefaultValue.coop_range)
            ? values[ConfigField.DefaultValue.coop_range].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) ?? ""
            : "").Split(';');
        rangeMin = MyConvert.StringToInt(range[0]);
        rangeMax = MyConvert.StringToInt(range.Length > 1 ? range[1] : null);
        InitNeedRandomIds();
        if (draw) RandomUnCoomperation();
    }

    /// <summary>The ids of every "Stocktech" row not under contract, in table order.</summary>
    public void InitNeedRandomIds()
    {
        needRandomIds = new List<string>();
        foreach (var row in config.dataList)
        {
            var id = row.GetValueOrDefault(ConfigField.Stocktech.id);
            if (id != null && !ISCoomperation(id)) needRandomIds.Add(id);
        }
    }

    private string Cell(string? id, string column)
        => id != null && config.ContainsKey(id) ? config[id].GetValueOrDefault(column) ?? "" : "";

    private int CellInt(string? id, string column)
        => id != null && config.ContainsKey(id) ? MyConvert.StringToInt(config[id].GetValueOrDefault(column)) : 0;

    /// <summary>
    /// Draws a price percentage and three offers from the rows not under contract (repeats allowed), dated today.
    /// With every row under contract there is no offer.
    /// </summary>
    public bool RandomUnCoomperation()
    {
        data.Time = ToolExent.toSaveTime(play.time);
        data.UnCoomperators.Clear();
        data.NowRange = RandomTool.GetRandom(rangeMin, rangeMax);
        if (needRandomIds.Count == 0) return true;
        for (int i = 0; i < OfferCount; i++)
        {
            var id = needRandomIds[RandomTool.GetRandom(0, needRandomIds.Count)];
            data.UnCoomperators.Add(new CoomperatorItem
            {
                Com = Cell(id, ConfigField.Stocktech.com),
                Id = id,
                Itemid = Cell(id, ConfigField.Stocktech.itemid),
            });
        }
        return true;
    }

    /// <summary>
    /// The re-roll bought with an invitation letter ("300"): new price percentage and offers, then "刷新成功".
    /// Without a letter nothing is drawn and the player is told so.
    /// </summary>
    public bool RefeshComCooomperation(string comid)
    {
        if (!play.collect.UseItem(Unit.invitation, 1))
        {
            EconomyDialog.Notice("系统提示", "邀请函不足,可从拍卖行购得");
            return false;
        }
        data.NowRange = RandomTool.GetRandom(rangeMin, rangeMax);
        RandomUnCoomperation();
        EconomyDialog.Notice("系统提示", "刷新成功");
        return true;
    }

    /// <summary>The price of signing an offer under the current percentage.</summary>
    public float GetCost(string id) => CellInt(id, ConfigField.Stocktech.price) * data.NowRange * 0.01f;

    /// <summary>
    /// Signs offer <paramref name="id"/> for company <paramref name="com"/>. Refused with a dialog when the
    /// company holds two contracts, the charm is too low, the company cannot pay, or that row is already under
    /// contract; nothing happens for an id that is not on offer. The company pays the price and the offer becomes
    /// its contract.
    /// </summary>
    public bool StartCoomperation(string com, string id)
    {
        var company = play.myPLine.GetComById(com);
        if (company == null)
        {
            Log.Error("partners: no company of type " + com);
            return false;
        }
        if (ISCoomperation(id))
        {
            EconomyDialog.Notice("系统提示", "已与该公司达成合作");
            return false;
        }
        if (GetCoomperationByComTypeId(com).Count >= MaxContractsPerCompany)
        {
            EconomyDialog.Notice("系统提示", "商务合同的数量已达上限");
            return false;
        }
        if (CellInt(id, ConfigField.Stocktech.needCharm) > play.GetCharm())
        {
            EconomyDialog.Notice("系统提示", "魅力值未达到要求\n(可以通过拍卖行和机器人大赛获得)");
            return false;
        }
        float cost = GetCost(id);
        if (company.GetAllMoney() < cost)
        {
            EconomyDialog.Notice("系统提示", "公司资产不足无法达成合关系");
            return false;
        }
        var offer = data.UnCoomperators.FirstOrDefault(o => o.Id == id);
        if (offer == null) return false;
        company.companyData.NowStatisticData.OutNumBuyBusiness += cost;
        company.UseMoney(cost);
        needRandomIds.Remove(id);
        offer.comTypeId = com;
        data.Coomperators.Add(offer);
        data.UnCoomperators.Remove(offer);
        return true;
    }

    /// <summary>Ends the first contract with that row id; the row can be drawn again. No refund.</summary>
    public void RemoveCoomperation(string id)
    {
        var contract = data.Coomperators.FirstOrDefault(c => c.Id == id);
        if (contract == null) return;
        if (!needRandomIds.Contains(id)) needRandomIds.Add(id);
        data.Coomperators.Remove(contract);
    }

    public List<CoomperatorItem> GetCoomperationByComTypeId(string typeId)
        => data.Coomperators.Where(c => c.comTypeId == typeId).ToList();

    public bool ISCoomperation(string id) => data.Coomperators.Any(c => c.Id == id);

    /// <summary>The id of the first offer concerning that company type, or "".</summary>
    public string GetNowUnCoomperation(string comid)
        => data.UnCoomperators.FirstOrDefault(o => o.Com == comid)?.Id ?? "";

    /// <summary>The discount in percent on an item from every contract (of every company) of effect kind <paramref name="type"/>.</summary>
    public float GetAddtion(string Itemid, string type)
    {
        float sum = 0;
        foreach (var c in data.Coomperators)
            if (c.Itemid == Itemid && Cell(c.Id, ConfigField.Stocktech.type) == type)
                sum += CellInt(c.Id, ConfigField.Stocktech.value);
        return sum;
    }

    public int GetMaintenanceById(string id) => CellInt(id, ConfigField.Stocktech.maintenance);

    /// <summary>The daily fees of all contracts.</summary>
    public double GetAllMaintenance()
    {
        double sum = 0;
        foreach (var c in data.Coomperators) sum += CellInt(c.Id, ConfigField.Stocktech.maintenance);
        return sum;
    }

    public int rangeNum => data.NowRange;

    public List<CoomperatorItem> GetAllUnCoomperation() => data.UnCoomperators;

    public List<CoomperatorItem> GetAllCoomperation() => data.Coomperators;

    public CoomperatorData SaveData() => data;

    /// <summary>
    /// The day hook: the contracts' fees are taken from personal money (skipped when it cannot cover them); the
    /// offers are redrawn, with a message, when their last draw is absent or 7 or more days old.
    /// </summary>
    public void Accounts()
    {
        double fees = GetAllMaintenance();
        if (fees > 0) play.UseMoney(fees);
        if (!WeeklyDraw.Due(data.Time, play.time)) return;
        RandomUnCoomperation();
        play.message?.addMessage("有新的公司前来寻求商务合作", MessageType.Cooperation, ConfigId.Message.com_coomperation, null, Array.Empty<string>());
    }
}
