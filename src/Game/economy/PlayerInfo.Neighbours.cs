using System.Diagnostics.CodeAnalysis;

namespace Game;

// The models of the hospital, robots and adverts are built by their own parts of the game. Until each is in
// this build, the player keeps its saved record as it was loaded, so a game saved again loses nothing, and the
// economy asks it only through the small interface below.

/// <summary>What the sales lines ask of the robot race: the sales-speed bonus in percent of a company type.</summary>
public interface IRaceBonus
{
    int GetAddition(string com);
}

public partial class PlayerInfo : IStockHost, IAuctionHost
{
    /// <summary>The stock market.</summary>
    public StockListClass stock;

    /// <summary>The auction house.</summary>
    public Auction auction;

    /// <summary>The robot technology and race model (absent until it is part of this build).</summary>
    public IRaceBonus? robotManage;

    private PlayerData? _neighbourRecords;

    private int RaceBonus(string com) => robotManage?.GetAddition(com) ?? 0;

    [MemberNotNull(nameof(stock))]
    private void BuildStockMarket(PlayerData? saved)
    {
        _neighbourRecords = saved;
        stock = saved == null ? new StockListClass(this) : new StockListClass(this, saved.Stock, saved.stockListData);
    }

    [MemberNotNull(nameof(auction))]
    private void BuildAuction(PlayerData? saved)
        => auction = saved == null ? new Auction(this) : new Auction(this, saved.AuctionData);

    private void BuildHospital(PlayerData? saved) { }

    private void BuildRobots(PlayerData? saved) { }

    private void BuildAwards(PlayerData? saved) { }

    private void SaveNeighbourRecords(PlayerData data)
    {
        data.Stock = stock.StockSave();
        data.stockListData = stock.StocklistSave();
        data.AuctionData = auction.data;
        var kept = _neighbourRecords;
        if (kept == null) return;
        data.Hospital = kept.Hospital;
        data.UnlockData = kept.UnlockData;
        data.RobotRaceData = kept.RobotRaceData;
        data.AwardData = kept.AwardData;
    }
}

public partial class PlayerInfo
{
    // ---- what the stock market and the auction ask of the player ----

    public int CompanyCount => myPLine?.productLine.Count ?? 0;

    public double GetAllCompanyMoney() => myPLine?.GetAllMinMoney() ?? 0;
}
