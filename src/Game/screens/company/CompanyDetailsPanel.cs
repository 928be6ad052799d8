using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Yesterday's accounts: one foldable block per company with the previous day's income and expenses, folded to
/// four totals and unfolded to one line per kind. Blocks are made on the first opening and reused.
/// </summary>
public sealed class CompanyDetailsPanel : BaseGmManage
{
    /// <summary>Space below each block.</summary>
    public const float Spacing = 50;

    public ButtonExtend? btnback;

    /// <summary>The template block "CompanyInfos/Viewport/Content/CompanyIncomeDetailInfo", kept hidden.</summary>
    public Node? detailinfo;

    /// <summary>The scrolled content.</summary>
    public Node? content;

    /// <summary>Blocks made earlier and free for reuse, in order.</summary>
    public readonly List<CompanyIncomeDetailInfo> listpoolinfo = new();

    /// <summary>Blocks in use, in display order.</summary>
    public readonly List<CompanyIncomeDetailInfo> listshowinfo = new();

    public override void Init()
    {
        InitUI();
        AddObject(this);
    }

    private void InitUI()
    {
        btnback = Node.Require<ButtonExtend>("Buttons/btnBack");
        content = Node.Require("CompanyInfos/Viewport/Content");
        detailinfo = Node.Require<CompanyIncomeDetailInfo>("CompanyInfos/Viewport/Content/CompanyIncomeDetailInfo").Node;
        CompanyIncomeDetailInfo.RequireParts(detailinfo);
        detailinfo.SetActive(false);
        btnback?.onClick_AddListener(HideView);
    }

    public override void ShowView()
    {
        base.ShowView();
        CreatInfo();
    }

    public override void HideView()
    {
        base.HideView();
        CloseShowInfoTransform();
    }

    /// <summary>A block for the next company: a free one first, else a new clone of the template.</summary>
    public CompanyIncomeDetailInfo? GetInfoTransform()
    {
        CompanyIncomeDetailInfo? block;
        if (listpoolinfo.Count > 0)
        {
            block = listpoolinfo[0];
            listpoolinfo.RemoveAt(0);
        }
        else
        {
            if (detailinfo == null) return null;
            var node = detailinfo.Clone(detailinfo.Parent);
            block = node.GetComponent<CompanyIncomeDetailInfo>() ?? node.AddComponent<CompanyIncomeDetailInfo>();
        }
        block.Node.SetActive(true);
        block.Node.LocalScale = System.Numerics.Vector2.One;
        block.Node.SetAsLastSibling();
        listshowinfo.Add(block);
        return block;
    }

    private void CreatInfo()
    {
        var player = CompanyLinks.Player;
        if (player == null) return;
        foreach (var company in player.myPLine.productLine) GetInfoTransform()?.InitData(company);
        if (Node.ActiveInHierarchy) StartCoroutine(BackToTop());
    }

    private IEnumerator BackToTop()
    {
        yield return null;
        if (content != null) content.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>Every block in use goes back to the free list, in display order.</summary>
    private void CloseShowInfoTransform()
    {
        foreach (var block in listshowinfo)
        {
            block.Node.SetActive(false);
            listpoolinfo.Add(block);
        }
        listshowinfo.Clear();
    }

    /// <summary>The content's height is recomputed one frame later.</summary>
    public void RefreshContentUI() => RefreshContent();

    public void RefreshContent()
    {
        if (Node.ActiveInHierarchy) StartCoroutine(ContentHeightNextFrame());
    }

    private IEnumerator ContentHeightNextFrame()
    {
        yield return null;
        if (content == null) yield break;
        float height = 0;
        foreach (var child in content.Children)
            if (child.ActiveSelf) height += child.Size.Y + Spacing;
        content.Height = height;
    }
}

/// <summary>
/// One company's block of yesterday's accounts: the unfolded part "Open" (every kind of expense and income) and
/// the folded part "Putaway" (income, expense, money now, profit); a click on a part shows the other.
/// </summary>
public sealed class CompanyIncomeDetailInfo : Component
{
    /// <summary>The expense lines, in order: the child of "Open" and the figure of yesterday that feeds it.</summary>
    public static readonly (string Line, Func<CompanyStatisticData, double> Field)[] Expenses =
    {
        ("OutNumBranch", s => s.OutNumBranch),
        ("OutNumBusiness", s => s.OutNumBusiness),
        ("OutNumStaff", s => s.OutNumStaff),
        ("OutNumPurchase", s => s.OutNumPurchase),
        ("OutNumManager", s => s.OutNumManager),
        ("OutNumResearch", s => s.OutNumResearch),
        ("OutNumAssemblyline", s => s.OutNumAssemblyline),
        ("OutNumBuyBranch", s => s.OutNumBuyBranch),
        ("OutNumBuyBusiness", s => s.OutNumBuyBusiness),
        ("OutNumBuyManager", s => s.OutNumBuyManager),
        ("OutNumRecruit", s => s.OutNumRecruit),
        ("OutNumTransferout", s => s.OutNumTransferout),
    };

