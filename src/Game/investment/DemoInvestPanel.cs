using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The stock tuning screen, in a scene of its own ("StockDemo") that nothing in the game opens: it loads the tuning
/// tables, runs the tuning market's clock on the frame loop's fixed step and shows the market while it runs. Its
/// button panel carries the index with its chart, the two chart range fields, the unlock view and the fast-forward
/// popup; the bottom bar the day speed and the way back from the list and detail views. It offers no trading.
/// </summary>
public sealed class DemoInvestPanel : BaseGmManage
{
    /// <summary>The tuning screen's scene.</summary>
    public const string SceneName = "StockDemo";

    public float speed = 1;

    /// <summary>The range factor of the index chart.</summary>
    public float dapancontent = 0.2f;

    /// <summary>Ids chosen in the unlock view, in the order chosen.</summary>
    public readonly List<string> unlucks = new();

    public Demopanel? demopanel;
    public DemoInfoPanel? infopanel;
    public StockDemoPanel? popup;
    public Node? buttons, unlockView, unlockTemplate, unlockContent;
    public LineChart? chart;
    public InputField? dapan, stock;
    public Label? zhishu, allnum, status;

    private bool _started;

    /// <summary>The market's tables (a missing bundle or asset fails the screen: logged, and the screen stays empty).</summary>
    protected override void Awake()
    {
        try
        {
            foreach (var table in new[] { ConfigName.DefaultComDemo, ConfigName.StockchanceDemo, ConfigName.DefaultValueDemo })
                LoadDataConfig(ABFileName.data, ConfigFileName.StockDemo, table);
        }
        catch (Exception e) when (e is ConfigLoadException or IOException or InvalidDataException)
        {
            Log.Error("the tuning tables cannot be loaded: " + e.Message);
        }
    }

    /// <summary>
    /// Loads one tuning table from a text asset of a bundle: the bundle already open under its name, or else its file
    /// in the read-only data folder.
    /// </summary>
    public static void LoadDataConfig(string abFileName, string configFileName, string configName)
    {
        Log.Info("开始加载ab " + configName);
        var path = GlobalData.AssetPath() + abFileName;
        var bundle = ABLoad.abDic.TryGetValue(ABLoad.BundleName(path), out var open) ? open : ABLoad.LoadAssetBundles(path + ".ab", true);
        var text = bundle.LoadAsset(configFileName)
                   ?? throw new ConfigLoadException(abFileName, configFileName, configName, null, "数据包中没有 " + configFileName, null);
        XmlLoad.LoadByString(text, configName);
        Log.Info("加载ab成功 " + configName);
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartScreen();
    }

    private void StartScreen()
    {
        StockListDemoClass market;
        try
        {
            market = StockListDemoClass.getMe();
        }
        catch (Exception e) when (e is KeyNotFoundException or ConfigLoadException or InvalidOperationException)
        {
            Log.Error("the tuning market cannot start: " + e.Message);
            return;
        }
        Init();
        if (chart != null) chart.SetLine(0, Array.Empty<ChartPoint>());
        SetButtonPanel(true);
        popup?.Init();
        RefreshView();
        market._investPanel = this;
        market._demopanel = demopanel;
        market._infopanel = infopanel;
        if (chart != null) StockChart.PlaceGuides(chart);
    }

    private bool _ready;

    /// <summary>The screen's parts and buttons (the market they show starts first, see <see cref="StartScreen"/>).</summary>
    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        demopanel = Node.Require<Demopanel>("StockPanel");
        infopanel = Node.Require<DemoInfoPanel>("StockInfoPanel");
        demopanel?.Init();
        infopanel?.Init();
        buttons = Node.Require("Buttons");
        chart = Node.Require<LineChart>("Buttons/BtnStock/LineChart");
        zhishu = Node.Require<Label>("Buttons/BtnStock/info/zhishu");
        allnum = Node.Require<Label>("Buttons/BtnStock/info/allnum");
        status = Node.Require<Label>("Head/status");
        dapan = Node.Require<InputField>("Buttons/dapan");
        stock = Node.Require<InputField>("Buttons/stock");
        Bind("Buttons/BtnStock", () =>
        {
            buttons?.SetActive(false);
            demopanel?.InitView();
        });
        Bind("Buttons/Btnunluck", () =>
        {
            buttons?.SetActive(false);
            OpenUnlock();
        });
        Bind("Buttons/BtnSetTime", () =>
        {
            buttons?.SetActive(false);
            popup?.InitShow();
        });
        Bind("Buttons/Btndapan", () =>
        {
            if (string.IsNullOrEmpty(dapan?.Text)) return;
            dapancontent = MyConvert.StringToInt(dapan.Text) / 100f;
            RefreshLine();
        });
        Bind("Buttons/BtnXiangqing", () =>
        {
            if (string.IsNullOrEmpty(stock?.Text) || infopanel == null) return;
            infopanel.content = MyConvert.StringToInt(stock.Text) / 100f;
            if (infopanel.stockinfo != null) infopanel.RefreshLine();
        });
        Bind("Bottom/Btnjia", () => SetSpeed(Math.Min(speed + 1, 10)));
        Bind("Bottom/Btnjian", () => SetSpeed(Math.Max(speed - 1, 1)));
        Bind("Bottom/Btnfuyuan", () => SetSpeed(1));
        Bind("Bottom/Back", Back);
        speed = 1;

