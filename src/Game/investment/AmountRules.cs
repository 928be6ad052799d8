namespace Game;

/// <summary>
/// The sums of the amount popup, apart from its widgets: how far each mode may count, the fees of a transfer and
/// the money a confirm moves.
/// </summary>
public static class AmountRules
{
    /// <summary>Money of one counted unit of a transfer.</summary>
    public const double TransferUnit = 10000;

    /// <summary>A transfer out of at most this much uses the tax card's lower fee.</summary>
    public const double TaxCardCeiling = 100000;

    /// <summary>The hundredth by which transfer fees are applied, as the single-precision 0.01 the game has always used.</summary>
    public const double Hundredth = 0.01f;

    /// <summary>Whole units of 10,000 in <paramref name="money"/> (0 for no or negative money, at most the largest int).</summary>
    public static int Units(double money)
    {
        if (!(money > 0)) return 0;
        var units = Math.Truncate(money / TransferUnit);
        return units >= int.MaxValue ? int.MaxValue : (int)units;
    }

    /// <summary>The count after a step: the old count plus <paramref name="step"/>, at least 0 and at most the limit (0 for a negative limit).</summary>
    public static long Step(long count, long step, long limit)
    {
        var next = Math.Max(count + step, 0);
        return Math.Min(next, Math.Max(limit, 0));
    }

    /// <summary>The scrollbar position that shows <paramref name="count"/> of <paramref name="limit"/>, or null when the limit is below 1.</summary>
    public static float? BarValue(long count, long limit) => limit >= 1 ? count / (float)limit : null;

    /// <summary>The count a scrollbar position picks out of <paramref name="limit"/>, in single precision, at least 0.</summary>
    public static long FromBar(long limit, float value) => Whole(limit * value);

    /// <summary>The whole part of a non-negative amount: 0 for none, a negative or no number, at most the largest long.</summary>
    public static long Whole(double x)
    {
        if (!(x > 0)) return 0;
        return x >= long.MaxValue ? long.MaxValue : (long)x;
    }

    /// <summary>The company's share of a transfer in of <paramref name="total"/> after its entry fee.</summary>
    public static double IntoCredit(Company company, double total) => total * (100 - company.intoFee) * Hundredth;

    /// <summary>The fee percent of a transfer out of <paramref name="total"/>: the tax card lowers it for small sums.</summary>
    public static int OutFee(Company company, double total) => total <= TaxCardCeiling ? company.GetCompanyOutFee() : company.outFee;

    /// <summary>Whether the tax card lowers the fee of a transfer out of <paramref name="total"/>.</summary>
    public static bool TaxCardApplies(Company company, double total) => total <= TaxCardCeiling && company.play.setting.Userevenue;

    /// <summary>The fee text: the percent, and the tax card's note when it applies.</summary>
    public static string OutFeeText(Company company, double total) =>
        TaxCardApplies(company, total) ? company.GetCompanyOutFee() + "%(减税卡生效中)" : company.outFee + "%";

    /// <summary>Personal money's share of a transfer out of <paramref name="total"/> after the fee.</summary>
    public static double OutCredit(Company company, double total) => total * (100 - OutFee(company, total)) * Hundredth;

    /// <summary>
    /// The most shares of a stock order: a sale is limited by the shares held and today's volume left; a purchase by
    /// the volume left and, when personal money does not pay for all of it, by the shares personal money pays for.
    /// </summary>
    public static long StockLimit(StockInfo stock, bool isSell, double money)
    {
        if (isSell) return stock.MaxSellNum();
        long volume = Math.Max(stock.Dailynum(), 0);
        float price = stock.sellPrice;
        if (!(price > 0)) return 0;
        if (money < price * (float)volume)
        {
            var affordable = Math.Truncate(money / price);
            if (!(affordable > 0)) return 0;
            return affordable >= volume ? volume : (long)affordable;
        }
        return volume;
    }
}
