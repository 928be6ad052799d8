using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The company list, the first main screen: one row per company of the player with its name, money (kept
/// current every frame), age, the icon of its type and a warning when a line has stopped, and shortcuts into the
/// company screen, the branch market, research, the talent market and the batch purchase. Screen buttons open the
/// money transfers through the company picker, yesterday's accounts, the help text and the founding popup.
/// </summary>
public sealed class CommpanyList : BaseGmManage, ICompanyListScreen
{
    /// <summary>The template row "Scroll View/Viewport/Content/ComItem"; rows are its clones beside it.</summary>
    public Node? prefabCommpany;

    /// <summary>Every row made so far; row i shows company i.</summary>
    public List<Node> listItem = new();

    /// <summary>The founding popup, set up on the first press of the found button.</summary>
    public CreateComPanel? createPanel;
    private CreateComPanel? _founding;

    /// <summary>The list's own branch market.</summary>
    public BuildPanel? buildPanel;

    /// <summary>The list's own talent market.</summary>
    public ManagerPanel? managerPanel;

    /// <summary>The list's own batch purchase.</summary>
    public BuyRawPanel? buyRawPanel;

    /// <summary>The list's own research popup.</summary>
    public ScienceAndTechnologyPanel? scienceAndTechnologyPanel;

    /// <summary>The money-text refreshers of the rows now filled.</summary>
    public Action? OnRefresh;

    public override void Init()
    {
        listItem = new List<Node>();
        prefabCommpany = Node.Require("Scroll View/Viewport/Content/ComItem")
            .RequireAll("name", "Property", "time", "Image", "warningsImage", "Button", "houseBtn", "researchBtn", "managerBtn", "purchaseBtn");
        prefabCommpany.SetActive(false);
        _founding = Node.Require<CreateComPanel>("CreateComPanel"); // set up when it first opens

        buildPanel = Node.Require<BuildPanel>("BuildPanel");
        buildPanel?.Init();
        managerPanel = Node.Require<ManagerPanel>("ManagerPanel");
        managerPanel?.Init();
        buyRawPanel = Node.Require<BuyRawPanel>("BuyRawPanel");
        buyRawPanel?.Init();
        if (buyRawPanel != null) buyRawPanel.RefreshIndustryInfo = RefreshList;
        scienceAndTechnologyPanel = Node.Require<ScienceAndTechnologyPanel>("ScienceAndTechnologyPanel");
        scienceAndTechnologyPanel?.Init();

        Bind("helpBtn", () => CompanyLinks.Hint?.ShowDescribeHint("comListPanel", null, null));
        Bind("btns/btnmoneyDetailed", CompanyLinks.ShowAccounts);
        Bind("btns/btnmoneyIn", () => CompanyLinks.Picker?.CreatPanel(true, CompanyLinks.TransferIn));
        Bind("btns/btnmoneyOut", () => CompanyLinks.Picker?.CreatPanel(false, CompanyLinks.TransferOut));
        Bind("btns/btnCreateCom", OpenFounding);
        AddObject(this);
    }

    private void Bind(string path, Action action) => Node.Require<ButtonExtend>(path).onClick_AddListener(action);

    public override void ShowView()
    {
        base.ShowView();
        RefreshList();
    }

    /// <summary>A redraw of the game is a rebuild of the rows.</summary>
    public override void RefreshView() => RefreshList();

    protected override void OnEnable()
    {
        if (EngineHost.HasCurrent) StartCoroutine(RefreshMoneyEveryFrame());
    }

    /// <summary>One frame after the list shows, then every frame while it stays shown, the rows' money texts.</summary>
    private IEnumerator RefreshMoneyEveryFrame()
    {
        yield return null;
        while (true)
        {
            OnRefresh?.Invoke();
            yield return null;
        }
    }

    /// <summary>Rebuilds every row from the player's companies; rows left over stay hidden for later.</summary>
    public void RefreshList()
    {
        OnRefresh = null;
        foreach (var row in listItem) row.SetActive(false);
        var player = CompanyLinks.Player;
        if (player == null || prefabCommpany == null) return;
        var companies = player.myPLine.productLine;
        for (int i = 0; i < companies.Count; i++)
        {
            var row = RowAt(listItem, prefabCommpany, i);
            FillRow(row, companies[i], player);
            row.SetActive(true);
        }
    }

    /// <summary>Row i of a list of company rows: the one made earlier, or a new clone of the template beside it.</summary>
    public static Node RowAt(List<Node> rows, Node template, int i)
    {
        if (i < rows.Count) return rows[i];
        var row = template.Clone(template.Parent);
        row.LocalScale = System.Numerics.Vector2.One;
        rows.Add(row);
        return row;
    }

    private void FillRow(Node row, Company company, PlayerInfo player)
    {
        SetText(row, "name", company.name);
        var property = row.Require<Label>("Property");
        property.Text = MoneyText(company);
        SetText(row, "time", AgeText(company, player.time));
        SetButton(row, "Button", () => CompanyLinks.OpenCompanyScreen(company));
        OnRefresh += () => property.Text = MoneyText(company);
        row.Require<Image>("Image").Sprite = GameIcons.LoadComIcon(company.typeid);
        row.Require("warningsImage").SetActive(LineWarning.AnyStopped(company));

        SetButton(row, "houseBtn", () => OpenBranches(company));
        SetButton(row, "researchBtn", () => OpenResearch(company));
        SetButton(row, "managerBtn", () => OpenTalentMarket(company));
        SetButton(row, "purchaseBtn", () => OpenPurchase(company));
    }

    /// <summary>"可用资产:" and the company's money.</summary>
    public static string MoneyText(Company company) => "可用资产:" + company.GetAllMoney().ToUnitString("");

    /// <summary>"创立于" + founding year − 1900 + "年，距今" + the calendar years since then + "年".</summary>
    public static string AgeText(Company company, DateTime today)
    {
        int founded = company.time?.Year ?? today.Year;
        return "创立于" + (founded - Unit.offsetYear) + "年，距今" + (today.Year - founded) + "年";
    }

    private static void SetText(Node row, string path, string text)
    {
        row.Require<Label>(path).Text = text;
    }

    private static void SetButton(Node row, string path, Action action)
    {
        row.Require<ButtonExtend>(path).onClick_AddListener(action);
    }

    // ---- row shortcuts ----

    private void OpenBranches(Company company)
    {
        if (!CompanyLinks.FeatureOpen("3"))
        {
            HintOpenPlayTime("3");
            return;
        }
        buildPanel?.InitBuyBuild(company.typeid, true);
        CompanyLinks.FirstTip("12");
    }

    private void OpenResearch(Company company)
    {
        CompanyLinks.OpenResearch(Node, company);
        CompanyLinks.FirstTip("13");
    }

    private void OpenTalentMarket(Company company)
    {
        if (!CompanyLinks.FeatureOpen("5"))
        {
            HintOpenPlayTime("5");
            return;
        }
        managerPanel?.InitShowView(company);
        CompanyLinks.FirstTip("14");
    }

    private void OpenPurchase(Company company)
    {
        var data = company.companyData;
        if (data.CurCapacity >= data.MaxCapacity)
        {
            CompanyLinks.Notice("提示", "仓库已满");
            return;
        }
        var player = CompanyLinks.Player;
        if (player == null) return;
        buyRawPanel?.InitView(CompanyScreenRules.Materials(company).ToArray(),
            new List<string>(CompanyScreenRules.Goods(player, company.typeid)), company.typeid, company);
    }

    /// <summary>The dialog for a feature that is not open yet.</summary>
    public void HintOpenPlayTime(string id) => CompanyLinks.HintOpenPlayTime(id);

    // ---- screen buttons ----

    private void OpenFounding()
    {
        if (createPanel == null)
        {
            if (_founding == null) return;
            createPanel = _founding;
            createPanel.Init();
        }
        createPanel.ShowView();
    }

    /// <summary>The rectangle of the first row's open button, for the tutorial's spotlight.</summary>
    public Node? GetFirstItmeButton() => listItem.Count > 0 ? listItem[0].Require("Button") : null;
}
