using Engine;

namespace Game;

/// <summary>
/// The auction house of one game: the lots of the current period (five regular ones and, while the
/// treasure card is in force, a treasure lot), the three computer bidders of the lot being
/// auctioned, the period calendar (new periods on days 1 and 15), the growth of the lots' price
/// factors from period to period, and which bidder is willing to bid a given price. Its record
/// is its live state.
/// </summary>
public sealed class Auction
{
    /// <summary>Regular lots of a period.</summary>
    public const int LotCount = 5;

    /// <summary>Bidders of a lot.</summary>
    public const int BidderCount = 3;

    // Draws of a row or an icon give up after this many tries (only when the data offers almost nothing).
    private const int MaxTries = 10000;

    /// <summary>The saved record: the live state.</summary>
    public AuctionData data;

    public readonly IAuctionHost play;

    private AuctionNpcData? _nowNpc;

    /// <summary>The table "Auction".</summary>
    public readonly XmlData auctionConfig;

    /// <summary>The table "AuctionNpc".</summary>
    public readonly XmlData auctionNpcConfig;

    private bool _hadhighestnpc;

    /// <summary>The lowest and highest growth of a lot's price factor per period, in percentage points.</summary>
    public readonly int[] range = new int[2];

    /// <summary>A new game: five lots and three bidders drawn at once.</summary>
    public Auction(IAuctionHost play)
    {
        this.play = play;
        data = new AuctionData();
        auctionConfig = new XmlData(ConfigName.Auction);
        auctionNpcConfig = new XmlData(ConfigName.AuctionNpc);
        ReadRange();
        InitItem();
    }

    /// <summary>
    /// A loaded game: the saved record as it is (none: an empty one); nothing is drawn. Empty bidders and lots of a
    /// damaged record, and lots of items the table does not hold, are dropped with a log line (the next period makes
    /// the lots up to five again).
    /// </summary>
    public Auction(IAuctionHost play, AuctionData? data)
    {
        this.play = play;
        this.data = data ?? new AuctionData();
        this.data.Items ??= new List<AuctionitemData>();
        this.data.NpcItems ??= new List<AuctionNpcData>();
        auctionConfig = new XmlData(ConfigName.Auction);
        auctionNpcConfig = new XmlData(ConfigName.AuctionNpc);
        ReadRange();
        int dropped = this.data.Items.RemoveAll(l => l?.Id == null || !auctionConfig.ContainsKey(l.Id))
            + this.data.NpcItems.RemoveAll(n => n == null);
        if (dropped > 0) Log.Error($"saved auction: {dropped} empty or unknown lots or bidders dropped");
    }

