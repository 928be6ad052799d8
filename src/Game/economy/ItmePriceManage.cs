namespace Game;

/// <summary>
/// Today's and yesterday's buy and sell price of every item somebody has asked about. Prices are drawn from the
/// ranges of the table "Item" when an item is first asked about and again at every day step; a seasonal change
/// of the sell price applies in the months the item names.
/// </summary>
public sealed class ItmePriceManage
{
    /// <summary>The owning player; its game date picks the month of the seasonal change.</summary>
    public readonly PlayerInfo player;

    /// <summary>One entry per item asked about, in the order they were first asked; never removed.</summary>
    public readonly Dictionary<string, ItemPrice> itemPrices = new(StringComparer.Ordinal);

    /// <summary>The table "Item".</summary>
    public readonly XmlData data;

    private readonly List<ItemPrice> _order = new();

    /// <summary>A new game: no entry yet.</summary>
    public ItmePriceManage(PlayerInfo player)
    {
        this.player = player;
        data = new XmlData(ConfigName.Item);
    }

    /// <summary>A loaded game: the saved records, unchanged, in their order (records without an id are dropped).</summary>
    public ItmePriceManage(PlayerInfo player, IEnumerable<ItemPrice>? saved) : this(player)
    {
        if (saved == null) return;
        foreach (var record in saved)
        {
            if (record?.Id == null) continue;
            if (itemPrices.TryAdd(record.Id, record)) _order.Add(record);
        }
    }

    /// <summary>The entry of an item, drawn and added on first use.</summary>
    public ItemPrice GetItem(string id)
    {
        if (itemPrices.TryGetValue(id, out var item)) return item;
        item = InitItemPrice(id);
        itemPrices[id] = item;
        _order.Add(item);
        return item;
    }

    /// <summary>A new record with every price 0, then drawn once (yesterday's prices stay 0).</summary>
    public ItemPrice InitItemPrice(string id) => RefreshPrice(new ItemPrice { Id = id });

    public float GetItemBuyPrice(string id) => GetItem(id).BuyPrice;

    public float GetItemSellPrice(string id) => GetItem(id).SellPrice;

    /// <summary>
    /// Today's change of price: of the buy price, or of the sell price for an item that cannot be bought; 0 before
    /// the entry has been redrawn once, and for an item without an entry (none is created).
    /// </summary>
    public float GetItemSpread(string id)
    {
        if (!itemPrices.TryGetValue(id, out var item)) return 0;
        if (item.BuyPrice != -1)
            return item.LastbuyPrice == 0 ? 0 : item.BuyPrice - item.LastbuyPrice;
        return item.LastsellPrice == 0 ? 0 : item.SellPrice - item.LastsellPrice;
    }

    /// <summary>
    /// Draws the record's prices in place and returns it. An item the table no longer has (a save from other
    /// data) keeps its prices, with a log line.
    /// </summary>
    public ItemPrice RefreshPrice(ItemPrice item)
    {
        if (item.Id == null || !data.ContainsKey(item.Id))
        {
            Engine.Log.Error("item prices: the table has no item " + item.Id);
            return item;
        }
        var row = data[item.Id];
        var buy = row.GetValueOrDefault(ConfigField.item.byprice) ?? "-1";
        if (buy == "-1")
        {
            item.BuyPrice = -1;
        }
        else
        {
            var (lo, hi) = Range(buy);
            item.LastbuyPrice = item.BuyPrice;
            item.BuyPrice = RandomTool.GetRandom(lo, hi);
        }

        var sell = row.GetValueOrDefault(ConfigField.item.sellprice) ?? "-1";
        if (sell == "-1")
        {
            item.SellPrice = -1;
            return item;
        }
        var (slo, shi) = Range(sell);
        item.LastsellPrice = item.SellPrice;
        float s = RandomTool.GetRandom(slo, shi);
        item.SellPrice = s;

        // The seasonal change is guarded: bad or missing data leaves the day's draw as it is.
        try
        {
            var periods = row.GetValueOrDefault(ConfigField.item.sellPriceForPeriod);
            if (string.IsNullOrEmpty(periods)) return item;
            foreach (var element in periods.Split(';'))
            {
                var parts = element.Split('|');
                if (MyConvert.StringToInt(parts[0]) != player.time.Month) continue;
                item.SellPrice = s + s * (RandomTool.GetRandom(MyConvert.StringToInt(parts[1]), MyConvert.StringToInt(parts[2])) / 100f);
                break;
            }
        }
        catch (IndexOutOfRangeException)
        {
            item.SellPrice = s;
        }
        return item;
    }

    /// <summary>The day hook: redraws every entry in the order they were first asked.</summary>
    public void Account()
    {
        foreach (var item in _order.ToList())
            RefreshPrice(item);
    }

    /// <summary>The records to save, in the order they were first asked (the live records).</summary>
    public ItemPrice[] Save() => _order.ToArray();

    private static (int Lo, int Hi) Range(string cell)
    {
        var parts = cell.Split(';');
        return (MyConvert.StringToInt(parts[0]), MyConvert.StringToInt(parts.Length > 1 ? parts[1] : null));
    }
}
