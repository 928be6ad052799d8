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
        var prices = new[] { 0.35f, 0.5f, 0.42f, 0.7f, 0.62f, 0.85f, 0.78f, 0.95f, 0.6f, 0.72f, 0.55f };
        demo.Require("Card/Chart").RequireComponent<LineChart>()
            .SetLine(0, prices.Select((y, i) => new ChartPoint(i / (float)(prices.Length - 1), y)));
        foreach (var name in new[] { "btnStart", "btnContinue", "btnQuit" })
        {
            var button = demo.Require("Buttons/" + name);
            var text = button.Require("Text").RequireComponent<Engine.Label>().Text;
            button.RequireComponent<Button>().OnClick.AddListener(() => status.Text = "已点击: " + text);
        }
    }
}
