using System.Collections.Immutable;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.DataChecks;

/// <summary>One fault of the data: which check found it, and the table, row and column it is in.</summary>
public sealed record LintProblem(string Difficulty, string Check, string Table, string? Row, string? Column, string Message)
{
    /// <summary>"Item row '1011' column 'sellspeed'".</summary>
    public string Where => Table + (Row is null ? "" : $" row '{Row}'") + (Column is null ? "" : $" column '{Column}'");

    public override string ToString() => $"[{Difficulty}] {Where}: {Message}";
}

/// <summary>
/// A named check of the data of one difficulty. A subclass looks at <see cref="Data"/> in <see cref="Run"/> and
/// reports each fault with <see cref="Fail"/>; the helpers read cells the way the game reads them and report a cell
/// the game could not read. An instance serves one <see cref="Check"/> at a time.
/// </summary>
public abstract partial class DataCheck
{
    private LintData? _data;
    private List<LintProblem>? _problems;

    /// <summary>The check's name, as the packer and the tests report it.</summary>
    public abstract string Name { get; }

    protected LintData Data => _data ?? throw new InvalidOperationException("a check reads its data only while it runs");

    protected abstract void Run();

    public List<LintProblem> Check(LintData data)
    {
        _data = data;
        _problems = new List<LintProblem>();
        try
        {
            Run();
            return _problems;
        }
        finally
        {
            _data = null;
            _problems = null;
        }
    }

    protected void Fail(string table, string? row, string? column, string message) =>
        _problems!.Add(new LintProblem(Data.Difficulty, Name, table, row, column, message));

    // ------------------------------------------------------------------ reading cells

    public static ImmutableArray<string> Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToImmutableArray();

    protected IEnumerable<KeyValuePair<string, Dictionary<string, string>>> Rows(string table) =>
        Data[table]?.Rows ?? Enumerable.Empty<KeyValuePair<string, Dictionary<string, string>>>();

    protected bool HasRow(string table, string key) => Data[table]?.Has(key) == true;

    protected static string Cell(Dictionary<string, string> row, string column) => row.TryGetValue(column, out var v) ? v : "";

    /// <summary>The game's integer reading: optional blanks and sign, decimal digits.</summary>
    public static bool TryInt(string? s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    public static bool TryFloat(string? s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    protected int Int(string table, string key, Dictionary<string, string> row, string column, int? min = null)
    {
        var s = Cell(row, column);
        if (!TryInt(s, out var v))
        {
            Fail(table, key, column, $"'{s}' is not a whole number");
            return 0;
        }
        if (min is { } m && v < m) Fail(table, key, column, $"{v} is below {m}");
        return v;
    }

    protected float Float(string table, string key, Dictionary<string, string> row, string column)
    {
        var s = Cell(row, column);
        if (!TryFloat(s, out var v)) Fail(table, key, column, $"'{s}' is not a number");
        return v;
    }

    /// <summary>A range "low;high" of whole numbers (the high end excluded by the draws).</summary>
    protected (int Lo, int Hi)? IntRange(string table, string key, string column, string text, bool allowEqual = true)
    {
        var p = text.Split(';');
        if (p.Length != 2 || !TryInt(p[0], out var lo) || !TryInt(p[1], out var hi))
        {
            Fail(table, key, column, $"'{text}' is not a range of two whole numbers joined by ';'");
            return null;
        }
        if (hi < lo || (!allowEqual && hi == lo)) Fail(table, key, column, $"the range '{text}' runs backwards or is empty");
        return (lo, hi);
    }

    protected (float Lo, float Hi)? FloatRange(string table, string key, string column, string text)
    {
        var p = text.Split(';');
        if (p.Length != 2 || !TryFloat(p[0], out var lo) || !TryFloat(p[1], out var hi))
        {
            Fail(table, key, column, $"'{text}' is not a range of two numbers joined by ';'");
            return null;
        }
        if (hi < lo) Fail(table, key, column, $"the range '{text}' runs backwards");
        return (lo, hi);
    }

    /// <summary>"id|count;id|count" pairs; each id must be a row of <paramref name="target"/>.</summary>
    protected List<(string Id, int Count)> Pairs(string table, string key, string column, string text, string target)
    {
        var list = new List<(string, int)>();
        foreach (var el in text.Split(';'))
        {
            var p = el.Split('|');
            if (p.Length != 2 || !TryInt(p[1], out var n) || n < 1)
            {
                Fail(table, key, column, $"element '{el}' is not an id and a positive count joined by '|'");
                continue;
            }
            if (!HasRow(target, p[0])) Fail(table, key, column, $"'{p[0]}' is not a row of {target}");
            list.Add((p[0], n));
        }
        return list;
    }

    protected List<string> Ids(string table, string key, string column, string text, string target, bool allowEmptyElements = false)
    {
        var list = new List<string>();
        foreach (var id in text.Split(';'))
        {
            if (id.Length == 0 && allowEmptyElements) continue;
            if (!HasRow(target, id)) Fail(table, key, column, $"'{id}' is not a row of {target}");
            list.Add(id);
        }
        return list;
    }

    protected static int Placeholders(string text)
    {
        int max = 0;
        foreach (Match m in PlaceholderPattern().Matches(text))
            max = Math.Max(max, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1);
        return max;
    }

    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>A composite format text must format with the given number of arguments.</summary>
    protected void Format(string table, string key, string column, string text, int args)
    {
        var used = Placeholders(text);
        if (used > args)
            Fail(table, key, column, $"uses placeholder {{{used - 1}}} but its callers pass {args} argument(s)");
        if (args > 0)
        {
            try { string.Format(CultureInfo.InvariantCulture, text, Enumerable.Repeat((object)"x", args).ToArray()); }
            catch (FormatException) { Fail(table, key, column, "is not a valid format text (stray brace)"); }
        }
        else if (text.Contains('{') || text.Contains('}'))
            Fail(table, key, column, "holds a brace, but it is shown without formatting");
    }

    protected string Setting(string key) => Data["DefaultValue"]?.Row(key) is { } r ? Cell(r, "value") : "";

    /// <summary>Each step adds 100 x the nearest whole number to price x grow %, halves going to the even one,
    /// so a product of one half or less rounds the growth away.</summary>
    protected void GrowthSurvivesRounding(string table, string key, float price, int grow)
    {
        if (grow > 0 && ConfigRead.PriceStep(price, grow) <= 0)
            Fail(table, key, "grow", $"price {price} x grow {grow} is too small: the increase rounds to 0");
    }
}
