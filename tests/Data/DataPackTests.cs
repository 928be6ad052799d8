/*
 * Runs DataPack over a private copy of the shipped table sources and checks its exit code, its
 * printed lines and the bundles it leaves. CopyOfTheSources builds the copy in a temporary folder,
 * so a test can spoil a table without touching the source tree. The good copy must give 0 and the
 * bundles; a spoiled one must give 1, a located error line and no bundle. The last test calls
 * DataPack.Place directly to pin how a position is found.
 */
using Game.DataChecks;
using Xunit;

namespace Tests.Data;

/// <summary>The packer of the build: it writes the bundles only when every check passes, and names each fault's place.</summary>
public class DataPackTests : FreshStateTest
{
    /// <summary>A copy of the shipped table sources (the texts, pictures and layouts stay the shipped ones).</summary>
    private static SourceFolders CopyOfTheSources(TempFolder dir)
    {
        var tables = dir.File("data");
        foreach (var file in Directory.EnumerateFiles(ShippedData.DataSources, "*.xml", SearchOption.AllDirectories))
        {
            var target = Path.Combine(tables, Path.GetRelativePath(ShippedData.DataSources, file));
            // File.Copy does not create folders; CreateDirectory does nothing when the folder is
            // already there.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return ShippedData.Sources with { Tables = tables };
    }

    [Fact]
    public void The_shipped_sources_pass_and_are_packed()
    {
        using var dir = new TempFolder();
        var sources = CopyOfTheSources(dir);
        var output = new StringWriter();
        Assert.Equal(0, DataPack.Run(sources, dir.File("out"), output));
        // Directory order is not guaranteed, hence the sort. Ordinal order puts '-' before '.', so
        // data.ab comes last.
        Assert.Equal(new[] { "data-easy.ab", "data-hard.ab", "data-normal.ab", "data.ab" },
            Directory.GetFiles(dir.File("out")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.DoesNotContain("error", output.ToString());
    }

    /// <summary>A fault put into one source text, and the line the packer must write for it (with the row's line).</summary>
    public static IEnumerable<object[]> Faults() => new (string Name, string File, string Find, string Replace, string Row, string Expected)[]
    {
        ("a cell below its floor, in a common table", "data/Item.xml", "sellspeed=\"145\"", "sellspeed=\"0\"", "id=\"1011\"",
            "error DATA001: Item row '1011' column 'sellspeed': 0 is below 1 [Items]"),
        ("an unknown prerequisite, in one difficulty's table", "data-hard/Tech.xml", "pre=\"101|2\"", "pre=\"199|2\"", "id=\"102\"",
            "error DATA001: Tech row '102' column 'pre': '199' is not a research row [Research] (on hard)"),
        ("a missing row", "data/Unlock.xml", "<FirstUse id=\"24\"", "<FirstUseGone id=\"24\"", "<FirstUse>",
            "error DATA001: FirstUse row '24': the first-use tip is missing [Unlocks]"),
    }.Select(f => new object[] { f.Name, f.File, f.Find, f.Replace, f.Row, f.Expected });

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_table_is_refused_with_its_file_table_and_row(string fault, string file, string find, string replace, string row, string expected)
    {
        using var dir = new TempFolder();
        var sources = CopyOfTheSources(dir);
        var path = Path.Combine(sources.Tables, file);
        var text = File.ReadAllText(path);
        // Without this guard a changed source text would make Replace do nothing, and the case
        // would fail later for a misleading reason.
        Assert.True(text.Contains(find), fault + ": the shipped text changed, mend the case");
        File.WriteAllText(path, text.Replace(find, replace));
        // FindIndex counts from 0 and editors from 1. For the missing row the search text is the
        // table's opening tag, because there is no row left to point at.
        var line = File.ReadAllLines(path).ToList().FindIndex(l => l.Contains(row)) + 1;

        var output = new StringWriter();
        Assert.Equal(1, DataPack.Run(sources, dir.File("out"), output));
        // Trimming also removes the '\r' of Windows line ends, which would break the EndsWith
        // below.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may match, so a fault in a common table must not be repeated for each
        // difficulty.
        var reported = Assert.Single(lines, l => l.Contains(expected));
        Assert.StartsWith($"{path}({line},", reported);
        // The summary is the last line and the others are one fault each: two lines in all mean 1
        // fault.
        Assert.EndsWith($": error DATA001: {lines.Length - 1} fault(s) in the data; no bundle was written", lines[^1]);
        Assert.False(Directory.Exists(dir.File("out")) && Directory.EnumerateFiles(dir.File("out")).Any(), "a bundle was written");
    }

    [Fact]
    public void A_fault_points_at_its_cell()
    {
        using var dir = new TempFolder();
        var path = dir.File("Item.xml");
        File.WriteAllText(path, "<Config>\n  <Item>\n    <Item id=\"1\" a=\"x\"/>\n    <Item id=\"2\"\n          sellspeed=\"0\"/>\n  </Item>\n</Config>\n");
        // Place falls back step by step: the cell, then its row, then the table, then the start of
        // the file. Columns count from 1 and point at the name, not the bracket: ten spaces put
        // sellspeed at 11, and four spaces and '<' put the row at 6.
        Assert.Equal($"{path}(5,11)", DataPack.Place(path, "Item", "2", "sellspeed"));
        Assert.Equal($"{path}(4,6)", DataPack.Place(path, "Item", "2", "nocolumn"));
        Assert.Equal($"{path}(2,4)", DataPack.Place(path, "Item", "9", null));
        Assert.Equal($"{path}(1,1)", DataPack.Place(path, "Company", "1", null));
    }
}
