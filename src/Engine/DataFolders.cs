namespace Engine;

/// <summary>
/// Where the per-user folder is: <see cref="Path"/> (always a full path) or, when no folder could be found,
/// <see cref="Problem"/>, the reason in the player's words. <see cref="Notice"/> says why the folder is not the usual
/// one (the home folder is unusable), so the game can tell the player where it saves.
/// </summary>
public sealed record WritableRootChoice(string? Path, string? Problem = null, string? Notice = null);

/// <summary>
/// The two folders a game sees: the read-only data folder shipped with the installation
/// and the writable per-user folder. Both can be redirected (tests, portable runs).
/// </summary>
public static class DataFolders
{
    public const string AppFolderName = "heir-tycoon";

    /// <summary>The variable that puts the per-user folder elsewhere (as the --data-home switch does).</summary>
    public const string HomeVariable = "GAME_DATA_HOME";

    private static string? _readOnly;
    private static WritableRootChoice? _writable;

    /// <summary>The installation's data folder: "data" beside the executable unless redirected.</summary>
    public static string ReadOnlyRoot
    {
        get => _readOnly ??= Path.Combine(AppContext.BaseDirectory, "data");
        set => _readOnly = value;
    }

    /// <summary>Where the per-user folder is, or why there is none (found once, from the environment, unless set).</summary>
    public static WritableRootChoice Writable
    {
        get => _writable ??= ChooseWritableRoot(Environment.GetEnvironmentVariable, Directory.Exists, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        set => _writable = value;
    }

    /// <summary>
    /// The per-user folder, a full path: $GAME_DATA_HOME, else $XDG_DATA_HOME/heir-tycoon (or
    /// ~/.local/share/heir-tycoon; %LOCALAPPDATA%\heir-tycoon on Windows), unless redirected. Raises when there is
    /// none (<see cref="Writable"/> says why); setting it makes the path full against the current folder.
    /// </summary>
    public static string WritableRoot
    {
        get => Writable.Path ?? throw new InvalidOperationException(Writable.Problem);
        set => _writable = new WritableRootChoice(Path.GetFullPath(value));
    }

    /// <summary>
    /// Chooses the per-user folder. A relative $XDG_DATA_HOME is ignored (as the base-directory rules say); a home
    /// folder that is not set, not a full path or does not exist is unusable, and without $XDG_DATA_HOME there is
    /// then no folder: the game must say so rather than write somewhere relative to where it was started.
    /// </summary>
    public static WritableRootChoice ChooseWritableRoot(Func<string, string?> environment, Func<string, bool> folderExists,
        bool windows, string? localAppData, string? home)
    {
        var own = environment(HomeVariable);
        if (!string.IsNullOrEmpty(own)) return new WritableRootChoice(Path.GetFullPath(own));
        if (windows)
        {
            return !string.IsNullOrEmpty(localAppData) && Path.IsPathFullyQualified(localAppData)
                ? new WritableRootChoice(Path.Combine(localAppData, AppFolderName))
                : new WritableRootChoice(null, "找不到本机用户的数据文件夹（LOCALAPPDATA），游戏没有地方保存进度。\n"
                                               + $"请设置环境变量 {HomeVariable}，或用 --data-home 指定一个文件夹，再启动游戏。");
        }
        bool homeUsable = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && folderExists(home);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return new WritableRootChoice(Path.Combine(xdg, AppFolderName),
                Notice: homeUsable ? null : $"the home folder '{home}' is unusable; the data folder follows XDG_DATA_HOME");
        }
        if (homeUsable) return new WritableRootChoice(Path.Combine(home!, ".local", "share", AppFolderName));
        var which = string.IsNullOrEmpty(home) ? "没有设置用户主文件夹（HOME）" : $"用户主文件夹 {home} 不存在";
        return new WritableRootChoice(null, $"{which}，游戏没有地方保存进度。\n"
                                            + $"请设置环境变量 {HomeVariable}，或用 --data-home 指定一个文件夹，再启动游戏。");
    }

    /// <summary>Reads a packaged file of the read-only folder whole.</summary>
    public static byte[] ReadPackaged(string relativeOrFullPath)
    {
        var path = Path.IsPathRooted(relativeOrFullPath) ? relativeOrFullPath : Path.Combine(ReadOnlyRoot, relativeOrFullPath);
        return File.ReadAllBytes(path);
    }
}
