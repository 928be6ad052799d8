using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// International trade: the current offers of foreign buyers as rows, each asking a quantity of one product for a
/// fixed price; selling one takes the goods out of the storeroom and pays personal money at once. The offers can be
/// drawn anew for a trade chance (the day's free ones first, then trade cards). A main screen the hub opens.
/// </summary>
public sealed class TradePanel : BaseGmManage, ITradeScreen
{
    public const string TemplatePath = "Infos/Viewport/Content/TradeItem";

    /// <summary>The row template, hidden.</summary>
    public TradeItem? tradeItem;

    /// <summary>Hidden rows kept for reuse.</summary>
    public readonly List<TradeItem> listpoolinfo = new();

    /// <summary>The rows on screen, in offer order.</summary>
    public readonly List<TradeItem> listshowinfo = new();

    private bool _ready;

    private static PlayerInfo? Player => InvestLinks.Player;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        tradeItem = Node.Require<TradeItem>(TemplatePath);
        tradeItem.Node.SetActive(false);
        Node.RequireAll("Infos/Viewport/without", "Buttons/Btns/btnUpdata/updatatip");
        Bind("Buttons/Btns/btnBack", HideView);
        Bind("Buttons/Btns/btnmoneyIn", () => InvestLinks.Transfer(true));
        Bind("Buttons/Btns/btnmoneyOut", () => InvestLinks.Transfer(false));
        Bind("Buttons/Btns/btnUpdata", Regenerate);
    }

    private void Bind(string path, Action action) => Node.Require<ButtonExtend>(path).onClick_AddListener(action);

    public override void ShowView()
    {
        base.ShowView();
        CreatInfo();
    }

    public override void HideView()
    {
        base.HideView();
        foreach (var row in listshowinfo) Pool(row);
        listshowinfo.Clear();
    }

    private void Pool(TradeItem row)
    {
        row.Node.SetActive(false);
        if (!listpoolinfo.Contains(row)) listpoolinfo.Add(row);
    }

    /// <summary>The rows anew from the player's offers, the empty marker and the chances left.</summary>
    public void CreatInfo()
    {
        foreach (var row in listshowinfo) Pool(row);
        listshowinfo.Clear();
        var offers = Player?.ListTradeData ?? new List<TradeData>();
        Node.Require("Infos/Viewport/without").SetActive(offers.Count == 0);
        foreach (var offer in offers)
        {
            var row = Take();
            if (row == null) break;
            row.Node.SetActive(true);
            row.Node.LocalScale = Vector2.One;
            row.Node.SetAsLastSibling();
            listshowinfo.Add(row);
            row.InitData(offer, () => CallBack(row, offer));
        }
        Node.Require<Label>("Buttons/Btns/btnUpdata/updatatip").Text = string.Format("剩余：{0}次", Chances());
    }

    private TradeItem? Take()
    {
        if (listpoolinfo.Count > 0)
        {
            var pooled = listpoolinfo[0];
            listpoolinfo.RemoveAt(0);
            return pooled;
        }
        if (tradeItem == null) return null;
        var node = tradeItem.Node.Clone(tradeItem.Node.Parent);
        return node.GetComponent<TradeItem>();
    }

    /// <summary>After a sale: the row goes back to the pool, its offer leaves the list, the hub's trade button counts again.</summary>
    public void CallBack(TradeItem row, TradeData offer)
    {
        Pool(row);
        listshowinfo.Remove(row);
        Player?.ListTradeData.Remove(offer);
        if (Player?.ListTradeData.Count == 0) Node.Require("Infos/Viewport/without").SetActive(true);
        InvestLinks.Hub?.UpdataBtnTrade();
    }

    private static int Chances() => AchievesManage.Current is { } k ? k.AdTradeNum + k.buyTradeNum : 0;

    /// <summary>
    /// Draws new offers for one chance (a free one first, else a trade card). Refused with no chance left, and
    /// nothing is spent while no offers could be drawn (no company, or trade not open yet).
    /// </summary>
    public void Regenerate()
    {
        var keeper = AchievesManage.Current;
        var p = Player;
        if (keeper == null || p == null) return;
        if (keeper.AdTradeNum + keeper.buyTradeNum <= 0)
        {
            InvestLinks.Notice("系统提示", "更新国际贸易次数不足！");
            return;
        }
        if (p.myPLine.productLine.Count == 0 || !p.unLockManage.GetUnLockState(ConfigId.UnLock.tradeCard, true)) return;
        if (keeper.AdTradeNum > 0) keeper.AdTradeNum -= 1;
        else if (keeper.buyTradeNum > 0) keeper.buyTradeNum -= 1;
        p.UpdataTradeDate();
        CreatInfo();
        InvestLinks.Notice("更新贸易", string.Format("花费1次机会更新贸易，剩余{0}次！", keeper.AdTradeNum + keeper.buyTradeNum));
    }
}

