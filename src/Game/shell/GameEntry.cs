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
        ComponentTypes.RegisterAssembly(typeof(GameEntry).Assembly);
        if (host.Layouts.Exists("Scene/" + InitScene))
        {
            host.Scenes.LoadNow(InitScene);
            return;
        }
        // No start-up scene yet: the smoke screen, so a build always shows something drawn from a layout.
        var canvas = host.CreateCanvas("Canvas");
        var demo = host.Layouts.Instantiate(SmokeScreen, canvas);
        var status = demo.Require("Status").RequireComponent<Engine.Label>();
        foreach (var name in new[] { "btnStart", "btnContinue", "btnQuit" })
        {
            var button = demo.Require("Buttons/" + name);
            var text = button.Require("Text").RequireComponent<Engine.Label>().Text;
            button.RequireComponent<Button>().OnClick.AddListener(() => status.Text = "已点击: " + text);
        }
    }
}
