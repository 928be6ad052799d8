/*
 * Checks the tutorial overlay, which covers the screen, leaves a clear rectangle around one target
 * and decides what happens to each press. ShowGuide raises the guide step by one and stops the
 * game clock with a pause of the Tutorial reason. A press on the target is handed on to it, while
 * presses elsewhere are only counted. Reaching the target, missing ten times or opening the quit
 * question removes the overlay and its pause. The tests read this from the click counts of three
 * buttons, the overlay's own miss count, the clock and the overlay's material.
 */
using System.Numerics;
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// The tutorial overlay over a test screen of three buttons, in a new game whose first goal tip has been
/// confirmed. Presses go through the real hit testing by node path.
/// </summary>
public class GuideTests : SpineTest
{
    private readonly Guide _guide;
    /// <summary>
    /// The keys must match the names given to AddButton: its listener increments the entry by name
    /// and would throw for a missing one.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new() { ["Target"] = 0, ["Other"] = 0, ["Far"] = 0 };
    private readonly PlayerInfo _player;

    public GuideTests()
    {
        var screen = Canvas("Screen");
        AddButton(screen, "Target", -150, 0, 200, 90);
        AddButton(screen, "Other", 150, 0, 200, 90);
        AddButton(screen, "Far", 0, -400, 300, 120);
        // The overlay comes with the home layout and registers itself, so this has to run before
        // GetObject looks for it.
        Host.Layouts.Instantiate("Scene/" + SceneName.Home, null);
        _guide = ObjectManage.GM.GetObject<Guide>()!;
        _player = StartNewGame();
        Ui.Frames(2);
        // The new game's tutorial begins on the first company row; these tests start it afresh on their own screen.
        StartedOn = _guide.currentTrage;
        _guide.Node.SetActive(false);
        // From zero the tests can name absolute steps: 1 after one ShowGuide, 2 after two.
        _player.unLockManage.data.GuideStep = 0;
    }

    /// <summary>
    /// The node the overlay had picked by itself, saved in the constructor because each later
    /// ShowGuide replaces the target.
    /// </summary>
    private Node? StartedOn { get; }

    /// <summary>
    /// The position is measured from the canvas centre. Target's x of -150 and width of 200 come
    /// back below as the overlay's centre and its half-width of 100.
    /// </summary>
    private void AddButton(Node canvas, string name, float x, float y, float w, float h)
    {
        var b = Box(canvas, name, x, y, w, h).AddComponent<ButtonExtend>();
        b.OnClick.AddListener(() => _clicks[name]++);
    }

    private Node Target => Host.Find("Screen/Target")!;

    /// <summary>A press at a button of the test screen, which the overlay covers: it takes the press first.</summary>
    private void PressUnderOverlay(string path) => Ui.ClickCovered(Host.Find(path)!, _guide.Node);
    private bool Shown => _guide.Node.ActiveSelf;
    private bool ClockRuns => Center.gameTick!.IsRunning;
    /// <summary>
    /// The material holds half sizes, so a target of 200 by 90 counts as 100 and 45 before any
    /// margin.
    /// </summary>
    private float HalfWidth => _guide.material!.GetFloat("_SilderX");
    private float HalfHeight => _guide.material!.GetFloat("_SilderY");

    [Fact]
    public void The_overlay_is_a_scene_object_that_registers_itself_and_a_new_game_starts_it_on_the_first_company()
    {
        // Single also fails when a second guide is registered.
        Assert.Same(_guide, ObjectManage.GM.gameDic.Values.OfType<ITutorialGuide>().Single());
        Assert.Equal("Home", _guide.canvas!.Name);
        Assert.NotNull(StartedOn);
        Assert.Same(((ICompanyListScreen)Center.commpanyList!).GetFirstItmeButton(), StartedOn);
        Assert.False(Shown);
        Assert.True(ClockRuns);
    }

