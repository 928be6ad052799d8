using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A popup: opens and closes with the animation of its kind, and has a full-screen mask behind it whose click
/// runs the popup's mask actions. A shared stack hands the mask click to the popup underneath while the top
/// popup closes.
/// </summary>
public class PopupUIbase : BaseGmManage, IBackLayer
{
    /// <summary>Opening and closing kinds.</summary>
#pragma warning disable CS8981 // the kind enumeration keeps its established lower-case name
    public enum type
    {
        none = 0,
        normal = 1,
        popup = 2,
        top = 3,
        bottom = 4,
        left = 5,
        right = 6,
    }
#pragma warning restore CS8981

    private const float FadeTime = 0.3f;
    private const float QuickTime = 0.2f;

    /// <summary>The picture of every mask (a darkening veil unless the start-up layout sets another).</summary>
    public static Sprite? maskSprite;

    /// <summary>Mask-click actions of the shown popups, newest on top, each with the popup that pushed it.</summary>
    public static Stack<(PopupUIbase owner, Action? action)>? actionStack;

    public type uiType { get; set; } = type.none;
    public CanvasGroup? canvas;
    public Button? mask;
    public Action? hideAction;
    public Action? showAction;
    public bool isShow;
    public bool maskIsChild { get; set; }
    public bool isHaveMask { get; set; } = true;
    public Node? rootRect;
    public Vector2 originalPos;
    public Vector2 maskPos;
    public Action? OnClickMask;

    /// <summary>The back button belongs to the popup from its opening until it starts closing.</summary>
    public bool IsOpenForBack => isShow;

    public override void Init()
    {
        canvas = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        rootRect = RootCanvas(Node);
        originalPos = Node.Position;
        actionStack ??= new Stack<(PopupUIbase, Action?)>();
    }

