using System.Collections;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The start-up routine of the scene "Init": sets the frame rate and the popup mask, keeps calling the phone
/// platform's crash-fix plug-in until it answers, loads the configuration tables and the version asset, and then
/// opens the scene "Home" with the title screen. When the tables cannot be loaded it shows an error screen with the
/// reason instead. It sits on the start-up scene's persistent object together with the game spine, and it hands the window's close button to the quit dialog (Esc, the back button, reaches it through the
/// platform bridge).
/// </summary>
public sealed class InitScene : BaseGmManage
{
    /// <summary>The version asset, in the read-only data folder.</summary>
    public const string VersionResource = "resources/Version.xml";

    /// <summary>
    /// The platform's crash-fix plug-in: one call, true when the fix is in place. The desktop has no such
    /// plug-in and nothing to fix, so by default it answers true at once.
    /// </summary>
    public static Func<bool> CrashFixPlugin = NoCrashFix;

    private static bool NoCrashFix() => true;

    internal static void ResetProcessState() => CrashFixPlugin = NoCrashFix;

    /// <summary>Seconds between two calls of a crash-fix plug-in that answered false.</summary>
    public const float CrashFixRetrySeconds = 1f;

    /// <summary>The picture of the dark mask behind popups (a layout value; none keeps the built-in veil).</summary>
    public Sprite? Mask { get; set; }

    /// <summary>The start-up picture, hidden when the title screen opens (a layout value).</summary>
    public Node? init { get; set; }

    /// <summary>The error screen shown when the tables cannot be loaded (a layout value).</summary>
    public Node? errorView { get; set; }

    /// <summary>The error screen's text (a layout value).</summary>
    public Label? errorText { get; set; }

    /// <summary>The error screen's button that quits (a layout value).</summary>
    public ButtonExtend? errorQuit { get; set; }

    /// <summary>Whether the start-up has finished and the title screen is open.</summary>
    public bool Finished { get; private set; }

    /// <summary>The reason shown on the error screen, when loading failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Calls of the crash-fix plug-in so far.</summary>
    public int CrashFixCalls { get; private set; }

    private bool _started;
    private EngineHost? _host;

    protected override void Awake()
    {
        _host = EngineHost.Current;
        _host.KeepAcrossScenes(Node.Root);
        _host.App.TargetFrameRate = 60;
        PopupUIbase.maskSprite = Mask;
        _host.App.QuitRequested = OnQuitRequested;
        _host.App.EndRequested = OnEndRequested;
        _host.Events.UnhandledKey += OnUnhandledKey;
        errorView?.SetActive(false);
        errorQuit?.onClick_AddListener(() => EngineHost.Current.App.Quit());
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartCoroutine(CrashFixRoutine());
        StartCoroutine(LoadRoutine());
    }

    // ------------------------------------------------------------------ quitting

    /// <summary>The window's close button: the quit dialog asks first (the game quits itself on "确定").</summary>
    private static bool OnQuitRequested()
    {
        var spine = GameCenter.Single;
        if (spine == null) return true;
        spine.back();
        return false;
    }

    /// <summary>
    /// The system ends the game (a termination signal, Ctrl+C): the same quit as "确定" in the quit dialog, without
    /// asking, so the save files still being written are on the disk first.
    /// </summary>
    private static void OnEndRequested()
    {
        Log.Info("ending on the system's request");
        if (GameCenter.Single is { } spine) spine.QuitNow();
        else
        {
            RWLocalFile.WaitForQueuedWrites();
            EngineHost.Current.App.Quit();
        }
    }

    protected override void OnDestroy()
    {
        _host?.Events.UnhandledKey -= OnUnhandledKey;
        base.OnDestroy();
    }

    /// <summary>
    /// Esc is the phone's back button. The platform bridge takes it once the spine is linked to it; until then
    /// (start-up, the title screen, the error screen) it comes here, and does the same.
    /// </summary>
    private static void OnUnhandledKey(Key key)
    {
        if (key != Key.Escape || GameLinks.Spine != null || !EngineHost.HasCurrent) return;
        BackKeys.Press(EngineHost.Current, () => GameCenter.Single?.back());
    }

