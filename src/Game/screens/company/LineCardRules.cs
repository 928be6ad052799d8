using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The texts of the line cards: ingredient lists, why a production line stopped, prices, the closing bar.
/// Plain code: the cards draw what these return.
/// </summary>
public static class LineCardRules
{
    public const string NoStaff = "暂无员工";
    public const string NoMoney = "[成本不足]";
    public const string StoreFull = "[库存已满]";
    public const string NoMaterial = "[材料不足]";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The six-digit hexadecimal colour texts of the cards.</summary>
    public static readonly string Black = ConfigColor.Black.ToHex();
    public static readonly string Red = ConfigColor.red.ToHex();

    /// <summary>The status labels: entry 0 idle, the others working ("IndustryLabel" of "DefaultValue").</summary>
    public static List<string> StatusLabels()
    {
        var table = new XmlData(ConfigName.DefaultValue);
        var cell = table.ContainsKey(ConfigField.DefaultValue.IndustryLabel)
            ? table[ConfigField.DefaultValue.IndustryLabel].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn)
            : null;
        var labels = (cell ?? "").Split(';').ToList();
        if (labels.Count == 0 || labels[0].Length == 0) labels = new List<string> { "待工中" };
        return labels;
    }

    public static string ItemName(XmlData items, string? id)
        => id != null && items.ContainsKey(id) ? items[id].GetValueOrDefault(ConfigField.item.name) ?? id : id ?? "";

    /// <summary>
    /// "[" then, per ingredient in recipe order, a blank when it counts as sufficient, the ingredient's name,
    /// "x", its count per unit and a blank in black (sufficient) or red, then "]". An ingredient is sufficient
    /// when the storeroom holds more than one unit needs, or (<paramref name="working"/>) while the line works.
    /// </summary>
    public static string IngredientList(ProductLine line, PlayerPacket packet, XmlData items, bool working)
    {
        var sb = new StringBuilder("[");
        foreach (var need in line.needitem)
        {
            if (need.Id == null) continue;
            bool enough = working || packet.getNum(need.Id) > need.Num;
            if (enough) sb.Append(' ');
            sb.Append("<color=#").Append(enough ? Black : Red).Append('>')
              .Append(ItemName(items, need.Id)).Append('x').Append(need.Num.ToString(Inv)).Append(' ')
              .Append("</color>");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>"<color=#…>生产成本:" unit cost with two decimals "</color>", red after the line stopped for money.</summary>
    public static string CostText(ProductLine line, XmlData items, bool noMoney)
    {
        var id = line.productId ?? "";
        int makecost = items.ContainsKey(id) ? MyConvert.StringToInt(items[id].GetValueOrDefault(ConfigField.item.makeCost)) : 0;
        float unit = makecost * line.player.GetMakeCostAddition(id, line.com.typeid);
        return "<color=#" + (noMoney ? Red : Black) + ">生产成本:" + unit.ToString("F2", Inv) + "</color>";
    }

    /// <summary>Why a stopped production line stopped, first match wins; the flag is set when it is for money.</summary>
    public static (string Text, bool NoMoney) StopReason(ProductLine line, string idle)
    {
        if (line.GetStaffNum() == 0) return (NoStaff, false);
        if (line.MoneyCanMake() < 1) return (idle + Colored(NoMoney), true);
        if (CompanyScreenRules.IsStoreFull(line.com.companyData)) return (idle + Colored(StoreFull), false);
        return (idle + Colored(NoMaterial), false);
    }

    private static string Colored(string text) => "<color=#" + Red + ">" + text + "</color>";

    /// <summary>"销售价格:" price, then the change in red "(+c)" or green "(c)"; no change shows the price only.</summary>
    public static string SalesPriceText(float price, float change)
    {
        var p = CompanyScreenRules.Whole(price);
        var c = CompanyScreenRules.Whole(change);
        if (change > 0) return "销售价格:" + p + "<color=#a83434>(+" + c + ")</color>";
        if (change < 0) return "销售价格:" + p + "<color=#2e7620>(" + c + ")</color>";
        return "销售价格:" + p;
    }

    /// <summary>
    /// How far the closing has come: 1 − (days left × day length − units elapsed today) ÷ (3 × day length),
    /// kept within 0 and 1.
    /// </summary>
    public static float CloseFill(int daysLeft, int dayLength, int elapsedUnits)
    {
        if (dayLength <= 0) return 0;
        float fill = 1f - (daysLeft * (float)dayLength - elapsedUnits) / (3f * dayLength);
        return Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>The closing bar's text of a production or a sales line.</summary>
    public static string CloseText(bool sales, int daysLeft)
        => string.Format(Inv, sales ? "此销售线正在关闭，剩余{0}天" : "此生产线正在关闭，剩余{0}天", daysLeft);

    /// <summary>The closing cost as the table writes it.</summary>
    public static string CloseCostText(Company c) => "关闭成本：" + (c.Cell(ConfigField.Company.costForShutLine) ?? "0");

    public static string MaintenanceText(Industry line) => string.Format(Inv, "维护成本：{0}", line.data.Maintenance.ToUnitString());

    public static string StockText(PlayerPacket packet, string? id) => string.Format(Inv, "库存：{0}", Count(packet, id));

    /// <summary>A storeroom count as the cards show it: whole units, "万" and "亿" for large counts.</summary>
    public static string Count(PlayerPacket packet, string? id) => id == null ? "0" : packet.getNum(id).ToUnitString();
}
