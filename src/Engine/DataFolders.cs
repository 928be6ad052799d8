namespace Engine;

/// <summary>
/// The two folders a game sees: the read-only data folder shipped with the installation
/// and the writable per-user folder. Both can be redirected (tests, portable runs).
/// </summary>
public static class DataFolders
{
    public const string AppFolderName = "heir-tycoon";

    private static string? _readOnly;
    private static string? _writable;

    /// <summary>The installation's data folder: "data" beside the executable unless redirected.</summary>
    public static string ReadOnlyRoot
    {
        get => _readOnly ??= Path.Combine(AppContext.BaseDirectory, "data");
        set => _readOnly = value;
    }

    /// <summary>The per-user folder: $XDG_DATA_HOME/heir-tycoon (or ~/.local/share/heir-tycoon) unless redirected.</summary>
    public static string WritableRoot
    {
        get => _writable ??= DefaultWritableRoot();
        set => _writable = value;
    }

    public static string DefaultWritableRoot()
    {
        var env = Environment.GetEnvironmentVariable("GAME_DATA_HOME");
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, AppFolderName);
    }

    /// <summary>Reads a packaged file of the read-only folder whole.</summary>
    public static byte[] ReadPackaged(string relativeOrFullPath)
    {
        var path = Path.IsPathRooted(relativeOrFullPath) ? relativeOrFullPath : Path.Combine(ReadOnlyRoot, relativeOrFullPath);
        return File.ReadAllBytes(path);
    }
}
