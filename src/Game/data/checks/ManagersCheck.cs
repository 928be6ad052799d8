/*
 * Walks the Skill rows and then the Manager rows, passing each broken rule to Fail and carrying
 * on, so one run can report several problems. Skill rows are matched against Company, Manager rows
 * against Skill, and the table sizes are compared last.
 */
namespace Game.DataChecks;

/// <summary>The managers (Manager) and their skills (Skill): kinds, wages, bonuses below 50%, and enough managers for the offers to be drawn.</summary>
public sealed class ManagersCheck : DataCheck
{
    public override string Name => "Managers";

    protected override void Run()
    {
        foreach (var (key, row) in Rows("Skill"))
        {
            if (Cell(row, "type") is not ("1" or "2" or "3")) Fail("Skill", key, "type", $"'{Cell(row, "type")}' is not a skill kind 1 to 3");
            if (!HasRow("Company", Cell(row, "company"))) Fail("Skill", key, "company", $"'{Cell(row, "company")}' is not a company type");
            Format("Skill", key, "desc", Cell(row, "desc"), 0);
        }
        foreach (var (key, row) in Rows("Manager"))
        {
            if (!HasRow("Skill", Cell(row, "passive"))) Fail("Manager", key, "passive", $"'{Cell(row, "passive")}' is not a row of Skill");
            Int("Manager", key, row, "wages", 0);
            Int("Manager", key, row, "needcharm", 0);
            Int("Manager", key, row, "price", 0);
            // When no range comes back, the pattern does not match and the limits are skipped.
            // Otherwise both ends count: 0 to 49 passes, 10 to 50 fails.
            if (IntRange("Manager", key, "value", Cell(row, "value")) is { } r && (r.Lo < 0 || r.Hi >= 50))
                Fail("Manager", key, "value", "a manager's bonus must stay between 0 and 50 percent");
            if (Cell(row, "icon").Length == 0) Fail("Manager", key, "icon", "is empty");
        }
        // With 6 company types, 9 managers fail and 10 pass.
        if (Rows("Manager").Count() <= Rows("Company").Count() + 3)
            Fail("Manager", null, null, "needs more managers than one per company type plus the three offers, or the draw cannot end");
    }
}
