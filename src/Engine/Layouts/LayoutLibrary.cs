using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>A layout file that cannot be read, with the file, the element and the reason.</summary>
public sealed class LayoutException(string message) : Exception(message);

/// <summary>
/// Screen layouts as data: XML files under the layout root ("Prefab/UI/HintPanel" is
/// &lt;root&gt;/Prefab/UI/HintPanel.xml). The root element is a &lt;Node&gt;; inside it, &lt;Node&gt; elements are
/// children, &lt;Include layout="…"/&gt; places another layout, and any other element is a component of that
/// type name whose attributes set its properties (node and widget references are paths from the component's node).
/// Node attributes: name, active, anchor, anchorMin, anchorMax, pivot, pos, size, offsets, scale, tag.
/// </summary>
public sealed class LayoutLibrary
{
    private readonly Dictionary<string, XElement> _cache = new();
    private List<Action>? _post;

    public LayoutLibrary(string root) => Root = root;

    public string Root { get; set; }

    public string FileOf(string path) => System.IO.Path.Combine(Root, path.Replace('\\', '/').TrimStart('/') + ".xml");

    public bool Exists(string path) => _cache.ContainsKey(Norm(path)) || File.Exists(FileOf(path));

    /// <summary>Every layout path under the root (for lints).</summary>
    public IEnumerable<string> All()
    {
        if (!Directory.Exists(Root)) yield break;
        foreach (var f in Directory.EnumerateFiles(Root, "*.xml", SearchOption.AllDirectories).Order())
        {
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            yield return rel[..^4];
        }
    }

    /// <summary>Registers a layout from text (tests, generated layouts).</summary>
    public void Define(string path, string xml)
    {
        _cache[Norm(path)] = Parse(xml, path);
        _builtAhead.Remove(Norm(path));
        _toSetAhead.RemoveAll(t => t.Path == Norm(path));
    }

    private static string Norm(string p) => p.Replace('\\', '/').Trim('/');

    private XElement Load(string path)
    {
        var key = Norm(path);
        if (_cache.TryGetValue(key, out var e)) return e;
        var file = FileOf(path);
        if (!File.Exists(file)) throw new LayoutException($"layout '{path}' not found ({file})");
        e = Parse(File.ReadAllText(file), path);
        _cache[key] = e;
        return e;
    }

    private static XElement Parse(string xml, string path)
    {
        try
        {
            var doc = XDocument.Parse(xml, LoadOptions.SetLineInfo);
            var root = doc.Root ?? throw new LayoutException($"layout '{path}' is empty");
            if (root.Name.LocalName != "Node") throw new LayoutException($"layout '{path}': the root element must be <Node>, not <{root.Name.LocalName}>");
            return root;
        }
        catch (XmlException x)
        {
            throw new LayoutException($"layout '{path}' is not valid XML: {x.Message}");
        }
    }

    /// <summary>A layout's tree built ahead of its use: its nodes and components, not yet awake, with the layout values
    /// of its first <see cref="Applied"/> components set.</summary>
    private sealed class BuiltTree
    {
        public BuiltTree(Node node, List<(Component, Dictionary<string, string>, string)> pending, List<Action> post)
        {
            Node = node;
            Pending = pending;
            Post = post;
        }

        public Node Node { get; }
        public List<(Component Comp, Dictionary<string, string> Values, string Where)> Pending { get; }
        public List<Action> Post { get; }
        public int Applied { get; set; }
    }

    private readonly Queue<string> _toBuildAhead = new();
    private readonly Dictionary<string, Stack<BuiltTree>> _builtAhead = new();

    // Trees built ahead whose values are not all set yet, oldest first.
    private readonly List<(string Path, BuiltTree Tree)> _toSetAhead = new();

    /// <summary>
    /// Builds these layouts' trees ahead of their use and sets their layout values, a few milliseconds' worth a frame
    /// (the host works on them at the end of its frames while the game waits on a quiet screen): the next
    /// <see cref="Instantiate"/> of each then only wakes it. A tree is built and set from its file alone, so a tree
    /// built ahead is the tree built at once.
    /// </summary>
    public void BuildAhead(IEnumerable<string> paths)
    {
        foreach (var p in paths) _toBuildAhead.Enqueue(Norm(p));
    }

