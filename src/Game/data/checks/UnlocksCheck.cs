/*
 * Cross-checks the Unlock, Msg and FirstUse tables, reporting each problem through Fail. Run first
 * looks for features 1 to 8, then tests each Unlock row by itself, then compares opening days
 * between features, and ends with the tips listed in FirstUseIds. The day comparisons read their
 * values through the local function Days.
 */
using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>The features that open by days (Unlock) in a workable order, and the first-use tips (FirstUse).</summary>
public sealed class UnlocksCheck : DataCheck
{
    public override string Name => "Unlocks";

    public static readonly ImmutableArray<string> FirstUseIds = Split("1 2 3 4 5 11 12 13 14 15 16 17 18 21 22 23 24 31 32");

    protected override void Run()
    {
        for (int i = 1; i <= 8; i++)
            if (!HasRow("Unlock", i.ToString())) Fail("Unlock", i.ToString(), null, "the feature is missing");
        foreach (var (key, row) in Rows("Unlock"))
        {
            Int("Unlock", key, row, "days");
            var msg = Cell(row, "msg");
            if (msg != "0" && !HasRow("Msg", msg)) Fail("Unlock", key, "msg", $"'{msg}' is not a row of Msg");
            if (Placeholders(Data["Msg"]?.Row(msg) is { } m ? Cell(m, "desc") : "") > 0)
                Fail("Unlock", key, "msg", $"message '{msg}' has placeholders, but unlocks pass no arguments");
        }
        // A missing row or a days cell that does not parse counts as 0, so an unreadable cell in
        // row 1 is also reported below as under 4.
        int Days(string id) => Data["Unlock"]?.Row(id) is { } r && TryInt(Cell(r, "days"), out var v) ? v : 0;
        if (HasRow("Unlock", "1") && Days("1") < 4)
            Fail("Unlock", "1", "days", $"{Days("1")} is below 4: it is also the length of a robot race phase");
        if (HasRow("Unlock", "6") && Days("6") > Days("1"))
            Fail("Unlock", "6", "days", "robot technology must open no later than the robot race");
        if (HasRow("Unlock", "8") && Days("8") <= 1)
            Fail("Unlock", "8", "days", "trade offers need a company, so feature 8 must open after the first day");
        // Both rows must exist: an absent row 4 would read as 0 and fail feature 7 for any
        // positive days. Equal days pass.
        if (HasRow("Unlock", "7") && HasRow("Unlock", "4") && Days("7") > Days("4"))
            Fail("Unlock", "7", "days", "the storeroom must open no later than the auction, or won items cannot be used");
        foreach (var id in FirstUseIds)
            if (Data["FirstUse"]?.Row(id) is not { } r) Fail("FirstUse", id, null, "the first-use tip is missing");
            else if (Cell(r, "content").Length == 0) Fail("FirstUse", id, "content", "is empty");
    }
}
