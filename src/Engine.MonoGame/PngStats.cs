/*
 * Turns PNG bytes into figures that tell a blank picture from one with content. Read passes the
 * bytes to Decode, which gathers the chunks, inflates them, undoes the row filters and widens each
 * pixel to RGBA; Measure then takes brightness and colour figures from that array, and IsBlank
 * judges them. Decode also stands on its own: PngDiff calls it to get comparable pixels from two
 * files. Nothing is shared between calls, and the name argument only serves the error messages.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.MonoGame;

/// <summary>
/// Reads an 8-bit PNG (grey, grey-alpha, RGB or RGBA, not interlaced: what screenshots are written as) and tells
/// whether the picture shows anything: a smoke run fails on a blank canvas.
/// </summary>
public sealed class PngStats
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>Standard deviation of the luma over all pixels (0..255).</summary>
    public double LumaDeviation { get; private init; }

    /// <summary>Share of pixels whose colour differs from the most common one.</summary>
    public double OffBackground { get; private init; }

    /// <summary>Distinct colours, counted up to 65536.</summary>
    public int Colours { get; private init; }

    /// <summary>A picture of one flat colour, or with next to nothing on it.</summary>
    public bool IsBlank => LumaDeviation < 1.0 || OffBackground < 0.005 || Colours < 3;

    public override string ToString() =>
        $"{Width}x{Height}, {Colours}{(Colours >= 65536 ? "+" : "")} colours, luma deviation {LumaDeviation:0.0}, " +
        $"{OffBackground * 100:0.0}% off the background: {(IsBlank ? "BLANK" : "not blank")}";

    public static PngStats Read(string path) => Read(File.ReadAllBytes(path), path);

    public static PngStats Read(byte[] png, string name = "picture")
    {
        var rgba = Decode(png, name, out var w, out var h);
        return Measure(rgba, w, h);
    }

    /// <summary>
    /// Alpha is ignored: a pixel counts by its stored red, green and blue, even when it is fully
    /// transparent.
    /// </summary>
    public static PngStats Measure(byte[] rgba, int width, int height)
    {
        var n = width * height;
        // Avoids dividing by zero below; the figures stay 0, so an empty picture counts as blank.
        if (n == 0) return new PngStats { Width = width, Height = height };
        double sum = 0, sumSq = 0;
        var counts = new Dictionary<uint, int>();
        for (var i = 0; i < n; i++)
        {
            var r = rgba[i * 4];
            var g = rgba[i * 4 + 1];
            var b = rgba[i * 4 + 2];
            var y = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += y;
            sumSq += y * y;
            var key = (uint)(r << 16 | g << 8 | b);
            // Once 65536 colours are held, new ones are dropped but known ones still count up,
            // which bounds the memory used.
            if (counts.TryGetValue(key, out var c)) counts[key] = c + 1;
            else if (counts.Count < 65536) counts[key] = 1;
        }
        var mean = sum / n;
        // Rounding can leave a flat picture slightly below zero; the square root would then be
        // NaN, which fails the "less than 1" test in IsBlank.
        var variance = Math.Max(0, sumSq / n - mean * mean);
        var top = counts.Count == 0 ? 0 : counts.Values.Max();
        return new PngStats
        {
            Width = width,
            Height = height,
            LumaDeviation = Math.Sqrt(variance),
            OffBackground = 1 - top / (double)n,
            Colours = counts.Count,
        };
    }

    /// <summary>The picture as RGBA bytes, row by row from the top.</summary>
    public static byte[] Decode(byte[] png, string name, out int width, out int height)
    {
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{name} is not a PNG file");
        width = height = 0;
        int depth = 0, colourType = -1, interlace = 0;
        // The compressed stream may be split over several IDAT chunks at any byte, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            // The 12 bytes are the length, type and checksum around the data. The sum is done in
            // long because a huge length would overflow an int and pass the test.
            if (len < 0 || pos + 12 + (long)len > png.Length) throw new InvalidDataException($"{name}: chunk {type} runs past the end of the file");
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colourType = data[9];
                interlace = data[12];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Also catches a file with no IHDR, whose size is still 0. The upper limit keeps the array
        // sizes below within an int: 16384 x 16384 x 4 is 2^30.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException($"{name}: bad picture size {width}x{height}");
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0)
            throw new InvalidDataException($"{name}: only 8-bit, non-interlaced grey or colour pictures are read (depth {depth}, type {colourType}, interlace {interlace})");

        var stride = width * channels;
        // Each row starts with one filter byte: 10 x 2 pixels in RGB give a stride of 30 and 62
        // raw bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find no data.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, hence the loop; 0 means the stream
                // has ended.
                var k = z.Read(raw, read, raw.Length - read);
                if (k == 0) throw new InvalidDataException($"{name}: picture data ends early");
                read += k;
            }
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // The same channel's byte in the pixel to the left (a), above (b) and above left
                // (c), already unfiltered, so rows and bytes must be handled in order. Neighbours
                // outside the picture count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                // Sums wrap modulo 256, as the format requires: 200 + 100 gives 44. The average is
                // taken in int, so a + b does not wrap before it is halved.
                row[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + (a + b) / 2),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"{name}: unknown row filter {filter}"),
                };
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var s = i * channels;
            switch (channels)
            {
                case 1: rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = pixels[s]; rgba[i * 4 + 3] = 255; break;
                case 2: rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = pixels[s]; rgba[i * 4 + 3] = pixels[s + 1]; break;
                case 3: rgba[i * 4] = pixels[s]; rgba[i * 4 + 1] = pixels[s + 1]; rgba[i * 4 + 2] = pixels[s + 2]; rgba[i * 4 + 3] = 255; break;
                default: Array.Copy(pixels, s, rgba, i * 4, 4); break;
            }
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
