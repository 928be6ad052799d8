namespace Game;

/// <summary>
/// The file operations the save files are written with. The disk layer is the real one;
/// tests put a layer in between to fail an operation at a chosen step.
/// </summary>
public interface IFileLayer
{
    bool FileExists(string path);
    FileAttributes GetAttributes(string path);
    void CreateDirectory(string path);
    /// <summary>Creates or truncates the file, lets <paramref name="write"/> fill it and flushes it to the disk.</summary>
    void WriteDurable(string path, Action<Stream> write);
    /// <summary>Copies a file and flushes the copy to the disk.</summary>
    void CopyDurable(string from, string to);
    /// <summary>Renames a file, replacing the target in one step.</summary>
    void Move(string from, string to);
    void DeleteFile(string path);
    void DeleteDirectory(string path);
    Stream OpenRead(string path);
}

/// <summary>The real file system.</summary>
public sealed class DiskFileLayer : IFileLayer
{
    public static readonly DiskFileLayer Instance = new();

    private const int BufferSize = 1 << 16;

    public bool FileExists(string path) => File.Exists(path);

    public FileAttributes GetAttributes(string path) => File.GetAttributes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurable(string path, Action<Stream> write)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize);
        write(fs);
        fs.Flush(flushToDisk: true);
    }

    public void CopyDurable(string from, string to)
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize);
        WriteDurable(to, dst => src.CopyTo(dst, BufferSize));
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void DeleteFile(string path) => File.Delete(path);

    public void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize);
}
