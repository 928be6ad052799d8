/*
 * Checks on a complete player that hospital, robots, cooldowns and adverts are wired together,
 * survive saving and act on one another. NewGame supplies the player, and GameLinks must point at
 * whichever player was built last, whether new or loaded. An advert's result takes two steps to
 * arrive: the video's callback, then a fixed step of TickManage. Watch therefore does both before
 * a test looks at the reward.
 */
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Platform;

/// <summary>The hospital, robots, cooldowns and adverts as parts of the real player, on the shipped tables.</summary>
public class PlayerModelsTests : EconomyTest
{
    private readonly FakeVideo _video = new();

    private void Watch()
    {
        _video.Watch();
        TickManage.FixedUpdate();
    }

    [Fact]
    public void A_new_game_builds_the_hospital_the_robots_the_cooldowns_and_the_adverts()
    {
        var p = NewGame();
        Assert.Equal("1", p.hospital.State);
        Assert.Equal(p.hospital.MaxHp, p.hospital.hosHp);
        Assert.Equal(5, p.robotManage.data.Skill.Count);
        Assert.Equal(14, p.awradManage.data.Data.Count);
        Assert.Same(p, GameLinks.Player);
        Assert.Same(p.adverts, GameLinks.Adverts);
        // Set on the player and read back from its adverts, which shows that the two share one
        // request instead of keeping a copy each.
        p.nowAwardID = AdAwardType.speed;
        Assert.Equal(AdAwardType.speed, p.adverts.nowAwardID);
    }

    [Fact]
    public void The_models_are_saved_with_the_game_and_come_back_with_it()
    {
        var p = NewGame();
        p.hospital.hosHp = 640;
        p.GetMoney(1e6);
        p.robotManage.AddUpdata("2");
        p.time = p.time.AddDays(12);
        // Set after the jump of twelve days, so the cooldown counts from the new day and is still
        // running in the loaded game; JudgeIsCD answers true only when the advert is available
        // again.
        p.awradManage.SetTime(AdAwardType.hp);

        // The JSON text is what carries state between the two players, so the values asserted
        // below have passed through BuildPlayerData and the loading constructor.
        var loaded = new PlayerInfo(RecordJson.ToJson(p.BuildPlayerData()));
        Assert.Equal(640, loaded.hospital.hosHp);
        Assert.Equal(1, loaded.robotManage.data.Skill[1].Lv); // the research ended while the game was saved
        Assert.False(loaded.awradManage.JudgeIsCD(AdAwardType.hp));
        Assert.Same(loaded, GameLinks.Player);
        Assert.Same(loaded.adverts, GameLinks.Adverts);
    }

    [Fact]
    public void The_players_advert_request_plays_the_video_and_the_watched_video_pays_the_angel_fund()
    {
        var p = NewGame();
        AndroidSDK.GetSinagle().Video = _video;
        double before = p.flowMoney;
        p.nowAwardID = AdAwardType.money;
        p.lookAdRewar = true;
        p.ShowAdAward();
        Assert.True(_video.Playing);
        Watch();
        Assert.Equal(before + 4500, p.flowMoney);
        Assert.False(p.lookAdRewar);
        Assert.False(p.awradManage.JudgeIsCD(AdAwardType.money));

        p.ADRewardLifeMed(); // the low-health message's advert
        Watch();
        Assert.Equal(1f, p.collect.getNum("200"));
        Assert.True(p.setting.IsGetLifeMed);
        Assert.Contains(p.historyCollects, h => h.Id == "200");
    }

    [Fact]
    public void At_zero_health_the_players_heart_pill_is_used_and_the_message_goes_to_the_log()
    {
        var p = NewGame();
        p.collect.AddItem("201", 1, null);
        p.hospital.data.NowState = HospitalManage.Stable;
        p.hospital.data.WorsenDay = 999;
        // With one point left, the next day's settlement brings health to zero. That spends the
        // pill, item 201, whose count goes from 1 to 0, and health returns at half of
        // hospital_revive.
        p.hospital.hosHp = 1;
        p.time = p.time.AddDays(1);
        p.hospital.Accounts();
        Assert.Equal(p.hospital.hospital_revive / 2, p.hospital.hosHp);
        Assert.Equal(0f, p.collect.getNum("201"));
        Assert.Contains(p.message.message, m => m.Type == MessageType.Hospital && m.Content!.Contains("低效救心丸"));
    }
}
