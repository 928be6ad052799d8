/*
 * Draws a company's contracts and the open partner offers, and turns presses on them into calls to
 * the partner model. Init binds the nodes, tables and buttons; ShowView(Company) then sets com,
 * which signing, re-rolling and the contract slots need. Contracts and offers live in
 * player.coompManage, while their texts and figures are read by id from the "Stocktech" table
 * through Cell, so each change to the model is followed by a redraw. An offer press runs from the
 * CooperItem row through Sign, which checks the contract count and that the offer still stands, to
 * StartCoomperation.
 */
using Engine;

namespace Game;

/// <summary>
/// Business cooperation for one company: the partner offers with their effect, daily fee, signing price and
/// charm need, the company's two contract slots (a slot's button ends its contract), the re-roll of the offers
/// for an invitation letter and the switch of the weekly notification. The partner model decides every signing.
/// The company screen holds it and opens it with <see cref="ShowView(Company)"/>.
/// </summary>
public sealed class CooperPanel : PopupUIbase
{
    public ItemManage<CooperItem>? itemlist;

    /// <summary>The tables "Stocktech" and "Item".</summary>
    public XmlData? config;
    public XmlData? itemConfig;

    public ButtonExtend? btnRefesh;
    public Toggle? togAttention;
    public PlayerInfo? play;

    /// <summary>The company shown.</summary>
    public Company? com;

    private bool _ready;

    public override void Init()
    {
        // A second call must stop here, or it would build another row list and bind the button
        // handlers again.
        if (_ready) return;
        _ready = true;
        base.Init();
        btnRefesh = Node.Require<ButtonExtend>("root/refreshPanel/Button");
        itemlist = new ItemManage<CooperItem>(Node.Require<CooperItem>("root/Cooper/Viewport/Content/CooperItem"));
        Node.Require("root/myCooperPanel/hint");
        for (int k = 0; k < CoomperatorManager.MaxContractsPerCompany; k++) Node.Require(ContractSlot(k)).RequireAll("info", "Button");
        togAttention = Node.Require<Toggle>("root/refreshPanel/Toggle");
        config = new XmlData(ConfigName.Stocktech);
        itemConfig = new XmlData(ConfigName.Item);
        btnRefesh?.onClick_AddListener(AskRefresh);
        // Writes the player's choice straight to the settings. ShowView sets the toggle without
        // notification, so drawing the stored value does not come back through this handler.
        togAttention?.OnValueChanged.AddListener(on =>
        {
            if (Player?.setting is { } s) s.CooperationAttention = on;
        });
        OnClickMaskCallback(HideView);
        Node.Require<ButtonExtend>("backBtn").onClick_AddListener(HideView);
        Node.Require<ButtonExtend>("helpBtn").onClick_AddListener(
            () => CompanyLinks.Hint?.ShowDescribeHint("cooperPanel", null, null));
    }

    /// <summary>
    /// Looked up on first use and then kept in play; while the lookup gives null, the next access
    /// tries again.
    /// </summary>
    private PlayerInfo? Player => play ??= CompanyLinks.Player;

    /// <summary>Draws the contracts and the offers for the company and shows the popup.</summary>
    public void ShowView(Company com)
    {
        this.com = com;
        if (Player is { } player) togAttention?.SetIsOnWithoutNotify(player.setting.CooperationAttention);
        RefreshMyCoomperation();
        RefreshUnCoomperation();
        ShowView();
    }

    /// <summary>
    /// A null id, a table not loaded yet, an unknown row or a missing column gives an empty text,
    /// so callers need no checks of their own.
    /// </summary>
    private string Cell(string? id, string column) =>
        id != null && config != null && config.ContainsKey(id) ? config[id].GetValueOrDefault(column) ?? "" : "";

    private int CellInt(string? id, string column) => MyConvert.StringToInt(Cell(id, column));

    /// <summary>The effect text: "desc" with the item's name and "value".</summary>
    private string Effect(string? id)
    {
        var item = Cell(id, ConfigField.Stocktech.itemid);
        var itemName = itemConfig != null && itemConfig.ContainsKey(item) ? itemConfig[item].GetValueOrDefault(ConfigField.item.name) ?? "" : "";
        return TextTools.Format(Cell(id, ConfigField.Stocktech.desc), itemName, Cell(id, ConfigField.Stocktech.value));
    }

