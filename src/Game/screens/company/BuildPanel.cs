using Engine;

namespace Game;

/// <summary>
/// The branch market of one company type: a buy tab with the houses on sale, a sell tab with the company's
/// branches, a summary of its branches, the re-roll of the houses on sale for a shop invitation, the way to the
/// company's branch licence and the switch of the weekly notification. The branch model decides every purchase
/// and sale. The company screen and the company list each hold one; both open it with <see cref="InitBuyBuild"/>.
/// </summary>
public sealed class BuildPanel : PopupUIbase
{
    public const string BuyTab = "buyBtn";
    public const string SellTab = "sellBtn";

    /// <summary>The branch licence item of each company type: the licences of the collection, by the type they serve.</summary>
    public static readonly IReadOnlyDictionary<string, string> Licences =
        PlayerInfo.BranchCards.ToDictionary(card => card.Value, card => card.Key);

    public ItemManage<BuildItem>? buildItem;
    public PlayerInfo? play;
    public Toggle? togAttention;
    public Label? labDes;
    public ButtonExtend? btnRefesh;

    /// <summary>The tab shown: <see cref="BuyTab"/> or <see cref="SellTab"/>.</summary>
    public string clickedBtn = BuyTab;

    /// <summary>The company type whose branches are shown.</summary>
    public string comid = "";

