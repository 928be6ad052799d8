using Engine;

namespace Game;

/// <summary>What the bidding shows: the hall screen implements it; tests record it.</summary>
public interface IAuctionHallView
{
    /// <summary>Next-date text and Start hidden; lot strip, lot information and bidder row shown.</summary>
    void ShowBiddingView();

    /// <summary>Every tile of the lot strip hidden.</summary>
    void HideLotTiles();

    /// <summary>One tile per lot of the period, in order; tiles not prepared keep the look of a lot still to come.</summary>
    void LayLotTiles(int count);

    /// <summary>Prepares the tile of the lot at <paramref name="index"/> (icon, start price, the raise action).</summary>
    void PrepareLotTile(int index, AuctionitemData lot, float startPrice, Action raise);

    /// <summary>The tile shows its lot's state and the lot's price now.</summary>
    void ShowLotTileState(int index, AuctionitemData lot, float price);

    /// <summary>The lot information shows this lot.</summary>
    void InitAutionInfo(AuctionitemData lot, float startPrice);

    /// <summary>The price now and the state of the lot up, the countdown restarted while it is bid for.</summary>
    void RefreshAutionInfo(float price, int state);

    /// <summary>The end display of the auction.</summary>
    void AutionOver();

    /// <summary>The bidder tiles of the auction's bidders, with their head icons when <paramref name="showimag"/>.</summary>
    void InitOtherNPC(bool showimag);

    /// <summary>The bidder picked last shows its bid of <paramref name="price"/>; the others think.</summary>
    void ResetNpc(float price);

    /// <summary>The tile that showed the last bid thinks again (the player's bid is now the latest).</summary>
    void LastBidderThinks();

    /// <summary>The countdown bar and the pass and raise buttons shown.</summary>
    void ShowBidControls();

    /// <summary>The countdown bar hidden.</summary>
    void HideCountdown();

    /// <summary>The countdown animation stands still.</summary>
    void PauseCountdown();

    /// <summary>Every paused animation runs on.</summary>
    void ResumeAnimations();

    /// <summary>A dialog with one button per label; a button runs its action (which closes the dialog itself).</summary>
    void Dialog(string title, string text, string[] labels, Action[] actions);

    /// <summary>Closes the dialog on top.</summary>
    void CloseDialog();
}

/// <summary>What the bidding needs of the running game: the auction, personal money, the collection, the log.</summary>
public interface IAuctionBuyer
{
    /// <summary>The running game's auction, or null.</summary>
    Auction? Auction { get; }

    /// <summary>Personal money.</summary>
    double GetAllUseMoney();

    /// <summary>Debits personal money; false when it does not cover the amount.</summary>
    bool UseMoney(double m);

    /// <summary>Puts an item into the collection.</summary>
    void AddCollect(string id, int num);

    /// <summary>Posts an auction notice to the message log (no dialog).</summary>
    void PostNotice(string text);

    /// <summary>The treasure card is in force (the next auction started gets the treasure lot).</summary>
    bool TreasureCardActive { get; set; }

    /// <summary>Starts the angel-fund advert; the granted money resumes the auction.</summary>
    void AskAngelFund();
}

/// <summary>
/// The real-time bidding of the auction hall: the lots come up one after another, computer bidders raise on timers
/// that the hall's frame update counts down on scaled frame time, the player raises or passes, and a lot is won or
/// lost when its countdown runs out with nobody answering. A timer is armed with an action and its seconds and
/// fires once when they run out; disarmed it holds no action and 0 seconds. The lots' states are the auction's
/// saved record; everything else here lives only while the hall is open.
/// </summary>
public sealed class AuctionBidding
{
    public const string NoMoneyText = "个人资金不足，可从公司资金中转出到个人资金";
    public const string OverNotice = "本次拍卖到此结束";

    private readonly IAuctionHallView _view;
    private readonly IAuctionBuyer _buyer;

    /// <summary>The auction this run bids in (taken when it starts).</summary>
    private Auction? _auction;

    /// <summary>Position of the lot now up in the period's list; -1 before a start and after leaving.</summary>
    public int _nowitemnum = -1;

    /// <summary>The lot now up, or null.</summary>
    public AuctionitemData? _newdata;

    private int _newIndex = -1;
    private Action? _newRaise;

    /// <summary>Start price and price now of the lot up.</summary>
    public float StartPrice { get; private set; }
    public float NowPrice { get; private set; }

    /// <summary>The bid timer: a computer raise that answers or follows a bid, or the player's win.</summary>
    public Action? bidAction;
    public float timebid;