    [Fact]
    public void A_press_on_the_target_runs_it_once_then_the_overlay_goes_and_the_game_runs()
    {
        int step = _player.unLockManage.GetGuideStep();
        _guide.ShowGuide(Target);
        Assert.True(Shown);
        Assert.Equal(step + 1, _player.unLockManage.GetGuideStep());
        Assert.True(Center.IsPausedBy(PauseReason.Tutorial));
        Assert.False(ClockRuns);

        PressUnderOverlay("Screen/Target"); // the overlay takes the press and hands it on

        Assert.Equal(1, _clicks["Target"]);
        Assert.False(Shown);
        Assert.False(Center.GamePause);
        Assert.True(ClockRuns);
    }

    /// <summary>
    /// Nine is the largest number of misses that keeps the overlay; the tenth removes it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Presses_beside_the_target_are_swallowed_until_one_reaches_it(int misses)
    {
        _guide.ShowGuide(Target);
        for (int i = 0; i < misses; i++)
        {
            // Goes round Other, Far and an empty spot, so nine misses hit each of them three
            // times.
            if (i % 3 == 2) Ui.ClickAt(new Vector2(30, 1250));
            else PressUnderOverlay(i % 3 == 0 ? "Screen/Other" : "Screen/Far");
        }
        Assert.Equal(misses, _guide.clickNum);
        Assert.Equal(0, _clicks["Other"]);
        Assert.Equal(0, _clicks["Far"]);
        Assert.True(Shown);
        Assert.True(Center.GamePause);

        PressUnderOverlay("Screen/Target");
        Assert.Equal(1, _clicks["Target"]);
        Assert.False(Shown);
        Assert.True(ClockRuns);
    }

    [Fact]
    public void The_tenth_miss_in_a_row_removes_the_overlay_and_the_game_runs_again()
    {
        _guide.ShowGuide(Target);
        for (int i = 0; i < Guide.MaxMisses - 1; i++) PressUnderOverlay("Screen/Other");
        Assert.True(Shown);
        Assert.Equal(Guide.MaxMisses - 1, _guide.clickNum);

        PressUnderOverlay("Screen/Other");

        Assert.False(Shown);
        Assert.Equal(0, _guide.clickNum);
        Assert.Equal(0, _clicks["Other"]);
        Assert.Equal(0, _clicks["Target"]);
        Assert.False(Center.IsPausedBy(PauseReason.Tutorial));
        Assert.True(ClockRuns);
        // Giving up resets the miss count but does not take the step back: it stays at the 1 that
        // ShowGuide made it.
        Assert.Equal(1, _player.unLockManage.GetGuideStep());
    }

    [Fact]
    public void The_quit_question_puts_the_spotlight_away_so_that_it_can_be_answered()
    {
        _guide.ShowGuide(Target);

        Center.back(); // the back button, or the window's close button

        Assert.False(Shown);
        Assert.Equal(("系统", "是否退出游戏"), (DialogTitle, DialogText));
        var cancel = Hint.btns.Single(b => b.Node.Find("Text")!.GetComponent<Label>()!.Text == "取消").Node;
        // Waits until the button can take a press, which an overlay still lying over the dialog
        // would prevent.
        Ui.UntilClickable(cancel);
        Ui.Click(cancel);
        Settle();
        Assert.False(DialogShown);
        Assert.False(Center.IsPausedBy(PauseReason.Tutorial));
        Assert.True(ClockRuns);
        Assert.Equal(0, _clicks["Target"]);
    }

    [Fact]
    public void Giving_up_leaves_a_pause_of_something_else_in_place()
    {
        // Pauses are kept by reason, and the clock runs only when none is left. Giving up ends the
        // Tutorial pause alone, so the clock stands until the Button pause is ended as well.
        Center.StopGame(false, true, PauseReason.Button);
        _guide.ShowGuide(Target);
        for (int i = 0; i < Guide.MaxMisses; i++) PressUnderOverlay("Screen/Far");
        Assert.False(Shown);
        Assert.True(Center.IsPausedBy(PauseReason.Button));
        Assert.False(ClockRuns);
        Center.PlayGame(false, true, PauseReason.Button);
        Assert.True(ClockRuns);
    }

