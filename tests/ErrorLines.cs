using System.Runtime.CompilerServices;
using Engine;

namespace Tests;

/// <summary>
/// The error lines of the log during one test. A test fails on an error line it did not declare with
/// <see cref="FreshStateTest.ExpectLogError"/>, and on a declared one that never came: a renamed node's
/// "no button ..." or a table that failed to load cannot pass unseen.
/// </summary>
internal static class ErrorLines
{
    private static readonly object Gate = new();
    private static readonly List<string> Written = new();
    private static readonly List<string> Declared = new();
    private static readonly List<string> Allowed = new();

    [ModuleInitializer]
    internal static void Listen() => Log.Written += OnWritten;

    private static void OnWritten(LogLevel level, string text)
    {
        if (level != LogLevel.Error) return;
        lock (Gate) Written.Add(text);
    }

    public static void Begin()
    {
        lock (Gate)
        {
            Written.Clear();
            Declared.Clear();
            Allowed.Clear();
        }
    }

    public static void Allow(string fragment)
    {
        if (string.IsNullOrEmpty(fragment)) throw new ArgumentException("name a part of the error line the test may provoke", nameof(fragment));
        lock (Gate) Allowed.Add(fragment);
    }

    public static void Expect(string fragment)
    {
        if (string.IsNullOrEmpty(fragment)) throw new ArgumentException("declare a part of the error line the test provokes", nameof(fragment));
        lock (Gate) Declared.Add(fragment);
    }

    /// <summary>Ends the test's watch: the lines no declaration covers, and the declarations no line met.</summary>
    public static (List<string> Unexpected, List<string> Missing) End()
    {
        lock (Gate)
        {
            var unexpected = Written.Where(l => !Declared.Any(l.Contains) && !Allowed.Any(l.Contains)).ToList();
            var missing = Declared.Where(d => !Written.Any(l => l.Contains(d))).Distinct().ToList();
            Written.Clear();
            Declared.Clear();
            Allowed.Clear();
            return (unexpected, missing);
        }
    }
}
