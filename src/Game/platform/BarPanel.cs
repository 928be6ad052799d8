using Engine;

namespace Game;

/// <summary>One row of the reward centre: its picture (index into the screen's pictures, -1 none), texts, button and click.</summary>
public sealed record BarRow(int Icon, string Title, string Desc, string Accuracy, string? Button, Action? OnClick);

/// <summary>
/// The reward centre, main screen 3: the advert rewards with their state (watch, cooling down, ready to use), the
/// hourglass double-speed switch (also on the head-up display's date button), a block of demonstration rows that
/// change money, charm, health, the day and the robot research speed at a click, and below the list the help and
/// sound buttons. The rows are rebuilt from the running game at every redraw.
/// </summary>
public sealed class BarPanel : BaseGmManage
{
    /// <summary>Hourglass charges that fill it.</summary>
    public const int HourglassCharges = Unit.ad_SpeedTimes;

    /// <summary>Time-chicken charges that fill it.</summary>
    public const int TimeChickenCharges = Unit.AwardBackTime;

    /// <summary>Adverts counted toward one bull or bear card.</summary>
    public const int CardAdverts = Unit.AwardNiuShiCard;

    /// <summary>The most extra trade refreshes the trade-card advert gives.</summary>
    public const int TradeCardLimit = 100;

    /// <summary>The collection item the charm demonstration rows add and take.</summary>
    public const string CharmItem = "112";

    public const string Watch = "观看";
    public const string Cooling = "冷却中";
    public const string AtLimit = "达上限";

    /// <summary>The row pictures as layout data, in picture order: one "picture|#rrggbb|letter" each, the picture a
    /// sprite reference ("Sprite/AuctionIcon:auc_416") drawn on a tile of that colour, the letter its stand-in; a
    /// plain "letter|#rrggbb" is a letter tile.</summary>
    public string[] icons { get; set; } = Array.Empty<string>();

    /// <summary>The row pictures; a row names its picture by index.</summary>
    public readonly List<Sprite?> icon = new();

    private ItemManage<BarMessageItem>? _rows;
    private Node? _content;
    private Node? _bottom;

    /// <summary>The running game, fetched when first needed.</summary>
    public PlayerInfo? play;

    public ButtonExtend? btnhelp, btnshare, btnMusic;

    /// <summary>The switch of the daily angel-fund reminder.</summary>
    public Toggle? toggle;

    /// <summary>The table "Giftbag" (the card rows' names, descriptions and pictures).</summary>
    public XmlData? giftconfig;

    /// <summary>The demonstration switch: robot research advances five levels per update instead of one (not saved).</summary>
    public bool openAddSpeedRobotTech;

    /// <summary>Reads the demonstration switch.</summary>
    public bool OpenAddSpeedRobotTech => openAddSpeedRobotTech;

    public override void Init()
    {
        AddObject(this);
        BuildIcons();
        _content = Node.Require("Scroll View/Viewport/Content");
        _rows = new ItemManage<BarMessageItem>(_content.Require<BarMessageItem>("BarItem"));
        _bottom = _content.Require("btn");
        btnhelp = _bottom.Require<ButtonExtend>("BtnHelp");
        btnshare = _bottom.Require<ButtonExtend>("btnShare");
        btnMusic = _bottom.Require<ButtonExtend>("btnMusic");
        btnMusic.Node.Require<Label>("Text");
        btnhelp?.onClick_AddListener(ShowHelp);
        btnshare?.Node.SetActive(false);
        btnMusic?.onClick_AddListener(FlipSound);
        LabelSound();
        toggle = Node.Require<Toggle>("Toggle");
        toggle?.OnValueChanged.AddListener(on =>
        {
            if (Player() is { } p) p.setting.AwardAttention = on;
        });
        giftconfig = XmlLoad.XmlDic.ContainsKey(ConfigName.Giftbag) ? new XmlData(ConfigName.Giftbag) : null;
        if (giftconfig == null) Log.Error("BarPanel: no table Giftbag; the card rows are left out");
    }

    private void BuildIcons()
    {
        icon.Clear();
        for (int i = 0; i < icons.Length; i++)
        {
            var parts = icons[i].Split('|');
            var color = parts.Length > 1 && Color.TryParseHex(parts[1], out var c) ? c : new Color(0.7f, 0.55f, 0.3f, 1);
            if (parts[0].Contains(':'))
            {
                icon.Add(GameIcons.PictureTile(parts[0], Shape.Rounded(26), color, parts.Length > 2 ? parts[2] : ""));
                continue;
            }
            icon.Add(Sprite.Badge("bar_" + i, Shape.Rounded(26), color, parts[0], Color.White,
                new Shape(ShapeKind.RoundedRect, 26, 0.07f), new Color(1, 1, 1, 0.35f)));
        }
    }

