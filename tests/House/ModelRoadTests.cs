using System.Text.RegularExpressions;
using Tests.Data;
using Xunit;

namespace Tests.House;

/// <summary>
/// The models reach the shell through one road, the spine's service interface (<c>GameLinks.Spine</c>): outside the
/// shell and the company screens, only the classes that a layout carries (screens, popups, list rows) may name the
/// spine's own class.
/// </summary>
public class ModelRoadTests : FreshStateTest
{
    private static string GameSource => Path.Combine(ShippedData.RepoRoot, "src", "Game");

    /// <summary>Every component element that a layout file uses: the screens, popups and rows of the game.</summary>
    private static HashSet<string> LayoutComponents()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedData.RepoRoot, "assets", "layouts"), "*.xml", SearchOption.AllDirectories))
        foreach (Match m in Regex.Matches(File.ReadAllText(file), @"<([A-Z][A-Za-z0-9_]*)\b"))
            names.Add(m.Groups[1].Value);
        return names;
    }

    private static IEnumerable<string> DeclaredTypes(string source) =>
        Regex.Matches(source, @"\b(?:class|record|struct|interface)\s+([A-Za-z_][A-Za-z0-9_]*)").Select(m => m.Groups[1].Value);

    public static IEnumerable<string> ModelFiles()
    {
        var screens = LayoutComponents();
        foreach (var file in Directory.GetFiles(GameSource, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(GameSource, file).Replace('\\', '/');
            if (relative.StartsWith("shell/", StringComparison.Ordinal) || relative.StartsWith("screens/", StringComparison.Ordinal)) continue;
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            if (DeclaredTypes(File.ReadAllText(file)).Any(screens.Contains)) continue;
            yield return relative;
        }
    }

    [Fact]
    public void No_model_file_names_the_spine_class()
    {
        var files = ModelFiles().ToList();
        // the walk must see the models at all: the player root and the hospital model are among them
        Assert.Contains("economy/PlayerInfo.Days.cs", files);
        Assert.Contains("hospital/HospitalManage.cs", files);
        Assert.DoesNotContain("investment/AuctionPanel.cs", files);
        var offenders = files
            .SelectMany(f => File.ReadAllLines(Path.Combine(GameSource, f)).Select((line, i) => (f, line, i)))
            .Where(x => Regex.IsMatch(x.line, @"\bGameCenter\b"))
            .Select(x => $"{x.f}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "models that name the spine class instead of GameLinks.Spine:\n" + string.Join("\n", offenders));
    }
}
