using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles methods ahead of their first call, on background threads, so that the first click that needs them does
/// not wait for the compiler. Preparing a method runs none of it, not even its type's static constructor: no type is
/// initialised earlier than the game would initialise it.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Compiles the non-generic methods and constructors of the assemblies' types; returns the number compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, CancellationToken cancel = default) =>
        Prepare(assemblies.SelectMany(TypesOf), cancel);

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>Compiles the non-generic methods and constructors of the types; returns the number compiled.</summary>
    public static int Prepare(IEnumerable<Type> types, CancellationToken cancel = default)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var m in type.GetMethods(all))
                if (Compilable(m)) methods.Add(m.MethodHandle);
            foreach (var c in type.GetConstructors(all))
                if (Compilable(c)) methods.Add(c.MethodHandle);
        }
        var count = 0;
        // A few threads: the compiler works on several methods at once.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4), CancellationToken = cancel };
        try
        {
            Parallel.ForEach(methods, options, handle =>
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(handle);
                    Interlocked.Increment(ref count);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException or MissingMethodException)
                {
                    // Some bodies cannot be compiled alone (they are then compiled at their first call, as usual).
                }
            });
        }
        catch (OperationCanceledException)
        {
            // Stopped: what is left is compiled at first use.
        }
        return count;
    }

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
}
