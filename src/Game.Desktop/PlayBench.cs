using System.Diagnostics;
using Engine;
using Engine.MonoGame;

namespace Game.Desktop;

/// <summary>
/// What a player feels, in the real window: a new game from the title (the difficulty chooser, the opening story,
/// the click that starts play), then the company list, a company's screen, the hospital, the investment hub, a
/// stock's detail, the auction, the reward centre and the message log, with day steps among them. Each frame is
/// timed from one drawn frame to the next and its allocations counted; per screen it prints the opening (its first
/// half second) and the steady frames after it, the day steps on their own, then the worst frame after the title.
/// Saves go to a temporary folder, never the player's.
/// Run: dotnet run -c Release --project src/Game.Desktop -- --bench-play
/// (headless: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run ...).
/// </summary>
public static class PlayBench
{
    /// <summary>Frames of a screen counted as its opening (its tweens and first layouts); the rest are steady.</summary>
    private const int OpeningFrames = 30;

    private const string DayStep = "day step";

    // Each press waits until its target can take it, and the notices a day brings at any moment are answered while it
    // waits ('dismiss'), so a slow or busy machine plays the same road; the presses themselves go to whatever is on top
    // at their point ('click-at'): the bench times the screens on its road, it does not check them (the smoke scripts do).
    // A player takes a moment on the title and on the difficulty chooser, as the title's warm-up expects.
    private const string Script = """
        mark title
        frames 40
        wait 3
        mark difficulty chooser
        wait-clickable GameCenter/StartScene/Btns/btnStart
        click-at GameCenter/StartScene/Btns/btnStart
        frames 20
        wait 1
        mark opening story
        wait-clickable GameCenter/StartScene/Difficulty/BG/List/btneasy
        click-at GameCenter/StartScene/Difficulty/BG/List/btneasy
        wait 1
        click-at GameCenter/StartAnimationPanel
        wait 0.8
        click-at GameCenter/StartAnimationPanel
        wait 0.8
        click-at GameCenter/StartAnimationPanel
        wait 0.8
        click-at GameCenter/StartAnimationPanel
        wait 0.8
        click-at GameCenter/StartAnimationPanel
        wait 1.3
        mark start of play
        click-at GameCenter/StartAnimationPanel
        wait 2
        mark company list
        wait-clickable GameCenter/HintPanel/BG/Buttons/Button[1]
        click-at GameCenter/HintPanel/BG/Buttons/Button[1]
        dismiss GameCenter/HintPanel/BG/Buttons/Button[3]
        dismiss GameCenter/HintPanel/BG/Buttons/Button[2]
        dismiss GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 1
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        click-at GameCenter/CommpanyList/Title/Text
        wait 1
        mark day step
        frames 1
        mark company list
        notices
        mark company screen
        wait-clickable GameCenter/CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button
        click-at GameCenter/CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 1
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        click-at GameCenter/IndustryInfo/Com/title
        wait 1
        mark day step
        frames 1
        mark company screen
        notices
        wait 1
        notices
        wait-clickable GameCenter/IndustryInfo/Bottom/Back
        click-at GameCenter/IndustryInfo/Bottom/Back
        wait 0.5
        notices
        mark hospital
        wait-clickable GameCenter/HomeFrame/Buttons/btnHospital
        click-at GameCenter/HomeFrame/Buttons/btnHospital
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 3
        notices
        mark investment hub
        wait-clickable GameCenter/HomeFrame/Buttons/btnInvest
        click-at GameCenter/HomeFrame/Buttons/btnInvest
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 3
        notices
        mark stock list
        wait-clickable GameCenter/InvestPanel/Buttons/Scroll View/Viewport/Content/BtnStock
        click-at GameCenter/InvestPanel/Buttons/Scroll View/Viewport/Content/BtnStock
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 3
        notices
        mark stock detail
        wait-clickable GameCenter/InvestPanel/StockPanel/StockList/Scroll View/Viewport/Content/StockItem[1]
        click-at GameCenter/InvestPanel/StockPanel/StockList/Scroll View/Viewport/Content/StockItem[1]
        wait 3
        wait-clickable GameCenter/StockInfoPanel/back
        click-at GameCenter/StockInfoPanel/back
        wait 0.5
        wait-clickable GameCenter/InvestPanel/Bottom/Back
        click-at GameCenter/InvestPanel/Bottom/Back
        wait 0.5
        notices
        mark reward centre
        wait-clickable GameCenter/HomeFrame/Buttons/btnBar
        click-at GameCenter/HomeFrame/Buttons/btnBar
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 3
        mark day step
        frames 1
        mark reward centre
        notices
        mark message log
        wait-clickable GameCenter/HomeFrame/RollLabel
        click-at GameCenter/HomeFrame/RollLabel
        wait 3
        wait-clickable GameCenter/MessagePanel/BG/Head/backBtn
        click-at GameCenter/MessagePanel/BG/Head/backBtn
        wait 0.5
        """;

