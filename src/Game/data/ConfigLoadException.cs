namespace Game;

/// <summary>
/// A configuration table that cannot be loaded: a missing or damaged bundle, a missing asset,
/// text that is not XML, a missing Config/T path or a repeated row key. The message names the
/// bundle, the table and the row where they are known; the start-up shows it as an error screen.
/// </summary>
public sealed class ConfigLoadException : Exception
{
    public string? Bundle { get; }
    public string? Asset { get; }
    public string? Table { get; }
    public string? Row { get; }
    public string Reason { get; }

    public ConfigLoadException(string? bundle, string? asset, string? table, string? row, string reason, Exception? inner = null)
        : base(Compose(bundle, asset, table, row, reason), inner)
    {
        Bundle = bundle;
        Asset = asset;
        Table = table;
        Row = row;
        Reason = reason;
    }

    /// <summary>
    /// The same failure with the bundle, asset and table it happened in filled where they were not known. A failure
    /// found in another asset of the bundle (opening a bundle checks all of them) keeps its own asset and names no table.
    /// </summary>
    public ConfigLoadException Within(string bundle, string asset, string table)
        => new(Bundle ?? bundle, Asset ?? asset, Table ?? (Asset == null || Asset == asset ? table : null), Row, Reason, InnerException);

    private static string Compose(string? bundle, string? asset, string? table, string? row, string reason)
    {
        var parts = new List<string>(4);
        if (bundle != null) parts.Add($"数据包 \"{bundle}\"");
        if (asset != null) parts.Add($"资源 \"{asset}\"");
        if (table != null) parts.Add($"表 \"{table}\"");
        if (row != null) parts.Add($"行 \"{row}\"");
        return "配置加载失败（" + string.Join("，", parts) + "）：" + reason;
    }
}
