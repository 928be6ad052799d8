using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.MonoGame;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "";

    /// <summary>Window size as a factor of the canvas; 0 picks 0.75, less on a small screen.</summary>
    public float Scale { get; init; }

    public System.Numerics.Vector2 CanvasSize { get; init; } = new(720, 1280);

    /// <summary>The TrueType font every text is drawn with.</summary>
    public string FontPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "fonts", "NotoSansSC_400Regular.ttf");

    public string? LayoutRoot { get; init; }

    /// <summary>A scripted run: frames of exactly 1/60 s as fast as they draw, the window's own input and focus
    /// ignored, and the window closes (exit code 0) after the last step.</summary>
    public SmokeScript? Script { get; init; }

    /// <summary>No frame-rate cap and no waiting for the screen (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Builds the first screen once the host exists.</summary>
    public Action<EngineHost>? Start { get; init; }
}

/// <summary>
/// The desktop window around an <see cref="EngineHost"/>: a resizable window showing the canvas scaled to fit
/// (letterboxed), mouse, wheel, touch, keys and text input fed to the engine in canvas coordinates, focus and
/// the close button passed to the game's application events, and one engine frame per window frame.
/// </summary>
public sealed class EngineGame : XnaGame
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowOptions _options;
    private readonly CanvasMapping _mapping;
    private CanvasRenderer? _renderer;
    private EngineHost? _host;
    private IEnumerator<ScriptTick>? _script;
    private ScriptRunner? _runner;
    private ScriptTick _tick;
    private bool _exitAllowed;
    private bool _failed;
    private int _appliedFrameRate;
    private readonly bool _autoScale;

    // Pointer state between frames.
    private bool _mouseDown;
    private Point _mousePos = new(int.MinValue, int.MinValue);
    private int _wheel;
    private int? _touchId;
    private double _lastTouchTime = double.NegativeInfinity;
    private System.Numerics.Vector2 _lastPointer;

    public EngineGame(WindowOptions options)
    {
        _options = options;
        _mapping = new CanvasMapping(options.CanvasSize);
        var scale = options.Scale > 0 ? Math.Clamp(options.Scale, 0.1f, 4f) : 0.75f; // until the work area is known
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = Math.Max(64, (int)MathF.Round(options.CanvasSize.X * scale)),
            PreferredBackBufferHeight = Math.Max(64, (int)MathF.Round(options.CanvasSize.Y * scale)),
            SynchronizeWithVerticalRetrace = !options.Unthrottled && options.Script == null,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None, // flat drawing only
        };
        _autoScale = options.Scale <= 0;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        if (options.Title.Length > 0) Window.Title = options.Title;
        IsFixedTimeStep = !Scripted && !options.Unthrottled;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        if (Scripted || options.Unthrottled) InactiveSleepTime = TimeSpan.Zero;
        Window.ClientSizeChanged += (_, _) => Resized();
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;
    }

    private bool Scripted => _options.Script != null;

    /// <summary>The backend's code and the libraries it first calls in play (the icons' picture decoder), for a
    /// warm-up that compiles them ahead.</summary>
    public static System.Reflection.Assembly[] CodeAssemblies() =>
        new[] { typeof(EngineGame).Assembly, typeof(StbImageSharp.ImageResult).Assembly };

    /// <summary>0 after a normal run; 1 when the start-up or a script step failed.</summary>
    public int ExitCode { get; private set; }

    public EngineHost Host => _host ?? throw new InvalidOperationException("the window has not started yet");
    public CanvasRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window has not started yet");
    public CanvasMapping Mapping => _mapping;

    /// <summary>Milliseconds of the last engine frame (input, updates, layout) and of the last drawing (canvas and
    /// window, submitted; the GPU may finish later, at the swap).</summary>
    public double LastUpdateMs { get; private set; }
    public double LastDrawMs { get; private set; }

    /// <summary>The script's last 'mark' ("" without one): which part of a scripted run the frames belong to.</summary>
    public string ScriptMark => _runner?.Mark ?? "";

    /// <summary>Raised after each frame is drawn, before it is shown.</summary>
    public event Action? FrameDrawn;

    /// <summary>Closes the window without asking the game (scripted runs, benchmarks).</summary>
    public void Finish(int exitCode)
    {
        ExitCode = exitCode;
        _exitAllowed = true;
        Exit();
    }

    protected override void Initialize()
    {
        if (_autoScale) FitToDisplay();
        base.Initialize();
        Resized();
    }

    /// <summary>The largest window that fits the screen's work area (without its task bars), text as large as it can be.</summary>
    private void FitToDisplay()
    {
        try
        {
            var scale = WorkArea.Find() is { } area ? CanvasMapping.FittingScale(area.Width, area.Height, _options.CanvasSize) : 0;
            if (scale <= 0)
            {
                // No work area from the platform: the whole screen, less a guess at its panels.
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                if (mode.Height <= 0) return;
                scale = CanvasMapping.FittingScale(mode.Width, (int)(mode.Height * 0.92f), _options.CanvasSize);
            }
            scale = MathF.Min(scale, 4f);
            if (scale < 0.2f) return;
            Log.Info($"window scale {scale:F2}");
            var w = (int)MathF.Round(_options.CanvasSize.X * scale);
            var h = (int)MathF.Round(_options.CanvasSize.Y * scale);
            if (w == _graphics.PreferredBackBufferWidth && h == _graphics.PreferredBackBufferHeight) return;
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
        }
        catch (Exception e)
        {
            Log.Warning($"display size unknown ({e.Message}); the window keeps its default size");
        }
    }

    protected override void LoadContent()
    {
        byte[] font;
        try { font = File.ReadAllBytes(_options.FontPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot read the font '{_options.FontPath}': {e.Message}");
            return;
        }
        _renderer = new CanvasRenderer(GraphicsDevice, font, _options.CanvasSize);
        _host = new EngineHost(new HostOptions
        {
            CanvasSize = _options.CanvasSize,
            TextMetrics = _renderer.Metrics,
            Audio = new SoundDevice(),
            LayoutRoot = _options.LayoutRoot,
        });
        _host.CanvasCapture = _renderer;
        _host.RehearsePictures = PictureAtlas.Rehearse;
        _host.PrepareShapes = _renderer.PrepareShapes;
        _host.App.QuitCalled += () =>
        {
            _exitAllowed = true;
            Exit();
        };
        try
        {
            _options.Start?.Invoke(_host);
        }
        catch (Exception e)
        {
            Fail($"the game could not start: {e}");
            return;
        }
        if (_options.Script != null)
        {
            var runner = new ScriptRunner(_options.Script, _host);
            runner.Report += Console.WriteLine;
            _runner = runner;
            _script = runner.Ticks().GetEnumerator();
        }
    }

    private void Fail(string message)
    {
        _failed = true;
        Console.Error.WriteLine(message);
        Log.Error(message);
        Finish(1);
    }

    // ---------------------------------------------------------------- frame

    protected override void Update(GameTime gameTime)
    {
        if (_failed || _host == null) return;
        ApplyFrameRate();
        if (_script != null)
        {
            try
            {
                if (!_script.MoveNext())
                {
                    _script = null;
                    Finish(0);
                    return;
                }
                _tick = _script.Current;
                if (_tick.RunFrame) TimedFrame(1f / 60f);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                _script = null;
                Finish(1);
                return;
            }
        }
        else
        {
            PollPointer(gameTime.TotalGameTime.TotalSeconds);
            TimedFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
        }
        base.Update(gameTime);
    }

    private void TimedFrame(float dt)
    {
        var t0 = Stopwatch.GetTimestamp();
        _host!.Frame(dt);
        LastUpdateMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void ApplyFrameRate()
    {
        var rate = _host!.App.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        if (rate > 0) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(rate, 10, 240));
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_failed || _host == null || _renderer == null) return;
        var t0 = Stopwatch.GetTimestamp();
        _host.Render(_renderer);
        _renderer.Present(_mapping.Viewport);
        LastDrawMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (_tick.ShotPath is { } shot)
        {
            _tick = default;
            try
            {
                var sw = Stopwatch.StartNew();
                _renderer.SaveCanvasPng(shot);
                Console.WriteLine($"saved {shot} ({sw.ElapsedMilliseconds} ms)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot save '{shot}': {e.Message}");
                _script = null;
                Finish(1);
            }
        }
        FrameDrawn?.Invoke();
        base.Draw(gameTime);
    }

    private void Resized()
    {
        var b = Window.ClientBounds;
        _mapping.Resize(b.Width, b.Height);
    }

    // ---------------------------------------------------------------- input

    private void PollPointer(double now)
    {
        var host = _host!;
        TouchCollection touches = default;
        var hasTouch = false;
        try
        {
            touches = TouchPanel.GetState();
            hasTouch = touches.Count > 0;
        }
        catch (Exception)
        {
            // No touch support on this machine.
        }

        if (hasTouch || _touchId != null)
        {
            _lastTouchTime = now;
            foreach (var t in touches)
            {
                var p = _mapping.WindowToCanvas(new System.Numerics.Vector2(t.Position.X, t.Position.Y));
                if (_touchId == null && t.State == TouchLocationState.Pressed)
                {
                    _touchId = t.Id;
                    host.Events.QueuePointerDown(p);
                }
                else if (t.Id == _touchId)
                {
                    if (t.State == TouchLocationState.Moved) host.Events.QueuePointerMove(p);
                    else if (t.State is TouchLocationState.Released or TouchLocationState.Invalid)
                    {
                        host.Events.QueuePointerUp(p);
                        _touchId = null;
                    }
                }
                _lastPointer = p;
            }
            if (_touchId != null && !touches.Any(t => t.Id == _touchId))
            {
                host.Events.QueuePointerUp(_lastPointer);
                _touchId = null;
            }
            return;
        }

        var ms = Mouse.GetState();
        var pos = _mapping.WindowToCanvas(new System.Numerics.Vector2(ms.X, ms.Y));
        // The system repeats a touch as mouse input: ignore the mouse shortly after a touch.
        if (now - _lastTouchTime < 0.5)
        {
            _mousePos = ms.Position;
            _wheel = ms.ScrollWheelValue;
            return;
        }
        if (ms.Position != _mousePos)
        {
            if (_mousePos.X != int.MinValue) host.Events.QueuePointerMove(pos);
            _mousePos = ms.Position;
        }
        var down = ms.LeftButton == ButtonState.Pressed;
        if (down && !_mouseDown && IsActive) { host.Events.QueuePointerDown(pos); _mouseDown = true; }
        else if (!down && _mouseDown) { host.Events.QueuePointerUp(pos); _mouseDown = false; }
        var wheel = ms.ScrollWheelValue;
        if (wheel != _wheel)
        {
            // One notch of the wheel is 120; the engine counts notches, positive away from the player.
            if (IsActive && _mapping.IsOnCanvas(pos)) host.Events.QueueScroll(pos, (wheel - _wheel) / 120f);
            _wheel = wheel;
        }
        _lastPointer = pos;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (_host == null || Scripted) return;
        // Backspace, Enter and the like arrive as keys.
        if (char.IsControl(e.Character)) return;
        _host.Events.QueueText(e.Character);
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (_host == null || Scripted) return;
        var k = KeyMap.ToEngine(e.Key);
        if (k != Key.Unknown) _host.Events.QueueKey(k);
    }

    // ---------------------------------------------------------------- focus and closing

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (!Scripted && !_options.Unthrottled) _host?.App.RaiseFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (_host == null || Scripted || _options.Unthrottled) return;
        if (_mouseDown)
        {
            // The release happens outside the window: end the press here so nothing stays held.
            _host.Events.QueuePointerUp(_lastPointer);
            _mouseDown = false;
        }
        _host.App.RaiseFocus(false);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_exitAllowed && _host != null && !_host.App.HasQuit)
        {
            bool mayClose;
            try { mayClose = _host.App.RequestQuit(); }
            catch (Exception e)
            {
                Log.Error($"quit request failed: {e}");
                mayClose = true;
            }
            // The game may also have quit while it was asked.
            if (!mayClose && !_exitAllowed && !_host.App.HasQuit)
            {
                // The game asks the player first and calls Quit itself.
                args.Cancel = true;
                return;
            }
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _host?.Dispose();
        _host = null;
        _renderer?.Dispose();
        _renderer = null;
        base.UnloadContent();
    }
}

/// <summary>The window's keys the engine knows.</summary>
public static class KeyMap
{
    public static Key ToEngine(XnaKeys key) => key switch
    {
        XnaKeys.Back => Key.Back,
        XnaKeys.Enter => Key.Enter,
        XnaKeys.Escape => Key.Escape,
        XnaKeys.Left => Key.Left,
        XnaKeys.Right => Key.Right,
        XnaKeys.Up => Key.Up,
        XnaKeys.Down => Key.Down,
        XnaKeys.Home => Key.Home,
        XnaKeys.End => Key.End,
        XnaKeys.Delete => Key.Delete,
        _ => Key.Unknown,
    };
}
