using Engine;

namespace Game;

/// <summary>Creates screens from their layouts by folder and type name.</summary>
public static class LoadResource
{
    /// <summary>
    /// Builds the layout folder + "/" + the name of T under <paramref name="parent"/>, hides it and runs its
    /// one-time set-up. Nothing for an empty folder, a missing layout or a layout without a T at its root.
    /// </summary>
    public static T? LoadResourceByPath<T>(string? folder, Node? parent) where T : Component
        => LoadResourceByPath(folder, typeof(T).Name, parent) as T;

    /// <summary>
    /// Builds the layout folder + "/" + <paramref name="typeName"/> under <paramref name="parent"/>, hides it and runs
    /// the one-time set-up of its root component of that type name. Nothing for an empty folder, a missing layout or
    /// a layout without such a component at its root, nor for one that lacks a child its set-up requires (logged with
    /// the layout and the path, and the half-made screen destroyed).
    /// </summary>
    public static Component? LoadResourceByPath(string? folder, string typeName, Node? parent)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var path = folder + "/" + typeName;
        var layouts = EngineHost.Current.Layouts;
        if (!layouts.Exists(path))
        {
            Log.Error("no layout " + path);
            return null;
        }
        Node node;
        try
        {
            node = layouts.Instantiate(path, parent); // a part may look its children up when it wakes
        }
        catch (MissingNodeException e)
        {
            Log.Error($"layout {path}: building it failed: {e.Message}"); // the library destroyed what it had built
            return null;
        }
        node.SetActive(false);
        Component? part = null;
        foreach (var c in node.Components)
            if (c.GetType().Name == typeName) { part = c; break; }
        if (part == null)
        {
            Log.Error($"layout {path} has no {typeName} at its root");
            node.Destroy();
            return null;
        }
        try
        {
            if (part is BaseInter inter) inter.Init();
        }
        catch (MissingNodeException e)
        {
            Log.Error($"layout {path}: the set-up of {typeName} failed: {e.Message}");
            node.Destroy();
            return null;
        }
        return part;
    }
}
