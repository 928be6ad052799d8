using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Kinds of share.</summary>
public enum shareType
{
    Non = -1,
    shareString = 0,
    shareNews = 1,
    shareImagfirst = 2,
    shareImagfirstpackage = 3,
}

/// <summary>
/// The platform bridge, the one object named "SDK" (created on first use, kept across scenes).
/// Toward the host it offers methods that take one text and are called by name; toward the
/// short-video platform it shows rewarded videos, records the screen and shares the recording
/// (the recording and its share are <see cref="ScreenRecording"/>, held here);
/// toward the game it offers the record button, the advert request, empty hooks for host
/// features and an analytics event that is built and dropped.
/// <para>
/// Whatever the platform reports (host callbacks, video, recorder and share results, the back
/// key) is handed to the main-thread queue and handled there at the next fixed step, never inside
/// the call that caused it.
/// </para>
/// </summary>
public sealed class AndroidSDK : BaseGmManage
{
    public const string ObjectName = "SDK";
    public const int MaxRecordSeconds = ScreenRecording.MaxRecordSeconds;

    public static AndroidSDK? Single;

    /// <summary>The screen recording and its share, held by the bridge.</summary>
    public ScreenRecording Recording { get; private set; } = new();

    /// <summary>Recording state: 0 idle, 1 recording, 2 recorded (the record button offers the share).</summary>
    public int IsAtRecord
    {
        get => Recording.IsAtRecord;
        set => Recording.IsAtRecord = value;
    }

    /// <summary>Unix seconds at the start of the current recording.</summary>
    public long StartRecordtime => Recording.StartRecordtime;

    /// <summary>A rewarded video is on screen.</summary>
    public bool ShowAd;

    public shareType sdkshareType
    {
        get => Recording.sdkshareType;
        set => Recording.sdkshareType = value;
    }

    public Action<string>? OnLogin;
    public Action<string>? OnShareResult;
    public Action<string>? OnExchangeGift;
    public Action<string>? OnChangeAccount;
    public Action<string>? OnChangeServer;
    public Action<string>? OnStartGame;
    public Action<string>? OnAdAwardSuccess;
    public Action<string>? OnAdAwardFailed;
    public Action<string>? OnAgeCallBack;
    public Action? InitOKCallBack;

    /// <summary>The platform switches the music on or off through these (the text is not used); the game spine listens.</summary>
    public static event Action<string>? Setmusicopen;
    public static event Action<string>? Setmusicclose;

    /// <summary>No bridge, no listener of the platform's music notices.</summary>
    internal static void ResetProcessState()
    {
        Single = null;
        Setmusicopen = null;
        Setmusicclose = null;
    }

    /// <summary>The platform's music notice: on (<paramref name="open"/>) or off. Nothing in the game raises it.</summary>
    public static void RaiseMusicNotice(bool open, string text)
    {
        if (open) Setmusicopen?.Invoke(text);
        else Setmusicclose?.Invoke(text);
    }

    public IRewardedVideo Video { get; set; } = null!;

    public IScreenRecorder Recorder
    {
        get => Recording.Recorder;
        set => Recording.Recorder = value;
    }

    public IVideoShare Sharer
    {
        get => Recording.Sharer;
        set => Recording.Sharer = value;
    }

    private int _adRequest;
    private EngineHost? _keysOf;

    /// <summary>The bridge, created with its own object on first use.</summary>
    public static AndroidSDK GetSinagle()
    {
        if (Single != null && Single.IsAlive) return Single;
        var host = EngineHost.Current;
        var node = host.CreateRoot(ObjectName);
        host.KeepAcrossScenes(node);
        var sdk = node.AddComponent<AndroidSDK>();
        Single = sdk;
        sdk.Init();
        return sdk;
    }

    public override void Init()
    {
        Single = this;
        ShowAd = false;
        Video = new DesktopRewardedVideo();
        Recording = new ScreenRecording { Recorder = new FrameRecorder(), Sharer = new DesktopVideoShare() };
        OnShareResult = _ => ShareSuccess();
        OnAdAwardSuccess = text =>
        {
            Log.Info("广告奖励回调：" + text);
            GameLinks.Adverts?.VideoWatched();
        };
        OnAdAwardFailed = _ => { };
        _keysOf = EngineHost.Current;
        _keysOf.Events.UnhandledKey += OnKey;
    }

    protected override void OnDestroy()
    {
        if (_keysOf != null) _keysOf.Events.UnhandledKey -= OnKey;
        _keysOf = null;
        if (Single == this) Single = null;
        base.OnDestroy();
    }

