using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nestling.Engine;
using EngineColor = Nestling.Engine.Color;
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
    private int _width, _height;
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

        var camera = queue.Camera;
        if (camera is not null && !camera.IsDestroyed)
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

        DrawPass(queue.Screen, screenProjection, whole, NVector2.One, NVector2.Zero);
    }

    private void DrawPass(List<DrawCommand> commands, Matrix projection, XnaRectangle bounds, NVector2 scale, NVector2 offset)
    {
        _clips.Clear();
        _clips.Push(bounds);
        _batch.Begin(projection);
        SetScissor(bounds);
        // pixels per pass unit, for rasterising text at the size it appears on screen
        float pixelsPerUnit = MathF.Abs(scale.Y) > 0 ? MathF.Abs(scale.Y) : 1;
        double pixelsPerArea = Math.Abs((double)scale.X * scale.Y);

        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands))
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
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    public void Dispose() => _batch.Dispose();
}
