namespace Engine;

/// <summary>The flat shapes the renderer can fill. Rounded rectangles are drawn nine-sliced at any size.</summary>
public enum ShapeKind { Rect, RoundedRect, Circle, Ring, Diamond, Hexagon, Star, TriangleUp, TriangleDown, TriangleLeft, TriangleRight, Shadow }

/// <summary>A white shape the renderer rasterises once and tints at draw time.
/// Radius: corner radius in canvas units (RoundedRect, Shadow). Thickness: ring width as a fraction of the radius.</summary>
public readonly record struct Shape(ShapeKind Kind, float Radius = 0, float Thickness = 0)
{
    public static readonly Shape Solid = new(ShapeKind.Rect);
    public static Shape Rounded(float radius) => new(ShapeKind.RoundedRect, radius);
    public static readonly Shape Circle = new(ShapeKind.Circle);

    /// <summary>Nine-sliced shapes keep their corners whatever the size of the rectangle.</summary>
    public bool IsSliced => Kind is ShapeKind.RoundedRect or ShapeKind.Shadow;
}

/// <summary>One layer of a sprite, placed in a fraction of the image's rectangle (0..1, y up).</summary>
public abstract record SpriteLayer(Rect Area, Color Color);

public sealed record ShapeLayer(Shape Shape, Rect Area, Color Color) : SpriteLayer(Area, Color);

/// <summary>Text drawn inside the layer's area, sized to its height times <see cref="Scale"/>.</summary>
public sealed record GlyphLayer(string Text, Rect Area, Color Color, float Scale = 0.62f) : SpriteLayer(Area, Color);

/// <summary>A square picture drawn into the largest square centred in the layer's area, tinted by the colour.</summary>
public sealed record ImageLayer(Picture Picture, Rect Area, Color Color) : SpriteLayer(Area, Color);

/// <summary>
/// A square picture file (PNG with transparency). The engine only names it: the renderer reads the file the first
/// time the picture is drawn and keeps it in its own texture at the sizes it is drawn at.
/// </summary>
public sealed class Picture
{
    public Picture(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>What the picture is known by ("ItemIcon/item_1011").</summary>
    public string Name { get; }

    /// <summary>The PNG file.</summary>
    public string Path { get; }

    public override string ToString() => Name;
}

/// <summary>
/// A picture drawn from layers: tinted shapes, glyphs and pictures from files (a badge is a shape with a glyph or a
/// picture on it). The image widget multiplies every layer's colour by its own.
/// </summary>
public sealed class Sprite
{
    public static readonly Rect Full = new(0, 0, 1, 1);

    public Sprite(string name, IReadOnlyList<SpriteLayer> layers, float nativeWidth = 100, float nativeHeight = 100)
    {
        Name = name;
        Layers = layers;
        NativeWidth = nativeWidth;
        NativeHeight = nativeHeight;
    }

    public string Name { get; }
    public IReadOnlyList<SpriteLayer> Layers { get; }
    public float NativeWidth { get; }
    public float NativeHeight { get; }

    public static Sprite FromShape(string name, Shape shape) =>
        new(name, new SpriteLayer[] { new ShapeLayer(shape, Full, Color.White) });

