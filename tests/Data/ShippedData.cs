using Game.DataChecks;

namespace Tests.Data;

/// <summary>Finds and reads the data the game ships: the configuration tables, the two text resources, the icon pictures and the layouts.</summary>
public static class ShippedData
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("Game.sln not found above " + AppContext.BaseDirectory);
        }
    }

    public static string DataSources => Path.Combine(RepoRoot, "assets", "data");
    public static SourceFolders Sources => SourceFolders.Beside(DataSources);

    static readonly Lazy<string> PackedFolder = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "game-data-lint-" + Environment.ProcessId);
        Game.ABLoad.PackFolders(DataSources, dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    });

    /// <summary>The shipped pictures by key ("ItemIcon/item_1011") with a hash of their file.</summary>
    public static readonly Lazy<IReadOnlyDictionary<string, string>> Pictures = new(() => LintLoad.Pictures(Sources.Icons));

    static readonly Lazy<List<(string Key, string Where)>> LayoutIcons = new(() => LintLoad.LayoutIcons(Sources.Layouts).ToList());

    /// <summary>
    /// What the checks look at for one difficulty: the tables packed from the sources by the game's packer and loaded by
    /// the game's loader, the version text and the banned words, the pictures and the icons the layouts name.
    /// </summary>
    public static LintData Load(string difficulty) => LintLoad.All(PackedFolder.Value, Sources, difficulty, Pictures.Value, LayoutIcons.Value);
}
