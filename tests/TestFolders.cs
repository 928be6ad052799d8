using System.Runtime.CompilerServices;

namespace Tests;

/// <summary>The test run writes saves into a folder of its own, never into the player's data folder.</summary>
internal static class TestFolders
{
    public static readonly string WritableRoot = Path.Combine(Path.GetTempPath(), "game-tests-data-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void UseTemporaryDataFolder()
    {
        Engine.DataFolders.WritableRoot = WritableRoot;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(WritableRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
