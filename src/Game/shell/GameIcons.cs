using Engine;

namespace Game;

/// <summary>The icon atlases, one per loader of <see cref="GameIcons"/>.</summary>
public enum IconAtlas { Item, Tech, Head, Achieve, Expression, Auction, Build, Message, Production, Cooper, Com }

/// <summary>
/// The icon cache: each loader builds the sprite name from a prefix and the given name, and looks it up once in
/// its atlas; misses are remembered too. An icon is its picture (<see cref="IconPictures"/>) on a tile in the
/// atlas's shape, in a colour picked from the name. A name without a picture gets a letter tile instead (the
/// first character of the thing's name) and a log line naming it.
/// </summary>
public static class GameIcons
{
    public static readonly Dictionary<string, Sprite?> icons = new();

    /// <summary>The atlas layouts name bare pictures from ("Sprite/Picture:Message/msg_speed"): no tile behind.</summary>
    public const string PictureAtlas = "Sprite/Picture";

    /// <summary>The start of the log line of an icon drawn as a letter tile (the smoke runs look for it).</summary>
    public const string NoPicture = "icon without a picture";

    private sealed record Atlas(string Path, string Prefix, bool Padded, string? Table, string? IconColumn, string NameColumn,
                                Shape Shape, float Saturation, float Value, string? FixedGlyph = null, string? AlsoTable = null)
    {
        /// <summary>The atlas's folder of pictures ("Sprite/ItemIcon" keeps them in "ItemIcon").</summary>
        public string Folder => Path[(Path.LastIndexOf('/') + 1)..];
    }

    private static readonly Atlas Item = new("Sprite/ItemIcon", "item_", false, ConfigName.Item, "icon", "name", Shape.Rounded(22), 0.42f, 0.80f);
    // The robot technologies draw their icons from this atlas too.
    private static readonly Atlas Tech = new("Sprite/TechIcon", "tech_", false, ConfigName.Tech, "icon", "name", new Shape(ShapeKind.Hexagon), 0.50f, 0.72f,
        AlsoTable: ConfigName.RobotTech);
    private static readonly Atlas Head = new("Sprite/HeadIcon", "man_", true, ConfigName.Manager, "icon", "name", Shape.Circle, 0.35f, 0.78f);
    private static readonly Atlas Achieve = new("Sprite/AchieveIcon", "achieve_", false, ConfigName.Achieve, "icon", "name", new Shape(ShapeKind.Star), 0.55f, 0.88f);
    private static readonly Atlas Expression = new("Sprite/ExpressionIcon", "expression_", true, null, null, "name", Shape.Circle, 0.55f, 0.95f);
    private static readonly Atlas Auction = new("Sprite/AuctionIcon", "auc_", true, ConfigName.Auction, "icon", "name", Shape.Rounded(26), 0.40f, 0.70f);
    private static readonly Atlas Build = new("Sprite/BuildIcon", "im_f_", true, ConfigName.House, "icon", "room", Shape.Rounded(14), 0.30f, 0.75f, "楼");
    private static readonly Atlas Message = new("Sprite/Message", "msg_", true, ConfigName.Msg, "icon", "title", Shape.Circle, 0.45f, 0.80f);
    private static readonly Atlas Production = new("Sprite/Production", "cangpin_4_", true, ConfigName.Production, "icon", "name", Shape.Rounded(30), 0.38f, 0.66f);
    private static readonly Atlas Cooper = new("Sprite/CoomperationIcon", "coop_", true, null, null, "name", Shape.Rounded(18), 0.45f, 0.74f, "合");
    private static readonly Atlas Com = new("Sprite/ComIcon", "com_", false, ConfigName.Company, null, "name", Shape.Rounded(20), 0.50f, 0.76f);

    public static Sprite? LoadItemIcon(string name) => Load(Item, name);
    public static Sprite? LoadTechIcon(string name) => Load(Tech, name);
    public static Sprite? LoadHeadIcon(string name) => Load(Head, name);
    public static Sprite? LoadAchieveIcon(string name) => Load(Achieve, name);
    public static Sprite? LoadExpressionIocn(string name) => Load(Expression, name);
    public static Sprite? LoadAuctionIcon(string name) => Load(Auction, name);
    public static Sprite? LoadBuildIcon(string name) => Load(Build, name);
    public static Sprite? LoadMessageIcon(string name) => Load(Message, name);
    public static Sprite? LoadProductionIcon(string name) => Load(Production, name);
    public static Sprite? LoadCooperIocn(string name) => Load(Cooper, name);
    public static Sprite? LoadComIcon(string name) => Load(Com, name);

    /// <summary>Forgets every picture (a new difficulty's tables may name things differently).</summary>
    public static void Clear() => icons.Clear();

    private static readonly Atlas[] All = { Item, Tech, Head, Achieve, Expression, Auction, Build, Message, Production, Cooper, Com };
    private static EngineHost? _registeredOn;