    /// <summary>The days of play until the fifteenth, when the auction runs.</summary>
    private const int DaysToAuction = 11;

    private const string NextDay = """
        mark day step
        frames 1
        mark investment hub
        notices
        """;

    private const string Auction = """
        mark investment hub
        wait-clickable GameCenter/HomeFrame/Buttons/btnInvest
        click-at GameCenter/HomeFrame/Buttons/btnInvest
        wait 1
        mark auction
        wait-clickable GameCenter/InvestPanel/Buttons/Scroll View/Viewport/Content/Row1/BtnAuction
        click-at GameCenter/InvestPanel/Buttons/Scroll View/Viewport/Content/Row1/BtnAuction
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 3
        """;

    /// <summary>A script line that puts away the notices a day or a first visit may bring: the angel fund's reminder
    /// ("不再提示", its third button, so it never comes again and no later press meant for a tip takes its "前往"), a
    /// tip (its only one); twice, as a second may follow the first.</summary>
    private const string Notices = """
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[3]
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[3]
        wait 0.5
        click-if GameCenter/HintPanel/BG/Buttons/Button[1]
        wait 0.5
        """;

    private static string ScriptText(string? shot)
    {
        var text = Script + "\n" + string.Concat(Enumerable.Repeat(NextDay + "\n", DaysToAuction)) + Auction + (shot == null ? "" : "\nshot " + shot);
        return System.Text.RegularExpressions.Regex.Replace(text, @"(?m)^[ \t]*notices[ \t]*\r?$", Notices);
    }

