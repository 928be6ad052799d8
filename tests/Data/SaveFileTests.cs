/*
 * Checks how saved text reaches the disk and comes back through RWLocalFile: the exact bytes, the
 * backup rotation, failures in mid-write, deletion and queued writes. Each test works in its own
 * TempFolder, builds small saves with Save and reads them back with ReadSav or ReadBankFirstLine,
 * so a save is recognised by its player name. Failures are injected by a FaultyFileLayer that is
 * active only inside a UseLayer scope. Checks made after that scope read the files without the
 * faults.
 */
using System.Text;
using Game;
using Xunit;

namespace Tests.Data;

public class SaveFileTests : FreshStateTest
{
    /// <summary>
    /// The name tells one save from another in the checks; the day changes the content as well.
    /// </summary>
    private static string Save(string name, int day) =>
        RecordJson.ToJson(new PlayerData { Name = name, NowTime = new SaveTime(1970, 1, day) });

    /// <summary>
    /// Goes through the game's own reader, so it also waits for queued writes, and passes on null
    /// for a missing file.
    /// </summary>
    private static PlayerData? ReadSav(string path)
    {
        var text = RWLocalFile.ReadFileToString(path);
        return text == null ? null : RecordJson.FromJson<PlayerData>(text);
    }

    // The restore reads only the first line of the backup and unscrambles it.
    private static PlayerData ReadBankFirstLine(string path)
    {
        // ReadLine drops the closing line feed before Decrypt, so no stray character follows the
        // JSON here, unlike in ReadSav. The StreamReader also swallows the byte order mark.
        using var stream = RWLocalFile.ReadFile(path)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return RecordJson.FromJson<PlayerData>(OtherTool.Decrypt(reader.ReadLine()!));
    }

    [Fact]
    public void FileHoldsByteOrderMarkScrambledTextAndOneLineFeed()
    {
        using var dir = new TempFolder();
        var text = Save("考拉😀", 1);
        RWLocalFile.WriteFile(dir.Path, "SettingFile.sav", text);
        var bytes = File.ReadAllBytes(dir.File("SettingFile.sav"));
        // The line feed is appended after scrambling and stays a plain 0x0A. That is what lets the
        // backup be read by line.
        var expected = new byte[] { 0xEF, 0xBB, 0xBF }
            .Concat(new UTF8Encoding(false).GetBytes(OtherTool.Encrypt(text)))
            .Append((byte)0x0A).ToArray();
        Assert.Equal(expected, bytes);
        Assert.Equal(expected, RWLocalFile.FileBytes(text));
        // A second 0x0A inside the scrambled text would cut the backup short at ReadLine, so the
        // closing one has to be the only one.
        Assert.Single(bytes, b => b == 0x0A);
        Assert.DoesNotContain(bytes, b => b == 0x0D);
    }

    [Fact]
    public void ReadingReturnsTheTextAndOneStrayCharacterThatTheReaderIgnores()
    {
        using var dir = new TempFolder();
        var text = Save("考拉玩家😀\n\"名\"", 3);
        RWLocalFile.WriteFile(dir.Path, "BankFile.sav", text);
        var read = RWLocalFile.ReadFileToString(dir.File("BankFile.sav"))!;
        // The closing line feed is unscrambled along with the text: 0x0A ^ 0x0303 gives U+0309,
        // one extra character at the end. The JSON reader has to stop at the end of the record and
        // ignore it.
        Assert.Equal(text.Length + 1, read.Length);
        Assert.Equal(text, read[..^1]);
        Assert.Equal("考拉玩家😀\n\"名\"", RecordJson.FromJson<PlayerData>(read).Name);
        Assert.Null(RWLocalFile.ReadFileToString(dir.File("nothing.sav")));
    }

    /// <summary>
    /// The bank record holds whole saves as strings, so its quotes and escapes are escaped a second
    /// time. Seed 3 gives that inner record other values than the first one has.
    /// </summary>
    public static IEnumerable<object[]> RootRecords() => new[]
    {
        new object[] { RecordSamples.Filled<PlayerData>() },
        new object[] { RecordSamples.Filled<Achieves>() },
        new object[] { new BankData { Data = { RecordJson.ToJson(RecordSamples.Filled<PlayerData>(3)), Save("x", 2) } } },
    };

