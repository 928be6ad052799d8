using Engine;

namespace Game;

/// <summary>
/// One row of the goods strip: the item's icon and name, its storeroom count, today's price, the price trend
/// and the company's price factor. The template row stays as the strip's header.
/// </summary>
public sealed class RawItem : BaseGmManage
{
    public Label? name;
    public Label? num;
    public Label? price;
    public Label? trend;
    public Label? addtion;
    public Image? icon;
    public ButtonExtend? btnBuy;
    public PlayerInfo? play;
    public XmlData data = null!;

    public override void Init()
    {
        name = Node.Require<Label>("name");
        num = Node.Require<Label>("num");
        price = Node.Require<Label>("price");
        trend = Node.Require<Label>("trend");
        addtion = Node.Require<Label>("addtion");
        icon = Node.Require<Image>("icon");
        btnBuy = Node.Require<ButtonExtend>("Button");
        btnBuy?.Node.SetActive(false);
        // The template stays the header band; the rows made from it sit on the card with a thin rule below.
        if (Node.GetComponent<Image>() is { } band) band.Color = Color.Clear;
        Node.Require("line").SetActive(true);
        play = CompanyLinks.Player;
        data = new XmlData(ConfigName.Item);
    }

    /// <summary>Fills the row for one item of a company.</summary>
    public void InitMakeNeed(string makeneed, Company com)
    {
        var p = play ?? com.play;
        UpdataMakeNeed(makeneed, com);
        var row = data.ContainsKey(makeneed) ? data[makeneed] : null;
        IndustryInfo.SetText(name, row?.GetValueOrDefault(ConfigField.item.name) ?? makeneed);
        IndustryInfo.SetText(addtion, CompanyScreenRules.AdditionText(p.GetMakeByRawMoneyAddition(makeneed, com.typeid)));
        if (icon != null)
        {
            icon.Node.SetActive(true);
            icon.Sprite = GameIcons.LoadItemIcon(row?.GetValueOrDefault(ConfigField.item.icon) ?? makeneed);
        }
        var (text, colour) = CompanyScreenRules.TrendText(p.itemPrices.GetItemSpread(makeneed));
        if (trend != null)
        {
            IndustryInfo.SetText(trend, text);
            trend.Color = colour;
        }
        IndustryInfo.SetText(price, CompanyScreenRules.Whole(CompanyScreenRules.StripPrice(p, makeneed, com.typeid)));
    }

    /// <summary>Renews the storeroom count only.</summary>
    public void UpdataMakeNeed(string makeneed, Company com)
    {
        var p = play ?? com.play;
        IndustryInfo.SetText(num, CompanyScreenRules.CountText(p.packet.getNum(makeneed)));
    }
}
