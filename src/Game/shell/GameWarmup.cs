using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// Work the game pays for while the title is up, on a background thread, so that the clicks after it do not wait:
/// the save texts' writers and readers (built at run time on first use) and the compilation of the game's and the
/// engine's code. It changes no game state: it writes and reads blank records in memory only.
/// </summary>
public static class GameWarmup
{
    /// <summary>Starts the warm-up; <paramref name="more"/> are further assemblies to compile (the platform's).</summary>
    public static Task Start(params Assembly[] more) => Task.Factory.StartNew(() => Run(more), CancellationToken.None,
        TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Run(Assembly[] more)
    {
        try
        {
            SaveTexts();
            var compiled = CodeWarmup.Prepare(new[] { typeof(GameWarmup).Assembly, typeof(EngineHost).Assembly }.Concat(more));
            Log.Info($"warm-up: {compiled} methods compiled");
        }
        catch (Exception e)
        {
            // Only a head start: whatever it missed is done at first use, as without it.
            Log.Error($"warm-up stopped: {e}");
        }
    }

    /// <summary>Writes a blank record of every save type and reads it back, so that the first day step's save finds
    /// its writers and readers ready.</summary>
    internal static void SaveTexts()
    {
        var read = typeof(RecordJson).GetMethod(nameof(RecordJson.FromJson))!;
        foreach (var type in RecordJson.RecordTypes)
        {
            var text = RecordJson.ToJson(Activator.CreateInstance(type)!);
            read.MakeGenericMethod(type).Invoke(null, new object[] { text });
        }
    }
}
