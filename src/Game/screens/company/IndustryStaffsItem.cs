using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The card of a production line: product with its ingredients, staff, output per day, stock, production
/// cost, and a working bar whose label tells why a stopped line stopped. A closing line shows the closing
/// panel with the countdown bar and the cancel button instead.
/// </summary>
public sealed class IndustryStaffsItem : LineCard
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Cosmetic draws of the working animation (kept apart from the game's draws).</summary>
    private static readonly Random Look = new();

    public ProductLine? industry;

    /// <summary>The status labels: entry 0 idle, the others working.</summary>
    public List<string> labelinfo = new();

    /// <summary>Hundredths of the frame time the bar grows by while the line works.</summary>
    public int speed = 10;

    /// <summary>The line last stopped for lack of money (the cost text turns red).</summary>
    public bool isNoMoney;

    /// <summary>The staffing action, set by the company screen.</summary>
    public Action<Industry, BaseGmManage>? ShowProductLineMakeStaff;

    public static readonly string colorStringBlack = LineCardRules.Black;
    public static readonly string colorStringRed = LineCardRules.Red;

    private Label? _name;
    private Label? _productName;
    private Label? _staffNum;
    private Label? _num;
    private Label? _capacity;
    private Label? _cost;
    private Label? _state;
    private Image? _fill;
    private Label[] _barTexts = Array.Empty<Label>();

    /// <summary>Whether the bar shows a working label (a card bound again starts part-way with the idle one).</summary>
    private bool _workingLabel;

    public override Industry? Line => industry;
    protected override bool IsSales => false;

    private string Idle => labelinfo.Count > 0 ? labelinfo[0] : "";

    public override void Init()
    {
        FindShared("productPanel");
        _name = L("productPanel/name");
        _productName = L("productPanel/productNameText");
        _staffNum = L("productPanel/staffNumText");
        _num = L("productPanel/numText");
        _capacity = L("productPanel/productionCapacityText");
        _cost = L("productPanel/costText");
        _state = L("productPanel/stateText");
        _fill = Node.Require<Image>("productPanel/progress/progress");
        _barTexts = new[] { L("productPanel/progress/Text"), L("productPanel/progress/progress/Text") };
        labelinfo = LineCardRules.StatusLabels();
        SetBar(0, Idle);
        Bind("productPanel/manageBtn", () => { if (industry != null) ShowProductLineMakeStaff?.Invoke(industry, this); });
        Bind("productPanel/closeBtn", StartClosing);
    }

    private void SetBar(float fill, string text)
    {
        _workingLabel = false;
        if (_fill != null) _fill.FillAmount = fill;
        foreach (var t in _barTexts) Set(t, text);
    }

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill => _fill?.FillAmount ?? 0;

    /// <summary>The bar's text.</summary>
    public string BarText => _barTexts.Length > 0 ? _barTexts[0].Text : "";

    /// <summary>Binds the card to a production line and draws it fully.</summary>
    public void InitView(ProductLine line)
    {
        play ??= CompanyLinks.Player ?? line.player;
        industry = line;
        Set(_name, "生产线");
        speed = Look.Next(5, 50);
        if (_fill != null) _fill.FillAmount = Look.Next(0, 100) * 0.01f;
        PrepareClosePanel();
        RefreshView();
    }

    private void PrepareClosePanel()
    {
        if (industry == null || Player == null) return;
        Set(closeCost, LineCardRules.CloseCostText(industry.com));
        if (closeIcon != null) closeIcon.Sprite = ProductIcon();
        Set(closeProductName, ProductName + LineCardRules.IngredientList(industry, Player.packet, itemdata, working: false));
    }

    public override void RefreshView()
    {
        var line = industry;
        if (line == null || Player == null) return;
        if (DrawClosing(full: true))
        {
            // The closing panel's ingredients follow the storeroom at each full redraw, not only when the card was bound.
            Set(closeProductName, ProductName + LineCardRules.IngredientList(line, Player.packet, itemdata, working: false));
            return;
        }
        var d = line.com.companyData;
        Set(_staffNum, string.Format(Inv, "生产人员：{0}/{1}人", line.GetStaffNum(), d.MaxStaffsForProductLine));
        Set(_capacity, "产能：" + line.GetStaffsMakeNum().ToString(Inv) + "/天");
        Set(_num, "库存:" + LineCardRules.Count(Player.packet, line.productId));
        Set(_productName, ProductName + LineCardRules.IngredientList(line, Player.packet, itemdata, line.iswork));
        Set(_cost, LineCardRules.CostText(line, itemdata, isNoMoney));
        if (icon != null) icon.Sprite = ProductIcon();
        StartRefreshProgress();
    }

    public override void UpdataView()
    {
        var line = industry;
        if (line == null || Player == null || DrawClosing(full: false)) return;
        Set(_num, "库存:" + LineCardRules.Count(Player.packet, line.productId));
        Set(_productName, ProductName + LineCardRules.IngredientList(line, Player.packet, itemdata, line.iswork));
        StartRefreshProgress();
    }

    /// <summary>
    /// The status step: a working line picks a working label whenever its bar starts again; a line that just
    /// stopped shows the idle label and the reason once (the line's latch keeps it until the line's state changes).
    /// </summary>
    public void StartRefreshProgress()
    {
        var line = industry;
        if (line == null || panel == null || !panel.ActiveSelf) return;
        if (line.iswork)
        {
            if (Fill == 0 || !_workingLabel) NewWorkingLabel();
            Set(_state, "");
            isNoMoney = false;
            return;
        }
        if (line.isChange) return;
        line.isChange = true;
        var (text, noMoney) = LineCardRules.StopReason(line, Idle);
        if (noMoney)
        {
            isNoMoney = true;
            Set(_cost, LineCardRules.CostText(line, itemdata, true));
        }
        SetBar(0, text);
    }

    private void NewWorkingLabel()
    {
        if (labelinfo.Count > 1)
        {
            foreach (var t in _barTexts) Set(t, labelinfo[Look.Next(1, labelinfo.Count)]);
            _workingLabel = true;
        }
        speed = Look.Next(5, 50);
    }

    /// <summary>The working bar moves every frame while the line works and the game runs.</summary>
    protected override void Update()
    {
        var line = industry;
        if (line == null || _fill == null || !line.iswork || IsClosing || panel == null || !panel.ActiveSelf) return;
        if (GameCenter.Single is { Pause: true }) return;
        if (_fill.FillAmount == 0 || !_workingLabel) NewWorkingLabel();
        float fill = _fill.FillAmount + Engine.Time.DeltaTime * speed * 0.01f;
        if (fill >= 1)
        {
            _fill.FillAmount = 0;
            NewWorkingLabel();
            return;
        }
        _fill.FillAmount = fill;
    }

    protected override void OnDisable()
    {
        if (_fill != null)
        {
            if (EngineHost.HasCurrent) EngineHost.Current.Tweens.Kill(_fill);
            _fill.FillAmount = 0;
        }
        foreach (var t in _barTexts) Set(t, Idle);
        _workingLabel = false;
    }
}