    /// <summary>A badge: a coloured background shape with a glyph (one or two characters) on it.</summary>
    public static Sprite Badge(string name, Shape background, Color backColor, string glyph, Color glyphColor, Shape? ring = null, Color? ringColor = null)
    {
        var layers = new List<SpriteLayer> { new ShapeLayer(background, Full, backColor) };
        if (ring is { } r) layers.Add(new ShapeLayer(r, Full, ringColor ?? Color.White));
        if (!string.IsNullOrEmpty(glyph)) layers.Add(new GlyphLayer(glyph, Full, glyphColor, glyph.Length > 1 ? 0.42f : 0.56f));
        return new Sprite(name, layers);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Sprites by atlas path and name ("Sprite/ItemIcon", "item_101"). Built-in shape names resolve everywhere:
/// "rect", "circle", "ring", "round8" (rounded, radius 8), "diamond", "hexagon", "star", "tri_up/down/left/right",
/// "shadow16". Atlases without a registered picture get a resolver (the game supplies one per atlas) or a
/// neutral badge derived from the name, so every id gets a distinct picture.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _cache = new();
    private readonly Dictionary<string, Func<string, Sprite?>> _resolvers = new();

    public void Register(string atlas, Sprite sprite) => _cache[Key(atlas, sprite.Name)] = sprite;

    /// <summary>Builds pictures of an atlas on demand.</summary>
    public void RegisterResolver(string atlas, Func<string, Sprite?> resolver) => _resolvers[Norm(atlas)] = resolver;

    /// <summary>A sprite given as "atlas:name", "atlas/name" with a known atlas, or a built-in shape name.</summary>
    public Sprite? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var colon = text.IndexOf(':');
        if (colon > 0) return Get(text[..colon], text[(colon + 1)..]);
        var builtIn = BuiltIn(text);
        if (builtIn != null) return builtIn;
        var slash = text.LastIndexOf('/');
        if (slash > 0) return Get(text[..slash], text[(slash + 1)..]);
        return null;
    }

    public Sprite? Get(string atlas, string name)
    {
        var key = Key(atlas, name);
        if (_cache.TryGetValue(key, out var s)) return s;
        s = BuiltIn(name);
        if (s == null && _resolvers.TryGetValue(Norm(atlas), out var r)) s = r(name);
        s ??= Fallback(name);
        _cache[key] = s;
        return s;
    }

    public static Sprite? BuiltIn(string name)
    {
        switch (name)
        {
            case "rect": return Sprite.FromShape(name, Shape.Solid);
            case "circle": return Sprite.FromShape(name, Shape.Circle);
            case "ring": return Sprite.FromShape(name, new Shape(ShapeKind.Ring, 0, 0.18f));
            case "diamond": return Sprite.FromShape(name, new Shape(ShapeKind.Diamond));
            case "hexagon": return Sprite.FromShape(name, new Shape(ShapeKind.Hexagon));
            case "star": return Sprite.FromShape(name, new Shape(ShapeKind.Star));
            case "tri_up": return Sprite.FromShape(name, new Shape(ShapeKind.TriangleUp));
            case "tri_down": return Sprite.FromShape(name, new Shape(ShapeKind.TriangleDown));
            case "tri_left": return Sprite.FromShape(name, new Shape(ShapeKind.TriangleLeft));
            case "tri_right": return Sprite.FromShape(name, new Shape(ShapeKind.TriangleRight));
        }
        if (name.StartsWith("round") && float.TryParse(name.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture, out var r))
            return Sprite.FromShape(name, Shape.Rounded(r));
        if (name.StartsWith("shadow") && float.TryParse(name.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture, out var sr))
            return Sprite.FromShape(name, new Shape(ShapeKind.Shadow, sr));
        return null;
    }

    /// <summary>A neutral badge: a colour picked from the name and its last two characters.</summary>
    public static Sprite Fallback(string name)
    {
        var hue = StableHash(name) % 360;
        var back = Palette.FromHsv(hue, 0.45f, 0.78f);
        var digits = new string(name.Where(char.IsLetterOrDigit).ToArray());
        var glyph = digits.Length <= 2 ? digits : digits[^2..];
        return Sprite.Badge(name, Shape.Rounded(18), back, glyph.ToUpperInvariant(), Color.White);
    }

    public static int StableHash(string s)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in s) { h ^= ch; h *= 16777619u; }
            return (int)(h & 0x7fffffff);
        }
    }

    private static string Norm(string atlas) => atlas.Trim('/').ToLowerInvariant();
    private static string Key(string atlas, string name) => Norm(atlas) + "|" + name;
}

public static class Palette
{
    public static Color FromHsv(float hueDegrees, float s, float v, float a = 1f)
    {
        var h = ((hueDegrees % 360) + 360) % 360 / 60f;
        var c = v * s;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var m = v - c;
        var (r, g, b) = h switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, a);
    }
}
