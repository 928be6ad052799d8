using Engine;

namespace Game;

/// <summary>
/// The button of every screen: press and release events (release also when the pointer leaves it), a click sound,
/// and one code-set click handler at a time. The click sound belongs to the button itself, so binding a handler
/// never silences it; only <see cref="isPlay"/> false does.
/// </summary>
public class ButtonExtend : Button
{
    /// <summary>The general click sound, loaded by the game spine.</summary>
    public static AudioClip? gnaeralAc;

    public event Action? OnPointDown;
    public event Action? OnPointUp;

    /// <summary>The button's own click sound; none means the general one.</summary>
    public AudioClip? selfAc { get; set; }

    public bool isPlay { get; set; } = true;

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        PlayClick();
        base.OnPointerClick(e);
    }

    public override void OnSubmit(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        PlayClick();
        base.OnSubmit(e);
    }

    private void PlayClick()
    {
        if (!isPlay) return;
        var clip = selfAc ?? gnaeralAc;
        if (clip != null) MusicManage.Single.AddMuicPlay(clip, 0.6f, MusicType.Default);
    }

    /// <summary>Replaces every handler set in code by this one.</summary>
    public void onClick_AddListener(Action action)
    {
        OnClick.RemoveAllListeners();
        OnClick.AddListener(action);
    }

    public void onClick_RemoveAllListener() => OnClick.RemoveAllListeners();

    public void onClick_RemoveListener(Action action) => OnClick.RemoveListener(action);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Raise(OnPointDown);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Raise(OnPointUp);
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        Raise(OnPointUp);
    }

    private static void Raise(Action? a)
    {
        try { a?.Invoke(); }
        catch (Exception ex) { Log.Error($"button handler failed: {ex}"); }
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var b = (ButtonExtend)copy;
        b.selfAc = selfAc;
        b.isPlay = isPlay;
    }
}

/// <summary>A scrollbar that says whether the player is dragging it, so values set by code do not feed back.</summary>
public sealed class ScrollBarExtend : Scrollbar
{
    public bool isDrag => IsDragging;
}

/// <summary>Status-bar settings of a scene; the desktop window has no status bar, so nothing is applied.</summary>
public sealed class SetAndroidStatu : Component
{
    public bool statusBar { get; set; }
    public int states { get; set; } = 1;
}
