using Engine;

namespace Game;

/// <summary>
/// The production catalogue: every product of the table "Production" with its picture, name and description, the
/// rows alternating between two looks. Opened from the collection page.
/// </summary>
public sealed class ProductionPanel : PopupUIbase
{
    public Node? items;
    public ButtonExtend? btnBack;
    public XmlData? data;
    public readonly List<Node> listitem = new();

    public override void Init()
    {
        base.Init();
        AddObject(this);
        items = Node.Require("panel/Scroll View/Viewport/Content");
        btnBack = Node.Require<ButtonExtend>("back");
        data = new XmlData(ConfigName.Production);
        btnBack?.onClick_AddListener(HideView);
        OnClickMaskCallback(HideView);
        foreach (var name in new[] { "item_0", "item_1" }) items.Require(name).RequireAll("talkbg/Text", "icon").SetActive(false);
        Node.SetActive(false);
    }

    /// <summary>Opens the catalogue.</summary>
    public void InitShow()
    {
        ShowView();
        RefreshPanel();
    }

    /// <summary>One row per product in table order; even rows from the template "item_0", odd ones from "item_1".</summary>
    public void RefreshPanel()
    {
        foreach (var row in listitem) row.SetActive(false);
        if (items == null || data == null) return;
        var rows = data.dataList;
        for (int k = 0; k < rows.Count; k++)
        {
            var product = rows[k];
            Node row;
            if (k < listitem.Count) row = listitem[k];
            else
            {
                row = items.Require("item_" + (k % 2)).Clone(items);
                row.LocalScale = System.Numerics.Vector2.One;
                row.Name = "item_" + (product.GetValueOrDefault(ConfigField.Production.id) ?? k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                listitem.Add(row);
            }
            row.SetActive(true);
            row.Require<Label>("talkbg/Text").Text = (product.GetValueOrDefault(ConfigField.Production.name) ?? "") + ": " + (product.GetValueOrDefault(ConfigField.Production.Des) ?? "");
            row.Require<Image>("icon").Sprite = GameIcons.LoadProductionIcon(product.GetValueOrDefault(ConfigField.Production.icon) ?? "");
        }
    }

    public override void HideView()
    {
        base.HideView();
        foreach (var row in listitem) row.SetActive(false);
    }
}
