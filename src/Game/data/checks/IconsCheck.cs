/*
 * Compares icon keys with the picture map held by the data, in two stages. First each key gathered
 * by TableIcons, and each key the layouts name, must be in the map. Then Distinct looks for
 * different keys that lead to the same picture, once per Company row for its goods and once for
 * the faces of managers and bidders together. Both stages build keys through GameIcons.PictureKey,
 * so names are compared only within their atlas.
 */
namespace Game.DataChecks;

/// <summary>
/// The icon pictures against the data: every icon a table or a layout names has a picture, and the goods of one
/// company type and the faces are told apart by their pictures.
/// </summary>
public sealed class IconsCheck : DataCheck
{
    public override string Name => "Icons";

    protected override void Run()
    {
        // Without pictures each icon would fail, so a single fault is reported and the rest is
        // skipped.
        if (Data.Pictures is not { } pictures)
        {
            Fail("Icons", null, null, "no icon pictures were given to check the icons against");
            return;
        }
        foreach (var (key, table, row, column) in TableIcons(Data))
            if (!pictures.ContainsKey(key)) Fail(table, row, column, $"no picture {key}");
        foreach (var (key, where) in Data.LayoutIcons)
            if (!pictures.ContainsKey(key)) Fail(where, null, null, $"no picture {key}");

        // The goods of one company type: its raw materials and its products.
        var items = Data["Item"];
        foreach (var (type, row) in Rows("Company"))
        {
            // An id listed as both material and product must count once, or it would seem to share
            // a picture with itself. The key uses the item's icon cell, or the id when the item or
            // that column is absent.
            var goods = new[] { "material", "product" }
                .SelectMany(c => Cell(row, c).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                .Distinct()
                .Select(id => (Id: id, Key: GameIcons.PictureKey(IconAtlas.Item, items?.Row(id)?.GetValueOrDefault("icon") ?? id)));
            Distinct(goods, pictures, "Company", type, "goods");
        }

        // Names are merged across both tables before the test, so a manager and a bidder using the
        // same face name are no clash; only different names with one picture are.
        var faces = new[] { "Manager", "AuctionNpc" }
            .SelectMany(Rows)
            .SelectMany(r => Cell(r.Value, "icon").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            .Distinct()
            .Select(n => (Id: n, Key: GameIcons.PictureKey(IconAtlas.Head, n)));
        Distinct(faces, pictures, "Manager and AuctionNpc", null, "faces");
    }

    private void Distinct(IEnumerable<(string Id, string Key)> things, IReadOnlyDictionary<string, string> pictures, string table, string? row, string what)
    {
        // Keys without a picture are dropped first, since the lookup in GroupBy would throw on
        // them. Grouping is by the map's value: if keys A and B both map to P, one fault names
        // both.
        foreach (var same in things.Where(t => pictures.ContainsKey(t.Key)).GroupBy(t => pictures[t.Key]).Where(g => g.Count() > 1))
            Fail(table, row, null, $"the {what} {string.Join(", ", same.Select(t => t.Key))} share one picture");
    }

    /// <summary>The icon keys the tables name, with the table, row and column naming each.</summary>
    public static IEnumerable<(string Key, string Table, string? Row, string? Column)> TableIcons(LintData data)
    {
        // Yields one key per name in a ';' list, so "3;;5" gives two. An absent table, absent
        // column or empty cell yields nothing and so raises no fault here.
        IEnumerable<(string, string, string?, string?)> Column(string table, string column, IconAtlas atlas, Func<string, bool>? skip = null)
        {
            var t = data[table];
            if (t == null) yield break;
            foreach (var (id, row) in t.Rows)
            {
                if (!row.TryGetValue(column, out var cell)) continue;
                foreach (var name in cell.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    if (skip == null || !skip(name))
                        yield return (GameIcons.PictureKey(atlas, name), table, id, column);
            }
        }
        // For tables whose row id, passed through a naming function, decides the picture; the
        // column stays null because no cell holds the name.
        IEnumerable<(string, string, string?, string?)> Ids(string table, IconAtlas atlas, Func<string, string> name)
        {
            var t = data[table];
            if (t == null) yield break;
            foreach (var id in t.Keys) yield return (GameIcons.PictureKey(atlas, name(id)), table, id, null);
        }
        return Column("Item", "icon", IconAtlas.Item)
            .Concat(Ids("Company", IconAtlas.Com, id => id))
            .Concat(Column("House", "icon", IconAtlas.Build))
            .Concat(Column("Manager", "icon", IconAtlas.Head))
            .Concat(Column("AuctionNpc", "icon", IconAtlas.Head))
            .Concat(Column("Auction", "icon", IconAtlas.Auction))
            .Concat(Column("Achieve", "icon", IconAtlas.Achieve))
            .Concat(Column("Production", "icon", IconAtlas.Production))
            .Concat(Column("Stocktech", "icon", IconAtlas.Cooper))
            .Concat(Column("Msg", "icon", IconAtlas.Message, name => name == "-1"))
            .Concat(Column("Tech", "icon", IconAtlas.Tech))
            .Concat(Column("RobotTech", "icon", IconAtlas.Tech))
            .Concat(Ids("Hostech", IconAtlas.Tech, TechMedicinePanel.HospitalTechIcon))
            .Concat(Ids("Hosstatus", IconAtlas.Message, HospitalRules.StateIcon))
            // The robot faces of the hospital: a weak skill, a middling one, one at level 50.
            .Concat(new[] { "1", "2", "3" }.Select(n => (GameIcons.PictureKey(IconAtlas.Expression, n), "the hospital's robot faces", (string?)null, (string?)null)));
    }
}
