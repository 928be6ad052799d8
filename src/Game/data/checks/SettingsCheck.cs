/*
 * Tests the settings in two stages. The first goes through DefaultValueKeys for the game's table
 * and the tuning copy, reporting missing rows and values that don't fit their kind, which the
 * three name lists decide. The second looks at DefaultValue alone and applies limits to single
 * settings, such as smallest values, list lengths and a clash with the build's version.
 */
using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>The settings of DefaultValue (and the tuning screen's DefaultValueDemo): each there, of its kind, within the rules.</summary>
public sealed class SettingsCheck : DataCheck
{
    public override string Name => "Settings";

    /// <summary>
    /// Only names in this list are looked up in the first stage, so a new setting must be added
    /// here, and also to one of the kind lists if its value is a whole number or a range. Names in
    /// no kind list, such as trade_name, are only tested for presence there.
    /// </summary>
    public static readonly ImmutableArray<string> DefaultValueKeys = Split(
        "start_money work_hours real_time IndustryLabel SaleLabel horse_bet horse_win horse_wingrow address_city address_road " +
        "trade_name address_maxnum house_fee house_range max_house to_person to_company auction_bid auction_raise auction_range " +
        "talent_refresh manager_days hospital_hp hospital_surgery hospital_down hospital_meddown hospital_revive hospital_medcine " +
        "robot_score coop_range upgrade_score hospital_meili stock_interfereday stock_interferenum stock_transactionnum stock_dailyper " +
        "stock_valuechange stock_transactionupid stock_transactiondownid stock_changenum stock_changerange stock_changeupid " +
        "stock_changedownid stock_randomtypedays stock_randomchangevalue stock_randomchangestilltime stock_usecarchangeplace " +
        "stock_usecarresetpro passAdnum getCardNum auctionNPCtimeRange firstpackage");

    static readonly ImmutableArray<string> IntegerSettings = Split(
        "start_money work_hours real_time horse_bet horse_wingrow address_maxnum house_fee max_house to_person to_company " +
        "auction_raise talent_refresh manager_days hospital_hp hospital_surgery hospital_down hospital_meddown hospital_revive " +
        "hospital_medcine robot_score upgrade_score hospital_meili stock_transactionnum stock_dailyper stock_valuechange " +
        "stock_randomchangestilltime stock_usecarchangeplace stock_usecarresetpro passAdnum getCardNum");
    static readonly ImmutableArray<string> IntRangeSettings = Split("house_range auction_bid auction_range coop_range stock_interfereday stock_randomtypedays");
    static readonly ImmutableArray<string> FloatRangeSettings = Split("stock_interferenum stock_changerange stock_randomchangevalue auctionNPCtimeRange");

    protected override void Run()
    {
        foreach (var table in new[] { "DefaultValue", "DefaultValueDemo" })
        {
            // The tuning copy needs only the stock_ settings and passAdnum, so start_money, for
            // example, is not missed there.
            var keys = table == "DefaultValue" ? DefaultValueKeys : DefaultValueKeys.Where(k => k.StartsWith("stock_") || k == "passAdnum").ToImmutableArray();
            foreach (var k in keys)
            {
                if (Data[table]?.Row(k) is not { } row) { Fail(table, k, "value", "the setting is missing"); continue; }
                var v = Cell(row, "value");
                // The first matching list decides; stock_changenum is the one setting read as a
                // single number that may have a fraction.
                if (IntegerSettings.Contains(k)) Int(table, k, row, "value");
                else if (IntRangeSettings.Contains(k)) IntRange(table, k, "value", v);
                else if (FloatRangeSettings.Contains(k)) FloatRange(table, k, "value", v);
                else if (k == "stock_changenum") Float(table, k, row, "value");
            }
        }
        // Every later rule is about DefaultValue; if the table is absent, the loop above has
        // already reported each of its keys.
        if (Data["DefaultValue"] is not { } dv) return;
        // Says nothing when the row is absent or its value unreadable, as the first stage covers
        // both; a value equal to min passes.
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
        if (TryFloat(Setting("stock_changenum"), out var cn) && cn < 50)
            Fail("DefaultValue", "stock_changenum", "value", $"{cn} is below 50: rallies and slumps could be decided together");
        // The range is read again to get its ends; only the lower one matters here, so 1 to 3
        // passes and 0 to 3 fails.
        if (IntRange("DefaultValue", "stock_interfereday", "value", Setting("stock_interfereday")) is { } idays && idays.Lo < 1)
            Fail("DefaultValue", "stock_interfereday", "value", "the interference countdown must be at least 1 day");
        if (IntRange("DefaultValue", "stock_randomtypedays", "value", Setting("stock_randomtypedays")) is { } rdays && rdays.Lo < 1)
            Fail("DefaultValue", "stock_randomtypedays", "value", "sector moves must wait at least 1 day");
        // "50;30;20" passes; "50;30" fails on its length, "50;x;20" on its second part. The sum is
        // not tested.
        var hw = Setting("horse_win").Split(';');
        if (hw.Length != 3 || hw.Any(x => !TryInt(x, out var n) || n < 0))
            Fail("DefaultValue", "horse_win", "value", $"'{Setting("horse_win")}' must be three whole percentages joined by ';'");
        // Empty parts are dropped and repeats counted once, so "A;B;A;" gives two names and fails.
        var buyers = Setting("trade_name").Split(';').Where(x => x.Length > 0).ToList();
        if (buyers.Distinct().Count() < 3)
            Fail("DefaultValue", "trade_name", "value", "needs at least three different buyer names");
        if (Setting("IndustryLabel").Split(';').Length < 2)
            Fail("DefaultValue", "IndustryLabel", "value", "needs an idle label and at least one working label");
        // A leading, trailing or doubled ';' makes an empty part, so "A;;B" fails.
        if (Setting("address_city").Split(';').Any(x => x.Length == 0) || Setting("address_road").Split(';').Any(x => x.Length == 0))
            Fail("DefaultValue", "address_city", "value", "address lists must not hold empty names");
        var bid = IntRange("DefaultValue", "auction_bid", "value", Setting("auction_bid"));
        if (bid is { Lo: < 1 }) Fail("DefaultValue", "auction_bid", "value", "bidders must be allowed at least one raise");
        if (FloatRange("DefaultValue", "auctionNPCtimeRange", "value", Setting("auctionNPCtimeRange")) is { } times && times.Lo <= 0)
            Fail("DefaultValue", "auctionNPCtimeRange", "value", "reaction times must be above 0 seconds");
        if (IntRange("DefaultValue", "coop_range", "value", Setting("coop_range")) is { Lo: < 1 })
            Fail("DefaultValue", "coop_range", "value", "contract prices must stay above 0 percent");
        // Whole entries are compared, so version 1.1 isn't found in "1.0|1.10". Without a version
        // the rule is skipped, and ResourcesCheck reports that.
        if (Data.GameVersion is { } version && Setting("firstpackage").Split('|').Contains(version))
            Fail("DefaultValue", "firstpackage", "value",
                $"lists this build's version {version}: the winning story would be withheld until achievement 1402 is complete");
    }
}
