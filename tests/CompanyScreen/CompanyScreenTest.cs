using System.Numerics;
using Engine;
using Game;
using Tests.Economy;

namespace Tests.CompanyScreen;

/// <summary>
/// The company screen on a headless host: a new game with the shipped tables, the screen built from its layout
/// under the dialog's canvas, a manual default clock for the steppers' repeats, and helpers to click nodes of
/// the screen by path (scrolling the lines panel to them first) and to run logic frames.
/// </summary>
public abstract class CompanyScreenTest : EconomyTest
{
    protected const string Content = IndustryInfo.ContentPath;

    protected readonly PlayerInfo Player;
    protected readonly Company Food;
    protected readonly IndustryInfo Screen;

    protected CompanyScreenTest()
    {
        UseManualClock(drainOnFrames: true);
        Player = NewGame();
        Food = Com(Player);
        var canvas = Host.Find("Canvas")!;
        Screen = LoadResource.LoadResourceByPath<IndustryInfo>(ResourcePath.UIPath, canvas)!;
        Screen.Node.SiblingIndex = 0; // under the dialog
        DrainQueue();
    }

    protected void Open(Company? company = null)
    {
        Screen.InitIndustry(company ?? Food);
        Settle();
    }

    protected Node N(string path) => Screen.Node.Find(path) ?? throw new InvalidOperationException($"no node {path} under the company screen");

    protected string Text(string path) => N(path).GetComponent<Label>()!.PlainText;

    /// <summary>A child of a row or card (rows cloned from one template share their names).</summary>
    protected static Node N(BaseGmManage row, string sub) => row.Node.Find(sub) ?? throw new InvalidOperationException($"no node {sub} under {row.Node.Path}");

    protected static string Text(BaseGmManage row, string sub) => N(row, sub).GetComponent<Label>()!.PlainText;

    protected void Click(BaseGmManage row, string sub) => Click(N(row, sub));

    protected void Hold(BaseGmManage row, string sub, int ms) => Hold(N(row, sub), ms);

    /// <summary>Scrolls the scroll view that holds the node (the lines panel or a popup's list) so the node is in view.</summary>
    protected static void Reveal(Node node)
    {
        var scroll = node.Parent?.GetComponentInParent<ScrollView>();
        if (scroll?.Content is not { } content || scroll.Viewport is not { } view || !node.IsDescendantOf(content)) return;
        LayoutPass.Rebuild(content);
        var v = view.WorldRect;
        var r = node.WorldRect;
        float dy = 0;
        if (r.YMax > v.YMax) dy = v.YMax - r.YMax - 8;
        else if (r.Y < v.Y) dy = v.Y - r.Y + 8;
        if (dy != 0) content.AnchoredPosition += new Vector2(0, dy);
        scroll.StopMovement();
    }

    /// <summary>Clicks a node of the screen (popups included) and lets the popups' animations end.</summary>
    protected void Click(string path) => Click(N(path));

    protected void Click(Node node)
    {
        Reveal(node);
        Ui.UntilClickable(node);
        Ui.Click(node);
        Settle(node);
    }

    /// <summary>Holds a stepper down for <paramref name="ms"/> milliseconds of the default clock, then lets go.</summary>
    protected void Hold(string path, int ms) => Hold(N(path), ms);

    protected override void Hold(Node node, int ms)
    {
        Reveal(node);
        base.Hold(node, ms);
    }

    /// <summary>Runs logic frames of the game: every company advances by a frame's share of a day.</summary>
    protected void LogicFrames(int frames)
    {
        float share = 1f / (CompanyDay.Length * 30);
        for (int i = 0; i < frames; i++)
        {
            foreach (var c in Player.myPLine.productLine) c.OnFarem(share);
            if (i % 2 == 0) Ui.Frames(1);
        }
        Ui.Frames(2);
        DrainQueue();
    }

    /// <summary>The shown production and sales cards, in screen order.</summary>
    protected List<IndustryStaffsItem> ProductionCards =>
        N(Content + "/Staffs/Content").Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<IndustryStaffsItem>()).OfType<IndustryStaffsItem>().ToList();

    protected List<IndustrySellItem> SalesCards =>
        N(Content + "/Staffs/Content").Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<IndustrySellItem>()).OfType<IndustrySellItem>().ToList();

}
