using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>
/// A generator whose whole-number draws are scripted: each draw takes the next value, which must
/// lie in the range asked for. Every range asked for is recorded, so a test can state the order
/// of the draws.
/// </summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _values = new();
    public readonly List<(int Min, int Max)> Asked = new();

    public ScriptedRandom(params int[] values) => Add(values);

    public ScriptedRandom Add(params int[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
        return this;
    }

    public int Left => _values.Count;

    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        if (_values.Count == 0) throw new InvalidOperationException($"no scripted draw left for [{minValue}, {maxValue})");
        var v = _values.Dequeue();
        if (v < minValue || v >= maxValue) throw new InvalidOperationException($"scripted {v} is outside [{minValue}, {maxValue})");
        return v;
    }

    public override int Next(int maxValue) => Next(0, maxValue);
    public override int Next() => throw new InvalidOperationException("unscripted draw");
    public override double NextDouble() => throw new InvalidOperationException("unscripted draw");
    protected override double Sample() => throw new InvalidOperationException("unscripted draw");
}

/// <summary>The player as the stock market and the auction see it, with a real message log.</summary>
public sealed class FakeHost : IStockHost, IAuctionHost, IMessageOwner
{
    public DateTime GameDate { get; set; } = Unit.StartTime;
    public int CompanyCount { get; set; } = 1;
    public double Money;
    public double CompanyMoney;
    public PlaySetting? Setting { get; } = new();
    public MessageManage? Messages { get; }

    public FakeHost(bool withLog = true)
    {
        if (withLog) Messages = new MessageManage(this);
    }

    public List<string> Log => Messages!.message.Select(m => m.Content ?? "").ToList();

    public double GetAllUseMoney() => Money;
    public double GetAllCompanyMoney() => CompanyMoney;

    public bool UseMoney(double m)
    {
        if (m > Money) return false;
        Money -= m;
        return true;
    }

    public void GetMoney(double m) => Money += m;

    public void ADRewardLifeMed() { }
}

/// <summary>Tables of the tests loaded into a private cache of the calling flow.</summary>
public static class Tables
{
    public static IDisposable Load(params (string Name, string Xml)[] tables)
    {
        var scope = XmlLoad.UsePrivateCaches();
        foreach (var (name, xml) in tables) XmlLoad.LoadByString(xml, name);
        return scope;
    }

    /// <summary>The shipped tables of one difficulty with the stock tuning copies, as the game loads them.</summary>
    public static IDisposable Shipped(DifficultyMode difficulty = DifficultyMode.Normal)
    {
        var scope = Tests.Economy.ShippedTables.Use(difficulty);
        var loader = new AssetsLoadScript(Path.Combine(AppContext.BaseDirectory, "data") + "/");
        foreach (var t in new[] { ConfigName.DefaultComDemo, ConfigName.StockchanceDemo, ConfigName.DefaultValueDemo })
            loader.LoadDataConfig(ABFileName.data, ConfigFileName.StockDemo, t);
        return scope;
    }

    /// <summary>A table text with one row per attribute list.</summary>
    public static string Xml(string table, params string[] rows)
        => $"<Config><{table}>" + string.Concat(rows.Select(r => $"<{table} {r}/>")) + $"</{table}></Config>";
}
