/*
 * Runs the same row checks over the game's tables and their tuning copies. Stock rows are tested
 * one at a time, followed by a rule over all of DefaultCom; each chance table is then tested as a
 * whole, by row count, row order and sum.
 */
namespace Game.DataChecks;

/// <summary>The listed stocks (DefaultCom) and the trend chances (Stockchance), and their tuning-screen copies: prices, ranges, unlock rules and chances that add up to 100.</summary>
public sealed class StocksCheck : DataCheck
{
    public override string Name => "Stocks";

    protected override void Run()
    {
        foreach (var table in new[] { "DefaultCom", "DefaultComDemo" })
            foreach (var (key, row) in Rows(table))
            {
                Int(table, key, row, "type");
                IntRange(table, key, "stockprice", Cell(row, "stockprice"), allowEqual: false);
                IntRange(table, key, "stock_range", Cell(row, "stock_range"));
                FloatRange(table, key, "rangeNum", Cell(row, "rangeNum"));
                Int(table, key, row, "dailymax", 1);
                // Valid forms are "-1" (listed from the start), "0;5" (day 5) and "1;3" (company
                // type 3). Split returns at least one part, so u[0] exists even for an empty cell.
                // The empty branches accept a form; what reaches the last else is reported.
                var u = Cell(row, "unlock").Split(';');
                if (u[0] == "-1") { }
                else if (u.Length == 2 && u[0] == "0" && TryInt(u[1], out var day) && day >= 1) { }
                else if (u.Length == 2 && u[0] == "1" && HasRow("Company", u[1])) { }
                else Fail(table, key, "unlock", $"'{Cell(row, "unlock")}' is not -1, 0;day or 1;company type");
                // Only DefaultCom is held to this; the tuning copy may use a sector without a
                // message.
                if (table == "DefaultCom" && TryInt(Cell(row, "type"), out var sector) && !HasRow("Msg", sector.ToString()))
                    Fail(table, key, "type", $"sector {sector} has no message row of its own in Msg");
            }
        if (!Rows("DefaultCom").Any(r => Cell(r.Value, "unlock").Split(';')[0] == "-1"))
            Fail("DefaultCom", null, "unlock", "no stock is listed when a game starts");
        foreach (var table in new[] { "Stockchance", "StockchanceDemo" })
        {
            var rows = Rows(table).ToList();
            // With another row count the order and sum tests would mislead, so the table is left
            // here.
            if (rows.Count != 3) { Fail(table, null, null, "needs exactly one row per trend type 0, 1, 2"); continue; }
            float sum = 0;
            for (int i = 0; i < rows.Count; i++)
            {
                var (key, row) = rows[i];
                if (Cell(row, "type") != i.ToString()) Fail(table, key, "type", $"row {i + 1} must be trend type {i}");
                Int(table, key, row, "time", 1);
                sum += Float(table, key, row, "chance");
            }
            // The tolerance absorbs float rounding in chances such as 33.3, 33.3 and 33.4.
            if (Math.Abs(sum - 100) > 0.001) Fail(table, null, "chance", $"the chances add up to {sum}, not 100");
        }
    }
}
