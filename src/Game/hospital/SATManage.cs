using Engine;

namespace Game;

/// <summary>
/// Company research of one game: the level of every technology of the table "Tech", the levels
/// being researched with their start dates, and what the levels give: production speed, cost
/// and sales price bonuses (computed on every call), products unlocked per company type, and
/// company limits written into the company record once, when a level completes.
/// </summary>
public sealed class SATManage
{
    /// <summary>The level record of every technology by Tech id; these are the saved records themselves.</summary>
    public readonly Dictionary<string, ScienceATechnoloyData> SATDByID = new(StringComparer.Ordinal);

    /// <summary>The level being researched, by Tech id (at most one per technology).</summary>
    public readonly Dictionary<string, UpdateSATDate> update = new(StringComparer.Ordinal);

    /// <summary>The player.</summary>
    public readonly IResearchHost play;

    /// <summary>The table "Tech".</summary>
    public readonly XmlData data;

    /// <summary>The table "Item".</summary>
    public readonly XmlData itemConfig;

    private readonly XmlData companyConfig;

    /// <summary>
    /// The items each company type deals in, by company type id: its products with their
    /// ingredients, then the products opened by research with theirs. Only ever grows; not saved.
    /// </summary>
    public readonly Dictionary<string, List<string>> products = new(StringComparer.Ordinal);

    /// <summary>Raised once for every completed level, with the technology's company type id.</summary>
    public Action<string>? JudgeIsCompleteSat;

    /// <summary>A new game: every technology at level 0, nothing running.</summary>
    public SATManage(IResearchHost player)
    {
        play = player;
        companyConfig = new XmlData(ConfigName.Company);
        itemConfig = new XmlData(ConfigName.Item);
        data = new XmlData(ConfigName.Tech);
        InitProducts();
        InitByConfig();
    }

    /// <summary>
    /// A loaded game. The saved records become the live ones. Technologies added to the
    /// configuration since the game was saved start at level 0; records of ids the configuration
    /// no longer has are kept (and saved again) but count for nothing.
    /// </summary>
    public SATManage(IResearchHost player, SATData? saved)
    {
        play = player;
        companyConfig = new XmlData(ConfigName.Company);
        itemConfig = new XmlData(ConfigName.Item);
        data = new XmlData(ConfigName.Tech);
        InitProducts();
        if (saved != null)
        {
            foreach (var record in saved.Data)
                if (record?.Id == null || !SATDByID.TryAdd(record.Id, record))
                    Log.Warning("research record skipped: " + (record?.Id ?? "(no id)"));
            foreach (var running in saved.Update ?? new List<UpdateSATDate>())
                if (running?.Id == null || !update.TryAdd(running.Id, running))
                    Log.Warning("running research skipped: " + (running?.Id ?? "(no id)"));
        }
        InitByConfig();
        JudgeOpen();
    }

    /// <summary>The record to save: every level record and every running level, in map order (the live objects).</summary>
    public SATData Save() => new()
    {
        Data = SATDByID.Values.ToList(),
        Update = update.Values.ToList(),
    };

    private void InitProducts()
    {
        foreach (var (key, row) in Keyed(companyConfig))
        {
            products[key] = new List<string>();
            foreach (var product in Cell(row, ConfigField.Company.product).Split(';'))
                if (product.Length > 0) AddProductIds(key, product);
        }
    }

    /// <summary>Adds a level-0 record for every technology of the table that has none yet, in table order.</summary>
    public void InitByConfig()
    {
        foreach (var (key, _) in Keyed(data))
            if (!SATDByID.ContainsKey(key))
                SATDByID[key] = new ScienceATechnoloyData { Id = key, Lv = 0 };
    }

