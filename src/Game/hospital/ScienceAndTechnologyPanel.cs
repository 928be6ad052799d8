using Engine;

namespace Game;

/// <summary>
/// The research popup of one company type: the list of its technologies that are open for research (or, in the
/// completed view, those at their top level), and below them the technologies still locked with the levels they
/// wait for. The company screen and the company list each hold one; the company screen holds a second one for
/// completed research, which it opens from the first one's button.
/// </summary>
public sealed class ScienceAndTechnologyPanel : PopupUIbase
{
    public SATKindItem? sATKind;
    public Node? kindListPanel;

    /// <summary>The button that opens the completed research; the completed-research popup has none.</summary>
    public ButtonExtend? btnShowCompelet;

    /// <summary>The company type last shown.</summary>
    public string? selectKindid;

    public PlayerInfo? play;

    private bool _ready;

    /// <summary>Set-up, once; the owning screen calls it, and the first opening does when it has not.</summary>
    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        kindListPanel = Node.Require("KindListView");
        sATKind = Node.GetComponentsInChildren<SATKindItem>(true).FirstOrDefault()
                  ?? throw new MissingNodeException($"'{Node.Path}' has no SATKindItem (the research list)");
        sATKind.Init();
        Node.Require<Label>("Head/Title");
        // only the company screen's copy of the popup has the button to its finished research; the others close on the mask
        btnShowCompelet = Node.Find("btnShowCompelet")?.GetComponent<ButtonExtend>();
        if (btnShowCompelet != null)
            btnShowCompelet.onClick_AddListener(() => ObjectManage.GM.GetObject<IndustryInfo>()?.ShowSATBCompelet());
        else
            OnClickMaskCallback(HideView);
        Node.Require<ButtonExtend>("backBtn").onClick_AddListener(HideView);
    }

    /// <summary>
    /// Shows the research of company type <paramref name="kindid"/>: its open rows, or its rows at the top level
    /// when <paramref name="isShowCompelet"/>; true when the type has a row at its top level that is offered.
    /// </summary>
    public bool InitShowScienceInfo(string? kindid, bool isShowCompelet)
    {
        if (kindid == null) return false;
        Init();
        play = CompanyLinks.Player;
        selectKindid = kindid;
        kindListPanel?.SetActive(false);
        ShowView();
        Node.Require<Label>("Head/Title").Text = ResearchRules.TitleText(kindid, isShowCompelet);
        return sATKind?.InitShow(kindid, isShowCompelet) == true;
    }

    /// <summary>The completed research of the type; "暂无满级科学研究" over the empty list when there is none.</summary>
    public void InitShowPopup(string kindid)
    {
        if (InitShowScienceInfo(kindid, true)) return;
        CompanyLinks.Notice("提示", "暂无满级科学研究");
    }
}

/// <summary>
/// The research list of one company type: one row per technology whose prerequisites are met, then one
/// locked row per technology that waits for a higher level of a shown one.
/// </summary>
public sealed class SATKindItem : BaseGmManage
{
    public SATInstanceItem? template;

    /// <summary>The table "Tech".</summary>
    public XmlData? data;

    public ItemManage<SATInstanceItem>? itemList;

    /// <summary>The locked rows made so far, in order.</summary>
    public readonly List<Node> goList = new();

    public int nowIndex;
    public int lastShowNum;
    public int nowShowNum;

    private Node? _lockTemplate;

    public override void Init()
    {
        if (itemList != null) return;
        template = Node.Require<SATInstanceItem>("SATItem");
        data = new XmlData(ConfigName.Tech);
        template.HideView();
        itemList = new ItemManage<SATInstanceItem>(template);
        _lockTemplate = Node.Require("lockItem").RequireAll("Name", "info");
        _lockTemplate.SetActive(false);
    }

    private SATManage? Research => CompanyLinks.Player?.SatManage;

    /// <summary>Fills the list for company type <paramref name="id"/>; true when one of its offered rows is at the top level.</summary>
    public bool InitShow(string id, bool isShowCompelet)
    {
        var research = Research;
        if (research == null || data == null) return false;
        var records = research.GetAllSATData();
        HideAllItem();
        foreach (var locked in goList) locked.SetActive(false);
        nowIndex = 0;
        nowShowNum = 0;
        bool result = false;
        foreach (var record in records)
        {
            if (record.Id == null || !data.ContainsKey(record.Id)) continue;
            if (data[record.Id].GetValueOrDefault(ConfigField.Tech.company) != id) continue;
            result |= AddInstance(record, isShowCompelet);
        }
        if (nowShowNum != lastShowNum) ObjectManage.GM.GetObject<IndustryInfo>()?.RefreshLabel(true);
        lastShowNum = nowShowNum;

        var next = GetNextTech(data);
        for (int k = 0; k < next.Count; k++)
        {
            Node row;
            if (k < goList.Count) row = goList[k];
            else
            {
                if (_lockTemplate?.Parent == null) break;
                row = _lockTemplate.Clone(_lockTemplate.Parent);
                goList.Add(row);
            }
            row.SetActive(true);
            row.SetAsLastSibling();
            var techRow = data[next[k]];
            row.Require<Label>("Name").Text = techRow.GetValueOrDefault(ConfigField.Tech.name) ?? "";
            row.Require<Label>("info").Text = ResearchRules.LockedText(data, techRow);
        }
        return result;
    }