    /// <summary>The company's two contract slots.</summary>
    public void RefreshMyCoomperation()
    {
        var player = Player;
        if (player == null || com == null) return;
        var contracts = player.coompManage.GetCoomperationByComTypeId(com.typeid);
        // Slot k shows contract k, so the slots fill from the front and those past the contract
        // count are hidden.
        for (int k = 0; k < CoomperatorManager.MaxContractsPerCompany; k++)
        {
            var slot = Node.Require(ContractSlot(k));
            if (contracts.Count <= k)
            {
                slot.SetActive(false);
                continue;
            }
            var contract = contracts[k];
            slot.SetActive(true);
            var text = "合作：" + Cell(contract.Id, ConfigField.Stocktech.comName) + "  商务金："
                       + CellInt(contract.Id, ConfigField.Stocktech.maintenance).ToUnitString("") + "/天\n能力：" + Effect(contract.Id);
            // Table texts may hold a backslash followed by "n" as two characters; they become a
            // real line break here.
            slot.Require<Label>("info").Text = text.Replace("\\n", "\n");
            slot.Require<ButtonExtend>("Button").onClick_AddListener(() =>
            {
                player.coompManage.RemoveCoomperation(contract.Id ?? "");
                RefreshMyCoomperation();
            });
        }
        Node.Require("root/myCooperPanel/hint").SetActive(contracts.Count == 0);
    }

    private static string ContractSlot(int k) => $"root/myCooperPanel/cooper ({k})";

    /// <summary>The offer rows.</summary>
    public void RefreshUnCoomperation()
    {
        // Hidden before the player check, so that no old offers stay visible when there is no
        // player.
        itemlist?.HideAll();
        var player = Player;
        if (player == null || itemlist == null) return;
        int charm = player.GetCharm();
        var partners = player.coompManage;
        foreach (var offer in partners.data.UnCoomperators)
        {
            if (string.IsNullOrEmpty(offer.Id)) continue;
            var o = offer;
            int need = CellInt(offer.Id, ConfigField.Stocktech.needCharm);
            // The "price" cell is a percentage of rangeNum: a cell of 250 with a rangeNum of 1000
            // gives 250 * 0.01 * 1000 = 2500.
            float cost = CellInt(offer.Id, ConfigField.Stocktech.price) * 0.01f * partners.rangeNum;
            // Rounded for display only, with halves going to the even number (2.5 shows 2, 3.5
            // shows 4). The figure is not handed on to Sign.
            int shown = (int)MathF.Round(cost, MidpointRounding.ToEven);
            itemlist.Instantiate().InitView(GameIcons.LoadCooperIocn(Cell(offer.Id, ConfigField.Stocktech.icon)),
                Cell(offer.Id, ConfigField.Stocktech.comName), Effect(offer.Id), shown.ToUnitString(""),
                CellInt(offer.Id, ConfigField.Stocktech.maintenance).ToUnitString(""), need.ToString(),
                partners.ISCoomperation(offer.Id), charm >= need, () => Sign(o));
        }
    }

    /// <summary>
    /// A signing row is pressed. A row drawn before the offers changed (the weekly redraw, a re-roll) offers
    /// nothing any more: it is refused and the popup drawn again.
    /// </summary>
    private bool StillOnOffer(CoomperatorItem offer)
    {
        // Without a player the comparison with true fails as well, so the offer then counts as
        // expired.
        if (Player?.coompManage.data.UnCoomperators.Contains(offer) == true) return true;
        CompanyLinks.Notice("提示", "该合作已失效，请重新选择");
        if (com != null) ShowView(com);
        return false;
    }

