/*
 * Drives AuctionBidding without a screen or a running game and checks lot states, bid counts,
 * prices, money and dialogs. Setup loads small tables, fixes two lots and three bidders, and gives
 * the bidding a RecordingHallView and a FakeBuyer to talk to. A test queues Picks before Start,
 * because the opening bid of a lot already uses one, then moves time through Seconds and reads the
 * lots and the two fakes. The lot states seen here are 0 waiting, 4 another bid is the latest, 3
 * the player's bid is the latest, 1 won, 2 lost and 6 passed.
 */
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>What the bidding showed, in order, and the dialogs it opened.</summary>
internal sealed class RecordingHallView : IAuctionHallView
{
    /// <summary>
    /// View calls land here as short texts in call order, so a test can look for one entry or take
    /// the newest with [^1]. Pausing, resuming, and opening or closing a dialog are kept in the
    /// other fields and leave no entry here.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Labels and Actions run parallel: the action at an index belongs to the button whose label
    /// has the same index.
    /// </summary>
    public readonly List<(string Title, string Text, string[] Labels, Action[] Actions)> Dialogs = new();
    public int Closed;
    public bool CountdownPaused;
    public int EndDisplays;

    public void ShowBiddingView() => Calls.Add("bidding view");
    public void HideLotTiles() => Calls.Add("hide tiles");
    public void LayLotTiles(int count) => Calls.Add("tiles " + count);
    /// <summary>
    /// The start price and the raise callback are dropped, so a tile's raise cannot be triggered
    /// through this fake; tests call AddAuction instead.
    /// </summary>
    public void PrepareLotTile(int index, AuctionitemData lot, float startPrice, Action raise) => Calls.Add($"prepare {index} {lot.State}");
    public void ShowLotTileState(int index, AuctionitemData lot, float price) => Calls.Add($"tile {index} {lot.State} {price}");
    public void InitAutionInfo(AuctionitemData lot, float startPrice) => Calls.Add($"info {lot.Id} {startPrice}");
    public void RefreshAutionInfo(float price, int state) => Calls.Add($"price {price} {state}");
    public void AutionOver()
    {
        EndDisplays++;
        Calls.Add("over");
    }
    public void InitOtherNPC(bool showimag) => Calls.Add("bidders " + showimag);
    public void ResetNpc(float price) => Calls.Add("reset " + price);
    public void LastBidderThinks() => Calls.Add("last thinks");
    public void ShowBidControls() => Calls.Add("controls");
    public void HideCountdown() => Calls.Add("hide countdown");
    public void PauseCountdown() => CountdownPaused = true;
    public void ResumeAnimations() => CountdownPaused = false;
    public void Dialog(string title, string text, string[] labels, Action[] actions) => Dialogs.Add((title, text, labels, actions));
    public void CloseDialog() => Closed++;

    /// <summary>Presses a button of the newest dialog.</summary>
    public void Press(string label)
    {
        // The dialog stays in the list after a press, so pressing again without a newer dialog
        // runs an action of the same one. An unknown label gives index -1 and the array access
        // throws, which fails the test.
        var d = Dialogs[^1];
        d.Actions[Array.IndexOf(d.Labels, label)]();
    }
}

/// <summary>The player as the bidding sees it: personal money, the collection, notices, the treasure card.</summary>
internal sealed class FakeBuyer : IAuctionBuyer
{
    public Auction? Auction { get; set; }
    public double Money;
    public readonly List<string> Collected = new();
    public readonly List<string> Notices = new();
    public bool TreasureCardActive { get; set; }
    public int AngelAsked;
    /// <summary>
    /// Makes UseMoney fail while GetAllUseMoney still reports the full sum, which separates the
    /// money check at a bid from the payment at a win.
    /// </summary>
    public bool RefuseDebit;

    public double GetAllUseMoney() => Money;

    public bool UseMoney(double m)
    {
        // A refused debit leaves Money untouched; a debit equal to Money is accepted and leaves
        // zero.
        if (RefuseDebit || m > Money) return false;
        Money -= m;
        return true;
    }

