/*
 * Checks when features open, what opening them sets off, and how the tips shown at first use hold
 * the game. Opening follows the days column of the unlock table, read at the day step or when a
 * PlayerInfo is made, and the opened ids gather in unLockManage.data.Data. Tests that need other
 * rows replace the table before they create the player. The tip tests read the dialog and
 * Center.GamePause together, since an open tip is what pauses the game.
 */
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Spine;

public class UnlockTests : SpineTest
{
    [Fact]
    public void Each_feature_opens_at_the_day_step_that_reaches_its_day_with_its_message()
    {
        var p = StartNewGame();
        var table = new XmlData(ConfigName.Unlock);
        var openedOn = new Dictionary<string, int>();
        // The first day step leads to day 2. A table row with a day after 25 would be missing from
        // openedOn, and the lookup below would throw.
        for (int day = 2; day <= 25; day++)
        {
            // Messages from before the step are set aside, so that an older one with the same text
            // cannot pass for the announcement.
            var before = p.message.message.ToHashSet();
            Center.GOToNextDay();
            CloseDialogs();
            foreach (var id in p.unLockManage.data.Data.Where(id => !openedOn.ContainsKey(id)))
            {
                openedOn[id] = day;
                var msg = table[id]["msg"];
                var text = p.message.GetMessageBuyID(msg);
                Assert.Contains(p.message.message.Where(m => !before.Contains(m)), m => m.Type == MessageType.System && m.Content == text);
            }
        }
        foreach (var row in table.dataList)
            Assert.Equal(Math.Max(2, int.Parse(row["days"])), openedOn[row["id"]]);
        // Ids are stored in order of opening, and those that open on the same day in the order of
        // their table rows.
        Assert.Equal(table.dataList.Select(r => r["id"]).OrderBy(id => openedOn[id]).ThenBy(id => table.dataList.ToList().FindIndex(r => r["id"] == id)),
            p.unLockManage.data.Data);
    }

    [Fact]
    public void Opening_features_draws_their_first_markets_and_offers()
    {
        ShippedTables.Replace(ConfigName.Unlock,
            "<Unlock id=\"5\" name=\"职业经理\" days=\"2\" msg=\"18\"/><Unlock id=\"8\" name=\"国际贸易\" days=\"2\" msg=\"42\"/>");
        var p = StartNewGame();
        // Emptied so that anyone found in the market afterwards must have come from the opening at
        // day 2.
        p.managers.data.TalentMarket.Clear();
        Assert.Empty(p.ListTradeData);
        Center.GOToNextDay();
        Assert.NotEmpty(p.managers.data.TalentMarket);
        Assert.Equal(3, p.ListTradeData.Count);
        Assert.Equal(3, p.ListTradeData.Select(t => t.TradeName).Distinct().Count());
    }

    [Fact]
    public void A_feature_of_the_first_day_opens_when_the_game_is_made_and_one_without_a_message_posts_none()
    {
        ExpectLogError(MyConvert.ErrorText); // the auction opens after "x" days
        ShippedTables.Replace(ConfigName.Unlock,
            "<Unlock id=\"7\" name=\"储藏室\" days=\"1\" msg=\"0\"/><Unlock id=\"4\" name=\"拍卖行\" days=\"x\" msg=\"17\"/><Unlock id=\"6\" name=\"机器人科技\" days=\"31\" msg=\"16\"/>");
        var p = new PlayerInfo(Unit.StartTime);
        // The unreadable day count is logged as an error and the feature opens at once, like the
        // one due on day 1.
        Assert.Equal(new[] { "7", "4" }, p.unLockManage.data.Data);
        Assert.Single(p.message.message); // the auction's announcement only
        // The start date, 1 January, counts as day 1, so day 31 is 31 January, not 1 February.
        Assert.Equal("将于考拉70年1月31日开放", p.unLockManage.GetOpenPlayTime("6"));
    }

    [Fact]
    public void Asking_for_a_closed_feature_shows_its_opening_date_only_when_asked_to()
    {
        var p = StartNewGame();
        Assert.False(p.unLockManage.GetUnLockState("8", false));
        Assert.False(DialogShown);
        Assert.False(p.unLockManage.GetUnLockState("8", true));
        Assert.Equal("系统提示", DialogTitle);
        Assert.Equal("国际贸易--将于考拉70年1月20日开放", DialogText);
        Press("确定");
        // Once the feature is open, the same request with true returns true and shows no dialog.
        p.unLockManage.UNlockData("8");
        Assert.True(p.unLockManage.GetUnLockState("8", true));
        Assert.False(DialogShown);
    }

    [Fact]
    public void A_first_use_tip_shows_once_and_holds_the_game_while_any_tip_is_open()
    {
        var p = StartNewGame();
        Assert.False(Center.GamePause);
        int confirmed = 0;
        p.unLockManage.SetShowFirstTips(ConfigId.firstID.hospital, () => confirmed++);
        // The two callbacks add 1 and 10, so the sum tells which tip was confirmed: 10 after the
        // first press means the later tip lay on top.
        p.unLockManage.SetShowFirstTips(ConfigId.firstID.stock, () => confirmed += 10);
        Assert.True(Center.GamePause);
        Assert.Equal("帮助", DialogTitle);
        Assert.Equal(new XmlData(ConfigName.FirstUse)["32"]["content"].Replace("\\n", "\n"), DialogText);
        Press("确定"); // the newest first
        Assert.Equal(10, confirmed);
        // The hospital tip is still open underneath, so confirming one tip does not end the pause.
        Assert.True(Center.GamePause);
        Press("确定");
        Assert.Equal(11, confirmed);
        Assert.False(Center.GamePause);

        // A tip already seen opens no dialog and does not run its callback either, so the sum
        // stays at 11.
        p.unLockManage.SetShowFirstTips(ConfigId.firstID.hospital, () => confirmed++);
        Assert.False(DialogShown);
        Assert.False(Center.GamePause);
        Assert.Equal(11, confirmed);
    }

    [Fact]
    public void The_first_goal_tip_of_a_new_game_waits_for_the_player_and_the_game_waits_with_it()
    {
        // The start is written out here because StartNewGame would confirm the goal tip. The
        // achievements keeper is made before StartGame, as it is there.
        _ = new AchievesManage();
        Center.StartGame(false);
        RunClock(20);
        Assert.Equal("目标", DialogTitle);
        Assert.True(Center.GamePause);
        var frames = Center.frameTick;
        RunClock(500);
        Assert.Equal(frames, Center.frameTick);
        Press("确定");
        Assert.False(Center.GamePause);
        RunClock(500);
        // Half a second at about 30 logic frames a second is 15, with one frame either way for
        // where the clock stood.
        Assert.InRange(Center.frameTick - frames, 14, 16);
        Assert.Contains("1", Center.player!.unLockManage.data.FirstData);
    }
}