    /// <summary>
    /// Runs the checks in order: contract count, offer still listed, then ownership of the company
    /// type named in the contract. Charm is not checked here; the row only shows it by colour.
    /// </summary>
    private void Sign(CoomperatorItem offer)
    {
        var player = Player;
        var company = com;
        if (player == null || company == null) return;
        // With no contract or one the signing goes on; from two on it is refused before the offer
        // itself is looked at.
        if (player.coompManage.GetCoomperationByComTypeId(company.typeid).Count > 1)
        {
            CompanyLinks.Notice("提示", "签署合同已达上限");
            return;
        }
        if (!StillOnOffer(offer)) return;
        void Go()
        {
            // Go may run only after the player answers the confirmation, and the offers can change
            // while that dialog is open, so the offer is checked again just before signing.
            if (!StillOnOffer(offer)) return;
            player.coompManage.StartCoomperation(company.typeid, offer.Id ?? "");
            RefreshUnCoomperation();
            RefreshMyCoomperation();
        }
        // Owning the company type in the "com" cell signs at once; otherwise the player is asked
        // first, since the contract names a type they do not have.
        if (player.myPLine.isHaveTypeCom(Cell(offer.Id, ConfigField.Stocktech.com))) Go();
        else CompanyLinks.Confirm("", "未拥有合同上涉及到的公司，确定要购买吗？", Go);
    }

    /// <summary>
    /// Needs at least one invitation letter. With none, a dialog offers the way to the reward
    /// centre and the offers stay as they are.
    /// </summary>
    private void AskRefresh()
    {
        var player = Player;
        var company = com;
        if (player == null || company == null) return;
        if (player.collect.getNum(Unit.invitation) < 1)
        {
            var hint = CompanyLinks.Hint;
            hint?.ShowHint("系统提示", "邀请函不足,可从拍卖行购得", new[] { "确定", "免费获取" }, new Action[]
            {
                () => hint.HideView(),
                () =>
                {
                    hint.HideView();
                    CompanyLinks.ShowRewardCentre();
                },
            });
            return;
        }
        // The re-roll happens only on confirmation. It uses the company captured when the button
        // was pressed, even if com has been changed since.
        CompanyLinks.Confirm("系统提示", "将消耗一个邀请函，是否确认使用", () =>
        {
            player.coompManage.RefeshComCooomperation(company.typeid);
            ShowView(company);
        });
    }
}

/// <summary>One partner offer: icon, name, effect with fee and price, charm need, and "合作" or "已合作".</summary>
public sealed class CooperItem : BaseGmManage
{
    public Image? icon;
    public Label? labName;
    public Label? labInfo;
    public Label? labNeedCharm;
    public ButtonExtend? btnCooper;

    public override void Init()
    {
        icon = Node.Require<Image>("Image");
        labName = Node.Require<Label>("name");
        labInfo = Node.Require<Label>("info");
        labNeedCharm = Node.Require<Label>("needCharm");
        btnCooper = Node.Require<ButtonExtend>("Button");
        btnCooper.Node.Require<Label>("Text");
    }

    /// <summary>
    /// Fills the row for one offer. Rows are reused between redraws, so each call must replace what
    /// the previous offer left, above all its click handler.
    /// </summary>
    public void InitView(Sprite? icon, string comName, string info, string needmoney, string maintenence, string needCharm,
        bool isCoomperation, bool havecharm, Action callBack)
    {
        // A missing icon leaves the sprite that the row already has.
        if (icon != null && this.icon != null) this.icon.Sprite = icon;
        if (labName != null) labName.Text = comName;
        // Only the colour of the charm line depends on havecharm; the button's label and handler
        // depend on isCoomperation alone.
        var colour = havecharm ? ConfigColor.Black : ConfigColor.red;
        if (labNeedCharm != null) labNeedCharm.Text = "<color=#" + colour.ToHex(true).ToUpperInvariant() + ">魅力值需求:" + needCharm + "</color>";
        if (labInfo != null) labInfo.Text = "效果:" + info + "\n商务金:" + maintenence + "/天\n费用:" + needmoney;
        if (btnCooper == null) return;
        // Clears the handler of the offer shown here before; otherwise one press could also sign
        // that one. A partner already under contract gets no new handler, so its button does
        // nothing.
        btnCooper.onClick_RemoveAllListener();
        btnCooper.Node.Require<Label>("Text").Text = isCoomperation ? "已合作" : "合作";
        if (!isCoomperation) btnCooper.onClick_AddListener(callBack);
    }
}
