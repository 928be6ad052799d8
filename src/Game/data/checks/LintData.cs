using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Xml;

namespace Game.DataChecks;

/// <summary>One configuration table as the checks see it: rows in file order, each a map of cell name to text.</summary>
public sealed class LintTable
{
    public LintTable(string name, string bundle, string asset)
    {
        Name = name;
        Bundle = bundle;
        Asset = asset;
    }

    public string Name { get; }
    /// <summary>The bundle ("data", "data-normal") and the text asset ("Item") the table was read from.</summary>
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

/// <summary>
/// What the checks look at for one difficulty: the common tables plus that difficulty's eight, the version text
/// and the banned words, and the icon pictures with the icons the layouts name.
/// </summary>
public sealed class LintData
{
    public LintData(string difficulty) => Difficulty = difficulty;

    public string Difficulty { get; }
    public Dictionary<string, LintTable> Tables { get; } = new();
    /// <summary>Problems met while reading (missing files, bad XML, duplicate keys), by table.</summary>
    public List<(string Table, string Message)> LoadErrors { get; } = new();
    public string? GameVersion { get; set; }
    public List<string> BannedWords { get; } = new();
    /// <summary>The shipped pictures by key ("ItemIcon/item_1011") with a hash of their file; null when none were read.</summary>
    public IReadOnlyDictionary<string, string>? Pictures { get; set; }
    /// <summary>The icon keys the layouts name, with the layout naming each.</summary>
    public List<(string Key, string Where)> LayoutIcons { get; } = new();

    public LintTable? this[string name] => Tables.TryGetValue(name, out var t) ? t : null;
}

/// <summary>Where the data lives: the table sources and, beside them, the texts, the icon pictures and the layouts.</summary>
public sealed record SourceFolders(string Tables, string Resources, string Icons, string Layouts)
{
    /// <summary>The folders of a source tree: "data", "resources", "icons" and "layouts" side by side.</summary>
    public static SourceFolders Beside(string tables)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(tables).TrimEnd('/', '\\')) ?? ".";
        return new(tables, Path.Combine(root, "resources"), Path.Combine(root, "icons"), Path.Combine(root, "layouts"));
    }
}

/// <summary>Reads what the checks look at, the way the game reads it.</summary>
public static class LintLoad
{
    public static readonly ImmutableArray<string> Difficulties = ImmutableArray.Create("easy", "normal", "hard");

    /// <summary>The three tables of the stock tuning screen, read from the common bundle.</summary>
    public static readonly ImmutableArray<(string Asset, string Table)> Demo = ImmutableArray.Create(new[]
    {
        (ConfigFileName.StockDemo, ConfigName.DefaultComDemo),
        (ConfigFileName.StockDemo, ConfigName.StockchanceDemo),
        (ConfigFileName.StockDemo, ConfigName.DefaultValueDemo),
    });

    /// <summary>
    /// Loads the tables of one difficulty from packed bundles exactly as the game does: the common load,
    /// then the difficulty's load through <see cref="AssetsLoadScript"/>, and the three tuning tables
    /// the way the stock tuning screen reads them. Each failure becomes a load error.
    /// </summary>
    public static LintData Tables(string packedFolder, string difficulty)
    {
        var data = new LintData(difficulty);
        var mode = (DifficultyMode)Difficulties.IndexOf(difficulty);
        using var scope = XmlLoad.UsePrivateCaches();
        var loader = new AssetsLoadScript(packedFolder + "/");
        var entries = AssetsLoadScript.CommonTables.Select(e => (e.Bundle, e.Asset, e.Table))
            .Concat(AssetsLoadScript.DifficultyTables.Select(e => (AssetsLoadScript.DifficultyBundle(mode), e.Asset, e.Table))).ToList();
        try
        {
            loader.StartLoadConfig();
            loader.StartLoadDiffeicultyData(mode);
        }
        catch (ConfigLoadException)
        {
            // the game stops at the first failing table; load one by one to report every failure
            foreach (var (bundle, asset, table) in entries)
                try { loader.LoadDataConfig(bundle, asset, table); }
                catch (ConfigLoadException e) { data.LoadErrors.Add((table, e.Message)); }
        }
        foreach (var (asset, table) in Demo)
            try
            {
                var bundle = ABLoad.LoadAssetBundles(packedFolder + "/" + ABFileName.data, true);
                XmlLoad.LoadByString(bundle.LoadAsset(asset), table);
            }
            catch (ConfigLoadException e) { data.LoadErrors.Add((table, e.Message)); }
        foreach (var (bundle, asset, table) in entries.Concat(Demo.Select(e => (ABFileName.data, e.Asset, e.Table))))
        {
            if (!XmlLoad.XmlDic.TryGetValue(table, out var loaded)) continue;
            var t = new LintTable(table, bundle, asset);
            foreach (var (key, row) in loaded)
                t.Rows.Add(new(key, row.ToDictionary(c => c.Key, c => c.Value)));
            data.Tables[table] = t;
        }
        return data;
    }

    /// <summary>The version text and the banned words of the resources folder.</summary>
    public static void Resources(LintData data, string folder)
    {
        var version = Path.Combine(folder, "Version.xml");
        if (File.Exists(version))
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(version, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                doc.Load(reader);
            data.GameVersion = doc.SelectSingleNode("VersionAsseats/GameVersion/@Version")?.Value;
        }
        var words = Path.Combine(folder, "ErroStr.txt");
        if (File.Exists(words))
            data.BannedWords.AddRange(File.ReadAllText(words).TrimEnd('\r', '\n').Split(' ').Where(w => w.Length > 0));
    }

    /// <summary>The pictures of an icons folder by key ("ItemIcon/item_1011") with a hash of their file.</summary>
    public static Dictionary<string, string> Pictures(string folder)
    {
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return pictures;
        foreach (var dir in Directory.EnumerateDirectories(folder))
            foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
                pictures[Path.GetFileName(dir) + "/" + Path.GetFileNameWithoutExtension(file)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        return pictures;
    }

    private static readonly System.Text.RegularExpressions.Regex LayoutSprite = new(@"Sprite/([A-Za-z]+):([A-Za-z0-9_/]+)",
        System.Text.RegularExpressions.RegexOptions.Compiled);

    /// <summary>The icon keys the layouts of a folder name ("Sprite/AuctionIcon:auc_416", "Sprite/Picture:Message/msg_speed").</summary>
    public static IEnumerable<(string Key, string Where)> LayoutIcons(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var where = Path.GetRelativePath(folder, file).Replace('\\', '/');
            foreach (System.Text.RegularExpressions.Match m in LayoutSprite.Matches(File.ReadAllText(file)))
                yield return (m.Groups[1].Value == "Picture" ? m.Groups[2].Value : m.Groups[1].Value + "/" + m.Groups[2].Value, where);
        }
    }

    /// <summary>Everything the checks look at for one difficulty: tables from packed bundles, the rest from the source folders.</summary>
    public static LintData All(string packedFolder, SourceFolders sources, string difficulty, IReadOnlyDictionary<string, string>? pictures = null,
                               IEnumerable<(string Key, string Where)>? layoutIcons = null)
    {
        var data = Tables(packedFolder, difficulty);
        Resources(data, sources.Resources);
        data.Pictures = pictures ?? Pictures(sources.Icons);
        data.LayoutIcons.AddRange(layoutIcons ?? LayoutIcons(sources.Layouts));
        return data;
    }
}
