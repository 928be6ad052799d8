using System.Numerics;

namespace Engine;

/// <summary>
/// Drives a host step by step without a window: frames of a given length and pointer presses at the centre of a
/// node found by path, delivered through the real hit testing (so whatever covers the node gets the press).
/// Used by the tests and by scripted smoke runs.
/// </summary>
public sealed class UiDriver
{
    private readonly EngineHost _host;

    public UiDriver(EngineHost host) => _host = host;

    public float FrameSeconds { get; set; } = 1f / 60f;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) _host.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until the given real time has passed.</summary>
    public void Advance(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(Math.Max(1, n));
    }

    public Node Find(string path) =>
        _host.Find(path) ?? throw new InvalidOperationException($"no node at '{path}'" + Hint(path));

    private string Hint(string path)
    {
        var slash = path.LastIndexOf('/');
        if (slash < 0) return "; roots: " + string.Join(", ", _host.Roots.Select(r => r.Name));
        var parent = _host.Find(path[..slash]);
        return parent == null ? "" : $"; '{path[..slash]}' has: " + string.Join(", ", parent.Children.Select(c => c.Name));
    }

    public static Vector2 CenterOf(Node n) => n.WorldRect.Center;

    /// <summary>Presses and releases at the centre of the node (two frames, like a real tap). Returns the node that
    /// was on top at that point.</summary>
    public Node? Click(string path) => Click(Find(path));

    public Node? Click(Node node)
    {
        if (!node.ActiveInHierarchy) throw new InvalidOperationException($"'{node.Path}' is not active and cannot be clicked");
        return ClickAt(CenterOf(node));
    }

    public Node? ClickAt(Vector2 pos)
    {
        var top = _host.Events.TopmostAt(pos);
        _host.Events.QueuePointerDown(pos);
        Frames(1);
        _host.Events.QueuePointerUp(pos);
        Frames(1);
        return top;
    }

    public void Press(string path) => PressAt(CenterOf(Find(path)));

    public void PressAt(Vector2 pos)
    {
        _host.Events.QueuePointerDown(pos);
        Frames(1);
    }

    public void ReleaseAt(Vector2 pos)
    {
        _host.Events.QueuePointerUp(pos);
        Frames(1);
    }

    public void MoveTo(Vector2 pos)
    {
        _host.Events.QueuePointerMove(pos);
        Frames(1);
    }

    /// <summary>Drags from one point to another in a few steps.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        _host.Events.QueuePointerDown(from);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            _host.Events.QueuePointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        _host.Events.QueuePointerUp(to);
        Frames(1);
    }

    public void Type(string text)
    {
        foreach (var c in text) _host.Events.QueueText(c);
        Frames(1);
    }

    public void Key(Key k)
    {
        _host.Events.QueueKey(k);
        Frames(1);
    }

    /// <summary>Every text drawn in the next frame (headless rendering).</summary>
    public List<string> DrawnTexts()
    {
        var r = new RecordingRenderer();
        _host.Render(r);
        return r.Texts.ToList();
    }
}
