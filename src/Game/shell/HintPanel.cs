using Engine;

namespace Game;

/// <summary>One dialog request.</summary>
public sealed class ShowContect
{
    public string title = "";
    public string index = "-1";
    public string contect = "";
    public string[] button = Array.Empty<string>();
    public Action[] callBack = Array.Empty<Action>();
    /// <summary>The text stands left-aligned (long help texts); otherwise centred.</summary>
    public bool left;
}

/// <summary>
/// The one modal dialog: a title, a text, an optional picture and one button per label. Requests stack: a new one
/// shows at once in place of the current one, and closing a dialog shows the one before it again.
/// </summary>
public sealed class HintPanel : PopupUIbase
{
    public Label? textHard;
    public Label? textContect;
    public ButtonExtend? btnPrefab;
    public readonly List<ButtonExtend> btns = new();
    public Image? imgMessage;
    public Stack<ShowContect> ShowStack = new();
    public XmlData? DesConfig;

    private Node? _bg;

    /// <summary>The outlined template of the buttons that only close the dialog ("取消", "不再提示").</summary>
    private ButtonExtend? _lightPrefab;

    /// <summary>Labels drawn outlined: the dialog's way out; every other button is an action, drawn filled.</summary>
    private static readonly HashSet<string> OutlinedLabels = new() { EconomyDialog.Cancel, "不再提示" };

    public override void Init()
    {
        ShowStack = new Stack<ShowContect>();
        AddObject(this);
        _bg = Node.Require("BG");
        textHard = Node.Require<Label>("BG/Hand");
        textContect = Node.Require<Label>("BG/contect");
        var buttons = Node.Require("BG/Buttons");
        btnPrefab = buttons.Require<ButtonExtend>("Button");
        btnPrefab.Node.Require<Label>("Text");
        btnPrefab.Node.SetActive(false);
        _lightPrefab = buttons.Require<ButtonExtend>("ButtonLight");
        _lightPrefab.Node.Require<Label>("Text");
        _lightPrefab.Node.SetActive(false);
        imgMessage = Node.Require<Image>("BG/icon");
        // The popup root makes its dialog before the tables are loaded: the help texts are then read on first use.
        if (XmlLoad.XmlDic.ContainsKey(ConfigName.Describe)) DesConfig = new XmlData(ConfigName.Describe);
        Node.SetActive(false);
        base.Init();
    }

    public void ShowHint(string title, string contect, string[] button, Action[] callBack) =>
        Show(new ShowContect { title = title, index = "-1", contect = contect, button = button, callBack = callBack });

    public void ShowHint(string title, string index, string contect, string[] button, Action[] callBack) =>
        Show(new ShowContect { title = title, index = index, contect = contect, button = button, callBack = callBack });

    private void Show(ShowContect request)
    {
        ShowStack.Push(request);
        ClearButton();
        if (imgMessage != null)
        {
            if (request.index == "-1") imgMessage.Node.SetActive(false);
            else
            {
                imgMessage.Sprite = GameIcons.LoadMessageIcon(request.index);
                imgMessage.Node.SetActive(true);
            }
        }
        if (btnPrefab != null)
        {
            for (var i = 0; i < request.button.Length; i++)
            {
                var template = OutlinedLabels.Contains(request.button[i]) && _lightPrefab != null ? _lightPrefab : btnPrefab;
                var clone = template.Node.Clone(btnPrefab.Node.Parent);
                clone.Name = btnPrefab.Node.Name;
                clone.SetActive(true);
                var b = clone.GetComponent<ButtonExtend>()!;
                btns.Add(b);
                clone.Require<Label>("Text").Text = request.button[i];
                // "取消" is the dialog's way out: the back button presses it.
                if (request.button[i] == EconomyDialog.Cancel) clone.AddComponent<BackKey>();
                if (i < request.callBack.Length)
                {
                    var action = request.callBack[i];
                    b.OnClick.AddListener(action);
                }
            }
        }
        FitButtons();
        if (textHard != null)
        {
            textHard.Text = request.title;
            textHard.Node.SetActive(request.title.Length > 0); // no title, no title band
        }
        if (textContect != null)
        {
            textContect.Text = TextTools.Unescape(request.contect);
            // Each request keeps its own alignment, also when it shows again after the one above it closed.
            textContect.Alignment = request.left ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        }
        // A request that comes while the dialog is shown brings it in front of any popup opened since.
        BringToFront();
        ShowView();
        // Laid out at once: its buttons can be pressed in the frame that shows it.
        if (_bg != null) LayoutPass.Rebuild(_bg);
    }

    /// <summary>Narrows the buttons when more of them than fit stand in the row.</summary>
    private void FitButtons()
    {
        if (btnPrefab == null || btns.Count == 0) return;
        var row = btnPrefab.Node.Parent!;
        var spacing = row.GetComponent<HorizontalLayout>()?.Spacing ?? 0;
        var room = (_bg?.Size.X ?? row.Size.X) - PaddingOf(_bg);
        var natural = btnPrefab.Node.Size.X;
        var width = MathF.Min(natural, (room - spacing * (btns.Count - 1)) / btns.Count);
        foreach (var b in btns) b.Node.Width = MathF.Max(60, width);
    }

    private static float PaddingOf(Node? n)
    {
        var layout = n?.GetComponent<VerticalLayout>();
        return layout == null ? 0 : layout.Padding.Left + layout.Padding.Right;
    }

    private void ClearButton()
    {
        foreach (var b in btns)
            if (b.IsAlive) b.Node.Destroy();
        btns.Clear();
    }

    /// <summary>Closes the current request and shows the one before it, if any.</summary>
    public override void HideView()
    {
        if (textContect != null) textContect.Alignment = TextAnchor.MiddleCenter;
        if (ShowStack.Count > 0) ShowStack.Pop();
        base.HideView();
        if (ShowStack.Count > 0)
        {
            var previous = ShowStack.Pop();
            Show(previous);
        }
    }

    /// <summary>The help text of a row of the table "Describe", with the single button "确定".</summary>
    public void ShowDescribeHint(string id, string[]? str, Action? callBack)
    {
        if (textContect != null) textContect.Alignment = TextAnchor.MiddleCenter;
        var hint = GetObject<HintPanel>() ?? this;
        DesConfig ??= new XmlData(ConfigName.Describe);
        string title, content;
        var left = false;
        if (DesConfig != null && DesConfig.ContainsKey(id))
        {
            var row = DesConfig[id];
            title = row.GetValueOrDefault("title") ?? "";
            content = row.GetValueOrDefault("content") ?? "";
            left = row.GetValueOrDefault("isleft") == "1";
        }
        else
        {
            Log.Error("Describe has no row " + id);
            title = "提示";
            content = id;
        }
        if (str != null) content = TextTools.Format(content, str);
        hint.Show(new ShowContect
        {
            title = title,
            contect = content,
            button = new[] { "确定" },
            callBack = new Action[]
            {
                () =>
                {
                    hint.HideView();
                    callBack?.Invoke();
                },
            },
            left = left,
        });
    }
}
