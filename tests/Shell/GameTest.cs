using Engine;
using Game;
using Tests.EngineTests;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// The one fixture of the game's tests: a headless host with the shipped layouts and the game's components, the
/// game's process state fresh (<see cref="FreshStateTest"/>), saves and preferences in the test's own folder, and the
/// log lines of the test collected. The pieces a kind of test needs are asked for in its constructor: the shipped
/// tables, a manual time line for the clocks, a seeded random source, the dialog; each goes with the test.
/// </summary>
public abstract class GameTest : EngineTest
{
    private readonly List<IDisposable> _scopes = new();

    /// <summary>Every log line written during the test.</summary>
    protected readonly List<string> Logged = new();

    /// <summary>The time line of the clocks, once <see cref="UseManualClock"/> put it in place.</summary>
    protected readonly ManualClockSource Clock = new();

    protected override string? LayoutRoot => Path.Combine(AppContext.BaseDirectory, "layouts");

    /// <summary>The test's own save folder's parent (the game's writable data folder).</summary>
    protected string UserFolder => Path.Combine(TempDir, "user");

    protected GameTest()
    {
        DataFolders.WritableRoot = UserFolder;
        GameTypes.Register();
        GameIcons.RegisterAtlases(Host);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string text) => Logged.Add(text);

    public override void Dispose()
    {
        Log.Written -= OnLog;
        RWLocalFile.WaitForQueuedWrites();
        foreach (var root in Host.Roots.ToArray()) root.Destroy();
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        base.Dispose();
    }

    /// <summary>Keeps a scope until the end of the test (scopes end in the reverse order).</summary>
    protected T Keep<T>(T scope) where T : IDisposable
    {
        _scopes.Add(scope);
        return scope;
    }

    // ------------------------------------------------------------------ the pieces a test asks for

    /// <summary>The shipped tables of a difficulty in a table cache of the test's own.</summary>
    protected void UseShippedTables(DifficultyMode difficulty = DifficultyMode.Easy) => Keep(Tests.Economy.ShippedTables.Use(difficulty));

    /// <summary>An empty table cache of the test's own, for tables the test writes.</summary>
    protected void UsePrivateTables() => Keep(XmlLoad.UsePrivateCaches());

    /// <summary>Random draws from a generator of that seed.</summary>
    protected void UseRandom(int seed) => Keep(RandomTool.UseGenerator(new Random(seed)));

    /// <summary>
    /// The clocks on <see cref="Clock"/>, which moves only when the test moves it; with <paramref name="drainOnFrames"/>
    /// the host's fixed steps run the due actions on the main thread as the game's frame loop does.
    /// </summary>
    protected void UseManualClock(bool drainOnFrames = false)
    {
        Keep(TickManage.UseSource(Clock));
        if (!drainOnFrames) return;
        Host.FixedStep += TickManage.FixedUpdate;
        Keep(new Unsubscribe(() => Host.FixedStep -= TickManage.FixedUpdate));
    }

    /// <summary>The popup root with the game's dialog on a canvas of its own (the dialog registers itself).</summary>
    protected PopupUIManage AddDialog(string canvas = "Canvas", int order = 0)
    {
        var root = Canvas(canvas, order).AddChild("PopupRoot").Stretch().AddComponent<PopupUIManage>();
        root.Init();
        return root;
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    // ------------------------------------------------------------------ the dialog

    /// <summary>The game's one dialog.</summary>
    protected HintPanel Hint => ObjectManage.GM.GetObject<HintPanel>() ?? throw new InvalidOperationException("no dialog");

    /// <summary>A dialog is on screen (opening or open; not once it started closing).</summary>
    protected bool DialogShown => ObjectManage.GM.GetObject<HintPanel>() is { } hint && hint.IsActive() && hint.isShow;

    protected string DialogTitle => Hint.textHard!.Text;

    protected string DialogText => Hint.textContect!.Text;

    protected List<string> DialogButtons => Hint.btns.Select(b => b.Node.Find("Text")!.GetComponent<Label>()!.Text).ToList();

    /// <summary>Presses the button of the dialog on top with that label, as a player would, once it has opened.</summary>
    protected void Press(string label)
    {
        Assert.True(DialogShown, $"no dialog is shown to press '{label}' on");
        var i = DialogButtons.IndexOf(label);
        Assert.True(i >= 0, $"no button '{label}' on the dialog '{DialogTitle}' / '{DialogText}' (has {string.Join(", ", DialogButtons)})");
        Ui.UntilClickable(Hint.btns[i].Node);
        Ui.Click(Hint.btns[i].Node);
        Settle();
    }

    /// <summary>Closes every dialog without pressing its buttons.</summary>
    protected void CloseDialogs()
    {
        while (Hint.ShowStack.Count > 0) Hint.HideView();
        Settle();
    }

    // ------------------------------------------------------------------ waits

    /// <summary>The popups whose opening or closing animation runs.</summary>
    protected IEnumerable<PopupUIbase> MovingPopups() => Host.Roots
        .SelectMany(r => r.Descendants(true))
        .Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<PopupUIbase>())
        .OfType<PopupUIbase>()
        .Where(p => Host.Tweens.IsTweening(p.Node) || p.canvas != null && Host.Tweens.IsTweening(p.canvas));

    /// <summary>A tap at the centre of the node once it can take one (laid out, on top, its popup opened), as a player
    /// makes it; then the popups' animations.</summary>
    protected void Tap(Node node)
    {
        Ui.UntilClickable(node);
        Ui.Click(node);
        Settle(node);
    }

    /// <summary>
    /// Holds the node down for <paramref name="ms"/> milliseconds of <see cref="Clock"/>, a frame each 10 ms, then lets
    /// go. Each of those frames runs one fixed step, so a repeat that falls due runs in the frame it falls due: one due
    /// at the release runs before it.
    /// </summary>
    protected virtual void Hold(Node node, int ms)
    {
        Ui.UntilClickable(node);
        var at = UiDriver.CenterOf(node);
        var frame = Ui.FrameSeconds;
        Ui.FrameSeconds = Host.Time.FixedDeltaTime;
        try
        {
            Ui.PressAt(at);
            for (int t = 0; t < ms; t += 10)
            {
                Clock.Advance(10);
                Ui.Frames(1);
            }
            Ui.ReleaseAt(at);
            Ui.Frames(1);
        }
        finally
        {
            Ui.FrameSeconds = frame;
        }
    }

    /// <summary>Runs frames until no popup is opening or closing, nor the node tapped (a button that flips); returns
    /// how many ran.</summary>
    protected int Settle(Node? tapped = null, int frameLimit = UiDriver.DefaultFrameLimit) =>
        Ui.Until(() => !MovingPopups().Any() && (tapped == null || !Host.Tweens.IsTweening(tapped)),
            "the popups to finish opening and closing" + (tapped == null ? "" : $" and '{tapped.Path}' its animation"), frameLimit);
}
