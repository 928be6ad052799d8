namespace Engine.MonoGame;

/// <summary>One textured rectangle to draw: where in target pixels (y down) and which atlas texels, mirrored or not.</summary>
public readonly record struct AtlasQuad(float X, float Y, float Width, float Height, PixelRect Source, bool FlipX = false, bool FlipY = false);

/// <summary>
/// Turns a shape filled into a canvas rectangle into atlas quads. Sliced shapes keep their corner radius at any
/// size: a rounded rectangle is four mirrored corner pieces and three solid bands, a shadow four corner pieces,
/// four fading edge strips and a solid middle; circles and rings are four corner pieces; the other shapes are one
/// stretched picture.
/// </summary>
public static class ShapeQuads
{
    /// <summary>Adds the quads of one shape. <paramref name="targetHeight"/> flips canvas y (up) into target y
    /// (down); one canvas unit is one target pixel.</summary>
    public static void Build(in Shape shape, Rect dest, float scale, ShapeAtlas atlas, float targetHeight, List<AtlasQuad> output)
    {
        var w = dest.Width;
        var h = dest.Height;
        if (!(w > 0) || !(h > 0)) return;
        var x = dest.X;
        var y = targetHeight - dest.YMax;
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;

        switch (shape.Kind)
        {
            case ShapeKind.Rect:
                output.Add(new AtlasQuad(x, y, w, h, atlas.Solid));
                return;

            case ShapeKind.RoundedRect:
            case ShapeKind.Shadow:
            {
                var r = CornerRadius(shape, w, h, scale);
                if (r < 0.5f)
                {
                    output.Add(new AtlasQuad(x, y, w, h, atlas.Solid));
                    return;
                }
                var kind = shape.Kind == ShapeKind.Shadow ? CornerKind.Soft : CornerKind.Filled;
                var patch = atlas.Corner(kind, ShapeAtlas.RadiusStep(r));
                if (patch == null)
                {
                    output.Add(new AtlasQuad(x, y, w, h, atlas.Solid));
                    return;
                }
                Corners(patch.Value, x, y, w, h, r, r, output);
                if (kind == CornerKind.Filled)
                {
                    // The straight edges of a filled panel are solid: top and bottom strips between the corners
                    // and one full-width middle band (fewer triangles than four strips and a middle).
                    AddIfVisible(output, new AtlasQuad(x + r, y, w - 2 * r, r, atlas.Solid));
                    AddIfVisible(output, new AtlasQuad(x, y + r, w, h - 2 * r, atlas.Solid));
                    AddIfVisible(output, new AtlasQuad(x + r, y + h - r, w - 2 * r, r, atlas.Solid));
                    return;
                }
                Edges(patch.Value, x, y, w, h, r, r, output);
                AddIfVisible(output, new AtlasQuad(x + r, y + r, w - 2 * r, h - 2 * r, atlas.Solid));
                return;
            }

            case ShapeKind.Circle:
            case ShapeKind.Ring:
            {
                var rx = w / 2;
                var ry = h / 2;
                var radius = ShapeAtlas.RadiusStep(CircleRadius(w, h));
                var patch = shape.Kind == ShapeKind.Ring
                    ? atlas.Corner(CornerKind.Ring, radius, ShapeAtlas.ThicknessStep(shape.Thickness > 0 ? shape.Thickness : 0.18f))
                    : atlas.Corner(CornerKind.Filled, radius);
                if (patch == null) return;
                Corners(patch.Value, x, y, w, h, rx, ry, output);
                return;
            }

            default:
            {
                var src = atlas.Polygon(shape.Kind, ShapeAtlas.PolygonStep(PolygonSize(w, h)));
                if (src != null) output.Add(new AtlasQuad(x, y, w, h, src.Value));
                return;
            }
        }
    }

    private static float CornerRadius(in Shape shape, float w, float h, float scale) =>
        MathF.Min(MathF.Max(0, shape.Radius) * scale, MathF.Min(w, h) / 2);

    private static float CircleRadius(float w, float h) => MathF.Max(w, h) / 2;

    private static float PolygonSize(float w, float h) => MathF.Max(w, h);

