using System.Diagnostics.CodeAnalysis;

namespace Game;

// The stock market and the auction house of the player, and the player as they see it. The hospital, robots and
// adverts are in PlayerInfo.Models.cs.
public partial class PlayerInfo : IStockHost, IAuctionHost
{
    /// <summary>The stock market.</summary>
    public StockListClass stock;

    /// <summary>The auction house.</summary>
    public Auction auction;

    [MemberNotNull(nameof(stock))]
    private void BuildStockMarket(PlayerData? saved)
        => stock = saved == null ? new StockListClass(this) : new StockListClass(this, saved.Stock, saved.stockListData);

    [MemberNotNull(nameof(auction))]
    private void BuildAuction(PlayerData? saved)
        => auction = saved == null ? new Auction(this) : new Auction(this, saved.AuctionData);

    private void SaveInvestmentRecords(PlayerData data)
    {
        data.Stock = stock.StockSave();
        data.stockListData = stock.StocklistSave();
        data.AuctionData = auction.data;
    }

    // ---- what the stock market and the auction ask of the player ----

    public int CompanyCount => myPLine?.productLine.Count ?? 0;

    public double GetAllCompanyMoney() => myPLine?.GetAllMinMoney() ?? 0;
}
