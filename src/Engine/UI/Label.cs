using System.Numerics;
using System.Text;

namespace Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out line: runs of one colour each.</summary>
public sealed class TextLine
{
    public List<(string Text, Color? Color)> Runs { get; } = new();
    public float Width { get; set; }
}

/// <summary>Lines of a text laid out at a width.</summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    public float Width { get; set; }
    public float Height { get; set; }
    public float LineHeight { get; set; }
}

/// <summary>
/// A text widget: Chinese and Latin text with size, colour, alignment, wrapping and inline colour tags
/// (<c>&lt;color=#rrggbb&gt;…&lt;/color&gt;</c>). Layout uses the host's font metrics.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 28;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;

    // The layouts of the current text for the sizes and widths asked lately (layout passes and drawing ask with
    // different widths); any change of the text or of how it is laid out drops them.
    private const int KeptLayouts = 4;
    private readonly (float Size, float Width, TextLayout Layout)[] _layouts = new (float, float, TextLayout)[KeptLayouts];
    private int _layoutCount;
    private int _nextSlot;
    private ITextMetrics? _layoutMetrics;

    public Label()
    {
        RaycastTarget = false;
    }

    internal override bool AffectsLayout => true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            TextChanged();
            PrepareGlyphs();
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; TextChanged(); PrepareGlyphs(); } }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; TextChanged(); } }
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; TextChanged(); } }

    /// <summary>Factor on the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; TextChanged(); } }

    /// <summary>Times this label laid its text out (for tests and benchmarks).</summary>
    public int LayoutCount { get; private set; }

    private void TextChanged()
    {
        ForgetLayouts();
        InvalidateLayout();
    }

    /// <summary>Lets the backend get the glyphs of a new text ready while it is not drawn yet (a screen's hidden pages);
    /// while a layout sets a label's values one by one, once they are all set (its text comes before its size).</summary>
    private void PrepareGlyphs()
    {
        if (!_settingLayoutValues) PrepareText(_text);
    }

    private bool _settingLayoutValues;

    /// <summary>Sets a layout's values on the label, getting its glyphs ready once, at the size it ends with.</summary>
    internal void SetLayoutValues(Action set)
    {
        _settingLayoutValues = true;
        try { set(); }
        finally { _settingLayoutValues = false; }
        PrepareText(_text);
    }

    /// <summary>Gets the glyphs of a text this label is going to show ready ahead (the texts of pages to come), also
    /// for a zoom up to <paramref name="largestScale"/> times its size.</summary>
    public void PrepareText(string text, float largestScale = 1)
    {
        if (string.IsNullOrEmpty(text) || !EngineHost.HasCurrent) return;
        Metrics.Prepare(_richText && text.Contains('<') ? StripTags(text) : text, _fontSize, largestScale);
    }

    /// <summary>Gets the glyphs of every text under <paramref name="root"/> (shown or not) ready for a zoom from
    /// <paramref name="largestScale"/> times their size down to it (a page that zooms in).</summary>
    public static void PrepareTexts(Node root, float largestScale)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            label.PrepareText(label.Text, largestScale);
    }

    private void ForgetLayouts()
    {
        Array.Clear(_layouts);
        _layoutCount = 0;
        _nextSlot = 0;
    }

    /// <summary>When set, a text too wide for one line is drawn smaller (down to <see cref="MinFontSize"/>).</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 14;

    /// <summary>Cuts lines that do not fit vertically instead of letting them overflow.</summary>
    public bool Truncate { get; set; }

    /// <summary>Draws a soft shadow under the glyphs.</summary>
    public Color? Shadow { get; set; }

    private static ITextMetrics Metrics => EngineHost.HasCurrent ? EngineHost.Current.TextMetrics : FallbackMetrics;
    private static readonly ITextMetrics FallbackMetrics = new ApproximateTextMetrics();

    /// <summary>The text's width on one line (no wrapping), for layouts.</summary>
    public float PreferredWidth => GetLayout(float.PositiveInfinity, FontSize).Width;

    /// <summary>The text's height wrapped at the node's current width.</summary>
    public float PreferredHeight => GetLayout(Wrap ? Node.Size.X : float.PositiveInfinity, FontSize).Height;

    /// <summary>The text with its colour tags removed.</summary>
    public string PlainText => RichText ? StripTags(_text) : _text;

    /// <summary>The text laid out at a size within a width (kept: the same question is answered without laying out
    /// again while the text and its settings stay). The layout is shared: callers only read it.</summary>
    public TextLayout GetLayout(float maxWidth, float size)
    {
        var metrics = Metrics;
        if (!ReferenceEquals(metrics, _layoutMetrics))
        {
            ForgetLayouts();
            _layoutMetrics = metrics;
        }
        var width = _wrap ? maxWidth : float.PositiveInfinity;
        for (var i = 0; i < _layoutCount; i++)
        {
            var (s, w, layout) = _layouts[i];
            if (s != size) continue;
            if (w == width) return layout;
            // A text whose every line fits a width is laid out there exactly as without a limit.
            if (float.IsPositiveInfinity(w) && layout.Width <= width) return layout;
        }
        var fresh = Layout(_text, size, width, _lineSpacing, _richText, metrics);
        LayoutCount++;
        _layouts[_nextSlot] = (size, width, fresh);
        _nextSlot = (_nextSlot + 1) % KeptLayouts;
        if (_layoutCount < KeptLayouts) _layoutCount++;
        return fresh;
    }

    protected internal override void Draw(in DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var a = Color.A * ctx.Alpha;
        if (a <= 0.001f) return;
        var scale = MathF.Abs(ctx.Scale.Y);
        if (scale <= 0.001f) return;
        var rect = ctx.WorldRect;
        var localWidth = rect.Width / MathF.Max(0.001f, MathF.Abs(ctx.Scale.X));
        var size = FontSize;
        var layout = GetLayout(localWidth + 0.5f, size);
        if (BestFit && !Wrap && layout.Width > localWidth && layout.Width > 0)
        {
            size = MathF.Max(MinFontSize, MathF.Floor(size * localWidth / layout.Width));
            layout = GetLayout(float.PositiveInfinity, size);
        }
        var lineH = layout.LineHeight * scale;
        var totalH = layout.Height * scale;
        float top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + totalH,
            _ => rect.Y + rect.Height / 2 + totalH / 2,
        };
        var baseColor = Color with { A = a };
        var glyphSize = size * scale;
        var y = top;
        foreach (var line in layout.Lines)
        {
            if (Truncate && y - lineH < rect.Y - 0.5f) break;
            var w = line.Width * scale;
            float x = Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            // Glyphs sit in the middle of the line box.
            var glyphTop = y - (lineH - ctx.Metrics.LineHeight(glyphSize)) / 2;
            foreach (var (text, color) in line.Runs)
            {
                var c = color.HasValue ? color.Value with { A = color.Value.A * a } : baseColor;
                if (Shadow is { } sh)
                    ctx.Renderer.DrawText(text, new Vector2(x + 1.5f * scale, glyphTop - 1.5f * scale), glyphSize, sh with { A = sh.A * a });
                ctx.Renderer.DrawText(text, new Vector2(x, glyphTop), glyphSize, c);
                foreach (var ch in text) x += ctx.Metrics.Advance(ch, glyphSize);
            }
            y -= lineH;
        }
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var l = (Label)copy;
        l.Text = _text;
        l.FontSize = FontSize;
        l.Alignment = Alignment;
        l.Wrap = Wrap;
        l.RichText = RichText;
        l.LineSpacing = LineSpacing;
        l.BestFit = BestFit;
        l.MinFontSize = MinFontSize;
        l.Truncate = Truncate;
        l.Shadow = Shadow;
    }

    // ---------------------------------------------------------------- layout

    public static string StripTags(string text)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out _, out _)) { i = end; continue; }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    /// <summary>Recognises "&lt;color=…&gt;" and "&lt;/color&gt;" at position i.</summary>
    private static bool TryTag(string s, int i, out int end, out bool closing, out Color color)
    {
        end = i;
        closing = false;
        color = Color.White;
        var close = s.IndexOf('>', i);
        if (close < 0) return false;
        var body = s.AsSpan(i + 1, close - i - 1);
        if (body.SequenceEqual("/color"))
        {
            closing = true;
            end = close + 1;
            return true;
        }
        if (!body.StartsWith("color=")) return false;
        var value = body[6..].ToString().Trim('"', '\'');
        if (!Color.TryParseHex(value, out color) && !TryNamedColor(value, out color)) return false;
        end = close + 1;
        return true;
    }

    private static bool TryNamedColor(string name, out Color c)
    {
        c = name switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    public static TextLayout Layout(string text, float size, float maxWidth, float spacing, bool rich, ITextMetrics metrics)
    {
        var result = new TextLayout { LineHeight = metrics.LineHeight(size) * spacing };
        // Flatten into characters with colours.
        var chars = new List<(char C, Color? Color)>(text.Length);
        var stack = new Stack<Color>();
        for (var i = 0; i < text.Length;)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out var end, out var closing, out var col))
            {
                if (closing) { if (stack.Count > 0) stack.Pop(); }
                else stack.Push(col);
                i = end;
                continue;
            }
            chars.Add((text[i], stack.Count > 0 ? stack.Peek() : null));
            i++;
        }

        if (chars.Count == 0) return result;
        var lineChars = new List<(char C, Color? Color)>();
        float lineWidth = 0;

        void Flush()
        {
            var line = new TextLine { Width = lineWidth };
            var sb = new StringBuilder();
            Color? current = null;
            var first = true;
            foreach (var (c, col) in lineChars)
            {
                if (!first && col != current)
                {
                    line.Runs.Add((sb.ToString(), current));
                    sb.Clear();
                }
                current = col;
                first = false;
                sb.Append(c);
            }
            if (sb.Length > 0) line.Runs.Add((sb.ToString(), current));
            result.Lines.Add(line);
            result.Width = MathF.Max(result.Width, lineWidth);
            lineChars.Clear();
            lineWidth = 0;
        }

        foreach (var (c, col) in chars)
        {
            if (c == '\r') continue;
            if (c == '\n') { Flush(); continue; }
            var adv = metrics.Advance(c, size);
            if (lineWidth + adv > maxWidth && lineChars.Count > 0)
            {
                if (c == ' ') { Flush(); continue; }
                // Keep Latin words whole when the line has a space to break at.
                var carry = new List<(char, Color?)>();
                if (IsWordChar(c) && IsWordChar(lineChars[^1].C))
                {
                    var space = lineChars.FindLastIndex(x => x.C == ' ');
                    if (space > 0)
                    {
                        carry.AddRange(lineChars.GetRange(space + 1, lineChars.Count - space - 1));
                        lineChars.RemoveRange(space, lineChars.Count - space);
                        lineWidth = lineChars.Sum(x => metrics.Advance(x.C, size));
                    }
                }
                // Closing punctuation stays on the line it ends.
                if (carry.Count == 0 && IsClosingPunctuation(c))
                {
                    lineChars.Add((c, col));
                    lineWidth += adv;
                    Flush();
                    continue;
                }
                Flush();
                foreach (var x in carry) { lineChars.Add(x); lineWidth += metrics.Advance(x.Item1, size); }
            }
            lineChars.Add((c, col));
            lineWidth += adv;
        }
        if (lineChars.Count > 0 || chars[^1].C == '\n') Flush();
        result.Height = result.Lines.Count * result.LineHeight;
        return result;
    }

    private static bool IsWordChar(char c) => c < 0x2E80 && char.IsLetterOrDigit(c);

    private static bool IsClosingPunctuation(char c) => "，。、；：？！）》」』】,.;:?!)".IndexOf(c) >= 0;
}
