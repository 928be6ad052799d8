using System.Globalization;
using System.Numerics;

namespace Engine.MonoGame;

/// <summary>A script line that cannot be read or run, with its line number.</summary>
public sealed class ScriptException(string message) : Exception(message);

public enum ScriptStepKind { Frames, Wait, Click, Key, Type, Shot, Drag, Sleep, ClickIf, Mark, ClickAt, WaitShown, WaitHidden, WaitClickable, Dismiss }

public readonly record struct ScriptStep(ScriptStepKind Kind, int Line, string Argument = "", int Count = 0, float Seconds = 0, Key Key = Key.Unknown,
                                       Vector2 Offset = default);

/// <summary>
/// A scripted run of the real executable, one step a line ('#' starts a comment):
/// <code>
/// frames 30               run 30 frames
/// wait 1.5                run frames for 1.5 seconds of game time
/// sleep 45                run frames until 45 seconds of real time have passed (the game clock runs on real
///                         time: this lets a day of play go by); frames come about 60 a second meanwhile
/// click Canvas/Box/btnA   press and release (two frames) at the centre of the node with that path, through the
///                         normal hit testing; the run fails when another node is on top there (a popup or an
///                         overlay still covering it would take the press)
/// click-at Canvas/Box/btn as click, but whatever covers that point receives the press (a press beside a
///                         spotlight, which passes it on or counts it)
/// click-if Canvas/Tip/btn when that node is there and active: waits until it takes a click, then clicks it;
///                         otherwise the step is skipped (for a dialog that may or may not have come up)
/// wait-clickable Canvas/B run frames until a press at the node's centre would reach it and it can take it (shown,
///                         on top, its button interactable: a popup has opened, an overlay has gone)
/// wait-shown Canvas/Box   run frames until the node is there and shown
/// wait-hidden Canvas/Box  run frames until the node is gone or hidden
///                         (the three waits fail the run, naming the node, when it does not come to pass within
///                         20 seconds of game time and of real time both)
/// dismiss Canvas/Tip/btn  from here on, while a wait-clickable waits, that node is clicked whenever it takes a
///                         click (a dialog the game's real-time clock brings up at any moment); several are tried in
///                         the order given, and none while the wait is for a node of the same panel (the path's
///                         first two names)
/// drag Canvas/List 0 -400 press at the centre of the node, move by (x, y) canvas units (y down, as the picture
///                         shows it: -400 pulls a list's content up) over eight frames, then release
/// key Escape              one key (Back, Enter, Escape, Left, Right, Up, Down, Home, End, Delete, Tab, Space)
/// type 你好               text input, as the window's text events deliver it
/// shot out/title.png      save the canvas as last drawn (runs a frame first if none ran yet)
/// mark company screen     names the frames that follow (a benchmark reports its figures by these names)
/// </code>
/// Frames are 1/60 s of game time each, whatever the real time they take, so a script runs the same everywhere
/// (except across a 'sleep', and for what the game times by the real clock, like its days): a press that needs a
/// popup to have opened or an overlay to have closed waits for it with 'wait-clickable' rather than for a time.
/// </summary>
public sealed class SmokeScript
{
    private SmokeScript(List<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }

    public static SmokeScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read script '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>The steps that take a node path and nothing else.</summary>
    private static readonly Dictionary<string, ScriptStepKind> PathSteps = new()
    {
        ["click"] = ScriptStepKind.Click,
        ["click-if"] = ScriptStepKind.ClickIf,
        ["click-at"] = ScriptStepKind.ClickAt,
        ["dismiss"] = ScriptStepKind.Dismiss,
        ["wait-clickable"] = ScriptStepKind.WaitClickable,
        ["wait-shown"] = ScriptStepKind.WaitShown,
        ["wait-hidden"] = ScriptStepKind.WaitHidden,
    };

