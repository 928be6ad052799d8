using Engine;

namespace Game;

/// <summary>
/// The game spine: the one persistent object of a run. It owns the game clock and the day counters, pauses and
/// resumes the game, holds the running game's player and the main screens, and keeps the icon cache.
/// </summary>
public partial class GameCenter : BaseGmManage
{
    public static GameCenter? Single;

    /// <summary>The game clock; absent before the first game start.</summary>
    public Tick? gameTick;

    /// <summary>Days left of the surgery and medicine discount rewards (0 or less: none).</summary>
    public int fubaoDays;
    public int fuliDays;

    public Dictionary<string, Sprite?> icons => GameIcons.icons;

    protected override void Awake()
    {
        Single = this;
    }

    protected override void OnDestroy()
    {
        if (Single == this) Single = null;
        gameTick?.Destroy();
        gameTick = null;
        ObjectManage.GM.Destroy();
    }

    public Sprite? LoadItemIcon(string name) => GameIcons.LoadItemIcon(name);
    public Sprite? LoadTechIcon(string name) => GameIcons.LoadTechIcon(name);
    public Sprite? LoadHeadIcon(string name) => GameIcons.LoadHeadIcon(name);
    public Sprite? LoadAchieveIcon(string name) => GameIcons.LoadAchieveIcon(name);
    public Sprite? LoadExpressionIocn(string name) => GameIcons.LoadExpressionIocn(name);
    public Sprite? LoadAuctionIcon(string name) => GameIcons.LoadAuctionIcon(name);
    public Sprite? LoadBuildIcon(string name) => GameIcons.LoadBuildIcon(name);
    public Sprite? LoadMessageIcon(string name) => GameIcons.LoadMessageIcon(name);
    public Sprite? LoadProductionIcon(string name) => GameIcons.LoadProductionIcon(name);
    public Sprite? LoadCooperIocn(string name) => GameIcons.LoadCooperIocn(name);
    public Sprite? LoadComIcon(string name) => GameIcons.LoadComIcon(name);
}
