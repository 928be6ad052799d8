using Engine;

namespace Game;

/// <summary>
/// The auction hall and the storeroom view. The investment hub holds the one that runs auctions; the collection
/// page and the hospital screen hold others that show only the storeroom. The hall shows the period, the lot strip,
/// the lot up with its price, whose bid is the latest and the countdown, the three computer bidders and the pass and
/// raise buttons; its bidding runs in <see cref="AuctionBidding"/>, counted down by this screen's frame update. The
/// storeroom view (<see cref="AuctionStoreroom"/>, held here) lists the collection with counts, descriptions, charm and
/// a use button for usable items. Both use the hosting screen's bottom bar ("Bottom": Back, Text, Auctionbtn,
/// Robotbtn, Collection).
/// </summary>
public sealed class AuctionPanel : BaseGmManage, IAuctionHall, IAuctionHallView
{
    public const string CountdownId = "imgBg";
    public const string HallHelp = "uiAuctionPanelhelp";
    public const string StoreroomHelp = "uiCollectPanelhelp";
    public const string LeaveWarning = "\n拍卖中途离场将视为放弃本次拍卖";

    private AuctionBidding _bidding = null!;

    public ItemManage<AuctionItem>? auctionItem;

    /// <summary>The storeroom rows (a pool of <see cref="AuctionItem"/> rows of the storeroom view).</summary>
    public ItemManage<AuctionItem>? collectItem => Storeroom.Rows;
    public Node? buynpcitem;
    public readonly List<AuctionNPC> listgo = new();

    public ButtonExtend? btnBack;
    public Label? labBottomTitile;
    public Label? labTitle;
    public Label? labInfo;
    public Toggle? toggle;
    public ButtonExtend? btnStart;
    public ButtonExtend? btnPass;
    public ButtonExtend? btnAdd;
    public Node? auction_info;
    public Label? tip;
    public Label? labDes;
    public Label? nextactiontime;
    public ButtonExtend? btnhelp;
    public ButtonExtend? btnhelp2;

    private AuctionStoreroom? _storeroom;

    /// <summary>The storeroom view, shown in the place of the hall (made at set-up).</summary>
    public AuctionStoreroom Storeroom => _storeroom ??= new AuctionStoreroom(this);

    /// <summary>The storeroom view is shown.</summary>
    public bool isCollect => Storeroom.Shown;

    /// <summary>The page that opened the storeroom (-1 none, 0 company list, 1 company screen, 2 stock list) and its item.</summary>
    public int _type => Storeroom.CallerType;
    public string? _isid => Storeroom.CallerId;

    /// <summary>Object name of the bidder tile shown bidding last.</summary>
    public string? lastbuynpc;

    private Node? _host;
    private readonly List<AuctionItem> _tiles = new();
    private Image? _countdown;

    /// <summary>The bidding of this hall.</summary>
    public AuctionBidding Bidding => _bidding;

    // ---- the running state callers read and write ----

    public bool auctionover => _bidding.auctionover;
    public bool AuctionOver => _bidding.auctionover;

    public bool canContinueAuction
    {
        get => _bidding.canContinueAuction;
        set => _bidding.canContinueAuction = value;
    }

    public bool isPause => _bidding.isPause;
    public bool flag => _bidding.flag;
    public int _nowitemnum => _bidding._nowitemnum;

    private static PlayerInfo? Player => InvestLinks.Player;

    private static DateTime Today => Player?.time ?? Unit.StartTime;

    // ------------------------------------------------------------------ set-up

