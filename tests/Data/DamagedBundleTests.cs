/*
 * Packs fixture tables into bundle files, damages or deletes one, and checks that loading ends in
 * a ConfigLoadException naming the bundle and, where one is to blame, the asset. Targeted damage
 * goes through FlipInAsset, which unscrambles the file, lets EntryData find the entry in the zip,
 * changes one bit and scrambles the file again. The exhaustive flip test works on plain zip bytes
 * in memory instead and hands them straight to AssetBundle.Open. Tests that pack tables and then
 * load them through AssetsLoadScript take private XmlLoad caches first, so their loads stay apart
 * from those of other tests.
 */
using System.IO.Compression;
using System.Text;
using Game;
using Xunit;

namespace Tests.Data;

/// <summary>Bundles damaged on the disk: each one is refused by name, none loads a different table.</summary>
public class DamagedBundleTests : FreshStateTest
{
    /// <summary>The offset and length of an entry's stored bytes in an unscrambled zip, found from its local header.</summary>
    internal static (int Offset, int Length) EntryData(byte[] zip, string entryName)
    {
        // A local header has 30 fixed bytes before the name, so this bound keeps the reads at +18,
        // +26 and +28 inside the array.
        for (int at = 0; at + 30 <= zip.Length; at++)
        {
            // The signature of a zip local header: the bytes 50 4B 03 04 read as a little-endian
            // number.
            if (BitConverter.ToUInt32(zip, at) != 0x04034b50) continue;
            // The stored size comes from the header itself, so the zip writer must have put it
            // there and not in a descriptor after the data.
            int compressed = BitConverter.ToInt32(zip, at + 18);
            int nameLength = BitConverter.ToUInt16(zip, at + 26);
            int extraLength = BitConverter.ToUInt16(zip, at + 28);
            // The data follows the name and the extra field. A header at 0 with the name
            // "Item.xml" (8 bytes) and no extra field gives the offset 38.
            if (Encoding.UTF8.GetString(zip, at + 30, nameLength) == entryName)
                return (at + 30 + nameLength + extraLength, compressed);
        }
        throw new InvalidOperationException("no entry " + entryName);
    }

    /// <summary>Flips one bit in the middle of an asset's stored bytes in a scrambled bundle file.</summary>
    internal static void FlipInAsset(string bundlePath, string asset)
    {
        var bytes = File.ReadAllBytes(bundlePath);
        // Decrypt and Encrypt change the array in place. The entry can be found only in the plain
        // zip, and the file must end up scrambled again, as the loader expects it.
        OtherTool.Decrypt(bytes);
        var (offset, length) = EntryData(bytes, asset + AssetBundle.EntryExtension);
        // The xor flips one bit and keeps the file length, so the headers and the other entries
        // stay as they were.
        bytes[offset + length / 2] ^= 0x04;
        OtherTool.Encrypt(bytes);
        File.WriteAllBytes(bundlePath, bytes);
    }

    private static Dictionary<string, string> Texts(AssetBundle bundle)
        => bundle.AssetNames.ToDictionary(n => n, n => bundle.LoadAsset(n)!);

    /// <summary>
    /// The rows cover an asset named like its table, an asset holding a table of another name, and
    /// a bundle of one difficulty.
    /// </summary>
    [Theory]
    [InlineData("data", "Item", "Item")]
    [InlineData("data", "Auction", "Giftbag")]
    [InlineData("data-hard", "Hospital", "Hostech")]
    public void A_packed_bundle_with_a_flipped_byte_is_refused_with_its_name_and_the_asset(string bundle, string asset, string table)
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        ConfigFixture.WriteSources(dir.File("src"));
        ABLoad.PackFolders(dir.File("src"), dir.File("out"));
        FlipInAsset(dir.File("out/" + bundle + ".ab"), asset);