    // ------------------------------------------------------------------ crash fix

    /// <summary>One call of the crash-fix plug-in.</summary>
    public bool FixAndroidOCrash()
    {
        CrashFixCalls++;
        return CrashFixPlugin();
    }

    private IEnumerator CrashFixRoutine()
    {
        while (true)
        {
            bool fixedNow;
            try
            {
                fixedNow = FixAndroidOCrash();
            }
            catch (Exception e)
            {
                Log.Error("FixAndroidOCrash Error ! " + e.Message);
                yield break;
            }
            if (fixedNow)
            {
                Log.Info("FixAndroidOCrash Suceecss");
                yield break;
            }
            yield return new WaitForSecondsRealtime(CrashFixRetrySeconds);
        }
    }

    // ------------------------------------------------------------------ loading

    private IEnumerator LoadRoutine()
    {
        if (DataFolders.Writable.Problem is { } noFolder)
        {
            ShowError(noFolder);
            Log.Error("start-up stopped: no folder for the saves");
            yield break;
        }
        if (DataFolders.Writable.Notice is { } notice) Log.Warning(notice);
        Log.Info("the game saves in " + GlobalData.SavePath());
        try
        {
            LoadTables();
        }
        catch (Exception e)
        {
            ShowError(e is ConfigLoadException ? e.Message : "配置加载失败：" + e.Message);
            Log.Error("start-up failed: " + e);
            yield break;
        }
        LoadVersion();
        yield return null;
        init?.SetActive(false);
        MusicManage.bgm?.Play();
        _host!.Scenes.Load(SceneName.Home);
        var spine = GameCenter.Single;
        if (spine == null)
        {
            ShowError("游戏无法启动：缺少游戏主体。");
            yield break;
        }
        spine.ShowStart();
        Finished = true;
        Log.Info($"title screen {LaunchMilliseconds():F0} ms after launch");
    }

    private static double LaunchMilliseconds()
    {
        try
        {
            using var me = System.Diagnostics.Process.GetCurrentProcess();
            return (DateTime.Now - me.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// The common tables, and those of the difficulty of the last game when there was one. Common tables that do not
    /// load stop the start-up (the error screen says why); the last game's difficulty tables do not.
    /// </summary>
    public static void LoadTables()
    {
        var loader = AssetsLoadScript.Single;
        loader.StartLoadConfig();
        var prefs = EngineHost.Current.Preferences;
        if (!prefs.HasKey(Unit.difficultKey)) return;
        var stored = prefs.GetString(Unit.difficultKey);
        if (!int.TryParse(stored, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value)
            || !Enum.IsDefined(typeof(DifficultyMode), value))
        {
            // A damaged preference must not stop the game: the difficulty is chosen again with the next new game.
            Log.Error($"preference {Unit.difficultKey} holds '{stored}', not a difficulty: ignored");
            return;
        }
        Unit.nowDifficulty = (DifficultyMode)value;
        try
        {
            loader.StartLoadDiffeicultyData(Unit.nowDifficulty);
        }
        catch (ConfigLoadException e)
        {
            // Only the last game's difficulty: the title still opens; a save or a new game of that difficulty says
            // what is missing when it needs those tables.
            Log.Error($"the tables of the last game's difficulty do not load, the title opens without them: {e.Message}");
        }
    }

    /// <summary>Reads the shipped version asset; the built-in one stays when it is missing or damaged.</summary>
    public static void LoadVersion()
    {
        try
        {
            var bytes = DataFolders.ReadPackaged(VersionResource);
            VersionAsseats.Current = VersionAsseats.FromXml(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error("version asset not read, the built-in one is used: " + e.Message);
        }
    }

    private void ShowError(string message)
    {
        Failure = message;
        init?.SetActive(false);
        if (errorText != null) errorText.Text = message;
        if (errorView == null)
        {
            Log.Error("start-up error screen missing; the reason: " + message);
            return;
        }
        errorView.SetActive(true);
        errorView.SetAsLastSibling();
    }
}
