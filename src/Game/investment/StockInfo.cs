using Engine;

namespace Game;

/// <summary>
/// One listed stock: its saved record is its live state. It follows a trend drawn from the trend
/// table, moves five times a day (the fifth move is the close), jumps now and then, reacts to
/// big trades and to the market-wide and sector offsets the market hands it.
/// </summary>
public sealed partial class StockInfo
{
    /// <summary>The price floor.</summary>
    public const float _minRangePrice = 0.1f;

    /// <summary>Daily volume added per company of the player beyond the first.</summary>
    public int addMaxdailynum => setup.VolumePerCompany;

    /// <summary>The saved record: the live state.</summary>
    public readonly StockData stock;

    /// <summary>The stock's row of the stock table.</summary>
    public readonly IReadOnlyDictionary<string, string> config;

    public readonly StockSetup setup;
    public XmlData stockchancedata => setup.Stockchance;
    public XmlData defaulconfig => setup.DefaultValue;
    public XmlData defaultComConfig => setup.DefaultCom;

    public readonly IStockHost playinfo;

    /// <summary>The two whole numbers of "stock_range": the range of a trend's daily step.</summary>
    public float minrange, maxrange;

    /// <summary>Today's market-wide rally offset (fraction per day); not saved.</summary>
    public float _rangealladd;

    /// <summary>Today's market-wide slump offset (fraction per day); not saved.</summary>
    public float _rangealldown;

    /// <summary>The sector offset (fraction per day); not saved.</summary>
    public float _rangerandetype;

    /// <summary>True after the day's close until the next tick starts; not saved.</summary>
    public bool isoneday;

    /// <summary>Lists a stock from its row: first price, volume, interference countdown and first trend drawn.</summary>
    public StockInfo(IReadOnlyDictionary<string, string> config, IStockHost play, StockSetup? setup = null)
    {
        this.config = config;
        playinfo = play;
        this.setup = setup ?? StockSetup.Game();
        stock = new StockData { Id = StockSetup.Cell(config, ConfigField.DefaultCom.id) };
        if (this.setup.StampDates) stock.Time = ToolExent.toSaveTime(play.GameDate);
        var (plo, phi) = StockSetup.FloatRange(StockSetup.Cell(config, ConfigField.DefaultCom.stockprice));
        var p = RandomTool.GetRandom(plo, phi);
        stock.pastMaxPrice = stock.pastMinPrice = stock.pastAverage = p;
        ReadRange();
        var (ilo, ihi) = this.setup.IntRangeSetting(ConfigField.DefaultValue.stock_interfereday);
        stock.interferedays = RandomTool.GetRandom(ilo, ihi);
        stock.dailynum = VolumeBase();
        SetSellNum(p, true, true);
        stock.conterPrice = p;
        if (stock.UpOrDownNum <= 0) GetRandUpOrDownNum();
    }

    /// <summary>A loaded stock: the record is used unchanged; a trend that has run out is redrawn.</summary>
    public StockInfo(IReadOnlyDictionary<string, string> config, StockData data, IStockHost play, StockSetup? setup = null)
    {
        this.config = config;
        playinfo = play;
        this.setup = setup ?? StockSetup.Game();
        stock = data;
        ReadRange();
        if (stock.UpOrDownNum <= 0) GetRandUpOrDownNum();
    }

    private void ReadRange()
    {
        var (lo, hi) = StockSetup.IntRange(StockSetup.Cell(config, ConfigField.DefaultCom.stock_range));
        minrange = lo;
        maxrange = hi;
    }

    public string? id => stock.Id;

    public string name => StockSetup.Cell(config, ConfigField.DefaultCom.name);

    /// <summary>The stock's sector.</summary>
    public int type => MyConvert.StringToInt(StockSetup.Cell(config, ConfigField.DefaultCom.type));