        unlockView = Node.Require("StockUnluck");
        unlockTemplate = Node.Require("StockUnluck/bg/Viewport/item").RequireAll("name", "choose");
        unlockTemplate.RequireComponent<ButtonExtend>();
        unlockContent = Node.Require("StockUnluck/bg/Viewport/Content");
        unlockTemplate?.SetActive(false);
        Bind("StockUnluck/back", () => SetButtonPanel(true));
        Bind("StockUnluck/ok", () =>
        {
            SetButtonPanel(true);
            foreach (var id in unlucks) StockListDemoClass.getMe().UnlockTock(id);
            RefreshView();
        });
        popup = Node.Require<StockDemoPanel>("StockDemoPanel");
    }

    private void Bind(string path, Action action) => Node.Require<ButtonExtend>(path).onClick_AddListener(action);

    /// <summary>Every fixed step of the frame loop moves the tuning clock on.</summary>
    protected override void FixedUpdate()
    {
        if (_started && StockListDemoClass.Instance is { } market) market.OnDayAccout();
    }

    private void SetSpeed(float value)
    {
        speed = value;
        StockListDemoClass.getMe().ChangADaySpeed(speed);
        RefreshStatus();
    }

    // From the detail view back to the list, from the list back to the button panel; elsewhere nothing.
    private void Back()
    {
        bool list = demopanel?.IsActive() == true, detail = infopanel?.IsActive() == true;
        if (detail && !list)
        {
            infopanel!.HideView();
            demopanel?.InitView();
        }
        else if (list && !detail)
        {
            demopanel!.HideView();
            infopanel?.HideView();
            buttons?.SetActive(true);
            RefreshView();
        }
    }

    /// <summary>The button panel takes <paramref name="active"/>; the list, detail and unlock views the opposite.</summary>
    public void SetButtonPanel(bool active)
    {
        buttons?.SetActive(active);
        demopanel?.SetActive(!active);
        infopanel?.SetActive(!active);
        unlockView?.SetActive(!active);
    }

    public void InitView() => SetButtonPanel(true);

    // ------------------------------------------------------------------ the unlock view

    private void OpenUnlock()
    {
        unlockView?.SetActive(true);
        unlucks.Clear();
        if (unlockContent == null || unlockTemplate == null) return;
        foreach (var row in unlockContent.Children.ToList()) row.Destroy();
        var market = StockListDemoClass.getMe();
        foreach (var config in market.sefaultComConfig.dataList)
        {
            var id = config.GetValueOrDefault(ConfigField.DefaultCom.id) ?? "";
            if (market.GetStockById(id) != null) continue;
            var row = unlockTemplate.Clone(unlockContent);
            row.Name = "item_" + id;
            row.LocalScale = System.Numerics.Vector2.One;
            row.SetActive(true);
            row.Require<Label>("name").Text = config.GetValueOrDefault(ConfigField.DefaultCom.name) ?? id;
            var mark = row.Require("choose");
            mark.SetActive(false);
            row.RequireComponent<ButtonExtend>().onClick_AddListener(() =>
            {
                var chosen = mark?.ActiveSelf == true;
                if (chosen) unlucks.Remove(id);
                else unlucks.Add(id);
                mark?.SetActive(!chosen);
            });
        }
    }

    // ------------------------------------------------------------------ refresh

    /// <summary>The index texts (change and value, coloured by the change) and the index chart; nothing while hidden.</summary>
    public override void RefreshView()
    {
        if (!IsAlive || !Node.ActiveInHierarchy) return;
        var market = StockListDemoClass.Instance;
        if (market == null) return;
        InvestLinks.ShowIndex(market.market, zhishu, allnum);
        RefreshStatus();
        RefreshLine();
    }

    /// <summary>The index chart (nothing while the stock button is switched off).</summary>
    public void RefreshLine()
    {
        var market = StockListDemoClass.Instance;
        if (chart == null || market == null || !chart.Node.ActiveInHierarchy) return;
        StockChart.Draw(chart, market.stocklistData.conterPrice, market.stocklistData.history, market.GetIndexNum(), dapancontent,
            market.maxhistorynum);
    }

    // The simulated date and the speed.
    private void RefreshStatus()
    {
        if (status == null || StockListDemoClass.Instance is not { } market) return;
        var t = market.time;
        status.Text = $"第{t.Year}年{t.Month}月{t.Day}日  速度×{speed.ToString("0", CultureInfo.InvariantCulture)}";
    }
}

/// <summary>The fast-forward popup of the tuning screen: years, months and days to run at once.</summary>
public sealed class StockDemoPanel : PopupUIbase
{
    public InputField? year, month, day;
    public ButtonExtend? btnok, btnBack;
    public DemoInvestPanel? screen;

    public override void Init()
    {
        base.Init();
        AddObject(this);
        screen = Node.Parent?.GetComponent<DemoInvestPanel>();
        btnBack = Node.Require<ButtonExtend>("back");
        btnok = Node.Require<ButtonExtend>("ok");
        year = Node.Require<InputField>("bg/panel/year");
        month = Node.Require<InputField>("bg/panel/month");
        day = Node.Require<InputField>("bg/panel/day");
        btnBack?.onClick_AddListener(HideView);
        OnClickMaskCallback(HideView);
        btnok?.onClick_AddListener(() =>
        {
            StockListDemoClass.getMe().DemoStockTest(year?.Text ?? "", month?.Text ?? "", day?.Text ?? "");
            HideView();
        });
        Node.SetActive(false);
    }

    /// <summary>Empties the three fields and shows the popup.</summary>
    public void InitShow()
    {
        foreach (var f in new[] { year, month, day }) f?.SetTextWithoutNotify("");
        ShowView();
    }

    /// <summary>Shows the button panel again, then closes.</summary>
    public override void HideView()
    {
        if (!isShow) return;
        screen?.InitView();
        base.HideView();
    }
}
