/*
 * Walks the Achieve table once, reporting each broken rule through Fail and carrying on with the
 * next. A row is checked first alone, its type deciding what value must hold, and then against its
 * neighbours: pre and next must be mirrored by the row they name, and the pre chain is followed
 * back to its start. Row 1402 is also checked by name before the loop.
 */
namespace Game.DataChecks;

/// <summary>The achievements (Achieve): kinds and targets, chains that point both ways, never in a circle and at most four steps back.</summary>
public sealed class AchievementsCheck : DataCheck
{
    public override string Name => "Achievements";

    protected override void Run()
    {
        if (!HasRow("Achieve", "1402")) Fail("Achieve", "1402", null, "achievement 1402 is missing");
        else if (Data["Achieve"]!.Row("1402") is { } r1402 && Cell(r1402, "type") != "10") Fail("Achieve", "1402", "type", "achievement 1402 is of kind 10");
        foreach (var (key, row) in Rows("Achieve"))
        {
            if (!TryInt(key, out _)) Fail("Achieve", key, "id", "achievement ids must be whole numbers (a step is looked up by its number)");
            var type = Int("Achieve", key, row, "type");
            if (type < 1 || type > 14) Fail("Achieve", key, "type", $"{type} is not a kind 1 to 14");
            Int("Achieve", key, row, "score", 0);
            var value = Cell(row, "value");
            if (type == 3) { if (!TryFloat(value, out var f) || f <= 0) Fail("Achieve", key, "value", "needs a target above 0"); }
            else if (type is 2 or 4) { if (!HasRow("Company", value)) Fail("Achieve", key, "value", $"'{value}' is not a company type"); }
            else if (type == 1) { if (!TryInt(value, out var n) || n < 2) Fail("Achieve", key, "value", "a day target must be at least 2"); }
            else if (type is 5 or 6 or 7 or 8 or 9 or 11 or 14) { if (!TryInt(value, out var n) || n < 1) Fail("Achieve", key, "value", "needs a whole target of at least 1"); }
            else if (type == 10 && key != "1402") { if (value is not ("1" or "2" or "3")) Fail("Achieve", key, "value", "a win achievement names difficulty 1, 2 or 3"); }
            foreach (var c in new[] { "pre", "next" })
            {
                // "-1" marks the end of a chain. Otherwise the named row must answer with the
                // opposite column: if row 12 has pre 11, row 11 must have next 12.
                var other = Cell(row, c);
                if (other == "-1") continue;
                if (Data["Achieve"]?.Row(other) is not { } o) { Fail("Achieve", key, c, $"'{other}' is not an achievement"); continue; }
                if (Cell(o, c == "pre" ? "next" : "pre") != key) Fail("Achieve", key, c, $"'{other}' does not point back to '{key}'");
            }
            // walk back: acyclic and at most four earlier steps (the list shows four)
            var seen = new HashSet<string> { key };
            // The walk ends quietly at a missing row, since the link check above reports that one.
            // Because seen starts with the row's own key, a row naming itself is caught on the
            // first pass.
            var cur = Cell(row, "pre");
            int depth = 0;
            while (cur != "-1" && Data["Achieve"]?.Row(cur) is { } step)
            {
                if (!seen.Add(cur)) { Fail("Achieve", key, "pre", "the chain runs in a circle"); break; }
                depth++;
                cur = Cell(step, "pre");
            }
            // Depth counts earlier rows only, so the fifth row of a chain has depth 4 and passes,
            // while the sixth has 5 and fails.
            if (depth > 4) Fail("Achieve", key, "pre", $"{depth} earlier steps: the list shows only four");
            if (Cell(row, "icon").Length == 0) Fail("Achieve", key, "icon", "is empty");
        }
    }
}
