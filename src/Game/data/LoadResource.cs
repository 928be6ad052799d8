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
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var path = folder + "/" + typeof(T).Name;
        var layouts = EngineHost.Current.Layouts;
        if (!layouts.Exists(path))
        {
            Log.Error("no layout " + path);
            return null;
        }
        var node = layouts.Instantiate(path, parent);
        node.SetActive(false);
        var part = node.GetComponent<T>();
        if (part == null)
        {
            Log.Error($"layout {path} has no {typeof(T).Name} at its root");
            node.Destroy();
            return null;
        }
        if (part is BaseInter inter) inter.Init();
        return part;
    }
}
