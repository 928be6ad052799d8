using Engine;

namespace Game;

/// <summary>International trade offers: three foreign buyers, each wanting one product at a price above the market.</summary>
public partial class PlayerInfo
{
    /// <summary>The number of offers at a time.</summary>
    public const int TradeOfferCount = 3;

    /// <summary>
    /// Replaces the offers with three new ones, each from a different buyer, once feature "8" is open and the player
    /// has a company; otherwise the offers stay as they are. The trade screen rebuilds its rows.
    /// </summary>
    public void UpdataTradeDate()
    {
        if (myPLine == null || myPLine.productLine.Count == 0) return;
        if (unLockManage == null || !unLockManage.GetUnLockState(ConfigId.UnLock.tradeCard, false)) return;
        var values = new XmlData(ConfigName.DefaultValue);
        var names = values.ContainsKey(ConfigField.DefaultValue.trade_name)
            ? (values[ConfigField.DefaultValue.trade_name].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) ?? "")
                .Split(';').Where(n => n.Length > 0).ToList()
            : new List<string>();
        var offers = new List<TradeData>();
        while (offers.Count < TradeOfferCount && names.Count > 0)
        {
            var offer = CreatTradeDate(names);
            if (offer == null) break;
            offers.Add(offer);
        }
        if (offers.Count < TradeOfferCount)
            Log.Error($"trade offers: only {offers.Count} could be drawn (buyer names or tradeable products missing)");
        ListTradeData.Clear();
        ListTradeData.AddRange(offers);
        GameLinks.Spine?.RebuildTradeRows();
    }

    /// <summary>
    /// Draws one offer: a company, one of the products its type makes that is not one of its raw materials, a
    /// quantity of half a day's sales (rounded up), a price factor and a buyer, whose name leaves
    /// <paramref name="listnames"/>. Null when the company type has no such product.
    /// </summary>
    public TradeData? CreatTradeDate(List<string> listnames)
    {
        var companies = myPLine.productLine;
        if (companies.Count == 0 || listnames.Count == 0) return null;
        var company = companies[RandomTool.GetRandom(0, companies.Count)];
        var type = company.typeid;
        var raws = (company.Cell(ConfigField.Company.material) ?? "").Split(';').Where(r => r.Length > 0).ToHashSet();
        var products = SatManage.products.TryGetValue(type, out var list)
            ? list.Where(p => !raws.Contains(p)).ToList()
            : new List<string>();
        if (products.Count == 0)
        {
            Log.Error("trade offers: company type " + type + " has no product that is not a raw material");
            return null;
        }
        var item = products[RandomTool.GetRandom(0, products.Count)];

        float rate;
        var sales = company.industry.OfType<Market>().FirstOrDefault();
        if (sales != null && sales.sellNum > 0)
        {
            rate = sales.sellNum;
        }
        else
        {
            var itemTable = new XmlData(ConfigName.Item);
            int speed = itemTable.ContainsKey(item) ? MyConvert.StringToInt(itemTable[item].GetValueOrDefault(ConfigField.item.sellSpeed)) : 0;
            rate = GetMarketSellSpeedAddition(item, type) * speed;
        }
        float factor = spreads[RandomTool.GetRandom(0, spreads.Length)];
        float price = (GetItemSpread(item) + GetItemSellPrice(item, type)) * factor;
        int n = RandomTool.GetRandom(0, listnames.Count);
        var buyer = listnames[n];
        listnames.RemoveAt(n);
        return new TradeData
        {
            TradeName = buyer,
            TradeItemId = item,
            TradeNumber = (int)MathF.Ceiling(rate * 0.5f),
            TradeUnitPrice = (int)MathF.Ceiling(price),
        };
    }
}
