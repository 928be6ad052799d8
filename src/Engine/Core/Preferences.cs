using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store of the install, kept as a small JSON file in the per-user folder and
/// written (atomically) on every change. The text is made at once; the file is written on a worker thread, the newest
/// text last, so that a click that changes a preference does not wait for the disk. Opening the same file again waits
/// for its writes, and <see cref="Flush"/> waits for them too.
/// A file that cannot be read is kept aside as "….damaged" and the store starts empty; a file that cannot be
/// written leaves the values in memory and is logged once.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, string> _values = new();
    private readonly string? _path;

    // Writes of every store, by file: the one under way and the newest text waiting behind it.
    private static readonly Dictionary<string, FileWriter> Writers = new();

    /// <summary>The store of the file at <paramref name="path"/>; with none the values are kept in memory only.</summary>
    public Preferences(string? path)
    {
        _path = path;
        if (path != null) WriterOf(path).Flush();
        Load();
    }

    public string FilePath => _path ?? "";

    private void Load()
    {
        if (_path == null) return;
        try
        {
            if (!File.Exists(_path)) return;
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path));
            if (map == null) return;
            foreach (var (k, v) in map) _values[k] = v;
        }
        catch (Exception e)
        {
            Log.Error($"preferences unreadable, starting empty: {e.Message}");
            try { File.Move(_path, _path + ".damaged", true); } catch { /* keep going */ }
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public void SetString(string key, string value) { _values[key] = value; Save(); }
    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Writes the preferences as they are now (the file follows shortly; see <see cref="Flush"/>).</summary>
    public void Save()
    {
        if (_path != null) WriterOf(_path).Write(Text());
    }

    /// <summary>Waits until the file holds the last saved preferences.</summary>
    public void Flush()
    {
        if (_path != null) WriterOf(_path).Flush();
    }

    private byte[] Text()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (k, v) in _values) json.WriteString(k, v);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static FileWriter WriterOf(string path)
    {
        var key = System.IO.Path.GetFullPath(path);
        lock (Writers)
        {
            if (!Writers.TryGetValue(key, out var w)) Writers[key] = w = new FileWriter(key);
            return w;
        }
    }

    private sealed class FileWriter(string path)
    {
        private readonly object _lock = new();
        private byte[]? _next;
        private Task _running = Task.CompletedTask;

        public void Write(byte[] text)
        {
            lock (_lock)
            {
                var idle = _next == null;
                _next = text;
                if (idle) _running = _running.ContinueWith(_ => Drain(), TaskScheduler.Default);
            }
        }

        public void Flush()
        {
            Task running;
            lock (_lock) running = _running;
            running.Wait();
        }

        private void Drain()
        {
            byte[]? text;
            lock (_lock)
            {
                text = _next;
                _next = null;
            }
            if (text == null) return;
            try
            {
                var dir = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var tmp = path + ".tmp";
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
                {
                    fs.Write(text);
                    fs.Flush(true);
                }
                File.Move(tmp, path, true);
                _failing = false;
            }
            catch (Exception e)
            {
                // Every change writes the file: one line while it keeps failing, not one per change.
                if (_failing) return;
                _failing = true;
                Log.Error($"preferences not saved to {path}: {e.Message} (further failures are not logged until a write succeeds)");
            }
        }

        private bool _failing;
    }
}