/// <summary>One offer row: buyer, product with its icon, quantity and total price, and the button that sells it.</summary>
public sealed class TradeItem : BaseGmManage
{
    public TradeData? tradeData;
    public Action? actioncallback;
    public XmlData? itemdata;
    public Label? nametip, itemnametip, numtip, price;
    public Image? icon;

    /// <summary>Stores the offer and the action run after its sale, and draws it.</summary>
    public void InitData(TradeData pany, Action action)
    {
        tradeData = pany;
        actioncallback = action;
        InitUI();
        ShowUI();
    }

    public void InitUI()
    {
        nametip = LabelAt("Datas/Name/value");
        itemnametip = LabelAt("Datas/Item/value");
        numtip = LabelAt("Datas/Number/value");
        price = LabelAt("Datas/Price/value");
        icon = Node.Require<Image>("Icon");
        itemdata ??= new XmlData(ConfigName.Item);
        Node.Require<ButtonExtend>("TradeBtn").onClick_AddListener(BeginTrade);
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    /// <summary>The offer's value: quantity × unit price (in 64 bits, so a large offer cannot wrap).</summary>
    public static long Value(TradeData offer) => (long)offer.TradeNumber * offer.TradeUnitPrice;

    private string ItemName => tradeData?.TradeItemId is { } id && itemdata != null && itemdata.ContainsKey(id)
        ? itemdata[id].GetValueOrDefault(ConfigField.item.name) ?? id
        : tradeData?.TradeItemId ?? "";

    public void ShowUI()
    {
        if (tradeData == null) return;
        if (nametip != null) nametip.Text = tradeData.TradeName ?? "";
        if (itemnametip != null) itemnametip.Text = ItemName;
        if (numtip != null) numtip.Text = tradeData.TradeNumber.ToUnitString();
        if (price != null) price.Text = Value(tradeData).ToUnitString();
        if (icon != null && tradeData.TradeItemId is { } id && itemdata != null && itemdata.ContainsKey(id))
            icon.Sprite = GameIcons.LoadItemIcon(itemdata[id].GetValueOrDefault(ConfigField.item.icon) ?? id);
    }

    /// <summary>Sells the offer: refused when the storeroom holds less than asked; otherwise the goods go and personal money is paid.</summary>
    public void BeginTrade()
    {
        var offer = tradeData;
        var p = InvestLinks.Player;
        if (offer == null || p == null) return;
        var id = offer.TradeItemId ?? "";
        if (p.packet.getNum(id) < offer.TradeNumber || !p.packet.UseItem(id, offer.TradeNumber))
        {
            InvestLinks.Notice("交易失败", ItemName + "库存不足无法交易！");
            return;
        }
        var value = Value(offer);
        p.GetMoney(value);
        InvestLinks.Hud?.SetFlowMoney(p.flowMoney);
        actioncallback?.Invoke();
        InvestLinks.Notice("交易成功", string.Format("成功出售{0} * {1}，获利{2}", ItemName, offer.TradeNumber.ToUnitString(), value.ToUnitString()));
    }
}
