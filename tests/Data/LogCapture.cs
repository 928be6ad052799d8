/*
 * Subscribes to Engine.Log.Written on construction and queues the lines its match function
 * accepts; Dispose unsubscribes, and the lines gathered so far stay readable.
 */
using System.Collections.Concurrent;

namespace Tests.Data;

/// <summary>Collects the log lines that match, from any thread, until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Func<Engine.LogLevel, string, bool> _match;

    public LogCapture(Func<Engine.LogLevel, string, bool> match)
    {
        // Set before subscribing, since Listen may be called as soon as it is attached.
        _match = match;
        Engine.Log.Written += Listen;
    }

    public IReadOnlyCollection<string> Lines => _lines;

    private void Listen(Engine.LogLevel level, string line)
    {
        if (_match(level, line)) _lines.Enqueue(line);
    }

    public void Dispose() => Engine.Log.Written -= Listen;
}
