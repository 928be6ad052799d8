namespace Game;

/// <summary>The kinds of advert reward; saved as numbers (the index into <see cref="AwardData.Data"/>).</summary>
public enum AdAwardType
{
    money = 0,
    hp = 1,
    timeback = 2,
    Indinvitation = 3,
    speed = 4,
    lifemed = 5,
    robot = 6,
    fubao = 7,
    yaochang = 8,
    revenue = 9,
    Treasurecard = 10,
    NiuShiCard = 11,
    XiongShiCard = 12,
    TradeCard = 13,
}

/// <summary>
/// The advert cooldowns of one game: per reward kind the game day from which it can be earned
/// again (-1: available now). The business invitation keeps instead the game month in which it was
/// last earned. Its saved record is its live state.
/// </summary>
public sealed class AwardManage
{
    /// <summary>The number of reward kinds.</summary>
    public const int KindCount = 14;

    public AwardData data;
    public readonly IGamePlayer play;

    /// <summary>A new game: every kind is available.</summary>
    public AwardManage(IGamePlayer play)
    {
        this.play = play;
        data = new AwardData();
        Repair();
    }

    /// <summary>A loaded game: the record is kept as it was saved (a missing or short one is repaired when read).</summary>
    public AwardManage(IGamePlayer play, AwardData? data)
    {
        this.play = play;
        this.data = data ?? new AwardData();
    }

    public AwardData Save()
    {
        Repair();
        return data;
    }

    private void Repair()
    {
        data.Data ??= new List<int>();
        if (data.Data.Count < KindCount)
            data.Data.AddRange(Enumerable.Repeat(-1, KindCount));
    }

    // The game-day index of the game date, a real number of days.
    private double Days => (play.time - Unit.StartTime).TotalDays;

    /// <summary>
    /// The business invitation's value of a date: year x 100 + month. Values of 1 to 12 in saves of
    /// earlier versions hold the month alone and are compared by month.
    /// </summary>
    public static int MonthKey(DateTime date) => date.Year * 100 + date.Month;

    /// <summary>True when the kind can be earned now.</summary>
    public bool JudgeIsCD(AdAwardType kind)
    {
        Repair();
        int k = (int)kind;
        if (k < 0 || k >= KindCount) return false;
        int d = (int)Math.Ceiling(Days);
        var at = data.Data;
        switch (kind)
        {
            case AdAwardType.money:
            case AdAwardType.hp:
            case AdAwardType.fubao:
            case AdAwardType.yaochang:
            case AdAwardType.revenue:
            case AdAwardType.Treasurecard:
            case AdAwardType.NiuShiCard:
            case AdAwardType.XiongShiCard:
            case AdAwardType.TradeCard:
                return d >= at[k];
            case AdAwardType.timeback:
                if ((GameLinks.Install?.GetTimeBackTimes() ?? 0) > 4) return false;
                return d >= at[k];
            case AdAwardType.speed:
                if (play.setting.SpeedTime > 4) return false;
                return d >= at[k];
            case AdAwardType.Indinvitation:
            {
                int stored = at[k];
                if (stored >= 1 && stored <= 12) return play.time.Month != stored;
                return MonthKey(play.time) != stored;
            }
            default:
                return false;
        }
    }

    /// <summary>Starts the kind's cooldown: a kind earned on day n is offered again from day n + its cooldown.</summary>
    public void SetTime(AdAwardType kind)
    {
        Repair();
        int t = (int)Days;
        int k = (int)kind;
        int? cooldown = kind switch
        {
            AdAwardType.money => Unit.CD_awardMoney,
            AdAwardType.fubao or AdAwardType.yaochang => Unit.CD_awardFubao,
            AdAwardType.hp => Unit.Cd_AwardHp,
            AdAwardType.timeback => Unit.Cd_timeBack,
            AdAwardType.speed => Unit.Cd_Speed,
            AdAwardType.revenue => Unit.Cd_Revenue,
            AdAwardType.NiuShiCard => Unit.CD_NiuShiCard,
            AdAwardType.XiongShiCard => Unit.CD_XiongShiCard,
            AdAwardType.TradeCard => Unit.CD_TradeCard,
            AdAwardType.Treasurecard => Unit.CD_Treasurecard,
            _ => null,
        };
        if (cooldown is { } c) data.Data[k] = t + c;
        else if (kind == AdAwardType.Indinvitation) data.Data[k] = MonthKey(play.time);
    }

    /// <summary>The day-step hook: a log entry and the angel-fund reminder while the money advert is ready.</summary>
    public void Account()
    {
        if (!JudgeIsCD(AdAwardType.money)) return;
        play.AddMessage("有广告已准备完成", MessageType.AD, "", null);
        if (!play.setting.AwardAttention) return;
        EconomyDialog.Show("系统", "银行有一份天使基金待查收", new[] { "前往", "取消", "不再提示" }, new Action[]
        {
            () =>
            {
                EconomyDialog.Close();
                GameLinks.Spine?.ShowBarPanel();
            },
            EconomyDialog.Close,
            () =>
            {
                play.setting.AwardAttention = false;
                GameLinks.Spine?.RefeshView();
                EconomyDialog.Close();
            },
        });
    }
}
