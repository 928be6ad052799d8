/*
 * Checks three conversions of the MonoGame backend: font size to glyph base and scale, window key
 * to engine key, and float samples to PCM bytes. Each test calls a static method directly and
 * compares its result.
 */
using Engine;
using Engine.MonoGame;
using Xunit;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tests.Backend;

public class BackendPartsTests : FreshStateTest
{
    /// <summary>
    /// Base times scale gives the size back: 25.2 is 28 × 0.9. Above 256 the base stays 256 and the
    /// scale exceeds 1; NaN, infinite, negative and tiny sizes give base 0.
    /// </summary>
    [Theory]
    [InlineData(28f, 28, 1f)]
    [InlineData(28.01f, 28, 1f)]
    [InlineData(18f, 18, 1f)]
    [InlineData(25.2f, 28, 0.9f)]     // a node scaled by 0.9
    [InlineData(3.5f, 8, 0.4375f)]    // early in a popup's scale-in
    [InlineData(300f, 256, 300f / 256)]
    [InlineData(256.5f, 256, 256.5f / 256)]
    [InlineData(0.2f, 0, 0f)]
    [InlineData(-4f, 0, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    [InlineData(float.PositiveInfinity, 0, 0f)]
    public void Text_sizes_draw_whole_sizes_exactly_and_others_from_a_short_ladder(float size, int expectedBase, float expectedScale)
    {
        var (b, s) = FontSizes.Resolve(size);
        Assert.Equal(expectedBase, b);
        Assert.Equal(expectedScale, s, 4);
    }

    [Fact]
    public void A_scale_in_animation_needs_only_a_few_glyph_sizes()
    {
        var bases = new HashSet<int>();
        for (var t = 0.01f; t <= 1f; t += 0.01f)
        {
            var (b, s) = FontSizes.Resolve(28 * t * 0.999f);
            // Base 0 draws nothing, so the size check below would fail for it: 0 against about
            // 0.28 at the first step.
            if (b == 0) continue;
            bases.Add(b);
            Assert.InRange(b * s, 28 * t * 0.999f - 0.02f, 28 * t * 0.999f + 0.02f); // drawn at the size asked
            Assert.True(s <= 1.0001f);                                                 // never blown up
        }
        Assert.True(bases.Count <= 12, string.Join(",", bases)); // rather than one per frame
    }

    /// <summary>
    /// Keys without an engine counterpart, such as A and F1, must give Key.Unknown.
    /// </summary>
    [Theory]
    [InlineData(XnaKeys.Back, Key.Back)]
    [InlineData(XnaKeys.Enter, Key.Enter)]
    [InlineData(XnaKeys.Escape, Key.Escape)]
    [InlineData(XnaKeys.Left, Key.Left)]
    [InlineData(XnaKeys.Right, Key.Right)]
    [InlineData(XnaKeys.Up, Key.Up)]
    [InlineData(XnaKeys.Down, Key.Down)]
    [InlineData(XnaKeys.Home, Key.Home)]
    [InlineData(XnaKeys.End, Key.End)]
    [InlineData(XnaKeys.Delete, Key.Delete)]
    [InlineData(XnaKeys.A, Key.Unknown)]
    [InlineData(XnaKeys.F1, Key.Unknown)]
    public void Window_keys_map_to_engine_keys(XnaKeys key, Key expected)
    {
        Assert.Equal(expected, KeyMap.ToEngine(key));
    }

    [Fact]
    public void Clips_become_16_bit_little_endian_samples_clamped_and_without_NaN()
    {
        var pcm = SoundDevice.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN });
        // Low byte first; the cast restores the sign, so bytes 01 80 read as -32767.
        short S(int i) => (short)(pcm[i * 2] | pcm[i * 2 + 1] << 8);
        Assert.Equal(14, pcm.Length);
        // Clamping follows scaling by 32767: -1 gives -32767, but -3 reaches -32768. 0.5 gives
        // 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32768, 0 }, Enumerable.Range(0, 7).Select(S));
    }
}
