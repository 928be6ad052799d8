using Engine;

namespace Game;

/// <summary>
/// The one way into the game from a platform's executable: the host is running (window, font, sound) and the
/// game builds its first scene on it.
/// </summary>
public static class GameEntry
{
    /// <summary>
    /// Builds the first scene: the start-up scene, or the scene <paramref name="scene"/> when one is named (the stock
    /// tuning screen is reached so); an unknown scene name is logged and the start-up scene opens.
    /// </summary>
    public static void Start(EngineHost host, string? scene = null)
    {
        GameTypes.Register();
        // Layouts may name icons of the game's atlases: their pictures come from the game's own resolvers.
        GameIcons.RegisterAtlases(host);
        if (scene != null && !host.Layouts.Exists("Scene/" + scene))
        {
            Log.Error("no scene " + scene);
            scene = null;
        }
        host.Scenes.LoadNow(scene ?? SceneName.Init);
    }
}