    private PlayerInfo? Player() => play ??= PlayerInfo.Instance;

    public override void ShowView()
    {
        play ??= PlayerInfo.Instance;
        if (play != null) play.lookAdRewar = false;
        base.ShowView();
        RefreshView();
    }

    public override void RefreshView()
    {
        var p = Player();
        if (p == null || _rows == null) return;
        p.AdRefillCheck();
        _rows.HideAll();
        toggle?.SetIsOnWithoutNotify(p.setting.AwardAttention);
        foreach (var row in Rows()) AddItme(row.Icon, row.Title, row.Desc, row.Accuracy, row.Button, row.OnClick);
        _bottom?.SetAsLastSibling();
        LabelSound();
    }

    /// <summary>
    /// Adds one row: <paramref name="info"/> goes to the row's "Desc" line (the description), <paramref name="des"/>
    /// to its "Accuracy" line (amount, count or progress).
    /// </summary>
    public void AddItme(int index, string title, string info, string des, string? btn, Action? onclick)
    {
        if (_rows == null) return;
        var row = _rows.Instantiate();
        var picture = index >= 0 && index < icon.Count ? icon[index] : null;
        row.InitShow(picture, title, des, info, btn, onclick);
        row.Node.SetAsLastSibling();
    }

    // ------------------------------------------------------------------ the rows

    /// <summary>The rows of the running game, advert rows first, then the demonstration rows.</summary>
    public List<BarRow> Rows()
    {
        var rows = new List<BarRow>();
        var p = Player();
        if (p == null) return rows;
        var install = GameLinks.Install;
        var setting = p.setting;

        rows.Add(new BarRow(0, "天使基金", "可以获得少量资金", "金额：" + p.GetAwardMoney().ToUnitString(""),
            WatchOrCooling(p, AdAwardType.money), () => Advert(AdAwardType.money)));

        var frozen = p.hospital?.State == HospitalManage.Frozen;
        rows.Add(new BarRow(1, "急救箱", frozen ? "医院爸爸延长冰冻时间" : "医院爸爸回复少量生命",
            frozen ? "延长时间:" + Unit.AwardHpLateDay : "回复量：" + Unit.AwardHp,
            WatchOrCooling(p, AdAwardType.hp), () => Advert(AdAwardType.hp)));

        rows.Add(new BarRow(13, "减税卡", "减少公司资金和个人资金的转出手续费", "10w以内减免10%手续费",
            WatchOrCooling(p, AdAwardType.revenue), () => Advert(AdAwardType.revenue)));

        var charges = install?.GetTimeBackTimes() ?? 0;
        rows.Add(new BarRow(2, "时光鸡", "集满能量后可回到30天内", "积累次数：" + charges + "/" + TimeChickenCharges,
            charges >= TimeChickenCharges ? "使用" : WatchOrCooling(p, AdAwardType.timeback), TimeChicken));

        rows.Add(new BarRow(3, "商务酒会", "获得商务邀请函", "获得数量：" + Unit.AwardInvitation + "个",
            WatchOrCooling(p, AdAwardType.Indinvitation), () => Advert(AdAwardType.Indinvitation)));

        string hourglass;
        if (setting.SpeedTime > HourglassCharges - 1)
            hourglass = setting.Speed4 switch { 0 => "未激活", 1 => "已激活", _ => "" };
        else hourglass = WatchOrCooling(p, AdAwardType.speed);
        rows.Add(new BarRow(2, "时间沙漏", "集满能量后可加速100%",
            "积累次数：" + setting.SpeedTime + "/" + HourglassCharges + "(可点击日期开关) ", hourglass, Hourglass));

        CardRow(rows, p, "105", AdAwardType.Treasurecard, null, "");
        CardRow(rows, p, "103", AdAwardType.NiuShiCard, null,
            "积累次数：" + (install?.Record.NiuShiCard_AdNum ?? 0) + "/" + CardAdverts);
        CardRow(rows, p, "104", AdAwardType.XiongShiCard, null,
            "积累次数：" + (install?.Record.XiongShiCard_AdNum ?? 0) + "/" + CardAdverts);
        var tradeFull = (install?.Record.buyTradeNum ?? 0) >= TradeCardLimit;
        CardRow(rows, p, "116", AdAwardType.TradeCard, "立即获得1次国际贸易更新次数", "",
            tradeFull ? AtLimit : null, tradeFull ? () => { } : null);

        rows.Add(Demo("(演示功能)加钱", "立刻获得1000万现金", 1, () => p.GetMoney(10_000_000)));
        rows.Add(Demo("(演示功能)减钱", "立刻减去1000万现金", 1, () => p.GetMoney(-10_000_000)));
        rows.Add(Demo("(演示功能)加魅力", "立刻加20点魅力值", 1, () => p.AddCollect(CharmItem, 1)));
        rows.Add(Demo("(演示功能)减魅力", "立刻减20点魅力值", 1, () =>
        {
            p.collect.UseItem(CharmItem, 1);
            GameLinks.Spine?.RefeshCharmShow();
        }));
        rows.Add(Demo("(演示功能)加血量", "爸爸立刻加100血量(最大值1000)", 1, () =>
        {
            if (p.hospital is { } h) h.hosHp = Math.Min(h.hosHp + 100, 1000);
        }));
        rows.Add(Demo("(演示功能)减血量", "爸爸立刻减100血量(最小值0)", 1, () =>
        {
            if (p.hospital is { } h) h.hosHp = Math.Max(h.hosHp - 100, 0);
        }));
        rows.Add(new BarRow(2, "(演示功能)跳过当天", "跳过当天，跳过后当天的收益不会计算。", "", "跳过", SkipDay));
        rows.Add(new BarRow(2, "(演示功能)研究加速", "机器人研究速度变成5倍", "", openAddSpeedRobotTech ? "关闭" : "开启", () =>
        {
            openAddSpeedRobotTech = !openAddSpeedRobotTech;
            RefreshView();
        }));
        return rows;
    }

