using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Conversions between screen points and UI rectangles. Canvases are screen overlays, so a camera argument
/// is accepted for familiarity and ignored; world points reach a canvas through
/// <see cref="Camera.WorldToScreenPoint(Vector3)"/>.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's own space (origin at its pivot); false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.ForceUpdateRectTransforms();
        var m = rect.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector3.Transform(new Vector3(screenPoint, 0), inv).XY();
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    /// <summary>The point in world space on the rectangle's plane (screen pixels for an overlay).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rect.Transform.Position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
        => RectangleContainsScreenPoint(rect, screenPoint);

    /// <summary>A world point as the screen point where a canvas shows it.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
        => camera is null ? worldPoint.XY() : camera.WorldToScreenPoint(worldPoint).XY();
}
