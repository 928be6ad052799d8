using Engine;

namespace Game;

/// <summary>Reading cells of the configuration tables the way the models need them.</summary>
internal static class ConfigRead
{
    /// <summary>The row of a table; a missing row is a configuration error with the table and key named.</summary>
    public static IReadOnlyDictionary<string, string> Row(XmlData table, string key)
    {
        if (table.ContainsKey(key)) return table[key];
        throw new ConfigLoadException(null, null, table.data?.Name ?? "?", key, "缺少这一行");
    }

    /// <summary>A cell as text; a missing cell is null.</summary>
    public static string? Text(IReadOnlyDictionary<string, string> row, string column) =>
        row.TryGetValue(column, out var v) ? v : null;

    /// <summary>A cell as a whole number (0 and the conversion's log line when it is not one).</summary>
    public static int Int(IReadOnlyDictionary<string, string> row, string column) => MyConvert.StringToInt(Text(row, column));

    public static int Int(XmlData table, string key, string column) => Int(Row(table, key), column);

    /// <summary>The "value" of a row of "DefaultValue" as a whole number.</summary>
    public static int DefaultInt(XmlData defaults, string key) => Int(defaults, key, ConfigField.DefaultValue.ValueColumn);

    /// <summary>A range cell "a;b" drawn as a whole number from a up to but not including b.</summary>
    public static int DrawRange(IReadOnlyDictionary<string, string> row, string column)
    {
        var parts = (Text(row, column) ?? "").Split(';');
        if (parts.Length < 2)
        {
            Log.Error(MyConvert.ErrorText);
            return parts.Length == 1 && parts[0].Length > 0 ? MyConvert.StringToInt(parts[0]) : 0;
        }
        return RandomTool.GetRandom(MyConvert.StringToInt(parts[0]), MyConvert.StringToInt(parts[1]));
    }

    /// <summary>The text of a "Msg" row as shown: its "desc" with escape sequences turned into their characters.</summary>
    public static string MessageText(string id)
    {
        var msg = new XmlData(ConfigName.Msg);
        if (msg.ContainsKey(id)) return TextTools.Unescape(Text(msg[id], ConfigField.Msg.desc));
        Log.Error("Msg has no row " + id);
        return "";
    }

    /// <summary>Whole days from one date to another (time of day ignored).</summary>
    public static int DaysBetween(SaveTime? from, DateTime to) =>
        from == null ? 0 : (to.Date - ToolExent.ToDateTime(from)).Days;

    /// <summary>Whole days from the first day of the calendar to a date.</summary>
    public static int GameDay(DateTime date) => (date.Date - Unit.StartTime).Days;

    /// <summary>100 times the nearest whole number (halves to even) to value x grow %, in single precision: one price step.</summary>
    public static float PriceStep(float value, float grow) =>
        100f * MathF.Round(value * grow * 0.01f * 0.01f, MidpointRounding.ToEven);

    /// <summary>Whether the research started on <paramref name="start"/> lasting <paramref name="days"/> days is over on <paramref name="today"/>.</summary>
    public static bool ResearchDone(UpdateSATDate research, DateTime today)
    {
        if (research.StratTime == null) return true;
        var end = ToolExent.ToDateTime(research.StratTime).AddDays(research.Time - 1);
        return end < today.Date;
    }
}
