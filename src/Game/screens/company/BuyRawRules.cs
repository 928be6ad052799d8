using System.Globalization;

namespace Game;

/// <summary>
/// One row of the batch purchase: an item, its unit price, the chosen quantity and the row total, with the
/// limits of the company's money and free storeroom room. Plain code: the popup's row draws it.
/// </summary>
public sealed class BuyRawRow
{
    public const int SmallStep = 100;
    public const int LargeStep = 1000;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public BuyRawRow(string id, Company company, int num = 0)
    {
        this.id = id;
        this.company = company;
        this.num = Math.Max(0, num);
        Reprice();
    }

    public readonly string id;
    public readonly Company company;

    /// <summary>The quantity, never below 0.</summary>
    public int num { get; private set; }

    /// <summary>The unit price.</summary>
    public float price { get; private set; }

    /// <summary>The row total, price × quantity.</summary>
    public float totla { get; private set; }

    /// <summary>Where the slider stands, 0 to 1.</summary>
    public float slider { get; private set; }

    /// <summary>
    /// Today's unit price for the company: the buy price with its manager and partner discounts, or the sell
    /// price when the item has no buy price today (its plain buy price is below 0).
    /// </summary>
    public static float UnitPrice(PlayerInfo play, string id, string typeId)
        => play.itemPrices.GetItemBuyPrice(id) < 0 ? play.GetItemSellPrice(id, typeId) : play.GetItemBuyPrice(id, typeId);

    /// <summary>
    /// The most the company can take of this item now: what its money pays at the unit price (no money limit
    /// for an item that costs nothing), cut to the free room of the storeroom; never below 0. An item with no
    /// price at all (below 0 either way) cannot be bought.
    /// </summary>
    public int Limit()
    {
        var d = company.companyData;
        double free = d.MaxCapacity - d.CurCapacity;
        if (price < 0) return 0;
        double limit = price > 0 ? Math.Floor((float)company.GetAllMoney() / price) : double.MaxValue;
        if (free < limit) limit = Math.Truncate(free);
        return limit <= 0 ? 0 : (int)Math.Min(limit, int.MaxValue);
    }

    /// <summary>A stepper: the quantity moves by <paramref name="step"/>, within 0 and the limit; the slider follows.</summary>
    public void Step(int step)
    {
        long next = Math.Max(0L, (long)num + step);
        int limit = Limit();
        if (next > limit) next = limit;
        num = (int)next;
        if (limit > 0) slider = num / (float)limit;
        TotalStep();
    }

    /// <summary>The slider dragged to <paramref name="value"/> (0 to 1): that share of the limit.</summary>
    public void Slide(float value)
    {
        if (!float.IsFinite(value)) value = 0;
        value = Math.Clamp(value, 0f, 1f);
        slider = value;
        num = (int)Math.Floor(Limit() * (double)value);
        TotalStep();
    }

    /// <summary>Today's unit price again, and the total at it, leaving the quantity as chosen.</summary>
    public void Reprice()
    {
        price = UnitPrice(company.play, id, company.typeid);
        totla = price * num;
    }

    /// <summary>The row redraw: today's price, then the total step.</summary>
    public void Refresh()
    {
        price = UnitPrice(company.play, id, company.typeid);
        TotalStep();
    }

    /// <summary>
    /// The total at the unit price; when the company has money but not enough for it, the quantity falls to what
    /// the money pays.
    /// </summary>
    public void TotalStep()
    {
        totla = price * num;
        double money = company.GetAllMoney();
        if (money > 0 && money < totla && price > 0)
        {
            num = (int)Math.Floor((float)money / price);
            totla = price * num;
        }
    }

    /// <summary>Back to nothing (a row that is hidden).</summary>
    public void Clear()
    {
        num = 0;
        totla = 0;
        slider = 0;
    }

    public string PriceText => "单价:" + CompanyScreenRules.Whole(price);

    public string TotalText => "总价:" + CompanyScreenRules.Whole(totla);

    public string NumText => num.ToString(Inv);
}

/// <summary>The checks and the purchase of the batch purchase popup.</summary>
public static class BuyRawRules
{
    public const string NoMoney = "公司资金不足，无法全部采购";
    public const string NoRoom = "仓库空间不足";

    /// <summary>The automatic purchase quantities a manager can be given, with the names of their buttons.</summary>
    public static readonly (string Button, int Value)[] AutoQuantities = { ("add1", 1), ("add100", 100), ("add1000", 1000) };

    /// <summary>
    /// The refusal of a confirm, or null: the sum of the totals must be within the company money, and the sum
    /// of the quantities within the free room.
    /// </summary>
    public static string? Refusal(Company company, IEnumerable<BuyRawRow> rows, long totalQuantity)
    {
        double totalMoney = 0;
        foreach (var r in rows) totalMoney += r.totla;
        if (company.GetAllMoney() < totalMoney) return NoMoney;
        var d = company.companyData;
        if (d.MaxCapacity - d.CurCapacity < totalQuantity) return NoRoom;
        return null;
    }

    /// <summary>Buys one row: counted in today's purchases, paid from company money, stored for the company.</summary>
    public static void Buy(BuyRawRow row)
    {
        if (row.num <= 0) return;
        var c = row.company;
        c.companyData.NowStatisticData.OutNumPurchase += row.totla;
        c.UseMoney(row.totla);
        c.play.packet.AddItem(row.id, row.num, c.typeid);
    }

    /// <summary>Sets the quantity the lines of a company with a manager buy by themselves.</summary>
    public static void SetAutoQuantity(Company company, int value) => company.manager.AutoProcurementNum = value;

    /// <summary>The name of the button that carries the mark for a quantity, or null when none matches.</summary>
    public static string? MarkedButton(int value)
    {
        foreach (var (button, v) in AutoQuantities)
            if (v == value) return button;
        return null;
    }
}
