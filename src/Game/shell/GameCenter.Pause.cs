using Engine;

namespace Game;

/// <summary>Why the game is paused. Each pause is lifted only by the one who made it.</summary>
public enum PauseReason
{
    /// <summary>The pause button and its popup.</summary>
    Button,
    /// <summary>The window lost the focus.</summary>
    Focus,
    /// <summary>A first-use tip or another dialog that holds the game.</summary>
    Dialog,
    /// <summary>The tutorial spotlight.</summary>
    Tutorial,
    /// <summary>A rewarded advert on screen.</summary>
    Advert,
    /// <summary>The player name popup.</summary>
    NameEntry,
    /// <summary>A full-screen view or popup that holds the game while it is open.</summary>
    Screen,
    /// <summary>The game has ended (won or lost): nothing lifts it.</summary>
    End,
}

/// <summary>
/// Pausing and resuming the game. The game clock runs only while no reason holds it; the frame loop's time scale
/// is a second switch that only the pause button and its popup turn (their <c>isAll</c> calls).
/// </summary>
public partial class GameCenter
{
    private readonly HashSet<PauseReason> _pauses = new();

    // Whether the window has the focus (the last focus change said so).
    private bool _hasFocus = true;

    /// <summary>True while the game is paused.</summary>
    public bool Pause;

    /// <summary>Sticky pause flag: once set, only a resume that asks for it lifts the pause.</summary>
    public bool isStoplock;

    public bool GamePause => Pause;

    /// <summary>The reasons holding the game now.</summary>
    public IReadOnlyCollection<PauseReason> PauseReasons => _pauses;

    /// <summary>Raised when the game clock stops (true) or runs again (false), for screens that hold their own timers.</summary>
    public event Action<bool>? Paused;

    public void StopGame(bool isstoplock, bool isAll) => StopGame(isstoplock, isAll, PauseReason.Screen);

    public void PlayGame(bool isstoplock, bool isAll) => PlayGame(isstoplock, isAll, PauseReason.Screen);

    /// <summary>Pauses for a reason: the clock stops; isAll also stops frame time (tweens and fixed steps).</summary>
    public void StopGame(bool isstoplock, bool isAll, PauseReason reason)
    {
        if (gameTick == null) return;
        _pauses.Add(reason);
        Pause = true;
        gameTick.Stop();
        if (isstoplock) isStoplock = true;
        if (isAll) Time.TimeScale = 0;
        RunningAuction()?.PauseAuction(true);
        if (_pauses.Count == 1) Paused?.Invoke(true);
    }

    /// <summary>
    /// Lifts one reason's pause. The clock runs again only when no other reason holds it; isAll restores frame
    /// time. After the end of a game nothing resumes it.
    /// </summary>
    public void PlayGame(bool isstoplock, bool isAll, PauseReason reason)
    {
        if (gameTick == null) return;
        if (isStoplock && !isstoplock) return;
        if (isAll) Time.TimeScale = 1;
        if (reason == PauseReason.End) return;
        _pauses.Remove(reason);
        // The focus came back while the advert was on screen: that held the focus pause, and the advert's end lifts it.
        if (reason == PauseReason.Advert && _hasFocus) _pauses.Remove(PauseReason.Focus);
        if (isstoplock) isStoplock = false;
        if (_pauses.Count > 0) return;
        if (AndroidSDK.Single != null) AndroidSDK.Single.ShowAd = false;
        Pause = false;
        RunningAuction()?.ContinueAuction();
        gameTick.Play();
        Paused?.Invoke(false);
    }

    /// <summary>Whether a reason holds the game.</summary>
    public bool IsPausedBy(PauseReason reason) => _pauses.Contains(reason);

    private void ClearPauses()
    {
        _pauses.Clear();
        Pause = false;
        isStoplock = false;
    }
}
