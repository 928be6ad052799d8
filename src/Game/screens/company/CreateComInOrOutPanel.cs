using Engine;

namespace Game;

/// <summary>
/// The shared company picker: one row per company of the player with its money; the player selects one and the
/// confirm hands that company to the opener's action. In transfer mode the money figures stay current while it is
/// open, and an auction running in the auction hall is paused until the amount popup or the picker's cancel lets
/// it continue. Registered under its type name; every opener finds it in the registry.
/// </summary>
public sealed class CreateComInOrOutPanel : PopupUIbase, ICompanyPicker
{
    public ButtonExtend? btnCreat;
    public Node? nowSelectItem;
    public ButtonExtend? btnCancel;

    /// <summary>The type id of the selected company; none after each opening until a row is chosen.</summary>
    public string? Nowselect = "";

    /// <summary>Receives the chosen company.</summary>
    public Action<Company>? _action;

    /// <summary>The template row "Scroll View/Viewport/Content/item".</summary>
    public Node? prefabCommpany;

    /// <summary>The rows made so far, reused and never destroyed; row i shows company i.</summary>
    public readonly List<Node> listItem = new();

    /// <summary>The verb of the mode: "转入", "转出" or "扩容仓库".</summary>
    public string typetext = "";

    /// <summary>True while the money figures are kept current (transfer mode).</summary>
    public bool iscanShow;

    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        prefabCommpany = Node.Require("Scroll View/Viewport/Content/item").RequireAll("Image", "type", "money", "icon");
        prefabCommpany.RequireComponent<ButtonExtend>();
        prefabCommpany.SetActive(false);
        btnCreat = Node.Require<ButtonExtend>("btnCreate");
        btnCancel = Node.Require<ButtonExtend>("btnCancel");
        btnCancel?.onClick_AddListener(Cancel);
        OnClickMaskCallback(Cancel);
        btnCreat?.onClick_AddListener(Confirm);
    }

    /// <summary>Transfer mode: into (true) or out of a company.</summary>
    public void CreatPanel(bool iscomIn, Action<Company> action)
    {
        _action = action;
        iscanShow = true;
        typetext = iscomIn ? "转入" : "转出";
        ShowView();
        if (CompanyLinks.RunningAuction is { } hall) hall.PauseAuction(false);
    }

    /// <summary>Expansion mode (the storeroom expansion of a collection item): no money refresh, no auction handling.</summary>
    public void CreatCompanyPanel(Action<Company> action)
    {
        _action = action;
        iscanShow = false;
        typetext = "扩容仓库";
        ShowView();
    }

    public override void ShowView()
    {
        base.ShowView();
        Nowselect = null;
        Node.Require<Label>("head").Text = "选择要" + typetext + "的公司";
        RefreshList();
    }

    protected override void OnDisable() => iscanShow = false;

    /// <summary>Rebuilds the rows, none highlighted.</summary>
    public void RefreshList()
    {
        foreach (var row in listItem) Highlight(row, false, active: false);
        var companies = CompanyLinks.Player?.myPLine.productLine;
        if (companies == null || prefabCommpany == null) return;
        for (int i = 0; i < companies.Count; i++)
        {
            bool made = i >= listItem.Count;
            var row = CommpanyList.RowAt(listItem, prefabCommpany, i);
            if (made) Highlight(row, false, active: false);
            initCommpanyItem(row, companies[i]);
            row.SetActive(true);
        }
    }

    private static void Highlight(Node row, bool on, bool active = true)
    {
        if (!active) row.SetActive(false);
        row.Require("Image").SetActive(on);
        var colour = on ? ConfigColor.white : ConfigColor.Black;
        row.Require<Label>("type").Color = colour;
        row.Require<Label>("money").Color = colour;
    }

    public void initCommpanyItem(Node row, Company company)
    {
        row.Require<Label>("type").Text = company.name;
        row.Require<Label>("money").Text = CommpanyList.MoneyText(company);
        row.Require<Image>("icon").Sprite = GameIcons.LoadComIcon(company.typeid);
        row.RequireComponent<ButtonExtend>().onClick_AddListener(() =>
        {
            Nowselect = company.typeid;
            if (nowSelectItem != null) Highlight(nowSelectItem, false);
            Highlight(row, true);
            nowSelectItem = row;
        });
    }

    /// <summary>Every fifth fixed step while the picker is open in transfer mode, the rows show the money again.</summary>
    protected override void FixedUpdate()
    {
        if (!iscanShow || Time.FrameCount % 5 != 0) return;
        UpdateComMoney();
    }

    public void UpdateComMoney()
    {
        var companies = CompanyLinks.Player?.myPLine.productLine;
        if (companies == null) return;
        for (int i = 0; i < companies.Count && i < listItem.Count; i++)
            listItem[i].Require<Label>("money").Text = CommpanyList.MoneyText(companies[i]);
    }

    /// <summary>Cancel, by its button or the mask: a paused auction may continue; the picker closes.</summary>
    private void Cancel()
    {
        if (CompanyLinks.RunningAuction is { } hall)
        {
            hall.canContinueAuction = true;
            hall.ContinueAuction();
        }
        HideView();
    }

    private void Confirm()
    {
        if (string.IsNullOrEmpty(Nowselect))
        {
            CompanyLinks.Notice("提示", "请选择需要" + typetext + "的公司");
            return;
        }
        var company = CompanyLinks.Player?.myPLine.GetComById(Nowselect);
        if (company != null) _action?.Invoke(company);
        HideView();
    }
}
