/*
 * Checks the test assembly itself by reflection. Types collects its hand-written classes once and
 * HasTests tells which of them carry tests; one test then looks at their base class and the other
 * at their short names.
 */
using System.Reflection;
using Xunit;

namespace Tests.House;

/// <summary>The test classes themselves: each starts from a fresh process state, and each has a name of its own.</summary>
public class TestClassTests : FreshStateTest
{
    /// <summary>
    /// Closures and state machines made by the compiler are left out, as they are classes too.
    /// </summary>
    private static readonly Type[] Types = typeof(FreshStateTest).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.Name.StartsWith('<') && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
        .ToArray();

    /// <summary>
    /// Theories count as well, because TheoryAttribute derives from FactAttribute. Inherited public
    /// methods are included, so a class whose tests all come from its base is still found.
    /// </summary>
    private static bool HasTests(Type t) => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
        .Any(m => m.IsDefined(typeof(FactAttribute), inherit: true));

    [Fact]
    public void Every_test_class_starts_from_a_fresh_process_state()
    {
        var tests = Types.Where(t => !t.IsAbstract && HasTests(t)).ToList();
        // Guards against an empty search: if the filter found nothing, the check below would pass
        // without looking at any class.
        Assert.Contains(typeof(TestClassTests), tests);
        var loose = tests.Where(t => !typeof(FreshStateTest).IsAssignableFrom(t)).Select(t => t.FullName).Order(StringComparer.Ordinal).ToList();
        Assert.True(loose.Count == 0, "test classes that do not derive from FreshStateTest:\n" + string.Join("\n", loose));
    }

    [Fact]
    public void No_two_test_classes_share_a_name()
    {
        // Abstract bases are compared too. Names are taken without namespace or outer class, so
        // two nested classes of one name also clash.
        var shared = Types.Where(t => HasTests(t) || typeof(FreshStateTest).IsAssignableFrom(t))
            .GroupBy(t => t.Name).Where(g => g.Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(t => t.FullName))).ToList();
        Assert.True(shared.Count == 0, "test classes of one name:\n" + string.Join("\n", shared));
    }
}