    public static SmokeScript Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOfAny(new[] { ' ', '\t' });
            var word = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var arg = space < 0 ? "" : line[(space + 1)..].Trim();
            string Where() => $"{source}:{lineNo}";
            switch (word)
            {
                case "frames":
                    if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 1_000_000)
                        throw new ScriptException($"{Where()}: 'frames' needs a whole number from 0 to 1000000, not '{arg}'");
                    steps.Add(new ScriptStep(ScriptStepKind.Frames, lineNo, Count: n));
                    break;
                case "wait":
                case "sleep":
                    if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 3600)
                        throw new ScriptException($"{Where()}: '{word}' needs seconds from 0 to 3600, not '{arg}'");
                    steps.Add(new ScriptStep(word == "wait" ? ScriptStepKind.Wait : ScriptStepKind.Sleep, lineNo, Seconds: s));
                    break;
                case var _ when PathSteps.TryGetValue(word, out var kind):
                    if (arg.Length == 0) throw new ScriptException($"{Where()}: '{word}' needs a node path");
                    steps.Add(new ScriptStep(kind, lineNo, arg));
                    break;
                case "drag":
                {
                    var m = System.Text.RegularExpressions.Regex.Match(arg, @"^(.*\S)\s+(\S+)\s+(\S+)$");
                    if (!m.Success
                        || !float.TryParse(m.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dx) || !float.IsFinite(dx)
                        || !float.TryParse(m.Groups[3].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dy) || !float.IsFinite(dy))
                        throw new ScriptException($"{Where()}: 'drag' needs a node path and two distances, not '{arg}'");
                    var path = m.Groups[1].Value;
                    steps.Add(new ScriptStep(ScriptStepKind.Drag, lineNo, path, Offset: new Vector2(dx, dy)));
                    break;
                }
                case "key":
                    if (!Enum.TryParse<Key>(arg, true, out var key) || key == Key.Unknown || int.TryParse(arg, out _))
                        throw new ScriptException($"{Where()}: unknown key '{arg}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                    steps.Add(new ScriptStep(ScriptStepKind.Key, lineNo, Key: key));
                    break;
                case "type":
                    if (arg.Length == 0) throw new ScriptException($"{Where()}: 'type' needs some text");
                    steps.Add(new ScriptStep(ScriptStepKind.Type, lineNo, arg));
                    break;
                case "shot":
                    if (arg.Length == 0) throw new ScriptException($"{Where()}: 'shot' needs a file name");
                    steps.Add(new ScriptStep(ScriptStepKind.Shot, lineNo, arg));
                    break;
                case "mark":
                    if (arg.Length == 0) throw new ScriptException($"{Where()}: 'mark' needs a name");
                    steps.Add(new ScriptStep(ScriptStepKind.Mark, lineNo, arg));
                    break;
                default:
                    throw new ScriptException($"{Where()}: unknown step '{word}' (steps: frames, wait, sleep, wait-clickable, wait-shown, wait-hidden, dismiss, click, click-at, click-if, drag, key, type, shot, mark)");
            }
        }
        return new SmokeScript(steps);
    }

    /// <summary>The steps of a render-and-save run (--frames N --shot file).</summary>
    public static SmokeScript FramesThenShot(int frames, string? shot)
    {
        var steps = new List<ScriptStep> { new(ScriptStepKind.Frames, 0, Count: Math.Max(1, frames)) };
        if (shot != null) steps.Add(new ScriptStep(ScriptStepKind.Shot, 0, shot));
        return new SmokeScript(steps);
    }
}

/// <summary>What the window does for one tick of a script: run (and draw) a frame, and/or save the canvas.</summary>
public readonly record struct ScriptTick(bool RunFrame, string? ShotPath = null);

/// <summary>
/// Plays a script against a host, one tick at a time: input is queued into the host's event system before the
/// frame that processes it, exactly as the window's own input is. Faults (a missing node) end the run with a
/// <see cref="ScriptException"/>.
/// </summary>
public sealed class ScriptRunner
{
    private readonly SmokeScript _script;
    private readonly EngineHost _host;
    private bool _anyFrame;

    private readonly Func<double> _realSeconds;
    private readonly List<string> _dismiss = new();
    private readonly Action<int> _pause;

    /// <param name="realSeconds">The real time line in seconds, for 'sleep' (the stopwatch unless a test gives one).</param>
    /// <param name="pause">Waits so many milliseconds between two frames of a 'sleep' (Thread.Sleep unless a test gives one).</param>
    public ScriptRunner(SmokeScript script, EngineHost host, float frameSeconds = 1f / 60f, Func<double>? realSeconds = null,
                        Action<int>? pause = null)
    {
        _script = script;
        _host = host;
        FrameSeconds = frameSeconds;
        var origin = System.Diagnostics.Stopwatch.GetTimestamp();
        _realSeconds = realSeconds ?? (() => System.Diagnostics.Stopwatch.GetElapsedTime(origin).TotalSeconds);
        _pause = pause ?? Thread.Sleep;
    }

    public float FrameSeconds { get; }