    /// <summary>Layouts waiting to be built ahead or to have their values set.</summary>
    public int WaitingToBuildAhead => _toBuildAhead.Count + _toSetAhead.Count;

    /// <summary>Trees built ahead that no <see cref="Instantiate"/> has taken yet.</summary>
    public int BuiltAhead => _builtAhead.Values.Sum(s => s.Count);

    /// <summary>Builds the next layout waiting to be built ahead and sets its values; false when none waits.</summary>
    public bool BuildNextAhead()
    {
        var built = BuildOneAhead();
        while (_toSetAhead.Count > 0) SetAhead(double.PositiveInfinity);
        return built;
    }

    /// <summary>
    /// Works on the layouts waiting to be built ahead for about <paramref name="budgetMs"/> milliseconds: sets the
    /// values of trees already built, a component at a time, and builds at most one tree while less than half the time
    /// is spent (a tree is built whole). False when nothing waits any more.
    /// </summary>
    public bool WorkAhead(double budgetMs)
    {
        var start = Stopwatch.GetTimestamp();
        var built = false;
        while (true)
        {
            var spent = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (spent >= budgetMs) break;
            if (_toSetAhead.Count > 0) SetAhead(budgetMs - spent);
            else if (built || spent > budgetMs / 2 || !(built = BuildOneAhead())) break;
        }
        return WaitingToBuildAhead > 0;
    }

    private bool BuildOneAhead()
    {
        while (_toBuildAhead.Count > 0)
        {
            var path = _toBuildAhead.Dequeue();
            BuiltTree tree;
            try { tree = BuildTree(path); }
            catch (Exception e) when (e is LayoutException or IOException or UnauthorizedAccessException)
            {
                continue; // its Instantiate reports it
            }
            if (!_builtAhead.TryGetValue(path, out var ready)) _builtAhead[path] = ready = new Stack<BuiltTree>();
            ready.Push(tree);
            _toSetAhead.Add((path, tree));
            return true;
        }
        return false;
    }

