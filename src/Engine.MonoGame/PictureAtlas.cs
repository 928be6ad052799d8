using StbImageSharp;

namespace Engine.MonoGame;

/// <summary>
/// The picture part of the shared texture: pictures read from their PNG files the first time they are drawn,
/// scaled down on the CPU (an area average, in premultiplied alpha) to the size step they are drawn at, and packed
/// into rows below the shapes, so a screen full of icons stays one sprite batch. A picture drawn at several sizes
/// gets a copy per size step. When the rows are full the pictures are packed afresh from the next frame on (what is
/// still drawn comes back as it is drawn); until then a picture that found no room uses a size already packed, or
/// is left out for that frame.
/// </summary>
public sealed class PictureAtlas
{
    /// <summary>The sizes a picture is kept at, in texels; larger draws stretch the largest.</summary>
    public static readonly int[] Steps = { 16, 24, 32, 48, 64, 96, 128 };

    /// <summary>Clear texels around every picture (so filtering never reaches a neighbour).</summary>
    public const int Padding = 1;

    private readonly ShelfPacker _packer;
    private readonly DirtyBox _dirty = new();
    private readonly Dictionary<(Picture, int), PixelRect?> _placed = new();
    private readonly HashSet<string> _unreadable = new();
    private readonly Func<string, byte[]> _read;
    private bool _resetPending;
    private bool _warnedFull;

