using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The batch purchase popup: one row per raw material the company may buy, each with its unit price, a
/// quantity set with steppers of 100 and 1000 (repeating while held) or a slider, and its total. Confirming
/// checks the money and the free room over all rows at today's prices, then buys every row.
/// </summary>
public sealed class BuyRawPanel : PopupUIbase
{
    public const string ContentPath = "Scroll View/Viewport/Content";

    /// <summary>Every row made so far, reused.</summary>
    public readonly List<BuyRawItem> itemList = new();

    public string[] material = Array.Empty<string>();
    public List<string> rawlist = new();
    public string typeid = "";
    public Company? company;

    /// <summary>The quantity each row last reported.</summary>
    public readonly Dictionary<string, int> itemNum = new();

    /// <summary>The length of the goods list when the rows were last built (0 after each opening).</summary>
    public int nowcount;

    /// <summary>Run after a purchase.</summary>
    public Action? RefreshIndustryInfo;

    public PlayerInfo? play;
    public ButtonExtend? btnBuy;
    public ButtonExtend? btnCancel;

    private BuyRawItem? _template;
    private Node? _content;
    private Label? _sum;

    public override void Init()
    {
        base.Init();
        _content = Node.Require(ContentPath);
        _template = _content.Require<BuyRawItem>("BuyRawItem");
        _template.Node.SetActive(false);
        _sum = Node.Require<Label>("Sum");
        itemList.Clear();
        itemNum.Clear();
        btnCancel = Node.Require<ButtonExtend>("btnCancel");
        btnCancel?.onClick_AddListener(HideView);
        btnBuy = Node.Require<ButtonExtend>("btnbuy");
        btnBuy?.onClick_AddListener(Confirm);
        OnClickMaskCallback(HideView);
        OnShowViewCallback(GuideStep);
        Node.SetActive(false);
    }

    /// <summary>While the tutorial runs: the spotlight on the first row's "+100", then on the buy button.</summary>
    private void GuideStep()
    {
        var guide = IndustryInfo.Tutorial;
        var step = (play ?? PlayerInfo.Instance)?.unLockManage?.GetGuideStep() ?? int.MaxValue;
        if (guide == null || step > 3) return;
        var first = ShownRows.FirstOrDefault();
        if (first?.Node.Require("root/add1") is not { } plus) return;
        guide.ShowGuide(plus);
        first.OnGuide = () =>
        {
            if (btnBuy != null) guide.ShowGuide(btnBuy.Node);
        };
    }

    /// <summary>Opens the popup for a company, every quantity at 0.</summary>
    public void InitView(string[] material, List<string> rawList, string typeid, Company com)
    {
        this.material = material;
        rawlist = rawList;
        this.typeid = typeid;
        company = com;
        play ??= CompanyLinks.Player ?? com.play;
        itemNum.Clear();
        nowcount = 0;
        RefreshView();
        ShowView();
    }

    /// <summary>Redraws the rows at today's prices (building them anew when the goods list changed).</summary>
    public override void RefreshView()
    {
        if (company == null) return;
        if (rawlist.Count == nowcount)
        {
            foreach (var row in itemList)
                if (row.IsActive()) row.RefreshView();
            RefreshSum();
            return;
        }
        nowcount = rawlist.Count;
        foreach (var row in itemList) row.HideView();
        foreach (var id in rawlist)
        {
            if (!material.Contains(id)) continue;
            var row = itemList.FirstOrDefault(r => !r.IsActive());
            if (row == null)
            {
                if (_template == null) return;
                var node = _template.Node.Clone(_template.Node.Parent);
                node.LocalScale = Vector2.One;
                row = node.GetComponent<BuyRawItem>()!;
                row.Init();
                itemList.Add(row);
            }
            row.ShowView();
            row.InitShowView(id, company, itemNum.GetValueOrDefault(id), SetItemNum);
        }
        RefreshSum();
    }

    private void SetItemNum(string id, int quantity)
    {
        itemNum[id] = quantity;
        RefreshSum();
    }

    /// <summary>The rows shown now, in list order.</summary>
    public IEnumerable<BuyRawItem> ShownRows => itemList.Where(r => r.IsActive() && r.row != null);

    /// <summary>The company's money and free room against the sums of all rows.</summary>
    private void RefreshSum()
    {
        if (_sum == null || company == null) return;
        double total = 0;
        foreach (var r in ShownRows) total += r.row!.totla;
        var d = company.companyData;
        long qty = itemNum.Values.Sum(v => (long)v);
        IndustryInfo.SetText(_sum, "合计:" + total.ToUnitString() + " / 公司资金:" + company.GetAllMoney().ToUnitString()
                                   + "\n数量:" + qty + " / 仓库剩余:" + CompanyScreenRules.Whole(Math.Max(0, d.MaxCapacity - d.CurCapacity)));
    }

    /// <summary>
    /// Confirms at today's prices (the rows are priced again, so a popup left open over a day step pays the new
    /// day's prices): refuses when the totals exceed the company money or the quantities the free room;
    /// otherwise buys every row, runs the after-purchase action and closes.
    /// </summary>
    public void Confirm()
    {
        if (company == null) return;
        var rows = ShownRows.ToList();
        foreach (var r in rows) r.Reprice();
        RefreshSum();
        var refusal = BuyRawRules.Refusal(company, rows.Select(r => r.row!), itemNum.Values.Sum(v => (long)v));
        if (refusal != null)
        {
            EconomyDialog.Notice("提示", refusal);
            return;
        }
        foreach (var r in itemList)
            if (r.IsActive() && r.row != null) BuyRawRules.Buy(r.row);
        RefreshIndustryInfo?.Invoke();
        HideView();
    }

    public override void HideView()
    {
        base.HideView();
        foreach (var row in itemList) row.HideView();
    }

    protected override void OnDisable()
    {
        foreach (var row in itemList) row.StopRepeat();
    }
}
