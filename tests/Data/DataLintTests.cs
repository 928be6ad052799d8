/*
 * Runs the DataLint checks over the shipped game tables and over tables spoiled on purpose. A test
 * gets its LintData from ShippedData.Load or, for a bundle built in a temporary folder, from
 * LintLoad.Tables; it then compares cells directly or passes the data to DataLint.Check and reads
 * the returned error list. The theory over Faults edits the loaded tables in between, so load,
 * edit and check must keep that order. The expected texts quote real row ids, cell values and
 * message wording, so a change to the shipped data or to a check's message can require a change
 * here.
 */
using Game.DataChecks;
using Xunit;

namespace Tests.Data;

/// <summary>
/// To cover another rule, add a tuple to Faults: a label, the exact name of the check, an edit of
/// the loaded tables and a fragment of the expected error. The edit must leave the other data good
/// enough for that check to reach the fault.
/// </summary>
public class DataLintTests : FreshStateTest
{
    /// <summary>
    /// xUnit wants a public static member that yields one argument array per case, hence the
    /// one-element array around each difficulty name.
    /// </summary>
    public static IEnumerable<object[]> Difficulties => LintLoad.Difficulties.Select(d => new object[] { d });

    [Theory]
    [MemberData(nameof(Difficulties))]
    public void ShippedDataPassesEveryCheck(string difficulty)
    {
        var errors = DataLint.Check(ShippedData.Load(difficulty));
        // The condition with a joined message, in place of a plain emptiness assertion, puts each
        // error on its own line of the test output, so one run shows all the cells to mend.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Compares neighbouring difficulties by figures computed from their tables. This guards the
    /// balance between difficulties, which checking one difficulty's data by itself cannot see.
    /// </summary>
    [Fact]
    public void DifficultiesGrowHarder()
    {
        // The order of LintLoad.Difficulties matters here: it has to run from the easiest to the
        // hardest, because the loop takes each entry as harder than the one before it.
        var d = LintLoad.Difficulties.Select(ShippedData.Load).ToArray();
        // Adds one growth step to each price, with grow read as a percentage: price 200 and grow
        // 10 count as 200 * 1.1 = 220. A rise in either column therefore raises the sum.
        float RobotPrice(LintData x) => x["RobotTech"]!.Rows.Sum(r => float.Parse(r.Value["price"]) * (1 + float.Parse(r.Value["grow"]) / 100));
        int Frozen(LintData x) => int.Parse(x["Hosstatus"]!.Row("1")!["value"]);
        // Only the first number of the list counts: "6;4" gives 6. The later entries may change
        // without affecting this comparison.
        int WorseningGap(LintData x) => int.Parse(x["Hosevent"]!.Row("1")!["cd"].Split(';')[0]);
        // Sums the whole list, so "5;10" gives 15; one entry may fall between difficulties as long
        // as the total rises.
        int SurgeryLoss(LintData x) => x["Hosevent"]!.Row("1")!["surgery"].Split(';').Sum(int.Parse);
        float Research(LintData x) => x["Tech"]!.Rows.Sum(r => float.Parse(r.Value["cost"]));
        // A rival counts for more with a higher level or a smaller upgrade value, since upgrade is
        // the divisor: level 2 with upgrade 5 gives 2 + 10/5 = 4, with upgrade 2 it gives 7. The
        // 10f keeps the division in floating point.
        float Rivals(LintData x) => x["Competition"]!.Rows.Sum(r => float.Parse(r.Value["level"]) + 10f / float.Parse(r.Value["upgrade"]));
        // Starts at 1 so that d[i - 1] exists. The comparisons are strict: two difficulties with
        // equal figures fail, and the message names the harder of the pair.
        for (int i = 1; i < d.Length; i++)
        {
            Assert.True(RobotPrice(d[i]) > RobotPrice(d[i - 1]), "robot technology costs more on " + d[i].Difficulty);
            Assert.True(Frozen(d[i]) < Frozen(d[i - 1]), "the frozen care lasts less on " + d[i].Difficulty);
            Assert.True(WorseningGap(d[i]) < WorseningGap(d[i - 1]), "worsenings come sooner on " + d[i].Difficulty);
            Assert.True(SurgeryLoss(d[i]) > SurgeryLoss(d[i - 1]), "a worsening weakens the surgery more on " + d[i].Difficulty);
            Assert.True(Research(d[i]) > Research(d[i - 1]), "research costs more on " + d[i].Difficulty);
            Assert.True(Rivals(d[i]) > Rivals(d[i - 1]), "race rivals are stronger on " + d[i].Difficulty);
        }
    }

    [Fact]
    public void ResourcesHoldAVersionAndBannedWords()
    {
        var data = ShippedData.Load("normal");
        // The "story withheld" case in Faults depends on this version: it lists 1.0.0 in
        // firstpackage and expects the check to recognise it as this build's own. When the version
        // changes, both places change together.
        Assert.Equal("1.0.0", data.GameVersion);
        Assert.Contains("管理员", data.BannedWords);
        // Every string contains the empty string, so an empty entry, such as a blank line could
        // leave, would match any text in a substring search.
        Assert.DoesNotContain("", data.BannedWords);
    }

    /// <summary>Each fault, put into otherwise good data, must be reported by its check with its table, row and column.</summary>
    public static IEnumerable<object[]> Faults() => new (string Name, string Check, Action<LintData> Break, string Expected)[]
    {
        ("missing column", "Tables", d => d["Item"]!.Row("1011")!.Remove("sellspeed"), "Item row '1011' column 'sellspeed': the column is missing"),
        ("missing table", "Tables", d => d.Tables.Remove("Gift"), "Gift: the table is missing"),
        ("unknown item", "Companies", d => d["Company"]!.Row("1")!["product"] = "1011;9999", "Company row '1' column 'product': '9999' is not a row of Item"),
        ("decimal in integer cell", "Companies", d => d["Company"]!.Row("1")!["freeroom"] = "12.5", "Company row '1' column 'freeroom': '12.5' is not a whole number"),
        ("too few rooms", "Companies", d => d["Company"]!.Row("1")!["freeroom"] = "4", "Company row '1' column 'freeroom': 4 rooms cannot house the founding staff"),
        ("too few lines", "Companies", d => d["Company"]!.Row("3")!["maxLine"] = "2", "Company row '3' column 'maxLine': 2 is below 3"),
        ("staff over line limit", "Companies", d => d["Company"]!.Row("2")!["maxStaffsForMarket"] = "1", "Company row '2' column 'sellnum': 2 is above the sales line limit 1"),
        ("product at a loss", "Companies", d => d["Item"]!.Row("1011")!["sellprice"] = "30;35", "Item row '1011' column 'sellprice': the lowest sell price 30"),
        ("seasonal loss", "Companies", d => d["Item"]!.Row("1011")!["sellPriceForPeriod"] = "3|-60|-50", "Item row '1011' column 'sellprice'"),
        ("unsellable raw", "Items", d => d["Item"]!.Row("1001")!["sellprice"] = "-1", "Item row '1001' column 'sellprice': every item must have a sell range"),
        ("raw resale pays", "Items", d => d["Item"]!.Row("1001")!["sellprice"] = "11;12", "Item row '1001' column 'sellprice': a raw material sold at 11"),
        ("ingredient not buyable", "Companies", d => d["Company"]!.Row("1")!["material"] = "1001;1002;1004;1005;1006", "'1003', an ingredient of '1012', is missing from the buyable materials"),
        ("shared item", "Companies", d => d["Company"]!.Row("2")!["material"] += ";1001", "Company row '2' column 'material': raw material '1001' is also bought by company type '1'"),
        ("production and sales apart", "Companies", d => d["Company"]!.Row("1")!["sellnum"] = "1", "Company row '1' column 'sellnum': at founding the lines make"),
        ("research over 100%", "Research", d => d["Tech"]!.Row("104")!["value"] = "25", "research effect 3 of company type '1' reaches 125%"),
        ("research needs unknown row", "Research", d => d["Tech"]!.Row("102")!["pre"] = "199|2", "Tech row '102' column 'pre': '199' is not a research row"),
        ("discounts too deep", "Partners", d => d["Stocktech"]!.Row("1")!["value"] = "40", "manager and partner discounts on '1001' reach"),
        ("two partners for one item", "Partners", d => d["Stocktech"]!.Row("2")!["itemid"] = "1001", "Stocktech row '2' column 'itemid': '1001' has two partners"),
        ("unknown skill", "Managers", d => d["Manager"]!.Row("1")!["passive"] = "99", "Manager row '1' column 'passive': '99' is not a row of Skill"),
        ("message 20", "Messages", d => d["Msg"]!.Rows.Add(new("20", new() { ["id"] = "20", ["icon"] = "1", ["title"] = "x", ["desc"] = "x" })), "Msg row '20': there is no message 20"),
        ("missing message", "Messages", d => d["Msg"]!.Rows.RemoveAll(r => r.Key == "9"), "Msg row '9': the message is missing"),
        ("placeholder nobody fills", "Messages", d => d["Msg"]!.Row("6")!["desc"] = "第{0}期拍卖会开始了", "Msg row '6' column 'desc': uses placeholder {0} but its callers pass 0"),
        ("sector without message", "Stocks", d => d["Msg"]!.Rows.RemoveAll(r => r.Key == "33"), "DefaultCom row '6' column 'type': sector 33 has no message row"),
        ("stock message reused", "Messages", d => d["DefaultValue"]!.Row("stock_changeupid")!["value"] = "6", "DefaultValue row 'stock_changeupid' column 'value': message '6' is already used"),
        ("race phase too short", "Unlocks", d => d["Unlock"]!.Row("1")!["days"] = "3", "Unlock row '1' column 'days': 3 is below 4"),
        ("robots open after the race", "Unlocks", d => d["Unlock"]!.Row("6")!["days"] = "30", "Unlock row '6' column 'days': robot technology must open no later"),
        ("trade on the first day", "Unlocks", d => d["Unlock"]!.Row("8")!["days"] = "1", "Unlock row '8' column 'days'"),
        ("missing setting", "Settings", d => d["DefaultValue"]!.Rows.RemoveAll(r => r.Key == "hospital_meili"), "DefaultValue row 'hospital_meili' column 'value': the setting is missing"),
        ("day too short", "Settings", d => d["DefaultValue"]!.Row("real_time")!["value"] = "5", "DefaultValue row 'real_time' column 'value': 5 is below 10"),
        ("transfer fee below card", "Settings", d => d["DefaultValue"]!.Row("to_person")!["value"] = "5", "DefaultValue row 'to_person' column 'value': 5 is below 10"),
        ("two buyers", "Settings", d => d["DefaultValue"]!.Row("trade_name")!["value"] = "甲;乙", "DefaultValue row 'trade_name' column 'value': needs at least three"),
        ("story withheld", "Settings", d => d["DefaultValue"]!.Row("firstpackage")!["value"] = "0.9.0|1.0.0", "DefaultValue row 'firstpackage' column 'value': lists this build's version 1.0.0"),
        ("race bonus of two places", "Settings", d => d["DefaultValue"]!.Row("horse_win")!["value"] = "30;20", "DefaultValue row 'horse_win' column 'value'"),
        ("trend chances", "Stocks", d => d["Stockchance"]!.Row("3")!["chance"] = "30", "Stockchance column 'chance': the chances add up to 105"),
        ("trend out of order", "Stocks", d => d["Stockchance"]!.Row("1")!["type"] = "1", "Stockchance row '1' column 'type': row 1 must be trend type 0"),
        ("trend of no days", "Stocks", d => d["Stockchance"]!.Row("2")!["time"] = "0", "Stockchance row '2' column 'time': 0 is below 1"),
        ("tuning trend of no days", "Stocks", d => d["StockchanceDemo"]!.Row("3")!["time"] = "0", "StockchanceDemo row '3' column 'time': 0 is below 1"),
        ("no regular lot", "Collection", d => { foreach (var r in d["Auction"]!.Rows) if (r.Value["isAuc"] == "1") r.Value["isAuc"] = "0"; }, "no regular lot (isAuc 1)"),
        ("rally rule", "Settings", d => d["DefaultValue"]!.Row("stock_changenum")!["value"] = "40", "DefaultValue row 'stock_changenum' column 'value': 40 is below 50"),
        ("special item missing", "Collection", d => d["Auction"]!.Rows.RemoveAll(r => r.Key == "421"), "Auction row '421': an item that can enter the collection has no row"),
        ("no treasure lot", "Collection", d => { foreach (var r in d["Auction"]!.Rows) if (r.Value["isAuc"] == "2") r.Value["isAuc"] = "0"; }, "no treasure lot (isAuc 2)"),
        ("bidder icons", "Bidders", d => d["AuctionNpc"]!.Row("101")!["icon"] = "41;41", "AuctionNpc row '101' column 'icon': needs three different head icons"),
        ("unknown prize", "Robots", d => d["Gift"]!.Row("2")!["auclist"] = "201;777", "Gift row '2' column 'auclist': '777' is not a row of Auction"),
        ("gift pack item", "Gifts", d => d["Giftbag"]!.Row("201")!["gifts"] = "200|1;888|2", "Giftbag row '201' column 'gifts': '888' is not a row of Auction"),
        ("achievement cycle", "Achievements", d => { d["Achieve"]!.Row("101")!["pre"] = "104"; d["Achieve"]!.Row("104")!["next"] = "101"; }, "Achieve row '101' column 'pre': the chain runs in a circle"),
        ("achievement link one way", "Achievements", d => d["Achieve"]!.Row("102")!["next"] = "-1", "Achieve row '103' column 'pre': '102' does not point back to '103'"),
        ("achievement 1402 missing", "Achievements", d => d["Achieve"]!.Rows.RemoveAll(r => r.Key == "1402"), "Achieve row '1402': achievement 1402 is missing"),
        ("four robot skills", "Robots", d => d["RobotTech"]!.Rows.RemoveAll(r => r.Key == "5"), "RobotTech column 'id': robot technology needs exactly the five skills"),
        ("seven robots", "Robots", d => d["Competition"]!.Rows.RemoveAll(r => r.Key == "8"), "Competition column 'id': the race needs exactly the eight robots"),
        ("growth rounds away", "Robots", d => { d["RobotTech"]!.Row("1")!["price"] = "100"; d["RobotTech"]!.Row("1")!["grow"] = "10"; }, "RobotTech row '1' column 'grow': price 100 x grow 10 is too small"),
        ("growth of one half rounds to even", "Hospital", d => { d["Hosfee"]!.Row("1")!["price"] = "200"; d["Hosfee"]!.Row("1")!["grow"] = "25"; }, "Hosfee row '1' column 'grow': price 200 x grow 25 is too small"),
        ("zero-day research", "Robots", d => d["RobotTech"]!.Row("2")!["days"] = "0", "RobotTech row '2' column 'days': 0 is below 1"),
        ("no frozen care", "Hospital", d => d["Hosstatus"]!.Row("1")!["value"] = "0", "Hosstatus row '1' column 'value': 0 is below 1"),
        ("hidden technology missing", "Hospital", d => d["Hostech"]!.Rows.RemoveAll(r => r.Key == "104"), "Hostech row '104': the hospital technology is missing"),
        ("help text missing", "Help", d => d["Describe"]!.Rows.RemoveAll(r => r.Key == "cooperPanel"), "Describe row 'cooperPanel': the help text is missing"),
        ("help text asks", "Help", d => d["Describe"]!.Row("uiChooseStockcardPanel")!["content"] = "确定对“{0}”使用{1}吗？", "Describe row 'uiChooseStockcardPanel' column 'content': asks a question"),
        ("tip missing", "Unlocks", d => d["FirstUse"]!.Rows.RemoveAll(r => r.Key == "24"), "FirstUse row '24': the first-use tip is missing"),
        ("feature missing", "Unlocks", d => d["Unlock"]!.Rows.RemoveAll(r => r.Key == "7"), "Unlock row '7': the feature is missing"),
    }.Select(f => new object[] { f.Name, f.Check, f.Break, f.Expected });

    /// <summary>
    /// Proves that a check really fires, which clean shipped data cannot show. Each case changes
    /// the normal difficulty's tables in memory and leaves the source files alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void BrokenDataIsReportedByItsCheck(string fault, string check, Action<LintData> breakIt, string expected)
    {
        // breakIt changes the tables in place, so each case loads for itself; the test relies on
        // getting data that no earlier case has edited.
        var data = ShippedData.Load("normal");
        // An edit that names a row no longer in the data fails in one of two ways: setting a cell
        // of a missing row throws here, while a RemoveAll that matches nothing leaves the data
        // good and the assertion below fails.
        breakIt(data);
        var errors = DataLint.Check(data);
        // Other errors may appear beside the expected one, because one edit can upset several
        // rules. The check's name must match as well as the text: column 'sellprice' of Item is
        // reported by Companies for row 1011 and by Items for row 1001, so the text alone would
        // not prove which check spoke. A fragment is enough, since the full text starts with the
        // difficulty in brackets.
        Assert.True(errors.Any(e => e.Check == check && e.ToString().Contains(expected)),
            $"{fault}: expected the check {check} to report \"{expected}\", got:\n" + string.Join("\n", errors.Select(e => $"{e} [{e.Check}]")));
    }

    /// <summary>
    /// Unique names matter because the cases in Faults tell checks apart by name alone.
    /// </summary>
    [Fact]
    public void EveryCheckHasANameOfItsOwnAndEachFaultIsFoundOnce()
    {
        var names = DataLint.Checks().Select(c => c.Name).ToList();
        // Distinct drops repeats, so the two counts differ as soon as two checks share a name.
        Assert.Equal(names.Count, names.Distinct().Count());
        // one broken cell is one fault: no two checks report the same thing
        var data = ShippedData.Load("normal");
        data["Item"]!.Row("1011")!["makecost"] = "x"; // read by four checks, reported by one
        var errors = DataLint.Check(data);
        // Assert.Single fails on no error as well as on two, and returns the one it finds. The
        // checks that compute with makecost must therefore stay silent about a cell they cannot
        // read and leave the report to Items.
        Assert.Equal("[normal] Item row '1011' column 'makecost': 'x' is not a whole number", Assert.Single(errors).ToString());
        // Indexing is possible here because the assertion above has already established that the
        // list holds exactly one error.
        Assert.Equal("Items", errors[0].Check);
    }

    /// <summary>
    /// Damaged or absent bundles must come back as ordinary errors from Check: Tables has to return
    /// a LintData even when parts of it cannot be read, since an exception would end the test
    /// before any assertion.
    /// </summary>
    [Fact]
    public void LoadFailuresAreReported()
    {
        // LintLoad.Tables reads bundles from a folder, so the broken ones must exist on disk. The
        // system adds a unique suffix to the prefix, which keeps parallel runs apart.
        var dir = Directory.CreateTempSubdirectory("lint-");
        try
        {
            // a good common bundle but for a House table with a repeated key and a Msg text that is no XML
            var sources = Directory.GetFiles(Path.Combine(ShippedData.DataSources, "data"))
                .ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => File.ReadAllText(f));
            // Both rows carry id 1 and differ in room, so neither can be dropped as a plain copy;
            // the error has to quote the repeated key.
            sources["House"] = "<Config><House><House id=\"1\" room=\"5\"/><House id=\"1\" room=\"6\"/></House></Config>";
            // The replaced entry is named RndEvent but holds the Msg table, and the assertion
            // below looks for the failure under Msg: errors go by table name, not by the name of
            // the entry in the bundle.
            sources["RndEvent"] = "<Config><Msg>";
            // The name data.ab is that of the common bundle, the one read for any difficulty; the
            // tables of a single difficulty come from data-normal and its like.
            File.WriteAllBytes(Path.Combine(dir.FullName, "data.ab"), Game.ABLoad.PackAssetBundle(sources));
            var data = LintLoad.Tables(dir.FullName, "normal"); // and no difficulty bundle at all
            var errors = DataLint.Check(data).Select(e => e.ToString()).ToList();
            Assert.Contains(errors, e => e.StartsWith("[normal] House: ") && e.Contains("\"1\""));
            Assert.Contains(errors, e => e.StartsWith("[normal] Msg: "));
            // Tech belongs to the difficulty bundle, which was not written, so its error must name
            // data-normal to lead the reader to the absent file.
            Assert.Contains(errors, e => e.StartsWith("[normal] Tech: ") && e.Contains("data-normal"));
            // Hostech gets the same wording as the "missing table" case in Faults, so a table lost
            // with its bundle reads like one removed from loaded data.
            Assert.Contains(errors, e => e.Contains("Item row '1011'") == false && e.Contains("Hostech: the table is missing"));
        }
        finally { dir.Delete(true); }
    }
}
