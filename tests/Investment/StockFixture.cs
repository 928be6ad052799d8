using Game;

namespace Tests.Investment;

/// <summary>
/// A small market: stocks 1 and 2 listed at start, 3 listed on game day 3, 4 listed by a company
/// of type 2; trends up 40 % for 5 days, down 35 % for 4 days, flat 25 % for 3 days.
/// </summary>
public static class StockFixture
{
    public static readonly string DefaultCom = Tables.Xml("DefaultCom",
        """id="1" name="甲股" type="31" stockprice="10;20" stock_range="1;3" rangeNum="4;10" unlock="-1" dailymax="60000" """,
        """id="2" name="乙股" type="32" stockprice="5;9" stock_range="0;2" rangeNum="5;12" unlock="-1" dailymax="80000" """,
        """id="3" name="丙股" type="31" stockprice="12;18" stock_range="1;3" rangeNum="6;15" unlock="0;3" dailymax="50000" """,
        """id="4" name="丁股" type="32" stockprice="30;45" stock_range="1;3" rangeNum="5;14" unlock="1;2" dailymax="30000" """);

    public static string Stockchance(int upTime = 5, int downTime = 4, int flatTime = 3) => Tables.Xml("Stockchance",
        $"""id="1" type="0" time="{upTime}" chance="40" """,
        $"""id="2" type="1" time="{downTime}" chance="35" """,
        $"""id="3" type="2" time="{flatTime}" chance="25" """);

    public static string DefaultValue(string stillTime = "3", string changeNum = "70") => Tables.Xml("DefaultValue",
        """id="stock_interfereday" value="6;15" """,
        """id="stock_interferenum" value="-6;8" """,
        """id="stock_transactionnum" value="30" """,
        """id="stock_dailyper" value="40" """,
        """id="stock_valuechange" value="3" """,
        """id="stock_transactionupid" value="28" """,
        """id="stock_transactiondownid" value="29" """,
        $"""id="stock_changenum" value="{changeNum}" """,
        """id="stock_changerange" value="1;3" """,
        """id="stock_changeupid" value="26" """,
        """id="stock_changedownid" value="27" """,
        """id="stock_randomtypedays" value="10;21" """,
        """id="stock_randomchangevalue" value="1;4" """,
        $"""id="stock_randomchangestilltime" value="{stillTime}" """);

    public static readonly string Msg = Tables.Xml("Msg",
        """id="26" icon="-1" title="股市" desc="普涨" """,
        """id="27" icon="-1" title="股市" desc="普跌" """,
        """id="28" icon="-1" title="股市" desc="有人大笔买入{0}" """,
        """id="29" icon="-1" title="股市" desc="有人大笔抛售{0}" """,
        """id="31" icon="-1" title="板块" desc="食品板块走强" """,
        """id="32" icon="-1" title="板块" desc="服装板块走强" """);

    public static IDisposable Load(string? stockchance = null, string? defaultValue = null)
        => Tables.Load(("DefaultCom", DefaultCom), ("Stockchance", stockchance ?? Stockchance()),
            ("DefaultValue", defaultValue ?? DefaultValue()), ("Msg", Msg));

    /// <summary>
    /// The draws of a new market: stock 1 at 10.00 (interference in 10 days) going up with step 2 and
    /// total 8 %, stock 2 at 6.00 (interference in 8 days) going down with step 1 and total 6 %, the
    /// sector move in 12 days on sector 31.
    /// </summary>
    public static readonly int[] NewMarketDraws =
    {
        1000, 10, 10, 200, 800,
        600, 8, 50, 100, 600,
        12, 31,
    };

    public static DateTime Day(int d) => Unit.StartTime.AddDays(d - 1);
}
