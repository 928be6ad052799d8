/*
 * Turns the loaded tables of one difficulty into a list of problem messages; an empty list means
 * that no check failed. Check wraps a LintData in a new linter and calls Run, which goes through
 * the checks one after another. They read cells through Rows, HasRow, Cell and Setting, and report
 * through Fail, which records the problem and lets the run go on. Parsers such as Int, IntRange
 * and Pairs both report a bad cell and return its value for cross-checks. CheckItemsAndCompanies
 * must run before CheckResearch and CheckManagersAndPartners, because it fills the _items map they
 * read.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tests.Data;

/// <summary>
/// Checks the configuration tables of one difficulty: every column there, keys, references, numbers and
/// the rules of the game that the data must respect. Each problem is one message naming table, row and column.
/// </summary>
public sealed partial class DataLint
{
    /// <summary>
    /// The keys are also the list of tables that Run expects to be present and not empty. The
    /// values are the columns that each row of the table must carry, even where a cell may be
    /// empty.
    /// </summary>
    public static readonly Dictionary<string, string[]> Columns = new()
    {
        ["Item"] = Split("name makespeed makeneed sellprice buyprice sellspeed makecost icon sellPriceForPeriod"),
        ["Company"] = Split("name material product makewages sellwages fee id minmoney makenum sellnum freemoney freeroom newline maxhouse maxLine maxCapacity lineMaintenance maxStaffsForProductLine maxStaffsForMarket costForShutLine effectForAddOneStaff pre wagesratio"),
        ["DefaultCom"] = Split("id name type stockcnt stockprice stock_range rangeNum unlock dailymax max"),
        ["Stockchance"] = Split("id type time chance"),
        ["Stocktech"] = Split("id com type desc value needpct price needcharm name StockID itemid icon maintenance"),
        ["Event"] = Split("type gloable affectcom range odds days cd desc"),
        ["Msg"] = Split("id icon title desc"),
        ["DefaultValue"] = Split("value"),
        ["House"] = Split("id room icon price maintenance"),
        ["Auction"] = Split("name id price desc icon isAuc addcharm addnpcvalue usable"),
        ["Manager"] = Split("id name level passive wages value like needcharm icon price"),
        ["Skill"] = Split("id type company desc"),
        ["AuctionNpc"] = Split("id type icon addvalue"),
        ["Unlock"] = Split("id name days msg"),
        ["FirstUse"] = Split("id name content"),
        ["Describe"] = Split("id isleft title content"),
        ["Achieve"] = Split("id name icon type value desc next pre score"),
        ["Production"] = Split("id icon name Des"),
        ["Giftbag"] = Split("id name icon type gifts des"),
        ["Tech"] = Split("id icon company product effect value max cost time pre desc name"),
        ["RobotTech"] = Split("id name icon price grow add days desc"),
        ["Competition"] = Split("id name icon score level upgrade"),
        ["Gift"] = Split("auclist id"),
        ["Hosevent"] = Split("id name cd down surgery medcine downup surgeryup"),
        ["Hosfee"] = Split("id name tech price grow"),
        ["Hosstatus"] = Split("id desc value"),
        ["Hostech"] = Split("id name desc value price grow time medpct"),
        ["DefaultComDemo"] = Split("id name type stockcnt stockprice stock_range rangeNum unlock dailymax max"),
        ["StockchanceDemo"] = Split("id type time chance"),
        ["DefaultValueDemo"] = Split("value"),
    };

    /// <summary>
    /// Each key must be a row of "DefaultValue". "DefaultValueDemo" needs only those that start
    /// with "stock_" and passAdnum.
    /// </summary>
    public static readonly string[] DefaultValueKeys = Split(
        "start_money work_hours real_time IndustryLabel SaleLabel horse_bet horse_win horse_wingrow address_city address_road " +
        "trade_name address_maxnum house_fee house_range max_house to_person to_company auction_bid auction_raise auction_range " +
        "talent_refresh manager_days hospital_hp hospital_surgery hospital_down hospital_meddown hospital_revive hospital_medcine " +
        "robot_score coop_range upgrade_score hospital_meili stock_interfereday stock_interferenum stock_transactionnum stock_dailyper " +
        "stock_valuechange stock_transactionupid stock_transactiondownid stock_changenum stock_changerange stock_changeupid " +
        "stock_changedownid stock_randomtypedays stock_randomchangevalue stock_randomchangestilltime stock_usecarchangeplace " +
        "stock_usecarresetpro passAdnum getCardNum auctionNPCtimeRange firstpackage");

    /// <summary>
    /// This list and the next two sort settings by the format of their value, and CheckSettings
    /// picks the parser by them. A key in none of them gets only the presence check in that loop,
    /// so a new setting with a number belongs in one of the lists.
    /// </summary>
    static readonly string[] IntegerSettings = Split(
        "start_money work_hours real_time horse_bet horse_wingrow address_maxnum house_fee max_house to_person to_company " +
        "auction_raise talent_refresh manager_days hospital_hp hospital_surgery hospital_down hospital_meddown hospital_revive " +
        "hospital_medcine robot_score upgrade_score hospital_meili stock_transactionnum stock_dailyper stock_valuechange " +
        "stock_randomchangestilltime stock_usecarchangeplace stock_usecarresetpro passAdnum getCardNum");
    static readonly string[] IntRangeSettings = Split("house_range auction_bid auction_range coop_range stock_interfereday stock_randomtypedays");
    static readonly string[] FloatRangeSettings = Split("stock_interferenum stock_changerange stock_randomchangevalue auctionNPCtimeRange");
    /// <summary>
    /// The values of these settings are ids of Msg rows. CheckMessages pairs names and values by
    /// index, so it depends on this order.
    /// </summary>
    static readonly string[] StockMessageSettings = Split("stock_transactionupid stock_transactiondownid stock_changeupid stock_changedownid");

    /// <summary>
    /// The numbers 1 to 25 without 20, so 24 ids. CheckMessages also reports a row 20 if there is
    /// one.
    /// </summary>
    public static readonly string[] MessageIds = Enumerable.Range(1, 25).Where(i => i != 20).Select(i => i.ToString()).ToArray();
    /// <summary>Placeholders the callers fill for each message; every other message gets none.</summary>
    static readonly Dictionary<string, int> MessageParameters = new()
    {
        ["1"] = 1, ["2"] = 1, ["5"] = 1, ["9"] = 1, ["11"] = 1,
    };
    public static readonly string[] FirstUseIds = Split("1 2 3 4 5 11 12 13 14 15 16 17 18 21 22 23 24 31 32");
    public static readonly string[] DescribeIds = Split(
        "comListPanel comInfoPanel managerPanel cooperPanel uiStockPanelHelp uiStockInfoPanelHelp uiTradeStockPanel " +
        "uinothadStockPanel uiChooseStockcardPanel uiAuctionPanelhelp uiCollectPanelhelp uiInvestPanel achievePanel " +
        "techMedicinePanel uiRobotRacePanelhelp techRobotPanel barPanelHelp");
    /// <summary>Placeholders of the help texts that get arguments.</summary>
    static readonly Dictionary<string, int> DescribeParameters = new() { ["uiChooseStockcardPanel"] = 2 };
    /// <summary>Items that code puts into the collection, so "Auction" must describe them.</summary>
    public static readonly string[] SpecialItems = Split(
        "200 201 300 301 401 402 403 404 405 406 407 408 409 410 411 412 413 414 415 416 417 418 419 420 421 422 112");
    /// <summary>
    /// Giftbag rows with these ids must hold -1 in "gifts", and no other row may. CheckCollection
    /// tests both directions.
    /// </summary>
    static readonly string[] GiftKinds = Split("101 102 103 104 105 106 107 108 109 110 116");
    static readonly string[] RewardCentreGifts = Split("105 103 104 116");
    /// <summary>Branch licence of each company type, as the branch market and the item use pair them.</summary>
    static readonly Dictionary<string, string> Licences = new()
    {
        ["1"] = "401", ["2"] = "402", ["3"] = "403", ["4"] = "404", ["5"] = "411", ["6"] = "409", ["7"] = "408", ["8"] = "410",
    };

    readonly LintData _d;
    /// <summary>
    /// Filled in the order of the checks, so a load error comes before the problems that follow
    /// from it.
    /// </summary>
    readonly List<string> _errors = new();

    DataLint(LintData data) => _d = data;

    /// <summary>
    /// Each call works on a new instance, because _errors and _items only grow during a run.
    /// </summary>
    public static List<string> Check(LintData data)
    {
        var lint = new DataLint(data);
        lint.Run();
        return lint._errors;
    }

    /// <summary>
    /// A missing table is reported here once and does not stop the run: Rows then yields nothing
    /// and HasRow is false. One missing table can therefore also cause messages about references
    /// into it.
    /// </summary>
    void Run()
    {
        _errors.AddRange(_d.LoadErrors.Select(e => $"[{_d.Difficulty}] {e}"));
        foreach (var name in Columns.Keys)
            if (_d[name] is null) Fail(name, null, null, "the table is missing");
            else if (_d[name]!.Rows.Count == 0) Fail(name, null, null, "the table has no rows");
        CheckColumns();
        CheckSettings();
        CheckItemsAndCompanies();
        CheckResearch();
        CheckManagersAndPartners();
        CheckStocks();
        CheckMessages();
        CheckUnlocksAndHelp();
        CheckCollection();
        CheckAchievements();
        CheckRobots();
        CheckHospital();
        CheckBranches();
        CheckResources();
    }

    // ------------------------------------------------------------------ helpers

    static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Fail("Item", "5", "icon", "is empty") adds "Item row '5' column 'icon': is empty" behind the
    /// difficulty in brackets. A null row or column is left out of the text, for problems of a
    /// whole table or row.
    /// </summary>
    void Fail(string table, string? row, string? column, string message)
    {
        var where = table + (row is null ? "" : $" row '{row}'") + (column is null ? "" : $" column '{column}'");
        _errors.Add($"[{_d.Difficulty}] {where}: {message}");
    }

    /// <summary>
    /// A missing table gives an empty sequence, so callers can loop without a null check.
    /// </summary>
    IEnumerable<KeyValuePair<string, Dictionary<string, string>>> Rows(string table) =>
        _d[table]?.Rows ?? Enumerable.Empty<KeyValuePair<string, Dictionary<string, string>>>();

    bool HasRow(string table, string key) => _d[table]?.Has(key) == true;

    /// <summary>
    /// A missing column reads as empty text. CheckColumns reports the column itself, so the other
    /// checks need not tell a missing cell from an empty one.
    /// </summary>
    static string Cell(Dictionary<string, string> row, string column) => row.TryGetValue(column, out var v) ? v : "";

    /// <summary>The game's integer reading: optional blanks and sign, decimal digits.</summary>
    public static bool TryInt(string? s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// The parse alone would accept "NaN" and "Infinity", and comparisons with NaN are false, so
    /// such a cell would slip through the limit checks. The decimal sign is a point whatever the
    /// culture of the machine.
    /// </summary>
    public static bool TryFloat(string? s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Unreadable text is reported and gives 0, so the caller goes on with a number. A value below
    /// the minimum is reported too but returned unchanged. Without a minimum only the format is
    /// checked.
    /// </summary>
    int Int(string table, string key, Dictionary<string, string> row, string column, int? min = null)
    {
        var s = Cell(row, column);
        if (!TryInt(s, out var v))
        {
            Fail(table, key, column, $"'{s}' is not a whole number");
            return 0;
        }
        if (min is { } m && v < m) Fail(table, key, column, $"{v} is below {m}");
        return v;
    }

    float Float(string table, string key, Dictionary<string, string> row, string column)
    {
        var s = Cell(row, column);
        if (!TryFloat(s, out var v)) Fail(table, key, column, $"'{s}' is not a number");
        return v;
    }

    /// <summary>A range "low;high" of whole numbers (the high end excluded by the draws).</summary>
    (int Lo, int Hi)? IntRange(string table, string key, string column, string text, bool allowEqual = true)
    {
        // Null comes back only when the text cannot be read as two numbers, so a caller that
        // matches on a value skips its own limit check for such a cell.
        var p = text.Split(';');
        if (p.Length != 2 || !TryInt(p[0], out var lo) || !TryInt(p[1], out var hi))
        {
            Fail(table, key, column, $"'{text}' is not a range of two whole numbers joined by ';'");
            return null;
        }
        // A backward range is reported but still returned. "5;5" passes unless allowEqual is
        // false.
        if (hi < lo || (!allowEqual && hi == lo)) Fail(table, key, column, $"the range '{text}' runs backwards or is empty");
        return (lo, hi);
    }

    (float Lo, float Hi)? FloatRange(string table, string key, string column, string text)
    {
        // Works like IntRange with fractions allowed; equal ends are accepted here.
        var p = text.Split(';');
        if (p.Length != 2 || !TryFloat(p[0], out var lo) || !TryFloat(p[1], out var hi))
        {
            Fail(table, key, column, $"'{text}' is not a range of two numbers joined by ';'");
            return null;
        }
        if (hi < lo) Fail(table, key, column, $"the range '{text}' runs backwards");
        return (lo, hi);
    }

    /// <summary>"id|count;id|count" pairs; each id must be a row of <paramref name="target"/>.</summary>
    List<(string Id, int Count)> Pairs(string table, string key, string column, string text, string target)
    {
        // "12|3;15|1" gives (12, 3) and (15, 1). An empty text still splits into one empty
        // element, so an empty cell is reported and gives an empty list.
        var list = new List<(string, int)>();
        foreach (var el in text.Split(';'))
        {
            var p = el.Split('|');
            if (p.Length != 2 || !TryInt(p[1], out var n) || n < 1)
            {
                Fail(table, key, column, $"element '{el}' is not an id and a positive count joined by '|'");
                continue;
            }
            // An unknown id is reported but stays in the list, so later users of the list must
            // look the id up again and not take it for granted.
            if (!HasRow(target, p[0])) Fail(table, key, column, $"'{p[0]}' is not a row of {target}");
            list.Add((p[0], n));
        }
        return list;
    }

    /// <summary>
    /// Splits a list such as "3;7;9" and checks each id against the target table. Unknown ids are
    /// reported but stay in the result. With allowEmptyElements the gaps in "3;;9" are skipped;
    /// otherwise an empty element is looked up like any other id.
    /// </summary>
    List<string> Ids(string table, string key, string column, string text, string target, bool allowEmptyElements = false)
    {
        var list = new List<string>();
        foreach (var id in text.Split(';'))
        {
            if (id.Length == 0 && allowEmptyElements) continue;
            if (!HasRow(target, id)) Fail(table, key, column, $"'{id}' is not a row of {target}");
            list.Add(id);
        }
        return list;
    }

    /// <summary>
    /// Returns the number of arguments the text needs, not the number of its placeholders: the
    /// highest index plus one. "{0} and {2}" gives 3, "{0} {0}" gives 1, and a text without
    /// placeholders gives 0.
    /// </summary>
    static int Placeholders(string text)
    {
        int max = 0;
        foreach (Match m in PlaceholderPattern().Matches(text))
            max = Math.Max(max, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1);
        return max;
    }

    /// <summary>
    /// Matches an index with an optional alignment or format, such as {0}, {0,5} or {1:F2}; group 1
    /// holds the index.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>A composite format text must format with the given number of arguments.</summary>
    void Format(string table, string key, string column, string text, int args)
    {
        // A text may use fewer arguments than its callers pass; only an index beyond them is a
        // problem.
        var used = Placeholders(text);
        if (used > args)
            Fail(table, key, column, $"uses placeholder {{{used - 1}}} but its callers pass {args} argument(s)");
        if (args > 0)
        {
            // A trial run finds brace errors that the pattern cannot see, such as a lone '{'. The
            // arguments are plain strings, so their values play no part.
            try { string.Format(CultureInfo.InvariantCulture, text, Enumerable.Repeat((object)"x", args).ToArray()); }
            catch (FormatException) { Fail(table, key, column, "is not a valid format text (stray brace)"); }
        }
        else if (text.Contains('{') || text.Contains('}'))
            Fail(table, key, column, "holds a brace, but it is shown without formatting");
    }

    /// <summary>
    /// A missing table, row or cell gives empty text, which the number parsers refuse.
    /// CheckSettings reports the missing setting itself.
    /// </summary>
    string Setting(string key) => _d["DefaultValue"]?.Row(key) is { } r ? Cell(r, "value") : "";

    // ------------------------------------------------------------------ columns and settings

    void CheckColumns()
    {
        // Tables that are absent were reported by Run and are skipped. The message comes per row
        // and column, because each row carries its own set of cells.
        foreach (var (name, cols) in Columns)
        {
            if (_d[name] is not { } t) continue;
            foreach (var (key, row) in t.Rows)
                foreach (var c in cols)
                    if (!row.ContainsKey(c)) Fail(name, key, c, "the column is missing");
        }
    }

    void CheckSettings()
    {
        foreach (var table in new[] { "DefaultValue", "DefaultValueDemo" })
        {
            // The demo table is checked only for the stock settings and passAdnum, with the same
            // formats as the full table.
            var keys = table == "DefaultValue" ? DefaultValueKeys : DefaultValueKeys.Where(k => k.StartsWith("stock_") || k == "passAdnum").ToArray();
            foreach (var k in keys)
            {
                if (_d[table]?.Row(k) is not { } row) { Fail(table, k, "value", "the setting is missing"); continue; }
                var v = Cell(row, "value");
                // The parsers are called for their messages only; the limits on single values
                // follow below.
                if (IntegerSettings.Contains(k)) Int(table, k, row, "value");
                else if (IntRangeSettings.Contains(k)) IntRange(table, k, "value", v);
                else if (FloatRangeSettings.Contains(k)) FloatRange(table, k, "value", v);
                else if (k == "stock_changenum") Float(table, k, row, "value");
            }
        }
        // The rest looks at "DefaultValue" alone. Without the table each test below would only
        // repeat that it is missing.
        if (_d["DefaultValue"] is null) return;
        var dv = _d["DefaultValue"]!;
        // Missing or unreadable settings are passed over here, since the loop above has already
        // reported them.
        void AtLeast(string key, int min)
        {
            if (dv.Row(key) is { } r && TryInt(Cell(r, "value"), out var v) && v < min)
                Fail("DefaultValue", key, "value", $"{v} is below {min}");
        }
        AtLeast("real_time", 10);      // five price ticks a day need room
        AtLeast("to_person", 10);      // the revenue card takes ten points off
        AtLeast("start_money", 0);
        AtLeast("hospital_hp", 1);
        AtLeast("hospital_down", 1);
        AtLeast("address_maxnum", 2);
        AtLeast("upgrade_score", 1);
        // With a threshold of 50 or more, the upper and the lower condition cannot both hold for
        // one value, which the message gives as the reason.
        if (TryFloat(Setting("stock_changenum"), out var cn) && cn < 50)
            Fail("DefaultValue", "stock_changenum", "value", $"{cn} is below 50: rallies and slumps could be decided together");
        // The low end is the smallest number a draw can give, so testing it covers the whole
        // range. The range checks below rely on the same.
        if (IntRange("DefaultValue", "stock_interfereday", "value", Setting("stock_interfereday")) is { } idays && idays.Lo < 1)
            Fail("DefaultValue", "stock_interfereday", "value", "the interference countdown must be at least 1 day");
        if (IntRange("DefaultValue", "stock_randomtypedays", "value", Setting("stock_randomtypedays")) is { } rdays && rdays.Lo < 1)
            Fail("DefaultValue", "stock_randomtypedays", "value", "sector moves must wait at least 1 day");
        // "50;30;20" passes; two parts, a fraction or a negative number do not. The sum of the
        // three is not checked.
        var hw = Setting("horse_win").Split(';');
        if (hw.Length != 3 || hw.Any(x => !TryInt(x, out var n) || n < 0))
            Fail("DefaultValue", "horse_win", "value", $"'{Setting("horse_win")}' must be three whole percentages joined by ';'");
        // Empty parts are dropped and repeats count once, so "A;B;A;" has only two buyers and
        // fails.
        var buyers = Setting("trade_name").Split(';').Where(x => x.Length > 0).ToList();
        if (buyers.Distinct().Count() < 3)
            Fail("DefaultValue", "trade_name", "value", "needs at least three different buyer names");
        // Split gives at least one part even for empty text, so a single label has length 1 and
        // fails.
        if (Setting("IndustryLabel").Split(';').Length < 2)
            Fail("DefaultValue", "IndustryLabel", "value", "needs an idle label and at least one working label");
        // An empty cell splits into one empty name and is caught too. A gap in either list is
        // reported under address_city, so look at address_road as well.
        if (Setting("address_city").Split(';').Any(x => x.Length == 0) || Setting("address_road").Split(';').Any(x => x.Length == 0))
            Fail("DefaultValue", "address_city", "value", "address lists must not hold empty names");
        var bid = IntRange("DefaultValue", "auction_bid", "value", Setting("auction_bid"));
        if (bid is { Lo: < 1 }) Fail("DefaultValue", "auction_bid", "value", "bidders must be allowed at least one raise");
        if (FloatRange("DefaultValue", "auctionNPCtimeRange", "value", Setting("auctionNPCtimeRange")) is { } times && times.Lo <= 0)
            Fail("DefaultValue", "auctionNPCtimeRange", "value", "reaction times must be above 0 seconds");
        if (IntRange("DefaultValue", "coop_range", "value", Setting("coop_range")) is { Lo: < 1 })
            Fail("DefaultValue", "coop_range", "value", "contract prices must stay above 0 percent");
        // The setting is a list of versions joined by '|', and only an exact match of one part
        // counts. Without a known version the test is skipped, and CheckResources reports the
        // missing version.
        if (_d.GameVersion is { } version && Setting("firstpackage").Split('|').Contains(version))
            Fail("DefaultValue", "firstpackage", "value",
                $"lists this build's version {version}: the winning story would be withheld until achievement 1402 is complete");
    }

    // ------------------------------------------------------------------ economy

    sealed record ItemInfo(string Id, bool Raw, float BuyLo, float BuyHi, float SellLo, float SellHi, List<(string Id, int Count)> Recipe, float MakeCost, float MinSeason);

    /// <summary>
    /// Item id to its parsed row, filled by the first loop of CheckItemsAndCompanies. A price of -1
    /// in it means that there is no readable range, so users must filter it out before calculating.
    /// </summary>
    readonly Dictionary<string, ItemInfo> _items = new();

    /// <summary>
    /// Items are parsed in a first pass of their own, because recipes, companies and the margin
    /// check refer to items anywhere in the table. The company pass then works on _items, and the
    /// raw material prices come last, as they need the discounts too.
    /// </summary>
    void CheckItemsAndCompanies()
    {
        foreach (var (key, row) in Rows("Item"))
        {
            // A recipe of -1 marks a raw material, which is bought and not made; any other text
            // makes the row a product.
            var raw = Cell(row, "makeneed") == "-1";
            float buyLo = -1, buyHi = -1, sellLo = -1, sellHi = -1;
            var buy = Cell(row, "buyprice");
            var sell = Cell(row, "sellprice");
            // The draws exclude the high end, so "100;120" means prices from 100 to 119. The Max
            // keeps "100;100" at 100 and stops the high end from falling below the low one.
            if (buy != "-1" && IntRange("Item", key, "buyprice", buy, allowEqual: true) is { } b) { buyLo = b.Lo; buyHi = Math.Max(b.Lo, b.Hi - 1); }
            if (sell != "-1" && IntRange("Item", key, "sellprice", sell, allowEqual: true) is { } s) { sellLo = s.Lo; sellHi = Math.Max(s.Lo, s.Hi - 1); }
            if (sell == "-1")
                Fail("Item", key, "sellprice", "every item must have a sell range: a sales line may be given any item of its type");
            Int("Item", key, row, "sellspeed", 1);
            var makeCost = Int("Item", key, row, "makecost", 0);
            Float("Item", key, row, "makespeed");
            if (Cell(row, "icon").Length == 0) Fail("Item", key, "icon", "is empty");
            var recipe = new List<(string, int)>();
            if (raw)
            {
                if (buy == "-1") Fail("Item", key, "buyprice", "a raw material must be buyable");
            }
            else
            {
                // For a product the cell is a recipe of "id|count" pairs, with each ingredient a
                // row of Item.
                recipe = Pairs("Item", key, "makeneed", Cell(row, "makeneed"), "Item");
                if (buy != "-1") Fail("Item", key, "buyprice", "a product must not be buyable (-1)");
                if (TryFloat(Cell(row, "makespeed"), out var ms) && ms <= 0) Fail("Item", key, "makespeed", "a product needs a production speed above 0");
            }
            // Keeps the worst seasonal loss in percent. It starts at 0, so "3|-20|10;7|5|15" gives
            // -20, while an item with gains only, or with no seasons, counts as unchanged.
            float minSeason = 0;
            var season = Cell(row, "sellPriceForPeriod");
            if (season.Length > 0)
                foreach (var el in season.Split(';'))
                {
                    var p = el.Split('|');
                    // An element such as "3|-20|10" is the month 1 to 12 and two whole numbers,
                    // the first strictly below the second. A bad element is left out of the
                    // minimum.
                    if (p.Length != 3 || !TryInt(p[0], out var month) || month < 1 || month > 12 || !TryInt(p[1], out var lo) || !TryInt(p[2], out var hi) || hi <= lo)
                    {
                        Fail("Item", key, "sellPriceForPeriod", $"element '{el}' is not month|low|high with low below high");
                        continue;
                    }
                    minSeason = Math.Min(minSeason, lo);
                }
            // Rows with problems are stored too. Otherwise each company or research row that uses
            // such an item would report it again as unknown.
            _items[key] = new ItemInfo(key, raw, buyLo, buyHi, sellLo, sellHi, recipe, makeCost, minSeason);
        }

        // These two maps remember, across the companies of the loop, which type uses an item, so
        // that an item claimed by two types is found.
        var rawOwner = new Dictionary<string, string>();
        var itemOwner = new Dictionary<string, string>();
        foreach (var (key, row) in Rows("Company"))
        {
            if (Cell(row, "id") != key) Fail("Company", key, "id", "must equal the row key");
            var pre = Cell(row, "pre");
            if (pre != "-1" && !HasRow("Company", pre)) Fail("Company", key, "pre", $"'{pre}' is not a company type");
            // Both lists may still hold ids that Ids has reported as unknown, so the code below
            // looks items up with TryGetValue.
            var material = Ids("Company", key, "material", Cell(row, "material"), "Item");
            var products = Ids("Company", key, "product", Cell(row, "product"), "Item");
            foreach (var c in Split("makewages sellwages fee minmoney freemoney newline lineMaintenance costForShutLine"))
                Int("Company", key, row, c, 0);
            var makenum = Int("Company", key, row, "makenum", 1);
            var sellnum = Int("Company", key, row, "sellnum", 1);
            var freeroom = Int("Company", key, row, "freeroom", 0);
            Int("Company", key, row, "maxhouse", 1);
            // No minimum is passed here because the limit of 3 has its own message further down.
            var maxLine = Int("Company", key, row, "maxLine");
            Int("Company", key, row, "maxCapacity", 1);
            var maxP = Int("Company", key, row, "maxStaffsForProductLine", 1);
            var maxM = Int("Company", key, row, "maxStaffsForMarket", 1);
            var effect = Float("Company", key, row, "effectForAddOneStaff");
            var ratio = Float("Company", key, row, "wagesratio");
            if (ratio < 1) Fail("Company", key, "wagesratio", "a wage ratio below 1 would lower wages as products unlock");
            // With makenum 5 and sellnum 3 a company starts with 8 people, so freeroom must be 8
            // or more.
            if (freeroom < makenum + sellnum)
                Fail("Company", key, "freeroom", $"{freeroom} rooms cannot house the founding staff ({makenum} + {sellnum})");
            if (makenum > maxP) Fail("Company", key, "makenum", $"{makenum} is above the production line limit {maxP}");
            if (sellnum > maxM) Fail("Company", key, "sellnum", $"{sellnum} is above the sales line limit {maxM}");
            if (maxLine < 3) Fail("Company", key, "maxLine", $"{maxLine} is below 3: a company needs room for a third line");

            // every item the type deals in: base products, research-unlocked products and their ingredients
            var dealt = new List<string>(products);
            // Effect 4 is the research that unlocks a product. Such products need not stand in the
            // company's own list, but their ingredients must be buyable all the same.
            foreach (var (_, tech) in Rows("Tech"))
                if (Cell(tech, "company") == key && Cell(tech, "effect") == "4") dealt.Add(Cell(tech, "product"));
            var ingredients = new HashSet<string>();
            // A product may be both in the base list and in a research row; Distinct keeps it from
            // being checked and reported twice.
            foreach (var p in dealt.Distinct())
            {
                if (!_items.TryGetValue(p, out var info)) continue;
                // Raw materials have no recipe, so the ingredient and margin checks below would
                // mean nothing for them.
                if (info.Raw) { Fail("Company", key, "product", $"'{p}' is a raw material, not a product"); continue; }
                foreach (var (ing, _) in info.Recipe)
                {
                    ingredients.Add(ing);
                    // Only raw ingredients have to be in the material list. An ingredient that is
                    // itself a product has no buy price.
                    if (_items.TryGetValue(ing, out var ii) && ii.Raw && !material.Contains(ing))
                        Fail("Company", key, "material", $"'{ing}', an ingredient of '{p}', is missing from the buyable materials");
                }
                CheckMargin(key, p, info);
                // The product and its ingredients are claimed together. The first company type
                // keeps the claim, and each later type that deals in the same item is reported
                // against it.
                foreach (var id in new[] { p }.Concat(info.Recipe.Select(r => r.Id)))
                    if (itemOwner.TryGetValue(id, out var other) && other != key)
                        Fail("Company", key, "product", $"item '{id}' is also dealt in by company type '{other}': items must not be shared");
                    else itemOwner[id] = key;
            }
            foreach (var m in material)
            {
                if (_items.TryGetValue(m, out var mi) && !mi.Raw) Fail("Company", key, "material", $"'{m}' is a product, not a raw material");
                // The set holds the ingredients of base and research products alike, so a material
                // needed only after an unlock counts as used.
                if (!ingredients.Contains(m)) Fail("Company", key, "material", $"'{m}' is no ingredient of any product of the type");
                if (rawOwner.TryGetValue(m, out var other) && other != key)
                    Fail("Company", key, "material", $"raw material '{m}' is also bought by company type '{other}'");
                rawOwner[m] = key;
            }
            // An empty product list fails here as well, because Any is false on an empty list.
            if (!products.Any(p => !material.Contains(p)))
                Fail("Company", key, "product", "the type needs a product that is not a raw material (trade offers draw one)");

            // founding: the first production line and the first sales line should roughly balance
            if (products.Count > 0 && _items.ContainsKey(products[0]) && _d["Item"]?.Row(products[0]) is { } first
                && TryFloat(Cell(first, "makespeed"), out var ms) && TryInt(Cell(first, "sellspeed"), out var ss))
            {
                // The base speed counts for the first worker and each further one adds the effect
                // share. A speed of 10, an effect of 0.5 and 3 workers give 10 * (1 + 0.5 * 2) =
                // 20.
                var make = ms * (1 + effect * (makenum - 1));
                var selling = ss * (1 + effect * (sellnum - 1));
                // The gap is measured against the larger side: 20 and 15 differ by 0.25 and pass,
                // 20 and 14 by 0.3 and fail. The tests for zero and below come first, so the
                // division never has a zero divisor.
                if (make <= 0 || selling <= 0 || Math.Abs(make - selling) / Math.Max(make, selling) > 0.25)
                    Fail("Company", key, "sellnum", $"at founding the lines make {make:F0} and sell {selling:F0} a day: they should roughly match");
            }
            if (Licences.TryGetValue(key, out var licence) && !HasRow("Auction", licence))
                Fail("Auction", licence, null, $"the branch licence of company type '{key}' is missing");
        }
        if (!HasRow("Company", "1")) Fail("Company", "1", null, "company type '1' is founded for every new game and must exist");
        // A new company type needs more than a row: this count and the Licences map must be
        // changed with it.
        if (Rows("Company").Count() != 8) Fail("Company", null, null, "the game expects 8 company types (branch licences and achievements)");

        // selling raw materials must never pay: the best discount on the buy price must stay above the sell price
        var maxDiscount = MaxRawDiscount();
        // Compares the highest sell price with the cheapest possible purchase. Bought at 100 with
        // a 25% discount the material costs 75, so a sell price of 74 passes and 75 is reported.
        // Items without a readable price range are left out by the filter.
        foreach (var info in _items.Values.Where(i => i.Raw && i.BuyLo > 0 && i.SellHi >= 0))
            if (info.SellHi >= info.BuyLo * (1 - maxDiscount.For(info.Id) / 100f))
                Fail("Item", info.Id, "sellprice", $"a raw material sold at {info.SellHi} would pay once bought at {info.BuyLo} with a {maxDiscount.For(info.Id)}% discount");
    }

    /// <summary>The product's lowest sell price, after its worst seasonal change, must clear its production cost
    /// and its ingredients at their highest buy prices by 5 percent.</summary>
    void CheckMargin(string company, string product, ItemInfo info)
    {
        // Production cost 10 and two units of a raw material at 20 at most make 50, so the lowest
        // sell price must reach 52.5. A low price of 60 with a season of -10% gives 54 and passes;
        // with -20% it gives 48 and fails.
        float cost = info.MakeCost;
        // An ingredient that is itself a product has no buy price, so its highest sell price
        // stands in as the worst case. Unknown ingredients add nothing here; Pairs has reported
        // them.
        foreach (var (ing, n) in info.Recipe)
            if (_items.TryGetValue(ing, out var ii))
                cost += n * (ii.Raw ? ii.BuyHi : ii.SellHi);
        var lowest = info.SellLo * (1 + info.MinSeason / 100f);
        if (lowest < cost * 1.05f)
            Fail("Item", product, "sellprice", $"the lowest sell price {lowest:F0} does not clear the worst cost {cost:F0} of company type '{company}' by 5%");
    }

    /// <summary>
    /// Largest discounts in percent: one manager's, which counts for each item, and the partners'
    /// by item id.
    /// </summary>
    sealed record Discounts(int Manager, Dictionary<string, int> Partners)
    {
        public int For(string item) => Manager + (Partners.TryGetValue(item, out var p) ? p : 0);
    }

    /// <summary>
    /// Gathers the worst case for the raw material check and for the limit on combined discounts.
    /// It reads the tables directly and reports nothing, so bad cells are simply passed over here.
    /// </summary>
    Discounts MaxRawDiscount()
    {
        int manager = 0;
        // Only managers whose passive skill is of kind 1 count. The largest value is kept and not
        // the sum, so the result assumes one such manager at work. The high end is taken as it
        // stands, a little stricter than the draws that exclude it.
        foreach (var (key, row) in Rows("Manager"))
            if (_d["Skill"]?.Row(Cell(row, "passive")) is { } skill && Cell(skill, "type") == "1")
            {
                var p = Cell(row, "value").Split(';');
                if (p.Length == 2 && TryInt(p[1], out var hi)) manager = Math.Max(manager, hi);
            }
        var partners = new Dictionary<string, int>();
        // Discounts of partners for the same item are added up, so the total stays right even in
        // data where an item has two partners, which is reported elsewhere.
        foreach (var (_, row) in Rows("Stocktech"))
            if (Cell(row, "type") == "1" && TryInt(Cell(row, "value"), out var v))
                partners[Cell(row, "itemid")] = (partners.TryGetValue(Cell(row, "itemid"), out var s) ? s : 0) + v;
        return new Discounts(manager, partners);
    }

    void CheckResearch()
    {
        // Sums, per company type, effect and item, what all the research gives at its top level.
        // It can be judged only after the loop, since several rows may add to one item.
        var bonus = new Dictionary<(string Company, string Effect, string Item), float>();
        foreach (var (key, row) in Rows("Tech"))
        {
            var company = Cell(row, "company");
            if (!HasRow("Company", company)) Fail("Tech", key, "company", $"'{company}' is not a company type");
            var effect = Int("Tech", key, row, "effect");
            if (effect < 1 || effect > 8) Fail("Tech", key, "effect", $"{effect} is not an effect kind 1 to 8");
            var max = Int("Tech", key, row, "max", 1);
            Int("Tech", key, row, "cost", 0);
            Int("Tech", key, row, "time", 1);
            var value = Cell(row, "value");
            // Effects 5 to 8 need a whole number of at least 1; the others may hold a fraction or
            // -1.
            if (effect is >= 5 and <= 8) Int("Tech", key, row, "value", 1);
            else if (!TryFloat(value, out _)) Fail("Tech", key, "value", $"'{value}' is not a number");
            var desc = Cell(row, "desc");
            Format("Tech", key, "desc", desc, 1);
            if (Cell(row, "icon").Length == 0) Fail("Tech", key, "icon", "is empty");
            var pre = Cell(row, "pre");
            // -1 means that nothing is required first. Otherwise "12|3;15|1" asks for level 3 of
            // research 12 and level 1 of research 15.
            if (pre != "-1")
                foreach (var el in pre.Split(';'))
                {
                    var p = el.Split('|');
                    if (p.Length != 2 || !TryInt(p[1], out var lv) || lv < 1) { Fail("Tech", key, "pre", $"element '{el}' is not a research id and a level joined by '|'"); continue; }
                    if (_d["Tech"]?.Row(p[0]) is not { } req) { Fail("Tech", key, "pre", $"'{p[0]}' is not a research row"); continue; }
                    // A requirement on another company type's research, or above the top level of
                    // the required one, could not be met within this company type and would lock
                    // the row.
                    if (Cell(req, "company") != company) Fail("Tech", key, "pre", $"'{p[0]}' belongs to another company type");
                    if (TryInt(Cell(req, "max"), out var reqMax) && lv > reqMax) Fail("Tech", key, "pre", $"needs level {lv} of '{p[0]}', whose top level is {reqMax}");
                }
            if (effect == 4)
            {
                var product = Cell(row, "product");
                // Relies on _items: an unlock must point to a known item that has a recipe.
                if (!_items.TryGetValue(product, out var info) || info.Raw) Fail("Tech", key, "product", $"'{product}' is not a product to unlock");
                if (max != 1) Fail("Tech", key, "max", "an unlock has one level");
            }
            else if (effect is >= 1 and <= 3)
            {
                var products = Ids("Tech", key, "product", Cell(row, "product"), "Item");
                // Each level adds the value once, so value 5 with max 10 counts as 50. A second
                // row with 10 and max 5 on the same item brings the total to 100, which is
                // reported below. Rows with -1 carry no percentage and are left out.
                if (value != "-1" && TryFloat(value, out var v))
                    foreach (var p in products)
                        bonus[(company, effect.ToString(), p)] = (bonus.TryGetValue((company, effect.ToString(), p), out var s) ? s : 0) + v * max;
            }
        }
        foreach (var ((company, effect, item), total) in bonus)
            if (total >= 100)
                Fail("Tech", null, "value", $"research effect {effect} of company type '{company}' reaches {total}% on item '{item}': bonuses must stay below 100%");
        // One research row per company type is enough here; the row may have any effect.
        foreach (var (key, _) in Rows("Company"))
            if (!Rows("Tech").Any(r => Cell(r.Value, "company") == key))
                Fail("Tech", null, "company", $"company type '{key}' has no research");
    }

    void CheckManagersAndPartners()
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
            // Both ends must lie within the limits, and the high end itself must stay below 50, so
            // "10;49" passes and "10;50" does not.
            if (IntRange("Manager", key, "value", Cell(row, "value")) is { } r && (r.Lo < 0 || r.Hi >= 50))
                Fail("Manager", key, "value", "a manager's bonus must stay between 0 and 50 percent");
            if (Cell(row, "icon").Length == 0) Fail("Manager", key, "icon", "is empty");
        }
        // With 8 company types, 11 managers are still too few and 12 are enough. Adding a company
        // type therefore raises the number of managers needed.
        if (Rows("Manager").Count() <= Rows("Company").Count() + 3)
            Fail("Manager", null, null, "needs more managers than one per company type plus the three offers, or the draw cannot end");
        // Add returns false for an id that is already in the set, which is how a second partner
        // for the same raw material is found.
        var items = new HashSet<string>();
        foreach (var (key, row) in Rows("Stocktech"))
        {
            if (!HasRow("Company", Cell(row, "com"))) Fail("Stocktech", key, "com", $"'{Cell(row, "com")}' is not a company type");
            var item = Cell(row, "itemid");
            if (!_items.TryGetValue(item, out var info)) Fail("Stocktech", key, "itemid", $"'{item}' is not a row of Item");
            else if (!info.Raw) Fail("Stocktech", key, "itemid", $"'{item}' is not a raw material");
            if (!items.Add(item)) Fail("Stocktech", key, "itemid", $"'{item}' has two partners: their discounts would add up");
            if (Cell(row, "type") != "1") Fail("Stocktech", key, "type", "only kind 1 (a purchase discount) has an effect");
            foreach (var c in Split("value price needcharm maintenance")) Int("Stocktech", key, row, c, 0);
            Format("Stocktech", key, "desc", Cell(row, "desc"), 2);
            if (Cell(row, "icon").Length == 0) Fail("Stocktech", key, "icon", "is empty");
        }
        // With 8 company types, 16 partners are too few and 17 are enough.
        if (Rows("Stocktech").Count() <= 2 * Rows("Company").Count())
            Fail("Stocktech", null, null, "needs more partners than two contracts per company, or the offer draw runs dry");
        var d = MaxRawDiscount();
        // A manager with 30% and a partner with 30% on the same item reach 60 and are reported.
        // The limit keeps purchase prices well above zero.
        foreach (var (item, p) in d.Partners)
            if (d.Manager + p >= 60) Fail("Stocktech", null, "value", $"manager and partner discounts on '{item}' reach {d.Manager + p}%: keep them well below 100%");
    }

    // ------------------------------------------------------------------ stocks

    void CheckStocks()
    {
        // The demo table has the same format as the full one; only the message row of the sector
        // is asked of the full table alone.
        foreach (var table in new[] { "DefaultCom", "DefaultComDemo" })
            foreach (var (key, row) in Rows(table))
            {
                Int(table, key, row, "type");
                // The opening price needs a real range: "50;50" is refused here, while stock_range
                // may have equal ends.
                IntRange(table, key, "stockprice", Cell(row, "stockprice"), allowEqual: false);
                IntRange(table, key, "stock_range", Cell(row, "stock_range"));
                FloatRange(table, key, "rangeNum", Cell(row, "rangeNum"));
                Int(table, key, row, "dailymax", 1);
                // Three forms are accepted: "-1" for a stock listed from the start, "0;5" for one
                // that opens by day 5, and "1;3" for one tied to company type 3. The empty
                // branches below accept a form, and whatever is left over is reported.
                var u = Cell(row, "unlock").Split(';');
                if (u[0] == "-1") { }
                else if (u.Length == 2 && u[0] == "0" && TryInt(u[1], out var day) && day >= 1) { }
                else if (u.Length == 2 && u[0] == "1" && HasRow("Company", u[1])) { }
                else Fail(table, key, "unlock", $"'{Cell(row, "unlock")}' is not -1, 0;day or 1;company type");
                if (table == "DefaultCom" && TryInt(Cell(row, "type"), out var sector) && !HasRow("Msg", sector.ToString()))
                    Fail(table, key, "type", $"sector {sector} has no message row of its own in Msg");
            }
        // At least one row must have the form -1, or the stock list of a new game would be empty.
        if (!Rows("DefaultCom").Any(r => Cell(r.Value, "unlock").Split(';')[0] == "-1"))
            Fail("DefaultCom", null, "unlock", "no stock is listed when a game starts");
        foreach (var table in new[] { "Stockchance", "StockchanceDemo" })
        {
            var rows = Rows(table).ToList();
            // With another number of rows the checks by position below make no sense, so the table
            // is skipped after the message.
            if (rows.Count != 3) { Fail(table, null, null, "needs exactly one row per trend type 0, 1, 2"); continue; }
            float sum = 0;
            for (int i = 0; i < rows.Count; i++)
            {
                // The position in the table matters: the first row must be type 0, the second type
                // 1, the third type 2. The right types in another order are reported.
                var (key, row) = rows[i];
                if (Cell(row, "type") != i.ToString()) Fail(table, key, "type", $"row {i + 1} must be trend type {i}");
                Int(table, key, row, "time", 1);
                sum += Float(table, key, row, "chance");
            }
            // The small tolerance allows for rounding when fractions such as 33.3, 33.3 and 33.4
            // are added as floats.
            if (Math.Abs(sum - 100) > 0.001) Fail(table, null, "chance", $"the chances add up to {sum}, not 100");
        }
    }

    // ------------------------------------------------------------------ messages

    void CheckMessages()
    {
        foreach (var id in MessageIds)
            if (!HasRow("Msg", id)) Fail("Msg", id, null, "the message is missing");
        if (HasRow("Msg", "20")) Fail("Msg", "20", null, "there is no message 20");
        // Holds the ids in the order of StockMessageSettings, so index i in the loop below means
        // the same setting in both.
        var stockIds = StockMessageSettings.Select(Setting).ToList();
        var sectors = Rows("DefaultCom").Select(r => Cell(r.Value, "type")).Distinct().ToList();
        // A msg of 0 means that the unlock shows no message, so it takes part in no clash.
        var unlockIds = Rows("Unlock").Select(r => Cell(r.Value, "msg")).Where(m => m != "0").ToList();
        for (int i = 0; i < StockMessageSettings.Length; i++)
        {
            var id = stockIds[i];
            if (!HasRow("Msg", id)) Fail("DefaultValue", StockMessageSettings[i], "value", $"'{id}' is not a row of Msg");
            // An id must belong to one purpose only. The list contains the id itself, so a count
            // above 1 means that two of the stock settings share it.
            if (MessageIds.Contains(id) || sectors.Contains(id) || stockIds.Count(x => x == id) > 1 || unlockIds.Contains(id))
                Fail("DefaultValue", StockMessageSettings[i], "value", $"message '{id}' is already used for something else");
        }
        // Stock settings were compared with the sectors above; this covers the other pairs,
        // sectors against the fixed ids and against the unlock messages.
        foreach (var s in sectors)
            if (MessageIds.Contains(s) || unlockIds.Contains(s))
                Fail("DefaultCom", null, "type", $"sector {s} shares its message id with another message");
        foreach (var (key, row) in Rows("Msg"))
        {
            var args = MessageParameters.TryGetValue(key, out var n) ? n : 0;
            // The ids of the two transaction messages come from settings and may change with the
            // data, so they cannot stand in MessageParameters; their callers pass one argument.
            if (key == Setting("stock_transactionupid") || key == Setting("stock_transactiondownid")) args = 1;
            Format("Msg", key, "desc", Cell(row, "desc"), args);
            if (Cell(row, "icon").Length == 0) Fail("Msg", key, "icon", "is empty (use -1 for none)");
            if (Cell(row, "title").Length == 0) Fail("Msg", key, "title", "is empty");
        }
    }

    void CheckUnlocksAndHelp()
    {
        // The features 1 to 8 must exist, since the comparisons of days below skip a feature that
        // has no row.
        for (int i = 1; i <= 8; i++)
            if (!HasRow("Unlock", i.ToString())) Fail("Unlock", i.ToString(), null, "the feature is missing");
        foreach (var (key, row) in Rows("Unlock"))
        {
            Int("Unlock", key, row, "days");
            var msg = Cell(row, "msg");
            if (msg != "0" && !HasRow("Msg", msg)) Fail("Unlock", key, "msg", $"'{msg}' is not a row of Msg");
            // A message without a row counts as empty text and so has no placeholders; this covers
            // the 0 that stands for no message.
            if (Placeholders(_d["Msg"]?.Row(msg) is { } m ? Cell(m, "desc") : "") > 0)
                Fail("Unlock", key, "msg", $"message '{msg}' has placeholders, but unlocks pass no arguments");
        }
        // Gives 0 when the row is missing or its number unreadable. The comparisons ask HasRow
        // first, so a missing feature is not reported again as opening on day 0.
        int Days(string id) => _d["Unlock"]?.Row(id) is { } r && TryInt(Cell(r, "days"), out var v) ? v : 0;
        // One number serves two purposes, the opening day of the race and the length of its
        // phases, so an earlier opening also shortens the phases.
        if (HasRow("Unlock", "1") && Days("1") < 4)
            Fail("Unlock", "1", "days", $"{Days("1")} is below 4: it is also the length of a robot race phase");
        if (HasRow("Unlock", "6") && Days("6") > Days("1"))
            Fail("Unlock", "6", "days", "robot technology must open no later than the robot race");
        if (HasRow("Unlock", "8") && Days("8") <= 1)
            Fail("Unlock", "8", "days", "trade offers need a company, so feature 8 must open after the first day");
        if (HasRow("Unlock", "7") && HasRow("Unlock", "4") && Days("7") > Days("4"))
            Fail("Unlock", "7", "days", "the storeroom must open no later than the auction, or won items cannot be used");
        foreach (var id in FirstUseIds)
            if (_d["FirstUse"]?.Row(id) is not { } r) Fail("FirstUse", id, null, "the first-use tip is missing");
            else if (Cell(r, "content").Length == 0) Fail("FirstUse", id, "content", "is empty");
        foreach (var id in DescribeIds)
            if (_d["Describe"]?.Row(id) is not { } r) Fail("Describe", id, null, "the help text is missing");
            else
            {
                // Help texts not listed in DescribeParameters are shown without arguments, so
                // Format refuses braces in them.
                Format("Describe", id, "content", Cell(r, "content"), DescribeParameters.TryGetValue(id, out var n) ? n : 0);
                if (Cell(r, "isleft") is not ("0" or "1")) Fail("Describe", id, "isleft", "must be 0 or 1");
                // A help text comes with the one button "确定": a question would leave the player no way to answer no.
                if (Cell(r, "content").TrimEnd().EndsWith('？') || Cell(r, "content").TrimEnd().EndsWith('?'))
                    Fail("Describe", id, "content", "asks a question, but its dialog has only the button 确定");
            }
    }

    // ------------------------------------------------------------------ collection, auction, gifts

    void CheckCollection()
    {
        // These ids are put into the collection by code, so no reference check on the tables would
        // notice a missing row.
        foreach (var id in SpecialItems)
            if (!HasRow("Auction", id)) Fail("Auction", id, null, "an item that can enter the collection has no row");
        foreach (var (key, row) in Rows("Auction"))
        {
            var price = Int("Auction", key, row, "price", 0);
            Int("Auction", key, row, "addcharm", 0);
            Int("Auction", key, row, "addnpcvalue", 1);
            if (Cell(row, "isAuc") is not ("0" or "1" or "2")) Fail("Auction", key, "isAuc", "must be 0, 1 or 2");
            // The general minimum for a price is 0, for items that are not auctioned; regular lots
            // (1) and treasure lots (2) need at least 1.
            if (Cell(row, "isAuc") is "1" or "2" && price < 1) Fail("Auction", key, "price", "a lot needs a price above 0");
            if (Cell(row, "usable") is not ("0" or "1")) Fail("Auction", key, "usable", "must be 0 or 1");
            if (Cell(row, "icon").Length == 0) Fail("Auction", key, "icon", "is empty");
            // Item 417 is the one whose description is two texts joined by ';'. When it has two
            // parts it still goes through the brace check in the else branch, like the other
            // items.
            if (key == "417" && Cell(row, "desc").Split(';').Length != 2)
                Fail("Auction", key, "desc", "the health box needs two texts joined by ';' (frozen state, other states)");
            else Format("Auction", key, "desc", Cell(row, "desc"), 0);
        }
        // Both kinds of lot must exist, because the draws repeat until they meet a row of the
        // wanted kind.
        if (!Rows("Auction").Any(r => Cell(r.Value, "isAuc") == "1")) Fail("Auction", null, "isAuc", "no regular lot (isAuc 1): the period draw would never end");
        if (!Rows("Auction").Any(r => Cell(r.Value, "isAuc") == "2")) Fail("Auction", null, "isAuc", "no treasure lot (isAuc 2): the treasure card draw would never end");
        if (_d["Auction"]?.Row("112") is { } demo && Cell(demo, "addcharm") != "20")
            Fail("Auction", "112", "addcharm", "the reward centre's demo adds 20 charm with this item");

        int type2 = 0;
        var icons = new HashSet<string>();
        foreach (var (key, row) in Rows("AuctionNpc"))
        {
            var type = Cell(row, "type");
            // Empty parts and repeats do not count: "a;b;a;" has two icons and fails.
            var names = Cell(row, "icon").Split(';').Where(x => x.Length > 0).Distinct().ToList();
            icons.UnionWith(names);
            if (names.Count < 3) Fail("AuctionNpc", key, "icon", "needs three different head icons: three bidders of one row must wear different ones");
            // A bidder of type 2 has a single percentage, the other types a range whose low end is
            // 0 or more.
            if (type == "2") { type2++; if (!TryFloat(Cell(row, "addvalue"), out _)) Fail("AuctionNpc", key, "addvalue", "must be one percentage"); }
            else if (FloatRange("AuctionNpc", key, "addvalue", Cell(row, "addvalue")) is { Lo: < 0 })
                Fail("AuctionNpc", key, "addvalue", "a bidder's factor must not be negative");
        }
        if (icons.Count < 3) Fail("AuctionNpc", null, "icon", "needs at least three distinct head icons");
        // An empty table is caught here too, as both counts are then 0.
        if (Rows("AuctionNpc").Count() == type2) Fail("AuctionNpc", null, "type", "needs a bidder whose type is not 2, or the bidder draw cannot end");

        foreach (var (key, row) in Rows("Giftbag"))
        {
            var gifts = Cell(row, "gifts");
            // -1 is allowed only for the ids in GiftKinds; other rows list what they contain as
            // "id|count" pairs of Auction items.
            if (gifts == "-1") { if (!GiftKinds.Contains(key)) Fail("Giftbag", key, "gifts", "-1 marks a gift kind, but this id is none"); }
            else Pairs("Giftbag", key, "gifts", gifts, "Auction");
            Int("Giftbag", key, row, "icon", 1);
        }
        foreach (var id in RewardCentreGifts)
            if (!HasRow("Giftbag", id)) Fail("Giftbag", id, null, "the reward centre shows this row");
        // The reverse of the test above: a gift kind that lists items is wrong as well. A gift
        // kind without a row is not reported here.
        foreach (var id in GiftKinds)
            if (_d["Giftbag"]?.Row(id) is { } r && Cell(r, "gifts") != "-1") Fail("Giftbag", id, "gifts", "a gift kind must hold -1");

        foreach (var (key, row) in Rows("Production"))
            if (Cell(row, "icon").Length == 0 || Cell(row, "name").Length == 0) Fail("Production", key, "icon", "catalogue rows need an icon and a name");
    }

    void CheckAchievements()
    {
        // This achievement is named by number in CheckSettings too, where the winning story of a
        // listed version waits for it.
        if (!HasRow("Achieve", "1402")) Fail("Achieve", "1402", null, "achievement 1402 is missing");
        else if (_d["Achieve"]!.Row("1402") is { } r1402 && Cell(r1402, "type") != "10") Fail("Achieve", "1402", "type", "achievement 1402 is of kind 10");
        foreach (var (key, row) in Rows("Achieve"))
        {
            if (!TryInt(key, out _)) Fail("Achieve", key, "id", "achievement ids must be whole numbers (a step is looked up by its number)");
            // The kind decides what "value" means, so the chain of tests below reads it as a
            // number, a company type or a difficulty. Kinds 12 and 13, and achievement 1402, get
            // no test of their value.
            var type = Int("Achieve", key, row, "type");
            if (type < 1 || type > 14) Fail("Achieve", key, "type", $"{type} is not a kind 1 to 14");
            Int("Achieve", key, row, "score", 0);
            var value = Cell(row, "value");
            if (type == 3) { if (!TryFloat(value, out var f) || f <= 0) Fail("Achieve", key, "value", "needs a target above 0"); }
            else if (type is 2 or 4) { if (!HasRow("Company", value)) Fail("Achieve", key, "value", $"'{value}' is not a company type"); }
            else if (type == 1) { if (!TryInt(value, out var n) || n < 2) Fail("Achieve", key, "value", "a day target must be at least 2"); }
            else if (type is 5 or 6 or 7 or 8 or 9 or 11 or 14) { if (!TryInt(value, out var n) || n < 1) Fail("Achieve", key, "value", "needs a whole target of at least 1"); }
            else if (type == 10 && key != "1402") { if (value is not ("1" or "2" or "3")) Fail("Achieve", key, "value", "a win achievement names difficulty 1, 2 or 3"); }
            // Steps form a chain linked both ways, with -1 at its ends. If step 5 names 6 as next,
            // step 6 must name 5 as pre; a link in one direction only is reported.
            foreach (var c in new[] { "pre", "next" })
            {
                var other = Cell(row, c);
                if (other == "-1") continue;
                if (_d["Achieve"]?.Row(other) is not { } o) { Fail("Achieve", key, c, $"'{other}' is not an achievement"); continue; }
                if (Cell(o, c == "pre" ? "next" : "pre") != key) Fail("Achieve", key, c, $"'{other}' does not point back to '{key}'");
            }
            // walk back: acyclic and at most four earlier steps (the list shows four)
            var seen = new HashSet<string> { key };
            // The walk ends at -1 or at an id without a row, which the loop above has reported.
            // The set starts with the row itself, so a chain that leads back to it stops instead
            // of running forever.
            var cur = Cell(row, "pre");
            int depth = 0;
            while (cur != "-1" && _d["Achieve"]?.Row(cur) is { } step)
            {
                if (!seen.Add(cur)) { Fail("Achieve", key, "pre", "the chain runs in a circle"); break; }
                depth++;
                cur = Cell(step, "pre");
            }
            // A chain of five steps gives depth 4 for the last one and passes; a sixth step gives
            // 5 and is reported.
            if (depth > 4) Fail("Achieve", key, "pre", $"{depth} earlier steps: the list shows only four");
            if (Cell(row, "icon").Length == 0) Fail("Achieve", key, "icon", "is empty");
        }
    }

    // ------------------------------------------------------------------ robots and hospital (this difficulty)

    void CheckRobots()
    {
        // SequenceEqual compares the order too, so the five skills must stand in the table as 1,
        // 2, 3, 4, 5.
        var skills = Rows("RobotTech").ToList();
        if (skills.Count != 5 || !skills.Select(s => s.Key).SequenceEqual(Split("1 2 3 4 5")))
            Fail("RobotTech", null, "id", "robot technology needs exactly the five skills 1 to 5");
        foreach (var (key, row) in skills)
        {
            // The price and the growth are kept for the rounding check below; the other cells are
            // only tested.
            var price = Int("RobotTech", key, row, "price", 1);
            var grow = Int("RobotTech", key, row, "grow", 0);
            Int("RobotTech", key, row, "days", 1);
            GrowthSurvivesRounding("RobotTech", key, price, grow);
            if (Cell(row, "icon").Length == 0) Fail("RobotTech", key, "icon", "is empty");
        }
        // As with the skills, both the ids and their order are fixed.
        var robots = Rows("Competition").ToList();
        if (robots.Count != 8 || !robots.Select(s => s.Key).SequenceEqual(Split("1 2 3 4 5 6 7 8")))
            Fail("Competition", null, "id", "the race needs exactly the eight robots 1 to 8");
        foreach (var (key, row) in robots)
        {
            Int("Competition", key, row, "score", 0);
            Int("Competition", key, row, "level", 1);
            Int("Competition", key, row, "upgrade", 1);
        }
        // Gaps in a prize list are allowed, but a list of nothing but gaps leaves no id and is
        // reported. Each id left must be a row of Auction.
        foreach (var place in Split("1 2 3"))
            if (_d["Gift"]?.Row(place) is not { } g) Fail("Gift", place, null, "the prize list of this place is missing");
            else if (Ids("Gift", place, "auclist", Cell(g, "auclist"), "Auction", allowEmptyElements: true).Count == 0)
                Fail("Gift", place, "auclist", "holds no prize at all");
    }

    /// <summary>
    /// Calls the game's own PriceStep, so the check rounds exactly as the game does. With price 10
    /// and grow 4 the product is 0.4 and rounds to 0, which is reported; grow 20 gives 2 and
    /// passes. A grow of 0 means a fixed price and is accepted.
    /// </summary>
    void GrowthSurvivesRounding(string table, string key, float price, int grow)
    {
        // each step adds 100 x the nearest whole number to price x grow %, halves going to the even one,
        // so a product of one half or less rounds the growth away
        if (grow > 0 && Game.ConfigRead.PriceStep(price, grow) <= 0)
            Fail(table, key, "grow", $"price {price} x grow {grow} is too small: the increase rounds to 0");
    }

    void CheckHospital()
    {
        foreach (var id in Split("1 2 3 4 5 6"))
            if (_d["Hosstatus"]?.Row(id) is not { } r) Fail("Hosstatus", id, null, "the care state is missing");
            else
            {
                // States 1 to 3 need a value of at least 1, states 4 to 6 may have 0. Only the
                // texts of states 1 and 2 are given an argument.
                var v = Int("Hosstatus", id, r, "value", id is "1" or "2" or "3" ? 1 : 0);
                Format("Hosstatus", id, "desc", Cell(r, "desc"), id is "1" or "2" ? 1 : 0);
                _ = v;
            }
        foreach (var id in Split("1 2"))
            if (_d["Hosevent"]?.Row(id) is not { } r) Fail("Hosevent", id, null, "the worsening event is missing");
            else
            {
                if (IntRange("Hosevent", id, "cd", Cell(r, "cd")) is { Lo: < 1 }) Fail("Hosevent", id, "cd", "a worsening must wait at least 1 day");
                // The three effects are ranges whose low end may be 0 but not negative, since a
                // negative loss would improve the patient's state.
                foreach (var c in Split("down surgery medcine"))
                    if (IntRange("Hosevent", id, c, Cell(r, c)) is { Lo: < 0 }) Fail("Hosevent", id, c, "a worsening must not help");
                Int("Hosevent", id, r, "downup", 0);
                Int("Hosevent", id, r, "surgeryup", 0);
            }
        // The fee may start at 0, but with growth above 0 it must be large enough for the increase
        // to survive rounding.
        foreach (var id in Split("1 2 3"))
            if (_d["Hosfee"]?.Row(id) is not { } r) Fail("Hosfee", id, null, "the fee is missing");
            else GrowthSurvivesRounding("Hosfee", id, Int("Hosfee", id, r, "price", 0), Int("Hosfee", id, r, "grow", 0));
        foreach (var id in Split("101 102 103 104"))
            if (!HasRow("Hostech", id)) Fail("Hostech", id, null, "the hospital technology is missing");
        foreach (var (key, row) in Rows("Hostech"))
        {
            Int("Hostech", key, row, "value", 0);
            var price = Int("Hostech", key, row, "price", 0);
            var grow = Int("Hostech", key, row, "grow", 0);
            Int("Hostech", key, row, "time", 1);
            // Technology 104 is exempt from the growth and text checks; its numbers are still read
            // and tested above.
            if (key != "104") { GrowthSurvivesRounding("Hostech", key, price, grow); Format("Hostech", key, "desc", Cell(row, "desc"), 1); }
        }
    }

    void CheckBranches()
    {
        foreach (var (key, row) in Rows("House"))
        {
            Int("House", key, row, "room", 1);
            Int("House", key, row, "price", 1);
            Int("House", key, row, "maintenance", 0);
            if (Cell(row, "icon").Length == 0) Fail("House", key, "icon", "is empty");
        }
        // The setting is a percentage change: -99 leaves 1% of the price, while -100 would leave
        // nothing.
        if (IntRange("DefaultValue", "house_range", "value", Setting("house_range")) is { Lo: <= -100 })
            Fail("DefaultValue", "house_range", "value", "the price index must keep prices above 0");
    }

    void CheckResources()
    {
        // These two problems lie outside the tables in Columns, so Run's test for missing tables
        // cannot find them.
        if (_d.GameVersion is null or "") Fail("Version", null, "GameVersion", "the version asset has no version");
        if (_d.BannedWords.Count == 0) Fail("ErroStr", null, null, "the banned-word list is empty");
    }
}
