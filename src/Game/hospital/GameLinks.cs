namespace Game;

/// <summary>
/// The player root as the hospital, the robots and the adverts use it. The player object of the
/// running game implements it (each member forwards to the player's own field or operation of the
/// same meaning) and hands itself to the models it builds.
/// </summary>
public interface IGamePlayer
{
    /// <summary>The game date (midnight of the current in-game day).</summary>
    DateTime time { get; }

    /// <summary>The per-game settings and flags.</summary>
    PlaySetting setting { get; }

    /// <summary>The pending money advert was asked for by the auction hall (its grant resumes the auction).</summary>
    bool lookAdRewar { get; set; }

    /// <summary>The real-world date of the last refill of the daily free-advert quota; null when there was none.</summary>
    SaveTime? PassAdTime { get; set; }

    HospitalManage? hospital { get; }

    RobotManager? robotManage { get; }

    AwardManage? awradManage { get; }

    /// <summary>Debits personal money; false and no change when the money does not cover it.</summary>
    bool UseMoney(double m);

    /// <summary>Credits personal money (a negative amount lowers it).</summary>
    void GetMoney(double m);

    /// <summary>The personal money.</summary>
    double GetAllUseMoney();

    /// <summary>The charm of the collection.</summary>
    int GetCharm();

    /// <summary>The count of an item in the collection, 0 when absent.</summary>
    float GetCollectNum(string id);

    /// <summary>Takes items out of the collection without using them; false and no change when fewer are held.</summary>
    bool TakeCollect(string id, float num);

    /// <summary>Uses a collection item by the item's own rule (heart pills, skip-advert cards, …).</summary>
    bool UseCollect(string id, int num);

    /// <summary>Adds items to the collection (with its history entry and the charm redraw).</summary>
    void AddCollect(string id, int num);

    /// <summary>Draws new international trade offers.</summary>
    void UpdataTradeDate();

    /// <summary>A message-log entry and, by its id and type, its dialog (the message log's own rule).</summary>
    void AddMessage(string text, MessageType type, string id, Action? action, params string[] parameters);

    /// <summary>The achievement hooks of a won game that come before the winning story, in their order.</summary>
    void RaisePassedGameHooks();

    /// <summary>The achievement hook of a won game that comes after the winning story (difficulty + 1).</summary>
    void RaiseGamePass(int level);
}

/// <summary>
/// The game spine and its screens as the hospital, robot, advert and platform code use them.
/// The spine implements it and puts itself into <see cref="GameLinks.Spine"/> when it starts.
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

    /// <summary>The real-world start time of the running game, in whole Unix seconds as text.</summary>
    string starGameTime { get; }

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

/// <summary>
/// The per-install record kept across games, as the advert and platform code use it. The
/// achievement keeper implements it and puts itself into <see cref="GameLinks.Install"/>.
/// </summary>
public interface IInstallRecord
{
    /// <summary>The record itself; fields are read and written on it directly, then <see cref="Save"/> writes it.</summary>
    Achieves Record { get; }

    /// <summary>Writes the per-install record.</summary>
    void Save();

    /// <summary>The time-chicken charges.</summary>
    int GetTimeBackTimes();

    /// <summary>One more time-chicken charge; returns the new count.</summary>
    int AddTimeBackTimes();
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

/// <summary>The real-world clock of the game (local date and Unix time); tests put a fixed one in place.</summary>
public static class RealTime
{
    private static readonly AsyncLocal<TimeProvider?> Scoped = new();

    public static TimeProvider Provider => Scoped.Value ?? TimeProvider.System;

    /// <summary>The real-world clock of the calling flow is <paramref name="provider"/> until the scope is disposed.</summary>
    public static IDisposable Use(TimeProvider provider)
    {
        var previous = Scoped.Value;
        Scoped.Value = provider;
        return new RestoreOnDispose(() => Scoped.Value = previous);
    }

    /// <summary>Today's local calendar date.</summary>
    public static SaveTime Today()
    {
        var local = Provider.GetLocalNow();
        return new SaveTime(local.Year, local.Month, local.Day);
    }

    /// <summary>Whole seconds since 1 January 1970 UTC (the time zone plays no part).</summary>
    public static long UnixSeconds() => Provider.GetUtcNow().ToUnixTimeSeconds();
}
