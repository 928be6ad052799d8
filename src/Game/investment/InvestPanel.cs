using Engine;

namespace Game;

/// <summary>
/// The investment hub, main screen 4: a scrolling list of feature buttons (stock market with the index chart, robot
/// race, auction, storeroom, robot technology, international trade), each under a mask with its opening date while
/// the feature is locked; a top bar with the transfers and help; and a bottom bar that the pages it hosts fill: the
/// stock list, the auction hall with its storeroom view and the robot race.
/// </summary>
public sealed class InvestPanel : BaseGmManage, IInvestHub, ICollectionView, IRaceHost
{
    public const string StockTip = "32";
    public const string AuctionTip = "23";
    public const string StoreroomTip = "24";
    public const string RaceTip = "22";

    public Node? btnsPanel;
    public Node? btnsInorOut;
    public Node? auctionbtns;
    public Node? robotbtns;
    public ButtonExtend? btnStock, btnHorse, btnAuction, btnStoreroom, btnRobotTech, BtnTrade;

    public StockPanel? stockPanel;

    /// <summary>The hall that runs the auctions, with its storeroom view (the hub's child "AuctionPanel").</summary>
    public AuctionPanel? auctionScreen;

    /// <summary>The robot race page (the hub's child "RobotRacePanel").</summary>
    public RobotRacePanel? robotManage;

    /// <summary>The index chart on the stock button, and its points.</summary>
    public LineChart? linePanel;
    public readonly List<StockInfoPanel.DataSturt> dataList = new();

    public PlayerInfo? play;

    private bool _ready;

    public IAuctionHall? auctionPanel => auctionScreen;

    private PlayerInfo? Play => play ??= InvestLinks.Player;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        btnsPanel = Node.Require("Buttons/Scroll View/Viewport/Content");
        btnsInorOut = Node.Require("Buttons/btns");
        auctionbtns = Node.Require("Bottom/Auctionbtn");
        robotbtns = Node.Require("Bottom/Robotbtn");
        btnStock = Feature("BtnStock");
        btnHorse = Feature("BtnHorse");
        btnAuction = Feature("BtnAuction");
        btnStoreroom = Feature("BtnStoreroom");
        btnRobotTech = Feature("BtnRobotTech");
        BtnTrade = Feature("BtnTrade");
        linePanel = btnStock?.Node.Require<LineChart>("LineChart");
        if (linePanel != null)
        {
            StockChart.PlaceGuides(linePanel);
            linePanel.SetLine(0, Array.Empty<ChartPoint>());
            linePanel.ShowUnitLabels = true;
        }

        stockPanel = Node.Require<StockPanel>("StockPanel");
        stockPanel?.Init();
        auctionScreen = ChildScreen<AuctionPanel>("AuctionPanel");
        robotManage = ChildScreen<RobotRacePanel>("RobotRacePanel");

