using System.Globalization;

namespace Game;

/// <summary>Money and quantity texts, date texts and date conversions.</summary>
public static class ToolExent
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Money text: below 100000 (and every negative value) a whole number; below 100000000 in
    /// units of "万"; from 100000000 in units of "亿". <paramref name="format"/> is "F" and a digit;
    /// empty means "F2".
    /// </summary>
    public static string ToUnitString(this double value, string format = "")
    {
        if (string.IsNullOrEmpty(format)) format = "F2";
        if (value < 100000 || double.IsNaN(value)) return Whole(value);
        if (value < 100000000) return (value / 10000).ToString(format, Inv) + "万";
        return (value / 100000000).ToString(format, Inv) + "亿";
    }

    /// <summary>Money text of a 32-bit float (see <see cref="ToUnitString(double, string)"/>).</summary>
    public static string ToUnitString(this float value, string format = "") => ToUnitString((double)value, format);

    /// <summary>Money text of a 64-bit integer: up to 99999 plain, up to 99999999 in "万", above in "亿".</summary>
    public static string ToUnitString(this long value, string format = "")
    {
        if (string.IsNullOrEmpty(format)) format = "F2";
        if (value <= 99999) return value.ToString(Inv);
        if (value <= 99999999) return ((double)value / 10000).ToString(format, Inv) + "万";
        return ((double)value / 100000000).ToString(format, Inv) + "亿";
    }

    /// <summary>Money text of a 32-bit integer (see <see cref="ToUnitString(long, string)"/>).</summary>
    public static string ToUnitString(this int value, string format = "") => ToUnitString((long)value, format);

    private static string Whole(double value)
    {
        var text = value.ToString("F0", Inv);
        return text == "-0" ? "0" : text;
    }

    /// <summary>The era text of a date: "考拉" + (year − 1900) + "年" + month + "月" + day + "日".</summary>
    public static string ToCnString(DateTime date)
        => "考拉" + (date.Year - Unit.offsetYear) + "年" + date.Month + "月" + date.Day + "日";

    /// <summary>The short era text of a date: "考拉{year − 1900}/{month}/{day}".</summary>
    public static string ToCnShortString(SaveTime time)
        => string.Format(Inv, "考拉{0}/{1}/{2}", time.Year - Unit.offsetYear, time.Month, time.Day);

    /// <summary>
    /// A date text: mode 0 "M月D日"; mode 1 "考拉Y年M月D日" and mode 2 "考拉Y年M月" with the stored
    /// year itself; any other mode the empty text.
    /// </summary>
    public static string ToString(SaveTime time, int mode) => mode switch
    {
        0 => time.Month + "月" + time.Day + "日",
        1 => "考拉" + time.Year + "年" + time.Month + "月" + time.Day + "日",
        2 => "考拉" + time.Year + "年" + time.Month + "月",
        _ => "",
    };

    /// <summary>The calendar date of <paramref name="date"/> (time of day dropped).</summary>
    public static SaveTime toSaveTime(DateTime date) => new(date.Year, date.Month, date.Day);

    /// <summary>The same conversion as <see cref="toSaveTime"/>.</summary>
    public static SaveTime SaveTimeParse(DateTime date) => toSaveTime(date);

    /// <summary>The same conversion as <see cref="toSaveTime"/>.</summary>
    public static SaveTime toSaveTime1(DateTime date) => toSaveTime(date);

    /// <summary>The date of a <see cref="SaveTime"/> at midnight.</summary>
    public static DateTime ToDateTime(SaveTime time) => new(time.Year, time.Month, time.Day);
}
