using Engine;
using Game;

namespace Bench;

/// <summary>
/// The real game model run without a window: the shipped tables of one difficulty, the game spine on a time line
/// that moves only when told, a save folder of its own (never the player's), and whole days played through the
/// spine's logic frames and clock units.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly List<IDisposable> _scopes = new();
    private readonly string _folder;
    private readonly string _previousRoot;
    private readonly EngineHost _host;

    public GameCenter Center { get; }
    public PlayerInfo Player => Center.player!;

    public HeadlessGame(DifficultyMode difficulty, int seed)
    {
        var data = ShippedData.Folder;
        if (!ShippedData.Present) throw new FileNotFoundException("no data bundles in " + data);
        ProcessState.Reset();
        _folder = Path.Combine(Path.GetTempPath(), "headless-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _previousRoot = DataFolders.WritableRoot;
        DataFolders.WritableRoot = _folder;

        _scopes.Add(XmlLoad.UsePrivateCaches());
        var loader = new AssetsLoadScript(data + "/");
        loader.StartLoadConfig();
        loader.StartLoadDiffeicultyData(difficulty);
        _scopes.Add(DifficultyTables.Use(d => loader.StartLoadDiffeicultyData(d), loaded: difficulty));
        _scopes.Add(RandomTool.UseGenerator(new Random(seed)));
        _scopes.Add(TickManage.UseSource(new ManualClockSource()));
        _scopes.Add(RWLocalFile.UseLayer(new QuickDisk()));
        Unit.nowDifficulty = difficulty;

        _host = new EngineHost(new HostOptions
        {
            PreferencesPath = Path.Combine(_folder, "preferences.json"),
            LayoutRoot = Path.Combine(_folder, "no-layouts"),
        });
        Center = _host.CreateRoot("GameCenter").AddComponent<GameCenter>();
        _ = new AchievesManage();
        Center.StartGame(false);
        TickManage.Main.Drain();
    }

    /// <summary>One game day: the day's logic frames, 31 to a clock unit as the clocks give them, up to the day step.</summary>
    public void PlayDay()
    {
        var start = Player.time;
        for (int guard = 0; Player.time == start && guard < 100000; guard++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int f = 0; f <= GameCenter.Frame; f++) Center.OnLogicAction(null);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            Center.OnDayAccout(null);
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameTicks += t1 - t0;
            UnitTicks += t2 - t1;
        }
        TickManage.Main.Drain();
    }

    /// <summary>Time spent in logic frames and in clock units (day steps included), in stopwatch ticks.</summary>
    public long FrameTicks, UnitTicks;

    public void Dispose()
    {
        RWLocalFile.WaitForQueuedWrites();
        if (Center.IsAlive) Center.Node.Destroy();
        _host.Dispose();
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        DataFolders.WritableRoot = _previousRoot;
        ProcessState.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The disk without the flush to the device after each file: a headless run throws its saves away, so the year
/// is not spent waiting for the disk. Everything else is the game's own file work.
/// </summary>
internal sealed class QuickDisk : IFileLayer
{
    private readonly IFileLayer _disk = DiskFileLayer.Instance;
    public bool FileExists(string path) => _disk.FileExists(path);
    public FileAttributes GetAttributes(string path) => _disk.GetAttributes(path);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);
    public void WriteDurable(string path, Action<Stream> write)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        write(fs);
    }
    public void CopyDurable(string from, string to) => File.Copy(from, to, true);
    public void Move(string from, string to) => _disk.Move(from, to);
    public void DeleteFile(string path) => _disk.DeleteFile(path);
    public void DeleteDirectory(string path) => _disk.DeleteDirectory(path);
    public Stream OpenRead(string path) => _disk.OpenRead(path);
}
