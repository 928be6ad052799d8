namespace Game.DataChecks;

/// <summary>What the checks of goods need to know of an item: raw or product, its price ranges, recipe and costs.</summary>
public sealed record ItemInfo(string Id, bool Raw, float BuyLo, float BuyHi, float SellLo, float SellHi, List<(string Id, int Count)> Recipe,
                              float MakeCost, float MinSeason);

/// <summary>
/// The goods (Item): prices, speeds and recipes readable, raw materials buyable, products made and never bought,
/// seasonal changes well formed, and no raw material that pays to resell after the best discounts.
/// </summary>
public sealed class ItemsCheck : DataCheck
{
    public override string Name => "Items";

    private readonly Dictionary<string, ItemInfo> _items = new();

    /// <summary>The items of the data, read as this check reads them (its faults left aside).</summary>
    public static Dictionary<string, ItemInfo> Read(LintData data)
    {
        var check = new ItemsCheck();
        check.Check(data);
        return check._items;
    }

    protected override void Run()
    {
        _items.Clear();
        foreach (var (key, row) in Rows("Item"))
        {
            var raw = Cell(row, "makeneed") == "-1";
            float buyLo = -1, buyHi = -1, sellLo = -1, sellHi = -1;
            var buy = Cell(row, "buyprice");
            var sell = Cell(row, "sellprice");
            if (buy != "-1" && IntRange("Item", key, "buyprice", buy, allowEqual: true) is { } b) { buyLo = b.Lo; buyHi = Math.Max(b.Lo, b.Hi - 1); }
            if (sell != "-1" && IntRange("Item", key, "sellprice", sell, allowEqual: true) is { } s) { sellLo = s.Lo; sellHi = Math.Max(s.Lo, s.Hi - 1); }
            if (sell == "-1")
                Fail("Item", key, "sellprice", "every item must have a sell range: a sales line may be given any item of its type");
            Int("Item", key, row, "sellspeed", 1);
            var makeCost = Int("Item", key, row, "makecost", 0);
            Float("Item", key, row, "makespeed");
            if (Cell(row, "icon").Length == 0) Fail("Item", key, "icon", "is empty");
            var recipe = new List<(string, int)>();
            if (raw)
            {
                if (buy == "-1") Fail("Item", key, "buyprice", "a raw material must be buyable");
            }
            else
            {
                recipe = Pairs("Item", key, "makeneed", Cell(row, "makeneed"), "Item");
                if (buy != "-1") Fail("Item", key, "buyprice", "a product must not be buyable (-1)");
                if (TryFloat(Cell(row, "makespeed"), out var ms) && ms <= 0) Fail("Item", key, "makespeed", "a product needs a production speed above 0");
            }
            float minSeason = 0;
            var season = Cell(row, "sellPriceForPeriod");
            if (season.Length > 0)
                foreach (var el in season.Split(';'))
                {
                    var p = el.Split('|');
                    if (p.Length != 3 || !TryInt(p[0], out var month) || month < 1 || month > 12 || !TryInt(p[1], out var lo) || !TryInt(p[2], out var hi) || hi <= lo)
                    {
                        Fail("Item", key, "sellPriceForPeriod", $"element '{el}' is not month|low|high with low below high");
                        continue;
                    }
                    minSeason = Math.Min(minSeason, lo);
                }
            _items[key] = new ItemInfo(key, raw, buyLo, buyHi, sellLo, sellHi, recipe, makeCost, minSeason);
        }

        // selling raw materials must never pay: the best discount on the buy price must stay above the sell price
        var maxDiscount = Discounts.Read(Data);
        foreach (var info in _items.Values.Where(i => i.Raw && i.BuyLo > 0 && i.SellHi >= 0))
            if (info.SellHi >= info.BuyLo * (1 - maxDiscount.For(info.Id) / 100f))
                Fail("Item", info.Id, "sellprice", $"a raw material sold at {info.SellHi} would pay once bought at {info.BuyLo} with a {maxDiscount.For(info.Id)}% discount");
    }
}

/// <summary>The deepest discounts on raw materials: the best purchasing manager's, plus each material's partners'.</summary>
public sealed record Discounts(int Manager, Dictionary<string, int> Partners)
{
    public int For(string item) => Manager + (Partners.TryGetValue(item, out var p) ? p : 0);

    public static Discounts Read(LintData data)
    {
        static string Cell(Dictionary<string, string> row, string column) => row.TryGetValue(column, out var v) ? v : "";
        int manager = 0;
        foreach (var (_, row) in data["Manager"]?.Rows ?? new())
            if (data["Skill"]?.Row(Cell(row, "passive")) is { } skill && Cell(skill, "type") == "1")
            {
                var p = Cell(row, "value").Split(';');
                if (p.Length == 2 && DataCheck.TryInt(p[1], out var hi)) manager = Math.Max(manager, hi);
            }
        var partners = new Dictionary<string, int>();
        foreach (var (_, row) in data["Stocktech"]?.Rows ?? new())
            if (Cell(row, "type") == "1" && DataCheck.TryInt(Cell(row, "value"), out var v))
                partners[Cell(row, "itemid")] = (partners.TryGetValue(Cell(row, "itemid"), out var s) ? s : 0) + v;
        return new Discounts(manager, partners);
    }
}
