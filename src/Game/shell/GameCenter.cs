using Engine;

namespace Game;

/// <summary>
/// The game spine: the one persistent object of a run. It owns the game clock and the day counters, runs the main
/// loop (logic frame, clock unit, day step), pauses and resumes the game, creates the main screens and the shared
/// popups when play starts, switches between the main screens, refreshes whatever is shown, and holds the running
/// game's player and the icon cache.
/// </summary>
public partial class GameCenter : BaseGmManage
{
    public static GameCenter? Single;

    /// <summary>The game clock; absent before the first game start.</summary>
    public Tick? gameTick;

    /// <summary>The clock-unit loop and the logic-frame loop on the game clock.</summary>
    public TimeAction? OnDayAction;
    public TimeAction? logicFrame;

    /// <summary>The running game.</summary>
    public PlayerInfo? player;

    // The main screens, created hidden when play starts (a missing layout leaves its field empty).
    public BaseGmManage? commpanyList;
    public BaseGmManage? homeFrame;
    public BaseGmManage? industryInfo;
    public BaseGmManage? investPanel;
    public BaseGmManage? collectionPanel;
    public BaseGmManage? barPanel;
    public BaseGmManage? hospital;
    public BaseGmManage? achievePanel;

    /// <summary>The loading overlay (the child "Loading" of the spine), hidden at creation.</summary>
    public Node? loadingView;

    /// <summary>The pause popup.</summary>
    public BaseGmManage? StopView;

    /// <summary>Yesterday's accounts and the international trade screen.</summary>
    public BaseGmManage? companyDetailsPanel;
    public BaseGmManage? tradePanel;

    /// <summary>The title screen while it is open.</summary>
    public BaseGmManage? startScene;

    /// <summary>Real-world start of the game in whole Unix seconds, as text; saved with the game.</summary>
    public string starGameTime { get; set; } = "";

    /// <summary>The message log popup and the newspaper popup, each created on first use.</summary>
    public MessagePanel? messagepanel;
    public BaseGmManage? paperPanel;

    /// <summary>Logic frames per clock unit.</summary>
    public const int Frame = 30;

    private int adayTime;

    /// <summary>Clock units elapsed in the current day (saved with the game).</summary>
    public int nowTick { get; set; }

    /// <summary>Share of a day that one logic frame represents: 1 / day length / 30.</summary>
    public float timeRate;

    /// <summary>Logic frames counted toward the current clock unit (saved with the game).</summary>
    public int frameTick { get; set; }

    /// <summary>Stock price ticks already run today, 0 to 5.</summary>
    public int stocknum { get; set; }

    /// <summary>The quit dialog is on screen.</summary>
    public bool isShowQuit;

    public Dictionary<string, Sprite?> icons => GameIcons.icons;

    /// <summary>Day length in clock units; setting it also sets the frames' share of a day.</summary>
    public int AdayTime
    {
        get => adayTime;
        set
        {
            adayTime = Math.Max(1, value);
            timeRate = 1f / adayTime / Frame;
        }
    }

    /// <summary>The message log popup, created under the spine on first read.</summary>
    public MessagePanel? messagePanel
    {
        get
        {
            if (messagepanel == null || !messagepanel.IsAlive)
                messagepanel = LoadResource.LoadResourceByPath<MessagePanel>(ResourcePath.UIPopupPath, Node);
            return messagepanel;
        }
        set => messagepanel = value;
    }

    /// <summary>The newspaper story popup, created under the spine on first read.</summary>
    public BaseGmManage? newPaperPanel
    {
        get
        {
            if (paperPanel == null || !paperPanel.IsAlive)
                paperPanel = CreateScreen(ResourcePath.UIPopupPath, ScreenName.StartAnimationPanel);
            return paperPanel;
        }
    }

    protected override void Awake()
    {
        Single = this;
        GameLinks.Spine = this;
        var host = EngineHost.Current;
        host.KeepAcrossScenes(Node.Root);
        // The fixed steps of the frame loop run the clocks' due actions on the main thread.
        host.FixedStep -= TickManage.FixedUpdate;
        host.FixedStep += TickManage.FixedUpdate;
        host.App.FocusChanged += OnApplicationFocus;
        _host = host;
        SetUpSound(host);
        loadingView = Node.Find("Loading"); // the start-up scene's loading veil; a spine made without it shows none
        loadingView?.SetActive(false);
        AndroidSDK.Setmusicopen += MusicOn;
        AndroidSDK.Setmusicclose += MusicOff;
        ListenToSaves();
    }

