using Engine;

namespace Game;

/// <summary>The screen that hosts the race tab: it shows its own button list again when the tab closes.</summary>
public interface IRaceHost
{
    void SetButtonPanel(bool show);
}

/// <summary>
/// The robot race tab of the investment hub: nine robot tiles, the rules, the registration button, the player's
/// current effect, the top three of the last results, the next date, the registered company and the prize. On the
/// first opening after a results day it uncovers the third, second and first place one after another and then
/// tells the player their own place.
/// </summary>
public sealed class RobotRacePanel : BaseGmManage
{
    public ButtonExtend? btnBack;
    public Label? labTitle;
    public Node? labBtns;
    public BuildChangeSllot? SelCom;
    public Label? labTime;
    public Label? labPhase;
    public Label? labLastResult;
    public Label? labInfo;
    public Toggle? isAttention;
    public ButtonExtend? btnJoin;
    public ButtonExtend? btnhelp;
    public readonly List<HouseItem> houses = new();
    public PlayerInfo? play;

    private HouseItem? _olditem;
    private int _num;
    private int _rank;

    private PlayerInfo? Player => play ?? CompanyLinks.Player;

    private RobotManager? Race => Player?.robotManage;

    public override void Init()
    {
        base.Init();
        // the investment hub holding the page gives it its bottom bar and the company picker
        var hub = Node.Parent ?? throw new MissingNodeException($"'{Node.Path}' has no screen holding it");
        btnBack = hub.Require<ButtonExtend>("Bottom/Back");
        labTitle = hub.Require<Label>("Bottom/Text");
        labBtns = hub.Require("Bottom/Robotbtn");
        SelCom = hub.Require<BuildChangeSllot>("ChangeSllot");
        SelCom.Init();
        labTime = Node.Require<Label>("time");
        labPhase = Node.Require<Label>("Title");
        labLastResult = Node.Require<Label>("Result");
        labInfo = Node.Require<Label>("info");
        isAttention = Node.Require<Toggle>("Toggle");
        btnJoin = Node.Require<ButtonExtend>("HouseGrid/ClickJoin");
        btnhelp = Node.Require<ButtonExtend>("helpbtn");
        btnhelp?.onClick_AddListener(() => ObjectManage.GM.GetObject<HintPanel>()?.ShowDescribeHint("uiRobotRacePanelhelp", null, null));
        isAttention?.OnValueChanged.AddListener(on =>
        {
            if (Player is { } p) p.setting.HouseAttention = on;
        });
        foreach (var child in Node.Require("HouseGrid").Children)
            if (child.GetComponent<HouseItem>() is { } tile)
            {
                houses.Add(tile);
                tile.Init();
            }
        Node.SetActive(false);
        btnJoin?.onClick_AddListener(() => SelCom?.ShowSelectComView());
    }

    public override void ShowView()
    {
        base.ShowView();
        play ??= CompanyLinks.Player;
        btnBack?.Node.Parent?.SetActive(true);
        if (labTitle != null) labTitle.Text = "";
        labBtns?.SetActive(true);
        Node.Parent?.Require("Bottom/Collection").SetActive(false);
        Node.Parent?.Require("Bottom/Auctionbtn").SetActive(false);
        labBtns?.Require("without").SetActive(true);
        labBtns?.Require("btns").SetActive(false);
        Hud?.SetButton(false);
        btnBack?.onClick_AddListener(HideView);
        InitShow();
        if (Race is { } race && !string.IsNullOrEmpty(race.data.Comid) && race.nowSkip == 2) StartReveal();
    }

    public override void HideView()
    {
        StopReveal();
        base.HideView();
        if (Race?.nowSkip == 2) SetOverAllHouse(true);
        labBtns?.SetActive(false);
        btnBack?.Node.Parent?.SetActive(false);
        Hud?.SetButton(true);
        Node.Parent?.Components.OfType<IRaceHost>().FirstOrDefault()?.SetButtonPanel(true);
    }

    public override void RefreshView() => InitShow();

    private static IHeadUpDisplay? Hud => GameLinks.Spine?.Hud;

