using Engine;

namespace Game;

/// <summary>
/// Branch buildings: a weekly market list of three buildings with a price index, buying one for a company,
/// selling it back, moving it between companies, the daily maintenance and the worker rooms they add.
/// </summary>
public sealed class BulidManage
{
    public const int MarketSize = 3;

    /// <summary>The live state, saved with the game.</summary>
    public BuildManageData buildData;

    /// <summary>Raised after each purchase with the number of buildings owned over all companies.</summary>
    public Action<int>? OnJudgeBuildNum;

    /// <summary>Raised after each purchase with the "room" of the building bought.</summary>
    public Action<int>? OnJudgeBuildRoomNum;

    public List<string> addressCity = new();
    public List<string> addressRoad = new();
    public int addressMaxNum;
    public XmlData houseData = null!;
    public IReadOnlyDictionary<string, string>[] houseInfo = Array.Empty<IReadOnlyDictionary<string, string>>();
    public int min_range;
    public int max_range;

    /// <summary>The agent's fee on a sale, in percent.</summary>
    public int houseFee;

    public readonly PlayerInfo play;

    /// <summary>A new game: a first market drawn at index 0.</summary>
    public BulidManage(PlayerInfo play)
    {
        this.play = play;
        buildData = new BuildManageData();
        LoadConfig();
        InitShowBuild(play.time);
        buildData.TodayFee = 0;
        buildData.LastTodayFee = 0;
    }

    /// <summary>A loaded game: the saved record unchanged (a fresh one when absent).</summary>
    public BulidManage(BuildManageData? data, PlayerInfo? play = null)
    {
        this.play = play ?? ObjectManage.GM.GetObject<PlayerInfo>() ?? PlayerInfo.Instance
            ?? throw new InvalidOperationException("branches are built for a player");
        buildData = data ?? new BuildManageData();
        buildData.BuyID ??= new List<BuildData>();
        buildData.ShowID ??= new List<BuildData>();
        buildData.BuyID.RemoveAll(b => b == null);
        buildData.ShowID.RemoveAll(b => b == null);
        LoadConfig();
    }