    public void AddCollect(string id, int num) => Collected.Add(id);
    public void PostNotice(string text) => Notices.Add(text);
    public void AskAngelFund() => AngelAsked++;
}

/// <summary>
/// The bidding of the auction hall on its own: lots put up one after another, computer raises on their timers,
/// the player's raises, wins and losses, passing, pausing, leaving and the angel fund. Reaction times and countdowns
/// are one second; bidders are fixed by the test; the random picks among willing bidders are scripted.
/// </summary>
public sealed class AuctionBiddingTests : FreshStateTest
{
    // Lot 1 starts at 1000 and each bid adds 100; the treasure lot 9 starts at 5000.
    private static readonly string Lots = Tables.Xml("Auction",
        """id="1" name="花瓶" isAuc="1" price="1000" addnpcvalue="10" desc="d" addcharm="2" icon="1" usable="0" """,
        """id="2" name="字画" isAuc="1" price="2000" addnpcvalue="10" desc="d" addcharm="3" icon="2" usable="0" """,
        """id="9" name="秘宝" isAuc="2" price="5000" addnpcvalue="10" desc="d" addcharm="9" icon="9" usable="0" """);

    /// <summary>
    /// The pairs have equal ends, so a draw between them has one outcome: a cap of "3;3" is 3 and a
    /// time range of "1;1" is one second.
    /// </summary>
    private static string Values(string cap) => Tables.Xml("DefaultValue",
        """id="auction_range" value="0;0" """,
        """id="auctionNPCtimeRange" value="1;1" """,
        $"""id="auction_bid" value="{cap}" """);

    private readonly List<IDisposable> _scopes = new();
    private readonly ScriptedRandom _random = new();
    private readonly RecordingHallView _view = new();
    private readonly FakeBuyer _buyer = new() { Money = 1_000_000 };
    private readonly FakeHost _host = new(withLog: false);
    /// <summary>
    /// Assigned in Setup, which the compiler does not follow from the constructor, hence null!. A
    /// further Setup replaces both objects, so helpers read these fields at the time of the call.
    /// </summary>
    private AuctionBidding _bidding = null!;
    private Auction _auction = null!;

    public AuctionBiddingTests()
    {
        // the bidders of a lot are scripted: a new period finds the bidder table empty and draws none
        AllowLogError("AuctionNpc has no bidders");
        Setup("3;3");
    }

    private void Setup(string cap)
    {
        // Setup can run twice in one test, so the earlier tables and generator are released before
        // new ones are installed. Clearing the list keeps Dispose from releasing them a second
        // time.
        foreach (var s in _scopes) s.Dispose();
        _scopes.Clear();
        // The tables must be loaded before the bidding is built below, since ReadSettings takes
        // the cap and the times from them.
        _scopes.Add(Tables.Load(("Auction", Lots), ("DefaultValue", Values(cap)), ("AuctionNpc", Tables.Xml("AuctionNpc"))));
        _scopes.Add(RandomTool.UseGenerator(_random));
        // Both lots have the same id, so tests tell them apart by index. Range 100 gives a start
        // price equal to the table's price, 1000.
        _auction = new Auction(_host, new AuctionData
        {
            Items = new List<AuctionitemData>
            {
                new() { Id = "1", Range = 100 },
                new() { Id = "1", Range = 100 },
            },
            NpcItems = Bidders(0.5f, 0.5f, 0.5f),
        });
        // The bidding reaches its lots through the buyer, so without this line it would go on with
        // the auction of the previous Setup.
        _buyer.Auction = _auction;
        _bidding = new AuctionBidding(_view, _buyer);
        _bidding.ReadSettings();
    }

    public override void Dispose()
    {
        foreach (var s in _scopes) s.Dispose();
        base.Dispose();
    }

