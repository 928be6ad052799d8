using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The company screen: the company block (money, branches, staff, daily expense), the foldable goods strip
/// with the storeroom capacity, the buttons to add lines, one card per line (production lines first) and the
/// bottom bar. It owns the batch purchase, line staffing and hiring popups, and refreshes itself in turns:
/// the company block on even fixed steps, goods and cards on every third, the capacity on every fourth.
/// </summary>
public sealed class IndustryInfo : BaseGmManage, ICompanyScreen
{
    public const string ContentPath = "MakeAndSell/Viewport/Content";

    /// <summary>The company shown.</summary>
    public Company? industry;

    /// <summary>The player root, taken from the registry on the first opening.</summary>
    public PlayerInfo? play;

    /// <summary>The raw materials the company type may buy.</summary>
    public List<string> material = new();

    /// <summary>The item ids of the goods strip (a copy of the type's goods list).</summary>
    public List<string> rawList = new();

    /// <summary>The length of the goods list when it was last copied.</summary>
    public int CanProductNum;

    /// <summary>The strip rows made so far, reused between companies.</summary>
    public readonly List<RawItem> rawItems = new();

    public ItemManage<IndustryStaffsItem>? staffsItem;
    public ItemManage<IndustrySellItem>? sellItem;

    /// <summary>Every production (sales) card ever shown, each once.</summary>
    public readonly List<IndustryStaffsItem> liststaffs = new();
    public readonly List<IndustrySellItem> listsells = new();

    /// <summary>True from the end of an opening until the screen is hidden.</summary>
    public bool isShow;

    public XmlData itemconfig = null!;
    public XmlData itemdata = null!;

    public BuyRawPanel? buyRawPanel;
    public ManageIndustryStaffPanel? manageIndustrystaff;
    public ManageStaffPanel? managestaff;
    public BuildPanel? buildPanel;
    public ManagerPanel? managerPanel;
    public CooperPanel? coomperationPanel;

    /// <summary>The research popup of the shown company's type, and the one of its completed research.</summary>
    public ScienceAndTechnologyPanel? SATPanel;
    public ScienceAndTechnologyPanel? CompeletSATPanel;

    /// <summary>The note of the goods strip; its visibility comes from the layout.</summary>
    public Node? auto_info;

    private RawItem? _rawTemplate;
    private Node? _makeAndSell;
    private Node? _content;
    private ScrollView? _scroll;
    private Node? _foldBtn;
    private Label? _titleText;
    private Label? _comTitle;
    private Label? _comInfo;
    private Label? _staffText;
    private Label? _capacityText;
    private Image? _comIcon;
    private int _step;

