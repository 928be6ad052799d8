using Engine;

namespace Game;

/// <summary>
/// One row of the batch purchase: icon, name, unit price, quantity with its steppers and slider, total, and
/// for a company with a manager the automatic purchase quantity of its production lines.
/// </summary>
public sealed class BuyRawItem : BaseGmManage
{
    public string id = "";
    public Company? compay;

    /// <summary>The row's figures.</summary>
    public BuyRawRow? row;

    public int numofOne = BuyRawRow.SmallStep;
    public int numofTen = BuyRawRow.LargeStep;

    /// <summary>The running hold-to-repeat.</summary>
    public readonly HoldRepeat ChangeNum = new();

    /// <summary>Reports the quantity to the popup.</summary>
    public Action<string, int>? SetItemNum;

    /// <summary>The tutorial follow-up of the first row.</summary>
    public Action? OnGuide;

    public PlayerInfo? play;

    private Label? _name;
    private Image? _icon;
    private Label? _money;
    private Label? _num;
    private Label? _total;
    private ScrollBarExtend? _slider;
    private Node? _auto;

    public int num => row?.num ?? 0;

    public override void Init()
    {
        _name = L("root/Name");
        _icon = Node.Require<Image>("root/Image");
        _money = L("root/Money");
        _num = L("root/labNum");
        _total = L("root/Totla");
        _slider = Node.Require<ScrollBarExtend>("root/Scrollbar");
        _auto = Node.Require("auto");
        play = CompanyLinks.Player;
        Stepper("root/add1", "+" + numofOne, numofOne);
        Stepper("root/add10", "+" + numofTen, numofTen);
        Stepper("root/minus1", "-" + numofOne, -numofOne);
        Stepper("root/minus10", "-" + numofTen, -numofTen);
        _slider?.OnValueChanged.AddListener(OnSlide);
        foreach (var (button, value) in BuyRawRules.AutoQuantities)
        {
            var v = value;
            Node.Require<ButtonExtend>("auto/" + button).onClick_AddListener(() => SetAuto(v));
            Node.Require("auto/" + button + "/selected");
        }
    }

    private Label L(string path) => Node.Require<Label>(path);

    private void Stepper(string path, string caption, int step)
    {
        var b = Node.Require<ButtonExtend>(path);
        StepperButtons.Caption(b, caption);
        b.OnPointDown += () =>
        {
            if (step == numofOne && InTutorial())
            {
                // The tutorial's "+100": one step, the game goes on, the spotlight moves on; no repeat.
                SetNum(step);
                GameCenter.Single?.PlayGame(false, false, PauseReason.Tutorial);
                OnGuide?.Invoke();
                return;
            }
            ChangeNum.Start(() => SetNum(step));
        };
        b.OnPointUp += ChangeNum.Stop;
    }

    private bool InTutorial()
        => IndustryInfo.Tutorial != null && (play ?? PlayerInfo.Instance)?.unLockManage is { } u && u.GetGuideStep() <= 3;

    /// <summary>Fills the row for an item of a company with a starting quantity.</summary>
    public void InitShowView(string id, Company com, int n, Action<string, int> report)
    {
        this.id = id;
        compay = com;
        row = new BuyRawRow(id, com, n);
        _slider?.SetValueWithoutNotify(0);
        var items = new XmlData(ConfigName.Item);
        var cfg = items.ContainsKey(id) ? items[id] : null;
        IndustryInfo.SetText(_name, cfg?.GetValueOrDefault(ConfigField.item.name) ?? id);
        if (_icon != null) _icon.Sprite = GameIcons.LoadItemIcon(cfg?.GetValueOrDefault(ConfigField.item.icon) ?? id);
        SetItemNum = report;
        RefreshView();
        IndustryInfo.SetText(_num, row.NumText);
        if (_auto != null)
        {
            bool manager = !string.IsNullOrEmpty(com.manager.Id);
            _auto.SetActive(manager);
            if (manager) MarkAuto();
        }
    }

    /// <summary>The row redraw: today's price and the total (a quantity the money no longer pays is lowered and reported).</summary>
    public override void RefreshView()
    {
        if (row == null) return;
        int before = row.num;
        row.Refresh();
        Draw();
        if (row.num != before) SetItemNum?.Invoke(id, row.num);
    }

    /// <summary>Today's price again without touching the quantity (the confirm's check).</summary>
    public void Reprice()
    {
        if (row == null) return;
        row.Reprice();
        Draw();
    }

    private void Draw()
    {
        if (row == null) return;
        IndustryInfo.SetText(_money, row.PriceText);
        IndustryInfo.SetText(_total, row.TotalText);
        IndustryInfo.SetText(_num, row.NumText);
    }

    /// <summary>A stepper's step: the quantity within the limits, the slider following, reported to the popup.</summary>
    public void SetNum(int dalte)
    {
        if (row == null || !IsActive()) return;
        row.Step(dalte);
        _slider?.SetValueWithoutNotify(row.slider);
        Draw();
        SetItemNum?.Invoke(id, row.num);
    }

    private void OnSlide(float value)
    {
        if (row == null || _slider == null || !_slider.isDrag) return;
        row.Slide(value);
        Draw();
        SetItemNum?.Invoke(id, row.num);
    }

    /// <summary>Buys the row (see <see cref="BuyRawRules.Buy"/>).</summary>
    public void BuyRaw()
    {
        if (row != null) BuyRawRules.Buy(row);
    }

    private void SetAuto(int value)
    {
        if (compay == null) return;
        BuyRawRules.SetAutoQuantity(compay, value);
        MarkAuto();
    }

    private void MarkAuto()
    {
        if (compay == null) return;
        var marked = BuyRawRules.MarkedButton(compay.manager.AutoProcurementNum);
        foreach (var (button, _) in BuyRawRules.AutoQuantities)
            Node.Require("auto/" + button + "/selected").SetActive(button == marked);
    }

    public void StopRepeat() => ChangeNum.Stop();

    public override void HideView()
    {
        ChangeNum.Stop();
        row?.Clear();
        Draw();
        _slider?.SetValueWithoutNotify(0);
        base.HideView();
    }
}
