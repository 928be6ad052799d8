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
    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        linePanel = Node.Require<LineChart>("LineChart");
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
            _dataItem = linePanel.Node.Require("dataitem");
            _dataItem?.SetActive(false);
            StockChart.PlaceGuides(linePanel);
            linePanel.SetLine(0, Array.Empty<ChartPoint>());
            linePanel.ShowUnitLabels = true;
        }
        Node.SetActive(false);
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    private ButtonExtend ButtonAt(string path) => Node.Require<ButtonExtend>(path);

    /// <summary>Opens the popup on a stock.</summary>
    public void Show(StockInfo stock)
    {
        stockinfo = stock;
        RefreshLine();
        ShowView();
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

        DrawChart(d.conterPrice, s.history, s.sellPrice, d.pastMaxPrice, d.pastMinPrice);
    }

    /// <summary>
    /// The chart of the closes and the price; its highest and lowest points carry the labels of the highest and the
    /// lowest price ever set (<paramref name="pastMax"/>, <paramref name="pastMin"/>), coloured by the points they mark.
    /// </summary>
    private void DrawChart(float reference, IReadOnlyList<float> closes, float price, float pastMax, float pastMin)
    {
        if (linePanel == null) return;
        chart = StockChart.Draw(linePanel, reference, closes, price);
        dataList.Clear();
        dataList.AddRange(chart.Points);
        foreach (var l in listtemp) l.Node.SetActive(false);
        if (closes.Count == 0) return;
        var high = chart.Highest;
        var low = chart.Lowest;
        if (low.Value != high.Value)
            ValueLabel(0, dataList[high.Point], pastMax, high.Value > reference ? ConfigColor.red : ConfigColor.Black, above: true);
        var lowLabel = ValueLabel(1, dataList[low.Point], pastMin, low.Value < reference ? ConfigColor.greenColor : ConfigColor.Black, above: false);
        // The low label steps down out of the high label's way when the two would overlap.
        if (low.Value != high.Value && listtemp.Count > 0 && lowLabel != listtemp[0])
        {
            var hl = listtemp[0].Node;
            var ll = lowLabel.Node;
            if (hl.ActiveSelf && MathF.Abs(hl.LocalPosition.Y - ll.LocalPosition.Y) < ll.Size.Y + 10)
                ll.LocalPosition -= new Vector2(0, ll.Size.Y / 2);
        }
    }

    /// <summary>The value label <paramref name="index"/> (0 the high, 1 the low) at a point, reading <paramref name="value"/>.</summary>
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
