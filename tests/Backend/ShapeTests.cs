/*
 * Checks the geometry and the texels of shapes without a GPU. ShapeQuads.Build splits a shape into
 * quads that point into a ShapeAtlas, which makes pieces on demand; Draw runs that and hands the
 * quads to Compose, which blends them into a coverage image the tests probe at single pixels.
 * Other cases question the atlas directly: its size steps, reuse of pieces, behaviour when full,
 * and preparation for a zoom. Those rely on TakeDirty, which reports newly written texels and
 * clears that state, so it has to be emptied before the step being measured.
 */
using Engine;
using Engine.MonoGame;
using Xunit;

namespace Tests.Backend;

/// <summary>
/// The shapes as the GPU would compose them: the quads of a shape are sampled from the CPU atlas at every target
/// pixel centre (nearest texel, which is what bilinear filtering gives at scale 1 on whole pixels).
/// </summary>
public class ShapeTests : FreshStateTest
{
    /// <summary>
    /// Canvas y runs up and target y runs down, so a canvas rectangle lands at TargetHeight - (y +
    /// height).
    /// </summary>
    private const float TargetHeight = 1280;

    /// <summary>
    /// Returns coverage indexed [x, y], from 0 for untouched to 1 for solid, starting out clear.
    /// </summary>
    private static float[,] Compose(ShapeAtlas atlas, List<AtlasQuad> quads, int width, int height)
    {
        var img = new float[width, height];
        foreach (var q in quads)
        {
            var src = q.Source;
            for (var y = (int)MathF.Floor(q.Y); y < q.Y + q.Height; y++)
            {
                for (var x = (int)MathF.Floor(q.X); x < q.X + q.Width; x++)
                {
                    var cx = x + 0.5f;
                    var cy = y + 0.5f;
                    // The test is half-open: a pixel centre on an edge shared by two quads belongs
                    // to just one of them, so the seam is not blended twice.
                    if (cx < q.X || cx >= q.X + q.Width || cy < q.Y || cy >= q.Y + q.Height) continue;
                    if (x < 0 || y < 0 || x >= width || y >= height) continue;
                    var u = (cx - q.X) / q.Width;
                    var v = (cy - q.Y) / q.Height;
                    // Mirroring the lookup lets one stored corner piece serve all four corners.
                    if (q.FlipX) u = 1 - u;
                    if (q.FlipY) v = 1 - v;
                    // The clamp is needed for flipped quads: a centre exactly on the left edge has
                    // u = 0, which flips to 1 and would otherwise read one texel past the piece.
                    var tx = src.X + Math.Min(src.Width - 1, (int)(u * src.Width));
                    var ty = src.Y + Math.Min(src.Height - 1, (int)(v * src.Height));
                    // Painter's order with premultiplied "over".
                    var a = atlas.CoverageAt(tx, ty);
                    img[x, y] = a + img[x, y] * (1 - a);
                }
            }
        }
        return img;
    }

    /// <summary>A shape filled into a canvas rectangle at the top-left of the target (canvas y = 1280 - h).</summary>
    private static (ShapeAtlas, List<AtlasQuad>, float[,]) Draw(Shape shape, float w, float h, float scale = 1, ShapeAtlas? atlas = null)
    {
        // Pass an atlas to share pieces between drawings; without one, each call starts empty.
        atlas ??= new ShapeAtlas(1024, 512);
        var quads = new List<AtlasQuad>();
        ShapeQuads.Build(shape, new Rect(0, TargetHeight - h, w, h), scale, atlas, TargetHeight, quads);
        // Two spare pixels each way let a test probe just outside the shape and find 0.
        return (atlas, quads, Compose(atlas, quads, (int)MathF.Ceiling(w) + 2, (int)MathF.Ceiling(h) + 2));
    }

