/*
 * Checks how configuration tables get from XML text and packed bundles into the views the game
 * reads. TableParsingTests feeds short texts straight to XmlLoad, while BundleLoadingTests packs
 * fixture folders with ABLoad and loads them through AssetsLoadScript. Loaded tables and kept
 * bundles live in static caches, so the tests call UsePrivateCaches before loading, to stay apart
 * from other tests. An XmlData view is made from the cached table of its name, so a load has to
 * come before the view that should see it.
 */
using Game;
using Xunit;

namespace Tests.Data;

public class TableParsingTests : FreshStateTest
{
    /// <summary>
    /// Holds one trap per parsing rule: an Item row inside another table, a row with both id and
    /// ID, a foreign element among the rows, a second Item table, and rows with no key at all.
    /// </summary>
    private const string Items = """
        <?xml version="1.0" encoding="utf-8"?>
        <Config>
          <!-- goods -->
          <Other><Item id="zz" /></Other>
          <Item>
            <Item id="102" name="面粉" buyprice="-1" />
            <Item id="101" ID="9" name="小麦"><Extra id="x" /></Item>
            <Note id="n" />
            <Item ID="7" name="大写" />
          </Item>
          <Item><Item id="ignored" /></Item>
          <Company>
            <Company name="无键" />
            <Company name="无键2" />
          </Company>
        </Config>
        """;

    /// <summary>
    /// The key is id if present, else ID, else the position counted from 0. So the row with id 101
    /// and ID 9 is keyed 101, the row with just ID 7 is keyed 7, and the two companies become 0 and
    /// 1. The Note element, the second Item table and the row inside Other add nothing.
    /// </summary>
    [Fact]
    public void RowsAreKeyedByIdThenIDThenPositionAndKeepFileOrder()
    {
        using var _ = XmlLoad.UsePrivateCaches();
        var items = XmlLoad.LoadByString(Items, "Item")!;
        Assert.Equal(new[] { "102", "101", "7" }, items.Keys);
        Assert.Equal("小麦", items["101"]["name"]);
        Assert.Equal("9", items["101"]["ID"]);
        Assert.Equal("101", items["101"]["id"]);
        Assert.Equal("-1", new XmlData("Item")["102"][ConfigField.item.byprice]);
        Assert.Equal(new[] { "面粉", "小麦", "大写" }, new XmlData("Item").dataList.Select(r => r["name"]));
        Assert.Equal(new[] { "面粉", "小麦", "大写" }, new XmlData("Item").Select(r => r["name"]));

        var companies = XmlLoad.LoadByString(Items, "Company")!; // two tables from one text
        Assert.Equal(new[] { "0", "1" }, companies.Keys);
        Assert.Equal(2, new XmlData("Company").Count);
        // Asking a view for a missing row throws, so callers that are unsure have to use
        // ContainsKey first.
        Assert.Throws<KeyNotFoundException>(() => new XmlData("Company")["2"]);
    }

    /// <summary>
    /// A reload puts a new table in the cache instead of changing the old one. A view made earlier
    /// keeps its rows and its list, so code that should see the new data has to make a new view.
    /// </summary>
    [Fact]
    public void AReloadReplacesTheTableButNotEarlierViews()
    {
        using var _ = XmlLoad.UsePrivateCaches();
        XmlLoad.LoadByString("<Config><Item><Item id='1' name='old' /></Item></Config>", "Item");
        var before = new XmlData("Item");
        var beforeList = before.dataList;
        XmlLoad.LoadByString("<Config><Item><Item id='1' name='new' /><Item id='2' /></Item></Config>", "Item");
        Assert.Equal("old", before["1"]["name"]);
        Assert.Same(beforeList, before.dataList);
        Assert.Equal("new", new XmlData("Item")["1"]["name"]);
        Assert.Equal(2, new XmlData("Item").Count);

        // A null text gives null and leaves the cached table alone, unlike a malformed text, which
        // throws.
        Assert.Null(XmlLoad.LoadByString(null, "Item"));
        Assert.Equal("new", new XmlData("Item")["1"]["name"]);
    }

    [Fact]
    public void AnUnloadedTableIsLoggedAndGivesAnEmptyView()
    {
        ExpectLogError("Not Find Nothing");
        using var _ = XmlLoad.UsePrivateCaches();
        using var log = new LogCapture((level, line) => level == Engine.LogLevel.Error && line == "Not Find Nothing");
        Assert.Null(XmlLoad.GetData("Nothing"));
        var view = new XmlData("Nothing");
        Assert.Equal(0, view.Count);
        Assert.Empty(view.dataList);
        Assert.Empty(view);
        Assert.False(view.ContainsKey("1"));
        // One line comes from GetData and one from making the view; reading the empty view
        // afterwards logs nothing more.
        Assert.Equal(2, log.Lines.Count);
    }

