using System.Text.Json;
using Engine;

namespace Game;

/// <summary>The gift kinds a gift code grants by kind ("Giftbag" rows whose "gifts" is "-1").</summary>
public enum GiftKind
{
    overskipad = 101,
    skipad = 102,
    niushicard = 103,
    xiongshicard = 104,
    treasurecard = 105,
    angelmoney = 106,
    hpbox = 107,
    timeback = 108,
    indinvitation = 109,
    timespeed = 110,
    tradecard = 116,
}

/// <summary>The platform's answer to a gift code: the gift ids with their counts, in order.</summary>
public static class GiftReply
{
    /// <summary>
    /// The (gift id, count) pairs of a reply {"gift_cfg": [{"gift_id": …, "gift_num": …}, …]}; ids and counts are
    /// read as their text (a JSON string or number). A reply of any other form gives null (logged); an element
    /// without an id or a count is skipped (logged).
    /// </summary>
    public static List<(string Id, string Num)>? Parse(string? json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("gift_cfg", out var cfg))
            {
                Log.Warning("gift reply without gift_cfg: nothing granted");
                return null;
            }
            // The list may come as an array or as the text of one.
            using var inner = cfg.ValueKind == JsonValueKind.String ? JsonDocument.Parse(cfg.GetString() ?? "") : null;
            var list = inner?.RootElement ?? cfg;
            if (list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("gift reply: gift_cfg is not a list: nothing granted");
                return null;
            }
            var gifts = new List<(string, string)>();
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object && TextOf(e, "gift_id") is { } id && TextOf(e, "gift_num") is { } num)
                    gifts.Add((id, num));
                else Log.Warning("gift reply: an element without gift_id or gift_num is skipped");
            }
            return gifts;
        }
        catch (JsonException e)
        {
            Log.Warning("gift reply is not JSON: " + e.Message);
            return null;
        }
    }

    private static string? TextOf(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => null,
        };
    }
}

// Gift codes: what a redeemed gift grants into the running game and the per-install record.
public partial class PlayerInfo
{
    /// <summary>
    /// Grants one gift id of a redeemed code: a gift kind (its "Giftbag" "gifts" is "-1") by kind with
    /// <paramref name="num"/>, or else each item and count of its "gifts" list into the collection, the card items
    /// also into the per-install counters. An id without a "Giftbag" row, or a kind's count that is not a whole
    /// number above 0, grants nothing (logged).
    /// </summary>
    public void GetExchangeGifts(string exchangecode, string num)
    {
        var table = new XmlData(ConfigName.Giftbag);
        if (exchangecode == null || !table.ContainsKey(exchangecode))
        {
            Log.Warning("gift " + exchangecode + " is not in the table Giftbag: nothing granted");
            return;
        }
        var gifts = table[exchangecode].GetValueOrDefault("gifts") ?? "";
        if (gifts == "-1")
        {
            var count = MyConvert.StringToInt(num);
            if (count <= 0)
            {
                Log.Warning($"gift {exchangecode}: count '{num}' refused");
                return;
            }
            GrantGiftKind(exchangecode, count);
            return;
        }
        foreach (var part in gifts.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split('|');
            var item = pair[0];
            var n = pair.Length > 1 ? MyConvert.StringToInt(pair[1]) : 0;
            AddCardCount(item, n);
            AddCollect(item, n);
        }
    }

    /// <summary>
    /// Grants <paramref name="num"/> of one gift kind: its per-install counter and its collection item (the trade
    /// card gives 5 refreshes whatever the count). The game is then saved at once when it has a save file. An id that
    /// is no gift kind grants nothing.
    /// </summary>
    public void GrantGiftKind(string id, int num)
    {
        var install = GameLinks.Install;
        string? item;
        switch ((GiftKind)MyConvert.StringToInt(id))
        {
            case GiftKind.overskipad: item = Unit.overskipad; break;
            case GiftKind.skipad: item = Unit.skipad; break;
            case GiftKind.niushicard: item = Unit.NiushiCard; break;
            case GiftKind.xiongshicard: item = Unit.XiongshiCard; break;
            case GiftKind.treasurecard: item = Unit.Treasurecard; break;
            case GiftKind.angelmoney: item = Unit.angelmoney; break;
            case GiftKind.hpbox: item = Unit.hpbox; break;
            case GiftKind.timeback: item = Unit.timeback; break;
            case GiftKind.indinvitation: item = Unit.indinvitation; break;
            case GiftKind.timespeed: item = Unit.timespeed; break;
            case GiftKind.tradecard:
                item = null;
                if (install != null)
                {
                    install.Record.buyTradeNum += 5;
                    install.Save();
                }
                break;
            default:
                Log.Warning("gift " + id + " is no gift kind: nothing granted");
                return;
        }
        if (item != null)
        {
            AddCardCount(item, num);
            AddCollect(item, num);
        }
        if (RWLocalFile.IsHaveFile(GlobalData.SavePath() + "/" + FileName.SaveFile + ".sav")) SaveData();
    }

    /// <summary>Raises the per-install counter of a card item (others, "420" included, change nothing).</summary>
    public static void AddCardCount(string auctionid, int num)
    {
        var install = GameLinks.Install;
        if (install == null) return;
        var r = install.Record;
        switch (auctionid)
        {
            case Unit.NiushiCard: r.NiuCardNum += num; break;
            case Unit.XiongshiCard: r.XiongCardNum += num; break;
            case Unit.skipad: r.SkipAdNum += num; break;
            case Unit.overskipad: r.OverSkipAdNum += num; break;
            case Unit.angelmoney: r.angelmoneynum += num; break;
            case Unit.hpbox: r.hpboxnum += num; break;
            case Unit.timeback: r.timebacknum += num; break;
            case Unit.indinvitation: r.indinvitationnum += num; break;
            case Unit.Treasurecard: r.TreasurecardNum += num; break;
            default: return;
        }
        install.Save();
    }
}
