/*
 * Guards the incremental layout by comparing it with a full one. Build makes a screen in which
 * groups, fitters and labels depend on each other. A test lets it settle for some frames, makes a
 * change, runs one more frame and then checks placements or counters. LayoutRuns on the host
 * counts layout work per frame, and LayoutCount on a label counts how often its text was laid out.
 * Both only grow, so tests compare them with a baseline taken after settling.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.EngineTests;

/// <summary>
/// The frame lays out only what a change invalidated: after any change and one frame, the layout is exactly what a
/// full layout of every root gives, and frames without changes lay nothing out.
/// </summary>
public class LayoutInvalidationTests : EngineTest
{
    /// <summary>A log-like screen: a list that grows with its rows (a wrapped text, a fixed row, a grid of cells),
    /// a row of buttons that share a width, and a centred badge that fits its text.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Holds the nodes and labels that the change cases reach for, so a case needn't search the
        /// tree.
        /// </summary>
        public required Node Root, List, Row, Text, Fixed, Grid, Buttons, Badge, Panel;
        public required Label Label, BadgeLabel;
    }

    /// <summary>
    /// Builds the tree without laying it out; the first frame or rebuild does that. The sizes are
    /// chosen so that the changes have a visible effect: the text wraps and the buttons leave spare
    /// room.
    /// </summary>
    private Screen Build()
    {
        var root = Canvas();
        var panel = root.AddChild("Panel");
        panel.SizeDelta = new Vector2(400, 900);
        var list = panel.AddChild("List");
        list.Anchor = new Vector2(0, 1);
        list.Pivot = new Vector2(0, 1);
        // The height of 10 is only a start value, since the list's fitter replaces it with the
        // height its rows need.
        list.SizeDelta = new Vector2(400, 10);
        var v = list.AddComponent<VerticalLayout>();
        v.Spacing = 10;
        v.Padding = new Padding(5, 5, 8, 8);
        v.ControlChildWidth = true;
        v.ControlChildHeight = true;
        v.ForceExpandWidth = true;
        list.AddComponent<ContentSizeFitter>();

        var row = list.AddChild("Row");
        var rowLayout = row.AddComponent<HorizontalLayout>();
        rowLayout.Spacing = 6;
        rowLayout.ControlChildWidth = true;
        rowLayout.ControlChildHeight = true;
        rowLayout.ForceExpandWidth = true;
        rowLayout.ForceExpandHeight = true;
        var text = row.AddChild("Text");
        var label = text.AddComponent<Label>();
        label.FontSize = 20;
        // Thirty characters of 20 px need 600 px, but the list leaves 400 - 5 - 5 = 390. At 19
        // characters a line that makes two lines, so the row's height depends on its width.
        label.Text = new string('字', 30);
        var fixedRow = list.AddChild("Fixed");
        fixedRow.AddComponent<LayoutElement>().PreferredHeight = 50;
        var grid = list.AddChild("Grid");
        var g = grid.AddComponent<GridLayout>();
        g.CellSize = new Vector2(90, 40);
        g.Spacing = new Vector2(4, 4);
        // Five cells of 90 with gaps of 4 would need 466 px in one row, more than the 390 inside
        // the list's padding.
        for (var i = 0; i < 5; i++) grid.AddChild("Cell" + i);

        var buttons = panel.AddChild("Buttons");
        buttons.Anchor = new Vector2(0.5f, 0);
        buttons.SizeDelta = new Vector2(380, 80);
        var h = buttons.AddComponent<HorizontalLayout>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // The buttons take 3 * 100 + 2 * 20 = 340 of 380 px. The 40 px left over are what make a
        // change of alignment move them.
        for (var i = 0; i < 3; i++) buttons.AddChild("Button" + i).SizeDelta = new Vector2(100, 60);

        var badge = panel.AddChild("Badge");
        var fit = badge.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        var badgeLabel = badge.AddComponent<Label>();
        // Without wrapping, the badge's preferred width follows the whole text, so a longer text
        // must widen the node through its fitter.
        badgeLabel.Wrap = false;
        badgeLabel.Text = "消息";
        return new Screen
        {
            Root = root, Panel = panel, List = list, Row = row, Text = text, Fixed = fixedRow, Grid = grid, Buttons = buttons,
            Badge = badge, Label = label, BadgeLabel = badgeLabel,
        };
    }

    /// <summary>
    /// Takes down the values that layout writes, with the path to tell nodes apart. Two snapshots
    /// are equal only if the nodes come in the same order and the numbers match exactly, with no
    /// tolerance.
    /// </summary>
    private static List<(string, Vector2, Vector2, Vector2, Vector2)> Placement(Node root) =>
        root.Descendants(true).Select(n => (n.Path, n.AnchorMin, n.AnchorMax, n.SizeDelta, n.AnchoredPosition)).ToList();

    /// <summary>
    /// Each name here must match a case in the switch of the test below letter for letter. A name
    /// without a case would change nothing and still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text", "font size", "wrap", "line spacing", "row hidden", "row shown again", "row added", "row destroyed", "rows reordered",
        "padding", "spacing", "alignment", "preferred height", "ignored by the layout", "fitter off", "group off", "group removed",
        "panel resized", "panel anchors", "grid cell size", "grid columns", "button moved", "button pivot", "badge text",
        "row moved to the buttons", "subtree copied", "tree built from a layout file",
    };

    /// <summary>
    /// The full rebuild serves as the expected result: if the frame missed a node that the change
    /// affects, Rebuild moves or resizes it and the second snapshot differs from the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_and_a_frame_the_layout_is_what_a_full_layout_gives(string change)
    {
        var s = Build();
        // This case has to start hidden, before the settling frames, so that showing the row is
        // the one change under test.
        if (change == "row shown again") s.Fixed.SetActive(false);
        // Settles the new tree first. Otherwise its first layout would still be pending and would
        // hide a change that fails to invalidate anything.
        Host.Frame(0.016f);
        Host.Frame(0.016f);
        switch (change)
        {
            case "text": s.Label.Text = new string('字', 55); break;
            case "font size": s.Label.FontSize = 26; break;
            case "wrap": s.Label.Wrap = false; break;
            case "line spacing": s.Label.LineSpacing = 1.5f; break;
            case "row hidden": s.Fixed.SetActive(false); break;
            case "row shown again": s.Fixed.SetActive(true); break;
            case "row added": s.List.AddChild("Extra").AddComponent<LayoutElement>().PreferredHeight = 70; break;
            case "row destroyed": s.Fixed.Destroy(); break;
            case "rows reordered": s.Grid.SetAsFirstSibling(); break;
            case "padding": s.List.GetComponent<VerticalLayout>()!.Padding = new Padding(20, 20, 30, 30); break;
            case "spacing": s.List.GetComponent<VerticalLayout>()!.Spacing = 25; break;
            case "alignment": s.Buttons.GetComponent<HorizontalLayout>()!.ChildAlignment = TextAnchor.MiddleRight; break;
            case "preferred height": s.Fixed.GetComponent<LayoutElement>()!.PreferredHeight = 120; break;
            case "ignored by the layout": s.Fixed.GetComponent<LayoutElement>()!.IgnoreLayout = true; break;
            // The width is set after the fitter is off, so nothing may size the badge back to its
            // text.
            case "fitter off": s.Badge.GetComponent<ContentSizeFitter>()!.Enabled = false; s.Badge.Width = 300; break;
            case "group off": s.Row.GetComponent<HorizontalLayout>()!.Enabled = false; break;
            case "group removed": s.Row.GetComponent<HorizontalLayout>()!.Remove(); break;
            case "panel resized": s.Panel.SizeDelta = new Vector2(300, 700); break;
            case "panel anchors": s.Panel.AnchorMin = new Vector2(0.1f, 0.1f); s.Panel.AnchorMax = new Vector2(0.9f, 0.9f); break;
            case "grid cell size": s.Grid.GetComponent<GridLayout>()!.CellSize = new Vector2(150, 60); break;
            case "grid columns": s.Grid.GetComponent<GridLayout>()!.Columns = 2; break;
            // The group owns this position, so the frame has to put the button back in its place.
            case "button moved": s.Buttons.Find("Button1")!.AnchoredPosition = new Vector2(500, 500); break;
            case "button pivot": s.Buttons.Find("Button1")!.Pivot = new Vector2(0, 0); break;
            case "badge text": s.BadgeLabel.Text = "消息记录与更多"; break;
            // Touches two groups at once: the list must close the gap and the buttons must make
            // room for a fourth child.
            case "row moved to the buttons": s.Fixed.SetParent(s.Buttons); break;
            case "subtree copied": s.Row.Clone(s.List); break;
            case "tree built from a layout file":
                Host.Layouts.Define("Row", """<Node name="Loaded"><LayoutElement preferredHeight="45"/><Label text="新的一行" fontSize="22"/></Node>""");
                Host.Layouts.Instantiate("Row", s.List);
                break;
        }
        Host.Frame(0.016f);
        // Must be taken before Rebuild, which overwrites the same values in place.
        var afterFrame = Placement(s.Root);
        LayoutPass.Rebuild(s.Root);
        Assert.Equal(afterFrame, Placement(s.Root));
    }

    /// <summary>
    /// Compares LayoutRuns before and after, first for idle frames, then for changes that don't
    /// affect layout, then for one that does.
    /// </summary>
    [Fact]
    public void Frames_without_changes_lay_nothing_out_and_a_change_lays_out_only_its_own_subtree()
    {
        var s = Build();
        // A second canvas with its own group shows whether a change in one tree spills over into
        // another.
        var other = Canvas("Other");
        var otherList = other.AddChild("List");
        otherList.AddComponent<VerticalLayout>();
        otherList.AddChild("Row").AddComponent<Label>().Text = "其他";
        Host.Frame(0.016f);
        Host.Frame(0.016f);
        // The baseline is read after two frames, when the work of building both trees is done.
        var runs = Host.LayoutRuns;
        for (var i = 0; i < 10; i++) Host.Frame(0.016f);
        Assert.Equal(runs, Host.LayoutRuns);

        // A tween-like move of a node that no group places, a scale and a colour change lay nothing out.
        s.Panel.AnchoredPosition = new Vector2(30, 40);
        s.Panel.LocalScale = new Vector2(0.9f, 0.9f);
        s.Label.Color = Color.Black;
        s.Label.Text = s.Label.Text; // the same text
        Host.Frame(0.016f);
        Assert.Equal(runs, Host.LayoutRuns);

        // The text of a row lays out its list once (the row, the list and what the list's fitter sizes), nothing else.
        var otherRow = otherList.Find("Row")!;
        var otherBefore = otherRow.SizeDelta;
        s.Label.Text = "短";
        Host.Frame(0.016f);
        // Exactly one more run: the other canvas is left alone, and the row and the list around it
        // don't count separately.
        Assert.Equal(runs + 1, Host.LayoutRuns);
        Assert.Equal(otherBefore, otherRow.SizeDelta);
    }

    /// <summary>
    /// Measures both a wrapping and a non-wrapping label, because they are asked for layouts of
    /// different widths.
    /// </summary>
    [Fact]
    public void A_label_whose_text_and_width_stay_is_never_laid_out_again()
    {
        var s = Build();
        Host.Frame(0.016f);
        var r = new RecordingRenderer();
        Host.Render(r);
        Host.Frame(0.016f);
        Host.Render(r);
        // By now two frames and two renders have asked for the widths in use, so later requests
        // must be answered from kept layouts.
        var wrapped = s.Label.LayoutCount;
        var single = s.BadgeLabel.LayoutCount;
        for (var i = 0; i < 20; i++)
        {
            Host.Frame(0.016f);
            Host.Render(r);
        }
        // Layout passes and drawing ask with different widths (unlimited, the node's width, the drawn width).
        LayoutPass.Rebuild(s.Root);
        Host.Render(r);
        Assert.Equal(wrapped, s.Label.LayoutCount);
        Assert.Equal(single, s.BadgeLabel.LayoutCount);

        s.Label.Text = new string('字', 31);
        Host.Frame(0.016f);
        Host.Render(r);
        // Only growth is checked, because a new text may be laid out once for each width that is
        // asked for.
        Assert.True(s.Label.LayoutCount > wrapped);
    }

    /// <summary>
    /// Covers text that fits easily, text that fits exactly (five characters of 20 px in 100),
    /// mixed scripts, a forced line break and a colour tag. In the last, the five visible
    /// characters need 100 px and must wrap at 50.
    /// </summary>
    [Theory]
    [InlineData("一行的文字", 200f)]
    [InlineData("一行的文字", 100f)]
    [InlineData("Some words that wrap, 还有中文，以及标点。", 120f)]
    [InlineData("两行\n文字", 60f)]
    [InlineData("<color=#ff0000>红色</color>的文字", 50f)]
    public void A_kept_layout_is_the_layout_of_that_width(string text, float width)
    {
        var root = Canvas();
        var label = root.AddChild("T").AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20;
        // Ask the unlimited layout first: a width it fits in may answer with it.
        label.GetLayout(float.PositiveInfinity, 20);
        var kept = label.GetLayout(width, 20);
        // Laid out directly from the text, past anything the label keeps, so it can serve as the
        // expected result.
        var fresh = Label.Layout(text, 20, width, 1f, true, Host.TextMetrics);
        Assert.Equal(fresh.Width, kept.Width);
        Assert.Equal(fresh.Height, kept.Height);
        Assert.Equal(fresh.Lines.Select(l => string.Concat(l.Runs.Select(x => x.Text))), kept.Lines.Select(l => string.Concat(l.Runs.Select(x => x.Text))));
    }
}
