/*
 * Checks the comparison of two PNG images, and of two folders of them, by decoded pixels instead
 * of file bytes. The inputs are built in memory by the encoder in PngStatsTests, so each case
 * controls size, colour and row filter. The folder case writes such files to a temporary directory
 * and changes them step by step, with each report relying on the files left by the step before.
 */
using Engine.MonoGame;
using Xunit;

namespace Tests.Backend;

public class PngDiffTests : FreshStateTest
{
    private static byte[] Png(Func<int, int, (byte, byte, byte)> colour, int w = 40, int h = 30, byte filter = 1) =>
        PngStatsTests.Encode(PngStatsTests.Picture(w, h, colour), w, h, false, filter);

    /// <summary>
    /// Colours vary in both directions, so different row filters store different bytes for the same
    /// picture.
    /// </summary>
    private static (byte, byte, byte) Sand(int x, int y) => ((byte)(200 + x % 7), (byte)(190 + y % 5), 170);

    [Fact]
    public void The_same_pixels_written_with_other_row_filters_match()
    {
        var d = PngDiff.Compare(Png(Sand, filter: 1), Png(Sand, filter: 4));
        Assert.True(d.Same, d.ToString());
        Assert.Equal(0, d.DifferentPixels);
    }

    [Fact]
    public void Changed_pixels_are_counted_and_boxed()
    {
        // two changed pixels, at (3, 4) and (10, 20): the box runs from the one to the other
        var changed = Png((x, y) => (x, y) is (3, 4) or (10, 20) ? ((byte)0, (byte)0, (byte)1) : Sand(x, y));
        var d = PngDiff.Compare(Png(Sand), changed);
        Assert.False(d.Same);
        Assert.Equal(2, d.DifferentPixels);
        // The box is left, top, width and height with both ends included: 10 - 3 + 1 = 8 and 20 -
        // 4 + 1 = 17.
        Assert.Equal((3, 4, 8, 17), d.Box);
        Assert.Contains("2 pixels differ", d.ToString());
    }

    [Fact]
    public void Pictures_of_other_sizes_differ()
    {
        var d = PngDiff.Compare(Png(Sand), Png(Sand, w: 41));
        Assert.True(d.SizesDiffer);
        Assert.False(d.Same);
    }

    [Fact]
    public void Two_folders_match_only_when_every_picture_matches_and_none_is_missing()
    {
        var root = Directory.CreateTempSubdirectory("png-diff-");
        try
        {
            string a = Path.Combine(root.FullName, "a"), b = Path.Combine(root.FullName, "b");
            Directory.CreateDirectory(a);
            Directory.CreateDirectory(b);
            foreach (var dir in new[] { a, b }) File.WriteAllBytes(Path.Combine(dir, "title.png"), Png(Sand));
            var output = new StringWriter();
            // The return value works like an exit code: 0 when all pictures match, 1 otherwise.
            Assert.Equal(0, PngDiff.Report(a, b, output));
            Assert.Contains("1 of 1 pictures match", output.ToString());

            File.WriteAllBytes(Path.Combine(b, "hud.png"), Png(Sand));
            // A fresh writer for each report keeps earlier text from satisfying the next check.
            output = new StringWriter();
            Assert.Equal(1, PngDiff.Report(a, b, output));
            Assert.Contains("hud.png: only in " + b, output.ToString());

            // Only column 0 changes, one pixel in each of the 30 rows; title.png still matches,
            // hence 1 of 2.
            File.WriteAllBytes(Path.Combine(a, "hud.png"), Png((x, y) => x == 0 ? ((byte)9, (byte)9, (byte)9) : Sand(x, y)));
            output = new StringWriter();
            Assert.Equal(1, PngDiff.Report(a, b, output));
            Assert.Contains("hud.png: 40x30, 30 pixels differ", output.ToString());
            Assert.Contains("1 of 2 pictures match", output.ToString());
        }
        finally { root.Delete(true); }
    }
}
