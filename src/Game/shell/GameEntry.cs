using Engine;

namespace Game;

/// <summary>
/// The one way into the game from a platform's executable: the host is running (window, font, sound) and the
/// game builds its first scene on it.
/// </summary>
public static class GameEntry
{
    public const string InitScene = "Init";
    public const string SmokeScreen = "Prefab/UI/Demo";

    public static void Start(EngineHost host)
    {
        GameTypes.Register();
        if (host.Layouts.Exists("Scene/" + InitScene))
        {
            host.Scenes.LoadNow(InitScene);
            return;
        }
        // No start-up scene yet: the smoke screen, so a build always shows something drawn from a layout.
        host.Layouts.Instantiate(SmokeScreen, host.CreateCanvas("Canvas"));
    }
}
