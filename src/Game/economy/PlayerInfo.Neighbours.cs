namespace Game;

// The models of the stock market, auction, hospital, robots and adverts are built by their own parts of the
// game. Until each is in this build, the player keeps its saved record as it was loaded, so a game saved again
// loses nothing, and the economy asks it only through the small interfaces below.

/// <summary>What the company list asks of the stock market when a company is founded.</summary>
public interface IStockListing
{
    /// <summary>Lists the configured stocks of that company type.</summary>
    void UnlockComTypeTock(string comid);

    /// <summary>Recounts every listed stock's tradeable volume of the day.</summary>
    void Updatadailynum();
}

/// <summary>What the sales lines ask of the robot race: the sales-speed bonus in percent of a company type.</summary>
public interface IRaceBonus
{
    int GetAddition(string com);
}

public partial class PlayerInfo
{
    /// <summary>The stock market (absent until the market is part of this build).</summary>
    public IStockListing? stock;

    /// <summary>The robot technology and race model (absent until it is part of this build).</summary>
    public IRaceBonus? robotManage;

    private PlayerData? _neighbourRecords;

    private int RaceBonus(string com) => robotManage?.GetAddition(com) ?? 0;

    private void BuildStockMarket(PlayerData? saved) => _neighbourRecords = saved;

    private void BuildAuction(PlayerData? saved) { }

    private void BuildHospital(PlayerData? saved) { }

    private void BuildRobots(PlayerData? saved) { }

    private void BuildAwards(PlayerData? saved) { }

    private void SaveNeighbourRecords(PlayerData data)
    {
        var kept = _neighbourRecords;
        if (kept == null) return;
        data.Stock = kept.Stock ?? new List<StockData>();
        data.stockListData = kept.stockListData;
        data.AuctionData = kept.AuctionData;
        data.Hospital = kept.Hospital;
        data.UnlockData = kept.UnlockData;
        data.RobotRaceData = kept.RobotRaceData;
        data.AwardData = kept.AwardData;
    }
}
