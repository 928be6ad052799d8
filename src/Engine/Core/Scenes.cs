namespace Engine;

/// <summary>
/// Scenes by name. Loading a scene destroys every root not kept across scenes, builds the scene's layout
/// ("Scene/&lt;name&gt;") when there is one, and raises <see cref="Loaded"/> so the game can build the rest.
/// A load requested during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private string? _pending;

    internal SceneManager(EngineHost host) => _host = host;

    public string? Current { get; private set; }

    public event Action<string>? Loaded;

    public void Load(string name) => _pending = name;

    public bool HasPending => _pending != null;

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        _pending = null;
        foreach (var root in _host.Roots.ToArray())
            if (!_host.IsPersistent(root)) root.Destroy();
        Current = name;
        var path = "Scene/" + name;
        if (_host.Layouts.Exists(path)) _host.Layouts.Instantiate(path, null);
        Loaded?.Invoke(name);
    }

    internal void ApplyPending()
    {
        if (_pending != null) LoadNow(_pending);
    }
}
