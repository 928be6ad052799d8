/*
 * Checks how icon files become texels in the picture part of a shared texture, from choosing a
 * size and resampling to packing and clearing. Most cases build a PictureAtlas around a reader
 * delegate, ask for pictures with Get, and judge the outcome by the returned rectangle, the
 * counters, the dirty region or the log. Returned rectangles use rows of the whole texture, while
 * Pixels and the dirty region count rows from atlas.Top, so Top is subtracted when the two meet. A
 * full region is cleared at BeginFrame, which makes the order of Get and BeginFrame calls matter.
 */
using Engine;
using Engine.MonoGame;
using Tests.Data;
using Xunit;

namespace Tests.Backend;

/// <summary>The picture part of the shared texture: reading, scaling down, packing, and starting afresh when full.</summary>
public class PictureAtlasTests : FreshStateTest
{
    /// <summary>
    /// A texel packs red in the lowest byte, then green, with alpha in the highest.
    /// </summary>
    private static byte A(uint texel) => (byte)(texel >> 24);
    private static byte R(uint texel) => (byte)texel;
    private static byte G(uint texel) => (byte)(texel >> 8);

    /// <summary>A picture atlas whose files are the shipped bread, except names starting with "bad".</summary>
    private static PictureAtlas Atlas(int width = 512, int height = 256) =>
        new(width, height, 1000, path => path.StartsWith("bad") ? throw new IOException("gone") : File.ReadAllBytes(Bread));

    private static string Bread => Path.Combine(AppContext.BaseDirectory, "icons", "ItemIcon", "item_1011.png");

    /// <summary>
    /// Sizes round up to a step, so 16 stays 16 but 16.5 becomes 24; anything above 128 is held at
    /// 128.
    /// </summary>
    [Theory]
    [InlineData(10f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 24)]
    [InlineData(40f, 48)]
    [InlineData(90f, 96)]
    [InlineData(128f, 128)]
    [InlineData(400f, 128)]
    public void A_picture_is_kept_at_the_next_size_step(float pixels, int step) => Assert.Equal(step, PictureAtlas.Step(pixels));

    [Fact]
    public void Scaling_down_averages_premultiplied_so_clear_texels_give_no_colour()
    {
        // 2 x 1: opaque red beside a fully clear texel whose (invisible) colour is green.
        var rgba = new byte[] { 255, 0, 0, 255, 0, 255, 0, 0 };
        // Premultiplied red is 255 and 0, whose mean 127.5 may round either way; green is 255
        // times alpha 0, so it adds nothing.
        var texel = Assert.Single(PictureAtlas.Resample(rgba, 2, 1, 1));
        Assert.InRange(A(texel), 127, 128);
        Assert.InRange(R(texel), 127, 128);
        Assert.Equal(0, G(texel));
    }

    [Fact]
    public void Scaling_by_a_fraction_weighs_partly_covered_texels()
    {
        // 3 x 1 grey levels 0, 90, 180 (opaque) into 2 texels: [0, 1.5) and [1.5, 3).
        var rgba = new byte[] { 0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255 };
        // Each target texel spans 1.5 source texels, so the middle one is split half and half
        // between them.
        var texels = PictureAtlas.Resample(rgba, 3, 1, 2);
        Assert.Equal(30, R(texels[0]));   // (0 + 90 / 2) / 1.5
        Assert.Equal(150, R(texels[1]));  // (90 / 2 + 180) / 1.5
        Assert.All(texels, t => Assert.Equal(255, A(t)));
    }