    /// <summary>Three bidders of the kind that values a lot at its start price times one plus the factor.</summary>
    private static List<AuctionNpcData> Bidders(params float[] factors) =>
        factors.Select((f, i) => new AuctionNpcData { typeid = i, Id = "10" + (i + 1), type = "1", addvalue = f, icon = i.ToString() }).ToList();

    private AuctionitemData Lot(int i) => _auction.items[i];

    /// <summary>The picks among the willing bidders, in order (each a position in the list of the willing).</summary>
    private void Picks(params int[] picks) => _random.Add(picks);

    /// <summary>
    /// Makes one Update with the whole step, not a run of small frames. Tests that expect several
    /// timers to fire one after another therefore use several calls.
    /// </summary>
    private void Seconds(float s) => _bidding.Update(s);

    [Fact]
    public void Starting_puts_the_first_lot_up_and_the_first_computer_raise_follows_its_reaction_time()
    {
        Picks(0, 1);
        _bidding.Start();
        Assert.False(_bidding.auctionover);
        // The opening bid puts a computer bidder in the lead at the start price but does not count
        // as a raise, so BidNum stays 0.
        Assert.Equal((4, 0), (Lot(0).State, Lot(0).BidNum));
        Assert.Equal(0, Lot(1).State);
        Assert.Equal(0, _bidding._nowitemnum);
        Assert.Equal(1000f, _bidding.NowPrice);
        Assert.Contains("price 1000 4", _view.Calls);
        Assert.Equal(0, _auction.NowNpc!.typeid);

        Seconds(0.5f);
        Assert.Equal(0, Lot(0).BidNum);
        Seconds(0.5f);
        Assert.Equal(1, Lot(0).BidNum);
        Assert.Equal(1100f, _bidding.NowPrice);
        Assert.Equal(2, _auction.NowNpc!.typeid); // the opening bidder (0) is left out: pick 1 of {1, 2}
        Assert.Equal("reset 1100", _view.Calls[^1]);
    }

    /// <summary>
    /// Caps 0 and 1 both end with one raise, because the first raise comes in even at cap 0. Cap 3
    /// allows three, which take the price from 1000 to 1300.
    /// </summary>
    [Theory]
    [InlineData("0;0", 1)]
    [InlineData("1;1", 1)]
    [InlineData("3;3", 3)]
    public void Computer_raises_stop_at_the_bid_cap_and_the_lot_is_lost_after_the_countdown(string cap, int bids)
    {
        Setup(cap);
        Picks(0, 0, 0, 0, 0);
        _bidding.Start();
        for (int i = 0; i < bids; i++) Seconds(1);
        Assert.Equal((4, bids), (Lot(0).State, Lot(0).BidNum));
        // After the last allowed raise the timer runs towards the loss and not towards another
        // raise: half a second changes nothing, the full second closes the lot and puts up the
        // next.
        Seconds(0.5f);
        Assert.Equal(4, Lot(0).State);
        Seconds(0.5f);
        Assert.Equal(2, Lot(0).State);
        Assert.Equal(bids, Lot(0).BidNum);
        Assert.Equal((4, 1), (Lot(1).State, _bidding._nowitemnum));
        Assert.Empty(_buyer.Collected);
    }

    [Fact]
    public void The_player_wins_after_the_countdown_when_the_bid_reaches_the_cap_plus_one()
    {
        // Cap 3: the first computer raise, the player at 2, an answer at 3, the player at 4: every raise of the
        // player sets the answer cap to 3 + 1 (not + 2), so nobody answers any more and the player wins.
        Picks(0, 0, 0, 0, 0);
        _bidding.Start();
        Seconds(1);
        Assert.Equal(1, Lot(0).BidNum);
        _bidding.AddAuction();
        Assert.Equal((3, 2), (Lot(0).State, Lot(0).BidNum));
        Assert.Equal(1200f, _bidding.NowPrice);
        Assert.Contains("last thinks", _view.Calls);
        Seconds(1);
        Assert.Equal((4, 3), (Lot(0).State, Lot(0).BidNum));
        _bidding.AddAuction();
        Assert.Equal((3, 4), (Lot(0).State, Lot(0).BidNum));
        Seconds(1);
        Assert.Equal(1, Lot(0).State);
        Assert.Equal(new[] { "1" }, _buyer.Collected);
        // Only the final price is paid: 1000 plus four bids of 100. The player's earlier bid of
        // 1200 costs nothing extra.
        Assert.Equal(1_000_000 - 1400, _buyer.Money);
        Assert.Equal(4, Lot(1).State);
    }

