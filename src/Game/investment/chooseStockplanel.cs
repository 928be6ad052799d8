using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The card target chooser: one row per listed stock with its price, change and the day's volume left, coloured by
/// the change; the player selects a stock and confirms, and the pending card use receives it. One shared popup,
/// registered under its type name; it is also what the collection's item use asks to use a stock card.
/// </summary>
public sealed class chooseStockplanel : PopupUIbase, IStockCardUse
{
    public ButtonExtend? btnCreat, btnCancel;
    public Node? nowSelectItem;

    /// <summary>The id of the chosen stock; empty after each opening until a row is chosen.</summary>
    public string? Nowselect = "";

    /// <summary>Receives the chosen stock.</summary>
    public Action<StockInfo>? _action;

    /// <summary>The row template "Scroll View/Viewport/Content/item".</summary>
    public Node? prefab;

    /// <summary>The rows made so far, reused; row j shows stock j.</summary>
    public readonly List<Node> listItem = new();

    public PlayerInfo? player;

    /// <summary>The card's display name.</summary>
    public string typetext = "";

    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        player ??= InvestLinks.Player;
        prefab = Node.Require("Scroll View/Viewport/Content/item").RequireAll("choose", "hadbuy", "type", "money", "up", "tradenum");
        prefab.RequireComponent<ButtonExtend>();
        prefab.SetActive(false);
        Node.Require<Label>("head");
        btnCreat = Node.Require<ButtonExtend>("btnCreate");
        btnCancel = Node.Require<ButtonExtend>("btnCancel");
        btnCancel?.onClick_AddListener(HideView);
        OnClickMaskCallback(HideView);
        btnCreat?.onClick_AddListener(Confirm);
        Node.SetActive(false);
    }

    /// <summary>Item use of a stock card: the running game's market opens this chooser.</summary>
    public void UseStockCard(string id, int num) => (player ??= InvestLinks.Player)?.stock.UseStockCard(id, num);

    /// <summary>Opens the chooser for the card <paramref name="id"/>; the chosen stock goes to <paramref name="action"/>.</summary>
    public void CreatPanel(string id, Action<StockInfo> action)
    {
        typetext = StockCards.Name(id);
        _action = action;
        ShowView();
    }

    public override void ShowView()
    {
        base.ShowView();
        Nowselect = "";
        nowSelectItem = null;
        if (Node.Require<Label>("head") is { } head) head.Text = "选择要使用" + typetext + "的股票";
        RefreshList();
    }

    /// <summary>One row per listed stock, none chosen.</summary>
    public void RefreshList()
    {
        foreach (var row in listItem) row.SetActive(false);
        player = InvestLinks.Player ?? player;
        var stocks = player?.stock.stocklist;
        if (stocks == null || prefab == null) return;
        for (int j = 0; j < stocks.Count; j++)
        {
            Node row;
            if (j < listItem.Count) row = listItem[j];
            else
            {
                row = prefab.Clone(prefab.Parent);
                row.LocalScale = Vector2.One;
                listItem.Add(row);
            }
            initCommpanyItem(row, stocks[j]);
            row.SetActive(true);
        }
    }

    /// <summary>Fills a row for a stock and makes a tap on it choose that stock.</summary>
    public void initCommpanyItem(Node row, StockInfo stock)
    {
        var rate = stock.GetRateOfRise();
        var color = InvestLinks.SignColor(rate);
        row.Require("choose").SetActive(false);
        row.Require("hadbuy").SetActive(stock.haveNum > 0);
        Set(row, "type", stock.name, color);
        Set(row, "money", InvestLinks.Num(MathF.Truncate(100 * stock.sellPrice) / 100, "F2"), color);
        Set(row, "up", InvestLinks.CutPercent(rate, "F1"), color);
        Set(row, "tradenum", stock.Dailynum().ToString(System.Globalization.CultureInfo.InvariantCulture), color);
        row.RequireComponent<ButtonExtend>().onClick_AddListener(() =>
        {
            Nowselect = stock.id;
            nowSelectItem?.Require("choose").SetActive(false);
            row.Require("choose").SetActive(true);
            nowSelectItem = row;
        });
    }

    private static void Set(Node row, string path, string text, Color color)
    {
        var label = row.Require<Label>(path);
        label.Text = text;
        label.Color = color;
    }

    /// <summary>
    /// With a stock chosen, the question naming the stock and the card; its "确定" uses the card on that stock and
    /// closes the chooser. Without one, a notice asks for a stock and the chooser stays.
    /// </summary>
    private void Confirm()
    {
        var stock = string.IsNullOrEmpty(Nowselect) ? null : player?.stock.GetStockById(Nowselect);
        if (stock == null)
        {
            InvestLinks.Notice("提示", "请选择要使用" + typetext + "的股票");
            return;
        }
        var action = _action;
        InvestLinks.Describe("uiChooseStockcardPanel", new[] { stock.name, typetext }, () =>
        {
            action?.Invoke(stock);
            HideView();
            StockListClass.RefreshStoreroomViews();
        });
    }
}
