using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The head-up display that stays on screen while a game runs: the date with its difficulty, the company money
/// total, the personal money and the charm, the day progress bar, the news ticker, the date (day speed), pause and
/// recording buttons, and the navigation bar that switches the main screens.
/// </summary>
public sealed class HomeFrame : BaseGmManage, IHeadUpDisplay
{
    /// <summary>How far a rolling date number travels (canvas units).</summary>
    public const float RollDistance = 70f;

    /// <summary>Seconds of a date number's roll.</summary>
    public const float RollTime = 1f;

    /// <summary>Seconds of each half of the year label's fade.</summary>
    public const float YearFadeTime = 0.5f;

    /// <summary>Seconds the loading overlay stays up (real time).</summary>
    public const float LoadSeconds = 4f;

    public Label? labyear;
    public Label? labmonth;
    public Label? labday;
    public Label? labDifficult;
    public Label? labFiexdMoney;
    public Label? labFlowMoney;
    public Label? labCharm;

    public ButtonExtend? btnTime;
    public ButtonExtend? btnStop;
    public ButtonExtend? btnCommpany;
    public ButtonExtend? btnHospital;
    public ButtonExtend? btnStoreroom;
    public ButtonExtend? btnbar;
    public ButtonExtend? btnInvestPanel;
    public ButtonExtend? btnShare;

    public RollLabel? rolllabel;
    public Image? imgLine;

    /// <summary>The money targets last set.</summary>
    public double flowMoney => _flow.Target;
    public double fixedMoney => _fixed.Target;

    /// <summary>The figures shown while counting. Kept in double precision so that every amount the game can hold
    /// counts to its exact target.</summary>
    public double lastFloawMoney => _flow.Shown;
    public double lastFixedMoney => _fixed.Shown;

    /// <summary>The counting steps.</summary>
    public double flowOffest => _flow.Step;
    public double fixedOffest => _fixed.Step;

    /// <summary>The date last shown.</summary>
    public DateTime lastDate;

    public Color textColor = ConfigColor.Black;
    public Color transpareColor = ConfigColor.white;

    /// <summary>The resting vertical position of the day label.</summary>
    public float origanY;

    private Node? _navBar;
    private Node? _line;
    private readonly MoneyCounter _flow = new();
    private readonly MoneyCounter _fixed = new();
    private PlayerInfo? _subscribed;
    private Coroutine? _loadHide;

    /// <summary>The navigation bar (the parent of the bar button).</summary>
    public Node? NavigationBar => _navBar;