    /// <summary>Sets the values of the oldest tree waiting for them, until done or the time is up. A tree whose values
    /// fail is dropped: its <see cref="Instantiate"/> builds it afresh and reports the fault where it is used.</summary>
    private void SetAhead(double budgetMs)
    {
        var (path, tree) = _toSetAhead[0];
        var start = Stopwatch.GetTimestamp();
        // Laid out once it is placed, like a tree under construction.
        var suppressed = LayoutPass.Suppressed;
        LayoutPass.Suppressed = true;
        try
        {
            while (tree.Applied < tree.Pending.Count && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
            {
                Apply(tree.Pending[tree.Applied]);
                tree.Applied++;
            }
        }
        catch (LayoutException)
        {
            _toSetAhead.RemoveAt(0);
            if (_builtAhead.TryGetValue(path, out var ready))
                _builtAhead[path] = new Stack<BuiltTree>(ready.Where(t => t != tree).Reverse());
            return;
        }
        finally
        {
            LayoutPass.Suppressed = suppressed;
        }
        if (tree.Applied == tree.Pending.Count) _toSetAhead.RemoveAt(0);
    }

    private static void Apply((Component Comp, Dictionary<string, string> Values, string Where) entry)
    {
        try { PropertyBinder.Apply(entry.Comp, entry.Values, entry.Where); }
        catch (LayoutException) { throw; }
        catch (Exception ex) { throw new LayoutException($"{entry.Where}: {ex.Message}"); }
    }

    private BuiltTree BuildTree(string path)
    {
        var element = Load(path);
        var pending = new List<(Component, Dictionary<string, string>, string)>();
        _post = new List<Action>();
        // A tree under construction is laid out once it is placed.
        var suppressed = LayoutPass.Suppressed;
        LayoutPass.Suppressed = true;
        try
        {
            var node = Build(element, path, pending, new HashSet<string> { Norm(path) });
            return new BuiltTree(node, pending, _post);
        }
        finally
        {
            LayoutPass.Suppressed = suppressed;
            _post = null;
        }
    }

    /// <summary>Builds the layout under <paramref name="parent"/> (a new root when null) and wakes it. When waking
    /// it fails (a part that looks a child up as it wakes), the half-woken tree is destroyed before the error goes on.</summary>
    public Node Instantiate(string path, Node? parent)
    {
        var tree = _builtAhead.TryGetValue(Norm(path), out var ready) && ready.Count > 0 ? ready.Pop() : BuildTree(path);
        _toSetAhead.RemoveAll(t => t.Tree == tree);
        var node = tree.Node;
        if (parent != null) node.SetParentSilently(parent);
        else if (EngineHost.HasCurrent) EngineHost.Current.AddRoot(node);
        try
        {
            node.InvalidateLayout();
            node.InitActiveCache();
            for (; tree.Applied < tree.Pending.Count; tree.Applied++) Apply(tree.Pending[tree.Applied]);
            foreach (var a in tree.Post) a();
            foreach (var (comp, _, _) in tree.Pending) comp.InvokeAwake();
            node.RaiseEnableForActive();
        }
        catch
        {
            try
            {
                node.Destroy();
            }
            catch (Exception e)
            {
                // The failure to report is the one that stopped the waking.
                Log.Warning($"layout {path}: taking the half-woken tree down failed too: {e.Message}");
            }
            throw;
        }
        return node;
    }

    /// <summary>Builds every layout once and reports the failures (the layout lint).</summary>
    public List<string> Check()
    {
        var errors = new List<string>();
        foreach (var p in All())
        {
            try
            {
                var n = Instantiate(p, null);
                n.Destroy();
            }
            catch (Exception e)
            {
                errors.Add($"{p}: {e.Message}");
            }
        }
        return errors;
    }

    private Node Build(XElement e, string file, List<(Component, Dictionary<string, string>, string)> pending, HashSet<string> including)
    {
        var node = new Node(Attr(e, "name") ?? "Node");
        ApplyNodeAttributes(node, e, file);
        foreach (var child in e.Elements())
        {
            var kind = child.Name.LocalName;
            var where = $"{file}:{((IXmlLineInfo)child).LineNumber} <{kind}> in '{node.Name}'";
            if (kind == "Node")
            {
                var c = Build(child, file, pending, including);
                c.SetParentSilently(node);
            }
            else if (kind == "Include")
            {
                var sub = Attr(child, "layout") ?? throw new LayoutException($"{where}: Include needs a 'layout' attribute");
                if (!including.Add(Norm(sub))) throw new LayoutException($"{where}: layout '{sub}' includes itself");
                var inner = Build(Load(sub), sub, pending, including);
                including.Remove(Norm(sub));
                ApplyNodeAttributes(inner, child, file);
                var text = Attr(child, "text");
                if (text != null)
                {
                    var label = inner.Descendants(true).Select(n => n.GetComponent<Label>()).FirstOrDefault(l => l != null)
                                ?? throw new LayoutException($"{where}: 'text' given but layout '{sub}' has no Label");
                    var value = Unescape(text);
                    _post!.Add(() => label.Text = value);
                }
                foreach (var extra in child.Elements())
                {
                    if (extra.Name.LocalName == "Node") Build(extra, file, pending, including).SetParentSilently(inner);
                    else AddComponent(inner, extra, file, pending);
                }
                inner.SetParentSilently(node);
            }
            else
            {
                AddComponent(node, child, file, pending);
            }
        }
        return node;
    }

    private static void AddComponent(Node node, XElement e, string file, List<(Component, Dictionary<string, string>, string)> pending)
    {
        var kind = e.Name.LocalName;
        var where = $"{file}:{((IXmlLineInfo)e).LineNumber} <{kind}> in '{node.Name}'";
        var type = ComponentTypes.Find(kind) ?? throw new LayoutException($"{where}: no component type named '{kind}'");
        Component comp;
        try { comp = (Component)Activator.CreateInstance(type, true)!; }
        catch (Exception ex) { throw new LayoutException($"{where}: cannot create {kind}: {ex.InnerException?.Message ?? ex.Message}"); }
        node.AddComponentSilently(comp);
        var values = e.Attributes().ToDictionary(a => a.Name.LocalName, a => a.Value);
        if (values.Count > 0) comp.LayoutValues = values;
        pending.Add((comp, values, where));
    }

    private static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;

    /// <summary>Turns the two characters backslash and n into a line break in layout texts.</summary>
    internal static string Unescape(string s) => s.Replace("\\n", "\n");

    private static readonly HashSet<string> NodeAttributes = new()
    {
        "name", "active", "anchor", "anchorMin", "anchorMax", "pivot", "pos", "size", "offsets", "scale", "tag", "layout", "text",
    };

    private static void ApplyNodeAttributes(Node n, XElement e, string file)
    {
        var where = $"{file}:{((IXmlLineInfo)e).LineNumber} '{Attr(e, "name") ?? n.Name}'";
        foreach (var a in e.Attributes())
        {
            var name = a.Name.LocalName;
            if (!NodeAttributes.Contains(name)) throw new LayoutException($"{where}: unknown node attribute '{name}'");
        }
        try
        {
            if (Attr(e, "name") is { } nm) n.Name = nm;
            if (Attr(e, "tag") is { } tag) n.Tag = tag;
            if (Attr(e, "anchor") is { } anchor) ApplyAnchorPreset(n, anchor);
            if (Attr(e, "anchorMin") is { } amin) n.AnchorMin = PropertyBinder.ParseVector(amin);
            if (Attr(e, "anchorMax") is { } amax) n.AnchorMax = PropertyBinder.ParseVector(amax);
            if (Attr(e, "pivot") is { } pv) n.Pivot = ParsePivot(pv);
            if (Attr(e, "size") is { } size) n.SizeDelta = PropertyBinder.ParseVector(size);
            if (Attr(e, "pos") is { } pos) n.AnchoredPosition = PropertyBinder.ParseVector(pos);
            if (Attr(e, "offsets") is { } off)
            {
                // left,bottom,right,top insets from the anchor rectangle.
                var p = off.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                if (p.Length != 4) throw new LayoutException($"{where}: offsets needs left,bottom,right,top");
                var offMin = new Vector2(p[0], p[1]);
                var offMax = new Vector2(-p[2], -p[3]);
                n.SizeDelta = offMax - offMin;
                n.AnchoredPosition = offMin + n.SizeDelta * n.Pivot;
            }
            if (Attr(e, "scale") is { } sc) n.LocalScale = sc.Contains(',') ? PropertyBinder.ParseVector(sc) : new Vector2(PropertyBinder.ParseFloat(sc));
            if (Attr(e, "active") is { } act) n.SetActiveSilently(PropertyBinder.ParseBool(act));
        }
        catch (LayoutException) { throw; }
        catch (Exception ex) { throw new LayoutException($"{where}: {ex.Message}"); }
    }

    private static Vector2 ParsePivot(string s) => s switch
    {
        "center" => new(0.5f, 0.5f),
        "top" => new(0.5f, 1),
        "bottom" => new(0.5f, 0),
        "left" => new(0, 0.5f),
        "right" => new(1, 0.5f),
        "topleft" => new(0, 1),
        "topright" => new(1, 1),
        "bottomleft" => new(0, 0),
        "bottomright" => new(1, 0),
        _ => PropertyBinder.ParseVector(s),
    };

    /// <summary>Anchor presets. Stretch presets also zero the size so the node fills the anchor rectangle.</summary>
    private static void ApplyAnchorPreset(Node n, string preset)
    {
        (Vector2 min, Vector2 max, bool stretchX, bool stretchY) a = preset switch
        {
            "stretch" => (new(0, 0), new(1, 1), true, true),
            "center" => (new(0.5f, 0.5f), new(0.5f, 0.5f), false, false),
            "top" => (new(0.5f, 1), new(0.5f, 1), false, false),
            "bottom" => (new(0.5f, 0), new(0.5f, 0), false, false),
            "left" => (new(0, 0.5f), new(0, 0.5f), false, false),
            "right" => (new(1, 0.5f), new(1, 0.5f), false, false),
            "topleft" => (new(0, 1), new(0, 1), false, false),
            "topright" => (new(1, 1), new(1, 1), false, false),
            "bottomleft" => (new(0, 0), new(0, 0), false, false),
            "bottomright" => (new(1, 0), new(1, 0), false, false),
            "topstretch" => (new(0, 1), new(1, 1), true, false),
            "bottomstretch" => (new(0, 0), new(1, 0), true, false),
            "hstretch" => (new(0, 0.5f), new(1, 0.5f), true, false),
            "leftstretch" => (new(0, 0), new(0, 1), false, true),
            "rightstretch" => (new(1, 0), new(1, 1), false, true),
            "vstretch" => (new(0.5f, 0), new(0.5f, 1), false, true),
            _ => (PropertyBinder.ParseVector(preset), PropertyBinder.ParseVector(preset), false, false),
        };
        n.AnchorMin = a.min;
        n.AnchorMax = a.max;
        var sd = n.SizeDelta;
        if (a.stretchX) sd.X = 0;
        if (a.stretchY) sd.Y = 0;
        n.SizeDelta = sd;
        if (preset != "center" && !preset.Contains(','))
        {
            // Presets at an edge put the pivot on that edge.
            var pv = n.Pivot;
            if (a.min.Y == 1 && a.max.Y == 1) pv.Y = 1;
            if (a.min.Y == 0 && a.max.Y == 0) pv.Y = 0;
            if (a.min.X == 0 && a.max.X == 0) pv.X = 0;
            if (a.min.X == 1 && a.max.X == 1) pv.X = 1;
            n.Pivot = pv;
        }
    }
}

/// <summary>The component types a layout can name: the engine's own and those the game registers.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> Types = new();

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    public static void RegisterAssembly(Assembly asm)
    {
        foreach (var t in asm.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            if (t.IsNested && !t.IsNestedPublic) continue;
            Register(t);
        }
    }

