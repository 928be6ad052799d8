using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Game;

/// <summary>
/// The player and the root of one running game: the game date, personal money, the company-money total, the
/// goods storeroom and the collection, the trade offers and every manager of the game model, built for a new
/// game or from a saved game. It offers the money rules and the bonus and price operations of the lines.
/// <para>
/// The class is split by feature over several files: the day step, saving, loading and snapshots
/// (<c>PlayerInfo.Days.cs</c>), the collection, trade offers, the stock market and auction, the hospital, robots and
/// adverts, gift codes.
/// </para>
/// </summary>
public partial class PlayerInfo : BaseInter, IResearchHost, IMessageOwner
{
    /// <summary>A price or cost factor never falls below this (at most 90 % off).</summary>
    public const float MinPriceFactor = 0.1f;

    /// <summary>The current player (the newest one built).</summary>
    public static PlayerInfo? Instance;

    /// <summary>The player name; " " until a saved game gives one.</summary>
    public string name = " ";

    /// <summary>Personal money. Plain get and set; the rules are in <see cref="GetMoney"/> and <see cref="UseMoney"/>.</summary>
    public double flowMoney { get; set; }

    /// <summary>The highest personal money reached in this game (raised only by <see cref="GetMoney"/>).</summary>
    public double historyMaxflowmoney;

    /// <summary>The company-money total at its last recomputation.</summary>
    public double fixedmoney;

    /// <summary>Told the company-money total after each recomputation, through the deferred queue.</summary>
    public event Action<double>? OnFixedChange;

    /// <summary>Told the personal money after each change, through the deferred queue.</summary>
    public event Action<double>? OnFlowChange;

    // Achievement hooks; only the achievement keeper sets them, and nothing here depends on them.
    public Action<double>? JudgeGetMoney;
    public Action<double>? JudgeGameTimes;
    public Action<int>? JudgeGamePass;
    public Action? JudgeCharm;
    public Action? JudgePassedGameWithOneCompany;
    public Action? JudgePassedGameWithUnlockAllTech;
    public Action? JudgeCompanyWasCreatedTenYear;

    /// <summary>Set by the winning end, run by the donation popup.</summary>
    public Action? donationAction;

    /// <summary>Whether a rewarded advert is in progress.</summary>
    public bool lookAdRewar;

    /// <summary>The game date: midnight of the current in-game day.</summary>
    public DateTime time;

    /// <summary>The goods storeroom: raw materials and products, each entry held by a company.</summary>
    public PlayerPacket packet;

    /// <summary>The collection: auction items, cards and tools.</summary>
    public PlayerPacket collect;

    public SATManage SatManage;
    public CompanyManage myPLine;
    public ItmePriceManage itemPrices;
    public MessageManage message;
    public BulidManage buildManage;
    public ManagerManage managers;
    public PlaySetting setting;
    public CoomperatorManager coompManage;

    /// <summary>The last three collection items obtained, oldest first.</summary>
    public readonly List<HistoryCollect> historyCollects = new();

    /// <summary>The current trade offers.</summary>
    public readonly List<TradeData> ListTradeData = new();

    /// <summary>Real-world date of the last refill of the daily free-award quota.</summary>
    public SaveTime? PassAdTime;

    /// <summary>Price factors of the trade offers.</summary>
    public readonly float[] spreads = { 1.3f, 1.5f, 1.8f };

    /// <summary>A new game starting on <paramref name="time"/> (the spine passes <see cref="Unit.StartTime"/>). It has no company yet.</summary>
    public PlayerInfo(DateTime time)
    {
        Instance = this;
        ObjectManage.GM.AddGameObject(this);
        SatManage = new SATManage(this);
        this.time = time;
        itemPrices = new ItmePriceManage(this);
        packet = new PlayerPacket(this);
        myPLine = new CompanyManage(this);
        message = new MessageManage(this);
        BuildStockMarket(null);
        buildManage = new BulidManage(this);
        managers = new ManagerManage(this);
        collect = new PlayerPacket(this);
        BuildAuction(null);
        BuildHospital(null);
        setting = new PlaySetting();
        coompManage = new CoomperatorManager(this);
        BuildUnlocks(null);
        BuildRobots(null);
        BuildAwards(null);

        setting.IsAuto = false;
        setting.Speed2 = 0;
        setting.Speed4 = 0;
        setting.HouseAttention = false;
        setting.BuildAttention = false;
        setting.AuctionAttion = false;
        setting.AwardAttention = true;
        setting.SpeedTime = 0;
        setting.IsGetLifeMed = false;

        StartNewGameRecords();
    }

    /// <summary>A game loaded from the text of a saved game. A text that does not parse throws to the caller.</summary>
    public PlayerInfo(string str)
    {
        var previous = Instance;
        Instance = this;
        try
        {
            InitPlayinfo(str, false);
        }
        catch
        {
            Instance = previous;
            throw;
        }
        OnGameLoaded();
    }

