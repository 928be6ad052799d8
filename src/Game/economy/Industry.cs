namespace Game;

/// <summary>
/// One line of a company: a production line (<see cref="ProductLine"/>) or a sales line (<see cref="Market"/>).
/// Both advance in every logic frame by the frame's share of a day and are settled once a day; a line can be
/// closed, after which it stops at once and is removed after a countdown of days.
/// </summary>
public abstract class Industry
{
    /// <summary>The company of the line.</summary>
    public readonly Company com;

    /// <summary>The saved state of the line.</summary>
    public readonly IndustryData data;

    /// <summary>The player root.</summary>
    public readonly PlayerInfo player;

    protected Industry(Company com, IndustryData data, PlayerInfo? player)
    {
        this.com = com;
        this.data = data;
        this.player = player ?? ObjectManage.GM.GetObject<PlayerInfo>() ?? com.play;
        data.Staffs ??= new StaffInfo();
    }

    /// <summary>Whether the line produced or sold in its last frame.</summary>
    public bool iswork { get; set; } = true;

    /// <summary>The redraw latch of the production card: cleared with <see cref="iswork"/> by a frame that cannot work.</summary>
    public bool isChange { get; set; }

    public bool IsChange
    {
        get => isChange;
        set => isChange = value;
    }

    /// <summary>The product of the line (a row of "Item").</summary>
    public string? productId
    {
        get => data.Proudctid;
        set => data.Proudctid = value;
    }

    /// <summary>
    /// −1 open, 3 to 1 days of closing left, 0 closed. Setting −1 reopens a closing line; the line then pays the
    /// maintenance it had before it was closed (a sales line none, a production line its per-worker figure).
    /// </summary>
    public int RemainingDaysForClose
    {
        get => data.RemainingDaysForClose;
        set
        {
            if (data.RemainingDaysForClose == value) return;
            data.RemainingDaysForClose = value;
            if (value == -1) ResetMaintenance();
        }
    }

    /// <summary>The workers on the line.</summary>
    public int StaffNum => data.Staffs!.Num;

    public abstract void InitSelf();

    /// <summary>Recomputes the daily rate from the workers and the bonuses.</summary>
    public abstract void SetStaffsWorkNum();

    /// <summary>The daily rate, truncated.</summary>
    public abstract int GetStaffsMakeNum();

    /// <summary>
    /// Puts <paramref name="num"/> workers on the line, moving the difference through the company's pool. No limit
    /// is tested here: the staffing screens check the pool, the per-line maximum and the capacity.
    /// </summary>
    public virtual void SetStaffs(int num)
    {
        com.staffs.Num += data.Staffs!.Num - num;
        data.Staffs.Num = num;
        ResetMaintenance();
        SetStaffsWorkNum();
    }

    public virtual void SetProductId(string id) => data.Proudctid = id;

    /// <summary>The daily settlement: closing countdown, progress carry, rate refresh.</summary>
    public virtual void AettleAccounts()
    {
        if (RemainingDaysForClose > 0) RemainingDaysForClose -= 1;
        if (data.Lastplan >= 1) data.Lastplan -= 1;
        SetStaffsWorkNum();
    }

    public virtual void OnFarem(float nowPlan) { }

    public IndustryData GetData() => data;

    /// <summary>The line's daily maintenance from its kind and workers.</summary>
    protected abstract void ResetMaintenance();

    /// <summary>The line's name in the closing question: "销售线" or "生产线".</summary>
    protected abstract string KindName { get; }

    /// <summary>
    /// The paid closing: asks whether to spend "costForShutLine" of company money; on "确定" refuses with
    /// "公司资金不足" when the company cannot pay, otherwise pays (booked as line spending) and runs
    /// <paramref name="OnComplete"/>, which starts the countdown.
    /// </summary>
    public void CloseIndustry(Action? OnComplete)
    {
        var cost = MyConvert.StringToInt(com.Cell(ConfigField.Company.costForShutLine));
        EconomyDialog.Confirm("提示", string.Format("是否消耗公司资金 {0} 关闭{1}", cost, KindName), () =>
        {
            if (com.GetAllMoney() < cost)
            {
                EconomyDialog.Notice("提示", "公司资金不足");
                return;
            }
            com.companyData.NowStatisticData.OutNumAssemblyline += cost;
            com.UseMoney(cost);
            OnComplete?.Invoke();
        });
    }

    /// <summary>Creates a new line record of the company type with the first of its products.</summary>
    protected static IndustryData NewRecord(string typeid, Company com, IndustryType kind) => new()
    {
        Typeid = typeid,
        Staffs = new StaffInfo(),
        StartTime = ToolExent.toSaveTime(com.play.time),
        Lastplan = 0,
        IndutyType = kind,
        Proudctid = (com.Cell(ConfigField.Company.product) ?? "").Split(';')[0],
    };
}
