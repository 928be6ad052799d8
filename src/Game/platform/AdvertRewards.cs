using Engine;

namespace Game;

/// <summary>
/// The rewarded-advert part of the player: a request names a reward kind (<see cref="nowAwardID"/>)
/// and goes, in this order, through the cooldown, the daily free quota of the ad-free pass, the
/// skip-advert card or a video; a completed request grants the kind's reward and starts its
/// cooldown. One per game, held by the player, which forwards its advert members here.
/// <para>
/// A video request is a single-use token: only the video that was asked for can grant, and only
/// once; a result with no request pending grants nothing.
/// </para>
/// </summary>
public sealed class AdvertRewards
{
    private readonly IGamePlayer play;
    private AdAwardType? _pendingVideo;

    /// <summary>The kind of the request in progress; every requester sets it first.</summary>
    public AdAwardType nowAwardID;

    /// <summary>The pending money request came from the auction hall (its grant resumes the auction); the player's flag.</summary>
    public bool lookAdRewar
    {
        get => play.lookAdRewar;
        set => play.lookAdRewar = value;
    }

    /// <summary>The adverts of a new or loaded game.</summary>
    public AdvertRewards(IGamePlayer play) => this.play = play;

    /// <summary>The kind whose video is on screen, if any.</summary>
    public AdAwardType? PendingVideo => _pendingVideo;

    private static IInstallRecord? Install => GameLinks.Install;
    private AwardManage? Awards => play.awradManage;
    private bool PassOn => Install?.Record.IsBuyAdOverSkip == true;

    // ------------------------------------------------------------------ requests

    /// <summary>A request for <see cref="nowAwardID"/> that respects its cooldown.</summary>
    public void ShowAdAward() => ShowAdAward(true);

    /// <summary>A request for <see cref="nowAwardID"/>; <paramref name="isNeedCD"/> false skips the cooldown test.</summary>
    public void ShowAdAward(bool isNeedCD)
    {
        var kind = nowAwardID;
        Log.Info("显示广告 nowAwardID = " + kind);
        if (isNeedCD && Awards?.JudgeIsCD(kind) != true) return;
        if (kind == AdAwardType.lifemed && play.setting.IsGetLifeMed)
        {
            AlreadyTaken();
            return;
        }
        if (PassOn)
        {
            if (ADGetNum(kind) > 0 && ADUseNum(kind))
            {
                Grant(kind);
                return;
            }
            if (!IsToday())
            {
                ADRefreshNum();
                play.PassAdTime = RealTime.Today();
                if (ADUseNum(kind))
                {
                    Grant(kind);
                    return;
                }
            }
        }
        if ((Install?.Record.SkipAdNum ?? 0) <= 0)
        {
            LookAD(kind);
            return;
        }
        EconomyDialog.Show("提示", "是否使用免广告卡", new[] { "使用", "取消" }, new Action[]
        {
            () =>
            {
                EconomyDialog.Close();
                if (play.UseCollect(Unit.skipad, 1)) Grant(kind);
                else LookAD(kind);
            },
            () =>
            {
                LookAD(kind);
                EconomyDialog.Close();
            },
        });
    }

    /// <summary>The heart-pill offer of the low-health message: once per game, without a cooldown.</summary>
    public void ADRewardLifeMed()
    {
        nowAwardID = AdAwardType.lifemed;
        ShowAdAward(false);
    }

    /// <summary>The late race registration on race day, paid after the advert.</summary>
    public void ShowRobotAward()
    {
        nowAwardID = AdAwardType.robot;
        ShowAdAward(false);
    }

    /// <summary>The auction hall's angel-fund request; false (and a dialog) while it cools down.</summary>
    public bool ADRewardMoneyMed()
    {
        nowAwardID = AdAwardType.money;
        if (Awards?.JudgeIsCD(AdAwardType.money) == true)
        {
            lookAdRewar = true;
            ShowAdAward(true);
            return true;
        }
        EconomyDialog.Show("提示", "天使资金冷却中...", new[] { "确定" }, new Action[]
        {
            () =>
            {
                EconomyDialog.Close();
                GameLinks.Spine?.BackGetMonoy();
            },
        });
        return false;
    }

