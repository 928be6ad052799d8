namespace Game;

/// <summary>
/// The stock market of one game: the listed stocks in listing order, the index closes, the
/// market-wide rallies and slumps, the sector moves and the reference prices. The clock runs five
/// price ticks a day (<see cref="UpdataStock"/>), the day step the day account (<see cref="Account"/>).
/// Money of trades is the caller's (<see cref="StockInfo.ConfirmOrder"/> does it at the current price).
/// </summary>
public sealed partial class StockListClass
{
    /// <summary>Price ticks per day; tick 5 is the close.</summary>
    public const int num = 5;

    /// <summary>Day closes kept per stock and for the index in the game.</summary>
    public const int maxhistorynum = 120;

    /// <summary>Month changes between two resets of the reference prices.</summary>
    public const int maxmonthnum = 2;

    /// <summary>The market's saved record: the live state.</summary>
    public readonly StockListData stocklistData;

    /// <summary>The listed stocks in listing order.</summary>
    public readonly List<StockInfo> stocklist = new();

    public readonly IStockHost player;

    public readonly StockSetup setup;
    public XmlData defaulconfig => setup.DefaultValue;
    public XmlData sefaultComConfig => setup.DefaultCom;

    /// <summary>A new game's market on the game's tables.</summary>
    public StockListClass(IStockHost play) : this(play, StockSetup.Game()) { }

    /// <summary>
    /// A new market on the given tables and rules: the stocks listed at start, the first sector draw, the first index
    /// close. The new game's first company lists the stocks of its type only after this, so the index, a plain sum of
    /// the prices, rises by their prices on the first day, as it does whenever a stock is listed later.
    /// </summary>
    public StockListClass(IStockHost play, StockSetup setup)
    {
        player = play;
        this.setup = setup;
        stocklistData = new StockListData();
        foreach (var row in setup.DefaultCom.dataList)
            if (UnlockParts(row).Kind == "-1") stocklist.Add(new StockInfo(row, player, setup));
        StartRecord(stocklistData);
        AddHistory();
    }

    /// <summary>A loaded game's market on the game's tables.</summary>
    public StockListClass(IStockHost play, List<StockData>? data, StockListData? listData)
        : this(play, data, listData, StockSetup.Game()) { }

    /// <summary>
    /// A loaded market: one stock per record, in record order; the market record as saved. A record
    /// whose id has no row in the stock table makes the load fail. A save without a market record
    /// gets a fresh one (first sector draw, one index close).
    /// </summary>
    public StockListClass(IStockHost play, List<StockData>? data, StockListData? listData, StockSetup setup)
    {
        player = play;
        this.setup = setup;
        foreach (var record in data ?? new List<StockData>())
        {
            if (record?.Id == null || !setup.DefaultCom.ContainsKey(record.Id))
                throw new InvalidDataException($"存档中的股票 {record?.Id ?? "(无编号)"} 不在股票配置表中");
            record.History ??= new List<float>();
            stocklist.Add(new StockInfo(setup.DefaultCom[record.Id], record, player, setup));
        }
        if (listData != null)
        {
            stocklistData = listData;
            stocklistData.history ??= new List<float>();
        }
        else
        {
            stocklistData = new StockListData();
            StartRecord(stocklistData);
            AddHistory();
        }
    }

    private void StartRecord(StockListData record)
    {
        var (lo, hi) = setup.IntRangeSetting(ConfigField.DefaultValue.stock_randomtypedays);
        record.randomtypedays = RandomTool.GetRandom(lo, hi);
        record.stocktype = DrawSector();
        record.stilldays = setup.IntSetting(ConfigField.DefaultValue.stock_randomchangestilltime);
        record.allchangenumtype = -1;
        record.StockmonthTime = maxmonthnum;
        record.conterPrice = GetContenr();
    }

    // A sector from the lowest to the highest (at least 0) "type" of the stock table, both included.
    private int DrawSector()
    {
        int? lo = null;
        var hi = 0;
        foreach (var row in setup.DefaultCom.dataList)
        {
            var t = MyConvert.StringToInt(StockSetup.Cell(row, ConfigField.DefaultCom.type));
            lo = lo == null ? t : Math.Min(lo.Value, t);
            hi = Math.Max(hi, t);
        }
        return RandomTool.GetRandom(lo ?? 0, hi + 1);
    }

    private static (string Kind, string Arg) UnlockParts(IReadOnlyDictionary<string, string> row)
    {
        var parts = StockSetup.Cell(row, ConfigField.DefaultCom.unlock).Split(';');
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }

    private bool IsListed(string id)
    {
        foreach (var s in stocklist)
            if (s.id == id) return true;
        return false;
    }

    /// <summary>Price tick <paramref name="k"/> (1 to 5) of the day for every listed stock.</summary>
    public void UpdataStock(int k)
    {
        foreach (var s in stocklist) s.SetAddPrice(k);
    }

    /// <summary>One month change passed: one month less until the reference prices are reset.</summary>
    public void MonthPassed() => stocklistData.StockmonthTime--;

    /// <summary>
    /// The market's day account, after the day's close and after the date moved on: listing by day,
    /// the market-wide move, the sector move, the reference reset every second month, every stock's
    /// day account, the index close.
    /// </summary>
    public void Account()
    {
        if (setup.ListByDay)
        {
            var day = (player.GameDate.Date - Unit.StartTime).Days + 1;
            foreach (var row in setup.DefaultCom.dataList)
            {
                var (kind, arg) = UnlockParts(row);
                if (kind != "0" || IsListed(StockSetup.Cell(row, ConfigField.DefaultCom.id))) continue;
                if (day >= MyConvert.StringToInt(arg)) stocklist.Add(new StockInfo(row, player, setup));
            }
        }
        Resetstockchange();
        RandstockType();
        var reset = false;
        if (stocklistData.StockmonthTime <= 0)
        {
            stocklistData.StockmonthTime = maxmonthnum;
            reset = true;
        }
        foreach (var s in stocklist)
        {
            s.DailyNum(player.GameDate);
            s.Account();
            if (reset) s.stock.conterPrice = s.sellPrice;
        }
        if (reset) stocklistData.conterPrice = GetContenr();
        AddHistory();
    }

