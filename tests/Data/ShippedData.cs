using System.Xml;

namespace Tests.Data;

/// <summary>Finds and reads the data the game ships: the configuration tables and the two text resources.</summary>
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
    public static string Resources => Path.Combine(RepoRoot, "assets", "resources");

    static readonly Lazy<string> PackedFolder = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "game-data-lint-" + Environment.ProcessId);
        Game.ABLoad.PackFolders(DataSources, dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    });

    /// <summary>
    /// The tables of one difficulty, packed from the sources by the game's packer and loaded by the
    /// game's loader, with the version text and the banned words.
    /// </summary>
    public static LintData Load(string difficulty)
    {
        var data = GameTables.Load(PackedFolder.Value, difficulty);
        ReadResources(data, Resources);
        return data;
    }

    public static void ReadResources(LintData data, string dir)
    {
        var version = Path.Combine(dir, "Version.xml");
        if (File.Exists(version))
        {
            var doc = new XmlDocument();
            doc.Load(version);
            data.GameVersion = doc.SelectSingleNode("VersionAsseats/GameVersion/@Version")?.Value;
        }
        var words = Path.Combine(dir, "ErroStr.txt");
        if (File.Exists(words))
            data.BannedWords.AddRange(File.ReadAllText(words).TrimEnd('\r', '\n').Split(' ').Where(w => w.Length > 0));
    }
}
