using Game;

namespace Tests;

/// <summary>
/// The root of every test class: each test starts and ends with the game's process-wide state as a fresh process
/// has it (<see cref="ProcessState.Reset"/>) and its saves in the test run's own folder, so nothing a test leaves
/// behind reaches the next one. A test class derives from it directly or through a fixture.
/// </summary>
public abstract class FreshStateTest : IDisposable
{
    protected FreshStateTest() => Fresh();

    public virtual void Dispose()
    {
        Fresh();
        GC.SuppressFinalize(this);
    }

    private static void Fresh()
    {
        ProcessState.Reset();
        Engine.DataFolders.WritableRoot = TestFolders.WritableRoot;
        Engine.DataFolders.ReadOnlyRoot = Path.Combine(AppContext.BaseDirectory, "data");
    }
}
