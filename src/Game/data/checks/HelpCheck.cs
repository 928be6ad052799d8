using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>The help texts (Describe): each screen's there, its placeholders filled, and none asking a question of a dialog with one button.</summary>
public sealed class HelpCheck : DataCheck
{
    public override string Name => "Help";

    public static readonly ImmutableArray<string> DescribeIds = Split(
        "comListPanel comInfoPanel managerPanel cooperPanel uiStockPanelHelp uiStockInfoPanelHelp uiTradeStockPanel " +
        "uinothadStockPanel uiChooseStockcardPanel uiAuctionPanelhelp uiCollectPanelhelp uiInvestPanel achievePanel " +
        "techMedicinePanel uiRobotRacePanelhelp techRobotPanel barPanelHelp");
    /// <summary>Placeholders of the help texts that get arguments.</summary>
    static int DescribeParameters(string id) => id == "uiChooseStockcardPanel" ? 2 : 0;

    protected override void Run()
    {
        foreach (var id in DescribeIds)
            if (Data["Describe"]?.Row(id) is not { } r) Fail("Describe", id, null, "the help text is missing");
            else
            {
                Format("Describe", id, "content", Cell(r, "content"), DescribeParameters(id));
                if (Cell(r, "isleft") is not ("0" or "1")) Fail("Describe", id, "isleft", "must be 0 or 1");
                // A help text comes with the one button "确定": a question would leave the player no way to answer no.
                if (Cell(r, "content").TrimEnd().EndsWith('？') || Cell(r, "content").TrimEnd().EndsWith('?'))
                    Fail("Describe", id, "content", "asks a question, but its dialog has only the button 确定");
            }
    }
}