    public override void Init()
    {
        _bidding = new AuctionBidding(this, new PlayerAuctionBuyer());
        AddObject(this);
        // every screen holding the panel gives it a bottom bar with a back button and a title
        _host = Node.Parent ?? throw new MissingNodeException($"'{Node.Path}' has no screen holding it");
        btnBack = _host.Require<ButtonExtend>("Bottom/Back");
        labBottomTitile = _host.Require<Label>("Bottom/Text");
        labTitle = Find<Label>("Image/Text");
        labInfo = Find<Label>("Image/info");
        toggle = Find<Toggle>("Image/Toggle");
        btnStart = Find<ButtonExtend>("btnStart");
        btnStart.Node.Require<Label>("Text");
        btnPass = Find<ButtonExtend>("Auctionbtns/passbtn");
        btnAdd = Find<ButtonExtend>("Auctionbtns/addbtn");
        auction_info = Node.Require("AuctionInfo");
        tip = auction_info.Require<Label>("tip/Text");
        labDes = Find<Label>("dec");
        nextactiontime = Find<Label>("ActionNextTime");
        btnhelp = Find<ButtonExtend>("helpbtn");
        btnhelp2 = Find<ButtonExtend>("helpbtn2");
        _countdown = auction_info.Require<Image>("info/bg");

        auctionItem = new ItemManage<AuctionItem>(Find<AuctionItem>("AuctionView/AuctionItem"));
        _storeroom ??= new AuctionStoreroom(this);
        buynpcitem = Node.Require("Npcs/npc");
        buynpcitem.SetActive(false);

        _bidding.ReadSettings();
        btnStart?.onClick_AddListener(() => _bidding.Start());
        btnAdd?.onClick_AddListener(AddAuction);
        btnPass?.onClick_AddListener(() => _bidding.AskPass());
        toggle?.OnValueChanged.AddListener(on =>
        {
            if (Player is { } p) p.setting.AuctionAttion = on;
        });
        btnhelp?.onClick_AddListener(() => InvestLinks.Describe(HallHelp));
        btnhelp2?.onClick_AddListener(() => InvestLinks.Describe(StoreroomHelp));
    }

    /// <summary>A part of the panel's layout (fails naming the path when it is not there).</summary>
    internal T Find<T>(string path) where T : Component => Node.Require<T>(path);

    /// <summary>Shows or hides a child of the panel.</summary>
    internal void Show(string path, bool on) => Node.Require(path).SetActive(on);

    /// <summary>Shows or hides a child of the hosting screen's bottom bar: optional, since the three screens holding
    /// the panel have different bars (only the investment hub has the robot and auction buttons, only the others the
    /// collection count).</summary>
    internal void ShowHost(string path, bool on) => _host?.Find(path)?.SetActive(on);

    private static HintPanel? Hint => InvestLinks.Hint;

    /// <summary>The game's navigation bar, hidden while the panel is shown.</summary>
    internal static void SetNavigation(bool shown) => GameLinks.Spine?.Hud?.SetButton(shown);

    /// <summary>The frame update counts the bid timers down on scaled frame time.</summary>
    protected override void Update() => _bidding.Update(Time.DeltaTime);

    // ------------------------------------------------------------------ the hall

    /// <summary>Opens the hall: the next auction's date out of period or once held, else Start with the bidders.</summary>
    public override void ShowView()
    {
        var opening = _bidding.Open(Today);
        ShowHallCommon();
        switch (opening)
        {
            case AuctionBidding.Opening.OutOfPeriod:
                ShowNextDateView();
                if (btnStart != null) btnStart.Interactable = false;
                break;
            case AuctionBidding.Opening.Held:
                ShowNextDateView();
                Show("AuctionView", false);
                break;
            default:
                ShowStartView();
                break;
        }
    }

    private void ShowHallCommon()
    {
        Storeroom.Forget();
        Node.SetActive(true);
        if (labTitle != null) labTitle.Text = "拍卖会";
        Show("number", false);
        Show("title", false);
        Show("Image", true);
        if (toggle != null)
        {
            toggle.Node.SetActive(true);
            toggle.SetIsOnWithoutNotify(Player?.setting.AuctionAttion == true);
        }
        btnBack?.Node.Parent?.SetActive(true);
        if (labInfo != null) labInfo.Text = AuctionRules.PeriodText(Today);
        if (labBottomTitile != null) labBottomTitile.Text = "";
        ShowHost("Bottom/Auctionbtn", true);
        // The hub's "use items" shortcut belongs to its stock list, which shows it again when it opens.
        ShowHost("Bottom/Auctionbtn/usetool", false);
        ShowHost("Bottom/Robotbtn", false);
        ShowHost("Bottom/Collection", false);
        SetNavigation(false);
        btnBack?.onClick_AddListener(HideView);
        btnhelp?.Node.SetActive(true);
        btnhelp2?.Node.SetActive(false);
    }

    private void ShowNextDateView()
    {
        ShowNextAuctiontime(true);
        labDes?.Node.SetActive(false);
        Show("Auctionbtns", false);
        auction_info?.SetActive(false);
        Show("Image/tipText", false);
        Show("Npcs", false);
        Show("Scroll View", false);
    }