    private static Node RootCanvas(Node n)
    {
        Node? found = null;
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) found = p;
        return found ?? n.Root;
    }

    private Vector2 RootSize => (rootRect ?? Node.Root).Size;

    public void OnShowViewCallback(Action action) => showAction += action;
    public void OnHideViewCallback(Action action) => hideAction = action;
    public void OnClickMaskCallback(Action action) => OnClickMask += action;
    public void SetType(type t) => uiType = t;

    public override void ShowView()
    {
        if (isShow) return;
        if (canvas == null) Init();
        isShow = true;
        var tweens = EngineHost.Current.Tweens;
        tweens.Complete(Node);
        tweens.Kill(canvas!);
        // A popup opens in front of everything beside it, screens created after it included.
        Node.SetAsLastSibling();
        SetMaskActive(true);
        Node.SetActive(true);
        canvas!.Alpha = 0;
        canvas.Interactable = false;

        switch (uiType)
        {
            case type.normal:
                canvas.TweenFade(1, FadeTime).OnComplete(Opened);
                break;
            case type.popup:
                Node.LocalScale = new Vector2(0.5f, 0.5f);
                Node.TweenScale(Vector2.One, QuickTime).SetEase(Ease.OutBack);
                canvas.TweenFade(1, QuickTime).OnComplete(Opened);
                break;
            case type.top:
            case type.bottom:
                if (Node.Position == originalPos)
                    Node.Position = originalPos + new Vector2(0, uiType == type.top ? RootSize.Y : -RootSize.Y);
                Node.TweenPositionY(originalPos.Y, QuickTime).SetEase(Ease.OutBack);
                canvas.TweenFade(1, QuickTime).OnComplete(Opened);
                break;
            case type.left:
            case type.right:
                if (Node.Position == originalPos)
                    Node.Position = originalPos + new Vector2(uiType == type.left ? -RootSize.X : RootSize.X, 0);
                Node.TweenPositionX(originalPos.X, QuickTime).SetEase(Ease.OutBack);
                canvas.TweenFade(1, QuickTime).OnComplete(Opened);
                break;
            default:
                canvas.Alpha = 1;
                Node.SetActive(true);
                canvas.Interactable = true;
                RunShowAction();
                break;
        }

        (actionStack ??= new Stack<(PopupUIbase, Action?)>()).Push((this, OnClickMask));
        StopAllCoroutines();
        if (Node.ActiveInHierarchy) StartCoroutine(MaskOrderCheck());
    }

    /// <summary>A popup that stays in front of popups brought forward while it is shown (the story).</summary>
    public virtual bool StaysInFront => false;

    /// <summary>
    /// A shown popup comes in front of everything beside it again, popups opened after it included (except one
    /// that stays in front): its mask directly behind it, and its mask action on top of the shared stack. A hidden
    /// popup is left as it is.
    /// </summary>
    public void BringToFront()
    {
        if (!isShow) return;
        if (mask is { IsAlive: true } && !maskIsChild && mask.Node.Parent == Node.Parent) mask.Node.SetAsLastSibling();
        Node.SetAsLastSibling();
        // A shown popup that holds the whole screen to the end (the story) stays in front of it.
        if (Node.Parent != null)
            foreach (var sibling in Node.Parent.Children.ToList())
                if (sibling != Node && sibling.GetComponent<PopupUIbase>() is { isShow: true, StaysInFront: true })
                    sibling.SetAsLastSibling();
        if (actionStack is not { Count: > 0 } stack) return;
        var entries = stack.ToList(); // top first
        var mine = entries.FindIndex(e => e.owner == this);
        if (mine <= 0) return;
        var entry = entries[mine];
        entries.RemoveAt(mine);
        stack.Clear();
        for (var i = entries.Count - 1; i >= 0; i--) stack.Push(entries[i]);
        stack.Push(entry);
    }

    private void Opened()
    {
        if (canvas != null) canvas.Interactable = true;
        RunShowAction();
    }

    private void RunShowAction()
    {
        try { showAction?.Invoke(); }
        catch (Exception e) { Log.Error($"{GetType().Name} show action failed: {e}"); }
    }

    /// <summary>One frame later, puts the mask directly behind the popup when something moved it in front.</summary>
    private IEnumerator MaskOrderCheck()
    {
        yield return null;
        if (mask == null || maskIsChild || !mask.IsAlive) yield break;
        if (mask.Node.Parent == Node.Parent && Node.SiblingIndex < mask.Node.SiblingIndex)
            mask.Node.SiblingIndex = Node.SiblingIndex;
    }

    public override void HideView()
    {
        if (!isShow) return;
        isShow = false;
        var tweens = EngineHost.Current.Tweens;
        tweens.Complete(Node);
        if (canvas != null) tweens.Kill(canvas);

        switch (uiType)
        {
            case type.normal:
                canvas!.Interactable = false;
                canvas.TweenFade(0, FadeTime).OnComplete(() =>
                {
                    if (isShow) return;
                    canvas.Interactable = true;
                    SetMaskActive(false);
                    Node.SetActive(false);
                });
                break;
            case type.popup:
                canvas!.Interactable = false;
                Node.TweenScale(new Vector2(0.5f, 0.5f), QuickTime).SetEase(Ease.InBack).OnComplete(() =>
                {
                    if (isShow) return;
                    Node.LocalScale = Vector2.One;
                    Node.SetActive(false);
                    SetMaskActive(false);
                });
                canvas.TweenFade(0, QuickTime);
                break;
            case type.top:
            case type.bottom:
            case type.left:
            case type.right:
            {
                canvas!.Interactable = false;
                canvas.Alpha = 1;
                var size = RootSize;
                var t = uiType switch
                {
                    type.top => Node.TweenPositionY(originalPos.Y + size.Y, QuickTime),
                    type.bottom => Node.TweenPositionY(originalPos.Y - size.Y, QuickTime),
                    type.left => Node.TweenPositionX(originalPos.X - size.X, QuickTime),
                    _ => Node.TweenPositionX(originalPos.X + size.X, QuickTime),
                };
                t.SetEase(Ease.InBack).OnComplete(() =>
                {
                    if (isShow) return;
                    Node.Position = originalPos;
                    Node.SetActive(false);
                    SetMaskActive(false);
                });
                break;
            }
            default:
                SetMaskActive(false);
                Node.SetActive(false);
                break;
        }

        try { hideAction?.Invoke(); }
        catch (Exception e) { Log.Error($"{GetType().Name} hide action failed: {e}"); }

        HandMaskOver();
    }

    /// <summary>
    /// Drops this popup's own entry of the shared stack and, while this popup's mask still fades out, makes a
    /// click on it run the entry now on top (the popup underneath).
    /// </summary>
    private void HandMaskOver()
    {
        var stack = actionStack;
        if (stack == null || stack.Count == 0) return;
        var entries = stack.ToList(); // top first
        var mine = entries.FindIndex(e => e.owner == this);
        if (mine < 0) return;
        entries.RemoveAt(mine);
        stack.Clear();
        for (var i = entries.Count - 1; i >= 0; i--) stack.Push(entries[i]);
        if (stack.Count == 0 || mask == null || !mask.IsAlive) return;
        mask.OnClick.RemoveAllListeners();
        var next = stack.Peek().action;
        if (next != null) mask.OnClick.AddListener(next);
    }

    public virtual void SetMaskActive(bool on)
    {
        if (!isHaveMask) return;
        if (!on && mask == null) return;
        if (on && mask == null)
        {
            var root = rootRect ?? RootCanvas(Node);
            var n = root.AddChild("UI_Mask");
            n.Anchor = new Vector2(0.5f, 0.5f);
            n.SizeDelta = root.Size;
            n.AnchoredPosition = Vector2.Zero;
            var img = n.AddComponent<Image>();
            img.Sprite = maskSprite ?? DefaultMask;
            mask = n.AddComponent<Button>();
            maskPos = n.Position;
        }
        if (!on)
        {
            var m = mask!;
            mask = null;
            if (m.IsAlive)
            {
                m.Node.SetActive(false);
                m.OnClick.RemoveAllListeners();
                m.Node.Destroy();
            }
            return;
        }
        var maskNode = mask!.Node;
        maskNode.SetActive(true);
        if (maskIsChild)
        {
            maskNode.SetParent(Node);
            maskNode.SetAsFirstSibling();
        }
        else if (Node.Parent != null)
        {
            maskNode.SetParent(Node.Parent);
            maskNode.SiblingIndex = Node.SiblingIndex;
            if (Node.SiblingIndex < maskNode.SiblingIndex) maskNode.SiblingIndex = Node.SiblingIndex;
        }
        mask.OnClick.RemoveAllListeners();
        if (OnClickMask != null) mask.OnClick.AddListener(() => OnClickMask?.Invoke());
        maskNode.Position = maskPos;
    }

    /// <summary>The veil used when the start-up layout gives no mask picture.</summary>
    public static readonly Sprite DefaultMask = new("mask", new SpriteLayer[]
    {
        new ShapeLayer(Shape.Solid, Sprite.Full, new Color(0.08f, 0.05f, 0.02f, 0.55f)),
    });

    /// <summary>The popup's own destruction hook: destroys its mask (the registry is left as it is).</summary>
    public override void OnTeardown()
    {
        if (mask != null && mask.IsAlive) mask.Node.Destroy();
        mask = null;
    }
}

