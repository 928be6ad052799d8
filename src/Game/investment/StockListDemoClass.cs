using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The tuning market: the game's stock model run apart from any game on the tuning copies of the stock tables
/// ("DefaultComDemo", "StockchanceDemo", "DefaultValueDemo"), with a clock of its own in real seconds (a simulated
/// day lasts 10 seconds at speed 1, one second at speed 10), a fast-forward by any number of days and stocks listed
/// by hand. It trades nothing, posts no news, lists nothing by company type or game day, stamps no dates and is
/// never saved. One per process (<see cref="Instance"/>).
/// </summary>
public sealed class StockListDemoClass : IStockHost
{
    /// <summary>Price ticks per simulated day; tick 5 is the close.</summary>
    public const int num = 5;

    /// <summary>Month changes between two resets of the reference prices.</summary>
    public const int maxmonthnum = 2;

    /// <summary>Real seconds of a simulated day at speed 1.</summary>
    public const float DayAtSpeedOne = 10;

    public static StockListDemoClass? Instance;

    /// <summary>The game's market model on the tuning tables and rules.</summary>
    public readonly StockListClass market;

    /// <summary>The views the market refreshes (the screen sets them when it starts).</summary>
    public DemoInvestPanel? _investPanel;
    public Demopanel? _demopanel;
    public DemoInfoPanel? _infopanel;

    /// <summary>Real seconds per simulated day.</summary>
    public float oneday = DayAtSpeedOne;

    /// <summary>Real seconds elapsed in the current simulated day.</summary>
    public float nowTick;

    /// <summary>Price ticks already run in the current day.</summary>
    public int stocknum;

    /// <summary>The simulated date: from 1 January of year 1, no time of day.</summary>
    public DateTime time = DateTime.MinValue.Date;

    /// <summary>True while a fast-forward runs.</summary>
    public bool isdemo;

    /// <summary>The tuning market, created on the first call.</summary>
    public static StockListDemoClass getMe() => Instance ??= new StockListDemoClass();

    /// <summary>A new tuning market on the loaded tuning tables; it becomes <see cref="Instance"/>.</summary>
    public StockListDemoClass()
    {
        Instance = this;
        market = new StockListClass(this, StockSetup.Tuning());
    }

    // ------------------------------------------------------------------ the market's reads

    public List<StockInfo> stocklist => market.stocklist;
    public StockListData stocklistData => market.stocklistData;
    public XmlData defaulconfig => market.defaulconfig;
    public XmlData sefaultComConfig => market.sefaultComConfig;

    /// <summary>Closes kept per history (stocks and index), 180 until the first fast-forward, then its day count.</summary>
    public int maxhistorynum
    {
        get => market.setup.MaxHistory;
        private set => market.setup.MaxHistory = value;
    }

    public float GetIndexNum() => market.GetIndexNum();

    public float GetTodayAverage() => market.GetTodayAverage();

    public StockInfo? GetStockById(string id) => market.GetStockById(id);

    // ------------------------------------------------------------------ the market's host

    DateTime IStockHost.GameDate => time;

    /// <summary>The companies of the running game, if one is loaded; without one the volume counts one company.</summary>
    int IStockHost.CompanyCount => PlayerInfo.Instance?.myPLine?.productLine.Count ?? 1;

    MessageManage? IStockHost.Messages => null;

    double IStockHost.GetAllUseMoney() => 0;

    bool IStockHost.UseMoney(double m) => false;

    void IStockHost.GetMoney(double m) { }

    // ------------------------------------------------------------------ the clock

    /// <summary>
    /// One fixed step of the frame loop: the day's time moves on; the next price tick runs once its fifth of the day
    /// has passed (at most one per step, never a sixth), and the day step once the day is over.
    /// </summary>
    public void OnDayAccout() => OnDayAccout(Time.FixedDeltaTime);

    /// <summary>One step of <paramref name="seconds"/> of the tuning clock.</summary>
    public void OnDayAccout(float seconds)
    {
        nowTick += seconds;
        if (nowTick > oneday / num * stocknum && stocknum < num)
        {
            stocknum += 1;
            market.UpdataStock(stocknum);
            RefreshViews();
        }
        if (nowTick >= oneday) GOToNextDay();
    }

    /// <summary>The day step: the ticks left today, the date, the day account, then the views (not during a fast-forward).</summary>
    public void GOToNextDay()
    {
        for (int k = stocknum + 1; k <= num; k++) market.UpdataStock(k);
        nowTick = 0;
        stocknum = 0;
        var month = time.Month;
        time = time.AddDays(1);
        if (time.Month != month) market.MonthPassed();
        market.Account();
        if (!isdemo) RefreshViews();
    }

    /// <summary>The day lasts 10 / <paramref name="speed"/> real seconds.</summary>
    public void ChangADaySpeed(float speed) => oneday = DayAtSpeedOne / speed;

    // ------------------------------------------------------------------ fast-forward and listing

    /// <summary>
    /// The fast-forward by the years, months and days typed (empty: none; not a number: 0; negative: backwards).
    /// With one day or more to go, every history keeps that many closes from now on and the days run back to back;
    /// the views refresh once at the end. A target outside the calendar is refused (logged).
    /// </summary>
    public void DemoStockTest(string year, string month, string day)
    {
        isdemo = true;
        var days = 0;
        try
        {
            var target = time;
            if (!string.IsNullOrEmpty(year)) target = target.AddYears(MyConvert.StringToInt(year));
            if (!string.IsNullOrEmpty(month)) target = target.AddMonths(MyConvert.StringToInt(month));
            if (!string.IsNullOrEmpty(day)) target = target.AddDays(MyConvert.StringToInt(day));
            days = (int)(target - time).TotalDays;
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"fast-forward by {year} years, {month} months, {day} days leaves the calendar: refused");
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "year={0},month={1},day={2}, num = {3}", year, month, day, days));
        if (days >= 1) AccountTestPassTimeDemo(days);
        isdemo = false;
        RefreshViews();
    }

    /// <summary>Runs <paramref name="days"/> day steps in a row; every history keeps that many closes from now on.</summary>
    public void AccountTestPassTimeDemo(int days)
    {
        maxhistorynum = days;
        for (int i = 0; i < days; i++) GOToNextDay();
    }

    /// <summary>Lists the stock <paramref name="id"/> of "DefaultComDemo" when it is not listed yet.</summary>
    public void UnlockTock(string id)
    {
        if (GetStockById(id) != null) return;
        if (!sefaultComConfig.ContainsKey(id))
        {
            Log.Warning("the tuning table has no stock " + id);
            return;
        }
        stocklist.Add(new StockInfo(sefaultComConfig[id], this, market.setup));
    }

    private void RefreshViews()
    {
        _demopanel?.RefreshView();
        _infopanel?.RefreshView();
        _investPanel?.RefreshView();
    }
}