    /// <summary>Adds an item and its ingredients (not theirs) to the goods of a company type, each once.</summary>
    public void AddProductIds(string comTypeId, string productId)
    {
        if (!products.TryGetValue(comTypeId, out var list))
            products[comTypeId] = list = new List<string>();
        if (ListIsHave(list, productId)) return;
        list.Add(productId);
        if (!itemConfig.ContainsKey(productId)) return;
        var need = Cell(itemConfig[productId], ConfigField.item.makeneed);
        if (need == "-1") return;
        foreach (var element in need.Split(';'))
        {
            var ingredient = element.Split('|')[0];
            if (ingredient.Length > 0 && !ListIsHave(list, ingredient)) list.Add(ingredient);
        }
    }

    /// <summary>Adds the products of every researched unlock to the goods of its company type.</summary>
    public void JudgeOpen()
    {
        foreach (var record in SATDByID.Values)
        {
            if (record.Lv <= 0 || Row(record.Id) is not { } row) continue;
            if (Cell(row, ConfigField.Tech.effect) != "4") continue;
            var product = Cell(row, ConfigField.Tech.product);
            if (product.Length > 0) AddProductIds(Cell(row, ConfigField.Tech.company), product);
        }
    }

    /// <summary>
    /// Starts one level of technology <paramref name="id"/> on <paramref name="start"/>, lasting
    /// <paramref name="time"/> days, paid by the player's company of the technology's type. Refused
    /// (false) when that company's money is below the cost (with the dialog), when a level of it
    /// already runs, or when the player has no company of that type.
    /// </summary>
    public bool AddUpdata(string id, DateTime start, int time)
    {
        if (Row(id) is not { } row) return false;
        var cost = MyConvert.StringToInt(Cell(row, ConfigField.Tech.cost));
        var comType = Cell(row, ConfigField.Tech.company);
        var company = play.GetCompanyRecord(comType);
        if (company == null) return false;
        if (play.GetCompanyMoney(comType) < cost)
        {
            EconomyDialog.Notice("提示", "公司资金不足，无法升级或开启");
            return false;
        }
        if (update.ContainsKey(id)) return false;
        company.NowStatisticData.OutNumResearch += cost;
        play.UseCompanyMoney(comType, cost);
        update[id] = new UpdateSATDate { Id = id, StratTime = ToolExent.toSaveTime(start), Time = time };
        return true;
    }

    /// <summary>
    /// Completes every running level that is due on <paramref name="now"/>, the day that is ending:
    /// a level of T days started on day S is due on day S + T − 1 (T of 0 or 1: the starting day).
    /// </summary>
    public void RefreshTime(DateTime now)
    {
        foreach (var running in update.Values.ToList())
        {
            if (Row(running.Id) == null) continue;
            var due = running.StratTime == null
                || ToolExent.ToDateTime(running.StratTime).AddDays(running.Time - 1) <= now;
            if (due) UpdataByID(running.Id!);
        }
    }

    /// <summary>Completes the running level of <paramref name="id"/>: one level more, the hook, the company limit, the unlocks.</summary>
    public void UpdataByID(string id)
    {
        update.Remove(id);
        if (!SATDByID.TryGetValue(id, out var record))
            SATDByID[id] = record = new ScienceATechnoloyData { Id = id };
        record.Lv++;
        if (Row(id) is not { } row) return;
        var comType = Cell(row, ConfigField.Tech.company);
        var company = play.GetCompanyRecord(comType);
        JudgeIsCompleteSat?.Invoke(comType);
        if (company != null)
        {
            var effect = Cell(row, ConfigField.Tech.effect);
            if (effect is "5" or "6" or "7" or "8")
            {
                var value = MyConvert.StringToInt(Cell(row, ConfigField.Tech.value));
                switch (effect)
                {
                    case "5": company.MaxCapacity += company.MaxCapacity * (value / 100f); break;
                    case "6": company.MaxStaffsForProductLine += value; break;
                    case "7": company.MaxStaffsForMarket += value; break;
                    case "8": company.MaxLine += value; break;
                }
            }
        }
        JudgeOpen();
    }

