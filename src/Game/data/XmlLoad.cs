using System.Xml;
using Engine;

namespace Game;

/// <summary>
/// The XML table parser and the process-wide cache of parsed tables. A table text has the
/// layout Config / T / T: a root "Config" holding an element named like the table whose child
/// elements of that name are the rows; a row's attributes are its cells.
/// </summary>
public static class XmlLoad
{
    /// <summary>The root element name of a table text.</summary>
    public const string XmlNodeName = "Config";

    private static Dictionary<string, ConfigTable>? _tables;
    private static readonly AsyncLocal<Caches?> Private = new();

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    internal sealed class Caches
    {
        public readonly Dictionary<string, ConfigTable> Tables = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AssetBundle> Bundles = new(StringComparer.Ordinal);
    }

    /// <summary>The cache of parsed tables by table name.</summary>
    public static Dictionary<string, ConfigTable> XmlDic => Private.Value?.Tables ?? (_tables ??= new(StringComparer.Ordinal));

    internal static Dictionary<string, AssetBundle>? PrivateBundles => Private.Value?.Bundles;

    /// <summary>
    /// Gives the calling flow its own empty table and bundle caches until the scope is disposed,
    /// so a test can load fixture tables without touching the game's.
    /// </summary>
    internal static void ResetProcessState()
    {
        _tables = null;
        Private.Value = null;
    }

    public static IDisposable UsePrivateCaches()
    {
        var previous = Private.Value;
        Private.Value = new Caches();
        return new RestoreOnDispose(() => Private.Value = previous);
    }

    /// <summary>
    /// Parses a table text and stores the table under <paramref name="tableName"/>, replacing an
    /// earlier one. A missing text gives null and changes nothing. Raises
    /// <see cref="ConfigLoadException"/> for text that is not XML, a text without the Config/T
    /// path and a repeated row key; the cache is then unchanged.
    /// </summary>
    public static ConfigTable? LoadByString(string? text, string tableName)
    {
        var cache = XmlDic;
        if (text == null) return null;
        var table = Parse(text, tableName);
        cache[tableName] = table;
        return table;
    }

    /// <summary>The cached table, or null after logging "Not Find " and the name.</summary>
    public static ConfigTable? GetData(string tableName)
    {
        if (XmlDic.TryGetValue(tableName, out var table)) return table;
        Log.Error("Not Find " + tableName);
        return null;
    }

    /// <summary>Parses a table text without caching it.</summary>
    public static ConfigTable Parse(string text, string tableName)
    {
        ConfigTable? table = null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            if (reader.MoveToContent() == XmlNodeType.Element && reader.Name == XmlNodeName)
                table = ReadConfig(reader, tableName);
            while (reader.Read()) { } // the rest of the text must be well-formed too
        }
        catch (XmlException e)
        {
            throw new ConfigLoadException(null, null, tableName, null,
                $"不是有效的 XML（第 {e.LineNumber} 行第 {e.LinePosition} 列）：{e.Message}", e);
        }
        return table ?? throw new ConfigLoadException(null, null, tableName, null, $"缺少 {XmlNodeName}/{tableName} 元素");
    }

    // Reader on the root element; returns the first table element's rows, or null when there is none.
    private static ConfigTable? ReadConfig(XmlReader reader, string tableName)
    {
        ConfigTable? table = null;
        if (reader.IsEmptyElement) { reader.Read(); return null; }
        int depth = reader.Depth;
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement || reader.Depth != depth)
        {
            if (reader.NodeType == XmlNodeType.Element && table == null && reader.Name == tableName)
                table = ReadRows(reader, tableName);
            else if (reader.NodeType == XmlNodeType.Element)
                reader.Skip();
            else if (!reader.Read())
                break;
        }
        return table;
    }

    // Reader on the table element; leaves it on the node after the table's end.
    private static ConfigTable ReadRows(XmlReader reader, string tableName)
    {
        var table = new ConfigTable(tableName);
        if (reader.IsEmptyElement) { reader.Read(); return table; }
        int depth = reader.Depth;
        int index = 0;
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement || reader.Depth != depth)
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                if (!reader.Read()) break;
                continue;
            }
            if (reader.Name != tableName)
            {
                reader.Skip();
                continue;
            }
            var row = new Dictionary<string, string>(reader.AttributeCount, StringComparer.Ordinal);
            for (bool more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute())
                row[reader.Name] = reader.Value;
            reader.MoveToElement();
            var key = row.TryGetValue("id", out var id) ? id
                : row.TryGetValue("ID", out var upper) ? upper
                : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!table.TryAdd(key, row))
                throw new ConfigLoadException(null, null, tableName, key, "行键重复");
            index++;
            reader.Skip();
        }
        reader.Read();
        return table;
    }
}

/// <summary>
/// A read-only view of one table. The view keeps the table it was made from: a later reload
/// of that name does not change it. Enumerating the view follows file order.
/// </summary>
public sealed class XmlData : IEnumerable<IReadOnlyDictionary<string, string>>
{
    private static readonly IReadOnlyList<IReadOnlyDictionary<string, string>> NoRows = Array.Empty<IReadOnlyDictionary<string, string>>();

    /// <summary>The table of this view (null when the table was never loaded).</summary>
    public readonly ConfigTable? data;

    /// <summary>A view of the loaded table of that name ("Not Find " is logged when there is none).</summary>
    public XmlData(string tableName) => data = XmlLoad.GetData(tableName);

    /// <summary>A view of a given table.</summary>
    public XmlData(ConfigTable? table) => data = table;

    /// <summary>The row with that key; a key that is not in the table is the caller's error.</summary>
    public IReadOnlyDictionary<string, string> this[string key]
        => data != null ? data[key] : throw new KeyNotFoundException($"no table loaded, so no row '{key}'");

    public int Count => data?.Count ?? 0;

    /// <summary>The rows in file order.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> dataList => data?.Rows ?? NoRows;

    public bool ContainsKey(string key) => data?.ContainsKey(key) ?? false;

    public IEnumerator<IReadOnlyDictionary<string, string>> GetEnumerator() => dataList.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
