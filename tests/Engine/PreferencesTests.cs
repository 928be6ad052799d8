/*
 * Checks that a preferences store survives a file it cannot read and a path it cannot write. Both
 * tests use a temporary folder and count matching error lines with LogCapture, because
 * ExpectLogError only demands that such a line comes at least once. That declaration is still
 * needed, or the base class would fail the test for the logged error.
 */
using Engine;
using Tests.Data;
using Xunit;

namespace Tests.EngineTests;

public class PreferencesTests : FreshStateTest
{
    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty()
    {
        ExpectLogError("preferences unreadable, starting empty");
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        // JSON cut off after the colon, so parsing fails; the same text must turn up unchanged in
        // the .damaged file.
        File.WriteAllText(path, "{ \"difficulty\" : ");
        using var log = new LogCapture((level, text) => level == LogLevel.Error && text.StartsWith("preferences unreadable"));
        var prefs = new Preferences(path);
        Assert.False(prefs.HasKey("difficulty"));
        Assert.Single(log.Lines);
        Assert.Equal("{ \"difficulty\" : ", File.ReadAllText(path + ".damaged"));
        prefs.SetInt("difficulty", 1);
        // No Flush comes before this: a second store opened on the same path must already see the
        // value.
        Assert.Equal(1, new Preferences(path).GetInt("difficulty"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_until_a_write_succeeds()
    {
        ExpectLogError("preferences not saved");
        using var dir = new TempFolder();
        var blocker = dir.File("home");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogCapture((level, text) => level == LogLevel.Error && text.StartsWith("preferences not saved"));
        // The parent of this path is a plain file, so no folder can be made there and each write
        // fails.
        var prefs = new Preferences(blocker + "/preferences.json");
        prefs.SetInt("difficulty", 2);
        prefs.SetInt("music", 1);
        prefs.SetString("uuid", "abc");
        prefs.Flush(); // the file is written on a worker thread
        Assert.Single(log.Lines);
        Assert.Contains(blocker, log.Lines.Single());
        Assert.Equal(2, prefs.GetInt("difficulty")); // the values stay in memory

        File.Delete(blocker);
        prefs.SetInt("difficulty", 0);
        // The default of -1 tells a saved 0 from a missing key.
        Assert.Equal(0, new Preferences(blocker + "/preferences.json").GetInt("difficulty", -1));
        // The successful write turned the path into a folder. Replacing it with a file brings the
        // failure back, and as a write succeeded in between, one more line is due: two in all.
        Directory.Delete(blocker, true);
        File.WriteAllText(blocker, "blocked again");
        prefs.SetInt("music", 0);
        prefs.SetInt("music", 1);
        prefs.Flush();
        Assert.Equal(2, log.Lines.Count);
    }
}