    // The desktop's back button is Esc: it closes the popup on top, or goes back from the screen on top; with
    // neither it reaches the game as the host's back-button callback (the quit question). Before the spine is
    // linked the start-up scene takes the key.
    private void OnKey(Key key)
    {
        if (key != Key.Escape || _keysOf == null || GameLinks.Spine == null) return;
        BackKeys.Press(_keysOf, () => ReceiveFromHost(nameof(CallBackOnclick), ""));
    }

    /// <summary>Runs an action on the main thread at the next fixed step.</summary>
    public static void Post(Action action) => TickManage.queueAction.Enqueue(action);

    // ------------------------------------------------------------------ host callbacks by name

    private static readonly Dictionary<string, Action<AndroidSDK, string>> HostMethods = new(StringComparer.Ordinal)
    {
        [nameof(LoginCallBack)] = (s, t) => s.LoginCallBack(t),
        [nameof(CallBackChangeAccount)] = (s, t) => s.CallBackChangeAccount(t),
        [nameof(CallBackChangeServer)] = (s, t) => s.CallBackChangeServer(t),
        [nameof(CallBackStartGame)] = (s, t) => s.CallBackStartGame(t),
        [nameof(CallBackAdAwardSuccess)] = (s, t) => s.CallBackAdAwardSuccess(t),
        [nameof(CallBackAdAwardFailed)] = (s, t) => s.CallBackAdAwardFailed(t),
        [nameof(CallBackInitFinish)] = (s, t) => s.CallBackInitFinish(t),
        [nameof(ShareResult)] = (s, t) => s.ShareResult(t),
        [nameof(ExchangeGift)] = (s, t) => s.ExchangeGift(t),
        [nameof(AgeCallBack)] = (s, t) => s.AgeCallBack(t),
        [nameof(CallBackOnclick)] = (s, t) => s.CallBackOnclick(t),
        [nameof(OnFollowCallback)] = (s, _) => s.OnFollowCallback(),
        [nameof(CloseAd)] = (s, t) => s.CloseAd(t),
    };

    /// <summary>
    /// A host result for the method of that name, handled on the main thread at the next fixed step.
    /// Only the bridge's own callback methods can be named; any other name is logged and dropped.
    /// </summary>
    public void ReceiveFromHost(string method, string? text)
    {
        if (!HostMethods.TryGetValue(method ?? "", out var call))
        {
            Log.Warning("host called an unknown bridge method: " + method);
            return;
        }
        var arg = text ?? "";
        Post(() =>
        {
            if (IsAlive) call(this, arg);
        });
    }

    public void LoginCallBack(string json)
    {
        Log.Info("登录回调：" + json);
        OnLogin?.Invoke(json);
    }

    public void CallBackChangeAccount(string json)
    {
        Log.Info("切换账户回调成功:" + json);
        GameLinks.Spine?.OverGame();
        OnChangeAccount?.Invoke(json);
    }

    public void CallBackChangeServer(string json)
    {
        Log.Info("切换服务器回调：" + json);
        OnChangeServer?.Invoke(json);
    }

    public void CallBackStartGame(string json)
    {
        Log.Info("开始游戏回调：" + json);
        OnStartGame?.Invoke(json);
    }

    public void CallBackAdAwardSuccess(string json)
    {
        Log.Info("广告成功回调：" + json);
        OnAdAwardSuccess?.Invoke(json);
    }

    public void CallBackAdAwardFailed(string json)
    {
        Log.Info("广告失败回调：" + json);
        OnAdAwardFailed?.Invoke(json);
    }

    public void CallBackInitFinish(string json)
    {
        Log.Info("初始化回调：" + json);
        if (string.IsNullOrEmpty(json)) return;
        InitOKCallBack?.Invoke();
    }

    public void ShareResult(string json)
    {
        Log.Info("分享成功回调:" + json);
        OnShareResult?.Invoke(json);
    }

    public void ExchangeGift(string json)
    {
        Log.Info("礼包码回调：" + json);
        OnExchangeGift?.Invoke(json);
    }

    public void AgeCallBack(string json) => OnAgeCallBack?.Invoke(json);

    public void CallBackOnclick(string flag) => GameLinks.Spine?.back();

    public void OnFollowCallback() => Log.Info("调用成功");