    [Theory]
    [MemberData(nameof(RootRecords))]
    public void EveryRootRecordRoundTripsThroughItsFileByteForByte(object record)
    {
        using var dir = new TempFolder();
        RWLocalFile.WriteFile(dir.Path, "a.sav", RecordJson.ToJson(record));
        var first = File.ReadAllBytes(dir.File("a.sav"));
        var text = RWLocalFile.ReadFileToString(dir.File("a.sav"))!;
        object back = record switch
        {
            PlayerData => RecordJson.FromJson<PlayerData>(text),
            Achieves => RecordJson.FromJson<Achieves>(text),
            _ => RecordJson.FromJson<BankData>(text),
        };
        // Writing the record that was read and comparing bytes finds a lost or changed field
        // without needing equality on the record types.
        RWLocalFile.WriteFile(dir.Path, "b.sav", RecordJson.ToJson(back));
        Assert.Equal(first, File.ReadAllBytes(dir.File("b.sav")));
    }

    [Fact]
    public void SavingTwiceKeepsThePreviousSaveAsTheBackup()
    {
        using var dir = new TempFolder();
        var folder = dir.Path + "/Data";
        RWLocalFile.SaveString(Save("a", 1), folder, FileName.SaveFile);
        Assert.True(File.Exists(folder + "/SaveFile.sav"));
        // With no earlier save there is nothing to rotate, so the first save makes no backup.
        Assert.False(File.Exists(folder + "/SaveFile.bank"));
        var firstBytes = File.ReadAllBytes(folder + "/SaveFile.sav");

        RWLocalFile.SaveString(Save("b", 2), folder, FileName.SaveFile);
        // The backup is the earlier .sav byte for byte, not a save written anew.
        Assert.Equal(firstBytes, File.ReadAllBytes(folder + "/SaveFile.bank"));
        Assert.Equal(RWLocalFile.FileBytes(Save("b", 2)), File.ReadAllBytes(folder + "/SaveFile.sav"));
        Assert.Equal("a", ReadBankFirstLine(folder + "/SaveFile.bank").Name);

        RWLocalFile.SaveString(Save("c", 3), folder, FileName.SaveFile);
        Assert.Equal("b", ReadBankFirstLine(folder + "/SaveFile.bank").Name);
        Assert.Equal("c", ReadSav(folder + "/SaveFile.sav")!.Name);
        // The full listing also proves that no temporary file stays behind after three saves.
        Assert.Equal(new[] { "SaveFile.bank", "SaveFile.sav" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Fails the save at step 0, then 1 and so on, until a run gets through without meeting the
    /// fault. With crash set, the clean-up after the failure is not expected, so leftover files are
    /// allowed then.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASaveInterruptedAtAnyStepLeavesAWholeGameAndBackup(bool crash)
    {
        ExpectLogError("simulated failure");
        for (int failAt = 0; ; failAt++)
        {
            using var dir = new TempFolder();
            // Two good saves come first, so both .sav ("old") and .bank ("old-old") exist before
            // the faulty one.
            RWLocalFile.SaveString(Save("old-old", 1), dir.Path, FileName.SaveFile);
            RWLocalFile.SaveString(Save("old", 2), dir.Path, FileName.SaveFile);

            var layer = new FaultyFileLayer { FailAt = failAt, Crash = crash };
            using (RWLocalFile.UseLayer(layer))
                RWLocalFile.SaveString(Save("new", 3), dir.Path, FileName.SaveFile); // never raises

            var sav = ReadSav(dir.File("SaveFile.sav"));
            Assert.NotNull(sav);
            Assert.Contains(sav!.Name, new[] { "old", "new" });
            var bank = ReadBankFirstLine(dir.File("SaveFile.bank")).Name;
            // the backup is rotated only once the new file is complete: it holds the save before .sav
            // (or, between the two renames, the same save as .sav)
            Assert.Contains(bank, sav.Name == "new" ? new[] { "old" } : new[] { "old-old", "old" });
            // No failure means that failAt lies past the last step, which ends the loop. The
            // earlier rounds, 0 to failAt - 1, each hit a different step, so the bound of four
            // guards against a loop that tests almost nothing.
            if (!layer.Failed)
            {
                Assert.Equal("new", sav.Name);
                Assert.True(failAt >= 4, "a save has at least four steps");
                break;
            }
            // Two files are .sav and .bank; a third would be a half-written one left behind.
            if (!crash) // the failed save cleaned up after itself
                Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        }
    }

    /// <summary>
    /// WriteFile, unlike SaveString, passes the failure on to its caller and keeps no backup. The
    /// old file must therefore survive a failure at whichever step the loop has reached.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInterruptedWriteKeepsTheOldFileAndRaises(bool crash)
    {
        for (int failAt = 0; ; failAt++)
        {
            using var dir = new TempFolder();
            RWLocalFile.WriteFile(dir.Path, "BankFile.sav", Save("old", 1));
            var layer = new FaultyFileLayer { FailAt = failAt, Crash = crash };
            Exception? error = null;
            using (RWLocalFile.UseLayer(layer))
                error = Record.Exception(() => RWLocalFile.WriteFile(dir.Path, "BankFile.sav", Save("new", 2)));
            // Read after the layer scope has ended, so the injected fault can't disturb the check
            // itself.
            var name = ReadSav(dir.File("BankFile.sav"))!.Name;
            if (!layer.Failed)
            {
                Assert.Null(error);
                Assert.Equal("new", name);
                break;
            }
            Assert.IsType<IOException>(error);
            Assert.Equal("old", name);
        }
    }

    [Fact]
    public void AFailedSaveIsLoggedAndLeavesThePreviousFiles()
    {
        ExpectLogError("SaveFile.sav not saved: System.IO.IOException: simulated failure");
        using var dir = new TempFolder();
        RWLocalFile.SaveString(Save("old", 1), dir.Path, FileName.SaveFile);
        var layer = new FaultyFileLayer { FailAt = 1 };
        // The filter on the layer's tag keeps log lines from other work out of the count.
        using var log = new LogCapture((_, line) => line.Contains(layer.Tag));
        using (RWLocalFile.UseLayer(layer))
            RWLocalFile.SaveString(Save("new", 2), dir.Path, FileName.SaveFile);
        Assert.Single(log.Lines);
        Assert.Equal("old", ReadSav(dir.File("SaveFile.sav"))!.Name);
    }

    [Fact]
    public void DeletingRemovesFilesAndFoldersAndRaisesOnNothing()
    {
        ExpectLogError("File Load Fail");
        using var dir = new TempFolder();
        // Neither sub nor deeper exists yet, so the write has to create the whole path. Deleting
        // sub below then has to remove a folder that isn't empty.
        RWLocalFile.WriteFile(dir.Path + "/sub/deeper", "x.sav", Save("x", 1));
        RWLocalFile.WriteFile(dir.Path, "y.sav", Save("y", 1));
        Assert.True(RWLocalFile.IsHaveFile(dir.File("y.sav")));
        RWLocalFile.DelectFile(dir.File("y.sav"));
        Assert.False(RWLocalFile.IsHaveFile(dir.File("y.sav")));
        RWLocalFile.DelectFile(dir.File("sub"));
        Assert.False(Directory.Exists(dir.File("sub")));
        // A missing target raises on delete, while ReadFile answers null for the same path.
        Assert.ThrowsAny<IOException>(() => RWLocalFile.DelectFile(dir.File("y.sav")));
        Assert.Null(RWLocalFile.ReadFile(dir.File("y.sav")));
    }

    [Fact]
    public void AnyTextOfWholeCharactersIsEncodedAsUtf8OfItsScrambledForm()
    {
        // U+07FF and U+0800 sit on either side of the step from two to three UTF-8 bytes. The
        // emoji stays a valid pair when scrambled: D83D DE00 becomes DB3E DD03. The 70,000 letters
        // make the text longer than 65,536 characters, so an encoder working in blocks can't do it
        // in one small piece.
        var text = "a考😀\u00e9\u07ff\u0800\uffef" + new string('x', 70_000) + "末";
        var expected = new byte[] { 0xEF, 0xBB, 0xBF }
            .Concat(new UTF8Encoding(false, true).GetBytes(OtherTool.Encrypt(text)))
            .Append((byte)0x0A).ToArray();
        Assert.Equal(expected, RWLocalFile.FileBytes(text));
        using var dir = new TempFolder();
        RWLocalFile.WriteFile(dir.Path, "t.sav", text);
        // What comes back is the text plus the unscrambled line feed.
        Assert.Equal(text + OtherTool.Decrypt("\n"), RWLocalFile.ReadFileToString(dir.File("t.sav")));
    }

    [Fact]
    public void QueuedWritesLandInOrderAndEveryReadWaitsForThem()
    {
        using var dir = new TempFolder();
        for (int day = 1; day <= 3; day++)
        {
            RWLocalFile.SaveStringQueued(Save("day" + day, day), dir.Path, FileName.SaveFile);
            RWLocalFile.WriteFileQueued(dir.Path, "BankFile.sav", Save("ring" + day, day));
        }
        // No explicit wait stands before these reads, so they pass only if reading waits for the
        // queue. "day2" in the backup shows that the three saves ran one after the other, each
        // rotating the one before.
        Assert.Equal("day3", ReadSav(dir.File("SaveFile.sav"))!.Name);
        Assert.Equal("day2", ReadBankFirstLine(dir.File("SaveFile.bank")).Name);
        Assert.Equal("ring3", ReadSav(dir.File("BankFile.sav"))!.Name);

        RWLocalFile.WriteFileQueued(dir.Path, "BankFile.sav", Save("ring4", 4));
        RWLocalFile.DelectFile(dir.File("BankFile.sav")); // the delete comes after the queued write
        Assert.False(RWLocalFile.IsHaveFile(dir.File("BankFile.sav")));
        // File.Exists bypasses RWLocalFile and its waiting. The queue has to be empty first, or a
        // late "ring4" write could still bring the file back unnoticed.
        RWLocalFile.WaitForQueuedWrites();
        Assert.False(File.Exists(dir.File("BankFile.sav")));
    }

    [Fact]
    public void AFailedQueuedWriteIsLoggedAndKeepsThePreviousFile()
    {
        ExpectLogError("SettingFile.sav not saved: System.IO.IOException: simulated failure");
        using var dir = new TempFolder();
        RWLocalFile.WriteFile(dir.Path, "SettingFile.sav", Save("old", 1));
        var layer = new FaultyFileLayer { FailAt = 1 };
        using var log = new LogCapture((_, line) => line.Contains(layer.Tag));
        using (RWLocalFile.UseLayer(layer))
            RWLocalFile.WriteFileQueued(dir.Path, "SettingFile.sav", Save("new", 2));
        // The wait comes after the layer scope has closed, yet the write queued inside it must
        // still meet the fault. Without the wait, the log could be counted before the failure is
        // written to it.
        RWLocalFile.WaitForQueuedWrites();
        Assert.Single(log.Lines);
        Assert.Equal("old", ReadSav(dir.File("SettingFile.sav"))!.Name);
    }

    [Fact]
    public void ATextThatCannotBeStoredFailsTheWriteInsteadOfChanging()
    {
        using var dir = new TempFolder();
        // a lone surrogate after scrambling: only a text the record writer never produces
        var bad = ((char)(0xD800 ^ 0x0303)).ToString();
        // 0xD800 ^ 0x0303 is 0xDB03, which scrambles back to the lone 0xD800 that UTF-8 can't
        // hold. A lenient encoder would store a replacement character and lose the text silently.
        Assert.ThrowsAny<Exception>(() => RWLocalFile.WriteFile(dir.Path, "z.sav", bad));
        Assert.False(File.Exists(dir.File("z.sav")));
        // An empty folder shows that not even a temporary file remains.
        Assert.Empty(Directory.GetFiles(dir.Path));
    }
}