    internal static void ResetProcessState()
    {
        icons.Clear();
        _registeredOn = null;
    }

    /// <summary>Lets the sprite library draw every icon atlas, so layouts naming an icon get the same picture.</summary>
    public static void RegisterAtlases(EngineHost host)
    {
        if (_registeredOn == host) return;
        _registeredOn = host;
        icons.Clear();
        foreach (var atlas in All)
        {
            var a = atlas;
            host.Sprites.RegisterResolver(a.Path, spriteName =>
                Make(a, spriteName.StartsWith(a.Prefix) ? spriteName[a.Prefix.Length..] : spriteName, spriteName));
        }
        host.Sprites.RegisterResolver(PictureAtlas, Bare);
    }

    /// <summary>
    /// A picture over a tile of the given shape and colour from a sprite reference ("Sprite/AuctionIcon:auc_416"), or
    /// a letter tile with <paramref name="glyph"/> (and a log line) when the reference names no picture.
    /// </summary>
    public static Sprite PictureTile(string reference, Shape shape, Color back, string glyph)
    {
        var colon = reference.IndexOf(':');
        var folder = colon > 0 ? reference[..colon] : "";
        folder = folder[(folder.LastIndexOf('/') + 1)..];
        var key = colon > 0 ? reference[(colon + 1)..] : reference;
        var picture = IconPictures.Find(folder, key);
        if (picture != null) return OnTile(key, shape, back, picture, Inset(shape));
        Log.Warning($"{NoPicture}: {reference} is drawn as a letter tile");
        return Sprite.Badge(key, shape, back, glyph, Color.White, RingOf(shape), new Color(1, 1, 1, 0.35f));
    }

    // "Message/msg_speed": the picture alone, filling the image.
    private static Sprite? Bare(string name)
    {
        var slash = name.IndexOf('/');
        var picture = slash > 0 ? IconPictures.Find(name[..slash], name[(slash + 1)..]) : null;
        if (picture != null) return new Sprite(name, new SpriteLayer[] { new ImageLayer(picture, Sprite.Full, Color.White) });
        Log.Warning($"{NoPicture}: {PictureAtlas}:{name} is drawn as a letter tile");
        return null;
    }

    /// <summary>A tile with a picture on it, inset by <paramref name="inset"/> of its size on every side.</summary>
    private static Sprite OnTile(string name, Shape shape, Color back, Picture picture, float inset) => new(name, new SpriteLayer[]
    {
        new ShapeLayer(shape, Sprite.Full, back),
        new ShapeLayer(RingOf(shape), Sprite.Full, new Color(1, 1, 1, 0.35f)),
        new ImageLayer(picture, new Rect(inset, inset, 1 - 2 * inset, 1 - 2 * inset), Color.White),
    });

    private static Shape RingOf(Shape shape) =>
        new(shape.Kind == ShapeKind.Circle ? ShapeKind.Ring : shape.Kind, shape.Radius, 0.08f);

    // How far a picture keeps from the tile's edge: more in a circle or hexagon, whose corners are cut.
    private static float Inset(Shape shape) => shape.Kind switch
    {
        ShapeKind.Circle => 0.16f,
        ShapeKind.Hexagon => 0.2f,
        _ => 0.13f,
    };

    /// <summary>The picture a loader shows for a name, as "folder/sprite name" ("HeadIcon/man_03" for the head
    /// icon "3"): the key of <see cref="IconPictures"/>.</summary>
    public static string PictureKey(IconAtlas atlas, string name)
    {
        var a = All[(int)atlas];
        return a.Folder + "/" + SpriteName(a, name);
    }

    private static string SpriteName(Atlas atlas, string? name)
    {
        name ??= "";
        if (atlas.Padded && name.Length <= 1) name = "0" + name;
        return atlas.Prefix + name;
    }

    private static Sprite? Load(Atlas atlas, string? name)
    {
        var spriteName = SpriteName(atlas, name);
        if (icons.TryGetValue(spriteName, out var cached)) return cached;
        if (!EngineHost.HasCurrent) return null;
        RegisterAtlases(EngineHost.Current);
        var sprite = EngineHost.Current.Sprites.Get(atlas.Path, spriteName);
        icons[spriteName] = sprite;
        return sprite;
    }

