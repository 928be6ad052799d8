/*
 * Checks the rule that FreshStateTest applies when a test ends: undeclared error lines fail it,
 * and so do expected lines that never came. Each case creates a Probe, logs or declares something,
 * and disposes the probe by hand so that the failure can be caught and compared.
 */
using Engine;
using Xunit;
using Xunit.Sdk;

namespace Tests.House;

/// <summary>A test fails on an error line it did not declare, and on a declared one that never came.</summary>
public class ErrorLineTests : FreshStateTest
{
    /// <summary>A test class of its own, made and disposed by hand as xunit would.</summary>
    private sealed class Probe : FreshStateTest
    {
        public static void Expect(string fragment) => ExpectLogError(fragment);
        public static void Allow(string fragment) => AllowLogError(fragment);
    }

    /// <summary>
    /// The last value is a piece of the expected failure text, or null when the test must pass. A
    /// declaration matches by fragment and covers several lines, as "no button" does for btnOk and
    /// btnNo.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new (string Name, Action Run, string? Failure)[]
    {
        ("nothing logged", () => { }, null),
        ("a warning is no error", () => Log.Warning("slow frame"), null),
        ("an error nobody declared", () => Log.Error("no button btnOk"), "did not expect (mend the cause, or declare them with ExpectLogError):\n  no button btnOk"),
        ("a declared error", () => { Probe.Expect("no button"); Log.Error("no button btnOk"); Log.Error("no button btnNo"); }, null),
        ("a declared error that never came", () => Probe.Expect("no button"), "declared but never written:\n  no button"),
        ("one declared, another not", () => { Probe.Expect("no button"); Log.Error("no button btnOk"); Log.Error("Not Find Tech"); },
            "did not expect (mend the cause, or declare them with ExpectLogError):\n  Not Find Tech"),
        ("an allowed error that came", () => { Probe.Allow("no bidders"); Log.Error("AuctionNpc has no bidders"); }, null),
        ("an allowed error that did not", () => Probe.Allow("no bidders"), null),
        ("an error of another thread", () => { var t = new Thread(() => Log.Error("writer failed")); t.Start(); t.Join(); }, "writer failed"),
    }.Select(c => new object[] { c.Name, c.Run, c.Failure! });

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_end_of_a_test_fails_on_the_error_lines_it_did_not_declare(string name, Action run, string? failure)
    {
        // The probe must exist before the case runs, since lines logged earlier do not count
        // against it.
        var probe = new Probe();
        run();
        var e = Record.Exception(probe.Dispose);
        if (failure == null) Assert.True(e == null, name + ": " + e?.Message);
        else Assert.Contains(failure, Assert.IsType<XunitException>(e).Message);
    }

    [Fact]
    public void Lines_written_before_a_test_starts_are_not_its_own()
    {
        // Logged before the probe is made, so its constructor has to leave this line out of the
        // account.
        Log.Error("left over from the last test");
        var probe = new Probe();
        Assert.Null(Record.Exception(probe.Dispose));
    }
}
