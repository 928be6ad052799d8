using Game;
using Tests.Data;
using Xunit;

namespace Tests.Spine;

/// <summary>A disk that stops taking the saves: the player is told once, play goes on, the saves come back with the space.</summary>
public class SaveFailureTests : SpineTest
{
    private static readonly string[] Files = { "SaveFile.sav", "SaveFile.bank", "BankFile.sav", "SettingFile.sav" };

    private static Dictionary<string, byte[]> Snapshot()
        => Files.ToDictionary(f => f, f => File.ReadAllBytes(SavePath(f)));

    /// <summary>A day of play with its save on the disk (or failed); the dialogs of the game's own news are put away first.</summary>
    private void Day()
    {
        CloseDialogs();
        PlayOneDay();
        RWLocalFile.WaitForQueuedWrites();
        TickManage.Main.Drain();
    }

    /// <summary>How many save failure dialogs are open (shown or waiting under another dialog).</summary>
    private int SaveFailureDialogs => Hint.ShowStack.Count(r => r.contect.StartsWith("游戏进度没能保存！"));

    private string SaveFailureText => Hint.ShowStack.First(r => r.contect.StartsWith("游戏进度没能保存！")).contect;

    private int SavedDay() => RecordJson.FromJson<PlayerData>(ReadSave("SaveFile.sav")!).NowTime!.Day;

    [Theory]
    [InlineData(DiskCondition.NoSpace, GameCenter.ReasonDiskFull)]
    [InlineData(DiskCondition.ReadOnly, GameCenter.ReasonReadOnly)]
    [InlineData(DiskCondition.NoPermission, GameCenter.ReasonNoPermission)]
    [InlineData(DiskCondition.MissingFolder, GameCenter.ReasonNoFolder)]
    public void A_failing_save_is_told_once_play_goes_on_and_the_save_comes_back(DiskCondition condition, string reason)
    {
        ExpectLogError("not saved: ");
        var disk = new DiskConditionLayer();
        using var _ = RWLocalFile.UseLayer(disk);
        StartNewGame();
        Day();
        Day();
        Assert.Equal(0, SaveFailureDialogs);
        var before = Snapshot();
        int savedDay = SavedDay();

        disk.Condition = condition;
        Day();
        Assert.Equal(1, SaveFailureDialogs);
        Assert.Equal("系统提示", DialogTitle);
        Assert.Contains("存档文件夹：" + SaveFolder + "\n", DialogText);
        Assert.Contains("原因：" + reason + "\n", DialogText);
        Press("确定");
        Assert.Equal(0, SaveFailureDialogs);

        // every day tries again, silently; the files of the last save stay as they were
        int failures = disk.Failures;
        var date = Center.player!.time;
        Day();
        Day();
        Assert.Equal(date.AddDays(2), Center.player!.time);
        Assert.True(disk.Failures > failures, "the later days did not try to save");
        Assert.Equal(0, SaveFailureDialogs);
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(SavePath(file)));
        Assert.Empty(Directory.GetFiles(SaveFolder, "*" + RWLocalFile.TempSuffix));

        // the disk takes the saves again: the next day is on it, nothing is said
        disk.Condition = DiskCondition.Ok;
        Day();
        Assert.Equal(0, SaveFailureDialogs);
        Assert.Equal(Center.player!.time.Day, SavedDay());
        Assert.NotEqual(savedDay, SavedDay());
        Assert.Equal(before["SaveFile.sav"], File.ReadAllBytes(SavePath("SaveFile.bank")));

        // after a save that succeeded, a new failure is told again
        disk.Condition = condition;
        Day();
        Assert.Equal(1, SaveFailureDialogs);
    }

    [Fact]
    public void A_snapshot_ring_too_big_for_the_space_left_fails_the_save_though_the_game_file_was_written()
    {
        ExpectLogError("BankFile.sav not saved: System.IO.IOException");
        var disk = new SmallDisk();
        using var _ = RWLocalFile.UseLayer(disk);
        StartNewGame();
        Day();
        // the game file fits, the ring of its copies does not
        disk.Limit = new FileInfo(SavePath("SaveFile.sav")).Length * 3 / 2;
        Day();
        Assert.Equal(1, SaveFailureDialogs);
        Assert.Contains(GameCenter.ReasonDiskFull, SaveFailureText);
        Assert.Equal(Center.player!.time.Day, SavedDay());
        CloseDialogs();
        Day();
        Assert.Equal(0, SaveFailureDialogs);
    }

    /// <summary>A disk on which files larger than a limit cannot be written.</summary>
    private sealed class SmallDisk : IFileLayer
    {
        private readonly IFileLayer _disk = DiskFileLayer.Instance;
        public long Limit { get; set; } = long.MaxValue;
        public bool FileExists(string path) => _disk.FileExists(path);
        public FileAttributes GetAttributes(string path) => _disk.GetAttributes(path);
        public Stream OpenRead(string path) => _disk.OpenRead(path);
        public void CreateDirectory(string path) => _disk.CreateDirectory(path);
        public void CopyDurable(string from, string to) => _disk.CopyDurable(from, to);
        public void Move(string from, string to) => _disk.Move(from, to);
        public void DeleteFile(string path) => _disk.DeleteFile(path);
        public void DeleteDirectory(string path) => _disk.DeleteDirectory(path);

        public void WriteDurable(string path, Action<Stream> write)
        {
            var ms = new MemoryStream();
            write(ms);
            if (ms.Length > Limit) throw new IOException($"No space left on device : '{path}'", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
            _disk.WriteDurable(path, s => ms.WriteTo(s));
        }
    }
}
