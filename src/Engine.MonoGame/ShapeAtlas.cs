namespace Engine.MonoGame;

/// <summary>The kinds of corner pieces a sliced shape is built from.</summary>
public enum CornerKind { Filled, Ring, Soft }

/// <summary>A corner piece in the atlas: an R x R quarter (the top-left corner of its shape, the centre of the
/// curve at its bottom-right), followed to the right and below by a few texels that continue the straight edges.</summary>
public readonly record struct CornerPatch(int X, int Y, int Radius)
{
    /// <summary>A column of the straight top edge (one texel wide, R tall).</summary>
    public PixelRect TopEdge => new(X + Radius + 1, Y, 1, Radius);

    /// <summary>A row of the straight left edge (R wide, one texel tall).</summary>
    public PixelRect LeftEdge => new(X, Y + Radius + 1, Radius, 1);

    public PixelRect Corner => new(X, Y, Radius, Radius);
}

/// <summary>
/// The shape part of the shared texture, drawn on the CPU: white shapes in premultiplied alpha (every channel
/// holds the coverage), so one texture tints to any colour. Rounded rectangles, circles, rings and soft shadows
/// are made of anti-aliased corner pieces at the pixel radius they are drawn with (radii are rounded to a few
/// steps so the set stays small); the other shapes are drawn once per size step and stretched.
/// </summary>
public sealed class ShapeAtlas
{
    /// <summary>Texels after each corner piece that repeat its straight edges (so sampling never leaks).</summary>
    public const int Apron = 3;

    /// <summary>The largest corner radius and polygon size drawn exactly; larger ones are stretched.</summary>
    public const int MaxRadius = 256;
    public const int MaxPolygon = 256;

    private readonly Dictionary<(CornerKind, int, int), CornerPatch?> _corners = new();
    private readonly Dictionary<(ShapeKind, int), PixelRect?> _polygons = new();
    private readonly ShelfPacker _packer;
    private readonly DirtyBox _dirty = new();
    private bool _warnedFull;

