using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.MonoGame;

/// <summary>Figures of the last drawn frame.</summary>
public readonly record struct RenderStats(int DrawCalls, int Sprites, int Shapes, int Texts, int Lines, int Clips, int Pictures = 0);

/// <summary>
/// Draws the engine's frame into a render target of the canvas's size, then that target into the window.
/// Everything comes from one texture: the top rows hold the shapes, drawn on the CPU (<see cref="ShapeAtlas"/>),
/// the rows below them the pictures (<see cref="PictureAtlas"/>), and the font system packs its glyphs into the
/// rest, so a frame is one sprite batch that only breaks where a clip rectangle starts or ends. Colours are
/// premultiplied. A frame's quads are kept until it ends and go to the batch after <see cref="Occlusion"/> has taken
/// out what later opaque rectangles hide, so that stacked pages and panels are not filled pixel by pixel again.
/// </summary>
public sealed class CanvasRenderer : IRenderer, ICanvasCapture, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _texture;
    private readonly ShapeAtlas _shapes;
    private readonly PictureAtlas _pictures;
    private readonly FontSystem _fonts;
    private readonly List<AtlasQuad> _quads = new();
    // The clips open now, as indices into the frame's clips (a quad keeps the index of the one it is drawn under).
    private readonly Stack<int> _clipIndices = new();
    private readonly List<PixelRect> _frameClips = new();
    private readonly List<Quad> _frame = new();
    private OcclusionQuad[] _plan = new OcclusionQuad[256];
    private readonly Occlusion _occlusion = new();
    private readonly QuadRecorder _recorder;
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private uint[]? _upload;
    private long _drawsAtBegin, _spritesAtBegin;
    private int _shapesDrawn, _textsDrawn, _linesDrawn, _clipsUsed, _picturesDrawn;
    private bool _inFrame;
    private XnaColor? _pendingClear;
    private bool _batchEmpty;
    private bool _warnedAtlasFull;
    private bool _resetGlyphs;
    private bool _anyFrame;

    public CanvasRenderer(GraphicsDevice device, byte[] fontData, System.Numerics.Vector2 canvasSize, int textureSize = 4096, int shapeRows = 512,
                          int pictureRows = 512)
    {
        _device = device;
        CanvasSize = canvasSize;
        var w = (int)canvasSize.X;
        var h = (int)canvasSize.Y;
        Target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        textureSize = Math.Min(textureSize, MaxTextureSize(device));
        shapeRows = Math.Min(shapeRows, textureSize / 4);
        pictureRows = Math.Clamp(pictureRows, 64, textureSize / 4);
        _texture = new Texture2D(device, textureSize, textureSize, false, SurfaceFormat.Color);
        _shapes = new ShapeAtlas(textureSize, shapeRows);
        _pictures = new PictureAtlas(textureSize, pictureRows, shapeRows);
        _fonts = new FontSystem(new FontSystemSettings
        {
            TextureWidth = textureSize,
            TextureHeight = textureSize,
            PremultiplyAlpha = true,
            ExistingTexture = _texture,
            ExistingTextureUsedSpace = new XnaRectangle(0, 0, textureSize, shapeRows + pictureRows),
        })
        {
            UseKernings = false,
            DefaultCharacter = FontTextMetrics.Missing,
        };
        _fonts.AddFont(fontData);
        _fonts.CurrentAtlasFull += (_, _) =>
        {
            // The rest of this frame draws new glyphs from an extra texture; the next frame starts the glyphs
            // afresh in the shared texture (they are drawn again as they are used), so memory stays bounded.
            _resetGlyphs = true;
            if (_warnedAtlasFull) return;
            _warnedAtlasFull = true;
            Log.Warning("glyph atlas is full: glyphs are cached afresh from the next frame");
        };
        Metrics = new FontTextMetrics(_fonts);
        _batch = new SpriteBatch(device);
        _recorder = new QuadRecorder(this);
        UploadShapes();
    }

    public System.Numerics.Vector2 CanvasSize { get; }

    /// <summary>The canvas as last drawn (screenshots read this, never the window).</summary>
    public RenderTarget2D Target { get; }

    public FontTextMetrics Metrics { get; }

    public RenderStats LastFrame { get; private set; }

    /// <summary>Rows of the shape region used so far and the number of glyph textures.</summary>
    public int ShapeRowsUsed => _shapes.UsedHeight;

    /// <summary>The shared texture's side in texels (4 bytes each).</summary>
    public int TextureSize => _texture.Width;

    /// <summary>The rows the pictures have, the rows used so far, the pictures packed and the times it was full.</summary>
    public int PictureRows => _pictures.Height;
    public int PictureRowsUsed => _pictures.UsedHeight;
    public int PicturesPacked => _pictures.Packed;
    public int PictureResets => _pictures.Resets;
    public int GlyphTextures => _fonts.Atlases.Count;

    /// <summary>How often the glyph cache was full and started afresh.</summary>
    public int GlyphResets { get; private set; }

    private static int MaxTextureSize(GraphicsDevice device) => device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;

    // ---------------------------------------------------------------- IRenderer

    /// <summary>Milliseconds a frame may spend rasterising the glyphs of texts that are not drawn yet.</summary>
    public const double GlyphBudgetMs = 5;

    public void Begin(System.Numerics.Vector2 canvasSize, Color clearColor)
    {
        if (_resetGlyphs) ResetGlyphs();
        _pictures.BeginFrame();
        Metrics.RasterisePending(_glyphTarget ??= new GlyphTarget(_device), GlyphBudgetMs);
        _drawsAtBegin = _device.Metrics.DrawCount;
        _spritesAtBegin = _device.Metrics.SpriteCount;
        _shapesDrawn = _textsDrawn = _linesDrawn = _clipsUsed = _picturesDrawn = 0;
        _clipIndices.Clear();
        _frameClips.Clear();
        _frame.Clear();
        _device.SetRenderTarget(Target);
        // The clear waits for the end of the frame: an opaque rectangle over the whole canvas drawn before anything
        // else (a screen's background) becomes the clear colour instead of one more full-canvas blend.
        _pendingClear = Opaque(clearColor);
        _batchEmpty = true;
        _inFrame = true;
    }

    private readonly List<AtlasQuad> _prepared = new();

    /// <summary>Gets the shape pieces of the images under <paramref name="root"/> (shown or not) ready for a zoom from
    /// <paramref name="largestScale"/> times their size down to it (a page that zooms in): they are drawn into the
    /// atlas now and uploaded with the next frame, not one or two in every frame of the zoom.</summary>
    public void PrepareShapes(Node root, float largestScale)
    {
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Sprite is not { } sprite) continue;
            var rect = image.Node.WorldRect;
            var world = image.Node.WorldScale;
            var scale = MathF.Min(MathF.Abs(world.X), MathF.Abs(world.Y));
            foreach (var layer in sprite.Layers)
            {
                if (layer is ShapeLayer s)
                    ShapeQuads.PrepareZoom(s.Shape, layer.Area.Width * rect.Width, layer.Area.Height * rect.Height, scale, largestScale,
                        _shapes, _prepared);
            }
        }
    }

    public void FillShape(in Shape shape, Rect dest, Color color, float scale)
    {
        if (color.A <= 0.001f) return;
        if (_batchEmpty && _pendingClear != null && _clipIndices.Count == 0 && shape.Kind == ShapeKind.Rect && color.A >= 1f &&
            dest.XMin <= 0 && dest.YMin <= 0 && dest.XMax >= CanvasSize.X && dest.YMax >= CanvasSize.Y)
        {
            _pendingClear = Opaque(color);
            _shapesDrawn++;
            return;
        }
        _batchEmpty = false;
        _quads.Clear();
        ShapeQuads.Build(shape, dest, scale, _shapes, CanvasSize.Y, _quads);
        var c = Premultiplied(color);
        foreach (var q in _quads)
        {
            var src = q.Source;
            var effects = (q.FlipX ? SpriteEffects.FlipHorizontally : 0) | (q.FlipY ? SpriteEffects.FlipVertically : 0);
            Add(_texture, new XnaVector2(q.X, q.Y), new XnaRectangle(src.X, src.Y, src.Width, src.Height), c, 0, XnaVector2.Zero,
                new XnaVector2(q.Width / src.Width, q.Height / src.Height), effects, solid: src == _shapes.Solid);
        }
        _shapesDrawn++;
    }

    public void DrawPicture(Picture picture, Rect dest, Color color)
    {
        if (color.A <= 0.001f || !(dest.Width > 0) || !(dest.Height > 0)) return;
        if (_pictures.Get(picture, MathF.Max(dest.Width, dest.Height)) is not { } src) return;
        _batchEmpty = false;
        var y = CanvasSize.Y - dest.YMax;
        Add(_texture, new XnaVector2(dest.X, y), new XnaRectangle(src.X, src.Y, src.Width, src.Height), Premultiplied(color), 0,
            XnaVector2.Zero, new XnaVector2(dest.Width / src.Width, dest.Height / src.Height), SpriteEffects.None);
        _picturesDrawn++;
    }

    public void DrawText(string text, System.Numerics.Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0.001f) return;
        var (size, scale) = FontSizes.Resolve(fontSize);
        if (size == 0) return;
        var font = Metrics.FontAt(size);
        _batchEmpty = false;
        var pos = new XnaVector2(topLeft.X, CanvasSize.Y - topLeft.Y);
        if (scale == 1f)
        {
            // Whole pixels keep the glyphs crisp.
            pos = new XnaVector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            font.DrawText(_recorder, text, pos, Premultiplied(color));
        }
        else
        {
            font.DrawText(_recorder, text, pos, Premultiplied(color), 0, XnaVector2.Zero, new XnaVector2(scale, scale));
        }
        _textsDrawn++;
    }

    public void DrawLine(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float width, Color color)
    {
        if (color.A <= 0.001f || !(width > 0)) return;
        var (x, y, length, angle) = ShapeQuads.Line(from, to, CanvasSize.Y);
        if (!(length > 0.001f)) return;
        _batchEmpty = false;
        var s = _shapes.Solid;
        // The solid source is 2 x 2 texels: the origin at its left middle keeps the line centred on its path.
        Add(_texture, new XnaVector2(x, y), new XnaRectangle(s.X, s.Y, s.Width, s.Height), Premultiplied(color), angle,
            new XnaVector2(0, s.Height / 2f), new XnaVector2(length / s.Width, width / s.Height), SpriteEffects.None);
        _linesDrawn++;
    }

    public void PushClip(Rect clip)
    {
        var r = CanvasMapping.CanvasRectToTarget(clip, CanvasSize);
        if (_clipIndices.Count > 0 && _frameClips[_clipIndices.Peek()] == r)
        {
            _clipIndices.Push(_clipIndices.Peek());
            return;
        }
        _frameClips.Add(r);
        _clipIndices.Push(_frameClips.Count - 1);
        _clipsUsed++;
    }

    public void PopClip()
    {
        if (_clipIndices.Count > 0) _clipIndices.Pop();
    }

    public void End()
    {
        if (!_inFrame) return;
        _inFrame = false;
        Submit();
        _clipIndices.Clear();
        _device.SetRenderTarget(null);
        _anyFrame = true;
        LastFrame = new RenderStats((int)(_device.Metrics.DrawCount - _drawsAtBegin), (int)(_device.Metrics.SpriteCount - _spritesAtBegin),
            _shapesDrawn, _textsDrawn, _linesDrawn, _clipsUsed, _picturesDrawn);
    }

    // ---------------------------------------------------------------- window and pictures

    /// <summary>Draws the canvas into the window's back buffer at the letterboxed viewport (bars black).</summary>
    public void Present(PixelRect viewport)
    {
        _device.SetRenderTarget(null);
        _device.Clear(XnaColor.Black);
        if (viewport.IsEmpty) return;
        var exact = viewport.Width == Target.Width && viewport.Height == Target.Height;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(Target, new XnaRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), XnaColor.White);
        _batch.End();
    }

    /// <summary>Saves the canvas as last drawn as a PNG (the render target, not the window).</summary>
    public void SaveCanvasPng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        using (var fs = File.Create(temp))
            Target.SaveAsPng(fs, Target.Width, Target.Height);
        File.Move(temp, path, true);
    }

    /// <summary>The canvas's pixels as RGBA bytes (top row first).</summary>
    public byte[] ReadCanvas()
    {
        var data = new byte[Target.Width * Target.Height * 4];
        Target.GetData(data);
        return data;
    }

    /// <summary>The canvas as last drawn (screen recording); null before the first frame and while one is drawn.</summary>
    public CanvasPixels? CaptureCanvas()
    {
        if (!_anyFrame || _inFrame) return null;
        return new CanvasPixels(Target.Width, Target.Height, ReadCanvas());
    }

    private GlyphTarget? _glyphTarget;

    /// <summary>Where glyphs are rasterised ahead of use: the device for the atlas, and no quads drawn.</summary>
    private sealed class GlyphTarget(GraphicsDevice device) : FontStashSharp.Interfaces.IFontStashRenderer2
    {
        public GraphicsDevice GraphicsDevice { get; } = device;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
                             ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
        }
    }

    private void ResetGlyphs()
    {
        _resetGlyphs = false;
        GlyphResets++;
        var extra = _fonts.Atlases.Select(a => a.Texture).Where(t => !ReferenceEquals(t, _texture)).ToList();
        _fonts.Reset();
        Metrics.ForgetFonts();
        foreach (var t in extra) t.Dispose();
    }

    // ---------------------------------------------------------------- batch

    /// <summary>One sprite of the frame, as the batch takes it, and the clip it is drawn under (-1: none).</summary>
    private readonly record struct Quad(Texture2D Texture, XnaVector2 Position, XnaRectangle Source, XnaColor Color, float Rotation,
        XnaVector2 Origin, XnaVector2 Scale, SpriteEffects Effects, int Clip);

    private void Add(Texture2D texture, XnaVector2 position, XnaRectangle source, XnaColor color, float rotation, XnaVector2 origin,
                     XnaVector2 scale, SpriteEffects effects, bool solid = false)
    {
        var clip = _clipIndices.Count > 0 ? _clipIndices.Peek() : -1;
        if (_frame.Count == _plan.Length) Array.Resize(ref _plan, _plan.Length * 2);
        ref var plan = ref _plan[_frame.Count];
        plan.Clip = clip < 0 ? null : _frameClips[clip];
        plan.Bounds = Corners(position, source, rotation, origin, scale);
        plan.Solid = solid && rotation == 0;
        plan.Opaque = plan.Solid && color.A == 255;
        _frame.Add(new Quad(texture, position, source, color, rotation, origin, scale, effects, clip));
    }

    /// <summary>Where the batch puts a sprite's corners, by its own sums; the box around them when it is rotated.</summary>
    private static QuadRect Corners(XnaVector2 position, XnaRectangle source, float rotation, XnaVector2 origin, XnaVector2 scale)
    {
        var w = source.Width * scale.X;
        var h = source.Height * scale.Y;
        var ox = origin.X * scale.X;
        var oy = origin.Y * scale.Y;
        if (rotation == 0)
        {
            var x = position.X - ox;
            var y = position.Y - oy;
            return new QuadRect(MathF.Min(x, x + w), MathF.Min(y, y + h), MathF.Max(x, x + w), MathF.Max(y, y + h));
        }
        var (sin, cos) = MathF.SinCos(rotation);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Corner(float cx, float cy)
        {
            var px = position.X + cx * cos - cy * sin;
            var py = position.Y + cx * sin + cy * cos;
            minX = MathF.Min(minX, px);
            minY = MathF.Min(minY, py);
            maxX = MathF.Max(maxX, px);
            maxY = MathF.Max(maxY, py);
        }
        Corner(-ox, -oy);
        Corner(w - ox, -oy);
        Corner(-ox, h - oy);
        Corner(w - ox, h - oy);
        // A pixel's worth of margin: the box only ever decides that a rotated sprite is hidden, never that it hides.
        return new QuadRect(minX - 1, minY - 1, maxX + 1, maxY + 1);
    }

    /// <summary>The frame's sprites to the batch, less what later opaque rectangles hide, one batch per run of one clip.</summary>
    private void Submit()
    {
        // New shapes were drawn into the CPU copy during the frame; they must be on the texture before it draws.
        UploadShapes();
        if (_pendingClear is { } clear)
        {
            _device.RasterizerState = RasterizerState.CullNone; // a scissor left on would cut the clear
            _device.Clear(clear);
            _pendingClear = null;
        }
        var plan = _plan.AsSpan(0, _frame.Count);
        _occlusion.Plan(plan, _shapes.Solid.Width);
        var open = false;
        var batchClip = int.MinValue;
        for (var i = 0; i < _frame.Count; i++)
        {
            if (plan[i].PieceCount == 0) continue;
            var q = _frame[i];
            if (!open || q.Clip != batchClip)
            {
                if (open) _batch.End();
                StartBatch(q.Clip < 0 ? null : _frameClips[q.Clip]);
                open = true;
                batchClip = q.Clip;
            }
            if (plan[i].PieceCount < 0)
            {
                _batch.Draw(q.Texture, q.Position, q.Source, q.Color, q.Rotation, q.Origin, q.Scale, q.Effects, 0);
                continue;
            }
            for (var k = plan[i].PieceStart; k < plan[i].PieceStart + plan[i].PieceCount; k++)
            {
                var piece = _occlusion.Pieces[k];
                var (sx, sy) = Occlusion.ScaleFor(piece, q.Source.Width);
                _batch.Draw(q.Texture, new XnaVector2(piece.X0, piece.Y0), q.Source, q.Color, 0, XnaVector2.Zero, new XnaVector2(sx, sy),
                    SpriteEffects.None, 0);
            }
        }
        if (open) _batch.End();
        _frame.Clear();
    }

    private void StartBatch(PixelRect? clip)
    {
        if (clip is { } r) _device.ScissorRectangle = new XnaRectangle(r.X, r.Y, r.Width, r.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip == null ? RasterizerState.CullNone : _scissor);
    }

    /// <summary>Takes the font system's glyph sprites into the frame, as its own sprite batch renderer would draw them.</summary>
    private sealed class QuadRecorder(CanvasRenderer renderer) : FontStashSharp.Interfaces.IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => renderer._device;

        public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
            renderer.Add(texture, pos, src ?? new XnaRectangle(0, 0, texture.Width, texture.Height), color, rotation, XnaVector2.Zero, scale,
                SpriteEffects.None);
    }

    private void UploadShapes()
    {
        if (_shapes.TakeDirty(out var r))
        {
            _upload = _shapes.CopyRegion(r, _upload);
            _texture.SetData(0, new XnaRectangle(r.X, r.Y, r.Width, r.Height), _upload, 0, r.Width * r.Height);
        }
        if (_pictures.TakeDirty(out var p))
        {
            _upload = _pictures.CopyRegion(p, _upload);
            _texture.SetData(0, new XnaRectangle(p.X, _pictures.Top + p.Y, p.Width, p.Height), _upload, 0, p.Width * p.Height);
        }
    }

    private static XnaColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static XnaColor Opaque(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);

    public void Dispose()
    {
        _batch.Dispose();
        _fonts.Dispose();
        _texture.Dispose();
        Target.Dispose();
        _scissor.Dispose();
    }
}
