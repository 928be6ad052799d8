/*
 * Checks what runs over time: coroutines, fixed steps and tweens, under a changing time scale.
 * Ui.Advance moves the clock by real seconds, and Host.Time.TimeScale decides how much of that
 * reaches scaled waits, fixed steps and ordinary tweens. The tests advance a little past each
 * duration, for example 0.55 for a wait of 0.5, so that the rounding to whole frames cannot decide
 * the result.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.EngineTests;

public class TimingTests : EngineTest
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Each log entry marks one resumption, so the length of Log tells how far the routine has
        /// come: a frame, then scaled seconds, then real seconds.
        /// </summary>
        public IEnumerator Steps()
        {
            Log.Add("start");
            yield return null;
            Log.Add("next frame");
            yield return new WaitForSeconds(0.5f);
            Log.Add("after half a second");
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("after real half second");
        }

        public int Fixed;
        protected override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Deferred_tasks_resume_after_a_frame_and_after_scaled_or_real_seconds()
    {
        var r = Canvas().AddComponent<Runner>();
        r.StartCoroutine(r.Steps());
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(new[] { "start" }, r.Log);
        Ui.Frames(1);
        Assert.Equal(2, r.Log.Count);
        Host.Time.TimeScale = 0;
        Ui.Advance(2f);
        Assert.Equal(2, r.Log.Count); // scaled wait does not run while time is stopped
        Host.Time.TimeScale = 1;
        Ui.Advance(0.55f);
        Assert.Equal(3, r.Log.Count);
        Host.Time.TimeScale = 0;
        Ui.Advance(0.55f);
        Assert.Equal(4, r.Log.Count); // real-time wait runs whatever the scale
    }

    [Fact]
    public void Deactivating_a_node_stops_its_deferred_tasks()
    {
        var r = Canvas().AddComponent<Runner>();
        r.StartCoroutine(r.Steps());
        // Turning the node off drops the routine for good. Turning it on again does not resume it,
        // so "start" stays the only entry even after 2 seconds.
        r.Node.SetActive(false);
        r.Node.SetActive(true);
        Ui.Advance(2);
        Assert.Equal(new[] { "start" }, r.Log);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_scale_zero()
    {
        var r = Canvas().AddComponent<Runner>();
        var fixedCount = 0;
        Host.FixedStep += () => fixedCount++;
        Ui.Advance(1f);
        // About 50 fixed steps to a scaled second, with one step of slack either way.
        Assert.InRange(fixedCount, 49, 51);
        Assert.Equal(fixedCount, r.Fixed);
        Host.Time.TimeScale = 0;
        Ui.Advance(1f);
        Assert.InRange(fixedCount, 49, 51);
        Host.Time.TimeScale = 2;
        Ui.Advance(1f);
        // At scale 2 one real second adds about 100 steps to the 50 counted before; the stopped
        // second added none.
        Assert.InRange(fixedCount, 148, 152);
    }

    [Fact]
    public void Tweens_move_ease_complete_and_call_back()
    {
        var n = Canvas().AddChild("N");
        var done = 0;
        n.TweenLocalY(100, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Ui.Advance(0.5f);
        Assert.InRange(n.LocalY, 45, 55);
        // 1.1 seconds in all for a tween of 1 second: the value must stop at 100 and the callback
        // must run once.
        Ui.Advance(0.6f);
        Assert.Equal(100, n.LocalY, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Back_easing_overshoots_and_pulls_back()
    {
        // Values outside 0 to 1 are wanted here, so Evaluate must not clamp its result; only the
        // end point has to be exactly 1.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBack, 1f), 5);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_kill_stops_where_it_is()
    {
        var root = Canvas();
        var a = root.AddChild("A");
        var b = root.AddChild("B");
        var completed = false;
        a.TweenScale(new Vector2(2, 2), 1f).OnComplete(() => completed = true);
        b.TweenLocalX(500, 1f).SetEase(Ease.Linear).OnComplete(() => throw new Exception("must not run"));
        Ui.Advance(0.25f);
        Host.Tweens.Complete(a);
        Host.Tweens.Kill(b);
        // Read after the kill, at about 125 (a quarter of 500). Had the tween lived on, the next
        // second would carry it to 500 and run the callback that throws.
        var x = b.LocalX;
        Ui.Advance(1f);
        Assert.Equal(new Vector2(2, 2), a.LocalScale);
        Assert.True(completed);
        Assert.Equal(x, b.LocalX);
    }

    [Fact]
    public void Time_scale_stops_tweens_unless_unscaled_and_pause_by_id_waits_for_play_all()
    {
        var root = Canvas();
        var scaled = root.AddChild("S");
        var real = root.AddChild("R");
        var paused = root.AddChild("P");
        scaled.TweenLocalX(100, 1f);
        real.TweenLocalX(100, 1f).SetUnscaled();
        paused.TweenLocalX(100, 1f).SetId("auction");
        // Paused before any time passes, so this tween has to stay at 0 through both later
        // advances, until PlayAll.
        Host.Tweens.Pause("auction");
        Host.Time.TimeScale = 0;
        Ui.Advance(1.1f);
        // While the scale is 0 only the tween marked unscaled moves. The scaled one has lost no
        // progress and finishes in the next 1.1 seconds.
        Assert.Equal(0, scaled.LocalX, 1);
        Assert.Equal(100, real.LocalX, 1);
        Host.Time.TimeScale = 1;
        Ui.Advance(1.1f);
        Assert.Equal(100, scaled.LocalX, 1);
        Assert.Equal(0, paused.LocalX, 1);
        Host.Tweens.PlayAll();
        Ui.Advance(1.1f);
        Assert.Equal(100, paused.LocalX, 1);
    }

    [Fact]
    public void Colour_and_fill_tweens_reach_their_targets()
    {
        var n = Canvas().AddChild("N");
        var img = n.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        img.TweenFill(0.75f, 0.3f);
        img.TweenColor(new Color(1, 0, 0, 0.5f), 0.3f);
        var group = n.AddComponent<CanvasGroup>();
        group.TweenFade(0, 0.3f);
        Ui.Advance(0.4f);
        Assert.Equal(0.75f, img.FillAmount, 3);
        // Compared without tolerance: a finished tween must set the exact target and not the last
        // interpolated value.
        Assert.Equal(new Color(1, 0, 0, 0.5f), img.Color);
        Assert.Equal(0f, group.Alpha);
    }
}
