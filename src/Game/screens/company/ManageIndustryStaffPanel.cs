/*
 * Runs the popup that staffs one line and chooses its product, together with the rows of its
 * product list. Init finds the controls and wires the buttons, so it has to run before
 * ShowMakeStaff, which opens the popup for a line with a new LineStaffing. Button steps go through
 * SetNum to that object and Redraw copies its texts to the labels; OK hands over to ConfirmStaff.
 * A click on a row runs its OnSelect, which leads to Pick and writes the product straight to the
 * line, so cancelling does not take it back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The popup "人员管理" of one line: moves workers between the company's pool and the line within the
/// line's limit (steppers of 1 and 10 repeating while held, and "Max"), and chooses the line's product from
/// the goods the company type deals in. A product change takes effect at once; the workers on OK.
/// </summary>
public sealed class ManageIndustryStaffPanel : PopupUIbase
{
    /// <summary>
    /// Recipe counts are parsed and written with this culture, so "0.5" reads the same whatever the
    /// system's decimal separator is.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public Label? labTitle;
    public Label? labVacancyStaffs;
    public Label? labstaffs;
    public ButtonExtend? btnMinus10, btnMinus1, btnAdd1, btnAdd10, btnMax, btnCancel, btnOk;

    /// <summary>The running hold-to-repeat.</summary>
    public readonly HoldRepeat ChangeNum = new();

    /// <summary>
    /// ShowMakeStaff assigns this and SetNum at each opening. The buttons wired in Init reach them
    /// through the fields, so a press before the first opening does nothing.
    /// </summary>
    public Action? OnConfirm;
    public Action<int>? SetNum;
    /// <summary>
    /// The stepper callbacks read both step sizes at each step, so a new value works without
    /// rebinding; the button captions are written separately and must be kept in line with it.
    /// </summary>
    public int numofOne = 1;
    public int numofTen = 10;
    public XmlData itemData = null!;
    public XmlData comData = null!;
    /// <summary>
    /// The hidden template that the rows are cloned from. It is not itself in the list of rows.
    /// </summary>
    public ChangeProductItem? prefabItem;
    public ChangeProductItem? nowSelect;
    /// <summary>
    /// Cloned rows kept between openings. RebuildProducts fills them from index 0 and adds clones
    /// only when the goods outnumber them; hiding the popup leaves them here, inactive.
    /// </summary>
    public readonly List<ChangeProductItem> items = new();

    /// <summary>The workers of the line as the dialog changes them.</summary>
    public LineStaffing? staffing;

    public Industry? industry;
    public string typeid = "";
    public PlayerInfo? play;
    public Company? com;

    /// <summary>
    /// The card that opened the popup; Pick refreshes its icon only when it is a LineCard.
    /// </summary>
    private BaseGmManage? _card;

    /// <summary>
    /// Both figures come from the current LineStaffing and are 0 until the popup has been opened
    /// once.
    /// </summary>
    public int num => staffing?.num ?? 0;
    public int vacancyStaffs => staffing?.vacancyStaffs ?? 0;

    public override void Init()
    {
        base.Init();
        AddObject(this);
        labTitle = L("manageStaffPanel/title");
        labVacancyStaffs = L("manageStaffPanel/info/vacancyStaffs");
        labstaffs = L("manageStaffPanel/info/staffs");
        btnMinus10 = Stepper("manageStaffPanel/btns/Minus10", () => -numofTen);
        btnMinus1 = Stepper("manageStaffPanel/btns/Minus1", () => -numofOne);
        btnAdd1 = Stepper("manageStaffPanel/btns/Add1", () => numofOne);
        btnAdd10 = Stepper("manageStaffPanel/btns/Add10", () => numofTen);
        btnMax = B("manageStaffPanel/btns/Max");
        if (btnMax != null)
        {
            // "Max" lands on the maximum at once; held, it repeats steps of 10 that the maximum caps.
            btnMax.OnPointDown += () =>
            {
                staffing?.StepMax();
                Redraw();
                ChangeNum.Start(() => SetNum?.Invoke(numofTen));
            };
            btnMax.OnPointUp += ChangeNum.Stop;
        }
        btnCancel = B("Cancel");
        btnCancel?.onClick_AddListener(HideView);
        btnOk = B("OK");
        // The confirm action runs first and the popup closes after it in either case, so a refusal
        // is shown as a notice and not by keeping the popup open.
        btnOk?.onClick_AddListener(() =>
        {
            OnConfirm?.Invoke();
            HideView();
        });
        OnClickMaskCallback(HideView);
        _products = Node.Require("changeProduct");
        _productTemplate = Node.Require<ChangeProductItem>("changeProduct/Viewport/Content/ChangItem");
        comData = new XmlData(ConfigName.Company);
        itemData = new XmlData(ConfigName.Item);
        // Hidden after the lookups, so the popup stays out of sight until ShowMakeStaff calls
        // ShowView.
        Node.SetActive(false);
    }

    private Node? _products;
    private ChangeProductItem? _productTemplate;

    private Label L(string path) => Node.Require<Label>(path);

    private ButtonExtend B(string path) => Node.Require<ButtonExtend>(path);

    /// <summary>
    /// The step is a function and SetNum is read when the button fires, so one binding made in Init
    /// serves every line opened later.
    /// </summary>
    private ButtonExtend Stepper(string path, Func<int> step) => StepperButtons.Bind(Node, path, ChangeNum, () => SetNum?.Invoke(step()));

    private static void Caption(ButtonExtend? b, string text) => StepperButtons.Caption(b, text);

    /// <summary>Opens the dialog for a line; <paramref name="parent"/> is the calling card, whose icon follows a product change.</summary>
    public void ShowMakeStaff(Industry indus, BaseGmManage? parent)
    {
        numofOne = 1;
        numofTen = 10;
        Caption(btnAdd1, "+1");
        Caption(btnAdd10, "+10");
        Caption(btnMinus1, "-1");
        Caption(btnMinus10, "-10");
        industry = indus;
        com = indus.com;
        typeid = indus.com.typeid;
        // The line's own player is used only when CompanyLinks has none.
        play = CompanyLinks.Player ?? indus.player;
        _card = parent;
        // A new object per opening drops the steps of an earlier dialog that was cancelled.
        staffing = new LineStaffing(indus);
        IndustryInfo.SetText(labTitle, LineStaffing.Title);
        SetNum = step =>
        {
            staffing?.Step(step);
            Redraw();
        };
        OnConfirm = ConfirmStaff;
        Redraw();
        _products?.SetActive(true);
        prefabItem ??= _productTemplate;
        prefabItem?.Node.SetActive(false);
        // Needs the line, type, player and template set above; without a line, player or template
        // it returns and draws no rows.
        RebuildProducts();
        ShowView();
    }

    /// <summary>
    /// Called on opening and after each step, because the labels do not follow the staffing object
    /// by themselves.
    /// </summary>
    private void Redraw()
    {
        if (staffing == null) return;
        IndustryInfo.SetText(labVacancyStaffs, staffing.VacancyText);
        IndustryInfo.SetText(labstaffs, staffing.StaffText);
    }

    /// <summary>
    /// Asks LineStaffing to apply the chosen number. When it refuses, the notice appears and the
    /// company screen is not refreshed.
    /// </summary>
    private void ConfirmStaff()
    {
        if (staffing == null) return;
        if (!staffing.Confirm())
        {
            EconomyDialog.Notice("提示", LineStaffing.NotEnough);
            return;
        }
        ObjectManage.GM.GetObject<IndustryInfo>()?.RefreshView();
    }

    /// <summary>The goods of the type: products with their recipes (sales lines list the raw materials after them).</summary>
    private void RebuildProducts()
    {
        if (prefabItem == null || industry == null || play == null) return;
        var parent = prefabItem.Node.Parent!;
        // Every row is hidden first, so when the new list is shorter than the last one the surplus
        // rows stay hidden.
        foreach (var child in parent.Children)
            if (child != prefabItem.Node) child.SetActive(false);
        nowSelect = null;
        bool sales = industry is Market;
        var goods = CompanyScreenRules.Goods(play, typeid);
        // Goods that are not raw come first, in the order Goods returns them. A production line
        // drops the raw ones; a sales line appends them.
        var withRecipe = goods.Where(id => !CompanyScreenRules.IsRaw(itemData, id)).ToList();
        var raws = sales ? goods.Where(id => CompanyScreenRules.IsRaw(itemData, id)).ToList() : new List<string>();
        int shown = 0;
        foreach (var id in withRecipe.Concat(raws))
        {
            ChangeProductItem row;
            // With 3 rows kept and 5 goods, the first three goods reuse rows 0 to 2 and the last
            // two clone the template. A clone needs Init before SetText, which writes to the
            // labels Init finds.
            if (shown < items.Count) row = items[shown];
            else
            {
                var node = prefabItem.Node.Clone(parent);
                node.LocalScale = Vector2.One;
                row = node.GetComponent<ChangeProductItem>()!;
                row.Init();
                items.Add(row);
            }
            // Places the rows directly behind the template in list order: with the template at
            // index 0, the first three goods get 1, 2 and 3.
            row.Node.SiblingIndex = prefabItem.Node.SiblingIndex + 1 + shown;
            shown++;
            // A good without an entry in the item table still gets a row, with its id standing in
            // for name and icon.
            var cfg = itemData.ContainsKey(id) ? itemData[id] : null;
            row.SetText(cfg?.GetValueOrDefault(ConfigField.item.name) ?? id, id, cfg?.GetValueOrDefault(ConfigField.item.icon) ?? id,
                RecipeText(cfg?.GetValueOrDefault(ConfigField.item.makeneed)), sales);
            var picked = id;
            var thisRow = row;
            // Assigned on every rebuild, so a reused row lets go of the product it stood for
            // before.
            row.OnSelect = () => Pick(thisRow, picked);
            if (picked == industry.productId)
            {
                nowSelect = row;
                // False only highlights the row; true would run Pick during drawing. It has to
                // follow SetText, which clears the highlight.
                row.OnClick(false);
            }
            row.Node.SetActive(true);
        }
    }

    /// <summary>
    /// Runs from the row's OnClick before that row is highlighted, so clearing the old selection is
    /// harmless even when the same row is clicked again.
    /// </summary>
    private void Pick(ChangeProductItem row, string id)
    {
        nowSelect?.CancelSelect();
        // Choosing the current product again leaves the line untouched and refreshes nothing.
        if (industry != null && id != industry.productId)
        {
            industry.SetProductId(id);
            if (_card is LineCard card) card.RefreshIcon();
            ObjectManage.GM.GetObject<IndustryInfo>()?.RefreshView();
        }
        nowSelect = row;
    }

    /// <summary>The recipe as "name x count | name x count", leaving out elements whose id is "-1".</summary>
    public string RecipeText(string? makeneed)
    {
        // Elements are split by ";" and their fields by "|". "101|2;-1|0;205|0.5" keeps 101 and
        // 205 and, if neither is in the item table, gives "101x2 | 205x0.5". Null or empty input
        // gives an empty text.
        var parts = (makeneed ?? "").Split(';').Select(e => e.Split('|')).Where(p => p.Length > 0 && p[0].Length > 0 && p[0] != "-1").ToList();
        var sb = new StringBuilder();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var name = itemData.ContainsKey(p[0]) ? itemData[p[0]].GetValueOrDefault(ConfigField.item.name) ?? p[0] : p[0];
            // A missing or unreadable count is shown as 0 instead of failing.
            float count = p.Length > 1 && float.TryParse(p[1], NumberStyles.Float, Inv, out var f) ? f : 0;
            // The separator depends on the position among the kept elements, which is why the
            // filtering is done beforehand.
            sb.Append(string.Format(Inv, i < parts.Count - 1 ? "{0}x{1} | " : "{0}x{1}", name, count));
        }
        return sb.ToString();
    }

    public override void HideView()
    {
        base.HideView();
        // A button still held when the popup closes would otherwise go on stepping the staffing
        // figures.
        ChangeNum.Stop();
        foreach (var row in items) row.Node.SetActive(false);
    }

    /// <summary>
    /// Covers the popup being disabled by a way other than HideView.
    /// </summary>
    protected override void OnDisable() => ChangeNum.Stop();
}

/// <summary>One product of the staffing popup's list: its icon, name (with the recipe for production) and stock.</summary>
public sealed class ChangeProductItem : BaseGmManage
{
    public Node? blackBG;
    public Label? title;
    public Label? numText;
    public ButtonExtend? btnBG;
    public Image? icon;

    /// <summary>Run when the player picks the row.</summary>
    public Action? OnSelect;

    public override void Init()
    {
        blackBG = Node.Require("Image");
        title = Node.Require<Label>("title");
        numText = Node.Require<Label>("numText");
        icon = Node.Require<Image>("icon");
        btnBG = Node.RequireComponent<ButtonExtend>();
        // A click by the player passes true, so the pick action runs; RebuildProducts passes false
        // to highlight only.
        btnBG?.onClick_AddListener(() => OnClick(true));
    }

    /// <summary>
    /// Shows the bare name for a sales line and adds the recipe in brackets for production. It
    /// leaves the row unselected, so a highlight must be set afterwards.
    /// </summary>
    public void SetText(string name, string id, string iconName, string raw, bool isSell)
    {
        IndustryInfo.SetText(title, isSell ? name : name + "【" + raw + "】");
        if (icon != null) icon.Sprite = GameIcons.LoadItemIcon(iconName);
        var play = CompanyLinks.Player;
        // The cast drops the fraction, so a stock of 12.7 shows as 12; without a player the count
        // is 0.
        int count = (int)(play?.packet.getNum(id) ?? 0);
        IndustryInfo.SetText(numText, string.Format(CultureInfo.InvariantCulture, "库存：{0}", count));
        CancelSelect();
    }

    /// <summary>Picks the row (<paramref name="isInit"/> true runs the pick action first) and highlights it.</summary>
    public void OnClick(bool isInit)
    {
        // The pick action comes before the highlight because Pick clears the previously selected
        // row, which may be this one.
        if (isInit) OnSelect?.Invoke();
        blackBG?.SetActive(true);
        if (title != null) title.Color = ConfigColor.white;
        if (numText != null) numText.Color = ConfigColor.white;
    }

    public void CancelSelect()
    {
        blackBG?.SetActive(false);
        if (title != null) title.Color = ConfigColor.Black;
        if (numText != null) numText.Color = ConfigColor.Black;
    }

    /// <summary>
    /// The background's active state is the only record of the selection, so a row that has not
    /// been initialised counts as unselected.
    /// </summary>
    public bool IsSelected => blackBG?.ActiveSelf == true;
}