    [Fact]
    public void A_picture_is_read_once_per_size_and_placed_below_the_shapes()
    {
        // Counts calls to the reader, to show that a repeated request is answered from the atlas.
        var reads = 0;
        var atlas = new PictureAtlas(512, 256, 1000, _ => { reads++; return File.ReadAllBytes(Bread); });
        var bread = new Picture("ItemIcon/item_1011", "bread.png");
        var small = atlas.Get(bread, 40)!.Value;
        Assert.Equal(48, small.Width);
        Assert.True(small.Y >= 1000, "texture rows of the picture region");
        // 45 rounds up to the same step, 48, as 40 did, so the same rectangle comes back without
        // another read.
        Assert.Equal(small, atlas.Get(bread, 45));
        var large = atlas.Get(bread, 100)!.Value;
        Assert.Equal(128, large.Width);
        Assert.NotEqual(small, large);
        Assert.Equal(2, reads);
        Assert.Equal(2, atlas.Packed);
        // One region must enclose both pictures, since nothing took the dirty state between the
        // two calls.
        Assert.True(atlas.TakeDirty(out var dirty));
        foreach (var r in new[] { small, large })
            Assert.True(dirty.X <= r.X && dirty.Right >= r.Right && dirty.Y <= r.Y - atlas.Top && dirty.Bottom >= r.Bottom - atlas.Top, $"{dirty} holds {r}");
        // Taking the region also clears it, so a second take finds nothing to upload.
        Assert.False(atlas.TakeDirty(out _));
        // The texels hold the bread: opaque in the middle, clear in the padding around it.
        var local = (small.X, small.Y - atlas.Top);
        // Offset 24 is the middle of the 48-texel picture.
        Assert.Equal(255, A(atlas.Pixels[(local.Item2 + 24) * atlas.Width + local.X + 24]));
        Assert.Equal(0, A(atlas.Pixels[(local.Item2 - 1) * atlas.Width + local.X + 24]));
    }

    [Fact]
    public void An_unreadable_picture_is_left_out_with_one_warning()
    {
        var atlas = Atlas();
        // Must be listening before the first Get, which is the call that logs.
        using var log = new LogCapture((level, line) => level == LogLevel.Warning && line.Contains("cannot be read"));
        var missing = new Picture("ItemIcon/item_0", "bad.png");
        Assert.Null(atlas.Get(missing, 40));
        // 90 asks for another size step than 40, so the warning is held back per picture and not
        // per size.
        Assert.Null(atlas.Get(missing, 90));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_warm_up_rehearsal_passes_over_missing_and_broken_files_and_keeps_nothing()
    {
        var folder = Path.Combine(TestFolders.WritableRoot, "rehearse");
        Directory.CreateDirectory(folder);
        var broken = Path.Combine(folder, "broken.png");
        // Starts like a PNG but ends in the middle of the signature, so the file can be read but
        // not decoded.
        File.WriteAllBytes(broken, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        var atlas = Atlas();
        // A static call, so the atlas above must stay empty and still be able to load the same
        // picture afterwards.
        PictureAtlas.Rehearse(new[]
        {
            new Picture("ItemIcon/item_1011", Bread), new Picture("again", Bread), new Picture("missing", "no-such.png"), new Picture("broken", broken),
        });
        Assert.Equal(0, atlas.Packed);
        Assert.NotNull(atlas.Get(new Picture("ItemIcon/item_1011", Bread), 40));
    }

    [Fact]
    public void A_full_region_keeps_this_frame_and_starts_afresh_at_the_next()
    {
        // 272 x 136 holds two 128-texel pictures (130 with their padding) and nothing more.
        var atlas = new PictureAtlas(272, 136, 0, _ => File.ReadAllBytes(Bread));
        // The names differ although the bytes are the same, so each picture needs its own place.
        var pictures = Enumerable.Range(0, 3).Select(i => new Picture("p" + i, "p" + i + ".png")).ToArray();
        var first = atlas.Get(pictures[0], 128);
        Assert.NotNull(atlas.Get(pictures[1], 128));
        using var log = new LogCapture((level, line) => line.Contains("picture atlas"));
        Assert.Null(atlas.Get(pictures[2], 128));
        // A picture already packed still draws from where it is during this frame.
        Assert.Equal(first, atlas.Get(pictures[0], 128));
        // The failed Get must not clear the region at once, because rectangles handed out earlier
        // this frame are still in use.
        Assert.Equal(0, atlas.Resets);
        atlas.BeginFrame();
        Assert.Equal(1, atlas.Resets);
        Assert.NotNull(atlas.Get(pictures[2], 128));
        // The capture is still open across the reset, so filling up and starting afresh give one
        // line between them.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_size_without_room_falls_back_to_a_size_already_packed()
    {
        // One 130-texel padded picture leaves a strip 10 wide and 6 high, too small for the
        // 48-texel version.
        var atlas = new PictureAtlas(140, 136, 0, _ => File.ReadAllBytes(Bread));
        var bread = new Picture("bread", "bread.png");
        var large = atlas.Get(bread, 128);
        Assert.Equal(large, atlas.Get(bread, 40));
    }
}
