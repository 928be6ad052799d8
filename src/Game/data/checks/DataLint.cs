namespace Game.DataChecks;

/// <summary>
/// Every named check of the data. The packer runs them over the tables it packs, so a broken table fails the build
/// naming its table and row; the tests run them over the shipped data and over faults put into it.
/// </summary>
public static class DataLint
{
    /// <summary>A new instance of every check, in the order they report.</summary>
    public static IReadOnlyList<DataCheck> Checks() => new DataCheck[]
    {
        new TablesCheck(), new SettingsCheck(), new ItemsCheck(), new CompaniesCheck(), new ResearchCheck(),
        new ManagersCheck(), new PartnersCheck(), new StocksCheck(), new MessagesCheck(), new UnlocksCheck(),
        new HelpCheck(), new CollectionCheck(), new BiddersCheck(), new GiftsCheck(), new AchievementsCheck(),
        new RobotsCheck(), new HospitalCheck(), new BranchesCheck(), new ResourcesCheck(), new IconsCheck(),
    };

    /// <summary>Every fault every check finds in the data of one difficulty.</summary>
    public static List<LintProblem> Check(LintData data) => Checks().SelectMany(c => c.Check(data)).ToList();
}
