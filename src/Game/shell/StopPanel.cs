using Engine;

namespace Game;

/// <summary>The pause popup: the game stands still (frame time included) until the player resumes.</summary>
public sealed class StopPanel : PopupUIbase
{
    public ButtonExtend? btnNext;

    public override void Init()
    {
        AddObject(this);
        btnNext = Node.Require<ButtonExtend>("BG/Next");
        btnNext.onClick_AddListener(Resume);
        base.Init();
    }

    /// <summary>Resumes the game with frame time and closes the popup.</summary>
    public void Resume()
    {
        GameCenter.Single?.PlayGame(false, true, PauseReason.Button);
        HideView();
    }
}
