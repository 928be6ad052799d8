using Game;
using Game.DataChecks;

namespace Packer;

/// <summary>
/// Packs the authored configuration texts into the game's data bundles: every folder of the source root becomes
/// "&lt;folder&gt;.ab" in the output folder, once every check of the data passes. The texts, icon pictures and layouts
/// the checks also read are the folders beside the source root unless named.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Packer <source root, e.g. assets/data> <output folder> [--resources DIR] [--icons DIR] [--layouts DIR]";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args.Length % 2 != 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var sources = SourceFolders.Beside(args[0]);
        for (var i = 2; i < args.Length; i += 2)
            switch (args[i])
            {
                case "--resources": sources = sources with { Resources = args[i + 1] }; break;
                case "--icons": sources = sources with { Icons = args[i + 1] }; break;
                case "--layouts": sources = sources with { Layouts = args[i + 1] }; break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}'\n{Usage}");
                    return 2;
            }
        try
        {
            return DataPack.Run(sources, args[1], Console.Out);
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