    /// <summary>The frames a drag's movement takes.</summary>
    public const int DragFrames = 8;

    /// <summary>How long a 'wait-clickable', 'wait-shown' or 'wait-hidden' waits before it fails the run: so many
    /// seconds of game time (frames) and of real time both, so neither a fast nor a slow machine cuts it short.</summary>
    public const float WaitLimitSeconds = 20;

    /// <summary>Lines worth printing (what a click hit).</summary>
    public event Action<string>? Report;

    /// <summary>The name of the last 'mark' passed ("" before the first): the frames that run now belong to it.</summary>
    public string Mark { get; private set; } = "";

    public IEnumerable<ScriptTick> Ticks()
    {
        foreach (var step in _script.Steps)
        {
            switch (step.Kind)
            {
                case ScriptStepKind.Frames:
                    for (var i = 0; i < step.Count; i++) yield return Frame();
                    break;
                case ScriptStepKind.Wait:
                    var n = (int)MathF.Ceiling(step.Seconds / FrameSeconds - 1e-4f);
                    for (var i = 0; i < n; i++) yield return Frame();
                    break;
                case ScriptStepKind.Sleep:
                {
                    var until = _realSeconds() + step.Seconds;
                    while (_realSeconds() < until)
                    {
                        _pause((int)(FrameSeconds * 1000));
                        yield return Frame();
                    }
                    break;
                }
                case ScriptStepKind.WaitClickable:
                case ScriptStepKind.WaitShown:
                case ScriptStepKind.WaitHidden:
                    foreach (var tick in Until(step)) yield return tick;
                    break;
                case ScriptStepKind.ClickIf:
                case ScriptStepKind.Click:
                case ScriptStepKind.ClickAt:
                {
                    if (step.Kind == ScriptStepKind.ClickIf)
                    {
                        if (_host.Find(step.Argument) is not { ActiveInHierarchy: true })
                        {
                            Report?.Invoke($"line {step.Line}: click-if {step.Argument}: not there, skipped");
                            break;
                        }
                        // There, but maybe still opening: its button may not take the press yet.
                        foreach (var tick in Until(step with { Kind = ScriptStepKind.WaitClickable })) yield return tick;
                    }
                    var at = ClickPoint(step);
                    var top = UiDriver.TopAt(_host, at);
                    Report?.Invoke($"line {step.Line}: click {step.Argument} at ({at.X:0},{at.Y:0}) -> {top?.Path ?? "nothing"}");
                    if (step.Kind != ScriptStepKind.ClickAt && (top == null || !top.IsDescendantOf(_host.Find(step.Argument)!)))
                        throw new ScriptException($"line {step.Line}: a click at the centre of '{step.Argument}' would land on "
                                                  + (top == null ? "nothing" : $"'{OnTopAt(at)}'") + " (wait-clickable waits for it; click-at presses whatever is there)");
                    _host.Events.QueuePointerMove(at);
                    _host.Events.QueuePointerDown(at);
                    yield return Frame();
                    _host.Events.QueuePointerUp(at);
                    yield return Frame();
                    break;
                }
                case ScriptStepKind.Drag:
                {
                    var from = ClickPoint(step);
                    var to = from + new Vector2(step.Offset.X, -step.Offset.Y); // the canvas's y grows upward
                    Report?.Invoke($"line {step.Line}: drag {step.Argument} from ({from.X:0},{from.Y:0}) to ({to.X:0},{to.Y:0})");
                    _host.Events.QueuePointerMove(from);
                    _host.Events.QueuePointerDown(from);
                    yield return Frame();
                    for (var i = 1; i <= DragFrames; i++)
                    {
                        _host.Events.QueuePointerMove(Vector2.Lerp(from, to, i / (float)DragFrames));
                        yield return Frame();
                    }
                    _host.Events.QueuePointerUp(to);
                    yield return Frame();
                    break;
                }
                case ScriptStepKind.Key:
                    _host.Events.QueueKey(step.Key);
                    yield return Frame();
                    break;
                case ScriptStepKind.Type:
                    foreach (var c in step.Argument) _host.Events.QueueText(c);
                    yield return Frame();
                    break;
                case ScriptStepKind.Shot:
                    if (!_anyFrame) yield return Frame();
                    yield return new ScriptTick(false, step.Argument);
                    break;
                case ScriptStepKind.Mark:
                    Mark = step.Argument;
                    break;
                case ScriptStepKind.Dismiss:
                    _dismiss.Add(step.Argument);
                    break;
            }
        }
    }