    private void ShowStartView()
    {
        ShowNextAuctiontime(false);
        if (btnStart != null)
        {
            btnStart.Node.Require<Label>("Text").Text = "开始拍卖";
            btnStart.Interactable = true;
            btnStart.Node.SetActive(true);
        }
        if (labDes != null)
        {
            labDes.Text = LeaveWarning;
            labDes.FontSize = 40;
            labDes.Node.SetActive(true);
            Show("dec/Emblem", true);
        }
        Show("Auctionbtns", false);
        auction_info?.SetActive(false);
        Show("Image/tipText", false);
        Show("Npcs", true);
        InitOtherNPC(true);
        Show("Scroll View", false);
    }

    /// <summary>Shows (or hides) the next auction's date in place of Start.</summary>
    public void ShowNextAuctiontime(bool isActive)
    {
        nextactiontime?.Node.SetActive(isActive);
        btnStart?.Node.SetActive(!isActive);
        if (!isActive) return;
        var date = AuctionRules.NextAuctionDate(Today);
        if (nextactiontime != null) nextactiontime.Text = AuctionRules.NextAuctionText(Today);
        Log.Info("time =" + date);
    }

    /// <summary>The raise button.</summary>
    public void AddAuction() => _bidding.AddAuction();

    public void PassAuction() => _bidding.PassAuction();

    public void PauseAuction(bool flag) => _bidding.PauseAuction(flag);

    public void ContinueAuction() => _bidding.ContinueAuction();

    /// <summary>The angel-fund money came: the auction resumes and the raise is placed when the money covers it.</summary>
    public void BackGetMonoy() => _bidding.BackGetMonoy();

    /// <summary>
    /// Leaves the hall or the storeroom: a running auction ends where it is, the parts are hidden, and the calling
    /// page comes back (with none, the navigation bar and the button lists of the collection page, the hub and the
    /// hospital screen). Hidden together with its hosting screen, it only hides its parts.
    /// </summary>
    public override void HideView()
    {
        bool wasShown = IsActive();
        _bidding.Leave();
        _countdown?.Node.SetActive(false);
        Show("AuctionView", false);
        ShowHost("Bottom/Auctionbtn", false);
        ShowHost("Bottom/Collection", false);
        Storeroom.HideRows();
        Show("Scroll View", false);
        btnBack?.Node.Parent?.SetActive(false);
        auctionItem?.HideAll();
        _tiles.Clear();
        var type = _type;
        var id = _isid;
        Storeroom.Forget();
        base.HideView();
        // Hiding a view that is not shown goes nowhere; nor does a view hidden with its hosting screen, whose road
        // (another main screen) leads on: only leaving the view itself returns to the calling page.
        if (!wasShown || _host is { ActiveSelf: false }) return;
        if (type == -1)
        {
            SetNavigation(true);
            var spine = GameCenter.Single;
            if (spine == null) return;
            (spine.collectionPanel as CollectionPanel)?.SetButtonPanel(true);
            if (spine.investPanel is InvestPanel { IsAlive: true } hub) hub.SetButtonPanel(true);
            if (spine.hospital is HospitalPanel { IsAlive: true } hospital) hospital.SetButtonPanel(true);
        }
        else
        {
            GameCenter.Single?.BackColloctPanel(type, id ?? "");
        }
    }

    /// <summary>In the storeroom, a rebuild; in the hall, the period cut-off of the day step.</summary>
    public override void RefreshView()
    {
        if (isCollect)
        {
            InitCollect(_type, _isid);
            return;
        }
        var day = Today.Day;
        if (AuctionRules.InPeriod(day))
        {
            if (auctionover && AuctionRules.PeriodStart(day)) ShowView();
            return;
        }
        if (!auctionover)
        {
            _bidding.Leave();
            GameCenter.Single?.OverAuction();
        }
        if (btnStart != null) btnStart.Interactable = false;
    }

    // ------------------------------------------------------------------ what the bidding shows

    public void ShowBiddingView()
    {
        ShowNextAuctiontime(false);
        btnStart?.Node.SetActive(false);
        Show("number", false);
        Show("title", false);
        btnhelp?.Node.SetActive(true);
        btnhelp2?.Node.SetActive(false);
        auction_info?.SetActive(true);
        Show("Image/tipText", true);
        Show("Npcs", true);
        labDes?.Node.SetActive(false);
        Show("AuctionView", true);
        Show("Scroll View", false);
    }

    public void HideLotTiles()
    {
        auctionItem?.HideAll();
        _tiles.Clear();
    }