    public override void Init()
    {
        AddObject(this);
        labyear = LabelAt("Head/Broad/Time/Year");
        labDifficult = LabelAt("Head/Broad/Time/Year/diff");
        labmonth = LabelAt("Head/Broad/Time/Month");
        labday = LabelAt("Head/Broad/Time/Day");
        labFiexdMoney = LabelAt("Head/Box/lab1/AllMoney");
        labFlowMoney = LabelAt("Head/Box/lab2/NowMoney");
        labCharm = LabelAt("Head/Box/lab3/NowMoney");
        btnTime = ButtonAt("Head/Broad");
        btnStop = ButtonAt("Head/Stop");
        btnCommpany = ButtonAt("Buttons/btnCompany");
        btnHospital = ButtonAt("Buttons/btnHospital");
        btnStoreroom = ButtonAt("Buttons/btnStoreroom");
        btnbar = ButtonAt("Buttons/btnBar");
        btnInvestPanel = ButtonAt("Buttons/btnInvest");
        btnShare = ButtonAt("btnShare");
        rolllabel = Node.Require<RollLabel>("RollLabel");
        imgLine = Node.Require<Image>("RollLabel/progress");
        _navBar = btnbar?.Node.Parent;
        _line = Node.Require("line");
        foreach (var nav in new[] { btnCommpany, btnHospital, btnStoreroom, btnbar, btnInvestPanel }) nav?.Node.Require("Image");
        btnShare?.Node.Require<Label>("Text");

        _flow.Attach(this, () => labFlowMoney);
        _fixed.Attach(this, () => labFiexdMoney);

        BindNavigation(btnCommpany, 0);
        BindNavigation(btnHospital, 1);
        BindNavigation(btnStoreroom, 5);
        BindNavigation(btnbar, 3);
        BindNavigation(btnInvestPanel, 4);
        btnTime?.onClick_AddListener(OnClickTime);
        btnStop?.onClick_AddListener(OnClickStop);
        btnShare?.onClick_AddListener(OnClickShare);
        if (rolllabel != null) rolllabel.OnClick = OnClickTicker;

        ResetBtnShareText(RecordingState());
        if (labday != null) origanY = labday.Node.AnchoredPosition.Y;
        MessageManage.SetHeadMessage += SetHeadMessage;
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    private ButtonExtend ButtonAt(string path) => Node.Require<ButtonExtend>(path);

    protected override void OnEnable() => AddDeglet();

    protected override void OnDisable()
    {
        Unsubscribe();
        _flow.Finish();
        _fixed.Finish();
    }

    protected override void OnDestroy()
    {
        MessageManage.SetHeadMessage -= SetHeadMessage;
        Unsubscribe();
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ buttons

    private void BindNavigation(ButtonExtend? button, int screen)
    {
        button?.onClick_AddListener(() => GameCenter.Single?.OpenScreen(screen));
    }

    private void OnClickTime()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        (spine.barPanel as BarPanel)?.ChangeSpeed();
        spine.RefeshView();
    }

    private void OnClickStop()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        spine.StopGame(false, true, PauseReason.Button);
        spine.StopView?.ShowView();
    }

    private void OnClickTicker() => GameCenter.Single?.messagePanel?.ShowView();

    private static void OnClickShare() => AndroidSDK.GetSinagle().SetRecord();

    private static int RecordingState() => AndroidSDK.Single?.IsAtRecord ?? 0;

    /// <summary>Highlights navigation button <paramref name="i"/> (0 company, 1 hospital, 3 bar, 4 invest, 5 storeroom).</summary>
    public void InitButtons(int i)
    {
        Highlight(btnCommpany, i == 0);
        Highlight(btnHospital, i == 1);
        Highlight(btnbar, i == 3);
        Highlight(btnInvestPanel, i == 4);
        Highlight(btnStoreroom, i == 5);
    }

    private static void Highlight(ButtonExtend? button, bool on) => button?.Node.Require("Image").SetActive(on);

    /// <summary>Shows or hides the navigation bar and its separator.</summary>
    public void SetButton(bool shown)
    {
        _navBar?.SetActive(shown);
        _line?.SetActive(shown);
    }

    /// <summary>The day progress bar's fill.</summary>
    public void SetImageFillAmount(float progress)
    {
        if (imgLine != null && imgLine.IsAlive) imgLine.FillAmount = progress;
    }

    // ------------------------------------------------------------------ figures