    public ShapeAtlas(int width, int height)
    {
        if (width < 64 || height < 64) throw new ArgumentOutOfRangeException(nameof(width), "the shape atlas needs at least 64 x 64 texels");
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
        _packer = new ShelfPacker(width, height);
        var solid = Allocate(4, 4) ?? throw new InvalidOperationException("no room for the solid block");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                Pixels[(solid.Y + y) * Width + solid.X + x] = 0xFFFFFFFFu;
        MarkDirty(solid);
        // The middle 2 x 2 of a 4 x 4 block: filtering at its borders only meets more solid texels.
        Solid = new PixelRect(solid.X + 1, solid.Y + 1, 2, 2);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major texels, premultiplied white: coverage a is stored as a * 0x01010101.</summary>
    public uint[] Pixels { get; }

    /// <summary>A fully covered source for plain rectangles and lines.</summary>
    public PixelRect Solid { get; }

    /// <summary>Rows used so far (for figures).</summary>
    public int UsedHeight => _packer.UsedHeight;

    public static uint Texel(float coverage)
    {
        var a = (uint)Math.Clamp((int)MathF.Round(coverage * 255f), 0, 255);
        return a * 0x01010101u;
    }

    public static float CoverageOf(uint texel) => (texel >> 24) / 255f;

    public float CoverageAt(int x, int y) => CoverageOf(Pixels[y * Width + x]);

    /// <summary>The region changed since the last call (to upload), if any.</summary>
    public bool TakeDirty(out PixelRect region) => _dirty.Take(out region);

    /// <summary>Copies a region's texels into a compact array (for the upload).</summary>
    public uint[] CopyRegion(PixelRect r, uint[]? buffer = null) => DirtyBox.Copy(Pixels, Width, r, buffer);

    // ---------------------------------------------------------------- size steps

    /// <summary>The radius a corner piece is drawn at: exact up to 32 pixels, then in steps of 4, 8 and 16 up to
    /// <see cref="MaxRadius"/>.</summary>
    public static int RadiusStep(float pixels)
    {
        if (!(pixels > 0)) return 1;
        var r = (int)MathF.Ceiling(pixels - 0.01f);
        if (r <= 32) return Math.Max(1, r);
        if (r <= 64) return RoundUp(r, 4);
        if (r <= 128) return RoundUp(r, 8);
        return Math.Min(MaxRadius, RoundUp(r, 16));
    }

    /// <summary>The size a stretched shape is drawn at: the next of 16, 32, 64, 128 and 256 pixels.</summary>
    public static int PolygonStep(float pixels)
    {
        var s = 16;
        while (s < pixels && s < MaxPolygon) s *= 2;
        return s;
    }

    /// <summary>Ring thickness (a fraction of the radius) in steps of 1/32.</summary>
    public static int ThicknessStep(float thickness) => Math.Clamp((int)MathF.Round(thickness * 32f), 1, 32);

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    // ---------------------------------------------------------------- pieces

    /// <summary>The corner piece of a kind at a pixel radius (already stepped); null when the atlas is full.</summary>
    public CornerPatch? Corner(CornerKind kind, int radius, int thicknessStep = 0)
    {
        radius = Math.Clamp(radius, 1, MaxRadius);
        if (kind != CornerKind.Ring) thicknessStep = 0;
        var key = (kind, radius, thicknessStep);
        if (_corners.TryGetValue(key, out var found)) return found;
        var cell = Allocate(1 + radius + Apron, 1 + radius + Apron);
        CornerPatch? patch = null;
        if (cell is { } c)
        {
            var p = new CornerPatch(c.X + 1, c.Y + 1, radius);
            DrawCorner(p, kind, thicknessStep / 32f);
            MarkDirty(c);
            patch = p;
        }
        else
        {
            patch = NearestCorner(kind, radius, thicknessStep);
        }
        _corners[key] = patch;
        return patch;
    }

    /// <summary>The picture of a stretched shape at a size step (padded by one clear texel); null when full.</summary>
    public PixelRect? Polygon(ShapeKind kind, int size)
    {
        size = Math.Clamp(size, 4, MaxPolygon);
        var key = (kind, size);
        if (_polygons.TryGetValue(key, out var found)) return found;
        var cell = Allocate(size + 2, size + 2);
        PixelRect? rect = null;
        if (cell is { } c)
        {
            var r = new PixelRect(c.X + 1, c.Y + 1, size, size);
            DrawPolygon(r, ShapeOutlines.Of(kind));
            MarkDirty(c);
            rect = r;
        }
        else
        {
            Full();
            foreach (var ((k, _), v) in _polygons)
                if (k == kind && v != null) { rect = v; break; }
        }
        _polygons[key] = rect;
        return rect;
    }

    private CornerPatch? NearestCorner(CornerKind kind, int radius, int thickness)
    {
        Full();
        CornerPatch? best = null;
        foreach (var ((k, r, t), v) in _corners)
        {
            if (k != kind || t != thickness || v == null) continue;
            if (best == null || Math.Abs(r - radius) < Math.Abs(best.Value.Radius - radius)) best = v;
        }
        return best;
    }

    private void Full()
    {
        if (_warnedFull) return;
        _warnedFull = true;
        Log.Warning($"shape atlas ({Width}x{Height}) is full: larger shapes reuse the nearest size");
    }

    private void DrawCorner(CornerPatch p, CornerKind kind, float thickness)
    {
        float R = p.Radius;
        var inner = R * (1 - thickness);
        // The cell: one clear texel before, the quarter, then the apron; texel centres at i + 0.5.
        for (var j = -1; j < p.Radius + Apron; j++)
        {
            for (var i = -1; i < p.Radius + Apron; i++)
            {
                var dx = MathF.Max(0, R - (i + 0.5f));
                var dy = MathF.Max(0, R - (j + 0.5f));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cov = kind switch
                {
                    CornerKind.Filled => Math.Clamp(R - d + 0.5f, 0, 1),
                    CornerKind.Ring => Math.Clamp(R - d + 0.5f, 0, 1) * Math.Clamp(d - inner + 0.5f, 0, 1),
                    _ => SoftFalloff(d / R),
                };
                Pixels[(p.Y + j) * Width + p.X + i] = Texel(cov);
            }
        }
    }

    /// <summary>Opacity of a soft shadow at a fraction of its fade width from the inner edge.</summary>
    public static float SoftFalloff(float t)
    {
        if (t <= 0) return 1;
        if (t >= 1) return 0;
        return 1 - t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Fills a polygon's picture with its coverage, sixteen samples a texel, each inside or not by
    /// <see cref="ShapeOutlines.Contains"/>'s test. A row of samples is not tested sample by sample: an edge that a row
    /// crosses counts for a run of samples at the row's start (its side test changes sign once along the row), found by
    /// halving with the same test, so the picture is the same and takes a small part of the time. It is drawn the first
    /// time play needs it, on the main thread.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void DrawPolygon(PixelRect r, System.Numerics.Vector2[] outline)
    {
        const int ss = 4;
        var samples = r.Width * ss;
        var inside = new int[r.Width];
        var change = new int[samples + 1];
        float U(int sample) => (sample / ss + (sample % ss + 0.5f) / ss) / r.Width;
        for (var y = 0; y < r.Height; y++)
        {
            Array.Clear(inside);
            for (var sy = 0; sy < ss; sy++)
            {
                // Shape space has y upwards.
                var v = 1 - (y + (sy + 0.5f) / ss) / r.Height;
                Array.Clear(change);
                for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
                {
                    var a = outline[j];
                    var b = outline[i];
                    // An upward edge winds +1 where the sample is left of it, a downward one -1 where it is right.
                    int wind;
                    if (a.Y <= v)
                    {
                        if (!(b.Y > v)) continue;
                        wind = 1;
                    }
                    else
                    {
                        if (!(b.Y <= v)) continue;
                        wind = -1;
                    }
                    // The samples that count are those before the first that does not.
                    int lo = 0, hi = samples;
                    while (lo < hi)
                    {
                        var mid = (lo + hi) >> 1;
                        var cross = ShapeOutlines.Cross(a, b, U(mid), v);
                        if (wind > 0 ? cross > 0 : cross < 0) lo = mid + 1;
                        else hi = mid;
                    }
                    change[0] += wind;
                    change[lo] -= wind;
                }
                var winding = 0;
                for (var k = 0; k < samples; k++)
                {
                    winding += change[k];
                    if (winding != 0) inside[k / ss]++;
                }
            }
            for (var x = 0; x < r.Width; x++)
                Pixels[(r.Y + y) * Width + r.X + x] = Texel(inside[x] / (float)(ss * ss));
        }
    }

    // ---------------------------------------------------------------- packing

    private PixelRect? Allocate(int w, int h) => _packer.Allocate(w, h);

    private void MarkDirty(PixelRect r) => _dirty.Mark(r);
}

/// <summary>The bounding box of the texels changed since it was last taken (what the texture needs again).</summary>
public sealed class DirtyBox
{
    private int _x0 = int.MaxValue, _y0 = int.MaxValue, _x1, _y1;

    public void Mark(PixelRect r)
    {
        _x0 = Math.Min(_x0, r.X);
        _y0 = Math.Min(_y0, r.Y);
        _x1 = Math.Max(_x1, r.Right);
        _y1 = Math.Max(_y1, r.Bottom);
    }

    public bool Take(out PixelRect region)
    {
        if (_x1 <= _x0 || _y1 <= _y0)
        {
            region = default;
            return false;
        }
        region = new PixelRect(_x0, _y0, _x1 - _x0, _y1 - _y0);
        _x0 = _y0 = int.MaxValue;
        _x1 = _y1 = 0;
        return true;
    }

    /// <summary>Copies a region of row-major texels into a compact array.</summary>
    public static uint[] Copy(uint[] pixels, int width, PixelRect r, uint[]? buffer = null)
    {
        var n = r.Width * r.Height;
        if (buffer == null || buffer.Length < n) buffer = new uint[n];
        for (var row = 0; row < r.Height; row++)
            Array.Copy(pixels, (r.Y + row) * width + r.X, buffer, row * r.Width, r.Width);
        return buffer;
    }
}

/// <summary>
/// Shelf packing of rectangles into a region: the lowest row tall enough with room, else a new row below (row
/// heights in steps of 8). <see cref="Clear"/> empties the region.
/// </summary>
public sealed class ShelfPacker
{
    private readonly List<Shelf> _shelves = new();
    private int _bottom;

    private sealed class Shelf
    {
        public int Y, Height, UsedWidth;
    }

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows used so far.</summary>
    public int UsedHeight => _bottom;

    /// <summary>Room for w x h, or null when the region is full.</summary>
    public PixelRect? Allocate(int w, int h)
    {
        if (w > Width || w <= 0 || h <= 0) return null;
        Shelf? best = null;
        foreach (var s in _shelves)
        {
            // A row up to twice as tall will do: the region is wide, rows are what runs out.
            if (s.Height < h || s.Height > 2 * h + 8 || Width - s.UsedWidth < w) continue;
            if (best == null || s.Height < best.Height) best = s;
        }
        if (best == null)
        {
            var rowHeight = Math.Min((h + 7) / 8 * 8, Height - _bottom);
            if (rowHeight < h) return null;
            best = new Shelf { Y = _bottom, Height = rowHeight };
            _shelves.Add(best);
            _bottom += rowHeight;
        }
        var rect = new PixelRect(best.UsedWidth, best.Y, w, h);
        best.UsedWidth += w;
        return rect;
    }

    public void Clear()
    {
        _shelves.Clear();
        _bottom = 0;
    }
}

/// <summary>Outlines of the stretched shapes in a unit square (y up).</summary>
public static class ShapeOutlines
{
    private static readonly Dictionary<ShapeKind, System.Numerics.Vector2[]> Cache = new();

    public static System.Numerics.Vector2[] Of(ShapeKind kind)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(kind, out var o)) return o;
            o = Make(kind);
            Cache[kind] = o;
            return o;
        }
    }

    private static System.Numerics.Vector2[] Make(ShapeKind kind)
    {
        static System.Numerics.Vector2 V(float x, float y) => new(x, y);
        switch (kind)
        {
            case ShapeKind.Diamond: return new[] { V(0.5f, 1), V(1, 0.5f), V(0.5f, 0), V(0, 0.5f) };
            case ShapeKind.Hexagon: return new[] { V(0.5f, 1), V(1, 0.75f), V(1, 0.25f), V(0.5f, 0), V(0, 0.25f), V(0, 0.75f) };
            case ShapeKind.TriangleUp: return new[] { V(0.5f, 1), V(1, 0), V(0, 0) };
            case ShapeKind.TriangleDown: return new[] { V(0, 1), V(1, 1), V(0.5f, 0) };
            case ShapeKind.TriangleLeft: return new[] { V(0, 0.5f), V(1, 1), V(1, 0) };
            case ShapeKind.TriangleRight: return new[] { V(0, 1), V(1, 0.5f), V(0, 0) };
            case ShapeKind.Star:
            {
                var pts = new System.Numerics.Vector2[10];
                for (var i = 0; i < 10; i++)
                {
                    var r = i % 2 == 0 ? 0.5f : 0.2f;
                    var a = MathF.PI / 2 + i * MathF.PI / 5;
                    pts[i] = V(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
                }
                // Centre the star's box vertically (its points reach higher than its feet go low).
                var lo = pts.Min(p => p.Y);
                var hi = pts.Max(p => p.Y);
                var shift = 0.5f - (lo + hi) / 2;
                for (var i = 0; i < pts.Length; i++) pts[i].Y += shift;
                return pts;
            }
            default: return new[] { V(0, 0), V(1, 0), V(1, 1), V(0, 1) };
        }
    }

    /// <summary>Non-zero winding test (the star is not convex).</summary>
    public static bool Contains(System.Numerics.Vector2[] poly, float x, float y)
    {
        var winding = 0;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            if (a.Y <= y)
            {
                if (b.Y > y && Cross(a, b, x, y) > 0) winding++;
            }
            else if (b.Y <= y && Cross(a, b, x, y) < 0)
            {
                winding--;
            }
        }
        return winding != 0;
    }

    /// <summary>Which side of the edge a to b the point lies (positive: left of it, going up).</summary>
    public static float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float x, float y) =>
        (b.X - a.X) * (y - a.Y) - (x - a.X) * (b.Y - a.Y);
}
