using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>The pixels of one drawn canvas: RGBA, 8 bits a channel, rows from the top.</summary>
public sealed class CanvasPixels
{
    public CanvasPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas has a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>
/// Reads back the canvas the backend drew last. The backend implements it and sets
/// <see cref="EngineHost.CanvasCapture"/>; a host without a window has none.
/// </summary>
public interface ICanvasCapture
{
    /// <summary>The last drawn canvas, or null when nothing has been drawn yet. Main thread only.</summary>
    CanvasPixels? CaptureCanvas();
}

/// <summary>Writes RGBA pixels as a PNG image (8-bit RGBA, no interlacing).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(Stream output, CanvasPixels pixels, CompressionLevel level = CompressionLevel.Fastest)
    {
        int w = pixels.Width, h = pixels.Height, stride = w * 4;
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        Chunk(output, "IHDR", header);

        using var data = new MemoryStream(stride * h / 4 + 64);
        using (var z = new ZLibStream(data, level, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            var src = pixels.Rgba;
            for (int y = 0; y < h; y++)
            {
                // filter "Sub": each byte minus the same channel of the pixel to its left
                row[0] = 1;
                int at = y * stride;
                for (int i = 0; i < stride; i++)
                    row[i + 1] = (byte)(src[at + i] - (i >= 4 ? src[at + i - 4] : 0));
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        output.Write(name);
        output.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, name), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