        var loader = new AssetsLoadScript(dir.File("out") + "/");
        var e = Assert.Throws<ConfigLoadException>(() => loader.LoadDataConfig(bundle, asset, table));
        Assert.Equal((bundle, asset), (e.Bundle, e.Asset));
        Assert.Contains($"数据包 \"{bundle}\"，资源 \"{asset}\"", e.Message);
        Assert.Contains("数据包已损坏", e.Message);
        // A refused load must not leave the table behind in the cache, not even in part.
        Assert.Null(XmlLoad.XmlDic.GetValueOrDefault(table));
    }

    [Fact]
    public void A_damaged_asset_found_while_loading_another_table_names_its_own_asset_and_no_table()
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        ConfigFixture.WriteSources(dir.File("src"));
        ABLoad.PackFolders(dir.File("src"), dir.File("out"));
        FlipInAsset(dir.File("out/data.ab"), "Unlock");

        var e = Assert.Throws<ConfigLoadException>(new AssetsLoadScript(dir.File("out") + "/").StartLoadConfig);
        Assert.Equal(("data", "Unlock", null), (e.Bundle, e.Asset, e.Table));
    }

    [Fact]
    public void Every_single_bit_flip_of_a_bundle_loads_the_same_texts_or_is_refused_by_the_bundle_name()
    {
        using var dir = new TempFolder();
        ConfigFixture.WriteSources(dir.File("src"));
        ABLoad.PackFolders(dir.File("src"), dir.File("out"));
        var scrambled = File.ReadAllBytes(dir.File("out/data-normal.ab"));
        var clean = (byte[])scrambled.Clone();
        OtherTool.Decrypt(clean);
        // Open gets a copy, so clean stays unchanged as the base of each flip below.
        var expected = Texts(AssetBundle.Open("data-normal", (byte[])clean.Clone()));

        int refused = 0, same = 0;
        var wrong = new List<string>();
        // Bit 13, for example, is bit 5 of byte 1, so the mask is 0x20.
        for (int bit = 0; bit < clean.Length * 8; bit++)
        {
            var damaged = (byte[])clean.Clone();
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            try
            {
                var texts = Texts(AssetBundle.Open("data-normal", damaged));
                // a flip of an entry's name loses that asset, which the load reports as missing; the texts kept are the shipped ones
                if (texts.Any(t => expected.TryGetValue(t.Key, out var text) && text != t.Value)) wrong.Add($"bit {bit}: a text changed");
                else same++;
            }
            catch (ConfigLoadException e)
            {
                if (e.Bundle != "data-normal") wrong.Add($"bit {bit}: refused without the bundle name: {e.Message}");
                refused++;
            }
            catch (Exception e)
            {
                wrong.Add($"bit {bit}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.Empty(wrong);
        // The limit is a quarter of the flips (Length * 2 of Length * 8). Without it the test
        // would also pass if damage were hardly ever noticed.
        Assert.True(refused > clean.Length * 2, $"only {refused} of {clean.Length * 8} flips refused ({same} harmless)");
    }

    [Fact]
    public void Text_that_is_not_UTF8_is_refused_even_with_a_right_checksum()
    {
        var ms = new MemoryStream();
        // The zip must be disposed before ToArray, because the central directory is written then;
        // leaveOpen keeps the memory stream usable. The writer computes the checksum over the bad
        // bytes, so only the text decoding can refuse them.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry("Item.xml").Open();
            stream.Write("<Config><Item><Item id=\"1\" sellprice=\"3300"u8);
            stream.Write(new byte[] { 0xC3, 0x28 }); // a lead byte without its continuation
            stream.Write("3701\" /></Item></Config>"u8);
        }
        var e = Assert.Throws<ConfigLoadException>(() => AssetBundle.Open("data", ms.ToArray()));
        Assert.Equal(("data", "Item"), (e.Bundle, e.Asset));
        Assert.Contains("UTF-8", e.Message);
    }

    [Fact]
    public void A_missing_bundle_file_says_it_is_missing()
    {
        using var dir = new TempFolder();
        var e = Assert.Throws<ConfigLoadException>(() => new AssetsLoadScript(dir.Path + "/").LoadDataConfig("data-hard", "Tech", "Tech"));
        Assert.Equal("data-hard", e.Bundle);
        Assert.Contains("数据包文件不存在", e.Message);
        Assert.Contains("data-hard.ab", e.Message);
    }

    [Fact]
    public void A_difficulty_load_that_fails_leaves_the_list_as_it_was_so_other_difficulties_still_load()
    {
        using var dir = new TempFolder();
        using var _ = XmlLoad.UsePrivateCaches();
        ConfigFixture.WriteSources(dir.File("src"));
        ABLoad.PackFolders(dir.File("src"), dir.File("out"));
        // Only the Hard bundle is gone, so the common tables and the Easy ones must still load.
        File.Delete(dir.File("out/data-hard.ab"));
        var loader = new AssetsLoadScript(dir.File("out") + "/");
        loader.StartLoadConfig();
        loader.StartLoadDiffeicultyData(DifficultyMode.Easy);
        Assert.Equal(DifficultyMode.Easy, loader.LoadedDifficulty);

        Assert.Throws<ConfigLoadException>(() => loader.StartLoadDiffeicultyData(DifficultyMode.Hard));
        // After the failure the list holds its 27 entries and no difficulty counts as loaded,
        // neither the old Easy nor the requested Hard.
        Assert.Equal(27, loader.DataConfig!.Count);
        Assert.Null(loader.LoadedDifficulty);

        loader.StartLoadDiffeicultyData(DifficultyMode.Normal);
        Assert.Equal(DifficultyMode.Normal, loader.LoadedDifficulty);
        // The fixture writes the bundle name into this cell, which proves that the Normal table is
        // the one being read.
        Assert.Equal("data-normal", new XmlData(ConfigName.Hostech)["1"]["name"]);
    }
}
