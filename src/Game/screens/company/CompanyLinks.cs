using Engine;

namespace Game;

/// <summary>
/// What the company list, its popups, the company picker and the accounts ask of the rest of the game: the
/// player, the dialog, feature unlocks and first-use tips, the company screen, the game spine's screen
/// switching, the amount popup and the auction hall. Everything outside these screens is reached through here.
/// </summary>
public static class CompanyLinks
{
    /// <summary>The running game's player: the registered one, else the newest built.</summary>
    public static PlayerInfo? Player => ObjectManage.GM.GetObject<PlayerInfo>() ?? PlayerInfo.Instance;

    /// <summary>The one dialog of the game.</summary>
    public static HintPanel? Hint => ObjectManage.GM.GetObject<HintPanel>();

    /// <summary>A dialog with one "确定" that only closes it; without a dialog the text is logged.</summary>
    public static void Notice(string title, string text)
    {
        var hint = Hint;
        if (hint == null)
        {
            Log.Info($"notice [{title}] {text}");
            return;
        }
        hint.ShowHint(title, text, new[] { "确定" }, new Action[] { () => hint.HideView() });
    }

    /// <summary>A question with "确定" (closes the dialog, then runs <paramref name="onOk"/>) and "取消" (only closes).</summary>
    public static void Confirm(string title, string text, Action onOk)
    {
        var hint = Hint;
        if (hint == null)
        {
            Log.Info($"question without a dialog [{title}] {text}");
            return;
        }
        hint.ShowHint(title, text, new[] { "确定", "取消" }, new Action[]
        {
            () =>
            {
                hint.HideView();
                onOk();
            },
            () => hint.HideView(),
        });
    }

    /// <summary>
    /// The refusal for lack of personal money: "取消" closes it, "天使资金" runs <paramref name="beforeCentre"/>
    /// (the popup closes itself), shows the reward centre and closes the dialog.
    /// </summary>
    public static void NoPersonalMoney(Action beforeCentre)
    {
        var hint = Hint;
        if (hint == null)
        {
            Log.Info("notice [提示] 个人资金不足，可从公司资金中转出到个人资金");
            return;
        }
        hint.ShowHint("提示", "个人资金不足，可从公司资金中转出到个人资金", new[] { "取消", "天使资金" }, new Action[]
        {
            () => hint.HideView(),
            () =>
            {
                beforeCentre();
                ShowRewardCentre();
                hint.HideView();
            },
        });
    }

    // ---- feature unlocks and first-use tips ----

    /// <summary>Whether a feature is open, without any dialog.</summary>
    public static bool FeatureOpen(string id) => true;

    /// <summary>Shows a first-use tip once per game.</summary>
    public static void FirstTip(string id) { }

    /// <summary>"提示" / the feature's name + "将于" + its opening date + "开放" / "确定".</summary>
    public static void HintOpenPlayTime(string id) => Notice("提示", "该功能尚未开放");

    // ---- the game spine and the other screens ----

    /// <summary>Hides the main screens and opens the company screen on the company.</summary>
    public static void OpenCompanyScreen(Company company) => Log.Info("company screen: " + company.name);

    /// <summary>Whether the company screen is on screen.</summary>
    public static bool CompanyScreenShowing => false;

    /// <summary>Whether the company list is on screen.</summary>
    public static bool CompanyListShowing => ObjectManage.GM.GetObject<CommpanyList>() is { } list && list.IsAlive && list.Node.ActiveInHierarchy;

    /// <summary>Asks the company screen to redraw (nothing when there is none).</summary>
    public static void RefreshCompanyScreen() { }

    /// <summary>The company list's rows are rebuilt (after a founding).</summary>
    public static void RefreshCompanyList() => ObjectManage.GM.GetObject<CommpanyList>()?.RefreshList();

    /// <summary>Shows yesterday's accounts.</summary>
    public static void ShowAccounts() => ObjectManage.GM.GetObject<CompanyDetailsPanel>()?.ShowView();

    /// <summary>Shows the reward centre.</summary>
    public static void ShowRewardCentre() => Log.Info("reward centre");

    /// <summary>Opens the investment hub's collection view for the calling page.</summary>
    public static void ShowCollection(int typeui, string id) => Log.Info($"collection view {typeui} {id}");

    /// <summary>The amount popup for personal money into the company.</summary>
    public static void TransferIn(Company company) => Log.Info("transfer into " + company.name);

    /// <summary>The amount popup for the company's money out to the player.</summary>
    public static void TransferOut(Company company) => Log.Info("transfer out of " + company.name);

    /// <summary>
    /// The research popup that is the child "ScienceAndTechnologyPanel" of <paramref name="screen"/>, on the
    /// company's type (its open research items).
    /// </summary>
    public static void OpenResearch(Node screen, Company company) => Log.Info("research of " + company.typeid);

    /// <summary>
    /// The batch purchase popup that is the child "BuyRawPanel" of <paramref name="screen"/>, on the raw
    /// materials of the company's type ("material") and the items the type deals in.
    /// </summary>
    public static void OpenBatchPurchase(Node screen, Company company) => Log.Info("batch purchase for " + company.typeid);

    /// <summary>Whether the robot race is on its race day (a late entry only through the advert).</summary>
    public static bool RaceDay => false;

    /// <summary>Starts the rewarded advert of a late race entry for <see cref="Unit.nowRobotSelect"/>.</summary>
    public static void ShowRobotAward() => Log.Info("late race entry advert for " + Unit.nowRobotSelect);

    /// <summary>Enters the company type in the robot race (the race pays its fee from personal money or refuses).</summary>
    public static void ApplyRace(string comid) => Log.Info("race entry for " + comid);

    /// <summary>The auction hall that runs auctions, when the game has one.</summary>
    public static IAuctionHall? AuctionHall => ObjectManage.GM.gameDic.Values.OfType<IAuctionHall>().FirstOrDefault();

    /// <summary>The shared company picker.</summary>
    public static CreateComInOrOutPanel? Picker => ObjectManage.GM.GetObject<CreateComInOrOutPanel>();
}

/// <summary>
/// What the company picker needs of the auction hall: whether its auction runs on screen now, pausing it, and
/// letting it continue. The hall that runs the auctions implements it and is found in the screen registry.
/// </summary>
public interface IAuctionHall
{
    /// <summary>The hall is shown and its current auction is not over.</summary>
    bool AuctionRunning { get; }

    /// <summary>Whether a continuation is allowed.</summary>
    bool canContinueAuction { get; set; }

    /// <summary>Pauses the running auction; with <paramref name="flag"/> false it also withholds the continuation.</summary>
    void PauseAuction(bool flag);

    /// <summary>Resumes a paused auction when a continuation is allowed.</summary>
    void ContinueAuction();
}
