using System.Numerics;

namespace Engine;

/// <summary>
/// One object of the scene graph: a named rectangle in its parent's space with ordered children and components.
/// Positions follow the usual interface convention: y grows upwards, anchors and pivot are fractions of a rectangle
/// (0,0 bottom-left, 1,1 top-right). A root node's parent space is the canvas (origin bottom-left).
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchyCache = true;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Free text a layout may attach (the layout's "tag" attribute).</summary>
    public string? Tag { get; set; }

    public Node? Parent => _parent;
    public ChildList<Node> Children => new(_children);
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public ChildList<Component> Components => new(_components);
    public bool IsDestroyed { get; private set; }

    /// <summary>Set when the node lives in a host's scene (under one of its roots).</summary>
    public bool IsRoot => _parent == null && EngineHost.HasCurrent && EngineHost.Current.Roots.Contains(this);

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public string Path
    {
        get
        {
            if (_parent == null) return Name;
            return _parent.Path + "/" + Name;
        }
    }

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        InvalidateLayout();
        RefreshActiveState();
    }

    /// <summary>Walks the subtree and raises OnEnable/OnDisable where the effective state changed.</summary>
    internal void RefreshActiveState() => PropagateActive(_parent?.ActiveInHierarchy ?? true);

    private void PropagateActive(bool parentChainActive)
    {
        var now = parentChainActive && _activeSelf && !IsDestroyed;
        if (now != _activeInHierarchyCache)
        {
            _activeInHierarchyCache = now;
            foreach (var c in _components.ToArray())
            {
                if (!c.Enabled) continue;
                if (now) c.InvokeEnable(); else c.InvokeDisable();
            }
        }
        foreach (var child in _children.ToArray())
            child.PropagateActive(now);
    }

    internal bool CachedActive => _activeInHierarchyCache;

    // ---------------------------------------------------------------- rect transform

    // Anchors and the size delta give the node its size (and its subtree theirs); the position and the pivot only
    // matter to a layout group that places the node. The scale takes no part in layout.
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; InvalidateLayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; InvalidateLayout(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; InvalidateParentLayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; InvalidateParentLayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; InvalidateLayout(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; } }

    /// <summary>Sets both anchors.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>Stretches the node over its whole parent (anchors 0..1, no offsets).</summary>
    public Node Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    // ---------------------------------------------------------------- layout invalidation

    private bool _layoutQueued;

    /// <summary>
    /// Something this node's layout depends on changed (its size, children, activity, text or a layout property):
    /// the subtree that has to be laid out again is queued for the end of the frame. That is the node itself, or, while
    /// the parent's layout group arranges it, the parent's (up to the first node no group arranges), since a group's
    /// arrangement depends on its children's preferred sizes.
    /// </summary>
    internal void InvalidateLayout()
    {
        if (LayoutPass.Suppressed || !EngineHost.HasCurrent) return;
        var scope = this;
        while (scope._parent is { } p && p.HasLayoutGroup) scope = p;
        if (scope._layoutQueued) return;
        scope._layoutQueued = true;
        EngineHost.Current.QueueLayout(scope);
    }

    /// <summary>A change that only a layout group placing this node cares about (its position, its pivot).</summary>
    private void InvalidateParentLayout()
    {
        if (_parent is { } p && p.HasLayoutGroup) p.InvalidateLayout();
    }

    private bool HasLayoutGroup
    {
        get
        {
            foreach (var c in _components)
                if (c is LayoutGroup && c.Enabled) return true;
            return false;
        }
    }

    /// <summary>Takes the node off the layout queue (the host does so as it lays the queue out).</summary>
    internal bool TakeQueuedLayout()
    {
        var was = _layoutQueued;
        _layoutQueued = false;
        return was;
    }

    internal bool IsLayoutQueued => _layoutQueued;

    internal void MarkQueued() => _layoutQueued = true;

    /// <summary>The parent's rectangle in the parent's local space (the canvas for a root).</summary>
    public Rect ParentRect
    {
        get
        {
            if (_parent != null) return _parent.Rect;
            var s = EngineHost.HasCurrent ? EngineHost.Current.CanvasSize : new Vector2(720, 1280);
            return new Rect(0, 0, s.X, s.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2((_anchorMax.X - _anchorMin.X) * pr.Width + _sizeDelta.X,
                               (_anchorMax.Y - _anchorMin.Y) * pr.Height + _sizeDelta.Y);
        }
    }

    /// <summary>Width, keeping anchors (changes the size delta).</summary>
    public float Width
    {
        get => Size.X;
        set => SizeDelta = new Vector2(value - (_anchorMax.X - _anchorMin.X) * ParentRect.Width, _sizeDelta.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => SizeDelta = new Vector2(_sizeDelta.X, value - (_anchorMax.Y - _anchorMin.Y) * ParentRect.Height);
    }

    public void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The node's own rectangle in its local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var pr = ParentRect;
            var aMin = new Vector2(pr.X + _anchorMin.X * pr.Width, pr.Y + _anchorMin.Y * pr.Height);
            var aMax = new Vector2(pr.X + _anchorMax.X * pr.Width, pr.Y + _anchorMax.Y * pr.Height);
            return aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        }
        set => _anchoredPosition += value - LocalPosition;
    }

    public float LocalX { get => LocalPosition.X; set => LocalPosition = new Vector2(value, LocalPosition.Y); }
    public float LocalY { get => LocalPosition.Y; set => LocalPosition = new Vector2(LocalPosition.X, value); }

    /// <summary>Scale of the node in canvas space (product of the scales up the tree).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Turns a point of this node's local space into canvas space.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        var p = local * _localScale + LocalPosition;
        return _parent == null ? p : _parent.LocalToWorld(p);
    }

    public Vector2 WorldToLocal(Vector2 world)
    {
        var inParent = _parent == null ? world : _parent.WorldToLocal(world);
        var d = inParent - LocalPosition;
        return new Vector2(_localScale.X == 0 ? 0 : d.X / _localScale.X, _localScale.Y == 0 ? 0 : d.Y / _localScale.Y);
    }

    /// <summary>The pivot's position in canvas space.</summary>
    public Vector2 Position
    {
        get => _parent == null ? LocalPosition : _parent.LocalToWorld(LocalPosition);
        set => LocalPosition = _parent == null ? value : _parent.WorldToLocal(value);
    }

    /// <summary>The node's rectangle in canvas space.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var a = LocalToWorld(r.Min);
            var b = LocalToWorld(r.Max);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        var r = Rect;
        corners[0] = LocalToWorld(new Vector2(r.XMin, r.YMin));
        corners[1] = LocalToWorld(new Vector2(r.XMin, r.YMax));
        corners[2] = LocalToWorld(new Vector2(r.XMax, r.YMax));
        corners[3] = LocalToWorld(new Vector2(r.XMax, r.YMin));
    }

    // ---------------------------------------------------------------- hierarchy

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? (EngineHost.HasCurrent ? EngineHost.Current.RootIndex(this) : 0);
        set
        {
            var list = SiblingList();
            if (list == null) return;
            var i = list.IndexOf(this);
            if (i < 0) return;
            list.RemoveAt(i);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            _parent?.InvalidateLayout();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    private List<Node>? SiblingList() =>
        _parent != null ? _parent._children : (EngineHost.HasCurrent ? EngineHost.Current.RootList(this) : null);

    /// <summary>Moves the node under another parent (null: becomes a root of the current host).</summary>
    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (parent == this) throw new InvalidOperationException("a node cannot be its own parent");
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a node cannot move under its own child");
        var worldPos = Position;
        var worldScale = WorldScale;
        Detach();
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else if (EngineHost.HasCurrent) EngineHost.Current.AddRoot(this);
        InvalidateLayout();
        if (worldPositionStays)
        {
            var ps = parent?.WorldScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
            Position = worldPos;
        }
        RefreshActiveState();
    }

    /// <summary>Adds a new child node.</summary>
    public Node AddChild(string name)
    {
        var n = new Node(name);
        n._parent = this;
        _children.Add(n);
        n._activeInHierarchyCache = ActiveInHierarchy;
        n.InvalidateLayout();
        return n;
    }

    public void AddChild(Node child) => child.SetParent(this);

    /// <summary>Attaches while a tree is being built (no activity events; the builder raises them at the end).</summary>
    internal void SetParentSilently(Node parent)
    {
        Detach();
        _parent = parent;
        parent._children.Add(this);
        InvalidateLayout();
    }

    internal void SetActiveSilently(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        InvalidateLayout();
    }

    private void Detach()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.InvalidateLayout();
        }
        else if (EngineHost.HasCurrent) EngineHost.Current.RemoveRoot(this);
        _parent = null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names (first match at each level).</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { node = node._parent; if (node == null) return null; continue; }
            Node? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next == null && part.EndsWith(']'))
            {
                // "Row[2]": the third child of that name.
                var open = part.LastIndexOf('[');
                if (open > 0 && int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), out var index))
                {
                    var name = part[..open];
                    var k = 0;
                    foreach (var c in node._children)
                    {
                        if (c.Name != name) continue;
                        if (k++ == index) { next = c; break; }
                    }
                }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds a descendant by path and fails with the path in the message when it is missing.</summary>
    public Node Require(string path) =>
        Find(path) ?? throw new MissingNodeException($"'{Path}' has no '{path}'");

    /// <summary>The component of the descendant at the path; fails naming the path and the component when either is
    /// missing. A screen's set-up requires the children its layout must hold with it.</summary>
    public T Require<T>(string path) where T : class => Require(path).RequireComponent<T>();

    /// <summary>Fails naming the first of the paths that has no descendant: a row template's set-up checks so the parts
    /// its copies are drawn through, once, where a missing one names the screen.</summary>
    public Node RequireAll(params string[] paths)
    {
        foreach (var path in paths) Require(path);
        return this;
    }

    /// <summary>Depth-first search of the subtree for a node of that name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<Node> Descendants(bool includeSelf = false)
    {
        if (includeSelf) yield return this;
        foreach (var c in _children.ToArray())
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.NodeOrNull != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        if (component.AffectsLayout) InvalidateLayout();
        component.InvokeAwake();
        if (ActiveInHierarchy && component.Enabled) component.InvokeEnable();
        return component;
    }

    /// <summary>Attaches a component without waking it (the template loader wakes the whole tree at the end).</summary>
    internal void AddComponentSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (component.AffectsLayout) InvalidateLayout();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new MissingNodeException($"'{Path}' has no {typeof(T).Name}");

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in Descendants(true))
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in Descendants(true))
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            list.AddRange(n.GetComponents<T>());
        }
        return list;
    }

    internal void RemoveComponent(Component c)
    {
        // Before it goes, so that a group leaving still makes its parent lay out again.
        if (c.AffectsLayout) InvalidateLayout();
        _components.Remove(c);
    }

    // ---------------------------------------------------------------- clone and destroy

    /// <summary>
    /// A deep copy of this node with its children and components, names kept.
    /// References between objects of the copied subtree are redirected to their copies.
    /// The copy is placed under <paramref name="parent"/> (or stays detached when none is given).
    /// </summary>
    public Node Clone(Node? parent = null, bool keepLocalTransform = true)
    {
        var map = new CloneMap();
        var copy = CloneTree(map);
        foreach (var (src, dst) in map.ComponentPairs)
            src.CopyTo(dst, map);
        if (parent != null)
        {
            copy._parent = parent;
            parent._children.Add(copy);
        }
        else if (EngineHost.HasCurrent)
        {
            EngineHost.Current.AddRoot(copy);
        }
        if (!keepLocalTransform) copy._localScale = Vector2.One;
        copy.InvalidateLayout();
        copy.InitActiveCache();
        foreach (var (_, dst) in map.ComponentPairs)
            dst.InvokeAwake();
        copy.RaiseEnableForActive();
        return copy;
    }

    private Node CloneTree(CloneMap map)
    {
        var n = new Node(Name)
        {
            Tag = Tag,
            _activeSelf = _activeSelf,
            _anchorMin = _anchorMin,
            _anchorMax = _anchorMax,
            _pivot = _pivot,
            _anchoredPosition = _anchoredPosition,
            _sizeDelta = _sizeDelta,
            _localScale = _localScale,
        };
        map.Nodes[this] = n;
        foreach (var c in _components)
        {
            var copy = c.CreateCloneInstance();
            copy.Enabled = c.Enabled;
            n.AddComponentSilently(copy);
            map.Components[c] = copy;
            map.ComponentPairs.Add((c, copy));
        }
        foreach (var child in _children)
        {
            var cc = child.CloneTree(map);
            cc._parent = n;
            n._children.Add(cc);
        }
        return n;
    }

    internal void InitActiveCache()
    {
        _activeInHierarchyCache = false;
        foreach (var d in Descendants(true)) d._activeInHierarchyCache = false;
    }

    /// <summary>Raises OnEnable on every component of the subtree that is active (used after a tree is built).</summary>
    internal void RaiseEnableForActive() => PropagateActive(_parent?.ActiveInHierarchy ?? true);

    /// <summary>Destroys the node and its subtree: components get OnDestroy, the node leaves its parent.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        foreach (var d in Descendants(true).Reverse().ToList())
        {
            if (wasActive && d._activeInHierarchyCache)
            {
                d._activeInHierarchyCache = false;
                foreach (var c in d._components.ToArray())
                    if (c.Enabled) c.InvokeDisable();
            }
            foreach (var c in d._components.ToArray())
                c.InvokeDestroy();
            d.IsDestroyed = true;
        }
        Detach();
        if (EngineHost.HasCurrent) EngineHost.Current.OnNodeDestroyed(this);
    }

    public override string ToString() => Path;
}

/// <summary>
/// A read-only view of a node's children or components. A foreach over it walks the node's own list without
/// allocating (the frame loop, the layout pass, drawing and hit testing walk every node every frame).
/// </summary>
public readonly struct ChildList<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ChildList(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

/// <summary>Source-to-copy maps of one clone operation, used to redirect references inside the copied subtree.</summary>
public sealed class CloneMap
{
    public Dictionary<Node, Node> Nodes { get; } = new();
    public Dictionary<Component, Component> Components { get; } = new();
    internal List<(Component, Component)> ComponentPairs { get; } = new();

    public Node? Map(Node? n) => n == null ? null : Nodes.TryGetValue(n, out var m) ? m : n;

    public T? Map<T>(T? c) where T : Component =>
        c == null ? null : Components.TryGetValue(c, out var m) ? (T)m : c;
}

/// <summary>A node or component that a layout must hold is not there (a node renamed, moved or left out).</summary>
public sealed class MissingNodeException(string message) : InvalidOperationException(message);
