namespace Game;

/// <summary>Random draws, all from one shared generator.</summary>
public static class RandomTool
{
    private static Random? _shared;
    private static readonly AsyncLocal<Random?> Scoped = new();

    /// <summary>The shared generator (created on first use with the platform's default seeding).</summary>
    public static Random ran
    {
        get => Scoped.Value ?? (_shared ??= new Random());
        set => _shared = value;
    }

    internal static void ResetProcessState()
    {
        _shared = null;
        Scoped.Value = null;
    }

    /// <summary>Draws of the calling flow come from <paramref name="generator"/> until the scope is disposed (tests).</summary>
    public static IDisposable UseGenerator(Random generator)
    {
        var previous = Scoped.Value;
        Scoped.Value = generator;
        return new RestoreOnDispose(() => Scoped.Value = previous);
    }

    /// <summary>A uniform whole number from <paramref name="from"/> up to but not including <paramref name="to"/>; <paramref name="from"/> when <paramref name="to"/> is not larger.</summary>
    public static int GetRandom(int from, int to) => to <= from ? from : ran.Next(from, to);

    /// <summary>A uniform two-decimal number from <paramref name="from"/> up to but not including <paramref name="to"/>.</summary>
    public static float GetRandom(float from, float to)
    {
        int lo = (int)(from * 100f);
        int hi = (int)(Math.Max(from, to) * 100f);
        int n = hi <= lo ? lo : ran.Next(lo, hi);
        return n * 0.01f;
    }

    /// <summary>True with a chance of <paramref name="chance"/> in ten thousand: 10000 (or more) always, 0 (or less) never.</summary>
    public static bool GetRandom(int chance)
    {
        if (chance <= 0) return false;
        if (chance >= 10000) return true;
        return ran.Next(10000) < chance;
    }
}
