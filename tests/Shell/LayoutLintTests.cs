/*
 * Builds the shipped layouts one after another and checks them against rules that no compiler
 * enforces: a logic class at the root, a button for the back key, and legible text. The tests
 * gather problems in a list and assert at the end, so one run names all offending layouts. Each
 * node is destroyed before the next is built.
 */
using Engine;
using Xunit;

namespace Tests.Shell;

/// <summary>Every shipped layout builds, and every screen layout carries the logic class it is named after.</summary>
public class LayoutLintTests : GameTest
{
    [Fact]
    public void Every_layout_file_builds()
    {
        var all = Host.Layouts.All().ToList();
        // Without this, a wrong layout folder would give an empty list and let the check below
        // pass.
        Assert.NotEmpty(all);
        Assert.Empty(Host.Layouts.Check());
    }

    [Fact]
    public void Screen_layouts_carry_their_logic_class_at_the_root()
    {
        var problems = new List<string>();
        foreach (var path in Host.Layouts.All().Where(p => p.StartsWith("Prefab/")))
        {
            // The last part of the path is the class name: Prefab/UI/HomeFrame asks for HomeFrame.
            var typeName = path[(path.LastIndexOf('/') + 1)..];
            var type = ComponentTypes.Find(typeName);
            if (type == null) { problems.Add($"{path}: no component type {typeName}"); continue; }
            var node = Host.Layouts.Instantiate(path, null);
            if (node.GetComponent(type) == null) problems.Add($"{path}: the root has no {typeName}");
            node.Destroy();
        }
        Assert.Empty(problems);
    }

    /// <summary>Popups whose only buttons go on, and the spotlight: the back button does nothing over them.</summary>
    private static readonly HashSet<string> NoWayOut = new()
    {
        "Prefab/UI/Popup/HintPanel", // marks its "取消" itself, when a request has one
        "Prefab/UI/Popup/DonationPanel",
        "Prefab/UI/Popup/PlayNamePanel",
        "Prefab/UI/Popup/StartAnimationPanel",
        "Prefab/UI/Guide", // the spotlight lets only its target through
    };

    [Fact]
    public void Every_popup_marks_the_button_the_back_key_presses()
    {
        var problems = new List<string>();
        foreach (var path in Host.Layouts.All().Where(p => p.StartsWith("Prefab/")))
        {
            var node = Host.Layouts.Instantiate(path, null);
            // Only components on the root decide whether the layout is a popup, whereas the marked
            // buttons are searched for in the whole tree below it.
            var layer = node.Components.Any(c => c is Game.IBackLayer);
            var keys = node.Descendants(true).Where(n => n.GetComponent<Game.BackKey>() != null).ToList();
            if (layer && keys.Count == 0 && !NoWayOut.Contains(path)) problems.Add($"{path}: a popup without a button marked <BackKey/>");
            // The list of exceptions is checked in both directions, so an entry that has gained a
            // marked button must be taken off it.
            if (NoWayOut.Contains(path) && keys.Count > 0) problems.Add($"{path}: listed as having no way out, yet marks {keys.Count} button(s)");
            foreach (var k in keys.Where(k => k.GetComponent<Button>() == null))
                problems.Add($"{path}: <BackKey/> on '{k.Name}', which is no button");
            node.Destroy();
        }
        Assert.Empty(problems);
    }

    /// <summary>A node's path below the layout's root.</summary>
    private static string PathIn(Node root, Node n)
    {
        var parts = new List<string>();
        // Climbs from the node to the root and leaves the root's own name out, so the names come
        // in reverse order. For the root itself the result is empty.
        for (var x = n; x != null && x != root; x = x.Parent) parts.Add(x.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    [Fact]
    public void Every_layout_draws_its_texts_large_enough_and_standing_out_from_what_is_behind_them()
    {
        var problems = new List<string>();
        var canvas = Host.CreateCanvas("Lint");
        foreach (var path in Host.Layouts.All().Where(p => !p.StartsWith("Widgets/")))
        {
            // The audit draws the whole host, so one layout at a time may stand on the canvas; a
            // leftover would have its texts reported under the next layout's path.
            var node = Host.Layouts.Instantiate(path, canvas);
            // A layout may be stored switched off, and then it would draw nothing and pass unread.
            node.SetActive(true);
            // Positions and sizes must be settled before the frame is drawn, since the audit
            // measures where each character lands.
            LayoutPass.Rebuild(node);
            problems.AddRange(Tests.Shell.LegibilityAudit.Check(Host, n => path + ":" + PathIn(node, n)));
            node.Destroy();
        }
        foreach (var path in Host.Layouts.All().Where(p => p.StartsWith("Widgets/")))
        {
            var node = Host.Layouts.Instantiate(path, canvas);
            LayoutPass.Rebuild(node);
            problems.AddRange(Tests.Shell.LegibilityAudit.Check(Host, n => path + ":" + PathIn(node, n)));
            node.Destroy();
        }
        // Joins the problems into the message, one on each line, where an assertion on the
        // collection might shorten them.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
