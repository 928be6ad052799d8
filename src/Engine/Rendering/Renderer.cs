using System.Numerics;

namespace Engine;

/// <summary>
/// What a backend draws. Coordinates are canvas units with y up (origin bottom-left). Calls arrive in painter's
/// order within one frame between Begin and End.
/// </summary>
public interface IRenderer
{
    void Begin(Vector2 canvasSize, Color clearColor);

    /// <summary>Fills a tinted shape into a rectangle. Sliced shapes keep their corner radius (scaled by
    /// <paramref name="scale"/>, the node's world scale).</summary>
    void FillShape(in Shape shape, Rect dest, Color color, float scale);

    /// <summary>Draws a picture stretched over a rectangle, its colours multiplied by <paramref name="color"/>.</summary>
    void DrawPicture(Picture picture, Rect dest, Color color);

    /// <summary>Draws one line of text whose top-left corner is at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>Restricts drawing to a rectangle (nested clips are intersected by the caller).</summary>
    void PushClip(Rect clip);
    void PopClip();

    void End();
}

/// <summary>A renderer that is told which graphic the next calls come from (lints over what a frame draws).</summary>
public interface IGraphicObserver
{
    void BeginGraphic(Graphic graphic);
}

/// <summary>Font measurements the engine lays text out with. The backend supplies the real font's.</summary>
public interface ITextMetrics
{
    /// <summary>Horizontal advance of one character at a size.</summary>
    float Advance(char c, float fontSize);

    /// <summary>Distance between two lines' tops at a size (before the text's own spacing factor).</summary>
    float LineHeight(float fontSize);

    /// <summary>A text that is about to be shown at a size, and, while it zooms, at up to <paramref name="largestScale"/>
    /// times that size: a backend that draws glyphs from a cache may get them ready ahead of the frame that first
    /// draws them. Measuring never depends on it.</summary>
    void Prepare(string text, float fontSize, float largestScale = 1) { }
}

/// <summary>Measurements close to a CJK font's, for headless runs: ideographs a full em, Latin a little over half.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public float Advance(char c, float fontSize)
    {
        if (c == ' ') return fontSize * 0.28f;
        if (c < 0x2E80) return fontSize * (char.IsUpper(c) || char.IsDigit(c) ? 0.6f : 0.52f);
        return fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.45f;
}

/// <summary>A renderer that records what was drawn (headless runs, tests, counting).</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly record struct Command(string Kind, Rect Rect, Color Color, string? Text = null, Shape Shape = default);

    public List<Command> Commands { get; } = new();
    public int Frames { get; private set; }

    public void Begin(Vector2 canvasSize, Color clearColor) => Commands.Clear();
    public void FillShape(in Shape shape, Rect dest, Color color, float scale) => Commands.Add(new("shape", dest, color, null, shape));
    public void DrawPicture(Picture picture, Rect dest, Color color) => Commands.Add(new("picture", dest, color, picture.Name));
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        Commands.Add(new("text", new Rect(topLeft.X, topLeft.Y - fontSize, 0, fontSize), color, text));
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) =>
        Commands.Add(new("line", Rect.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color));
    public void PushClip(Rect clip) => Commands.Add(new("clip", clip, Color.Clear));
    public void PopClip() => Commands.Add(new("unclip", default, Color.Clear));
    public void End() => Frames++;

    public IEnumerable<string> Texts => Commands.Where(c => c.Kind == "text").Select(c => c.Text!);

    /// <summary>The names of the pictures drawn, in order.</summary>
    public IEnumerable<string> Pictures => Commands.Where(c => c.Kind == "picture").Select(c => c.Text!);
}