    public void LayLotTiles(int count)
    {
        if (auctionItem == null) return;
        for (int i = 0; i < count; i++) _tiles.Add(auctionItem.Instantiate());
    }

    private AuctionItem? Tile(int index) => index >= 0 && index < _tiles.Count ? _tiles[index] : null;

    private static IReadOnlyDictionary<string, string>? Row(AuctionitemData lot)
    {
        var table = Player?.auction.auctionConfig ?? new XmlData(ConfigName.Auction);
        return lot.Id != null && table.ContainsKey(lot.Id) ? table[lot.Id] : null;
    }

    private static string Cell(IReadOnlyDictionary<string, string>? row, string column) => row?.GetValueOrDefault(column) ?? "";

    public void PrepareLotTile(int index, AuctionitemData lot, float startPrice, Action raise)
    {
        var row = Row(lot);
        Tile(index)?.InitAuctionPanel(index, GameIcons.LoadAuctionIcon(Cell(row, ConfigField.Auction.icon)),
            Cell(row, ConfigField.Auction.name), LotInfo(row), startPrice, lot, raise);
    }

    private static string LotInfo(IReadOnlyDictionary<string, string>? row) =>
        AuctionRules.InfoText(Cell(row, ConfigField.Auction.desc), Cell(row, ConfigField.Auction.addcharm));

    public void ShowLotTileState(int index, AuctionitemData lot, float price)
    {
        if (Tile(index) is not { } tile) return;
        tile.nowprice = price;
        tile.SetButtonText(lot.State, index);
    }

    public void InitAutionInfo(AuctionitemData lot, float startPrice)
    {
        var row = Row(lot);
        InitAutionInfo(GameIcons.LoadAuctionIcon(Cell(row, ConfigField.Auction.icon)), Cell(row, ConfigField.Auction.name),
            LotInfo(row), startPrice, lot);
    }

    /// <summary>Shows a lot in the lot information.</summary>
    public void InitAutionInfo(Sprite? icon, string name, string info, float price, AuctionitemData data)
    {
        if (auction_info == null) return;
        SetText(auction_info, "info/name", name);
        SetText(auction_info, "info/info", info);
        auction_info.Require<Image>("info/Image").Sprite = icon;
        SetText(auction_info, "info/price", AuctionRules.StartPriceText(price));
        if (_countdown != null) _countdown.FillAmount = 0;
    }

    private static void SetText(Node root, string path, string text)
    {
        root.Require<Label>(path).Text = text;
    }

    /// <summary>The price now and the state of the lot up; the countdown runs while it is bid for.</summary>
    public void RefreshAutionInfo(float price, int state)
    {
        if (auction_info == null) return;
        if (_countdown != null)
        {
            var tweens = EngineHost.Current.Tweens;
            tweens.Complete(_countdown);
            _countdown.FillAmount = 0;
            if (AuctionRules.Bidding(state))
            {
                _countdown.Node.SetActive(true);
                var bar = _countdown;
                bar.TweenFill(1, _bidding._maxime).SetEase(Ease.Linear).SetId(CountdownId).OnComplete(() => bar.FillAmount = 0);
            }
            else
            {
                _countdown.Node.SetActive(false);
            }
        }
        auction_info.Require("price").SetActive(true);
        auction_info.Require("info").SetActive(true);
        auction_info.Require("next").SetActive(false);
        SetText(auction_info, "price/nowprice", AuctionRules.NowPriceText(price));
        if (auction_info.Require<Label>("price/state") is { } stateLabel)
        {
            stateLabel.Text = AuctionRules.InfoStateText(state);
            stateLabel.Color = state switch
            {
                3 => ConfigColor.greenColor,
                4 => ConfigColor.red,
                _ => ConfigColor.Black,
            };
        }
        if (tip != null) tip.Text = AuctionRules.TipText(_bidding._nowitemnum);
    }

    /// <summary>The end display: no lot left, the next auction's date.</summary>
    public void AutionOver()
    {
        if (tip != null) tip.Text = "本次拍卖结束";
        Show("Auctionbtns", false);
        if (auction_info == null) return;
        auction_info.Require("price").SetActive(false);
        auction_info.Require("info").SetActive(false);
        auction_info.Require("next").SetActive(true);
        SetText(auction_info, "next", AuctionRules.OverNextText(Today));
    }

