/*
 * Turns a node's state into renderer calls, and holds the components that gate, order and clip a
 * subtree. A graphic takes its place, scale and inherited opacity from the DrawContext passed to
 * its draw call, and multiplies that opacity by its own alpha without storing the result. Image
 * narrows the rectangle for the fill first, then for the aspect ratio, and places the sprite's
 * layers as fractions of what is left. RectMask repeats the fill arithmetic for the image on its
 * own node, so a change to one calculation must be made in the other, or the clip and the picture
 * drift apart.
 */
using System.Numerics;

namespace Engine;

/// <summary>What a graphic needs while it is drawn: the renderer, the node's canvas rectangle and the opacity.</summary>
public readonly struct DrawContext
{
    public DrawContext(IRenderer renderer, ITextMetrics metrics, Rect worldRect, Vector2 scale, float alpha)
    {
        Renderer = renderer;
        Metrics = metrics;
        WorldRect = worldRect;
        Scale = scale;
        Alpha = alpha;
    }

    public IRenderer Renderer { get; }
    public ITextMetrics Metrics { get; }
    public Rect WorldRect { get; }
    public Vector2 Scale { get; }
    public float Alpha { get; }
}

/// <summary>A visible widget. Graphics with <see cref="RaycastTarget"/> receive the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha only, for layouts ("alpha" attribute).</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    protected internal abstract void Draw(in DrawContext ctx);

    /// <summary>
    /// The copy must be of the same type as the source, since the cast throws otherwise. A subclass
    /// that adds state overrides this and calls the base, or its clones keep the default values.
    /// </summary>
    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (Graphic)copy;
        g.Color = Color;
        g.RaycastTarget = RaycastTarget;
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>A picture: a sprite's layers tinted by the image colour; a plain rectangle without a sprite.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fill;
        // NaN would pass through Math.Clamp unchanged and reach the rectangle arithmetic, so a
        // value that is not finite becomes 0, an empty fill; 1.7 becomes 1.
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool PreserveAspect { get; set; }

    protected internal override void Draw(in DrawContext ctx)
    {
        var color = Color;
        // The two opacities multiply, so 0.5 on the image under 0.5 from the context draws at
        // 0.25. A product of 0.001 or less ends the draw before any renderer call.
        var a = color.A * ctx.Alpha;
        if (a <= 0.001f) return;
        color = color with { A = a };
        var rect = ctx.WorldRect;
        if (Type == ImageType.Filled)
        {
            if (_fill <= 0) return;
            rect = FillRect(rect);
        }
        // Fits the largest rectangle of the sprite's proportions and centres it. A 50 by 50 sprite
        // in a 200 by 100 rectangle has aspect 1, so w is min(200, 100) = 100, h is 100 and X
        // moves right by 50. The height test keeps the division away from zero.
        if (PreserveAspect && Sprite != null && Sprite.NativeHeight > 0)
        {
            var aspect = Sprite.NativeWidth / Sprite.NativeHeight;
            var w = MathF.Min(rect.Width, rect.Height * aspect);
            var h = w / aspect;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        // Absolute values keep the scale positive on a mirrored node, and the smaller axis wins
        // when the two differ.
        var scale = MathF.Min(MathF.Abs(ctx.Scale.X), MathF.Abs(ctx.Scale.Y));
        if (Sprite == null)
        {
            ctx.Renderer.FillShape(Shape.Solid, rect, color, scale);
            return;
        }
        foreach (var layer in Sprite.Layers)
        {
            // Layer areas are fractions of the rectangle: X 0.25 and width 0.5 in a rectangle at
            // 100 that is 200 wide give 150 and 100.
            var dest = new Rect(rect.X + layer.Area.X * rect.Width, rect.Y + layer.Area.Y * rect.Height,
                                layer.Area.Width * rect.Width, layer.Area.Height * rect.Height);
            switch (layer)
            {
                case ShapeLayer s:
                    ctx.Renderer.FillShape(s.Shape, dest, layer.Color * color, scale);
                    break;
                case GlyphLayer gl:
                    DrawGlyph(ctx, gl, dest, layer.Color * color);
                    break;
                case ImageLayer il:
                    // Pictures are drawn in a centred square: an 80 by 50 area gives side 50,
                    // moved right by 15. An empty area skips only this layer, because the break
                    // leaves the switch and not the loop.
                    var side = MathF.Min(dest.Width, dest.Height);
                    if (side <= 0) break;
                    ctx.Renderer.DrawPicture(il.Picture, new Rect(dest.X + (dest.Width - side) / 2, dest.Y + (dest.Height - side) / 2, side, side),
                        layer.Color * color);
                    break;
            }
        }
    }

    private static void DrawGlyph(in DrawContext ctx, GlyphLayer gl, Rect dest, Color color)
    {
        var size = MathF.Min(dest.Width, dest.Height) * gl.Scale;
        if (size < 2) return;
        float width = 0;
        foreach (var ch in gl.Text) width += ctx.Metrics.Advance(ch, size);
        // Text wider than 92% of the area is shrunk in proportion instead of being measured again,
        // which relies on advances growing linearly with size. In an area 100 wide, text measuring
        // 184 at size 40 drops to size 20 and width 92.
        if (width > dest.Width * 0.92f && width > 0)
        {
            size *= dest.Width * 0.92f / width;
            width = dest.Width * 0.92f;
        }
        // Measured after the shrink so that the final size is the one centred. Y grows upwards, so
        // the top edge is the centre plus half a line: an area from 0 to 40 with line height 20
        // gives 30.
        var lh = ctx.Metrics.LineHeight(size);
        var top = dest.Y + dest.Height / 2 + lh / 2;
        ctx.Renderer.DrawText(gl.Text, new Vector2(dest.X + (dest.Width - width) / 2, top), size, color);
    }

    /// <summary>
    /// Keeps the filled share against the chosen edge. With X 10, width 200 and fill 0.25, w is 50,
    /// starting at 160 for origin 1 and at 10 for any other value.
    /// </summary>
    private Rect FillRect(Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * _fill;
            return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        var h = r.Height * _fill;
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    /// <summary>Sizes the node to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Node.SetSize(Sprite.NativeWidth, Sprite.NativeHeight);
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var i = (Image)copy;
        i.Sprite = Sprite;
        i.Type = Type;
        i.FillMethod = FillMethod;
        i.FillOrigin = FillOrigin;
        i._fill = _fill;
        i.PreserveAspect = PreserveAspect;
    }
}

