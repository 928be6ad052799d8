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
    public void ForgetFonts() => _bySize.Clear();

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
