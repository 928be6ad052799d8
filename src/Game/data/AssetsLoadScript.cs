using Engine;

namespace Game;

/// <summary>One entry of the load list: a table parsed from a text asset of a bundle.</summary>
public sealed record LoadEntry(string Bundle, string Asset, string Table);

/// <summary>
/// The load list of the configuration tables and its loading. The list belongs to the persistent
/// start-up object (<see cref="Single"/>) and only ever grows: each difficulty load appends that
/// difficulty's 8 tables and parses the whole list again, so the tables of the latest load win.
/// </summary>
public sealed class AssetsLoadScript
{
    private static AssetsLoadScript? _single;

    /// <summary>The loader of the game (created on first use).</summary>
    public static AssetsLoadScript Single => _single ??= new AssetsLoadScript();

    internal static void ResetProcessState() => _single = null;

    /// <summary>The 19 common tables, in load order.</summary>
    public static readonly IReadOnlyList<LoadEntry> CommonTables = new LoadEntry[]
    {
        new(ABFileName.data, ConfigFileName.Item, ConfigName.Item),
        new(ABFileName.data, ConfigFileName.Item, ConfigName.Company),
        new(ABFileName.data, ConfigFileName.Default, ConfigName.DefaultCom),
        new(ABFileName.data, ConfigFileName.Default, ConfigName.Stockchance),
        new(ABFileName.data, ConfigFileName.Default, ConfigName.Stocktech),
        new(ABFileName.data, ConfigFileName.RndEvent, ConfigName.Event),
        new(ABFileName.data, ConfigFileName.RndEvent, ConfigName.Msg),
        new(ABFileName.data, ConfigFileName.Default, ConfigName.DefaultValue),
        new(ABFileName.data, ConfigFileName.House, ConfigName.House),
        new(ABFileName.data, ConfigFileName.Auction, ConfigName.Auction),
        new(ABFileName.data, ConfigFileName.Auction, ConfigName.Manager),
        new(ABFileName.data, ConfigFileName.Auction, ConfigName.Skill),
        new(ABFileName.data, ConfigFileName.Auction, ConfigName.AuctionNpc),
        new(ABFileName.data, ConfigFileName.Unlock, ConfigName.Unlock),
        new(ABFileName.data, ConfigFileName.Unlock, ConfigName.FirstUse),
        new(ABFileName.data, ConfigFileName.Unlock, ConfigName.Describe),
        new(ABFileName.data, ConfigFileName.Achieve, ConfigName.Achieve),
        new(ABFileName.data, ConfigFileName.Achieve, ConfigName.Production),
        new(ABFileName.data, ConfigFileName.Auction, ConfigName.Giftbag),
    };

    /// <summary>The 8 tables of one difficulty (asset, table), all from that difficulty's bundle.</summary>
    public static readonly IReadOnlyList<(string Asset, string Table)> DifficultyTables = new[]
    {
        (ConfigFileName.Tech, ConfigName.Tech),
        (ConfigFileName.Robot, ConfigName.RobotTech),
        (ConfigFileName.Robot, ConfigName.Competition),
        (ConfigFileName.Robot, ConfigName.Gift),
        (ConfigFileName.Hospital, ConfigName.Hosevent),
        (ConfigFileName.Hospital, ConfigName.Hosfee),
        (ConfigFileName.Hospital, ConfigName.Hosstatus),
        (ConfigFileName.Hospital, ConfigName.Hostech),
    };

    private readonly string? _assetPath;

    /// <summary>A loader reading bundles from <paramref name="assetPath"/> (folder + "/"), by default <see cref="GlobalData.AssetPath"/>.</summary>
    public AssetsLoadScript(string? assetPath = null) => _assetPath = assetPath;

    private string AssetPath => _assetPath ?? GlobalData.AssetPath();

    /// <summary>The load list: (bundle, asset, table) triples.</summary>
    public List<LoadEntry>? DataConfig { get; private set; }

    /// <summary>The bundle of a difficulty: "data-" and its name in lower case.</summary>
    public static string DifficultyBundle(DifficultyMode difficulty)
        => "data-" + difficulty.ToString().ToLowerInvariant();

    /// <summary>
    /// The difficulty whose tables the last difficulty load made current, or null when no difficulty load has
    /// succeeded since the common tables were loaded (or the last one failed part way).
    /// </summary>
    public DifficultyMode? LoadedDifficulty { get; private set; }

    /// <summary>Starts a new load list with the common tables and loads it.</summary>
    public void StartLoadConfig()
    {
        LoadedDifficulty = null;
        DataConfig = new List<LoadEntry>(CommonTables);
        LoadAssetBase();
    }

    /// <summary>
    /// Appends the 8 tables of the difficulty and loads the whole list. When that fails the 8 entries are taken off
    /// the list again, so a missing or damaged difficulty bundle does not make every later load fail too.
    /// </summary>
    public void StartLoadDiffeicultyData(DifficultyMode difficulty)
    {
        DataConfig ??= new List<LoadEntry>();
        var bundle = DifficultyBundle(difficulty);
        int before = DataConfig.Count;
        foreach (var (asset, table) in DifficultyTables)
            DataConfig.Add(new LoadEntry(bundle, asset, table));
        LoadedDifficulty = null;
        try
        {
            LoadAssetBase();
        }
        catch
        {
            DataConfig.RemoveRange(before, DataConfig.Count - before);
            throw;
        }
        LoadedDifficulty = difficulty;
    }

    /// <summary>The same as <see cref="StartLoadDiffeicultyData"/> (loading a save of another difficulty).</summary>
    public void LoadDifferentDiffeiculty(DifficultyMode difficulty) => StartLoadDiffeicultyData(difficulty);

    /// <summary>Loads every entry of the list in order; a failing entry stops the run (earlier tables stay loaded).</summary>
    public void LoadAssetBase()
    {
        if (DataConfig == null) return;
        foreach (var entry in DataConfig)
            LoadDataConfig(entry.Bundle, entry.Asset, entry.Table);
    }

    /// <summary>Loads one table from a text asset of a bundle. Raises <see cref="ConfigLoadException"/>.</summary>
    public void LoadDataConfig(string bundle, string asset, string table)
    {
        Log.Info("开始加载ab " + table);
        var path = AssetPath + bundle + ".ab";
        try
        {
            var ab = ABLoad.LoadAssetBundles(path, true);
            var text = ab.LoadAsset(asset)
                ?? throw new ConfigLoadException(bundle, asset, table, null, "数据包中没有这个资源");
            XmlLoad.LoadByString(text, table);
        }
        catch (ConfigLoadException e) when (e.Bundle == null || e.Asset == null || e.Table == null)
        {
            throw e.Within(bundle, asset, table);
        }
        Log.Info("加载ab成功 url=" + AssetPath + ";" + table);
    }
}
