/*
 * Shows one company's talent market and carries out hiring, dismissal and the paid re-roll.
 * InitShowView draws the current manager and one row per candidate, and it is called again after a
 * hire or a re-roll, so the rows follow the manager model. A press on a row goes through AskHire
 * and AskPrice, whose confirmations end in OfficeManager, and the company pays only when that
 * succeeds. Init has to run before the first drawing, as it creates the row pool and reads the
 * re-roll price.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The talent market of one company: the candidates on offer with their skill, wage and charm need, hiring one
/// for the company's money, the company's own manager with its two-step dismissal, the paid re-roll of the
/// candidates and the switch of the weekly notification. The manager model checks every hire. The company screen
/// and the company list each hold one; both open it with <see cref="InitShowView"/>.
/// </summary>
public sealed class ManagerPanel : PopupUIbase
{
    /// <summary>
    /// The pool of candidate rows: each drawing hides them all and then takes one per candidate.
    /// </summary>
    public ItemManage<ManagerItemPanel>? auctionItem;
    public PlayerInfo? play;

    /// <summary>The company shown.</summary>
    public Company? com;

    /// <summary>The price of a re-roll ("talent_refresh").</summary>
    public int refreshMoney;

    public Toggle? togAttention;
    public ButtonExtend? Btnrefresh;
    public Label? labTitle;
    public ButtonExtend? btnBack;

    /// <summary>
    /// Makes a repeated Init return at once, so the listeners are not added twice. It is set before
    /// any other work, so a nested call returns too.
    /// </summary>
    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        var values = new XmlData(ConfigName.DefaultValue);
        // Without the table entry the re-roll price is 0.
        refreshMoney = values.ContainsKey(ConfigField.DefaultValue.talent_refresh)
            ? MyConvert.StringToInt(values[ConfigField.DefaultValue.talent_refresh].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn))
            : 0;
        togAttention = Node.Require<Toggle>("root/refreshPanel/Toggle");
        Btnrefresh = Node.Require<ButtonExtend>("root/refreshPanel/refresh");
        labTitle = Node.Require<Label>("root/refreshPanel/Text");
        btnBack = Node.Require<ButtonExtend>("backBtn");
        auctionItem = new ItemManage<ManagerItemPanel>(Node.Require<ManagerItemPanel>("root/Scroll View/Viewport/Content/ManagerPanel"));
        Btnrefresh?.onClick_AddListener(AskRefresh);
        OnClickMaskCallback(HideView);
        // Stores the player's choice in the settings; with no player the switch changes nothing
        // there.
        togAttention?.OnValueChanged.AddListener(on =>
        {
            if (Player?.setting is { } s) s.ManagerAttention = on;
        });
        Node.Require<ButtonExtend>("helpBtn").onClick_AddListener(
            () => CompanyLinks.Hint?.ShowDescribeHint("managerPanel", null, null));
        Node.Require<ButtonExtend>("root/curManager/Button").onClick_AddListener(AskDismissal);
        Node.Require("root/curManager").RequireAll("Image", "name", "power", "like");
        Node.Require("root/hint");
    }

    /// <summary>
    /// Looks the player up until there is one and then keeps it in the play field, so a value
    /// already set there takes precedence.
    /// </summary>
    private PlayerInfo? Player => play ??= CompanyLinks.Player;

    /// <summary>Draws the talent market for the company and shows it.</summary>
    public void InitShowView(Company com)
    {
        this.com = com;
        auctionItem?.HideAll();
        if (labTitle != null) labTitle.Text = "人才市场";
        var player = Player;
        // Without a player the method ends here, with the old rows hidden and the popup not
        // brought up.
        if (player == null || auctionItem == null) return;
        var managers = player.managers;
        // An empty manager id means the company has none, and null makes ShowCurManager show the
        // note.
        ShowCurManager(string.IsNullOrEmpty(com.manager.Id) ? null : managers.GetManager(com.manager.Id));
        // Set without notifying, so drawing does not run the listener that writes the setting.
        togAttention?.SetIsOnWithoutNotify(player.setting.ManagerAttention);
        int charm = player.GetCharm();
        foreach (var candidate in managers.data.TalentMarket)
        {
            var c = candidate;
            var row = Row(managers, candidate);
            var need = row?.GetValueOrDefault(ConfigField.Manager.needCharm) ?? "0";
            // Red marks a charm below the need: with a need of 50, 49 is red and 50 is black. The
            // colour does not block the button; a hire is decided by OfficeManager.
            var colour = charm < MyConvert.StringToInt(need) ? ConfigColor.red : ConfigColor.Black;
            var like = "工资:" + candidate.Likeid.ToUnitString("") + " / 天\n<color=#" + colour.ToHex(true).ToUpperInvariant()
                       + ">魅力值需求:" + need + "</color>";
            auctionItem.Instantiate().InitShowView(GameIcons.LoadHeadIcon(row?.GetValueOrDefault(ConfigField.Manager.icon) ?? ""),
                NameText(row, "    "), SkillText(managers, row) + " " + Number(candidate.Value) + "%", like, () => AskHire(c));
        }
        ShowView();
        btnBack?.onClick_AddListener(HideView);
    }

    /// <summary>
    /// Returns null for a manager without an id or a table entry. The text helpers accept that and
    /// give empty parts, so such a manager can still be drawn.
    /// </summary>
    private static IReadOnlyDictionary<string, string>? Row(ManagerManage managers, ManagerData m) =>
        m.Id != null && managers.ManagerConfig.ContainsKey(m.Id) ? managers.ManagerConfig[m.Id] : null;

    private static string NameText(IReadOnlyDictionary<string, string>? row, string gap) =>
        (row?.GetValueOrDefault(ConfigField.Manager.name) ?? "") + gap + (row?.GetValueOrDefault(ConfigField.Manager.level) ?? "");

    /// <summary>
    /// Goes from the manager's passive id to the skill table's description; a missing id or skill
    /// gives an empty text.
    /// </summary>
    private static string SkillText(ManagerManage managers, IReadOnlyDictionary<string, string>? row)
    {
        var passive = row?.GetValueOrDefault(ConfigField.Manager.passive);
        return passive != null && managers.SkillConfig.ContainsKey(passive)
            ? managers.SkillConfig[passive].GetValueOrDefault(ConfigField.Skill.desc) ?? ""
            : "";
    }

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The hiring price comes from the manager's table row, not from the candidate's own data.
    /// </summary>
    private static int Price(IReadOnlyDictionary<string, string>? row) => MyConvert.StringToInt(row?.GetValueOrDefault(ConfigField.Manager.price));

    /// <summary>The company's manager, or the note that it has none.</summary>
    public void ShowCurManager(ManagerData? curmanager)
    {
        var block = Node.Require("root/curManager");
        var hint = Node.Require("root/hint");
        var managers = Player?.managers;
        // Exactly one of the two nodes, manager block or note, is active after this method.
        if (curmanager == null || managers == null)
        {
            block.SetActive(false);
            hint.SetActive(true);
            return;
        }
        block.SetActive(true);
        hint.SetActive(false);
        var row = Row(managers, curmanager);
        SetText(block, "name", NameText(row, " "));
        SetText(block, "power", "能力:" + SkillText(managers, row) + Number(curmanager.Value) + "%");
        SetText(block, "like", "工资:" + curmanager.Likeid.ToUnitString("") + " / 天");
        block.Require<Image>("Image").Sprite = GameIcons.LoadHeadIcon(row?.GetValueOrDefault(ConfigField.Manager.icon) ?? "");
    }

    private static void SetText(Node parent, string path, string text)
    {
        parent.Require<Label>(path).Text = text;
    }

    // ---- hiring ----

    /// <summary>
    /// A candidate row is pressed: a row drawn before the market changed (a day step redrew it, or the other
    /// talent market hired the candidate) no longer offers anyone, so it is refused and the market drawn again.
    /// </summary>
    private bool StillOnOffer(ManagerData candidate)
    {
        // The candidate must still be in the market and must not be among the hired managers. If
        // either fails, the player is told and the market is redrawn, so callers only need to
        // stop.
        var managers = Player?.managers;
        if (managers != null && managers.data.TalentMarket.Contains(candidate) && !managers.data.Managers.Contains(candidate)) return true;
        CompanyLinks.Notice("提示", "该职业经理已不在人才市场");
        if (com != null) InitShowView(com);
        return false;
    }

    private void AskHire(ManagerData candidate)
    {
        // Kept in a local so the confirmations act on the company that was shown at the press,
        // even if the panel is opened for another one meanwhile.
        var company = com;
        if (company == null || !StillOnOffer(candidate)) return;
        // A candidate of another company type can still be hired; this only puts a warning before
        // the price question.
        if (candidate.Company != company.typeid)
        {
            CompanyLinks.Confirm("", "公司类型不匹配,特殊效果将失效", () => AskPrice(candidate, company));
            return;
        }
        AskPrice(candidate, company);
    }

    private void AskPrice(ManagerData candidate, Company company)
    {
        var managers = Player?.managers;
        if (managers == null) return;
        // Worked out once, so the amount in the question, the one booked and the one paid are the
        // same.
        int price = Price(Row(managers, candidate));
        CompanyLinks.Confirm("系统提示", "招募经理需要花费" + price.ToUnitString(""), () =>
        {
            // Checked again because the market can change while the question is open.
            if (!StillOnOffer(candidate)) return;
            // A refusal by the model ends here, before anything is booked or paid.
            if (!managers.OfficeManager(candidate, company)) return;
            // The statistic and the payment use the same amount and belong together; changing one
            // alone would make the company's figures disagree with its money.
            company.companyData.NowStatisticData.OutNumBuyManager += price;
            company.UseMoney(price);
            InitShowView(company);
            if (CompanyLinks.CompanyScreenShowing) CompanyLinks.RefreshCompanyScreen();
        });
    }

    // ---- dismissal ----

    private void AskDismissal()
    {
        // The second question opens only after the first is accepted, and the dismissal happens
        // only after both.
        var company = com;
        if (company == null) return;
        CompanyLinks.Confirm("提示", "是否确定解雇职业经理", () =>
            CompanyLinks.Confirm("提示", "职业经理解雇后无法自动采购材料", () =>
            {
                Player?.managers.FireManager(company.manager);
                // Only the manager block changes to the note; the candidate rows are not redrawn.
                ShowCurManager(null);
            }));
    }

    // ---- re-roll ----

    private void AskRefresh()
    {
        var company = com;
        if (company == null) return;
        CompanyLinks.Confirm("", "刷新将消耗公司资金" + refreshMoney.ToString(CultureInfo.InvariantCulture), () =>
        {
            // The company must hold more than the price: with a price of 500, exactly 500 is
            // refused. It is checked after the confirmation, so it sees the money at that moment.
            if (!(company.GetAllMoney() > refreshMoney))
            {
                CompanyLinks.Notice("", "公司资金不足");
                return;
            }
            // Re-rolls are booked under the same statistic as hiring costs.
            company.companyData.NowStatisticData.OutNumBuyManager += refreshMoney;
            company.UseMoney(refreshMoney);
            // The new candidates must be rolled before the redraw, which reads them from the
            // model.
            Player?.managers.InitTalentMarket();
            InitShowView(company);
        });
    }
}

/// <summary>One candidate of the talent market: head, name and level, skill, wage with charm need, "邀请".</summary>
public sealed class ManagerItemPanel : BaseGmManage
{
    public Label? labname;
    public Label? labpower;
    public Label? lablike;
    public Image? imgIcon;
    public ButtonExtend? btnClick;

    public override void Init()
    {
        labname = Node.Require<Label>("name");
        labpower = Node.Require<Label>("power");
        lablike = Node.Require<Label>("like");
        imgIcon = Node.Require<Image>("Image");
        btnClick = Node.Require<ButtonExtend>("Button");
        // The caption is the same for all candidates, so it is set once here and not at each
        // drawing.
        btnClick.Node.Require<Label>("Text").Text = "邀请";
    }

    /// <summary>
    /// Fills the row for one candidate. The caller supplies finished texts, and only the skill text
    /// gets its prefix here. Init must have run, since a control it has not found is skipped and
    /// the row would do nothing when pressed.
    /// </summary>
    public void InitShowView(Sprite? icon, string name, string power, string like, Action Onclick)
    {
        if (imgIcon != null) imgIcon.Sprite = icon;
        if (labname != null) labname.Text = name;
        if (labpower != null) labpower.Text = "能力:" + power;
        if (lablike != null) lablike.Text = like;
        if (btnClick == null) return;
        btnClick.onClick_AddListener(Onclick);
        btnClick.Interactable = true;
    }
}
