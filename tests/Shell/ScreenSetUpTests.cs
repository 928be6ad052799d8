using System.Text.RegularExpressions;
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// Every screen layout, built and set up as the game sets a screen up (hidden, under a canvas, in a running game), then
/// each row, page and popup inside it set up as the screen sets one up when it needs it (a copy of it made beside it):
/// the children each set-up requires are there. A renamed or removed node fails here with the layout, the class whose
/// set-up looked for it and the path it looked for.
/// </summary>
public static class ScreenSetUpLint
{
    private static readonly Regex IncludePattern = new("<Include layout=\"([^\"]+)\"");

    /// <summary>The screen layouts: those under Prefab/ that no other screen layout holds (a held one is set up by
    /// the screen holding it, in its place; the scenes only place a screen).</summary>
    public static IEnumerable<string> Screens(EngineHost host)
    {
        var screens = host.Layouts.All().Where(p => p.StartsWith("Prefab/", StringComparison.Ordinal)).ToList();
        var held = screens
            .SelectMany(p => IncludePattern.Matches(File.ReadAllText(host.Layouts.FileOf(p))).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        return screens.Where(p => !held.Contains(p)).Order(StringComparer.Ordinal);
    }

    public static List<string> Check(EngineHost host, Node canvas)
    {
        var problems = new List<string>();
        foreach (var path in Screens(host))
        {
            var typeName = path[(path.LastIndexOf('/') + 1)..];
            if (ComponentTypes.Find(typeName) is not { } type) continue; // the layout lint reports a root without its class
            Node node;
            try
            {
                node = host.Layouts.Instantiate(path, canvas); // a part may look its children up when it wakes
            }
            catch (MissingNodeException e)
            {
                problems.Add($"{path}: building it: {e.Message}");
                continue;
            }
            node.SetActive(false);
            try
            {
                SetUp(node.GetComponent(type) as BaseInter, path, problems);
                // the rows, pages and popups inside it, each as it is set up when it is first made or shown
                foreach (var part in node.GetComponentsInChildren<BaseInter>(true).OfType<Component>().Where(c => c.Node != node).ToList())
                {
                    var copy = part.Node.Clone(part.Node.Parent);
                    copy.SetActive(false);
                    try
                    {
                        foreach (var inner in copy.Components.OfType<BaseInter>().ToList()) SetUp(inner, path, problems);
                    }
                    finally
                    {
                        copy.Destroy();
                    }
                }
            }
            finally
            {
                node.Destroy();
            }
        }
        return problems.Distinct().ToList();
    }

    private static void SetUp(BaseInter? part, string layout, List<string> problems)
    {
        if (part == null) return;
        try
        {
            part.Init();
        }
        catch (MissingNodeException e)
        {
            problems.Add($"{layout}: the set-up of {part.GetType().Name}: {e.Message}");
        }
    }
}

public class ScreenSetUpTests : SpineTest
{
    public ScreenSetUpTests() => StartNewGame();

    [Fact]
    public void Every_screen_finds_the_children_its_set_up_requires()
    {
        var problems = ScreenSetUpLint.Check(Host, Canvas("Lint"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_lint_sets_up_the_screens_the_scenes_place()
    {
        var screens = ScreenSetUpLint.Screens(Host).ToList();
        Assert.Contains("Prefab/UI/DemoInvestPanel", screens); // placed by the tuning scene only
        Assert.Contains("Prefab/UI/Guide", screens);
        Assert.DoesNotContain("Prefab/UI/AuctionPanel", screens); // set up by the screens holding it
    }

    /// <summary>A layout changed as a rename or a slip would change it, and the line the lint must write for it.</summary>
    public static IEnumerable<object[]> Faults() => new (string Name, string Layout, string Find, string Replace, string Expected)[]
    {
        ("a renamed button", "Prefab/UI/Popup/StopPanel", "name=\"Next\"", "name=\"Resume\"",
            "Prefab/UI/Popup/StopPanel: the set-up of StopPanel: 'Lint/StopPanel' has no 'BG/Next'"),
        ("a page of a screen that lost a label", "Prefab/UI/RobotRacePanel", "<Node name=\"time\"", "<Node name=\"timer\"",
            "Prefab/UI/InvestPanel: the set-up of RobotRacePanel: 'Lint/InvestPanel/RobotRacePanel' has no 'time'"),
        ("a node without its component", "Prefab/UI/Popup/StopPanel", "<StopPanel uiType=\"0\"/>", "<StopPanel uiType=\"0\"/><BackKey/>",
            null!),
    }.Select(f => new object[] { f.Name, f.Layout, f.Find, f.Replace, f.Expected });

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_layout_missing_a_child_its_screen_requires_fails_naming_the_screen_and_the_path(
        string fault, string layout, string find, string replace, string? expected)
    {
        var text = File.ReadAllText(Host.Layouts.FileOf(layout));
        Assert.True(text.Contains(find), fault + ": the shipped layout changed, mend the case");
        Host.Layouts.Define(layout, text.Replace(find, replace));
        var problems = ScreenSetUpLint.Check(Host, Canvas("Lint"));
        if (expected == null) Assert.Empty(problems); // a change that leaves every required child in place
        else Assert.Contains(expected, problems); // a page is named too by the screen whose set-up sets it up
    }

    [Fact]
    public void A_screen_made_in_play_from_a_layout_missing_a_required_child_is_an_error_line_naming_both()
    {
        const string layout = "Prefab/UI/Popup/StopPanel";
        Host.Layouts.Define(layout, File.ReadAllText(Host.Layouts.FileOf(layout)).Replace("name=\"Next\"", "name=\"Resume\""));
        var root = Canvas("Lint");
        ExpectLogError("layout Prefab/UI/Popup/StopPanel: the set-up of StopPanel failed: 'Lint/StopPanel' has no 'BG/Next'");
        Assert.Null(LoadResource.LoadResourceByPath<StopPanel>(ResourcePath.UIPopupPath, root));
        Assert.Equal(0, root.ChildCount); // no half-made popup left behind
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // made as a new root
    public void A_layout_whose_part_fails_as_it_wakes_leaves_nothing_behind(bool underACanvas)
    {
        const string layout = "Prefab/UI/Item/AuctionNPC"; // the bidder tile looks its parts up when it wakes
        Host.Layouts.Define(layout, File.ReadAllText(Host.Layouts.FileOf(layout)).Replace("name=\"think\"", "name=\"thought\""));
        var root = Canvas("Lint");
        var roots = Host.Roots.Count;
        ExpectLogError("layout Prefab/UI/Item/AuctionNPC: building it failed: ");
        Assert.Null(LoadResource.LoadResourceByPath<AuctionNPC>("Prefab/UI/Item", underACanvas ? root : null));
        Assert.Equal(0, root.ChildCount);
        Assert.Equal(roots, Host.Roots.Count);
    }

    [Fact]
    public void A_lookup_that_fails_in_play_is_an_error_line_naming_the_path()
    {
        var dialog = ObjectManage.GM.GetObject<HintPanel>()!;
        dialog.btnPrefab!.Node.Find("Text")!.Name = "Caption"; // the button template changed after the set-up
        void Ask() => dialog.ShowHint("提示", "内容", new[] { "确定" }, new Action[] { () => { } });
        Host.FrameStarted += Ask;
        ExpectLogError("/HintPanel/BG/Buttons/Button' has no 'Text'");
        try
        {
            Ui.Frames(1);
        }
        finally
        {
            Host.FrameStarted -= Ask;
        }
    }
}
