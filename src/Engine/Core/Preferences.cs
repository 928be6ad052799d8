using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store of the install, kept as a small JSON file in the per-user folder and
/// written (atomically) on every change. A file that cannot be read is kept aside as "….damaged" and the store
/// starts empty; a file that cannot be written leaves the values in memory and is logged once.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, string> _values = new();
    private readonly string? _path;

    /// <summary>The store of the file at <paramref name="path"/>; with none the values are kept in memory only.</summary>
    public Preferences(string? path)
    {
        _path = path;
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

    public void Save()
    {
        if (_path == null) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(fs, _values, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(true);
            }
            File.Move(tmp, _path, true);
            _failing = false;
        }
        catch (Exception e)
        {
            // Every change writes the file: one line while it keeps failing, not one per change.
            if (_failing) return;
            _failing = true;
            Log.Error($"preferences not saved to {_path}: {e.Message} (further failures are not logged until a write succeeds)");
        }
    }

    private bool _failing;
}
