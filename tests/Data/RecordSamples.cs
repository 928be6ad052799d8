/*
 * Builds sample records by reflection: Filled walks the public instance fields of a type, and
 * Value picks each value from the field's type and a running number. The two call each other for
 * nested records, and depth against maxDepth ends that recursion. The number comes from the seed,
 * with no randomness involved.
 */
using System.Collections;
using System.Reflection;
using Game;

namespace Tests.Data;

/// <summary>Builds records with every field set to a non-default value, for round-trip tests.</summary>
public static class RecordSamples
{
    public static object Filled(Type type, int seed = 1, int depth = 0, int maxDepth = 3)
    {
        var record = Activator.CreateInstance(type)!;
        int n = seed;
        // The number rises by one per field, so neighbouring fields of the same type differ and a
        // swap of the two shows up.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            field.SetValue(record, Value(field.FieldType, n++, depth, maxDepth));
        return record;
    }

    public static T Filled<T>(int seed = 1, int maxDepth = 3) => (T)Filled(typeof(T), seed, 0, maxDepth);

    private static readonly string[] Texts =
    {
        "考拉食品", "line\nbreak \"quoted\" back\\slash\ttab", "玩家😀名", "", "￥1,000（全角）", "id-42",
    };

    private static object? Value(Type t, int n, int depth, int maxDepth)
    {
        if (t == typeof(int)) return n % 2 == 0 ? n * 7 : -n;
        if (t == typeof(long)) return n % 2 == 0 ? 5_000_000_000L + n : (long)n;
        if (t == typeof(float)) return n % 3 == 0 ? 0.1f * n : 12.5f + n;
        if (t == typeof(double)) return n % 3 == 0 ? 1e20 + n : n * 1.25 + 1e-7;
        if (t == typeof(bool)) return n % 2 == 0;
        // A negative n would index below zero, so seeds start at zero or above.
        if (t == typeof(string)) return Texts[n % Texts.Length];
        if (t.IsEnum)
        {
            // Counts back from the last value: with three values, n = 1 picks index 1 and n = 3
            // picks index 2.
            var values = Enum.GetValues(t);
            return values.GetValue(values.Length - 1 - n % values.Length);
        }
        if (t.IsGenericType)
        {
            var item = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
            if (depth < maxDepth)
                for (int i = 0; i < 2; i++) list.Add(Value(item, n + i, depth + 1, maxDepth));
            // A queue has no IList.Add, so the items are gathered in a list and handed to its
            // constructor.
            if (t.GetGenericTypeDefinition() == typeof(Queue<>))
                return Activator.CreateInstance(t, list);
            return list;
        }
        // a sub-record
        return depth < maxDepth ? Filled(t, n, depth + 1, maxDepth) : null;
    }
}