    /// <summary>The income lines, in order.</summary>
    public static readonly (string Line, Func<CompanyStatisticData, double> Field)[] Incomes =
    {
        ("InComeNumSale", s => s.InComeNumSale),
        ("InComeAccountIn", s => s.InComeAccountIn),
        ("InComeSoldBranch", s => s.InComeNumSoldBranch),
    };

    public Company? company;
    public Node? open;
    public Node? Putaway;

    private CompanyStatisticData Yesterday => company?.companyData.OldStatisticData ?? new CompanyStatisticData();

    public double IncomeTotal()
    {
        var s = Yesterday;
        double sum = 0;
        foreach (var (_, field) in Incomes) sum += field(s);
        return sum;
    }

    public double ExpenseTotal()
    {
        var s = Yesterday;
        double sum = 0;
        foreach (var (_, field) in Expenses) sum += field(s);
        return sum;
    }

    public double Profit() => IncomeTotal() - ExpenseTotal();

    /// <summary>The parts a block's fill writes to (the blocks are copies of the template, filled when shown).</summary>
    public static void RequireParts(Node block)
    {
        block.Require("Open").RequireAll(Expenses.Concat(Incomes).Select(e => e.Line + "/Num")
            .Concat(new[] { "NowNum/Num", "Profit/Num", "NameTip/Text", "NameTip/OpenBtn/nameTip" }).ToArray());
        block.Require("Putaway").RequireAll("InCome/Num", "Expend/Num", "NowNum/Num", "Profit/Num", "NameTip/Text", "NameTip/PutawayBtn/nameTip");
    }

    public void InitData(Company company)
    {
        this.company = company;
        InitUI();
        InitOpenUI();
        InitPutaway();
    }

    private void InitUI()
    {
        open = Node.Require("Open");
        Putaway = Node.Require("Putaway");
        open.RequireComponent<ButtonExtend>().onClick_AddListener(() => ShowOpenUI(false));
        Putaway.RequireComponent<ButtonExtend>().onClick_AddListener(() => ShowOpenUI(true));
        ShowOpenUI(false);
        var date = DateText(CompanyLinks.Player?.time ?? Unit.StartTime);
        SetText(open, "NameTip/Text", date);
        SetText(Putaway, "NameTip/Text", date);
        SetText(open, "NameTip/OpenBtn/nameTip", company?.name ?? "");
        SetText(Putaway, "NameTip/PutawayBtn/nameTip", company?.name ?? "");
    }

    /// <summary>"暂无数据" on the first day of a game, else the previous day as "考拉{0}年{1}月{2}日".</summary>
    public static string DateText(DateTime today)
    {
        if (today == Unit.StartTime) return "暂无数据";
        var d = today.AddDays(-1);
        return string.Format("考拉{0}年{1}月{2}日", d.Year - Unit.offsetYear, d.Month, d.Day);
    }

    private void InitOpenUI()
    {
        var s = Yesterday;
        foreach (var (line, field) in Expenses) SetText(open, line + "/Num", GetNumber(field(s), false));
        foreach (var (line, field) in Incomes) SetText(open, line + "/Num", GetNumber(field(s), true));
        SetText(open, "NowNum/Num", (company?.GetAllMoney() ?? 0).ToUnitString(""));
        SetText(open, "Profit/Num", GetProfitStr());
    }

    private void InitPutaway()
    {
        SetText(Putaway, "InCome/Num", GetNumber(IncomeTotal(), true));
        SetText(Putaway, "Expend/Num", GetNumber(ExpenseTotal(), false));
        SetText(Putaway, "NowNum/Num", (company?.GetAllMoney() ?? 0).ToUnitString(""));
        SetText(Putaway, "Profit/Num", GetProfitStr());
    }

    private static void SetText(Node? part, string path, string text)
    {
        if (part?.Require<Label>(path) is { } l) l.Text = text;
    }

    /// <summary>Unfolded (true) or folded; the block takes the height of the part shown.</summary>
    public void ShowOpenUI(bool isshowopen)
    {
        open?.SetActive(isshowopen);
        Putaway?.SetActive(!isshowopen);
        var shown = isshowopen ? open : Putaway;
        if (shown != null) Node.Height = shown.Size.Y;
        Node.GetComponentInParent<CompanyDetailsPanel>()?.RefreshContent();
    }

    /// <summary>"0" for nothing, else the money text, with "-" before an expense.</summary>
    public static string GetNumber(double number, bool isincome)
    {
        if (number <= 0) return "0";
        var text = number.ToUnitString("");
        return isincome ? text : "-" + text;
    }

    /// <summary>The profit in green, or a loss in red with "-".</summary>
    public string GetProfitStr()
    {
        double profit = Profit();
        var head = profit >= 0 ? "<color=#2e7620>" : "<color=#b23838>-";
        return head + ((float)Math.Abs(profit)).ToUnitString("") + "</color>";
    }
}
