namespace Tests.Data;

/// <summary>One configuration table as the lint sees it: rows in file order, each a map of cell name to text.</summary>
public sealed class LintTable
{
    public LintTable(string name, string bundle, string asset)
    {
        Name = name;
        Bundle = bundle;
        Asset = asset;
    }

    public string Name { get; }
    public string Bundle { get; }
    public string Asset { get; }
    public List<KeyValuePair<string, Dictionary<string, string>>> Rows { get; } = new();

    public bool Has(string key) => Rows.Any(r => r.Key == key);

    public Dictionary<string, string>? Row(string key)
    {
        foreach (var r in Rows)
            if (r.Key == key) return r.Value;
        return null;
    }

    public IEnumerable<string> Keys => Rows.Select(r => r.Key);
}

/// <summary>The tables of one difficulty: the common tables plus that difficulty's eight.</summary>
public sealed class LintData
{
    public LintData(string difficulty) => Difficulty = difficulty;

    public string Difficulty { get; }
    public Dictionary<string, LintTable> Tables { get; } = new();
    /// <summary>Problems met while reading (missing files, bad XML, duplicate keys).</summary>
    public List<string> LoadErrors { get; } = new();
    public string? GameVersion { get; set; }
    public List<string> BannedWords { get; } = new();

    public LintTable? this[string name] => Tables.TryGetValue(name, out var t) ? t : null;
}

/// <summary>Where every table lives: bundle, asset, table, in the game's load order.</summary>
public static class DataLayout
{
    public static readonly (string Asset, string Table)[] Common =
    {
        ("Item", "Item"), ("Item", "Company"), ("Default", "DefaultCom"), ("Default", "Stockchance"),
        ("Default", "Stocktech"), ("RndEvent", "Event"), ("RndEvent", "Msg"), ("Default", "DefaultValue"),
        ("House", "House"), ("Auction", "Auction"), ("Auction", "Manager"), ("Auction", "Skill"),
        ("Auction", "AuctionNpc"), ("Unlock", "Unlock"), ("Unlock", "FirstUse"), ("Unlock", "Describe"),
        ("Achieve", "Achieve"), ("Achieve", "Production"), ("Auction", "Giftbag"),
    };

    public static readonly (string Asset, string Table)[] Demo =
    {
        ("StockDemo", "DefaultComDemo"), ("StockDemo", "StockchanceDemo"), ("StockDemo", "DefaultValueDemo"),
    };

    public static readonly (string Asset, string Table)[] PerDifficulty =
    {
        ("Tech", "Tech"), ("Robot", "RobotTech"), ("Robot", "Competition"), ("Robot", "Gift"),
        ("Hospital", "Hosevent"), ("Hospital", "Hosfee"), ("Hospital", "Hosstatus"), ("Hospital", "Hostech"),
    };

    public static readonly string[] Difficulties = { "easy", "normal", "hard" };
}

/// <summary>
/// Loads the tables of one difficulty from packed bundles exactly as the game does: the common load,
/// then the difficulty's load through <see cref="Game.AssetsLoadScript"/>, and the three tuning tables
/// the way the stock tuning screen reads them. Each failure becomes a load error of the lint.
/// </summary>
public static class GameTables
{
    public static LintData Load(string packedFolder, string difficulty)
    {
        var data = new LintData(difficulty);
        var mode = (Game.DifficultyMode)Array.IndexOf(DataLayout.Difficulties, difficulty);
        using var scope = Game.XmlLoad.UsePrivateCaches();
        var loader = new Game.AssetsLoadScript(packedFolder + "/");
        var entries = DataLayout.Common.Select(e => ("data", e.Asset, e.Table))
            .Concat(DataLayout.PerDifficulty.Select(e => ("data-" + difficulty, e.Asset, e.Table))).ToList();
        try
        {
            loader.StartLoadConfig();
            loader.StartLoadDiffeicultyData(mode);
        }
        catch (Game.ConfigLoadException)
        {
            // the game stops at the first failing table; load one by one to report every failure
            foreach (var (bundle, asset, table) in entries)
                try { loader.LoadDataConfig(bundle, asset, table); }
                catch (Game.ConfigLoadException e) { data.LoadErrors.Add($"{table}: {e.Message}"); }
        }
        foreach (var (asset, table) in DataLayout.Demo)
            try
            {
                var bundle = Game.ABLoad.LoadAssetBundles(packedFolder + "/data", true);
                Game.XmlLoad.LoadByString(bundle.LoadAsset(asset), table);
            }
            catch (Game.ConfigLoadException e) { data.LoadErrors.Add($"{table}: {e.Message}"); }
        foreach (var (bundle, asset, table) in entries.Concat(DataLayout.Demo.Select(e => ("data", e.Asset, e.Table))))
        {
            if (!Game.XmlLoad.XmlDic.TryGetValue(table, out var loaded)) continue;
            var t = new LintTable(table, bundle, asset);
            foreach (var (key, row) in loaded)
                t.Rows.Add(new(key, row.ToDictionary(c => c.Key, c => c.Value)));
            data.Tables[table] = t;
        }
        return data;
    }
}
