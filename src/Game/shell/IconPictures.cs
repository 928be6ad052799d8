using Engine;

namespace Game;

/// <summary>
/// The icon pictures shipped beside the game: "icons/&lt;atlas folder&gt;/&lt;sprite name&gt;.png"
/// ("icons/ItemIcon/item_1011.png"). The folder is listed once, at the first icon asked for.
/// </summary>
public static class IconPictures
{
    private static readonly object Gate = new();
    private static Dictionary<string, Picture>? _index;
    private static string? _root;

    internal static void ResetProcessState()
    {
        lock (Gate)
        {
            _root = null;
            _index = null;
        }
    }

    /// <summary>The folder of the pictures (the "icons" folder beside the game by default).</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "icons");
        set
        {
            lock (Gate)
            {
                _root = value;
                _index = null;
            }
        }
    }

    /// <summary>The picture of a sprite of an atlas folder, or null.</summary>
    public static Picture? Find(string folder, string spriteName) =>
        Index().TryGetValue(folder + "/" + spriteName, out var p) ? p : null;

    /// <summary>Every picture, by "folder/sprite name".</summary>
    public static IReadOnlyDictionary<string, Picture> All => Index();

    private static Dictionary<string, Picture> Index()
    {
        lock (Gate)
        {
            if (_index != null) return _index;
            var index = new Dictionary<string, Picture>(StringComparer.Ordinal);
            if (Directory.Exists(Root))
            {
                foreach (var dir in Directory.EnumerateDirectories(Root))
                {
                    var folder = Path.GetFileName(dir);
                    foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
                    {
                        var key = folder + "/" + Path.GetFileNameWithoutExtension(file);
                        index[key] = new Picture(key, file);
                    }
                }
            }
            else
            {
                Log.Warning($"no icon pictures in {Root}: icons are drawn as letter tiles");
            }
            return _index = index;
        }
    }
}