    public static void Register(Type t)
    {
        lock (Types)
        {
            if (Types.TryGetValue(t.Name, out var existing) && existing != t)
                throw new InvalidOperationException($"two component types named {t.Name}: {existing.FullName} and {t.FullName}");
            Types[t.Name] = t;
        }
    }

    public static Type? Find(string name)
    {
        lock (Types) return Types.TryGetValue(name, out var t) ? t : null;
    }
}

/// <summary>Sets component properties from layout attribute texts.</summary>
public static class PropertyBinder
{
    public static void Apply(Component comp, IReadOnlyDictionary<string, string> values, string? where)
    {
        if (comp is Label label) label.SetLayoutValues(() => ApplyEach(comp, values, where));
        else ApplyEach(comp, values, where);
    }

    private static void ApplyEach(Component comp, IReadOnlyDictionary<string, string> values, string? where)
    {
        var type = comp.GetType();
        foreach (var (name, raw) in values)
        {
            var member = FindMember(type, name)
                         ?? throw new LayoutException($"{where ?? type.Name}: {type.Name} has no settable property '{name}'");
            object? value;
            try { value = Convert(raw, member.Type, comp); }
            catch (LayoutException) { throw; }
            catch (Exception ex) { throw new LayoutException($"{where ?? type.Name}: '{name}': {ex.Message}"); }
            member.Set(comp, value);
        }
    }

