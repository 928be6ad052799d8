using System.Xml;

namespace Game.DataChecks;

/// <summary>
/// What the packer does at build: packs the table sources into bundles in a folder of its own, runs every check
/// over the tables of every difficulty as the game would load them, and only when no check fails puts the bundles
/// into the output folder. Each fault is one line in the build's error form, pointing at the source file and the
/// row (and cell) it is in.
/// </summary>
public static class DataPack
{
    public const string ErrorCode = "DATA001";

    public static int Run(SourceFolders sources, string outputFolder, TextWriter output)
    {
        var staging = Directory.CreateTempSubdirectory("packer-");
        try
        {
            var bundles = ABLoad.PackFolders(sources.Tables, staging.FullName);
            var pictures = LintLoad.Pictures(sources.Icons);
            var layoutIcons = LintLoad.LayoutIcons(sources.Layouts).ToList();
            var problems = LintLoad.Difficulties
                .SelectMany(d => DataLint.Check(LintLoad.All(staging.FullName, sources, d, pictures, layoutIcons)))
                .ToList();
            if (problems.Count > 0)
            {
                var lines = ErrorLines(problems, sources).ToList();
                foreach (var line in lines) output.WriteLine(line);
                output.WriteLine($"{sources.Tables}: error {ErrorCode}: {lines.Count} fault(s) in the data; no bundle was written");
                return 1;
            }
            Directory.CreateDirectory(outputFolder);
            foreach (var bundle in bundles)
            {
                var target = Path.Combine(outputFolder, Path.GetFileName(bundle));
                var temp = target + RWLocalFile.TempSuffix;
                File.Copy(bundle, temp, overwrite: true);
                File.Move(temp, target, overwrite: true);
                output.WriteLine("packed " + target);
            }
            return 0;
        }
        finally
        {
            try { staging.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One line per fault, "file(line,column): error DATA001: ...": a fault of the common tables found on every
    /// difficulty is written once, other faults name the difficulties they were found on.
    /// </summary>
    public static IEnumerable<string> ErrorLines(IEnumerable<LintProblem> problems, SourceFolders sources)
    {
        var places = new Dictionary<(string, string?, string?, string), string>();
        foreach (var group in problems.GroupBy(p => (p.Check, p.Table, p.Row, p.Column, p.Message, File: SourceFile(p, sources)))
                     .OrderBy(g => g.Key.File, StringComparer.Ordinal))
        {
            var first = group.First();
            var key = (first.Table, first.Row, first.Column, group.Key.File);
            if (!places.TryGetValue(key, out var place))
                places[key] = place = Place(group.Key.File, first.Table, first.Row, first.Column);
            var difficulties = group.Select(p => p.Difficulty).Distinct().ToList();
            var on = difficulties.Count == LintLoad.Difficulties.Length ? "" : $" (on {string.Join(", ", difficulties)})";
            yield return $"{place}: error {ErrorCode}: {first.Where}: {first.Message} [{first.Check}]{on}";
        }
    }

    /// <summary>The source file a fault is in: the table's text asset, the resource, or the layout it names.</summary>
    public static string SourceFile(LintProblem p, SourceFolders sources)
    {
        switch (p.Table)
        {
            case "Version": return Path.Combine(sources.Resources, "Version.xml");
            case "ErroStr": return Path.Combine(sources.Resources, "ErroStr.txt");
        }
        if (p.Table.EndsWith(".xml", StringComparison.Ordinal)) return Path.Combine(sources.Layouts, p.Table);
        var mode = (DifficultyMode)Math.Max(0, LintLoad.Difficulties.IndexOf(p.Difficulty));
        var entry = AssetsLoadScript.CommonTables.Select(e => (e.Bundle, e.Asset, e.Table))
            .Concat(AssetsLoadScript.DifficultyTables.Select(e => (Bundle: AssetsLoadScript.DifficultyBundle(mode), e.Asset, e.Table)))
            .Concat(LintLoad.Demo.Select(e => (Bundle: ABFileName.data, e.Asset, e.Table)))
            .FirstOrDefault(e => e.Table == p.Table);
        return entry.Table == null ? sources.Tables : Path.Combine(sources.Tables, entry.Bundle, entry.Asset + AssetBundle.EntryExtension);
    }

    /// <summary>"file(line,column)" of a table's row (and of its cell, when the row has it) in a table text; the
    /// table's element when the row is not there, the file's start when the table is not.</summary>
    public static string Place(string file, string table, string? row, string? column)
    {
        var (line, col) = (1, 1);
        if (file.EndsWith(".xml", StringComparison.Ordinal) && File.Exists(file))
            try { (line, col) = FindRow(file, table, row, column); }
            catch (XmlException) { }
        return $"{file}({line},{col})";
    }

    private static (int Line, int Column) FindRow(string file, string table, string? row, string? column)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(file, settings);
        var info = (IXmlLineInfo)reader;
        (int, int) found = (1, 1);
        bool inTable = false;
        int index = 0;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.Depth == 1)
            {
                if (inTable) break; // the game reads only the first element of the table's name
                if (reader.Name != table) continue;
                found = (info.LineNumber, info.LinePosition);
                if (row == null) break;
                inTable = true;
            }
            else if (inTable && reader.Depth == 2 && reader.Name == table)
            {
                var key = reader.GetAttribute("id") ?? reader.GetAttribute("ID") ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                index++;
                if (key != row) continue;
                found = (info.LineNumber, info.LinePosition);
                if (column != null && reader.MoveToAttribute(column)) found = (info.LineNumber, info.LinePosition);
                break;
            }
        }
        return found;
    }
}
