using FontStashSharp;

namespace Engine.MonoGame;

/// <summary>
/// Text measurements from the real font, at the pixel size the renderer draws each text size with
/// (<see cref="FontSizes"/>): advances are whole pixels at the base size, kerning is off, so a run drawn in one
/// call is exactly as wide as the sum of its characters' advances and layout and drawing agree.
/// </summary>
public sealed class FontTextMetrics : ITextMetrics
{
    private readonly FontSystem _fonts;
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();
    private readonly Dictionary<long, int> _advances = new();

    public FontTextMetrics(FontSystem fonts)
    {
        _fonts = fonts;
    }

    /// <summary>Stand-in drawn for characters the font lacks (and for characters outside the basic plane).</summary>
    public const char Missing = '?';

    public DynamicSpriteFont FontAt(int pixels)
    {
        if (!_bySize.TryGetValue(pixels, out var f))
        {
            f = _fonts.GetFont(pixels);
            _bySize[pixels] = f;
        }
        return f;
    }

    /// <summary>Drops the fonts of each size (their glyph caches) after the font system started afresh;
    /// advances stay, they belong to the font file.</summary>
    public void ForgetFonts()
    {
        _bySize.Clear();
        _prepared.Clear();
        _pending.Clear();
    }

    // Glyphs of texts about to be shown, rasterised a few a frame before they are first drawn.
    private readonly HashSet<long> _prepared = new();
    private readonly Queue<(int Size, char C)> _pending = new();
    private readonly char[] _one = new char[1];

    /// <summary>Glyphs waiting to be rasterised.</summary>
    public int PendingGlyphs => _pending.Count;

    public void Prepare(string text, float fontSize, float largestScale = 1)
    {
        foreach (var size in FontSizes.Between(fontSize, fontSize * MathF.Max(1, largestScale)))
        {
            foreach (var ch in text)
            {
                if (char.IsWhiteSpace(ch) || char.IsControl(ch) || char.IsLowSurrogate(ch)) continue;
                var c = char.IsHighSurrogate(ch) ? Missing : ch;
                if (_prepared.Add((long)size << 32 | c)) _pending.Enqueue((size, c));
            }
        }
    }

    /// <summary>Rasterises waiting glyphs into the font's atlas through <paramref name="target"/> (which draws
    /// nothing) until <paramref name="budgetMs"/> milliseconds are spent; returns how many were done.</summary>
    public int RasterisePending(FontStashSharp.Interfaces.IFontStashRenderer2 target, double budgetMs)
    {
        if (_pending.Count == 0) return 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var done = 0;
        while (_pending.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            var (size, c) = _pending.Dequeue();
            _one[0] = c;
            FontAt(size).DrawText(target, new string(_one), Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
            done++;
        }
        return done;
    }

    public float Advance(char c, float fontSize)
    {
        var (size, scale) = FontSizes.Resolve(fontSize);
        return size == 0 ? 0 : AdvanceAt(size, c) * scale;
    }

    public float LineHeight(float fontSize)
    {
        var (size, scale) = FontSizes.Resolve(fontSize);
        return size == 0 ? 0 : FontAt(size).LineHeight * scale;
    }

    /// <summary>The whole-pixel advance of a character at a base size.</summary>
    public int AdvanceAt(int size, char c)
    {
        var key = (long)size << 32 | c;
        if (_advances.TryGetValue(key, out var a)) return a;
        if (char.IsLowSurrogate(c)) a = 0;
        else
        {
            // A character outside the basic plane is drawn as one stand-in: its first half carries the advance.
            var text = char.IsHighSurrogate(c) ? Missing.ToString() : c.ToString();
            var glyphs = FontAt(size).GetGlyphs(text, Microsoft.Xna.Framework.Vector2.Zero);
            a = glyphs.Count == 0 ? 0 : glyphs[0].XAdvance;
        }
        _advances[key] = a;
        return a;
    }
}