/// <summary>
/// The popup root, an object of the start-up scene: a stack of the popups it holds. When it is created it registers
/// itself and creates the dialog under itself (the title screen's dialog, made later, replaces it in the registry).
/// </summary>
public sealed class PopupUIManage : BaseGmManage
{
    public Stack<PopupUIbase> currentPopup = new();

    private bool _initialised;

    protected override void Awake() => Init();

    public override void Init()
    {
        if (_initialised) return;
        _initialised = true;
        AddObject(this);
        var hint = LoadResource.LoadResourceByPath<HintPanel>(ResourcePath.UIPopupPath, Node);
        if (hint != null) AddObject(hint);
        currentPopup = new Stack<PopupUIbase>();
    }

    public PopupUIbase? GetCurrentPopup() => currentPopup.Count > 0 ? currentPopup.Peek() : null;

    public void HideAllPopupUI()
    {
        while (currentPopup.Count > 0) currentPopup.Pop().HideView();
    }

    public void AddChild<T>(T popup) where T : PopupUIbase
    {
        popup.Node.SetParent(Node);
        popup.OnShowViewCallback(() =>
        {
            if (currentPopup.Count == 0 || currentPopup.Peek() != popup) currentPopup.Push(popup);
        });
        popup.OnHideViewCallback(() =>
        {
            if (currentPopup.Count == 0)
            {
                Log.Error("Current PopupUI Count is 0");
                return;
            }
            currentPopup.Pop();
            foreach (var p in currentPopup)
            {
                if (p.isHaveMask)
                {
                    p.SetMaskActive(true);
                    break;
                }
            }
        });
    }
}