    private static Sprite Make(Atlas atlas, string name, string spriteName)
    {
        var picture = IconPictures.Find(atlas.Folder, spriteName);
        var hue = SpriteLibrary.StableHash(atlas.Prefix + name) % 360;
        var back = Palette.FromHsv(hue, atlas.Saturation, atlas.Value);
        if (atlas == Expression)
            return picture != null ? OnTile(spriteName, Shape.Circle, MoodColor(name), picture, 0.1f) : RobotFace(spriteName, name);
        if (picture != null)
        {
            // Achievements keep their soft disc in a pale colour of their hue.
            if (atlas.Shape.Kind == ShapeKind.Star) return OnTile(spriteName, Shape.Circle, Palette.FromHsv(hue, 0.3f, 0.93f), picture, 0.16f);
            return OnTile(spriteName, atlas.Shape, back, picture, Inset(atlas.Shape));
        }
        Log.Warning($"{NoPicture}: {atlas.Path}:{spriteName} is drawn as a letter tile");
        var label = atlas.FixedGlyph ?? GlyphFor(atlas, name);
        if (atlas.Shape.Kind == ShapeKind.Star)
        {
            // Achievements: a gold star on a soft disc.
            return new Sprite(spriteName, new SpriteLayer[]
            {
                new ShapeLayer(Shape.Circle, Sprite.Full, Palette.FromHsv(hue, 0.25f, 0.95f)),
                new ShapeLayer(atlas.Shape, new Rect(0.1f, 0.1f, 0.8f, 0.8f), Palette.FromHsv(42, 0.70f, 0.92f)),
                new GlyphLayer(label, new Rect(0.25f, 0.22f, 0.5f, 0.5f), Color.FromBytes(90, 50, 10), 0.62f),
            });
        }
        return Sprite.Badge(spriteName, atlas.Shape, back, label, Color.White, RingOf(atlas.Shape), new Color(1, 1, 1, 0.35f));
    }

    /// <summary>The disc behind a robot face: grey for a weak skill, amber, green at level 50.</summary>
    private static Color MoodColor(string name) => name.TrimStart('0') switch
    {
        "3" => Color.FromBytes(150, 205, 120),
        "2" => Color.FromBytes(240, 205, 130),
        _ => Color.FromBytes(200, 200, 200),
    };

    /// <summary>
    /// A robot's face for the hospital screen's robot faces: "01" a grey robot with a frown (a weak skill),
    /// "02" an amber robot with a straight mouth, "03" a green robot with an open smile (a skill of level 50).
    /// </summary>
    private static Sprite RobotFace(string spriteName, string name)
    {
        var mood = name.TrimStart('0');
        var (head, mouthShape, mouth) = mood switch
        {
            "3" => (Color.FromBytes(92, 170, 64), new Shape(ShapeKind.TriangleDown), new Rect(0.32f, 0.2f, 0.36f, 0.15f)),
            "2" => (Color.FromBytes(224, 170, 80), Shape.Rounded(3), new Rect(0.34f, 0.27f, 0.32f, 0.06f)),
            _ => (Color.FromBytes(150, 150, 150), new Shape(ShapeKind.TriangleUp), new Rect(0.37f, 0.24f, 0.26f, 0.09f)),
        };
        var dark = Color.FromBytes(60, 40, 24);
        return new Sprite(spriteName, new SpriteLayer[]
        {
            new ShapeLayer(Shape.Solid, new Rect(0.475f, 0.78f, 0.05f, 0.12f), dark),
            new ShapeLayer(Shape.Circle, new Rect(0.42f, 0.85f, 0.16f, 0.15f), head),
            new ShapeLayer(Shape.Rounded(22), new Rect(0.08f, 0.06f, 0.84f, 0.76f), head),
            new ShapeLayer(Shape.Rounded(16), new Rect(0.17f, 0.15f, 0.66f, 0.55f), new Color(1, 1, 1, 0.88f)),
            new ShapeLayer(Shape.Circle, new Rect(0.28f, 0.42f, 0.15f, 0.15f), dark),
            new ShapeLayer(Shape.Circle, new Rect(0.57f, 0.42f, 0.15f, 0.15f), dark),
            new ShapeLayer(mouthShape, mouth, dark),
        });
    }

    /// <summary>The first character of the name of the row whose icon cell (or key) is the given name.</summary>
    private static string GlyphFor(Atlas atlas, string name)
    {
        foreach (var tableName in new[] { atlas.Table, atlas.AlsoTable })
        {
            if (tableName == null || !XmlLoad.XmlDic.TryGetValue(tableName, out var table)) continue;
            var view = new XmlData(table);
            foreach (var row in view.dataList)
            {
                var matches = atlas.IconColumn != null && row.TryGetValue(atlas.IconColumn, out var icon) && icon == name;
                if (!matches && row.TryGetValue("id", out var id)) matches = id == name || id == name.TrimStart('0');
                if (!matches) continue;
                var text = row.GetValueOrDefault(atlas.NameColumn) ?? "";
                var first = text.FirstOrDefault(c => !char.IsWhiteSpace(c) && c != '【' && c != '[');
                if (first != default) return first.ToString();
            }
        }
        var digits = new string(name.Where(char.IsLetterOrDigit).ToArray()).TrimStart('0');
        return digits.Length <= 2 ? digits : digits[^2..];
    }
}