    [Fact]
    public void A_rounded_panel_has_solid_edges_and_smooth_corners_of_its_radius_on_all_four_sides()
    {
        var (_, quads, img) = Draw(Shape.Rounded(16), 200, 100);
        // Four corners, a strip above and below, and the band between them.
        Assert.Equal(7, quads.Count);
        Assert.All(quads, q => Assert.True(q.X >= 0 && q.Y >= 0 && q.X + q.Width <= 200.001f && q.Y + q.Height <= 100.001f));
        // Overlap would raise this sum and a gap would lower it: corners 4 x 256, strips 2 x 168 x
        // 16 and band 200 x 68 make 20000.
        Assert.Equal(200 * 100, quads.Sum(q => q.Width * q.Height), 1);

        // Edges and middle fully covered, nothing outside.
        foreach (var (x, y) in new[] { (100, 0), (100, 99), (0, 50), (199, 50), (100, 50), (16, 1), (183, 98) })
            Assert.Equal(1f, img[x, y], 2);
        Assert.Equal(0f, img[200, 50]);
        Assert.Equal(0f, img[100, 100]);

        // Each corner: the outermost pixel is clear, a pixel on the curve is partly covered, inside is solid,
        // and the four corners mirror each other exactly.
        var corners = new[] { (0, 0, 1, 1), (199, 0, -1, 1), (0, 99, 1, -1), (199, 99, -1, -1) };
        // cx, cy is the outermost pixel of a corner, and dx, dy point from it towards the middle
        // of the panel.
        foreach (var (cx, cy, dx, dy) in corners)
        {
            Assert.Equal(0f, img[cx, cy], 2);
            // Pixel 10 has its centre 5.5 from the corner's centre on each axis, about 7.8 away
            // and well within 16.
            Assert.Equal(1f, img[cx + dx * 10, cy + dy * 10], 2);
            var onCurve = img[cx + dx * 4, cy + dy * 4];   // distance to the centre about 16.3: the curve
            Assert.InRange(onCurve, 0.05f, 0.95f);
            Assert.Equal(img[0, 4], img[cx, cy + dy * 4], 3);
        }
        // Coverage rises steadily along the diagonal of a corner.
        for (var i = 1; i < 16; i++) Assert.True(img[i, i] >= img[i - 1, i - 1]);
    }

    [Fact]
    public void The_radius_follows_the_node_scale_and_never_exceeds_half_the_short_side()
    {
        var (_, q1, _) = Draw(Shape.Rounded(16), 200, 100, scale: 2);
        // 16 at scale 2 gives 32, and the source has as many texels, so the curve is drawn one
        // texel to a pixel.
        Assert.Equal(32, q1[0].Width);
        Assert.Equal(32, q1[0].Source.Width);

        // A bar lower than twice its radius becomes a pill: half-height corners, no side strips.
        var (_, q2, img) = Draw(Shape.Rounded(40), 300, 30);
        // The radius 40 is cut to half the height, 30 / 2 = 15, so top and bottom corners meet and
        // no band is left between.
        Assert.Equal(15, q2[0].Width);
        Assert.Equal(15, q2[0].Height);
        Assert.Equal(4 + 2, q2.Count); // corners, top and bottom strips
        Assert.Equal(1f, img[150, 0], 2);
        Assert.Equal(1f, img[2, 15], 2);
        Assert.Equal(0f, img[0, 0], 2);
    }

    [Fact]
    public void Circles_are_four_mirrored_quarters_and_rings_leave_their_middle_clear()
    {
        var (_, quads, img) = Draw(Shape.Circle, 64, 64);
        Assert.Equal(4, quads.Count);
        Assert.Equal(1f, img[32, 32], 2);
        Assert.Equal(1f, img[32, 1], 2);
        Assert.Equal(0f, img[2, 2], 2);
        // Opposite pixels add up to 63 on both axes: 10 + 53 and 20 + 43.
        Assert.Equal(img[10, 20], img[53, 43], 3); // point symmetry through the centre

        // 0.25 is the band's share of the outer radius: 32 x 0.25 = 8, which leaves an inner
        // radius of 24.
        var (_, _, ring) = Draw(new Shape(ShapeKind.Ring, 0, 0.25f), 64, 64);
        Assert.Equal(0f, ring[32, 32], 2);           // hole
        // The centre of row 3 lies 28.5 from the middle, inside the band; row 12 below lies 19.5
        // away, inside the hole.
        Assert.Equal(1f, ring[32, 3], 2);            // band (outer radius 32, inner 24)
        Assert.Equal(0f, ring[32, 12], 2);
    }

