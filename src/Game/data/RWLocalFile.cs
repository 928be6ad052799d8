using System.Text;
using Engine;

namespace Game;

/// <summary>The base names of the save files.</summary>
public static class FileName
{
    public const string SaveFile = "SaveFile";
    public const string SettingFile = "SettingFile";
    public const string BankFile = "BankFile";
}

/// <summary>
/// The save files: one line of UTF-8 text with a byte-order mark, holding the scrambled JSON
/// text of one record, and a line feed. Every write goes to a temporary file in the same
/// folder, is flushed to the disk and then renamed into place, so a crash or a full disk
/// never leaves a half-written save behind.
/// </summary>
public static class RWLocalFile
{
    public const string TempSuffix = ".tmp";

    private static readonly AsyncLocal<IFileLayer?> ScopedLayer = new();
    private static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: true);
    private const int ChunkBytes = 1 << 16;

    /// <summary>The file layer in use (the disk unless a test put another one in place).</summary>
    public static IFileLayer Layer => ScopedLayer.Value ?? DiskFileLayer.Instance;

    /// <summary>Uses <paramref name="layer"/> for the file work of the calling flow until the scope is disposed.</summary>
    public static IDisposable UseLayer(IFileLayer layer)
    {
        var previous = ScopedLayer.Value;
        ScopedLayer.Value = layer;
        return new RestoreOnDispose(() => ScopedLayer.Value = previous);
    }

    /// <summary>
    /// Writes the running game with one backup generation: folder/baseName.sav becomes the new
    /// text and folder/baseName.bank the previous .sav. The new file is complete on the disk
    /// before the backup is rotated. Never raises: a failure is logged and this save is lost,
    /// the files of the previous save stay as they were.
    /// </summary>
    public static void SaveString(string text, string folder, string baseName)
    {
        WaitForQueuedWrites();
        SaveStringCore(Layer, text, folder, baseName);
    }

    /// <summary>
    /// <see cref="SaveString"/> on the writer thread: returns at once; the writes of the queue happen
    /// in the order they were queued, and every other file operation here waits for them first.
    /// </summary>
    public static void SaveStringQueued(string text, string folder, string baseName)
    {
        var layer = Layer;
        var save = _save;
        Enqueue(() => Finish(save, folder, SaveStringCore(layer, text, folder, baseName)));
    }

    /// <summary>
    /// <see cref="WriteFile"/> on the writer thread (see <see cref="SaveStringQueued"/>). A failure
    /// cannot reach the caller: it is logged with its full text and the previous file stays.
    /// </summary>
    public static void WriteFileQueued(string folder, string fileName, string text)
    {
        var layer = Layer;
        var save = _save;
        Enqueue(() =>
        {
            Exception? failure = null;
            try { WriteFileCore(layer, folder, fileName, text); }
            catch (Exception e)
            {
                Log.Error($"{folder}/{fileName} not saved: {e}");
                failure = e;
            }
            Finish(save, folder, failure);
        });
    }

    /// <summary>
    /// How a save of the game ended, told on the writer thread once its files are written or have failed:
    /// <paramref name="Failure"/> is the first failure, null when every file was written. A queued write outside a
    /// save (<see cref="BeginSave"/>) is told only when it fails, with <paramref name="WholeSave"/> false.
    /// </summary>
    public readonly record struct SaveOutcome(string Folder, Exception? Failure, bool WholeSave);

    /// <summary>Told of every <see cref="SaveOutcome"/>, on the writer thread.</summary>
    public static event Action<SaveOutcome>? Outcome;

    private sealed class SaveInProgress(string folder)
    {
        public readonly string Folder = folder;
        public Exception? Failure;
    }

    [ThreadStatic] private static SaveInProgress? _save;

    /// <summary>
    /// The queued writes of the calling thread until the scope is disposed make one save of the game, whose
    /// outcome is told once after the last of them.
    /// </summary>
    public static IDisposable BeginSave(string folder)
    {
        var save = new SaveInProgress(folder);
        var outer = _save;
        _save = save;
        return new RestoreOnDispose(() =>
        {
            _save = outer;
            Enqueue(() => Tell(new SaveOutcome(save.Folder, save.Failure, WholeSave: true)));
        });
    }

    private static void Finish(SaveInProgress? save, string folder, Exception? failure)
    {
        if (save != null) save.Failure ??= failure;
        else if (failure != null) Tell(new SaveOutcome(folder, failure, WholeSave: false));
    }

    private static void Tell(SaveOutcome outcome)
    {
        try
        {
            Outcome?.Invoke(outcome);
        }
        catch (Exception e)
        {
            Log.Error("a listener of the save outcome failed: " + e);
        }
    }

    /// <summary>Waits until every queued write is done (the shell calls it before the game quits).</summary>
    public static void WaitForQueuedWrites()
    {
        Task tail;
        lock (QueueLock) tail = _tail;
        if (!tail.IsCompleted) tail.Wait();
    }

    private static readonly object QueueLock = new();
    private static Task _tail = Task.CompletedTask;

    static RWLocalFile() => AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForQueuedWrites();

    /// <summary>After the queued writes: no file layer of a scope, no queue, no save under way, no listener.</summary>
    internal static void ResetProcessState()
    {
        WaitForQueuedWrites();
        lock (QueueLock) _tail = Task.CompletedTask;
        _save = null;
        Outcome = null;
        ScopedLayer.Value = null;
    }

    private static void Enqueue(Action work)
    {
        lock (QueueLock)
            _tail = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // The failure (logged), or null when the save is on the disk.
    private static Exception? SaveStringCore(IFileLayer layer, string text, string folder, string baseName)
    {
        var sav = folder + "/" + baseName + ".sav";
        var bank = folder + "/" + baseName + ".bank";
        var savTemp = sav + TempSuffix;
        var bankTemp = bank + TempSuffix;
        try
        {
            layer.CreateDirectory(folder);
            WriteScrambled(layer, savTemp, text);
            if (layer.FileExists(sav))
            {
                layer.CopyDurable(sav, bankTemp);
                layer.Move(bankTemp, bank);
            }
            layer.Move(savTemp, sav);
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"{sav} not saved: {e}");
            TryDelete(layer, savTemp);
            TryDelete(layer, bankTemp);
            return e;
        }
    }

    /// <summary>Writes a record text to folder/fileName, replacing the file in one step. Raises on errors.</summary>
    public static void WriteFile(string folder, string fileName, string text)
    {
        WaitForQueuedWrites();
        WriteFileCore(Layer, folder, fileName, text);
    }

    private static void WriteFileCore(IFileLayer layer, string folder, string fileName, string text)
    {
        var path = folder + "/" + fileName;
        var temp = path + TempSuffix;
        try
        {
            layer.CreateDirectory(folder);
            WriteScrambled(layer, temp, text);
            layer.Move(temp, path);
        }
        catch
        {
            TryDelete(layer, temp);
            throw;
        }
    }

    /// <summary>
    /// The unscrambled text of the file, or null when there is no such file. The final line feed
    /// is unscrambled too and stays as one extra character after the JSON document. Raises on read errors.
    /// </summary>
    public static string? ReadFileToString(string path)
    {
        if (!IsHaveFile(path)) return null;
        try
        {
            using var stream = Layer.OpenRead(path);
            using var reader = new StreamReader(stream, Utf8WithBom, detectEncodingFromByteOrderMarks: true);
            return OtherTool.Decrypt(reader.ReadToEnd());
        }
        catch (Exception e)
        {
            Log.Error("File Load Fail " + e.Message);
            throw;
        }
    }

    /// <summary>An open stream of the file, or null (logging "File Load Fail") when it is missing or cannot be opened.</summary>
    public static Stream? ReadFile(string path)
    {
        WaitForQueuedWrites();
        try
        {
            return Layer.OpenRead(path);
        }
        catch (Exception e)
        {
            Log.Error("File Load Fail " + e.Message);
            return null;
        }
    }

    /// <summary>Whether a file exists at the path.</summary>
    public static bool IsHaveFile(string path)
    {
        WaitForQueuedWrites();
        return Layer.FileExists(path);
    }

    /// <summary>Deletes a file, or a folder with all its contents. Raises when nothing exists at the path.</summary>
    public static void DelectFile(string path)
    {
        WaitForQueuedWrites();
        var layer = Layer;
        var attributes = layer.GetAttributes(path);
        if (attributes.HasFlag(FileAttributes.Directory))
            layer.DeleteDirectory(path);
        else
            layer.DeleteFile(path);
    }

    /// <summary>What a file that cannot be read is renamed with, before the date and time it was found.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>
    /// Keeps a file that cannot be read out of the way of the writes to come: renames it to its name followed by
    /// <see cref="DamagedSuffix"/> and the date and time (a second file of the same second gets a number after that).
    /// Returns the new path, or null when there is no such file or it could not be renamed (then the log says why).
    /// </summary>
    public static string? KeepAside(string path)
    {
        WaitForQueuedWrites();
        var layer = Layer;
        try
        {
            if (!layer.FileExists(path)) return null;
            var stamp = path + DamagedSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = stamp;
            for (int n = 2; layer.FileExists(aside); n++) aside = stamp + "-" + n;
            layer.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be kept aside: {e.Message}");
            return null;
        }
    }

    /// <summary>The bytes of a save file holding <paramref name="text"/>: byte-order mark, scrambled UTF-8 text, line feed.</summary>
    public static byte[] FileBytes(string text)
    {
        using var ms = new MemoryStream(text.Length * 2 + 8);
        WriteScrambled(ms, text);
        return ms.ToArray();
    }

    private static void WriteScrambled(IFileLayer layer, string path, string text)
        => layer.WriteDurable(path, stream => WriteScrambled(stream, text));

    // Byte-order mark, the scrambled text in UTF-8, a line feed. A text that does not scramble to
    // whole characters (a lone surrogate) fails the write rather than coming back changed.
    private static void WriteScrambled(Stream stream, string text)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(ChunkBytes + 8);
        try
        {
            buffer[0] = 0xEF;
            buffer[1] = 0xBB;
            buffer[2] = 0xBF;
            int n = 3;
            ushort mask = (ushort)(OtherTool.key << 8 | OtherTool.key);
            for (int i = 0; i < text.Length; i++)
            {
                if (n >= ChunkBytes)
                {
                    stream.Write(buffer, 0, n);
                    n = 0;
                }
                int u = text[i] ^ mask;
                if (u < 0x80)
                {
                    buffer[n++] = (byte)u;
                }
                else if (u < 0x800)
                {
                    buffer[n++] = (byte)(0xC0 | u >> 6);
                    buffer[n++] = (byte)(0x80 | u & 0x3F);
                }
                else if (u is < 0xD800 or > 0xDFFF)
                {
                    buffer[n++] = (byte)(0xE0 | u >> 12);
                    buffer[n++] = (byte)(0x80 | u >> 6 & 0x3F);
                    buffer[n++] = (byte)(0x80 | u & 0x3F);
                }
                else
                {
                    int low = i + 1 < text.Length ? text[i + 1] ^ mask : 0;
                    if (u > 0xDBFF || low is < 0xDC00 or > 0xDFFF)
                        throw new ArgumentException($"the text holds a character that cannot be stored (at {i})", nameof(text));
                    int cp = 0x10000 + ((u - 0xD800) << 10) + (low - 0xDC00);
                    buffer[n++] = (byte)(0xF0 | cp >> 18);
                    buffer[n++] = (byte)(0x80 | cp >> 12 & 0x3F);
                    buffer[n++] = (byte)(0x80 | cp >> 6 & 0x3F);
                    buffer[n++] = (byte)(0x80 | cp & 0x3F);
                    i++;
                }
            }
            buffer[n++] = (byte)'\n';
            stream.Write(buffer, 0, n);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void TryDelete(IFileLayer layer, string path)
    {
        try
        {
            if (layer.FileExists(path)) layer.DeleteFile(path);
        }
        catch (Exception e)
        {
            Log.Warning("could not remove " + path + ": " + e.Message);
        }
    }
}
