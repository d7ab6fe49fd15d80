using System.Numerics;

namespace Vexa;

/// <summary>
/// Matrix helpers in the row-vector layout of <see cref="Matrix4x4"/>: element mRC is row R, column C
/// (M(R+1)(C+1)), and the translation is the bottom row.
/// </summary>
public static class Matrix4x4Extensions
{
    /// <summary>m becomes the rotation by <paramref name="angle"/> radians about the (normalised) axis.</summary>
    public static void Rotation(ref this Matrix4x4 m, Vector3 vecDir, float angle)
    {
        float len = vecDir.Length();
        var a = len > 1e-5f ? vecDir / len : Vector3.Zero;
        float c = MathF.Cos(angle), s = MathF.Sin(angle), t = 1 - c;
        float x = a.X, y = a.Y, z = a.Z;
        m = Matrix4x4.Identity;
        m.M11 = c + t * x * x;
        m.M21 = t * x * y + s * z;
        m.M31 = t * x * z - s * y;
        m.M12 = t * x * y - s * z;
        m.M22 = c + t * y * y;
        m.M32 = t * y * z + s * x;
        m.M13 = t * x * z + s * y;
        m.M23 = t * y * z - s * x;
        m.M33 = c + t * z * z;
    }

    public static void Translation(ref this Matrix4x4 m, Vector3 loc)
    {
        m = Matrix4x4.Identity;
        m.M41 = loc.X;
        m.M42 = loc.Y;
        m.M43 = loc.Z;
    }

    /// <summary>m becomes the identity.</summary>
    public static void MakeIdent(ref this Matrix4x4 m) => m = Matrix4x4.Identity;

    public static Vector3 GetLoc(ref this Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    public static void XRotation(ref this Matrix4x4 m, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        m.M22 = c;
        m.M32 = -s;
        m.M23 = s;
        m.M33 = c;
    }

    public static void YRotation(ref this Matrix4x4 m, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        m = Matrix4x4.Identity;
        m.M11 = c;
        m.M13 = -s;
        m.M31 = s;
        m.M33 = c;
    }

    public static void ZRotation(ref this Matrix4x4 m, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        m.M11 = c;
        m.M21 = -s;
        m.M12 = s;
        m.M22 = c;
    }

    /// <summary>
    /// The Euler angles in radians (x, y, z) of the rotation part, in the order <see cref="Vector3Extensions.ToQuaternion"/>
    /// composes them (z, then x, then y).
    /// </summary>
    public static void GetRotationRadian(ref this Matrix4x4 m, out Vector3 angles)
    {
        // Row vectors: v' = v·M, so M = Rz·Rx·Ry. Then M23 = −sin x · … ; read x from M32 = −sin x.
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Looking straight up or down: y and z turn about the same axis; put it all in y.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        angles = new Vector3(x, y, z);
    }
}