    private static BarRow Demo(string title, string desc, int pic, Action click) => new(pic, title, desc, "", "确定", click);

    // A card row from its "Giftbag" row: picture "icon" - 1, its name, its description unless given.
    private void CardRow(List<BarRow> rows, PlayerInfo p, string gift, AdAwardType kind, string? desc, string accuracy,
                         string? button = null, Action? click = null)
    {
        if (giftconfig == null || !giftconfig.ContainsKey(gift))
        {
            Log.Error("BarPanel: the table Giftbag has no row " + gift);
            return;
        }
        var row = giftconfig[gift];
        var pic = MyConvert.StringToInt(row.GetValueOrDefault("icon") ?? "") - 1;
        rows.Add(new BarRow(pic, row.GetValueOrDefault("name") ?? "", desc ?? row.GetValueOrDefault("des") ?? "", accuracy,
            button ?? WatchOrCooling(p, kind), click ?? (() => Advert(kind))));
    }

    private static string WatchOrCooling(PlayerInfo p, AdAwardType kind) =>
        p.awradManage.JudgeIsCD(kind) ? Watch : Cooling;

    private void Advert(AdAwardType kind)
    {
        var p = Player();
        if (p == null) return;
        p.nowAwardID = kind;
        p.ShowAdAward();
    }

    // Below five charges the advert; at five the reward itself, which opens the time machine.
    private void TimeChicken()
    {
        var p = Player();
        if (p == null) return;
        p.nowAwardID = AdAwardType.timeback;
        if ((GameLinks.Install?.GetTimeBackTimes() ?? 0) < TimeChickenCharges) p.ShowAdAward();
        else p.GetADAward();
    }

    private void Hourglass()
    {
        var p = Player();
        if (p == null) return;
        if (p.setting.SpeedTime < HourglassCharges) Advert(AdAwardType.speed);
        else if (p.setting.Speed4 is 0 or 1)
        {
            p.setting.Speed4 = p.setting.Speed4 == 0 ? 1 : 0;
            SetSpeed();
        }
        RefreshView();
    }