    /// <summary>The company choice that moves a branch to another company.</summary>
    public BuildChangeSllot? sllotPanel;

    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        togAttention = Node.Require<Toggle>("refreshPanel/Toggle");
        togAttention?.OnValueChanged.AddListener(on =>
        {
            if (Player?.setting is { } s) s.BuildAttention = on;
        });
        labDes = Node.Require<Label>("dec");
        buildItem = new ItemManage<BuildItem>(Node.Require<BuildItem>("Scroll View/Viewport/Content/BuildItem"));
        Node.RequireAll("infoPanel/numText", "infoPanel/totalPriceText", "infoPanel/maintenanceText", "buttons/buyBtn/selected",
            "buttons/sellBtn/selected");
        btnRefesh = Node.Require<ButtonExtend>("refreshPanel/Button");
        OnClickMaskCallback(HideView);
        btnRefesh?.onClick_AddListener(AskRefresh);
        Button("GameObject/backBtn")?.onClick_AddListener(HideView);
        Button("buttons/buyBtn")?.onClick_AddListener(() =>
        {
            clickedBtn = BuyTab;
            InitBuyBuild(comid, true);
            RefreshButtons();
            ScrollToTop();
        });
        Button("buttons/sellBtn")?.onClick_AddListener(() =>
        {
            clickedBtn = SellTab;
            InitSellOrSellView();
            RefreshButtons();
            ScrollToTop();
        });
        Button("buttons/extendBtn")?.onClick_AddListener(UseLicence);
        sllotPanel = Node.Require<BuildChangeSllot>("BuildChangeSllot");
        sllotPanel?.Init();
        RefreshButtons();
    }

    private ButtonExtend Button(string path) => Node.Require<ButtonExtend>(path);

    /// <summary>The other tab's list starts at its first row.</summary>
    private void ScrollToTop()
    {
        var scroll = Node.Require<ScrollView>("Scroll View");
        LayoutPass.Rebuild(scroll.Node);
        scroll.VerticalNormalizedPosition = 1;
    }

    private PlayerInfo? Player => play ??= CompanyLinks.Player;

    private BulidManage? Branches => Player?.buildManage;

    /// <summary>
    /// The buy view for the company type; shows the popup when <paramref name="isShow"/>. An opening, or the sell
    /// tab put back to buy, starts the list at its first row; a refresh of the open buy tab keeps its place.
    /// </summary>
    public void InitBuyBuild(string comid, bool isShow)
    {
        bool toTop = isShow && !this.isShow;
        this.comid = comid;
        if (clickedBtn != BuyTab)
        {
            clickedBtn = BuyTab;
            RefreshButtons();
            toTop = true;
        }
        buildItem?.HideAll();
        var player = Player;
        if (player == null || buildItem == null) return;
        togAttention?.SetIsOnWithoutNotify(player.setting.BuildAttention);
        var branches = player.buildManage;
        foreach (var house in branches.buildData.ShowID)
        {
            var h = house;
            buildItem.Instantiate().InitShowBuy(Icon(house), Room(house), branches.GetAddressString(house),
                PriceAt(house, branches.buildData.TodayFee), branches.GetMaintenanceById(house.Id ?? ""), house.IsSell,
                () => AskPurchase(h));
        }
        if (isShow) ShowView();
        labDes?.Node.SetActive(false);
        RefreshInfo();
        if (toTop) ScrollToTop();
    }

    /// <summary>The sell view of the current company type.</summary>
    public void InitSellOrSellView()
    {
        buildItem?.HideAll();
        var player = Player;
        if (player == null || buildItem == null) return;
        var branches = player.buildManage;
        var data = branches.buildData;
        foreach (var house in data.BuyID.Where(b => b.Com == comid).ToList())
        {
            var h = house;
            buildItem.Instantiate().InitShowSell(Icon(house), Room(house), branches.GetAddressString(house),
                PriceAt(house, data.TodayFee), PriceAt(house, data.LastTodayFee), branches.GetMaintenanceById(house.Id ?? ""),
                house.Com ?? "", () => AskSale(h), () => sllotPanel?.ShowPanelView(h, InitSellOrSellView));
        }
        labDes?.Node.SetActive(data.BuyID.Count == 0);
        RefreshInfo();
        ShowView();
    }

    public override void RefreshView() => InitBuyBuild(comid, true);

    public override void HideView()
    {
        base.HideView();
        CompanyLinks.RefreshCompanyScreen();
    }

    /// <summary>The summary of the branches of the company type.</summary>
    public void RefreshInfo()
    {
        var player = Player;
        if (player == null) return;
        var branches = player.buildManage;
        var owned = branches.GetAllComBuild(comid);
        int max = player.myPLine.GetComById(comid)?.GetBuildMaxNum() ?? 0;
        double total = 0;
        long upkeep = 0;
        foreach (var b in owned)
        {
            total += PriceAt(b, branches.buildData.TodayFee);
            upkeep += branches.GetMaintenanceById(b.Id ?? "");
        }
        SetText("infoPanel/numText", string.Format("分店数量：{0}/{1}", owned.Count, max));
        SetText("infoPanel/totalPriceText", "分店总价：" + total.ToUnitString(""));
        SetText("infoPanel/maintenanceText", "分店开支：" + upkeep.ToUnitString("") + "/天");
    }

    /// <summary>Marks the tab named by <see cref="clickedBtn"/>.</summary>
    public void RefreshButtons()
    {
        Node.Require("buttons/buyBtn/selected").SetActive(clickedBtn == BuyTab);
        Node.Require("buttons/sellBtn/selected").SetActive(clickedBtn == SellTab);
    }

    private void SetText(string path, string text)
    {
        Node.Require<Label>(path).Text = text;
    }

    // ---- the houses ----

    private int Room(BuildData house) => HouseInt(house, ConfigField.House.room);

    private int HouseInt(BuildData house, string column)
    {
        var table = Branches?.houseData;
        return table != null && house.Id != null && table.ContainsKey(house.Id) ? MyConvert.StringToInt(table[house.Id].GetValueOrDefault(column)) : 0;
    }

    private Sprite? Icon(BuildData house)
    {
        var table = Branches?.houseData;
        var icon = table != null && house.Id != null && table.ContainsKey(house.Id) ? table[house.Id].GetValueOrDefault(ConfigField.House.icon) : null;
        return GameIcons.LoadBuildIcon(icon ?? "");
    }

    /// <summary>A house's price under a price index in percent, in single precision.</summary>
    private float PriceAt(BuildData house, int fee) => HouseInt(house, ConfigField.House.price) * (fee * 0.01f + 1);

    private void AskPurchase(BuildData house)
    {
        CompanyLinks.Confirm("提示", "是否确定购买", () =>
        {
            Branches?.BuyBuildData(house, comid);
            InitBuyBuild(comid, true);
        });
    }

    private void AskSale(BuildData house)
    {
        var fee = Branches?.houseFee ?? 0;
        CompanyLinks.Confirm("提示", "无住处的员工将在次日辞职，\n出售后将抽取" + fee + "%的中介费\n是否确实出售", () =>
        {
            Branches?.SellBuildData(house);
            InitSellOrSellView();
        });
    }

    // ---- the refresh and the licence ----

    private void AskRefresh()
    {
        var player = Player;
        if (player == null) return;
        if (player.collect.getNum(Unit.refeshBuild) < 1)
        {
            CompanyLinks.Notice("系统提示", "商铺邀请函不足,可从拍卖行购得");
            return;
        }
        CompanyLinks.Confirm("系统提示", "将消耗一个商铺邀请函，是否确认使用", () =>
        {
            player.buildManage.RefeshBuild(comid);
            InitBuyBuild(comid, false);
        });
    }

    private void UseLicence()
    {
        var player = Player;
        if (player == null) return;
        if (!Licences.TryGetValue(comid, out var licence) || !(player.collect.getNum(licence) > 0))
        {
            CompanyLinks.Notice("系统提示", "尚未获得该公司分店许可证,可从拍卖行购得");
            return;
        }
        HideView();
        if (CompanyLinks.CompanyListShowing) CompanyLinks.ShowCollection(0, "");
        else if (CompanyLinks.CompanyScreenShowing) CompanyLinks.ShowCollection(1, comid);
    }
}

