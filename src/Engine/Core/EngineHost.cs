using System.Numerics;

namespace Engine;

/// <summary>Settings of a host.</summary>
public sealed class HostOptions
{
    public Vector2 CanvasSize { get; init; } = new(720, 1280);
    public ITextMetrics? TextMetrics { get; init; }
    public IAudioDevice? Audio { get; init; }
    public string? LayoutRoot { get; init; }
    public string? PreferencesPath { get; init; }
}

/// <summary>
/// The engine: scene roots, frame loop (input, fixed steps, updates, deferred tasks, tweens, layout), drawing
/// into a renderer, and the services (sprites, layouts, audio, preferences, scenes, application events).
/// It runs the same with a window or headless; one host is current at a time.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly List<Node> _roots = new();
    private readonly HashSet<Node> _persistent = new();
    private readonly List<Action> _endOfFrame = new();

    public EngineHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        CanvasSize = options.CanvasSize;
        TextMetrics = options.TextMetrics ?? new ApproximateTextMetrics();
        Time = new FrameTime();
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenRunner();
        Events = new EventSystem(this);
        Sprites = new SpriteLibrary();
        Layouts = new LayoutLibrary(options.LayoutRoot ?? System.IO.Path.Combine(AppContext.BaseDirectory, "layouts"));
        Audio = new AudioSystem(options.Audio ?? new SilentAudioDevice(() => Time.UnscaledTime));
        // Without a per-user folder the preferences live in memory only (the game shows why it cannot start).
        Preferences = new Preferences(options.PreferencesPath
            ?? (DataFolders.Writable.Path is { } root ? System.IO.Path.Combine(root, "preferences.json") : null));
        Scenes = new SceneManager(this);
        App = new ApplicationEvents();
        _current = this;
    }

    public static EngineHost Current => _current ?? throw new InvalidOperationException("no engine host is running");
    public static bool HasCurrent => _current != null;

    public Vector2 CanvasSize { get; }
    public ITextMetrics TextMetrics { get; set; }
    public FrameTime Time { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public EventSystem Events { get; }
    public SpriteLibrary Sprites { get; }
    public LayoutLibrary Layouts { get; }
    public AudioSystem Audio { get; }
    public Preferences Preferences { get; }
    public SceneManager Scenes { get; }
    public ApplicationEvents App { get; }

    /// <summary>Background colour behind every canvas.</summary>
    public Color ClearColor { get; set; } = Color.FromBytes(236, 229, 214);

    /// <summary>Reads back the last drawn canvas (screen recording); the backend sets it, headless hosts have none.</summary>
    public ICanvasCapture? CanvasCapture { get; set; }

    /// <summary>Decodes pictures once on the calling thread and keeps nothing, so that the code drawing the first
    /// icons is compiled and warm (a warm-up calls it on a background thread); the backend sets it, headless hosts
    /// have none.</summary>
    public Action<IEnumerable<Picture>>? RehearsePictures { get; set; }

    /// <summary>Gets the shape pieces of the images under a node ready for a zoom from the given factor of their size
    /// down to it (a page that zooms in), so that the zoom draws none of them for the first time; the backend sets it,
    /// headless hosts have none.</summary>
    public Action<Node, float>? PrepareShapes { get; set; }

    /// <summary>Set by text fields while they are selected (the backend turns the platform's text input on).</summary>
    public bool TextInputWanted { get; set; }

    /// <summary>Raised at every fixed step before the components' fixed updates.</summary>
    public event Action? FixedStep;

    /// <summary>Raised once a frame after input, before the components' updates.</summary>
    public event Action? FrameStarted;

    public IReadOnlyList<Node> Roots => _roots;

    // ---------------------------------------------------------------- roots

    public Node CreateRoot(string name)
    {
        var n = new Node(name);
        AddRoot(n);
        return n;
    }

    /// <summary>A root with a canvas stretched over the screen, drawn by its sorting order.</summary>
    public Node CreateCanvas(string name, int sortingOrder = 0)
    {
        var n = CreateRoot(name);
        n.Stretch();
        n.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return n;
    }

    internal void AddRoot(Node n)
    {
        if (!_roots.Contains(n)) _roots.Add(n);
    }

    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal int RootIndex(Node n) => _roots.IndexOf(n);
    internal List<Node>? RootList(Node n) => _roots.Contains(n) ? _roots : null;

    /// <summary>Keeps a root across scene loads.</summary>
    public void KeepAcrossScenes(Node root) => _persistent.Add(root.Root);

    public bool IsPersistent(Node root) => _persistent.Contains(root);

    internal void OnNodeDestroyed(Node n)
    {
        _persistent.Remove(n);
        Events.Forget(n);
    }

    /// <summary>Finds a node by a path whose first part is a root's name.</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots.ToArray())
        {
            if (r.Name != rootName) continue;
            var n = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (n != null) return n;
        }
        return null;
    }

    /// <summary>The roots in drawing order: by canvas sorting order, then by root order.</summary>
    public List<Node> DrawOrder()
    {
        var list = new List<Node>(_roots.Count);
        foreach (var r in _roots)
            if (!r.IsDestroyed) list.Add(r);
        // Insertion sort: stable, so roots of one sorting order keep their root order.
        for (var i = 1; i < list.Count; i++)
        {
            var root = list[i];
            var order = SortingOrderOf(root);
            var j = i - 1;
            for (; j >= 0 && SortingOrderOf(list[j]) > order; j--) list[j + 1] = list[j];
            list[j + 1] = root;
        }
        return list;
    }

    private static int SortingOrderOf(Node root) => root.GetComponent<Canvas>()?.SortingOrder ?? 0;

    /// <summary>Runs an action at the end of the current frame (after layout).</summary>
    public void AtEndOfFrame(Action a) => _endOfFrame.Add(a);

    // ---------------------------------------------------------------- frame loop

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        App.RunEndRequest();
        var t = Time;
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        var dt = Math.Min(realDelta, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = dt;
        t.DeltaTime = dt * t.TimeScale;
        t.UnscaledTime += dt;
        t.InFrame = true;
        try { RunFrame(t); }
        finally { t.InFrame = false; }
        t.FrameCount++;
        Scenes.ApplyPending();
    }

    private void RunFrame(FrameTime t)
    {
        Events.Process();

        // Fixed steps on scaled time; none while the time scale is 0.
        if (t.TimeScale > 0)
        {
            t.FixedAccumulator += t.DeltaTime;
            var steps = 0;
            while (t.FixedAccumulator >= t.FixedDeltaTime && steps < 50)
            {
                t.FixedAccumulator -= t.FixedDeltaTime;
                t.InFixedStep = true;
                try
                {
                    SafeInvoke(FixedStep);
                    ForEachActive(c => c.FixedUpdate(), nameof(Component.FixedUpdate));
                }
                finally { t.InFixedStep = false; }
                steps++;
            }
            if (steps == 50) t.FixedAccumulator = 0;
        }

        t.Time += t.DeltaTime;
        SafeInvoke(FrameStarted);
        ForEachActive(c => c.Update(), nameof(Component.Update));
        Coroutines.Tick();
        Tweens.Tick(t.DeltaTime, t.UnscaledDeltaTime);
        ForEachActive(c => c.LateUpdate(), nameof(Component.LateUpdate));
        LayOutQueued();
        if (_endOfFrame.Count > 0)
        {
            var list = _endOfFrame.ToArray();
            _endOfFrame.Clear();
            foreach (var a in list)
            {
                try { a(); }
                catch (Exception e) { Log.Error($"end-of-frame action failed: {e}"); }
            }
        }
        // Layouts built ahead of their use, if the game asked for some, a little a frame.
        if (Layouts.WaitingToBuildAhead > 0) Layouts.WorkAhead(AheadBudgetMs);
    }

    /// <summary>Milliseconds a frame may spend on layouts built ahead of their use.</summary>
    public const double AheadBudgetMs = 2.5;

    // ---------------------------------------------------------------- layout

    private List<Node> _layoutQueue = new();
    private List<Node> _layoutBatch = new();

    /// <summary>Layout passes run since the host started (one a laid-out subtree a frame), for tests and benchmarks.</summary>
    public int LayoutRuns { get; private set; }

    internal void QueueLayout(Node scope) => _layoutQueue.Add(scope);

    /// <summary>Lays out what changed since the frame's layout, as drawing the frame would: the test driver aims its
    /// presses at what a player would see.</summary>
    internal void LayOutAsDrawn() => LayOutQueued();

    /// <summary>Lays out the subtrees queued by changes, each once, outermost first: a subtree inside another
    /// queued one is laid out with it. Subtrees that are not shown (inactive, destroyed, outside the scene) wait
    /// for the change that shows them, which queues them again.</summary>
    private void LayOutQueued()
    {
        if (_layoutQueue.Count == 0) return;
        (_layoutBatch, _layoutQueue) = (_layoutQueue, _layoutBatch);
        var batch = _layoutBatch;
        try
        {
            foreach (var scope in batch)
            {
                if (scope.IsDestroyed || !scope.ActiveInHierarchy || !_roots.Contains(scope.Root)) continue;
                if (InsideQueued(scope)) continue;
                LayoutRuns++;
                bool moving;
                try { moving = LayoutPass.RebuildQueued(scope); }
                catch (Exception e)
                {
                    Log.Error($"layout of {scope} failed: {e}");
                    continue;
                }
                if (moving) _layoutQueue.Add(scope);
            }
        }
        finally
        {
            foreach (var scope in batch) scope.TakeQueuedLayout();
            foreach (var scope in _layoutQueue) scope.MarkQueued();
            batch.Clear();
        }
    }

    private static bool InsideQueued(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.IsLayoutQueued) return true;
        return false;
    }

    private static void SafeInvoke(Action? a)
    {
        if (a == null) return;
        foreach (Action h in a.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"frame handler failed: {e}"); }
        }
    }

    // The components of one pass, gathered before any of them runs; kept between passes so a frame allocates nothing.
    private List<Component>? _passBuffer;

    private void ForEachActive(Action<Component> call, string method)
    {
        var list = _passBuffer ?? new List<Component>();
        _passBuffer = null; // a pass started from inside a pass gathers into a list of its own
        try
        {
            foreach (var r in _roots.ToArray()) Gather(r, list, method);
            foreach (var c in list)
            {
                if (!c.IsActiveAndEnabled) continue;
                try { call(c); }
                catch (Exception e) { Log.Error($"{method} of {c} failed: {e}"); }
            }
        }
        finally
        {
            list.Clear();
            _passBuffer = list;
        }
    }

    private static void Gather(Node n, List<Component> list, string method)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        foreach (var c in n.Components)
            if (c.Enabled && Component.Overrides(c.GetType(), method)) list.Add(c);
        foreach (var ch in n.Children) Gather(ch, list, method);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws every active canvas into the renderer, in painter's order. What changed after the frame's
    /// layout (end-of-frame actions, a scene loaded) is laid out first, so no frame shows a stale layout.</summary>
    public void Render(IRenderer renderer)
    {
        LayOutQueued();
        _observer = renderer as IGraphicObserver;
        renderer.Begin(CanvasSize, ClearColor);
        var screen = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
        foreach (var root in DrawOrder())
            DrawNode(renderer, root, 1f, screen, false);
        renderer.End();
    }

    private IGraphicObserver? _observer;

    private void DrawNode(IRenderer r, Node n, float alpha, Rect clip, bool clipped)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        foreach (var c in n.Components)
        {
            if (c is CanvasGroup g && g.Enabled)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        if (alpha <= 0.002f) return;
        var rect = n.WorldRect;
        // Rows scrolled out of a clipping viewport are skipped with their subtree.
        if (clipped && !rect.Overlaps(clip) && (rect.Width > 0 || rect.Height > 0)) return;
        var scale = n.WorldScale;
        if (scale.X == 0 || scale.Y == 0) return;
        var ctx = new DrawContext(r, TextMetrics, rect, scale, alpha);
        Selectable? sel = null;
        foreach (var c in n.Components)
            if (c is Selectable s && s.Enabled) { sel = s; break; }
        foreach (var c in n.Components)
        {
            if (c is not Graphic g || !g.Enabled) continue;
            _observer?.BeginGraphic(g);
            if (sel != null && sel.TargetGraphic == g)
            {
                var tint = sel.CurrentTint;
                if (tint != Color.White)
                {
                    var saved = g.Color;
                    g.Color = saved * tint;
                    try { g.Draw(ctx); }
                    finally { g.Color = saved; }
                    continue;
                }
            }
            g.Draw(ctx);
        }
        var mask = n.GetComponent<RectMask>();
        var pushed = false;
        if (mask is { Enabled: true })
        {
            var own = mask.ClipRect(rect);
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
            r.PushClip(clip);
            pushed = true;
        }
        foreach (var child in n.Children)
            DrawNode(r, child, alpha, clip, clipped);
        if (pushed) r.PopClip();
    }

    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
        Audio.Dispose();
        Preferences.Flush();
        if (_current == this) _current = null;
    }
}

