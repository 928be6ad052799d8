/*
 * Drives the Auction class through new games, periods, bids, bidder picks and saves, with a fake
 * host for money and date and a scripted generator for chance. The constructor loads the tables,
 * then puts the generator in place, and both must be there before an Auction is made because a new
 * game draws at once. NewGame uses up the opening script, after which a test adds with Script
 * exactly the draws its next step takes. Tests that need other tables or another generator swap
 * them before the step that reads them.
 */
using Game;
using Xunit;

namespace Tests.Investment;

public sealed class AuctionTests : FreshStateTest
{
    /// <summary>
    /// Draws index these rows from 0. Indices 0 and 2 (lots 101 and 103) are of kind 1 and can fill
    /// the five slots, index 3 (lot 201) is the kind 2 treasure lot, and a draw of 1 or 4 meets
    /// kind 0 and is drawn again.
    /// </summary>
    private static readonly string Lots = Tables.Xml("Auction",
        """id="101" isAuc="1" price="1000" addnpcvalue="10" """,
        """id="102" isAuc="0" price="10" addnpcvalue="1" """,
        """id="103" isAuc="1" price="2000" addnpcvalue="5" """,
        """id="201" isAuc="2" price="50000" addnpcvalue="2" """,
        """id="301" isAuc="0" price="10" addnpcvalue="1" """);

    /// <summary>
    /// Types 1 and 3 hold a range that is drawn in hundredths, so "0.2;0.6" asks for a number from
    /// 20 to 60. Type 2 holds one whole percentage and takes no draw for its factor: 15 becomes
    /// 0.15.
    /// </summary>
    private static readonly string Bidders = Tables.Xml("AuctionNpc",
        """id="1" type="1" icon="1;2;3" addvalue="0.2;0.6" """,
        """id="2" type="2" icon="4;5" addvalue="15" """,
        """id="3" type="3" icon="1;6" addvalue="0.02;0.08" """);

    /// <summary>
    /// The value is the range from which a slot's price factor grows at each new period, in
    /// percentage points.
    /// </summary>
    private static string Values(string growth = "1;4") => Tables.Xml("DefaultValue", $"""id="auction_range" value="{growth}" """);

    private static readonly string Msg = Tables.Xml("Msg", """id="6" icon="6" title="拍卖会" desc="新的一期" """);

    /// <summary>
    /// The draws of a new game: bidder 0 from row 1 (icon "2", factor 0.5); bidder 1 from row 2
    /// after the first type-2 draw is put back (icon "4", 15 %); bidder 2 from row 1, whose icon draw
    /// meets "2" twice before "3" (factor 0.2); then the lots 101 (after drawing 102), 103, 101, 101, 103.
    /// </summary>
    private static readonly int[] NewGameDraws =
    {
        0, 1, 50,
        1, 1, 0,
        0, 1, 1, 2, 20,
        1, 0, 2, 0, 0, 2,
    };

    /// <summary>
    /// Not readonly, because some tests dispose these tables and load others; Dispose then releases
    /// whichever set is held last.
    /// </summary>
    private IDisposable _tables;
    private readonly FakeHost _host;
    /// <summary>
    /// Replaced in tests that start from a saved auction, where the new-game script would still be
    /// waiting in front of their own draws.
    /// </summary>
    private ScriptedRandom _random = new(NewGameDraws);
    private readonly IDisposable _generator;

    public AuctionTests()
    {
        _tables = Tables.Load(("Auction", Lots), ("AuctionNpc", Bidders), ("DefaultValue", Values()), ("Msg", Msg));
        _host = new FakeHost();
        _generator = RandomTool.UseGenerator(_random);
    }

