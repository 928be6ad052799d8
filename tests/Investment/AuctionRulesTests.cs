/*
 * Checks the auction's pure text and row functions in AuctionRules against small tables. The
 * constructor loads a four-row Auction table for each test case and Dispose releases it before the
 * base class cleans up. The date and lot-tip tests need only their arguments, while the storeroom
 * tests build a packet with Collection, pass it with an XmlData of the loaded table, and check the
 * returned rows and total.
 */
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>The calendar texts of the hall, the lot tip, and the rows of the storeroom.</summary>
public sealed class AuctionRulesTests : FreshStateTest
{
    /// <summary>
    /// The rows differ where the storeroom rules branch: 101 has charm and no use button, 417 has a
    /// description in two halves split by a semicolon, and 421 and 422 are the two items whose
    /// InUse mark depends on a flag.
    /// </summary>
    private static readonly string Items = Tables.Xml("Auction",
        """id="101" name="青花瓷碗" desc="小碗" addcharm="2" icon="101" usable="0" """,
        """id="417" name="急救箱" desc="冰冻期延长;恢复生命" addcharm="0" icon="417" usable="1" """,
        """id="421" name="秘宝卷" desc="秘宝" addcharm="0" icon="421" usable="1" """,
        """id="422" name="减税卡" desc="减税" addcharm="0" icon="422" usable="1" """);

    private readonly IDisposable _tables;

    public AuctionRulesTests() => _tables = Tables.Load(("Auction", Items));

    public override void Dispose()
    {
        _tables.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The days sit on both sides of each boundary. From day 11 the period text already names the
    /// 15th to the 25th, yet on the 15th the next auction moves on to the 1st of the following
    /// month. In December that month wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "3月1号-3月10号", "3月15号")]
    [InlineData(3, 10, "3月1号-3月10号", "3月15号")]
    [InlineData(3, 11, "3月15号-3月25号", "3月15号")]
    [InlineData(3, 14, "3月15号-3月25号", "3月15号")]
    [InlineData(3, 15, "3月15号-3月25号", "4月1号")]
    [InlineData(3, 25, "3月15号-3月25号", "4月1号")]
    [InlineData(3, 26, "4月1号-4月10号", "4月1号")]
    [InlineData(12, 25, "12月15号-12月25号", "1月1号")]
    [InlineData(12, 26, "1月1号-1月10号", "1月1号")]
    public void The_period_and_the_next_auction_follow_the_day_of_the_month(int month, int day, string period, string next)
    {
        var date = new DateTime(1971, month, day);
        Assert.Equal(period, AuctionRules.PeriodText(date));
        Assert.Equal(next, AuctionRules.NextAuctionDate(date));
        Assert.Equal("下轮拍卖将于" + next + "开始!", AuctionRules.NextAuctionText(date));
        Assert.Equal("下次拍卖将于" + next + "开始", AuctionRules.OverNextText(date));
    }

    /// <summary>
    /// The index counts from 0, so 5 gives the sixth lot. Index 7 has no numeral and the text
    /// simply leaves the gap instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "第一件拍卖品")]
    [InlineData(4, "第五件拍卖品")]
    [InlineData(5, "第六件拍卖品")]
    [InlineData(7, "第件拍卖品")]
    public void The_lot_tip_counts_in_numerals(int index, string text) => Assert.Equal(text, AuctionRules.TipText(index));

    private static PlayerPacket Collection(params (string Id, float Num)[] entries)
    {
        var packet = new PlayerPacket(entries.Select(e => new Warehouse { Itemid = e.Id, Num = e.Num }).ToList());
        return packet;
    }

    [Fact]
    public void An_empty_storeroom_or_one_of_counts_zero_has_no_rows()
    {
        var table = new XmlData("Auction");
        Assert.Equal(0, AuctionRules.Storeroom(Collection(), table, "3", false, false).Total);
        var (rows, total) = AuctionRules.Storeroom(Collection(("101", 0f), ("417", 0f)), table, "3", false, false);
        Assert.Empty(rows);
        Assert.Equal(0, total);
    }

    [Fact]
    public void Rows_follow_the_collection_with_whole_counts_charm_and_use_buttons()
    {
        // Counts lose their fraction, so 2.7 becomes 2 and the total is 2 + 3 + 1 = 6. State "1"
        // selects the first half of 417's description. The first flag marks 421 as in use and
        // leaves 417 alone.
        var (rows, total) = AuctionRules.Storeroom(Collection(("417", 2.7f), ("101", 3f), ("421", 1f)), new XmlData("Auction"), "1", true, false);
        Assert.Equal(new[] { "417", "101", "421" }, rows.Select(r => r.Id));
        Assert.Equal(new[] { 2, 3, 1 }, rows.Select(r => r.Count));
        Assert.Equal(6, total);
        Assert.Equal("冰冻期延长\n魅力值:0", rows[0].Info);
        Assert.Equal("小碗\n魅力值:2", rows[1].Info);
        Assert.Equal(new[] { true, false, true }, rows.Select(r => r.Usable));
        Assert.Equal(new[] { false, false, true }, rows.Select(r => r.InUse));
    }

    /// <summary>
    /// Only state "1" among these cases gives the first half of the description; "3" and a missing
    /// state both give the second.
    /// </summary>
    [Theory]
    [InlineData("1", "冰冻期延长")]
    [InlineData("3", "恢复生命")]
    [InlineData(null, "恢复生命")]
    public void The_first_aid_box_reads_by_the_fathers_state(string? state, string desc)
    {
        var (rows, _) = AuctionRules.Storeroom(Collection(("417", 1f)), new XmlData("Auction"), state, false, false);
        Assert.StartsWith(desc + "\n", rows.Single().Info);
    }

    [Fact]
    public void An_item_the_table_lacks_is_left_out_with_a_log_line()
    {
        ExpectLogError("the storeroom holds item 999, which the table Auction lacks");
        // The second flag marks 422 as in use. Item 999 adds neither a row nor its count, which is
        // why the total stays 1.
        var (rows, total) = AuctionRules.Storeroom(Collection(("999", 1f), ("422", 1f)), new XmlData("Auction"), "3", false, true);
        Assert.Equal(new[] { "422" }, rows.Select(r => r.Id));
        Assert.True(rows[0].InUse);
        Assert.Equal(1, total);
    }
}
