namespace Game;

/// <summary>
/// What the auction needs of the player who owns it: the game date, the wealth that most computer bidders follow
/// (personal money and the money of all companies) and the message log for the period notices.
/// The player root implements it.
/// </summary>
public interface IAuctionHost
{
    /// <summary>The current game date (the period calendar).</summary>
    DateTime GameDate { get; }

    /// <summary>The personal money.</summary>
    double GetAllUseMoney();

    /// <summary>The money of all the player's companies (<c>CompanyManage.GetAllMinMoney</c>).</summary>
    double GetAllCompanyMoney();

    /// <summary>The message log the period notices go to; null posts nothing.</summary>
    MessageManage? Messages { get; }
}
