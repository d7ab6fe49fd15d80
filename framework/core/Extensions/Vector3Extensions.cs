using System.Numerics;

namespace Vexa;

public static class Vector3Extensions
{
    private const float Deg2Rad = MathF.PI / 180f;

    public static Vector3 RotateX(this Vector3 p, float rotX) => Vector3.Transform(p, Matrix4x4.CreateRotationX(rotX * Deg2Rad));

    public static Vector3 RotateY(this Vector3 p, float rotY) => Vector3.Transform(p, Matrix4x4.CreateRotationY(rotY * Deg2Rad));

    public static Vector3 RotateZ(this Vector3 p, float rotZ) => Vector3.Transform(p, Matrix4x4.CreateRotationZ(rotZ * Deg2Rad));

    /// <summary>The rotation with these Euler angles in degrees: about z, then x, then y.</summary>
    public static Quaternion ToQuaternion(this Vector3 p)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Y * Deg2Rad)
           * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.X * Deg2Rad)
           * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Z * Deg2Rad);

    public static float Distance(this Vector3 p, Vector3 p2) => Vector3.Distance(p, p2);

    public static float GetLens(this Vector3 v) => v.Length();

    /// <summary>The cross product a × b.</summary>
    public static Vector3 Pow(this Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    /// <summary>The heading about y and the pitch of the direction, in radians (pitch negative upwards).</summary>
    public static void GetRotationAngle(this Vector3 v, out float outRotationX, out float outRotationY)
    {
        outRotationY = MathF.Atan2(v.X, v.Z);
        var flat = new Vector3(-MathF.Sin(outRotationY), 0, MathF.Cos(outRotationY));
        outRotationX = MathF.Acos(Math.Clamp(Vector3.Dot(v, flat), -1f, 1f));
        if (v.Y > 0) outRotationX = -outRotationX;
    }

    /// <summary>The vector mirrored at the plane with that normal.</summary>
    public static Vector3 Reflect(this Vector3 v, Vector3 vecNormal) => Vector3.Reflect(v, VUtilNormal(vecNormal));

    private static Vector3 VUtilNormal(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-5f ? n / len : Vector3.Zero;
    }
}
