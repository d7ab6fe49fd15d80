using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Nestling.Engine.Texture2D;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Nestling.Backend;

/// <summary>
/// GPU copies of engine textures, kept on the texture itself (<see cref="EngineTexture.BackendHandle"/>)
/// so they live and die with it. Pixels are premultiplied on upload and uploaded again when the texture's
/// <see cref="EngineTexture.Version"/> moves on.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device)
{
    private byte[] _scratch = [];
    private XnaTexture? _clear;

    /// <summary>The GPU copy of <paramref name="texture"/>; a transparent pixel while a picture that is read
    /// lazily is still being decoded (it shows from the frame after it is ready).</summary>
    public XnaTexture Get(EngineTexture? texture)
    {
        texture ??= EngineTexture.White;
        if (texture.BackendHandle is GpuTexture gpu && gpu.Device == device && !gpu.Texture.IsDisposed)
        {
            if (gpu.Version != texture.Version) Upload(texture, gpu);
            return gpu.Texture;
        }
        if (!texture.BeginLoad()) return Clear;
        gpu = new GpuTexture(device, new XnaTexture(device, texture.Width, texture.Height, false, SurfaceFormat.Color));
        Upload(texture, gpu);
        texture.BackendHandle = gpu;
        return gpu.Texture;
    }

    /// <summary>True when the texture's GPU copy is made and up to date.</summary>
    public bool IsUploaded(EngineTexture texture)
        => texture.BackendHandle is GpuTexture gpu && gpu.Device == device && !gpu.Texture.IsDisposed && gpu.Version == texture.Version;

    private XnaTexture Clear
    {
        get
        {
            if (_clear is { IsDisposed: false } c && c.GraphicsDevice == device) return c;
            _clear = new XnaTexture(device, 1, 1, false, SurfaceFormat.Color);
            _clear.SetData(new byte[4]);
            return _clear;
        }
    }

    private void Upload(EngineTexture texture, GpuTexture gpu)
    {
        var src = texture.PixelsForUpload(out bool premultiplied);
        if (premultiplied)
        {
            // premultiplied by the worker that decoded them; nobody else reads them
            gpu.Texture.SetData(src, 0, src.Length);
            gpu.Version = texture.Version;
            if (texture.CanReleasePixels) texture.ReleasePixels();
            return;
        }
        if (texture.CanReleasePixels)
        {
            // nobody reads these pixels but the GPU: premultiply them where they are and let them go
            texture.MarkOpaque(Premultiply(src, src));
            gpu.Texture.SetData(src, 0, src.Length);
            gpu.Version = texture.Version;
            texture.ReleasePixels();
            return;
        }
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        texture.MarkOpaque(Premultiply(src, _scratch));
        gpu.Texture.SetData(_scratch, 0, src.Length);
        gpu.Version = texture.Version;
    }

    /// <summary>Straight-alpha RGBA to premultiplied RGBA, rounding to nearest.</summary>
    public static bool Premultiply(ReadOnlySpan<byte> straight, Span<byte> premultiplied) => EngineTexture.Premultiply(straight, premultiplied);

    // disposed by the engine's texture when it lets its picture go (Texture2D.Unload)
    private sealed class GpuTexture(GraphicsDevice device, XnaTexture texture) : IDisposable
    {
        public void Dispose() => Texture.Dispose();

        public GraphicsDevice Device { get; } = device;
        public XnaTexture Texture { get; } = texture;
        public int Version { get; set; }
    }
}