    /// <summary>A rally when enough stocks rose, a slump when enough fell; never the same kind twice in a row.</summary>
    public void Resetstockchange()
    {
        int up = 0, down = 0;
        foreach (var s in stocklist)
        {
            var r = s.GetRateOfRise();
            if (r > 0) up++;
            else if (r < 0) down++;
        }
        var need = setup.FloatSetting(ConfigField.DefaultValue.stock_changenum) * stocklist.Count * 0.01f;
        if (need < up && stocklistData.allchangenumtype != 0)
        {
            stocklistData.allchangenumtype = 0;
            Post(player, setup.Setting(ConfigField.DefaultValue.stock_changeupid));
            var (lo, hi) = setup.FloatRangeSetting(ConfigField.DefaultValue.stock_changerange);
            foreach (var s in stocklist) s._rangealladd = RandomTool.GetRandom(lo, hi) * 0.01f;
        }
        if (need < down && stocklistData.allchangenumtype != 1)
        {
            stocklistData.allchangenumtype = 1;
            Post(player, setup.Setting(ConfigField.DefaultValue.stock_changedownid));
            var (lo, hi) = setup.FloatRangeSetting(ConfigField.DefaultValue.stock_changerange);
            foreach (var s in stocklist) s._rangealldown = RandomTool.GetRandom(lo, hi) * -0.01f;
        }
    }

    /// <summary>The sector move: waits its days, is announced on its first day, lasts its days, then the next one is drawn.</summary>
    public void RandstockType()
    {
        var d = stocklistData;
        d.randomtypedays--;
        if (d.randomtypedays > 0) return;
        if (d.randomtypedays == 0) Post(player, d.stocktype.ToString(System.Globalization.CultureInfo.InvariantCulture));
        d.stilldays--;
        if (d.stilldays < 0)
        {
            var (lo, hi) = setup.IntRangeSetting(ConfigField.DefaultValue.stock_randomtypedays);
            d.randomtypedays = RandomTool.GetRandom(lo, hi);
            d.stilldays = setup.IntSetting(ConfigField.DefaultValue.stock_randomchangestilltime);
            d.stocktype = DrawSector();
            foreach (var s in stocklist) s._rangerandetype = 0;
            return;
        }
        var (vlo, vhi) = setup.FloatRangeSetting(ConfigField.DefaultValue.stock_randomchangevalue);
        foreach (var s in stocklist)
            if (s.type == d.stocktype) s._rangerandetype = RandomTool.GetRandom(vlo, vhi) * 0.01f;
    }

    /// <summary>Lists every stock of the table that a company of type <paramref name="comid"/> brings and that is not listed yet.</summary>
    public void UnlockComTypeTock(string comid)
    {
        foreach (var row in setup.DefaultCom.dataList)
        {
            var (kind, arg) = UnlockParts(row);
            if (kind == "1" && arg == comid && !IsListed(StockSetup.Cell(row, ConfigField.DefaultCom.id)))
                stocklist.Add(new StockInfo(row, player, setup));
        }
    }

    /// <summary>With two or more companies, every listed stock's volume left today grows by the volume per company.</summary>
    public void Updatadailynum()
    {
        if (player.CompanyCount < 2) return;
        foreach (var s in stocklist) s.stock.dailynum += setup.VolumePerCompany;
    }

    /// <summary>The stock records to save, in listing order (the live records).</summary>
    public List<StockData> StockSave() => stocklist.Select(s => s.stock).ToList();

    /// <summary>The market record to save (the live record).</summary>
    public StockListData StocklistSave() => stocklistData;

    /// <summary>The first listed stock with that id, or null.</summary>
    public StockInfo? GetStockById(string id)
    {
        foreach (var s in stocklist)
            if (s.id == id) return s;
        return null;
    }

    /// <summary>The index: the sum of the listed prices.</summary>
    public float GetIndexNum()
    {
        float sum = 0;
        foreach (var s in stocklist) sum += s.sellPrice;
        return sum;
    }

    /// <summary>The index change as a fraction: against the latest index close, right after a close against the one before.</summary>
    public float GetTodayAverage() => StockInfo.RateOf(GetIndexNum(), stocklistData.history, true);

    /// <summary>The index closes, oldest first.</summary>
    public List<float> ListHistory => stocklistData.history;

    /// <summary>The sum of the listed stocks' reference prices.</summary>
    public float GetContenr()
    {
        float sum = 0;
        foreach (var s in stocklist) sum += s.stock.conterPrice;
        return sum;
    }

    /// <summary>Records the index close; the oldest goes when the history is full.</summary>
    public void AddHistory()
    {
        var h = stocklistData.history;
        while (h.Count > 0 && h.Count >= setup.MaxHistory) h.RemoveAt(0);
        h.Add(GetIndexNum());
    }

    /// <summary>Posts the market news of a "Msg" row to the host's message log (nothing without one).</summary>
    internal static void Post(IStockHost host, string msgId, params string[] parameters)
    {
        var log = host.Messages;
        if (log == null) return;
        log.addMessage(log.GetMessageBuyID(msgId), MessageType.Stock, msgId, null, parameters);
    }
}