    [Fact]
    public void A_soft_shadow_fades_from_solid_inside_to_clear_at_its_edge()
    {
        var (_, quads, img) = Draw(new Shape(ShapeKind.Shadow, 20), 200, 120);
        // Corners, edges and middle as a three by three grid.
        Assert.Equal(9, quads.Count);
        Assert.Equal(1f, img[100, 60], 2);
        Assert.True(img[100, 0] < 0.05f);
        for (var y = 1; y < 20; y++) Assert.True(img[100, y] >= img[100, y - 1], $"row {y}");
        // Row 10 is halfway through the 20-pixel fade, so coverage should be near one half.
        Assert.InRange(img[100, 10], 0.3f, 0.7f);
        Assert.True(img[3, 3] < img[100, 3]); // corners fade faster than edges
    }

    [Theory]
    // shape, a point that must be inside, a point that must be outside (fractions of a 64 x 64 box, y down)
    [InlineData(ShapeKind.Diamond, 0.5f, 0.5f, 0.1f, 0.1f)]
    [InlineData(ShapeKind.Hexagon, 0.5f, 0.1f, 0.05f, 0.05f)]
    [InlineData(ShapeKind.Star, 0.5f, 0.5f, 0.5f, 0.85f)]
    [InlineData(ShapeKind.TriangleUp, 0.5f, 0.9f, 0.1f, 0.1f)]
    [InlineData(ShapeKind.TriangleDown, 0.5f, 0.1f, 0.1f, 0.9f)]
    [InlineData(ShapeKind.TriangleLeft, 0.1f, 0.5f, 0.1f, 0.1f)]
    [InlineData(ShapeKind.TriangleRight, 0.1f, 0.1f, 0.9f, 0.1f)]
    public void Stretched_shapes_are_drawn_the_right_way_up(ShapeKind kind, float inX, float inY, float outX, float outY)
    {
        var (_, quads, img) = Draw(new Shape(kind), 64, 64);
        Assert.Single(quads);
        // The piece is made at the drawn size, so these shapes are not scaled up from a smaller
        // picture.
        Assert.Equal(64, quads[0].Source.Width);
        // Fractions become pixel indices by truncation: 0.1 x 64 = 6.4 gives pixel 6.
        Assert.Equal(1f, img[(int)(inX * 64), (int)(inY * 64)], 2);
        Assert.Equal(0f, img[(int)(outX * 64), (int)(outY * 64)], 2);
    }

    [Fact]
    public void Rectangles_and_lines_use_the_solid_block_and_empty_rectangles_draw_nothing()
    {
        var atlas = new ShapeAtlas(256, 256);
        var quads = new List<AtlasQuad>();
        ShapeQuads.Build(Shape.Solid, new Rect(10, 20, 30, 40), 1, atlas, TargetHeight, quads);
        // The rectangle's top edge is at canvas y 20 + 40 = 60, which is target y 1280 - 60 =
        // 1220.
        Assert.Equal(new AtlasQuad(10, TargetHeight - 60, 30, 40, atlas.Solid), Assert.Single(quads));
        var s = atlas.Solid;
        // The loops run one texel beyond the block on every side, so that bilinear filtering at
        // its edge still reads full coverage.
        for (var y = s.Y - 1; y <= s.Bottom; y++)
            for (var x = s.X - 1; x <= s.Right; x++)
                Assert.Equal(1f, atlas.CoverageAt(x, y));

        quads.Clear();
        ShapeQuads.Build(Shape.Rounded(8), new Rect(0, 0, 0, 50), 1, atlas, TargetHeight, quads);
        ShapeQuads.Build(Shape.Circle, new Rect(0, 0, 50, -1), 1, atlas, TargetHeight, quads);
        // NaN fails every ordinary comparison, so a plain "width <= 0" test would let it through.
        ShapeQuads.Build(Shape.Solid, new Rect(0, 0, float.NaN, 10), 1, atlas, TargetHeight, quads);
        Assert.Empty(quads);

        // In target coordinates the line runs from (0, 0) to (30, 40), a 3-4-5 triangle with
        // length 50.
        var (x0, y0, len, angle) = ShapeQuads.Line(new System.Numerics.Vector2(0, 1280), new System.Numerics.Vector2(30, 1240), TargetHeight);
        Assert.Equal((0f, 0f, 50f), (x0, y0, len));
        Assert.Equal(MathF.Atan2(40, 30), angle, 4); // canvas "down" is target "down" after the flip
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(1f, 1)]
    [InlineData(16f, 16)]
    [InlineData(16.2f, 17)]
    [InlineData(32f, 32)]
    [InlineData(33f, 36)]
    [InlineData(65f, 72)]
    [InlineData(130f, 144)]
    [InlineData(256f, 256)]
    [InlineData(5000f, 256)]
    [InlineData(float.NaN, 1)]
    public void Corner_radii_are_exact_when_small_and_stepped_when_large(float pixels, int step)
    {
        // Fractions round up, so 16.2 gives 17, and coarser steps above 32 limit how many pieces
        // are stored: 33 shares 36. Results stay within 1 to 256, and NaN gives 1.
        Assert.Equal(step, ShapeAtlas.RadiusStep(pixels));
    }

