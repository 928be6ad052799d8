/*
 * Checks the PNG decoder and the statistics that tell a blank screenshot from a drawn one. Picture
 * paints RGBA bytes from a colour function, Encode turns them into a small PNG with a chosen row
 * filter, and PngStats reads the result back. Both helpers are shared with PngDiffTests, so a
 * change to their output reaches those cases too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.MonoGame;
using Xunit;

namespace Tests.Backend;

public class PngStatsTests : FreshStateTest
{
    /// <summary>A minimal PNG writer for the cases: one row filter for every row, RGB or RGBA.</summary>
    internal static byte[] Encode(byte[] rgba, int w, int h, bool alpha, byte filter)
    {
        var ch = alpha ? 4 : 3;
        var stride = w * ch;
        var pix = new byte[stride * h];
        // Input is four bytes a pixel; with three channels the alpha byte is dropped.
        for (var i = 0; i < w * h; i++)
            for (var c = 0; c < ch; c++) pix[i * ch + c] = rgba[i * 4 + c];
        using var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            raw.WriteByte(filter);
            for (var i = 0; i < stride; i++)
            {
                // The predictors use unfiltered neighbours: a is the same channel one pixel to the
                // left, b the byte above, c the one above left. Neighbours outside the picture
                // count as 0, as the PNG format requires.
                int x = pix[y * stride + i];
                int a = i >= ch ? pix[y * stride + i - ch] : 0;
                int b = y > 0 ? pix[(y - 1) * stride + i] : 0;
                int c = i >= ch && y > 0 ? pix[(y - 1) * stride + i - ch] : 0;
                // The Paeth estimate for filter 4: the neighbour closest to p wins, ties going to
                // a, then b. With a = 10, b = 20, c = 12, p is 18 and b is chosen.
                var p = a + b - c;
                var pred = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                    _ => 0,
                };
                // The difference is stored modulo 256, so a negative one wraps and the decoder's
                // addition wraps it back.
                raw.WriteByte((byte)(x - pred));
            }
        }
        using var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must happen before
        // z is read; the true argument leaves z open for that.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits a channel; colour type 6 is RGBA and 2 is RGB. The remaining header bytes
        // stay 0: standard compression and filtering, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = (byte)(alpha ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length is big-endian and counts the data alone, not the type or the CRC.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check the CRC
    }

    internal static byte[] Picture(int w, int h, Func<int, int, (byte, byte, byte)> colour)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = colour(x, y);
                // Alpha is written as 255 throughout, so a picture encoded without alpha can still
                // decode to identical RGBA bytes.
                var i = (y * w + x) * 4;
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void Pictures_decode_exactly_whatever_the_row_filter(byte filter, bool alpha)
    {
        // The odd size and the three separate patterns make a swapped axis, channel or row offset
        // show up as a mismatch.
        var rgba = Picture(37, 23, (x, y) => ((byte)(x * 7), (byte)(y * 11), (byte)((x * y) % 251)));
        var back = PngStats.Decode(Encode(rgba, 37, 23, alpha, filter), "t", out var w, out var h);
        Assert.Equal((37, 23), (w, h));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void A_flat_canvas_or_one_with_a_speck_is_blank_and_a_drawn_screen_is_not()
    {
        var flat = PngStats.Read(Encode(Picture(72, 128, (_, _) => (236, 229, 214)), 72, 128, false, 1));
        Assert.True(flat.IsBlank);
        Assert.Equal(0, flat.LumaDeviation, 3);

        // One black pixel in 72 x 128 = 9216 must not be enough to count as content.
        var speck = PngStats.Read(Encode(Picture(72, 128, (x, y) => x == 5 && y == 5 ? ((byte)0, (byte)0, (byte)0) : ((byte)236, (byte)229, (byte)214)), 72, 128, false, 1));
        Assert.True(speck.IsBlank);

        // A band across the top, a panel inside and the background give exactly three colours.
        var screen = PngStats.Read(Encode(Picture(72, 128, (x, y) =>
            y < 20 ? ((byte)59, (byte)110, (byte)143) : x is > 10 and < 60 && y is > 40 and < 70 ? ((byte)255, (byte)250, (byte)240) : ((byte)236, (byte)229, (byte)214)), 72, 128, false, 4));
        Assert.False(screen.IsBlank);
        Assert.Equal(3, screen.Colours);
        Assert.Contains("not blank", screen.ToString());
    }

    [Fact]
    public void Files_that_are_not_pictures_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => PngStats.Read(new byte[] { 1, 2, 3 }));
        var good = Encode(Picture(8, 8, (x, _) => ((byte)x, 0, 0)), 8, 8, false, 0);
        // IEND takes 12 bytes, so cutting 30 also removes the end of the IDAT chunk.
        Assert.Throws<InvalidDataException>(() => PngStats.Read(good[..(good.Length - 30)]));
    }
}
