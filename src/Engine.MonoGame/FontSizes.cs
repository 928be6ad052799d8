namespace Engine.MonoGame;

/// <summary>
/// The pixel size glyphs are rasterised at for a requested text size, and the factor they are drawn with.
/// Whole sizes are drawn exactly (crisp); in-between sizes, which come and go while a popup scales in, are drawn
/// from the next size of a short ladder, so an animation does not fill the glyph atlas with one-off sizes.
/// Layout and drawing both go through this, so measured and drawn text always agree.
/// </summary>
public static class FontSizes
{
    public const int Largest = 256;

    private static readonly int[] Ladder =
        { 8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 224, 256 };

    /// <summary>(base pixel size, scale); a base of 0 means nothing to draw.</summary>
    public static (int Base, float Scale) Resolve(float size)
    {
        if (!float.IsFinite(size) || size < 0.5f) return (0, 0);
        var whole = MathF.Round(size);
        if (MathF.Abs(size - whole) < 0.02f && whole <= Largest) return ((int)whole, 1f);
        foreach (var step in Ladder)
            if (step >= size) return (step, size / step);
        return (Largest, size / Largest);
    }

    /// <summary>The base sizes that the sizes from <paramref name="from"/> to <paramref name="to"/> are drawn from
    /// (a text zooming between them), smallest first: the two ends' own, and the ladder's steps that the sizes in
    /// between round up to.</summary>
    public static IEnumerable<int> Between(float from, float to)
    {
        var (first, _) = Resolve(from);
        if (first == 0) return Array.Empty<int>();
        var (last, _) = Resolve(to);
        var top = Largest;
        foreach (var step in Ladder)
            if (step >= to) { top = step; break; }
        var sizes = new SortedSet<int> { first, Math.Max(first, last) };
        foreach (var step in Ladder)
            if (step >= from && step <= top) sizes.Add(step);
        return sizes;
    }
}