    [Theory]
    [InlineData(ShapeKind.Diamond)]
    [InlineData(ShapeKind.Hexagon)]
    [InlineData(ShapeKind.Star)]
    [InlineData(ShapeKind.TriangleUp)]
    [InlineData(ShapeKind.TriangleDown)]
    [InlineData(ShapeKind.TriangleLeft)]
    [InlineData(ShapeKind.TriangleRight)]
    public void A_polygon_picture_is_its_outline_sampled_sixteen_times_a_texel_at_every_size(ShapeKind kind)
    {
        // The drawing finds each row's runs of samples inside; every sample must still be what the outline's own
        // test says of it, at the edges and vertices too.
        const int ss = 4;
        var outline = ShapeOutlines.Of(kind);
        var atlas = new ShapeAtlas(1024, 1024);
        foreach (var size in ShapeSizes)
        {
            // The atlas has room for every size in the list, so a null here would be a failure.
            var r = atlas.Polygon(kind, size)!.Value;
            for (var y = 0; y < r.Height; y++)
                for (var x = 0; x < r.Width; x++)
                {
                    // Samples sit at the centres of a 4 x 4 grid, at 0.125, 0.375, 0.625 and 0.875
                    // of a texel. The y fraction is turned over because outlines have y running up
                    // while texel rows run down.
                    var inside = 0;
                    for (var sy = 0; sy < ss; sy++)
                        for (var sx = 0; sx < ss; sx++)
                            if (ShapeOutlines.Contains(outline, (x + (sx + 0.5f) / ss) / r.Width, 1 - (y + (sy + 0.5f) / ss) / r.Height))
                                inside++;
                    // Compared exactly and not within a tolerance: 8 of 16 samples inside must
                    // give the very texel value for 0.5.
                    Assert.True(ShapeAtlas.Texel(inside / 16f) == atlas.Pixels[(r.Y + y) * atlas.Width + r.X + x],
                        $"{kind} at {size}: texel {x},{y}");
                }
        }
    }

    /// <summary>
    /// With 5, 31 and 100 the sample positions are not exact binary fractions, so rounding at the
    /// edges is tested as well.
    /// </summary>
    private static readonly int[] ShapeSizes = { 4, 5, 16, 31, 64, 100, 256 };

    [Fact]
    public void Pieces_are_made_once_and_uploaded_once()
    {
        var atlas = new ShapeAtlas(512, 256);
        // A new atlas already has texels to upload; taking them here leaves only the corner in the
        // region examined below.
        Assert.True(atlas.TakeDirty(out _));
        Assert.False(atlas.TakeDirty(out _));
        var a = atlas.Corner(CornerKind.Filled, 12);
        Assert.True(atlas.TakeDirty(out var region));
        // The region must also hold the apron, the extra texels around a piece, or old texels
        // could bleed in at its border.
        Assert.True(region.X <= a!.Value.X && region.Right >= a.Value.X + 12 + ShapeAtlas.Apron);
        Assert.Equal(a, atlas.Corner(CornerKind.Filled, 12));
        // The kind is part of a piece's identity, so an equal radius alone does not make two
        // corners the same.
        Assert.NotEqual(a, atlas.Corner(CornerKind.Soft, 12));
        Assert.Equal(atlas.Polygon(ShapeKind.Star, 32), atlas.Polygon(ShapeKind.Star, 32));
        // Covers the soft corner and the star, both made since the last take.
        Assert.True(atlas.TakeDirty(out _));
        Assert.False(atlas.TakeDirty(out _));
    }

