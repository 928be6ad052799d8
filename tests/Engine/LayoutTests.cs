/*
 * Tests the engine's UI through a headless host: layout XML turned into nodes, groups that size
 * their children, text wrapping, drawing, sprites and stored preferences. Tests that measure build
 * a small tree under a canvas, then lay it out or render it into a RecordingRenderer, and compare
 * the result with numbers worked out by hand. Those numbers rest on a canvas of 720 by 1280 with y
 * growing upwards. The base class gives each test its own host and temporary folder, so layouts,
 * resolvers and preferences set up in one test stay out of the next.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.EngineTests;

public class LayoutTests : EngineTest
{
    [Fact]
    public void A_layout_file_builds_named_children_components_and_references()
    {
        Host.Layouts.Define("Prefab/UI/Popup/Demo", """
            <Node name="Demo" anchor="stretch">
              <CanvasGroup alpha="0.5"/>
              <Node name="BG" size="600,400">
                <Image sprite="round16" color="#fffaf0"/>
                <Node name="Hand" anchor="topstretch" size="0,80">
                  <Label text="提示" fontSize="34" color="#260b00"/>
                </Node>
                <Node name="Buttons" anchor="bottomstretch" size="0,90">
                  <HorizontalLayout spacing="20" childAlignment="MiddleCenter"/>
                  <Node name="Button" size="160,70" active="false"><Image/><Button/></Node>
                </Node>
              </Node>
              <Toggle graphic="BG/Hand"/>
            </Node>
            """);
        var root = Canvas();
        var n = Host.Layouts.Instantiate("Prefab/UI/Popup/Demo", root);
        Assert.Equal("Demo", n.Name);
        Assert.Equal("提示", n.Find("BG/Hand")!.GetComponent<Label>()!.Text);
        Assert.Equal(34, n.Find("BG/Hand")!.GetComponent<Label>()!.FontSize);
        Assert.False(n.Find("BG/Buttons/Button")!.ActiveSelf);
        // The path in the graphic attribute is resolved from the node that holds the Toggle, and
        // must give the very node in the tree, not a copy.
        Assert.Same(n.Find("BG/Hand"), n.GetComponent<Toggle>()!.Graphic);
        Assert.Equal(0.5f, n.GetComponent<CanvasGroup>()!.Alpha);
        // BG is centred in the canvas: (720 - 600) / 2 = 60 and (1280 - 400) / 2 = 440.
        Assert.Equal(new Rect(60, 440, 600, 400), n.Find("BG")!.WorldRect);
        // Hand hangs from the top edge of BG: it takes the full width of 600, and its lower edge
        // is at 440 + 400 - 80 = 760.
        Assert.Equal(new Rect(60, 760, 600, 80), n.Find("BG/Hand")!.WorldRect);
    }

    /// <summary>Measures as headless runs do and records the texts it is asked to get ready.</summary>
    private sealed class RecordingMetrics : ITextMetrics
    {
        /// <summary>
        /// Does the real measuring, so sizes stay those of a headless run while Prepare only takes
        /// notes.
        /// </summary>
        private readonly ApproximateTextMetrics _inner = new();
        public readonly List<(string Text, float Size)> Prepared = new();
        public float Advance(char c, float fontSize) => _inner.Advance(c, fontSize);
        public float LineHeight(float fontSize) => _inner.LineHeight(fontSize);
        public void Prepare(string text, float fontSize, float largestScale = 1) => Prepared.Add((text, fontSize));
    }

    /// <summary>
    /// In the XML the text comes before the font size. Preparing on each attribute would first ask
    /// for the text at the default 28, so the label must wait until its attributes are set.
    /// </summary>
    [Fact]
    public void A_layout_label_gets_its_glyphs_ready_once_at_its_own_size()
    {
        var metrics = new RecordingMetrics();
        // Has to be in place before Instantiate, or the requests made while building would go to
        // the host's former metrics.
        Host.TextMetrics = metrics;
        Host.Layouts.Define("Tip", """<Node name="Tip"><Label text="提示" fontSize="34"/><Node name="Plain"><Label text="好"/></Node></Node>""");
        Host.Layouts.Instantiate("Tip", Canvas());
        // The list is compared whole, so a repeated or early request fails too. The second label
        // sets no size and shows the default of 28.
        Assert.Equal(new[] { ("提示", 34f), ("好", 28f) }, metrics.Prepared);
        // Changed afterwards, a text gets ready at once.
        Host.Find("Canvas/Tip")!.GetComponent<Label>()!.Text = "新";
        Assert.Equal(("新", 34f), metrics.Prepared[^1]);
    }

    /// <summary>
    /// Each case breaks one rule of the format: component type, property, node attribute, node
    /// reference, root element and well-formed XML.
    /// </summary>
    [Theory]
    [InlineData("<Node><Nope/></Node>", "no component type named 'Nope'")]
    [InlineData("<Node><Label colour=\"#fff\"/></Node>", "no settable property 'colour'")]
    [InlineData("<Node wide=\"1\"/>", "unknown node attribute 'wide'")]
    [InlineData("<Node><Toggle graphic=\"Missing\"/></Node>", "no node 'Missing'")]
    [InlineData("<Root/>", "root element must be <Node>")]
    [InlineData("<Node>", "not valid XML")]
    public void Layout_faults_name_the_file_and_the_problem(string xml, string expected)
    {
        // Both calls stand inside the lambda, so the test doesn't fix whether a fault shows when
        // the layout is defined or when it is built.
        var e = Assert.Throws<LayoutException>(() =>
        {
            Host.Layouts.Define("Bad", xml);
            Host.Layouts.Instantiate("Bad", null);
        });
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// One layout is included twice. The name replaces that of the included root, while the text
    /// goes to the label on its child, so the two buttons must not share either.
    /// </summary>
    [Fact]
    public void Includes_place_another_layout_with_its_own_name_and_text()
    {
        Host.Layouts.Define("Widgets/Button", """
            <Node name="Button" size="200,80"><Image/><Button/>
              <Node name="Text" anchor="stretch"><Label text="?"/></Node>
            </Node>
            """);
        Host.Layouts.Define("Screen", """
            <Node name="Screen" anchor="stretch">
              <Include layout="Widgets/Button" name="btnOk" text="确定" pos="0,-100"/>
              <Include layout="Widgets/Button" name="btnNo" text="取消"/>
            </Node>
            """);
        var n = Host.Layouts.Instantiate("Screen", Canvas());
        Assert.Equal("确定", n.Find("btnOk/Text")!.GetComponent<Label>()!.Text);
        Assert.Equal("取消", n.Find("btnNo/Text")!.GetComponent<Label>()!.Text);
        // The pos attribute sets the anchored position of the included root.
        Assert.Equal(-100, n.Find("btnOk")!.AnchoredPosition.Y);
    }

    /// <summary>
    /// The fitter gives the list the sum of its padding, rows and gaps, so the expected height is
    /// added up from those parts.
    /// </summary>
    [Fact]
    public void Vertical_layout_with_fitter_stacks_rows_and_grows_with_wrapped_text()
    {
        var root = Canvas();
        var list = root.AddChild("List");
        list.SizeDelta = new Vector2(400, 10);
        var v = list.AddComponent<VerticalLayout>();
        v.Spacing = 10;
        v.Padding = new Padding(5, 5, 8, 8);
        v.ControlChildWidth = true;
        v.ControlChildHeight = true;
        v.ForceExpandWidth = true;
        list.AddComponent<ContentSizeFitter>();
        var a = list.AddChild("A");
        a.AddComponent<LayoutElement>().PreferredHeight = 50;
        var text = list.AddChild("T").AddComponent<Label>();
        text.FontSize = 20;
        text.Text = new string('字', 40); // 40 em at 20 px: two full lines at 390 wide
        LayoutPass.Rebuild(root);
        // The list's 400 less the padding of 5 on each side.
        Assert.Equal(390, a.Size.X, 1);
        Assert.Equal(50, a.Size.Y, 1);
        // Only 19 characters of 20 px fit in 390, so 40 characters make lines of 19, 19 and 2.
        var lines = text.GetLayout(390, 20).Lines.Count;
        Assert.Equal(3, lines);
        // Top padding, row A, one gap, the text and bottom padding. The text's height is asked
        // from the label, because it depends on the metrics.
        var expected = 8 + 50 + 10 + text.PreferredHeight + 8;
        Assert.Equal(expected, list.Size.Y, 1);
        // Rows are placed top to bottom.
        Assert.True(a.WorldRect.Y > text.Node.WorldRect.Y);
        list.AddChild("B").AddComponent<LayoutElement>().PreferredHeight = 30;
        LayoutPass.Rebuild(root);
        // The new row adds its own 30 and one more gap of 10.
        Assert.Equal(expected + 40, list.Size.Y, 1);
    }

    /// <summary>
    /// The space at which a line breaks belongs to neither line, and a newline starts a new line
    /// even where there is room left.
    /// </summary>
    [Fact]
    public void Wrapping_keeps_latin_words_and_honours_line_breaks()
    {
        var m = new ApproximateTextMetrics();
        var layout = Label.Layout("hello world again\n考拉", 20, 130, 1, true, m);
        var lines = layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();
        Assert.Equal(new[] { "hello world", "again", "考拉" }, lines);
    }

    /// <summary>
    /// The width of 1000 keeps the text on one line, so Single holds and the runs split only where
    /// the colour changes. A run outside a tag has a null colour, not a default one.
    /// </summary>
    [Fact]
    public void Colour_tags_become_coloured_runs()
    {
        var layout = Label.Layout("<color=#bf4342>广告</color>消息", 20, 1000, 1, true, new ApproximateTextMetrics());
        var runs = layout.Lines.Single().Runs;
        Assert.Equal(("广告", (Color?)Color.ParseHex("bf4342")), runs[0]);
        Assert.Equal(("消息", (Color?)null), runs[1]);
        Assert.Equal("广告消息", Label.StripTags("<color=#bf4342>广告</color>消息"));
    }

    [Fact]
    public void Rows_outside_a_clipping_view_are_not_drawn()
    {
        var root = Canvas();
        var view = Box(root, "View", 0, 0, 300, 100);
        view.AddComponent<RectMask>();
        var inside = view.AddChild("In");
        inside.SizeDelta = new Vector2(300, 40);
        inside.AddComponent<Label>().Text = "看得见";
        var outside = view.AddChild("Out");
        outside.SizeDelta = new Vector2(300, 40);
        // The view reaches 50 up and down from its centre. This row spans 480 to 520 above it, so
        // no part of it is inside.
        outside.AnchoredPosition = new Vector2(0, 500);
        outside.AddComponent<Label>().Text = "看不见";
        var texts = Ui.DrawnTexts();
        Assert.Contains("看得见", texts);
        Assert.DoesNotContain("看不见", texts);
    }

    /// <summary>
    /// A chart of 300 by 240 with cells of 100 by 60 has 4 columns and 5 rows of grid lines,
    /// counting both edges. The labels start at the bottom value 10 and rise by 2.5 up to 20.
    /// </summary>
    [Fact]
    public void A_line_chart_draws_its_grid_its_unit_labels_from_the_bottom_value_and_line_zero_as_fractions()
    {
        var root = Canvas();
        var node = root.AddChild("Chart");
        node.SizeDelta = new Vector2(300, 240);
        var chart = node.AddComponent<LineChart>();
        chart.Color = new Color(1, 0, 0, 1);
        chart.CellWidth = 100;
        chart.CellHeight = 60;
        chart.ValueStep = 2.5f;
        chart.BottomValue = 10;
        // Points are fractions of the chart's area: (0, 0) is the bottom left corner and (1, 1)
        // the top right.
        chart.SetLine(0, new[] { new ChartPoint(0, 0), new ChartPoint(0.5f, 1), new ChartPoint(float.NaN, 0.5f), new ChartPoint(1, 0.25f) });

        List<RecordingRenderer.Command> Drawn()
        {
            var r = new RecordingRenderer();
            Host.Render(r);
            return r.Commands;
        }
        var area = node.WorldRect;
        var drawn = Drawn();
        var labels = drawn.Where(c => c.Kind == "text").ToList();
        // One label a grid line, the bottom value at the bottom, each line up a value step more.
        Assert.Equal(new[] { "10", "12.5", "15", "17.5", "20" }, labels.OrderBy(c => c.Rect.Y).Select(c => c.Text));
        Assert.All(labels, l => Assert.True(l.Rect.X < area.X, "unit labels stand left of the chart"));
        var grid = drawn.Where(c => c.Kind == "line" && c.Color == chart.GridColor).ToList();
        Assert.Equal(5 + 4, grid.Count); // rows 0..4, columns 0..3
        var line = drawn.Where(c => c.Kind == "line" && c.Color == chart.Color).Select(c => c.Rect).ToList();
        Assert.Equal(2, line.Count); // the point that is not a number is dropped
        // The first segment runs from the bottom left to (0.5, 1), which is half of the 300 width
        // and the full height.
        Assert.Equal(Rect.FromMinMax(new Vector2(area.X, area.Y), new Vector2(area.X + 150, area.YMax)), line[0]);

        chart.SetLine(0, new[] { new ChartPoint(0, 0.5f), new ChartPoint(1, 0.5f) });
        chart.ShowUnitLabels = false;
        drawn = Drawn();
        Assert.Single(drawn, c => c.Kind == "line" && c.Color == chart.Color);
        Assert.DoesNotContain(drawn, c => c.Kind == "text");
    }

    [Fact]
    public void Preferences_survive_a_new_host()
    {
        Host.Preferences.SetInt("difficulty", 2);
        Host.Preferences.SetString("uuid", "abc");
        // A second instance on the same path must find the values, although Flush isn't called in
        // between.
        var again = new Preferences(Host.Preferences.FilePath);
        Assert.Equal(2, again.GetInt("difficulty"));
        Assert.Equal("abc", again.GetString("uuid"));
        Assert.False(again.HasKey("music"));
    }

    /// <summary>
    /// Many quick writes must end in the last state, including the removal of a key, and not in
    /// some state along the way.
    /// </summary>
    [Fact]
    public void A_burst_of_preference_changes_leaves_the_file_with_the_last_of_them()
    {
        var prefs = Host.Preferences;
        for (var i = 0; i < 200; i++)
        {
            prefs.SetInt("counter", i);
            prefs.SetString("name", "第" + i + "次");
        }
        prefs.DeleteKey("counter");
        // The file is read directly below, so pending changes have to be on disk first.
        prefs.Flush();
        var text = File.ReadAllText(prefs.FilePath);
        var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        Assert.Equal(new Dictionary<string, string> { ["name"] = "第199次" }, map);
        // No temporary file may be left beside the finished one.
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));
    }

    [Fact]
    public void Sprites_resolve_built_in_shapes_registered_resolvers_and_a_fallback_per_name()
    {
        Assert.Equal(ShapeKind.RoundedRect, ((ShapeLayer)Host.Sprites.Parse("round12")!.Layers[0]).Shape.Kind);
        // The resolver is registered for a folder and is handed the name within it, here
        // "item_101".
        Host.Sprites.RegisterResolver("Sprite/ItemIcon", name => Sprite.Badge(name, Shape.Circle, Color.Black, "钢", Color.White));
        var item = Host.Sprites.Get("Sprite/ItemIcon", "item_101")!;
        Assert.Contains(item.Layers, l => l is GlyphLayer { Text: "钢" });
        // Nothing is registered for this folder, so both names get a fallback sprite, whose colour
        // must differ between these two.
        var a = Host.Sprites.Get("Sprite/Other", "man_03")!;
        var b = Host.Sprites.Get("Sprite/Other", "man_04")!;
        Assert.NotEqual(((ShapeLayer)a.Layers[0]).Color, ((ShapeLayer)b.Layers[0]).Color);
    }
}

public class SpotlightAndFillMaskTests : EngineTest
{
    [Fact]
    public void The_spotlight_darkens_everything_but_its_clear_rectangle()
    {
        var overlay = Canvas("Guide", 100);
        var spot = overlay.AddComponent<SpotlightImage>();
        // With the glow at 0, the bands around the hole are the only shapes drawn, which the count
        // and area below rely on.
        spot.Glow = 0;
        spot.Material.SetVector("_Center", new System.Numerics.Vector4(100, -200, 0, 0));
        spot.Material.SetFloat("_SilderX", 50);
        spot.Material.SetFloat("_SilderY", 30);
        var r = new RecordingRenderer();
        Host.Render(r);
        var shapes = r.Commands.Where(c => c.Kind == "shape").Select(c => c.Rect).ToList();
        // The centre lies at (360 + 100, 640 - 200) = (460, 440), measured from the middle of the
        // canvas. Half sizes of 50 and 30 put the corner at (410, 410).
        var hole = new Rect(360 + 50, 640 - 230, 100, 60);
        Assert.Equal(4, shapes.Count);
        Assert.All(shapes, s => Assert.False(s.Overlaps(hole)));
        // The four bands must add up to the canvas less the hole, which catches gaps and overlaps
        // that the count alone would miss.
        Assert.Equal(720 * 1280 - 100 * 60, shapes.Sum(s => s.Width * s.Height), 0);
        // Wherever the hole is, the overlay itself still takes every press.
        Assert.Same(overlay, Host.Events.TopmostAt(hole.Center));
    }

    [Fact]
    public void A_fill_mask_clips_children_to_the_filled_part()
    {
        var root = Canvas();
        var bar = root.AddChild("Bar");
        bar.SizeDelta = new System.Numerics.Vector2(400, 40);
        var img = bar.AddComponent<Image>();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        // Clips to the filled part of the image instead of the whole node.
        bar.AddComponent<RectMask>().FollowFill = true;
        var text = bar.AddChild("T");
        text.SizeDelta = new System.Numerics.Vector2(400, 40);
        text.AddComponent<Label>().Text = "进度";
        var r = new RecordingRenderer();
        Host.Render(r);
        var clip = r.Commands.Single(c => c.Kind == "clip").Rect;
        // The centred bar starts at x = (720 - 400) / 2 = 160, and a quarter of its 400 width
        // leaves 100, counted from the left.
        Assert.Equal(new Rect(160, 620, 100, 40), clip);
    }
}
