/*
 * Checks that the icons named by the shipped tables and layouts have pictures, that pictures.txt
 * and the PNG files match, and that the PNGs have the expected size. IconLint.Check puts a picture
 * map into a LintData and runs IconsCheck on it. IconLintTests calls it on shipped data, where no
 * fault may come back, and on data with something broken, where a given message must appear.
 * IconLint.PictureList parses pictures.txt for the test that compares the list with the PNGs.
 */
using Game.DataChecks;
using Xunit;

namespace Tests.Data;

/// <summary>The icon pictures and their list (the check of the icons against the data is the named check <see cref="IconsCheck"/>).</summary>
public static class IconLint
{
    public static string IconsFolder => ShippedData.Sources.Icons;

    /// <summary>The icon faults of one difficulty's tables and of the layouts, against a set of pictures.</summary>
    public static List<string> Check(LintData data, IReadOnlyDictionary<string, string> pictures, IEnumerable<(string Key, string Where)>? layoutIcons = null)
    {
        // The caller's data is changed here and keeps these pictures after the call.
        data.Pictures = pictures;
        // Null keeps the layout icons that came with the data; an empty sequence removes them,
        // leaving the tables' icons to check.
        if (layoutIcons != null)
        {
            // The sequence is enumerated only after this Clear, so it must not be a query over
            // data.LayoutIcons itself.
            data.LayoutIcons.Clear();
            data.LayoutIcons.AddRange(layoutIcons);
        }
        return new IconsCheck().Check(data).Select(p => p.ToString()).ToList();
    }

    /// <summary>The lines of the picture list: key and drawing.</summary>
    public static List<(string Key, string Drawing, int Line)> PictureList()
    {
        var list = new List<(string, string, int)>();
        var lines = File.ReadAllLines(Path.Combine(IconsFolder, "pictures.txt"));
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            // A line holding only a remark becomes empty here and is skipped below, but it still
            // counts in i, so the line numbers stay those of the file.
            if (hash >= 0) text = text[..hash];
            // A null separator splits on white space, and the cast picks the char[] overload.
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            list.Add((parts[0], parts.Length == 2 ? parts[1] : "", i + 1));
        }
        return list;
    }
}

public class IconLintTests : FreshStateTest
{
    private static Lazy<IReadOnlyDictionary<string, string>> Pictures => ShippedData.Pictures;