    /// <summary>A settable member: its type and how it is set (a property through a delegate to its setter, which
    /// needs no code generated at run time; a field directly).</summary>
    private sealed record Settable(Type Type, Action<object, object?> Set);

    // Layouts name the same few properties of the same few types over and over.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Settable?> Members = new();

    private static Settable? FindMember(Type type, string name) =>
        Members.GetOrAdd((type, name), static key => LookUpMember(key.Item1, key.Item2) switch
        {
            PropertyInfo p => new Settable(p.PropertyType, SetterOf(p)),
            FieldInfo f => new Settable(f.FieldType, f.SetValue),
            _ => null,
        });

    private static Action<object, object?> SetterOf(PropertyInfo p)
    {
        var target = p.DeclaringType!;
        if (target.IsValueType) return p.SetValue;
        var make = typeof(PropertyBinder).GetMethod(nameof(TypedSetter), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(target, p.PropertyType);
        return (Action<object, object?>)make.Invoke(null, new object[] { p.SetMethod! })!;
    }

    private static Action<object, object?> TypedSetter<TTarget, TValue>(MethodInfo setter) where TTarget : class
    {
        var set = setter.CreateDelegate<Action<TTarget, TValue>>();
        return (target, value) => set((TTarget)target, (TValue)value!);
    }

    private static MemberInfo? LookUpMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (p != null && p.CanWrite && (p.SetMethod!.IsPublic || p.GetCustomAttribute<LayoutValueAttribute>() != null)) return p;
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<LayoutValueAttribute>() != null)) return f;
        }
        return null;
    }

    public static object? Convert(string raw, Type target, Component comp)
    {
        var nullable = Nullable.GetUnderlyingType(target);
        if (nullable != null)
        {
            if (raw.Length == 0 || raw == "none") return null;
            target = nullable;
        }
        if (target == typeof(string)) return LayoutLibrary.Unescape(raw);
        if (target == typeof(int)) return int.Parse(raw, CultureInfo.InvariantCulture);
        if (target == typeof(long)) return long.Parse(raw, CultureInfo.InvariantCulture);
        if (target == typeof(float)) return ParseFloat(raw);
        if (target == typeof(double)) return double.Parse(raw, CultureInfo.InvariantCulture);
        if (target == typeof(bool)) return ParseBool(raw);
        if (target.IsEnum)
        {
            if (int.TryParse(raw, out var iv)) return Enum.ToObject(target, iv);
            return Enum.Parse(target, raw, true);
        }
        if (target == typeof(Vector2)) return ParseVector(raw);
        if (target == typeof(Color)) return ParseColor(raw);
        if (target == typeof(Padding)) return Padding.Parse(raw);
        if (target == typeof(Sprite))
            return raw.Length == 0 ? null : EngineHost.Current.Sprites.Parse(raw) ?? throw new LayoutException($"no sprite '{raw}'");
        if (target == typeof(AudioClip))
            return raw.Length == 0 ? null : EngineHost.Current.Audio.GetClip(raw) ?? throw new LayoutException($"no sound '{raw}'");
        if (target == typeof(string[])) return raw.Length == 0 ? Array.Empty<string>() : raw.Split(';').Select(LayoutLibrary.Unescape).ToArray();
        if (target == typeof(Node))
            return raw.Length == 0 ? null : comp.Node.Find(raw) ?? throw new LayoutException($"no node '{raw}' under '{comp.Node.Name}'");
        if (typeof(Component).IsAssignableFrom(target))
        {
            if (raw.Length == 0) return null;
            var n = comp.Node.Find(raw) ?? throw new LayoutException($"no node '{raw}' under '{comp.Node.Name}'");
            return n.GetComponent(target) ?? throw new LayoutException($"node '{raw}' has no {target.Name}");
        }
        throw new LayoutException($"cannot set a {target.Name} from a layout");
    }

    public static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool ParseBool(string s) => s switch
    {
        "true" or "True" or "1" or "yes" => true,
        "false" or "False" or "0" or "no" => false,
        _ => throw new FormatException($"not a yes/no value: '{s}'"),
    };

    public static Vector2 ParseVector(string s)
    {
        var p = s.Split(',');
        if (p.Length == 1) { var v = ParseFloat(p[0]); return new Vector2(v, v); }
        if (p.Length != 2) throw new FormatException($"expected 'x,y': '{s}'");
        return new Vector2(ParseFloat(p[0]), ParseFloat(p[1]));
    }

    /// <summary>"#rrggbb", "#rrggbbaa" or "r,g,b[,a]" with channels 0..255.</summary>
    public static Color ParseColor(string s)
    {
        if (s.StartsWith('#')) return Color.ParseHex(s);
        var p = s.Split(',').Select(x => byte.Parse(x.Trim(), CultureInfo.InvariantCulture)).ToArray();
        return p.Length switch
        {
            3 => Color.FromBytes(p[0], p[1], p[2]),
            4 => Color.FromBytes(p[0], p[1], p[2], p[3]),
            _ => throw new FormatException($"not a colour: '{s}'"),
        };
    }
}

/// <summary>Lets a layout set a non-public member.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class LayoutValueAttribute : Attribute { }
