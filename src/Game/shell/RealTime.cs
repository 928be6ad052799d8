namespace Game;

/// <summary>The real-world clock of the game (local date and Unix time); tests put a fixed one in place.</summary>
public static class RealTime
{
    private static readonly AsyncLocal<TimeProvider?> Scoped = new();

    internal static void ResetProcessState() => Scoped.Value = null;

    public static TimeProvider Provider => Scoped.Value ?? TimeProvider.System;

    /// <summary>The real-world clock of the calling flow is <paramref name="provider"/> until the scope is disposed.</summary>
    public static IDisposable Use(TimeProvider provider)
    {
        var previous = Scoped.Value;
        Scoped.Value = provider;
        return new RestoreOnDispose(() => Scoped.Value = previous);
    }

    /// <summary>Today's local calendar date.</summary>
    public static SaveTime Today()
    {
        var local = Provider.GetLocalNow();
        return new SaveTime(local.Year, local.Month, local.Day);
    }

    /// <summary>Whole seconds since 1 January 1970 UTC (the time zone plays no part).</summary>
    public static long UnixSeconds() => Provider.GetUtcNow().ToUnixTimeSeconds();
}
