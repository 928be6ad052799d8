namespace Engine.MonoGame;

/// <summary>
/// Compares two pictures pixel by pixel (the colour and the alpha of each): how many pixels differ and the box
/// that holds them. Used to check that screenshots of two builds match where nothing was meant to change.
/// </summary>
public sealed class PngDiff
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>The two pictures are of different sizes: nothing else was compared.</summary>
    public bool SizesDiffer { get; private init; }

    public int DifferentPixels { get; private init; }

    /// <summary>The smallest box holding every different pixel (empty when they match).</summary>
    public (int X, int Y, int Width, int Height) Box { get; private init; }

    public bool Same => !SizesDiffer && DifferentPixels == 0;

    public override string ToString()
    {
        if (SizesDiffer) return "the sizes differ";
        if (Same) return $"{Width}x{Height}, the same pixels";
        var share = DifferentPixels * 100.0 / ((double)Width * Height);
        return $"{Width}x{Height}, {DifferentPixels} pixels differ ({share:0.###}%) within {Box.Width}x{Box.Height} at {Box.X},{Box.Y}";
    }

    public static PngDiff Compare(string a, string b) => Compare(File.ReadAllBytes(a), File.ReadAllBytes(b), a, b);

    public static PngDiff Compare(byte[] a, byte[] b, string nameA = "first picture", string nameB = "second picture")
    {
        var pa = PngStats.Decode(a, nameA, out var wa, out var ha);
        var pb = PngStats.Decode(b, nameB, out var wb, out var hb);
        if (wa != wb || ha != hb) return new PngDiff { Width = wa, Height = ha, SizesDiffer = true };
        return Measure(pa, pb, wa, ha);
    }

    /// <summary>Compares two RGBA pictures of the same size.</summary>
    public static PngDiff Measure(byte[] a, byte[] b, int width, int height)
    {
        int n = 0, x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2] && a[i + 3] == b[i + 3]) continue;
                n++;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        return new PngDiff
        {
            Width = width,
            Height = height,
            DifferentPixels = n,
            Box = n == 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1),
        };
    }

    /// <summary>
    /// Compares two pictures, or every picture of two folders by name, and writes one line for each. Returns 0 when
    /// every picture matches (and both folders hold the same names), 1 otherwise.
    /// </summary>
    public static int Report(string a, string b, TextWriter output)
    {
        if (File.Exists(a) && File.Exists(b))
        {
            var d = Compare(a, b);
            output.WriteLine($"{Path.GetFileName(a)}: {d}");
            return d.Same ? 0 : 1;
        }
        if (!Directory.Exists(a) || !Directory.Exists(b))
            throw new FileNotFoundException($"compare two pictures or two folders of pictures: '{a}', '{b}'");
        var names = Directory.EnumerateFiles(a, "*.png").Concat(Directory.EnumerateFiles(b, "*.png"))
            .Select(Path.GetFileName).OfType<string>().Distinct().Order(StringComparer.Ordinal).ToList();
        var status = 0;
        int same = 0;
        foreach (var name in names)
        {
            string pa = Path.Combine(a, name), pb = Path.Combine(b, name);
            if (!File.Exists(pa) || !File.Exists(pb))
            {
                output.WriteLine($"{name}: only in {(File.Exists(pa) ? a : b)}");
                status = 1;
                continue;
            }
            var d = Compare(pa, pb);
            output.WriteLine($"{name}: {d}");
            if (d.Same) same++;
            else status = 1;
        }
        output.WriteLine($"{same} of {names.Count} pictures match");
        return status;
    }
}
