using Engine;

namespace Game;

/// <summary>What the registry stores: every screen and manager, and the player root.</summary>
public interface BaseInter
{
    void OnAddGM();
    void Init();
    Node? GetGameObject();
}

/// <summary>
/// Base of every screen, popup and list row and of the scene-level objects: set up once through
/// <see cref="Init"/>, then shown, hidden and redrawn.
/// </summary>
public class BaseGmManage : Component, BaseInter
{
    /// <summary>One-time set-up: find children, bind buttons, create row pools, register.</summary>
    public virtual void Init() { }

    public virtual void OnAddGM() { }

    /// <summary>Runs when the object is destroyed: drops the registry entries whose objects are gone.</summary>
    public virtual void OnTeardown() => ObjectManage.GM.ClearNullObject();

    public virtual void HideView() => Node.SetActive(false);

    public virtual void ShowView() => Node.SetActive(true);

    /// <summary>Screens redraw themselves here.</summary>
    public virtual void RefreshView() { }

    public Node? GetGameObject() => IsAlive ? Node : null;

    /// <summary>Whether the object itself is set active, whatever its parents are.</summary>
    public bool IsActive() => IsAlive && Node.ActiveSelf;

    public void SetActive(bool active)
    {
        if (IsAlive) Node.SetActive(active);
    }

    public T? GetObject<T>() where T : class, BaseInter => ObjectManage.GM.GetObject<T>();

    public void AddObject<T>(T obj) where T : class, BaseInter => ObjectManage.GM.AddGameObject(obj);

    public void RemoveObject<T>(T obj) where T : class, BaseInter => ObjectManage.GM.DelectObject(obj);

    protected override void OnDestroy() => OnTeardown();
}

/// <summary>The registry of the one live instance of each screen or manager, keyed by the registration type's name.</summary>
public sealed class ObjectManage
{
    private static ObjectManage? _gm;

    public readonly Dictionary<string, BaseInter> gameDic = new();

    public static ObjectManage GM => _gm ??= new ObjectManage();

    internal static void ResetProcessState() => _gm = null;

    private static string KeyOf<T>() => typeof(T).Name;

    /// <summary>An entry holds no object when it is empty or its component was destroyed.</summary>
    private static bool HoldsObject(BaseInter? b) => b != null && (b is not Component c || c.IsAlive);

    public void AddGameObject<T>(T obj) where T : class, BaseInter
    {
        gameDic[KeyOf<T>()] = obj;
        gameDic[KeyOf<T>()].OnAddGM();
    }

    public T? GetObject<T>() where T : class, BaseInter =>
        gameDic.TryGetValue(KeyOf<T>(), out var b) && HoldsObject(b) ? b as T : null;

    public void DelectObject<T>(T obj) where T : class, BaseInter => gameDic.Remove(KeyOf<T>());

    public T? CreateNewGameObject<T>(Node? parent, string path) where T : BaseGmManage
    {
        if (string.IsNullOrEmpty(path)) return null;
        var created = LoadResource.LoadResourceByPath<T>(path, parent);
        if (created != null) AddGameObject(created);
        return created;
    }

    public void ClearNullObject()
    {
        foreach (var key in gameDic.Where(kv => !HoldsObject(kv.Value)).Select(kv => kv.Key).ToList())
            gameDic.Remove(key);
    }

    public void Destroy()
    {
        gameDic.Clear();
        _gm = null;
    }
}
