using Engine;

namespace Game;

/// <summary>
/// The robot technology popup of the hospital screen: one row per robot skill with its level, effect, price and
/// research time, and its start button, the days left of the research under way, or "已满级". The average level
/// of the five skills wins the game.
/// </summary>
public sealed class RobotTechPanel : PopupUIbase
{
    /// <summary>The level from which a skill takes no further research.</summary>
    public const int MaxLevel = 50;

    public ItemManage? itemlist;

    /// <summary>The table "RobotTech".</summary>
    public XmlData? config;

    public Toggle? isAttention;
    public PlayerInfo? play;

    private PlayerInfo? Player => play ?? CompanyLinks.Player;

    public override void Init()
    {
        base.Init();
        itemlist = new ItemManage(Node.Require("Scroll View/Viewport/Content/StockItem").RequireAll("icon", "name", "info", "Button", "lastTime"));
        config = new XmlData(ConfigName.RobotTech);
        isAttention = Node.Require<Toggle>("Toggle");
        isAttention?.OnValueChanged.AddListener(on =>
        {
            if (Player is { } p) p.setting.HouseAttention = on;
        });
        Node.Require<ButtonExtend>("backBtn").onClick_AddListener(HideView);
        Node.Require<ButtonExtend>("helpBtn").onClick_AddListener(() =>
            ObjectManage.GM.GetObject<HintPanel>()?.ShowDescribeHint("techRobotPanel", null, null));
    }

    public override void ShowView()
    {
        base.ShowView();
        play ??= CompanyLinks.Player;
        // The switch shows the race notice setting it writes.
        if (Player is { } p) isAttention?.SetIsOnWithoutNotify(p.setting.HouseAttention);
        FillRows();
    }

    /// <summary>Rebuilds the rows (the days left move on after each day step).</summary>
    public override void RefreshView()
    {
        base.RefreshView();
        ShowView();
    }

    private void FillRows()
    {
        var robots = Player?.robotManage;
        if (robots == null || itemlist == null) return;
        itemlist.HideAll();
        foreach (var skill in robots.data.Skill)
            FillRow(itemlist.InstantiateNode(), skill, robots);
    }

    private void FillRow(Node row, HospitalSkill skill, RobotManager robots)
    {
        var t = skill.Id != null && config != null && config.ContainsKey(skill.Id) ? config[skill.Id] : null;
        var days = MyConvert.StringToInt(t?.GetValueOrDefault(ConfigField.RobotTech.days));
        row.Require<Image>("icon").Sprite = GameIcons.LoadTechIcon(t?.GetValueOrDefault(ConfigField.RobotTech.icon) ?? "");
        var button = row.Require("Button");
        var click = button.RequireComponent<ButtonExtend>();
        click.onClick_RemoveAllListener();
        var lastTime = row.Require("lastTime");
        var research = robots.data.Updata;
        if (research != null && research.Id == skill.Id)
        {
            SetText(row, "lastTime", RobotTechRules.DaysLeftText(research, Player!.time));
            lastTime?.SetActive(true);
            button?.SetActive(false);
        }
        else
        {
            lastTime?.SetActive(false);
            button?.SetActive(true);
        }
        click?.onClick_AddListener(() =>
        {
            if (skill.Id == null) return;
            robots.AddUpdata(skill.Id);
            FillRows();
        });
        SetText(row, "name", RobotTechRules.NameText(t, skill));
        if (skill.Lv >= MaxLevel)
        {
            SetText(row, "lastTime", "已满级");
            lastTime?.SetActive(true);
            button?.SetActive(false);
            SetText(row, "info", TextTools.Unescape(t?.GetValueOrDefault(ConfigField.RobotTech.desc)));
        }
        else
        {
            SetText(row, "info", RobotTechRules.InfoText(t, skill, days));
        }
    }

    private static void SetText(Node row, string path, string text)
    {
        row.Require<Label>(path).Text = text;
    }
}

/// <summary>The texts of a robot skill row.</summary>
public static class RobotTechRules
{
    /// <summary>The skill's name, four blanks and "等级:" with the level.</summary>
    public static string NameText(IReadOnlyDictionary<string, string>? row, HospitalSkill s) =>
        (row?.GetValueOrDefault(ConfigField.RobotTech.name) ?? s.Id ?? "") + "    等级:" + s.Lv;

    /// <summary>The effect, "研究费用:" with the price and "研究耗时:" with the days.</summary>
    public static string InfoText(IReadOnlyDictionary<string, string>? row, HospitalSkill s, int days) =>
        TextTools.Unescape(row?.GetValueOrDefault(ConfigField.RobotTech.desc)) + "\n研究费用:" + s.Money.ToUnitString("") + "\n研究耗时:" + days + "天";

    /// <summary>"剩余" + the days left + "天".</summary>
    public static string DaysLeftText(UpdateSATDate research, DateTime today) => TechMedicineRules.DaysLeftText(research, today);
}
