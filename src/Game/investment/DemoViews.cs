using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The list view of the tuning screen (its child "StockPanel"): the index and today's change in its head, then one
/// row per listed tuning stock with its price and change; a row opens the stock's detail view.
/// </summary>
public sealed class Demopanel : BaseGmManage
{
    public Node? stockList;
    public Label? indexNum, ratio;
    public Node? up, down;
    public DemoInvestPanel? screen;
    private ItemManage? _rows;

    public override void Init()
    {
        if (stockList != null) return;
        stockList = Node.Require("StockList");
        indexNum = Node.Require<Label>("StockList/Head/indexNum");
        ratio = Node.Require<Label>("StockList/Head/ratio");
        up = Node.Require("StockList/Head/up");
        down = Node.Require("StockList/Head/down");
        screen = Node.Parent?.GetComponent<DemoInvestPanel>();
        var template = Node.Require("StockList/Scroll View/Viewport/Content/StockItem").RequireAll("name", "price", "rate", "volume");
        template.RequireComponent<ButtonExtend>();
        _rows = new ItemManage(template);
    }

    /// <summary>Shows the list view and refreshes it.</summary>
    public void InitView()
    {
        Init();
        ShowView();
        _rows?.prefabItem.SetActive(false);
        RefreshView();
    }

    public override void RefreshView()
    {
        if (!IsAlive || !Node.ActiveInHierarchy || StockListDemoClass.Instance is not { } market) return;
        var r = InvestLinks.ShowIndex(market.market, ratio, indexNum);
        up?.SetActive(r > 0);
        down?.SetActive(r < 0);
        if (_rows == null) return;
        _rows.HideAll();
        foreach (var s in market.stocklist)
        {
            var row = _rows.InstantiateNode();
            row.SetAsLastSibling();
            Fill(row, s);
            var stock = s;
            row.RequireComponent<ButtonExtend>().onClick_AddListener(() =>
            {
                HideView();
                screen?.infopanel?.InitShow(stock);
            });
        }
    }

    // The row: name, price and change, in the colour of the change.
    private static void Fill(Node row, StockInfo s)
    {
        var rise = s.GetRateOfRise();
        var color = InvestLinks.SignColor(rise);
        Set(row, "name", s.name, null);
        Set(row, "price", (MathF.Truncate(s.sellPrice * 100) / 100).ToString("F2", CultureInfo.InvariantCulture), color);
        Set(row, "rate", InvestLinks.CutPercent(rise, "F1"), color);
        Set(row, "volume", "交易量" + s.Dailynum().ToUnitString(""), null);
    }

    private static void Set(Node row, string path, string text, Color? color)
    {
        var l = row.Require<Label>(path);
        l.Text = text;
        if (color is { } c) l.Color = c;
    }
}

/// <summary>
/// The detail view of the tuning screen (its child "StockInfoPanel"): one tuning stock's texts and its price chart
/// with the lowest and the highest close marked.
/// </summary>
public sealed class DemoInfoPanel : BaseGmManage
{
    /// <summary>The stock shown.</summary>
    public StockInfo? stockinfo;

    /// <summary>The range factor of the detail chart.</summary>
    public float content = 0.2f;

    public XmlData? config;
    public LineChart? chart;
    public Node? dataitem;

    /// <summary>The low and high labels made so far (reused).</summary>
    public readonly List<Node> listtemp = new();

