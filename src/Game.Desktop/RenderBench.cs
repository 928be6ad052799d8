using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.MonoGame;

namespace Game.Desktop;

/// <summary>
/// Frame time of a busy screen in the real window: 200 panels (rounded, plain, round badges, shadows) and 100 text
/// runs at 18, 24 and 32 pixels, drawn interleaved row by row, with ten texts changing every frame.
/// Run: dotnet run -c Release --project src/Game.Desktop -- --bench [frames] [--shot bench.png]
/// (headless: xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run ...).
/// </summary>
public static class RenderBench
{
    private const int Warmup = 60;

    public static int Run(int frames, float scale, string? shot = null)
    {
        var labels = new List<Label>();
        var frameMs = new List<double>();
        var updateMs = new List<double>();
        var drawMs = new List<double>();
        var drawCalls = new List<int>();
        var sprites = new List<int>();
        var count = 0;
        long last = 0;
        double firstFrameMs = 0;
        var adapter = "";
        var atlas = "";
        var gcAtStart = 0;
        var gcs = 0;
        var start = Stopwatch.GetTimestamp();

        using var window = new EngineGame(new WindowOptions
        {
            Title = "render bench",
            Scale = scale,
            Unthrottled = true,
            Start = host => Build(host, labels),
        });
        window.FrameDrawn += () =>
        {
            var now = Stopwatch.GetTimestamp();
            if (count == 0) adapter = window.GraphicsDevice.Adapter.Description;
            if (count == 0) firstFrameMs = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            for (var i = 0; i < 10; i++)
                labels[i * 10 + 3].Text = $"资金 ¥{(count * 1237 + i * 91) % 1000000:N0}";
            if (count == Warmup) gcAtStart = GC.CollectionCount(0);
            if (count > Warmup)
            {
                frameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                updateMs.Add(window.LastUpdateMs);
                drawMs.Add(window.LastDrawMs);
                drawCalls.Add(window.Renderer.LastFrame.DrawCalls);
                sprites.Add(window.Renderer.LastFrame.Sprites);
                atlas = $"shape rows used {window.Renderer.ShapeRowsUsed}, glyph textures {window.Renderer.GlyphTextures}";
            }
            last = now;
            count++;
            if (count <= Warmup + frames) return;
            gcs = GC.CollectionCount(0) - gcAtStart;
            if (shot != null) window.Renderer.SaveCanvasPng(shot);
            window.Finish(0);
        };
        window.Run();
        if (frameMs.Count == 0)
        {
            Console.Error.WriteLine("render bench: no frames were measured");
            return 1;
        }
        var v = window.Mapping.Viewport;
        Console.WriteLine($"render bench: {frameMs.Count} frames after {Warmup} warm-up frames; 200 panels, 100 texts; canvas 720x1280 in a {v.Width}x{v.Height} viewport");
        Console.WriteLine($"  adapter: {adapter}");
        Console.WriteLine($"  start-up to first frame drawn: {firstFrameMs:0} ms");
        // Frame time: wall time from one drawn frame to the next (input, engine, drawing, the swap).
        Console.WriteLine($"  frame time  median {Percentile(frameMs, 50):0.00} ms   p90 {Percentile(frameMs, 90):0.00} ms   p99 {Percentile(frameMs, 99):0.00} ms   max {frameMs.Max():0.00} ms");
        Console.WriteLine($"  engine frame median {Percentile(updateMs, 50):0.00} ms, drawing submitted median {Percentile(drawMs, 50):0.00} ms; {gcs} gen-0 collections");
        Console.WriteLine($"  draw calls per frame (canvas, without the window copy): median {Percentile(drawCalls.Select(x => (double)x).ToList(), 50):0}, max {drawCalls.Max()}; sprites {sprites.Max()}");
        Console.WriteLine($"  {atlas}");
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

    private static void Build(EngineHost host, List<Label> labels)
    {
        var canvas = host.CreateCanvas("Bench");
        var bg = canvas.AddComponent<Image>();
        bg.Color = Color.FromBytes(236, 229, 214);
        string[] sprites = { "round8", "round16", "rect", "circle", "round24", "shadow12", "round4", "ring" };
        string[] words = { "公司资金", "生产线", "销售额", "仓库容量", "股票指数", "拍卖行", "医院账单", "研究进度", "今日收入", "员工人数" };
        float[] sizes = { 18, 24, 32 };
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