    // The rest of the day's price ticks, then the day step at once; the day's production and sales are not run.
    private static void SkipDay()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        spine.PassStockNum();
        spine.GOToNextDay();
    }

    // ------------------------------------------------------------------ the hourglass

    /// <summary>
    /// The date button of the head-up display: with a full hourglass or the ad-free pass, turns double speed on or
    /// off and applies it; otherwise says that the hourglass is not full yet.
    /// </summary>
    public void ChangeSpeed()
    {
        var p = Player();
        if (p == null) return;
        var setting = p.setting;
        if (setting.SpeedTime > HourglassCharges - 1 || GameLinks.Install?.Record.IsBuyAdOverSkip == true)
        {
            if (setting.Speed4 is 0 or 1)
            {
                setting.Speed4 = setting.Speed4 == 0 ? 1 : 0;
                SetSpeed();
            }
            return;
        }
        EconomyDialog.Notice("提示", "时间沙漏积累次数不足");
    }

    /// <summary>Applies the day speed of the settings: twice as fast with the hourglass on, half a step more with Speed2.</summary>
    public void SetSpeed()
    {
        var setting = Player()?.setting;
        if (setting == null) return;
        var factor = (setting.Speed4 == 1 ? 2f : 1f) + (setting.Speed2 == 1 ? 0.5f : 0f);
        GameCenter.Single?.ChangADaySpeed(factor);
    }

    /// <summary>The auction hall's angel-fund request; false (and a dialog) while it cools down.</summary>
    public bool ADRewardMoneyMed() => Player()?.adverts.ADRewardMoneyMed() ?? false;

    // ------------------------------------------------------------------ help and sound

    /// <summary>The platform's help hook, and the reward centre's own help text.</summary>
    private void ShowHelp()
    {
        AndroidSDK.GetSinagle().ShowFAQS();
        if (new XmlData(ConfigName.Describe).ContainsKey(HelpId))
            GetObject<HintPanel>()?.ShowDescribeHint(HelpId, null, null);
    }

    /// <summary>The "Describe" row of the help text.</summary>
    public const string HelpId = "barPanelHelp";

    private void FlipSound()
    {
        var music = MusicManage.Single;
        music.AllSetMute(!music.AllMute);
        if (EngineHost.HasCurrent) EngineHost.Current.Preferences.SetInt(PrefKey.Music, music.AllMute ? 1 : 0);
        LabelSound();
    }

    /// <summary>"声音:" and "关" while all sound is muted, else "开".</summary>
    public static string SoundText() => "声音:" + (MusicManage.Single.AllMute ? "关" : "开");

    private void LabelSound()
    {
        if (btnMusic?.Node.Require<Label>("Text") is { } l) l.Text = SoundText();
    }
}

/// <summary>One row of the reward centre: picture, title, detail line, description and its button.</summary>
public sealed class BarMessageItem : BaseGmManage
{
    public Label? labtitle, labinfo, labcont, labBtn;
    public ButtonExtend? btnbuy;
    public Image? imgIcon;

    /// <summary>The button's colour while its label offers something; greyed while it only says why not.</summary>
    public static readonly Color Ready = Color.FromBytes(224, 180, 96, 255);
    public static readonly Color Waiting = Color.FromBytes(205, 196, 180, 255);
    public static readonly Color On = Color.FromBytes(120, 178, 96, 255);

    public override void Init()
    {
        labtitle = Node.Require<Label>("Mtype");
        labinfo = Node.Require<Label>("Accuracy");
        labcont = Node.Require<Label>("Desc");
        btnbuy = Node.Require<ButtonExtend>("Button");
        labBtn = Node.Require<Label>("Button/Text");
        imgIcon = Node.Require<Image>("Image");
    }

    public void InitShow(Sprite? icon, string title, string info, string labcont, string? btn, Action? OnClick)
    {
        if (labtitle == null) Init();
        if (labtitle != null) labtitle.Text = title;
        if (labinfo != null)
        {
            labinfo.Text = info;
            labinfo.Node.SetActive(info.Length > 0);
        }
        if (this.labcont != null) this.labcont.Text = labcont;
        if (btnbuy != null)
        {
            btnbuy.Node.SetActive(btn != null);
            if (btn != null)
            {
                btnbuy.onClick_AddListener(OnClick ?? (() => { }));
                if (labBtn != null) labBtn.Text = btn;
                if (btnbuy.Node.GetComponent<Image>() is { } face)
                    face.Color = btn is BarPanel.Cooling or BarPanel.AtLimit or "" ? Waiting : btn == "已激活" ? On : Ready;
            }
        }
        if (imgIcon != null)
        {
            imgIcon.Node.SetActive(icon != null);
            if (icon != null) imgIcon.Sprite = icon;
        }
    }
}