    // The platform's music notices start and stop the background music.
    private static void MusicOn(string _)
    {
        if (MusicManage.bgm is { IsAlive: true } bgm && !bgm.IsPlaying) bgm.Play();
    }

    private static void MusicOff(string _)
    {
        if (MusicManage.bgm is { IsAlive: true } bgm) bgm.Stop();
    }

    private EngineHost? _host;

    private static void SetUpSound(EngineHost host)
    {
        ButtonExtend.gnaeralAc = host.Audio.GetClip(Unit.BtnMusic);
        var music = MusicManage.Single;
        music.SetBGM(host.Audio.GetClip(Unit.bgMusic));
        if (MusicManage.bgm != null) MusicManage.bgm.Volume = 1;
        if (host.Preferences.HasKey(PrefKey.Music) && host.Preferences.GetInt(PrefKey.Music) == 1) music.AllSetMute(true);
    }

    protected override void OnDestroy()
    {
        if (Single == this) Single = null;
        if (GameLinks.Spine == this) GameLinks.Spine = null;
        if (_host != null) _host.App.FocusChanged -= OnApplicationFocus;
        AndroidSDK.Setmusicopen -= MusicOn;
        AndroidSDK.Setmusicclose -= MusicOff;
        StopListeningToSaves();
        gameTick?.Destroy();
        gameTick = null;
        ObjectManage.GM.Destroy();
    }

    public Sprite? LoadItemIcon(string name) => GameIcons.LoadItemIcon(name);
    public Sprite? LoadTechIcon(string name) => GameIcons.LoadTechIcon(name);
    public Sprite? LoadHeadIcon(string name) => GameIcons.LoadHeadIcon(name);
    public Sprite? LoadAchieveIcon(string name) => GameIcons.LoadAchieveIcon(name);
    public Sprite? LoadExpressionIocn(string name) => GameIcons.LoadExpressionIocn(name);
    public Sprite? LoadAuctionIcon(string name) => GameIcons.LoadAuctionIcon(name);
    public Sprite? LoadBuildIcon(string name) => GameIcons.LoadBuildIcon(name);
    public Sprite? LoadMessageIcon(string name) => GameIcons.LoadMessageIcon(name);
    public Sprite? LoadProductionIcon(string name) => GameIcons.LoadProductionIcon(name);
    public Sprite? LoadCooperIocn(string name) => GameIcons.LoadCooperIocn(name);
    public Sprite? LoadComIcon(string name) => GameIcons.LoadComIcon(name);

    // ---- configuration ----

    /// <summary>Loads the tables of the current difficulty (the two roads of a new game).</summary>
    public void LoadDifficultConfig() => DifficultyTables.Load(Unit.nowDifficulty);

    /// <summary>Loads the tables of the current difficulty after a save of another difficulty was read.</summary>
    public void LoadDifferentDiffeicultyConfig() => DifficultyTables.Load(Unit.nowDifficulty);
}

/// <summary>Preference keys of the shell.</summary>
public static class PrefKey
{
    public const string Difficulty = Unit.difficultKey;
    public const string Music = "music";
}

/// <summary>
/// Loading the tables of a difficulty through the game's table loader. Tests and tools that keep their own table
/// cache put their own loader in place.
/// </summary>
public static class DifficultyTables
{
    private sealed class Scope(Action<DifficultyMode> load, DifficultyMode? loaded)
    {
        public readonly Action<DifficultyMode> Load = load;
        public DifficultyMode? Loaded = loaded;
    }

    private static readonly AsyncLocal<Scope?> Scoped = new();

    internal static void ResetProcessState() => Scoped.Value = null;

    /// <summary>The difficulty whose tables are current, or null when none are (or a load of them failed part way).</summary>
    public static DifficultyMode? Loaded => Scoped.Value is { } scope ? scope.Loaded : AssetsLoadScript.Single.LoadedDifficulty;

    public static void Load(DifficultyMode difficulty)
    {
        var scope = Scoped.Value;
        if (scope != null)
        {
            scope.Loaded = null;
            scope.Load(difficulty);
            scope.Loaded = difficulty;
        }
        else AssetsLoadScript.Single.StartLoadDiffeicultyData(difficulty);
        GameIcons.Clear();
    }

    /// <summary>
    /// Uses <paramref name="load"/> to load a difficulty's tables in the calling flow until disposed;
    /// <paramref name="loaded"/> is the difficulty whose tables the flow's cache holds already.
    /// </summary>
    public static IDisposable Use(Action<DifficultyMode> load, DifficultyMode? loaded = null)
    {
        var previous = Scoped.Value;
        Scoped.Value = new Scope(load, loaded);
        return new RestoreOnDispose(() => Scoped.Value = previous);
    }
}