    public override void Dispose()
    {
        _generator.Dispose();
        _tables.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Appends to the generator now held in _random, so the draws are met after those still left in
    /// it.
    /// </summary>
    private void Script(params int[] draws) => _random.Add(draws);

    /// <summary>
    /// The check that no draw is left proves that the constructor took exactly the 17 scripted
    /// ones. A change to the number of draws in a new game fails here first, before it can shift
    /// the draws of a later step.
    /// </summary>
    private Auction NewGame()
    {
        var auction = new Auction(_host);
        Assert.Equal(0, _random.Left);
        return auction;
    }

    /// <summary>Draws for a new set of bidders: three of row 1 with the icons 1, 2, 3.</summary>
    private void ScriptBidders() => Script(0, 0, 30, 0, 1, 30, 0, 2, 30);

    [Fact]
    public void A_new_game_draws_three_bidders_and_five_lots_in_the_stated_order()
    {
        var auction = NewGame();
        // The bounds show the order: row, icon, then factor for each bidder. Bidder 1 asks for a
        // row twice and has only two icons to choose from, bidder 2 asks three times for an icon,
        // and the six lot draws include the rejected 102.
        Assert.Equal(new (int, int)[]
        {
            (0, 3), (0, 3), (20, 60),
            (0, 3), (0, 3), (0, 2),
            (0, 3), (0, 3), (0, 3), (0, 3), (20, 60),
            (0, 5), (0, 5), (0, 5), (0, 5), (0, 5), (0, 5),
        }, _random.Asked);
        Assert.Equal(new[] { "101", "103", "101", "101", "103" }, auction.items.Select(l => l.Id));
        Assert.All(auction.items, l => Assert.Equal((0, 100, 0, 0), (l.State, l.Range, l.BidNum, l.LastTime)));
        var npcs = auction.Data.NpcItems;
        Assert.Equal(new[] { 0, 1, 2 }, npcs.Select(n => n.typeid));
        Assert.Equal(new[] { "1", "2", "1" }, npcs.Select(n => n.Id));
        Assert.Equal(new[] { "2", "4", "3" }, npcs.Select(n => n.icon));
        Assert.Equal(new[] { 50 * 0.01f, 15 * 0.01f, 20 * 0.01f }, npcs.Select(n => n.addvalue));
        Assert.Null(auction.NowNpc);
    }

    [Fact]
    public void The_lots_of_a_new_game_stay_until_a_period_starts_on_day_1_or_15()
    {
        var auction = NewGame();
        var ids = auction.items.Select(l => l.Id).ToList();
        // The list leaves out days 1, 10, 15 and 25. On the days it does hold, Accounts must
        // neither redraw the lots nor write to the log.
        foreach (var day in new[] { 2, 9, 11, 14, 16, 24, 26, 31 })
        {
            _host.GameDate = new DateTime(1970, 1, day);
            auction.Accounts();
        }
        Assert.Equal(ids, auction.items.Select(l => l.Id));
        Assert.Empty(_host.Log);

        // Day 10 closes a period: it logs the notice about the break, and the lots are only
        // replaced when the next period starts.
        _host.GameDate = new DateTime(1970, 1, 10);
        auction.Accounts();
        Assert.Equal("拍卖会即将停拍休整", _host.Log.Single());
        _host.GameDate = new DateTime(1970, 2, 1);
        ScriptBidders();
        // For a slot that already exists the growth is drawn first and the lot second. The pairs
        // are (1, 0), (4, 2), (2, 0), (3, 0) and (1, 2), which give the factors 101, 104, 102,
        // 103, 101 and the lots 101, 103, 101, 101, 103.
        Script(1, 0, 4, 2, 2, 0, 3, 0, 1, 2);
        auction.Accounts();
        Assert.Equal("新的一期拍卖会开始了", _host.Log[^1]);
        Assert.Equal(new[] { "101", "103", "101", "101", "103" }, auction.items.Select(l => l.Id));
        Assert.Equal(new[] { 101, 104, 102, 103, 101 }, auction.items.Select(l => l.Range));
        Assert.Equal(0, _random.Left);
    }

    [Fact]
    public void A_period_after_a_treasure_lot_leaves_five_lots_in_their_slots_with_grown_factors()
    {
        var auction = NewGame();
        auction.items[0].State = 1;
        auction.items[1].BidNum = 7;
        // Index 3 is lot 201, the only one of kind 2, so one draw is enough. It becomes the sixth
        // entry, after the five ordinary slots.
        Script(3);
        auction.BuyTreasurecard();
        Assert.Equal(6, auction.items.Count);
        Assert.Equal(("201", 100), (auction.items[5].Id, auction.items[5].Range));
        auction.items[5].Range = 130;
        Script(1, 3);                                  // a second treasure draw in the period keeps its factor
        auction.BuyTreasurecard();
        Assert.Equal(("201", 130, 6), (auction.items[5].Id, auction.items[5].Range, auction.items.Count));

        ScriptBidders();
        Script(1, 0, 4, 2, 1, 0, 4, 2, 1, 0);          // growth 1 and 4, both ends of "1;4"
        auction.InitItem();
        // The new period removes the treasure lot, so its factor of 130 is not carried into any
        // slot. The State and BidNum set above are back at 0.
        Assert.Equal(5, auction.items.Count);
        Assert.Equal(new[] { 101, 104, 101, 104, 101 }, auction.items.Select(l => l.Range));
        Assert.All(auction.items, l => Assert.Equal((0, 0), (l.State, l.BidNum)));
    }

    [Fact]
    public void With_no_growth_configured_a_price_factor_stays_100()
    {
        // The tables are swapped before the game is made, since only one set is to be in force
        // when the Auction reads them.
        _tables.Dispose();
        _tables = Tables.Load(("Auction", Lots), ("AuctionNpc", Bidders), ("DefaultValue", Values("0;0")), ("Msg", Msg));
        var auction = NewGame();
        for (int period = 0; period < 3; period++)
        {
            ScriptBidders();
            // A growth of 0 is still drawn, so each of the five slots takes two draws here as
            // well.
            Script(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            auction.InitItem();
        }
        Assert.All(auction.items, l => Assert.Equal(100, l.Range));
    }

    /// <summary>
    /// Lot 101 costs 1000 and has a step of 10 %, so the prices run 1000, 1100, 1200. A factor of
    /// 120 raises the start price to 1200. With one bid made, the next one costs 1000 + 2 × 100 =
    /// 1200, and having exactly that much is enough.
    /// </summary>
    [Fact]
    public void Each_bid_adds_its_step_of_the_start_price()
    {
        var auction = NewGame();
        var lot = new AuctionitemData { Id = "101", Range = 100 };
        Assert.Equal(1000f, auction.StartPrice(lot));
        Assert.Equal(new[] { 1000f, 1100f, 1200f }, new[] { 0, 1, 2 }.Select(n => auction.PriceAfterBids(lot, n)));
        lot.Range = 120;
        Assert.Equal(1200f, auction.StartPrice(lot), 2);
        lot.Range = 100;
        lot.BidNum = 1;
        _host.Money = 1199.99;
        Assert.False(auction.CanAffordNextBid(lot));
        _host.Money = 1200;
        Assert.True(auction.CanAffordNextBid(lot));
    }

    /// <summary>
    /// The limit is the start price times one plus the factor: 1000 × 1.5 = 1500. The limit itself
    /// is still accepted.
    /// </summary>
    [Theory]
    [InlineData(1500f, true)]
    [InlineData(1500.01f, false)]
    public void A_type_1_bidder_values_a_lot_at_a_multiple_of_its_start_price(float price, bool willing)
    {
        var auction = NewGame();
        auction.Data.NpcItems = new() { new() { typeid = 0, type = "1", addvalue = 0.5f } };
        // Picking among the willing bidders takes a draw even if there is only one. Where nobody
        // is willing, none is scripted.
        if (willing) Script(0);
        Assert.Equal(willing, auction.RandNowNpc(1000f, price) != null);
    }

    /// <summary>
    /// The limit is the player's own money plus the companies' money, times the factor: (3000 +
    /// 7000) × 0.2 = 2000, inclusive. The start price of 100 has no part in it, unlike for type 1.
    /// </summary>
    [Theory]
    [InlineData(2000f, true)]
    [InlineData(2000.5f, false)]
    public void Other_bidders_follow_the_players_wealth(float price, bool willing)
    {
        var auction = NewGame();
        _host.Money = 3000;
        _host.CompanyMoney = 7000;
        auction.Data.NpcItems = new() { new() { typeid = 0, type = "3", addvalue = 0.2f } };
        if (willing) Script(0);
        Assert.Equal(willing, auction.RandNowNpc(100f, price) != null);
    }

    [Fact]
    public void The_bidder_picked_last_is_never_picked_again_at_once()
    {
        var auction = NewGame();
        // At a start price of 1000 the limits are 2000, 1100 and 2000, so at 1500 bidder 1 is
        // never willing and the choice lies between 0 and 2.
        auction.Data.NpcItems = new()
        {
            new() { typeid = 0, type = "1", addvalue = 1f },
            new() { typeid = 1, type = "1", addvalue = 0.1f },
            new() { typeid = 2, type = "1", addvalue = 1f },
        };
        Script(1);                                     // of the willing 0 and 2, the second
        Assert.Equal(2, auction.RandNowNpc(1000, 1500)!.typeid);
        Script(0);                                     // 2 is left out now: only 0 is willing
        Assert.Equal(0, auction.RandNowNpc(1000, 1500)!.typeid);
        Script(0);
        Assert.Equal(2, auction.RandNowNpc(1000, 1500)!.typeid);
        auction.Data.NpcItems.RemoveAt(0);             // now the one picked last is the only willing one
        // Bidder 2 was picked last and is left out, and bidder 1 is unwilling, so the answer is
        // null. NowNpc is cleared with it, and no draw is taken.
        Assert.Null(auction.RandNowNpc(1000, 1500));
        Assert.Null(auction.NowNpc);
        Assert.Equal(0, _random.Left);
    }

    /// <summary>
    /// Only State 0 changes, to 2. The states 1, 6 and 4 already set on the first three lots must
    /// survive the end of the period.
    /// </summary>
    [Fact]
    public void Lots_not_put_up_count_as_not_won_when_the_period_is_over()
    {
        var auction = NewGame();
        auction.items[0].State = 1;
        auction.items[1].State = 6;
        auction.items[2].State = 4;
        auction.RefreshStateToOver();
        Assert.Equal(new[] { 1, 6, 4, 2, 2 }, auction.items.Select(l => l.State));
    }

    /// <summary>
    /// The State and BidNum are changed first so that the comparison covers more than default
    /// values. NewGame has emptied the script, so the restored auction has no draws to take, and
    /// the bidder picked last is not part of what comes back.
    /// </summary>
    [Fact]
    public void A_saved_auction_restores_byte_for_byte_and_draws_nothing()
    {
        var auction = NewGame();
        auction.items[2].State = 3;
        auction.items[2].BidNum = 4;
        var text = RecordJson.ToJson(new PlayerData { AuctionData = auction.save() });
        var loaded = new Auction(_host, RecordJson.FromJson<PlayerData>(text).AuctionData);
        Assert.Equal(text, RecordJson.ToJson(new PlayerData { AuctionData = loaded.save() }));
        Assert.Null(loaded.NowNpc);
        Assert.Equal(0, _random.Left);
    }

    [Fact]
    public void A_game_saved_without_an_auction_has_no_lots_until_the_next_period_and_then_five()
    {
        // With no saved data the constructor makes neither lots nor bidders. The new-game script
        // therefore stays unspent until the 15th, when the period start uses it.
        var auction = new Auction(_host, null);
        Assert.Empty(auction.items);
        Assert.Empty(auction.Data.NpcItems);
        _random.Asked.Clear();
        _host.GameDate = new DateTime(1970, 3, 15);
        auction.Accounts();
        Assert.Equal(5, auction.items.Count);
        // Slots that did not exist before start at 100 and take no growth draw.
        Assert.All(auction.items, l => Assert.Equal(100, l.Range));
    }

    [Fact]
    public void A_saved_period_with_fewer_than_five_lots_is_made_up_to_five()
    {
        // The factor belongs to the slot and not to the lot in it: 110 grows by 2 to 112 although
        // the new lot there is 101 instead of 103.
        var saved = new AuctionData { Items = { new() { Id = "103", Range = 110, State = 1 } } };
        var auction = new Auction(_host, saved);
        _random = new ScriptedRandom();
        using var _ = RandomTool.UseGenerator(_random);
        ScriptBidders();
        // The first pair is growth 2 and lot index 0 for the saved slot. The other four zeros are
        // one lot draw for each slot that is added.
        Script(2, 0, 0, 0, 0, 0);
        auction.InitItem();
        Assert.Equal(new[] { 112, 100, 100, 100, 100 }, auction.items.Select(l => l.Range));
        Assert.Equal(new[] { "101", "101", "101", "101", "101" }, auction.items.Select(l => l.Id));
    }

    [Fact]
    public void Empty_entries_and_unknown_lots_of_a_saved_auction_are_dropped_and_the_next_period_makes_up_the_lots()
    {
        // The count of 4 is made up of two empty lots, the unknown lot 999 and one empty bidder.
        ExpectLogError("saved auction: 4 empty or unknown lots or bidders dropped");
        var saved = new AuctionData
        {
            Items = { null!, new() { Id = "103", Range = 110, State = 1 }, new() { Id = "999", Range = 100 }, null! },
            NpcItems = { null!, new() { typeid = 0, Id = "1", type = "1", icon = "1", addvalue = 0.5f } },
        };
        // The data goes through JSON so that the empty entries reach the constructor the way a
        // stored game would deliver them.
        var text = RecordJson.ToJson(new PlayerData { AuctionData = saved });
        var auction = new Auction(_host, RecordJson.FromJson<PlayerData>(text).AuctionData);
        Assert.Equal(new[] { "103" }, auction.items.Select(l => l.Id));
        Assert.Equal(2310f, auction.PriceAfterBids(auction.items[0], 1), 2); // 2000 at 110 %, plus one step of 5 %
        Assert.Equal("1", Assert.Single(auction.Data.NpcItems).Id);
        // The bidder that was kept still works: its limit is 1000 × 1.5 = 1500, above the price of
        // 1200. The draw for this pick comes from the unspent new-game script.
        Assert.NotNull(auction.RandNowNpc(1000, 1200));
        _random = new ScriptedRandom();
        using var _ = RandomTool.UseGenerator(_random);
        ScriptBidders();
        Script(2, 0, 0, 0, 0, 0);
        auction.InitItem();
        Assert.Equal(new[] { 112, 100, 100, 100, 100 }, auction.items.Select(l => l.Range));
    }

    [Fact]
    public void Draws_on_thin_data_end_instead_of_running_for_ever()
    {
        ExpectLogError("AuctionNpc: no head icon left for another bidder");
        ExpectLogError("Auction has no lot of kind 1");
        ExpectLogError("Auction has no lot of kind 2");
        _tables.Dispose();
        // Each table lacks something the draws look for: there is no lot of kind 1 or 2, and a
        // single icon has to serve three bidders. A draw that repeats until it succeeds would
        // never return here.
        _tables = Tables.Load(
            ("Auction", Tables.Xml("Auction", """id="102" isAuc="0" price="10" addnpcvalue="1" """)),
            ("AuctionNpc", Tables.Xml("AuctionNpc", """id="9" type="1" icon="7" addvalue="0.1;0.2" """)),
            ("DefaultValue", Values()), ("Msg", Msg));
        using var _ = RandomTool.UseGenerator(new Random(4));
        var auction = new Auction(_host);
        Assert.Empty(auction.items);                   // no lot of kind 1: no lots, no endless draw
        Assert.Equal(3, auction.Data.NpcItems.Count);  // one icon for three bidders: they share it
        auction.BuyTreasurecard();
        Assert.Empty(auction.items);
    }

    [Fact]
    public void The_shipped_tables_give_five_lots_of_kind_1_a_treasure_lot_and_three_bidders_with_their_own_icons()
    {
        _tables.Dispose();
        _tables = Tables.Shipped();
        using var _ = RandomTool.UseGenerator(new Random(8));
        var lots = new XmlData(ConfigName.Auction);
        var auction = new Auction(_host);
        for (int period = 0; period < 50; period++)
        {
            // Each period must have dropped the last treasure lot, otherwise index 5 would not be
            // the one just bought and the count after InitItem would exceed five.
            auction.BuyTreasurecard();
            Assert.Equal("2", lots[auction.items[5].Id!]["isAuc"]);
            auction.InitItem();
            Assert.Equal(5, auction.items.Count);
            Assert.All(auction.items, l => Assert.Equal("1", lots[l.Id!]["isAuc"]));
            Assert.Equal(3, auction.Data.NpcItems.Select(n => n.icon).Distinct().Count());
        }
        // Factors add up over the periods. The bounds fit a growth of 1 to 4 in each of 50
        // periods: 100 + 50 = 150 and 100 + 200 = 300.
        Assert.All(auction.items, l => Assert.InRange(l.Range, 150, 300));
    }
}
