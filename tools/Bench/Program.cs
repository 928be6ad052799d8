/*
 * Discovers the benchmarks in this assembly by reflection, so a new class needs no registration,
 * and runs the one named by the first argument or, for "all", each in name order.
 */
using System.Reflection;

namespace Bench;

/// <summary>A benchmark: a name and a run that prints its own figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Every benchmark is constructed even just to print the usage, so each needs a public
        // parameterless constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: dotnet run -c Release --project tools/Bench -- <name|all> [args]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        // The match is exact and case-sensitive; a benchmark named "all" could not be picked
        // alone.
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"no benchmark named {args[0]}"); return 2; }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            // With "all", every benchmark receives the same remaining arguments, and an exception
            // from one stops those after it.
            b.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}
