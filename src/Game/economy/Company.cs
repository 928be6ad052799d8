using Engine;

namespace Game;

/// <summary>
/// One of the player's companies: a configured company type with its own money, a pool of unassigned workers,
/// at most one professional manager, limits, today's and yesterday's money statistics, and its lines.
/// Company money is not tested when it is spent: it may go below zero, and the daily settlement judges it.
/// </summary>
public sealed class Company
{
    /// <summary>The saved state of the company; the company works on it directly.</summary>
    public readonly CompanyData companyData;

    /// <summary>Workers housed without branches ("freeroom").</summary>
    public int freeRoom;

    /// <summary>The lines, in the order of <see cref="CompanyData.Industry"/>.</summary>
    public List<Industry> industry = new();

    /// <summary>The player root.</summary>
    public readonly PlayerInfo play;

    /// <summary>Display name: the type's "name" followed by "公司".</summary>
    public string name = "";

    /// <summary>Fee percent for moving money into the company ("to_company").</summary>
    public int intoFee = 100;

    /// <summary>Fee percent for moving money out to personal money ("to_person").</summary>
    public int outFee = 100;

    /// <summary>Price of a new line ("newline").</summary>
    public int newLine;

    /// <summary>Display state owned by the company screen.</summary>
    public bool isRefeshRaw = true;

    /// <summary>The table "Company".</summary>
    public XmlData indata = null!;

    /// <summary>Founds a company of the type: its free money, limits, a production line and a sales line with their first workers.</summary>
    public Company(PlayerInfo play, string typeID)
    {
        this.play = play;
        companyData = new CompanyData
        {
            Typeid = typeID,
            Staffs = new StaffInfo(),
            Manager = new ManagerData(),
            OldStatisticData = new CompanyStatisticData(),
            NowStatisticData = new CompanyStatisticData(),
        };
        Init();
        money += MyConvert.StringToInt(Cell(ConfigField.Company.freemoney));
        companyData.MaxBuild = MyConvert.StringToInt(Cell(ConfigField.Company.maxhouse));
        companyData.MaxLine = MyConvert.StringToInt(Cell(ConfigField.Company.maxLine));
        companyData.MaxCapacity = MyConvert.StringToInt(Cell(ConfigField.Company.maxCapacity));
        companyData.MaxStaffsForProductLine = MyConvert.StringToInt(Cell(ConfigField.Company.maxStaffsForProductLine));
        companyData.MaxStaffsForMarket = MyConvert.StringToInt(Cell(ConfigField.Company.maxStaffsForMarket));
        companyData.Time = ToolExent.toSaveTime(play.time);
        AddProductLine()?.SetStaffs(MyConvert.StringToInt(Cell(ConfigField.Company.makenum)));
        AddMarketIndustry()?.SetStaffs(MyConvert.StringToInt(Cell(ConfigField.Company.sellNum)));
        staffs.Num = 0;
    }

    /// <summary>Rebuilds a saved company: money, limits, capacity and statistics as saved, one line per line record.</summary>
    public Company(CompanyData data, PlayerInfo play)
    {
        this.play = play;
        companyData = data;
        data.Staffs ??= new StaffInfo();
        data.Manager ??= new ManagerData();
        data.OldStatisticData ??= new CompanyStatisticData();
        data.NowStatisticData ??= new CompanyStatisticData();
        data.Industry ??= new List<IndustryData>();
        Init();
        data.Industry.RemoveAll(r => r == null);
        foreach (var record in data.Industry)
            industry.Add(record.IndutyType == IndustryType.Market
                ? new Market(record, this, play)
                : new ProductLine(record, this, play));
    }

    private void Init()
    {
        intoFee = MyConvert.StringToInt(DefaultValue(ConfigField.DefaultValue.to_company));
        outFee = MyConvert.StringToInt(DefaultValue(ConfigField.DefaultValue.to_person));
        indata = new XmlData(ConfigName.Company);
        industry = new List<Industry>();
        staffs.Wages = MyConvert.StringToInt(Cell(ConfigField.Company.makewages));
        freeRoom = MyConvert.StringToInt(Cell(ConfigField.Company.freeroom));
        newLine = MyConvert.StringToInt(Cell(ConfigField.Company.newline));
        name = Cell(ConfigField.Company.name) + "公司";
    }

    /// <summary>A cell of the company type's row of "Company" (null when the row or column is missing).</summary>
    public string? Cell(string column)
    {
        var id = companyData.Typeid;
        return id != null && indata != null && indata.ContainsKey(id) ? indata[id].GetValueOrDefault(column) : null;
    }