    // Runs frames until the step's condition holds (none when it holds already); fails naming the node when it still
    // does not after the limit in game time and in real time.
    private IEnumerable<ScriptTick> Until(ScriptStep step)
    {
        var start = _realSeconds();
        var limitFrames = (int)MathF.Ceiling(WaitLimitSeconds / FrameSeconds);
        for (var frames = 0; ; frames++)
        {
            if (step.Kind == ScriptStepKind.WaitClickable && Dismissable(step.Argument) is { } dialog)
            {
                var at = dialog.Node.WorldRect.Center;
                Report?.Invoke($"line {step.Line}: dismissed {dialog.Path} while waiting for {step.Argument}");
                _host.Events.QueuePointerMove(at);
                _host.Events.QueuePointerDown(at);
                yield return Frame();
                _host.Events.QueuePointerUp(at);
                yield return Frame();
                frames += 2;
                continue;
            }
            if (Holds(step))
            {
                if (frames > 0) Report?.Invoke($"line {step.Line}: {Verb(step.Kind)} {step.Argument}: after {frames} frames");
                yield break;
            }
            if (frames >= limitFrames && _realSeconds() - start >= WaitLimitSeconds)
            {
                var what = step.Kind switch
                {
                    ScriptStepKind.WaitShown => "to be shown",
                    ScriptStepKind.WaitHidden => "to be hidden",
                    _ => "to take a click" + (_host.Find(step.Argument) is { ActiveInHierarchy: true } n
                        ? $" (on top at its centre: {OnTopAt(n.WorldRect.Center)})"
                        : _host.Find(step.Argument) == null ? " (not there)" : " (hidden)"),
                };
                throw new ScriptException($"line {step.Line}: waited {frames} frames ({_realSeconds() - start:0.0} s) for '{step.Argument}' {what}");
            }
            yield return Frame();
        }
    }

    // The node on top at a point and, when it lies on a canvas under other shown nodes, the last of them (the
    // popup a veil belongs to, say).
    private string OnTopAt(Vector2 at)
    {
        var top = UiDriver.TopAt(_host, at);
        if (top == null) return "nothing";
        var parent = top.Parent;
        var above = parent?.Children.LastOrDefault(c => c.ActiveInHierarchy && c != top && c.SiblingIndex > top.SiblingIndex);
        return above == null ? top.Path : $"{top.Path}, below {above.Path}";
    }

    // The first node to dismiss that takes a click now, unless the wait is for a node of its panel.
    private (string Path, Node Node)? Dismissable(string waitingFor)
    {
        foreach (var path in _dismiss)
        {
            if (Panel(path) == Panel(waitingFor)) continue;
            if (_host.Find(path) is { } node && UiDriver.IsClickable(_host, node)) return (path, node);
        }
        return null;

        static string Panel(string path) => string.Join('/', path.Split('/').Take(2));
    }

    private bool Holds(ScriptStep step)
    {
        var node = _host.Find(step.Argument);
        return step.Kind switch
        {
            ScriptStepKind.WaitShown => node is { ActiveInHierarchy: true },
            ScriptStepKind.WaitHidden => node is not { ActiveInHierarchy: true },
            _ => node != null && UiDriver.IsClickable(_host, node),
        };
    }

    private static string Verb(ScriptStepKind kind) => kind switch
    {
        ScriptStepKind.WaitShown => "wait-shown",
        ScriptStepKind.WaitHidden => "wait-hidden",
        _ => "wait-clickable",
    };

    private ScriptTick Frame()
    {
        _anyFrame = true;
        return new ScriptTick(true);
    }

    private Vector2 ClickPoint(ScriptStep step)
    {
        var node = _host.Find(step.Argument);
        if (node == null)
        {
            var roots = string.Join(", ", _host.Roots.Select(r => r.Name));
            throw new ScriptException($"line {step.Line}: no node at '{step.Argument}' (roots: {roots})");
        }
        if (!node.ActiveInHierarchy) throw new ScriptException($"line {step.Line}: '{step.Argument}' is not active");
        var c = node.WorldRect.Center;
        var size = _host.CanvasSize;
        if (c.X < 0 || c.Y < 0 || c.X > size.X || c.Y > size.Y)
            throw new ScriptException($"line {step.Line}: the centre of '{step.Argument}' ({c.X:0},{c.Y:0}) is off the canvas");
        return c;
    }
}
