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
        PopupUIbase.actionStack = null;
        PopupUIbase.maskSprite = null;
        GameIcons.Clear();
        GameIcons.RegisterAtlases(Host);
    }

    public override void Dispose()
    {
        ObjectManage.GM.Destroy();
        PopupUIbase.actionStack = null;
        base.Dispose();
    }
}