    public void SetCharmValue(int value)
    {
        if (labCharm != null) labCharm.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The personal money, counted from the previous target to the new one.</summary>
    public void SetFlowMoney(double money)
    {
        _flow.Set(money);
    }

    /// <summary>The company money total, counted from the previous target to the new one.</summary>
    public void SetFixedMoney(double money)
    {
        _fixed.Set(money);
    }

    /// <summary>Whether a figure is still counting (tests and screenshots wait for it).</summary>
    public bool IsCounting => _flow.Running || _fixed.Running;

    /// <summary>Subscribes the money figures to the running player's money events, once.</summary>
    public void AddDeglet()
    {
        var player = ObjectManage.GM.GetObject<PlayerInfo>();
        if (player == null || !IsAlive || !Node.ActiveInHierarchy) return;
        if (_subscribed == player) return;
        Unsubscribe();
        player.OnFixedChange += SetFixedMoney;
        player.OnFlowChange += SetFlowMoney;
        _subscribed = player;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnFixedChange -= SetFixedMoney;
        _subscribed.OnFlowChange -= SetFlowMoney;
        _subscribed = null;
    }

    /// <summary>Shows the spine's loading overlay for a few seconds of real time.</summary>
    public void ShowLoad()
    {
        var overlay = GameCenter.Single?.loadingView;
        if (overlay == null || overlay.IsDestroyed) return;
        overlay.SetActive(true);
        overlay.SetAsLastSibling();
        if (_loadHide != null) StopCoroutine(_loadHide);
        if (!Node.ActiveInHierarchy)
        {
            Log.Warning("loading overlay shown while the display is hidden: it stays for the caller to hide");
            return;
        }
        _loadHide = Invoke(() =>
        {
            _loadHide = null;
            if (!overlay.IsDestroyed) overlay.SetActive(false);
        }, LoadSeconds, realtime: true);
    }

    /// <summary>Takes the loading overlay away at once.</summary>
    public void HideLoad()
    {
        if (_loadHide != null) StopCoroutine(_loadHide);
        _loadHide = null;
        var overlay = GameCenter.Single?.loadingView;
        if (overlay != null && !overlay.IsDestroyed) overlay.SetActive(false);
    }

    /// <summary>The recording button's label for a recording state; other states leave it.</summary>
    public void ResetBtnShareText(int state)
    {
        var text = RecordLabels.For(state);
        if (text == null) return;
        if (btnShare?.Node.Require<Label>("Text") is { } label) label.Text = text;
    }

    // ------------------------------------------------------------------ date

    /// <summary>Sets the date labels at once and remembers the date.</summary>
    public void SetYearMonthDay(DateTime date)
    {
        if (labday != null) labday.Text = date.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (labmonth != null) labmonth.Text = date.Month.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (labyear != null) labyear.Text = YearText(date);
        PlaceDifficulty();
        lastDate = date;
    }

    /// <summary>The difficulty label ("年(简单)") goes right after the year number, so the two read as one word.</summary>
    private void PlaceDifficulty()
    {
        if (labyear == null || labDifficult == null) return;
        var width = labyear.GetLayout(float.PositiveInfinity, labyear.FontSize).Width;
        var n = labDifficult.Node;
        n.AnchoredPosition = new Vector2(MathF.Ceiling(width), n.AnchoredPosition.Y);
    }

    public static string YearText(DateTime date) => "考拉" + (date.Year - Unit.offsetYear);

    /// <summary>The difficulty label: "年(" + name + ")".</summary>
    public void SetDifficult()
    {
        if (labDifficult != null) labDifficult.Text = "年(" + DifficultyName((int)Unit.nowDifficulty) + ")";
        PlaceDifficulty();
    }

    /// <summary>The name of a difficulty as the display shows it ("" for a value the game does not know).</summary>
    public static string DifficultyName(int difficulty) => difficulty switch
    {
        0 => "简单",
        1 => "困难",
        2 => "噩梦",
        _ => "",
    };

    /// <summary>Rolls the date labels that changed to the new date.</summary>
    public void SetDayChange(DateTime date)
    {
        if (date.Day != lastDate.Day && labday != null) RollNumber(labday, lastDate.Day, date.Day);
        if (date.Month != lastDate.Month && labmonth != null) RollNumber(labmonth, lastDate.Month, date.Month);
        if (date.Year != lastDate.Year && labyear != null) FadeYear(labyear, YearText(date));
        lastDate = date;
    }

    private void RollNumber(Label label, int oldNumber, int newNumber)
    {
        var tweens = EngineHost.Current.Tweens;
        tweens.Complete(label.Node);
        tweens.Complete(label);
        var node = label.Node;
        var copyNode = node.Clone(node.Parent);
        copyNode.LocalScale = Vector2.One;
        copyNode.AnchoredPosition = node.AnchoredPosition;
        copyNode.Name = node.Name + "Old";
        var copy = copyNode.GetComponent<Label>()!;
        copy.Text = oldNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.Color = textColor;

        node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, node.AnchoredPosition.Y - RollDistance);
        TweenY(copyNode, origanY + RollDistance);
        TweenY(node, origanY);

        label.Text = newNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = transpareColor;
        label.TweenColor(textColor, RollTime);
        copy.TweenColor(transpareColor, RollTime).OnComplete(() =>
        {
            if (!copyNode.IsDestroyed) copyNode.Destroy();
        });
    }