        btnHorse?.onClick_AddListener(() => Gate(ConfigId.UnLock.horseRace, () =>
        {
            if (robotManage == null) return;
            robotManage.ShowView();
            FirstTip(RaceTip);
            SetButtonPanel(false);
        }));
        btnStock?.onClick_AddListener(OnclickStock);
        btnAuction?.OnClick.AddListener(() => Gate(ConfigId.UnLock.auction, OnclickAuction));
        btnStoreroom?.OnClick.AddListener(() => Gate(ConfigId.UnLock.collect, () =>
        {
            if (!OpenStoreroom(-1, null)) return;
            FirstTip(StoreroomTip);
            SetButtonPanel(false);
        }));
        BtnTrade?.OnClick.AddListener(() => Gate(ConfigId.UnLock.tradeCard, () => GameCenter.Single?.tradePanel?.ShowView()));
        // Robot technology is researched in the hospital: its button takes the player to that popup.
        btnRobotTech?.OnClick.AddListener(() => Gate(ConfigId.UnLock.robotTech, OpenRobotTech));
        foreach (var bar in new[] { btnsInorOut, auctionbtns })
        {
            bar.Require<ButtonExtend>("btnmoneyIn").OnClick.AddListener(() => InvestLinks.Transfer(true));
            bar.Require<ButtonExtend>("btnmoneyOut").OnClick.AddListener(() => InvestLinks.Transfer(false));
        }
        btnsInorOut.Require<ButtonExtend>("btnhelp").OnClick.AddListener(() => InvestLinks.Describe("uiInvestPanel"));
        auctionbtns.Require<ButtonExtend>("usetool").OnClick.AddListener(() =>
        {
            stockPanel?.HideView();
            GameCenter.Single?.ShowColloctPanel(2, "");
        });
        robotbtns.Require<ButtonExtend>("btns/xiaoshou").OnClick.AddListener(RaceBonusDialog);
        robotbtns.Require<ButtonExtend>("btns/reward").OnClick.AddListener(RacePrizeDialog);
        Node.Require("Bottom").SetActive(false);
        SetButtonPanel(true);
    }

    /// <summary>The hospital screen, as its navigation button opens it, with its robot technology popup on top.</summary>
    private static void OpenRobotTech()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        spine.OpenScreen(1);
        (spine.hospital as HospitalPanel)?.ShowRobotTech();
    }

    private ButtonExtend Feature(string name) =>
        btnsPanel?.FindDeep(name)?.GetComponent<ButtonExtend>()
        ?? throw new MissingNodeException($"'{Node.Path}' has no feature button {name}");

    /// <summary>A page of the hub found by its name, set up once.</summary>
    private T ChildScreen<T>(string name) where T : BaseGmManage
    {
        var screen = Node.Require<T>(name);
        screen.Init();
        return screen;
    }

    /// <summary>Runs <paramref name="open"/> when the feature is open; otherwise its locked dialog says when it opens.</summary>
    private void Gate(string unlockId, Action open)
    {
        var unlocks = Play?.unLockManage;
        if (unlocks == null || !unlocks.GetUnLockState(unlockId, true)) return;
        open();
    }

    private void FirstTip(string id) => Play?.unLockManage?.SetShowFirstTips(id, null);

    public override void ShowView()
    {
        base.ShowView();
        SetButtonPanel(true);
        Node.Require("Buttons").SetActive(true);
    }

    /// <summary>Hides the hub with whichever page of it is open, and its bottom bar.</summary>
    public override void HideView()
    {
        base.HideView();
        if (InvestLinks.Shown(auctionScreen)) auctionScreen!.HideView();
        if (InvestLinks.Shown(stockPanel)) stockPanel!.HideView();
        if (InvestLinks.Shown(robotManage)) robotManage!.HideView();
        Node.Require("Bottom").SetActive(false);
    }

    /// <summary>The general refresh: the buttons while the list shows, and the page that is open.</summary>
    public override void RefreshView()
    {
        if (btnsPanel?.Parent?.Parent is { ActiveSelf: true }) SetButtonPanel(true);
        if (InvestLinks.Shown(robotManage)) robotManage!.RefreshView();
        RefreshRobotData();
        if (InvestLinks.Shown(auctionScreen)) auctionScreen!.RefreshView();
        if (InvestLinks.Shown(stockPanel)) stockPanel!.RefreshPanelShow();
    }

    /// <summary>After a price tick: the stock list redraws when it is shown.</summary>
    public void RefreshStockList()
    {
        if (IsActive() && InvestLinks.Shown(stockPanel)) stockPanel!.RefreshPanelShow();
    }

    /// <summary>Shows or hides the button list with its background and the top bar; shown, every button is drawn anew.</summary>
    public void SetButtonPanel(bool isActive)
    {
        var scroll = Node.Require("Buttons/Scroll View");
        scroll.SetActive(isActive);
        scroll.Require("Image").SetActive(isActive);
        btnsInorOut?.SetActive(isActive);
        if (!isActive || Play is not { } p) return;

        var unlocks = p.unLockManage;
        if (unlocks.GetUnLockState(ConfigId.UnLock.horseRace, false))
        {
            Mask(btnHorse, null);
            RefreshRobotData();
        }
        else Mask(btnHorse, unlocks.GetOpenPlayTime(ConfigId.UnLock.horseRace));

        Mask(btnStock, null);
        float gain = 0;
        foreach (var s in p.stock.stocklist) gain += s.stock.pastAllgain;
        SetText(btnStock, "uppanel/info/yingli", "历史盈亏: " + gain.ToUnitString(), InvestLinks.SignColor(gain));
        var change = p.stock.GetTodayAverage();
        SetText(btnStock, "uppanel/info/lirui", "大盘指数: " + InvestLinks.CutPercent(change, "F2"), InvestLinks.SignColor(change));
        DrawIndex(p.stock);

        var time = btnAuction?.Node.Require("time");
        if (unlocks.GetUnLockState(ConfigId.UnLock.auction, false))
        {
            Mask(btnAuction, null);
            time?.SetActive(true);
            SetText(btnAuction, "time", AuctionTimeText(p.time, p.auction.items.Any(i => i.State != 0)), null);
        }
        else
        {
            Mask(btnAuction, unlocks.GetOpenPlayTime(ConfigId.UnLock.auction));
            time?.SetActive(false);
        }

        foreach (var (button, id) in new[] { (btnStoreroom, ConfigId.UnLock.collect), (btnRobotTech, ConfigId.UnLock.robotTech), (BtnTrade, ConfigId.UnLock.tradeCard) })
            Mask(button, unlocks.GetUnLockState(id, false) ? null : unlocks.GetOpenPlayTime(id));
        UpdataBtnTrade();
    }

    /// <summary>The index chart on the stock button: the index closes and the index now, around the index reference.</summary>
    private void DrawIndex(StockListClass market)
    {
        if (linePanel == null) return;
        var chart = StockChart.Draw(linePanel, market.stocklistData.conterPrice, market.ListHistory, market.GetIndexNum());
        dataList.Clear();
        dataList.AddRange(chart.Points);
    }

    /// <summary>
    /// When the auction button says the next auction is: an auction of the current period that has not been held
    /// runs on days 1 to 10 and 15 to 25; otherwise the next starts on the 15th or on the 1st of the next month.
    /// </summary>
    public static string AuctionTimeText(DateTime date, bool periodHeld)
    {
        int d = date.Day;
        int m = date.Month;
        int next = m == 12 ? 1 : m + 1;
        if (!periodHeld)
        {
            if (d <= 10 || d >= 15 && d <= 25) return "正在拍卖中";
            return d <= 14 ? "将于" + m + "月15号" + "开拍" : "将于" + next + "月1号" + "开拍";
        }
        return d <= 14 ? "将于" + m + "月15号" + "开拍" : "将于" + next + "月1号" + "开拍";
    }

    /// <summary>The trade button's count of the current offers.</summary>
    public void UpdataBtnTrade()
    {
        if (Play is { } p) SetText(BtnTrade, "time", string.Format("当前可交易：{0}个", p.ListTradeData.Count), null);
    }

    /// <summary>The race button: the player's robot score now and the last champion's.</summary>
    public void RefreshRobotData()
    {
        var race = Play?.robotManage;
        if (race == null || btnHorse == null) return;
        var mine = race.GetplayerData();
        race.CaculeRobotGraid(mine);
        SetText(btnHorse, "uppanel/data/now", "当前分数:" + InvestLinks.Num(mine?.Grade ?? 0, "F0") + "分", null);
        string last = "无上届信息";
        if (race.data.PhaseNum > 1 || race.nowSkip == 2)
            foreach (var robot in race.data.NpcRobot)
                if (robot.Rank == 0) last = "上届冠军:" + InvestLinks.Num(robot.histryGrade, "F0") + "分";
        SetText(btnHorse, "uppanel/data/last", last, null);
    }

    /// <summary>Covers a feature button with its mask reading <paramref name="text"/>, or uncovers it (null).</summary>
    public void SetButtonShow(Node tran, string con)
    {
        var mask = tran.Require("mask");
        mask.SetActive(true);
        mask.Require<Label>("Text").Text = con;
    }

    private void Mask(ButtonExtend? button, string? text)
    {
        if (button == null) return;
        if (text != null) SetButtonShow(button.Node, text);
        else button.Node.Require("mask").SetActive(false);
    }

    private static void SetText(ButtonExtend? button, string path, string text, Color? color)
    {
        if (button?.Node.Require<Label>(path) is not { } label) return;
        label.Text = text;
        if (color is { } c) label.Color = c;
    }

    // ------------------------------------------------------------------ the pages

    /// <summary>Opens the stock list (also the way back from the storeroom to it): the navigation bar and the buttons go.</summary>
    public void OnclickStock()
    {
        stockPanel?.ShowView();
        FirstTip(StockTip);
        InvestLinks.Hud?.SetButton(false);
        SetButtonPanel(false);
    }

    /// <summary>Opens the auction hall.</summary>
    public void OnclickAuction()
    {
        if (auctionScreen == null) return;
        auctionScreen.ShowView();
        FirstTip(AuctionTip);
        SetButtonPanel(false);
    }

    /// <summary>Opens the storeroom view for the calling page <paramref name="uitype"/> (and its item or company id).</summary>
    public void ShowColloctPanel(int uitype, string isid)
    {
        if (!OpenStoreroom(uitype, isid)) return;
        FirstTip(StoreroomTip);
        SetButtonPanel(false);
    }

    /// <summary>
    /// When the hub shows its storeroom view, the view is rebuilt (after an item was used), keeping the page its way
    /// back leads to.
    /// </summary>
    public void InitCollectauctionPanel()
    {
        if (!IsActive()) return;
        if (auctionScreen is { isCollect: false }) return;
        OpenStoreroom(_storeroomPage.Type, _storeroomPage.Id);
    }

    // The page the storeroom view was opened from.
    private (int Type, string? Id) _storeroomPage = (-1, null);

    /// <summary>The storeroom view of the hall for a calling page; false when the hub has no hall.</summary>
    private bool OpenStoreroom(int uitype, string? isid)
    {
        if (auctionScreen == null) return false;
        _storeroomPage = (uitype, isid);
        auctionScreen.InitCollect(uitype, isid ?? "");
        return true;
    }

    // ------------------------------------------------------------------ the race dialogs of the bottom bar

    private void RaceBonusDialog()
    {
        var race = Play?.robotManage;
        if (race == null) return;
        var company = Play!.myPLine.GetComById(race.data.Comid ?? "");
        var name = company?.name ?? "";
        if (race.nowSkip != 2)
        {
            InvestLinks.Notice("提示", "赢得比赛后，" + name + "将会获得更多的关注度。");
            return;
        }
        var rank = race.GetplayerData()?.Rank ?? int.MaxValue;
        if (rank is >= 0 and <= 2)
        {
            var typeName = company?.Cell(ConfigField.Company.name) ?? (name.EndsWith("公司") ? name[..^2] : name);
            InvestLinks.Notice("大赛奖励", string.Format("{0}公司所有产品销量增加{1}%", typeName, race.addtionValue[rank]));
        }
        else InvestLinks.Notice("大赛奖励", "很遗憾未获得奖励，请再接再厉。");
    }

    private void RacePrizeDialog()
    {
        var race = Play?.robotManage;
        if (race == null) return;
        if (race.nowSkip != 2)
        {
            InvestLinks.Notice("提示", "赢得比赛后，有机会获得一份神秘奖励。");
            return;
        }
        var rank = race.GetplayerData()?.Rank ?? int.MaxValue;
        if (rank is >= 0 and <= 2) InvestLinks.Notice("大赛奖励", string.Format("恭喜您已获得奖励\n{0}", race.data.playergift));
        else InvestLinks.Notice("大赛奖励", "很遗憾未获得奖励，请再接再厉。");
    }
}