    public override void Init()
    {
        AddObject(this);
        itemconfig = new XmlData(ConfigName.Item);
        itemdata = new XmlData(ConfigName.Item);

        _scroll = Node.Require<ScrollView>("MakeAndSell");
        _makeAndSell = _scroll.Node;
        _content = Node.Require(ContentPath);
        _titleText = LabelAt("titleText");
        _comTitle = LabelAt("Com/title");
        _comInfo = LabelAt("Com/info");
        _staffText = LabelAt("Com/Staffs/staff");
        _comIcon = Node.Require<Image>("Com/icon");
        _capacityText = LabelAt(ContentPath + "/Buy/head/capacityText");
        _foldBtn = Node.Require(ContentPath + "/Buy/foldBtn");
        _foldBtn.Require<Image>("Arrow");
        auto_info = Node.Require(ContentPath + "/Buy/info/Text");

        buyRawPanel = Popup<BuyRawPanel>("BuyRawPanel");
        if (buyRawPanel != null) buyRawPanel.RefreshIndustryInfo = RefreshProductline;
        manageIndustrystaff = Popup<ManageIndustryStaffPanel>("ManageIndustryStaffsPanel");
        managestaff = Popup<ManageStaffPanel>("ManageStaffPanel");
        managerPanel = Popup<ManagerPanel>("ManagerPanel");
        buildPanel = Popup<BuildPanel>("BuildPanel");
        coomperationPanel = Popup<CooperPanel>("CooperPanel");
        SATPanel = Popup<ScienceAndTechnologyPanel>("ScienceAndTechnologyPanel");
        CompeletSATPanel = Popup<ScienceAndTechnologyPanel>("CompeletSATPanel");

        _rawTemplate = Node.Require<RawItem>(ContentPath + "/Buy/RawContent/RawItem");
        staffsItem = new ItemManage<IndustryStaffsItem>(Node.Require<IndustryStaffsItem>(ContentPath + "/Staffs/Content/product"));
        sellItem = new ItemManage<IndustrySellItem>(Node.Require<IndustrySellItem>(ContentPath + "/Staffs/Content/sell"));

        Bind("helpBtn", () => CompanyLinks.Hint?.ShowDescribeHint("comInfoPanel", null, null));
        Bind(ContentPath + "/Buy/head/batchBuy", OnBatchBuy);
        Bind(ContentPath + "/Buy/foldBtn", OnFold);
        Bind(ContentPath + "/addLine/productLine", () => OnAddLine(false));
        Bind(ContentPath + "/addLine/marketLine", () => OnAddLine(true));
        Bind("Com/Staffs/btnfire", OnFire);
        Bind("Com/Staffs/btnhire", OnHire);
        Bind("Bottom/Back", OnBack);
        Bind("Bottom/researchBtn", OnResearch);
        Bind("Bottom/houseBtn", () => OnFeature(ConfigId.UnLock.mybuild, c =>
        {
            buildPanel?.InitBuyBuild(c.typeid, true);
            Tip(ConfigId.firstID.myBuild);
        }));
        Bind("Bottom/managerBtn", () => OnFeature(ConfigId.UnLock.peopleManage, c =>
        {
            managerPanel?.InitShowView(c);
            Tip(ConfigId.firstID.peopleManage);
        }));
        Bind("Bottom/businessBtn", () => OnFeature(ConfigId.UnLock.coomperation, c =>
        {
            coomperationPanel?.ShowView(c);
            Tip(ConfigId.firstID.coomperation);
        }));
        Bind("Com/btnInto", () =>
        {
            if (industry == null) return;
            CompanyLinks.TransferIn(industry);
            Tip(ConfigId.firstID.moneyInto);
        });
        Bind("Com/btnOut", () =>
        {
            if (industry == null) return;
            CompanyLinks.TransferOut(industry);
            Tip(ConfigId.firstID.moneyOut);
        });
        material = new List<string>();
        rawList = new List<string>();
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    private T Popup<T>(string child) where T : PopupUIbase
    {
        var popup = Node.Require<T>(child);
        popup.Init();
        return popup;
    }

    private void Bind(string path, Action action) => Node.Require<ButtonExtend>(path).onClick_AddListener(action);

    private static void Notice(string text) => CompanyLinks.Notice("提示", text);

    // ---- opening ----

    /// <summary>Shows the screen on a company: the company block, the goods strip and one card per line.</summary>
    public void InitIndustry(Company company)
    {
        ShowView();
        if (SATPanel is { isShow: true }) SATPanel.HideView();
        if (CompeletSATPanel is { isShow: true }) CompeletSATPanel.HideView();
        if (play == null)
        {
            play = CompanyLinks.Player ?? company.play;
            Tip(ConfigId.firstID.MakeAndSell, () => StartCoroutine(GuideNextFrame()));
        }
        rawList.Clear();
        CanProductNum = 0;
        staffsItem?.HideAll();
        industry = company;
        material = CompanyScreenRules.Materials(company);
        RefreshComponyInfo();
        _makeAndSell?.SetActive(false);
        if (_titleText != null) _titleText.Text = company.Cell(ConfigField.Company.name) ?? "";
        if (_comIcon != null) _comIcon.Sprite = GameIcons.LoadComIcon(company.typeid);
        RefreshRawList();
        CreateShowBuyRaw();
        InitMakeAndSell();
        RefreshCapacity();
        isShow = true;
        if (_foldBtn != null)
        {
            EngineHost.Current.Tweens.Kill(_foldBtn);
            _foldBtn.LocalScale = new Vector2(1, company.isRefeshRaw ? 1 : -1);
            SetFoldArrow(company.isRefeshRaw);
        }
        Relayout();
        if (_scroll != null)
        {
            _scroll.StopMovement();
            _scroll.VerticalNormalizedPosition = 1;
        }
    }

    public override void HideView()
    {
        base.HideView();
        isShow = false;
        manageIndustrystaff?.HideView();
    }

    protected override void OnDisable() => isShow = false;

    // ---- company block ----

    /// <summary>Name, money and branches, staff and the daily expense.</summary>
    public void RefreshComponyInfo()
    {
        if (industry == null) return;
        SetText(_comTitle, industry.name);
        SetText(_comInfo, CompanyScreenRules.InfoText(industry));
        SetText(_staffText, CompanyScreenRules.StaffText(industry));
    }

    private void RefreshCapacity()
    {
        if (industry != null) SetText(_capacityText, CompanyScreenRules.CapacityText(industry.companyData));
    }

    internal static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    // ---- goods strip ----

    /// <summary>Copies the type's goods list again.</summary>
    public void RefreshRawList()
    {
        if (industry == null || play == null) return;
        var goods = CompanyScreenRules.Goods(play, industry.typeid);
        rawList = new List<string>(goods);
        CanProductNum = goods.Count;
    }

    /// <summary>Builds the goods strip: a row per item, raw materials first, under the header row; nothing while folded.</summary>
    public void CreateShowBuyRaw()
    {
        if (industry == null || play == null || _rawTemplate == null) return;
        if (CompanyScreenRules.Goods(play, industry.typeid).Count != CanProductNum) RefreshRawList();
        if (!industry.isRefeshRaw)
        {
            // A folded strip shows no rows, also when the rows were last filled for another company.
            _rawTemplate.Node.SetActive(false);
            foreach (var row in rawItems) row.HideView();
            return;
        }
        _rawTemplate.Node.SetActive(true);
        foreach (var row in rawItems) row.HideView();
        var positions = CompanyScreenRules.StripPositions(rawList.Select(id => CompanyScreenRules.IsRaw(itemconfig, id)).ToList());
        for (int i = 0; i < rawList.Count; i++)
        {
            RawItem row;
            if (i < rawItems.Count) row = rawItems[i];
            else
            {
                var node = _rawTemplate.Node.Clone(_rawTemplate.Node.Parent);
                node.LocalScale = Vector2.One;
                row = node.GetComponent<RawItem>()!;
                row.Init();
                rawItems.Add(row);
            }
            row.Node.SiblingIndex = positions[i];
            row.InitMakeNeed(rawList[i], industry);
            if (!row.IsActive()) row.ShowView();
        }
    }

    /// <summary>The light update of the strip: the counts only (the strip is built first when rows are missing).</summary>
    public void UpdataShowBuyRaw()
    {
        if (industry == null || !industry.isRefeshRaw) return;
        if (rawItems.Count < rawList.Count) CreateShowBuyRaw();
        int n = Math.Min(rawItems.Count, rawList.Count);
        for (int i = 0; i < n; i++) rawItems[i].UpdataMakeNeed(rawList[i], industry);
    }

    private void OnFold()
    {
        if (industry == null || _foldBtn == null || _rawTemplate == null) return;
        var scale = _foldBtn.LocalScale.Y;
        if (scale == 1)
        {
            industry.isRefeshRaw = false;
            _foldBtn.TweenScale(new Vector2(1, -1), 0.2f);
            SetFoldArrow(false);
            _rawTemplate.Node.SetActive(false);
            foreach (var row in rawItems) row.HideView();
        }
        else if (scale == -1)
        {
            industry.isRefeshRaw = true;
            _rawTemplate.Node.SetActive(true);
            _foldBtn.TweenScale(Vector2.One, 0.2f);
            SetFoldArrow(true);
            CreateShowBuyRaw();
        }
    }

    /// <summary>The fold button's arrow points up while the strip is open, down while it is folded.</summary>
    private void SetFoldArrow(bool unfolded)
    {
        if (_foldBtn?.Require<Image>("Arrow") is { } arrow)
            arrow.Sprite = SpriteLibrary.BuiltIn(unfolded ? "tri_up" : "tri_down");
    }

    // ---- line cards ----

    /// <summary>One card per line: production cards first, in line order, then the sales cards.</summary>
    public void InitMakeAndSell()
    {
        if (industry == null || staffsItem == null || sellItem == null) return;
        staffsItem.HideAll();
        sellItem.HideAll();
        int k = 0;
        var sales = new List<IndustrySellItem>();
        foreach (var line in industry.industry)
        {
            if (line is Market market)
            {
                var card = sellItem.Instantiate();
                if (!listsells.Contains(card)) listsells.Add(card);
                card.InitView(market);
                card.ShowMarketMakeStaff = ShowStaffing;
                sales.Add(card);
            }
            else if (line is ProductLine production)
            {
                var card = staffsItem.Instantiate();
                if (!liststaffs.Contains(card)) liststaffs.Add(card);
                card.InitView(production);
                card.Node.SiblingIndex = k++;
                card.ShowProductLineMakeStaff = ShowStaffing;
            }
        }
        for (int j = 0; j < sales.Count; j++) sales[j].Node.SiblingIndex = k + j;
        _makeAndSell?.SetActive(true);
        RefreshProductline();
    }

    private void ShowStaffing(Industry line, BaseGmManage card) => manageIndustrystaff?.ShowMakeStaff(line, card);

    /// <summary>The light redraw of goods counts and of the shown cards (also run after a batch purchase).</summary>
    public void RefreshProductline()
    {
        if (!Node.ActiveInHierarchy) return;
        UpdataShowBuyRaw();
        foreach (var card in liststaffs)
            if (card.IsActive()) card.UpdataView();
        foreach (var card in listsells)
            if (card.IsActive()) card.UpdataView();
    }

    /// <summary>The live parts and the open batch purchase popup.</summary>
    public void RefreshLabel(bool isLayOut)
    {
        _ = isLayOut;
        RefreshProductline();
        if (buyRawPanel != null && buyRawPanel.IsActive()) buyRawPanel.RefreshView();
    }

    /// <summary>The general redraw: live parts, every shown card in full, the goods strip.</summary>
    public override void RefreshView()
    {
        if (industry == null) return;
        if (_makeAndSell != null && _makeAndSell.ActiveSelf) RefreshLabel(false);
        else if (coomperationPanel != null && coomperationPanel.IsActive()) coomperationPanel.ShowView(industry);
        RefreshComponyInfo();
        RefreshCapacity();
        foreach (var card in liststaffs)
            if (card.IsActive()) card.RefreshView();
        foreach (var card in listsells)
            if (card.IsActive()) card.RefreshView();
        CreateShowBuyRaw();
    }

    /// <summary>The periodic refresh, spread over fixed steps.</summary>
    protected override void FixedUpdate()
    {
        if (industry == null) return;
        _step++;
        if (_step % 2 == 0) RefreshComponyInfo();
        if (_step % 3 == 0)
        {
            if (!isShow) return;
            RefreshProductline();
        }
        if (_step % 4 == 0) RefreshCapacity();
    }

    /// <summary>Lays the content out now (its height follows what is shown).</summary>
    private void Relayout()
    {
        if (_content != null && Node.ActiveInHierarchy) LayoutPass.Rebuild(_content);
    }

    // ---- buttons ----

    private System.Collections.IEnumerator GuideNextFrame()
    {
        yield return null;
        if (play?.unLockManage is { } unlocks && unlocks.GetGuideStep() <= 3 && Tutorial is { } guide
            && Node.Require(ContentPath + "/Buy/head/batchBuy") is { } target)
            guide.ShowGuide(target);
    }

    /// <summary>The tutorial spotlight, when the game has one.</summary>
    internal static ITutorialGuide? Tutorial => ObjectManage.GM.gameDic.Values.OfType<ITutorialGuide>().LastOrDefault();

    /// <summary>A first-use tip, shown once per game.</summary>
    private void Tip(string id, Action? onConfirm = null) => play?.unLockManage?.SetShowFirstTips(id, onConfirm);

    /// <summary>The dialog telling when a closed feature opens: its name, "将于", the date and "开放".</summary>
    public void HintOpenPlayTime(string id) => CompanyLinks.HintOpenPlayTime(id);

    /// <summary>The branch, manager and cooperation buttons: a closed feature tells when it opens.</summary>
    private void OnFeature(string feature, Action<Company> open)
    {
        if (industry == null) return;
        if (play?.unLockManage is { } unlocks && !unlocks.GetUnLockState(feature, false))
        {
            HintOpenPlayTime(feature);
            return;
        }
        open(industry);
    }

    private void OnResearch()
    {
        if (industry == null) return;
        CompanyLinks.OpenResearch(Node, industry);
        Tip(ConfigId.firstID.science);
    }

    /// <summary>Opens the completed research of the shown company's type.</summary>
    public void ShowSATBCompelet()
    {
        if (industry != null) CompeletSATPanel?.InitShowPopup(industry.typeid);
    }

    /// <summary>Opens the branch market of the shown company's type.</summary>
    public void ShowBuyBuildPanel()
    {
        if (industry != null) buildPanel?.InitBuyBuild(industry.typeid, true);
    }

    /// <summary>Opens the cooperation popup of the shown company.</summary>
    public void ShowIsCoomperationPanel()
    {
        if (industry != null) coomperationPanel?.ShowView(industry);
    }

    private void OnFire()
    {
        if (industry == null) return;
        managestaff?.ShowMakeStaffFire(industry);
        Tip(ConfigId.firstID.staffsFire);
    }

    private void OnBatchBuy()
    {
        if (industry == null) return;
        var refusal = CompanyScreenRules.BatchPurchaseRefusal(industry);
        if (refusal != null)
        {
            Notice(refusal);
            return;
        }
        buyRawPanel?.InitView(material.ToArray(), new List<string>(rawList), industry.typeid, industry);
    }

    private void OnAddLine(bool sales)
    {
        var company = industry;
        if (company == null) return;
        var refusal = CompanyScreenRules.AddLineRefusal(company);
        if (refusal != null)
        {
            Notice(refusal);
            return;
        }
        if (sales) company.BuySellLine(() => InitIndustry(company));
        else company.BuyProductLine(() => InitIndustry(company));
        Tip(ConfigId.firstID.addLine);
    }

    private void OnHire()
    {
        if (industry == null) return;
        var refusal = CompanyScreenRules.HireRefusal(industry);
        if (refusal != null)
        {
            Notice(refusal);
            return;
        }
        managestaff?.ShowMakeStaffHire(industry);
        Tip(ConfigId.firstID.staffsHire);
    }

    private void OnBack()
    {
        HideView();
        if (_makeAndSell != null && _makeAndSell.ActiveSelf)
        {
            foreach (var row in rawItems) row.HideView();
            GameCenter.Single?.ShowPanel(0);
        }
        else if (buildPanel != null && buildPanel.IsActive()) buildPanel.HideView();
        else if (SATPanel is { isShow: true }) SATPanel.HideView();
        else if (coomperationPanel != null && coomperationPanel.IsActive()) coomperationPanel.HideView();
    }
}
