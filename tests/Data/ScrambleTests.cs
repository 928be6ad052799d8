/*
 * Checks the XOR scrambling of OtherTool against what the record writer really puts out.
 * UnitsWrittenAsTheyAre collects the UTF-16 units the writer leaves unescaped, and Safe tells
 * whether a key turns one into a surrogate or a line break; together they show which keys suit the
 * save format. Further tests cover undoing the scramble on text and bytes, and the lookup of enum
 * descriptions.
 */
using Game;
using Xunit;

namespace Tests.Data;

public class ScrambleTests : FreshStateTest
{
    // Every UTF-16 unit that the save writer leaves as it is (not escaped): write one text holding
    // every unit once and walk the written string, telling escapes from characters written as they are.
    private static List<int> UnitsWrittenAsTheyAre()
    {
        var all = string.Create(0x10000, 0, static (span, _) => { for (int u = 0; u < span.Length; u++) span[u] = (char)u; });
        var json = RecordJson.ToJson(new TradeData { TradeName = all });
        const string open = "\"TradeName\" : \"";
        int at = json.IndexOf(open, StringComparison.Ordinal) + open.Length;
        var units = new List<int>();
        for (int u = 0; u <= 0xFFFF; u++)
        {
            if (json[at] == '\\')
            {
                at += json[at + 1] == 'u' ? 6 : 2;
                continue;
            }
            Assert.Equal((char)u, json[at]);
            units.Add(u);
            at++;
        }
        // Landing on the closing quote proves that the walk never slipped.
        Assert.Equal('"', json[at]);
        return units;
    }

    private static bool Safe(int unit, int key)
    {
        // The key is applied to both bytes of the unit: key 3 gives the mask 0x0303.
        int s = unit ^ (key << 8 | key);
        return s is not (>= 0xD800 and <= 0xDFFF) and not 0x0A and not 0x0D;
    }

    [Fact]
    public void TheKeyNeverMakesASurrogateOrALineBreakOfAnUnescapedCharacter()
    {
        var units = UnitsWrittenAsTheyAre();
        Assert.Contains((int)'考', units);
        Assert.Contains(0x3002, units); // 。
        Assert.Contains(0xFF01, units); // ！
        Assert.DoesNotContain(0x0A, units);
        Assert.DoesNotContain(0xD83D, units);
        // U+0309 would become a line feed (0x0309 ^ 0x0303 = 0x0A), so this holds only while the
        // writer escapes it.
        Assert.All(units, u => Assert.True(Safe(u, OtherTool.key), $"U+{u:X4} scrambles badly"));

        // no other key that really scrambles would do
        var safeKeys = Enumerable.Range(0, 256).Where(k => units.All(u => Safe(u, k))).ToArray();
        Assert.Equal(new[] { 0, 3 }, safeKeys);
    }

    [Fact]
    public void ScramblingTwiceRestoresTextsAndBytes()
    {
        // The modulus keeps the characters below the surrogate range.
        var text = string.Concat(Enumerable.Range(0, 300).Select(i => (char)(i * 211 % 0xD000)));
        var once = OtherTool.Encrypt(text);
        Assert.Equal(text.Length, once.Length);
        Assert.Equal((char)(text[7] ^ 0x0303), once[7]);
        Assert.Equal(text, OtherTool.Decrypt(once));

        var bytes = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var copy = (byte[])bytes.Clone();
        // The byte version works in place, hence the clone kept for comparison.
        OtherTool.Encrypt(copy);
        Assert.Equal((byte)(bytes[999] ^ OtherTool.key), copy[999]);
        OtherTool.Decrypt(copy);
        Assert.Equal(bytes, copy);
    }

    private enum Kind { [System.ComponentModel.Description("http://example.invalid:8989")] Login, Other }

    [Fact]
    public void EnumDescriptionsFallBackToTheName()
    {
        Assert.Equal("http://example.invalid:8989", OtherTool.GetEnumDescription(Kind.Login));
        Assert.Equal("Other", OtherTool.GetEnumDescription(Kind.Other));
    }
}
