using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.MonoGame;

/// <summary>
/// The screen's work area (the desktop without its task bars and panels), asked of the window library the
/// framework ships (SDL2, already loaded by the window). Null when it cannot tell.
/// </summary>
internal static class WorkArea
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    private const string Library = "SDL2";

    [DllImport(Library, EntryPoint = "SDL_GetDisplayUsableBounds", CallingConvention = CallingConvention.Cdecl)]
    private static extern int GetDisplayUsableBounds(int displayIndex, out SdlRect rect);

    private static int _resolverSet;

    /// <summary>The work area of the first display, in pixels.</summary>
    public static PixelRect? Find()
    {
        if (Interlocked.Exchange(ref _resolverSet, 1) == 0)
        {
            try { NativeLibrary.SetDllImportResolver(typeof(WorkArea).Assembly, Resolve); }
            catch (InvalidOperationException) { } // a resolver is set already
        }
        try
        {
            if (GetDisplayUsableBounds(0, out var r) != 0 || r.W <= 0 || r.H <= 0) return null;
            return new PixelRect(r.X, r.Y, r.W, r.H);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("the screen's work area is unknown: " + e.Message);
            return null;
        }
    }

    // The framework ships the library under the platform's own file names.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        foreach (var candidate in new[] { "SDL2", "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "libSDL2.so" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
