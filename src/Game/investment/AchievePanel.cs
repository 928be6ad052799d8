using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The achievements as chains: every achievement of "Achieve" may have a previous step ("pre", "-1" for the first)
/// and a next step ("next", "-1" for the last); a list shows one row per chain, the step the player is at.
/// </summary>
public static class AchieveChains
{
    /// <summary>Mode 1: every chain; 2: the chains with a completed step; 3: the chains not finished.</summary>
    public const int All = 1, Completed = 2, Uncompleted = 3;

    private static bool Done(IReadOnlyDictionary<string, AchieveData> records, string id) =>
        records.TryGetValue(id, out var r) && r.Iscomplete;

    /// <summary>
    /// The achievement ids to show, in record order: for mode 1 a finished chain's last step, a chain not started's
    /// first step and every chain's current step; for mode 2 each chain's last completed step; for mode 3 each
    /// unfinished chain's current step. Any other mode gives none.
    /// </summary>
    public static List<string> GetParents(int mode, IReadOnlyDictionary<string, AchieveData> records, XmlData config)
    {
        var list = new List<string>();
        if (mode is not (All or Completed or Uncompleted)) return list;
        foreach (var (id, record) in records)
        {
            if (!config.ContainsKey(id)) continue;
            var row = config[id];
            var pre = MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Achieve.pre)).ToString(CultureInfo.InvariantCulture);
            var next = row.GetValueOrDefault(ConfigField.Achieve.next) ?? "-1";
            bool firstStep = pre == "-1";
            bool take = mode switch
            {
                All => record.Iscomplete ? next == "-1" : firstStep || Done(records, pre),
                Completed => record.Iscomplete && (next == "-1" || !Done(records, next)),
                _ => !record.Iscomplete && (firstStep || Done(records, pre)),
            };
            if (take) list.Add(id);
        }
        return list;
    }

    /// <summary>The earlier steps of a chain from <paramref name="id"/> back to its first, nearest first (the id itself not included).</summary>
    public static List<string> GetChildren(string id, XmlData config)
    {
        var steps = new List<string>();
        var current = id;
        // A chain cannot be longer than the table; a "pre" that loops back ends the walk.
        for (int guard = 0; guard <= config.Count; guard++)
        {
            if (!config.ContainsKey(current)) break;
            var pre = config[current].GetValueOrDefault(ConfigField.Achieve.pre) ?? "-1";
            if (MyConvert.StringToInt(pre) == -1) break;
            var preId = MyConvert.StringToInt(pre).ToString(CultureInfo.InvariantCulture);
            if (preId == id || steps.Contains(preId)) break;
            steps.Add(preId);
            current = preId;
        }
        return steps;
    }

    /// <summary>"考拉{0}年{1}月{2}日 完成" with the year less 1900.</summary>
    public static string CompletedText(SaveTime? time) => time == null
        ? "已完成"
        : string.Format(CultureInfo.InvariantCulture, "考拉{0}年{1}月{2}日 完成", time.Year - Unit.offsetYear, time.Month, time.Day);
}

/// <summary>
/// The achievement list: one row per chain with icon, name, description and score, the progress bar of an open step
/// or the completion date of a completed one; a tap on a row unfolds the chain's earlier steps. Three filters show
/// all chains, those with a completed step and those not finished. The game shell shows one as main screen 2; the
/// collection page holds another.
/// </summary>
public sealed class AchievePanel : PopupUIbase
{
    public const string AllBtn = "allBtn", CompletedBtn = "completedBtn", UncompleteBtn = "uncompleteBtn";
    public const int MaxChildren = 4;

    public AchievesManage? _manager;
    public ItemManage? _goList;
    public Node? _itemTemp;
    public XmlData? _achieveConfig;

    public override void Init()
    {
        base.Init();
        _manager = AchievesManage.Current;
        _achieveConfig = new XmlData(ConfigName.Achieve);
        _itemTemp = Node.Require("Scroll View/Viewport/Content/Item");
        // the parts of a row that its redraw sets (the rows are copies of it)
        _itemTemp.RequireAll("info", "info/icon", "info/nameText", "info/descText", "info/scoreText", "info/mask", "info/trophyImage2",
            "info/completedTimeText", "info/progressImage/Image", "info/progressImage/Text", "children",
            "children/item (0)/nameText", "children/item (0)/scoreText", "children/item (1)/nameText", "children/item (1)/scoreText",
            "children/item (2)/nameText", "children/item (2)/scoreText", "children/item (3)/nameText", "children/item (3)/scoreText");
        _goList = new ItemManage(_itemTemp);
        BindFilter(AllBtn, AchieveChains.All);
        BindFilter(CompletedBtn, AchieveChains.Completed);
        BindFilter(UncompleteBtn, AchieveChains.Uncompleted);
        Bind("helpBtn", () => InvestLinks.Describe("achievePanel"));
        Bind("backBtn", HideView);
    }

    private void BindFilter(string name, int mode) => Bind("btns/" + name, () =>
    {
        RefreshAchieveList(GetParents(mode));
        RefreshButtons(name);
        ScrollToTop();
    });