    /// <summary>Starts the video for <see cref="nowAwardID"/>.</summary>
    public void LookAD() => LookAD(nowAwardID);

    private void LookAD(AdAwardType kind)
    {
        Log.Info("观看广告 nowAwardID = " + kind);
        if (kind == AdAwardType.lifemed && play.setting.IsGetLifeMed)
        {
            AlreadyTaken();
            return;
        }
        var size = EngineHost.HasCurrent ? EngineHost.Current.CanvasSize : new System.Numerics.Vector2(720, 1280);
        var sdk = AndroidSDK.GetSinagle();
        // One video at a time: a request while one plays is dropped and the playing one keeps its token.
        // The platform's results come through the main-thread queue, so the token issued right after
        // the video starts is always in place before its result.
        if (!sdk.ShowScene(PlacementKey(kind), "0", "0", ((int)size.X).ToString(), ((int)size.Y).ToString())) return;
        _pendingVideo = kind;
        GameLinks.Spine?.ShowLoad();
    }

    /// <summary>The placement key handed to the platform for a kind.</summary>
    public static string PlacementKey(AdAwardType kind) => kind switch
    {
        AdAwardType.money => Unit.adwardIdMoney,
        AdAwardType.hp => Unit.adwardIdHP,
        AdAwardType.timeback => Unit.adwardIdBack,
        AdAwardType.Indinvitation => Unit.adwardIdInvitation,
        AdAwardType.speed => Unit.adwardIdspeed,
        AdAwardType.lifemed => Unit.adwardIdlifeUP,
        AdAwardType.robot => Unit.adwardIdrobat,
        AdAwardType.fubao or AdAwardType.yaochang => Unit.adwardIdFubao,
        _ => Unit.adwardIdRevenue,
    };

    /// <summary>The platform reports the video watched to the end: the pending request, if any, is granted once.</summary>
    public void VideoWatched()
    {
        if (_pendingVideo is not { } kind)
        {
            Log.Warning("advert result without a pending request: nothing granted");
            return;
        }
        _pendingVideo = null;
        Grant(kind);
    }

    /// <summary>The video ended without reward (closed early or failed): the pending request is dropped.</summary>
    public void VideoEnded() => _pendingVideo = null;

    // ------------------------------------------------------------------ grants

    /// <summary>Grants the reward of <see cref="nowAwardID"/> at once (callers that need no video).</summary>
    public void GetADAward() => Grant(nowAwardID);

    private void Grant(AdAwardType kind)
    {
        var install = Install;
        switch (kind)
        {
            case AdAwardType.money:
                play.GetMoney(GetAwardMoney());
                if (lookAdRewar)
                {
                    GameLinks.Spine?.BackGetMonoy();
                    lookAdRewar = false;
                }
                break;
            case AdAwardType.hp:
                play.hospital?.GetAdAwardHp();
                break;
            case AdAwardType.timeback:
                if (install == null) break;
                if (install.GetTimeBackTimes() > 4) GameLinks.Spine?.ShowSetBackTime();
                else
                {
                    // The charges belong to the install: written now, so quitting before the day's save keeps the charge.
                    install.AddTimeBackTimes();
                    install.Save();
                }
                break;
            case AdAwardType.Indinvitation:
                play.AddCollect(Unit.invitation, Unit.AwardInvitation);
                break;
            case AdAwardType.speed:
                play.setting.SpeedTime += 1;
                break;
            case AdAwardType.lifemed:
                if (play.setting.IsGetLifeMed)
                {
                    AlreadyTaken();
                    return;
                }
                play.AddCollect(Unit.lifeUp, 1);
                play.setting.IsGetLifeMed = true;
                EconomyDialog.Notice("", "已获得广告奖励\n可前往储物间查看或使用");
                break;
            case AdAwardType.robot:
                play.robotManage?.ApplyRace(Unit.nowRobotSelect);
                break;
            case AdAwardType.revenue:
                play.AddCollect(Unit.Revenue, 1);
                break;
            case AdAwardType.fubao:
            case AdAwardType.yaochang:
                break; // no screen asks for these two; their cooldown slots stay in the record
            case AdAwardType.Treasurecard:
                if (install == null) break;
                CountCard(ref install.Record.Treasurecard_AdNum, Unit.AwardTreasurecard, Unit.Treasurecard);
                install.Save();
                break;
            case AdAwardType.NiuShiCard:
                if (install == null) break;
                CountCard(ref install.Record.NiuShiCard_AdNum, Unit.AwardNiuShiCard, Unit.NiushiCard);
                install.Save();
                break;
            case AdAwardType.XiongShiCard:
                if (install == null) break;
                CountCard(ref install.Record.XiongShiCard_AdNum, Unit.AwardXiongShiCard, Unit.XiongshiCard);
                install.Save();
                break;
            case AdAwardType.TradeCard:
                if (install == null || install.Record.buyTradeNum >= 100) break;
                if (++install.Record.TradeCard_AdNum >= Unit.AwardTradeCard)
                {
                    install.Record.buyTradeNum += 1;
                    install.Record.TradeCard_AdNum = 0;
                }
                install.Save();
                break;
        }
        Awards?.SetTime(kind);
        GameLinks.Spine?.RefreshBarPanel();
    }

