/*
 * Checks three tables in turn: RobotTech and Competition must hold a fixed set of rows with
 * readable numbers, and each of the three Gift places must list at least one prize from Auction.
 */
namespace Game.DataChecks;

/// <summary>Robot technology (RobotTech), the race's robots (Competition) and its prizes (Gift), of one difficulty.</summary>
public sealed class RobotsCheck : DataCheck
{
    public override string Name => "Robots";

    protected override void Run()
    {
        var skills = Rows("RobotTech").ToList();
        // SequenceEqual compares order too, so ids 2 1 3 4 5 fail although all five are there.
        if (skills.Count != 5 || !skills.Select(s => s.Key).SequenceEqual(Split("1 2 3 4 5")))
            Fail("RobotTech", null, "id", "robot technology needs exactly the five skills 1 to 5");
        foreach (var (key, row) in skills)
        {
            var price = Int("RobotTech", key, row, "price", 1);
            var grow = Int("RobotTech", key, row, "grow", 0);
            Int("RobotTech", key, row, "days", 1);
            // Needs price and grow together, which is why their Int results are kept while the one
            // for days is dropped.
            GrowthSurvivesRounding("RobotTech", key, price, grow);
            if (Cell(row, "icon").Length == 0) Fail("RobotTech", key, "icon", "is empty");
        }
        var robots = Rows("Competition").ToList();
        if (robots.Count != 8 || !robots.Select(s => s.Key).SequenceEqual(Split("1 2 3 4 5 6 7 8")))
            Fail("Competition", null, "id", "the race needs exactly the eight robots 1 to 8");
        foreach (var (key, row) in robots)
        {
            Int("Competition", key, row, "score", 0);
            Int("Competition", key, row, "level", 1);
            Int("Competition", key, row, "upgrade", 1);
        }
        // Empty elements in auclist are accepted, but a list without a single id is not; g is
        // bound only if the row exists.
        foreach (var place in Split("1 2 3"))
            if (Data["Gift"]?.Row(place) is not { } g) Fail("Gift", place, null, "the prize list of this place is missing");
            else if (Ids("Gift", place, "auclist", Cell(g, "auclist"), "Auction", allowEmptyElements: true).Count == 0)
                Fail("Gift", place, "auclist", "holds no prize at all");
    }
}