    /// <summary>The lot timer: a lot's first computer raise, or its loss to the computer side.</summary>
    public Action? tempTick;
    public float timetemp;

    /// <summary>Shortest and longest reaction time in seconds; the longest is also every countdown.</summary>
    public float _mintime, _maxime;

    /// <summary>Low and high bound of a lot's bid cap.</summary>
    public string[] auction_bid = { "0", "0" };

    /// <summary>No auction runs in this hall.</summary>
    public bool auctionover = true;

    /// <summary>The timers stand still.</summary>
    public bool isPause;

    /// <summary>False while one of the hall's own dialogs (or the company picker) holds the auction.</summary>
    public bool canContinueAuction = true;

    /// <summary>The lot put up last has just been concluded.</summary>
    public bool isOver;

    /// <summary>The period's auction has been held already (read when the hall opens).</summary>
    public bool flag;

    public AuctionBidding(IAuctionHallView view, IAuctionBuyer buyer)
    {
        _view = view;
        _buyer = buyer;
    }

    /// <summary>Reads the reaction times and the bid cap bounds from "DefaultValue".</summary>
    public void ReadSettings()
    {
        var values = new XmlData(ConfigName.DefaultValue);
        string Value(string key) =>
            values.ContainsKey(key) ? values[key].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) ?? "" : "";
        var times = Value(ConfigField.DefaultValue.auctionNPCtimeRange).Split(';');
        _mintime = MyConvert.StringToFloat(times.ElementAtOrDefault(0));
        _maxime = MyConvert.StringToFloat(times.ElementAtOrDefault(1));
        var bid = Value(ConfigField.DefaultValue.auction_bid).Split(';');
        auction_bid = new[] { bid.ElementAtOrDefault(0) ?? "0", bid.ElementAtOrDefault(1) ?? "0" };
    }

    /// <summary>Whether the auction is running.</summary>
    public bool Running => !auctionover;

    /// <summary>The index of the lot up, or -1.</summary>
    public int LotIndex => _newdata == null ? -1 : _newIndex;

    // ------------------------------------------------------------------ opening

    /// <summary>What the hall offers when it opens.</summary>
    public enum Opening
    {
        /// <summary>Out of period: the next auction's date.</summary>
        OutOfPeriod,
        /// <summary>In period, already held: the lots never put up count as not won; the next date.</summary>
        Held,
        /// <summary>In period and not held yet: Start.</summary>
        Start,
    }

    /// <summary>Opening the hall on <paramref name="date"/>: which view it shows; a held period's waiting lots are lost.</summary>
    public Opening Open(DateTime date)
    {
        if (Running) Leave();
        canContinueAuction = true;
        if (!AuctionRules.InPeriod(date.Day)) return Opening.OutOfPeriod;
        var auction = _buyer.Auction;
        flag = auction != null && auction.items.Any(l => l.State != 0);
        if (!flag) return Opening.Start;
        auction!.RefreshStateToOver();
        return Opening.Held;
    }

    // ------------------------------------------------------------------ the run

    /// <summary>
    /// The Start button: the run begins (with the treasure lot while the treasure card is in force). A period's
    /// auction runs once: after a start, or once the hall found it held, Start does nothing until the next period.
    /// </summary>
    public void Start()
    {
        if (Running || flag) return;
        _auction = _buyer.Auction;
        if (_auction == null) return;
        flag = true;
        isPause = false;
        _newdata = null;
        _newRaise = null;
        _nowitemnum = -1;
        DisarmBid();
        DisarmLot();
        _view.ShowBidControls();
        auctionover = false;
        if (_buyer.TreasureCardActive)
        {
            _auction.BuyTreasurecard();
            _buyer.TreasureCardActive = false;
        }
        InitAuctionShow();
    }

    /// <summary>The sequence step: the next lot comes up, or the auction ends after the last one.</summary>
    public void InitAuctionShow()
    {
        var auction = _auction;
        if (auction == null) return;
        var lots = auction.items;
        _view.ShowBiddingView();
        _view.HideLotTiles();
        _nowitemnum++;
        _view.LayLotTiles(lots.Count);
        if (_nowitemnum >= lots.Count)
        {
            auctionover = true;
            _view.AutionOver();
        }
        int reached = -1;
        for (int i = 0; i <= _nowitemnum && i < lots.Count; i++)
        {
            var lot = lots[i];
            reached = i;
            var start = auction.StartPrice(lot);
            int index = i;
            _view.PrepareLotTile(i, lot, start, () => _newRaise?.Invoke());
            _view.InitAutionInfo(lot, start);
            bool freshBidders = lot.State == 0 && _nowitemnum >= 1;
            if (freshBidders) auction.InitNPC();
            _view.InitOtherNPC(freshBidders);
            if (lot.State == 0) PutUp(index, lot, start);
        }
        for (int i = _nowitemnum + 1; i < lots.Count; i++)
            if (lots[i].State != 0) Log.Info($"拍品 num = {_nowitemnum};i ={i}; id={lots[i].Id}, itemstate = {lots[i].State}");
        if (reached >= 0 && reached == lots.Count - 1 && isOver)
        {
            isOver = false;
            _newdata = null;
            _newRaise = null;
            _buyer.PostNotice(OverNotice);
        }
    }

    private void PutUp(int index, AuctionitemData lot, float start)
    {
        _newdata = lot;
        _newIndex = index;
        isOver = false;
        int cap = AuctionRules.DrawCap(auction_bid);
        lot.State = 4;
        lot.BidNum = 0;
        StartPrice = start;
        NowPrice = start;
        _newRaise = () => RefreshAddMoney(NowPrice, lot, cap, index);
        _auction!.RandNowNpc(start, start);
        _view.ResetNpc(start);
        _view.ShowLotTileState(index, lot, NowPrice);
        _view.RefreshAutionInfo(NowPrice, lot.State);
        ArmLot(Delay(), () => OtherWantBuy(cap));
    }

    /// <summary>A computer raise on the lot up, with the bid cap <paramref name="cap"/>.</summary>
    public void OtherWantBuy(int cap)
    {
        var lot = _newdata;
        if (lot == null || _auction == null || lot.State is 2 or 6) return;
        lot.State = 4;
        lot.BidNum += 1;
        NowPrice = _auction.PriceAfterBids(lot, lot.BidNum);
        _view.RefreshAutionInfo(NowPrice, lot.State);
        _view.ShowLotTileState(_newIndex, lot, NowPrice);
        var picked = _auction.RandNowNpc(StartPrice, NowPrice);
        _view.ResetNpc(NowPrice);
        if (picked != null && lot.BidNum < cap) ArmBid(Delay(), () => OtherWantBuy(cap));
        else ArmLot(_maxime, LotLost);
    }

    /// <summary>The countdown ran out after the last computer raise: the lot goes to the computer side.</summary>
    private void LotLost()
    {
        var lot = _newdata;
        if (lot == null || _auction == null) return;
        Log.Info("without Auction");
        lot.State = 2;
        _view.ShowLotTileState(_newIndex, lot, NowPrice);
        NowPrice = _auction.PriceAfterBids(lot, lot.BidNum);
        isOver = true;
        InitAuctionShow();
    }

    /// <summary>The raise button: answers another bid (only while the latest bid is not the player's).</summary>
    public void AddAuction()
    {
        var lot = _newdata;
        if (lot == null || lot.State != 4 || !Running) return;
        _newRaise?.Invoke();
        if (lot.State == 3) _view.LastBidderThinks();
    }

    /// <summary>
    /// The player's raise on <paramref name="lot"/> with its bid cap <paramref name="cap"/>: refused with a dialog
    /// when personal money does not cover the next bid; otherwise the bid is placed and a willing bidder may answer.
    /// </summary>
    public void RefreshAddMoney(float now, AuctionitemData lot, int cap, int index)
    {
        if (_auction == null) return;
        if (_buyer.GetAllUseMoney() < _auction.PriceAfterBids(lot, lot.BidNum + 1))
        {
            PauseAuction(false);
            _view.Dialog("提示", NoMoneyText, new[] { "取消", "天使资金" }, new Action[]
            {
                () =>
                {
                    _view.CloseDialog();
                    canContinueAuction = true;
                    ContinueAuction();
                },
                () =>
                {
                    _view.CloseDialog();
                    canContinueAuction = true;
                    _buyer.AskAngelFund();
                },
            });
            return;
        }
        lot.BidNum += 1;
        int answerCap = cap + 1;
        lot.State = 3;
        NowPrice = _auction.PriceAfterBids(lot, lot.BidNum);
        DisarmBid();
        _view.ShowLotTileState(index, lot, NowPrice);
        _view.RefreshAutionInfo(NowPrice, lot.State);
        var picked = _auction.RandNowNpc(StartPrice, NowPrice);
        if (picked != null && lot.BidNum < answerCap) ArmBid(Delay(), () => OtherWantBuy(answerCap));
        else ArmBid(_maxime, PlayerWins);
        DisarmLot();
    }

    /// <summary>Nobody answered the player's bid: it is paid and the lot joins the collection (unless the money ran short).</summary>
    private void PlayerWins()
    {
        var lot = _newdata;
        if (lot == null) return;
        if (_buyer.UseMoney(NowPrice))
        {
            _buyer.AddCollect(lot.Id ?? "", 1);
            lot.State = 1;
            _view.ShowLotTileState(_newIndex, lot, NowPrice);
        }
        isOver = true;
        InitAuctionShow();
    }

    /// <summary>The pass button: asks first; the auction waits for the answer.</summary>
    public void AskPass()
    {
        var lot = _newdata;
        if (lot == null || !Running) return;
        PauseAuction(false);
        _view.Dialog("弃拍", "是否放弃对当前拍卖品的竞拍", new[] { "确定", "取消" }, new Action[]
        {
            () =>
            {
                _view.CloseDialog();
                // The answer counts only for the lot it was asked about, while its auction still runs.
                if (Running && _newdata == lot) PassAuction();
                canContinueAuction = true;
                ContinueAuction();
            },
            () =>
            {
                _view.CloseDialog();
                canContinueAuction = true;
                ContinueAuction();
            },
        });
    }

    /// <summary>Gives up the lot up; the player pays nothing and the next lot comes up.</summary>
    public void PassAuction()
    {
        var lot = _newdata;
        if (lot == null || !Running) return;
        lot.State = 6;
        DisarmBid();
        DisarmLot();
        _view.ShowLotTileState(_newIndex, lot, NowPrice);
        isOver = true;
        _view.HideCountdown();
        InitAuctionShow();
    }

    // ------------------------------------------------------------------ pause, resume, the angel fund, leaving

    /// <summary>The timers and the countdown stand still; with <paramref name="allowResume"/> false a later resume waits for permission.</summary>
    public void PauseAuction(bool allowResume)
    {
        canContinueAuction = allowResume && canContinueAuction;
        _view.PauseCountdown();
        isPause = true;
    }

    /// <summary>Resumes unless one of the hall's own dialogs or the company picker holds the auction.</summary>
    public void ContinueAuction()
    {
        if (!canContinueAuction) return;
        _view.ResumeAnimations();
        isPause = false;
    }

    /// <summary>The angel-fund money came: the auction goes on and the player's raise is placed when the money now covers it.</summary>
    public void BackGetMonoy()
    {
        canContinueAuction = true;
        ContinueAuction();
        var lot = _newdata;
        if (lot == null || _auction == null || !Running) return;
        if (_buyer.GetAllUseMoney() >= _auction.PriceAfterBids(lot, lot.BidNum + 1)) AddAuction();
    }

    /// <summary>Leaving the hall: the run ends where it is; the lot up keeps its state, nothing is paid or won.</summary>
    public void Leave()
    {
        _nowitemnum = -1;
        _newdata = null;
        _newRaise = null;
        isPause = false;
        auctionover = true;
        DisarmBid();
        DisarmLot();
    }

    // ------------------------------------------------------------------ timers

    /// <summary>The hall's frame update: the bid timer, then the lot timer, each by the frame's scaled duration.</summary>
    public void Update(float deltaTime)
    {
        if (auctionover || isPause) return;
        int lotArms = _lotArms;
        Tick(ref timebid, ref bidAction, deltaTime);
        // A lot countdown that the bid timer's action has just started begins with the next frame.
        if (auctionover || isPause || lotArms != _lotArms) return;
        Tick(ref timetemp, ref tempTick, deltaTime);
    }

    // A timer fires once: its action is taken off before it runs, so a timer that lands exactly on 0 does not
    // fire again on the next frame (the action may arm it anew).
    private static void Tick(ref float seconds, ref Action? action, float deltaTime)
    {
        if (seconds < 0) return;
        seconds -= deltaTime;
        if (seconds > 0 || action == null) return;
        var run = action;
        action = null;
        run();
    }

    private float Delay() => AuctionRules.ReactionDelay(_mintime, _maxime);

    private void ArmBid(float seconds, Action action)
    {
        bidAction = action;
        timebid = seconds;
    }

    private int _lotArms;

    private void ArmLot(float seconds, Action action)
    {
        tempTick = action;
        timetemp = seconds;
        _lotArms++;
    }

    private void DisarmBid()
    {
        bidAction = null;
        timebid = 0;
    }

    private void DisarmLot()
    {
        tempTick = null;
        timetemp = 0;
    }
}
