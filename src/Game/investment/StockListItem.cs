/*
 * Fills one row of the stock list and opens the stock's detail popup on a tap. Init finds the
 * widgets and must run before InitView, which stores the stock and redraws the row, again and
 * again as StockPanel reuses it.
 */
using Engine;

namespace Game;

/// <summary>One row of the stock list: name, the day's volume left, change, shares held and price, coloured by the change.</summary>
public sealed class StockListItem : BaseGmManage
{
    public Label? labName, labMoney, labUp, labHave, labGet;
    public Node? hadbuy;
    public ButtonExtend? button;

    /// <summary>The stock shown.</summary>
    public StockInfo? info;

    private bool _ready;

    public override void Init()
    {
        // A second run would add another tap listener.
        if (_ready) return;
        _ready = true;
        labName = LabelAt("name");
        labMoney = LabelAt("money");
        labUp = LabelAt("up");
        labHave = LabelAt("have");
        labGet = LabelAt("get");
        hadbuy = Node.Require("hadbuy");
        button = Node.RequireComponent<ButtonExtend>();
        button?.onClick_AddListener(() =>
        {
            // Reads the field at tap time, so a reused row opens the stock it was last given.
            if (info != null) InvestLinks.StockDetail?.Show(info);
        });
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    public void InitView(StockInfo data)
    {
        info = data;
        var rate = data.GetRateOfRise();
        var color = InvestLinks.SignColor(rate);
        Set(labName, data.name, color);
        // Cut to hundredths before formatting, so 12.349 would give 12.34, not 12.35.
        Set(labMoney, InvestLinks.Num(Math.Truncate(100.0 * data.Dailynum()) / 100, "F2"), color);
        Set(labUp, InvestLinks.CutPercent(rate, "F1"), color);
        Set(labHave, data.haveNum.ToUnitString("F1"), color);
        Set(labGet, InvestLinks.Num(data.sellPrice, "F2"), color);
        hadbuy?.SetActive(data.haveNum > 0);
    }

    private static void Set(Label? label, string text, Color color)
    {
        // Labels are null until Init has run; their text is then dropped silently.
        if (label == null) return;
        label.Text = text;
        label.Color = color;
    }
}
