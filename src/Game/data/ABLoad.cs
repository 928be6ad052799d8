using System.IO.Compression;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// An opened data bundle: named text assets (each one XML document). On disk a bundle is a zip
/// archive of "&lt;asset&gt;.xml" entries with every byte scrambled by <see cref="OtherTool.key"/>.
/// </summary>
public sealed class AssetBundle
{
    public const string EntryExtension = ".xml";

    private readonly Dictionary<string, string> _texts;

    public string Name { get; }

    public AssetBundle(string name, Dictionary<string, string> texts)
    {
        Name = name;
        _texts = texts;
    }

    /// <summary>The asset names, sorted.</summary>
    public IEnumerable<string> AssetNames => _texts.Keys.Order(StringComparer.Ordinal);

    /// <summary>The text of the named asset, or null when the bundle has none of that name.</summary>
    public string? LoadAsset(string name) => _texts.GetValueOrDefault(name);

    /// <summary>
    /// Opens a bundle from its unscrambled bytes (a zip archive). Every entry is checked against the length and
    /// checksum the archive records for it, and its text must be well-formed UTF-8: a damaged bundle is refused
    /// with the asset it was found in, never read as a slightly different table.
    /// </summary>
    public static AssetBundle Open(string name, byte[] unscrambled)
    {
        string? asset = null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(unscrambled, writable: false), ZipArchiveMode.Read);
            var texts = new Dictionary<string, string>(zip.Entries.Count, StringComparer.Ordinal);
            foreach (var entry in zip.Entries)
            {
                if (!entry.FullName.EndsWith(EntryExtension, StringComparison.Ordinal)) continue;
                asset = entry.FullName[..^EntryExtension.Length];
                if (!texts.TryAdd(asset, ReadText(name, asset, entry)))
                    throw Damaged(name, asset, "资源重复出现");
            }
            return new AssetBundle(name, texts);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            throw Damaged(name, asset, e.Message, e);
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    // The entry's bytes, checked against the archive's record of them, as text.
    private static string ReadText(string bundle, string asset, ZipArchiveEntry entry)
    {
        byte[] bytes;
        using (var stream = entry.Open())
        {
            var buffer = new MemoryStream((int)Math.Clamp(entry.Length, 0, 1 << 24));
            stream.CopyTo(buffer);
            bytes = buffer.GetBuffer();
            if (buffer.Length != entry.Length)
                throw Damaged(bundle, asset, $"长度不符（记录 {entry.Length} 字节，读出 {buffer.Length} 字节）");
        }
        var content = bytes.AsSpan(0, (int)entry.Length);
        if (System.IO.Hashing.Crc32.HashToUInt32(content) != entry.Crc32)
            throw Damaged(bundle, asset, "校验和不符");
        if (content.StartsWith(Utf8Mark)) content = content[Utf8Mark.Length..];
        try
        {
            return StrictUtf8.GetString(content);
        }
        catch (DecoderFallbackException e)
        {
            throw Damaged(bundle, asset, $"文本不是有效的 UTF-8（第 {e.Index} 字节）", e);
        }
    }

    private static ConfigLoadException Damaged(string bundle, string? asset, string reason, Exception? inner = null)
        => new(bundle, asset, null, null, "数据包已损坏：" + reason, inner);
}

/// <summary>The data bundle loader with its process-wide cache, and the bundle packer.</summary>
public static class ABLoad
{
    private static Dictionary<string, AssetBundle>? _bundles;

    internal static void ResetProcessState() => _bundles = null;

    /// <summary>The opened bundles by name (without ".ab"); entries are never removed.</summary>
    public static Dictionary<string, AssetBundle> abDic => XmlLoad.PrivateBundles ?? (_bundles ??= new(StringComparer.Ordinal));

    /// <summary>The cache key of a bundle path: its last "/" part without ".ab".</summary>
    public static string BundleName(string path)
    {
        int slash = path.LastIndexOf('/');
        return path[(slash + 1)..].Replace(".ab", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The bundle at <paramref name="path"/>: the cached one of that name without touching the
    /// file, else the file read and unscrambled (cached when <paramref name="keep"/>).
    /// </summary>
    public static AssetBundle LoadAssetBundles(string path, bool keep)
    {
        var name = BundleName(path);
        var cache = abDic;
        if (cache.TryGetValue(name, out var cached)) return cached;
        var bundle = DecryptAssetBundle(path);
        Log.Info("解密" + name);
        if (keep) cache[name] = bundle;
        return bundle;
    }

    /// <summary>Reads a bundle file, unscrambles it and opens it (no cache).</summary>
    public static AssetBundle DecryptAssetBundle(string path)
    {
        var name = BundleName(path);
        byte[] bytes;
        try
        {
            bytes = DataFolders.ReadPackaged(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ConfigLoadException(name, null, null, null, "数据包文件不存在：" + path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigLoadException(name, null, null, null, "无法读取数据包文件 " + path + "：" + e.Message, e);
        }
        OtherTool.Decrypt(bytes);
        return AssetBundle.Open(name, bytes);
    }

    /// <summary>The preparing tool: scrambles in place every file whose name ends in ".ab" in the folder.</summary>
    public static void EncryptAssetBundles(string folder)
    {
        foreach (var path in Directory.GetFiles(folder).Where(p => p.EndsWith(".ab", StringComparison.Ordinal)))
        {
            var bytes = File.ReadAllBytes(path);
            OtherTool.Encrypt(bytes);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>The scrambled bytes of a bundle holding the given texts by asset name.</summary>
    public static byte[] PackAssetBundle(IEnumerable<KeyValuePair<string, string>> assets)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in assets.OrderBy(a => a.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name + AssetBundle.EntryExtension, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(1980, 1, 1, 0, 0, 0, TimeSpan.Zero); // same input, same bytes
                using var stream = entry.Open();
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
            }
        }
        var packed = ms.ToArray();
        OtherTool.Encrypt(packed);
        return packed;
    }

    /// <summary>
    /// Packs every folder of <paramref name="sourceRoot"/> (one per bundle, holding
    /// "&lt;asset&gt;.xml" files) into "&lt;folder&gt;.ab" in <paramref name="outputFolder"/>.
    /// Each text must be well-formed XML. Returns the bundle files written.
    /// </summary>
    public static IReadOnlyList<string> PackFolders(string sourceRoot, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var written = new List<string>();
        foreach (var dir in Directory.GetDirectories(sourceRoot).Order(StringComparer.Ordinal))
        {
            var assets = new List<KeyValuePair<string, string>>();
            foreach (var file in Directory.GetFiles(dir, "*" + AssetBundle.EntryExtension).Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file, Encoding.UTF8);
                CheckWellFormed(file, text);
                assets.Add(new(Path.GetFileNameWithoutExtension(file), text));
            }
            var target = Path.Combine(outputFolder, Path.GetFileName(dir) + ".ab");
            var temp = target + RWLocalFile.TempSuffix;
            File.WriteAllBytes(temp, PackAssetBundle(assets));
            File.Move(temp, target, overwrite: true);
            written.Add(target);
        }
        return written;
    }

    private static void CheckWellFormed(string file, string text)
    {
        try
        {
            using var reader = System.Xml.XmlReader.Create(new StringReader(text),
                new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read()) { }
        }
        catch (System.Xml.XmlException e)
        {
            throw new PackException(file, e.LineNumber, e.LinePosition, e.Message);
        }
    }
}

/// <summary>A source text the packer refuses, with its place.</summary>
public sealed class PackException(string file, int line, int column, string message)
    : Exception($"{file}({line},{column}): {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;
    public string Detail { get; } = message;
}
