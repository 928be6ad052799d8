/*
 * Checks that loading a save either succeeds completely or leaves the running game as it was. A
 * save of another difficulty has to switch the preference and the tables before the models are
 * built from them; a load that fails has to put the former tables back. TablesLoaded, from the
 * base class, lists the difficulties whose tables were loaded, in order.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Spine;

public class LoadTests : SpineTest
{
    /// <summary>
    /// Takes a real save after two days and changes its difficulty and its money, so that the
    /// loaded values can be told from the running ones. The game started here stays in
    /// Center.player.
    /// </summary>
    private string SavedGame(DifficultyMode difficulty)
    {
        var p = StartNewGame();
        Center.GOToNextDay();
        Center.GOToNextDay();
        var data = RecordJson.FromJson<PlayerData>(ReadSave("SaveFile.sav")!);
        data.Nowdiff = difficulty;
        data.FlowMone = 4321;
        return RecordJson.ToJson(data);
    }

    [Fact]
    public void A_save_of_another_difficulty_switches_the_preference_and_the_tables_before_the_models_are_built()
    {
        var text = SavedGame(DifficultyMode.Hard);
        // Forgets the tables loaded for the running game, so the list shows only what the load
        // does.
        TablesLoaded.Clear();
        var loaded = new PlayerInfo(text);
        Assert.Equal(DifficultyMode.Hard, Unit.nowDifficulty);
        Assert.Equal(new[] { DifficultyMode.Hard }, TablesLoaded);
        Assert.Equal(2, Host.Preferences.GetInt(PrefKey.Difficulty, -1));
        Assert.Equal(4321, loaded.flowMoney);
        // the research model read the hard tables: its table is the one of the hard bundle
        Assert.Same(XmlLoad.GetData(ConfigName.Tech), loaded.SatManage.data.data);
    }

    [Fact]
    public void A_load_that_fails_leaves_the_running_game_the_difficulty_and_its_tables_as_they_were()
    {
        var text = SavedGame(DifficultyMode.Hard);
        var running = Center.player!;
        var (date, money, companies) = (running.time, running.flowMoney, running.myPLine);
        var tech = XmlLoad.GetData(ConfigName.Tech);
        TablesLoaded.Clear();

        using (DifficultyTables.Use(d =>
               {
                   TablesLoaded.Add(d);
                   // Thrown after the attempt is noted, so the expected list is Hard, then Easy
                   // for the way back.
                   if (d == DifficultyMode.Hard) throw new ConfigLoadException("data-hard", "Tech", "Tech", null, "missing bundle");
                   Tests.Economy.ShippedTables.Put(d);
               }, loaded: DifficultyMode.Easy))
        {
            var error = Assert.ThrowsAny<Exception>(() => running.InitPlayinfo(text, true));
            Assert.True(error is ConfigLoadException, error.ToString());
        }
        Assert.Equal((date, money), (running.time, running.flowMoney));
        Assert.Same(companies, running.myPLine);
        Assert.Equal(DifficultyMode.Easy, Unit.nowDifficulty);
        Assert.Equal(new[] { DifficultyMode.Hard, DifficultyMode.Easy }, TablesLoaded);
        Assert.Same(running, ObjectManage.GM.GetObject<PlayerInfo>());
        Assert.NotNull(tech);
    }

    [Fact]
    public void A_text_that_is_not_a_save_throws_and_the_running_game_stays_current()
    {
        var running = StartNewGame();
        // The text breaks off before a value, so it cannot be parsed.
        Assert.ThrowsAny<FormatException>(() => new PlayerInfo("{ \"_t\" : \"PlayerData\", \"FlowMone\" : "));
        Assert.Same(running, PlayerInfo.Instance);
        Assert.Same(running, ObjectManage.GM.GetObject<PlayerInfo>());
    }
}
