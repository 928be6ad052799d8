namespace Game;

/// <summary>
/// Whether a company has a stopped line, judged the way the next logic frame would judge each line's working
/// flag but without doing anything: no raw material is bought, no money moves, no flag changes.
/// </summary>
public static class LineWarning
{
    /// <summary>True when a line of the company would not work in the next logic frame.</summary>
    public static bool AnyStopped(Company company)
    {
        foreach (var line in company.industry)
            if (!WouldWork(line)) return true;
        return false;
    }

    /// <summary>
    /// A production line works when it is open (a closing one keeps its last state), the storeroom has room,
    /// it has a rate, and one unit can be made: every ingredient is held for it or a manager's purchase would
    /// bring it, and the company can pay the production cost. A sales line keeps the state of its last frame
    /// (a frame of no time sells nothing and changes nothing).
    /// </summary>
    public static bool WouldWork(Industry line)
    {
        if (line is not ProductLine p) return line.iswork;
        var com = p.com;
        if (com.companyData.CurCapacity >= com.companyData.MaxCapacity) return false;
        if (p.RemainingDaysForClose != -1) return p.iswork;
        if (p.makeNum <= 0) return false;
        return CanMakeOne(p);
    }

    /// <summary>The purchase rule of a production line for one unit, as a question.</summary>
    private static bool CanMakeOne(ProductLine p)
    {
        var com = p.com;
        var player = p.player;
        bool buys = p.BuysRaw;
        double money = com.GetAllMoney();
        int want = (int)MathF.Floor(p.data.Lastplan);
        if (want == 0) want = 1;
        foreach (var need in p.needitem)
        {
            if (need.Id == null) continue;
            float held = player.packet.getNum(need.Id);
            float amount = p.PurchaseFor(need, held, want, buys);
            if (amount > 0)
            {
                double price = amount * player.GetItemBuyPrice(need.Id, com.typeid);
                if (money < price) return false;
                money -= price;
                held += amount;
            }
            if (need.Num > 0 && held < need.Num) return false;
        }
        float unit = p.makeCost * player.GetMakeCostAddition(p.productId ?? "", com.typeid);
        return unit <= 0 || (money > 0 && money / unit >= 1);
    }
}
