namespace Game;

/// <summary>
/// What the stock market needs of the player who owns it: the game date (listing by day, date
/// stamps), how many companies the player owns (the daily volume), the message log for market
/// news (none: no news) and personal money for confirmed orders. The player root implements it;
/// the tuning screen runs the same market on a host of its own with its own clock.
/// </summary>
public interface IStockHost
{
    /// <summary>The current game date.</summary>
    DateTime GameDate { get; }

    /// <summary>The number of companies the player owns.</summary>
    int CompanyCount { get; }

    /// <summary>The message log that market news goes to; null posts nothing.</summary>
    MessageManage? Messages { get; }

    /// <summary>The personal money.</summary>
    double GetAllUseMoney();

    /// <summary>Debits personal money; false and no change when it does not cover the amount.</summary>
    bool UseMoney(double m);

    /// <summary>Credits personal money.</summary>
    void GetMoney(double m);
}
