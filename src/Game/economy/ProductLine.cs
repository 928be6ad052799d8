namespace Game;

/// <summary>
/// A production line: turns raw materials from the goods storeroom into units of its product, paying the
/// production cost per unit from company money. With a professional manager, or with automatic purchasing on,
/// it buys the raw materials it lacks.
/// </summary>
public sealed class ProductLine : Industry
{
    /// <summary>Units per day for one worker ("makespeed").</summary>
    public float makeSpeed;

    /// <summary>The recipe: units of each ingredient per unit of product.</summary>
    public MakeNeedItem[] needitem = Array.Empty<MakeNeedItem>();

    /// <summary>Production cost per unit ("makecost").</summary>
    public float makeCost;

    /// <summary>The current daily rate.</summary>
    public float makeNum;

    /// <summary>The table "Item".</summary>
    public XmlData itemConfig = null!;

    /// <summary>A new production line of the company type, making the first of its products.</summary>
    public ProductLine(string typeid, Company com, PlayerInfo? player)
        : base(com, NewRecord(typeid, com, IndustryType.Productline), player)
    {
        data.Maintenance = com.LineMaintenance;
        itemConfig = new XmlData(ConfigName.Item);
        SetProductId(data.Proudctid!);
        InitSelf();
    }

    /// <summary>A production line from its saved record.</summary>
    public ProductLine(IndustryData data, Company com, PlayerInfo? player) : base(com, data, player)
    {
        data.IndutyType = IndustryType.Productline;
        itemConfig = new XmlData(ConfigName.Item);
        if (data.Proudctid != null) SetProductId(data.Proudctid);
        InitSelf();
    }

    public override void InitSelf()
    {
        itemConfig = new XmlData(ConfigName.Item);
        ReadProduct();
        data.Staffs!.Wages = MyConvert.StringToInt(com.Cell(ConfigField.Company.makewages));
        SetStaffsWorkNum();
    }

    /// <summary>
    /// Changes the product: the new recipe, speed and production cost apply at once; progress and workers stay.
    /// </summary>
    public override void SetProductId(string id)
    {
        base.SetProductId(id);
        needitem = ParseRecipe(ItemCell(ConfigField.item.makeneed));
        ReadProduct();
        SetStaffsWorkNum();
    }

    private void ReadProduct()
    {
        makeCost = MyConvert.StringToFloat(ItemCell(ConfigField.item.makeCost));
        makeSpeed = MyConvert.StringToFloat(ItemCell(ConfigField.item.makespeed));
    }

    private string? ItemCell(string column)
        => data.Proudctid != null && itemConfig.ContainsKey(data.Proudctid) ? itemConfig[data.Proudctid].GetValueOrDefault(column) : null;

    /// <summary>"makeneed": ingredient id, "|", units per product; elements separated by ";" ("-1" for none).</summary>
    public static MakeNeedItem[] ParseRecipe(string? cell)
    {
        if (string.IsNullOrEmpty(cell) || cell == "-1") return Array.Empty<MakeNeedItem>();
        var list = new List<MakeNeedItem>();
        foreach (var element in cell.Split(';'))
        {
            if (element.Length == 0) continue;
            var parts = element.Split('|');
            list.Add(new MakeNeedItem { Id = parts[0], Num = MyConvert.StringToInt(parts.Length > 1 ? parts[1] : null) });
        }
        return list.ToArray();
    }

    public override void SetStaffsWorkNum()
    {
        int w = data.Staffs!.Num;
        float e = MyConvert.StringToFloat(com.Cell(ConfigField.Company.effectForAddOneStaff));
        makeNum = w != 0 ? makeSpeed * (player.GetMakeSpeedAddition(productId ?? "", com.typeid) + e * (w - 1)) : 0;
    }

    public override int GetStaffsMakeNum() => (int)makeNum;

    public int GetStaffNum() => data.Staffs!.Num;

    /// <summary>The progress of the unit being made, for the progress bar.</summary>
    public float GetNowProductPanel() => data.Lastplan;

    /// <summary>Each worker beyond the first adds 3 percent of the base "lineMaintenance".</summary>
    protected override void ResetMaintenance()
    {
        int num = data.Staffs!.Num;
        float b = com.LineMaintenance;
        data.Maintenance = num <= 0 ? b : (num - 1) * 0.03f * b + b;
    }

    protected override string KindName => "生产线";

