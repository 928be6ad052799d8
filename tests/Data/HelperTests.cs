/*
 * Pins the small helpers the game leans on: money and date texts, random draws, number parsing,
 * fixed constants and the version asset. The tests call static methods and compare exact results,
 * so the tables of inputs double as the description of the rounding and limits. Random tests first
 * install a seeded generator through RandomTool.UseGenerator, which makes their many draws
 * repeatable. The version tests read the real asset from the source tree as well as short XML
 * texts.
 */
using Game;
using Xunit;

namespace Tests.Data;

public class HelperTests : FreshStateTest
{
    /// <summary>
    /// The unit is chosen from the value before rounding: 99999.6 is below 100000, so it prints as
    /// 100000 without a unit, while 100000.0 becomes 10.00万. Negative amounts get no unit at any
    /// size shown, and -0.3 gives "0" without a sign. An empty format means two decimals once a
    /// unit applies.
    /// </summary>
    [Theory]
    [InlineData(99999.6, "", "100000")]
    [InlineData(99999.0, "", "99999")]
    [InlineData(100000.0, "", "10.00万")]
    [InlineData(123456.0, "", "12.35万")]
    [InlineData(250000000.0, "F1", "2.5亿")]
    [InlineData(-250000.0, "", "-250000")]
    [InlineData(-0.3, "", "0")]
    [InlineData(55555555.0, "F2", "5555.56万")]
    public void MoneyTextsOfFloatingValues(double value, string format, string expected)
    {
        Assert.Equal(expected, value.ToUnitString(format));
        // The float overload is tried when the value survives the trip through float. 99999.6 and
        // 55555555 do not, and would test a different number.
        if ((double)(float)value == value)
            Assert.Equal(expected, ((float)value).ToUnitString(format));
    }

    /// <summary>
    /// Rounding does not promote the unit: 99999999 is 9999.9999万 and prints as 10000.00万, not as
    /// 1.00亿.
    /// </summary>
    [Theory]
    [InlineData(99999L, "", "99999")]
    [InlineData(100000L, "", "10.00万")]
    [InlineData(99999999L, "", "10000.00万")]
    [InlineData(100000000L, "", "1.00亿")]
    [InlineData(-5000000L, "", "-5000000")]
    [InlineData(123456L, "F1", "12.3万")]
    public void MoneyTextsOfIntegers(long value, string format, string expected)
    {
        Assert.Equal(expected, value.ToUnitString(format));
        // The same inputs serve the int overload, so each must fit in an int; a larger one would
        // be cut by the cast.
        Assert.Equal(expected, ((int)value).ToUnitString(format));
    }

    [Fact]
    public void DateTextsAndConversions()
    {
        Assert.Equal("考拉70年1月1日", ToolExent.ToCnString(Unit.StartTime));
        var t = ToolExent.toSaveTime(new DateTime(1971, 12, 9, 17, 30, 0));
        Assert.Equal((1971, 12, 9), (t.Year, t.Month, t.Day));
        // The time of day is lost on the way: 17:30 goes in and midnight comes back.
        Assert.Equal(new DateTime(1971, 12, 9), ToolExent.ToDateTime(t));
        Assert.Equal("12月9日", ToolExent.ToString(t, 0));
        Assert.Equal("考拉1971年12月9日", ToolExent.ToString(t, 1));
        Assert.Equal("考拉1971年12月", ToolExent.ToString(t, 2));
        // Modes 0 to 2 choose which parts of the date appear; 3, which has no layout, gives an
        // empty text and no exception.
        Assert.Equal("", ToolExent.ToString(t, 3));
        Assert.Equal("考拉71/12/9", ToolExent.ToCnShortString(t));
        Assert.Equal(9, ToolExent.SaveTimeParse(new DateTime(1971, 12, 9)).Day);
        Assert.Equal(12, ToolExent.toSaveTime1(new DateTime(1971, 12, 9)).Month);
    }

    [Fact]
    public void RangesExcludeTheUpperBound()
    {
        using var _ = RandomTool.UseGenerator(new Random(7));
        // When the upper bound does not exceed the lower one, the lower bound is returned.
        Assert.Equal(5, RandomTool.GetRandom(5, 3));
        Assert.Equal(5, RandomTool.GetRandom(5, 5));
        var whole = Enumerable.Range(0, 2000).Select(_ => RandomTool.GetRandom(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, whole);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(0, RandomTool.GetRandom(0, 1)));
        var dec = Enumerable.Range(0, 5000).Select(_ => RandomTool.GetRandom(1.0f, 2.0f)).ToList();
        Assert.All(dec, v => Assert.InRange(v, 1.0f, 1.9901f));
        // Decimal draws stop a hundredth below the upper bound. This line proves 1.99 is reached,
        // and the range above, with a little room for float error, proves nothing goes beyond it.
        Assert.Contains(dec, v => Math.Abs(v - 1.99f) < 1e-4);
        Assert.Equal(1.5f, RandomTool.GetRandom(1.5f, 1.0f), 4);
    }

