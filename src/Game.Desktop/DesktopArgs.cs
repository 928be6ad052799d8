/*
 * Turns the command-line arguments into a checked set of options. Parse walks the array once and
 * stores each option in a property, then makes a lone --shot mean one frame and refuses more than
 * one run mode. Unknown options, missing values and numbers out of range end in an
 * ArgumentException. Options not given stay null, false or 0.
 */
using System.Globalization;

namespace Game.Desktop;

/// <summary>The command line of the desktop executable.</summary>
public sealed class DesktopArgs
{
    /// <summary>
    /// The limits and defaults quoted here, such as the 600 bench frames, are written again in
    /// Parse; change both together.
    /// </summary>
    public const string Usage = """
        usage: Game.Desktop [options]
          --scale S          window size as a factor of the 720x1280 canvas (default: the largest that fits the screen's work area)
          --data-home DIR    keep saves and preferences in DIR instead of the user's data folder
          --scene NAME       open the scene NAME instead of the start-up scene (StockDemo: the stock tuning screen)
          --frames N         render N frames, then exit (with --shot: save the canvas first)
          --shot FILE.png    save the canvas as PNG after the frames
          --script FILE      run a smoke script (steps: frames N, wait S, sleep S, click Path, click-if Path,
                             drag Path X Y, key K, type T, shot F)
          --bench [N]        render a busy screen for N frames (default 600) and print frame times
                             (with --shot: save its last frame)
          --bench-play       play a new game through the main screens with day steps and print each screen's
                             frame times, allocations and the worst frame after the title (with --shot: save
                             the message log at the end)
          --check-png FILE   print what a PNG shows and exit 1 when it is blank (no window)
          --compare-png A B  compare two PNGs (or the PNGs of two folders, by name) pixel by pixel; exit 1
                             when any differ (no window)
          --help             this text
        """;

    /// <summary>
    /// 0 means not given, since Parse accepts nothing below 0.1.
    /// </summary>
    public float Scale { get; private set; }
    public string? DataHome { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Shot { get; private set; }
    public string? Script { get; private set; }
    public int? Bench { get; private set; }
    public bool BenchPlay { get; private set; }
    public string? CheckPng { get; private set; }
    public (string A, string B)? ComparePng { get; private set; }
    public bool Help { get; private set; }

    public static DesktopArgs Parse(string[] args)
    {
        var a = new DesktopArgs();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{arg} needs a value");
                // Moves i on, so the loop does not read the value as an option. Whatever comes
                // next is taken, even when it starts with dashes.
                return args[++i];
            }
            switch (arg)
            {
                case "--scale":
                    var s = Value();
                    // The negated range test also refuses NaN, which parses as a number but fails
                    // both comparisons. The invariant culture makes the decimal sign a point
                    // whatever the system's language.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale >= 0.1f && scale <= 4f))
                        throw new ArgumentException($"--scale needs a number from 0.1 to 4, not '{s}'");
                    a.Scale = scale;
                    break;
                case "--data-home": a.DataHome = Value(); break;
                case "--scene": a.Scene = Value(); break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > 1_000_000)
                        throw new ArgumentException($"--frames needs a whole number from 1 to 1000000, not '{f}'");
                    a.Frames = frames;
                    break;
                case "--shot": a.Shot = Value(); break;
                case "--script": a.Script = Value(); break;
                case "--bench":
                    a.Bench = 600;
                    // The count is optional, so the next argument is only looked at, and i moves
                    // on when it is an integer. In "--bench --shot a.png" the 600 stays and --shot
                    // is read next.
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        if (n < 10) throw new ArgumentException("--bench needs at least 10 frames");
                        a.Bench = n;
                        i++;
                    }
                    break;
                case "--bench-play": a.BenchPlay = true; break;
                case "--check-png": a.CheckPng = Value(); break;
                // The two values are read from left to right, A and then B.
                case "--compare-png": a.ComparePng = (Value(), Value()); break;
                case "--help" or "-h": a.Help = true; break;
                default: throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        // Has to come before the count below: --shot together with --script makes two modes and is
        // refused, while with --bench or --bench-play it adds none.
        if (a.Shot != null && a.Frames == null && a.Bench == null && !a.BenchPlay) a.Frames = 1;
        // Having no mode is allowed. --scale, --data-home, --scene and --help are not counted and
        // combine with any mode.
        var modes = (a.Frames != null ? 1 : 0) + (a.Script != null ? 1 : 0) + (a.Bench != null ? 1 : 0) + (a.BenchPlay ? 1 : 0) + (a.CheckPng != null ? 1 : 0)
                    + (a.ComparePng != null ? 1 : 0);
        if (modes > 1) throw new ArgumentException("use only one of --frames/--shot, --script, --bench, --bench-play, --check-png and --compare-png");
        return a;
    }
}
