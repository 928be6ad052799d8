/*
 * Checks the House rows for usable numbers and an icon, then the lower end of the house_range
 * setting.
 */
namespace Game.DataChecks;

/// <summary>The branches (House) and the price index of the branch market.</summary>
public sealed class BranchesCheck : DataCheck
{
    public override string Name => "Branches";

    protected override void Run()
    {
        foreach (var (key, row) in Rows("House"))
        {
            Int("House", key, row, "room", 1);
            Int("House", key, row, "price", 1);
            Int("House", key, row, "maintenance", 0);
            if (Cell(row, "icon").Length == 0) Fail("House", key, "icon", "is empty");
        }
        // At -100 percent a price would become 0, so the range must start above that; -99 still
        // passes.
        if (IntRange("DefaultValue", "house_range", "value", Setting("house_range")) is { Lo: <= -100 })
            Fail("DefaultValue", "house_range", "value", "the price index must keep prices above 0");
    }
}
