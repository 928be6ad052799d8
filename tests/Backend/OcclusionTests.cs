using Engine.MonoGame;
using Xunit;

namespace Tests.Backend;

/// <summary>
/// The frame's hidden-surface pass must never change a pixel. A small rasteriser composites scenes of flat quads
/// (premultiplied, pixel centres, the corner sums the sprite batch uses) once as drawn and once as planned, and the two
/// must be equal bit for bit.
/// </summary>
public class OcclusionTests : FreshStateTest
{
    private const int Solid = 2; // texels a side of the solid source

    private sealed record Item(OcclusionQuad Quad, float R, float G, float B, float A);

    private static Item Rect(float x0, float y0, float x1, float y1, float a = 1, bool solid = true, PixelRect? clip = null, float shade = 0.5f) =>
        new(new OcclusionQuad { Bounds = new QuadRect(x0, y0, x1, y1), Clip = clip, Solid = solid, Opaque = solid && a >= 1 }, shade * a,
            (1 - shade) * a, 0.25f * a, a);

    /// <summary>Composites the items into a w x h picture: as drawn, or with the plan's choices.</summary>
    private static float[] Composite(IReadOnlyList<Item> items, int w, int h, Occlusion? planned)
    {
        var px = new float[w * h * 4];
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var q = it.Quad;
            if (planned == null || q.PieceCount < 0) Fill(px, w, h, q.Bounds, q.Clip, it);
            else
                for (var k = q.PieceStart; k < q.PieceStart + q.PieceCount; k++)
                {
                    var p = planned.Pieces[k];
                    var (sx, sy) = Occlusion.ScaleFor(p, Solid);
                    // The batch's own sums: the far corner is the near one plus the source size times the scale.
                    Fill(px, w, h, new QuadRect(p.X0, p.Y0, p.X0 + Solid * sx, p.Y0 + Solid * sy), q.Clip, it);
                }
        }
        return px;
    }

    private static void Fill(float[] px, int w, int h, QuadRect r, PixelRect? clip, Item it)
    {
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                if (!(cx >= r.X0 && cx < r.X1 && cy >= r.Y0 && cy < r.Y1)) continue;
                if (clip is { } c && !(x >= c.X && x < c.Right && y >= c.Y && y < c.Bottom)) continue;
                var o = (y * w + x) * 4;
                var keep = 1 - it.A;
                px[o] = it.R + px[o] * keep;
                px[o + 1] = it.G + px[o + 1] * keep;
                px[o + 2] = it.B + px[o + 2] * keep;
                px[o + 3] = it.A + px[o + 3] * keep;
            }
    }

    private static Occlusion Plan(List<Item> items)
    {
        var quads = items.Select(i => i.Quad).ToArray();
        var occlusion = new Occlusion();
        occlusion.Plan(quads, Solid);
        for (var i = 0; i < items.Count; i++) items[i] = items[i] with { Quad = quads[i] };
        return occlusion;
    }

    private static void AssertSamePixels(List<Item> items, int w, int h)
    {
        var drawn = Composite(items, w, h, null);
        var occlusion = Plan(items);
        var planned = Composite(items, w, h, occlusion);
        for (var i = 0; i < drawn.Length; i++)
            Assert.True(drawn[i] == planned[i], $"pixel {i / 4 % w},{i / 4 / w} channel {i % 4}: {drawn[i]} drawn, {planned[i]} planned");
    }

    [Fact]
    public void A_quad_inside_a_later_opaque_rectangle_is_not_drawn_and_one_inside_an_earlier_one_is()
    {
        var items = new List<Item>
        {
            Rect(10, 10, 30, 30, shade: 0.1f),              // under the page: hidden
            Rect(0, 0, 100, 100, shade: 0.9f),              // the page
            Rect(20, 20, 40, 40, a: 0.5f, shade: 0.3f),     // on the page: drawn
            Rect(50, 50, 60, 60, solid: false),             // a picture on the page: drawn, and hides nothing
            Rect(52, 52, 58, 58, shade: 0.7f),              // opaque but drawn before... nothing: drawn
        };
        var occlusion = Plan(items);
        Assert.Equal(new[] { 0, -1, -1, -1, -1 }, items.Select(i => i.Quad.PieceCount));
        Assert.Equal(1, occlusion.Hidden);
        AssertSamePixels(items, 110, 110);
    }

    [Theory]
    [InlineData(0.99f)] // almost opaque
    [InlineData(0.5f)]
    public void A_rectangle_that_is_not_fully_opaque_or_not_one_colour_hides_nothing(float alpha)
    {
        var items = new List<Item> { Rect(10, 10, 30, 30), Rect(0, 0, 100, 100, a: alpha), Rect(5, 5, 35, 35), Rect(0, 0, 100, 100, solid: false) };
        Plan(items);
        Assert.All(items, i => Assert.Equal(-1, i.Quad.PieceCount));
    }

    [Fact]
    public void Clips_count_on_both_sides_what_hides_is_only_what_its_clip_lets_it_cover()
    {
        var clipInside = new PixelRect(20, 20, 30, 30);
        var items = new List<Item>
        {
            Rect(0, 0, 200, 200, clip: clipInside, shade: 0.2f), // clipped to inside the page: hidden though far larger
            Rect(60, 60, 90, 90, shade: 0.3f),                   // outside the page's clip: drawn
            Rect(10, 10, 100, 100, clip: new PixelRect(10, 10, 45, 45), shade: 0.8f),
        };
        Plan(items);
        Assert.Equal(new[] { 0, -1, -1 }, items.Select(i => i.Quad.PieceCount));
        AssertSamePixels(items, 120, 120);
    }

    [Fact]
    public void A_large_one_colour_quad_partly_under_later_pages_is_drawn_as_the_pieces_in_view()
    {
        // A shadow under its sheet, and a pile of sheets each a little off the one below.
        var items = new List<Item>
        {
            Rect(12, 16, 112, 126, a: 0.56f, shade: 0f),
            Rect(10, 10, 110, 120, shade: 0.9f),
            Rect(30, 4, 130, 114, a: 0.56f, shade: 0f),
            Rect(26, 0, 126, 110, shade: 0.8f),
        };
        var occlusion = Plan(items);
        Assert.True(items[0].Quad.PieceCount > 0, "the first shadow is cut");
        Assert.True(items[1].Quad.PieceCount > 0, "the first sheet is cut");
        Assert.True(occlusion.Pieces.Sum(p => p.Area) < 0.5f * (items[0].Quad.Bounds.Area + items[1].Quad.Bounds.Area));
        AssertSamePixels(items, 140, 140);
    }

    [Fact]
    public void A_dimmer_under_a_panel_of_many_rows_is_cut_by_the_panel_and_the_rows_that_would_split_it_too_far_are_passed_over()
    {
        // A screen's body, a dimmer over all of it, the popup's panel and its rows: the rows come last, so taking the
        // occluders nearest first split the dimmer into more pieces than a quad may have, and it was drawn whole.
        var items = new List<Item> { Rect(0, 20, 200, 300, shade: 0.6f), Rect(0, 0, 200, 320, a: 0.55f, shade: 0f), Rect(10, 30, 190, 290, shade: 0.9f) };
        for (var row = 0; row < 12; row++)
            for (var column = 0; column < 3; column++)
                items.Add(Rect(14 + column * 58, 34 + row * 21, 66 + column * 58, 54 + row * 21, shade: 0.3f + 0.05f * column));
        var occlusion = Plan(items);
        Assert.InRange(items[0].Quad.PieceCount, 1, Occlusion.MaxPieces);
        Assert.InRange(items[1].Quad.PieceCount, 1, Occlusion.MaxPieces);
        float Drawn(int i) => Enumerable.Range(items[i].Quad.PieceStart, items[i].Quad.PieceCount).Sum(k => occlusion.Pieces[k].Area);
        // What stays of each is about the band the panel leaves in view, not the panel's area.
        Assert.True(Drawn(0) < 0.2f * items[0].Quad.Bounds.Area, $"body drawn over {Drawn(0)} pixels");
        Assert.True(Drawn(1) < 0.3f * items[1].Quad.Bounds.Area, $"dimmer drawn over {Drawn(1)} pixels");
        AssertSamePixels(items, 200, 320);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Random_piles_of_quads_at_any_fraction_of_a_pixel_keep_every_pixel(int seed)
    {
        var random = new Random(seed);
        float At(int max) => random.Next(4) == 0 ? random.Next(max) : (float)(random.NextDouble() * max);
        var items = new List<Item>();
        for (var i = 0; i < 40; i++)
        {
            var x0 = At(90);
            var y0 = At(90);
            var x1 = x0 + 4 + At(80);
            var y1 = y0 + 4 + At(80);
            var alpha = random.Next(3) == 0 ? 0.25f + (float)random.NextDouble() * 0.5f : 1f;
            PixelRect? clip = random.Next(5) == 0 ? new PixelRect(random.Next(60), random.Next(60), 20 + random.Next(60), 20 + random.Next(60)) : null;
            items.Add(Rect(x0, y0, x1, y1, alpha, solid: random.Next(6) != 0, clip, (float)random.NextDouble()));
        }
        AssertSamePixels(items, 180, 180);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Large_quads_under_many_small_rectangles_are_cut_by_some_of_them_and_keep_every_pixel(int seed)
    {
        // More small rectangles lie over each large quad than its pieces may number, so cuts pass over some of them.
        var random = new Random(seed);
        float At(float max) => random.Next(4) == 0 ? random.Next((int)max) : (float)(random.NextDouble() * max);
        var items = new List<Item>();
        for (var i = 0; i < 6; i++)
        {
            var x0 = At(60);
            var y0 = At(60);
            items.Add(Rect(x0, y0, x0 + 80 + At(90), y0 + 80 + At(90), random.Next(2) == 0 ? 1f : 0.6f, shade: (float)random.NextDouble()));
        }
        for (var i = 0; i < 70; i++)
        {
            var x0 = At(170);
            var y0 = At(170);
            PixelRect? clip = random.Next(8) == 0 ? new PixelRect(random.Next(100), random.Next(100), 40 + random.Next(100), 40 + random.Next(100)) : null;
            items.Add(Rect(x0, y0, x0 + 32 + At(14), y0 + 32 + At(14), clip: clip, shade: (float)random.NextDouble()));
        }
        AssertSamePixels(items, 220, 220);
    }

    [Fact]
    public void Pieces_share_their_edges_exactly_or_the_quad_is_drawn_whole()
    {
        // Corners the batch's sums cannot reproduce from a piece's near corner are never used for a piece.
        var items = new List<Item> { Rect(0.1f, 0.3f, 100.7f, 99.9f, a: 0.5f), Rect(33.33f, 1e-3f, 66.67f, 200, shade: 0.2f) };
        var occlusion = Plan(items);
        foreach (var p in occlusion.Pieces) Assert.True(Occlusion.PlacesExactly(p, Solid));
        AssertSamePixels(items, 110, 210);
    }
}
