using System.ComponentModel;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// The one-byte scramble of the data bundles and the save texts, and small interface aids.
/// </summary>
public static partial class OtherTool
{
    /// <summary>
    /// The scramble key. It is part of the file formats (bundles and saves), so it never changes.
    /// 0x03 is chosen so that every character the save writer leaves unescaped scrambles to a
    /// code unit that is neither a surrogate half nor a line feed or carriage return: the mask
    /// 0x0303 maps the surrogate block onto itself (the writer escapes surrogates), and line feed
    /// and carriage return come only from U+0309 and U+030E, combining marks the writer escapes.
    /// </summary>
    public static readonly byte key = 0x03;

    private static ushort Mask => (ushort)(key << 8 | key);

    /// <summary>Scrambles a text: every UTF-16 code unit XOR the key in both bytes.</summary>
    public static string Encrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Create(text.Length, text, static (dst, src) => Scramble(src.AsSpan(), dst));
    }

    /// <summary>Unscrambles a text (the same operation as <see cref="Encrypt(string)"/>).</summary>
    public static string Decrypt(string text) => Encrypt(text);

    /// <summary>Scrambles a byte buffer in place.</summary>
    public static void Encrypt(byte[] bytes) => Scramble(bytes.AsSpan());

    /// <summary>Unscrambles a byte buffer in place (the same operation as <see cref="Encrypt(byte[])"/>).</summary>
    public static void Decrypt(byte[] bytes) => Scramble(bytes.AsSpan());

    /// <summary>XORs every byte of the span with the key, in place.</summary>
    public static void Scramble(Span<byte> bytes)
    {
        byte k = key;
        int i = 0;
        if (Vector.IsHardwareAccelerated && bytes.Length >= Vector<byte>.Count)
        {
            var mask = new Vector<byte>(k);
            var vectors = MemoryMarshal.Cast<byte, Vector<byte>>(bytes);
            for (int v = 0; v < vectors.Length; v++) vectors[v] ^= mask;
            i = vectors.Length * Vector<byte>.Count;
        }
        for (; i < bytes.Length; i++) bytes[i] ^= k;
    }

    /// <summary>Writes the scrambled form of <paramref name="src"/> into <paramref name="dst"/> (same length).</summary>
    public static void Scramble(ReadOnlySpan<char> src, Span<char> dst)
    {
        if (dst.Length < src.Length) throw new ArgumentException("destination too short", nameof(dst));
        var s = MemoryMarshal.Cast<char, ushort>(src);
        var d = MemoryMarshal.Cast<char, ushort>(dst);
        ushort m = Mask;
        int i = 0;
        if (Vector.IsHardwareAccelerated && s.Length >= Vector<ushort>.Count)
        {
            var mask = new Vector<ushort>(m);
            int n = s.Length - Vector<ushort>.Count;
            for (; i <= n; i += Vector<ushort>.Count)
                (new Vector<ushort>(s[i..]) ^ mask).CopyTo(d[i..]);
        }
        for (; i < s.Length; i++) d[i] = (ushort)(s[i] ^ m);
    }

    /// <summary>The description declared for an enumeration value, else the value's name.</summary>
    public static string GetEnumDescription(Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var name = value.ToString();
        var field = value.GetType().GetField(name);
        if (field != null && Attribute.GetCustomAttribute(field, typeof(DescriptionAttribute)) is DescriptionAttribute d)
            return d.Description;
        return name;
    }
}