    /// <param name="top">The texture row the region starts at.</param>
    /// <param name="read">Reads a picture's file (the file system by default).</param>
    public PictureAtlas(int width, int height, int top, Func<string, byte[]>? read = null)
    {
        if (width < 64 || height < 64) throw new ArgumentOutOfRangeException(nameof(width), "the picture region needs at least 64 x 64 texels");
        Width = width;
        Height = height;
        Top = top;
        Pixels = new uint[width * height];
        _packer = new ShelfPacker(width, height);
        _read = read ?? File.ReadAllBytes;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The first texture row of the region.</summary>
    public int Top { get; }

    /// <summary>Row-major premultiplied RGBA texels of the region (red in the low byte).</summary>
    public uint[] Pixels { get; }

    /// <summary>Rows used so far.</summary>
    public int UsedHeight => _packer.UsedHeight;

    /// <summary>Pictures packed now (one per picture and size step).</summary>
    public int Packed => _placed.Values.Count(v => v != null);

    /// <summary>How often the region was full and packed afresh.</summary>
    public int Resets { get; private set; }

    /// <summary>The size step for a picture drawn <paramref name="pixels"/> wide.</summary>
    public static int Step(float pixels)
    {
        foreach (var s in Steps)
            if (s >= pixels - 0.01f) return s;
        return Steps[^1];
    }

    /// <summary>Starts a frame: a region found full during the last frame is emptied now.</summary>
    public void BeginFrame()
    {
        if (!_resetPending) return;
        _resetPending = false;
        _placed.Clear();
        _packer.Clear();
        Resets++;
    }

    /// <summary>
    /// The texels (in texture coordinates) holding the picture at the size step for <paramref name="pixels"/>;
    /// null when its file cannot be read or there is no room.
    /// </summary>
    public PixelRect? Get(Picture picture, float pixels)
    {
        var size = Step(pixels);
        if (_placed.TryGetValue((picture, size), out var found)) return found;
        if (_unreadable.Contains(picture.Path)) return null;
        var texels = Load(picture, size);
        if (texels == null) return null;
        var cell = _packer.Allocate(size + 2 * Padding, size + 2 * Padding);
        if (cell is not { } c)
        {
            // Full: nothing moves during this frame (quads already batched point at the packed texels).
            _resetPending = true;
            if (!_warnedFull)
            {
                _warnedFull = true;
                Log.Warning($"picture atlas ({Width}x{Height}) is full: pictures are packed afresh from the next frame");
            }
            return Nearest(picture, size);
        }
        for (var y = 0; y < c.Height; y++)
            Array.Clear(Pixels, (c.Y + y) * Width + c.X, c.Width);
        for (var y = 0; y < size; y++)
            Array.Copy(texels, y * size, Pixels, (c.Y + Padding + y) * Width + c.X + Padding, size);
        _dirty.Mark(c);
        var rect = new PixelRect(c.X + Padding, Top + c.Y + Padding, size, size);
        _placed[(picture, size)] = rect;
        return rect;
    }

    /// <summary>The region changed since the last call, in the region's own rows (add <see cref="Top"/> for the texture).</summary>
    public bool TakeDirty(out PixelRect region) => _dirty.Take(out region);

    public uint[] CopyRegion(PixelRect r, uint[]? buffer = null) => DirtyBox.Copy(Pixels, Width, r, buffer);

    private PixelRect? Nearest(Picture picture, int size)
    {
        PixelRect? best = null;
        var bestGap = int.MaxValue;
        foreach (var ((p, s), v) in _placed)
        {
            if (!ReferenceEquals(p, picture) || v == null) continue;
            var gap = Math.Abs(s - size);
            if (gap < bestGap) (best, bestGap) = (v, gap);
        }
        return best;
    }

    private uint[]? Load(Picture picture, int size)
    {
        try
        {
            return Decode(_read(picture.Path), size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _unreadable.Add(picture.Path);
            Log.Warning($"picture {picture.Name} cannot be read from {picture.Path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A PNG file's bytes as size x size premultiplied texels.</summary>
    public static uint[] Decode(byte[] png, int size)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        return Resample(image.Data, image.Width, image.Height, size);
    }

    /// <summary>
    /// Decodes each of these pictures once and scales it to a few sizes, keeping nothing, on the calling thread: the
    /// decoder's code is compiled, and optimised in each of its loops the files take (each kind of row filter has its
    /// own), before an icon is drawn, so a first picture in play does not wait for the compiler. Unreadable files are
    /// passed over (drawing reports them).
    /// </summary>
    public static void Rehearse(IEnumerable<Picture> pictures)
    {
        foreach (var path in pictures.Select(p => p.Path).Distinct())
        {
            try
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
                foreach (var size in RehearsedSteps) Resample(image.Data, image.Width, image.Height, size);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
            }
        }
    }

    private static readonly int[] RehearsedSteps = { 32, 64 };

    /// <summary>
    /// Straight RGBA bytes (w x h) scaled to size x size premultiplied texels: each texel the average of the source
    /// area it covers (pictures are only ever made smaller; a smaller source is stretched the same way).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static uint[] Resample(byte[] rgba, int w, int h, int size)
    {
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) throw new ArgumentException("picture data does not match its size");
        // The working rows come from a pool: a picture's floats would otherwise be a large object, each one a full
        // collection.
        var pool = System.Buffers.ArrayPool<float>.Shared;
        var src = pool.Rent(w * h * 4);
        var rows = pool.Rent(size * h * 4);
        var both = pool.Rent(size * size * 4);
        try
        {
            // Premultiply first, so transparent texels give no colour to their neighbours.
            for (var i = 0; i < w * h; i++)
            {
                var a = rgba[i * 4 + 3] / 255f;
                src[i * 4] = rgba[i * 4] / 255f * a;
                src[i * 4 + 1] = rgba[i * 4 + 1] / 255f * a;
                src[i * 4 + 2] = rgba[i * 4 + 2] / 255f * a;
                src[i * 4 + 3] = a;
            }
            ScaleAxis(src, w, h, size, horizontal: true, rows);    // size x h
            ScaleAxis(rows, size, h, size, horizontal: false, both); // size x size
            var texels = new uint[size * size];
            for (var i = 0; i < texels.Length; i++)
            {
                var a = Byte(both[i * 4 + 3]);
                texels[i] = Math.Min(Byte(both[i * 4]), a) | Math.Min(Byte(both[i * 4 + 1]), a) << 8 | Math.Min(Byte(both[i * 4 + 2]), a) << 16 | a << 24;
            }
            return texels;
        }
        finally
        {
            pool.Return(src);
            pool.Return(rows);
            pool.Return(both);
        }
    }

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Box filter along one axis into dst: output texel k covers source [k * n / size, (k + 1) * n / size).
    // Texels a source covers nothing of stay as they were in dst (cleared first).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void ScaleAxis(float[] src, int w, int h, int size, bool horizontal, float[] dst)
    {
        var n = horizontal ? w : h;
        var outW = horizontal ? size : w;
        var outH = horizontal ? h : size;
        Array.Clear(dst, 0, outW * outH * 4);
        var ratio = n / (float)size;
        var lines = horizontal ? h : w;
        // Along a row the source texels of a line are 4 floats apart, down a column a row apart.
        var step = horizontal ? 4 : w * 4;
        for (var k = 0; k < size; k++)
        {
            var from = k * ratio;
            var to = from + ratio;
            var first = (int)MathF.Floor(from);
            for (var line = 0; line < lines; line++)
            {
                float r = 0, g = 0, b = 0, a = 0, weight = 0;
                var s = (horizontal ? line * w + first : first * w + line) * 4;
                for (var i = first; i < to && i < n; i++, s += step)
                {
                    var cover = MathF.Min(i + 1, to) - MathF.Max(i, from);
                    if (cover <= 0) continue;
                    r += src[s] * cover;
                    g += src[s + 1] * cover;
                    b += src[s + 2] * cover;
                    a += src[s + 3] * cover;
                    weight += cover;
                }
                if (weight <= 0) continue;
                var d = (horizontal ? line * outW + k : k * outW + line) * 4;
                dst[d] = r / weight;
                dst[d + 1] = g / weight;
                dst[d + 2] = b / weight;
                dst[d + 3] = a / weight;
            }
        }
    }
}
