using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// The day step with its save at late game: eight companies with full lines, every feature open and the snapshot
/// ring full; the time on the main thread (the frame it takes) and until the files are on the disk.
/// </summary>
public sealed class DayStepBench : IBenchmark
{
    public string Name => "daystep";
    public string Description => "day step and save at late game: 8 companies, full snapshot ring (arg: days measured, default 40)";

    public void Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) ? d : 40;
        using var game = new HeadlessGame(DifficultyMode.Normal, 7);
        var p = game.Player;
        LateGame.Build(p);
        for (int i = 0; i < PlayerInfo.BankSize; i++) game.Center.GOToNextDay(); // fills the ring
        RWLocalFile.WaitForQueuedWrites();
        var text = RecordJson.ToJson(p.BuildPlayerData());
        Console.WriteLine($"{p.myPLine.productLine.Count} companies, {p.myPLine.productLine.Sum(c => c.industry.Count)} lines, " +
                          $"save {text.Length / 1024.0:F0} KiB, ring of {PlayerInfo.bankData.Data.Count}");

        var main = new List<double>();
        var disk = new List<double>();
        for (int i = 0; i < days; i++)
        {
            var sw = Stopwatch.StartNew();
            game.Center.GOToNextDay();
            main.Add(sw.Elapsed.TotalMilliseconds);
            RWLocalFile.WaitForQueuedWrites();
            disk.Add(sw.Elapsed.TotalMilliseconds);
        }
        Figures.Print("day step on the main thread", main, percentile: 90);
        Figures.Print("day step until its files are on disk", disk, percentile: 90);
        var frame = new List<double>();
        for (int i = 0; i < 2000; i++)
        {
            var sw = Stopwatch.StartNew();
            game.Center.OnLogicAction(null);
            frame.Add(sw.Elapsed.TotalMilliseconds);
        }
        Figures.Print("logic frame", frame, percentile: 90);
        Console.WriteLine(main[main.Count / 2] < 1000 / 60.0 ? "  within one frame (16.7 ms)" : "  OVER one frame (16.7 ms)");
    }
}

/// <summary>A late game: every company type with every line staffed, money to run, a manager buying the raws.</summary>
internal static class LateGame
{
    public static void Build(PlayerInfo p)
    {
        p.unLockManage.UnLockAll();
        for (int type = 2; type <= 8; type++) p.myPLine.AddIndustry(new Company(p, type.ToString()));
        foreach (var c in p.myPLine.productLine)
        {
            c.GetMoney(1e12);
            while (c.CanAddLine())
            {
                if (c.industry.Count % 2 == 0) c.AddProductLine(); else c.AddMarketIndustry();
            }
            foreach (var line in c.industry)
                line.SetStaffs(line is ProductLine ? c.companyData.MaxStaffsForProductLine : c.companyData.MaxStaffsForMarket);
            c.staffs.Num = 0;
            c.freeRoom = c.GetAllStaff();
            c.manager.AutoProcurementNum = 100;
        }
        p.setting.IsAuto = true;
        p.UpdataTradeDate();
    }
}