    private static string? DefaultValue(string key)
    {
        var table = new XmlData(ConfigName.DefaultValue);
        return table.ContainsKey(key) ? table[key].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn) : null;
    }

    /// <summary>Base daily maintenance of a production line ("lineMaintenance", a whole number).</summary>
    public int LineMaintenance => MyConvert.StringToInt(Cell(ConfigField.Company.lineMaintenance));

    /// <summary>
    /// The company's money; setting it recomputes the player's company-money total. A value that is not a finite
    /// number is refused with a log line.
    /// </summary>
    public double money
    {
        get => companyData.Money;
        set
        {
            if (!double.IsFinite(value))
            {
                Log.Error($"{name}: refused to set the company money to {value}");
                return;
            }
            companyData.Money = value;
            play.fixedMoney = 0;
        }
    }

    public string typeid => companyData.Typeid ?? "";

    public SaveTime? time => companyData.Time;

    /// <summary>The pool of unassigned workers.</summary>
    public StaffInfo staffs => companyData.Staffs ??= new StaffInfo();

    /// <summary>The professional manager; an empty record (no id, batch 1) when there is none.</summary>
    public ManagerData manager => companyData.Manager ??= new ManagerData();

    /// <summary>Adds money; an amount that is not a finite number is refused with a log line.</summary>
    public void GetMoney(double mon)
    {
        if (!double.IsFinite(mon))
        {
            Log.Error($"{name}: refused a credit of {mon}");
            return;
        }
        money += mon;
    }

    /// <summary>Takes money without any check (it may go below zero); an amount that is not a finite number is refused with a log line.</summary>
    public void UseMoney(double mon)
    {
        if (!double.IsFinite(mon))
        {
            Log.Error($"{name}: refused a debit of {mon}");
            return;
        }
        money -= mon;
    }

    public double GetAllMoney() => money;

    public void SetStaffs(int num) => staffs.Num = num;

    public int GetBuildMaxNum() => companyData.MaxBuild;

    public void AddMaxBuildNum() => companyData.MaxBuild += 1;

    /// <summary>Worker capacity: the free rooms and the rooms of the company's branches.</summary>
    public int GetCanStaffs() => freeRoom + (play.buildManage?.GetCanStaff(typeid) ?? 0);

    /// <summary>Workers on all lines and in the pool.</summary>
    public int GetAllStaff()
    {
        int n = staffs.Num;
        foreach (var line in industry) n += line.StaffNum;
        return n;
    }

    /// <summary>"wagesratio" to the power (products with a recipe the type can make − 1).</summary>
    public float GetWagesRatio()
    {
        float ratio = MyConvert.StringToFloat(Cell(ConfigField.Company.wagesratio));
        return MathF.Pow(ratio, play.SatManage.GetUnluckItemNum(typeid) - 1);
    }

    /// <summary>The daily wage bill: workers × wage × the wage ratio, truncated.</summary>
    public int GetAllWage() => (int)(GetAllStaff() * staffs.Wages * GetWagesRatio());

    /// <summary>The sum of the lines' daily maintenance.</summary>
    public double GetAllMaintenance()
    {
        double sum = 0;
        foreach (var line in industry) sum += line.data.Maintenance;
        return sum;
    }

    /// <summary>The transfer-out fee: 10 points less while the revenue card is in force.</summary>
    public int GetCompanyOutFee() => play.setting.Userevenue ? outFee - 10 : outFee;

    /// <summary>Gives the company a manager, or none (an empty record); every line recomputes its rate.</summary>
    public void SetManager(ManagerData? man)
    {
        if (man != null)
        {
            companyData.Manager = man;
            man.Com = typeid;
        }
        else
        {
            companyData.Manager = new ManagerData();
        }
        foreach (var line in industry) line.SetStaffsWorkNum();
    }

    /// <summary>Whether one more line (of either kind) fits under the line limit.</summary>
    public bool CanAddLine() => companyData.Industry.Count < companyData.MaxLine;

    /// <summary>Adds a production line without charge, named after the count of production lines ever added; none at the line limit.</summary>
    public ProductLine? AddProductLine()
    {
        if (!CanAddLine()) return null;
        var line = new ProductLine(typeid, this, play);
        industry.Add(line);
        companyData.Industry.Add(line.data);
        companyData.BuyLineCount += 1;
        line.data.Name = "生产线" + companyData.BuyLineCount;
        return line;
    }

    /// <summary>Adds a sales line without charge, named after the count of sales lines ever added; none at the line limit.</summary>
    public Market? AddMarketIndustry()
    {
        if (!CanAddLine()) return null;
        var line = new Market(typeid, this, play);
        industry.Add(line);
        companyData.Industry.Add(line.data);
        companyData.SellLineCount += 1;
        line.data.Name = "销售线" + companyData.SellLineCount;
        return line;
    }

    /// <summary>The confirmed purchase of a production line (see <see cref="BuyLine"/>).</summary>
    public void BuyProductLine(Action? OnComplete) => BuyLine(" 增加一条生产线", () => AddProductLine() != null, OnComplete);

    /// <summary>The confirmed purchase of a sales line (see <see cref="BuyLine"/>).</summary>
    public void BuySellLine(Action? OnComplete) => BuyLine(" 增加一条销售线", () => AddMarketIndustry() != null, OnComplete);

    /// <summary>
    /// Asks whether to spend the price of a new line; on "确定" refuses at the line limit
    /// ("已达到建造上限，请前往研发升级") and without the money ("公司资金不足"); otherwise adds the line, then
    /// charges it (booked as line spending) and runs <paramref name="OnComplete"/>. Nothing is charged for a line
    /// that is not added.
    /// </summary>
    private void BuyLine(string what, Func<bool> add, Action? OnComplete)
    {
        EconomyDialog.Confirm("提示", "是否消耗公司资金 " + newLine.ToUnitString("F2") + what, () =>
        {
            if (!CanAddLine())
            {
                EconomyDialog.Notice("提示", "已达到建造上限，请前往研发升级");
                return;
            }
            if (money < newLine)
            {
                EconomyDialog.Notice("提示", "公司资金不足");
                return;
            }
            if (!add()) return;
            companyData.NowStatisticData.OutNumAssemblyline += newLine;
            money -= newLine;
            OnComplete?.Invoke();
        });
    }

    /// <summary>The logic frame: every line in order.</summary>
    public void OnFarem(float timeRate)
    {
        for (int i = 0; i < industry.Count; i++) industry[i].OnFarem(timeRate);
    }

    /// <summary>
    /// The daily settlement: the lines settle and closed ones are removed; a company whose money was already
    /// below zero goes broke; otherwise wages, manager pay and line maintenance are paid (maintenance booked as
    /// line spending), the statistics roll over, and a company now below zero is warned.
    /// </summary>
    public void AettleAccounts()
    {
        for (int i = industry.Count - 1; i >= 0; i--)
        {
            var line = industry[i];
            line.AettleAccounts();
            if (line.RemainingDaysForClose == 0)
            {
                line.SetStaffs(0);
                industry.RemoveAt(i);
            }
        }
        for (int i = companyData.Industry.Count - 1; i >= 0; i--)
            if (companyData.Industry[i].RemainingDaysForClose == 0)
                companyData.Industry.RemoveAt(i);

        var typeName = Cell(ConfigField.Company.name) ?? "";
        if (money < 0)
        {
            GoBroke();
            Log.Info($"company {typeid} went broke at {DateTime.UtcNow:O}");
            PostMessage(ConfigId.Message.com_broke, typeName, brokeText: true);
            return;
        }
        double maintenance = GetAllMaintenance();
        int wages = GetAllWage();
        int managerPay = manager.Likeid;
        var today = companyData.NowStatisticData;
        today.OutNumStaff += wages;
        today.OutNumManager += managerPay;
        today.OutNumAssemblyline += maintenance;
        money -= maintenance + (wages + managerPay);
        InitStatisticsDatas();
        if (money < 0) PostMessage(ConfigId.Message.com_noMoney, typeName, brokeText: false);
    }

    private void PostMessage(string id, string typeName, bool brokeText)
    {
        var log = play.message;
        if (log == null) return;
        var text = log.GetMessageBuyID(id);
        if (brokeText) text = text.Replace("\n", " ");
        log.addMessage(text, MessageType.Commpany, id, () => { }, new[] { typeName });
    }

    /// <summary>Going broke: money 0, every worker gone, the manager leaves; lines, products, limits and goods remain.</summary>
    public void GoBroke()
    {
        money = 0;
        foreach (var line in industry) line.SetStaffs(0);
        staffs.Num = 0;
        play.managers?.QuitOffice(manager);
    }

    /// <summary>
    /// Workers beyond the capacity leave: first from the pool, then from the lines in order.
    /// <paramref name="num"/> is the current total, <paramref name="canNum"/> the capacity.
    /// </summary>
    public void SetStaffLeave(int num, int canNum)
    {
        int excess = num - canNum;
        if (staffs.Num >= excess)
        {
            staffs.Num -= excess;
            return;
        }
        excess -= staffs.Num;
        foreach (var line in industry)
        {
            int onLine = line.StaffNum;
            if (onLine >= excess)
            {
                line.SetStaffs(onLine - excess);
                break;
            }
            line.SetStaffs(0);
            excess -= onLine;
        }
        staffs.Num = 0;
    }

    /// <summary>Today's totals become yesterday's statistics; today starts again at zero.</summary>
    public void InitStatisticsDatas()
    {
        companyData.OldStatisticData = companyData.NowStatisticData;
        companyData.NowStatisticData = new CompanyStatisticData();
    }
}
