/*
 * Checks each Company row against the Item, Tech and Auction tables. Run first loads the item
 * data, then for each type checks its own numbers, collects the goods it deals in, compares their
 * ingredients with the material list, and weighs the founding lines against each other. Two owner
 * maps live across the whole loop, so a good shared by two types is reported at the later row.
 * CheckMargin handles the price side for one product and reads the same item data.
 */
using System.Collections.Frozen;
namespace Game.DataChecks;

/// <summary>
/// The company types (Company): their numbers, rooms and staff limits, the goods each deals in (never shared
/// between types), materials that are ingredients, products sold above their worst cost, founding lines that
/// roughly balance, and a branch licence for each.
/// </summary>
public sealed class CompaniesCheck : DataCheck
{
    public override string Name => "Companies";

    /// <summary>Branch licence of each company type, as the branch market and the item use pair them.</summary>
    public static readonly FrozenDictionary<string, string> Licences = new Dictionary<string, string>
    {
        ["1"] = "401", ["2"] = "402", ["3"] = "403", ["4"] = "404", ["5"] = "411", ["6"] = "409", ["7"] = "408", ["8"] = "410",
    }.ToFrozenDictionary();

    /// <summary>
    /// Filled at the start of Run and read by CheckMargin, which therefore must not be called
    /// earlier.
    /// </summary>
    private Dictionary<string, ItemInfo> _items = new();

