using System.Numerics;
using Nestling.Engine;

namespace Vexa;

public static partial class VUtil
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);

    /// <summary>0.5 + 0.5 sin(t), t in radians.</summary>
    public static float Sin01(float t) => 0.5f + 0.5f * MathF.Sin(t);

    /// <summary>sin(90 t) with the argument in radians, clamped to [0, 1]; nothing calls it.</summary>
    public static float SmoothLerp(float t) => Math.Clamp(MathF.Sin(90f * t), 0f, 1f);

    public static float SmoothLerp2(float t) => 0.5f + 0.5f * MathF.Sin(PI * t - PI / 2f);

    /// <summary>The signed shortest turn from a to b, in (−180, 180].</summary>
    private static float DeltaAngle(float a, float b)
    {
        float x = b - a;
        x = Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);
        if (x > 180f) x -= 360f;
        return x;
    }

    /// <summary>Turns an angle towards a target with a 45-degree lead, never past it.</summary>
    public static float LerpAngle(float current_angle, float target_angle, float rotation_speed, float delta_time)
    {
        float d = DeltaAngle(current_angle, target_angle);
        if (d == 0f) return current_angle;
        float e = d;
        if (d > 0f)
        {
            e = d + 45f;
            if (e > 180f) e = 360f - e;
        }
        else if (d < 0f)
        {
            e = d - 45f;
            if (e < -180f) e = -360f - e;
        }
        float k = Math.Clamp(rotation_speed * delta_time, 0f, 1f);
        float r = current_angle + k * DeltaAngle(current_angle, current_angle + e);
        float rest = DeltaAngle(r, target_angle);
        if ((d > 0f && rest < 0f) || (d < 0f && rest > 0f)) return current_angle + d;
        return r;
    }

    public static float IncrementValueTowardTarget(float currentValue, float speed, float deltaTime, float targetValue)
    {
        if (currentValue == targetValue) return currentValue;
        float gap = targetValue - currentValue;
        float s = gap >= 0f ? 1f : -1f;
        float step = speed * deltaTime;
        return MathF.Abs(step) > MathF.Abs(gap) ? targetValue : currentValue + s * step;
    }

    public static Vector3 IncrementVectorLengthTowardTargetLength(Vector3 v, float speed, float deltaTime, float targetLength)
    {
        float len = v.Length();
        if (len == targetLength) return v;
        return Normalized(v) * IncrementValueTowardTarget(len, speed, deltaTime, targetLength);
    }

    /// <summary>At most one turn added or taken away.</summary>
    public static float RestrictAngle(float a)
    {
        if (a < -360f) a += 360f;
        if (a > 360f) a -= 360f;
        return a;
    }

    public static float RestrictInnerAngle(float a)
    {
        if (a < -180f) a += 360f;
        if (a > 180f) a -= 360f;
        return a;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return ClampLoose(angle, min, max);
    }

    public static float RestrictAngleBetween(float currentAngle, float angle, float firstAmount, float secondAmount)
    {
        float lo = RestrictInnerAngle(currentAngle + firstAmount);
        float hi = RestrictInnerAngle(currentAngle + secondAmount);
        if (hi < lo) hi += 360f;
        if (angle < hi - 360f) angle += 360f;
        else if (angle > lo + 360f) angle -= 360f;
        return ClampLoose(angle, lo, hi);
    }

    // Bounds in the wrong order must not throw: the lower one wins first, like a plain clamp.
    private static float ClampLoose(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>The unsigned angle between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        double d = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15) return 0f;
        return MathF.Acos(Math.Clamp((float)(Vector3.Dot(from, to) / d), -1f, 1f)) * MathX.Rad2Deg;
    }

    public static float Angle(Vector3 unitDit) => Angle(unitDit, Vector3.UnitX);

    /// <summary>The z angle in [0, 360) of the turn that brings the world up axis onto to − from.</summary>
    public static float Angle360(Vector3 from, Vector3 to)
        => MathX.ToEulerDegrees(FromToRotation(Vector3.UnitY, to - from)).Z;

    /// <summary>The shortest rotation taking direction a onto direction b.</summary>
    internal static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        a = Normalized(a);
        b = Normalized(b);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return Quaternion.Identity;
            // Opposite directions: half a turn about any perpendicular axis; x first keeps a turn in the board's plane for up/down.
            axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>The forward axis turned by the Euler angles (pitch, yaw, 0).</summary>
    public static Vector3 AngleToDirection(float yaw, float pitch)
        => Vector3.Transform(Vector3.UnitZ, MathX.FromEulerDegrees(pitch, yaw, 0f));

    public static Vector3 AngleToDirection(float yaw) => AngleToDirection(yaw, 0f);

    /// <summary>(yaw, pitch) of a direction: yaw about the vertical from +z, pitch from the up axis.</summary>
    public static Vector2 VectorToEuler(Vector3 position)
    {
        var n = Normalized(position);
        var h = Normalized(new Vector2(n.X, n.Z));
        float d = h == Vector2.Zero ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.UnitY, h), -1f, 1f)) * MathX.Rad2Deg;
        float yaw = n.X < 0f ? 360f - d : d;
        float pitch = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI * 180f;
        return new Vector2(yaw, pitch);
    }
}
