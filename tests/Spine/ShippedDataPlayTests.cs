using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Spine;

/// <summary>
/// The shipped tables of each difficulty carry a whole game: weeks of day steps with every company type founded and
/// every feature open read every table the game asks for, and no lookup misses a table or a number.
/// </summary>
public class ShippedDataPlayTests : SpineTest
{
    private readonly List<string> _errors = new();

    public ShippedDataPlayTests() => Log.Written += OnLog;

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    public override void Dispose()
    {
        Log.Written -= OnLog;
        base.Dispose();
    }

    [Theory]
    [InlineData(DifficultyMode.Easy)]
    [InlineData(DifficultyMode.Normal)]
    [InlineData(DifficultyMode.Hard)]
    public void Weeks_of_play_with_every_company_type_read_only_tables_and_numbers_that_are_there(DifficultyMode difficulty)
    {
        Unit.nowDifficulty = difficulty;
        ShippedTables.Put(difficulty);
        var p = StartNewGame();
        p.GetMoney(1e9); // the bills are paid and nobody dies, so every day runs its whole course
        foreach (var (type, _) in new XmlData(ConfigName.Company).data!)
            if (p.myPLine.productLine.All(c => c.typeid != type))
                p.myPLine.AddIndustry(new Company(p, type));
        foreach (var c in p.myPLine.productLine) c.GetMoney(1e9);

        PlayDays(45); // past every feature's opening day, auction periods, robot race phases and the longest frozen care
        CloseDialogs();

        Assert.Equal(8, p.myPLine.productLine.Count);
        Assert.True(p.unLockManage.data.Data.Count == 8, "features open: " + string.Join(",", p.unLockManage.data.Data));
        Assert.DoesNotContain(_errors, e => e.StartsWith("Not Find ", StringComparison.Ordinal));
        Assert.DoesNotContain(MyConvert.ErrorText, _errors);
        Assert.Empty(_errors);
    }
}
