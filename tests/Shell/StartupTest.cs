using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// A headless run from launch: the start-up scene with the shipped layouts and tables, saves and preferences in a
/// temporary folder, and the game clocks on a manual time line that moves with the frames.
/// </summary>
public abstract class StartupTest : GameTest
{
    protected StartupTest()
    {
        UsePrivateTables();
        UseManualClock();
        Ui.FrameSeconds = 0.02f;
    }

    protected string SaveFolder => GlobalData.SavePath();

    /// <summary>Writes a save file of the save folder (scrambled, as the game writes it).</summary>
    protected void WriteSave(string fileName, string text) => RWLocalFile.WriteFile(SaveFolder, fileName, text);

    /// <summary>
    /// The save text of a new game of a difficulty with some personal money and the first company, made with a table
    /// cache of its own: the game's tables stay as they are.
    /// </summary>
    protected static string SaveOf(DifficultyMode difficulty, double money = 0)
    {
        using var tables = Tests.Economy.ShippedTables.Use(difficulty);
        var before = Unit.nowDifficulty;
        Unit.nowDifficulty = difficulty;
        var player = new PlayerInfo(Unit.StartTime);
        player.GetMoney(money);
        player.myPLine.AddIndustry(new Company(player, "1"));
        var text = RecordJson.ToJson(player.BuildPlayerData());
        PlayerInfo.Instance = null;
        ObjectManage.GM.DelectObject(player);
        Unit.nowDifficulty = before;
        return text;
    }

    /// <summary>A copy of the shipped data folder, to damage, made the game's data folder.</summary>
    protected string UseCopyOfShippedData()
    {
        var to = Path.Combine(TempDir, "data");
        foreach (var f in Directory.EnumerateFiles(DataFolders.ReadOnlyRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(DataFolders.ReadOnlyRoot, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        DataFolders.ReadOnlyRoot = to;
        return to;
    }

    protected void AssertDialog(string title, string text)
    {
        Assert.True(IsDialogShown(out var t, out var c), "no dialog");
        Assert.Equal((title, text), (t, c));
    }

    protected GameCenter Spine => GameCenter.Single ?? throw new InvalidOperationException("no spine");

    /// <summary>Starts the game as the executable does and runs until the title screen is up.</summary>
    protected void Launch()
    {
        Host.Scenes.LoadNow(SceneName.Init);
        Ui.Until(() => GameCenter.Single?.Node.GetComponent<InitScene>() is { } init && (init.Finished || init.Failure != null),
            "the start-up to end at the title or its error screen");
    }

    /// <summary>Frames of 20 ms each, the clocks moving with them.</summary>
    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Clock.Advance(20);
            Ui.Frames(1);
        }
    }

    protected void Click(string path)
    {
        Ui.Click(path);
        Clock.Advance(40);
    }

    /// <summary>The path of a node under the spine's object.</summary>
    protected static string P(string rest) => "GameCenter/" + rest;

    protected StartScene Title => Spine.startScene as StartScene ?? throw new InvalidOperationException("no title screen");

    protected HintPanel Dialog => Hint;

    protected bool IsDialogShown(out string title, out string text)
    {
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        title = hint?.textHard?.Text ?? "";
        text = hint?.textContect?.Text ?? "";
        return DialogShown;
    }

    /// <summary>Clicks the dialog's button with the given label.</summary>
    protected void ClickDialogButton(string label)
    {
        var button = Dialog.btns.FirstOrDefault(b => b.Node.Find("Text")?.GetComponent<Label>()?.Text == label)
                     ?? throw new InvalidOperationException($"the dialog has no button '{label}'");
        Ui.UntilClickable(button.Node);
        Ui.Click(button.Node);
        Settle();
    }

    /// <summary>
    /// A new game from the title as a player starts it: "新游戏", the difficulty's button (btneasy, btnnormal or
    /// btnhard), then the opening story paged through to its last click, which starts play.
    /// </summary>
    protected void NewGameFromTitle(string difficultyButton = "btneasy")
    {
        Click(P("StartScene/Btns/btnStart"));
        Click(P("StartScene/Difficulty/BG/List/" + difficultyButton));
        PageThroughStory();
    }

    /// <summary>Clicks the story popup each time it waits for a click, until it is gone (play has started).</summary>
    protected void PageThroughStory()
    {
        Ui.UntilShown("GameCenter/StartAnimationPanel");
        var story = Host.Find("GameCenter/StartAnimationPanel")?.GetComponent<StartAnimationPanel>();
        Assert.True(story != null && story.Node.ActiveInHierarchy, "no opening story");
        for (var guard = 0; story.IsAlive && guard < 400; guard++)
        {
            if (story.WaitingFor != null) Click("GameCenter/StartAnimationPanel");
            Frames(1);
        }
        Assert.False(story.IsAlive, "the opening story does not end");
        Assert.NotNull(Spine.player);
    }

    /// <summary>
    /// Puts away the tutorial spotlight a new game starts with, as a player does who presses beside it ten times;
    /// the game runs on.
    /// </summary>
    protected void PutTutorialAway()
    {
        var guide = ObjectManage.GM.GetObject<Guide>();
        for (var i = 0; guide != null && guide.Node.ActiveSelf && i < Guide.MaxMisses; i++)
            Ui.ClickAt(new System.Numerics.Vector2(20, 20));
        Assert.False(guide?.Node.ActiveSelf ?? false);
    }
}