    // One more advert toward a card: every <paramref name="needed"/>-th gives the card and starts the count again.
    private void CountCard(ref int counter, int needed, string item)
    {
        if (++counter < needed) return;
        play.AddCollect(item, 1);
        counter = 0;
    }

    private static void AlreadyTaken() => EconomyDialog.Notice("系统提示", "已获取过该奖励");

    /// <summary>The largest angel fund: the award never leaves the range of a 64-bit integer.</summary>
    public const long MaxAwardMoney = long.MaxValue / Unit.AwardMoney * Unit.AwardMoney;

    /// <summary>The angel-fund amount of the game date: 45 x 1.14^n hundreds, one step n per 14 game days.</summary>
    public long GetAwardMoney()
    {
        double days = (play.time - Unit.StartTime).TotalDays;
        int n = days <= 0 ? 0 : (int)Math.Min(days / 7 * 0.5, int.MaxValue);
        float factor = MathF.Pow(1.14f, n) * 45f;
        if (!float.IsFinite(factor) || factor >= (float)(long.MaxValue / Unit.AwardMoney)) return MaxAwardMoney;
        return (long)factor * Unit.AwardMoney;
    }

    // ------------------------------------------------------------------ the daily quota of the ad-free pass

    /// <summary>The daily refill check: with the pass on and a new real-world day, the quota is refilled.</summary>
    public void DailyRefillCheck()
    {
        if (!PassOn || IsToday()) return;
        ADRefreshNum();
        play.PassAdTime = RealTime.Today();
    }

    /// <summary>Refills the quota: "passAdnum" free awards of every kind, 5 trade refreshes, new trade offers.</summary>
    public void ADRefreshNum()
    {
        var defaults = new XmlData(ConfigName.DefaultValue);
        int q = defaults.ContainsKey(ConfigField.DefaultValue.passAdnum)
            ? ConfigRead.DefaultInt(defaults, ConfigField.DefaultValue.passAdnum)
            : 0;
        play.setting.DicAdNum = Enumerable.Range(0, AwardManage.KindCount)
            .Select(k => new AdNumData { AdType = k, AdNumber = q })
            .ToList();
        if (Install is { } install)
        {
            install.Record.AdTradeNum = 5;
            install.Save();
        }
        play.UpdataTradeDate();
    }

    /// <summary>Free awards of the kind left today.</summary>
    public int ADGetNum(AdAwardType kind) =>
        play.setting.DicAdNum?.FirstOrDefault(e => e.AdType == (int)kind)?.AdNumber ?? 0;

    /// <summary>Takes one free award of the kind; false when none is left.</summary>
    public bool ADUseNum(AdAwardType kind)
    {
        var entry = play.setting.DicAdNum?.FirstOrDefault(e => e.AdType == (int)kind && e.AdNumber > 0);
        if (entry == null) return false;
        entry.AdNumber -= 1;
        return true;
    }

    /// <summary>The last refill was today (local real-world date); a missing date is taken as today and set.</summary>
    public bool IsToday()
    {
        var today = RealTime.Today();
        if (play.PassAdTime is not { } last)
        {
            play.PassAdTime = today;
            return true;
        }
        return last.Year == today.Year && last.Month == today.Month && last.Day == today.Day;
    }
}
