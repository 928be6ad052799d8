using Game;

namespace Tests.Data;

/// <summary>
/// The disk, failing at a chosen step. Steps are the operations that change the disk. A failing
/// write or copy leaves part of the file behind (a full disk, a crash in the middle). In crash
/// mode every later step fails too, as if the process had died.
/// </summary>
public sealed class FaultyFileLayer : IFileLayer
{
    private readonly IFileLayer _disk = DiskFileLayer.Instance;
    private int _step;

    public int FailAt { get; init; } = int.MaxValue;
    /// <summary>Appears in the failure's message, so a test can find its own log line.</summary>
    public string Tag { get; } = Guid.NewGuid().ToString("N");
    public bool Crash { get; init; }
    public int Steps => _step;
    public bool Failed { get; private set; }

    private void Step()
    {
        int step = _step++;
        if (step == FailAt || (Crash && Failed))
        {
            Failed = true;
            throw new IOException($"simulated failure {Tag} at step {step}");
        }
    }

    private bool FailsNow => _step == FailAt || (Crash && Failed);

    public bool FileExists(string path) => _disk.FileExists(path);
    public FileAttributes GetAttributes(string path) => _disk.GetAttributes(path);
    public Stream OpenRead(string path) => _disk.OpenRead(path);

    public void CreateDirectory(string path) { Step(); _disk.CreateDirectory(path); }
    public void Move(string from, string to) { Step(); _disk.Move(from, to); }
    public void DeleteFile(string path) { Step(); _disk.DeleteFile(path); }
    public void DeleteDirectory(string path) { Step(); _disk.DeleteDirectory(path); }

    public void WriteDurable(string path, Action<Stream> write)
    {
        if (FailsNow)
        {
            var ms = new MemoryStream();
            write(ms);
            File.WriteAllBytes(path, ms.ToArray()[..(int)(ms.Length / 2)]);
        }
        Step();
        _disk.WriteDurable(path, write);
    }

    public void CopyDurable(string from, string to)
    {
        if (FailsNow)
        {
            var bytes = File.ReadAllBytes(from);
            File.WriteAllBytes(to, bytes[..(bytes.Length / 3)]);
        }
        Step();
        _disk.CopyDurable(from, to);
    }
}
