using Game;

namespace Tests;

/// <summary>
/// The root of every test class: each test starts and ends with the game's process-wide state as a fresh process
/// has it (<see cref="ProcessState.Reset"/>) and its saves in the test run's own folder, so nothing a test leaves
/// behind reaches the next one. A test class derives from it directly or through a fixture.
/// A test fails when the game logs an error line the test did not declare with <see cref="ExpectLogError"/>.
/// </summary>
public abstract class FreshStateTest : IDisposable
{
    protected FreshStateTest()
    {
        Fresh();
        ErrorLines.Begin();
    }

    public virtual void Dispose()
    {
        Fresh();
        GC.SuppressFinalize(this);
        var (unexpected, missing) = ErrorLines.End();
        if (unexpected.Count > 0 || missing.Count > 0)
            throw new Xunit.Sdk.XunitException(
                (unexpected.Count > 0 ? "error lines the test did not expect (mend the cause, or declare them with ExpectLogError):\n  "
                    + string.Join("\n  ", unexpected) + "\n" : "")
                + (missing.Count > 0 ? "error lines declared but never written:\n  " + string.Join("\n  ", missing) : ""));
    }

    /// <summary>Declares that the test provokes an error line holding <paramref name="fragment"/> (at least once).</summary>
    protected static void ExpectLogError(string fragment) => ErrorLines.Expect(fragment);

    /// <summary>Lets the test write error lines holding <paramref name="fragment"/>, for a fixture whose runs may or may
    /// not meet a condition the game logs (a table the fixture leaves out on purpose).</summary>
    protected static void AllowLogError(string fragment) => ErrorLines.Allow(fragment);

    private static void Fresh()
    {
        ProcessState.Reset();
        Engine.DataFolders.WritableRoot = TestFolders.WritableRoot;
        Engine.DataFolders.ReadOnlyRoot = Path.Combine(AppContext.BaseDirectory, "data");
    }
}
