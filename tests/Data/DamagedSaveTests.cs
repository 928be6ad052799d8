using System.Text;
using Game;
using Xunit;

namespace Tests.Data;

public class DamagedSaveTests : FreshStateTest
{
    private static readonly string[] Junk = { "{", "}", "[", "]", ",", ":", "\"", "\\", "NumberLong(", ")", "null", "1e999", "-", "考", "\ud83d", "NaN", "_t", " " };

    private static string Damage(string text, Random rnd)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rnd.Next(4);
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = rnd.Next(sb.Length);
            switch (rnd.Next(6))
            {
                case 0: sb[at] = (char)rnd.Next(0x20, 0x7F); break;
                case 1: sb.Remove(at, Math.Min(sb.Length - at, 1 + rnd.Next(8))); break;
                case 2: sb.Insert(at, Junk[rnd.Next(Junk.Length)]); break;
                case 3: sb.Length = at; break;
                case 4: sb[at] = (char)(sb[at] ^ (1 << rnd.Next(16))); break;
                default:
                    int other = rnd.Next(sb.Length);
                    (sb[at], sb[other]) = (sb[other], sb[at]);
                    break;
            }
        }
        return sb.ToString();
    }

    // What the fast reader accepts, the library accepts too and reads the same way; the rest
    // goes through the reader's library path, which refuses with the reader's error.
    private static void SameAsLibrary<T>(string text) where T : class, new()
    {
        if (!SaveJsonReader.TryRead<T>(text, out var fast))
        {
            RecordJson.FromJson<T>(text);
            return;
        }
        T byLibrary;
        try { byLibrary = RecordJson.FromJsonByLibrary<T>(text); }
        catch (RecordJsonException e) { throw new Xunit.Sdk.XunitException("the fast reader accepted a text the library refuses: " + e.Message); }
        Assert.Equal(RecordJson.ToJson(byLibrary), RecordJson.ToJson(fast!));
    }

    [Fact]
    public void TenThousandDamagedSavesGiveOnlyTheReadersError()
    {
        // a small game keeps the run short; damage anywhere in it meets the same reader paths
        var player = RecordSamples.Filled<PlayerData>(maxDepth: 2);
        var texts = new[]
        {
            RecordJson.ToJson(player),
            RecordJson.ToJson(RecordSamples.Filled<Achieves>(maxDepth: 2)),
        };
        int refused = 0;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // each case has its own seed, so a failure can be replayed alone
        Parallel.For(0, 10_000, i =>
        {
            var damaged = Damage(texts[i % 2], new Random(20240601 + i));
            try
            {
                if (i % 2 == 0) SameAsLibrary<PlayerData>(damaged);
                else SameAsLibrary<Achieves>(damaged);
            }
            catch (RecordJsonException)
            {
                Interlocked.Increment(ref refused);
            }
            catch (Exception e)
            {
                failures.Add($"damaged text {i} gave {e.GetType().Name}: {e.Message}\n{damaged}");
            }
        });
        Assert.Empty(failures);
        Assert.True(refused > 5_000, $"only {refused} refused");
    }
}