    /// <summary>Builds every model from a saved game's record, in the order the models need one another.</summary>
    [MemberNotNull(nameof(packet), nameof(collect), nameof(SatManage), nameof(myPLine), nameof(itemPrices),
        nameof(message), nameof(buildManage), nameof(managers), nameof(setting), nameof(coompManage),
        nameof(stock), nameof(auction))]
    public void LoadRecord(PlayerData data, bool flag)
    {
        fixedmoney = Finite(data.FixedMoney, "company-money total");
        historyMaxflowmoney = Finite(data.HistoryMaxflowmoney, "highest personal money");
        flowMoney = Finite(data.FlowMone, "personal money");
        name = data.Name ?? " ";
        if (data.NowTime == null) Log.Error("saved game without a date: it starts again on the first day");
        time = data.NowTime == null ? Unit.StartTime : ToolExent.ToDateTime(data.NowTime);
        OnLoadRecord(data, flag);

        packet = new PlayerPacket(data.Warehouses, this);
        itemPrices = new ItmePriceManage(this, data.ItemPrice);
        BuildStockMarket(data);
        SatManage = new SATManage(this, data.Satdata);
        managers = new ManagerManage(this, data.Managers);
        buildManage = new BulidManage(data.BuildManage, this);
        message = new MessageManage(data.Message, this);
        collect = new PlayerPacket(data.CollectData, this);
        BuildAuction(data);
        BuildHospital(data);
        BuildUnlocks(data);
        coompManage = new CoomperatorManager(data.CoomperatorData, this);
        BuildRobots(data);
        myPLine = new CompanyManage(this, data.Industry);
        BuildAwards(data);

        historyCollects.Clear();
        historyCollects.AddRange((data.historyCollects ?? new List<HistoryCollect>()).Where(h => h != null));
        ListTradeData.Clear();
        ListTradeData.AddRange((data.ListTradeData ?? new List<TradeData>()).Where(t => t != null));
        UsedCards.Clear();
        UsedCards.AddRange((data.UsedCards ?? new List<CardUse>()).Where(u => u != null && u.Id != null && u.Num > 0));
        PassAdTime = data.PassAdTime;
        setting = data.Setting ?? new PlaySetting();
        setting.DicAdNum ??= new List<AdNumData>();
        OnRecordLoaded(data, flag);
    }

    private static double Finite(double value, string what)
    {
        if (double.IsFinite(value)) return value;
        Log.Error($"saved game: the {what} was {value}; it starts at 0");
        return 0;
    }

    /// <summary>
    /// The saved-game record of this game: every model's record (sub-records are the models' live records, lists
    /// are new lists of the live entries). Writing it and the snapshots is the day step's.
    /// </summary>
    public PlayerData BuildPlayerData()
    {
        var data = new PlayerData
        {
            Name = name,
            FlowMone = flowMoney,
            FixedMoney = fixedmoney,
            HistoryMaxflowmoney = historyMaxflowmoney,
            NowTime = ToolExent.toSaveTime(time),
            Warehouses = packet.SaveData(),
            ItemPrice = itemPrices.Save().ToList(),
            Industry = myPLine.Save(),
            Satdata = SatManage.Save(),
            HourseRace = null,
            BuildManage = buildManage.buildData,
            Message = new List<MessageData>(message.message),
            CollectData = collect.SaveData(),
            historyCollects = new List<HistoryCollect>(historyCollects),
            Managers = managers.data,
            Setting = setting,
            CoomperatorData = coompManage.data,
            Nowdiff = Unit.nowDifficulty,
            PassAdTime = PassAdTime,
            ListTradeData = new List<TradeData>(ListTradeData),
            UsedCards = new List<CardUse>(UsedCards),
        };
        SaveInvestmentRecords(data);
        SaveModelRecords(data);
        FillSaveRecord(data);
        return data;
    }

    // ---- registry ----

    public void OnAddGM() { }

    public void Init() { }

    public Node? GetGameObject() => null;

    // ---- money ----

    /// <summary>
    /// Credits personal money, rounded to two decimals (halves to even); a negative amount lowers it, unchecked.
    /// Ignored while the balance is not a number; an amount that is not a finite number is refused with a log line.
    /// </summary>
    public void GetMoney(double m)
    {
        if (double.IsNaN(flowMoney)) return;
        double next = flowMoney + Math.Round(m, 2, MidpointRounding.ToEven);
        if (!double.IsFinite(next))
        {
            Log.Error("personal money: refused a credit of " + m);
            return;
        }
        flowMoney = next;
        if (flowMoney > historyMaxflowmoney) historyMaxflowmoney = flowMoney;
        fixedMoney = 0;
        QueueFlowChange();
    }