    /// <summary>
    /// A text fails as a whole: a bad table never replaces the cached one. In the second case the
    /// keyless first row gets key 0 from its position and so clashes with the explicit id 0. The
    /// row is named just for repeated keys, since the other faults lie outside a single row. A text
    /// with a DOCTYPE is refused as invalid XML.
    /// </summary>
    [Theory]
    [InlineData("<Config><Item><Item id='1' /><Item id='1' /></Item></Config>", "1", "行键重复")]
    [InlineData("<Config><Item><Item /><Item id='0' /></Item></Config>", "0", "行键重复")]
    [InlineData("<Config><Item><Item id='1'></Item></Config>", null, "不是有效的 XML")]
    [InlineData("not xml at all", null, "不是有效的 XML")]
    [InlineData("<Config><Item><Item id='1' /></Item></Config><Extra/>", null, "不是有效的 XML")]
    [InlineData("<Config><Items><Item id='1' /></Items></Config>", null, "缺少 Config/Item")]
    [InlineData("<Root><Item><Item id='1' /></Item></Root>", null, "缺少 Config/Item")]
    [InlineData("<!DOCTYPE Config [<!ENTITY x 'y'>]><Config><Item><Item id='&x;' /></Item></Config>", null, "不是有效的 XML")]
    public void BadTextsFailNamingTheTableAndRowAndLeaveTheCache(string text, string? row, string reason)
    {
        using var _ = XmlLoad.UsePrivateCaches();
        XmlLoad.LoadByString("<Config><Item><Item id='kept' /></Item></Config>", "Item");
        var e = Assert.Throws<ConfigLoadException>(() => XmlLoad.LoadByString(text, "Item"));
        Assert.Equal("Item", e.Table);
        Assert.Equal(row, e.Row);
        Assert.Contains(reason, e.Message);
        Assert.Contains("表 \"Item\"", e.Message);
        if (row != null) Assert.Contains($"行 \"{row}\"", e.Message);
        Assert.True(new XmlData("Item").ContainsKey("kept"));
    }
}

public class BundleLoadingTests : FreshStateTest
{
    /// <summary>
    /// Writes the fixture sources to src and packs each folder there into a file of the same name
    /// with the extension .ab in out.
    /// </summary>
    private static void Pack(TempFolder dir)
    {
        ConfigFixture.WriteSources(dir.File("src"));
        ABLoad.PackFolders(dir.File("src"), dir.File("out"));
    }

    [Fact]
    public void PackerAndLoaderAgreeOnAFixtureBundle()
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        Pack(dir);
        // Ordinal order puts '-' (45) before '.' (46), so data.ab comes last.
        Assert.Equal(new[] { "data-easy.ab", "data-hard.ab", "data-normal.ab", "data.ab" },
            Directory.GetFiles(dir.File("out")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var bundle = ABLoad.LoadAssetBundles(dir.File("out/data.ab"), keep: false);
        Assert.Equal(new[] { "Achieve", "Auction", "Default", "House", "Item", "RndEvent", "StockDemo", "Unlock" }, bundle.AssetNames);
        Assert.Equal(File.ReadAllText(dir.File("src/data/Item.xml")), bundle.LoadAsset("Item"));
        // An asset missing from a bundle gives null here; it is the loader that turns this into an
        // error.
        Assert.Null(bundle.LoadAsset("Production"));

        // the bytes on disk are scrambled: no zip signature, no readable XML
        var raw = File.ReadAllBytes(dir.File("out/data.ab"));
        Assert.NotEqual((byte)'P', raw[0]);
        // The first byte of a zip file is 'P', so combining it with the key by XOR gives the byte
        // expected on disk.
        Assert.Equal((byte)('P' ^ OtherTool.key), raw[0]);

        // packing again gives the same bytes
        ABLoad.PackFolders(dir.File("src"), dir.File("out2"));
        Assert.Equal(raw, File.ReadAllBytes(dir.File("out2/data.ab")));
    }

    /// <summary>
    /// The common list has 19 entries and each difficulty adds 8: 19 + 8 = 27, then 27 + 8 = 35.
    /// The cache stays at 27 tables because the second difficulty overwrites the 8 tables of the
    /// first.
    /// </summary>
    [Fact]
    public void TheLoadListGrowsWithEachDifficultyAndTheLatestWins()
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        Pack(dir);
        var loader = new AssetsLoadScript(dir.File("out") + "/");

        loader.StartLoadConfig();
        Assert.Equal(19, loader.DataConfig!.Count);
        Assert.Equal("data", new XmlData(ConfigName.Giftbag)["1"]["name"]);
        // The fixture names the second row "data-2", so the first four characters are enough to
        // show which bundle it came from.
        Assert.Equal("data", new XmlData(ConfigName.Company)["2"]["name"][..4]);
        Assert.False(XmlLoad.XmlDic.ContainsKey(ConfigName.Tech));

        loader.StartLoadDiffeicultyData(DifficultyMode.Normal);
        Assert.Equal(27, loader.DataConfig.Count);
        Assert.Equal("data-normal", new XmlData(ConfigName.Hostech)["1"]["name"]);
        var normalTech = new XmlData(ConfigName.Tech);

        loader.LoadDifferentDiffeiculty(DifficultyMode.Hard);
        Assert.Equal(35, loader.DataConfig.Count);
        // Entries 27 to 34 belong to the second difficulty, so index 30 is its fourth table.
        Assert.Equal(new LoadEntry("data-hard", "Robot", "Gift"), loader.DataConfig[30]);
        Assert.Equal("data-hard", new XmlData(ConfigName.Tech)["1"]["name"]);
        Assert.Equal("data-normal", normalTech["1"]["name"]);
        Assert.Equal(27, XmlLoad.XmlDic.Count);
        Assert.Equal(new[] { "data", "data-hard", "data-normal" }, ABLoad.abDic.Keys.Order(StringComparer.Ordinal));

        loader.StartLoadConfig(); // a new list
        Assert.Equal(19, loader.DataConfig.Count);
    }

