using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles methods ahead of their first call, on background threads, so that the first click that needs them does
/// not wait for the compiler. Preparing a method runs none of it; methods of types with a static constructor are left
/// to their first call, so that no type is initialised earlier than the game would initialise it.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Compiles the non-generic methods and constructors of the assemblies' types; returns the number compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, CancellationToken cancel = default)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.TypeInitializer != null || type.IsInterface) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in type.GetMethods(all))
                    if (Compilable(m)) methods.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(all))
                    if (Compilable(c)) methods.Add(c.MethodHandle);
            }
        }
        var count = 0;
        foreach (var handle in methods)
        {
            if (cancel.IsCancellationRequested) break;
            try
            {
                RuntimeHelpers.PrepareMethod(handle);
                count++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException or MissingMethodException)
            {
                // Some bodies cannot be compiled alone (they are then compiled at their first call, as usual).
            }
        }
        return count;
    }

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
}
