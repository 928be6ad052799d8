using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// The stock tuning screen's fast-forward on the shipped tuning tables: every history keeps as many closes as the
/// fast-forward runs days, so a long fast-forward works on long histories.
/// </summary>
public sealed class TuningBench : IBenchmark
{
    public string Name => "tuning";
    public string Description => "fast-forward of the stock tuning market (arg: days, default 3650)";

    public void Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) ? d : 3650;
        var folder = ShippedData.Folder;
        if (!ShippedData.Present)
        {
            Console.WriteLine("no data bundles in " + folder);
            return;
        }
        Engine.DataFolders.ReadOnlyRoot = folder;
        new AssetsLoadScript(folder + "/").StartLoadConfig();
        foreach (var table in new[] { ConfigName.DefaultComDemo, ConfigName.StockchanceDemo, ConfigName.DefaultValueDemo })
            DemoInvestPanel.LoadDataConfig(ABFileName.data, ConfigFileName.StockDemo, table);

        using var random = RandomTool.UseGenerator(new Random(1)); // the same run every time
        StockListDemoClass.Instance = null;
        var market = StockListDemoClass.getMe();
        foreach (var row in market.sefaultComConfig.dataList)
            market.UnlockTock(row.GetValueOrDefault(ConfigField.DefaultCom.id) ?? "");
        Console.WriteLine($"{market.stocklist.Count} stocks, {days} days");
        var sw = Stopwatch.StartNew();
        market.AccountTestPassTimeDemo(days);
        Console.WriteLine($"  fast-forward {sw.Elapsed.TotalMilliseconds,10:F1} ms   index {market.GetIndexNum():F2}, closes {market.stocklistData.history.Count}");
        var first = market.stocklist[0].stock;
        Console.WriteLine($"  first stock: price {first.SellNum:R}, average {first.pastAverage:R}");
    }
}
