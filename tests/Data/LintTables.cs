using System.Xml;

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
/// Reads the authored XML sources (assets/data/&lt;bundle&gt;/&lt;Asset&gt;.xml) with the game's table rules:
/// Config / T / T, the key from "id", else "ID", else the row's position.
/// </summary>
public static class XmlSourceTables
{
    public static LintData Load(string dataDir, string difficulty)
    {
        var data = new LintData(difficulty);
        foreach (var (asset, table) in DataLayout.Common.Concat(DataLayout.Demo))
            Read(data, Path.Combine(dataDir, "data", asset + ".xml"), "data", asset, table);
        foreach (var (asset, table) in DataLayout.PerDifficulty)
            Read(data, Path.Combine(dataDir, "data-" + difficulty, asset + ".xml"), "data-" + difficulty, asset, table);
        return data;
    }

    public static void Read(LintData data, string path, string bundle, string asset, string table)
    {
        if (!File.Exists(path))
        {
            data.LoadErrors.Add($"{table}: asset '{asset}' of bundle '{bundle}' is missing ({path})");
            return;
        }
        try
        {
            data.Tables[table] = Parse(File.ReadAllText(path), table, bundle, asset);
        }
        catch (Exception e) when (e is XmlException or InvalidDataException)
        {
            data.LoadErrors.Add($"{table}: {e.Message}");
        }
    }

    public static LintTable Parse(string text, string table, string bundle, string asset)
    {
        var doc = new XmlDocument();
        doc.LoadXml(text);
        var config = doc.SelectSingleNode("Config") ?? throw new InvalidDataException($"asset '{asset}' has no root element Config");
        var holder = config.SelectSingleNode(table) ?? throw new InvalidDataException($"asset '{asset}' has no element Config/{table}");
        var result = new LintTable(table, bundle, asset);
        var seen = new HashSet<string>();
        int i = 0;
        foreach (XmlNode node in holder.ChildNodes)
        {
            if (node is not XmlElement el || el.Name != table) continue;
            var row = new Dictionary<string, string>();
            foreach (XmlAttribute a in el.Attributes) row[a.Name] = a.Value;
            var key = row.TryGetValue("id", out var id) ? id : row.TryGetValue("ID", out var id2) ? id2 : i.ToString();
            if (!seen.Add(key))
                throw new InvalidDataException($"row '{key}': the key is used twice");
            result.Rows.Add(new(key, row));
            i++;
        }
        return result;
    }
}
