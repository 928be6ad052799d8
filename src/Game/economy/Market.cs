namespace Game;

/// <summary>A sales line: sells units of its product from the goods storeroom into company money at today's price.</summary>
public sealed class Market : Industry
{
    /// <summary>Units per day for one worker ("sellspeed", a whole number).</summary>
    public float sellSpeed;

    /// <summary>The current daily rate.</summary>
    public float sellNum;

    /// <summary>A new sales line of the company type, selling the first of its products. It pays no maintenance.</summary>
    public Market(string typeid, Company com, PlayerInfo? player)
        : base(com, NewRecord(typeid, com, IndustryType.Market), player)
    {
        SetProductId(data.Proudctid!);
        InitSelf();
    }

    /// <summary>A sales line from its saved record.</summary>
    public Market(IndustryData data, Company com, PlayerInfo? player) : base(com, data, player)
    {
        InitSelf();
    }

    public override void InitSelf()
    {
        data.IndutyType = IndustryType.Market;
        data.Staffs!.Wages = MyConvert.StringToInt(com.Cell(ConfigField.Company.sellwages));
        if (!string.IsNullOrEmpty(data.Proudctid))
        {
            ReadSpeed();
            SetStaffsWorkNum();
        }
    }

    /// <summary>Changes the product: its sales speed applies at once; progress and workers stay.</summary>
    public override void SetProductId(string id)
    {
        base.SetProductId(id);
        ReadSpeed();
        SetStaffsWorkNum();
    }

    private void ReadSpeed()
    {
        var items = new XmlData(ConfigName.Item);
        var id = data.Proudctid;
        sellSpeed = id != null && items.ContainsKey(id) ? MyConvert.StringToInt(items[id].GetValueOrDefault(ConfigField.item.sellSpeed)) : 0;
    }

    public override void SetStaffsWorkNum()
    {
        int w = data.Staffs!.Num;
        float e = MyConvert.StringToFloat(com.Cell(ConfigField.Company.effectForAddOneStaff));
        sellNum = w != 0 ? sellSpeed * (player.GetMarketSellSpeedAddition(productId ?? "", com.typeid) + e * (w - 1)) : 0;
    }

    public override int GetStaffsMakeNum() => (int)sellNum;

    /// <summary>A sales line pays no maintenance, also after a closing was cancelled.</summary>
    protected override void ResetMaintenance() => data.Maintenance = 0;

    protected override string KindName => "销售线";

    /// <summary>
    /// One logic frame: nothing while closing, without stock, without workers, or for an item that cannot be sold
    /// (a sell price below 0). Otherwise, each time the progress passes whole units, sells them (or what is held,
    /// when less) at today's price.
    /// </summary>
    public override void OnFarem(float nowPlan)
    {
        if (RemainingDaysForClose != -1) return;
        var id = productId;
        if (string.IsNullOrEmpty(id)) return;
        var packet = player.packet;
        if (packet.getNum(id) <= 0 || sellNum <= 0) return;
        float price = player.GetItemSellPrice(id, com.typeid);
        if (price < 0) return;
        data.Lastplan += sellNum * nowPlan;
        if (data.Lastplan <= 1) return;
        float k = MathF.Floor(data.Lastplan);
        float sold = k;
        if (!packet.UseItem(id, k))
        {
            sold = packet.getNum(id);
            if (!(sold > 0) || !packet.UseItem(id, sold)) sold = 0;
        }
        if (sold > 0)
        {
            float revenue = sold * price;
            com.GetMoney(revenue);
            com.companyData.NowStatisticData.InComeNumSale += revenue;
            iswork = true;
        }
        else
        {
            iswork = false;
            isChange = false;
        }
        data.Lastplan -= k;
    }
}
