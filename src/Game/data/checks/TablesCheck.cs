/*
 * Passes on the problems met while loading, then compares the loaded tables with Columns: first
 * that each listed table is there and has rows, then that each row has each listed column. Cell
 * contents are not looked at.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>Every table loads, holds rows, and every row has every column the game reads.</summary>
public sealed class TablesCheck : DataCheck
{
    public override string Name => "Tables";

    /// <summary>
    /// Serves both as the list of tables that must exist and as the columns each must have, so a
    /// column the game starts to read has to be added here to be checked. The three Demo entries
    /// are required like the rest. A table that isn't listed goes unnoticed here unless it has a
    /// load error.
    /// </summary>
    public static readonly FrozenDictionary<string, ImmutableArray<string>> Columns = new Dictionary<string, ImmutableArray<string>>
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
    }.ToFrozenDictionary();

    protected override void Run()
    {
        // A table that failed to load can show up twice, with its load error here and as missing
        // below, because LintLoad.Tables adds only the tables it finds in the cache.
        foreach (var (table, message) in Data.LoadErrors) Fail(table, null, null, message);
        // Missing and empty are told apart, and an empty table gets no column messages, as the
        // loop further down has no rows to visit.
        foreach (var name in Columns.Keys)
            if (Data[name] is null) Fail(name, null, null, "the table is missing");
            else if (Data[name]!.Rows.Count == 0) Fail(name, null, null, "the table has no rows");
        foreach (var (name, cols) in Columns)
        {
            // Already reported as missing above. For the others one problem is raised per row and
            // column: 3 rows without "icon" give 3. An empty cell passes, since only the key is
            // looked for.
            if (Data[name] is not { } t) continue;
            foreach (var (key, row) in t.Rows)
                foreach (var c in cols)
                    if (!row.ContainsKey(c)) Fail(name, key, c, "the column is missing");
        }
    }
}
