/*
 * Turns the command line into one run and an exit code: help, a picture check, a picture
 * comparison, a bench or the game, tried in that order, the first match returning. The data folder
 * and the script are settled before the benches, so a script that fails to load returns 2 even
 * when a bench was asked for. In the game itself, the signal handler and the window's start
 * callback share the running host.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.MonoGame;
using Game;
using Game.Desktop;

DesktopArgs options;
try
{
    options = DesktopArgs.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopArgs.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopArgs.Usage);
    return 0;
}

if (options.CheckPng is { } png)
{
    try
    {
        var stats = PngStats.Read(png);
        Console.WriteLine($"{png}: {stats}");
        // A blank picture and an unreadable one both return 1; only the printed text tells them
        // apart.
        return stats.IsBlank ? 1 : 0;
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{png}: {e.Message}");
        return 1;
    }
}

if (options.ComparePng is ({ } pictureA, { } pictureB))
{
    try
    {
        return PngDiff.Report(pictureA, pictureB, Console.Out);
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

if (options.DataHome is { } home)
{
    // Made absolute, so a later change of working directory cannot move the saves. The play bench
    // replaces it with its own temporary folder.
    DataFolders.WritableRoot = Path.GetFullPath(home);
    try
    {
        Directory.CreateDirectory(DataFolders.WritableRoot);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        // the game says so when it saves; the folder may still come (a disk being mounted)
        Console.Error.WriteLine($"--data-home {DataFolders.WritableRoot}: {e.Message}");
    }
}

SmokeScript? script = null;
try
{
    // A script file wins over a frame count, and the shot option is then not added to it.
    if (options.Script != null) script = SmokeScript.Load(options.Script);
    else if (options.Frames is { } frames) script = SmokeScript.FramesThenShot(frames, options.Shot);
}
catch (ScriptException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.BenchPlay)
    return PlayBench.Run(options.Scale, options.Shot);

if (options.Bench is { } benchFrames)
    return RenderBench.Run(benchFrames, options.Scale, options.Shot);

// SIGTERM and Ctrl+C end the game through its own quit, which waits for the save files being written. Registered
// before the window exists, so the windowing library keeps its hands off them. A second signal ends the process.
EngineHost? running = null;
int signals = 0;
void OnSignal(PosixSignalContext context)
{
    var host = Volatile.Read(ref running);
    // The null test comes first, so a signal before the host exists is not counted and keeps its
    // default effect. Both signals share the count: SIGTERM makes it 1 and is cancelled, Ctrl+C
    // then makes it 2 and is not.
    if (host == null || Interlocked.Increment(ref signals) > 1) return;
    context.Cancel = true;
    host.App.RequestEnd();
}
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

using var window = new EngineGame(new WindowOptions
{
    Title = "考拉",
    Scale = options.Scale,
    Script = script,
    Start = host =>
    {
        // Published before the game starts, so a signal during loading already finds the host; the
        // handler runs on another thread, hence the volatile pair.
        Volatile.Write(ref running, host);
        GameEntry.Start(host, options.Scene);
        GameWarmup.Start(host, EngineGame.CodeAssemblies());
    },
});
window.Run();
return window.ExitCode;
