using Engine;

namespace Tests.EngineTests;

/// <summary>A fresh headless host per test, with its preferences in a temporary folder.</summary>
public abstract class EngineTest : FreshStateTest
{
    protected readonly EngineHost Host;
    protected readonly UiDriver Ui;
    protected readonly string TempDir;

    protected EngineTest()
    {
        TempDir = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(TempDir);
        Host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(TempDir, "prefs.json"), LayoutRoot = LayoutRoot ?? Path.Combine(TempDir, "layouts") });
        Ui = new UiDriver(Host);
    }

    /// <summary>Where layouts come from (a temporary folder unless a test kind uses the shipped ones).</summary>
    protected virtual string? LayoutRoot => null;

    protected Node Canvas(string name = "Canvas", int order = 0) => Host.CreateCanvas(name, order);

    /// <summary>A child with a raycast image, anchored at the centre of its parent.</summary>
    protected static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = parent.AddChild(name);
        n.SizeDelta = new System.Numerics.Vector2(w, h);
        n.AnchoredPosition = new System.Numerics.Vector2(x, y);
        n.AddComponent<Image>();
        return n;
    }

    /// <summary>A list's content: a child as wide as its parent and that tall, hung from the parent's top edge.</summary>
    protected static Node TopContent(Node parent, float height)
    {
        var content = parent.AddChild("Content");
        content.AnchorMin = new System.Numerics.Vector2(0, 1);
        content.AnchorMax = new System.Numerics.Vector2(1, 1);
        content.Pivot = new System.Numerics.Vector2(0.5f, 1);
        content.SizeDelta = new System.Numerics.Vector2(0, height);
        return content;
    }

    public override void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(TempDir, true); } catch { /* best effort */ }
        base.Dispose();
    }
}