    [Fact]
    public void When_only_the_bidder_picked_last_is_willing_the_player_wins_unanswered()
    {
        // Bidder 0 goes up to 1500, the others not beyond the start price; bidder 0 opens.
        _auction.Data.NpcItems = Bidders(0.5f, 0f, 0f);
        Picks(0);
        _bidding.Start();
        Assert.Equal(0, _auction.NowNpc!.typeid);
        _bidding.AddAuction();
        // At 1100 only bidder 0 is still willing, but the bidder picked last may not be picked
        // again, so nobody is left to answer. The player then wins with a single raise, although
        // the cap of 3 is not reached.
        Assert.Null(_auction.NowNpc);
        Seconds(0.5f);
        Assert.Equal(3, Lot(0).State);
        Seconds(0.5f);
        Assert.Equal(1, Lot(0).State);
        Assert.Equal(1_000_000 - 1100, _buyer.Money);
    }

    [Fact]
    public void The_raise_button_acts_only_while_another_bid_is_the_latest()
    {
        // Before Start no lot is up, so the raise must have no effect.
        _bidding.AddAuction();
        Assert.Equal(0, Lot(0).BidNum);
        Picks(0, 0);
        _bidding.Start();
        _bidding.AddAuction(); // answering the opening bid
        Assert.Equal((3, 1), (Lot(0).State, Lot(0).BidNum));
        // The second press finds state 3, the player's own bid, and must not raise the price
        // against the player.
        _bidding.AddAuction();
        Assert.Equal(1, Lot(0).BidNum);
    }

    [Fact]
    public void Passing_asks_first_and_the_passed_lot_is_neither_paid_nor_won()
    {
        Picks(0, 0);
        _bidding.Start();
        _bidding.AddAuction();
        _bidding.AskPass();
        var dialog = _view.Dialogs.Single();
        Assert.Equal(("弃拍", "是否放弃对当前拍卖品的竞拍"), (dialog.Title, dialog.Text));
        Assert.Equal(new[] { "确定", "取消" }, dialog.Labels);
        Assert.True(_bidding.isPause);
        // Five seconds is far more than the countdown, so a lot still at 3 afterwards shows that
        // the open question holds the time.
        Seconds(5);
        Assert.Equal(3, Lot(0).State);

        _view.Press("取消");
        Assert.False(_bidding.isPause);
        _bidding.AskPass();
        _view.Press("确定");
        Assert.Equal(6, Lot(0).State);
        Assert.False(_bidding.isPause);
        Assert.Contains("hide countdown", _view.Calls);
        Assert.Equal(4, Lot(1).State);
        // Time now runs for lot 1 alone. A countdown left over from the passed lot would show
        // below as a changed state, a collected item or a debit.
        Seconds(10);
        Assert.Equal(6, Lot(0).State);
        Assert.Empty(_buyer.Collected);
        Assert.Equal(1_000_000, _buyer.Money);
    }