    private void ReadRange()
    {
        var values = new XmlData(ConfigName.DefaultValue);
        var key = ConfigField.DefaultValue.auction_range;
        var text = values.ContainsKey(key) ? values[key].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) ?? "" : "";
        var (lo, hi) = StockSetup.IntRange(text);
        range[0] = lo;
        range[1] = hi;
    }

    public AuctionData Data => data;

    /// <summary>The lots of the period in auction order.</summary>
    public List<AuctionitemData> items => data.Items;

    /// <summary>The record to save.</summary>
    public AuctionData save() => data;

    /// <summary>The bidder picked last, or null.</summary>
    public AuctionNpcData? NowNpc => _nowNpc;

    /// <summary>The day step, on the new date: a new period on days 1 and 15, a closing notice on days 10 and 25.</summary>
    public void Accounts()
    {
        var day = play.GameDate.Day;
        if (day is 1 or 15)
        {
            play.Messages?.addMessage("新的一期拍卖会开始了", MessageType.Auction, ConfigId.Message.auction, null, null);
            InitItem();
        }
        else if (day is 10 or 25)
        {
            play.Messages?.addMessage("拍卖会即将停拍休整", MessageType.Auction, "", null, null);
        }
    }

    /// <summary>
    /// A new period: new bidders, then the five regular lots drawn anew in their slots, each price
    /// factor grown by a whole number within the growth range (a new game's lots, and slots a saved
    /// game lacks, start at 100); the past period's treasure lot goes.
    /// </summary>
    public void InitItem()
    {
        InitNPC();
        var lots = data.Items;
        for (int i = 0; i < LotCount; i++)
        {
            AuctionitemData lot;
            if (i < lots.Count)
            {
                lot = lots[i];
                lot.Range += RandomTool.GetRandom(range[0], range[1] + 1);
            }
            else
            {
                lot = new AuctionitemData { Range = 100 };
            }
            var id = RandItem("1");
            if (id == null)
            {
                if (i >= lots.Count) continue; // nothing to draw a lot from: no lot in this slot
            }
            else lot.Id = id;
            Reset(lot);
            if (i >= lots.Count) lots.Add(lot);
        }
        while (lots.Count > LotCount) lots.RemoveAt(lots.Count - 1);
    }

    /// <summary>Adds the treasure lot (or draws the period's one anew, keeping its price factor).</summary>
    public void BuyTreasurecard()
    {
        var lots = data.Items;
        var id = RandItem("2");
        if (id == null) return;
        AuctionitemData lot;
        if (lots.Count < LotCount + 1)
        {
            lot = new AuctionitemData { Range = 100 };
            lots.Add(lot);
        }
        else lot = lots[LotCount];
        lot.Id = id;
        Reset(lot);
    }

    private static void Reset(AuctionitemData lot)
    {
        lot.State = 0;
        lot.BidNum = 0;
        lot.LastTime = 0;
    }

    /// <summary>
    /// The id of a row of "Auction" of the lot kind <paramref name="isAuc"/>, drawn uniformly by
    /// position until one of that kind comes up; null (logged) when the table has none.
    /// </summary>
    private string? RandItem(string isAuc)
    {
        var rows = auctionConfig.dataList;
        IReadOnlyDictionary<string, string>? fallback = null;
        foreach (var row in rows)
            if (row.GetValueOrDefault(ConfigField.Auction.isAuc) == isAuc) { fallback = row; break; }
        if (fallback == null)
        {
            Log.Error($"Auction has no lot of kind {isAuc}");
            return null;
        }
        for (int tries = 0; tries < MaxTries; tries++)
        {
            var row = rows[RandomTool.GetRandom(0, rows.Count)];
            if (row.GetValueOrDefault(ConfigField.Auction.isAuc) == isAuc) return row.GetValueOrDefault(ConfigField.Auction.id);
        }
        return fallback.GetValueOrDefault(ConfigField.Auction.id);
    }

    /// <summary>
    /// Draws three new bidders: rows of "AuctionNpc" by position (the first "type" 2 row met is put
    /// back once), each with a head icon no earlier bidder of the set wears and its willingness factor.
    /// </summary>
    public void InitNPC()
    {
        _nowNpc = null;
        _hadhighestnpc = false;
        data.NpcItems = new List<AuctionNpcData>();
        var rows = auctionNpcConfig.dataList;
        if (rows.Count == 0)
        {
            Log.Error("AuctionNpc has no bidders");
            return;
        }
        for (int i = 0; i < BidderCount; i++)
            data.NpcItems.Add(RandNpc(rows));
    }

    private AuctionNpcData RandNpc(IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        IReadOnlyDictionary<string, string> row;
        while (true)
        {
            row = rows[RandomTool.GetRandom(0, rows.Count)];
            if (row.GetValueOrDefault(ConfigField.AuctionNpc.type) == "2" && !_hadhighestnpc)
            {
                _hadhighestnpc = true;
                continue;
            }
            break;
        }
        var type = row.GetValueOrDefault(ConfigField.AuctionNpc.type) ?? "";
        var npc = new AuctionNpcData
        {
            typeid = data.NpcItems.Count,
            Id = row.GetValueOrDefault(ConfigField.AuctionNpc.id),
            type = type,
            icon = RandIcon((row.GetValueOrDefault(ConfigField.AuctionNpc.icon) ?? "").Split(';')),
        };
        var addvalue = row.GetValueOrDefault(ConfigField.AuctionNpc.addvalue) ?? "";
        if (type == "2") npc.addvalue = MyConvert.StringToFloat(addvalue) * 0.01f;
        else
        {
            var (lo, hi) = StockSetup.FloatRange(addvalue);
            npc.addvalue = RandomTool.GetRandom(lo, hi);
        }
        return npc;
    }

    // An icon of the list drawn uniformly until it is one no bidder of the set wears; when every
    // icon of the list is worn already, the first one drawn is taken.
    private string RandIcon(string[] icons)
    {
        var free = false;
        foreach (var icon in icons) free |= !HadIconOnNpc(icon);
        var drawn = icons[RandomTool.GetRandom(0, icons.Length)];
        if (!free)
        {
            Log.Error("AuctionNpc: no head icon left for another bidder");
            return drawn;
        }
        for (int tries = 1; HadIconOnNpc(drawn) && tries < MaxTries; tries++)
            drawn = icons[RandomTool.GetRandom(0, icons.Length)];
        return drawn;
    }

    /// <summary>True when a bidder of the current set wears that icon.</summary>
    public bool HadIconOnNpc(string icon)
    {
        foreach (var npc in data.NpcItems)
            if (npc.icon == icon) return true;
        return false;
    }

    /// <summary>
    /// The bidder who bids <paramref name="nowprice"/> on a lot that started at
    /// <paramref name="startprice"/>: one of the willing bidders drawn uniformly, never the one
    /// picked last; null when nobody is willing. A "type" 1 bidder goes up to its factor times the
    /// start price above the start price, the others up to their factor times the player's wealth.
    /// </summary>
    public AuctionNpcData? RandNowNpc(float startprice, float nowprice)
    {
        var willing = new List<AuctionNpcData>();
        foreach (var npc in data.NpcItems)
        {
            if (_nowNpc != null && npc.typeid == _nowNpc.typeid) continue;
            var limit = npc.type == "1"
                ? npc.addvalue * startprice + startprice
                : ((float)play.GetAllUseMoney() + (float)play.GetAllCompanyMoney()) * npc.addvalue;
            if (nowprice <= limit) willing.Add(npc);
        }
        _nowNpc = willing.Count == 0 ? null : willing[RandomTool.GetRandom(0, willing.Count)];
        return _nowNpc;
    }

    /// <summary>Every lot not put up yet counts as not won.</summary>
    public void RefreshStateToOver()
    {
        foreach (var lot in data.Items)
            if (lot.State == 0) lot.State = 2;
    }

    /// <summary>The start price of a lot: its price factor in percent times the row's "price".</summary>
    public float StartPrice(AuctionitemData lot)
        => lot.Range * 0.01f * MyConvert.StringToInt(auctionConfig[lot.Id!].GetValueOrDefault(ConfigField.Auction.price));

    /// <summary>The price of a lot after <paramref name="bids"/> bids: each adds "addnpcvalue" percent of the start price.</summary>
    public float PriceAfterBids(AuctionitemData lot, int bids)
    {
        var step = MyConvert.StringToInt(auctionConfig[lot.Id!].GetValueOrDefault(ConfigField.Auction.addnpcvalue));
        return PriceAfterBids(StartPrice(lot), step, bids);
    }

    /// <summary>The price after <paramref name="bids"/> bids of <paramref name="stepPercent"/> percent of the start price each.</summary>
    public static float PriceAfterBids(float start, int stepPercent, int bids) => start + start * stepPercent * bids * 0.01f;

    /// <summary>Whether personal money pays the lot's next bid.</summary>
    public bool CanAffordNextBid(AuctionitemData lot) => play.GetAllUseMoney() >= PriceAfterBids(lot, lot.BidNum + 1);
}