    /// <summary>Another filter, another list: it starts at its first row.</summary>
    private void ScrollToTop()
    {
        var scroll = Node.Require<ScrollView>("Scroll View");
        LayoutPass.Rebuild(scroll.Node);
        scroll.VerticalNormalizedPosition = 1;
    }

    private void Bind(string path, Action action) => Node.Require<ButtonExtend>(path).onClick_AddListener(action);


    private AchievesManage? Manager => _manager is { } m && ReferenceEquals(m, AchievesManage.Current) ? m : _manager = AchievesManage.Current;

    private XmlData Config => _achieveConfig ??= new XmlData(ConfigName.Achieve);

    public override void ShowView()
    {
        base.ShowView();
        Node.SetActive(true);
        RefreshAchieveList(GetParents(AchieveChains.All));
        RefreshButtons(AllBtn);
        ScrollToTop();
    }

    public override void HideView()
    {
        base.HideView();
        (GameCenter.Single?.collectionPanel as CollectionPanel)?.SetButtonPanel(true);
    }

    public List<string> GetParents(int mode) =>
        Manager is { } m ? AchieveChains.GetParents(mode, m.AchieveData, Config) : new List<string>();

    public List<string> GetChildren(string id) => AchieveChains.GetChildren(id, Config);

    /// <summary>Fills the list with one row per id (rows reused keep no unfolded steps).</summary>
    public void RefreshAchieveList(List<string> parents)
    {
        var pool = _goList;
        var manager = Manager;
        if (pool == null || manager == null) return;
        pool.HideAll();
        for (int k = 0; k < parents.Count; k++)
        {
            Node row;
            if (k < pool.itemList.Count)
            {
                row = pool.itemList[k];
                row.Require("children").SetActive(false);
                row.SetActive(true);
            }
            else
            {
                row = pool.InstantiateNode();
            }
            if (manager.AchieveData.TryGetValue(parents[k], out var data)) RefreshAchieve(row, data);
        }
    }

    /// <summary>One row: icon, texts, the click that unfolds the earlier steps, and the date or the progress.</summary>
    public void RefreshAchieve(Node trans, AchieveData data)
    {
        var id = data.Id ?? "";
        var row = Config.ContainsKey(id) ? Config[id] : null;
        string Cell(string column) => row?.GetValueOrDefault(column) ?? "";
        trans.Require<Image>("info/icon").Sprite = GameIcons.LoadAchieveIcon(Cell(ConfigField.Achieve.icon));
        SetText(trans, "info/nameText", Cell(ConfigField.Achieve.name));
        SetText(trans, "info/descText", Cell(ConfigField.Achieve.desc));
        SetText(trans, "info/scoreText", Cell(ConfigField.Achieve.score));
        if (trans.Require<ButtonExtend>("info") is { } button)
        {
            button.onClick_AddListener(() =>
            {
                var children = trans.Require("children");
                if (children.ActiveSelf) children.SetActive(false);
                else ShowChildren(children, data);
            });
        }
        bool done = data.Iscomplete;
        trans.Require("info/progressImage").SetActive(!done);
        trans.Require("info/mask").SetActive(!done);
        trans.Require("info/trophyImage2").SetActive(!done);
        trans.Require("info/completedTimeText").SetActive(done);
        if (done) SetText(trans, "info/completedTimeText", AchieveChains.CompletedText(data.Time));
        else trans.Require<Image>("info/progressImage/Image").FillAmount = Math.Clamp(data.value, 0, 1);
        trans.Require<Label>("info/progressImage/Text").Text = ((int)Math.Floor(Math.Clamp(data.value, 0, 1) * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Unfolds up to four earlier steps of the chain under the row; none keeps "children" hidden.</summary>
    public void ShowChildren(Node trans, AchieveData data)
    {
        var steps = GetChildren(data.Id ?? "");
        if (steps.Count == 0)
        {
            trans.SetActive(false);
            return;
        }
        trans.SetActive(true);
        for (int k = 0; k < MaxChildren; k++)
        {
            var slot = trans.Require(string.Format(CultureInfo.InvariantCulture, "item ({0})", k));
            slot.SetActive(k < steps.Count);
            if (k >= steps.Count) continue;
            var step = Config[steps[k]];
            SetText(slot, "nameText", step.GetValueOrDefault(ConfigField.Achieve.name) ?? "");
            SetText(slot, "scoreText", step.GetValueOrDefault(ConfigField.Achieve.score) ?? "");
        }
    }

    /// <summary>The filter button <paramref name="clickedBtn"/> is marked, the others not.</summary>
    public void RefreshButtons(string clickedBtn)
    {
        foreach (var b in Node.Require("btns").Children)
            b.Require("selected").SetActive(b.Name == clickedBtn);
    }

    private static void SetText(Node root, string path, string text)
    {
        root.Require<Label>(path).Text = text;
    }

    /// <summary>The rows now shown, in list order.</summary>
    public IEnumerable<Node> Rows => _goList?.itemList.Where(r => r.ActiveSelf) ?? Enumerable.Empty<Node>();
}
