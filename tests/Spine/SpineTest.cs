using Engine;
using Game;
using Tests.Economy;

namespace Tests.Spine;

/// <summary>
/// A headless game spine on a manual time line, with the shipped tables, the game's dialog, a save folder of the
/// test's own and an empty snapshot ring.
/// </summary>
public abstract class SpineTest : EconomyTest
{
    protected readonly GameCenter Center;
    protected readonly List<DifficultyMode> TablesLoaded = new();

    protected SpineTest(int seed = 1234) : base(seed)
    {
        UseManualClock();
        Keep(DifficultyTables.Use(d =>
        {
            TablesLoaded.Add(d);
            ShippedTables.Put(d);
        }, loaded: DifficultyMode.Easy));
        // Like the start-up scene's object: a canvas over the whole screen, so the screens it creates sit where they will.
        Center = Host.CreateCanvas("GameCenter").AddComponent<GameCenter>();
        // The dialog draws and takes taps above the screens the spine creates (the company list is shown at once).
        Ui.Find("Canvas").GetComponent<Canvas>()!.SortingOrder = 10;
    }

    protected static string SaveFolder => GlobalData.SavePath();

    protected static string SavePath(string file) => SaveFolder + "/" + file;

    /// <summary>The unscrambled text of a save file, or null.</summary>
    protected static string? ReadSave(string file) => RWLocalFile.ReadFileToString(SavePath(file))?.TrimEnd('\n');

    /// <summary>A new game as the title screen starts it: the keeper of the per-install record, then play; the first goal tip is confirmed.</summary>
    protected PlayerInfo StartNewGame()
    {
        if (AchievesManage.Current == null) _ = new AchievesManage();
        Center.StartGame(false);
        RunClock(20);
        if (DialogShown && DialogTitle == "目标") Press("确定");
        return Center.player!;
    }

    /// <summary>Moves the manual time on, a fixed step (the main-thread drain) after every 10 ms.</summary>
    protected void RunClock(long ms)
    {
        long end = Clock.NowMilliseconds + ms;
        while (Clock.NowMilliseconds < end)
        {
            Clock.Advance(Math.Min(10, end - Clock.NowMilliseconds));
            TickManage.Main.Drain();
        }
    }

    /// <summary>Whole game days through the real loop: each day's logic frames, then its clock units with the day step.</summary>
    protected void PlayDays(int days)
    {
        for (int d = 0; d < days; d++) PlayOneDay();
    }

    protected void PlayOneDay()
    {
        var start = Center.player!.time;
        int guard = 0;
        while (Center.player!.time == start && guard++ < 100000)
        {
            for (int f = 0; f < GameCenter.Frame + 1; f++) Center.OnLogicAction(null);
            Center.OnDayAccout(null);
        }
        TickManage.Main.Drain();
    }
}
