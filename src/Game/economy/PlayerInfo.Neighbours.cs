using System.Diagnostics.CodeAnalysis;

namespace Game;

// The models of the hospital, robots and adverts are built by their own part of the player
// (PlayerInfo.Models.cs). Until the unlocks are in this build, the player keeps their saved record as it was
// loaded, so a game saved again loses nothing.

public partial class PlayerInfo : IStockHost, IAuctionHost
{
    /// <summary>The stock market.</summary>
    public StockListClass stock;

    /// <summary>The auction house.</summary>
    public Auction auction;

    private PlayerData? _neighbourRecords;

    private int RaceBonus(string com) => robotManage.GetAddition(com);

    [MemberNotNull(nameof(stock))]
    private void BuildStockMarket(PlayerData? saved)
    {
        _neighbourRecords = saved;
        stock = saved == null ? new StockListClass(this) : new StockListClass(this, saved.Stock, saved.stockListData);
    }

    [MemberNotNull(nameof(auction))]
    private void BuildAuction(PlayerData? saved)
        => auction = saved == null ? new Auction(this) : new Auction(this, saved.AuctionData);

    private void SaveNeighbourRecords(PlayerData data)
    {
        data.Stock = stock.StockSave();
        data.stockListData = stock.StocklistSave();
        data.AuctionData = auction.data;
        SaveModelRecords(data);
        var kept = _neighbourRecords;
        if (kept == null) return;
        data.UnlockData = kept.UnlockData;
    }
}

public partial class PlayerInfo
{
    // ---- what the stock market and the auction ask of the player ----

    public int CompanyCount => myPLine?.productLine.Count ?? 0;

    public double GetAllCompanyMoney() => myPLine?.GetAllMinMoney() ?? 0;
}
