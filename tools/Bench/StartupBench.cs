using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Launch to title: a fresh headless host runs the start-up scene (tables, version asset, the scene change and the
/// title screen's layout) frame by frame until the title screen is up. The first run is in a cold process; the
/// others show the steady cost. Goal: under 1 s from launch to the title.
/// usage: startup [runs=10]
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "launch to title screen: tables, layouts, first frames (goal < 1 s)";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 10;
        var home = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        DataFolders.WritableRoot = home;
        try
        {
            var times = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var (total, tables, frames) = Once(home);
                times.Add(total);
                if (i == 0) Console.WriteLine($"cold: {total:F1} ms to the title ({tables:F1} ms in the start-up frame, {frames} frames)");
            }
            var warm = times.Skip(1).OrderBy(t => t).ToList();
            if (warm.Count > 0)
                Console.WriteLine($"warm: median {warm[warm.Count / 2]:F1} ms, best {warm[0]:F1} ms, worst {warm[^1]:F1} ms over {warm.Count} runs");
            Console.WriteLine(times[0] < 1000 ? "goal met: under 1 s" : "GOAL MISSED: 1 s or more");
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    private static (double total, double firstStep, int frames) Once(string home)
    {
        var sw = Stopwatch.StartNew();
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(home, "preferences.json") });
        GameEntry.Start(host);
        var firstStep = sw.Elapsed.TotalMilliseconds;
        var frames = 0;
        while (GameCenter.Single?.startScene is not { } title || !title.IsActive())
        {
            host.Frame(1f / 60f);
            var r = new RecordingRenderer();
            host.Render(r);
            if (++frames > 600) throw new InvalidOperationException("no title screen after 600 frames");
        }
        var total = sw.Elapsed.TotalMilliseconds;
        foreach (var root in host.Roots.ToArray()) root.Destroy();
        ObjectManage.GM.Destroy();
        return (total, firstStep, frames);
    }
}