    /// <summary>
    /// One logic frame: stops while closing or with a full storeroom, makes units as the progress passes whole
    /// units, limited by what every ingredient and the company's money cover.
    /// </summary>
    public override void OnFarem(float nowPlan)
    {
        bool full = com.companyData.CurCapacity >= com.companyData.MaxCapacity;
        if (RemainingDaysForClose != -1 || full)
        {
            if (full)
            {
                iswork = false;
                isChange = false;
            }
            return;
        }
        if (makeNum <= 0)
        {
            data.Lastplan = 0;
            iswork = false;
            isChange = false;
            return;
        }
        int want = (int)MathF.Floor(makeNum * nowPlan + data.Lastplan);
        if (want == 0) want = 1;
        int n = JudgeCanMakeNum(want, BuysRaw);
        if (n == 0)
        {
            iswork = false;
            isChange = false;
            return;
        }
        data.Lastplan += makeNum * nowPlan;
        iswork = true;
        if (data.Lastplan > 1)
        {
            ProductNum(n);
            data.Lastplan -= MathF.Floor(data.Lastplan);
        }
    }

    /// <summary>
    /// How many of <paramref name="value"/> units can be made now. With purchasing on, an ingredient that can be
    /// bought and is short of what the units need is bought by one batch (the manager's batch size, cut to the
    /// free room); money short of the batch stops at once (0). Every ingredient then limits the units to what it
    /// covers, and the company's money to what it can pay the production cost of.
    /// </summary>
    public int JudgeCanMakeNum(int value, bool isHaveManager)
    {
        var packet = player.packet;
        foreach (var need in needitem)
        {
            if (need.Id == null) continue;
            float held = packet.getNum(need.Id);
            float amount = PurchaseFor(need, held, value, isHaveManager);
            if (amount > 0)
            {
                float price = amount * player.GetItemBuyPrice(need.Id, com.typeid);
                if (com.GetAllMoney() < price) return 0;
                packet.AddItem(need.Id, amount, com.typeid);
                com.companyData.NowStatisticData.OutNumPurchase += price;
                com.UseMoney(price);
                held = packet.getNum(need.Id);
            }
            if (need.Num > 0)
            {
                int covers = (int)MathF.Floor(held / need.Num);
                if (covers < value) value = covers;
            }
        }
        if (value <= 0) return 0;
        float m = MoneyCanMake();
        return m < value ? (int)m : value;
    }

    /// <summary>Whether the line buys the raw materials it lacks: it has a professional manager, or automatic purchasing is on.</summary>
    public bool BuysRaw => player.setting.IsAuto || !string.IsNullOrEmpty(com.manager.Id);

    /// <summary>
    /// What the line buys of an ingredient it holds <paramref name="held"/> of, to make <paramref name="units"/>
    /// units: with purchasing on, for an item that can be bought and is short, one batch (the manager's batch size,
    /// at least 1) cut to the free room. Not above 0 when nothing is bought.
    /// </summary>
    public float PurchaseFor(MakeNeedItem need, float held, int units, bool buys)
    {
        if (!buys || need.Id == null || !CanBeBought(need.Id) || !(held < (float)need.Num * units)) return 0;
        float batch = Math.Max(1, com.manager.AutoProcurementNum);
        float free = com.companyData.MaxCapacity - com.companyData.CurCapacity;
        return free < batch ? free : batch;
    }

    private bool CanBeBought(string id)
        => itemConfig.ContainsKey(id) && (itemConfig[id].GetValueOrDefault(ConfigField.item.byprice) ?? "-1") != "-1";

    /// <summary>
    /// Units the company can pay the production cost of: its money divided by the cost of one unit; no limit when
    /// a unit costs nothing, none when the company has no money.
    /// </summary>
    public float MoneyCanMake()
    {
        float unit = makeCost * player.GetMakeCostAddition(productId ?? "", com.typeid);
        if (unit <= 0) return float.MaxValue;
        double money = com.GetAllMoney();
        if (money <= 0) return 0;
        return (float)(money / unit);
    }

    /// <summary>
    /// Makes <paramref name="n"/> units: takes the ingredients of whole units only (as many units as every
    /// ingredient covers, never part of a unit), pays the production cost and stores the product.
    /// </summary>
    private void ProductNum(int n)
    {
        var packet = player.packet;
        foreach (var need in needitem)
            if (need.Id != null && need.Num > 0)
                n = Math.Min(n, (int)MathF.Floor(packet.getNum(need.Id) / need.Num));
        if (n <= 0) return;
        foreach (var need in needitem)
        {
            if (need.Id == null) continue;
            need.Use = (float)n * need.Num;
            packet.UseItem(need.Id, need.Use);
        }
        float cost = makeCost * n * player.GetMakeCostAddition(productId ?? "", com.typeid);
        com.companyData.NowStatisticData.OutNumPurchase += cost;
        com.UseMoney(cost);
        packet.AddItem(productId!, n, com.typeid);
    }
}
