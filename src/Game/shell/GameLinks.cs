namespace Game;

/// <summary>
/// The services the game shell offers the rest of the game: the pause, the general refresh, the day's clock
/// counters, the screens that models redraw or open after a change of theirs, and the ends of a game. Every model
/// (economy, investment, hospital, robots, adverts, platform) reaches the shell through this alone; the spine
/// implements it and puts itself into <see cref="GameLinks.Spine"/> when it starts. With no spine (a model used
/// headless) the link is empty and the calls are skipped.
/// </summary>
public interface IGameSpine
{
    /// <summary>The game is paused.</summary>
    bool GamePause { get; }

    /// <summary>
    /// Pauses the game for a reason; only a resume for the same reason lifts it. The reason
    /// <see cref="PauseReason.End"/> with the lock is the end of a game: nothing lifts it.
    /// </summary>
    void StopGame(bool isstoplock, bool isAll, PauseReason reason);

    /// <summary>Lifts the pause of one reason; the game runs again when no other reason holds it.</summary>
    void PlayGame(bool isstoplock, bool isAll, PauseReason reason);

    /// <summary>The general refresh of every shown screen.</summary>
    void RefeshView();

    /// <summary>Shows the reward centre.</summary>
    void ShowBarPanel();

    /// <summary>Redraws the reward centre when it is shown.</summary>
    void RefreshBarPanel();

    /// <summary>The reward centre's demonstration switch of five-fold robot research.</summary>
    bool OpenAddSpeedRobotTech { get; }

    /// <summary>Shows the game-over newspapers (the start-up scene follows their last page).</summary>
    void ShowOver();

    /// <summary>Shows the winning newspapers, which delete both save files (the start-up scene follows).</summary>
    void ShowEnd();

    /// <summary>The real-world start time of the running game, in whole Unix seconds as text (saved with the game).</summary>
    string starGameTime { get; set; }

    // ---- the day's clock counters, saved with the game ----

    /// <summary>Clock units elapsed in the current day.</summary>
    int nowTick { get; set; }

    /// <summary>Logic frames counted toward the current clock unit.</summary>
    int frameTick { get; set; }

    /// <summary>Stock price ticks already run today.</summary>
    int stocknum { get; set; }

    /// <summary>Loads the tables of the current difficulty after a save of another difficulty was read.</summary>
    void LoadDifferentDiffeicultyConfig();

    // ---- screens the models redraw or open ----

    /// <summary>The head-up display while it is there.</summary>
    IHeadUpDisplay? Hud { get; }

    /// <summary>The shared amount popup while it is there.</summary>
    IAmountPopup? AmountPopup { get; }

    /// <summary>The shared popup of that <see cref="ScreenName"/> (made when play starts) while it is there.</summary>
    BaseGmManage? SharedPopup(string name);

    /// <summary>The investment hub, made hidden when play starts.</summary>
    BaseGmManage? investPanel { get; }

    /// <summary>Redraws the charm value of the head-up display from the collection.</summary>
    void RefeshCharmShow();

    /// <summary>Redraws the collection page's storeroom block when the page is shown.</summary>
    void RefreshCollectionAuction();

    /// <summary>Redraws the collection page's achievement block when the page exists.</summary>
    void RefreshAchievementPanel();

    /// <summary>Rebuilds the storeroom views of the investment hub, the collection page and the hospital screen.</summary>
    void RebuildCollectionViews();

    /// <summary>Redraws the hospital screen when it is shown.</summary>
    void RefreshHospitalScreen();

    /// <summary>Rebuilds the trade screen's rows when that screen exists.</summary>
    void RebuildTradeRows();

    /// <summary>Shows the head-up display's loading overlay when that display is shown.</summary>
    void ShowLoad();

    /// <summary>Takes the loading overlay away at once (the advert it waited for has closed).</summary>
    void HideLoad() { }

    /// <summary>Labels the record buttons of the head-up display and the title screen by recording state.</summary>
    void ResetBtnShareText(int state);

    /// <summary>Resumes the auction that waited for a money advert.</summary>
    void BackGetMonoy();

    /// <summary>Opens the time machine without a completion action.</summary>
    void ShowSetBackTime();

    /// <summary>Redraws the collection page when it is active.</summary>
    void RefreshCollectionPanel();

    /// <summary>Ends the running game without saving and restarts at the start-up scene.</summary>
    void OverGame();

    /// <summary>The quit question.</summary>
    void back();
}

/// <summary>Where the models find the spine, the per-install record and the running player.</summary>
public static class GameLinks
{
    /// <summary>The game spine; null while none runs (headless model use): pauses and screen calls are then skipped.</summary>
    public static IGameSpine? Spine { get; set; }

    /// <summary>The per-install record; null while none is loaded.</summary>
    public static IInstallRecord? Install { get; set; }

    private static IGamePlayer? _player;
    private static AdvertRewards? _adverts;

    /// <summary>The running game's player: the current <see cref="PlayerInfo"/> unless another one is put in its place (tests).</summary>
    public static IGamePlayer? Player
    {
        get => _player ?? PlayerInfo.Instance;
        set => _player = value;
    }

    /// <summary>The running game's adverts: the current player's unless others are put in their place (tests).</summary>
    public static AdvertRewards? Adverts
    {
        get => _adverts ?? PlayerInfo.Instance?.adverts;
        set => _adverts = value;
    }
}