    [Fact]
    public void A_full_atlas_reuses_the_nearest_piece_and_says_so_once()
    {
        var warnings = new List<string>();
        // A named function, so that the very same handler can be removed in the finally block;
        // Log.Written is static and would otherwise keep it after the test.
        void Listen(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Log.Written += Listen;
        try
        {
            // 128 x 128 holds the corner of 40 but has no room beside it for one of 120 or 112.
            var atlas = new ShapeAtlas(128, 128);
            var small = atlas.Corner(CornerKind.Filled, 40);
            Assert.NotNull(small);
            Assert.Equal(small, atlas.Corner(CornerKind.Filled, 120));
            Assert.Equal(small, atlas.Corner(CornerKind.Filled, 112));
            Assert.Null(atlas.Corner(CornerKind.Soft, 100)); // nothing of that kind to reuse: drawn as a rectangle
            // Three requests found no room, yet only the first may warn, or a full atlas would
            // fill the log on each frame.
            Assert.Single(warnings, w => w.Contains("shape atlas"));

            var quads = new List<AtlasQuad>();
            // With no soft corner to borrow, the shadow becomes a single quad of the solid block.
            ShapeQuads.Build(new Shape(ShapeKind.Shadow, 100), new Rect(0, 0, 300, 300), 1, atlas, TargetHeight, quads);
            Assert.Equal(atlas.Solid, Assert.Single(quads).Source);
        }
        finally { Log.Written -= Listen; }
    }

    /// <summary>
    /// The cases cover both kinds of radius step: 4 growing to 6 stays among the exact ones, while
    /// 70 growing to 140 crosses several coarse ones.
    /// </summary>
    public static TheoryData<ShapeKind, float, float, float, float> ZoomingShapes => new()
    {
        // kind, radius, width, height, the zoom's largest factor
        { ShapeKind.Shadow, 24, 636, 916, 2 },
        { ShapeKind.RoundedRect, 70, 240, 150, 2 },
        { ShapeKind.RoundedRect, 4, 600, 880, 1.5f },
        { ShapeKind.Circle, 0, 60, 60, 2 },
        { ShapeKind.Ring, 0, 130, 130, 2 },
        { ShapeKind.Diamond, 0, 12, 12, 3 },
    };

    [Theory]
    [MemberData(nameof(ZoomingShapes))]
    public void A_shape_prepared_for_a_zoom_finds_every_piece_of_it_ready(ShapeKind kind, float radius, float width, float height, float largest)
    {
        var shape = new Shape(kind, radius);
        var quads = new List<AtlasQuad>();
        void Zoom(ShapeAtlas atlas)
        {
            // The frames of a zoom land on any factor between its ends.
            for (var z = largest; z >= 1; z -= 0.0137f)
            {
                // The quads themselves are not examined; what counts is whether building them
                // wrote new texels to the atlas.
                quads.Clear();
                // z is passed as the scale too, so the radius grows along with the rectangle, as
                // it does for a zoomed node.
                ShapeQuads.Build(shape, new Rect(3.5f, 7.25f, width * z, height * z), z, atlas, TargetHeight, quads);
            }
        }

        // A control run: it proves that this zoom does need pieces, without which the check on the
        // prepared atlas would mean nothing. The size is generous because a full atlas hands back
        // a near piece instead of making the right one.
        var unprepared = new ShapeAtlas(4096, 512);
        unprepared.TakeDirty(out _);
        Zoom(unprepared);
        Assert.True(unprepared.TakeDirty(out _)); // without it, the zoom draws pieces as it goes

        var prepared = new ShapeAtlas(4096, 512);
        // 1 and largest are the ends of the zoom; every step in between has to be covered as well.
        ShapeQuads.PrepareZoom(shape, width, height, 1, largest, prepared, quads);
        // Discards what preparation wrote, so that anything dirty after the zoom was drawn during
        // it.
        prepared.TakeDirty(out _);
        Zoom(prepared);
        Assert.False(prepared.TakeDirty(out _));
    }
}
