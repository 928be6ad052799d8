using Engine;
using Game;
using Tests.Shell;

namespace Tests.Economy;

/// <summary>The shipped tables of each difficulty, parsed once from the packed bundles of the build output.</summary>
public static class ShippedTables
{
    private static readonly Dictionary<DifficultyMode, Dictionary<string, ConfigTable>> Parsed = new();

    /// <summary>Gives the calling flow its own table cache holding the shipped tables of <paramref name="difficulty"/>.</summary>
    public static IDisposable Use(DifficultyMode difficulty = DifficultyMode.Easy)
    {
        if (!Parsed.TryGetValue(difficulty, out var tables))
        {
            using (XmlLoad.UsePrivateCaches())
            {
                var loader = new AssetsLoadScript(Path.Combine(AppContext.BaseDirectory, "data") + "/");
                loader.StartLoadConfig();
                loader.StartLoadDiffeicultyData(difficulty);
                tables = new Dictionary<string, ConfigTable>(XmlLoad.XmlDic);
            }
            Parsed[difficulty] = tables;
        }
        var scope = XmlLoad.UsePrivateCaches();
        foreach (var (name, table) in tables) XmlLoad.XmlDic[name] = table;
        return scope;
    }

    /// <summary>Puts the shipped tables of <paramref name="difficulty"/> into the current cache (a difficulty switch).</summary>
    public static void Put(DifficultyMode difficulty)
    {
        using (Use(difficulty)) { }
        foreach (var (name, table) in Parsed[difficulty]) XmlLoad.XmlDic[name] = table;
    }

    /// <summary>Replaces one table of the current cache by a fixture text.</summary>
    public static void Replace(string table, string rowsXml)
        => XmlLoad.LoadByString($"<Config><{table}>{rowsXml}</{table}></Config>", table);
}

/// <summary>
/// A headless game with the shipped tables, the game's dialog, a seeded random source and an empty main-thread
/// queue; the log lines of the test are collected.
/// </summary>
public abstract class EconomyTest : GameTest
{
    protected EconomyTest(int seed = 1234)
    {
        UseShippedTables();
        UseRandom(seed);
        AddDialog();
    }

    /// <summary>A new game with the starting money and the first company (type "1"), as the game spine sets it up.</summary>
    protected PlayerInfo NewGame(string firstCompany = "1")
    {
        var player = new PlayerInfo(Unit.StartTime);
        player.GetMoney(20000);
        if (firstCompany.Length > 0) player.myPLine.AddIndustry(new Company(player, firstCompany));
        player.fixedMoney = 0;
        return player;
    }

    protected static Company Com(PlayerInfo p, string type = "1") => p.myPLine.GetComById(type)!;

    protected static ProductLine Production(Company c) => c.industry.OfType<ProductLine>().First();

    protected static Market Sales(Company c) => c.industry.OfType<Market>().First();

    /// <summary>Runs the deferred display actions that are waiting.</summary>
    protected static void DrainQueue() => TickManage.Main.Drain();
}