    [Theory]
    [MemberData(nameof(DataLintTests.Difficulties), MemberType = typeof(DataLintTests))]
    public void Every_icon_the_shipped_data_and_layouts_name_has_a_picture_and_the_goods_and_faces_differ(string difficulty)
    {
        var errors = IconLint.Check(ShippedData.Load(difficulty), Pictures.Value);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Keeps the test above meaningful: with an empty LayoutIcons there would be no layout icon to
    /// find missing, and it would pass without having looked at one.
    /// </summary>
    [Fact]
    public void The_layouts_name_icons_the_lint_can_see()
    {
        var keys = ShippedData.Load("normal").LayoutIcons.Select(i => i.Key).ToList();
        Assert.Contains("Message/msg_speed", keys);
        Assert.Contains("AuctionIcon/auc_416", keys);
    }

    /// <summary>Each fault, put into the shipped data or pictures, is reported with where it comes from.</summary>
    public static IEnumerable<object[]> Faults() => new (string Name, Action<LintData, Dictionary<string, string>> Break, string Expected)[]
    {
        ("good without a picture", (d, _) => d["Item"]!.Row("1011")!["icon"] = "9999", "Item row '1011' column 'icon': no picture ItemIcon/item_9999"),
        ("manager without a face", (_, p) => p.Remove("HeadIcon/man_07"), "Manager row '7' column 'icon': no picture HeadIcon/man_07"),
        ("bidder without a face", (_, p) => p.Remove("HeadIcon/man_51"), "AuctionNpc row '104' column 'icon': no picture HeadIcon/man_51"),
        ("company type without a picture", (_, p) => p.Remove("ComIcon/com_3"), "Company row '3': no picture ComIcon/com_3"),
        ("dialog without a picture", (d, _) => d["Msg"]!.Row("7")!["icon"] = "77", "Msg row '7' column 'icon': no picture Message/msg_77"),
        ("care state without a picture", (_, p) => p.Remove("Message/msg_state_4"), "Hosstatus row '4': no picture Message/msg_state_4"),
        ("hospital technology without a picture", (_, p) => p.Remove("TechIcon/tech_hos102"), "Hostech row '102': no picture TechIcon/tech_hos102"),
        ("robot face without a picture", (_, p) => p.Remove("ExpressionIcon/expression_02"), "the hospital's robot faces: no picture ExpressionIcon/expression_02"),
        ("two goods of one type alike", (_, p) => p["ItemIcon/item_1013"] = p["ItemIcon/item_1002"],
            "Company row '1': the goods ItemIcon/item_1002, ItemIcon/item_1013 share one picture"),
        ("two managers alike", (_, p) => p["HeadIcon/man_20"] = p["HeadIcon/man_03"],
            "Manager and AuctionNpc: the faces HeadIcon/man_03, HeadIcon/man_20 share one picture"),
        ("a bidder like a manager", (_, p) => p["HeadIcon/man_44"] = p["HeadIcon/man_01"],
            "Manager and AuctionNpc: the faces HeadIcon/man_01, HeadIcon/man_44 share one picture"),
    }.Select(f => new object[] { f.Name, f.Break, f.Expected });

    /// <summary>
    /// Each case of Faults changes the tables or the pictures, then names a piece of the message
    /// that must follow. Removing HeadIcon/man_07, for example, leaves Manager row 7 without its
    /// face.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported(string name, Action<LintData, Dictionary<string, string>> breakIt, string expected)
    {
        var data = ShippedData.Load("normal");
        // Copied because the faults remove and overwrite entries, which must not reach the map the
        // other tests read.
        var pictures = new Dictionary<string, string>(Pictures.Value);
        breakIt(data, pictures);
        var errors = IconLint.Check(data, pictures);
        // One fault may raise several messages, and each carries a prefix such as [normal], so it
        // is enough that one of them contains the expected text.
        Assert.True(errors.Any(e => e.Contains(expected)), name + ": expected \"" + expected + "\" in:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void Goods_of_different_types_may_share_a_picture()
    {
        // The electronics' and the smart machines' batteries are the same drawing: allowed across types.
        var pictures = Pictures.Value;
        // Proves that the shipped pictures really hold such a pair; without it the empty result
        // below would say nothing about sharing across types.
        Assert.Equal(pictures["ItemIcon/item_3005"], pictures["ItemIcon/item_8005"]);
        Assert.Empty(IconLint.Check(ShippedData.Load("normal"), pictures));
    }

    [Fact]
    public void A_layout_naming_an_unknown_icon_is_reported()
    {
        // The array replaces the layout icons loaded with the data, so the unknown key is the only
        // one the layouts name here.
        var errors = IconLint.Check(ShippedData.Load("normal"), Pictures.Value, new[] { ("AuctionIcon/auc_999", "Prefab/UI/BarPanel.xml") });
        Assert.Contains("[normal] Prefab/UI/BarPanel.xml: no picture AuctionIcon/auc_999", errors);
    }

    [Fact]
    public void The_picture_list_and_the_pngs_agree()
    {
        var list = IconLint.PictureList();
        var problems = new List<string>();
        foreach (var (key, drawing, line) in list)
        {
            if (drawing.Length == 0 || !key.Contains('/')) problems.Add($"pictures.txt:{line}: expected 'Atlas/key drawing'");
            else if (!Pictures.Value.ContainsKey(key)) problems.Add($"pictures.txt:{line}: {key} has no PNG (run tools/Icons/make-icons.sh)");
        }
        // Duplicates are counted on the list itself, because the set built next would swallow
        // them.
        foreach (var dup in list.GroupBy(l => l.Key).Where(g => g.Count() > 1)) problems.Add($"pictures.txt: {dup.Key} is listed twice");
        var listed = list.Select(l => l.Key).ToHashSet();
        // The opposite direction of the loop above: a PNG whose key the list lacks.
        foreach (var key in Pictures.Value.Keys.Where(k => !listed.Contains(k))) problems.Add($"{key}.png is in no line of pictures.txt");
        // Lines with the same drawing give the same PNG, and different drawings different ones.
        foreach (var g in list.Where(l => Pictures.Value.ContainsKey(l.Key)).GroupBy(l => l.Drawing))
            if (g.Select(l => Pictures.Value[l.Key]).Distinct().Count() > 1) problems.Add($"the PNGs drawn from {g.Key} differ: draw them again");
        // Problems are gathered first and asserted once, so one run shows them all.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_pictures_are_square_pngs_of_128_pixels()
    {
        var bad = new List<string>();
        // Looks at PNGs directly inside each subfolder of the icons folder; files in the folder
        // itself or nested deeper are not visited.
        foreach (var dir in Directory.EnumerateDirectories(IconLint.IconsFolder))
            foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
            {
                // A PNG starts with an 8-byte signature, then the length and name of the IHDR
                // chunk (4 bytes each), then width at offset 16 and height at 20, so 24 bytes
                // suffice.
                var head = new byte[24];
                // A file shorter than 24 bytes makes ReadExactly throw, which ends the test at
                // once instead of adding the file to the list.
                using (var f = File.OpenRead(file)) f.ReadExactly(head);
                // PNG stores numbers with the highest byte first: the bytes 0, 0, 0, 128 give 128.
                int Be(int at) => head[at] << 24 | head[at + 1] << 16 | head[at + 2] << 8 | head[at + 3];
                if (head[1] != 'P' || head[2] != 'N' || head[3] != 'G' || Be(16) != 128 || Be(20) != 128)
                    bad.Add(Path.GetRelativePath(IconLint.IconsFolder, file));
            }
        Assert.True(bad.Count == 0, "not 128 x 128 PNG: " + string.Join(", ", bad));
    }
}