    public void OnFollowError(int data1, string data2) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "调用失败 data1= {0}, data2 = {1}", data1, data2));

    public void CloseAd(string id) { }

    // ------------------------------------------------------------------ hooks kept for the host

    public void initSDK() { }
    public void InitAge() { }
    public void OpenAgeUI() { }
    public void OnclickBack() { }
    public void ShowFAQS() { }
    public void InitTavoSDK() { }
    public void ShowSDkMain() { }
    public void ShowAccountManager() { }
    public string GetSDKVersion() => "";
    public string GetChannelSdkVersion() => "";

    /// <summary>The code typed into the gift-code popup; redemptions arrive only through <see cref="ExchangeGift"/>.</summary>
    public void UseGift(string gifeCode) { }

    /// <summary>Whether a platform host redeems gift codes (answers through <see cref="ExchangeGift"/>); the desktop has none.</summary>
    public bool RedeemsGiftCodes { get; set; }

    // ------------------------------------------------------------------ rewarded video

    /// <summary>
    /// Shows the rewarded video (the one advert unit of the settings, whatever the placement key).
    /// The game pauses for the advert while it is on; its end lifts only that pause, so a game that
    /// something else paused stays paused. False when a video is on screen already.
    /// </summary>
    public bool ShowScene(string id, string x, string y, string width, string height)
    {
        if (ShowAd)
        {
            Log.Warning("an advert is on screen already: " + id + " not shown");
            return false;
        }
        var request = ++_adRequest;
        ShowAd = true;
        GameLinks.Spine?.StopGame(false, false, PauseReason.Advert);
        try
        {
            Video.Show(PlatformSettings.AdUnitId,
                watched => Post(() => AdClosed(request, watched)),
                (code, message) => Post(() => AdFailed(request, code, message)));
        }
        catch (Exception e)
        {
            Log.Error("rewarded video failed to start: " + e.Message);
            Post(() => AdFailed(request, -1, e.Message));
        }
        return true;
    }

    private void AdClosed(int request, bool watched)
    {
        if (!EndAd(request)) return;
        if (watched) OnAdAwardSuccess?.Invoke("");
        else GameLinks.Adverts?.VideoEnded();
    }

    private void AdFailed(int request, int code, string message)
    {
        if (!EndAd(request)) return;
        Log.Warning($"rewarded video error {code}: {message}");
        GameLinks.Adverts?.VideoEnded();
    }

    // The end of the video of that request; false for a stale or repeated result.
    private bool EndAd(int request)
    {
        if (request != _adRequest || !ShowAd) return false;
        ShowAd = false;
        // The loading overlay stood behind the video while it loaded; with the video gone it has nothing to wait for.
        GameLinks.Spine?.HideLoad();
        GameLinks.Spine?.PlayGame(false, false, PauseReason.Advert);
        return true;
    }

    // ------------------------------------------------------------------ recording and share

    /// <summary>The record buttons' action: start, stop or share, by <see cref="IsAtRecord"/>.</summary>
    public void SetRecord() => Recording.SetRecord();

    /// <summary>The host's share result: it rewards once per application version.</summary>
    public void ShareSuccess() => Recording.ShareSuccess();

    /// <summary>The second line of the share's dialog when the share names where the video stays.</summary>
    public const string SavedInText = ScreenRecording.SavedInText;

    // ------------------------------------------------------------------ analytics

    /// <summary>The analytics event: built and dropped, nothing is sent. The body it dropped is returned.</summary>
    public string EventUpload(string id, string level, int diffculty, string enter_time, string complete_time, string has_complete) =>
        BuildEvent(id, level, diffculty, enter_time, complete_time, has_complete);

    /// <summary>
    /// The analytics event of the running game: the preference "uuid", its start time and now; built and dropped
    /// like every event. The body it dropped is returned.
    /// </summary>
    public static string UploadEvent(string level, string hasComplete)
    {
        var uuid = EngineHost.HasCurrent ? EngineHost.Current.Preferences.GetString("uuid") : "";
        return BuildEvent(uuid, level, (int)Unit.nowDifficulty, GameLinks.Spine?.starGameTime ?? "",
            RealTime.UnixSeconds().ToString(CultureInfo.InvariantCulture), hasComplete);
    }

    /// <summary>The JSON body of an analytics event, with the keys in their order.</summary>
    public static string BuildEvent(string id, string level, int diffculty, string enter_time, string complete_time, string has_complete)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("Id", id);
            w.WriteString("Level", level);
            w.WriteNumber("Diffculty", diffculty);
            w.WriteString("Enter_time", enter_time);
            w.WriteString("Complete_time", complete_time);
            w.WriteString("Has_complete", has_complete);
            w.WriteString("role_id", "");
            w.WriteString("role_name", GameLinks.Install?.Record.playname ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
