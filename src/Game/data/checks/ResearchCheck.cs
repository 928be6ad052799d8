/*
 * Checks the Tech rows one by one and, on the way, adds up in a dictionary what each company type
 * can gain per effect and item. The totals are judged after the loop, because several rows can
 * raise the same bonus. A last pass makes sure that every Company row has research.
 */
namespace Game.DataChecks;

/// <summary>The research of the companies (Tech): effects, levels and costs readable, prerequisites of the same company type, unlocks of real products, and bonuses that stay below 100%.</summary>
public sealed class ResearchCheck : DataCheck
{
    public override string Name => "Research";

    protected override void Run()
    {
        var items = ItemsCheck.Read(Data);
        // Keyed by company type as well, so equal research of different types is not added
        // together.
        var bonus = new Dictionary<(string Company, string Effect, string Item), float>();
        foreach (var (key, row) in Rows("Tech"))
        {
            var company = Cell(row, "company");
            if (!HasRow("Company", company)) Fail("Tech", key, "company", $"'{company}' is not a company type");
            var effect = Int("Tech", key, row, "effect");
            if (effect < 1 || effect > 8) Fail("Tech", key, "effect", $"{effect} is not an effect kind 1 to 8");
            var max = Int("Tech", key, row, "max", 1);
            Int("Tech", key, row, "cost", 0);
            Int("Tech", key, row, "time", 1);
            var value = Cell(row, "value");
            // Effects 5 to 8 need a whole number from 1 up; for the others any readable number
            // will do, -1 included.
            if (effect is >= 5 and <= 8) Int("Tech", key, row, "value", 1);
            else if (!TryFloat(value, out _)) Fail("Tech", key, "value", $"'{value}' is not a number");
            var desc = Cell(row, "desc");
            Format("Tech", key, "desc", desc, 1);
            if (Cell(row, "icon").Length == 0) Fail("Tech", key, "icon", "is empty");
            var pre = Cell(row, "pre");
            // "-1" stands for no prerequisite. Otherwise "3|2;7|1" asks for level 2 of row 3 and
            // level 1 of row 7.
            if (pre != "-1")
                foreach (var el in pre.Split(';'))
                {
                    var p = el.Split('|');
                    // A malformed element or an unknown row ends only that element's tests; the
                    // remaining ones are still read.
                    if (p.Length != 2 || !TryInt(p[1], out var lv) || lv < 1) { Fail("Tech", key, "pre", $"element '{el}' is not a research id and a level joined by '|'"); continue; }
                    if (Data["Tech"]?.Row(p[0]) is not { } req) { Fail("Tech", key, "pre", $"'{p[0]}' is not a research row"); continue; }
                    if (Cell(req, "company") != company) Fail("Tech", key, "pre", $"'{p[0]}' belongs to another company type");
                    if (TryInt(Cell(req, "max"), out var reqMax) && lv > reqMax) Fail("Tech", key, "pre", $"needs level {lv} of '{p[0]}', whose top level is {reqMax}");
                }
            if (effect == 4)
            {
                var product = Cell(row, "product");
                if (!items.TryGetValue(product, out var info) || info.Raw) Fail("Tech", key, "product", $"'{product}' is not a product to unlock");
                if (max != 1) Fail("Tech", key, "max", "an unlock has one level");
            }
            else if (effect is >= 1 and <= 3)
            {
                var products = Ids("Tech", key, "product", Cell(row, "product"), "Item");
                // A value of -1 adds nothing. The total assumes that every level is bought: 5 per
                // level over 10 levels is 50, so two such rows for one item reach 100 and fail
                // below.
                if (value != "-1" && TryFloat(value, out var v))
                    foreach (var p in products)
                        bonus[(company, effect.ToString(), p)] = (bonus.TryGetValue((company, effect.ToString(), p), out var s) ? s : 0) + v * max;
            }
        }
        foreach (var ((company, effect, item), total) in bonus)
            if (total >= 100)
                Fail("Tech", null, "value", $"research effect {effect} of company type '{company}' reaches {total}% on item '{item}': bonuses must stay below 100%");
        foreach (var (key, _) in Rows("Company"))
            if (!Rows("Tech").Any(r => Cell(r.Value, "company") == key))
                Fail("Tech", null, "company", $"company type '{key}' has no research");
    }
}