    /// <summary>
    /// The bonus in percent of effect kind <paramref name="type"/> ("1" speed, "2" cost, "3" price)
    /// for item <paramref name="id"/>: value × level summed over the researched technologies of
    /// company type <paramref name="comtype"/> (null: of every type) that list the item.
    /// </summary>
    public float GetAdditionByType(string id, string type, string? comtype)
    {
        float sum = 0;
        foreach (var record in SATDByID.Values)
        {
            if (record.Lv < 1 || Row(record.Id) is not { } row) continue;
            if (comtype != null && comtype != Cell(row, ConfigField.Tech.company)) continue;
            if (Cell(row, ConfigField.Tech.effect) != type) continue;
            var value = Cell(row, ConfigField.Tech.value);
            if (value == "-1") continue;
            if (!StringContainsString(Cell(row, ConfigField.Tech.product), id)) continue;
            sum += MyConvert.StringToFloat(value) * record.Lv;
        }
        return sum;
    }

    /// <summary>How many goods of the company type have a recipe (the exponent of its wage growth is this less one).</summary>
    public int GetUnluckItemNum(string companyid)
    {
        if (!products.TryGetValue(companyid, out var list)) return 0;
        var n = 0;
        foreach (var item in list)
            if (itemConfig.ContainsKey(item) && Cell(itemConfig[item], ConfigField.item.makeneed) != "-1") n++;
        return n;
    }

    /// <summary>
    /// The share (0 to 1) of the company type's technologies at their top level. It is counted in
    /// whole technologies and divided once, so all of them done gives exactly 1.
    /// </summary>
    public float JudgeMaxLvByComId(string comTypeId)
    {
        var (done, total) = CountMaxLvByComId(comTypeId);
        return total == 0 ? 0f : (float)done / total;
    }

    /// <summary>The number of the company type's technologies at their top level, and of all its technologies.</summary>
    public (int Done, int Total) CountMaxLvByComId(string comTypeId)
    {
        int done = 0, total = 0;
        foreach (var (key, row) in Keyed(data))
        {
            if (Cell(row, ConfigField.Tech.company) != comTypeId) continue;
            total++;
            var max = MyConvert.StringToInt(Cell(row, ConfigField.Tech.max));
            if (SATDByID.TryGetValue(key, out var record) && record.Lv >= max) done++;
        }
        return (done, total);
    }

    /// <summary>The level record of a technology; an id without a record is the caller's error.</summary>
    public ScienceATechnoloyData GetDataById(string id) => SATDByID[id];

    /// <summary>The running level of a technology, or null.</summary>
    public UpdateSATDate? GetUpdateSATDate(string id) => update.TryGetValue(id, out var u) ? u : null;

    /// <summary>The level records of the technologies of the table, in table order (copy of the list, live records).</summary>
    public ScienceATechnoloyData[] GetAllSATData()
    {
        var list = new List<ScienceATechnoloyData>(SATDByID.Count);
        foreach (var (key, _) in Keyed(data))
            if (SATDByID.TryGetValue(key, out var record)) list.Add(record);
        return list.ToArray();
    }

    /// <summary>True when one element of the ";"-list <paramref name="content"/> equals <paramref name="target"/>.</summary>
    public static bool StringContainsString(string? content, string target)
    {
        if (string.IsNullOrEmpty(content)) return false;
        foreach (var element in content.Split(';'))
            if (string.Equals(element, target, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when the list holds an element equal to <paramref name="str"/> (ordinal).</summary>
    public static bool ListIsHave(List<string> list, string str)
    {
        foreach (var s in list)
            if (string.Equals(s, str, StringComparison.Ordinal)) return true;
        return false;
    }

    private IReadOnlyDictionary<string, string>? Row(string? id)
        => id != null && data.ContainsKey(id) ? data[id] : null;

    private static IEnumerable<(string Key, IReadOnlyDictionary<string, string> Row)> Keyed(XmlData table)
    {
        if (table.data == null) yield break;
        foreach (var (key, row) in table.data) yield return (key, row);
    }

    private static string Cell(IReadOnlyDictionary<string, string> row, string column)
        => row.TryGetValue(column, out var v) ? v : "";
}