    private static void TweenY(Node n, float y) =>
        TweenExtensions.To(n, () => n.AnchoredPosition.Y, v => n.AnchoredPosition = new Vector2(n.AnchoredPosition.X, v), y, RollTime)
            .SetEase(Ease.Linear);

    private void FadeYear(Label label, string text)
    {
        EngineHost.Current.Tweens.Complete(label);
        label.TweenColor(transpareColor, YearFadeTime).OnComplete(() =>
        {
            label.Text = text;
            PlaceDifficulty();
            label.TweenColor(textColor, YearFadeTime);
        });
    }

    /// <summary>A number spelled digit by digit with the Chinese digits ("" below 1).</summary>
    public static string ToChineseDigits(int number)
    {
        if (number < 1) return "";
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sb = new System.Text.StringBuilder(digits.Length);
        foreach (var c in digits) sb.Append(Unit.NumUnit[c - '0']);
        return sb.ToString();
    }

    // ------------------------------------------------------------------ ticker

    /// <summary>Hands the message log (oldest first) to the news ticker.</summary>
    public void SetHeadMessage(List<MessageData> messages)
    {
        if (rolllabel != null && rolllabel.IsAlive) rolllabel.SetRollLabel(messages);
    }

    /// <summary>
    /// One money figure's counting: from the previous target toward the new one by a hundredth of the change a
    /// frame (at least one unit), in double precision, ending exactly on the target.
    /// </summary>
    private sealed class MoneyCounter
    {
        private HomeFrame? _owner;
        private Func<Label?> _label = () => null;
        private Coroutine? _run;

        public double Target;
        public double Shown;
        public double Step;
        public bool Running => _run is { IsDone: false };

        public void Attach(HomeFrame owner, Func<Label?> label)
        {
            _owner = owner;
            _label = label;
        }

        public void Set(double money)
        {
            if (!double.IsFinite(money))
            {
                Log.Error("money figure is not a number: " + money);
                return;
            }
            var old = Target;
            Target = money;
            var step = (money - old) * 0.01;
            if (Math.Abs(step) < 1) step = step > 0 ? 1 : -1;
            Step = step;
            Shown = old;
            if (Running)
            {
                _owner!.StopCoroutine(_run);
                _run = null;
            }
            Show(old);
            if (_owner == null || !_owner.IsAlive || !_owner.Node.ActiveInHierarchy)
            {
                Finish();
                return;
            }
            _run = _owner.StartCoroutine(Count());
        }

        private IEnumerator Count()
        {
            while (Math.Abs(Target - Shown) > Math.Abs(Step))
            {
                var next = Shown + Step;
                // A step too small to move the figure would never arrive.
                if (next == Shown) break;
                Shown = next;
                Show(Shown);
                yield return null;
            }
            Shown = Target;
            Show(Target);
            _run = null;
        }

        /// <summary>Ends a counting run at its target.</summary>
        public void Finish()
        {
            if (Running) _owner?.StopCoroutine(_run);
            _run = null;
            Shown = Target;
            Show(Target);
        }

        private void Show(double value)
        {
            var label = _label();
            if (label != null && label.IsAlive) label.Text = ToolExent.ToUnitString(value, "F2");
        }
    }
}

/// <summary>The recording buttons' labels by recording state (the title screen and the head-up display).</summary>
public static class RecordLabels
{
    public const string Start = "开始录屏";
    public const string Stop = "结束录屏";
    public const string Share = "上热门";

    /// <summary>The label of a state, or null when the label stays as it is.</summary>
    public static string? For(int state) => state switch
    {
        0 => Start,
        1 => Stop,
        2 => Share,
        _ => null,
    };
}
