/*
 * Checks how DataFolders picks the writable data folder and what happens when there is none. Most
 * tests go through Choose, which passes invented variables and folders to ChooseWritableRoot, so
 * the result doesn't depend on the machine's own settings. The last test works on the static
 * DataFolders state instead and has to put it back when it ends.
 */
using Engine;
using Xunit;

namespace Tests.EngineTests;

public class DataFoldersTests : FreshStateTest
{
    private static WritableRootChoice Choose(string? own = null, string? xdg = null, string? home = "/home/ann",
        bool windows = false, string? localAppData = null, params string[] existing)
    {
        // A variable left null looks the same as one that isn't set, because GetValueOrDefault
        // gives null for both.
        var env = new Dictionary<string, string?> { [DataFolders.HomeVariable] = own, ["XDG_DATA_HOME"] = xdg };
        // Without an explicit list just the default home exists, so a test makes a home missing by
        // passing another path such as "/gone".
        var folders = existing.Length == 0 ? new[] { "/home/ann" } : existing;
        return DataFolders.ChooseWritableRoot(name => env.GetValueOrDefault(name), folders.Contains, windows, localAppData, home);
    }

    /// <summary>
    /// The game's own variable is used as given and only made full, while the other sources get
    /// "heir-tycoon" appended. A relative XDG_DATA_HOME counts as unset. A full one still works
    /// with a missing home, but the choice then carries a notice.
    /// </summary>
    public static IEnumerable<object?[]> Cases() => new[]
    {
        // what is set                                          the folder                                    notice
        new object?[] { Choose(own: "/srv/game"),                "/srv/game",                                  false },
        new object?[] { Choose(own: "saves/here"),               Path.GetFullPath("saves/here"),               false },
        new object?[] { Choose(),                                "/home/ann/.local/share/heir-tycoon",         false },
        new object?[] { Choose(xdg: "/data/ann"),                "/data/ann/heir-tycoon",                      false },
        new object?[] { Choose(xdg: "relative/share"),           "/home/ann/.local/share/heir-tycoon",         false },
        new object?[] { Choose(xdg: "/data/ann", home: "/gone"), "/data/ann/heir-tycoon",                      true },
        new object?[] { Choose(windows: true, localAppData: "/Users/ann/AppData/Local"), "/Users/ann/AppData/Local/heir-tycoon", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_folder_is_always_a_full_path(WritableRootChoice choice, string folder, bool notice)
    {
        Assert.Equal(folder, choice.Path);
        Assert.True(Path.IsPathFullyQualified(choice.Path!));
        Assert.Null(choice.Problem);
        Assert.Equal(notice, choice.Notice != null);
    }

    [Theory]
    [InlineData("/gone", "用户主文件夹 /gone 不存在")]
    [InlineData("", "没有设置用户主文件夹")]
    [InlineData(null, "没有设置用户主文件夹")]
    [InlineData("ann", "用户主文件夹 ann 不存在")]
    public void Without_a_usable_home_folder_there_is_no_folder_and_the_reason_says_what_to_do(string? home, string reason)
    {
        // The relative XDG value must not rescue a missing home: both choices have to fail with
        // the same reason.
        foreach (var choice in new[] { Choose(home: home), Choose(home: home, xdg: "relative") })
        {
            Assert.Null(choice.Path);
            Assert.StartsWith(reason, choice.Problem);
            Assert.Contains(DataFolders.HomeVariable, choice.Problem);
            Assert.Contains("--data-home", choice.Problem);
        }
        // The default home exists here, yet an empty local folder on Windows still ends in a
        // problem.
        Assert.Contains("LOCALAPPDATA", Choose(windows: true, localAppData: "").Problem);
    }

    [Fact]
    public void Setting_the_folder_makes_it_full_and_a_missing_one_refuses_to_be_read()
    {
        // Writable is shared by the whole process, so the finally block restores it even when an
        // assert fails.
        var before = DataFolders.Writable;
        try
        {
            DataFolders.WritableRoot = "relative/home";
            Assert.Equal(Path.GetFullPath("relative/home"), DataFolders.WritableRoot);
            // With a null path, reading WritableRoot throws, and the choice's problem becomes the
            // exception's message.
            DataFolders.Writable = new WritableRootChoice(null, "no folder");
            Assert.Equal("no folder", Assert.Throws<InvalidOperationException>(() => DataFolders.WritableRoot).Message);
            using var host = new EngineHost();
            host.Preferences.SetInt("difficulty", 1); // kept in memory, written nowhere
            Assert.Equal(1, host.Preferences.GetInt("difficulty"));
            Assert.Equal("", host.Preferences.FilePath);
        }
        finally
        {
            DataFolders.Writable = before;
        }
    }
}
