using System.Numerics;
using Nestling.Engine;

namespace Vexa;

public static partial class VUtil
{
    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float Distance2d(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public static Vector3 Times(Vector3 a, Vector3 b) => a * b;

    public static Vector3 MakeDirection(Vector3 p1, Vector3 p2, bool normalize = true)
        => normalize ? Normalized(p2 - p1) : p2 - p1;

    public static Vector3 MakeDirectionXZ(Vector3 p1, Vector3 p2, bool normalize = true)
        => MakeDirectionXZ(p2 - p1, normalize);

    public static Vector3 MakeDirectionXZ(Vector3 p, bool normalize = true)
    {
        var flat = new Vector3(p.X, 0f, p.Z);
        return normalize ? Normalized(flat) : flat;
    }

    /// <summary>
    /// Distance of a point from the segment p1–p2 measured along it: the smaller of the two distances
    /// past each end, negative when the point lies beyond one end.
    /// </summary>
    public static float DistanceToLine(Vector3 p1, Vector3 p2, Vector3 point)
    {
        var u = Normalized(p2 - p1);
        return MathF.Min(Vector3.Dot(point - p1, u), Vector3.Dot(point - p2, -u));
    }

    /// <summary>True when the point lies ahead of the view's world forward axis.</summary>
    public static bool InFront(Transform view, Vector3 pos) => Vector3.Dot(pos - view.Position, view.Forward) > 0f;

    public static Vector3 TransformPoint(Vector3 worldPosition, Quaternion rotation, Vector3 localPosition)
        => worldPosition + Vector3.Transform(localPosition, rotation);

    public static Vector3 InverseTransformPoint(Vector3 worldPosition, Quaternion rotation, Vector3 position)
        => Vector3.Transform(position - worldPosition, Quaternion.Inverse(rotation));

    public static Vector3 TransformDirection(Vector3 direction, Quaternion rotation) => Vector3.Transform(direction, rotation);

    public static Vector3 InverseTransformDirection(Vector3 direction, Quaternion rotation)
        => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>The Hamilton product worldRotation × rotation (rotation applied first).</summary>
    public static Quaternion TransformQuaternion(Quaternion worldRotation, Quaternion rotation) => worldRotation * rotation;

    public static Quaternion InverseTransformQuaternion(Quaternion worldRotation, Quaternion rotation)
        => Quaternion.Inverse(worldRotation) * rotation;

    // System.Numerics matrices act on row vectors: a transform's axes and translation are its rows.

    /// <summary>The look rotation along the matrix's forward axis with its up axis.</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 matrix)
        => MathX.LookRotation(new Vector3(matrix.M31, matrix.M32, matrix.M33), new Vector3(matrix.M21, matrix.M22, matrix.M23));

    public static Vector3 PositionFromMatrix(Matrix4x4 matrix) => matrix.Translation;

    public static bool IsUniform(Vector3 scale) => MathF.Abs(scale.X - scale.Y) < 1e-5f && MathF.Abs(scale.Y - scale.Z) < 1e-5f;

    /// <summary>
    /// First time of contact of two spheres moving with constant velocities. True with t = 0 when they
    /// already overlap; t is left alone when they never touch.
    /// </summary>
    public static bool SphereCollisionDetect(Vector3 v1, Vector3 p1, float r1, Vector3 v2, Vector3 p2, float r2, ref float t)
    {
        var s = p1 - p2;
        float r = r1 + r2;
        float c = s.LengthSquared() - r * r;
        if (c < 0f)
        {
            t = 0f;
            return true;
        }
        var v = v1 - v2;
        float a = v.LengthSquared();
        if (a < 1e-5f) return false;
        float b = Vector3.Dot(v, s);
        if (b >= 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }

    /// <summary>The largest element above 0, skipping position <paramref name="cheak"/>; 0 and index 0 when none is.</summary>
    public static int GetMax(int[] array, ref int index, int cheak = 99)
    {
        int best = 0;
        index = 0;
        for (int i = 0; i < array.Length; i++)
        {
            if (i == cheak || array[i] <= best) continue;
            best = array[i];
            index = i;
        }
        return best;
    }
}
