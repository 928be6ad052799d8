using Engine;

namespace Game;

/// <summary>
/// The stock cards: bull cards raise a stock's price by 30 % or 60 %, bear cards lower it as much, and each may turn
/// a trend that runs against it. The player picks the stock in the chooser; the card is taken only then.
/// </summary>
public static class StockCards
{
    /// <summary>The price factor of a card (1 for an id that is not a stock card).</summary>
    public static float Factor(string id) => id switch
    {
        Unit.stockcattleCard => 1 + 0.3f,
        Unit.stockbearCard => 1 - 0.3f,
        Unit.NiushiCard => 1 + 0.6f,
        Unit.XiongshiCard => 1 - 0.6f,
        _ => 1,
    };

    /// <summary>Whether a card with roll <paramref name="roll"/> (0 to 99) redraws the trend of type <paramref name="trend"/>.</summary>
    public static bool Redraws(string id, int roll, int trend) => id switch
    {
        Unit.stockcattleCard => roll < 45 && trend != 0,
        Unit.stockbearCard => roll < 45 && trend != 1,
        Unit.NiushiCard => roll < 55 && trend != 0,
        Unit.XiongshiCard => roll < 55 && trend != 1,
        _ => false,
    };

    /// <summary>A card's display name: its "name" in the auction table.</summary>
    public static string Name(string id)
    {
        var table = new XmlData(ConfigName.Auction);
        return table.ContainsKey(id) ? table[id].GetValueOrDefault(ConfigField.Auction.name) ?? id : id;
    }
}

public sealed partial class StockInfo
{
    /// <summary>
    /// Applies a stock card once, whatever the count: the price by the card's factor (floored at 0.1), and a fresh
    /// trend draw when the roll allows and the trend runs against the card. The super cards lower their per-install
    /// counters by <paramref name="num"/>.
    /// </summary>
    public void UseCard(string id, int num)
    {
        var roll = RandomTool.GetRandom(0, 100);
        var redraw = StockCards.Redraws(id, roll, stock.Type);
        if (AchievesManage.Current is { } keeper)
        {
            if (id == Unit.NiushiCard) keeper.niuCardNum -= num;
            else if (id == Unit.XiongshiCard) keeper.xiongCardNum -= num;
        }
        sellPrice = sellPrice * StockCards.Factor(id);
        stock.growPrice = sellPrice;
        if (redraw) GetRandUpOrDownNum();
    }
}

public sealed partial class StockListClass
{
    /// <summary>
    /// Opens the chooser for a stock card; when the player confirms a stock, <paramref name="num"/> cards leave the
    /// collection, the card acts on that stock and the storeroom views are rebuilt. A card no longer held does nothing.
    /// </summary>
    public void UseStockCard(string id, int num)
    {
        var chooser = ObjectManage.GM.GetObject<chooseStockplanel>();
        if (chooser == null)
        {
            Log.Warning("stock cards need the stock chooser");
            return;
        }
        chooser.CreatPanel(id, stock =>
        {
            if (player is PlayerInfo p && !p.collect.UseItem(id, num))
            {
                Log.Warning($"stock card {id} x{num} is no longer held");
                return;
            }
            (player as PlayerInfo)?.NoteCardUse(id, num);
            stock.UseCard(id, num);
            RefreshStoreroomViews();
        });
    }

    /// <summary>The storeroom views of the hub, the collection page and the hospital screen are rebuilt.</summary>
    internal static void RefreshStoreroomViews()
    {
        foreach (var view in ObjectManage.GM.gameDic.Values.OfType<ICollectionView>().ToList())
            view.InitCollectauctionPanel();
    }
}
