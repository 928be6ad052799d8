using Game;

namespace Bench;

/// <summary>The shipped data bundles of the build, loaded the way the game loads them.</summary>
internal static class ShippedData
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data");

    public static bool Present => File.Exists(Path.Combine(Folder, "data.ab"));

    /// <summary>Loads the common tables and those of <paramref name="difficulty"/>; false (said on the console) when
    /// the build has no bundles.</summary>
    public static bool Load(DifficultyMode difficulty)
    {
        if (!Present)
        {
            Console.WriteLine("no data bundles in " + Folder);
            return false;
        }
        var loader = new AssetsLoadScript(Folder + "/");
        loader.StartLoadConfig();
        loader.StartLoadDiffeicultyData(difficulty);
        return true;
    }
}

/// <summary>One line of timing figures: median, a high percentile and the maximum.</summary>
internal static class Figures
{
    public static void Print(string what, List<double> times, string format = "F3", int percentile = 99)
    {
        times.Sort();
        var high = times[Math.Min(times.Count - 1, (int)(times.Count * percentile / 100.0))];
        Console.WriteLine($"  {what,-40} median {times[times.Count / 2].ToString(format),8} ms   p{percentile} {high.ToString(format),8} ms   max {times[^1].ToString(format),8} ms");
    }
}
