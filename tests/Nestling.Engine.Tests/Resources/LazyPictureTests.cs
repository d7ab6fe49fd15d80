namespace Nestling.Engine.Tests.Store;

/// <summary>
/// A large picture is decoded when its pixels are first wanted: on a worker when the backend asks, or on the
/// spot when code reads them. Either way the pixels are the file's; a fault found late names the file.
/// </summary>
[Collection("engine")]
public sealed class LazyPictureTests : IDisposable
{
    private const int Side = 300; // past the size from which pictures are decoded late
    private readonly ResourceFixture _res = new();
    public void Dispose() => _res.Dispose();

    private static void AssertFilePixels(Texture2D t)
    {
        foreach (var (x, y) in new[] { (0, 0), (5, 2), (Side - 1, 1), (3, Side - 1) })
        {
            var (r, g, b, a) = ResourceFixture.PixelAt(x, y);
            Assert.Equal(Color.FromBytes(r, g, b, a), t.GetPixel(x, y));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_large_picture_waits_to_be_decoded_and_then_has_the_file_pixels(bool onWorker)
    {
        _res.WritePng("01. Gui/Backgrounds/Wide", Side, Side);
        var sprite = _res.Store.Load<Sprite>("01. Gui/Backgrounds/Wide");
        Assert.NotNull(sprite);
        var t = sprite.Texture;
        Assert.Equal((Side, Side), (t.Width, t.Height)); // known from the header, for layout and sprites
        Assert.False(t.IsLoaded);

        if (onWorker)
        {
            Assert.False(t.BeginLoad());
            Assert.True(SpinWait.SpinUntil(() => t.IsLoaded, TimeSpan.FromSeconds(30)));
            Assert.True(t.BeginLoad());
        }
        AssertFilePixels(t);
        Assert.True(t.IsLoaded);
        Assert.Empty(_res.Errors);
    }

    [Fact]
    public void A_picture_decoded_for_the_gpu_comes_premultiplied_yet_code_still_reads_it_straight()
    {
        _res.WritePng("01. Gui/Backgrounds/Faded", Side, Side);
        var t = _res.Store.Load<Texture2D>("01. Gui/Backgrounds/Faded")!;
        Assert.False(t.BeginLoad());
        Assert.True(SpinWait.SpinUntil(() => t.IsLoaded, TimeSpan.FromSeconds(30)));

        // premultiplied on the worker: the frame that uploads it does not do it
        var gpu = t.PixelsForUpload(out bool premultiplied);
        Assert.True(premultiplied);
        int i = (1 * Side + 5) * 4; // x 5, y 1
        var (r, g, b, a) = ResourceFixture.PixelAt(5, 1);
        Assert.Equal(new[] { (r * a + 127) / 255, (g * a + 127) / 255, (b * a + 127) / 255, a }, gpu[i..(i + 4)].Select(v => (int)v));

        // code that reads it gets the file's straight pixels, and what is uploaded after that is straight too
        AssertFilePixels(t);
        Assert.False(t.CanReleasePixels);
        t.PixelsForUpload(out premultiplied);
        Assert.False(premultiplied);
        Assert.Empty(_res.Errors);
    }

    [Theory]
    [InlineData(255, true)]
    [InlineData(254, false)]
    public void A_picture_decoded_for_the_gpu_knows_whether_it_hides_what_lies_under_it(byte alpha, bool opaque)
    {
        _res.WriteBytes("01. Gui/Backgrounds/Cover.png", Png.Encode(Side, Side, (x, y) => ((byte)x, (byte)y, 9, x == Side / 2 && y == 7 ? alpha : (byte)255)));
        var t = _res.Store.Load<Texture2D>("01. Gui/Backgrounds/Cover")!;
        Assert.False(t.IsKnownOpaque); // nothing known before it is decoded
        t.BeginLoad();
        Assert.True(SpinWait.SpinUntil(() => t.IsLoaded, TimeSpan.FromSeconds(30)));
        Assert.Equal(opaque, t.IsKnownOpaque);
        // pixels changed by code are not known until they go to the GPU again
        t.MarkChanged();
        Assert.False(t.IsKnownOpaque);
    }

    private sealed class GpuCopy : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_picture_let_go_drops_its_pixels_and_gpu_copy_and_is_read_again_but_one_code_reads_is_kept()
    {
        _res.WritePng("01. Gui/Backgrounds/Once", Side, Side);
        var t = _res.Store.Load<Texture2D>("01. Gui/Backgrounds/Once")!;
        t.BeginLoad();
        Assert.True(SpinWait.SpinUntil(() => t.IsLoaded, TimeSpan.FromSeconds(30)));
        var gpu = new GpuCopy();
        t.BackendHandle = gpu;

        Assert.True(t.Unload());
        Assert.True(gpu.Disposed);
        Assert.Null(t.BackendHandle);
        Assert.False(t.IsLoaded);
        Assert.False(t.IsKnownOpaque);

        // wanted again, it is the file's picture as before
        AssertFilePixels(t);
        // code has read it now: its pixels are not the file's to make again, so they stay
        var kept = new GpuCopy();
        t.BackendHandle = kept;
        Assert.False(t.Unload());
        Assert.False(kept.Disposed);
        Assert.True(t.IsLoaded);
        Assert.False(new Texture2D(2, 2).Unload()); // made by code: nothing to read it again from
        Assert.Empty(_res.Errors);
    }

    [Fact]
    public void A_small_picture_is_decoded_as_it_loads()
    {
        _res.WritePng("01. Gui/Icons/Small", 8, 8);
        Assert.True(_res.Store.Load<Texture2D>("01. Gui/Icons/Small")!.IsLoaded);
    }

    [Fact]
    public void A_large_picture_broken_past_its_header_stays_transparent_and_names_the_file()
    {
        var png = Png.Encode(Side, Side, ResourceFixture.PixelAt);
        Array.Clear(png, 40, png.Length - 40); // the header stands, the picture data is gone
        _res.WriteBytes("01. Gui/Backgrounds/Broken.png", png);

        var t = _res.Store.Load<Texture2D>("01. Gui/Backgrounds/Broken");
        Assert.NotNull(t);
        Assert.Equal(Color.FromBytes(0, 0, 0, 0), t.GetPixel(10, 10));
        var error = Assert.Single(_res.Errors);
        Assert.Contains("01. Gui/Backgrounds/Broken.png", error);
    }
}
