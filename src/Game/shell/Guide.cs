using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The tutorial overlay of a new game: it darkens the whole screen but a pulsing clear rectangle around one target
/// button, pauses the game and lets only a press on the target through. The target receives the press as if the
/// overlay were not there; then the overlay goes and the game runs again. Ten presses in a row beside the target
/// also remove it (and the game runs again), so the overlay never blocks for good.
/// </summary>
public sealed class Guide : BaseGmManage, ITutorialGuide, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBackLayer
{
    /// <summary>Presses beside the target after which the overlay gives up.</summary>
    public const int MaxMisses = 10;

    private const float CloseMargin = 5f;
    private const float OpenMargin = 20f;
    private const float CloseTime = 0.3f;
    private const float OpenTime = 0.1f;

    /// <summary>The darkening's material: "_Center", "_SilderX" and "_SilderY" place its clear rectangle.</summary>
    public Material? material;

    /// <summary>The target's corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public readonly Vector2[] corners = new Vector2[4];

    /// <summary>The canvas at the root of the overlay.</summary>
    public Node? canvas;

    /// <summary>The target.</summary>
    public Node? currentTrage;

    /// <summary>The clear rectangle's current half-width and half-height in canvas units.</summary>
    public float currentX, currentY;

    public PlayerInfo? play;

    private float xVelocity, yVelocity;

    /// <summary>Presses in a row that missed the target.</summary>
    public int clickNum;

    /// <summary>Whether a pointer event has reached the target since the spotlight was shown.</summary>
    public bool isPass;

    private SpotlightImage? _image;
    private Coroutine? _pulse;

    /// <summary>True while the clear rectangle closes in on the target, false while it opens out.</summary>
    public bool ClosingIn { get; private set; } = true;

    /// <summary>The spotlight takes the back button too, and has no way out but its target.</summary>
    public bool IsOpenForBack => Node.ActiveSelf;

    protected override void Awake() => Init();

    public override void Init()
    {
        if (_image != null) return;
        canvas = RootCanvas();
        _image = Node.GetComponent<SpotlightImage>();
        if (_image == null) Log.Error("the tutorial overlay has no darkening image");
        material = _image?.Material;
        AddObject(this);
        Node.SetActive(false);
    }

    private Node RootCanvas()
    {
        Node? found = null;
        for (var n = Node; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() != null) found = n;
        return found ?? Node.Root;
    }

    /// <summary>The next step of the tutorial: the saved step goes one on, and the spotlight goes to <paramref name="rect"/>.</summary>
    public void ShowGuide(Node rect)
    {
        // The running player, asked afresh: going back in time puts a player rebuilt from a snapshot in its place.
        play = GetObject<PlayerInfo>() ?? PlayerInfo.Instance ?? play;
        play?.unLockManage?.StepGuide();
        StartShowGuide(rect);
    }

    /// <summary>Shows the spotlight on a target.</summary>
    public void StartShowGuide(Node rect)
    {
        Node.SetActive(true);
        if (_image != null) _image.Enabled = true;
        canvas ??= RootCanvas();

        WriteCenter(rect);

        clickNum = 0;
        isPass = false;
        currentTrage = rect;

        var size = canvas.Size;
        currentX = size.X;
        currentY = size.Y;
        WriteRectangle();

        GameCenter.Single?.StopGame(false, false, PauseReason.Tutorial);

        if (_pulse != null) StopCoroutine(_pulse);
        ClosingIn = true;
        xVelocity = yVelocity = 0;
        _pulse = StartCoroutine(Pulse());
    }

    /// <summary>"_Center": the target's centre as a point of the root canvas's rectangle.</summary>
    private void WriteCenter(Node target)
    {
        target.GetWorldCorners(corners);
        var x = corners[0].X + (corners[3].X - corners[0].X) * 0.5f;
        var y = corners[0].Y + (corners[1].Y - corners[0].Y) * 0.5f;
        var center = CanvasPoint(new Vector2(x, y));
        material?.SetVector("_Center", new Vector4(center.X, center.Y, 0, 0));
    }