    public DemoInvestPanel? screen;
    private Color _labelColor = ConfigColor.Black;
    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        screen = Node.Parent?.GetComponent<DemoInvestPanel>();
        chart = Node.Require<LineChart>("LineChart");
        dataitem = Node.Require("LineChart/dataitem");
        Node.RequireAll("name", "info/have", "info/Now", "info/today", "info/Get", "data/pastmax", "data/pastmin", "data/pastaverage",
            "data/yingli", "data/nowparice", "data/zhang");
        if (dataitem?.GetComponentInChildren<Label>(true) is { } l) _labelColor = l.Color;
        dataitem?.SetActive(false);
        Node.Require<ButtonExtend>("back").onClick_AddListener(() =>
        {
            screen?.demopanel?.InitView();
            HideView();
        });
        if (chart != null)
        {
            chart.ShowUnitLabels = true;
            chart.SetLine(0, Array.Empty<ChartPoint>());
            StockChart.PlaceGuides(chart);
        }
    }

    /// <summary>Shows the view for <paramref name="stock"/>.</summary>
    public void InitShow(StockInfo stock)
    {
        Init();
        ShowView();
        config = new XmlData(ConfigName.DefaultComDemo);
        stockinfo = stock;
        RefreshView();
    }

    public override void RefreshView()
    {
        if (!IsAlive || !Node.ActiveInHierarchy || stockinfo is not { } s) return;
        var d = s.stock;
        var rise = s.GetRateOfRise();
        var profit = s.GetRateOfProfit();
        Set("name", config != null && s.id != null && config.ContainsKey(s.id) ? config[s.id].GetValueOrDefault("name") ?? "" : s.name);
        Set("info/have", "持有量:" + s.haveNum.ToUnitString(""));
        Set("info/Now", "交易量" + s.Dailynum().ToUnitString(""));
        Set("info/today", "成交价:" + F2(MathF.Truncate(s.getPrice * 100) / 100));
        Set("info/Get", "总价值:" + ((int)(s.sellPrice * s.haveNum)).ToUnitString("F2"));
        Set("data/pastmax", "历史最高价:" + F2(d.pastMaxPrice));
        Set("data/pastmin", "历史最低价:" + F2(d.pastMinPrice));
        Set("data/pastaverage", "历史平均价:" + F2(d.pastAverage));
        Set("data/yingli", "盈亏:" + (profit * 100).ToString("F1", CultureInfo.InvariantCulture) + "%", InvestLinks.SignColor(profit));
        Set("data/nowparice", F2(MathF.Truncate(s.sellPrice * 100) / 100), InvestLinks.SignColor(rise));
        Set("data/zhang", "涨跌:" + InvestLinks.CutPercent(rise, "F1"), InvestLinks.SignColor(rise));
        RefreshLine();
    }

    private static string F2(float v) => v.ToString("F2", CultureInfo.InvariantCulture);

    private void Set(string path, string text, Color? color = null)
    {
        var l = Node.Require<Label>(path);
        l.Text = text;
        if (color is { } c) l.Color = c;
    }

    /// <summary>Redraws the chart and places the low and high labels (the current price takes no part in them).</summary>
    public void RefreshLine()
    {
        if (chart == null || stockinfo is not { } s || StockListDemoClass.Instance is not { } market) return;
        var closes = s.history;
        var scale = StockChart.Draw(chart, s.stock.conterPrice, closes, s.sellPrice, content, market.maxhistorynum);
        foreach (var label in listtemp) label.SetActive(false);
        if (closes.Count == 0 || dataitem == null) return;
        int lo = 0, hi = 0;
        for (int i = 1; i < closes.Count; i++)
        {
            if (closes[i] < closes[lo]) lo = i;
            if (closes[i] > closes[hi]) hi = i;
        }
        var low = SetDataItem(1, closes[lo], scale);
        if (closes[lo] == closes[hi]) return;
        var high = SetDataItem(0, closes[hi], scale);
        // Labels too close to read both move apart by half their height each.
        var gap = MathF.Abs(high.AnchoredPosition.Y - low.AnchoredPosition.Y);
        if (gap <= low.Size.Y + 10)
        {
            low.AnchoredPosition -= new Vector2(0, low.Size.Y / 2);
            high.AnchoredPosition += new Vector2(0, high.Size.Y / 2);
        }
    }

    // A label of type t (1 the lowest close, 0 the highest) with its value at the height of that value.
    private Node SetDataItem(int t, float v, StockChart scale)
    {
        var label = listtemp.FirstOrDefault(n => !n.ActiveSelf);
        if (label == null)
        {
            label = dataitem!.Clone(dataitem.Parent);
            label.LocalScale = Vector2.One;
            listtemp.Add(label);
        }
        label.Name = "dataitem_" + t.ToString(CultureInfo.InvariantCulture);
        var text = label.GetComponentInChildren<Label>(true);
        if (text != null)
        {
            text.Text = F2(MathF.Truncate(v * 100) / 100);
            var reference = stockinfo!.stock.conterPrice;
            text.Color = t == 1 && v < reference ? ConfigColor.greenColor : t == 0 && v > reference ? ConfigColor.red : _labelColor;
        }
        label.SetActive(true);
        var h = chart!.Node.Size.Y;
        var y = -h / 2 + chart.CellHeight * (scale.YOf(v) * scale.Cells);
        if (t == 0) y += label.Size.Y / 2;
        label.AnchoredPosition = new Vector2(label.AnchoredPosition.X, y);
        return label;
    }
}