    /// <summary>Adds the row of one technology when its prerequisites are met; true when it is at its top level.</summary>
    public bool AddInstance(ScienceATechnoloyData satdata, bool isShowCompelet)
    {
        if (satdata.Id == null || data == null || itemList == null || template == null) return false;
        if (!FrontIsSatisfy(satdata.Id)) return false;
        var row = itemList.Instantiate();
        row.Node.Name = satdata.Id;
        var maxed = row.InitShow(satdata.Id, data[satdata.Id]);
        var parentCount = row.Node.Parent?.ChildCount ?? 1;
        if (maxed)
        {
            row.Node.SiblingIndex = Math.Min(nowIndex, parentCount - 1);
            row.Node.SetActive(isShowCompelet);
            return true;
        }
        row.Node.SiblingIndex = Math.Min(nowIndex + 1, parentCount - 1);
        row.Node.SetActive(!isShowCompelet);
        nowIndex++;
        nowShowNum++;
        return false;
    }

    /// <summary>Whether every prerequisite of the technology has reached its level.</summary>
    public bool FrontIsSatisfy(string id)
    {
        var research = Research;
        if (research == null || data == null || !data.ContainsKey(id)) return false;
        return ResearchRules.PrerequisitesMet(data[id], research);
    }

    /// <summary>The locked technologies that wait for a higher level of a row shown now, each once.</summary>
    public List<string> GetNextTech(XmlData techConfig)
    {
        var result = new List<string>();
        var research = Research;
        if (itemList == null || research == null) return result;
        var records = research.GetAllSATData();
        foreach (var row in itemList.itemList)
        {
            if (!row.IsActive() || row.id == null) continue;
            int level = research.SATDByID.TryGetValue(row.id, out var shown) ? shown.Lv : 0;
            foreach (var record in records)
            {
                if (record.Id == null || !techConfig.ContainsKey(record.Id)) continue;
                foreach (var (techId, need) in ResearchRules.Prerequisites(techConfig[record.Id]))
                {
                    if (techId != row.id || need <= level) continue;
                    if (!result.Contains(record.Id)) result.Add(record.Id);
                    break;
                }
            }
        }
        return result;
    }

    public void HideAllItem() => itemList?.HideAll();

    /// <summary>The first pooled row that is hidden, or null.</summary>
    public SATInstanceItem? GetDisableItem() => itemList?.GetDisableItem();
}

/// <summary>One technology of the research list: name and level, effect, cost and time, and its start button.</summary>
public sealed class SATInstanceItem : BaseGmManage
{
    public Label? labname;
    public Label? labinfo;
    public Label? maxlv;
    public Label? labcost;
    public ButtonExtend? btnLvUp;
    public Label? labbtn;

    /// <summary>The Tech id shown.</summary>
    public string? id;

    public Image? icon;

    /// <summary>The Tech row shown.</summary>
    public IReadOnlyDictionary<string, string>? data;

    public PlayerInfo? play;

    public override void Init()
    {
        labname = Node.Require<Label>("Name");
        labinfo = Node.Require<Label>("info");
        maxlv = Node.Require<Label>("Maxlv");
        labcost = Node.Require<Label>("Name/cost");
        btnLvUp = Node.Require<ButtonExtend>("Button");
        labbtn = Node.Require<Label>("Button/Text");
        icon = Node.Require<Image>("icon");
        if (labcost != null) labcost.Text = "";
    }

    /// <summary>Shows the technology; true when it is at its top level.</summary>
    public bool InitShow(string id, IReadOnlyDictionary<string, string> data)
    {
        btnLvUp?.onClick_AddListener(Start);
        this.id = id;
        this.data = data;
        play = CompanyLinks.Player;
        return RefreshView();
    }

