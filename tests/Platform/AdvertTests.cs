/*
 * Follows rewarded adverts from the request to the grant. A request either plays a video or takes
 * a road around it, by the pass's daily quota or by a skip card, and a video's result is handed
 * over only at a later fixed step, which Settle runs. The grant pays into the player's game or the
 * install record and, for most kinds, starts a cooldown kept by AwardManage. Cooldowns count game
 * days, set with GameDay, while the pass quota follows the real-world date. Spine.Calls logs what
 * the screens were told to do.
 */
using Game;
using Xunit;

namespace Tests.Platform;

/// <summary>Rewarded adverts: every kind's reward and cooldown, the roads of a request, and single-use results.</summary>
public class AdvertTests : PlatformTest
{
    /// <summary>
    /// The number is how many game days pass from the grant until the kind is offered again. Kinds
    /// with a rule of their own, such as the monthly invitation, the heart pill and the race entry,
    /// have separate tests.
    /// </summary>
    public static TheoryData<AdAwardType, int> CoolingKinds => new()
    {
        { AdAwardType.money, 7 },
        { AdAwardType.hp, 6 },
        { AdAwardType.timeback, 4 },
        { AdAwardType.speed, 4 },
        { AdAwardType.revenue, 4 },
        { AdAwardType.Treasurecard, 1 },
        { AdAwardType.NiuShiCard, 2 },
        { AdAwardType.XiongShiCard, 2 },
        { AdAwardType.TradeCard, 2 },
        { AdAwardType.fubao, 7 },
        { AdAwardType.yaochang, 7 },
    };

    [Theory]
    [MemberData(nameof(CoolingKinds))]
    public void A_watched_advert_grants_its_reward_and_the_kind_is_offered_again_after_its_cooldown(AdAwardType kind, int cooldown)
    {
        GameDay(10);
        Assert.True(Player.awradManage!.JudgeIsCD(kind)); // a new game offers every kind
        Request(kind);
        Assert.True(Video.Playing);
        Assert.Equal(kind, Ads.PendingVideo);
        Assert.Contains("load", Spine.Calls);
        WatchVideo();

        // The kinds fubao and yaochang have no case, because they grant nothing; a test of their
        // own proves that.
        switch (kind)
        {
            case AdAwardType.money: Assert.Equal(4500, Player.Money); break;
            case AdAwardType.hp: Assert.Equal(1, Player.hospital!.LateDay); break; // frozen: one more day
            case AdAwardType.timeback:
                Assert.Equal(1, Install.Record.TimeTimes);
                Assert.NotEqual(0, Install.Saves); // the charge belongs to the install: written at once, not at the day's end
                break;
            case AdAwardType.speed: Assert.Equal(1, Player.setting.SpeedTime); break;
            case AdAwardType.revenue: Assert.Equal(1f, Player.GetCollectNum("422")); break;
            case AdAwardType.Treasurecard:
                Assert.Equal(1f, Player.GetCollectNum("421"));
                // One advert is enough for this card, so its counter is back at 0, while the two
                // cards below only count their first advert.
                Assert.Equal(0, Install.Record.Treasurecard_AdNum);
                break;
            case AdAwardType.NiuShiCard: Assert.Equal(1, Install.Record.NiuShiCard_AdNum); break;
            case AdAwardType.XiongShiCard: Assert.Equal(1, Install.Record.XiongShiCard_AdNum); break;
            case AdAwardType.TradeCard: Assert.Equal(1, Install.Record.buyTradeNum); break;
        }
        Assert.Contains("bar refresh", Spine.Calls);
        Assert.Null(Ads.PendingVideo);

        var awards = Player.awradManage;
        Assert.False(awards.JudgeIsCD(kind));
        // The last day of waiting: with a cooldown of 7, day 16 still refuses and day 17 offers.
        GameDay(10 + cooldown - 1);
        Assert.False(awards.JudgeIsCD(kind));
        Request(kind); // cooling down: ends without a word
        Assert.False(Video.Playing);
        Assert.False(DialogShown);
        GameDay(10 + cooldown);
        Assert.True(awards.JudgeIsCD(kind));
    }