/// <summary>Application-level events: focus, the quit request and the platform's back button.</summary>
public sealed class ApplicationEvents
{
    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Asked when the player closes the window; return false to keep running (and ask first).</summary>
    public Func<bool>? QuitRequested { get; set; }

    /// <summary>Raised when the game calls <see cref="Quit"/>; the backend closes the window.</summary>
    public event Action? QuitCalled;

    public bool HasQuit { get; private set; }

    /// <summary>The desired frames per second.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True in development runs (the log is on).</summary>
    public bool IsDevelopment => Log.ToConsole;

    public bool HasFocus { get; private set; } = true;

    public void RaiseFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>The window's close button: true when the backend may close now.</summary>
    public bool RequestQuit() => QuitRequested?.Invoke() ?? true;

    public void Quit()
    {
        HasQuit = true;
        QuitCalled?.Invoke();
    }

    /// <summary>
    /// Run on the main thread when the system ends the program (a termination signal, Ctrl+C): the game quits the
    /// way it does on its own, after what it still has to write; without a handler the program quits at once.
    /// </summary>
    public Action? EndRequested { get; set; }

    private int _endAsked;

    /// <summary>The system asks the program to end; safe from any thread. The next frame runs <see cref="EndRequested"/>.</summary>
    public void RequestEnd() => Interlocked.Exchange(ref _endAsked, 1);

    /// <summary>Runs a pending end request (the host calls it at the start of every frame).</summary>
    internal void RunEndRequest()
    {
        if (Interlocked.Exchange(ref _endAsked, 0) == 0 || HasQuit) return;
        try
        {
            (EndRequested ?? Quit)();
        }
        catch (Exception e)
        {
            Log.Error("ending on the system's request failed: " + e);
        }
        if (!HasQuit) Quit();
    }
}
