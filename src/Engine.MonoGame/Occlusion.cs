namespace Engine.MonoGame;

/// <summary>A rectangle in target pixels (y down), by the corner values the sprite batch gives its vertices.</summary>
public readonly record struct QuadRect(float X0, float Y0, float X1, float Y1)
{
    public float Area => (X1 - X0) * (Y1 - Y0);
    public bool IsEmpty => !(X1 > X0) || !(Y1 > Y0);

    public bool Contains(in QuadRect r) => X0 <= r.X0 && Y0 <= r.Y0 && X1 >= r.X1 && Y1 >= r.Y1;

    public bool Overlaps(in QuadRect r) => X0 < r.X1 && r.X0 < X1 && Y0 < r.Y1 && r.Y0 < Y1;

    public QuadRect Intersect(in QuadRect r) => new(MathF.Max(X0, r.X0), MathF.Max(Y0, r.Y0), MathF.Min(X1, r.X1), MathF.Min(Y1, r.Y1));

    public static QuadRect Of(PixelRect r) => new(r.X, r.Y, r.Right, r.Bottom);
}

/// <summary>One quad of a frame for <see cref="Occlusion"/>: where the sprite batch puts it, its clip, and what it
/// samples. The plan is written back into it.</summary>
public struct OcclusionQuad
{
    /// <summary>Its corners (for a rotated quad, the box around them).</summary>
    public QuadRect Bounds;

    /// <summary>The scissor it is drawn under, if any.</summary>
    public PixelRect? Clip;

    /// <summary>Unrotated and sampling only the solid block: one colour all over, so it can be drawn in pieces.</summary>
    public bool Solid;

    /// <summary>Solid and fully opaque: every pixel it covers ends as its colour, whatever was drawn there before.</summary>
    public bool Opaque;

    /// <summary>The plan: -1 drawn whole, 0 not drawn (hidden), n &gt; 0 drawn as n pieces from <see cref="PieceStart"/>.</summary>
    public int PieceCount;

    public int PieceStart;

    /// <summary>What the quad covers once clipped.</summary>
    public readonly QuadRect Visible => Clip is { } c ? Bounds.Intersect(QuadRect.Of(c)) : Bounds;
}

/// <summary>
/// Hidden-surface removal for a frame of flat quads drawn back to front, done before anything is drawn so that a
/// software rasteriser fills each pixel fewer times. A quad wholly inside a later opaque rectangle is dropped; a large
/// one-colour quad that such rectangles partly cover is cut into the pieces that stay in view. The frame's pixels are
/// what they would be without it: a dropped or cut-away part lies under an opaque rectangle that overwrites it, and a
/// piece is only used when the batch's own arithmetic puts its visible edges exactly where the whole quad's edges or
/// its neighbours' edges are, so no pixel is covered twice or missed. Pieces reach a little into the rectangle that
/// cuts them, where they are overwritten too.
/// </summary>
public sealed class Occlusion
{
    /// <summary>An opaque rectangle hides others only from this many pixels, and sides of this many.</summary>
    public const float MinOccluderArea = 1024, MinOccluderSide = 8;

    /// <summary>Only one-colour quads of this many pixels are cut: cutting small ones saves nothing.</summary>
    public const float MinCutArea = 4096;

    /// <summary>A cut never splits a quad into more pieces than this.</summary>
    public const int MaxPieces = 32;

    /// <summary>The nearest opaque rectangles kept for the test; farther ones are forgotten.</summary>
    public const int MaxOccluders = 64;

    /// <summary>How far a cut reaches into the rectangle that makes it (whole pixels keep the batch's sums exact).</summary>
    private const float CutInset = 1;

    private readonly List<QuadRect> _occluders = new();

    /// <summary>The occluders by the cells of a grid over the frame that they reach: a quad hidden by one lies with its
    /// top-left corner in one of its cells, so the test reads one cell's list, not all of them.</summary>
    private const int GridSide = 8;
    private readonly List<int>[] _cells = Enumerable.Range(0, GridSide * GridSide).Select(_ => new List<int>()).ToArray();
    private float _gridX, _gridY, _cellW, _cellH;

    /// <summary>The occluders by area, largest first: a cut takes the rectangles that hide most first, so the ones
    /// that would split it into too many pieces are the small ones.</summary>
    private readonly List<QuadRect> _largestFirst = new();

    private readonly List<QuadRect> _work = new();
    private readonly List<QuadRect> _next = new();

    /// <summary>The pieces of the last plan, by <see cref="OcclusionQuad.PieceStart"/>.</summary>
    public List<QuadRect> Pieces { get; } = new();

    /// <summary>Quads dropped in the last plan.</summary>
    public int Hidden { get; private set; }

    /// <summary>Plans <paramref name="quads"/> (in drawing order); a solid quad's pieces are drawn from a source of
    /// <paramref name="solidSourceSize"/> texels a side, stretched as the batch stretches any source.</summary>
    public void Plan(Span<OcclusionQuad> quads, int solidSourceSize)
    {
        _occluders.Clear();
        _largestFirst.Clear();
        Pieces.Clear();
        Hidden = 0;
        StartGrid(quads);
        for (var i = quads.Length - 1; i >= 0; i--)
        {
            ref var q = ref quads[i];
            q.PieceCount = -1;
            q.PieceStart = 0;
            var visible = q.Visible;
            if (visible.IsEmpty || IsHidden(visible))
            {
                q.PieceCount = 0;
                Hidden++;
                continue;
            }
            if (q.Solid && visible.Area >= MinCutArea && TryCut(q.Bounds, solidSourceSize, out var start, out var count))
            {
                q.PieceStart = start;
                q.PieceCount = count;
                if (count == 0) Hidden++;
            }
            if (q.Opaque && _occluders.Count < MaxOccluders && visible.Area >= MinOccluderArea &&
                visible.X1 - visible.X0 >= MinOccluderSide && visible.Y1 - visible.Y0 >= MinOccluderSide)
                AddOccluder(visible);
        }
    }

