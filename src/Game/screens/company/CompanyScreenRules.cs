using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The rules and texts of the company screen that the economy leaves to its screens: the company block, the
/// capacity line, the goods strip's columns, and the limits checked before a purchase, a new line or a hire.
/// Plain code: the screen draws what these return.
/// </summary>
public static class CompanyScreenRules
{
    public const string StoreFull = "仓库已满";
    public const string LineLimit = "已达到建造上限，请前往研发升级";
    public const string StaffLimit = "当前员工数量已达上限，请前往购买分店。";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// What the company pays every day from its own money: the maintenance of its branches, the wages of its
    /// workers and of its manager, and the maintenance of its lines. Partner fees are paid from personal money
    /// and belong to no company, so they are not counted here.
    /// </summary>
    public static double DailyExpense(Company c)
    {
        double branches = c.play.buildManage?.GetMaintenanceWithCom(c.typeid) ?? 0;
        int wages = c.GetAllWage() + c.manager.Likeid;
        return branches + wages + c.GetAllMaintenance();
    }

    /// <summary>"流动资产:" money, then "分店数量:" branches "/" limit.</summary>
    public static string InfoText(Company c)
    {
        int branches = c.play.buildManage?.GetComBuildNum(c.typeid) ?? 0;
        return "流动资产:" + c.GetAllMoney().ToUnitString() + "\n分店数量:" + branches.ToString(Inv) + "/" + c.GetBuildMaxNum().ToString(Inv);
    }

    /// <summary>"员工数量:" workers "/" housing "(空闲: " pool "人)", then "每日开支:" expense "/日".</summary>
    public static string StaffText(Company c)
        => "员工数量:" + c.GetAllStaff().ToString(Inv) + "/" + c.GetCanStaffs().ToString(Inv) + "(空闲: " + c.staffs.Num.ToString(Inv)
           + "人)\n每日开支:" + DailyExpense(c).ToUnitString() + "/日";

    public static bool IsStoreFull(CompanyData d) => d.CurCapacity >= d.MaxCapacity;

    /// <summary>"容量：{0}/{1}" in whole numbers, with a red "(满)" once while the storeroom is full.</summary>
    public static string CapacityText(CompanyData d)
    {
        var text = string.Format(Inv, "容量：{0}/{1}", (int)d.CurCapacity, (int)d.MaxCapacity);
        return IsStoreFull(d) ? text + "<color=red>(满)</color>" : text;
    }

    /// <summary>The refusal of the batch purchase button, or null when the popup may open.</summary>
    public static string? BatchPurchaseRefusal(Company c) => IsStoreFull(c.companyData) ? StoreFull : null;

    /// <summary>The refusal of both add-line buttons: production and sales lines count together against the limit.</summary>
    public static string? AddLineRefusal(Company c) => c.CanAddLine() ? null : LineLimit;

    /// <summary>The refusal of the hire button: all workers (pool and lines) already fill the housing.</summary>
    public static string? HireRefusal(Company c) => c.GetAllStaff() < c.GetCanStaffs() ? null : StaffLimit;

    /// <summary>The raw materials the company type may buy: its "material" cell split at ';'.</summary>
    public static List<string> Materials(Company c)
        => (c.Cell(ConfigField.Company.material) ?? "").Split(';').Where(s => s.Length > 0).ToList();

    /// <summary>The items the company type deals in (its products, their ingredients and research products).</summary>
    public static List<string> Goods(PlayerInfo play, string typeId)
        => play.SatManage.products.TryGetValue(typeId, out var list) ? list : new List<string>();

    // ---- the goods strip ----

    /// <summary>The raw price factor as the strip shows it: "0" for exactly 1, else the change in percent with two decimals.</summary>
    public static string AdditionText(float factor)
        => factor == 1f ? "0" : ((factor - 1f) * 100f).ToString("F2", Inv) + "%";

    /// <summary>Today's price change with no decimals, "+" before a rise; red for a rise, green for a fall, black for none.</summary>
    public static (string Text, Color Color) TrendText(float spread)
    {
        var text = Whole(spread);
        if (spread > 0) return ("+" + text, ConfigColor.red);
        if (spread < 0) return (text, ConfigColor.greenColor);
        return (text, ConfigColor.Black);
    }

    /// <summary>The strip's price: the buy price with the company's factor when the item is bought today, else the sell price.</summary>
    public static float StripPrice(PlayerInfo play, string id, string typeId)
        => play.itemPrices.GetItemBuyPrice(id) > 0 ? play.GetItemBuyPrice(id, typeId) : play.GetItemSellPrice(id, typeId);

    /// <summary>Whether an item is a raw material ("makeneed" "-1" in "Item").</summary>
    public static bool IsRaw(XmlData items, string id)
        => !items.ContainsKey(id) || (items[id].GetValueOrDefault(ConfigField.item.makeneed) ?? "-1") == "-1";

    /// <summary>
    /// The sibling positions the strip rows take, in the order of the goods list: raw materials at 1, 2, 3…;
    /// other rows at a second running position that starts at 2 and then becomes r + p + 1. Placing the rows one
    /// after another at these positions (past the end means last) puts the template row first, then the raw
    /// materials, then the products.
    /// </summary>
    public static int[] StripPositions(IReadOnlyList<bool> isRaw)
    {
        var result = new int[isRaw.Count];
        int r = 1, p = 2;
        for (int i = 0; i < isRaw.Count; i++)
        {
            if (isRaw[i]) { result[i] = r; r += 1; }
            else { result[i] = p; p = r + p + 1; }
        }
        return result;
    }

    /// <summary>A number with no decimals, never "-0".</summary>
    public static string Whole(double value)
    {
        var text = value.ToString("F0", Inv);
        return text == "-0" ? "0" : text;
    }

    /// <summary>A storeroom count as a money-style text ("万" and "亿" for large counts).</summary>
    public static string CountText(float count) => count.ToUnitString();
}
