using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The card of a sales line: product with its stock, sales per day, staff and today's sell price with its
/// change. A closing line shows the closing panel with the countdown bar and the cancel button instead.
/// </summary>
public sealed class IndustrySellItem : LineCard
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public Market? market;
    public Company? company;
    public PlayerInfo? playerInfo;

    /// <summary>The staffing action, set by the company screen.</summary>
    public Action<Industry, BaseGmManage>? ShowMarketMakeStaff;

    private Label? _name;
    private Label? _productName;
    private Label? _staffNum;
    private Label? _num;
    private Label? _price;
    private Label? _closeName;

    public override Industry? Line => market;
    protected override bool IsSales => true;

    public override void Init()
    {
        FindShared("sellPanel");
        _name = L("sellPanel/name");
        _productName = L("sellPanel/productNameText");
        _staffNum = L("sellPanel/staffNumText");
        _num = L("sellPanel/numText");
        _price = L("sellPanel/priceText");
        _closeName = L("closePanel/name");
    }

    /// <summary>Binds the card to a sales line and draws it fully.</summary>
    public void InitView(Market line)
    {
        play ??= CompanyLinks.Player ?? line.player;
        market = line;
        company = line.com;
        playerInfo = play;
        if (icon != null) icon.Sprite = ProductIcon();
        Set(_name, "销售线");
        Bind("sellPanel/closeBtn", StartClosing);
        Bind("sellPanel/manageBtn", () => { if (market != null) ShowMarketMakeStaff?.Invoke(market, this); });
        PrepareClosePanel();
        RefreshView();
    }

    private void PrepareClosePanel()
    {
        if (market == null) return;
        Set(closeProductName, ProductName);
        Set(_closeName, market.data.Name ?? "");
        if (closeIcon != null) closeIcon.Sprite = ProductIcon();
        Set(closeCost, LineCardRules.CloseCostText(market.com));
        Set(closeMaintenance, LineCardRules.MaintenanceText(market));
    }

    private string StockLine()
        => string.Format(Inv, "{0}【库存：{1}】", ProductName, LineCardRules.Count(Player!.packet, market!.productId));

    public override void RefreshView()
    {
        var line = market;
        if (line == null || Player == null || DrawClosing(full: true)) return;
        var id = line.productId ?? "";
        Set(_price, LineCardRules.SalesPriceText(Player.GetItemSellPrice(id, line.com.typeid), Player.GetItemSpread(id)));
        Set(_productName, StockLine());
        Set(_num, "销量：" + line.GetStaffsMakeNum().ToString(Inv) + "/天");
        Set(_staffNum, string.Format(Inv, "销售人员：{0}/{1}人", line.StaffNum, line.com.companyData.MaxStaffsForMarket));
        if (icon != null) icon.Sprite = ProductIcon();
    }

    public override void UpdataView()
    {
        if (market == null || Player == null || DrawClosing(full: false)) return;
        Set(_productName, StockLine());
    }
}
