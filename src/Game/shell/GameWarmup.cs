using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// Work the game pays for while the title is up, so that the clicks after it do not wait: on a background thread the
/// compilation of the game's and the engine's code and the save texts' writers and readers (built at run time on first
/// use); on the host, a layout a frame, the trees of the screens that start of play builds, and the popups the spine
/// makes on first use. It changes no game state: it writes and reads blank records in memory only, the trees wait
/// unattached until start of play takes them and the popups stay hidden until they are shown.
/// </summary>
public static class GameWarmup
{
    /// <summary>Starts the warm-up once the title is up; <paramref name="more"/> are further assemblies to compile
    /// (the platform's).</summary>
    public static void Start(EngineHost host, params Assembly[] more) =>
        StartOnHost(host, () => Task.Factory.StartNew(() => Run(host, more), CancellationToken.None, TaskCreationOptions.LongRunning,
            TaskScheduler.Default));

    /// <summary>
    /// The warm-up's part on the host, from the frame the title is up (the start-up has the machine to itself before):
    /// the start of play's trees, a layout a frame, and <paramref name="background"/> started; a few frames later the
    /// popups the spine makes on first use (the opening story, whose pages get their glyphs made as it is set up, and
    /// the message log), hidden.
    /// </summary>
    internal static void StartOnHost(EngineHost host, Action? background = null)
    {
        var frames = -1;
        void Step()
        {
            var spine = GameCenter.Single;
            if (frames < 0)
            {
                if (spine is not { IsAlive: true } || spine.startScene == null) return;
                frames = 0;
                host.Layouts.BuildAhead(GameCenter.StartOfPlayLayouts());
                background?.Invoke();
            }
            // One popup a frame: each takes a frame's worth of work.
            if (++frames < PopupsAfterFrames || spine is not { IsAlive: true }) return;
            if (frames == PopupsAfterFrames) _ = spine.newPaperPanel;
            else
            {
                host.FrameStarted -= Step;
                _ = spine.messagePanel;
            }
        }
        host.FrameStarted += Step;
    }

    /// <summary>Frames of the title before the popups are made.</summary>
    private const int PopupsAfterFrames = 5;

    private static void Run(EngineHost host, Assembly[] more)
    {
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var compiled = CodeWarmup.Prepare(new[] { typeof(GameWarmup).Assembly, typeof(EngineHost).Assembly }.Concat(more));
            SaveTexts();
            host.RehearsePictures?.Invoke(IconPictures.All.Values);
            Log.Info($"warm-up: {compiled} methods compiled, the save texts and the picture decoder ready in {clock.ElapsedMilliseconds} ms");
        }
        catch (Exception e)
        {
            // Only a head start: whatever it missed is done at first use, as without it.
            Log.Error($"warm-up stopped: {e}");
        }
    }

    /// <summary>Writes a blank record of every save type and reads it back, then a snapshot ring holding a text the size
    /// of a saved game, so that the first day step's save finds its writers, its readers and the escaping of the
    /// snapshots ready.</summary>
    internal static void SaveTexts()
    {
        var read = typeof(RecordJson).GetMethod(nameof(RecordJson.FromJson))!;
        foreach (var type in RecordJson.RecordTypes)
        {
            var text = RecordJson.ToJson(Activator.CreateInstance(type)!);
            read.MakeGenericMethod(type).Invoke(null, new object[] { text });
        }
        var game = RecordJson.ToJson(new PlayerData());
        var saved = string.Concat(Enumerable.Repeat(game, SavedGameLength / game.Length + 1));
        RecordJson.FromJson<BankData>(RecordJson.ToJson(new BankData { Data = { saved, game } }));
    }

    /// <summary>About the length of an early saved game's text.</summary>
    private const int SavedGameLength = 16 * 1024;
}
