using Game;

namespace Packer;

/// <summary>
/// Packs the authored configuration texts into the game's data bundles:
/// every folder of the source root becomes "&lt;folder&gt;.ab" in the output folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Packer <source root, e.g. assets/data> <output folder>");
            return 2;
        }
        try
        {
            foreach (var file in ABLoad.PackFolders(args[0], args[1]))
                Console.WriteLine("packed " + file);
            return 0;
        }
        catch (PackException e)
        {
            // the canonical form, so the build shows the file and line
            Console.WriteLine($"{e.File}({e.Line},{e.Column}): error PACK001: {e.Detail}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"{args[0]}: error PACK002: {e.Message}");
            return 1;
        }
    }
}
