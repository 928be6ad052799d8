/*
 * Tests Giftbag from two sides: a pass over its rows judges what each one holds, then passes over
 * two fixed id lists catch rows that are absent or not marked -1.
 */
using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>The gift packs (Giftbag): packs of real items, the gift kinds marked -1, and the rows the reward centre shows.</summary>
public sealed class GiftsCheck : DataCheck
{
    public override string Name => "Gifts";

    static readonly ImmutableArray<string> GiftKinds = Split("101 102 103 104 105 106 107 108 109 110 116");
    static readonly ImmutableArray<string> RewardCentreGifts = Split("105 103 104 116");

    protected override void Run()
    {
        foreach (var (key, row) in Rows("Giftbag"))
        {
            var gifts = Cell(row, "gifts");
            // "-1" must bypass Pairs, which would report it as an element without a count.
            if (gifts == "-1") { if (!GiftKinds.Contains(key)) Fail("Giftbag", key, "gifts", "-1 marks a gift kind, but this id is none"); }
            else Pairs("Giftbag", key, "gifts", gifts, "Auction");
            Int("Giftbag", key, row, "icon", 1);
        }
        foreach (var id in RewardCentreGifts)
            if (!HasRow("Giftbag", id)) Fail("Giftbag", id, null, "the reward centre shows this row");
        // A gift kind without a row passes here; only the reward centre ids must exist.
        foreach (var id in GiftKinds)
            if (Data["Giftbag"]?.Row(id) is { } r && Cell(r, "gifts") != "-1") Fail("Giftbag", id, "gifts", "a gift kind must hold -1");
    }
}