    public void LoadConfig()
    {
        var values = new XmlData(ConfigName.DefaultValue);
        string? Value(string key) => values.ContainsKey(key) ? values[key].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) : null;
        addressCity = (Value(ConfigField.DefaultValue.address_city) ?? "").Split(';').ToList();
        addressRoad = (Value(ConfigField.DefaultValue.address_road) ?? "").Split(';').ToList();
        addressMaxNum = MyConvert.StringToInt(Value(ConfigField.DefaultValue.address_maxnum));
        var range = (Value(ConfigField.DefaultValue.house_range) ?? "").Split(';');
        min_range = MyConvert.StringToInt(range[0]);
        max_range = MyConvert.StringToInt(range.Length > 1 ? range[1] : null);
        houseFee = MyConvert.StringToInt(Value(ConfigField.DefaultValue.house_fee));
        houseData = new XmlData(ConfigName.House);
        houseInfo = houseData.dataList.ToArray();
    }

    /// <summary>A new price index and three buildings drawn from the table (repeats allowed).</summary>
    public void InitShowBuild(DateTime time)
    {
        buildData.LastTodayFee = buildData.TodayFee;
        buildData.TodayFee = RandomTool.GetRandom(min_range, max_range);
        buildData.ShowID.Clear();
        if (houseInfo.Length == 0) return;
        for (int i = 0; i < MarketSize; i++)
        {
            var row = houseInfo[RandomTool.GetRandom(0, houseInfo.Length)];
            var build = InitBuild(row.GetValueOrDefault(ConfigField.House.id) ?? "");
            build.IsSell = false;
            buildData.ShowID.Add(build);
        }
    }

    /// <summary>A new building of a "House" row at a random address.</summary>
    public BuildData InitBuild(string id) => new()
    {
        Id = id,
        City = RandomTool.GetRandom(0, addressCity.Count),
        Road = RandomTool.GetRandom(0, addressRoad.Count),
        HouseNum = RandomTool.GetRandom(1, addressMaxNum),
        IsSell = false,
    };

    /// <summary>City, road and house number with "号".</summary>
    public string GetAddressString(BuildData build)
    {
        string city = build.City >= 0 && build.City < addressCity.Count ? addressCity[build.City] : "";
        string road = build.Road >= 0 && build.Road < addressRoad.Count ? addressRoad[build.Road] : "";
        return city + road + build.HouseNum + "号";
    }

    private int HouseInt(string? id, string column)
        => id != null && houseData.ContainsKey(id) ? MyConvert.StringToInt(houseData[id].GetValueOrDefault(column)) : 0;

    /// <summary>The price of a building under the current index.</summary>
    public float PriceToday(string? id) => (buildData.TodayFee * 0.01f + 1) * HouseInt(id, ConfigField.House.price);

    /// <summary>
    /// Buys a building of the market list for a company. Refused with a dialog at the company's branch limit, for a
    /// building not on offer or already sold, and without the money; otherwise the company pays, the building is
    /// its own and stays in the list marked sold, and both events are raised.
    /// </summary>
    public bool BuyBuildData(BuildData buid, string comid)
    {
        var company = play.myPLine.GetComById(comid);
        if (company == null)
        {
            Log.Error("branches: no company of type " + comid);
            return false;
        }
        if (GetComBuildNum(comid) >= company.GetBuildMaxNum())
        {
            EconomyDialog.Notice("提示", "该公司分店已达上限，无法购买");
            return false;
        }
        if (!buildData.ShowID.Contains(buid) || buid.IsSell)
        {
            EconomyDialog.Notice("提示", "该房已售出，不可购买");
            return false;
        }
        float cost = PriceToday(buid.Id);
        if (company.GetAllMoney() < cost)
        {
            EconomyDialog.Notice("提示", "公司资金不足无法购买");
            return false;
        }
        company.companyData.NowStatisticData.OutNumBuyBranch += cost;
        company.UseMoney(cost);
        buildData.BuyID.Add(buid);
        buid.Com = comid;
        buid.IsSell = true;
        OnJudgeBuildNum?.Invoke(buildData.BuyID.Count);
        OnJudgeBuildRoomNum?.Invoke(HouseInt(buid.Id, ConfigField.House.room));
        return true;
    }

    /// <summary>
    /// Sells an owned building: its company receives the price under today's index less the agent's fee. A
    /// building not owned, or an idle one (no company to pay), is not sold.
    /// </summary>
    public bool SellBuildData(BuildData build)
    {
        int price = HouseInt(build.Id, ConfigField.House.price);
        if (!buildData.BuyID.Contains(build)) return false;
        var company = string.IsNullOrEmpty(build.Com) ? null : play.myPLine.GetComById(build.Com);
        if (company == null)
        {
            Log.Warning("branches: an idle building has nobody to sell it");
            return false;
        }
        buildData.BuyID.Remove(build);
        float income = (buildData.TodayFee * 0.01f + 1) * price * 0.01f * (100 - houseFee);
        company.GetMoney(income);
        company.companyData.NowStatisticData.InComeNumSoldBranch += income;
        return true;
    }

    /// <summary>
    /// Gives an owned building to another company, or makes it idle with the empty text. Refused with a dialog
    /// when that company already owns as many buildings as its branch limit (the building itself counts when it
    /// is already that company's).
    /// </summary>
    public bool SetBuildCom(BuildData build, string com)
    {
        if (!string.IsNullOrEmpty(com))
        {
            var company = play.myPLine.GetComById(com);
            if (company == null)
            {
                Log.Error("branches: no company of type " + com);
                return false;
            }
            if (GetComBuildNum(com) >= company.GetBuildMaxNum())
            {
                EconomyDialog.Notice("系统提示", "该公司购房次数已经达上限");
                return false;
            }
        }
        build.Com = com;
        return true;
    }

    /// <summary>
    /// The card refresh: uses one shop invitation ("301") and redraws the market with "刷新成功". Without a card
    /// nothing is redrawn and the player is told so. The weekly date does not move.
    /// </summary>
    public bool RefeshBuild(string com)
    {
        if (!play.collect.UseItem(Unit.refeshBuild, 1))
        {
            EconomyDialog.Notice("系统提示", "商铺邀请函不足,可从拍卖行购得");
            return false;
        }
        InitShowBuild(play.time);
        EconomyDialog.Notice("系统提示", "刷新成功");
        return true;
    }

    /// <summary>
    /// The day hook: every owned building's company pays its maintenance (an idle building costs nothing); the
    /// market is redrawn, with a message, when its last weekly draw is absent or 7 or more days old.
    /// </summary>
    public void Account(DateTime time)
    {
        foreach (var build in buildData.BuyID.ToList())
        {
            if (string.IsNullOrEmpty(build.Com) || play.myPLine.GetComById(build.Com) is not { } company) continue;
            int m = HouseInt(build.Id, ConfigField.House.maintenance);
            company.companyData.NowStatisticData.OutNumBranch += m;
            company.UseMoney(m);
        }
        if (!WeeklyDraw.Due(buildData.Time, play.time)) return;
        play.message?.addMessage("新的楼盘开售了", MessageType.House, ConfigId.Message.build, null, Array.Empty<string>());
        buildData.Time = ToolExent.toSaveTime(play.time);
        InitShowBuild(play.time);
    }

    public int GetComBuildNum(string com) => buildData.BuyID.Count(b => b.Com == com);

    public List<BuildData> GetAllComBuild(string com) => buildData.BuyID.Where(b => b.Com == com).ToList();

    /// <summary>The worker rooms the company's branches add.</summary>
    public int GetCanStaff(string com)
    {
        int sum = 0;
        foreach (var b in buildData.BuyID)
            if (b.Com == com) sum += HouseInt(b.Id, ConfigField.House.room);
        return sum;
    }

    public int GetMaintenanceById(string id) => HouseInt(id, ConfigField.House.maintenance);

    /// <summary>The daily branch cost of a company.</summary>
    public double GetMaintenanceWithCom(string com)
    {
        double sum = 0;
        foreach (var b in buildData.BuyID)
            if (b.Com == com) sum += HouseInt(b.Id, ConfigField.House.maintenance);
        return sum;
    }

    public double GetAllMaintenance()
    {
        double sum = 0;
        foreach (var b in buildData.BuyID) sum += HouseInt(b.Id, ConfigField.House.maintenance);
        return sum;
    }

    public bool isHaveNoComBuild() => buildData.BuyID.Any(b => string.IsNullOrEmpty(b.Com));

    public void InitDefault(string com)
    {
        var build = InitBuild("1000");
        build.Com = com;
        buildData.BuyID.Add(build);
    }

    public BuildManageData Save() => buildData;

    public BuildManageData GetBuildData() => buildData;
}
