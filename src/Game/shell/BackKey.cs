using Engine;

namespace Game;

/// <summary>
/// Marks the button that the phone's back button (Esc on the desktop) presses: the close, cancel or back button of
/// a popup or of a screen. Placed in the layouts on the button's node; the dialog marks its "取消" itself.
/// </summary>
public sealed class BackKey : Component
{
}

/// <summary>Something drawn over the screens that takes the back button while it is open: a popup, an overlay.</summary>
public interface IBackLayer
{
    bool IsOpenForBack { get; }
}

/// <summary>What the back button did.</summary>
public enum BackKeyResult
{
    /// <summary>A close, cancel or back button was pressed.</summary>
    Pressed,

    /// <summary>The topmost popup has no way out (the spotlight, a dialog with only a confirm): nothing happened.</summary>
    Held,

    /// <summary>No popup is open and no screen has a back button: the caller asks whether to quit.</summary>
    None,
}

/// <summary>
/// The back button: closes the topmost open popup through its own close, cancel or back button (the button's
/// click handlers run, with its sound, as if it were pressed), does nothing over a popup without a way out, and
/// with no popup open presses the back button of the screen on top. Only when there is none the game asks to quit.
/// </summary>
public static class BackKeys
{
    /// <summary>Handles one press of the back button; <paramref name="askQuit"/> runs when nothing else takes it.</summary>
    public static BackKeyResult Press(EngineHost host, Action askQuit)
    {
        var result = Resolve(host, out var button);
        switch (result)
        {
            case BackKeyResult.Pressed:
                button!.OnSubmit(host.Events.NewEventAt(button.Node.WorldRect.Center));
                break;
            case BackKeyResult.None:
                askQuit();
                break;
        }
        return result;
    }

    /// <summary>What the back button would do now, and the button it would press.</summary>
    public static BackKeyResult Resolve(EngineHost host, out Button? button)
    {
        button = null;
        var layers = new List<Node>();
        var keys = new List<(Button Button, Node? Layer)>();
        foreach (var root in host.DrawOrder())
            Walk(root, null, layers, keys);

        if (layers.Count > 0)
        {
            var top = layers[^1];
            for (var i = keys.Count - 1; i >= 0; i--)
            {
                if (keys[i].Layer != top || !keys[i].Button.IsInteractable()) continue;
                button = keys[i].Button;
                return BackKeyResult.Pressed;
            }
            return BackKeyResult.Held;
        }

        // No popup: the back button of the screen on top, when a press at its centre would reach it.
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            var b = keys[i].Button;
            if (!b.IsInteractable()) continue;
            var hit = host.Events.TopmostAt(b.Node.WorldRect.Center);
            if (hit == null || !hit.IsDescendantOf(b.Node) && hit != b.Node) continue;
            button = b;
            return BackKeyResult.Pressed;
        }
        return BackKeyResult.None;
    }

    /// <summary>Painter's order over the shown nodes: open layers, and the marked buttons with the layer they stand in.</summary>
    private static void Walk(Node n, Node? layer, List<Node> layers, List<(Button, Node?)> keys)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        foreach (var c in n.Components)
        {
            if (c is not IBackLayer l || !c.Enabled) continue;
            // A popup closing (still fading out) is no longer open, and nothing in it can be pressed.
            if (!l.IsOpenForBack) return;
            layer = n;
            layers.Add(n);
            break;
        }
        if (n.GetComponent<BackKey>() is { Enabled: true } && n.GetComponent<Button>() is { Enabled: true } button)
            keys.Add((button, layer));
        foreach (var child in n.Children)
            Walk(child, layer, layers, keys);
    }
}