    [Fact]
    public void Too_little_money_asks_for_the_angel_fund_and_its_money_places_the_raise()
    {
        // One below the 1100 that the first raise costs, the nearest whole sum that must be
        // refused.
        _buyer.Money = 1099;
        Picks(0, 0);
        _bidding.Start();
        _bidding.AddAuction();
        var dialog = _view.Dialogs.Single();
        Assert.Equal(("提示", AuctionBidding.NoMoneyText), (dialog.Title, dialog.Text));
        Assert.Equal(new[] { "取消", "天使资金" }, dialog.Labels);
        Assert.Equal(0, Lot(0).BidNum);
        Assert.True(_bidding.isPause);
        _bidding.ContinueAuction(); // the game clock's resume does not lift the dialog's pause
        Assert.True(_bidding.isPause);

        _view.Press("取消");
        Assert.False(_bidding.isPause);
        _bidding.AddAuction();
        _view.Press("天使资金");
        Assert.Equal(1, _buyer.AngelAsked);
        Assert.True(_bidding.isPause);

        _buyer.Money = 5000;
        // Coming back with money lifts the pause and also places the raise that was refused, so no
        // further AddAuction call follows.
        _bidding.BackGetMonoy();
        Assert.False(_bidding.isPause);
        Assert.Equal((3, 1), (Lot(0).State, Lot(0).BidNum));
    }

    [Fact]
    public void Pausing_holds_the_timers_and_a_dialogs_pause_waits_for_permission()
    {
        Picks(0, 0);
        _bidding.Start();
        // The argument says whether ContinueAuction may lift this pause: with true it may, with
        // false it has to wait for canContinueAuction.
        _bidding.PauseAuction(true);
        Assert.True(_view.CountdownPaused);
        Seconds(5);
        Assert.Equal(0, Lot(0).BidNum);
        _bidding.ContinueAuction();
        Seconds(1);
        Assert.Equal(1, Lot(0).BidNum);

        _bidding.PauseAuction(false); // the company picker
        _bidding.PauseAuction(true); // the game clock stops and runs again
        _bidding.ContinueAuction();
        // The later pause with true did not give back the permission that the earlier pause with
        // false took away.
        Assert.True(_bidding.isPause);
        _bidding.canContinueAuction = true; // the picker's cancel
        _bidding.ContinueAuction();
        Assert.False(_bidding.isPause);
    }

    [Fact]
    public void Leaving_mid_lot_keeps_its_state_runs_nothing_later_and_the_period_counts_as_held()
    {
        Picks(0, 0);
        _bidding.Start();
        _bidding.AddAuction();
        _bidding.Leave();
        Assert.True(_bidding.auctionover);
        Seconds(10);
        Assert.Equal((3, 1), (Lot(0).State, Lot(0).BidNum));
        Assert.Empty(_buyer.Collected);

        // January 5 lies inside the first period, so the date alone would allow a start; the lots
        // already used make the answer Held. Open also turns the lot still waiting from 0 to 2 and
        // leaves the abandoned one at 3.
        Assert.Equal(AuctionBidding.Opening.Held, _bidding.Open(new DateTime(1970, 1, 5)));
        Assert.Equal(new[] { 3, 2 }, _auction.items.Select(l => l.State));
        _bidding.Start();
        Assert.True(_bidding.auctionover);
        Assert.Equal(new[] { 3, 2 }, _auction.items.Select(l => l.State));
    }

    [Fact]
    public void A_pass_answered_after_the_hall_was_left_changes_nothing()
    {
        Picks(0, 0);
        _bidding.Start();
        _bidding.AskPass();
        _bidding.Leave(); // the period ended while the question was open
        // The button's action is still callable after Leave. With no current lot, index -1, it
        // must find nothing to pass and must not put up the next lot.
        _view.Press("确定");
        Assert.Equal(4, Lot(0).State);
        Assert.Equal(0, Lot(1).State);
        Assert.Equal(-1, _bidding._nowitemnum);
    }

    /// <summary>
    /// The days sit on both sides of the edges: the periods run from the 1st to the 10th and from
    /// the 15th to the 25th, with both ends included.
    /// </summary>
    [Theory]
    [InlineData(1, AuctionBidding.Opening.Start)]
    [InlineData(10, AuctionBidding.Opening.Start)]
    [InlineData(11, AuctionBidding.Opening.OutOfPeriod)]
    [InlineData(14, AuctionBidding.Opening.OutOfPeriod)]
    [InlineData(15, AuctionBidding.Opening.Start)]
    [InlineData(25, AuctionBidding.Opening.Start)]
    [InlineData(26, AuctionBidding.Opening.OutOfPeriod)]
    public void Opening_offers_start_only_in_period(int day, AuctionBidding.Opening expected)
    {
        Assert.Equal(expected, _bidding.Open(new DateTime(1970, 1, day)));
        Assert.Equal(new[] { 0, 0 }, _auction.items.Select(l => l.State));
    }