/// <summary>One row of the branch market: a house with its rooms, address, price, upkeep and its button.</summary>
public sealed class BuildItem : BaseGmManage
{
    public Label? labroomNum;
    public Label? labaddress;
    public Label? labprice;
    public Label? labmaintenance;
    public Image? imgIcon;
    public ButtonExtend? btnClick;

    /// <summary>The move button of a sell row ("Move"): gives the branch to another company.</summary>
    public ButtonExtend? btnMove;

    public override void Init()
    {
        btnMove = Node.Require<ButtonExtend>("Move");
        labroomNum = Node.Require<Label>("roomNum");
        labaddress = Node.Require<Label>("address");
        labprice = Node.Require<Label>("price");
        labmaintenance = Node.Require<Label>("maintenance");
        imgIcon = Node.Require<Image>("Image");
        btnClick = Node.Require<ButtonExtend>("Button");
        btnClick.Node.Require<Label>("Text");
    }

    /// <summary>Half the distance between the sell and the move button of a sell row.</summary>
    private const float ButtonGap = 36;

    private void PlaceButton(float y)
    {
        if (btnClick != null) btnClick.Node.AnchoredPosition = btnClick.Node.AnchoredPosition with { Y = y };
    }

    private Label? ButtonLabel => btnClick?.Node.Require<Label>("Text");

    private void Common(Sprite? icon, int room, string address, long maintenance)
    {
        if (imgIcon != null) imgIcon.Sprite = icon;
        if (labroomNum != null) labroomNum.Text = "容纳人数:" + room;
        if (labaddress != null) labaddress.Text = "地址:" + address;
        if (labmaintenance != null) labmaintenance.Text = "维护费:" + Math.Abs(maintenance).ToUnitString("") + "/天";
    }

    /// <summary>A house on sale: "已售出" with a button that does not react once sold, else "购买".</summary>
    public void InitShowBuy(Sprite? icon, int room, string address, float price, long maintenance, bool isSell, Action action)
    {
        Common(icon, room, address, maintenance);
        if (labprice != null) labprice.Text = "总价:" + Math.Abs(price).ToUnitString("");
        btnMove?.Node.SetActive(false);
        PlaceButton(0);
        if (ButtonLabel is { } label) label.Text = isSell ? "已售出" : "购买";
        if (btnClick == null) return;
        btnClick.onClick_AddListener(action);
        btnClick.Interactable = !isSell;
    }

    /// <summary>An owned branch with today's price and its change since yesterday (a rise red, a fall green).</summary>
    public void InitShowSell(Sprite? icon, int room, string address, float curPrice, float lastPrice, long maintenance,
        string com, Action action, Action sllot)
    {
        Common(icon, room, address, maintenance);
        var text = "总价:" + Math.Abs(curPrice).ToUnitString("");
        if (curPrice > lastPrice) text += "<color=#a83434>(+" + Math.Abs(curPrice - lastPrice).ToUnitString("") + ")</color>";
        else if (curPrice < lastPrice) text += "<color=#2e7620>(-" + Math.Abs(curPrice - lastPrice).ToUnitString("") + ")</color>";
        if (labprice != null) labprice.Text = text;
        if (ButtonLabel is { } label) label.Text = "出售";
        if (btnMove != null)
        {
            PlaceButton(ButtonGap);
            btnMove.Node.SetActive(true);
            btnMove.onClick_AddListener(sllot);
        }
        if (btnClick == null) return;
        btnClick.onClick_AddListener(action);
        btnClick.Interactable = true;
    }
}
