namespace Game;

/// <summary>
/// What company research needs of the player: the player's company of a company type, reached
/// by that type id. The player root implements it over its company list
/// (<c>CompanyManage.GetComById</c>); tests give a small stand-in.
/// </summary>
public interface IResearchHost
{
    /// <summary>The saved record of the player's first company of that type, or null when the player has none.</summary>
    CompanyData? GetCompanyRecord(string comTypeId);

    /// <summary>The money of the player's company of that type (<c>Company.GetAllMoney</c>); 0 when there is none.</summary>
    double GetCompanyMoney(string comTypeId);

    /// <summary>Takes the amount from that company's money without any check (<c>Company.UseMoney</c>: totals and display follow).</summary>
    void UseCompanyMoney(string comTypeId, double amount);
}
