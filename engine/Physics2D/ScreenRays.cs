using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Rays from the camera through a screen point, for tools that think in three dimensions: the camera looks
/// straight along the depth axis, so the ray meets the 2D colliders under the point's world position, at
/// the depth distance between camera and collider.
/// </summary>
public static class ScreenRays
{
    /// <summary>The nearest collider the ray meets within <paramref name="distance"/>, or no hit.</summary>
    public static RaycastHit2D GetRayIntersection(Camera camera, Vector2 screenPoint, float distance, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var all = GetRayIntersectionAll(camera, screenPoint, distance, layerMask);
        return all.Length > 0 ? all[0] : default;
    }

    /// <summary>Every collider the ray meets within <paramref name="distance"/>, nearest first.</summary>
    public static RaycastHit2D[] GetRayIntersectionAll(Camera camera, Vector2 screenPoint, float distance, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var point = camera.ScreenToWorldPoint(screenPoint);
        float cameraZ = camera.Transform.Position.Z;
        var hits = new List<RaycastHit2D>();
        foreach (var c in Physics2D.OverlapPointAll(point, layerMask))
        {
            float d = MathF.Abs(c.Transform.Position.Z - cameraZ);
            if (d > distance) continue;
            hits.Add(new RaycastHit2D(c, point, Vector2.Zero, d, distance > 0 && float.IsFinite(distance) ? d / distance : 0));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }
}