    [Fact]
    public void ChancesAreExactAtBothEnds()
    {
        using var _ = RandomTool.UseGenerator(new Random(11));
        // The single argument is a chance in ten thousandths: 10000 must hit each time and 0 must
        // miss each time.
        Assert.All(Enumerable.Range(0, 5000), _ => Assert.True(RandomTool.GetRandom(10000)));
        Assert.All(Enumerable.Range(0, 5000), _ => Assert.False(RandomTool.GetRandom(0)));
        int hits = Enumerable.Range(0, 100_000).Count(_ => RandomTool.GetRandom(2500));
        // 2500 means 25%, so about 25000 hits are expected; the margin of 1000 is roughly seven
        // standard deviations.
        Assert.InRange(hits, 24_000, 26_000);
        // The smallest chance, 1 in 10000, should hit about ten times here; no hit at all would
        // suggest it is rounded away.
        Assert.Contains(true, Enumerable.Range(0, 100_000).Select(_ => RandomTool.GetRandom(1)));
    }

    [Fact]
    public void DrawsComeFromTheOneSharedGenerator()
    {
        int[] Draw(int seed)
        {
            using var _ = RandomTool.UseGenerator(new Random(seed));
            // Range and chance draws alternate, so a helper with a generator of its own would
            // upset the repeat. ToArray forces the draws while the seeded generator is still in
            // use; a lazy sequence would run after its disposal.
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? RandomTool.GetRandom(0, 1000) : RandomTool.GetRandom(5000) ? 1 : 0).ToArray();
        }
        Assert.Equal(Draw(3), Draw(3));
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    public void WholeNumbersOfConfigurationText(string text, int expected) => Assert.Equal(expected, MyConvert.StringToInt(text));

    [Theory]
    [InlineData("12.5", 12.5f)]
    [InlineData(" -1e2 ", -100f)]
    [InlineData(".5", 0.5f)]
    public void NumbersOfConfigurationText(string text, float expected) => Assert.Equal(expected, MyConvert.StringToFloat(text));

    [Theory]
    [InlineData("12.5", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("99999999999", true)]
    [InlineData("abc", false)]
    [InlineData("1e50", false)]
    [InlineData("NaN", false)]
    public void BadNumbersGiveZeroAndLogTheError(string? text, bool asInt)
    {
        ExpectLogError(MyConvert.ErrorText);
        using var log = new LogCapture((level, line) => level == Engine.LogLevel.Error && line == "StringToIntErr");
        if (asInt) Assert.Equal(0, MyConvert.StringToInt(text));
        // "12.5" and "99999999999" are bad as whole numbers but good as floats, so they skip this
        // assertion.
        if (!asInt || text is null or "" or "abc") Assert.Equal(0f, MyConvert.StringToFloat(text));
        // For "NaN" and "1e50" only StringToFloat has run, so it must log the same StringToIntErr
        // line as the integer conversion.
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void ConstantsHoldTheirValues()
    {
        Assert.Equal(new DateTime(1970, 1, 1), Unit.StartTime);
        Assert.Equal("〇", Unit.NumUnit[0]);
        Assert.Equal("九", Unit.NumUnit[9]);
        Assert.EndsWith(".6", Unit.showvision);
        var black = ConfigColor.Black;
        Assert.Equal((38, 11, 0, 255), (black.R8, black.G8, black.B8, black.A8));
        var red = ConfigColor.red;
        Assert.Equal((178, 56, 56, 255), (red.R8, red.G8, red.B8, red.A8));
        Assert.Equal("lorvu_9", Unit.adwardIdRevenue);
    }
}

public class VersionAssetTests : FreshStateTest
{
    [Fact]
    public void TheShippedVersionAssetReadsAndMatchesTheBuild()
    {
        // Climbs from the test output folder until Game.sln appears; dir becomes null once the
        // root has been passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
        Assert.True(dir != null, "the tests run outside the source tree: no Game.sln above " + AppContext.BaseDirectory);
        var path = Path.Combine(dir.FullName, "assets", "resources", "Version.xml");
        Assert.True(File.Exists(path), "no version asset at " + path);
        var asset = VersionAsseats.FromXml(File.ReadAllText(path));
        Assert.Equal(Unit.AppVersion, asset.GameVersion.Version);
        // The source asset, the loaded Current and the build's constant must agree, so a version
        // bump has to reach all of them.
        Assert.Equal(Unit.AppVersion, VersionAsseats.Current.GameVersion.Version);
    }

    [Fact]
    public void BlacklistEntriesAndBadTexts()
    {
        var asset = VersionAsseats.FromXml("<VersionAsseats><GameVersion Version=\"2.0.1\"/><Blacklist><VersionStr Version=\"1.0.0\"/><VersionStr Version=\"1.0.1\"/></Blacklist></VersionAsseats>");
        Assert.Equal("2.0.1", asset.GameVersion.Version);
        Assert.Equal(new[] { "1.0.0", "1.0.1" }, asset.Blacklist.Select(v => v.Version));
        Assert.Throws<FormatException>(() => VersionAsseats.FromXml("<Other/>"));
        // Assert.Throws accepts the exact type only, so FromXml must turn the XML parser's own
        // exception for this unclosed text into a FormatException, as it does for a wrong root.
        Assert.Throws<FormatException>(() => VersionAsseats.FromXml("<VersionAsseats>"));
    }
}
