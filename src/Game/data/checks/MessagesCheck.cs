/*
 * Checks that the expected Msg ids exist and that no id serves two purposes. Ids come from the
 * fixed list, from the settings in StockMessageSettings, and from the sector and unlock columns of
 * other tables. Run collects them first, then looks for clashes, and goes through the text of each
 * Msg row last.
 */
using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>The messages (Msg): every message the game sends, stock messages of their own, and placeholders that match what the callers pass.</summary>
public sealed class MessagesCheck : DataCheck
{
    public override string Name => "Messages";

    public static readonly ImmutableArray<string> MessageIds = Enumerable.Range(1, 25).Where(i => i != 20).Select(i => i.ToString()).ToImmutableArray();
    /// <summary>Placeholders the callers fill for each message; every other message gets none.</summary>
    static int MessageParameters(string id) => id is "1" or "2" or "5" or "9" or "11" ? 1 : 0;
    /// <summary>
    /// Names of settings whose values are Msg ids; stockIds keeps this order, so index i pairs a
    /// setting with its id.
    /// </summary>
    static readonly ImmutableArray<string> StockMessageSettings = Split("stock_transactionupid stock_transactiondownid stock_changeupid stock_changedownid");

    protected override void Run()
    {
        foreach (var id in MessageIds)
            if (!HasRow("Msg", id)) Fail("Msg", id, null, "the message is missing");
        if (HasRow("Msg", "20")) Fail("Msg", "20", null, "there is no message 20");
        var stockIds = StockMessageSettings.Select(Setting).ToList();
        var sectors = Rows("DefaultCom").Select(r => Cell(r.Value, "type")).Distinct().ToList();
        // An unlock with msg "0" reserves no id, so several may share it.
        var unlockIds = Rows("Unlock").Select(r => Cell(r.Value, "msg")).Where(m => m != "0").ToList();
        for (int i = 0; i < StockMessageSettings.Length; i++)
        {
            var id = stockIds[i];
            if (!HasRow("Msg", id)) Fail("DefaultValue", StockMessageSettings[i], "value", $"'{id}' is not a row of Msg");
            // The list holds the id itself once, so only a count of 2 or more means that two
            // settings share it.
            if (MessageIds.Contains(id) || sectors.Contains(id) || stockIds.Count(x => x == id) > 1 || unlockIds.Contains(id))
                Fail("DefaultValue", StockMessageSettings[i], "value", $"message '{id}' is already used for something else");
        }
        foreach (var s in sectors)
            if (MessageIds.Contains(s) || unlockIds.Contains(s))
                Fail("DefaultCom", null, "type", $"sector {s} shares its message id with another message");
        foreach (var (key, row) in Rows("Msg"))
        {
            var args = MessageParameters(key);
            // These two ids are set in DefaultValue, so the fixed list in MessageParameters can't
            // know them; their one placeholder is granted here.
            if (key == Setting("stock_transactionupid") || key == Setting("stock_transactiondownid")) args = 1;
            Format("Msg", key, "desc", Cell(row, "desc"), args);
            if (Cell(row, "icon").Length == 0) Fail("Msg", key, "icon", "is empty (use -1 for none)");
            if (Cell(row, "title").Length == 0) Fail("Msg", key, "title", "is empty");
        }
    }
}
