using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> in the world pass. Each pair of triangles that
/// shares an edge over four vertices becomes one textured quad; a lone triangle becomes a quad whose
/// last two corners coincide.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;

    public Material? Material { get => _material; set => _material = value; }

    private Mesh? Mesh => GameObject.GetComponent<MeshFilter>()?.Mesh;

    /// <summary>The mesh's box in the object's own space (empty without a mesh).</summary>
    public Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <summary>The box in the world around the mesh's box as placed by the transform.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Vector3.Transform(local.Center, m), Vector3.Zero);
            var e = local.Extents;
            for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
            for (int k = -1; k <= 1; k += 2)
                b.Encapsulate(Vector3.Transform(local.Center + e * new Vector3(i, j, k), m));
            return b;
        }
    }

    public override Rect Bounds => WorldBounds.ToRect();

    public override void Submit(RenderQueue queue)
    {
        var mesh = Mesh;
        if (mesh is null || !mesh.IsWellFormed() || mesh.Triangles.Length == 0) return;
        var texture = _material?.MainTexture ?? Texture2D.White;
        var color = _material?.Color ?? Color.White;
        var m = Transform.LocalToWorldMatrix;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (i + 5 < t.Length && TryQuad(mesh, t, i, m, texture, color, queue)) { i += 3; continue; }
            var a = W(mesh, t[i], m);
            var b = W(mesh, t[i + 1], m);
            var c = W(mesh, t[i + 2], m);
            queue.World.Add(RenderQueue.Quad(texture, a, b, c, c, UvBox(mesh, t[i], t[i + 1], t[i + 2], t[i + 2]), color));
        }
    }

    // Two triangles (a, b, c) and (d, c, b) over four corners, as the quad meshes have them: drawn as the
    // quad a, c, d, b (bottom-left, bottom-right, top-right, top-left for the standard quad).
    private static bool TryQuad(Mesh mesh, int[] t, int i, Matrix4x4 m, Texture2D texture, Color color, RenderQueue queue)
    {
        int a = t[i], b = t[i + 1], c = t[i + 2], d = t[i + 3];
        if (t[i + 4] != c || t[i + 5] != b || d == a) return false;
        queue.World.Add(RenderQueue.Quad(texture, W(mesh, a, m), W(mesh, c, m), W(mesh, d, m), W(mesh, b, m), UvBox(mesh, a, c, d, b), color));
        return true;
    }

    private static Vector2 W(Mesh mesh, int index, Matrix4x4 m)
    {
        var p = Vector3.Transform(mesh.Vertices[index], m);
        return new Vector2(p.X, p.Y);
    }

    // The queue's texture rectangle has v from the top; mesh coordinates have v from the bottom.
    private static Vector4 UvBox(Mesh mesh, int a, int b, int c, int d)
    {
        if (mesh.Uv.Length == 0) return RenderQueue.FullUv;
        var min = Vector2.Min(Vector2.Min(mesh.Uv[a], mesh.Uv[b]), Vector2.Min(mesh.Uv[c], mesh.Uv[d]));
        var max = Vector2.Max(Vector2.Max(mesh.Uv[a], mesh.Uv[b]), Vector2.Max(mesh.Uv[c], mesh.Uv[d]));
        return new Vector4(min.X, 1 - max.Y, max.X, 1 - min.Y);
    }
}
