using Engine;

namespace Game;

/// <summary>
/// The founding popup: the company types of the table "Company" that the player may found (those without a
/// prerequisite and those whose prerequisite type is owned), cheapest first; founding one costs its "minmoney" in
/// personal money and adds the company.
/// </summary>
public sealed class CreateComPanel : PopupUIbase
{
    public ButtonExtend? btnCreat;
    public ButtonExtend? btnCancel;

    /// <summary>The rows, cloned from "Scroll View/Viewport/Content/item".</summary>
    public ItemManage? prefabItem;

    /// <summary>The table "Company".</summary>
    public XmlData? config;

    /// <summary>The row now highlighted.</summary>
    public Node? nowSelectItem;

    /// <summary>The chosen company type id; empty until a row is chosen. The choice stays across openings.</summary>
    public string Nowselect = "";

    /// <summary>The founding prices of the rows placed so far, ascending.</summary>
    public readonly List<int> money = new();

    private readonly List<Node> _placed = new();

    public override void Init()
    {
        base.Init();
        var template = Node.Require("Scroll View/Viewport/Content/item").RequireAll("type", "money", "icon", "Image");
        template.RequireComponent<ButtonExtend>();
        prefabItem = new ItemManage(template);
        btnCreat = Node.Require<ButtonExtend>("btnCreate");
        btnCancel = Node.Require<ButtonExtend>("btnCancel");
        btnCancel?.onClick_AddListener(HideView);
        OnClickMaskCallback(HideView);
        config = new XmlData(ConfigName.Company);
        if (prefabItem != null)
            foreach (var row in config.dataList) Fill(prefabItem.InstantiateNode(), row);
        Node.SetActive(false);
        btnCreat?.onClick_AddListener(Found);
    }

    public override void ShowView()
    {
        base.ShowView();
        prefabItem?.HideAll();
        money.Clear();
        _placed.Clear();
        if (config == null || prefabItem == null) return;
        var companies = CompanyLinks.Player?.myPLine;
        foreach (var row in config.dataList)
        {
            var pre = row.GetValueOrDefault(ConfigField.Company.pre) ?? "-1";
            if (pre != "-1" && companies?.isHaveTypeCom(pre) != true) continue;
            Fill(prefabItem.InstantiateNode(), row);
        }
        foreach (var row in _placed) row.SetAsLastSibling();
    }

    /// <summary>The founding price of a type ("minmoney" as an int; not a number counts as 0).</summary>
    public int Price(string id) =>
        config != null && config.ContainsKey(id) ? MyConvert.StringToInt(config[id].GetValueOrDefault(ConfigField.Company.minmoney)) : 0;

    private void Fill(Node item, IReadOnlyDictionary<string, string> row)
    {
        var id = row.GetValueOrDefault(ConfigField.Company.id) ?? "";
        var owned = CompanyLinks.Player?.myPLine.isHaveTypeCom(id) == true;
        var name = (row.GetValueOrDefault(ConfigField.Company.name) ?? "") + "公司" + (owned ? "(已创办)" : "");
        item.Require<Label>("type").Text = name;
        item.Require<Label>("money").Text = "资金:" + MyConvert.StringToFloat(row.GetValueOrDefault(ConfigField.Company.minmoney)).ToUnitString("");
        item.Require<Image>("icon").Sprite = GameIcons.LoadComIcon(id);

        // Cheapest first; equal prices keep the table order.
        int price = MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Company.minmoney));
        int at = money.FindIndex(m => m > price);
        if (at < 0) at = money.Count;
        money.Insert(at, price);
        _placed.Insert(at, item);

        var selected = id.Length > 0 && id == Nowselect;
        item.Require("Image").SetActive(selected);
        if (selected) nowSelectItem = item;
        item.RequireComponent<ButtonExtend>().onClick_AddListener(() => Select(item, id));
    }

    private void Select(Node item, string id)
    {
        Nowselect = id;
        nowSelectItem?.Require("Image").SetActive(false);
        item.Require("Image").SetActive(true);
        nowSelectItem = item;
    }

    /// <summary>The found button: the chosen type, not owned yet, paid from personal money.</summary>
    public void Found()
    {
        if (string.IsNullOrEmpty(Nowselect))
        {
            CompanyLinks.Notice("提示", "请选择需要创办公司");
            return;
        }
        var player = CompanyLinks.Player;
        if (player == null) return;
        int price = Price(Nowselect);
        if (player.myPLine.isHaveTypeCom(Nowselect))
        {
            CompanyLinks.Notice("提示", "无法创办同类型公司");
            return;
        }
        if (player.flowMoney < price)
        {
            CompanyLinks.NoPersonalMoney(HideView);
            return;
        }
        if (!player.UseMoney(price)) return;
        player.myPLine.AddIndustry(new Company(player, Nowselect));
        CompanyLinks.RefreshCompanyList();
        HideView();
    }
}