    [Fact]
    public void The_end_comes_after_the_last_lot_with_one_notice()
    {
        Picks(0, 0, 0, 0);
        _bidding.Start();
        // Called directly, so there is no question to answer. The first pass moves on to the
        // second lot; the next one finds no further lot and ends the auction.
        _bidding.PassAuction();
        Assert.Empty(_buyer.Notices);
        Assert.False(_bidding.auctionover);
        _bidding.PassAuction();
        Assert.True(_bidding.auctionover);
        Assert.Equal(1, _view.EndDisplays);
        Assert.Equal(new[] { AuctionBidding.OverNotice }, _buyer.Notices);
        Assert.Null(_bidding._newdata);
        _bidding.PassAuction();
        _bidding.AddAuction();
        Assert.Single(_buyer.Notices);
    }

    [Fact]
    public void A_win_whose_debit_fails_keeps_the_lot_at_the_players_bid_and_the_next_comes_up()
    {
        Picks(0, 0, 0, 0, 0);
        _bidding.Start();
        Seconds(1);
        Seconds(1);
        Seconds(1);
        _bidding.AddAuction(); // 1400, past the answer cap: wins after the countdown
        // Set after the bid, because the money is taken at the win and not when bidding. The lot
        // then stays at 3 with nothing collected, and the auction still moves on.
        _buyer.RefuseDebit = true;
        Seconds(1);
        Assert.Equal(3, Lot(0).State);
        Assert.Empty(_buyer.Collected);
        Assert.Equal(4, Lot(1).State);
    }

    [Fact]
    public void The_treasure_card_adds_the_treasure_lot_at_the_start_and_is_used_up()
    {
        _buyer.TreasureCardActive = true;
        Picks(2, 0); // the treasure lot's row (the third row of the table), then the opening bidder
        _bidding.Start();
        Assert.False(_buyer.TreasureCardActive);
        // The treasure lot goes behind the two ordinary ones, so it takes two passes to reach it.
        Assert.Equal(new[] { "1", "1", "9" }, _auction.items.Select(l => l.Id));
        _bidding.PassAuction();
        _bidding.PassAuction();
        Assert.Equal((2, "9"), (_bidding._nowitemnum, _bidding._newdata!.Id));
        Assert.Equal(5000f, _bidding.NowPrice);
    }

    [Fact]
    public void A_timer_that_lands_exactly_on_zero_fires_once()
    {
        Picks(0, 0, 0);
        _bidding.Start();
        Seconds(1); // the first raise, exactly on time; the next is armed for one second
        Assert.Equal(1, Lot(0).BidNum);
        // A timer that fired again at zero, or was armed too short, would show a second raise
        // here.
        Seconds(0.5f);
        Assert.Equal(1, Lot(0).BidNum);
        Seconds(0.5f);
        Assert.Equal(2, Lot(0).BidNum);
    }

    [Fact]
    public void No_willing_bidder_still_raises_the_price_and_nobody_is_shown_bidding()
    {
        // Factor 0 values a lot at its start price, so 1000 is acceptable and 1100 is not. The
        // first raise still happens, without a bidder, and the lot is lost one second later,
        // before the cap of 3. One pick is enough, since later there is nobody to pick from.
        _auction.Data.NpcItems = Bidders(0f, 0f, 0f);
        Picks(0);
        _bidding.Start(); // all willing at the start price
        Seconds(1); // 1100: nobody
        Assert.Equal(1100f, _bidding.NowPrice);
        Assert.Null(_auction.NowNpc);
        Seconds(1);
        Assert.Equal(2, Lot(0).State);
    }
}
