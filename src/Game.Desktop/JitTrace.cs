using System.Diagnostics.Tracing;

namespace Game.Desktop;

/// <summary>
/// The methods the runtime compiles, with the time and thread of each, read from the runtime's own events in the
/// process: the play bench lists those compiled on the main thread during its worst frames.
/// </summary>
public sealed class JitTrace : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly List<(DateTime At, ulong Thread, string Method)> _compiled = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodLoadVerbose_V2" && e.EventName != "MethodLoadVerbose_V1" && e.EventName != "MethodLoadVerbose") return;
        if (e.Payload == null || e.PayloadNames == null) return;
        string Field(string name)
        {
            var i = e.PayloadNames.IndexOf(name);
            return i < 0 ? "" : e.Payload[i]?.ToString() ?? "";
        }
        var tier = uint.TryParse(Field("MethodFlags"), out var flags) ? Tier(flags >> 7 & 0xF) : "";
        var method = $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}{tier}";
        lock (_compiled) _compiled.Add((e.TimeStamp.ToUniversalTime(), (ulong)e.OSThreadId, method));
    }

    /// <summary>The runtime's optimisation tier of a compiled method, as a suffix ("" when it is not told).</summary>
    private static string Tier(uint tier) => tier switch
    {
        1 => " [min-opts]",
        2 => " [optimised]",
        3 => " [quick]",
        4 => " [tier 1]",
        5 => " [tier 1, on-stack replacement]",
        6 => " [quick, instrumented]",
        7 => " [tier 1, instrumented]",
        _ => "",
    };

    /// <summary>The methods compiled between two moments on a thread.</summary>
    public List<string> Between(DateTime from, DateTime to, ulong thread)
    {
        lock (_compiled)
            return _compiled.Where(c => (thread == 0 || c.Thread == thread) && c.At >= from && c.At <= to).Select(c => c.Method).ToList();
    }

    /// <summary>The operating system's id of the calling thread (0 where unknown: then every thread counts).</summary>
    public static ulong CurrentThread()
    {
        try { return OperatingSystem.IsLinux() ? (ulong)gettid() : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();
}