    /// <summary>Redraws the whole tab from the race record.</summary>
    public void InitShow()
    {
        var p = Player;
        var race = Race;
        if (p == null || race == null) return;
        var data = race.data;
        int step = race.nowSkip;
        bool registered = !string.IsNullOrEmpty(data.Comid);
        isAttention?.SetIsOnWithoutNotify(p.setting.HouseAttention);
        SetText(labPhase, "第" + data.PhaseNum + "期");
        var rules = RaceRules.RulesText;
        if (SelCom != null) SelCom.hideAction = InitShow;

        var top = "";
        foreach (var robot in data.NpcRobot)
        {
            var tile = TileOf(robot);
            tile?.InitShow(robot, p, step, robot.Rank);
            if (robot.Id == RobotManager.PlayerRobotId)
            {
                var effect = RaceRules.PlayerTileState(step, data.IsJoin, registered);
                switch (effect)
                {
                    case RaceRules.Tile.Results:
                        tile?.Node.SetActive(true);
                        btnJoin?.Node.SetActive(false);
                        // Only the first three places have an effect; a lower place adds no effect line.
                        if (robot.Rank is >= 0 and <= 2) rules += RaceRules.EffectText(p, data.Comid, race.addtionValue[robot.Rank]);
                        break;
                    case RaceRules.Tile.Closed:
                        ShowJoin(false, "报名\n已截止", null);
                        tile?.Node.SetActive(false);
                        rules += RaceRules.NoEffect;
                        break;
                    case RaceRules.Tile.Open:
                        ShowJoin(true, step == 0 ? "点击报名" : "补报名\n(观看广告)", "费用:" + race.applyMoney);
                        tile?.Node.SetActive(false);
                        rules += RaceRules.NoEffect;
                        break;
                    default:
                        tile?.Node.SetActive(true);
                        btnJoin?.Node.SetActive(false);
                        rules += RaceRules.NoEffect;
                        break;
                }
            }
            top = RaceRules.AddPlace(top, robot);
        }
        SetText(labLastResult, rules);
        SetText(labInfo, top);

        var time = RaceRules.DateText(data, step, PhaseDays());
        if (registered)
        {
            var name = p.myPLine.GetComById(data.Comid!)?.name ?? "";
            time += "\n参赛代表:" + name;
            labBtns?.Require("without").SetActive(false);
            labBtns?.Require("btns").SetActive(true);
            SetText(labBtns?.Require("btns/xiaoshou/Text"), name);
            bool gift = data.playergift != null;
            labBtns?.Require("btns/reward/had").SetActive(gift);
            labBtns?.Require("btns/reward/not").SetActive(!gift);
            SetText(labBtns?.Require("btns/reward/Text"), gift ? data.playergift! : "神秘奖励");
        }
        else
        {
            SetOverAllHouse(true);
            time += "\n暂未参与";
            labBtns?.Require("btns").SetActive(false);
            labBtns?.Require("without").SetActive(true);
        }
        SetText(labTime, time);
        if (data.PhaseNum <= 1 && step != 2) SetText(labInfo, "无上期信息");
    }

    private void ShowJoin(bool clickable, string money, string? odds)
    {
        if (btnJoin == null) return;
        btnJoin.Node.SetActive(true);
        btnJoin.Interactable = clickable;
        SetText(btnJoin.Node.Require("money"), money);
        var oddsNode = btnJoin.Node.Require("odds");
        oddsNode.SetActive(odds != null);
        if (odds != null) SetText(oddsNode, odds);
    }

    private static int PhaseDays() =>
        CompanyLinks.Player?.unLockManage?.unlockConfig is { } unlocks && unlocks.ContainsKey(ConfigId.UnLock.horseRace)
            ? MyConvert.StringToInt(unlocks[ConfigId.UnLock.horseRace].GetValueOrDefault(ConfigField.Unlock.days))
            : 0;

    /// <summary>The tile of robot n is the n-th tile; null for an id without one.</summary>
    private HouseItem? TileOf(RobotoData robot)
    {
        var n = MyConvert.StringToInt(robot.Id);
        return n >= 1 && n <= houses.Count ? houses[n - 1] : null;
    }

    /// <summary>Marks every robot revealed (or not), drops the highlights and, on results day, shows every grade and place.</summary>
    public void SetOverAllHouse(bool flag)
    {
        var race = Race;
        if (race == null) return;
        foreach (var robot in race.data.NpcRobot)
        {
            if (TileOf(robot) is not { } tile) continue;
            tile.RobotDataShowover = flag;
            tile.choose?.SetActive(false);
            if (race.nowSkip == 2) tile.ShowRank();
        }
    }

