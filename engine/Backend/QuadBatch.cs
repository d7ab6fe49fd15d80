using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Nestling.Backend;

/// <summary>
/// Collects textured, coloured quads and draws them in as few calls as the texture changes allow.
/// Every quad of a pass goes through here (sprites, rotated sprites, glyphs), so their order is the
/// submission order. Colours are premultiplied; the blend state expects that.
///
/// Glyph quads come from the font library in its own space (pixels, y down from the text's top-left);
/// <see cref="BeginText"/> sets the map from that space into the pass's coordinates.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 2048;

    private readonly GraphicsDevice _device;
    // the plainest effect, a picture times the vertex colour, is all a quad needs, and a software
    // renderer compiles an effect's shaders in the frame that first draws with it: this one costs least
    private readonly SpriteEffect _effect;
    private Matrix _projection;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private XnaTexture? _texture;
    private int _quads;

    private Vector2 _textOrigin;
    private float _textUnitsPerPixel = 1;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new SpriteEffect(device);
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // corners in order 0 bottom-left, 1 bottom-right, 2 top-right, 3 top-left
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v; _indices[i + 4] = (short)(v + 2); _indices[i + 5] = (short)(v + 3);
        }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Starts a run of quads with this projection (pass coordinates to clip space).</summary>
    public void Begin(Matrix projection)
    {
        _projection = projection;
    }

    /// <summary>A quad given by its corners bottom-left, bottom-right, top-right, top-left; uv is (u0, v0, u1, v1), v from the top.</summary>
    public void Quad(XnaTexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, System.Numerics.Vector4 uv, Color color)
    {
        Reserve(texture);
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), color, new Vector2(uv.X, uv.W));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), color, new Vector2(uv.Z, uv.W));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), color, new Vector2(uv.Z, uv.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), color, new Vector2(uv.X, uv.Y));
        _quads++;
    }

    /// <summary>Maps the next glyph quads: pass = origin + (x, -y) * unitsPerPixel.</summary>
    public void BeginText(Vector2 origin, float unitsPerPixel)
    {
        _textOrigin = origin;
        _textUnitsPerPixel = unitsPerPixel;
    }

    void IFontStashRenderer2.DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture);
        int v = _quads * 4;
        _vertices[v] = Glyph(bottomLeft);
        _vertices[v + 1] = Glyph(bottomRight);
        _vertices[v + 2] = Glyph(topRight);
        _vertices[v + 3] = Glyph(topLeft);
        _quads++;
    }

    private VertexPositionColorTexture Glyph(in VertexPositionColorTexture g)
    {
        var p = new Vector3(_textOrigin.X + g.Position.X * _textUnitsPerPixel, _textOrigin.Y - g.Position.Y * _textUnitsPerPixel, 0);
        return new VertexPositionColorTexture(p, g.Color, g.TextureCoordinate);
    }

    private void Reserve(XnaTexture texture)
    {
        if (_quads > 0 && (texture != _texture || _quads == MaxQuads)) Flush();
        _texture = texture;
    }

    /// <summary>Draws what was collected; call before the scissor or projection changes.</summary>
    public void Flush()
    {
        if (_quads == 0 || _texture is null) { _quads = 0; return; }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        // the sprite effect puts its own map of the viewport's pixels after the one given: undone here
        var vp = _device.Viewport;
        var pixels = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, -1);
        if (_device.UseHalfPixelOffset)
        {
            pixels.M41 += -0.5f * pixels.M11;
            pixels.M42 += -0.5f * pixels.M22;
        }
        _effect.TransformMatrix = _projection * Matrix.Invert(pixels);
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // after Apply, which sets the effect's own (empty) texture parameter on the device
            _device.Textures[0] = _texture;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}
