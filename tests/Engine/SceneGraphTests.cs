/*
 * Checks the node tree: lookup by path, active state, layout, sibling order, cloning, destruction
 * and the drawing order of roots. The tests change nodes directly and read the result at once,
 * without running a frame, so these operations must take effect within the call. Probe records the
 * lifecycle calls its component receives, which lets several tests compare the exact order.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.EngineTests;

public class SceneGraphTests : EngineTest
{
    /// <summary>
    /// Target is a plain member that the clone test sets to see whether it is carried over; the
    /// engine calls go into Calls in order of arrival.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public Node? Target;
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Paths_find_children_by_name_and_by_index_among_namesakes()
    {
        var root = Canvas();
        var btns = root.AddChild("Btns");
        var a = btns.AddChild("btn");
        var b = btns.AddChild("btn");
        btns.AddChild("btnStart");
        Assert.Same(a, root.Find("Btns/btn"));
        // The index counts from 0 among children of the same name, so [1] is the second btn and a
        // bare name means the first.
        Assert.Same(b, root.Find("Btns/btn[1]"));
        Assert.Same(btns, root.Find("Btns/btnStart/.."));
        Assert.Null(root.Find("Btns/none"));
        // Host.Find starts at the roots, so the path includes the canvas name; Node.Find starts
        // below the node it is called on. Path gives the form Host.Find takes.
        Assert.Same(a, Host.Find("Canvas/Btns/btn"));
        Assert.Equal("Canvas/Btns/btnStart", root.Find("Btns/btnStart")!.Path);
    }

    [Fact]
    public void Own_active_flag_is_kept_apart_from_the_parents()
    {
        var root = Canvas();
        var parent = root.AddChild("P");
        var child = parent.AddChild("C");
        var probe = child.AddComponent<Probe>();
        child.SetActive(false);
        parent.SetActive(false);
        // The child's own flag turns on, but its parent is still off, so no enable is sent until
        // the parent returns.
        child.SetActive(true);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // The one disable comes from the child's own SetActive(false). Turning the parent off
        // afterwards adds none, because the child was already inactive.
        Assert.Equal(new[] { "awake", "enable", "disable", "enable" }, probe.Calls);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_a_rectangle_in_canvas_space()
    {
        var root = Canvas();
        var top = root.AddChild("Top");
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(-20, 100);
        top.AnchoredPosition = new Vector2(0, -10);
        // The anchors span the full width of 720 and SizeDelta takes 20 off it, giving 700 from x
        // = 10. Vertically the pivot is the top edge, 10 below 1280, so the bottom is 1280 - 10 -
        // 100 = 1170. The y axis points up and a Rect starts at its lower left corner.
        Assert.Equal(new Rect(10, 1280 - 110, 700, 100), top.WorldRect);

        var inner = top.AddChild("Inner");
        inner.SizeDelta = new Vector2(50, 40);
        inner.LocalScale = new Vector2(2, 2);
        // Centred in its parent, twice its size.
        Assert.Equal(new Rect(360 - 50, 1280 - 60 - 40, 100, 80), inner.WorldRect);

        // Position is the pivot in canvas space, not an offset from the parent. With a centred
        // pivot and a scaled size of 100 by 80, the corner falls at (50, 60).
        inner.Position = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), inner.Position);
        Assert.Equal(new Rect(50, 60, 100, 80), inner.WorldRect);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var root = Canvas();
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        var c = root.AddChild("c");
        c.SiblingIndex = 0;
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(x => x.Name));
        c.SetAsLastSibling();
        // The index is the final place in the list: from a, b, c, moving a to 1 gives b, a, c.
        a.SiblingIndex = 1;
        Assert.Equal(new[] { "b", "a", "c" }, root.Children.Select(x => x.Name));
        Assert.Equal(2, c.SiblingIndex);
    }

    [Fact]
    public void Clone_copies_names_components_and_redirects_inner_references()
    {
        var root = Canvas();
        var row = root.AddChild("Row");
        var label = row.AddChild("Name").AddComponent<Label>();
        label.Text = "甲";
        label.FontSize = 22;
        var toggle = row.AddComponent<Toggle>();
        // This reference points inside the cloned subtree, so the copy has to point at its own
        // Name child. Left on the old one, a cloned toggle would drive the first row's graphic.
        toggle.Graphic = row.Find("Name");
        var outside = root.AddChild("Outside");
        var probe = row.AddComponent<Probe>();
        probe.Target = outside;

        var copy = row.Clone(root);
        Assert.Equal("Row", copy.Name);
        var copyLabel = copy.Find("Name")!.GetComponent<Label>()!;
        Assert.NotSame(label, copyLabel);
        Assert.Equal("甲", copyLabel.Text);
        Assert.Equal(22, copyLabel.FontSize);
        Assert.Same(copy.Find("Name"), copy.GetComponent<Toggle>()!.Graphic);
        // A plain component is made fresh (awake once), not copied member by member.
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.Null(copyProbe.Target);
        Assert.Equal(new[] { "awake", "enable" }, copyProbe.Calls);
        // The copy goes in as the last child and keeps its name, so a lookup of Row still finds
        // the first one.
        Assert.Equal(new[] { "Row", "Outside", "Row" }, root.Children.Select(x => x.Name));
    }

    [Fact]
    public void Destroy_detaches_and_reports_to_every_component_of_the_subtree()
    {
        var root = Canvas();
        var p = root.AddChild("P");
        var probe = p.AddChild("C").AddComponent<Probe>();
        p.Destroy();
        Assert.Empty(root.Children);
        // Disable comes before destroy, and the component sits on a child of the destroyed node,
        // which shows that the whole subtree is told.
        Assert.Equal(new[] { "awake", "enable", "disable", "destroy" }, probe.Calls);
        Assert.True(probe.Node.IsDestroyed);
    }

    [Fact]
    public void A_node_cannot_move_under_its_own_child()
    {
        var root = Canvas();
        var p = root.AddChild("P");
        var c = p.AddChild("C");
        // Allowing this would make a loop of parents and cut both nodes off from the root.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Fact]
    public void Roots_draw_by_sorting_order_and_keep_their_root_order_within_one_order()
    {
        Canvas("A");
        Canvas("B", 5);
        Canvas("C");
        Canvas("D", -1);
        Canvas("E", 5);
        // With order -9 this root would be drawn first if destroying it left it in the list.
        Canvas("Gone", -9).Destroy();
        // Sorted by order: -1 (D), 0 (A, C), 5 (B, E). Equal orders keep the sequence in which the
        // roots were made, so the sort has to be stable.
        Assert.Equal(new[] { "D", "A", "C", "B", "E" }, Host.DrawOrder().Select(r => r.Name));
    }
}
