using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Triangles over vertices, with texture coordinates and normals per vertex, and the box around the
/// vertices (recomputed on request). A mesh made of quads (two triangles over four corners) draws
/// exactly; other triangles draw as flat-coloured pieces of the texture.
/// </summary>
public sealed class Mesh
{
    public string Name = "";
    public Vector3[] Vertices = [];
    public Vector2[] Uv = [];
    public Vector3[] Normals = [];
    public int[] Triangles = [];
    public Bounds Bounds;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var b = new Bounds(Vertices[0], Vector3.Zero);
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>The triangles' vertex indices checked against the vertex list; false names nothing, the caller decides.</summary>
    public bool IsWellFormed()
    {
        if (Triangles.Length % 3 != 0) return false;
        foreach (var i in Triangles)
            if (i < 0 || i >= Vertices.Length) return false;
        return Uv.Length == 0 || Uv.Length == Vertices.Length;
    }
}
