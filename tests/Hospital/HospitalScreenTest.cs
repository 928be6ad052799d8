using Engine;
using Game;
using Tests.Economy;

namespace Tests.Hospital;

/// <summary>
/// A new game on the shipped tables with the hospital screen built from its layout under the dialog, the shared
/// company picker in the popup root, every feature open and every first-use tip seen (tests that need them
/// otherwise say so); helpers to tap nodes and read their texts.
/// </summary>
public abstract class HospitalScreenTest : EconomyTest
{
    protected readonly PlayerInfo Player;
    protected readonly HospitalPanel Screen;
    protected readonly CreateComInOrOutPanel Picker;

    protected HospitalScreenTest()
    {
        Player = NewGame();
        ScreenHelpers.OpenEverything(Player);
        var canvas = Ui.Find("Canvas");
        var popupRoot = Ui.Find("Canvas/PopupRoot");
        Picker = LoadResource.LoadResourceByPath<CreateComInOrOutPanel>(ResourcePath.UIPopupPath, popupRoot)!;
        Screen = LoadResource.LoadResourceByPath<HospitalPanel>(ResourcePath.UIPath, canvas)!;
        Screen.Node.SiblingIndex = 0;
        Hint.Node.SetAsLastSibling();
        popupRoot.SetAsLastSibling();
    }

    protected HospitalManage Hospital => Player.hospital;

    protected void Open()
    {
        Screen.InitShowView();
        Settle();
    }

    protected Node N(string path) => Screen.Node.Find(path) ?? throw new InvalidOperationException($"no {path} under the hospital screen");

    protected string Text(string path) => N(path).GetComponent<Label>()!.PlainText;

    protected static string Text(Node parent, string path) =>
        (parent.Find(path) ?? throw new InvalidOperationException($"no {path} under {parent.Path}")).GetComponent<Label>()!.PlainText;

    /// <summary>A real tap at the centre of the node (laid out first), then the popups' animations.</summary>

    protected void Tap(string path) => Tap(N(path));

    /// <summary>The next game day for the hospital and the robots, as the day step runs them.</summary>
    protected void NextDay()
    {
        Player.time = Player.time.AddDays(1);
        Player.robotManage.RefeshUpDataTeach(Player.time);
        Hospital.Accounts();
        CloseDialogs();
    }

    /// <summary>A stable father with no worsening due, past the frozen period.</summary>
    protected void MakeStable()
    {
        Hospital.data.NowState = HospitalManage.Stable;
        Hospital.data.WorsenDay = 999;
        Hospital.data.StateTime = ToolExent.toSaveTime(Player.time);
    }
}