    /// <summary>
    /// The current price. Setting it floors it at 0.1 and keeps the highest and lowest price; a
    /// price that is not a finite number is refused (logged) and the price stays as it was.
    /// </summary>
    public float sellPrice
    {
        get => stock.SellNum;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"stock {stock.Id}: price {value} refused");
                return;
            }
            stock.SellNum = value <= _minRangePrice ? _minRangePrice : value;
            if (stock.SellNum > stock.pastMaxPrice) stock.pastMaxPrice = stock.SellNum;
            if (stock.SellNum < stock.pastMinPrice) stock.pastMinPrice = stock.SellNum;
        }
    }

    public float getPrice => stock.GetPrice;

    public long haveNum => stock.HaveNum;

    public List<float> history => stock.History;

    /// <summary>The shares still tradeable today.</summary>
    public long Dailynum() => stock.dailynum;

    /// <summary>The day's volume: "dailymax" plus the volume per company beyond the first.</summary>
    public long VolumeBase()
        => MyConvert.StringToInt(StockSetup.Cell(config, ConfigField.DefaultCom.dailymax))
           + (long)addMaxdailynum * Math.Max(playinfo.CompanyCount - 1, 0);

    /// <summary>Price tick <paramref name="numindex"/> (1 to 5) of the day; tick 5 is the close.</summary>
    public void SetAddPrice(int numindex)
    {
        isoneday = false;
        var p = sellPrice;
        if (stock.Type is 0 or 1)
        {
            var rate = GetstockPrice(stock.Type);
            var m = stock.Type == 0
                ? (rate + _rangealladd + _rangealldown + _rangerandetype) / StockListClass.num
                : (_rangealladd - rate + _rangealldown + _rangerandetype) / StockListClass.num;
            var last = stock.History.Count > 0 ? stock.History[^1] : sellPrice;
            p = Finite(p + m * last);
            stock.growPrice = p;
            sellPrice = p;
        }
        if (numindex < StockListClass.num)
        {
            SetSellNum(p, true, false);
            return;
        }
        isoneday = true;
        stock.interferedays--;
        if (stock.interferedays <= 0)
        {
            var j = Setinterferestock();
            p = Finite(sellPrice * (1 + j * 0.01f));
            sellPrice = p;
            SetSellNum(p, false, true);
        }
        else
        {
            SetSellNum(p, true, true);
        }
        _rangealladd = 0;
        _rangealldown = 0;
    }

    // A move that would give no finite price leaves the price where it is.
    private float Finite(float p)
    {
        if (float.IsFinite(p)) return p;
        Log.Error($"stock {stock.Id}: price {p} refused");
        return sellPrice;
    }

    /// <summary>
    /// Sets the price and its bookkeeping: the price itself (floored), the price of the latest move
    /// when <paramref name="addgrow"/>, the running average, and at a close the close itself (the
    /// value as computed, which may lie below the floor). A non-finite value changes nothing.
    /// </summary>
    public void SetSellNum(float num, bool addgrow, bool ispassday)
    {
        if (!float.IsFinite(num))
        {
            Log.Error($"stock {stock.Id}: price {num} refused");
            return;
        }
        sellPrice = num;
        if (addgrow) stock.growPrice = sellPrice;
        var closes = stock.History;
        var sum = SumOfCloses();
        stock.pastAverage = (sum + stock.pastAverage + num) / (closes.Count + 2);
        if (!ispassday) return;
        while (closes.Count > 0 && closes.Count >= setup.MaxHistory)
        {
            closes.RemoveAt(0);
            _sumOf = null;
        }
        closes.Add(num);
        if (_sumOf != null) (_sum, _sumCount, _sumLast) = (sum + num, closes.Count, num);
    }

    // The sum of the closes, oldest first, as the running average needs it at every price: kept from one call to
    // the next and grown by each close appended, so that a long history is not added up again at every move. It is
    // added up anew when the oldest close goes, or when the closes are no longer the ones it was made of.
    private List<float>? _sumOf;
    private int _sumCount;
    private float _sum, _sumLast;

    private float SumOfCloses()
    {
        var closes = stock.History;
        if (ReferenceEquals(closes, _sumOf) && closes.Count == _sumCount
            && (_sumCount == 0 || closes[^1].Equals(_sumLast)))
            return _sum;
        float sum = 0;
        foreach (var close in closes) sum += close;
        (_sumOf, _sum, _sumCount, _sumLast) = (closes, sum, closes.Count, closes.Count > 0 ? closes[^1] : 0);
        return sum;
    }

    /// <summary>Draws a new trend from the trend table; a stock that keeps repeating its trend is pushed towards another one.</summary>
    public void GetRandUpOrDownNum()
    {
        var r = RandomTool.GetRandom(0, 100);
        float s = 0;
        var rows = stockchancedata.dataList;
        IReadOnlyDictionary<string, string>? chosen = null;
        var n = stock.SametypeNum;
        foreach (var row in rows)
        {
            var c = MyConvert.StringToFloat(StockSetup.Cell(row, ConfigField.Stockchance.chance));
            var t = MyConvert.StringToInt(StockSetup.Cell(row, ConfigField.Stockchance.type));
            s += c;
            if (n >= 1)
            {
                if (sellPrice <= _minRangePrice)
                {
                    if (t == 1) s -= c;
                    else s += 0.5f * (rows.Count > 1 ? MyConvert.StringToFloat(StockSetup.Cell(rows[1], ConfigField.Stockchance.chance)) : 0);
                }
                else
                {
                    switch (stock.Type)
                    {
                        case 0:
                            if (t == 0) s -= 5 * n;
                            else if (t == 1) s += 5 * n;
                            break;
                        case 1:
                            if (t == 1) s -= 5 * n;
                            else if (t == 0) s += 5 * n;
                            break;
                        case 2:
                            if (t == 2) s -= 10 * n;
                            else if (t is 0 or 1) s += 5 * n;
                            break;
                    }
                }
            }
            s = Math.Max(s, 0);
            if (s > r)
            {
                chosen = row;
                break;
            }
        }
        if (chosen == null) return;
        var type = MyConvert.StringToInt(StockSetup.Cell(chosen, ConfigField.Stockchance.type));
        stock.SametypeNum = type == stock.Type ? stock.SametypeNum + 1 : 0;
        stock.Type = type;
        stock.stockRandom = RandomTool.GetRandom(minrange, maxrange);
        var (lo, hi) = StockSetup.FloatRange(StockSetup.Cell(config, ConfigField.DefaultCom.rangeNum));
        stock.stockRandomSn = RandomTool.GetRandom(lo, hi);
        stock.UpOrDownNum = MyConvert.StringToInt(StockSetup.Cell(chosen, ConfigField.Stockchance.time));
    }

    /// <summary>
    /// The trend's daily rate as a fraction: over a trend of T days the rates fall by the step d
    /// points a day and add up to the trend's total move. A trend type without a length of at
    /// least one day gives 0 (it cannot be spread over its days).
    /// </summary>
    public float GetstockPrice(int type)
    {
        var t = 0;
        foreach (var row in stockchancedata.dataList)
            if (MyConvert.StringToInt(StockSetup.Cell(row, ConfigField.Stockchance.type)) == type)
            {
                t = MyConvert.StringToInt(StockSetup.Cell(row, ConfigField.Stockchance.time));
                break;
            }
        if (t <= 0)
        {
            Log.Error($"stock {stock.Id}: trend type {type} has no length of a day or more");
            return 0;
        }
        var sn = stock.stockRandomSn;
        var d = stock.stockRandom;
        var u = stock.UpOrDownNum;
        return ((sn - d * t * (t - 1) / 2) / t + d * (u - 1)) * 0.01f;
    }

    /// <summary>Draws the next interference countdown and returns a jump in percent.</summary>
    public float Setinterferestock()
    {
        var (lo, hi) = setup.IntRangeSetting(ConfigField.DefaultValue.stock_interfereday);
        stock.interferedays = RandomTool.GetRandom(lo, hi);
        var (jlo, jhi) = setup.FloatRangeSetting(ConfigField.DefaultValue.stock_interferenum);
        return RandomTool.GetRandom(jlo, jhi);
    }

    /// <summary>The stock's day account: a fresh volume, one trend day less, a new trend when it ran out or the price is at the floor.</summary>
    public void Account()
    {
        stock.dailynum = VolumeBase();
        stock.UpOrDownNum--;
        if (stock.UpOrDownNum >= 1 && sellPrice > _minRangePrice) return;
        GetRandUpOrDownNum();
    }

    /// <summary>Stamps the date of the latest day account into the record.</summary>
    public void DailyNum(DateTime date)
    {
        if (setup.StampDates) stock.Time = ToolExent.toSaveTime(date);
    }

    /// <summary>
    /// Books a trade of <paramref name="i"/> shares at the current price (i &gt; 0 a purchase, else a
    /// sale of |i|): average cost or realised gain, the big-trade move, holding and volume. It checks
    /// no limit and moves no money; <see cref="ConfirmOrder"/> does both.
    /// </summary>
    public void BuyOrSellStock(long i)
    {
        var a = Math.Abs(i);
        var price = sellPrice;
        if (i >= 1)
        {
            float h = stock.HaveNum;
            float fi = i;
            stock.GetPrice = stock.GetPrice * h / (h + fi) + price * fi / (h + fi);
        }
        else
        {
            stock.pastAllgain += (price - stock.GetPrice) * a;
        }
        var threshold = (float)VolumeBase() * setup.IntSetting(ConfigField.DefaultValue.stock_transactionnum) * 0.01f;
        if (a >= threshold) TradeStock(i);
        stock.HaveNum += i;
        stock.dailynum -= a;
        if (stock.HaveNum == 0) stock.GetPrice = 0;
    }

    /// <summary>The move of a big trade: with the configured chance, the price moves by the configured percent, with news.</summary>
    public void TradeStock(long i)
    {
        var r = RandomTool.GetRandom(0, 100);
        if (r >= setup.IntSetting(ConfigField.DefaultValue.stock_dailyper)) return;
        var buy = i >= 1;
        var msgId = setup.Setting(buy ? ConfigField.DefaultValue.stock_transactionupid : ConfigField.DefaultValue.stock_transactiondownid);
        StockListClass.Post(playinfo, msgId, name);
        var change = setup.IntSetting(ConfigField.DefaultValue.stock_valuechange) * 0.01f;
        var price = sellPrice;
        SetSellNum(buy ? price * (1 + change) : price * (1 - change), true, false);
    }

    /// <summary>The most shares the player can buy now: the volume left, and what personal money pays at the current price.</summary>
    public long MaxBuyNum()
    {
        var money = playinfo.GetAllUseMoney();
        if (!(money > 0) || !(sellPrice > 0)) return 0;
        var affordable = Math.Floor(money / sellPrice);
        return Math.Max(0, Math.Min(stock.dailynum, affordable >= long.MaxValue ? long.MaxValue : (long)affordable));
    }

    /// <summary>The most shares the player can sell now: the holding, and the volume left.</summary>
    public long MaxSellNum() => Math.Max(0, Math.Min(stock.HaveNum, stock.dailynum));

    /// <summary>
    /// A confirmed order of <paramref name="i"/> shares (i &gt; 0 buy, i &lt; 0 sell), charged and booked
    /// at the price current now: a purchase debits personal money by price × count and a sale
    /// credits it, computed before the trade can move the price. Refused (false, nothing changes)
    /// for 0 shares or beyond <see cref="MaxBuyNum"/> / <see cref="MaxSellNum"/>, or when the money is refused.
    /// </summary>
    public bool ConfirmOrder(long i)
    {
        if (i == 0 || !float.IsFinite(sellPrice)) return false;
        var amount = (double)sellPrice * Math.Abs(i);
        if (i > 0)
        {
            if (i > MaxBuyNum() || !playinfo.UseMoney(amount)) return false;
            BuyOrSellStock(i);
            return true;
        }
        if (-i > MaxSellNum()) return false;
        BuyOrSellStock(i);
        playinfo.GetMoney(amount);
        return true;
    }

    /// <summary>
    /// The price change as a fraction: during the day against the latest close; right after a close
    /// (or for a flat stock that has not moved) against the close before, except that a flat stock
    /// shows 0 until its close.
    /// </summary>
    public float GetRateOfRise() => RateOf(sellPrice, stock.History, stock.Type != 2 || isoneday);

    /// <summary>(price − average cost) / average cost; 0 when nothing is held.</summary>
    public float GetRateOfProfit() => stock.GetPrice == 0 ? 0 : (sellPrice - stock.GetPrice) / stock.GetPrice;

    internal static float RateOf(float p, List<float> closes, bool againstPrevious)
    {
        if (closes.Count == 0) return 0;
        var l1 = closes[^1];
        if (p != l1) return l1 == 0 ? 0 : (p - l1) / l1;
        if (againstPrevious && closes.Count >= 2 && closes[^2] != 0)
            return (p - closes[^2]) / closes[^2];
        return 0;
    }
}
