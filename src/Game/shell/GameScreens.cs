using Engine;

namespace Game;

// What the game spine asks of the screens it creates, drives and refreshes. Each screen class implements the
// interface of its kind; the spine holds the screens as framework objects and talks to them through these, so a
// screen whose layout or class is missing simply leaves its part out.

/// <summary>The head-up display (<c>HomeFrame</c>) as the spine drives it.</summary>
public interface IHeadUpDisplay
{
    /// <summary>Highlights navigation button i (0 company list, 1 hospital, 3 reward centre, 4 investment, 5 collection).</summary>
    void InitButtons(int i);

    /// <summary>Shows or hides the navigation bar.</summary>
    void SetButton(bool shown);

    /// <summary>The day progress bar, 0 to 1.</summary>
    void SetImageFillAmount(float progress);

    /// <summary>The charm figure.</summary>
    void SetCharmValue(int value);

    /// <summary>The personal money figure (counted to the value).</summary>
    void SetFlowMoney(double money);

    /// <summary>The company money total (counted to the value).</summary>
    void SetFixedMoney(double money);

    /// <summary>Sets the date labels at once.</summary>
    void SetYearMonthDay(DateTime date);

    /// <summary>The difficulty label of <see cref="Unit.nowDifficulty"/>.</summary>
    void SetDifficult();

    /// <summary>Rolls the date labels to a new date.</summary>
    void SetDayChange(DateTime date);

    /// <summary>Subscribes the money figures to the running player's money events (once).</summary>
    void AddDeglet();

    /// <summary>Shows the loading overlay for a few seconds.</summary>
    void ShowLoad();
}

/// <summary>The company list (<c>CommpanyList</c>).</summary>
public interface ICompanyListScreen
{
    /// <summary>Rebuilds every row from the player's companies.</summary>
    void RefreshList();

    /// <summary>The first company row's button (the tutorial's first target), or null.</summary>
    Node? GetFirstItmeButton();
}

/// <summary>The company screen (<c>IndustryInfo</c>).</summary>
public interface ICompanyScreen
{
    /// <summary>Opens the screen on a company.</summary>
    void InitIndustry(Company company);
}

/// <summary>The auction hall of the investment hub (<c>AuctionPanel</c>).</summary>
public interface IAuctionHall
{
    /// <summary>True once the current auction has ended.</summary>
    bool auctionover { get; }

    /// <summary>Whether the hall is on screen.</summary>
    bool IsActive();

    /// <summary>Whether a continuation is allowed (the company picker's cancel allows it).</summary>
    bool canContinueAuction { get; set; }

    void PauseAuction(bool flag);

    void ContinueAuction();

    /// <summary>The angel-fund money came: resumes, and places the waiting raise when the money now covers it.</summary>
    void BackGetMonoy() => ContinueAuction();
}

/// <summary>The investment hub (<c>InvestPanel</c>).</summary>
public interface IInvestHub
{
    /// <summary>The hub's auction hall, or null.</summary>
    IAuctionHall? auctionPanel { get; }

    void OnclickAuction();

    void OnclickStock();

    void ShowColloctPanel(int typeui, string id);

    /// <summary>Redraws the hub's stock list after a price tick, when that list is shown.</summary>
    void RefreshStockList();
}

/// <summary>The hospital screen (<c>HospitalPanel</c>).</summary>
public interface IHospitalScreen
{
    /// <summary>Opens the screen through its own opening routine.</summary>
    void InitShowView();
}

/// <summary>The international trade screen (<c>TradePanel</c>).</summary>
public interface ITradeScreen
{
    /// <summary>Rebuilds the rows from the player's trade offers.</summary>
    void CreatInfo();
}

/// <summary>The amount popup (<c>ChangeValuePanel</c>).</summary>
public interface IAmountPopup
{
    /// <summary>Redraws the popup for its current mode.</summary>
    Action? OnRefresh { get; }

    /// <summary>Opens the popup for moving personal money into the company.</summary>
    void ShowIntoMoney(Company company);

    /// <summary>Opens the popup for moving the company's money to personal money.</summary>
    void ShowOutMoney(Company company);

    /// <summary>Opens the time machine; <paramref name="onConfirm"/> runs before the game goes back.</summary>
    void ShowSetBackTime(Action? onConfirm);
}

/// <summary>The newspaper story popup (<c>StartAnimationPanel</c>).</summary>
public interface INewspaperStory
{
    void ShowStart();

    void ShowEnd();

    void ShowOver();
}

/// <summary>The tutorial spotlight (<c>Guide</c>), found in the registry.</summary>
public interface ITutorialGuide
{
    void ShowGuide(Node target);
}

/// <summary>The company picker popup (<c>CreateComInOrOutPanel</c>) as item use needs it.</summary>
public interface ICompanyPicker
{
    /// <summary>Opens the picker of the player's companies; the chosen one goes to <paramref name="onChosen"/>.</summary>
    void CreatCompanyPanel(Action<Company> onChosen);
}

/// <summary>A screen that shows the collection's storeroom and rebuilds it after an item was used.</summary>
public interface ICollectionView
{
    void InitCollectauctionPanel();
}

/// <summary>The collection page (<c>CollectionPanel</c>).</summary>
public interface ICollectionPage : ICollectionView
{
    /// <summary>Redraws the storeroom block (charm and the last items).</summary>
    void RefreshAuction();

    /// <summary>Redraws the achievement block.</summary>
    void RefreshAchievementPanel();
}

/// <summary>The stock market's card chooser as item use needs it.</summary>
public interface IStockCardUse
{
    /// <summary>Opens the chooser for a stock card; the card is taken when a stock is picked.</summary>
    void UseStockCard(string id, int num);
}