    // ---- the reveal of the results ----

    private void StartReveal()
    {
        StopReveal();
        _num = 0;
        _rank = 2;
        _olditem = null;
        ResetMask();
    }

    private void StopReveal()
    {
        foreach (var tile in houses) EngineHost.Current.Tweens.Kill(tile);
        EngineHost.Current.Tweens.Kill(this);
    }

    /// <summary>One step of the reveal: nine random highlights, then the robot of the place being revealed.</summary>
    private void ResetMask()
    {
        var race = Race;
        if (race == null) return;
        _num++;
        if (_num < 10)
        {
            var candidates = houses.Where(h => h.Shows && !h.RobotDataShowover && h != _olditem).ToList();
            if (candidates.Count == 0) return;
            var pick = candidates[RandomTool.GetRandom(0, candidates.Count)];
            _olditem?.ShowOrHideMask(false, null, 0);
            _olditem = pick;
            pick.ShowOrHideMask(true, ResetMask, 0.1f);
            return;
        }
        var found = houses.FirstOrDefault(h => h.Shows && h._rank == _rank);
        if (found == null) return;
        _olditem?.ShowOrHideMask(false, null, 0);
        _olditem = found;
        found.RobotDataShowover = true;
        found.ShowRank();
        found.ShowOrHideMask(true, () =>
        {
            var revealed = _rank;
            _num = 0;
            _rank--;
            if (revealed != 0) ResetMask();
            else TweenExtensions.DelayedCall(0.5f, () =>
            {
                SetOverAllHouse(true);
                ShowPlayerRank();
            }, this);
        }, 0.3f);
    }

