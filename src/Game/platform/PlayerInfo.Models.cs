namespace Game;

// The player's hospital, robot technology and race, advert cooldowns and rewarded adverts, and the
// player as those models see it (IGamePlayer).
public partial class PlayerInfo : IGamePlayer
{
    /// <summary>The father's hospital.</summary>
    public HospitalManage hospital = null!;

    /// <summary>Robot technology and the robot race.</summary>
    public RobotManager robotManage = null!;

    /// <summary>The advert cooldowns.</summary>
    public AwardManage awradManage = null!;

    /// <summary>The rewarded adverts: requests, videos and grants.</summary>
    public AdvertRewards adverts = null!;

    private void BuildHospital(PlayerData? saved) =>
        hospital = saved == null ? new HospitalManage(this) : new HospitalManage(saved.Hospital, this);

    private void BuildRobots(PlayerData? saved) =>
        robotManage = saved == null ? new RobotManager(this) : new RobotManager(saved.RobotRaceData, this);

    private void BuildAwards(PlayerData? saved)
    {
        awradManage = saved == null ? new AwardManage(this) : new AwardManage(this, saved.AwardData);
        adverts = new AdvertRewards(this);
    }

    private void SaveModelRecords(PlayerData data)
    {
        data.Hospital = hospital.Save();
        data.RobotRaceData = robotManage.data;
        data.AwardData = awradManage.Save();
    }

    // ---- adverts ----

    /// <summary>The reward kind of the request in progress; every requester sets it first.</summary>
    public AdAwardType nowAwardID
    {
        get => adverts.nowAwardID;
        set => adverts.nowAwardID = value;
    }

    /// <summary>A request for <see cref="nowAwardID"/> that respects its cooldown.</summary>
    public void ShowAdAward() => adverts.ShowAdAward();

    /// <summary>A request for <see cref="nowAwardID"/>; false skips the cooldown test.</summary>
    public void ShowAdAward(bool isNeedCD) => adverts.ShowAdAward(isNeedCD);

    /// <summary>The race entry advert of race day (the company type waits in <see cref="Unit.nowRobotSelect"/>).</summary>
    public void ShowRobotAward() => adverts.ShowRobotAward();

    /// <summary>Starts the video for <see cref="nowAwardID"/>.</summary>
    public void LookAD() => adverts.LookAD();

    /// <summary>Grants the reward of <see cref="nowAwardID"/> at once (callers that need no video).</summary>
    public void GetADAward() => adverts.GetADAward();

    /// <summary>The angel-fund amount of the game date.</summary>
    public long GetAwardMoney() => adverts.GetAwardMoney();

    /// <summary>Refills the daily free quota of the ad-free pass.</summary>
    public void ADRefreshNum() => adverts.ADRefreshNum();

    public int ADGetNum(AdAwardType kind) => adverts.ADGetNum(kind);

    public bool ADUseNum(AdAwardType kind) => adverts.ADUseNum(kind);

    /// <summary>The last quota refill was today (real-world local date).</summary>
    public bool IsToday() => adverts.IsToday();

    /// <summary>The daily refill check of the ad-free pass (the day step, a load and the reward centre run it).</summary>
    public void AdRefillCheck() => adverts.DailyRefillCheck();

    /// <summary>The heart-pill advert the low-health message offers (the message log asks the player for it).</summary>
    public void ADRewardLifeMed() => adverts.ADRewardLifeMed();

    // ---- the player as the models see it ----

    DateTime IGamePlayer.time => time;
    PlaySetting IGamePlayer.setting => setting;

    bool IGamePlayer.lookAdRewar
    {
        get => lookAdRewar;
        set => lookAdRewar = value;
    }

    SaveTime? IGamePlayer.PassAdTime
    {
        get => PassAdTime;
        set => PassAdTime = value;
    }

    HospitalManage? IGamePlayer.hospital => hospital;
    RobotManager? IGamePlayer.robotManage => robotManage;
    AwardManage? IGamePlayer.awradManage => awradManage;

    bool IGamePlayer.TakeCollect(string id, float num) => collect.UseItem(id, num);

    void IGamePlayer.AddMessage(string text, MessageType type, string id, Action? action, params string[] parameters) =>
        message.addMessage(text, type, id, action, parameters);

    void IGamePlayer.RaisePassedGameHooks()
    {
        JudgePassedGameWithOneCompany?.Invoke();
        JudgePassedGameWithUnlockAllTech?.Invoke();
    }

    void IGamePlayer.RaiseGamePass(int level) => JudgeGamePass?.Invoke(level);
}
