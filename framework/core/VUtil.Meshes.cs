/*
 * Builds simple scene objects (quads, placeholder boxes, world text) and computes axis-aligned
 * boxes for models and transforms. The two TransformBounds directions differ only in the matrix
 * they hand to MapBounds, which maps the corners from GetCorners and wraps a new box around them.
 * Nothing is kept between calls; each created object belongs to the caller.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa;

// Meshes, boxes and world text.
public static partial class VUtil
{
    /// <summary>A quad centred on the origin, facing the viewer: two triangles over four corners.</summary>
    public static Mesh CreateQuadMesh(float width, float height)
    {
        float w = width / 2, h = height / 2;
        // Corners run bottom left, top left, bottom right, top right. Both triangles share the
        // edge 1–2 and wind the same way, so reordering the indices of just one would turn it away
        // from the other.
        var mesh = new Mesh
        {
            Vertices = [new(-w, -h, 0), new(-w, h, 0), new(w, -h, 0), new(w, h, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
            Triangles = [0, 1, 2, 3, 2, 1],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        };
        // Has to follow the vertices, from which the bounds are worked out.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Without a material the renderer keeps the one it was created with.
    /// </summary>
    public static GameObject CreateQuad(string name, float width, float height, Material? material = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = CreateQuadMesh(width, height);
        var renderer = go.AddComponent<MeshRenderer>();
        if (material is not null) renderer.Material = material;
        return go;
    }

    /// <summary>The box around every renderer of the model and its descendants, grown from an empty box at the origin.</summary>
    public static Bounds FindBoundingBox(GameObject model)
    {
        // The origin stays inside the result: a model reaching from x = 5 to x = 6 gives a box
        // from 0 to 6.
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
        {
            if (r is MeshRenderer mesh) box.Encapsulate(mesh.WorldBounds);
            else
            {
                // Other renderers report a flat rectangle, so depth comes from their transform and
                // the box has no thickness.
                var rect = r.Bounds;
                float z = r.Transform.Position.Z;
                box.Encapsulate(new Bounds(new Vector3(rect.Center, z), new Vector3(rect.Size, 0)));
            }
        }
        return box;
    }

    /// <summary>An empty object named "BoundingBox", without parent; it draws nothing.</summary>
    public static GameObject MakeBoundingBoxLine(GameObject model)
    {
        _ = model;
        return new GameObject("BoundingBox");
    }

    public static GameObject MakeBoundingBoxLine(Bounds bound, Transform? parentTM)
    {
        _ = (bound, parentTM);
        return new GameObject("BoundingBox");
    }

    /// <summary>The eight corners, i slowest, each of i, j, k going −1 then +1.</summary>
    public static Vector3[] GetCorners(Bounds bounds, bool includePosition = true)
    {
        var c = includePosition ? bounds.Center : Vector3.Zero;
        var e = bounds.Extents;
        var corners = new Vector3[8];
        int n = 0;
        // With centre 0 and extents (1, 2, 3), corner 0 is (−1, −2, −3), corner 1 is (−1, −2, 3)
        // and corner 7 is (1, 2, 3).
        for (int i = -1; i <= 1; i += 2)
        for (int j = -1; j <= 1; j += 2)
        for (int k = -1; k <= 1; k += 2)
            corners[n++] = c + e * new Vector3(i, j, k);
        return corners;
    }

    public static Bounds TransformBounds(Transform transform, Bounds bounds) => MapBounds(transform.LocalToWorldMatrix, bounds);

    public static Bounds InverseTransformBounds(Transform transform, Bounds bounds) => MapBounds(transform.WorldToLocalMatrix, bounds);

    private static Bounds MapBounds(Matrix4x4 m, Bounds bounds)
    {
        // Starting at the mapped centre keeps the origin out of the result. All eight corners are
        // needed because a rotation changes which ones lie outermost: a square with extents (1, 1,
        // 0) turned 45° about Z gets extents of about 1.41 in X and Y.
        var result = new Bounds(Vector3.Transform(bounds.Center, m), Vector3.Zero);
        foreach (var corner in GetCorners(bounds)) result.Encapsulate(Vector3.Transform(corner, m));
        return result;
    }

    public static GameObject MakeTextMesh(string text, Vector3 position, Color color)
    {
        var go = new GameObject("Text Mesh");
        go.Transform.Position = position;
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.Color = color;
        return go;
    }
}
