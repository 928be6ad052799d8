/*
 * Tests the script language that drives the engine without a user: SmokeScript turns text into
 * steps, and ScriptRunner plays them against an EngineHost. The runner does not advance the engine
 * itself. Ticks() yields one ScriptTick at a time, and the caller must run a frame when RunFrame
 * is set before asking for the next, because waits and clicks look at the state that frame left
 * behind. Play does this for most tests; those that must change the scene midway write the loop
 * out. Button and Cover build the small canvas that clicks are aimed at.
 */
using System.Numerics;
using Engine;
using Engine.MonoGame;
using Xunit;

namespace Tests.Backend;

public class SmokeScriptTests : FreshStateTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and folder, and nodes such as Canvas do not carry over.
    /// </summary>
    private readonly EngineHost _host;
    /// <summary>
    /// The GUID keeps runs at the same time apart, and it lets a test name a file in the folder
    /// that is sure not to exist.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "script-test-" + Guid.NewGuid().ToString("N"));

    public SmokeScriptTests()
    {
        // The folder has to exist before the host is built, since both the preferences path and
        // the layout root point into it.
        Directory.CreateDirectory(_temp);
        _host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(_temp, "prefs.json"), LayoutRoot = Path.Combine(_temp, "layouts") });
    }

    public override void Dispose()
    {
        // The host goes first, because its paths lie in the folder deleted next. A failed delete
        // is swallowed so that a leftover folder cannot fail a test that passed.
        _host.Dispose();
        try { Directory.Delete(_temp, true); } catch { /* best effort */ }
        base.Dispose();
    }

    [Fact]
    public void Every_step_kind_is_read_with_its_argument_and_comments_are_skipped()
    {
        // The closing quotes set the margin that is stripped, so the key line keeps two leading
        // spaces. The text therefore also covers indentation, a blank line, a key name in lower
        // case and arguments that contain spaces.
        var s = SmokeScript.Parse("""
            # warm up
            frames 30

            wait 0.5
            click Canvas/Demo/Buttons/btnStart
              key escape
            type 你好 世界
            shot out/title screen.png
            """);
        Assert.Equal(new[] { ScriptStepKind.Frames, ScriptStepKind.Wait, ScriptStepKind.Click, ScriptStepKind.Key, ScriptStepKind.Type, ScriptStepKind.Shot },
            s.Steps.Select(x => x.Kind));
        Assert.Equal(30, s.Steps[0].Count);
        Assert.Equal(0.5f, s.Steps[1].Seconds);
        Assert.Equal("Canvas/Demo/Buttons/btnStart", s.Steps[2].Argument);
        Assert.Equal(Key.Escape, s.Steps[3].Key);
        Assert.Equal("你好 世界", s.Steps[4].Argument);
        Assert.Equal("out/title screen.png", s.Steps[5].Argument);
        Assert.Equal(8, s.Steps[5].Line);
    }

    /// <summary>
    /// Expected texts are fragments of the message, and two of them also pin the file name and
    /// line. Some arguments would pass a plain .NET parse and still must be refused: NaN is a valid
    /// float, and Enum.Parse accepts a number such as 3.
    /// </summary>
    [Theory]
    [InlineData("frames", "smoke.txt:2: 'frames' needs a whole number")]
    [InlineData("frames -1", "'frames' needs a whole number")]
    [InlineData("frames 2.5", "'frames' needs a whole number")]
    [InlineData("wait soon", "'wait' needs seconds")]
    [InlineData("wait NaN", "'wait' needs seconds")]
    [InlineData("sleep", "'sleep' needs seconds")]
    [InlineData("sleep -3", "'sleep' needs seconds")]
    [InlineData("click", "'click' needs a node path")]
    [InlineData("click-if", "'click-if' needs a node path")]
    [InlineData("click-at", "'click-at' needs a node path")]
    [InlineData("wait-clickable", "'wait-clickable' needs a node path")]
    [InlineData("wait-shown", "'wait-shown' needs a node path")]
    [InlineData("wait-hidden", "'wait-hidden' needs a node path")]
    [InlineData("dismiss", "'dismiss' needs a node path")]
    [InlineData("key Shift", "unknown key 'Shift'")]
    [InlineData("key 3", "unknown key '3'")]
    [InlineData("key Unknown", "unknown key")]
    [InlineData("shot", "'shot' needs a file name")]
    [InlineData("mark", "'mark' needs a name")]
    [InlineData("jump 3", "smoke.txt:2: unknown step 'jump'")]
    [InlineData("drag Canvas/List", "'drag' needs a node path and two distances")]
    [InlineData("drag Canvas/List 0 far", "'drag' needs a node path and two distances")]
    public void Bad_lines_are_refused_with_their_line_number(string line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => SmokeScript.Parse("frames 1\n" + line, "smoke.txt"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_script_file_is_a_clear_error()
    {
        var e = Assert.Throws<ScriptException>(() => SmokeScript.Load(Path.Combine(_temp, "none.txt")));
        Assert.Contains("cannot read script", e.Message);
    }

    /// <summary>
    /// Plays a script to its end and returns the ticks it gave. When a runner is passed in, the
    /// script text is ignored, which is why those callers hand over an empty string. A
    /// ScriptException from the runner passes straight through to the caller.
    /// </summary>
    private List<ScriptTick> Play(string script, ScriptRunner? runner = null)
    {
        runner ??= new ScriptRunner(SmokeScript.Parse(script), _host);
        var ticks = new List<ScriptTick>();
        foreach (var t in runner.Ticks())
        {
            // A tick without RunFrame asks for a picture, so the engine must stand still for it.
            // Running a frame here as well would upset the frame counts the tests check.
            if (t.RunFrame) _host.Frame(runner.FrameSeconds);
            ticks.Add(t);
        }
        return ticks;
    }

    /// <summary>
    /// Adds a 200 by 80 button under the shared canvas, creating the canvas on first use so that
    /// several buttons become siblings. The returned list grows by one frame number per click, so
    /// its length is the click count.
    /// </summary>
    private (Node button, List<int> clicks) Button(string name, Vector2 pos)
    {
        var canvas = _host.Find("Canvas") ?? _host.CreateCanvas("Canvas");
        var b = canvas.AddChild(name);
        b.SizeDelta = new Vector2(200, 80);
        b.AnchoredPosition = pos;
        b.AddComponent<Image>();
        var clicks = new List<int>();
        b.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(_host.Time.FrameCount));
        return (b, clicks);
    }

    [Fact]
    public void A_click_presses_and_releases_at_the_node_centre_through_hit_testing()
    {
        var (_, clicks) = Button("btnOk", new Vector2(0, -300));
        var reports = new List<string>();
        var runner = new ScriptRunner(SmokeScript.Parse("frames 2\nclick Canvas/btnOk\nframes 1"), _host);
        runner.Report += reports.Add;
        var ticks = Play("", runner);
        // Two frames, then two for the click (press and release), then one more: 2 + 2 + 1 = 5.
        Assert.Equal(5, ticks.Count);
        Assert.All(ticks, t => Assert.True(t.RunFrame));
        Assert.Single(clicks);
        Assert.Contains("-> Canvas/btnOk", Assert.Single(reports));
    }

    [Fact]
    public void Click_if_clicks_a_node_that_is_there_and_skips_one_that_is_missing_or_hidden()
    {
        var (_, clicks) = Button("btnOk", new Vector2(0, -300));
        var (hidden, hiddenClicks) = Button("btnHidden", Vector2.Zero);
        // An inactive node and a path that leads nowhere are treated alike by click-if: both are
        // reported as not there, and neither stops the run.
        hidden.SetActive(false);
        var reports = new List<string>();
        var runner = new ScriptRunner(SmokeScript.Parse("click-if Canvas/Nope\nclick-if Canvas/btnHidden\nclick-if Canvas/btnOk"), _host);
        runner.Report += reports.Add;
        var ticks = Play("", runner);
        Assert.Equal(2, ticks.Count); // only the click that happened takes frames
        Assert.Single(clicks);
        Assert.Empty(hiddenClicks);
        Assert.Equal(3, reports.Count);
        Assert.Contains("Canvas/Nope: not there, skipped", reports[0]);
        Assert.Contains("Canvas/btnHidden: not there, skipped", reports[1]);
        Assert.Contains("-> Canvas/btnOk", reports[2]);
    }

    /// <summary>
    /// Lays a half transparent image over the whole canvas. It has to be added after the button it
    /// should hide, as the later sibling is the one on top, and the canvas must already exist or
    /// the lookup yields null.
    /// </summary>
    private Node Cover()
    {
        var cover = _host.Find("Canvas")!.AddChild("Cover");
        cover.Stretch();
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        return cover;
    }

    [Fact]
    public void A_click_at_a_covered_node_goes_to_what_covers_it()
    {
        var (_, under) = Button("btnUnder", Vector2.Zero);
        Cover();
        var reports = new List<string>();
        // click-at presses at the node's centre whatever lies on top, so the report names the
        // cover. The plain click step refuses the same scene, as the next test shows.
        var runner = new ScriptRunner(SmokeScript.Parse("click-at Canvas/btnUnder"), _host);
        runner.Report += reports.Add;
        Play("", runner);
        Assert.Empty(under);
        Assert.Contains("-> Canvas/Cover", Assert.Single(reports));
    }

    [Fact]
    public void A_click_on_a_covered_node_stops_the_run_naming_what_is_on_top()
    {
        var (_, under) = Button("btnUnder", Vector2.Zero);
        Cover();
        // The check comes before the press: the run stops with the name of the covering node, and
        // the button underneath receives nothing.
        var e = Assert.Throws<ScriptException>(() => Play("click Canvas/btnUnder"));
        Assert.Contains("line 1: a click at the centre of 'Canvas/btnUnder' would land on 'Canvas/Cover'", e.Message);
        Assert.Empty(under);
    }

    [Fact]
    public void Wait_clickable_runs_frames_until_an_overlay_has_gone_and_a_dimmed_button_is_live()
    {
        var (b, clicks) = Button("btnClaim", Vector2.Zero);
        var button = b.GetComponent<Button>()!;
        button.Interactable = false;
        var cover = Cover();
        var frames = 0;
        var runner = new ScriptRunner(SmokeScript.Parse("wait-hidden Canvas/Cover\nwait-clickable Canvas/btnClaim\nclick Canvas/btnClaim"), _host);
        // The loop is written out because the scene has to change between frames. A change made
        // after frame n is seen when the runner is asked for its next tick, so no extra frame is
        // spent noticing it.
        foreach (var t in runner.Ticks())
        {
            _host.Frame(runner.FrameSeconds);
            frames++;
            if (frames == 5) cover.SetActive(false);   // the overlay goes after five frames
            if (frames == 12) button.Interactable = true; // the button lights up after twelve
        }
        // wait-hidden ends after frame 5, wait-clickable goes on to frame 12, and the click adds
        // its press and release, giving 14.
        Assert.Equal(12 + 2, frames);
        Assert.Single(clicks);
    }

    [Fact]
    public void Click_if_waits_for_a_dialog_that_is_there_but_still_opening()
    {
        var (b, clicks) = Button("btnOk", Vector2.Zero);
        var button = b.GetComponent<Button>()!;
        button.Interactable = false;
        var frames = 0;
        var runner = new ScriptRunner(SmokeScript.Parse("click-if Canvas/btnOk"), _host);
        foreach (var t in runner.Ticks())
        {
            _host.Frame(runner.FrameSeconds);
            if (++frames == 3) button.Interactable = true;
        }
        // A node that is present but not interactable is waited for rather than skipped: three
        // frames until it lights up, then two for the click.
        Assert.Equal(3 + 2, frames);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_dialog_to_dismiss_is_answered_while_a_wait_is_for_another_panel_but_not_for_its_own()
    {
        var (_, rowClicks) = Button("btnRow", Vector2.Zero);
        var dialog = _host.Find("Canvas")!.AddChild("Dialog");
        dialog.Stretch();
        dialog.AddComponent<Image>();
        var ok = dialog.AddChild("Ok");
        ok.SizeDelta = new Vector2(200, 80);
        ok.AnchoredPosition = new Vector2(0, -400);
        ok.AddComponent<Image>();
        var okClicks = 0;
        ok.AddComponent<Button>().OnClick.AddListener(() => { okClicks++; dialog.SetActive(false); });
        var reports = new List<string>();
        // dismiss takes no action when it is read; it registers a button to be pressed if its
        // dialog gets in the way of a later wait. Here the stretched dialog covers btnRow, so Ok
        // is pressed once and the row click then gets through.
        var runner = new ScriptRunner(SmokeScript.Parse("dismiss Canvas/Dialog/Ok\nwait-clickable Canvas/btnRow\nclick Canvas/btnRow"), _host);
        runner.Report += reports.Add;
        Play("", runner);
        Assert.Equal((1, 1), (okClicks, rowClicks.Count));
        Assert.Contains("line 2: dismissed Canvas/Dialog/Ok while waiting for Canvas/btnRow", reports);

        // Waiting for a node of the dialog's own panel (a second button lighting up) leaves the dialog alone.
        dialog.SetActive(true);
        var other = dialog.AddChild("Other");
        other.SizeDelta = new Vector2(200, 80);
        other.AnchoredPosition = new Vector2(0, 200);
        other.AddComponent<Image>();
        var otherButton = other.AddComponent<Button>();
        otherButton.Interactable = false;
        var otherClicks = 0;
        otherButton.OnClick.AddListener(() => otherClicks++);
        runner = new ScriptRunner(SmokeScript.Parse("dismiss Canvas/Dialog/Ok\nwait-clickable Canvas/Dialog/Other\nclick Canvas/Dialog/Other"), _host);
        var frames = 0;
        foreach (var t in runner.Ticks())
        {
            _host.Frame(runner.FrameSeconds);
            if (++frames == 3) otherButton.Interactable = true;
        }
        // okClicks is still 1 from the first half. A second press would have closed the dialog and
        // hidden Other before it could be clicked.
        Assert.Equal((1, 1), (okClicks, otherClicks));
    }

    [Theory]
    [InlineData("wait-clickable Canvas/btnOk", "'Canvas/btnOk' to take a click (on top at its centre: Canvas/Cover)")]
    [InlineData("wait-clickable Canvas/Nope", "'Canvas/Nope' to take a click (not there)")]
    [InlineData("wait-shown Canvas/Nope", "'Canvas/Nope' to be shown")]
    [InlineData("wait-hidden Canvas/Cover", "'Canvas/Cover' to be hidden")]
    public void A_wait_that_never_comes_true_fails_naming_the_node_after_the_limit_in_frames_and_in_real_time(string line, string expected)
    {
        Button("btnOk", Vector2.Zero);
        Cover();
        var real = 0.0;
        // The clock is injected, so the test decides when real time passes, and it stands at 0
        // until the loop moves it.
        var runner = new ScriptRunner(SmokeScript.Parse(line), _host, realSeconds: () => real);
        // The limit expressed in frames, at the 60 frames a second the runner steps by.
        var limit = (int)MathF.Ceiling(ScriptRunner.WaitLimitSeconds * 60);
        var frames = 0;
        var e = Assert.Throws<ScriptException>(() =>
        {
            foreach (var t in runner.Ticks())
            {
                _host.Frame(runner.FrameSeconds);
                // A fast machine: the frames are done long before the real seconds are.
                if (++frames == limit + 100) real = ScriptRunner.WaitLimitSeconds;
            }
        });
        // The wait survives the frame limit by 100 frames because the clock had not moved, then
        // fails at the next tick once both limits are reached. Counting frames alone would give up
        // too early on a machine that runs them faster than real time.
        Assert.Equal(limit + 100, frames);
        Assert.Contains("line 1: waited", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("click Canvas/Nope", "line 1: no node at 'Canvas/Nope' (roots: Canvas)")]
    [InlineData("click Canvas/btnHidden", "'Canvas/btnHidden' is not active")]
    [InlineData("click Canvas/btnAway", "is off the canvas")]
    public void Clicks_that_cannot_happen_stop_the_run(string line, string expected)
    {
        // The scene holds one node of each refused kind: an inactive one, and one 2000 units to
        // the side. The third case names a path that does not exist, and its message lists the
        // roots as a hint.
        Button("btnHidden", Vector2.Zero).button.SetActive(false);
        Button("btnAway", new Vector2(2000, 0));
        var e = Assert.Throws<ScriptException>(() => Play(line));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Waits_run_whole_frames_keys_and_text_reach_the_engine_and_a_shot_follows_a_drawn_frame()
    {
        var keys = new List<Key>();
        _host.Events.UnhandledKey += keys.Add;
        var ticks = Play("shot first.png\nwait 0.1\nkey Escape\nshot second.png");
        // A first frame is drawn before the first picture; wait 0.1 s = 6 frames; the key takes one.
        Assert.Equal(new ScriptTick(true), ticks[0]);
        Assert.Equal(new ScriptTick(false, "first.png"), ticks[1]);
        // Six frames for the wait and one for the key. No further frame precedes the second
        // picture, since frames have already been drawn by then.
        Assert.Equal(6 + 1, ticks.Skip(2).TakeWhile(t => t.RunFrame).Count());
        Assert.Equal(new ScriptTick(false, "second.png"), ticks[^1]);
        Assert.Equal(new[] { Key.Escape }, keys);

        var frames = SmokeScript.FramesThenShot(3, "a.png");
        Assert.Equal(new[] { ScriptStepKind.Frames, ScriptStepKind.Shot }, frames.Steps.Select(s => s.Kind));
    }

    [Fact]
    public void A_mark_names_the_frames_after_it_and_runs_no_frame_itself()
    {
        var script = SmokeScript.Parse("frames 2\nmark company screen\nframes 3\nmark message log\nframes 1");
        var runner = new ScriptRunner(script, _host);
        var marks = new List<string>();
        foreach (var t in runner.Ticks())
        {
            Assert.True(t.RunFrame);
            // Mark is read while the tick is current, so it names the frame about to run. It is
            // empty until the first mark step, and a name may contain spaces.
            marks.Add(runner.Mark);
        }
        Assert.Equal(new[] { "", "", "company screen", "company screen", "company screen", "message log" }, marks);
    }

    [Fact]
    public void Sleep_runs_frames_until_the_real_seconds_have_passed_pausing_between_them()
    {
        var real = 100.0;
        var pauses = new List<int>();
        var script = SmokeScript.Parse("sleep 0.5\nshot after.png");
        Assert.Equal(0.5f, script.Steps[0].Seconds);
        // Each pause of the runner lets a fifth of a second of real time go by.
        var runner = new ScriptRunner(script, _host, realSeconds: () => real, pause: ms => { pauses.Add(ms); real += 0.2; });
        var ticks = Play("", runner);
        Assert.Equal(3, ticks.Count(t => t.RunFrame)); // 0.2, 0.4, 0.6 s: the third frame is past the half second
        Assert.Equal(new[] { 16, 16, 16 }, pauses);
        Assert.Equal(new ScriptTick(false, "after.png"), ticks[^1]);
    }

    [Fact]
    public void A_drag_pulls_a_list_by_the_distances_given_and_its_path_may_hold_spaces()
    {
        var canvas = _host.CreateCanvas("Canvas");
        var view = canvas.AddChild("Scroll View");
        view.SizeDelta = new Vector2(400, 300);
        view.AddComponent<Image>();
        var content = view.AddChild("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        var sv = view.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Movement = ScrollMovement.Clamped;
        // Without inertia the content stops when the pointer is released, so the final position
        // reflects the drag alone. The content is 700 units taller than the view, so clamping does
        // not cut a pull of 200 short.
        sv.Inertia = false;
        var s = SmokeScript.Parse("drag Canvas/Scroll View 0 -200");
        Assert.Equal(("Canvas/Scroll View", new Vector2(0, -200)), (s.Steps[0].Argument, s.Steps[0].Offset));
        var ticks = Play("drag Canvas/Scroll View 0 -200\nframes 2");
        // The drag takes DragFrames plus two frames, and the script's own frames step adds the
        // other two.
        Assert.Equal(ScriptRunner.DragFrames + 2 + 2, ticks.Count);
        // Pulled up by 200 (less the few units that start a drag): the content's top moved up.
        Assert.InRange(content.AnchoredPosition.Y, 150, 200);
    }

    [Fact]
    public void Typed_text_goes_to_the_selected_field()
    {
        var canvas = _host.CreateCanvas("Canvas");
        var f = canvas.AddChild("Name");
        f.SizeDelta = new Vector2(300, 60);
        f.AddComponent<Image>();
        var text = f.AddChild("Text");
        var label = text.AddComponent<Label>();
        var field = f.AddComponent<InputField>();
        field.TextLabel = label;
        // The click comes first because it selects the field, and typed text goes to the
        // selection. Back then removes the last character, so the second text lands after the one
        // that remains.
        Play("click Canvas/Name\ntype 张三\nkey Back\ntype 丰");
        Assert.Equal("张丰", field.Text);
    }
}
