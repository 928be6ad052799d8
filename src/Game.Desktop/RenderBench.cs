using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.MonoGame;

namespace Game.Desktop;

/// <summary>
/// Frame time of a busy screen in the real window: 200 panels (rounded, plain, round badges, shadows) and 100 text
/// runs at 18, 24 and 32 pixels, drawn interleaved row by row, with ten texts changing every frame. Every fifth panel
/// is an icon: the screen is measured with the icons as letter tiles, then as pictures on their tiles.
/// Run: dotnet run -c Release --project src/Game.Desktop -- --bench [frames] [--shot bench.png]
/// (headless: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run ...).
/// </summary>
public static class RenderBench
{
    private const int Warmup = 60;

    /// <summary>The figures of one phase of the run.</summary>
    private sealed class Phase(string name)
    {
        public string Name { get; } = name;
        public List<double> FrameMs { get; } = new();
        public List<double> UpdateMs { get; } = new();
        public List<double> DrawMs { get; } = new();
        public List<double> DrawCalls { get; } = new();
        public int Sprites, Pictures, Gcs;
        public string Atlas = "";
    }

    public static int Run(int frames, float scale, string? shot = null)
    {
        var labels = new List<Label>();
        var icons = new List<IconSlot>();
        // The same screen twice in one run: its 40 icon slots as letter tiles, then as pictures on their tiles.
        var phases = new[] { new Phase("letter tiles"), new Phase("pictures") };
        var phase = 0;
        var count = 0;
        long last = 0;
        double firstFrameMs = 0;
        var adapter = "";
        var gcAtStart = 0;
        var start = Stopwatch.GetTimestamp();

        using var window = new EngineGame(new WindowOptions
        {
            Title = "render bench",
            Scale = scale,
            Unthrottled = true,
            Start = host => Build(host, labels, icons),
        });
        window.FrameDrawn += () =>
        {
            var now = Stopwatch.GetTimestamp();
            if (count == 0 && phase == 0) adapter = window.GraphicsDevice.Adapter.Description;
            if (count == 0 && phase == 0) firstFrameMs = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            for (var i = 0; i < 10; i++)
                labels[i * 10 + 3].Text = $"资金 ¥{(count * 1237 + i * 91) % 1000000:N0}";
            var p = phases[phase];
            if (count == Warmup) gcAtStart = GC.CollectionCount(0);
            if (count > Warmup)
            {
                var r = window.Renderer;
                p.FrameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                p.UpdateMs.Add(window.LastUpdateMs);
                p.DrawMs.Add(window.LastDrawMs);
                p.DrawCalls.Add(r.LastFrame.DrawCalls);
                p.Sprites = Math.Max(p.Sprites, r.LastFrame.Sprites);
                p.Pictures = Math.Max(p.Pictures, r.LastFrame.Pictures);
                var pictureBytes = (long)r.TextureSize * r.PictureRows * 4;
                var textureBytes = (long)r.TextureSize * r.TextureSize * 4;
                p.Atlas = $"shared texture {r.TextureSize}x{r.TextureSize} ({textureBytes / 1048576.0:0} MiB): shapes {r.ShapeRowsUsed} rows used, " +
                          $"pictures {r.PictureRows} rows ({pictureBytes / 1048576.0:0} MiB, {100.0 * pictureBytes / textureBytes:0.0}%), {r.PictureRowsUsed} used by " +
                          $"{r.PicturesPacked} pictures ({100.0 * r.TextureSize * r.PictureRowsUsed / ((double)r.TextureSize * r.TextureSize):0.0}% of the texture), " +
                          $"glyph textures {r.GlyphTextures}";
            }
            last = now;
            count++;
            if (count <= Warmup + frames) return;
            p.Gcs = GC.CollectionCount(0) - gcAtStart;
            if (phase == 0 && icons.Count > 0)
            {
                foreach (var icon in icons) icon.Image.Sprite = icon.Picture;
                phase = 1;
                count = 0;
                return;
            }
            if (shot != null) window.Renderer.SaveCanvasPng(shot);
            window.Finish(0);
        };
        window.Run();
        if (phases[0].FrameMs.Count == 0)
        {
            Console.Error.WriteLine("render bench: no frames were measured");
            return 1;
        }
        var v = window.Mapping.Viewport;
        Console.WriteLine($"render bench: {phases[0].FrameMs.Count} frames after {Warmup} warm-up frames per phase; 200 panels (40 of them icons), 100 texts; " +
                          $"canvas 720x1280 in a {v.Width}x{v.Height} viewport");
        Console.WriteLine($"  adapter: {adapter}");
        Console.WriteLine($"  start-up to first frame drawn: {firstFrameMs:0} ms");
        foreach (var p in phases.Where(p => p.FrameMs.Count > 0))
        {
            Console.WriteLine($"  icons as {p.Name}:");
            // Frame time: wall time from one drawn frame to the next (input, engine, drawing, the swap).
            Console.WriteLine($"    frame time  median {Percentile(p.FrameMs, 50):0.00} ms   p90 {Percentile(p.FrameMs, 90):0.00} ms   p99 {Percentile(p.FrameMs, 99):0.00} ms   max {p.FrameMs.Max():0.00} ms");
            Console.WriteLine($"    engine frame median {Percentile(p.UpdateMs, 50):0.00} ms, drawing submitted median {Percentile(p.DrawMs, 50):0.00} ms; {p.Gcs} gen-0 collections");
            Console.WriteLine($"    draw calls per frame (canvas, without the window copy): median {Percentile(p.DrawCalls, 50):0}, max {p.DrawCalls.Max()}; sprites {p.Sprites}, pictures {p.Pictures}");
            Console.WriteLine($"    {p.Atlas}");
        }
        return 0;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(x => x).ToList();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    /// <summary>A child placed by its top-left corner from the canvas's bottom-left.</summary>
    private static Node Place(Node canvas, string name, Vector2 topLeft, Vector2 size)
    {
        var n = canvas.AddChild(name);
        n.Anchor = Vector2.Zero;
        n.Pivot = new Vector2(0, 1);
        n.SizeDelta = size;
        n.AnchoredPosition = topLeft;
        return n;
    }

    /// <summary>An icon slot of the busy screen: its letter tile (the first phase) and its picture on the tile (the second).</summary>
    private sealed record IconSlot(Image Image, Sprite Letter, Sprite Picture);

    private static void Build(EngineHost host, List<Label> labels, List<IconSlot> icons)
    {
        var canvas = host.CreateCanvas("Bench");
        var bg = canvas.AddComponent<Image>();
        bg.Color = Color.FromBytes(236, 229, 214);
        string[] sprites = { "round8", "round16", "rect", "circle", "round24", "shadow12", "round4", "ring" };
        string[] words = { "公司资金", "生产线", "销售额", "仓库容量", "股票指数", "拍卖行", "医院账单", "研究进度", "今日收入", "员工人数" };
        float[] sizes = { 18, 24, 32 };
        var pictures = Game.IconPictures.All.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).ToList();
        var panel = 0;
        var text = 0;
        for (var row = 0; row < 20; row++)
        {
            var y = 1280 - 30 - row * 62f;
            for (var col = 0; col < 10; col++, panel++)
            {
                var img = Place(canvas, $"P{panel}", new Vector2(8 + col * 71f, y), new Vector2(64, 54)).AddComponent<Image>();
                img.Sprite = host.Sprites.Parse(sprites[(row + col) % sprites.Length]);
                img.Color = Palette.FromHsv((panel * 37) % 360, 0.35f, 0.9f);
                if (panel % 5 == 0 && pictures.Count > 0)
                {
                    // Every fifth panel is an icon slot: a letter tile first, then a picture of its own on the tile.
                    var back = Palette.FromHsv((panel * 53) % 360, 0.42f, 0.8f);
                    var picture = pictures[icons.Count % pictures.Count];
                    var letter = Sprite.Badge("L" + panel, Shape.Rounded(12), back, words[panel % words.Length][..1], Color.White);
                    var onTile = new Sprite("I" + panel, new SpriteLayer[]
                    {
                        new ShapeLayer(Shape.Rounded(12), Sprite.Full, back),
                        new ImageLayer(picture, new Rect(0.12f, 0.12f, 0.76f, 0.76f), Color.White),
                    });
                    img.Color = Color.White;
                    img.Sprite = letter;
                    icons.Add(new IconSlot(img, letter, onTile));
                }
            }
            for (var k = 0; k < 5; k++, text++)
            {
                var l = Place(canvas, $"T{text}", new Vector2(8 + k * 142f, y), new Vector2(140, 54)).AddComponent<Label>();
                l.FontSize = sizes[(row + k) % sizes.Length];
                l.Wrap = false;
                l.Text = words[(row * 5 + k) % words.Length] + (text % 3 == 0 ? " 12,345" : "");
                l.Color = Color.FromBytes(38, 11, 0);
                labels.Add(l);
            }
        }
    }
}
