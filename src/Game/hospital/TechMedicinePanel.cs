using Engine;

namespace Game;

/// <summary>
/// The hospital technology popup of the hospital screen: one row per technology with its effect, price, charm
/// requirement and level, and its upgrade button or the days left of the upgrade under way. The hidden
/// technology "104" has no row and takes no row's place.
/// </summary>
public sealed class TechMedicinePanel : PopupUIbase
{
    /// <summary>The technology that is never listed.</summary>
    public const string HiddenTech = "104";

    public override void Init()
    {
        base.Init();
        Node.Require<ButtonExtend>("backBtn").onClick_AddListener(HideView);
        Node.Require<ButtonExtend>("helpBtn").onClick_AddListener(() =>
            ObjectManage.GM.GetObject<HintPanel>()?.ShowDescribeHint("techMedicinePanel", null, null));
        // the rows a technology takes when the popup opens (how many depends on the table)
        foreach (var row in Node.Require("Content").Children)
            if (row.Name.StartsWith("item (", StringComparison.Ordinal))
                row.RequireAll("info", "name", "lvText", "Badge", "Button/Text", "Maxlv");
    }

    public override void ShowView()
    {
        base.ShowView();
        FillRows();
    }

    /// <summary>Rebuilds every row (the days left, a finished upgrade's level and price).</summary>
    public override void RefreshView()
    {
        base.RefreshView();
        ShowView();
    }

    /// <summary>Row i of the layout for the technology at position i of the list; the rows no technology takes are hidden.</summary>
    private void FillRows()
    {
        var m = CompanyLinks.Player?.hospital;
        if (m == null) return;
        var used = new HashSet<Node>();
        int i = 0;
        foreach (var skill in m.skillItem.Values)
        {
            var position = i++;
            if (skill.Id == HiddenTech) continue;
            var row = Node.Find($"Content/item ({position})"); // one row per technology of the table: an extra one is logged
            if (row == null)
            {
                Log.Error("techMedicinePanel has no row for technology " + skill.Id + " at " + position);
                continue;
            }
            row.SiblingIndex = Math.Min(position, row.Parent!.ChildCount - 1);
            row.SetActive(true);
            used.Add(row);
            FillRow(row, skill, m);
        }
        foreach (var row in Node.Require("Content").Children)
            if (row.Name.StartsWith("item (", StringComparison.Ordinal) && !used.Contains(row)) row.SetActive(false);
    }

    /// <summary>The name of a hospital technology's picture in the technology atlas ("hos101").</summary>
    public static string HospitalTechIcon(string? id) => "hos" + id;

    private static void FillRow(Node row, HospitalSkill s, HospitalManage m)
    {
        var table = m.hosTechConfig;
        var t = s.Id != null && table.ContainsKey(s.Id) ? table[s.Id] : null;
        SetText(row, "info", TechMedicineRules.InfoText(t, s, m.CharmNeed(s)));
        SetText(row, "name", t?.GetValueOrDefault(ConfigField.Hostech.name) ?? s.Id ?? "");
        SetText(row, "lvText", TechMedicineRules.LevelText(s));
        row.Require<Image>("Badge").Sprite = GameIcons.LoadTechIcon(HospitalTechIcon(s.Id));
        var button = row.Require("Button");
        var click = button.RequireComponent<ButtonExtend>();
        var maxlv = row.Require("Maxlv");
        var research = s.Id == null ? null : m.GetUpdateSATDate(s.Id);
        if (research != null)
        {
            if (click != null) click.Interactable = false;
            SetButtonLabel(button, "升级中");
            button?.SetActive(false);
            maxlv?.SetActive(true);
            SetText(row, "Maxlv", TechMedicineRules.DaysLeftText(research, CompanyLinks.Player!.time));
            return;
        }
        SetButtonLabel(button, "升级");
        if (click != null) click.Interactable = true;
        button?.SetActive(true);
        maxlv?.SetActive(false);
        var days = MyConvert.StringToInt(t?.GetValueOrDefault(ConfigField.Hostech.time));
        click?.onClick_AddListener(() =>
        {
            var player = CompanyLinks.Player;
            if (player == null || s.Id == null) return;
            if (player.hospital.AddUpdata(s.Id, player.time, days)) FillRow(row, s, player.hospital);
        });
    }

    private static void SetButtonLabel(Node button, string text) => button.Require<Label>("Text").Text = text;

    private static void SetText(Node row, string path, string text)
    {
        row.Require<Label>(path).Text = text;
    }
}

/// <summary>The texts of a hospital technology row.</summary>
public static class TechMedicineRules
{
    /// <summary>The effect, "花费:" with the next upgrade's price, and "魅力值需求:" with the charm it needs.</summary>
    public static string InfoText(IReadOnlyDictionary<string, string>? row, HospitalSkill s, int charmNeed)
    {
        var desc = TextTools.Format(TextTools.Unescape(row?.GetValueOrDefault(ConfigField.Hostech.desc)), row?.GetValueOrDefault(ConfigField.Hostech.value));
        return desc + "\n花费:" + s.Money.ToUnitString("") + "\n魅力值需求:" + charmNeed;
    }

    /// <summary>"等级:" and the level counted from 1.</summary>
    public static string LevelText(HospitalSkill s) => "等级:" + (s.Lv + 1);

    /// <summary>"剩余" + the days left of the upgrade under way + "天".</summary>
    public static string DaysLeftText(UpdateSATDate research, DateTime today) =>
        "剩余" + FormatDays(research.Time - ConfigRead.DaysBetween(research.StratTime, today)) + "天";

    private static string FormatDays(float days) => days.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
