/*
 * Loads the packed tables beside the test binaries through the game's own loader, once per
 * difficulty: first the common configuration, then the tables of that difficulty, then three demo
 * tables by name.
 */
using Game;
using Xunit;

namespace Tests.Data;

/// <summary>The bundles the build packed from assets/data load whole, for every difficulty.</summary>
public class ShippedDataTests : FreshStateTest
{
    [Fact]
    public void EveryTableOfTheLoadListLoadsFromTheShippedBundles()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "data");
        Assert.True(File.Exists(Path.Combine(folder, "data.ab")), "the build shipped no bundle data.ab beside the tests");
        foreach (var difficulty in Enum.GetValues<DifficultyMode>())
        {
            // Private caches per round keep tables of the previous difficulty from filling the
            // count of 27 below.
            using var _ = XmlLoad.UsePrivateCaches();
            var loader = new AssetsLoadScript(folder + "/");
            loader.StartLoadConfig();
            loader.StartLoadDiffeicultyData(difficulty);
            Assert.Equal(27, XmlLoad.XmlDic.Count);
            foreach (var demo in new[] { ConfigName.DefaultComDemo, ConfigName.StockchanceDemo, ConfigName.DefaultValueDemo })
                loader.LoadDataConfig(ABFileName.data, ConfigFileName.StockDemo, demo);
        }
    }
}
