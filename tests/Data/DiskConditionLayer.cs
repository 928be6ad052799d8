using Game;

namespace Tests.Data;

/// <summary>The state of the disk a <see cref="DiskConditionLayer"/> plays.</summary>
public enum DiskCondition { Ok, NoSpace, ReadOnly, NoPermission, MissingFolder }

/// <summary>
/// The disk in a chosen condition, failing every operation that changes it the way the system does: a full disk
/// after writing part of the file, a read-only disk, a folder without write permission, a folder that is gone and
/// cannot be made again. The condition can change between two saves.
/// </summary>
public sealed class DiskConditionLayer : IFileLayer
{
    private readonly IFileLayer _disk = DiskFileLayer.Instance;
    private int _failures;

    public DiskCondition Condition { get; set; }

    /// <summary>Operations refused so far.</summary>
    public int Failures => Volatile.Read(ref _failures);

    private static readonly int NoSpaceCode = OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28;
    private static readonly int ReadOnlyCode = OperatingSystem.IsWindows() ? unchecked((int)0x80070013) : 30;

    private void Check(string path, bool deleting = false)
    {
        Exception? failure = Condition switch
        {
            DiskCondition.NoSpace when !deleting => new IOException($"No space left on device : '{path}'", NoSpaceCode),
            DiskCondition.ReadOnly => new IOException($"Read-only file system : '{path}'", ReadOnlyCode),
            DiskCondition.NoPermission => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            DiskCondition.MissingFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            _ => null,
        };
        if (failure == null) return;
        Interlocked.Increment(ref _failures);
        throw failure;
    }

    public bool FileExists(string path) => _disk.FileExists(path);
    public FileAttributes GetAttributes(string path) => _disk.GetAttributes(path);
    public Stream OpenRead(string path) => _disk.OpenRead(path);

    public void CreateDirectory(string path)
    {
        if (Condition == DiskCondition.MissingFolder) Check(path);
        _disk.CreateDirectory(path);
    }

    public void WriteDurable(string path, Action<Stream> write)
    {
        if (Condition == DiskCondition.NoSpace)
        {
            // the first part of the file reaches the disk before the space runs out
            var ms = new MemoryStream();
            write(ms);
            File.WriteAllBytes(path, ms.ToArray()[..(int)(ms.Length / 2)]);
        }
        Check(path);
        _disk.WriteDurable(path, write);
    }

    public void CopyDurable(string from, string to)
    {
        Check(to);
        _disk.CopyDurable(from, to);
    }

    public void Move(string from, string to) { Check(to, deleting: true); _disk.Move(from, to); }
    public void DeleteFile(string path) { Check(path, deleting: true); _disk.DeleteFile(path); }
    public void DeleteDirectory(string path) { Check(path, deleting: true); _disk.DeleteDirectory(path); }
}
