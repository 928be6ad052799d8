using System.Numerics;
using Engine;
using Engine.MonoGame;
using Xunit;

namespace Tests.Backend;

public class CanvasMappingTests : FreshStateTest
{
    private static readonly Vector2 Canvas = new(720, 1280);

    [Theory]
    // window w, h -> viewport x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]       // exact fit, no bars
    [InlineData(1000, 960, 230, 0, 540, 960)]    // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // tall window: bars top and bottom
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape screen
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_canvas_is_scaled_to_fit_and_centred(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new PixelRect(x, y, w, h), CanvasMapping.Letterbox(ww, wh, Canvas));
    }

    [Theory]
    [InlineData(0, 900)]
    [InlineData(800, 0)]
    [InlineData(-5, -5)]
    public void A_minimised_window_has_no_viewport_and_points_land_off_the_canvas(int ww, int wh)
    {
        var m = new CanvasMapping(Canvas);
        m.Resize(ww, wh);
        Assert.True(m.Viewport.IsEmpty);
        Assert.False(m.IsOnCanvas(m.WindowToCanvas(new Vector2(10, 10))));
    }

    [Theory]
    // window point (y down) in a 1000x960 window (viewport x 230..770) -> canvas point (y up)
    [InlineData(230, 0, 0, 1280)]       // top-left of the picture is the canvas's top-left
    [InlineData(770, 960, 720, 0)]      // bottom-right is the canvas origin's opposite corner
    [InlineData(500, 480, 360, 640)]    // centre
    [InlineData(230, 960, 0, 0)]        // bottom-left is the canvas origin
    [InlineData(257, 48, 36, 1216)]
    public void Window_points_map_to_canvas_points_with_y_flipped(float wx, float wy, float cx, float cy)
    {
        var m = new CanvasMapping(Canvas);
        m.Resize(1000, 960);
        var c = m.WindowToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        var back = m.CanvasToWindow(c);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Points_on_the_bars_are_outside_the_canvas_so_nothing_is_hit_there()
    {
        var m = new CanvasMapping(Canvas);
        m.Resize(1000, 960);
        Assert.False(m.IsOnCanvas(m.WindowToCanvas(new Vector2(100, 480))));
        Assert.False(m.IsOnCanvas(m.WindowToCanvas(new Vector2(900, 480))));
        Assert.True(m.IsOnCanvas(m.WindowToCanvas(new Vector2(240, 480))));
        Assert.Equal(0.75f, m.Scale, 4);
    }

    [Fact]
    public void A_pointer_mapped_from_the_window_hits_the_node_drawn_there()
    {
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), $"prefs-{Guid.NewGuid():N}.json") });
        var canvas = host.CreateCanvas("Canvas");
        var n = canvas.AddChild("TopLeftButton");
        n.Anchor = new Vector2(0, 1);
        n.Pivot = new Vector2(0, 1);
        n.SizeDelta = new Vector2(100, 80);
        n.AddComponent<Image>();
        var m = new CanvasMapping(Canvas);
        m.Resize(1000, 960);
        // 40 x 30 canvas units in from the top-left corner of the picture.
        var p = m.WindowToCanvas(new Vector2(230 + 40 * m.Scale, 30 * m.Scale));
        Assert.Same(n, host.Events.TopmostAt(p));
        Assert.Null(host.Events.TopmostAt(m.WindowToCanvas(new Vector2(230 + 40 * m.Scale, 100 * m.Scale))));
    }

    [Theory]
    // canvas rect (y up) -> target pixels (y down), clamped to the target
    [InlineData(0, 0, 720, 1280, 0, 0, 720, 1280)]
    [InlineData(100, 1000, 200, 100, 100, 180, 200, 100)]
    [InlineData(10.4f, 19.6f, 100, 50.2f, 10, 1210, 100, 50)]
    [InlineData(-50, -50, 100, 100, 0, 1230, 50, 50)]
    [InlineData(800, 10, 10, 10, 720, 1260, 0, 10)]
    public void Clip_rectangles_become_target_pixels(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        Assert.Equal(new PixelRect(px, py, pw, ph), CanvasMapping.CanvasRectToTarget(new Rect(x, y, w, h), Canvas));
    }

    [Theory]
    [InlineData(1920, 1040, 0.775f)] // a full HD screen less its task bar: the height decides
    [InlineData(1366, 728, 0.53125f)] // a small laptop
    [InlineData(3840, 2100, 1.603125f)] // a 4K screen: more than the canvas's own size
    [InlineData(600, 2000, 0.81111f)] // a narrow, tall work area: the width decides
    [InlineData(0, 0, 0f)] // unknown
    public void The_default_window_is_the_largest_whose_frame_fits_the_work_area(int w, int h, float expected)
    {
        var scale = CanvasMapping.FittingScale(w, h, new System.Numerics.Vector2(720, 1280));
        Assert.Equal(expected, scale, 4);
        if (scale <= 0) return;
        Assert.True(1280 * scale + CanvasMapping.WindowFrame <= h + 0.01f && 720 * scale <= w);
    }
}
