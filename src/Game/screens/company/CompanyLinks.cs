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
    public static void Notice(string title, string text) => EconomyDialog.Notice(title, text);

    /// <summary>A question with "确定" (closes the dialog, then runs <paramref name="onOk"/>) and "取消" (only closes).</summary>
    public static void Confirm(string title, string text, Action onOk) => EconomyDialog.Confirm(title, text, onOk);

    /// <summary>
    /// The refusal for lack of personal money: "取消" closes it, "天使资金" runs <paramref name="beforeCentre"/>
    /// (the popup closes itself), shows the reward centre and closes the dialog.
    /// </summary>
    public static void NoPersonalMoney(Action beforeCentre) => EconomyDialog.NoPersonalMoney(beforeCentre);

    // ---- feature unlocks and first-use tips ----

    /// <summary>Whether a feature is open, without any dialog.</summary>
    public static bool FeatureOpen(string id) => Player?.unLockManage?.GetUnLockState(id, false) == true;

    /// <summary>Shows a first-use tip once per game.</summary>
    public static void FirstTip(string id) => Player?.unLockManage?.SetShowFirstTips(id, null);

    /// <summary>"提示" / the feature's name + "将于" + its opening date + "开放" / "确定".</summary>
    public static void HintOpenPlayTime(string id)
    {
        var unlocks = Player?.unLockManage;
        if (unlocks == null) return;
        unlocks.GetUnLockDay(id, out var name);
        Notice("提示", name + unlocks.GetOpenPlayTime(id));
    }

    // ---- the game spine and the other screens ----

    /// <summary>Hides the main screens and opens the company screen on the company.</summary>
    public static void OpenCompanyScreen(Company company)
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        spine.HideAllPanel();
        (spine.industryInfo as ICompanyScreen)?.InitIndustry(company);
    }

    /// <summary>Whether the company screen is on screen.</summary>
    public static bool CompanyScreenShowing => Shown(GameCenter.Single?.industryInfo);

    /// <summary>Whether the company list is on screen.</summary>
    public static bool CompanyListShowing => Shown(GameCenter.Single?.commpanyList ?? ObjectManage.GM.GetObject<CommpanyList>());

    private static bool Shown(BaseGmManage? screen) => screen is { IsAlive: true } && screen.IsActive();

    /// <summary>Asks the company screen to redraw (nothing when there is none).</summary>
    public static void RefreshCompanyScreen()
    {
        if (GameCenter.Single?.industryInfo is { IsAlive: true } screen) screen.RefreshView();
    }

    /// <summary>The company list's rows are rebuilt (after a founding).</summary>
    public static void RefreshCompanyList() =>
        ((GameCenter.Single?.commpanyList as ICompanyListScreen) ?? ObjectManage.GM.GetObject<CommpanyList>())?.RefreshList();

    /// <summary>Shows yesterday's accounts.</summary>
    public static void ShowAccounts() =>
        (GameCenter.Single?.companyDetailsPanel ?? ObjectManage.GM.GetObject<CompanyDetailsPanel>())?.ShowView();

    /// <summary>Shows the reward centre.</summary>
    public static void ShowRewardCentre() => GameLinks.Spine?.ShowBarPanel();

    /// <summary>Opens the investment hub's collection view for the calling page.</summary>
    public static void ShowCollection(int typeui, string id) => GameCenter.Single?.ShowColloctPanel(typeui, id);

    /// <summary>The amount popup for personal money into the company.</summary>
    public static void TransferIn(Company company) => AmountPopup?.ShowIntoMoney(company);

    /// <summary>The amount popup for the company's money out to the player.</summary>
    public static void TransferOut(Company company) => AmountPopup?.ShowOutMoney(company);

    private static IAmountPopup? AmountPopup =>
        GameCenter.Single?.popups.GetValueOrDefault(ScreenName.ChangeValuePanel) as IAmountPopup
        ?? ObjectManage.GM.gameDic.Values.OfType<IAmountPopup>().LastOrDefault();

    /// <summary>
    /// The research popup that is the child "ScienceAndTechnologyPanel" of <paramref name="screen"/>, on the
    /// company's type (its open research items).
    /// </summary>
    public static void OpenResearch(Node screen, Company company)
    {
        screen.Require<ScienceAndTechnologyPanel>("ScienceAndTechnologyPanel").InitShowScienceInfo(company.typeid, false);
    }

    /// <summary>Whether the robot race is on its race day (a late entry only through the advert).</summary>
    public static bool RaceDay => Player?.robotManage?.nowSkip == 1;

    /// <summary>Starts the rewarded advert of a late race entry for <see cref="Unit.nowRobotSelect"/>.</summary>
    public static void ShowRobotAward() => Player?.ShowRobotAward();

    /// <summary>Enters the company type in the robot race (the race pays its fee from personal money or refuses).</summary>
    public static void ApplyRace(string comid) => Player?.robotManage?.ApplyRace(comid);

    /// <summary>The auction hall of the shown investment hub when the hall is on screen and its auction is not over.</summary>
    public static IAuctionHall? RunningAuction =>
        GameCenter.Single?.investPanel is IInvestHub { auctionPanel: { } hall } && Shown(GameCenter.Single.investPanel)
        && hall.IsActive() && !hall.auctionover
            ? hall
            : null;

    /// <summary>The shared company picker.</summary>
    public static CreateComInOrOutPanel? Picker => ObjectManage.GM.GetObject<CreateComInOrOutPanel>();
}

