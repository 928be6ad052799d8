using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a node. Lifecycle: Awake once after attachment (for a template, once the whole tree is
/// built), OnEnable/OnDisable as the node's effective activity changes, Update/LateUpdate every frame and
/// FixedUpdate every fixed step while active and enabled, OnDestroy when the node is destroyed.
/// </summary>
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;
    private bool _awoken;
    internal bool EnableRaised;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    internal Node? NodeOrNull => _node;

    /// <summary>Layout attribute values applied to this component (re-applied to copies).</summary>
    internal Dictionary<string, string>? LayoutValues { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (AffectsLayout) _node?.InvalidateLayout();
            if (_node == null || !_awoken) return;
            if (_node.CachedActive)
            {
                if (value) InvokeEnable(); else InvokeDisable();
            }
        }
    }

    /// <summary>Whether the layout pass reads this component (groups, fitters, layout elements, texts): adding,
    /// removing or switching it on or off lays its node out again.</summary>
    internal virtual bool AffectsLayout => false;

    /// <summary>Queues the layout of this component's node after a change of one of its layout properties.</summary>
    protected void InvalidateLayout() => _node?.InvalidateLayout();

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => _node != null && _enabled && _node.ActiveInHierarchy;

    public string Name => _node?.Name ?? "";

    /// <summary>Attached to a node that has not been destroyed.</summary>
    public bool IsAlive => _node != null && !_node.IsDestroyed;

    internal void Attach(Node node) => _node = node;

    internal void InvokeAwake()
    {
        if (_awoken) return;
        _awoken = true;
        Awake();
    }

    internal void InvokeEnable()
    {
        if (!_awoken || EnableRaised) return;
        EnableRaised = true;
        OnEnable();
    }

    internal void InvokeDisable()
    {
        if (!EnableRaised) return;
        EnableRaised = false;
        if (EngineHost.HasCurrent) EngineHost.Current.Coroutines.StopAll(this);
        OnDisable();
    }

    internal void InvokeDestroy()
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Coroutines.StopAll(this);
            EngineHost.Current.Tweens.Kill(this);
        }
        OnDestroy();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>Removes this component from its node.</summary>
    public void Remove()
    {
        if (_node == null) return;
        if (EnableRaised) InvokeDisable();
        InvokeDestroy();
        _node.RemoveComponent(this);
        _node = null;
    }

    // ---------------------------------------------------------------- cloning

    /// <summary>A fresh instance for a node copy. The default is a new object of the same type.</summary>
    protected internal virtual Component CreateCloneInstance() =>
        (Component)(Activator.CreateInstance(GetType(), true)
                    ?? throw new InvalidOperationException($"cannot copy {GetType().Name}"));

    /// <summary>
    /// Copies this component's state to its copy. The base re-applies the layout values (so references written as
    /// paths find the copy's own children); built-in widgets override it to copy their whole state.
    /// </summary>
    protected internal virtual void CopyTo(Component copy, CloneMap map)
    {
        if (LayoutValues != null)
        {
            copy.LayoutValues = new Dictionary<string, string>(LayoutValues);
            PropertyBinder.Apply(copy, LayoutValues, null);
        }
    }

    // ---------------------------------------------------------------- deferred tasks

    /// <summary>Starts a deferred task driven by the frame loop: yield null for the next frame,
    /// <see cref="WaitForSeconds"/> and the other waits. It stops when the component's node is deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineHost.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? c)
    {
        if (c != null) EngineHost.Current.Coroutines.Stop(c);
    }

    public void StopAllCoroutines()
    {
        if (EngineHost.HasCurrent) EngineHost.Current.Coroutines.StopAll(this);
    }

    /// <summary>Runs an action after a delay in seconds (scaled time unless <paramref name="realtime"/>).</summary>
    public Coroutine Invoke(Action action, float seconds, bool realtime = false) =>
        StartCoroutine(DelayRoutine(action, seconds, realtime));

    private static IEnumerator DelayRoutine(Action action, float seconds, bool realtime)
    {
        yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GetType().Name}@{_node?.Path ?? "(detached)"}";

    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    /// <summary>Whether a type overrides one of the per-frame hooks (types that don't are skipped by the loop).</summary>
    internal static bool Overrides(Type t, string method) =>
        OverrideCache.GetOrAdd((t, method), key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Component);
        });
}
