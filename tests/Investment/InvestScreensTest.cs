using System.Numerics;
using Engine;
using Game;
using Tests.Economy;

namespace Tests.Investment;

/// <summary>
/// The investment screens on a headless host: a new game with the shipped tables (every feature open, every
/// first-use tip seen), a canvas of the game's own for the screens and shared popups under the dialog's canvas, a
/// manual default clock for the steppers' repeats, and helpers to tap, hold and drag nodes by path.
/// </summary>
public abstract class InvestScreensTest : EconomyTest
{
    protected readonly PlayerInfo Player;
    protected readonly Node Game;

    protected InvestScreensTest(int seed = 1234) : base(seed)
    {
        UseManualClock(drainOnFrames: true);
        Player = NewGame();
        Player.unLockManage.UnLockAll();
        foreach (var row in Player.unLockManage.firstConfig.dataList)
            if (row.GetValueOrDefault("id") is { } tip) Player.unLockManage.data.FirstData.Add(tip);
        Ui.Find("Canvas").GetComponent<Canvas>()!.SortingOrder = 10;
        Game = Canvas("Game");
        DrainQueue();
    }

    protected Company Food => Com(Player);

    /// <summary>A shared popup as the game spine makes it: from its layout on the game's canvas, hidden and set up.</summary>
    protected T Popup<T>() where T : PopupUIbase => LoadResource.LoadResourceByPath<T>(ResourcePath.UIPopupPath, Game)!;

    /// <summary>A main screen as the game spine makes it.</summary>
    protected T Screen<T>() where T : BaseGmManage => LoadResource.LoadResourceByPath<T>(ResourcePath.UIPath, Game)!;

    protected static Node N(BaseGmManage screen, string path) =>
        screen.Node.Find(path) ?? throw new InvalidOperationException($"no node {path} under {screen.Node.Path}");

    protected static string Text(BaseGmManage screen, string path) => Text(N(screen, path));

    protected static string Text(Node node) => node.GetComponent<Label>()?.PlainText ?? throw new InvalidOperationException($"{node.Path} has no text");

    protected static string Text(Node parent, string path) =>
        Text(parent.Find(path) ?? throw new InvalidOperationException($"no node {path} under {parent.Path}"));

    protected static Color ColorOf(Node parent, string path) => (parent.Find(path) ?? throw new InvalidOperationException($"no {path}")).GetComponent<Label>()!.Color;

    protected static Color ColorOf(BaseGmManage screen, string path) => ColorOf(screen.Node, path);

    protected void Tap(BaseGmManage screen, string path) => Tap(N(screen, path));

    /// <summary>Drags a horizontal scrollbar's handle to the fraction <paramref name="to"/> of its track.</summary>
    protected void DragBar(Node bar, float to)
    {
        Ui.Frames(1);
        var r = bar.WorldRect;
        var handle = bar.Find("Handle")!.WorldRect.Center;
        var sb = bar.GetComponent<ScrollBarExtend>()!;
        float span = r.Width * (1 - sb.HandleSize);
        var target = new Vector2(r.X + r.Width * sb.HandleSize / 2 + span * to, r.Center.Y);
        Ui.Drag(handle, target);
        Ui.Frames(1);
    }

    protected static List<Node> ShownChildren(Node content) => content.Children.Where(c => c.ActiveSelf).ToList();
}
