using System.Globalization;

namespace Game;

/// <summary>
/// The texts and small rules of the auction hall and the storeroom: the period calendar as the hall shows it, the
/// state words of a lot, the numerals of the lot tip, the bid cap and the reaction delay of the computer bidders,
/// and the rows of the storeroom.
/// </summary>
public static class AuctionRules
{
    /// <summary>An auction runs on days 1 to 10 and 15 to 25 of every month.</summary>
    public static bool InPeriod(int day) => day is >= 1 and <= 10 or >= 15 and <= 25;

    /// <summary>Day 1 or 15: a new period opens.</summary>
    public static bool PeriodStart(int day) => day is 1 or 15;

    private static int NextMonth(DateTime date) => date.Month % 12 + 1;

    /// <summary>
    /// The period the hall shows: "M月1号-M月10号" on days 1 to 10, "M月15号-M月25号" on days 11 to 25, and the next
    /// month's first period from day 26 on.
    /// </summary>
    public static string PeriodText(DateTime date)
    {
        var day = date.Day;
        if (day <= 10) return date.Month + "月1号-" + date.Month + "月10号";
        if (day <= 25) return date.Month + "月15号-" + date.Month + "月25号";
        var m = NextMonth(date);
        return m + "月1号-" + m + "月10号";
    }

    /// <summary>The next auction's date: the 15th of this month up to day 14, else the 1st of the next month.</summary>
    public static string NextAuctionDate(DateTime date) =>
        date.Day <= 14 ? date.Month + "月15号" : NextMonth(date) + "月1号";

    /// <summary>The text shown in place of the Start button.</summary>
    public static string NextAuctionText(DateTime date) => "下轮拍卖将于" + NextAuctionDate(date) + "开始!";

    /// <summary>The text of the end display.</summary>
    public static string OverNextText(DateTime date) => "下次拍卖将于" + NextAuctionDate(date) + "开始";

    private static readonly string[] Numerals = { "一", "二", "三", "四", "五", "六", "七" };

    /// <summary>"一" to "七" for 0 to 6; empty beyond.</summary>
    public static string Numeral(int index) => index >= 0 && index < Numerals.Length ? Numerals[index] : "";

    /// <summary>"第一件拍卖品" and on, for the lot at a position of the period's list.</summary>
    public static string TipText(int index) => "第" + Numeral(index) + "件拍卖品";

    /// <summary>The state word of the lot information (0 waiting … 6 passed).</summary>
    public static string InfoStateText(int state) => state switch
    {
        0 => "等待中",
        1 => "已拍到",
        2 => "未拍到",
        3 => "已出价",
        4 => "他人出价",
        6 => "弃拍",
        _ => "",
    };

    /// <summary>The word a tile reads when it is prepared.</summary>
    public static string TilePreparedText(int state) => state switch
    {
        0 => "未开拍",
        1 => "已拍到",
        6 => "弃拍",
        _ => "未拍到",
    };

    /// <summary>The word a tile reads for its lot's state; null leaves the tile as it is.</summary>
    public static string? TileStateText(int state) => state switch
    {
        3 or 4 => "竞拍中",
        1 => "已拍到",
        2 => "未拍到",
        0 => "等待中",
        6 => "弃拍",
        _ => null,
    };

    /// <summary>Whether the lot is being bid for (the tile's highlight and the countdown).</summary>
    public static bool Bidding(int state) => state is 3 or 4;

    /// <summary>Money as the hall shows it.</summary>
    public static string Money(float value) => value.ToUnitString("");

    /// <summary>"起拍价:" and the start price.</summary>
    public static string StartPriceText(float price) => "起拍价:" + Money(price);

    /// <summary>"当前价:" and the price now.</summary>
    public static string NowPriceText(float price) => "当前价:" + Money(price);

    /// <summary>The description of a lot or an item with its charm.</summary>
    public static string InfoText(string desc, string charm) => desc + "\n魅力值:" + charm;

    /// <summary>
    /// The description of a storeroom item: the first-aid box ("417") holds two texts separated by ";", the first
    /// while the father is frozen (hospital state "1"), the second otherwise.
    /// </summary>
    public static string CollectDesc(string id, string desc, string? hospitalState)
    {
        if (id != Unit.hpbox) return desc;
        var parts = desc.Split(';');
        if (parts.Length < 2) return desc;
        return hospitalState == HospitalManage.Frozen ? parts[0] : parts[1];
    }

    /// <summary>The bid cap of a lot: a whole number from the low bound up to but not including the high bound.</summary>
    public static int DrawCap(string[] bounds) =>
        RandomTool.GetRandom(MyConvert.StringToInt(bounds.ElementAtOrDefault(0)), MyConvert.StringToInt(bounds.ElementAtOrDefault(1)));

    /// <summary>A computer bidder's reaction time in seconds, drawn in hundredths of a millisecond.</summary>
    public static float ReactionDelay(float min, float max) => RandomTool.GetRandom(min * 1000f, max * 1000f) * 0.001f;

    // ---- the storeroom ----

    /// <summary>One row of the storeroom.</summary>
    public sealed record StoreroomRow(string Id, string Icon, string Name, string Info, int Count, bool Usable, bool InUse);

    /// <summary>
    /// The storeroom: one row per collection entry held (count above 0), in the collection's order, with the whole
    /// part of its count; the use button for usable items; the treasure card and the revenue card read as in use
    /// while they are in force. The total is the sum of the whole counts.
    /// </summary>
    public static (List<StoreroomRow> Rows, int Total) Storeroom(PlayerPacket collect, XmlData table, string? hospitalState,
                                                                 bool treasureActive, bool revenueActive)
    {
        var rows = new List<StoreroomRow>();
        int total = 0;
        foreach (var entry in collect.Entries)
        {
            if (entry.Itemid == null || !(entry.Num > 0)) continue;
            if (!table.ContainsKey(entry.Itemid))
            {
                Engine.Log.Error("the storeroom holds item " + entry.Itemid + ", which the table Auction lacks");
                continue;
            }
            var row = table[entry.Itemid];
            var id = entry.Itemid;
            var desc = CollectDesc(id, row.GetValueOrDefault(ConfigField.Auction.desc) ?? "", hospitalState);
            int count = (int)entry.Num;
            bool inUse = (id == Unit.Treasurecard && treasureActive) || (id == Unit.Revenue && revenueActive);
            rows.Add(new StoreroomRow(id, row.GetValueOrDefault(ConfigField.Auction.icon) ?? id,
                row.GetValueOrDefault(ConfigField.Auction.name) ?? id,
                InfoText(desc, row.GetValueOrDefault(ConfigField.Auction.addcharm) ?? "0"),
                count, row.GetValueOrDefault(ConfigField.Auction.canuse) == "1", inUse));
            total += count;
        }
        return (rows, total);
    }

    /// <summary>"拥有数量:" and the count.</summary>
    public static string OwnedText(int count) => "拥有数量:" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>"提供的魅力值:" and the collection's charm as money text.</summary>
    public static string CharmText(float charm) => "提供的魅力值:" + Money(charm);
}
