/*
 * Runs eight fully staffed companies through whole days and times two kinds of work apart: the
 * logic frame of all companies together, and the settlement that closes a day. No engine host,
 * screen or game clock takes part; the nested loops call the model directly and move the date
 * themselves. The tables must load before the player and companies are built, since the number of
 * frames in a day also comes from them.
 */
using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// The economy's per-frame and per-day work at late game: eight companies with every line staffed and buying
/// its raws by itself, run through whole days of logic frames and day settlements on the shipped tables.
/// </summary>
public sealed class EconomyBench : IBenchmark
{
    public string Name => "economy";
    public string Description => "logic frames and day settlements of 8 companies with full lines (arg: days, default 20)";

    public void Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) ? d : 20;
        if (!ShippedData.Load(DifficultyMode.Normal)) return;

        var player = new PlayerInfo(Unit.StartTime);
        player.setting.IsAuto = true;
        for (int type = 1; type <= 8; type++)
        {
            var c = new Company(player, type.ToString());
            player.myPLine.AddIndustry(c);
            c.GetMoney(1e12);
            c.companyData.MaxCapacity = 1e7f;
            while (c.CanAddLine())
            {
                if (c.industry.Count % 2 == 0) c.AddProductLine(); else c.AddMarketIndustry();
            }
            foreach (var line in c.industry)
                line.SetStaffs(line is ProductLine ? c.companyData.MaxStaffsForProductLine : c.companyData.MaxStaffsForMarket);
            c.staffs.Num = 0;
            c.manager.AutoProcurementNum = 100;
        }
        int lines = player.myPLine.productLine.Sum(c => c.industry.Count);
        // A day has 30 logic frames for each unit of the table's real_time value: a value of 60
        // would give 1,800 frames, each passing 1/1800 of a day, so the shares of a day add up to
        // one.
        int frames = MyConvert.StringToInt(new XmlData(ConfigName.DefaultValue)[ConfigField.DefaultValue.real_time]["value"]) * 30;
        float share = 1f / frames;
        Console.WriteLine($"{player.myPLine.productLine.Count} companies, {lines} lines, {frames} frames a day, {days} days");

        var frameTimes = new List<double>(days * frames);
        var dayTimes = new List<double>(days);
        for (int day = 0; day < days; day++)
        {
            for (int f = 0; f < frames; f++)
            {
                var sw = Stopwatch.StartNew();
                foreach (var c in player.myPLine.productLine) c.OnFarem(share);
                frameTimes.Add(sw.Elapsed.TotalMilliseconds);
                // Queued work is run after the sample is taken, so it does not count towards the
                // frame time.
                TickManage.Main.Drain();
            }
            var ds = Stopwatch.StartNew();
            // The date moves on before prices and accounts are worked out, so both see the new
            // day.
            player.time = player.time.AddDays(1);
            player.itemPrices.Account();
            player.myPLine.AccountsAllIndustry();
            player.fixedMoney = 0;
            dayTimes.Add(ds.Elapsed.TotalMilliseconds);
        }
        Figures.Print("logic frame, all companies", frameTimes, "F4");
        Figures.Print("item prices and settlement of a day", dayTimes, "F4");
        // Read after the final settlement, from the old statistics rather than the running ones.
        double sales = player.myPLine.productLine.Sum(c => c.companyData.OldStatisticData.InComeNumSale);
        Console.WriteLine($"  last day's sales of all companies: {sales.ToUnitString()}");
    }
}
