using System.Globalization;
using System.Numerics;
using Engine;

namespace Tests.Shell;

/// <summary>
/// Draws one frame and checks every text the player reads: its size in canvas pixels, and its contrast against what
/// is painted behind each of its characters (the fills drawn before it, blended in painter's order over the clear
/// colour), by the accessibility guidelines' formula. Letters inside pictures (icon badges) belong to the picture and
/// are not texts.
/// </summary>
public sealed class LegibilityAudit : IRenderer, IGraphicObserver
{
    /// <summary>The least contrast of body text by the guidelines (level AA).</summary>
    public const double MinContrast = 4.5;

    /// <summary>The smallest text, in canvas pixels.</summary>
    public const float MinSize = 22f;

    private readonly record struct Fill(Shape Shape, Rect Rect, Color Color, Rect Clip);
    private readonly record struct Run(string Text, Vector2 TopLeft, float Size, Color Color, Rect Clip, Graphic Source, int Fills);

    private readonly List<Fill> _fills = new();
    private readonly List<Run> _runs = new();
    private readonly Stack<Rect> _clips = new();
    private readonly ITextMetrics _metrics;
    private Graphic? _current;
    private Color _clear;
    private Rect _screen;

    private LegibilityAudit(ITextMetrics metrics) => _metrics = metrics;

    /// <summary>The problems of the frame the host draws now, one line each, naming the text's node.</summary>
    public static List<string> Check(EngineHost host, Func<Node, string> nameOf)
    {
        var audit = new LegibilityAudit(host.TextMetrics);
        host.Render(audit);
        return audit.Problems(nameOf);
    }

    public void BeginGraphic(Graphic graphic) => _current = graphic;

    public void Begin(Vector2 canvasSize, Color clearColor)
    {
        _fills.Clear();
        _runs.Clear();
        _clips.Clear();
        _clear = clearColor with { A = 1 };
        _screen = new Rect(0, 0, canvasSize.X, canvasSize.Y);
    }

    private Rect Clip => _clips.Count > 0 ? _clips.Peek() : _screen;

    public void FillShape(in Shape shape, Rect dest, Color color, float scale)
    {
        if (color.A > 0.004f) _fills.Add(new Fill(shape, dest, color, Clip));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        // Glyphs of a picture come from an image; a label's shadow is part of its letters.
        if (_current is null or Image || string.IsNullOrWhiteSpace(text)) return;
        if (_current is Label { Shadow: { } shadow } && Math.Abs(color.R - shadow.R) + Math.Abs(color.G - shadow.G) + Math.Abs(color.B - shadow.B) < 0.01f) return;
        _runs.Add(new Run(text, topLeft, fontSize, color, Clip, _current, _fills.Count));
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }

    // Icon pictures stand beside texts, not behind them; their pixels are not measured here.
    public void DrawPicture(Picture picture, Rect dest, Color color) { }

    public void PushClip(Rect clip) => _clips.Push(clip);

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    public void End() { }

    private List<string> Problems(Func<Node, string> nameOf)
    {
        var problems = new List<string>();
        foreach (var run in _runs)
        {
            var where = nameOf(run.Source.Node);
            var plain = run.Text.Trim();
            var lineHeight = _metrics.LineHeight(run.Size);
            var cy = run.TopLeft.Y - lineHeight / 2;
            double worst = double.MaxValue;
            Color worstText = default, worstBack = default;
            bool seen = false;
            float x = run.TopLeft.X;
            foreach (var ch in run.Text)
            {
                var advance = _metrics.Advance(ch, run.Size);
                var p = new Vector2(x + advance / 2, cy);
                x += advance;
                if (char.IsWhiteSpace(ch) || !run.Clip.Contains(p) || !_screen.Contains(p)) continue;
                seen = true;
                var back = Behind(p, run.Fills);
                var text = Blend(back, run.Color);
                var ratio = Contrast(text, back);
                if (ratio < worst) (worst, worstText, worstBack) = (ratio, text, back);
            }
            if (!seen) continue; // clipped away: not on screen
            if (run.Size < MinSize - 0.01f)
                problems.Add($"{where}: '{plain}' is {run.Size.ToString("F1", CultureInfo.InvariantCulture)} px (at least {MinSize})");
            if (worst < MinContrast)
                problems.Add($"{where}: '{plain}' has a contrast of {worst.ToString("F2", CultureInfo.InvariantCulture)} " +
                             $"(#{worstText.ToHex()} on #{worstBack.ToHex()}; at least {MinContrast})");
        }
        return problems.Distinct().ToList();
    }

    /// <summary>The colour painted at a point by the first <paramref name="count"/> fills.</summary>
    private Color Behind(Vector2 p, int count)
    {
        var c = _clear;
        for (var i = 0; i < count; i++)
        {
            var f = _fills[i];
            if (!f.Clip.Contains(p) || !Covers(f.Shape, f.Rect, p)) continue;
            c = Blend(c, f.Color);
        }
        return c;
    }

    private static bool Covers(Shape shape, Rect r, Vector2 p)
    {
        if (!r.Contains(p)) return false;
        var c = r.Center;
        float rx = r.Width / 2, ry = r.Height / 2;
        if (rx <= 0 || ry <= 0) return false;
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        switch (shape.Kind)
        {
            case ShapeKind.Rect:
                return true;
            case ShapeKind.RoundedRect:
            case ShapeKind.Shadow:
            {
                var radius = MathF.Min(shape.Radius, MathF.Min(rx, ry));
                var qx = MathF.Max(0, MathF.Abs(p.X - c.X) - (rx - radius));
                var qy = MathF.Max(0, MathF.Abs(p.Y - c.Y) - (ry - radius));
                return qx * qx + qy * qy <= radius * radius;
            }
            case ShapeKind.Circle:
                return dx * dx + dy * dy <= 1;
            case ShapeKind.Ring:
            {
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var thickness = shape.Thickness > 0 ? shape.Thickness : 0.2f;
                return d <= 1 && d >= 1 - thickness;
            }
            case ShapeKind.Diamond:
                return MathF.Abs(dx) + MathF.Abs(dy) <= 1;
            default: // stars, hexagons and triangles: their middle
                return dx * dx + dy * dy <= 0.3f;
        }
    }

    private static Color Blend(Color under, Color over)
    {
        var a = Math.Clamp(over.A, 0, 1);
        return new Color(over.R * a + under.R * (1 - a), over.G * a + under.G * (1 - a), over.B * a + under.B * (1 - a), 1);
    }

    /// <summary>The contrast ratio of two opaque colours, (L1 + 0.05) / (L2 + 0.05).</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v)
        {
            v = Math.Clamp(v, 0, 1);
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }
}