    /// <summary>
    /// Debits personal money: refused (false, nothing changes) above the balance by more than one unit; up to
    /// one unit above it empties the balance. An amount that is not a finite number is refused with a log line.
    /// Callers show their own refusal.
    /// </summary>
    public bool UseMoney(double m)
    {
        if (!double.IsFinite(m))
        {
            Log.Error("personal money: refused a debit of " + m);
            return false;
        }
        if (double.IsNaN(flowMoney)) return false;
        if (m <= flowMoney) flowMoney -= m;
        else if (m <= Math.Round(flowMoney, MidpointRounding.ToEven) || m <= flowMoney + 1) flowMoney = 0;
        else return false;
        fixedMoney = 0;
        QueueFlowChange();
        return true;
    }

    public double GetAllUseMoney() => flowMoney;

    /// <summary>The company-money total. Setting it (with any value) recomputes it from the companies.</summary>
    public double fixedMoney
    {
        get => fixedmoney;
        set
        {
            fixedmoney = 0;
            fixedmoney = myPLine?.GetAllMinMoney() ?? 0;
            JudgeGetMoney?.Invoke(fixedmoney);
            TickManage.queueAction.Enqueue(() => OnFixedChange?.Invoke(fixedmoney));
        }
    }

    private void QueueFlowChange() => TickManage.queueAction.Enqueue(() => OnFlowChange?.Invoke(flowMoney));

    // ---- charm ----

    /// <summary>The charm: the collection's charm truncated to a whole number.</summary>
    public int GetCharm() => (int)collect.GetALLCharm();

    // ---- bonus factors ----

    /// <summary>Production per worker: 1 + manager make-speed percent + research effect "1" percent.</summary>
    public float GetMakeSpeedAddition(string id, string com)
        => 1f + managers.GetMakeSpeedAddition(com) * 0.01f + SatManage.GetAdditionByType(id, "1", com) / 100f;

    /// <summary>Sales per worker: 1 + manager sell-speed percent + robot-race percent.</summary>
    public float GetMarketSellSpeedAddition(string id, string com)
        => 1f + managers.GetSellSpeedAddition(com) * 0.01f + robotManage.GetAddition(com) / 100f;

    /// <summary>
    /// The raw-material price factor: 1 − manager discount − partner discount on the item (asked only for an
    /// item id), never below <see cref="MinPriceFactor"/>.
    /// </summary>
    public float GetMakeByRawMoneyAddition(string id, string com)
    {
        float f = 1f - managers.GetBuyRawMoneyAddition(com) * 0.01f;
        if (!string.IsNullOrEmpty(id)) f -= coompManage.GetAddtion(id, "1") / 100f;
        return Math.Max(MinPriceFactor, f);
    }

    /// <summary>The sell price factor: 1 + research effect "3" percent.</summary>
    public float GetMarketSellPriceAddition(string id, string com)
        => 1f + SatManage.GetAdditionByType(id, "3", com) / 100f;

    /// <summary>The production cost factor: 1 − research effect "2" percent, never below <see cref="MinPriceFactor"/>.</summary>
    public float GetMakeCostAddition(string id, string com)
        => Math.Max(MinPriceFactor, 1f - SatManage.GetAdditionByType(id, "2", com) / 100f);

    // ---- prices ----

    /// <summary>Today's buy price with the manager and partner discounts (−1 × factor for an item that cannot be bought).</summary>
    public float GetItemBuyPrice(string id, string com) => itemPrices.GetItemBuyPrice(id) * GetMakeByRawMoneyAddition(id, com);

    /// <summary>Today's sell price with the research bonus (below 0 for an item that cannot be sold).</summary>
    public float GetItemSellPrice(string id, string com) => itemPrices.GetItemSellPrice(id) * GetMarketSellPriceAddition(id, com);

    /// <summary>Today's change of the item's price.</summary>
    public float GetItemSpread(string id) => itemPrices.GetItemSpread(id);

    // ---- other ----

    /// <summary>Whether this build's version is one of the first-release versions ("firstpackage", split at "|").</summary>
    public bool IsFirstpackage()
    {
        var values = new XmlData(ConfigName.DefaultValue);
        if (!values.ContainsKey(ConfigField.DefaultValue.firstpackage)) return false;
        var list = values[ConfigField.DefaultValue.firstpackage].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) ?? "";
        return list.Split('|').Contains(Unit.AppVersion);
    }

    // ---- what research asks of the player ----

    public CompanyData? GetCompanyRecord(string comTypeId) => myPLine?.GetComById(comTypeId)?.companyData;

    public double GetCompanyMoney(string comTypeId) => myPLine?.GetComById(comTypeId)?.GetAllMoney() ?? 0;

    public void UseCompanyMoney(string comTypeId, double amount) => myPLine?.GetComById(comTypeId)?.UseMoney(amount);

    // ---- what the message log asks of the player ----

    public DateTime GameDate => time;

    public PlaySetting? Setting => setting;

    public MessageManage? Messages => message;
}
