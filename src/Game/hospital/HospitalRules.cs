using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// What the hospital screen writes, worked out from the hospital model: the health bar and its colour, the health
/// and care-state lines, the bill with its three parts, the treatment lines, and the robot faces and score.
/// </summary>
public static class HospitalRules
{
    /// <summary>The health bar's fill: health over the maximum, from 0 to 1 (0 when the maximum is not positive).</summary>
    public static float HealthFill(HospitalManage m)
    {
        if (m.MaxHp <= 0) return 0f;
        var fill = m.hosHp / (float)m.MaxHp;
        return float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
    }

    /// <summary>Green above four fifths, yellow above two fifths, else red (the single-precision fill compared as a double).</summary>
    public static Color HealthColor(float fill)
    {
        double f = fill;
        if (f > 0.8) return ConfigColor.greenColor;
        if (f > 0.4) return ConfigColor.yellow;
        return ConfigColor.red;
    }

    /// <summary>"80/100" while frozen, else with the daily loss: "80(-2)/100".</summary>
    public static string HealthText(HospitalManage m) =>
        m.State == HospitalManage.Frozen
            ? m.hosHp + "/" + m.MaxHp
            : m.hosHp + Format("(-{0})/", m.hosDown) + m.MaxHp;

    /// <summary>The state's text of "Hosstatus", with the days left of the frozen period or of the surgery.</summary>
    public static string StateText(HospitalManage m)
    {
        var state = m.State;
        var table = m.hosStatusConfing;
        if (!table.ContainsKey(state))
        {
            Log.Error("Hosstatus has no row " + state);
            return "";
        }
        var desc = TextTools.Unescape(table[state].GetValueOrDefault(ConfigField.Hosstatus.desc));
        return state switch
        {
            HospitalManage.Frozen => TextTools.Format(desc, StateDays(m, "1") + m.LateDay - m.GetlastDay()),
            HospitalManage.Surgery => TextTools.Format(desc, StateDays(m, "2") - m.GetlastDay()),
            HospitalManage.Worsened => desc + Format("(每日生命状态降低{0}点)", m.hosDown),
            _ => desc,
        };
    }

    /// <summary>The name of a care state's picture in the message atlas ("state_3").</summary>
    public static string StateIcon(string? state) => "state_" + state;

    private static int StateDays(HospitalManage m, string row) =>
        m.hosStatusConfing.ContainsKey(row) ? MyConvert.StringToInt(m.hosStatusConfing[row].GetValueOrDefault(ConfigField.Hosstatus.value)) : 0;

    /// <summary>
    /// The bill line on <paramref name="date"/>: the running month's sum, except on the 1st to the 4th with a
    /// closed bill still to pay, which shows that bill of the previous month; an overdue bill reads as stopped care.
    /// </summary>
    public static string BillText(HospitalManage m, DateTime date)
    {
        if (m.isPay && (date.Day > 4 || m.lastTotalMoney <= 0))
            return Money(m.totalMoney) + MonthSuffix(date);
        if (!m.isPay) return Money(m.lastTotalMoney) + "(余额不足,设备停行)";
        return Money(m.lastTotalMoney) + MonthSuffix(date.AddMonths(-1));
    }

    private static string MonthSuffix(DateTime d) => "(考拉" + (d.Year - 1900) + "年" + d.Month + "月账单)";

    public static string EquipmentPart(HospitalManage m) => Money(m.totalDeMoney) + "(共" + m.deTime + "天)";

    public static string SurgeryPart(HospitalManage m) => Money(m.totalOpMoney) + "(共" + m.opTime + "次)";

    public static string MedicinePart(HospitalManage m) => Money(m.totalMedMoney) + "(共" + m.medTime + "次)";

    public static string OperationText(HospitalManage m) => "费用:" + Money(m.opMoney) + "/次\n(效果:恢复" + m.hosSurgery + "点)";

    public static string MedicineText(HospitalManage m)
    {
        var strength = m.hosMedcine;
        var line = strength > 3 ? "\n(立即控制病情恶化，药效正常)"
            : strength >= 1 ? "\n(立即控制病情恶化，药效衰退)"
            : "\n(立即控制病情恶化，已失效)";
        return "费用:" + Money(m.medMoney) + "/次" + line;
    }

    /// <summary>Which robot skill (index in the skill list) each of the five faces shows, face by face.</summary>
    public static readonly int[] FaceSkills = { 1, 2, 0, 4, 3 };

    /// <summary>The face of a skill level: "3" from 50, "2" from 26, else "1".</summary>
    public static string FaceName(int level) => level >= 50 ? "3" : level >= 26 ? "2" : "1";

    /// <summary>"当前分数:" with the grade without decimals.</summary>
    public static string ScoreText(double grade) => Format("当前分数:{0:F0}", grade);

    private static string Money(float value) => value.ToUnitString("");

    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