    /// <summary>Lays out the bidder tiles of the auction's bidders, in order (new tiles are cloned from the template).</summary>
    public void InitOtherNPC(bool showimag)
    {
        foreach (var t in listgo) t.Node.SetActive(false);
        var npcs = Player?.auction.Data.NpcItems;
        if (npcs == null || buynpcitem == null) return;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            AuctionNPC tile;
            if (i < listgo.Count) tile = listgo[i];
            else
            {
                var node = buynpcitem.Clone(buynpcitem.Parent);
                node.LocalScale = System.Numerics.Vector2.One;
                node.Name = "npc_" + npc.typeid;
                tile = node.GetComponent<AuctionNPC>() ?? node.AddComponent<AuctionNPC>();
                listgo.Add(tile);
            }
            tile.Node.SetActive(true);
            tile.InitPanel(showimag ? GameIcons.LoadHeadIcon(npc.icon ?? "") : null, npc.Id ?? "", npc);
        }
    }

    /// <summary>While the lot up is bid for, the bidder picked last shows its bid and every other tile thinks.</summary>
    public void ResetNpc(float price)
    {
        var lot = _bidding._newdata;
        if (lot == null || !AuctionRules.Bidding(lot.State)) return;
        var npcs = Node.Require("Npcs");
        var now = Player?.auction.NowNpc;
        var name = "npc_" + (now == null ? "" : now.typeid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 1; i < npcs.ChildCount; i++)
        {
            var child = npcs.GetChild(i);
            if (child.GetComponent<AuctionNPC>() is not { } tile) continue;
            if (child.Name == name)
            {
                tile.ShowStata(true, price);
                lastbuynpc = child.Name;
            }
            else
            {
                tile.ShowStata(false, 0);
            }
        }
    }

    public void LastBidderThinks()
    {
        if (lastbuynpc == null) return;
        Node.Require<AuctionNPC>("Npcs/" + lastbuynpc).ShowStata(false, 0); // a tile named when it was picked
    }

    public void ShowBidControls()
    {
        _countdown?.Node.SetActive(true);
        Show("Auctionbtns", true);
    }

    public void HideCountdown() => _countdown?.Node.SetActive(false);

    public void PauseCountdown() => EngineHost.Current.Tweens.Pause(CountdownId);

    public void ResumeAnimations() => EngineHost.Current.Tweens.PlayAll();

    public void Dialog(string title, string text, string[] labels, Action[] actions)
    {
        var hint = Hint;
        if (hint == null)
        {
            Log.Warning($"auction dialog without a dialog screen [{title}] {text}");
            return;
        }
        hint.ShowHint(title, text, labels, actions);
    }

    public void CloseDialog() => Hint?.HideView();

    // ------------------------------------------------------------------ the storeroom

    /// <summary>
    /// The storeroom view. Back returns to the page <paramref name="uitype"/> (with its item <paramref name="isid"/>):
    /// -1 none, 0 the company list, 1 the company screen of company type <paramref name="isid"/>, 2 the hub's stock list.
    /// </summary>
    public void InitCollect(int uitype, string? isid)
    {
        if (!auctionover) _bidding.Leave();
        Storeroom.Show(uitype, isid);
    }

    /// <summary>The storeroom rows now shown.</summary>
    public IEnumerable<AuctionItem> StoreroomRows => Storeroom.ShownRows;

    /// <summary>The lot tiles now laid out, in lot order.</summary>
    public IReadOnlyList<AuctionItem> LotTiles => _tiles;
}

/// <summary>The running game as the auction hall's bidding sees it.</summary>
public sealed class PlayerAuctionBuyer : IAuctionBuyer
{
    private static PlayerInfo? Player => InvestLinks.Player;

    public Auction? Auction => Player?.auction;

    public double GetAllUseMoney() => Player?.GetAllUseMoney() ?? 0;

    public bool UseMoney(double m) => Player?.UseMoney(m) == true;

    public void AddCollect(string id, int num) => Player?.AddCollect(id, num);

    public void PostNotice(string text) => Player?.message.addMessage(text, MessageType.Auction, "", null, null);

    public bool TreasureCardActive
    {
        get => AchievesManage.Current?.isBuyTreasurecard == true;
        set
        {
            if (AchievesManage.Current is { } keeper) keeper.isBuyTreasurecard = value;
        }
    }

    public void AskAngelFund()
    {
        if (GameCenter.Single?.barPanel is BarPanel { IsAlive: true } centre) centre.ADRewardMoneyMed();
        else Player?.adverts.ADRewardMoneyMed();
    }
}