    /// <summary>Draws the row; true when the technology is at its top level.</summary>
    public new bool RefreshView()
    {
        var research = play?.SatManage;
        if (research == null || id == null || data == null) return false;
        var lv = research.SATDByID.TryGetValue(id, out var record) ? record.Lv : 0;
        var max = MyConvert.StringToInt(data.GetValueOrDefault(ConfigField.Tech.max));
        if (labname != null) labname.Text = ResearchRules.NameText(data, lv, max);
        if (labinfo != null) labinfo.Text = ResearchRules.InfoText(data);
        if (icon != null) icon.Sprite = GameIcons.LoadTechIcon(data.GetValueOrDefault(ConfigField.Tech.icon) ?? "");
        if (lv == max)
        {
            ShowRunning("已满级");
            if (labcost != null) labcost.Text = "";
            return true;
        }
        if (research.GetUpdateSATDate(id) is { } running)
        {
            ShowRunning(ResearchRules.RunningText(running, play!.time));
            return false;
        }
        if (labbtn != null) labbtn.Text = lv == 0 ? "开启" : "升级";
        btnLvUp?.Node.SetActive(true);
        labcost?.Node.SetActive(true);
        maxlv?.Node.SetActive(false);
        return false;
    }

    private void ShowRunning(string text)
    {
        btnLvUp?.Node.SetActive(false);
        labcost?.Node.SetActive(false);
        if (maxlv == null) return;
        maxlv.Node.SetActive(true);
        maxlv.Text = text;
    }

    /// <summary>Starts the next level, paid by the company of the technology's type.</summary>
    private void Start()
    {
        var player = play ?? CompanyLinks.Player;
        if (player == null || id == null || data == null) return;
        var days = MyConvert.StringToInt(data.GetValueOrDefault(ConfigField.Tech.time));
        if (!player.SatManage.AddUpdata(id, player.time, days)) return;
        ShowRunning("剩余" + days + "天");
    }
}

/// <summary>The texts and prerequisite rules of the research list.</summary>
public static class ResearchRules
{
    /// <summary>The popup's head: the company type's name and what is listed.</summary>
    public static string TitleText(string kindid, bool completed)
    {
        var companies = new XmlData(ConfigName.Company);
        var name = companies.ContainsKey(kindid) ? companies[kindid].GetValueOrDefault(ConfigField.Company.name) ?? "" : "";
        return name + (completed ? "·满级研究" : "·科学研究");
    }

    /// <summary>The row's name, two blanks, the level, "/" and the top level.</summary>
    public static string NameText(IReadOnlyDictionary<string, string> row, int lv, int max) =>
        (row.GetValueOrDefault(ConfigField.Tech.name) ?? "") + "  " + lv + "/" + max;

    /// <summary>The effect with "value", "研发费用:" with the cost and "研发时间:" with the days.</summary>
    public static string InfoText(IReadOnlyDictionary<string, string> row)
    {
        var value = MyConvert.StringToFloat(row.GetValueOrDefault(ConfigField.Tech.value));
        var desc = TextTools.Format(TextTools.Unescape(row.GetValueOrDefault(ConfigField.Tech.desc)), value);
        var cost = MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Tech.cost));
        return desc + "\n研发费用:  " + cost.ToUnitString("") + "\n研发时间:  " + row.GetValueOrDefault(ConfigField.Tech.time) + "天";
    }

    /// <summary>"剩余:" + the days left of the running level, without decimals, + "天".</summary>
    public static string RunningText(UpdateSATDate running, DateTime today)
    {
        var left = running.Time - ConfigRead.DaysBetween(running.StratTime, today);
        return "剩余:" + left.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "天";
    }

    /// <summary>The prerequisites of a Tech row: each technology id with the level it needs ("-1" and empty ones skipped).</summary>
    public static IEnumerable<(string Id, int Level)> Prerequisites(IReadOnlyDictionary<string, string> row)
    {
        var pre = row.GetValueOrDefault(ConfigField.Tech.pre) ?? "-1";
        if (pre == "-1") yield break;
        foreach (var element in pre.Split(';'))
        {
            if (element.Length == 0 || element == "-1") continue;
            var parts = element.Split('|');
            yield return (parts[0], parts.Length > 1 ? MyConvert.StringToInt(parts[1]) : 0);
        }
    }

    /// <summary>Whether every technology a row names has at least the level it needs.</summary>
    public static bool PrerequisitesMet(IReadOnlyDictionary<string, string> row, SATManage research)
    {
        foreach (var (techId, need) in Prerequisites(row))
        {
            var lv = research.SATDByID.TryGetValue(techId, out var record) ? record.Lv : 0;
            if (lv < need) return false;
        }
        return true;
    }

    /// <summary>Every prerequisite of a locked row: "{name} 达到{level}级" on a line each.</summary>
    public static string LockedText(XmlData tech, IReadOnlyDictionary<string, string> row)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (techId, need) in Prerequisites(row))
        {
            var name = tech.ContainsKey(techId) ? tech[techId].GetValueOrDefault(ConfigField.Tech.name) ?? techId : techId;
            text.Append(name).Append(" 达到").Append(need).Append("级\n");
        }
        return text.ToString();
    }
}
