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
    private const int ChunkChars = 1 << 14;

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
        var layer = Layer;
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
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            TryDelete(layer, savTemp);
            TryDelete(layer, bankTemp);
        }
    }

    /// <summary>Writes a record text to folder/fileName, replacing the file in one step. Raises on errors.</summary>
    public static void WriteFile(string folder, string fileName, string text)
    {
        var layer = Layer;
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
    public static bool IsHaveFile(string path) => Layer.FileExists(path);

    /// <summary>Deletes a file, or a folder with all its contents. Raises when nothing exists at the path.</summary>
    public static void DelectFile(string path)
    {
        var layer = Layer;
        var attributes = layer.GetAttributes(path);
        if (attributes.HasFlag(FileAttributes.Directory))
            layer.DeleteDirectory(path);
        else
            layer.DeleteFile(path);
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

    private static void WriteScrambled(Stream stream, string text)
    {
        // The writer refuses lone surrogates instead of replacing them, so a text that cannot be
        // stored fails the write rather than coming back changed.
        using var writer = new StreamWriter(stream, Utf8WithBom, ChunkChars, leaveOpen: true);
        var buffer = new char[Math.Min(ChunkChars, Math.Max(text.Length, 1))];
        for (int at = 0; at < text.Length; at += buffer.Length)
        {
            int n = Math.Min(buffer.Length, text.Length - at);
            OtherTool.Scramble(text.AsSpan(at, n), buffer);
            writer.Write(buffer, 0, n);
        }
        writer.Write('\n');
        writer.Flush();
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
