namespace Game;

/// <summary>
/// The tables and rules one stock market runs on: the game's tables ("DefaultCom", "Stockchance",
/// "DefaultValue") or the tuning copies, the volume added per company beyond the first, how many
/// closes a history keeps, and whether stocks are listed by game day and stamped with dates.
/// </summary>
public sealed class StockSetup
{
    public readonly XmlData DefaultCom;
    public readonly XmlData Stockchance;
    public readonly XmlData DefaultValue;

    /// <summary>Daily volume added per company of the player beyond the first.</summary>
    public int VolumePerCompany = 5000;

    /// <summary>Day closes kept per stock and for the index.</summary>
    public int MaxHistory = StockListClass.maxhistorynum;

    /// <summary>Whether the day account lists the stocks whose "unlock" names a game day.</summary>
    public bool ListByDay = true;

    /// <summary>Whether listing and the day account write the game date into the stock records.</summary>
    public bool StampDates = true;

    public StockSetup(XmlData defaultCom, XmlData stockchance, XmlData defaultValue)
    {
        DefaultCom = defaultCom;
        Stockchance = stockchance;
        DefaultValue = defaultValue;
    }

    /// <summary>The game's market on the loaded tables.</summary>
    public static StockSetup Game() => new(new XmlData(ConfigName.DefaultCom), new XmlData(ConfigName.Stockchance), new XmlData(ConfigName.DefaultValue));

    /// <summary>The tuning market: the tuning copies, 9000 per company, 180 closes, no listing by day, no dates.</summary>
    public static StockSetup Tuning() => new(new XmlData(ConfigName.DefaultComDemo), new XmlData(ConfigName.StockchanceDemo), new XmlData(ConfigName.DefaultValueDemo))
    {
        VolumePerCompany = 9000,
        MaxHistory = 180,
        ListByDay = false,
        StampDates = false,
    };

    /// <summary>The "value" of a row of the value table; a missing row is a configuration error.</summary>
    public string Setting(string key)
    {
        if (!DefaultValue.ContainsKey(key))
            throw new KeyNotFoundException($"the stock table '{DefaultValue.data?.Name}' has no row '{key}'");
        return Cell(DefaultValue[key], ConfigField.DefaultValue.ValueColumn);
    }

    public int IntSetting(string key) => MyConvert.StringToInt(Setting(key));

    public float FloatSetting(string key) => MyConvert.StringToFloat(Setting(key));

    public (int Lo, int Hi) IntRangeSetting(string key) => IntRange(Setting(key));

    public (float Lo, float Hi) FloatRangeSetting(string key) => FloatRange(Setting(key));

    /// <summary>A cell of a row; a missing column is a configuration error.</summary>
    public static string Cell(IReadOnlyDictionary<string, string> row, string column)
        => row.TryGetValue(column, out var v) ? v : throw new KeyNotFoundException($"a stock table row has no column '{column}'");

    /// <summary>Two whole numbers joined by ";".</summary>
    public static (int Lo, int Hi) IntRange(string text)
    {
        var parts = text.Split(';');
        return (MyConvert.StringToInt(parts[0]), MyConvert.StringToInt(parts.Length > 1 ? parts[1] : null));
    }

    /// <summary>Two numbers joined by ";".</summary>
    public static (float Lo, float Hi) FloatRange(string text)
    {
        var parts = text.Split(';');
        return (MyConvert.StringToFloat(parts[0]), MyConvert.StringToFloat(parts.Length > 1 ? parts[1] : null));
    }
}