    private void StartGrid(Span<OcclusionQuad> quads)
    {
        foreach (var cell in _cells) cell.Clear();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref var q in quads)
        {
            x0 = MathF.Min(x0, q.Bounds.X0);
            y0 = MathF.Min(y0, q.Bounds.Y0);
            x1 = MathF.Max(x1, q.Bounds.X1);
            y1 = MathF.Max(y1, q.Bounds.Y1);
        }
        _gridX = x0;
        _gridY = y0;
        _cellW = MathF.Max((x1 - x0) / GridSide, 1);
        _cellH = MathF.Max((y1 - y0) / GridSide, 1);
    }

    private int Column(float x) => Math.Clamp((int)((x - _gridX) / _cellW), 0, GridSide - 1);
    private int Row(float y) => Math.Clamp((int)((y - _gridY) / _cellH), 0, GridSide - 1);

    private void AddOccluder(in QuadRect o)
    {
        var index = _occluders.Count;
        _occluders.Add(o);
        var at = _largestFirst.Count;
        while (at > 0 && _largestFirst[at - 1].Area < o.Area) at--;
        _largestFirst.Insert(at, o);
        for (var row = Row(o.Y0); row <= Row(o.Y1); row++)
            for (var column = Column(o.X0); column <= Column(o.X1); column++)
                _cells[row * GridSide + column].Add(index);
    }

    private bool IsHidden(in QuadRect r)
    {
        foreach (var index in _cells[Row(r.Y0) * GridSide + Column(r.X0)])
            if (_occluders[index].Contains(r)) return true;
        return false;
    }

    /// <summary>The quad less the parts under the opaque rectangles after it, as exact pieces; false when it is not
    /// worth cutting or the pieces could not be placed exactly. A rectangle that would split the pieces into more than
    /// <see cref="MaxPieces"/> is passed over: the part under it is drawn and painted over, as without the cut.</summary>
    private bool TryCut(QuadRect whole, int source, out int start, out int count)
    {
        start = Pieces.Count;
        count = 0;
        _work.Clear();
        _work.Add(whole);
        var cut = false;
        foreach (var o in _largestFirst)
        {
            if (!o.Overlaps(whole)) continue;
            // Cut lines on whole pixels inside the rectangle: the pieces reach into it, where it paints over them.
            var inner = new QuadRect(MathF.Ceiling(o.X0 + CutInset), MathF.Ceiling(o.Y0 + CutInset), MathF.Floor(o.X1 - CutInset),
                MathF.Floor(o.Y1 - CutInset));
            if (inner.IsEmpty) continue;
            _next.Clear();
            var split = false;
            foreach (var p in _work)
            {
                if (!p.Overlaps(inner))
                {
                    _next.Add(p);
                    continue;
                }
                split = true;
                Subtract(p, inner, _next);
            }
            if (!split || _next.Count > MaxPieces) continue;
            cut = true;
            _work.Clear();
            _work.AddRange(_next);
        }
        if (!cut) return false;
        foreach (var p in _work)
            if (!PlacesExactly(p, source)) return false;
        Pieces.AddRange(_work);
        count = _work.Count;
        return true;
    }

    /// <summary><paramref name="p"/> less <paramref name="hole"/> as up to four rectangles: the bands above and below
    /// the hole at full width, and the parts left and right of it between them. Neighbours share edge values.</summary>
    public static void Subtract(in QuadRect p, in QuadRect hole, List<QuadRect> output)
    {
        var top = MathF.Max(p.Y0, hole.Y0);
        var bottom = MathF.Min(p.Y1, hole.Y1);
        if (hole.Y0 > p.Y0) output.Add(new QuadRect(p.X0, p.Y0, p.X1, top));
        if (hole.Y1 < p.Y1) output.Add(new QuadRect(p.X0, bottom, p.X1, p.Y1));
        if (hole.X0 > p.X0) output.Add(new QuadRect(p.X0, top, MathF.Min(hole.X0, p.X1), bottom));
        if (hole.X1 < p.X1) output.Add(new QuadRect(MathF.Max(hole.X1, p.X0), top, p.X1, bottom));
    }

    /// <summary>Whether a piece drawn from its top-left corner with the scale <see cref="ScaleFor"/> gives, by the
    /// sprite batch's sums (far corner = corner + source size × scale), exactly its own far edges.</summary>
    public static bool PlacesExactly(in QuadRect p, int source)
    {
        var (sx, sy) = ScaleFor(p, source);
        return p.X0 + source * sx == p.X1 && p.Y0 + source * sy == p.Y1;
    }

    /// <summary>The scale that stretches a source of <paramref name="source"/> texels a side over a piece.</summary>
    public static (float X, float Y) ScaleFor(in QuadRect p, int source) => ((p.X1 - p.X0) / source, (p.Y1 - p.Y0) / source);
}
