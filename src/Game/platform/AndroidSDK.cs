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
/// short-video platform it shows rewarded videos, records the screen and shares the recording;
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
    public const int MaxRecordSeconds = 300;

    public static AndroidSDK? Single;

    /// <summary>Recording state: 0 idle, 1 recording, 2 recorded (the record button offers the share).</summary>
    public int IsAtRecord;

    /// <summary>Unix seconds at the start of the current recording.</summary>
    public long StartRecordtime;

    /// <summary>A rewarded video is on screen.</summary>
    public bool ShowAd;

    public shareType sdkshareType = shareType.shareString;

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
    public IScreenRecorder Recorder { get; set; } = null!;
    public IVideoShare Sharer { get; set; } = null!;

    private int _adRequest;
    private int _recording;
    private int _share;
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
        IsAtRecord = 0;
        Single = this;
        ShowAd = false;
        Video = new DesktopRewardedVideo();
        Recorder = new FrameRecorder();
        Sharer = new DesktopVideoShare();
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
    public void SetRecord()
    {
        switch (IsAtRecord)
        {
            case 0: StartRecord(); break;
            case 1: StopRecord(); break;
            case 2: OfferShare(); break;
        }
    }

    private void StartRecord()
    {
        Log.Info("开始录屏");
        StartRecordtime = RealTime.UnixSeconds();
        var session = ++_recording;
        bool started;
        try
        {
            started = Recorder.Start(true, MaxRecordSeconds,
                () => Post(() => { if (session == _recording && IsAtRecord == 0) SetRecordState(1); }),
                (code, message) => Post(() => RecorderError(session, code, message)),
                path => Post(() => { if (session == _recording && IsAtRecord == 1) StopRecord(); }));
        }
        catch (Exception e)
        {
            Log.Error("recorder failed to start: " + e.Message);
            started = false;
        }
        if (started)
        {
            Log.Info("开始录屏成功");
            SetRecordState(1);
        }
        else
        {
            _recording++;
            EconomyDialog.Notice("提示", "录屏失败");
            Log.Info("开始录屏失败");
        }
    }

    private void StopRecord()
    {
        var session = _recording;
        if (RealTime.UnixSeconds() - StartRecordtime > 3)
        {
            bool stopping;
            try
            {
                stopping = Recorder.Stop(
                    path => Post(() => { if (session == _recording && IsAtRecord == 1) SetRecordState(2); }),
                    (code, message) => Post(() => RecorderError(session, code, message)));
            }
            catch (Exception e)
            {
                Log.Error("recorder failed to stop: " + e.Message);
                stopping = false;
            }
            if (stopping) SetRecordState(2);
            else Log.Info("结束录屏失败");
        }
        else
        {
            _recording++;
            try { Recorder.Stop(null, null); }
            catch (Exception e) { Log.Error("recorder failed to stop: " + e.Message); }
            SetRecordState(0);
            EconomyDialog.Notice("提示", "录屏时间小于3秒，无法分享");
        }
    }

    private void RecorderError(int session, int code, string message)
    {
        if (session != _recording) return;
        Log.Warning($"recorder error {code}: {message}");
        EconomyDialog.Notice("提示", "录屏失败");
    }

    private void SetRecordState(int state)
    {
        IsAtRecord = state;
        GameLinks.Spine?.ResetBtnShareText(state);
    }

    private void OfferShare()
    {
        EconomyDialog.Show("提示", "是否分享我的精彩的操作", new[] { "确定", "取消" }, new Action[]
        {
            () =>
            {
                Log.Info("确定开始分享");
                StartShare();
                EconomyDialog.Close();
            },
            () =>
            {
                Log.Info("取消分享");
                EconomyDialog.Close();
            },
        });
    }

    private void StartShare()
    {
        sdkshareType = shareType.shareNews;
        var share = ++_share;
        try
        {
            Sharer.Share(Recorder.LastVideoPath,
                result => Post(() => ShareVideoSuccess(share, result.TryGetValue("path", out var path) ? path as string : null)),
                message => Post(() => ShareFailed(share, message)));
        }
        catch (Exception e)
        {
            Post(() => ShareFailed(share, e.Message));
        }
    }

    private void ShareFailed(int share, string message)
    {
        if (share != _share) return;
        _share++;
        Log.Info("分享失败 ：" + message);
    }

    /// <summary>The second line of the share's dialog when the share names where the video stays.</summary>
    public const string SavedInText = "录像保存在：";

    // Each share of a recorded video rewards once: a repeated result of the same share is ignored. A share that keeps
    // the video on this machine (the desktop's) names its folder in the dialog.
    private void ShareVideoSuccess(int share, string? path)
    {
        if (share != _share) return;
        _share++;
        var text = "分享成功! 获得秘宝卷一个";
        // The dialog unescapes its text: the path's backslashes (Windows) are escaped to stand as they are.
        if (!string.IsNullOrEmpty(path)) text += "\n" + SavedInText + path.Replace("\\", "\\\\");
        EconomyDialog.Show("系统提示", text, new[] { "确定" }, new Action[]
        {
            () =>
            {
                EconomyDialog.Close();
                GameLinks.Spine?.RefreshCollectionPanel();
            },
        });
        SetRecordState(0);
        GrantTreasureCard();
    }

    /// <summary>The host's share result: it rewards once per application version.</summary>
    public void ShareSuccess()
    {
        if (sdkshareType != shareType.shareNews) return;
        var install = GameLinks.Install;
        if (install != null && install.Record.shareNewsvision != Unit.AppVersion)
        {
            EconomyDialog.Show("系统提示", "分享成功! 获得秘宝卷一个", new[] { "确定" }, new Action[]
            {
                () =>
                {
                    EconomyDialog.Close();
                    GameLinks.Spine?.RefreshCollectionPanel();
                },
            });
            GrantTreasureCard();
        }
        else
        {
            EconomyDialog.Notice("系统提示", "分享成功! ");
        }
        if (install != null)
        {
            install.Record.shareNewsvision = Unit.AppVersion;
            install.Save();
        }
    }

    private static void GrantTreasureCard()
    {
        if (GameLinks.Install is { } install)
        {
            install.Record.TreasurecardNum += 1;
            install.Save();
        }
        GameLinks.Player?.AddCollect(Unit.Treasurecard, 1);
    }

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
