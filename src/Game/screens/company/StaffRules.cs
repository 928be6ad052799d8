using System.Globalization;

namespace Game;

/// <summary>
/// The workers of one line as the staffing popup changes them: the chosen count, the pool as it would be
/// after the change, and the line's maximum. Moving workers costs nothing. Plain code: the popup draws it.
/// </summary>
public sealed class LineStaffing
{
    public const string NotEnough = "没有足够人员进行分配";
    public const string Title = "人员管理";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public LineStaffing(Industry line)
    {
        this.line = line;
        num = line.StaffNum;
        vacancyStaffs = line.com.staffs.Num;
    }

    public readonly Industry line;

    /// <summary>The chosen number of workers on the line.</summary>
    public int num { get; private set; }

    /// <summary>The pool as it would be after the change.</summary>
    public int vacancyStaffs { get; private set; }

    public bool IsSales => line is Market;

    /// <summary>Workers allowed on a line of this kind.</summary>
    public int PerLineLimit => IsSales ? line.com.companyData.MaxStaffsForMarket : line.com.companyData.MaxStaffsForProductLine;

    /// <summary>The most the line can have now: the per-line limit, or the pool and the line's own workers when fewer.</summary>
    public int Maximum => Math.Max(0, Math.Min(PerLineLimit, line.com.staffs.Num + line.StaffNum));

    /// <summary>A stepper: the count moves by <paramref name="step"/> within 0 and the maximum; the pool follows.</summary>
    public void Step(int step)
    {
        int old = num;
        long next = Math.Max(0L, (long)num + step);
        if (next > Maximum) next = Maximum;
        num = (int)next;
        vacancyStaffs += old - num;
    }

    /// <summary>The "Max" button: a step of the maximum, which always lands on it.</summary>
    public void StepMax() => Step(Maximum);

    public string VacancyText => string.Format(Inv, "空闲人员：{0}", vacancyStaffs);

    /// <summary>"当前生产人员：" or, for a sales line, "当前销售人员：", the count and the per-line limit.</summary>
    public string StaffText => string.Format(Inv, IsSales ? "当前销售人员：{0}/{1}" : "当前生产人员：{0}/{1}", num, PerLineLimit);

    /// <summary>
    /// Puts the chosen count on the line when the pool can give the difference now; false (nothing changes)
    /// when it cannot. A line that is no longer one of the company's (closed at a day step while the popup was
    /// open) is left alone: its workers went back to the pool with it.
    /// </summary>
    public bool Confirm()
    {
        if (!line.com.industry.Contains(line)) return true;
        if (line.com.staffs.Num < num - line.StaffNum) return false;
        if (num != line.StaffNum) line.SetStaffs(num);
        return true;
    }
}

/// <summary>
/// The hire and fire dialogs: the chosen count with its limit (free rooms for a hire, all workers for a
/// dismissal), the agency fee and the wage bill before and after. Plain code: the popup draws it.
/// </summary>
public sealed class StaffHiring
{
    public const string Title = "招募解雇";
    public const string NoMoney = "公司资金不足，无法雇佣";
    public const string NoRoom = "住房数量不足，无法雇佣";
    public const string NotEnough = "雇佣不足，无法解雇";
    public const int SmallStep = 1;
    public const int LargeStep = 10;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public StaffHiring(Company com, bool hire)
    {
        this.com = com;
        this.hire = hire;
        fee = MyConvert.StringToInt(com.Cell(ConfigField.Company.fee));
    }

    public readonly Company com;

    /// <summary>True for the hire dialog, false for the fire dialog.</summary>
    public readonly bool hire;

    /// <summary>The agency fee per hired worker ("fee").</summary>
    public readonly float fee;

    /// <summary>The chosen count: workers to hire or to dismiss.</summary>
    public int num { get; private set; }

    /// <summary>The fee of the pending hire.</summary>
    public float allFee => hire ? fee * num : 0;

    public int Workers => com.GetAllStaff();

    public int FreeRooms => com.GetCanStaffs() - Workers;

    /// <summary>The most the count can be: the free rooms for a hire (never below 0), the workers for a dismissal.</summary>
    public int Limit => hire ? Math.Max(0, FreeRooms) : Math.Max(0, Workers);

    /// <summary>A stepper: the count moves by <paramref name="step"/>, within 0 and the limit.</summary>
    public void Step(int step)
    {
        long next = Math.Max(0L, (long)num + step);
        if (next > Limit) next = Limit;
        num = (int)next;
    }

    public string NumText => num.ToString(Inv);

    /// <summary>"中介费用:" and the fee of the hire as a plain number (0 in the fire dialog).</summary>
    public string TotalText => "中介费用:" + allFee.ToString(Inv);

    /// <summary>The wage bill now and after the change, each "/天".</summary>
    public string MoneyText
    {
        get
        {
            int after = hire ? Workers + num : Workers - num;
            // The bill after is reckoned as the day's settlement charges it (whole money, like the bill now), so an
            // unchanged count shows the same wage twice.
            int bill = (int)(after * com.staffs.Wages * com.GetWagesRatio());
            return "工资:" + com.GetAllWage().ToUnitString("F2") + "/天\n工资:" + bill.ToUnitString() + "/天";
        }
    }

    /// <summary>The workers now and the target.</summary>
    public string StaffsText => "当前:" + Workers.ToString(Inv) + "\n目标:" + (hire ? Workers + num : Workers - num).ToString(Inv);

    /// <summary>
    /// Carries out the dialog, or returns its refusal (nothing changes). A hire needs company money above the
    /// fee and room for the workers; it fills the pool, counts the fee in today's recruitment and pays it. A
    /// dismissal takes the workers from the pool first, then from the lines in order; no money moves.
    /// </summary>
    public string? Confirm()
    {
        int workers = Workers;
        if (hire)
        {
            if (!(com.GetAllMoney() > allFee)) return NoMoney;
            if (workers + num > com.GetCanStaffs()) return NoRoom;
            float paid = allFee;
            com.SetStaffs(com.staffs.Num + num);
            com.companyData.NowStatisticData.OutNumRecruit += paid;
            com.UseMoney(paid);
            return null;
        }
        if (num > workers) return NotEnough;
        if (num > 0) com.SetStaffLeave(workers, workers - num);
        return null;
    }
}
