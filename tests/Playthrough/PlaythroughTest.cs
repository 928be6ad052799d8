using System.Text;
using Engine;
using Game;
using Tests.Shell;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// A game played from launch as a player plays it: the title, a new game through the opening story, the first goal
/// tip and the tutorial, then the screens by clicks through the real hit testing, with the clocks moving with the
/// frames. Helpers read what the player sees: the buttons that can be pressed and the texts that leave their boxes.
/// </summary>
public abstract class PlaythroughTest : StartupTest
{
    protected PlayerInfo Player => Spine.player ?? throw new InvalidOperationException("no game");

    /// <summary>Launch, a new game on the difficulty's button, the goal tip confirmed and the tutorial put away.</summary>
    protected void StartPlaying(string difficultyButton = "btneasy")
    {
        Launch();
        NewGameFromTitle(difficultyButton);
        Ui.Until(() => DialogShown, "the first goal tip");
        Assert.True(IsDialogShown(out var title, out _));
        Assert.Equal("目标", title);
        ClickDialogButton("确定");
        PutTutorialAway();
    }

    /// <summary>Runs the game for a number of seconds in frames of 0.1 s.</summary>
    protected void Play(double seconds)
    {
        Ui.FrameSeconds = 0.1f;
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            Clock.Advance(100);
            Ui.Frames(1);
        }
        Ui.FrameSeconds = 0.02f;
    }

    /// <summary>Acknowledges the dialogs that play brings up (first-use tips), by their first button.</summary>
    protected void DismissDialogs(int most = 10)
    {
        for (var i = 0; i < most && IsDialogShown(out var title, out var text); i++)
        {
            var label = Dialog.btns[0].Node.Find("Text")!.GetComponent<Label>()!.Text;
            Seen.Add($"{Player.time:MM-dd} {title}: {text} -> {label}");
            ClickDialogButton(label);
        }
    }

    /// <summary>The dialogs <see cref="DismissDialogs"/> acknowledged, with the button pressed.</summary>
    protected readonly List<string> Seen = new();

    /// <summary>Plays whole days, acknowledging the dialogs they bring.</summary>
    protected void PlayDays(int days)
    {
        var target = Player.time.AddDays(days);
        for (var guard = 0; Player.time < target && guard < days * 100; guard++)
        {
            Play(1);
            DismissDialogs();
        }
        Assert.Equal(target, Player.time);
    }

    /// <summary>The dialog's title and text, or null when none is up.</summary>
    protected (string title, string text)? ShownDialog() =>
        IsDialogShown(out var t, out var c) ? (t, c) : null;

    /// <summary>A node's path that <see cref="Node.Find"/> finds again (siblings of one name get their index).</summary>
    protected static string PathOf(Node n)
    {
        var parts = new List<string>();
        for (var node = n; node != null; node = node.Parent)
        {
            var parent = node.Parent;
            if (parent == null) { parts.Add(node.Name); break; }
            var same = parent.Children.Where(c => c.Name == node.Name).ToList();
            parts.Add(same.Count > 1 ? $"{node.Name}[{same.IndexOf(node)}]" : node.Name);
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>
    /// Clears the way for the next tap: acknowledges the first-use tips and puts the tutorial's spotlight away, again
    /// while one brings up the other.
    /// </summary>
    protected void ClearTheWay()
    {
        for (var i = 0; i < 5; i++)
        {
            DismissDialogs();
            Settle();
            PutTutorialAway();
            if (ShownDialog() == null) return;
        }
        Assert.Fail("dialogs keep coming:\n" + Describe());
    }

    /// <summary>Clicks by path, then lets the popups' animations finish.</summary>
    protected void Tap(string path)
    {
        Click(path);
        Settle();
    }

    /// <summary>Every pressable button on screen (the topmost node at its centre is itself or inside it), with its text.</summary>
    protected List<string> Pressable()
    {
        var list = new List<string>();
        foreach (var root in Host.Roots)
        foreach (var n in root.Descendants(true).Where(n => n.ActiveInHierarchy && (n.GetComponent<Button>() != null || n.GetComponent<Toggle>() != null || n.GetComponent<InputField>() != null)))
        {
            var top = Host.Events.TopmostAt(n.WorldRect.Center);
            if (top == null || !IsUnder(top, n)) continue;
            var text = string.Join(" ", n.Descendants(true).Select(d => d.GetComponent<Label>()).Where(l => l != null && l.Node.ActiveInHierarchy && l.Text.Length > 0).Select(l => l!.PlainText));
            list.Add($"{PathOf(n)}  [{text}]");
        }
        return list;
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var x = n; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>Texts wider or taller than their boxes, and pictures leaving the 720x1280 screen, under the shown roots.</summary>
    protected List<string> FitProblems()
    {
        var problems = new List<string>();
        foreach (var root in Host.Roots)
        foreach (var n in root.Descendants(true).Where(n => n.ActiveInHierarchy))
        {
            var r = n.WorldRect;
            if (n.GetComponent<Graphic>() is { } g && g.Color.A > 0 && r.Width > 0 && n.GetComponentInParent<RectMask>() == null
                && (r.XMin < -4f || r.XMax > 724f || r.YMin < -4f || r.YMax > 1284f) && r.Width < 2000)
                problems.Add($"{PathOf(n)} leaves the screen: {r}");
            if (n.GetComponent<Label>() is not { } label || label.Text.Length == 0) continue;
            var size = n.Size;
            if (label.Wrap)
            {
                var h = label.GetLayout(size.X, label.BestFit ? label.MinFontSize : label.FontSize).Height;
                if (h > size.Y + 4) problems.Add($"{PathOf(n)}: '{label.PlainText}' needs {h:F0} of {size.Y:F0} in height");
            }
            else
            {
                var w = label.GetLayout(float.PositiveInfinity, label.BestFit ? label.MinFontSize : label.FontSize).Width;
                if (w > size.X + 4 && !label.Truncate) problems.Add($"{PathOf(n)}: '{label.PlainText}' needs {w:F0} of {size.X:F0} in width");
            }
        }
        return problems;
    }

    /// <summary>What the player sees, for exploring: the dialog, the pressable buttons and the texts that do not fit.</summary>
    protected string Describe()
    {
        var sb = new StringBuilder();
        if (ShownDialog() is { } d) sb.AppendLine($"DIALOG {d.title}: {d.text}");
        sb.AppendLine($"paused={Spine.Pause} [{string.Join(",", Spine.PauseReasons)}] day={Spine.player?.time:yyyy-MM-dd}");
        foreach (var p in Pressable()) sb.AppendLine("  btn " + p);
        foreach (var p in FitProblems()) sb.AppendLine("  FIT " + p);
        return sb.ToString();
    }
}
