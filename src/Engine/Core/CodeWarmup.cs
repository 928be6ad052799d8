using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles methods ahead of their first call, on background threads, so that the first click that needs them does
/// not wait for the compiler. Preparing a method runs none of it, not even its type's static constructor: no type is
/// initialised earlier than the game would initialise it.
/// <para>
/// Besides the types' own methods it compiles the generic code they use in its closed form (a
/// <c>Dictionary&lt;(int, int), float?&gt;</c> a method creates, an <c>Enumerable.Where&lt;Point&gt;</c> it calls),
/// read from the methods' code, and a few levels of what that code uses in turn: instantiations over value types
/// have code of their own, compiled at first use like any other.
/// </para>
/// </summary>
public static class CodeWarmup
{
    /// <summary>Levels of generic code followed from the types' own methods: they shrink from thousands of methods to a
    /// few hundred of library code by the sixth.</summary>
    public const int GenericLevels = 6;

    /// <summary>Compiles the methods and constructors of the assemblies' types and the generic code they use;
    /// returns the number compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, CancellationToken cancel = default) =>
        Prepare(assemblies.SelectMany(TypesOf), cancel);

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly;

    /// <summary>Compiles the non-generic methods and constructors of the types, then the generic code they use;
    /// returns the number compiled.</summary>
    public static int Prepare(IEnumerable<Type> types, CancellationToken cancel = default)
    {
        var level = types.Where(t => !t.ContainsGenericParameters && !t.IsInterface).SelectMany(MethodsOf).ToList();
        var seenMethods = new ConcurrentDictionary<MethodBase, bool>();
        var seenTypes = new ConcurrentDictionary<Type, bool>();
        foreach (var m in level) seenMethods.TryAdd(m, true);
        // A few threads: the compiler works on several methods at once.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4), CancellationToken = cancel };
        var count = 0;
        try
        {
            for (var depth = 0; ; depth++)
            {
                count += Compile(level, options);
                if (depth == GenericLevels || level.Count == 0) break;
                var next = new ConcurrentBag<MethodBase>();
                Parallel.ForEach(level, options, m =>
                {
                    foreach (var used in GenericCodeUsedBy(m, seenTypes))
                        if (seenMethods.TryAdd(used, true)) next.Add(used);
                });
                level = next.ToList();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped: what is left is compiled at first use.
        }
        return count;
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Where(Compilable);

    private static int Compile(List<MethodBase> methods, ParallelOptions options)
    {
        var count = 0;
        Parallel.ForEach(methods, options, m =>
        {
            try
            {
                var handle = m.MethodHandle;
                // Asking for the entry point first gives a method that is called through a table (an override, an
                // interface's) the entry that preparing it fills: without it the code would be compiled again at
                // its first call.
                handle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(handle);
                Interlocked.Increment(ref count);
            }
            catch (Exception e) when (Unresolvable(e))
            {
                // Some bodies cannot be compiled alone (they are then compiled at their first call, as usual).
            }
        });
        return count;
    }

    private static bool Unresolvable(Exception e) =>
        e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException
            or MissingMemberException or IOException or InvalidOperationException or MemberAccessException;

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && m.DeclaringType is { IsInterface: false } && !typeof(Delegate).IsAssignableFrom(m.DeclaringType);

    /// <summary>
    /// The generic code in closed form a method's code runs: the closed generic methods and the methods of closed
    /// generic types it calls or takes the address of; the overrides of a closed generic type it creates an object
    /// of or works on as a value (they are called through tables, out of sight here); the static constructors of
    /// those and of one whose static fields it reads. Types met before are left out.
    /// </summary>
    internal static List<MethodBase> GenericCodeUsedBy(MethodBase method, ConcurrentDictionary<Type, bool> seenTypes)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (Unresolvable(e)) { return found; }
        if (il == null) return found;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        void AddType(Type? t)
        {
            while (t is { HasElementType: true }) t = t.GetElementType();
            if (!Closed(t)) return;
            t = Shared(t!);
            if (t.IsInterface || !seenTypes.TryAdd(t, true)) return;
            try
            {
                found.AddRange(MethodsOf(t).Where(m => m.IsVirtual));
                if (t.TypeInitializer is { } init) found.Add(init);
            }
            catch (Exception e) when (Unresolvable(e)) { }
        }
        void AddMethod(MethodBase m)
        {
            if (m is MethodInfo { IsGenericMethod: true } generic) m = Shared(generic);
            else if (Closed(m.DeclaringType)) m = OnShared(m);
            else return;
            if (Compilable(m)) found.Add(m);
        }
        var module = method.Module;
        foreach (var (op, token) in Tokens(il))
        {
            try
            {
                switch (op.OperandType)
                {
                    case OperandType.InlineMethod:
                        if (module.ResolveMethod(token, typeArgs, methodArgs) is not { } m) break;
                        if (op == OpCodes.Newobj) AddType(m.DeclaringType);
                        AddMethod(m);
                        break;
                    case OperandType.InlineField:
                        if (module.ResolveField(token, typeArgs, methodArgs)?.DeclaringType is { } owner && Closed(owner)
                            && Shared(owner).TypeInitializer is { } init && Compilable(init))
                            found.Add(init);
                        break;
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        var member = module.ResolveMember(token, typeArgs, methodArgs);
                        if (member is Type { IsValueType: true } t) AddType(t);
                        else if (member is MethodBase mb) AddMethod(mb);
                        break;
                }
            }
            catch (Exception e) when (Unresolvable(e))
            {
                // A member of a library that is not there (the code using it never runs here).
            }
        }
        return found;
    }

    private static bool Closed(Type? t) => t is { IsConstructedGenericType: true, ContainsGenericParameters: false };

    /// <summary>A method of a closed generic type, on the type's shared form.</summary>
    private static MethodBase OnShared(MethodBase m)
    {
        var shared = Shared(m.DeclaringType!);
        if (shared == m.DeclaringType) return m;
        try { return shared.GetMemberWithSameMetadataDefinitionAs(m) as MethodBase ?? m; }
        catch (Exception e) when (Unresolvable(e)) { return m; }
    }

    /// <summary>
    /// The form whose code stands for all instantiations sharing it: reference types as arguments become
    /// <see cref="object"/> (one body serves them all), value types stay (each has a body of its own). Where the
    /// arguments' constraints do not allow it the instantiation stays as it is.
    /// </summary>
    internal static Type Shared(Type t)
    {
        if (!t.IsConstructedGenericType) return t;
        var args = t.GenericTypeArguments;
        var shared = SharedArguments(args);
        if (shared == null) return t;
        try { return t.GetGenericTypeDefinition().MakeGenericType(shared); }
        catch (ArgumentException) { return t; }
    }

    private static MethodInfo Shared(MethodInfo m)
    {
        var args = m.GetGenericArguments();
        var shared = SharedArguments(args);
        var declaring = m.DeclaringType;
        var sharedType = declaring == null ? null : Shared(declaring);
        if (shared == null && sharedType == declaring) return m;
        try
        {
            var definition = m.GetGenericMethodDefinition();
            if (sharedType != declaring && sharedType?.GetMemberWithSameMetadataDefinitionAs(definition) is MethodInfo onShared) definition = onShared;
            return definition.MakeGenericMethod(shared ?? args);
        }
        catch (Exception e) when (Unresolvable(e)) { return m; }
    }

    /// <summary>The arguments with reference types replaced by <see cref="object"/>; null when none changed.</summary>
    private static Type[]? SharedArguments(Type[] args)
    {
        Type[]? shared = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var s = a.IsValueType ? Shared(a) : typeof(object);
            if (s == a) continue;
            shared ??= (Type[])args.Clone();
            shared[i] = s;
        }
        return shared;
    }

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static CodeWarmup()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            var value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>The member tokens of a method's code, with the instruction each is the operand of.</summary>
    internal static IEnumerable<(OpCode Op, int Token)> Tokens(byte[] il)
    {
        var i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length) yield break;
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else op = OneByte[il[i++]];
            if (op.Size == 0) yield break; // not an instruction: stop reading rather than guess
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length) yield break;
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    if (i + 4 > il.Length) yield break;
                    yield return (op, BitConverter.ToInt32(il, i));
                    i += 4;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
