using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The stock detail popup: the holding and the day's volume, the price with its change and the profit on the
/// average cost, the highest, lowest and average price, a chart of the day closes around the reference price, and
/// the buttons that open the amount popup for a purchase or a sale. One shared popup, registered under its type name.
/// </summary>
public sealed class StockInfoPanel : PopupUIbase
{
    /// <summary>One point of a line chart, as fractions of the chart's width and height.</summary>
    public readonly record struct DataSturt(float xValue, float yValue);

    public LineChart? linePanel;
    public Label? labName, labHave, labNow, labToday, labGet;
    public Label? labPastMax, labPastMin, labPastAverage, labNowPrice, labProfit, labChange;
    public ButtonExtend? btnBuy, btnSell, btnBack, btnHelp;

    /// <summary>The stock shown (the last one opened).</summary>
    public StockInfo? stockinfo;

    public readonly List<DataSturt> dataList = new();

    /// <summary>The value labels of the chart: [0] the high, [1] the low.</summary>
    public readonly List<Label> listtemp = new();

    /// <summary>The scale of the chart drawn last.</summary>
    public StockChart? chart;

    public PlayerInfo? play;
    private Node? _dataItem;
    private Node? _marker;
    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        linePanel = Node.Find("LineChart")?.GetComponent<LineChart>();
        labName = LabelAt("name");
        labHave = LabelAt("info/have");
        labNow = LabelAt("info/Now");
        labToday = LabelAt("info/today");
        labGet = LabelAt("info/Get");
        labPastMax = LabelAt("data/pastmax");
        labPastMin = LabelAt("data/pastmin");
        labPastAverage = LabelAt("data/pastaverage");
        labNowPrice = LabelAt("data/nowparice");
        labProfit = LabelAt("data/yingli");
        labChange = LabelAt("data/zhang");
        btnBuy = ButtonAt("buy");
        btnSell = ButtonAt("sell");
        btnBack = ButtonAt("back");
        btnHelp = ButtonAt("btnhelp");
        btnBack?.onClick_AddListener(HideView);
        btnHelp?.onClick_AddListener(() => InvestLinks.Describe("uiStockInfoPanelHelp"));
        if (linePanel != null)
        {
            _dataItem = linePanel.Node.Find("dataitem");
            _dataItem?.SetActive(false);
            _marker = linePanel.Node.Find("red");
            _marker?.SetActive(false);
            LayGuides(linePanel);
            linePanel.SetLine(0, Array.Empty<ChartPoint>());
            linePanel.ShowUnitLabels = true;
        }
        Node.SetActive(false);
    }

    private Label? LabelAt(string path) => Node.Find(path)?.GetComponent<Label>();

    private ButtonExtend? ButtonAt(string path) => Node.Find(path)?.GetComponent<ButtonExtend>();

    /// <summary>Opens the popup on a stock.</summary>
    public void Show(StockInfo stock)
    {
        stockinfo = stock;
        RefreshLine();
        ShowView();
    }

    /// <summary>
    /// The guide lines of a chart, laid once: the centre line "zhong" at the reference (half the height), and every
    /// second grid row "xu_1", "xu_2", … beside it.
    /// </summary>
    public static void LayGuides(LineChart chart)
    {
        var n = chart.Node;
        var (h, cy) = (n.Size.Y, chart.CellHeight);
        if (cy <= 0) return;
        int cells = (int)(h / cy);
        if (n.Find("zhong") is { } centre)
        {
            centre.SetActive(true);
            centre.LocalPosition = new Vector2(0, -h / 2 + cy * (cells / 2));
            centre.LocalScale = Vector2.One;
        }
        for (int j = 2; j <= cells - 1; j += 2)
        {
            if (j == cells / 2) continue;
            if (n.Find("xu_" + j / 2) is not { } guide) continue;
            guide.SetActive(true);
            guide.LocalPosition = new Vector2(0, cy * j - h / 2);
            guide.LocalScale = Vector2.One;
        }
    }

    /// <summary>Redraws the popup and its chart for the stock shown (the market's own object of that id, after a time back too).</summary>
    public void RefreshLine()
    {
        play ??= InvestLinks.Player;
        if (stockinfo == null) return;
        if (play?.stock.GetStockById(stockinfo.id ?? "") is { } current) stockinfo = current;
        var s = stockinfo;
        var d = s.stock;
        SetText(labName, s.name);
        SetText(labHave, "持有量:" + s.haveNum.ToUnitString());
        SetText(labNow, "交易量:" + s.Dailynum().ToUnitString());
        SetText(labToday, "成交价:" + InvestLinks.Num(s.getPrice, "F2"));
        SetText(labGet, "总价值:" + ((double)s.sellPrice * s.haveNum).ToUnitString("F2"));
        SetText(labPastMax, "历史最高价:" + InvestLinks.Num(d.pastMaxPrice, "F2"));
        SetText(labPastMin, "历史最低价:" + InvestLinks.Num(d.pastMinPrice, "F2"));
        SetText(labPastAverage, "历史平均价:" + InvestLinks.Num(d.pastAverage, "F2"));
        var profit = s.GetRateOfProfit();
        SetText(labProfit, "盈亏:" + InvestLinks.Num(profit * 100, "F1") + "%", InvestLinks.SignColor(profit));
        var rate = s.GetRateOfRise();
        SetText(labNowPrice, InvestLinks.Num(s.sellPrice, "F2"), InvestLinks.SignColor(rate));
        SetText(labChange, "涨跌:" + InvestLinks.Num(rate * 100, "F1") + "%", InvestLinks.SignColor(rate));

        btnBuy?.onClick_AddListener(() =>
        {
            if (s.Dailynum() <= 0) InvestLinks.Describe("uiTradeStockPanel");
            else InvestLinks.AmountPopup?.ShowRaw("购买股票", s, false);
        });
        btnSell?.onClick_AddListener(() =>
        {
            if (s.Dailynum() <= 0) InvestLinks.Describe("uiTradeStockPanel");
            else if (s.haveNum <= 0) InvestLinks.Describe("uinothadStockPanel");
            else InvestLinks.AmountPopup?.ShowRaw("出售股票", s, true);
        });

        DrawChart(d.conterPrice, s.history, s.sellPrice);
    }

    private void DrawChart(float reference, IReadOnlyList<float> closes, float price)
    {
        if (linePanel == null) return;
        var n = linePanel.Node;
        var (w, h) = (n.Size.X, n.Size.Y);
        chart = Plot(linePanel, reference, closes, price, dataList);
        if (_marker != null && dataList.Count > 0)
        {
            var last = dataList[^1];
            _marker.SetActive(true);
            _marker.LocalPosition = new Vector2(-w / 2 + w * last.xValue, -h / 2 + h * last.yValue);
            _marker.LocalScale = Vector2.One;
        }
        foreach (var l in listtemp) l.Node.SetActive(false);
        if (closes.Count == 0) return;
        var high = chart.Highest;
        var low = chart.Lowest;
        if (low.Value != high.Value)
            ValueLabel(0, dataList[high.Point], high.Value, high.Value > reference ? ConfigColor.red : ConfigColor.Black, above: true);
        var lowLabel = ValueLabel(1, dataList[low.Point], low.Value, low.Value < reference ? ConfigColor.greenColor : ConfigColor.Black, above: false);
        // The low label steps down out of the high label's way when the two would overlap.
        if (low.Value != high.Value && listtemp.Count > 0 && lowLabel != listtemp[0])
        {
            var hl = listtemp[0].Node;
            var ll = lowLabel.Node;
            if (hl.ActiveSelf && MathF.Abs(hl.LocalPosition.Y - ll.LocalPosition.Y) < ll.Size.Y + 10)
                ll.LocalPosition -= new Vector2(0, ll.Size.Y / 2);
        }
    }

    /// <summary>
    /// Scales a chart and hands it its points as line 0: the grid's value step and bottom value (to the hundredth)
    /// and its cell width of a 120th; the points also go into <paramref name="points"/>.
    /// </summary>
    public static StockChart Plot(LineChart line, float reference, IReadOnlyList<float> closes, float price, List<DataSturt> points)
    {
        var n = line.Node;
        var chart = StockChart.Build(reference, closes, price, n.Size.Y, line.CellHeight);
        line.CellWidth = n.Size.X / StockChart.Span;
        line.ValueStep = chart.Step;
        line.BottomValue = MathF.Round(chart.Bottom * 100) / 100;
        points.Clear();
        points.AddRange(chart.Points);
        line.SetLine(0, points.Select(p => new ChartPoint(p.xValue, p.yValue)));
        line.ShowUnitLabels = true;
        return chart;
    }

    /// <summary>The value label <paramref name="index"/> (0 the high, 1 the low) at a point, reading the value it marks.</summary>
    private Label ValueLabel(int index, DataSturt point, float value, Color color, bool above)
    {
        while (listtemp.Count <= index)
        {
            var clone = _dataItem!.Clone(_dataItem.Parent);
            clone.Name = "dataitem_" + listtemp.Count;
            listtemp.Add(clone.GetComponent<Label>() ?? clone.GetComponentInChildren<Label>()!);
        }
        var label = listtemp[index];
        var node = label.Node;
        var chartNode = linePanel!.Node;
        var (w, h) = (chartNode.Size.X, chartNode.Size.Y);
        node.SetActive(true);
        label.Text = InvestLinks.Num(value, "F2");
        label.Color = color;
        var x = Math.Clamp(-w / 2 + w * point.xValue, -w / 2 + node.Size.X / 2, w / 2 - node.Size.X / 2);
        var y = -h / 2 + h * point.yValue + (above ? node.Size.Y / 2 : -node.Size.Y / 2);
        node.LocalPosition = new Vector2(x, y);
        node.LocalScale = Vector2.One;
        return label;
    }

    private static void SetText(Label? label, string text, Color? color = null)
    {
        if (label == null) return;
        label.Text = text;
        if (color is { } c) label.Color = c;
    }
}
