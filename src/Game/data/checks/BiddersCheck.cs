/*
 * Checks the AuctionNpc rows one by one while gathering two totals, the distinct icons and the
 * number of type 2 rows, which are judged after the loop because they concern the table as a
 * whole.
 */
namespace Game.DataChecks;

/// <summary>The auction's rival bidders (AuctionNpc): three different faces a row, factors that are not negative, and a bidder the draw can end on.</summary>
public sealed class BiddersCheck : DataCheck
{
    public override string Name => "Bidders";

    protected override void Run()
    {
        int type2 = 0;
        var icons = new HashSet<string>();
        foreach (var (key, row) in Rows("AuctionNpc"))
        {
            var type = Cell(row, "type");
            // Empty parts and repeats are dropped before counting, so "a;a;b;" counts as two icons
            // and fails.
            var names = Cell(row, "icon").Split(';').Where(x => x.Length > 0).Distinct().ToList();
            icons.UnionWith(names);
            if (names.Count < 3) Fail("AuctionNpc", key, "icon", "needs three different head icons: three bidders of one row must wear different ones");
            if (type == "2") { type2++; if (!TryFloat(Cell(row, "addvalue"), out _)) Fail("AuctionNpc", key, "addvalue", "must be one percentage"); }
            else if (FloatRange("AuctionNpc", key, "addvalue", Cell(row, "addvalue")) is { Lo: < 0 })
                Fail("AuctionNpc", key, "addvalue", "a bidder's factor must not be negative");
        }
        if (icons.Count < 3) Fail("AuctionNpc", null, "icon", "needs at least three distinct head icons");
        // Equal counts mean that all rows are of type 2; a table without rows also matches, as 0
        // equals 0.
        if (Rows("AuctionNpc").Count() == type2) Fail("AuctionNpc", null, "type", "needs a bidder whose type is not 2, or the bidder draw cannot end");
    }
}
