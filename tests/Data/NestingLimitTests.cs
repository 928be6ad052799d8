using System.Text;
using Game;
using Xunit;

namespace Tests.Data;

/// <summary>Texts nested deeper than any record can be are refused by the reader before the library walks them.</summary>
public class NestingLimitTests : FreshStateTest
{
    /// <summary>Deep enough to exhaust the stack of a recursive reader many times over.</summary>
    public const int CraftedDepth = 200_000;

    public static string Repeat(string part, int times) => new StringBuilder(part.Length * times).Insert(0, part, times).ToString();

    /// <summary>Crafted texts: deep arrays or documents before "_t", as "_t", as a field, inside an extended value.</summary>
    public static IEnumerable<object[]> Crafted(string type)
    {
        yield return new object[] { "{ \"x\" : " + Repeat("[", CraftedDepth) + " \"_t\" : \"" + type + "\" }" };
        yield return new object[] { "{ \"_t\" : " + Repeat("[", CraftedDepth) };
        yield return new object[] { "{ \"_t\" : \"" + type + "\", \"x\" : " + Repeat("{ \"a\" : ", CraftedDepth) + "1" + Repeat(" }", CraftedDepth) + " }" };
        yield return new object[] { "{ \"_t\" : \"" + type + "\", \"x\" : { \"$code\" : \"f\", \"$scope\" : " + Repeat("{ \"a\" : ", CraftedDepth) };
        yield return new object[] { Repeat("[", CraftedDepth) };
    }

    public static IEnumerable<object[]> CraftedPlayerData() => Crafted(nameof(PlayerData));
    public static IEnumerable<object[]> CraftedBankData() => Crafted(nameof(BankData));
    public static IEnumerable<object[]> CraftedAchieves() => Crafted(nameof(Achieves));

    private static void Refused<T>(string text) where T : class, new()
    {
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<T>(text));
        Assert.Contains("nested deeper than a " + typeof(T).Name, e.Message);
    }

    [Theory]
    [MemberData(nameof(CraftedPlayerData))]
    public void A_crafted_game_save_is_refused_with_the_readers_error(string text) => Refused<PlayerData>(text);

    [Theory]
    [MemberData(nameof(CraftedBankData))]
    public void A_crafted_snapshot_ring_is_refused_with_the_readers_error(string text) => Refused<BankData>(text);

    [Theory]
    [MemberData(nameof(CraftedAchieves))]
    public void A_crafted_per_install_record_is_refused_with_the_readers_error(string text) => Refused<Achieves>(text);

    [Theory]
    [InlineData(typeof(BankData), 4)]   // the root, its list, two levels of extended values
    [InlineData(typeof(Achieves), 6)]   // the root, the list of achievements, each achievement's record, and those two
    public void The_limit_is_the_records_own_depth_and_two(Type type, int limit)
    {
        var depth = (int)typeof(RecordJson.NestingLimit<>).MakeGenericType(type).GetField("Depth")!.GetValue(null)!;
        Assert.Equal(limit, depth);
    }

    [Fact]
    public void One_level_over_the_limit_is_refused_and_the_limit_itself_is_left_to_the_library()
    {
        int limit = RecordJson.NestingLimit<BankData>.Depth;
        string Nested(int levels) => "{ \"_t\" : \"BankData\", \"Data\" : " + Repeat("[", levels - 1) + Repeat("]", levels - 1) + " }";
        var atLimit = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<BankData>(Nested(limit)));
        Assert.DoesNotContain("nested deeper", atLimit.Message);
        Refused<BankData>(Nested(limit + 1));
    }

    [Fact]
    public void Brackets_inside_texts_do_not_count()
    {
        // a ring holds whole saves as texts: their brackets are characters, however many there are
        var ring = new BankData();
        ring.Data.Add(Repeat("[", CraftedDepth));
        ring.Data.Add(Repeat("{", 10) + "\"'/" + Repeat("]", 10));
        ring.Data.Add(RecordJson.ToJson(RecordSamples.Filled<PlayerData>(maxDepth: 4)));
        var text = RecordJson.ToJson(ring);
        Assert.Equal(ring.Data, RecordJson.FromJsonByLibrary<BankData>(text).Data);
        Assert.Equal(ring.Data, RecordJson.FromJson<BankData>(text).Data);
        // single quotes and a regular expression are texts to the library as well
        var quoted = "{ \"_t\" : \"BankData\", \"Data\" : ['" + Repeat("[", 100) + "'], \"x\" : /" + Repeat("[", 100) + "/ }";
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<BankData>(quoted));
        Assert.DoesNotContain("nested deeper", e.Message);
    }

    [Fact]
    public void The_deepest_records_the_game_writes_read_back()
    {
        var player = RecordSamples.Filled<PlayerData>(maxDepth: 8);
        var text = RecordJson.ToJson(player);
        Assert.Equal(text, RecordJson.ToJson(RecordJson.FromJsonByLibrary<PlayerData>(text)));
    }
}
