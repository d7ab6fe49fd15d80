using System.Numerics;
using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests.Backend;

[Collection("app")]
public sealed class ScreenMathTests
{
    // The backend draws the world with its own matrix; it must put points exactly where the engine's
    // camera says they are, letterboxed or pillarboxed, with the camera moved and zoomed.
    [Theory]
    [InlineData(1920, 1080, 0, 0, 5.4f)]
    [InlineData(1280, 720, 3, -2, 5.4f)]
    [InlineData(1000, 800, 0, 0, 5.4f)]   // letterbox: bars above and below
    [InlineData(2400, 900, -1.5f, 4, 3f)] // pillarbox: bars left and right
    public void World_map_agrees_with_the_camera(int w, int h, float camX, float camY, float size)
    {
        using var inProcess = InProcessScene.Enter();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(w, h);
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(camX, camY, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;

        var (scale, offset) = ScreenMath.WorldToScreen(cam.PixelRect, go.Transform.Position.XY(), size);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(7.3f, -2.1f), new Vector2(-9.6f, 5.4f) })
        {
            var expected = cam.WorldToScreenPoint(new Vector3(p, 0)).XY();
            var actual = p * scale + offset;
            Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{p}: expected {expected}, got {actual}");
        }
    }

    [Theory]
    // whole pixels: bottom-left rectangle turned top-left
    [InlineData(100, 100, 600, 200, 1280, 720, 100, 420, 600, 200)]
    // a pixel belongs when its centre is inside: 10.4 takes pixel 10, 10.6 does not
    [InlineData(10.4f, 0, 10, 10, 100, 100, 10, 90, 10, 10)]
    [InlineData(10.6f, 0, 10, 10, 100, 100, 11, 90, 10, 10)]
    // cut to the surface, never negative
    [InlineData(-50, -50, 100, 100, 80, 60, 0, 10, 50, 50)]
    [InlineData(200, 200, 10, 10, 100, 100, 100, 0, 0, 0)]
    public void Screen_rect_to_device_rect(float x, float y, float w, float h, int sw, int sh, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), ScreenMath.ToDeviceRect(new Rect(x, y, w, h), sw, sh));
    }

    [Theory]
    [InlineData(0, 0, 720, 0.5f, 719.5f)]      // top-left device pixel is near the top of the screen
    [InlineData(0, 719, 720, 0.5f, 0.5f)]      // bottom row
    [InlineData(639, 359, 720, 639.5f, 360.5f)]
    public void Device_pixel_flips_to_bottom_left_origin(float x, float y, float height, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), ScreenMath.DeviceToScreen(x, y, height));
    }

    [Fact]
    public void Window_units_scale_to_the_back_buffer()
    {
        // a display at twice the density reports the mouse in half the pixels of the back buffer
        Assert.Equal(new Vector2(200, 100), ScreenMath.WindowToBackBuffer(new Vector2(100, 50), new Vector2(640, 360), new Vector2(1280, 720)));
        Assert.Equal(new Vector2(100, 50), ScreenMath.WindowToBackBuffer(new Vector2(100, 50), Vector2.Zero, new Vector2(1280, 720)));
    }
}
