using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The stock list, a page of the investment hub (its child "StockPanel"): the index with its change, the value and
/// the profit of the player's holdings, and one row per listed stock; a row opens the stock's detail popup. It uses
/// the hub's bottom bar: the way back, the transfers and the shortcut to the storeroom where stock cards are used.
/// </summary>
public sealed class StockPanel : BaseGmManage
{
    public const string RowPath = "StockList/Scroll View/Viewport/Content/StockItem";

    public Node? listPanel;
    public StockListItem? template;

    /// <summary>The rows made so far, in stock order; row j shows stock j.</summary>
    public readonly List<StockListItem> listItems = new();

    public ButtonExtend? btnInfoBack;
    public ButtonExtend? btnBack;
    public Label? labBottomTitle;
    public Label? labIntoMoney, labNowMoney, labIndexNum, labRatio;
    public Node? imgUp, imgDown;
    public PlayerInfo? play;

    private Node? _hubBottom;
    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        listPanel = Node.Require("StockList");
        template = Node.Require<StockListItem>(RowPath);
        template.Node.SetActive(false);
        // the investment hub holding the list gives it its bottom bar
        var hub = Node.Parent ?? throw new MissingNodeException($"'{Node.Path}' has no screen holding it");
        _hubBottom = hub.Require("Bottom");
        btnBack = hub.Require<ButtonExtend>("Bottom/Back");
        labBottomTitle = hub.Require<Label>("Bottom/Text");
        labIntoMoney = LabelAt("StockList/Head/intoMoney");
        labNowMoney = LabelAt("StockList/Head/nowMoney");
        labIndexNum = LabelAt("StockList/Head/indexNum");
        labRatio = LabelAt("StockList/Head/ratio");
        imgUp = Node.Require("StockList/Head/up");
        imgDown = Node.Require("StockList/Head/down");
        btnInfoBack = Node.Require<ButtonExtend>("Bottom/Back");
        btnInfoBack?.onClick_AddListener(() =>
        {
            InvestLinks.StockDetail?.HideView();
            listPanel?.SetActive(true);
            Node.Require("Bottom").SetActive(false);
            _hubBottom?.SetActive(true);
        });
        Node.Require<ButtonExtend>("StockList/Head/btnhelp").onClick_AddListener(() => InvestLinks.Describe("uiStockPanelHelp"));
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    private InvestPanel? Hub => Node.Parent?.GetComponent<InvestPanel>();

    /// <summary>Opens the list inside the hub with the hub's bottom bar set for it.</summary>
    public override void ShowView()
    {
        base.ShowView();
        if (InvestLinks.StockDetail is { } detail && detail.isShow) detail.HideView();
        RefreshPanelShow();
        listPanel?.SetActive(true);
        Node.Require("Bottom").SetActive(false);
        var hub = Node.Parent;
        hub?.Require("Bottom/Robotbtn").SetActive(false);
        hub?.Require("Bottom/Collection").SetActive(false);
        hub?.Require("Bottom/Auctionbtn").SetActive(true);
        hub?.Require("Bottom/Auctionbtn/usetool").SetActive(true);
        if (labBottomTitle != null) labBottomTitle.Text = "";
        btnBack?.onClick_AddListener(HideView);
        _hubBottom?.SetActive(true);
    }

    /// <summary>Closes the list: the hub's bottom bar goes, the navigation bar and the hub's buttons come back.</summary>
    public override void HideView()
    {
        base.HideView();
        var hub = Node.Parent;
        hub?.Require("Bottom/Auctionbtn").SetActive(false);
        hub?.Require("Bottom/Auctionbtn/usetool").SetActive(false);
        _hubBottom?.SetActive(false);
        InvestLinks.Hud?.SetButton(true);
        Hub?.SetButtonPanel(true);
    }

    /// <summary>Redraws an open detail popup, the list and an open stock order (after a price tick, a trade or a day).</summary>
    public void RefreshPanelShow()
    {
        if (InvestLinks.StockDetail is { } detail && detail.isShow) detail.RefreshLine();
        RefreshList();
        if (InvestLinks.AmountPopup is { isShow: true, stock: not null } order) order.OnRefresh?.Invoke();
    }

    /// <summary>The index and its change, one row per listed stock, the value and the profit of the holdings.</summary>
    public void RefreshList()
    {
        play ??= InvestLinks.Player;
        var market = play?.stock;
        if (market == null) return;
        var c = InvestLinks.ShowIndex(market, labRatio, labIndexNum);
        imgUp?.SetActive(c > 0);
        imgDown?.SetActive(c < 0);

        foreach (var row in listItems) row.Node.SetActive(false);
        float value = 0, cost = 0;
        var stocks = market.stocklist;
        for (int j = 0; j < stocks.Count; j++)
        {
            var row = Row(j);
            if (row == null) break;
            row.Node.SetActive(true);
            row.InitView(stocks[j]);
            row.Node.LocalScale = Vector2.One;
            value += stocks[j].sellPrice * stocks[j].haveNum;
            cost += stocks[j].getPrice * stocks[j].haveNum;
        }
        var profit = value - cost;
        var money = InvestLinks.SignColor(profit);
        Set(labNowMoney, "当前市值:" + value.ToUnitString(), money);
        Set(labIntoMoney, "当前盈亏:" + profit.ToUnitString(), money);
    }

    private StockListItem? Row(int j)
    {
        if (j < listItems.Count) return listItems[j];
        if (template == null) return null;
        var node = template.Node.Clone(template.Node.Parent);
        var row = node.GetComponent<StockListItem>()!;
        listItems.Add(row);
        row.Init();
        return row;
    }

    private static void Set(Label? label, string text, Color color)
    {
        if (label == null) return;
        label.Text = text;
        label.Color = color;
    }
}