    protected override void Run()
    {
        _items = ItemsCheck.Read(Data);
        // Both maps are declared outside the row loop because they compare types with each other;
        // clearing them per row would hide shared goods.
        var rawOwner = new Dictionary<string, string>();
        var itemOwner = new Dictionary<string, string>();
        foreach (var (key, row) in Rows("Company"))
        {
            if (Cell(row, "id") != key) Fail("Company", key, "id", "must equal the row key");
            var pre = Cell(row, "pre");
            if (pre != "-1" && !HasRow("Company", pre)) Fail("Company", key, "pre", $"'{pre}' is not a company type");
            var material = Ids("Company", key, "material", Cell(row, "material"), "Item");
            var products = Ids("Company", key, "product", Cell(row, "product"), "Item");
            foreach (var c in Split("makewages sellwages fee minmoney freemoney newline lineMaintenance costForShutLine"))
                Int("Company", key, row, c, 0);
            var makenum = Int("Company", key, row, "makenum", 1);
            var sellnum = Int("Company", key, row, "sellnum", 1);
            var freeroom = Int("Company", key, row, "freeroom", 0);
            Int("Company", key, row, "maxhouse", 1);
            var maxLine = Int("Company", key, row, "maxLine");
            Int("Company", key, row, "maxCapacity", 1);
            var maxP = Int("Company", key, row, "maxStaffsForProductLine", 1);
            var maxM = Int("Company", key, row, "maxStaffsForMarket", 1);
            var effect = Float("Company", key, row, "effectForAddOneStaff");
            var ratio = Float("Company", key, row, "wagesratio");
            if (ratio < 1) Fail("Company", key, "wagesratio", "a wage ratio below 1 would lower wages as products unlock");
            // The founding staff is makenum plus sellnum: with 3 makers and 2 sellers, 5 free
            // rooms are just enough.
            if (freeroom < makenum + sellnum)
                Fail("Company", key, "freeroom", $"{freeroom} rooms cannot house the founding staff ({makenum} + {sellnum})");
            if (makenum > maxP) Fail("Company", key, "makenum", $"{makenum} is above the production line limit {maxP}");
            if (sellnum > maxM) Fail("Company", key, "sellnum", $"{sellnum} is above the sales line limit {maxM}");
            if (maxLine < 3) Fail("Company", key, "maxLine", $"{maxLine} is below 3: a company needs room for a third line");

            // every item the type deals in: base products, research-unlocked products and their ingredients
            var dealt = new List<string>(products);
            // Tech rows with effect 4 unlock a product for their company, so those products must
            // meet the same rules as the base ones. A product listed in both places is checked
            // once, thanks to Distinct below.
            foreach (var (_, tech) in Rows("Tech"))
                if (Cell(tech, "company") == key && Cell(tech, "effect") == "4") dealt.Add(Cell(tech, "product"));
            var ingredients = new HashSet<string>();
            foreach (var p in dealt.Distinct())
            {
                if (!_items.TryGetValue(p, out var info)) continue;
                if (info.Raw) { Fail("Company", key, "product", $"'{p}' is a raw material, not a product"); continue; }
                foreach (var (ing, _) in info.Recipe)
                {
                    // Collected for the reverse test further down, where a material that no
                    // product uses is reported. That is why the material loop must come after this
                    // one.
                    ingredients.Add(ing);
                    // Only raw ingredients must be buyable; an ingredient that is itself a product
                    // need not be in the material list.
                    if (_items.TryGetValue(ing, out var ii) && ii.Raw && !material.Contains(ing))
                        Fail("Company", key, "material", $"'{ing}', an ingredient of '{p}', is missing from the buyable materials");
                }
                CheckMargin(key, p, info);
                // Claims the product and its ingredients for this type. Meeting an id again under
                // the same key is fine, so products of one type may share ingredients; on a clash
                // the first owner is kept.
                foreach (var id in new[] { p }.Concat(info.Recipe.Select(r => r.Id)))
                    if (itemOwner.TryGetValue(id, out var other) && other != key)
                        Fail("Company", key, "product", $"item '{id}' is also dealt in by company type '{other}': items must not be shared");
                    else itemOwner[id] = key;
            }
            foreach (var m in material)
            {
                if (_items.TryGetValue(m, out var mi) && !mi.Raw) Fail("Company", key, "material", $"'{m}' is a product, not a raw material");
                if (!ingredients.Contains(m)) Fail("Company", key, "material", $"'{m}' is no ingredient of any product of the type");
                if (rawOwner.TryGetValue(m, out var other) && other != key)
                    Fail("Company", key, "material", $"raw material '{m}' is also bought by company type '{other}'");
                // Written even after a clash, unlike itemOwner, so a third type using the same
                // material is reported against the second.
                rawOwner[m] = key;
            }
            // An empty product list fails here as well, because Any finds nothing.
            if (!products.Any(p => !material.Contains(p)))
                Fail("Company", key, "product", "the type needs a product that is not a raw material (trade offers draw one)");

            // founding: the first production line and the first sales line should roughly balance
            if (products.Count > 0 && _items.ContainsKey(products[0]) && Data["Item"]?.Row(products[0]) is { } first
                && TryFloat(Cell(first, "makespeed"), out var ms) && TryInt(Cell(first, "sellspeed"), out var ss))
            {
                // The first worker gives the base speed and each further one adds the effect
                // share: speed 10, effect 0.5 and 3 makers give 10 * (1 + 0.5 * 2) = 20.
                var make = ms * (1 + effect * (makenum - 1));
                var selling = ss * (1 + effect * (sellnum - 1));
                // The gap is measured against the larger side: 20 against 25 is 0.2 and passes, 20
                // against 14 is 0.3 and fails. Testing for values of 0 or less first keeps the
                // divisor above 0.
                if (make <= 0 || selling <= 0 || Math.Abs(make - selling) / Math.Max(make, selling) > 0.25)
                    Fail("Company", key, "sellnum", $"at founding the lines make {make:F0} and sell {selling:F0} a day: they should roughly match");
            }
            // A type without an entry in Licences is not tested here; the row count after the loop
            // guards the expected eight.
            if (Licences.TryGetValue(key, out var licence) && !HasRow("Auction", licence))
                Fail("Auction", licence, null, $"the branch licence of company type '{key}' is missing");
        }
        if (!HasRow("Company", "1")) Fail("Company", "1", null, "company type '1' is founded for every new game and must exist");
        if (Rows("Company").Count() != 8) Fail("Company", null, null, "the game expects 8 company types (branch licences and achievements)");

    }

    /// <summary>The product's lowest sell price, after its worst seasonal change, must clear its production cost
    /// and its ingredients at their highest buy prices by 5 percent.</summary>
    private void CheckMargin(string company, string product, ItemInfo info)
    {
        // Adds up the dearest case: own making cost plus each ingredient's amount times its
        // highest price. With MakeCost 10 and two raw units at BuyHi 20, the cost is 50. An
        // ingredient without item data adds nothing.
        float cost = info.MakeCost;
        foreach (var (ing, n) in info.Recipe)
            if (_items.TryGetValue(ing, out var ii))
                cost += n * (ii.Raw ? ii.BuyHi : ii.SellHi);
        // MinSeason is a percentage change, negative for a drop. With a cost of 50 the bar is
        // 52.5: SellLo 60 at -10 gives 54 and passes, at -15 it gives 51 and fails.
        var lowest = info.SellLo * (1 + info.MinSeason / 100f);
        if (lowest < cost * 1.05f)
            Fail("Item", product, "sellprice", $"the lowest sell price {lowest:F0} does not clear the worst cost {cost:F0} of company type '{company}' by 5%");
    }
}