/// <summary>Opacity and interactivity of a whole subtree, without touching the children's own values.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        // A value that is not finite falls back to 1, so the group stays opaque, whereas
        // Image.FillAmount falls back to 0.
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (CanvasGroup)copy;
        g._alpha = _alpha;
        g.Interactable = Interactable;
        g.BlocksRaycasts = BlocksRaycasts;
        g.IgnoreParentGroups = IgnoreParentGroups;
    }

    /// <summary>Whether every group above the node (and on it) lets it interact.</summary>
    public static bool AllowsInteraction(Node node)
    {
        // Walks from the node to the root, and the first deciding group ends the walk. A group's
        // own Interactable is tested before IgnoreParentGroups, so a group that ignores its
        // parents can still block itself, while a blocking parent above it is not reached.
        // Disabled groups have no say.
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>
    /// Same walk as AllowsInteraction, decided by BlocksRaycasts, so a subtree can refuse
    /// interaction and still stop the pointer.
    /// </summary>
    public static bool AllowsRaycasts(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Marks a root of drawing. Root canvases are drawn by <see cref="SortingOrder"/>, then by root order.</summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        ((Canvas)copy).SortingOrder = SortingOrder;
    }
}

/// <summary>Clips the drawing and the pointer hits of the children to the node's rectangle; with
/// <see cref="FollowFill"/>, to the filled part of the node's image (a bar whose text changes colour as it fills).</summary>
public sealed class RectMask : Component
{
    public bool FollowFill { get; set; }

    /// <summary>The clipping rectangle in canvas space.</summary>
    public Rect ClipRect(Rect worldRect)
    {
        // Without a Filled image on this same node there is no fill to follow, and the whole
        // rectangle clips.
        if (!FollowFill || Node.GetComponent<Image>() is not { Type: ImageType.Filled } img) return worldRect;
        // FillAmount is already within 0 to 1, so the clip stays inside the node: 0.4 of a width
        // of 300 leaves 120, and 0 leaves an empty rectangle.
        var f = img.FillAmount;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            var w = worldRect.Width * f;
            return img.FillOrigin == 1 ? new Rect(worldRect.XMax - w, worldRect.Y, w, worldRect.Height) : new Rect(worldRect.X, worldRect.Y, w, worldRect.Height);
        }
        var h = worldRect.Height * f;
        return img.FillOrigin == 1 ? new Rect(worldRect.X, worldRect.YMax - h, worldRect.Width, h) : new Rect(worldRect.X, worldRect.Y, worldRect.Width, h);
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        ((RectMask)copy).FollowFill = FollowFill;
    }
}
