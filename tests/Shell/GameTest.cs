using Engine;
using Game;
using Tests.EngineTests;

namespace Tests.Shell;

/// <summary>A headless host with the shipped layouts and the game's components, and a clean registry.</summary>
public abstract class GameTest : EngineTest
{
    protected override string? LayoutRoot => Path.Combine(AppContext.BaseDirectory, "layouts");

    protected GameTest()
    {
        GameTypes.Register();
        ObjectManage.GM.Destroy();
        // The install link outlives the registry; a keeper of an earlier test (its cards, its ad-free pass) must not reach this one.
        GameLinks.Install = null;
        PopupUIbase.actionStack = null;
        PopupUIbase.maskSprite = null;
        GameIcons.Clear();
        GameIcons.RegisterAtlases(Host);
    }

    public override void Dispose()
    {
        ObjectManage.GM.Destroy();
        GameLinks.Install = null;
        PopupUIbase.actionStack = null;
        base.Dispose();
    }
}