    /// <summary>The atlas size step whose pieces <see cref="Build"/> draws a shape with at this size (0: none): two
    /// sizes with one step need the same pieces.</summary>
    private static int PieceStep(in Shape shape, float w, float h, float scale) => shape.Kind switch
    {
        ShapeKind.Rect => 0,
        ShapeKind.RoundedRect or ShapeKind.Shadow => CornerRadius(shape, w, h, scale) is var r && r >= 0.5f ? ShapeAtlas.RadiusStep(r) : 0,
        ShapeKind.Circle or ShapeKind.Ring => ShapeAtlas.RadiusStep(CircleRadius(w, h)),
        _ => ShapeAtlas.PolygonStep(PolygonSize(w, h)),
    };

    /// <summary>The most sizes <see cref="PrepareZoom"/> tries along a zoom.</summary>
    private const int MostZoomSizes = 4096;

    /// <summary>
    /// Draws into the atlas every piece a shape drawn <paramref name="width"/> x <paramref name="height"/> at
    /// <paramref name="scale"/> needs while it zooms from <paramref name="largestScale"/> times that size down to it (a
    /// popup zooming in): the zoom then finds its pieces there, instead of drawing and uploading new ones every frame.
    /// </summary>
    public static void PrepareZoom(in Shape shape, float width, float height, float scale, float largestScale, ShapeAtlas atlas,
        List<AtlasQuad> scratch)
    {
        if (shape.Kind == ShapeKind.Rect || !(width > 0) || !(height > 0) || !float.IsFinite(width * height)) return;
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        if (!float.IsFinite(largestScale) || largestScale < 1) largestScale = 1;
        // Sizes half a pixel apart at the longer side, so no size step between the two ends is passed over; only a
        // size that steps to other pieces than the last one is built.
        var sizes = (int)Math.Clamp(MathF.Ceiling(2 * MathF.Max(width, height) * (largestScale - 1)), 0, MostZoomSizes);
        var built = -1;
        for (var i = 0; i <= sizes; i++)
        {
            var z = sizes == 0 ? 1 : 1 + (largestScale - 1) * i / sizes;
            var step = PieceStep(shape, width * z, height * z, scale * z);
            if (step == built) continue;
            built = step;
            scratch.Clear();
            Build(shape, new Rect(0, 0, width * z, height * z), scale * z, atlas, 0, scratch);
        }
        scratch.Clear();
    }

    private static void Corners(CornerPatch p, float x, float y, float w, float h, float rx, float ry, List<AtlasQuad> o)
    {
        var c = p.Corner;
        o.Add(new AtlasQuad(x, y, rx, ry, c));
        o.Add(new AtlasQuad(x + w - rx, y, rx, ry, c, FlipX: true));
        o.Add(new AtlasQuad(x, y + h - ry, rx, ry, c, FlipY: true));
        o.Add(new AtlasQuad(x + w - rx, y + h - ry, rx, ry, c, FlipX: true, FlipY: true));
    }

    private static void Edges(CornerPatch p, float x, float y, float w, float h, float rx, float ry, List<AtlasQuad> o)
    {
        var midW = w - 2 * rx;
        var midH = h - 2 * ry;
        if (midW > 0.001f)
        {
            o.Add(new AtlasQuad(x + rx, y, midW, ry, p.TopEdge));
            o.Add(new AtlasQuad(x + rx, y + h - ry, midW, ry, p.TopEdge, FlipY: true));
        }
        if (midH > 0.001f)
        {
            o.Add(new AtlasQuad(x, y + ry, rx, midH, p.LeftEdge));
            o.Add(new AtlasQuad(x + w - rx, y + ry, rx, midH, p.LeftEdge, FlipX: true));
        }
    }

    private static void AddIfVisible(List<AtlasQuad> o, AtlasQuad q)
    {
        if (q.Width > 0.001f && q.Height > 0.001f) o.Add(q);
    }

    /// <summary>A line as a rectangle rotated about its start (target pixels, y down): position, length, width and
    /// angle in radians.</summary>
    public static (float X, float Y, float Length, float Angle) Line(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float targetHeight)
    {
        var ax = from.X;
        var ay = targetHeight - from.Y;
        var bx = to.X;
        var by = targetHeight - to.Y;
        var dx = bx - ax;
        var dy = by - ay;
        return (ax, ay, MathF.Sqrt(dx * dx + dy * dy), MathF.Atan2(dy, dx));
    }
}
