/*
 * Checks how pointer, wheel and keyboard input reaches widgets, from raw hit lists up to buttons,
 * scroll views, sliders, text fields and toggles. Each test builds a small tree with Canvas and
 * Box, then acts through the driver Ui or on Host.Events and reads the widget's state or what its
 * listeners collected. Box offsets count from the parent's centre, and the canvas is 720 by 1280
 * with its centre at (360, 640), so a box at 0, 0 lies under that point. Canvases with a higher
 * sorting order, and later siblings within one canvas, are hit first.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.EngineTests;

public class PointerTests : EngineTest
{
    [Fact]
    public void Hit_testing_lists_every_node_under_the_pointer_topmost_first()
    {
        var low = Canvas("Low", 0);
        var high = Canvas("High", 5);
        var back = Box(low, "Back", 0, 0, 400, 400);
        var front = Box(low, "Front", 0, 0, 100, 100);
        var overlay = Box(high, "Overlay", 0, 0, 720, 1280);
        var hits = Host.Events.RaycastAll(new Vector2(360, 640)).Select(h => h.Node).ToList();
        // Overlay wins by its canvas order 5. Front beats Back only because it was added later, so
        // swapping the two Box calls would swap them here.
        Assert.Equal(new[] { overlay, front, back }, hits);
        // Text is not a raycast target by default; a group can turn hits off for a subtree.
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Same(front, Host.Events.TopmostAt(new Vector2(360, 640)));
    }

    [Fact]
    public void A_clipping_viewport_hides_hits_outside_it()
    {
        var root = Canvas();
        var view = Box(root, "View", 0, 0, 200, 200);
        view.AddComponent<RectMask>();
        // The row spans 275 to 325 above the view's centre while the view ends at 100, so the
        // row's own centre lies outside the mask.
        var row = Box(view, "Row", 0, 300, 200, 50); // scrolled out above the viewport
        Assert.DoesNotContain(Host.Events.RaycastAll(UiDriver.CenterOf(row)), h => h.Node == row);
    }

    [Fact]
    public void Click_runs_the_button_only_when_released_over_it()
    {
        var root = Canvas();
        var node = Box(root, "Btn", 0, 0, 200, 100);
        var btn = node.AddComponent<Button>();
        var clicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        Assert.Same(node, Ui.Click("Canvas/Btn"));
        Assert.Equal(1, clicks);

        // The button covers x 260 to 460 and y 590 to 690, so a release at (10, 10) is well off it
        // and the count must stay at 1.
        Ui.PressAt(UiDriver.CenterOf(node));
        Ui.ReleaseAt(new Vector2(10, 10));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_buttons_and_non_interactable_groups_ignore_clicks()
    {
        var root = Canvas();
        var panel = root.AddChild("Panel").Stretch();
        var node = Box(panel, "Btn", 0, 0, 200, 100);
        var btn = node.AddComponent<Button>();
        var clicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        // The two blocks are tried one at a time: first the button's own flag with no group
        // present, then the group's flag with the button enabled again. Ui.Click throws if the
        // click would land elsewhere, so both calls also show that a blocked button still takes
        // the hit.
        btn.Interactable = false;
        Ui.Click(node);
        btn.Interactable = true;
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Ui.Click(node);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        Ui.Click(node);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Keeps the handler calls in order of arrival, so a test can compare the whole sequence and
    /// notice an extra or missing event.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void Sliding_off_a_held_widget_raises_exit_and_no_click()
    {
        var root = Canvas();
        var node = Box(root, "W", 0, 0, 100, 100);
        var rec = node.AddComponent<Recorder>();
        Ui.PressAt(UiDriver.CenterOf(node));
        Ui.MoveTo(new Vector2(5, 5));
        Ui.ReleaseAt(new Vector2(5, 5));
        // The release is still reported to the node that took the press, although the pointer has
        // left it; only the click is dropped.
        Assert.Equal(new[] { "down", "exit", "up" }, rec.Events);
    }

    [Fact]
    public void An_event_can_be_delivered_to_a_chosen_node_under_an_overlay()
    {
        var root = Canvas();
        var target = Box(root, "Target", 0, 0, 100, 100);
        var rec = target.AddComponent<Recorder>();
        Box(Canvas("Overlay", 10), "Cover", 0, 0, 720, 1280);
        var hits = Host.Events.RaycastAll(UiDriver.CenterOf(target));
        var data = Host.Events.NewEventAt(UiDriver.CenterOf(target));
        // First throws if the target is absent, so this also proves that the hit list goes on
        // below the full-screen cover.
        var under = hits.First(h => h.Node == target).Node;
        Assert.True(ExecuteEvents.Execute(under, data, ExecuteEvents.PointerClick));
        // Execute calls the one handler asked for: no press or release is made up around the
        // click.
        Assert.Equal(new[] { "click" }, rec.Events);
    }

    /// <summary>A 400x300 clamped scroll view over a 1000 units tall content, at the centre of a canvas.</summary>
    private (Node view, Node content, ScrollView sv) ClampedList()
    {
        // Content of 1000 in a view of 300 leaves 700 to scroll, so AnchoredPosition.Y runs from 0
        // at the top to 700 at the end. The tests that use this list rely on those two numbers.
        var view = Box(Canvas(), "View", 0, 0, 400, 300);
        var content = TopContent(view, 1000);
        var sv = view.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Movement = ScrollMovement.Clamped;
        return (view, content, sv);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_cancels_the_row_click()
    {
        var (view, content, sv) = ClampedList();
        var row = Box(content, "Row", 0, -50, 400, 100);
        row.Anchor = new Vector2(0.5f, 1);
        var clicks = 0;
        row.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var start = UiDriver.CenterOf(view);
        Ui.Drag(start, start + new Vector2(0, 150));
        Assert.Equal(0, clicks);
        Assert.InRange(content.AnchoredPosition.Y, 120, 160); // the first few units only start the drag
        // It never scrolls past the end.
        Ui.Drag(start, start + new Vector2(0, 2000));
        Ui.Frames(2);
        Assert.InRange(content.AnchoredPosition.Y, 699, 701);
        // The normalized position runs the other way from the offset: 0 is the end of the list
        // (offset 700) and 1 is the top (offset 0).
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 2);
        sv.VerticalNormalizedPosition = 1;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_over_a_scroll_view_scrolls_it_within_its_ends_and_elsewhere_does_nothing()
    {
        var (view, content, sv) = ClampedList();
        var centre = UiDriver.CenterOf(view);
        // A scroll is only queued, so a frame has to run before the content's position shows it.
        void Wheel(Vector2 at, float notches)
        {
            Host.Events.QueueScroll(at, notches);
            Ui.Frames(1);
        }

        Wheel(centre, -2); // towards the player: down the list
        Assert.Equal(2 * sv.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        Wheel(centre, 1);
        Assert.Equal(sv.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // A hundred notches reach either end only while ScrollSensitivity is at least 7 (7 * 100 =
        // 700); with a smaller value this check and the next would fail.
        Wheel(centre, -100);
        Assert.Equal(700, content.AnchoredPosition.Y, 2); // the end of the list, no further
        Wheel(centre, 100);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // The point is 250 above the view's top edge. The notches go down the list because at
        // offset 0 an upward turn would change nothing even if the view took it.
        Wheel(new Vector2(centre.X, centre.Y + 400), -2); // beside the view
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_slider_follows_the_pointer_within_its_range_and_code_can_set_it_quietly()
    {
        var root = Canvas();
        var node = Box(root, "Slider", 0, 0, 400, 40);
        var fill = Box(node, "Fill", 0, 0, 400, 40).GetComponent<Image>()!;
        var slider = node.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        slider.Fill = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        var r = node.WorldRect;

        // 300 of 400 units is 0.75 of the range 0 to 20, which gives 15. The press alone sets the
        // value, without a move.
        Ui.PressAt(new Vector2(r.X + 300, r.Center.Y)); // three quarters along
        Assert.Equal(15, slider.Value);
        Assert.Equal(0.75f, fill.FillAmount, 3);
        Ui.MoveTo(new Vector2(r.XMax + 200, r.Center.Y)); // dragged past the end
        Ui.ReleaseAt(new Vector2(r.XMax + 200, r.Center.Y));
        Assert.Equal(20, slider.Value);
        // One notification per change: the release at the spot already reached adds no third
        // entry.
        Assert.Equal(new[] { 15f, 20f }, seen);

        // Whole numbers apply here too, so 4.4 is stored as 4, and the listener's list stays at
        // two entries.
        slider.SetValueWithoutNotify(4.4f);
        Assert.Equal(4, slider.Value);
        Assert.Equal(2, seen.Count);
        // NaN ends up as 0, which is also MinValue here, so the check does not tell those two
        // apart.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);

        slider.Interactable = false;
        Ui.PressAt(new Vector2(r.X + 300, r.Center.Y));
        Ui.ReleaseAt(new Vector2(r.X + 300, r.Center.Y));
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void Scrollbar_tells_a_drag_from_a_value_set_by_code()
    {
        var root = Canvas();
        var node = Box(root, "Bar", 0, 0, 400, 40);
        var bar = node.AddComponent<Scrollbar>();
        var seen = new List<(float, bool)>();
        // IsDragging is read inside the callback, since the flag is only of use to a listener
        // while it is being notified. The assignment of 0.5 gives the first entry, and the drag
        // from the middle to the right edge gives the rest.
        bar.OnValueChanged.AddListener(v => seen.Add((v, bar.IsDragging)));
        bar.Value = 0.5f;
        var r = node.WorldRect;
        Ui.Drag(new Vector2(r.X + 200, r.Center.Y), new Vector2(r.XMax, r.Center.Y));
        Assert.False(seen[0].Item2);
        Assert.True(seen.Skip(1).All(x => x.Item2));
        Assert.Equal(1f, bar.Value, 2);
        Assert.False(bar.IsDragging);
    }

    [Fact]
    public void Text_field_takes_typed_chinese_and_keys_when_selected()
    {
        var root = Canvas();
        var node = Box(root, "Name", 0, 0, 300, 60);
        var label = node.AddChild("Text").AddComponent<Label>();
        var field = node.AddComponent<InputField>();
        field.TextLabel = label;
        field.CharacterLimit = 4;
        // Nothing is selected yet, so these characters must be dropped and not kept for the field
        // clicked next.
        Ui.Type("无效");
        Assert.Equal("", field.Text);
        Ui.Click(node);
        // Five characters against a limit of 4: the first four are kept and the x is cut off.
        Ui.Type("考拉大亨x");
        Assert.Equal("考拉大亨", field.Text);
        Ui.Key(Key.Back);
        Assert.Equal("考拉大", field.Text);
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        // A click away from the field ends the edit, and the listener receives the text as it
        // stands after the deletion.
        Ui.ClickAt(new Vector2(5, 5));
        Assert.Equal("考拉大", ended);
        Assert.Equal("考拉大", label.Text);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var root = Canvas();
        var group = root.AddComponent<ToggleGroup>();
        var a = Box(root, "A", -100, 0, 80, 80).AddComponent<Toggle>();
        var b = Box(root, "B", 100, 0, 80, 80).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        Ui.Click("Canvas/B");
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // B is already on. A lone toggle would go off at this click, but the group must not be
        // left with none on.
        Ui.Click("Canvas/B");
        Assert.True(b.IsOn);
    }
}
