using System.Numerics;
using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>
/// Conversions between the engine's coordinates (screen pixels with the origin at the bottom left, world
/// units through the camera) and the device's (pixels with the origin at the top left).
/// </summary>
public static class ScreenMath
{
    /// <summary>A device pixel (top-left origin) to the engine's screen point at that pixel's centre.</summary>
    public static Vector2 DeviceToScreen(float x, float y, float screenHeight) => new(x + 0.5f, screenHeight - y - 0.5f);

    /// <summary>
    /// Device coordinates reported in window units to back-buffer pixels: they differ when the platform
    /// scales the window (high-density displays) or the back buffer lags a resize.
    /// </summary>
    public static Vector2 WindowToBackBuffer(Vector2 window, Vector2 windowSize, Vector2 backBufferSize)
    {
        float sx = windowSize.X > 0 ? backBufferSize.X / windowSize.X : 1;
        float sy = windowSize.Y > 0 ? backBufferSize.Y / windowSize.Y : 1;
        return new Vector2(window.X * sx, window.Y * sy);
    }

    /// <summary>
    /// The affine map from world units to screen pixels (bottom-left origin) that <see cref="Camera"/>
    /// uses: the camera's view fills its letterboxed <see cref="Camera.PixelRect"/>.
    /// Returns the scale and the offset: pixel = world * scale + offset.
    /// </summary>
    public static (Vector2 Scale, Vector2 Offset) WorldToScreen(Rect pixelRect, Vector2 cameraPosition, float orthographicSize)
    {
        float aspect = pixelRect.Height <= 0 ? 1 : pixelRect.Width / pixelRect.Height;
        float halfW = orthographicSize * aspect, halfH = orthographicSize;
        var scale = new Vector2(pixelRect.Width / (2 * halfW), pixelRect.Height / (2 * halfH));
        var centre = pixelRect.Center;
        return (scale, centre - cameraPosition * scale);
    }

    /// <summary>
    /// A rectangle in screen pixels (bottom-left origin) to a device rectangle (x, y, width, height with a
    /// top-left origin) of the pixels whose centres lie inside it, cut to the surface.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ToDeviceRect(Rect screen, int surfaceWidth, int surfaceHeight)
    {
        int x0 = Clamp(RoundEdge(screen.XMin), surfaceWidth);
        int x1 = Clamp(RoundEdge(screen.XMax), surfaceWidth);
        int y0 = Clamp(RoundEdge(surfaceHeight - screen.YMax), surfaceHeight);
        int y1 = Clamp(RoundEdge(surfaceHeight - screen.YMin), surfaceHeight);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // A pixel is inside when its centre (i + 0.5) is at or past the low edge and before the high edge.
    private static int RoundEdge(float v) => float.IsFinite(v) ? (int)MathF.Floor(v + 0.5f) : v > 0 ? int.MaxValue : int.MinValue;

    private static int Clamp(int v, int max) => Math.Clamp(v, 0, max);
}
