using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The rewarded video of the desktop: an overlay over the whole game that plays a short countdown.
/// Watched to the end, its "领取奖励" (or its close button) reports the video as watched; closed
/// before the end it reports it as not watched. It counts on real time, so a paused game does not
/// hold it up.
/// </summary>
public sealed class RewardedVideoPanel : BaseGmManage, IBackLayer
{
    /// <summary>Length of the countdown in seconds (set by the layout).</summary>
    public float seconds { get; set; } = 5f;

    private Label? _countdown;
    private Label? _caption;
    private Label? _hint;
    private Image? _fill;
    private Node? _claim;
    private ButtonExtend? _claimButton;
    private Image? _claimImage;
    private Label? _claimText;
    private Node? _play;
    private Node?[] _glows = Array.Empty<Node?>();
    private Vector2[] _glowHome = Array.Empty<Vector2>();
    private Action<bool>? _onClose;
    private float _left;
    private float _clock;

    /// <summary>The claim button can be pressed.</summary>
    public bool CanClaim => _claimButton?.Interactable == true;

    /// <summary>The countdown is over: closing now counts as watched.</summary>
    public bool Finished { get; private set; }

    /// <summary>A video is playing (shown and not yet closed).</summary>
    public bool Playing => _onClose != null;

    /// <summary>While the video plays the back button is its close button.</summary>
    public bool IsOpenForBack => Playing;

    public override void Init()
    {
        _countdown = Node.Require<Label>("Card/Countdown/Text");
        _caption = Node.Require<Label>("Card/Screen/Caption");
        _hint = Node.Require<Label>("Card/Hint");
        _fill = Node.Require<Image>("Card/Progress/Fill");
        _claim = Node.Require("Card/Claim");
        _play = Node.Require("Card/Screen/Play");
        _glows = new[] { Node.Require("Card/Screen/Glow1"), Node.Require("Card/Screen/Glow2"), Node.Require("Card/Screen/Glow3") };
        _glowHome = _glows.Select(g => g?.AnchoredPosition ?? Vector2.Zero).ToArray();
        Node.Require<ButtonExtend>("Card/Close").onClick_AddListener(() => Close(Finished));
        _claimButton = _claim.RequireComponent<ButtonExtend>();
        _claimImage = _claim.RequireComponent<Image>();
        _claimText = _claim.Require<Label>("Text");
        _claimButton?.onClick_AddListener(() => Close(true));
        Node.SetActive(false);
    }

    /// <summary>
    /// Takes the overlay out of sight while the game asks something above it (the quit question), and brings it back:
    /// the countdown waits meanwhile. Does nothing when no video plays.
    /// </summary>
    public void StepAside(bool aside)
    {
        if (!Playing) return;
        Node.SetActive(!aside);
    }

    /// <summary>Shows the overlay and starts the countdown; <paramref name="onClose"/> runs once with whether it was watched.</summary>
    public void Play(Action<bool> onClose)
    {
        _onClose = onClose;
        _left = Math.Max(0.5f, seconds);
        _clock = 0;
        Finished = false;
        SetClaim(false);
        if (_caption != null) _caption.Text = "精彩广告播放中";
        if (_hint != null) _hint.Text = "看完广告即可领取奖励，提前关闭将无法获得奖励";
        if (_fill != null) _fill.FillAmount = 0;
        ShowCountdown();
        Node.SetAsLastSibling();
        ShowView();
    }

    protected override void Update()
    {
        if (!Playing) return;
        float dt = EngineHost.Current.Time.UnscaledDeltaTime;
        _clock += dt;
        Animate();
        if (Finished) return;
        _left -= dt;
        if (_fill != null) _fill.FillAmount = 1 - Math.Max(0, _left) / Math.Max(0.5f, seconds);
        if (_left > 0)
        {
            ShowCountdown();
            return;
        }
        Finished = true;
        if (_countdown != null) _countdown.Text = "已完成";
        if (_caption != null) _caption.Text = "奖励已解锁";
        if (_hint != null) _hint.Text = "点击领取奖励";
        SetClaim(true);
    }

    // The claim button waits, dimmed, until the video has been watched.
    private void SetClaim(bool ready)
    {
        if (_claimButton != null) _claimButton.Interactable = ready;
        if (_claimImage != null) _claimImage.Color = ready ? Color.FromBytes(224, 180, 96) : Color.FromBytes(70, 58, 50);
        if (_claimText != null)
        {
            _claimText.Text = ready ? "领取奖励" : "看完后领取";
            _claimText.Color = ready ? Color.FromBytes(38, 11, 0) : Color.FromBytes(205, 192, 176);
        }
    }

    private void ShowCountdown()
    {
        if (_countdown == null) return;
        int s = (int)MathF.Ceiling(Math.Max(0, _left));
        _countdown.Text = s.ToString(CultureInfo.InvariantCulture) + " 秒后可领取";
    }

    // The "video": slow drifting lights and a breathing play button.
    private void Animate()
    {
        for (int i = 0; i < _glows.Length; i++)
        {
            var g = _glows[i];
            if (g == null) continue;
            float t = _clock * (0.6f + 0.25f * i) + i * 2.1f;
            g.AnchoredPosition = _glowHome[i] + new Vector2(MathF.Sin(t) * 60f, MathF.Cos(t * 0.8f) * 45f);
        }
        if (_play != null)
        {
            float s = 1f + 0.05f * MathF.Sin(_clock * 3f);
            _play.LocalScale = new Vector2(s, s);
        }
    }

    /// <summary>Closes the overlay and reports the result (once).</summary>
    public void Close(bool watched)
    {
        var onClose = _onClose;
        if (onClose == null) return;
        _onClose = null;
        HideView();
        onClose(watched);
    }
}

/// <summary>
/// The desktop's rewarded video: the <see cref="RewardedVideoPanel"/> overlay on a canvas above
/// every screen, kept across scenes.
/// </summary>
public sealed class DesktopRewardedVideo : IRewardedVideo
{
    public const string LayoutPath = ResourcePath.UIPopupPath + "/RewardedVideoPanel";
    public const int SortingOrder = 30000;

    private RewardedVideoPanel? _panel;

    /// <summary>The overlay, once a video was shown.</summary>
    public RewardedVideoPanel? Panel => _panel != null && _panel.IsAlive ? _panel : null;

    public void Show(string adUnitId, Action<bool> onClose, Action<int, string> onError)
    {
        if (!EngineHost.HasCurrent)
        {
            onError(1, "no screen to show the video on");
            return;
        }
        var panel = Panel ?? Create(onError);
        if (panel == null) return;
        if (panel.Playing)
        {
            onError(3, "a video is playing already");
            return;
        }
        panel.Play(onClose);
    }

    private RewardedVideoPanel? Create(Action<int, string> onError)
    {
        var host = EngineHost.Current;
        try
        {
            var canvas = host.CreateCanvas("AdvertCanvas", SortingOrder);
            host.KeepAcrossScenes(canvas);
            var node = host.Layouts.Instantiate(LayoutPath, canvas);
            var panel = node.GetComponent<RewardedVideoPanel>() ?? throw new LayoutException(LayoutPath + " has no RewardedVideoPanel");
            panel.Init();
            _panel = panel;
            return panel;
        }
        catch (LayoutException e)
        {
            Log.Error("rewarded video overlay unavailable: " + e.Message);
            onError(2, e.Message);
            return null;
        }
    }
}