    [Fact]
    public void A_press_that_starts_on_the_target_and_ends_beside_it_closes_the_overlay_at_the_click()
    {
        _guide.ShowGuide(Target);
        // Press and release are sent separately so that they fall on different buttons. The
        // overlay goes by where the press began and closes, yet neither button counts a click.
        Ui.PressAt(UiDriver.CenterOf(Target));
        Ui.ReleaseAt(UiDriver.CenterOf(Host.Find("Screen/Far")!));
        Assert.False(Shown);
        Assert.True(ClockRuns);
        Assert.Equal(0, _clicks["Target"]); // a press that left the button is no click of it
        Assert.Equal(0, _clicks["Far"]);
    }

    [Fact]
    public void Showing_again_moves_to_the_new_target_with_the_count_of_misses_reset_and_one_more_step()
    {
        _guide.ShowGuide(Target);
        PressUnderOverlay("Screen/Far");
        PressUnderOverlay("Screen/Far");
        var other = Host.Find("Screen/Other")!;
        // Called while the overlay is still up: the two misses are dropped and the step goes from
        // 1 to 2. From here on the former target is a miss like any other.
        _guide.ShowGuide(other);
        Assert.Equal(2, _player.unLockManage.GetGuideStep());
        Assert.Equal(0, _guide.clickNum);
        Assert.False(_guide.isPass);

        PressUnderOverlay("Screen/Target");
        Assert.Equal(0, _clicks["Target"]);
        PressUnderOverlay("Screen/Other");
        Assert.Equal(1, _clicks["Other"]);
        Assert.False(Shown);
    }

    [Fact]
    public void The_clear_rectangle_starts_at_the_whole_canvas_closes_in_and_then_pulses_around_the_target()
    {
        _guide.ShowGuide(Target);
        var canvas = Host.CanvasSize;
        // The half-width starts at the full canvas width, so the rectangle reaches both edges
        // wherever on the canvas its centre lies.
        Assert.Equal(canvas.X, HalfWidth);
        Assert.Equal(canvas.Y, HalfHeight);
        var center = _guide.material!.GetVector("_Center");
        Assert.Equal(-150, center.X, 3);
        Assert.Equal(0, center.Y, 3);

        float min = float.MaxValue, max = 0;
        bool opened = false;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            Ui.Frames(1);
            min = Math.Min(min, HalfWidth);
            // The maximum is taken only after 180 frames, because the closing in starts at the
            // canvas width and would hide the range of the pulse.
            if (frame > 60 * 3) max = Math.Max(max, HalfWidth);
            opened |= !_guide.ClosingIn;
            // The clear area may never cut into the target: half of 200 plus a margin of 5 is 105,
            // and half of 90 plus 5 is 50. The 0.01 allows for float rounding.
            Assert.True(HalfWidth >= 100 + 5 - 0.01f, $"half-width {HalfWidth} at frame {frame}");
            Assert.True(HalfHeight >= 45 + 5 - 0.01f, $"half-height {HalfHeight} at frame {frame}");
        }
        Assert.True(opened);
        // The pulse moves the half-width between 105 and 120, a margin of 5 to 20. The half unit
        // on the inner side allows for frames that step past the exact turning point.
        Assert.InRange(min, 105 - 0.01f, 105.5f);
        Assert.InRange(max, 119.5f, 120 + 0.01f);
    }

    [Fact]
    public void The_clear_rectangle_follows_a_target_that_grows()
    {
        _guide.ShowGuide(Target);
        // Lets the rectangle close in on the old size first. Its pulse then reaches 120 at most,
        // so the 205 asked for below can only come from following the new width of 400.
        Ui.Advance(3);
        Target.SizeDelta = new Vector2(400, 90);
        Ui.Advance(3);
        Assert.True(HalfWidth >= 200 + 5 - 0.01f);
    }
}
