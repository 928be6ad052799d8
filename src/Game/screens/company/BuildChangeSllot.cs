using Engine;

namespace Game;

/// <summary>
/// The company-choice popup of the robot race: one row per company type the player owns, the first selected;
/// "Ok" enters the selected type in the race (on race day through the rewarded advert of a late entry), then the
/// popup closes. The robot race screen holds its own instance and opens it with <see cref="ShowSelectComView"/>.
/// </summary>
public sealed class BuildChangeSllot : PopupUIbase
{
    public ItemManage<BuildChangeSllotItem>? item;

    /// <summary>The table "Company".</summary>
    public XmlData? xmldata;

    public Label? title;
    public ButtonExtend? btnOk;
    public ButtonExtend? btnCancel;
    public PlayerInfo? play;

    /// <summary>The company type ids already listed.</summary>
    public readonly List<string> com = new();

    /// <summary>The selected company type id.</summary>
    public string nowSelect = "";

    /// <summary>The highlighted row.</summary>
    public BuildChangeSllotItem? nowItem;

    private bool _ready;
    private System.Numerics.Vector2 _cancelPos;

    private void Create()
    {
        if (_ready) return;
        _ready = true;
        play = CompanyLinks.Player;
        base.Init();
        item = new ItemManage<BuildChangeSllotItem>(Node.Require<BuildChangeSllotItem>("Scroll View/Viewport/Content/item"));
        xmldata = new XmlData(ConfigName.Company);
        title = Node.Require<Label>("Text");
        btnOk = Node.Require<ButtonExtend>("Ok");
        btnCancel = Node.Require<ButtonExtend>("Cancel");
        if (btnCancel != null) _cancelPos = btnCancel.Node.AnchoredPosition;
        OnClickMaskCallback(HideView);
        btnCancel?.onClick_AddListener(HideView);
        btnOk?.onClick_AddListener(EnterRace);
    }

    /// <summary>The set-up runs on the first opening; a parent that sets the popup up earlier changes nothing.</summary>
    public override void Init() => Create();

    /// <summary>"选择代表公司": one row per owned company type, the first company's type selected.</summary>
    public void ShowSelectComView()
    {
        Create();
        play = CompanyLinks.Player ?? play;
        ShowView();
        item?.HideAll();
        com.Clear();
        nowSelect = "";
        nowItem = null;
        ShowOk(true);
        if (play != null && item != null)
        {
            foreach (var company in play.myPLine.productLine)
            {
                var id = company.typeid;
                if (com.Contains(id)) continue;
                var row = item.Instantiate();
                bool first = com.Count == 0;
                row.InitShow(first, TypeName(id) + "公司", () => Select(row, id));
                if (first)
                {
                    nowSelect = id;
                    nowItem = row;
                }
                com.Add(id);
            }
        }
        if (title != null) title.Text = "选择代表公司";
    }

    /// <summary>
    /// "为公司分配房产": one row per owned company type, the branch's owner selected. A click moves the branch to
    /// that company (refused at its branch limit), closes the popup and runs <paramref name="onChanged"/>.
    /// </summary>
    public void ShowPanelView(BuildData build, Action? onChanged = null)
    {
        Create();
        play = CompanyLinks.Player ?? play;
        ShowView();
        item?.HideAll();
        com.Clear();
        nowItem = null;
        ShowOk(false);
        if (play != null && item != null)
        {
            foreach (var company in play.myPLine.productLine)
            {
                var id = company.typeid;
                if (com.Contains(id)) continue;
                var row = item.Instantiate();
                bool owner = id == build.Com;
                row.InitShow(owner, TypeName(id) + "公司", () =>
                {
                    if (id != build.Com) play.buildManage.SetBuildCom(build, id);
                    HideView();
                    onChanged?.Invoke();
                });
                if (owner)
                {
                    nowSelect = id;
                    nowItem = row;
                }
                com.Add(id);
            }
        }
        if (title != null) title.Text = "为公司分配房产";
    }

    /// <summary>The race mode has "Ok" beside "Cancel"; the branch mode acts on a tap and keeps "Cancel" alone, centred.</summary>
    private void ShowOk(bool shown)
    {
        btnOk?.Node.SetActive(shown);
        if (btnCancel != null) btnCancel.Node.AnchoredPosition = shown ? _cancelPos : _cancelPos with { X = 0 };
    }

    private string TypeName(string id) =>
        xmldata != null && xmldata.ContainsKey(id) ? xmldata[id].GetValueOrDefault(ConfigField.Company.name) ?? "" : "";

    private void Select(BuildChangeSllotItem row, string id)
    {
        nowSelect = id;
        nowItem?.CancelSelect();
        row.OnSelect();
        nowItem = row;
    }

    private void EnterRace()
    {
        if (CompanyLinks.RaceDay)
        {
            Unit.nowRobotSelect = nowSelect;
            CompanyLinks.ShowRobotAward();
        }
        else CompanyLinks.ApplyRace(nowSelect);
        HideView();
    }
}

/// <summary>One company type of the company-choice popup: white text on the highlight when selected, else black text.</summary>
public sealed class BuildChangeSllotItem : BaseGmManage
{
    public Node? bg;
    public Label? labText;
    public ButtonExtend? btnSelect;

    public override void Init()
    {
        bg = Node.Require("bg");
        labText = Node.Require<Label>("Text");
        btnSelect = Node.RequireComponent<ButtonExtend>();
    }

    public void InitShow(bool isSelect, string text, Action select)
    {
        if (labText != null) labText.Text = text;
        if (isSelect) OnSelect();
        else CancelSelect();
        btnSelect?.onClick_AddListener(select);
    }

    public void OnSelect()
    {
        bg?.SetActive(true);
        if (labText != null) labText.Color = ConfigColor.white;
    }

    public void CancelSelect()
    {
        bg?.SetActive(false);
        if (labText != null) labText.Color = ConfigColor.Black;
    }
}
