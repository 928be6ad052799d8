/*
 * Darkens the screen except for one rectangle, whose place and size are read from a table of named
 * values. Draw looks the values up on each call, so changing them on the Material is enough to
 * move the hole. It then fills the area around the hole and adds glow strips along its edges.
 */
using System.Numerics;

namespace Engine;

/// <summary>Named float and vector properties a graphic reads while drawing (a stand-in for a shader material).</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, float> _floats = new();

    public string Name { get; set; } = "material";

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>
    /// A name that was not set reads as 0, so a material without sizes leaves no hole. HasFloat
    /// tells a stored 0 from a missing one.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Copy()
    {
        var m = new Material { Name = Name };
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}

/// <summary>
/// A full-screen darkening with a clear rectangle. The rectangle comes from the material: "_Center" (x, y in canvas
/// units from the canvas centre), "_SilderX" and "_SilderY" (its half-width and half-height).
/// </summary>
public sealed class SpotlightImage : Graphic
{
    public SpotlightImage()
    {
        Color = new Color(0, 0, 0, 0.62f);
    }

    public Material Material { get; set; } = new() { Name = "spotlight" };

    /// <summary>Width of the soft glow drawn around the clear rectangle.</summary>
    public float Glow { get; set; } = 6f;

    protected internal override void Draw(in DrawContext ctx)
    {
        var a = Color.A * ctx.Alpha;
        if (a <= 0.001f) return;
        var color = Color with { A = a };
        var screen = ctx.WorldRect;
        var canvas = EngineHost.HasCurrent ? EngineHost.Current.CanvasSize : new Vector2(720, 1280);
        var c = Material.GetVector("_Center");
        // On a 720x1280 canvas, a centre of (100, -200) with half sizes 50 and 30 gives a hole
        // from 410 to 510 in x and 410 to 470 in y.
        var cx = canvas.X / 2 + c.X;
        var cy = canvas.Y / 2 + c.Y;
        var hx = MathF.Max(0, Material.GetFloat("_SilderX"));
        var hy = MathF.Max(0, Material.GetFloat("_SilderY"));
        // Cutting the hole to the screen keeps the bands from getting negative sizes or reaching
        // outside it.
        var hole = Rect.FromMinMax(new Vector2(cx - hx, cy - hy), new Vector2(cx + hx, cy + hy)).Intersect(screen);
        var r = ctx.Renderer;
        if (hole.Width <= 0 || hole.Height <= 0)
        {
            r.FillShape(Shape.Solid, screen, color, 1);
            return;
        }
        // Four bands around the hole.
        Fill(r, new Rect(screen.X, hole.YMax, screen.Width, screen.YMax - hole.YMax), color);
        Fill(r, new Rect(screen.X, screen.Y, screen.Width, hole.Y - screen.Y), color);
        // The side bands take only the hole's height; overlapping the full-width bands would
        // darken the shared corners twice.
        Fill(r, new Rect(screen.X, hole.Y, hole.X - screen.X, hole.Height), color);
        Fill(r, new Rect(hole.XMax, hole.Y, screen.XMax - hole.XMax, hole.Height), color);
        if (Glow > 0)
        {
            var glow = new Color(1, 0.9f, 0.6f, 0.5f * ctx.Alpha);
            var g = Glow;
            // The strips lie just outside the hole, half of Glow thick. The top and bottom ones
            // run past the corners to close the frame.
            r.FillShape(Shape.Solid, new Rect(hole.X - g, hole.YMax, hole.Width + 2 * g, g * 0.5f), glow, 1);
            r.FillShape(Shape.Solid, new Rect(hole.X - g, hole.Y - g * 0.5f, hole.Width + 2 * g, g * 0.5f), glow, 1);
            r.FillShape(Shape.Solid, new Rect(hole.X - g * 0.5f, hole.Y, g * 0.5f, hole.Height), glow, 1);
            r.FillShape(Shape.Solid, new Rect(hole.XMax, hole.Y, g * 0.5f, hole.Height), glow, 1);
        }
    }

    private static void Fill(IRenderer r, Rect rect, Color c)
    {
        // A hole that touches a screen edge leaves an empty band there.
        if (rect.Width > 0 && rect.Height > 0) r.FillShape(Shape.Solid, rect, c, 1);
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var s = (SpotlightImage)copy;
        // The clone gets its own material, so moving one hole leaves the other in place.
        s.Material = Material.Copy();
        s.Glow = Glow;
    }
}
