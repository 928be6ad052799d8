using System.Text;
using Game;

namespace Tests.Data;

/// <summary>Fixture bundles with one or two rows in every table of the load list.</summary>
public static class ConfigFixture
{
    /// <summary>The text of one asset holding the given tables; each row's "name" tells where it came from.</summary>
    public static string AssetText(string origin, IEnumerable<string> tables)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Config>\n");
        foreach (var t in tables)
            sb.Append($"  <{t}>\n    <{t} id=\"1\" name=\"{origin}\" />\n    <{t} id=\"2\" name=\"{origin}-2\" />\n  </{t}>\n");
        return sb.Append("</Config>\n").ToString();
    }

    /// <summary>Writes the sources of the bundle "data" and the three difficulty bundles under <paramref name="root"/>.</summary>
    public static void WriteSources(string root)
    {
        void Write(string bundle, IEnumerable<(string Asset, string Table)> entries)
        {
            var dir = Path.Combine(root, bundle);
            Directory.CreateDirectory(dir);
            foreach (var group in entries.GroupBy(e => e.Asset))
                File.WriteAllText(Path.Combine(dir, group.Key + ".xml"), AssetText(bundle, group.Select(g => g.Table)));
        }
        Write("data", AssetsLoadScript.CommonTables.Select(e => (e.Asset, e.Table))
            .Concat(new[] { ("StockDemo", "DefaultComDemo"), ("StockDemo", "StockchanceDemo"), ("StockDemo", "DefaultValueDemo") }));
        foreach (var d in Enum.GetValues<DifficultyMode>())
            Write(AssetsLoadScript.DifficultyBundle(d), AssetsLoadScript.DifficultyTables);
    }
}