    /// <summary>A canvas point as a point of the root canvas's rectangle (origin at its centre).</summary>
    private Vector2 CanvasPoint(Vector2 world)
    {
        var root = canvas ?? Node.Root;
        return root.WorldToLocal(world) - root.Rect.Center;
    }

    private void WriteRectangle()
    {
        material?.SetFloat("_SilderX", currentX);
        material?.SetFloat("_SilderY", currentY);
    }

    /// <summary>
    /// Once a frame: the clear rectangle smooths toward the target plus 5 units while closing in, plus 20 while
    /// opening out; the phase turns when both sides have stopped moving. The target's size and place are read at
    /// every step.
    /// </summary>
    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return null;
            var target = currentTrage;
            if (target == null || !target.IsShown()) continue;
            // The rectangle follows the target, which may still be moving into place (a popup opening).
            WriteCenter(target);
            var dt = Time.DeltaTime;
            if (dt <= 0) continue;
            var r = target.WorldRect;
            var margin = ClosingIn ? CloseMargin : OpenMargin;
            var smooth = ClosingIn ? CloseTime : OpenTime;
            var nx = MathUtil.SmoothDamp(currentX, r.Width / 2 + margin, ref xVelocity, smooth, float.PositiveInfinity, dt);
            var ny = MathUtil.SmoothDamp(currentY, r.Height / 2 + margin, ref yVelocity, smooth, float.PositiveInfinity, dt);
            if (MathUtil.Approximately(nx, currentX) && MathUtil.Approximately(ny, currentY))
            {
                ClosingIn = !ClosingIn;
                continue;
            }
            currentX = nx;
            currentY = ny;
            WriteRectangle();
        }
    }

    // ------------------------------------------------------------------ the pointer

    public void OnPointerDown(PointerEventData e) => PassEvent(e, ExecuteEvents.PointerDown);

    public void OnPointerUp(PointerEventData e) => PassEvent(e, ExecuteEvents.PointerUp);

    /// <summary>
    /// A click is handed to the target as a submit, or as a click when the target takes no submit (a button takes
    /// both, and one press must run it once). Then the overlay closes when the press reached the target, and counts
    /// a miss otherwise.
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!PassEvent(e, ExecuteEvents.Submit)) PassEvent(e, ExecuteEvents.PointerClick);
        if (!Node.ActiveSelf) return;
        if (isPass)
        {
            Close();
            return;
        }
        clickNum += 1;
        if (clickNum >= MaxMisses)
        {
            clickNum = 0;
            Close();
        }
    }

    /// <summary>
    /// Hands a pointer event to the target when the target (or a part of it) is under the pointer; nothing else
    /// under the overlay receives it. True when a handler of the target took it.
    /// </summary>
    private bool PassEvent<T>(PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var target = currentTrage;
        if (target == null || !target.IsShown()) return false;
        foreach (var hit in EngineHost.Current.Events.RaycastAll(e.Position))
        {
            if (hit.Node == Node || hit.Node.IsDescendantOf(Node)) continue;
            if (!hit.Node.IsDescendantOf(target)) continue;
            isPass = true;
            for (var n = hit.Node; n != null; n = n.Parent)
            {
                if (ExecuteEvents.Execute(n, e, call)) return true;
                if (n == target) break;
            }
        }
        return false;
    }

    /// <summary>The overlay goes; the game runs again unless something else holds it.</summary>
    private void Close() => Node.SetActive(false);

    protected override void OnDisable()
    {
        _pulse = null;
        currentTrage = null;
        GameCenter.Single?.PlayGame(false, false, PauseReason.Tutorial);
    }
}

internal static class GuideNodeExtensions
{
    public static bool IsShown(this Node n) => !n.IsDestroyed && n.ActiveInHierarchy;
}
