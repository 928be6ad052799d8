namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log. Lines go to every listener; the console listener is on only
/// in development runs (environment variable GAME_LOG=1, or <see cref="ToConsole"/> set by the host).
/// </summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    public static bool ToConsole { get; set; } = Environment.GetEnvironmentVariable("GAME_LOG") == "1";

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (ToConsole)
            Console.Error.WriteLine($"[{level}] {text}");
        Written?.Invoke(level, text);
    }
}
