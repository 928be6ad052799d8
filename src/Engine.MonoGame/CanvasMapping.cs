using System.Numerics;

namespace Engine.MonoGame;

/// <summary>A rectangle of whole pixels, y growing downwards (window and texture space).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Where the canvas sits in the window: scaled to fit and centred, with bars on the two spare sides, and the
/// way back from a window pixel to a canvas point (canvas y grows upwards, window y downwards).
/// Free of graphics types so it can be checked without a display.
/// </summary>
public sealed class CanvasMapping
{
    public CanvasMapping(Vector2 canvasSize)
    {
        if (!(canvasSize.X > 0) || !(canvasSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(canvasSize), "the canvas needs a positive size");
        CanvasSize = canvasSize;
        Viewport = new PixelRect(0, 0, (int)canvasSize.X, (int)canvasSize.Y);
    }

    public Vector2 CanvasSize { get; }

    /// <summary>The canvas's rectangle in the window (empty while the window is minimised).</summary>
    public PixelRect Viewport { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Viewport.Width / CanvasSize.X;

    /// <summary>Fits the canvas into a window of that client size.</summary>
    public void Resize(int windowWidth, int windowHeight) => Viewport = Letterbox(windowWidth, windowHeight, CanvasSize);

    /// <summary>The largest centred rectangle of the canvas's shape that fits the window.</summary>
    public static PixelRect Letterbox(int windowWidth, int windowHeight, Vector2 canvasSize)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new PixelRect(0, 0, 0, 0);
        var scale = MathF.Min(windowWidth / canvasSize.X, windowHeight / canvasSize.Y);
        var w = Math.Clamp((int)MathF.Round(canvasSize.X * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(canvasSize.Y * scale), 1, windowHeight);
        return new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Room the window's frame takes around its client area (title bar and borders), in pixels.</summary>
    public const int WindowFrame = 48;

    /// <summary>
    /// The largest scale of the canvas whose window, frame included, fits a work area of that size (the screen
    /// without its task bars and panels); 0 when the work area is unknown.
    /// </summary>
    public static float FittingScale(int workWidth, int workHeight, Vector2 canvasSize)
    {
        if (workWidth <= 0 || workHeight <= 0) return 0;
        var scale = MathF.Min((workWidth - 16) / canvasSize.X, (workHeight - WindowFrame) / canvasSize.Y);
        return scale > 0 ? scale : 0;
    }

    /// <summary>A window pixel position as a canvas point. Points on the bars map outside the canvas
    /// (so nothing is hit there, and a drag that leaves the canvas keeps moving smoothly).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        var v = Viewport;
        if (v.IsEmpty) return new Vector2(-1, -1);
        var x = (window.X - v.X) / v.Width * CanvasSize.X;
        var yDown = (window.Y - v.Y) / v.Height * CanvasSize.Y;
        return new Vector2(x, CanvasSize.Y - yDown);
    }

    /// <summary>A canvas point as a window pixel position (inverse of <see cref="WindowToCanvas"/>).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        var v = Viewport;
        return new Vector2(v.X + canvas.X / CanvasSize.X * v.Width, v.Y + (CanvasSize.Y - canvas.Y) / CanvasSize.Y * v.Height);
    }

    public bool IsOnCanvas(Vector2 canvas) => canvas.X >= 0 && canvas.Y >= 0 && canvas.X <= CanvasSize.X && canvas.Y <= CanvasSize.Y;

    /// <summary>A canvas rectangle (y up) in the pixels of a target of the canvas's size (y down), rounded to the
    /// nearest pixel edges and cut to the target (for the scissor rectangle).</summary>
    public static PixelRect CanvasRectToTarget(Rect r, Vector2 targetSize)
    {
        var x0 = (int)MathF.Round(r.XMin);
        var x1 = (int)MathF.Round(r.XMax);
        var y0 = (int)MathF.Round(targetSize.Y - r.YMax);
        var y1 = (int)MathF.Round(targetSize.Y - r.YMin);
        x0 = Math.Clamp(x0, 0, (int)targetSize.X);
        x1 = Math.Clamp(x1, 0, (int)targetSize.X);
        y0 = Math.Clamp(y0, 0, (int)targetSize.Y);
        y1 = Math.Clamp(y1, 0, (int)targetSize.Y);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