    /// <summary>Everything of the game an advert's grant could change, apart from the cooldown record.</summary>
    private string GameState() => string.Join("\n",
        $"money {Player.Money} charm {Player.Charm} date {Player.time:O} auction request {Player.lookAdRewar} pass day {Player.PassAdTime} trade draws {Player.TradeDraws}",
        "collection " + string.Join(",", Player.Collect.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key + "=" + c.Value)),
        "messages " + string.Join("|", Player.LogTexts),
        "events " + string.Join("|", Player.Events.Where(e => e is "saved" or "passed" || e.StartsWith("pass "))),
        "setting " + RecordJson.ToJson(Player.setting),
        $"hospital fees {Player.hospital!.deMoney} {Player.hospital.opMoney} {Player.hospital.medMoney} " + RecordJson.ToJson(Player.hospital.Save()),
        "race " + RecordJson.ToJson(Player.robotManage!.data),
        $"install saves {Install.Saves} " + RecordJson.ToJson(Install.Record));

    [Theory]
    [InlineData(AdAwardType.fubao)]
    [InlineData(AdAwardType.yaochang)]
    public void The_surgery_and_medicine_adverts_change_nothing_but_their_own_cooldown(AdAwardType kind)
    {
        GameDay(10);
        // Money and an item start above zero, so a grant that cleared or overwrote them would show
        // up in the compared state.
        Player.Money = 1234;
        Player.Collect["422"] = 2;
        var before = GameState();
        // Copied before the advert, so the grant cannot change the expected values along with the
        // record.
        var cooldowns = Player.awradManage!.Save().Data.ToList();
        Spine.Calls.Clear();

        Request(kind);
        WatchVideo();

        Assert.Equal(before, GameState());
        // The record is indexed by the kind's number and holds the game day from which the kind is
        // offered again. Comparing the whole list also shows that no other kind's entry moved.
        cooldowns[(int)kind] = 10 + Unit.CD_awardFubao;
        Assert.Equal(cooldowns, Player.awradManage.Save().Data);
        Assert.Equal(new[] { "load", "bar refresh" }, Spine.Calls);
        Assert.False(Player.awradManage.JudgeIsCD(kind));
    }

    [Fact]
    public void The_angel_fund_grows_every_fourteen_days_and_never_overflows()
    {
        // Day 13 still pays the first amount and day 14 the next. The steps themselves grow: 600,
        // then 700, then 800.
        foreach (var (day, amount) in new[] { (0, 4500L), (13, 4500L), (14, 5100L), (28, 5800L), (42, 6600L) })
        {
            GameDay(day);
            Assert.Equal(amount, Ads.GetAwardMoney());
        }
        // The latest possible date gives the longest growth, and the amount must end exactly at
        // the cap.
        Player.time = new DateTime(9999, 12, 31);
        Assert.Equal(AdvertRewards.MaxAwardMoney, Ads.GetAwardMoney());
        Player.time = new DateTime(1985, 1, 1);
        // An overflow could turn the amount negative, so a date far along the growth is checked
        // for its range rather than for an exact sum.
        Assert.InRange(Ads.GetAwardMoney(), 1, AdvertRewards.MaxAwardMoney);
    }

    [Fact]
    public void The_money_reminder_comes_every_day_the_fund_waits_and_can_be_switched_off()
    {
        var awards = Player.awradManage!;
        GameDay(10);
        // The daily Account both logs a message and opens the dialog while the fund is on offer.
        awards.Account();
        Assert.Equal(("有广告已准备完成", MessageType.AD, ""), (Player.Messages[0].Text, Player.Messages[0].Type, Player.Messages[0].Id));
        Assert.Equal("系统", DialogTitle);
        Assert.Equal("银行有一份天使基金待查收", DialogText);
        Assert.Equal(new[] { "前往", "取消", "不再提示" }, DialogButtons);
        Press("前往");
        Assert.Equal("bar", Spine.Calls.Last());

        Request(AdAwardType.money);
        WatchVideo();
        // Emptied so that only reminders from the following days count. The fund was taken on day
        // 10 and waits 7 days, so days 11 to 16 must stay silent and day 17 speaks again.
        Player.Messages.Clear();
        for (int day = 11; day <= 16; day++)
        {
            GameDay(day);
            awards.Account();
        }
        Assert.Empty(Player.Messages);
        GameDay(17);
        awards.Account();
        Assert.Single(Player.Messages);
        Press("不再提示");
        Assert.False(Player.setting.AwardAttention);
        Assert.Equal("refresh", Spine.Calls.Last());
        GameDay(18);
        awards.Account();
        // Switching off stops the dialog only: day 18 still adds its message to the log, the
        // second since the list was cleared.
        Assert.Equal(2, Player.Messages.Count);
        Assert.False(DialogShown);
    }

    [Fact]
    public void Bull_and_bear_cards_come_every_third_advert()
    {
        // Setting the kind and calling GetADAward grants directly, without a request, so three
        // grants can follow on one day with no cooldown in the way.
        Ads.nowAwardID = AdAwardType.NiuShiCard;
        Ads.GetADAward();
        Ads.GetADAward();
        Assert.Equal(0f, Player.GetCollectNum("412"));
        Assert.Equal(2, Install.Record.NiuShiCard_AdNum);
        Ads.GetADAward();
        // The third advert turns the count into one card and starts the count again from 0.
        Assert.Equal(1f, Player.GetCollectNum("412"));
        Assert.Equal(0, Install.Record.NiuShiCard_AdNum);
        // Each grant is saved, also the first two that only moved the counter; otherwise progress
        // towards a card could be lost.
        Assert.Equal(3, Install.Saves);
        Assert.Equal(0, Install.Record.NiuCardNum); // advert cards go to the game, not the install
    }

    [Fact]
    public void Trade_cards_stop_at_one_hundred()
    {
        Install.Record.buyTradeNum = 100;
        Ads.nowAwardID = AdAwardType.TradeCard;
        Ads.GetADAward();
        Assert.Equal(100, Install.Record.buyTradeNum);
        // At the limit the grant changes nothing, so nothing is written either.
        Assert.Equal(0, Install.Saves);
    }

    [Fact]
    public void Five_time_chicken_charges_stop_the_advert_and_its_grant_opens_the_time_machine()
    {
        Install.Record.TimeTimes = 5;
        GameDay(3);
        // No advert was watched yet, so the full five charges alone hold the offer back.
        Assert.False(Player.awradManage!.JudgeIsCD(AdAwardType.timeback));
        Ads.nowAwardID = AdAwardType.timeback;
        Ads.GetADAward(); // the reward centre's "使用"
        Assert.Contains("time machine", Spine.Calls);
        Assert.Equal(5, Install.Record.TimeTimes);
        // With the charges gone only the cooldown is left. The grant on day 3 started it even
        // though no charge was added, so day 6 refuses and day 7 offers.
        Install.Record.TimeTimes = 0;
        GameDay(6);
        Assert.False(Player.awradManage.JudgeIsCD(AdAwardType.timeback));
        GameDay(7);
        Assert.True(Player.awradManage.JudgeIsCD(AdAwardType.timeback));
    }

    [Fact]
    public void The_hourglass_is_not_offered_from_five_charges_on()
    {
        // There is no cooldown in this test, so the answer depends on the charges alone: 5
        // refuses, 4 offers.
        Player.setting.SpeedTime = 5;
        Assert.False(Player.awradManage!.JudgeIsCD(AdAwardType.speed));
        Player.setting.SpeedTime = 4;
        Assert.True(Player.awradManage.JudgeIsCD(AdAwardType.speed));
    }

    [Fact]
    public void The_business_invitation_waits_for_another_month_and_a_month_of_a_later_year_is_another_month()
    {
        var awards = Player.awradManage!;
        Player.time = new DateTime(1970, 3, 10);
        Request(AdAwardType.Indinvitation);
        WatchVideo();
        Assert.Equal(1f, Player.GetCollectNum("300"));
        Player.time = new DateTime(1970, 3, 31);
        // Calendar months count here, not days: after 10 March the 31st is still too early, and
        // the next day is already April.
        Assert.False(awards.JudgeIsCD(AdAwardType.Indinvitation));
        Player.time = new DateTime(1970, 4, 1);
        Assert.True(awards.JudgeIsCD(AdAwardType.Indinvitation));
        // March again, but a year later, which a record of the month number alone could not tell
        // apart.
        Player.time = new DateTime(1971, 3, 5);
        Assert.True(awards.JudgeIsCD(AdAwardType.Indinvitation));

        // a save of an earlier version holds the month alone
        awards.data.Data[3] = 3;
        // A bare 3 carries no year, so it blocks March 1971 as well and lets April through.
        Assert.False(awards.JudgeIsCD(AdAwardType.Indinvitation));
        Player.time = new DateTime(1971, 4, 5);
        Assert.True(awards.JudgeIsCD(AdAwardType.Indinvitation));
    }

    [Fact]
    public void A_missing_or_short_cooldown_record_is_repaired_and_kept()
    {
        // Only the money entry exists and holds day 30, so money is still waiting on day 20. The
        // entries filled in for the other kinds must not block them.
        var awards = new AwardManage(Player, new AwardData { Data = new List<int> { 30 } });
        GameDay(20);
        Assert.False(awards.JudgeIsCD(AdAwardType.money));
        Assert.True(awards.JudgeIsCD(AdAwardType.hp));
        Assert.Equal(15, awards.Save().Data.Count);
        Assert.True(new AwardManage(Player, null).JudgeIsCD(AdAwardType.money));
        // Number 14 is the last index of the 15 entries, so it can be looked up, but it is not
        // offered.
        Assert.False(awards.JudgeIsCD((AdAwardType)14));
    }

    [Fact]
    public void A_video_closed_early_or_failing_grants_nothing_and_starts_no_cooldown()
    {
        GameDay(10);
        Request(AdAwardType.money);
        // The pause and the SDK's ShowAd mark last as long as the video and must be released on an
        // early close and on a failure alike, or the game would stay stopped.
        Assert.True(Spine.Pause);
        Assert.True(Sdk.ShowAd);
        Video.Watch(toTheEnd: false);
        Settle();
        Assert.Equal(0, Player.Money);
        Assert.False(Spine.Pause);
        Assert.False(Sdk.ShowAd);
        Assert.Null(Ads.PendingVideo);
        // Without a grant there is no cooldown, which is why the same request works again straight
        // away.
        Assert.True(Player.awradManage!.JudgeIsCD(AdAwardType.money));

        Request(AdAwardType.money);
        Video.Fail();
        Settle();
        Assert.Equal(0, Player.Money);
        Assert.False(Spine.Pause);
        Assert.True(Player.awradManage.JudgeIsCD(AdAwardType.money));

        // a late success report from the host after the cancelled video grants nothing either
        Sdk.ReceiveFromHost(nameof(AndroidSDK.CallBackAdAwardSuccess), "{}");
        Settle();
        Assert.Equal(0, Player.Money);
    }

    [Fact]
    public void A_result_is_delivered_at_the_next_fixed_step_and_a_second_callback_grants_nothing()
    {
        GameDay(10);
        Request(AdAwardType.revenue);
        // The video reports its success twice, and the host's report and the direct call below add
        // two more. Together they may grant one card and resume the game once.
        Video.Watch(twice: true);
        Assert.Equal(0f, Player.GetCollectNum("422")); // not inside the platform's call
        Settle();
        Assert.Equal(1f, Player.GetCollectNum("422"));

        Sdk.ReceiveFromHost(nameof(AndroidSDK.CallBackAdAwardSuccess), "{}");
        Settle();
        Ads.VideoWatched();
        Assert.Equal(1f, Player.GetCollectNum("422"));
        Assert.Equal(1, Spine.Resumes);
    }

    [Fact]
    public void The_end_of_an_advert_resumes_only_the_pause_the_advert_made()
    {
        Spine.StopGame(false, false); // a dialog paused the game before the advert
        // The game already stands still, so the advert has no pause of its own to end: the reward
        // arrives, but the dialog's pause remains.
        Request(AdAwardType.hp);
        WatchVideo();
        Assert.True(Spine.Pause);
        Assert.Equal(0, Spine.Resumes);
        Assert.Equal(1, Player.hospital!.LateDay);
    }

    [Fact]
    public void Only_one_video_plays_at_a_time()
    {
        GameDay(10);
        Request(AdAwardType.money);
        // The second request is dropped, not queued: after the first video ends no card for it has
        // arrived.
        Request(AdAwardType.revenue);
        Assert.Equal(AdAwardType.money, Ads.PendingVideo);
        Assert.Single(Video.Units);
        Assert.Equal("p5wxjr8ea0tqm6hybv", Video.Units[0]);
        WatchVideo();
        Assert.Equal(4500, Player.Money);
        Assert.Equal(0f, Player.GetCollectNum("422"));
    }

    [Fact]
    public void The_heart_pill_is_granted_once_per_game_on_every_road()
    {
        Ads.ADRewardLifeMed();
        WatchVideo();
        Assert.Equal(1f, Player.GetCollectNum("200"));
        // This mark is kept in the player's setting, so the pill counts as taken for this game and
        // not for the install.
        Assert.True(Player.setting.IsGetLifeMed);
        Assert.Equal("", DialogTitle);
        Assert.Equal("已获得广告奖励\n可前往储物间查看或使用", DialogText);
        CloseDialogs();

        Ads.ADRewardLifeMed(); // the video road
        Assert.False(Video.Playing);
        Assert.Equal(("系统提示", "已获取过该奖励"), (DialogTitle, DialogText));
        CloseDialogs();

        Install.Record.SkipAdNum = 1; // the skip card road: no card is spent
        // The skip road needs both the install's count and the held card. With both present, the
        // refusal can only come from the pill having been granted already.
        Player.Collect["414"] = 1;
        Ads.ADRewardLifeMed();
        Assert.Equal("已获取过该奖励", DialogText);
        CloseDialogs();
        Assert.Equal(1, Install.Record.SkipAdNum);

        Install.Record.IsBuyAdOverSkip = true; // the free quota road: no quota is spent
        Ads.ADRefreshNum();
        // With the date set to today no refill can hide a quota that was spent, so the 3 left
        // below show that none was.
        Player.PassAdTime = RealTime.Today();
        Ads.ADRewardLifeMed();
        Assert.Equal(3, Ads.ADGetNum(AdAwardType.lifemed));
        Ads.nowAwardID = AdAwardType.lifemed;
        Ads.GetADAward(); // even a direct grant
        Assert.Equal(1f, Player.GetCollectNum("200"));
    }

    [Fact]
    public void The_race_entry_advert_registers_the_chosen_company_and_pays_the_fee()
    {
        Player.Money = 12000;
        // A static field, so it is cleared in the finally block even when an assertion fails;
        // otherwise the choice would leak into other tests.
        Unit.nowRobotSelect = "3";
        try
        {
            Ads.ShowRobotAward();
            WatchVideo();
            Assert.Equal("3", Player.robotManage!.data.Comid);
            // The entry fee is 10000, taken from 12000.
            Assert.Equal(2000, Player.Money);
            Assert.False(Player.awradManage!.JudgeIsCD(AdAwardType.robot)); // never offered by cooldown
        }
        finally
        {
            Unit.nowRobotSelect = null;
        }
    }

    [Fact]
    public void With_the_pass_each_kind_has_a_daily_quota_then_the_request_falls_through_to_the_video()
    {
        Install.Record.IsBuyAdOverSkip = true;
        // One day before the clock's date of 1 July 2026, so the first request finds the quotas
        // out of date.
        Player.PassAdTime = new SaveTime(2026, 6, 30);
        for (int i = 0; i < 3; i++)
        {
            // The treasure card waits one game day, so each request needs a new one. The
            // real-world date stands still meanwhile, and the quota runs from 3 down to 0.
            GameDay(10 + i);
            Request(AdAwardType.Treasurecard);
            Assert.False(Video.Playing);
        }
        // the first request found a new real-world day: all 14 quotas refilled before the grant
        Assert.Equal((2026, 7, 1), (Player.PassAdTime!.Year, Player.PassAdTime.Month, Player.PassAdTime.Day));
        Assert.Equal(5, Install.Record.AdTradeNum);
        // The draw belongs to the refill and not to the requests: three requests made one draw,
        // and the next refill below makes the second.
        Assert.Equal(1, Player.TradeDraws);
        Assert.Equal(3f, Player.GetCollectNum("421"));
        Assert.Equal(0, Ads.ADGetNum(AdAwardType.Treasurecard));
        Assert.Equal(3, Ads.ADGetNum(AdAwardType.money));

        GameDay(13);
        Request(AdAwardType.Treasurecard);
        // An empty quota does not refuse the advert; the player watches it and still gets the
        // card.
        Assert.True(Video.Playing);
        WatchVideo();
        Assert.Equal(4f, Player.GetCollectNum("421"));

        Now.Advance(TimeSpan.FromDays(1)); // next real-world day: the daily check refills
        Ads.DailyRefillCheck();
        Assert.Equal(3, Ads.ADGetNum(AdAwardType.Treasurecard));
        Assert.Equal(2, Player.TradeDraws);
    }

    [Fact]
    public void A_quota_that_is_no_number_gives_nothing_free()
    {
        // The unreadable quota is expected to be logged as a conversion error, which would
        // otherwise fail the test.
        ExpectLogError(MyConvert.ErrorText);
        Table("DefaultValue", """<DefaultValue id="passAdnum" value="三"/>""");
        Install.Record.IsBuyAdOverSkip = true;
        Player.PassAdTime = new SaveTime(2026, 6, 30);
        Request(AdAwardType.revenue);
        // The quota reads as 0, so the pass opens no free road and the request goes on to the
        // video.
        Assert.True(Video.Playing);
        Assert.Equal(0, Ads.ADGetNum(AdAwardType.revenue));
    }

    [Fact]
    public void A_skip_card_grants_without_a_video_and_declining_it_plays_the_video()
    {
        GameDay(10);
        Install.Record.SkipAdNum = 2;
        // The card exists twice, as the install's count and as item 414 in the collection, and
        // using it must lower both from 2 to 1.
        Player.Collect["414"] = 2;
        Request(AdAwardType.revenue);
        Assert.Equal("是否使用免广告卡", DialogText);
        Assert.Equal(new[] { "使用", "取消" }, DialogButtons);
        Press("使用");
        Assert.Equal(1f, Player.GetCollectNum("422"));
        Assert.Equal(1, Install.Record.SkipAdNum);
        Assert.Equal(1f, Player.GetCollectNum("414"));
        Assert.Contains("saved", Spine.Calls);
        Assert.False(Video.Playing);
        Assert.False(Spine.Pause);

        // The card's grant on day 10 started the usual cooldown of 4 days, so day 14 is the first
        // that offers the kind again.
        GameDay(14);
        Request(AdAwardType.revenue);
        Press("取消");
        Assert.True(Video.Playing);
        WatchVideo();
        Assert.Equal(2f, Player.GetCollectNum("422"));
        Assert.Equal(1, Install.Record.SkipAdNum);
    }

    [Fact]
    public void A_skip_card_counted_but_not_held_plays_the_video_instead_of_granting_free()
    {
        GameDay(10);
        Install.Record.SkipAdNum = 1;
        Request(AdAwardType.revenue);
        // Item 414 is missing from the collection, so the count alone pays for nothing and the
        // request goes on to the video.
        Press("使用");
        Assert.Equal(0f, Player.GetCollectNum("422"));
        Assert.True(Video.Playing);
    }

    [Fact]
    public void The_auction_money_request_resumes_the_auction_only_when_the_fund_is_granted()
    {
        GameDay(10);
        Assert.True(Ads.ADRewardMoneyMed());
        Assert.True(Ads.lookAdRewar);
        Video.Watch(toTheEnd: false);
        Settle();
        // Closing early keeps the auction's request open, so the auction stays waiting and the
        // advert can be asked for again.
        Assert.True(Ads.lookAdRewar);
        Assert.DoesNotContain("auction", Spine.Calls);

        Assert.True(Ads.ADRewardMoneyMed());
        WatchVideo();
        Assert.Equal(4500, Player.Money);
        Assert.False(Ads.lookAdRewar);
        Assert.Single(Spine.Calls, c => c == "auction");

        // The fund was granted a moment ago and is cooling down, so no video starts. Confirming
        // the notice sends the auction on, which makes the second call.
        Assert.False(Ads.ADRewardMoneyMed());
        Assert.Equal("天使资金冷却中...", DialogText);
        Press("确定");
        Assert.Equal(2, Spine.Calls.Count(c => c == "auction"));
    }

    [Fact]
    public void Placement_keys_follow_the_kind()
    {
        Assert.Equal("lorvu_1", AdvertRewards.PlacementKey(AdAwardType.money));
        Assert.Equal("lorvu_6", AdvertRewards.PlacementKey(AdAwardType.lifemed));
        Assert.Equal("lorvu_7", AdvertRewards.PlacementKey(AdAwardType.robot));
        Assert.Equal("lorvu_8", AdvertRewards.PlacementKey(AdAwardType.yaochang));
        Assert.Equal("lorvu_9", AdvertRewards.PlacementKey(AdAwardType.TradeCard));
    }

    [Fact]
    public void Today_is_the_local_real_world_date_and_a_missing_date_counts_as_today()
    {
        Assert.Null(Player.PassAdTime);
        // Asking has a side effect: a missing date is filled with today's before the answer is
        // given.
        Assert.True(Ads.IsToday());
        Assert.Equal((2026, 7, 1), (Player.PassAdTime!.Year, Player.PassAdTime.Month, Player.PassAdTime.Day));
        // Same day and month, one year earlier: the year has to be compared too.
        Player.PassAdTime = new SaveTime(2025, 7, 1);
        Assert.False(Ads.IsToday());
    }
}
