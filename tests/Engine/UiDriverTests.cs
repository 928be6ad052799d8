/*
 * Checks the driver other tests rely on, so that a click which misses its node fails loudly and
 * does not press something else. Clicks come in three strengths: Click wants the node or one
 * inside it on top, ClickCovered wants a named cover there, and ClickAt takes whatever is hit. The
 * waits return the number of frames they ran and throw a TimeoutException at their limit.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.EngineTests;

/// <summary>The test driver: a click lands where it was meant or fails, and the waits run on a condition with a frame limit.</summary>
public class UiDriverTests : EngineTest
{
    /// <summary>
    /// Returns the count as a function because an int in the tuple would be copied while still 0;
    /// the function reads the variable the listener raises.
    /// </summary>
    private (Node Node, Func<int> Clicks) AddButton(Node parent, string name, float x, float y, float w, float h)
    {
        var node = Box(parent, name, x, y, w, h);
        var clicks = 0;
        node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        return (node, () => clicks);
    }

    [Fact]
    public void A_click_reaches_its_node_or_a_node_inside_it()
    {
        var root = Canvas();
        var (row, rowClicks) = AddButton(root, "Row", 0, 0, 400, 100);
        var (inner, innerClicks) = AddButton(row, "Inner", 0, 0, 100, 60);
        Assert.Same(inner, Ui.Click("Canvas/Row")); // the row's centre is its inner button
        // Only the inner button counts the click; it is not passed on to the row around it.
        Assert.Equal((0, 1), (rowClicks(), innerClicks()));
        Assert.Same(inner, Ui.Click(inner));
        Assert.Equal(2, innerClicks());
    }

    [Fact]
    public void A_click_on_a_covered_node_fails_and_presses_nothing()
    {
        var (target, clicks) = AddButton(Canvas(), "Target", 0, 0, 200, 100);
        var (cover, coverClicks) = AddButton(Canvas("Popup", 5), "Mask", 0, 0, 720, 1280);
        var e = Assert.Throws<InvalidOperationException>(() => Ui.Click(target));
        Assert.Equal("a click at the centre of 'Canvas/Target' would land on 'Popup/Mask'", e.Message);
        // Both counts are 0, so the check comes before the press and a refused click leaves no
        // half-done input behind.
        Assert.Equal((0, 0), (clicks(), coverClicks()));

        // meant: the cover takes the press
        Ui.ClickCovered(target, cover);
        Assert.Equal((0, 1), (clicks(), coverClicks()));
        // Order 9 puts this small box above the popup at the very point of the target's centre, so
        // the named cover is no longer the top node.
        var (other, _) = AddButton(Canvas("Other", 9), "Other", 0, 0, 10, 10);
        Assert.Throws<InvalidOperationException>(() => Ui.ClickCovered(target, cover)); // another node is on top now
        Assert.Same(other, Ui.ClickAt(UiDriver.CenterOf(target))); // a point is pressed whatever is there
    }

    [Fact]
    public void A_node_with_nothing_to_hit_at_its_centre_cannot_be_clicked()
    {
        var root = Canvas();
        var (button, clicks) = AddButton(root, "Btn", 0, 0, 200, 100);
        var view = Box(root, "View", 0, -400, 200, 200);
        view.AddComponent<RectMask>();
        // The row's centre is 100 below the canvas centre: 200 above the view's top edge and 50
        // below the button. The mask hides the row there and nothing else lies under the point.
        var row = Box(view, "Row", 0, 300, 200, 50); // scrolled out of its view
        Assert.Contains("would land on nothing", Assert.Throws<InvalidOperationException>(() => Ui.Click(row)).Message);
        button.SetActive(false);
        Assert.Contains("is not active", Assert.Throws<InvalidOperationException>(() => Ui.Click(button)).Message);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_wait_runs_frames_until_its_condition_holds_and_fails_at_its_limit_naming_what_it_waited_for()
    {
        // The condition is tested before the first frame, so a wait for something already true
        // costs 0 frames.
        Assert.Equal(0, Ui.Until(() => true, "nothing"));
        var start = Host.Time.FrameCount;
        Assert.Equal(5, Ui.Until(() => Host.Time.FrameCount - start >= 5, "five frames"));
        var e = Assert.Throws<TimeoutException>(() => Ui.Until(() => false, "the popup to open", 30));
        Assert.Equal("waited 30 frames for the popup to open", e.Message);
    }

    [Fact]
    public void Until_clickable_waits_for_a_button_that_is_shown_on_top_and_interactable()
    {
        var root = Canvas();
        var popup = root.AddChild("Popup").Stretch();
        var group = popup.AddComponent<CanvasGroup>();
        group.Interactable = false; // opening
        var (ok, clicks) = AddButton(popup, "OK", 0, 0, 200, 100);
        var frames = 0;
        // The popup opens after ten fixed steps. Fixed steps need not match frames one to one,
        // hence the wide range for the wait below.
        Host.FixedStep += () => { if (++frames == 10) group.Interactable = true; };
        var waited = Ui.UntilClickable(ok);
        Assert.InRange(waited, 1, 20);
        Ui.Click(ok);
        Assert.Equal(1, clicks());
        popup.SetActive(false);
        // The button itself is still enabled, but its popup is off, so the wait must give up after
        // 5 frames.
        Assert.Throws<TimeoutException>(() => Ui.UntilClickable(ok, 5));
        Assert.Equal(0, Ui.UntilHidden(ok));
        popup.SetActive(true);
        Assert.Equal(0, Ui.UntilShown("Canvas/Popup/OK"));
    }

    [Fact]
    public void Scrolling_into_view_brings_a_row_of_a_long_list_under_the_pointer()
    {
        var root = Canvas();
        var list = Box(root, "List", 0, 0, 300, 400);
        var viewport = list.AddChild("Viewport").Stretch();
        viewport.AddComponent<RectMask>();
        var content = TopContent(viewport, 2000);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        // The content's centre is 1000 below its top and the row 700 below that. The viewport
        // shows only 400, so the list has to scroll before the row can be hit.
        var (row, clicks) = AddButton(content, "Row", 0, -700, 280, 80); // 1700 below the top of the list
        Ui.Frames(1);
        // Shows that the row cannot be clicked at the start; without this the later click would
        // not prove that the scrolling did anything.
        Assert.Throws<InvalidOperationException>(() => Ui.Click(row));
        Ui.ScrollIntoView(row);
        Assert.True(viewport.WorldRect.Contains(UiDriver.CenterOf(row)));
        Ui.Click(row);
        Assert.Equal(1, clicks());
    }
}
