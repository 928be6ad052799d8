using Engine;
using Game;
using Xunit;

namespace Tests.Backend;

/// <summary>The executable's way into the game, headless, with the layouts shipped in the build output.</summary>
public class GameEntryTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "entry-test-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public GameEntryTests()
    {
        Directory.CreateDirectory(_temp);
        _host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(_temp, "prefs.json") });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_temp, true); } catch { /* best effort */ }
    }

    [Fact]
    public void Without_a_start_up_scene_the_smoke_screen_shows_chinese_text_and_its_buttons_answer()
    {
        if (_host.Layouts.Exists("Scene/" + GameEntry.InitScene)) return; // the real start-up scene has taken over
        GameEntry.Start(_host);
        var ui = new UiDriver(_host);
        ui.Frames(2);
        Assert.Contains(ui.DrawnTexts(), t => t.Contains("当前版本:"));
        Assert.Equal("Canvas/Demo/Buttons/btnContinue", ui.Click("Canvas/Demo/Buttons/btnContinue")?.Path);
        Assert.Equal("已点击: 继续游戏", _host.Find("Canvas/Demo/Status")!.GetComponent<Label>()!.Text);
    }
}