    public static int Run(float scale, string? shot = null)
    {
        var home = Path.Combine(Path.GetTempPath(), "bench-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        DataFolders.WritableRoot = home;
        try { return Play(scale, shot); }
        finally
        {
            RWLocalFile.WaitForQueuedWrites();
            try { Directory.Delete(home, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder */ }
        }
    }

    private sealed record Frame(string Screen, double Ms, double UpdateMs, double DrawMs, long Bytes, bool Opening, long Jitted, double JitMs,
        DateTime From, DateTime To, int Collections, int FullCollections);


    private static int Play(float scale, string? shot)
    {
        var frames = new List<Frame>();
        var seen = new Dictionary<string, int>();
        var start = Stopwatch.GetTimestamp();
        long last = 0;
        long lastBytes = 0;
        long lastJitted = 0;
        int lastGcs = 0, lastFullGcs = 0;
        var lastJitTime = TimeSpan.Zero;
        double titleMs = 0;
        var dayMarkDone = false;
        DateTime? date = null;
        EngineGame? running = null;

        using var trace = Environment.GetEnvironmentVariable("BENCH_JIT") == "1" ? new JitTrace() : null;
        var mainThread = JitTrace.CurrentThread();
        var lastAt = DateTime.UtcNow;
        using var window = new EngineGame(new WindowOptions
        {
            Title = "play bench",
            Scale = scale,
            Script = SmokeScript.Parse(ScriptText(shot), "bench-play"),
            Start = host =>
            {
                GameEntry.Start(host);
                GameWarmup.Start(host, EngineGame.CodeAssemblies());
                // A 'day step' mark runs the day step inside its frame, where the clock would run it.
                host.FrameStarted += () =>
                {
                    if (running?.ScriptMark != DayStep) { dayMarkDone = false; return; }
                    if (dayMarkDone) return;
                    dayMarkDone = true;
                    GameCenter.Single?.GOToNextDay();
                };
            },
        });
        running = window;
        window.FrameDrawn += () =>
        {
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var today = GameCenter.Single?.player?.time;
            var at = DateTime.UtcNow;
            var gcs = GC.CollectionCount(0);
            var fullGcs = GC.CollectionCount(2);
            if (last == 0) titleMs = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            else
            {
                // The frame just drawn ran under the current mark; a day step the real clock ran counts with the others.
                var name = date != null && today != null && today != date ? DayStep : window.ScriptMark;
                var count = seen.GetValueOrDefault(name);
                seen[name] = count + 1;
                frames.Add(new Frame(name, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, window.LastUpdateMs, window.LastDrawMs,
                    bytes - lastBytes, count < OpeningFrames, jitted - lastJitted, (jitTime - lastJitTime).TotalMilliseconds, lastAt, at,
                    gcs - lastGcs, fullGcs - lastFullGcs));
            }
            date = today;
            last = now;
            lastBytes = bytes;
            lastJitted = jitted;
            lastJitTime = jitTime;
            lastAt = at;
            lastGcs = gcs;
            lastFullGcs = fullGcs;
        };
        window.Run();
        if (window.ExitCode != 0 || frames.Count == 0)
        {
            Console.Error.WriteLine("play bench: the run did not finish");
            return 1;
        }
        Report(frames, titleMs);
        if (SlowThreshold(Environment.GetEnvironmentVariable("BENCH_SLOW")) is { } slowMs) ReportSlow(frames, slowMs);
        if (trace != null) ReportCompiled(frames, trace, mainThread);
        return 0;
    }

    private static void Report(List<Frame> frames, double titleMs)
    {
        Console.WriteLine($"play bench: {frames.Count} frames; first frame drawn {titleMs:0} ms after launch");
        Console.WriteLine("  frame time from one drawn frame to the next (ms); allocated on the main thread (KB a frame)");
        Console.WriteLine("  open max: the opening's worst frame (methods compiled in it); steady: the frames after the opening");
        Console.WriteLine($"  {"screen",-18} {"open max",14} | {"steady",6} {"median",7} {"p99",7} {"max",7} {"KB/frame",9}");
        foreach (var name in frames.Select(f => f.Screen).Distinct())
        {
            if (name == DayStep) continue;
            var all = frames.Where(f => f.Screen == name).ToList();
            var open = all.Where(f => f.Opening).ToList();
            var steady = all.Where(f => !f.Opening).ToList();
            var worstOpen = open.MaxBy(f => f.Ms);
            var openMax = worstOpen == null ? "-" : $"{worstOpen.Ms:0.0} ({worstOpen.Jitted})";
            if (steady.Count == 0)
            {
                Console.WriteLine($"  {name,-18} {openMax,14} | {0,6}");
                continue;
            }
            var ms = steady.Select(f => f.Ms).ToList();
            Console.WriteLine($"  {name,-18} {openMax,14} | {steady.Count,6} {Percentile(ms, 50),7:0.00} {Percentile(ms, 99),7:0.00} {ms.Max(),7:0.00} " +
                              $"{steady.Average(f => f.Bytes) / 1024.0,9:0.0}");
        }
        var days = frames.Where(f => f.Screen == DayStep).ToList();
        if (days.Count > 0)
            Console.WriteLine($"  {DayStep,-18} each: {string.Join(", ", days.Select(f => $"{f.Ms:0.0} ms (update {f.UpdateMs:0.0}, {f.Bytes / 1024.0:0} KB, {f.Jitted} methods compiled)"))}");
        var after = frames.SkipWhile(f => f.Screen == "title").ToList();
        var worst = after.MaxBy(f => f.Ms)!;
        Console.WriteLine($"  worst frame: {worst.Screen} (update {worst.UpdateMs:0.0} ms, drawing {worst.DrawMs:0.0} ms, {worst.Bytes / 1024.0:0} KB, " +
                          $"{worst.Jitted} methods compiled in {worst.JitMs:0} ms, " +
                          $"{worst.Collections} collections, {worst.FullCollections} of them full)");
        Console.WriteLine($"worst frame after the title: {worst.Ms:0} ms");
    }

    /// <summary>One frame at 60 Hz.</summary>
    private const double OneFrameMs = 16.7;

    /// <summary>BENCH_SLOW=1 lists the frames longer than one frame at 60 Hz; BENCH_SLOW=N, those longer than N ms.</summary>
    private static double? SlowThreshold(string? value) =>
        value == "1" ? OneFrameMs : double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var ms) && ms > 0 ? ms : null;

    /// <summary>Every frame after the title that took longer than <paramref name="thresholdMs"/>, in order.</summary>
    private static void ReportSlow(List<Frame> frames, double thresholdMs)
    {
        Console.WriteLine($"  frames after the title over {thresholdMs:0.#} ms:");
        var index = 0;
        foreach (var f in frames)
        {
            index++;
            if (f.Screen == "title" || f.Ms <= thresholdMs) continue;
            Console.WriteLine($"    #{index} {f.Screen}{(f.Opening ? " (opening)" : "")}: {f.Ms:0.0} ms, update {f.UpdateMs:0.0}, drawing {f.DrawMs:0.0}, " +
                              $"{f.Bytes / 1024.0:0} KB, {f.Jitted} methods compiled in {f.JitMs:0} ms, {f.Collections} collections");
        }
    }

    /// <summary>With BENCH_JIT=1: the methods compiled on the main thread in the worst frame, in the first day step and
    /// in every frame after the title longer than one frame that compiled any.</summary>
    private static void ReportCompiled(List<Frame> frames, JitTrace trace, ulong mainThread)
    {
        Thread.Sleep(500); // the runtime's events arrive a little late
        var after = frames.SkipWhile(f => f.Screen == "title").ToList();
        var picked = new List<(string, Frame?)> { ("worst frame", after.MaxBy(f => f.Ms)), ("first day step", frames.FirstOrDefault(f => f.Screen == DayStep)) };
        picked.AddRange(after.Where(f => f.Ms > OneFrameMs && f.Jitted > 0).Select(f => ("slow frame", (Frame?)f)));
        foreach (var (what, frame) in picked.DistinctBy(p => p.Item2))
        {
            if (frame == null) continue;
            var methods = trace.Between(frame.From, frame.To, mainThread);
            Console.WriteLine($"  compiled in the {what} ({frame.Screen}): {methods.Count}");
            foreach (var m in methods) Console.WriteLine("    " + m);
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(x => x).ToList();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
