/*
 * Checks the four hospital tables in turn, looking up fixed ids so that an absent row is reported
 * as well as a bad cell. Only Hostech is also walked row by row, so its further rows are tested
 * too. The cell helpers report unreadable values themselves and Run goes on, so one pass gathers
 * faults from all four tables.
 */
namespace Game.DataChecks;

/// <summary>The hospital of one difficulty: care states (Hosstatus), worsenings (Hosevent), fees (Hosfee) and technologies (Hostech).</summary>
public sealed class HospitalCheck : DataCheck
{
    public override string Name => "Hospital";

    protected override void Run()
    {
        foreach (var id in Split("1 2 3 4 5 6"))
            if (Data["Hosstatus"]?.Row(id) is not { } r) Fail("Hosstatus", id, null, "the care state is missing");
            else
            {
                // States 1 to 3 need a value of at least 1; the others may hold 0.
                var v = Int("Hosstatus", id, r, "value", id is "1" or "2" or "3" ? 1 : 0);
                Format("Hosstatus", id, "desc", Cell(r, "desc"), id is "1" or "2" ? 1 : 0);
                _ = v;
            }
        foreach (var id in Split("1 2"))
            if (Data["Hosevent"]?.Row(id) is not { } r) Fail("Hosevent", id, null, "the worsening event is missing");
            else
            {
                // IntRange gives null for a malformed range it has already reported, and null does
                // not match the pattern, so no second fault follows. "0;3" is readable but fails,
                // its low end being under 1.
                if (IntRange("Hosevent", id, "cd", Cell(r, "cd")) is { Lo: < 1 }) Fail("Hosevent", id, "cd", "a worsening must wait at least 1 day");
                foreach (var c in Split("down surgery medcine"))
                    if (IntRange("Hosevent", id, c, Cell(r, c)) is { Lo: < 0 }) Fail("Hosevent", id, c, "a worsening must not help");
                Int("Hosevent", id, r, "downup", 0);
                Int("Hosevent", id, r, "surgeryup", 0);
            }
        foreach (var id in Split("1 2 3"))
            if (Data["Hosfee"]?.Row(id) is not { } r) Fail("Hosfee", id, null, "the fee is missing");
            else GrowthSurvivesRounding("Hosfee", id, Int("Hosfee", id, r, "price", 0), Int("Hosfee", id, r, "grow", 0));
        foreach (var id in Split("101 102 103 104"))
            if (!HasRow("Hostech", id)) Fail("Hostech", id, null, "the hospital technology is missing");
        foreach (var (key, row) in Rows("Hostech"))
        {
            Int("Hostech", key, row, "value", 0);
            var price = Int("Hostech", key, row, "price", 0);
            var grow = Int("Hostech", key, row, "grow", 0);
            Int("Hostech", key, row, "time", 1);
            // Row 104 is exempt from the growth and text tests, though its numbers are still read
            // above.
            if (key != "104") { GrowthSurvivesRounding("Hostech", key, price, grow); Format("Hostech", key, "desc", Cell(row, "desc"), 1); }
        }
    }
}
