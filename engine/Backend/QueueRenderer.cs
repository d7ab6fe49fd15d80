using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nestling.Engine;
using EngineColor = Nestling.Engine.Color;
using EngineTexture = Nestling.Engine.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using NVector2 = System.Numerics.Vector2;

namespace Nestling.Backend;

/// <summary>
/// Draws a <see cref="RenderQueue"/>: the screen black, the camera's letterboxed picture rectangle in its
/// clear colour, the world pass through the camera (cut to that rectangle), then the screen pass in
/// pixels over everything. Clip commands nest; each narrows the one around it.
/// </summary>
internal sealed class QueueRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontTextMeasurer? _fonts;
    private readonly Stack<XnaRectangle> _clips = new();
    /// <summary>
    /// Surface size of the current Draw call. ToDevice flips y and cuts rectangles with it, so it
    /// is set before any conversion.
    /// </summary>
    private int _width, _height;
    /// <summary>
    /// Keeps the missing-font warning to once per renderer instead of once per text command.
    /// </summary>
    private bool _warnedText;

    public QueueRenderer(GraphicsDevice device, FontTextMeasurer? fonts)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new TextureCache(device);
        _fonts = fonts;
    }

    /// <summary>The area the last <see cref="Draw"/> covered with quads, in pixels (overlaps counted each time, clips not applied).</summary>
    public double DrawnPixels { get; private set; }

    /// <summary>Draws the queue onto the current render target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(RenderQueue queue, int width, int height)
    {
        DrawnPixels = 0;
        _width = width;
        _height = height;
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.Clear(XnaColor.Black);
        var screenProjection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        var whole = new XnaRectangle(0, 0, width, height);

        // a screen-wide cover (the splash, a full-screen background) hides all drawn before it
        int first = FirstShown(queue.Screen, width, height);
        if (first >= 0 && _framesDrawn > 0)
        {
            // what it hides shows when it goes: its pictures are decoded ahead on workers, as a drawn one's
            // would be, so that they are there the frame it goes (after the first frame: that one is the
            // pupil's first picture and has the machine to itself)
            ReadAhead(queue.World, queue.World.Count);
            ReadAhead(queue.Screen, first);
        }
        _framesDrawn++;
        var camera = queue.Camera;
        if (first < 0 && camera is not null && !camera.IsDestroyed)
        {
            var picture = camera.PixelRect;
            var pictureDevice = ToDevice(picture);

            _batch.Begin(screenProjection);
            SetScissor(pictureDevice);
            _batch.Quad(_textures.Get(null), picture.Min, new NVector2(picture.XMax, picture.Y), picture.Max,
                new NVector2(picture.X, picture.YMax), RenderQueue.FullUv, Premultiplied(queue.ClearColor));
            DrawnPixels += picture.Width * picture.Height;
            _batch.Flush();

            var (scale, offset) = ScreenMath.WorldToScreen(picture, camera.Transform.Position.XY(), camera.OrthographicSize);
            var worldToScreen = Matrix.CreateScale(scale.X, scale.Y, 1) * Matrix.CreateTranslation(offset.X, offset.Y, 0);
            DrawPass(queue.World, worldToScreen * screenProjection, pictureDevice, scale, offset);
        }

        DrawPass(queue.Screen, screenProjection, whole, NVector2.One, NVector2.Zero, Math.Max(0, first));
    }

    // Where runs of quads that may cover the whole screen start, found afresh each frame, and the boxes of
    // the run being looked at.
    private readonly List<int> _covers = new();
    private readonly List<Rect> _run = new();

    /// <summary>Quads of one picture drawn one after another that tile the screen (a sliced fill: nine) are looked at as one cover, up to this many.</summary>
    private const int MaxCoverRun = 16;

    /// <summary>
    /// The index of the command of the screen pass from which the frame shows: the start of the last cover
    /// of the whole screen, a quad at full alpha of a picture known to be opaque (a fill's white included)
    /// outside any clip, or a run of such quads of one picture tiling the screen. Nothing before it shows,
    /// so it is not drawn, and its pictures are neither decoded nor uploaded for a frame that would not
    /// show them (the lobby under the splash, say). -1 when nothing covers the screen.
    /// </summary>
    private int FirstShown(List<DrawCommand> screen, int width, int height)
    {
        _covers.Clear();
        _run.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(screen);
        var whole = new Rect(0, 0, width, height);
        int depth = 0, runStart = -1;
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var c = ref span[i];
            if (c.Kind == DrawKind.PushClip) depth++;
            else if (c.Kind == DrawKind.PopClip && depth > 0) depth--;
            if (c.Kind != DrawKind.Quad || depth > 0 || c.Color.A < 1f || !IsBox(c, out var box))
            {
                runStart = -1;
                continue;
            }
            if (runStart < 0 || _run.Count >= MaxCoverRun || span[runStart].Texture != c.Texture)
            {
                runStart = i;
                _run.Clear();
            }
            _run.Add(box);
            if (Tiles(_run, whole) && (_covers.Count == 0 || _covers[^1] != runStart)) _covers.Add(runStart);
        }
        // the topmost first: only it and those under it until one is opaque need their pictures
        for (int k = _covers.Count - 1; k >= 0; k--)
        {
            var texture = span[_covers[k]].Texture ?? EngineTexture.White;
            _textures.Get(texture);
            if (texture.IsKnownOpaque) return _covers[k];
        }
        return -1;
    }

    private int _framesDrawn;

    private void ReadAhead(List<DrawCommand> commands, int count)
    {
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands)[..count])
            if (c.Kind == DrawKind.Quad && c.Texture is { } texture && !_textures.IsUploaded(texture)) texture.BeginLoad();
    }

    private const float Eps = 0.01f;

    /// <summary>True when the quad is an axis-aligned rectangle (each corner of its box once, not a turned or thin one), given as <paramref name="box"/>.</summary>
    internal static bool IsBox(in DrawCommand c, out Rect box)
    {
        var min = NVector2.Min(NVector2.Min(c.P0, c.P1), NVector2.Min(c.P2, c.P3));
        var max = NVector2.Max(NVector2.Max(c.P0, c.P1), NVector2.Max(c.P2, c.P3));
        box = Rect.FromMinMax(min, max);
        if (max.X - min.X <= 2 * Eps || max.Y - min.Y <= 2 * Eps) return false;
        int seen = 0;
        foreach (var p in (ReadOnlySpan<NVector2>)[c.P0, c.P1, c.P2, c.P3])
        {
            bool left = MathF.Abs(p.X - min.X) <= Eps, right = MathF.Abs(p.X - max.X) <= Eps;
            bool bottom = MathF.Abs(p.Y - min.Y) <= Eps, top = MathF.Abs(p.Y - max.Y) <= Eps;
            if (!(left || right) || !(bottom || top)) return false;
            seen |= 1 << ((left ? 0 : 1) + (bottom ? 0 : 2));
        }
        return seen == 0b1111;
    }

    /// <summary>True when the boxes together cover all of <paramref name="screen"/> (to a pixel's area in all, from
    /// rounding along their shared edges): the sum of their areas on it less their overlaps, which their union is never under.</summary>
    internal static bool Tiles(List<Rect> boxes, Rect screen)
    {
        double covered = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            covered += Overlap(boxes[i], screen);
            for (int j = 0; j < i; j++) covered -= Overlap(boxes[i], boxes[j]);
        }
        return covered >= (double)screen.Width * screen.Height - 1.0;
    }

    private static double Overlap(Rect a, Rect b)
    {
        double w = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X), h = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private void DrawPass(List<DrawCommand> commands, Matrix projection, XnaRectangle bounds, NVector2 scale, NVector2 offset, int first = 0)
    {
        _clips.Clear();
        _clips.Push(bounds);
        _batch.Begin(projection);
        SetScissor(bounds);
        // pixels per pass unit, for rasterising text at the size it appears on screen
        float pixelsPerUnit = MathF.Abs(scale.Y) > 0 ? MathF.Abs(scale.Y) : 1;
        double pixelsPerArea = Math.Abs((double)scale.X * scale.Y);

        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands)[first..])
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Color.A <= 0) break;
                    _batch.Quad(_textures.Get(c.Texture), c.P0, c.P1, c.P2, c.P3, c.Uv, Premultiplied(c.Color));
                    DrawnPixels += QuadArea(c.P0, c.P1, c.P2, c.P3) * pixelsPerArea;
                    break;
                case DrawKind.Text:
                    DrawText(c, pixelsPerUnit);
                    break;
                case DrawKind.PushClip:
                {
                    var r = c.Clip;
                    var min = r.Min * scale + offset;
                    var max = r.Max * scale + offset;
                    var device = ToDevice(Rect.FromMinMax(NVector2.Min(min, max), NVector2.Max(min, max)));
                    var clip = XnaRectangle.Intersect(_clips.Peek(), device);
                    _batch.Flush();
                    _clips.Push(clip);
                    SetScissor(clip);
                    break;
                }
                case DrawKind.PopClip:
                    // an unmatched pop leaves the pass's own bounds in place
                    if (_clips.Count <= 1) break;
                    _batch.Flush();
                    _clips.Pop();
                    SetScissor(_clips.Peek());
                    break;
            }
        }
        _batch.Flush();
    }

    private void DrawText(in DrawCommand c, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.Color.A <= 0) return;
        if (_fonts is null)
        {
            if (!_warnedText) EngineLog.Warning("text is not drawn: the font did not load");
            _warnedText = true;
            return;
        }
        // At 72 pixels per unit, size 0.5 asks for a 36-pixel font; BeginText gets 1/72 to bring
        // the glyphs back to pass units.
        var (font, fontScale) = _fonts.FontFor(c.FontSize * pixelsPerUnit);
        _batch.BeginText(c.P0, 1 / pixelsPerUnit);
        font.DrawText(_batch, c.Text, Vector2.Zero, Premultiplied(c.Color), 0f, Vector2.Zero, new Vector2(fontScale));
    }

    // the corners in order around the quad (shoelace)
    private static double QuadArea(NVector2 a, NVector2 b, NVector2 c, NVector2 d)
        => Math.Abs((double)(a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2;

    private XnaRectangle ToDevice(Rect screen)
    {
        var (x, y, w, h) = ScreenMath.ToDeviceRect(screen, _width, _height);
        return new XnaRectangle(x, y, w, h);
    }

    private void SetScissor(XnaRectangle r)
    {
        _batch.Flush();
        _device.ScissorRectangle = r;
    }

    private static XnaColor Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        // Colour is multiplied by the clamped alpha to match the premultiplied textures: (1, 0.5,
        // 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    public void Dispose() => _batch.Dispose();
}