    /// <summary>
    /// The cache key is the file name without folder or extension, so "out/data.ab" and "out/data"
    /// find the same bundle. The keep flag decides whether a newly read bundle is stored; a stored
    /// one is returned even with keep set to false.
    /// </summary>
    [Fact]
    public void TheTuningScreenFindsTheCachedBundleByAPathWithoutExtension()
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        Pack(dir);
        var first = ABLoad.LoadAssetBundles(dir.File("out/data.ab"), keep: true);
        File.Delete(dir.File("out/data.ab")); // a cached bundle is never read again
        Assert.Same(first, ABLoad.LoadAssetBundles(dir.File("out/data.ab"), keep: false));
        var bundle = ABLoad.LoadAssetBundles(dir.File("out/data"), keep: true);
        Assert.Same(first, bundle);
        XmlLoad.LoadByString(bundle.LoadAsset(ConfigFileName.StockDemo), ConfigName.StockchanceDemo);
        Assert.Equal(2, new XmlData(ConfigName.StockchanceDemo).Count);

        var uncached = ABLoad.LoadAssetBundles(dir.File("out/data-easy.ab"), keep: false);
        Assert.False(ABLoad.abDic.ContainsKey("data-easy"));
        Assert.NotSame(uncached, ABLoad.LoadAssetBundles(dir.File("out/data-easy.ab"), keep: false));
    }

    /// <summary>
    /// Prepares four separate faults before loading: a repeated row, a missing asset, a missing
    /// bundle and a damaged bundle file. Each has to surface as a ConfigLoadException that carries
    /// as much of the place as is known, from the bundle down to the row.
    /// </summary>
    [Fact]
    public void LoadFailuresNameTheBundleTableAndRow()
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        ConfigFixture.WriteSources(dir.File("src"));
        File.WriteAllText(dir.File("src/data/Default.xml"),
            "<Config><DefaultCom><DefaultCom id='1' /><DefaultCom id='1' /></DefaultCom></Config>");
        File.Delete(dir.File("src/data/Unlock.xml"));
        Directory.Delete(dir.File("src/data-easy"), true);
        ABLoad.PackFolders(dir.File("src"), dir.File("out"));
        // Three arbitrary bytes overwrite the packed file, so this has to follow PackFolders.
        File.WriteAllBytes(dir.File("out/data-normal.ab"), new byte[] { 1, 2, 3 });
        var loader = new AssetsLoadScript(dir.File("out") + "/");

        var repeated = Assert.Throws<ConfigLoadException>(loader.StartLoadConfig);
        Assert.Equal(("data", "Default", "DefaultCom", "1"), (repeated.Bundle, repeated.Asset, repeated.Table, repeated.Row));
        Assert.Contains("数据包 \"data\"，资源 \"Default\"，表 \"DefaultCom\"，行 \"1\"", repeated.Message);
        Assert.NotNull(XmlLoad.GetData(ConfigName.Company)); // tables before it stay loaded
        Assert.False(XmlLoad.XmlDic.ContainsKey(ConfigName.Stockchance)); // the run stopped there

        var missingAsset = Assert.Throws<ConfigLoadException>(() => loader.LoadDataConfig("data", "Unlock", "FirstUse"));
        Assert.Equal(("data", "Unlock", "FirstUse"), (missingAsset.Bundle, missingAsset.Asset, missingAsset.Table));

        var missingBundle = Assert.Throws<ConfigLoadException>(() => loader.LoadDataConfig("data-easy", "Tech", "Tech"));
        Assert.Equal(("data-easy", "Tech"), (missingBundle.Bundle, missingBundle.Table));

        var damaged = Assert.Throws<ConfigLoadException>(() => loader.LoadDataConfig("data-normal", "Tech", "Tech"));
        Assert.Contains("数据包 \"data-normal\"", damaged.Message);
    }
}