    /// <summary>The place dialog of a registered player, once the reveal is over.</summary>
    private void ShowPlayerRank()
    {
        var race = Race;
        if (!IsActive() || race == null || string.IsNullOrEmpty(race.data.Comid)) return;
        var robot = race.GetplayerData();
        if (robot == null) return;
        if (robot.Rank < 3)
        {
            var gift = race.data.playergift;
            if (gift != null)
            {
                SetText(labBtns?.Require("btns/reward/Text"), gift);
                labBtns?.Require("btns/reward/had").SetActive(true);
                labBtns?.Require("btns/reward/not").SetActive(false);
            }
            CompanyLinks.Notice("大赛结束", RaceRules.WinText(robot.Rank, gift));
        }
        else
        {
            CompanyLinks.Notice("大赛结束", RaceRules.LoseText(robot.Rank));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    private static void SetText(Node? node, string text) => SetText(node?.RequireComponent<Label>(), text);
}

/// <summary>One robot tile of the race tab: its name, its status or grade, its place, the dimming and the highlight.</summary>
public sealed class HouseItem : BaseGmManage
{
    public Label? labNum;
    public Label? labMoney;
    public Label? labObbs;
    public Node? mask;
    public Node? choose;
    public RobotoData? _robotData;
    public int _rank;

    /// <summary>Whether the race tab has revealed this robot's result of the current results day.</summary>
    public bool RobotDataShowover
    {
        get => _robotData?.showover == true;
        set
        {
            if (_robotData != null) _robotData.showover = value;
        }
    }

    /// <summary>The tile shows a robot now.</summary>
    internal bool Shows => _robotData != null && Node.ActiveSelf;

    public override void Init()
    {
        labNum = Node.Require<Label>("num");
        labMoney = Node.Require<Label>("money");
        labObbs = Node.Require<Label>("odds");
        mask = Node.Require("mask");
        mask.SetActive(true);
        choose = Node.Require("choose");
    }

    public void InitShow(RobotoData robot, PlayerInfo play, int step, int rank)
    {
        _robotData = robot;
        _rank = rank;
        SetText(labNum, robot.Name ?? "");
        if (step == 2)
        {
            if (!RobotDataShowover)
            {
                SetText(labMoney, "比赛中...");
                SetText(labObbs, "");
                return;
            }
            SetText(labMoney, RaceRules.GradeText(robot));
            SetText(labObbs, RaceRules.PlaceText(rank));
            mask?.SetActive(!RaceRules.Placed(rank));
            return;
        }
        RobotDataShowover = false;
        SetText(labMoney, "准备中...");
        SetText(labObbs, "");
        mask?.SetActive(true);
        choose?.SetActive(false);
    }

    /// <summary>The robot's grade and place; the top three stand out undimmed.</summary>
    public void ShowRank()
    {
        if (_robotData == null) return;
        mask?.SetActive(!RaceRules.Placed(_rank));
        SetText(labMoney, RaceRules.GradeText(_robotData));
        SetText(labObbs, RaceRules.PlaceText(_rank));
    }

    /// <summary>Highlights the tile and runs <paramref name="action"/> after <paramref name="seconds"/>, or drops the highlight of a robot not yet revealed.</summary>
    public void ShowOrHideMask(bool show, Action? action, float seconds)
    {
        if (show)
        {
            mask?.SetActive(false);
            choose?.SetActive(true);
            if (action != null) TweenExtensions.DelayedCall(seconds, action, this);
            return;
        }
        if (RobotDataShowover) return;
        mask?.SetActive(true);
        choose?.SetActive(false);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}

/// <summary>The texts and the player-tile rule of the race tab.</summary>
public static class RaceRules
{
    public const string RulesText = "规则：报名并选择代表公司后，比赛结束日可查看结果；" +
                                    "\n1.赢得比赛后，所代表的公司将会获得更多的关注度；" +
                                    "\n2.并有机会获得一份神秘奖励，请及时查看通知；";

    public const string NoEffect = "\n当前效果:无";

    /// <summary>What the player's tile and the join button show.</summary>
    public enum Tile
    {
        /// <summary>Results of a race the player ran: the tile, no join button.</summary>
        Results,

        /// <summary>Results of a race the player missed: the join button, not clickable.</summary>
        Closed,

        /// <summary>Registration open: the join button with the fee.</summary>
        Open,

        /// <summary>Registered, before the results: the tile.</summary>
        Entered,
    }

    public static Tile PlayerTileState(int step, bool isJoin, bool registered)
    {
        if (step == 2) return isJoin ? Tile.Results : Tile.Closed;
        return registered ? Tile.Entered : Tile.Open;
    }

    /// <summary>"\n当前效果:" with the type's name and the sales bonus.</summary>
    public static string EffectText(PlayerInfo p, string? comid, int bonus)
    {
        var companies = new XmlData(ConfigName.Company);
        var name = comid != null && companies.ContainsKey(comid) ? companies[comid].GetValueOrDefault(ConfigField.Company.name) ?? "" : "";
        return TextTools.Format("\n当前效果:{0}公司所有产品销量增加{1}%", name, bonus);
    }

    /// <summary>The top-three text with one more robot: "冠军:" starts it, "亚军:" and "季军:" follow.</summary>
    public static string AddPlace(string text, RobotoData robot) => robot.Rank switch
    {
        0 => "冠军:" + Entry(robot),
        1 => text + "\n亚军:" + Entry(robot),
        2 => text + "\n季军:" + Entry(robot),
        _ => text,
    };

    private static string Entry(RobotoData robot) => robot.Name + "(" + GradeText(robot) + "分)";

    public static string GradeText(RobotoData robot) =>
        robot.histryGrade.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    public static string PlaceText(int rank) => (rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool Placed(int rank) => rank is 0 or 1 or 2;

    /// <summary>The results day (step 0 and 1) or the next phase's first day (step 2).</summary>
    public static string DateText(RobotRaceData data, int step, int phaseDays)
    {
        var start = data.LastTime == null ? Unit.StartTime : ToolExent.ToDateTime(data.LastTime);
        var (word, date) = step == 2 ? ("下期日期:", start.AddDays(phaseDays)) : ("开赛日期:", start.AddDays(2));
        return word + date.Month + "月" + date.Day + "日";
    }

    public static string WinText(int rank, string? gift) =>
        gift != null
            ? TextTools.Format("恭喜您获得了{0}名，已获得奖励\n {1}", rank + 1, gift)
            : TextTools.Format("恭喜您获得了{0}名", rank + 1);

    public static string LoseText(int rank) => TextTools.Format("很遗憾本次只有{0}名，未获得奖励，请再接再厉。", rank + 1);
}
