using System.Numerics;

namespace Nestling.Engine;

/// <summary>Tweens of a transform's placement; each has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration)
        => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Turns about the local z axis from the current angle (in -180..180) to <paramref name="endDegrees"/>,
    /// without wrapping: 0 to 360 is a full turn. Tilts about other axes are kept.
    /// </summary>
    public static ValueTween<float> TweenRotateZ(this Transform t, float endDegrees, float duration)
    {
        var baseRotation = Quaternion.Identity;
        float baseAngle = 0;
        return Tweens.To(
            () =>
            {
                baseRotation = t.LocalRotation;
                baseAngle = MathX.AngleZ(baseRotation);
                return baseAngle;
            },
            a => t.LocalRotation = Quaternion.Normalize(baseRotation * MathX.RotationZ(a - baseAngle)),
            endDegrees, duration).SetTarget(t);
    }

    /// <summary>
    /// Moves to <paramref name="end"/> (world position) in <paramref name="numJumps"/> hops that rise
    /// <paramref name="jumpPower"/> units above the straight path.
    /// </summary>
    public static ValueTween<Vector3> TweenJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        int jumps = Math.Max(1, numJumps);
        return Tweens.To(() => t.Position, v => t.Position = v, end, duration,
            (a, b, p) => a + (b - a) * p + new Vector3(0, JumpHeight(p, jumps) * jumpPower, 0)).SetTarget(t);
    }

    /// <summary>Shakes the local scale by <paramref name="punch"/> and back; see <see cref="Tweens.Punch"/>.</summary>
    public static ValueTween<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local position by <paramref name="punch"/> and back; see <see cref="Tweens.Punch"/>.</summary>
    public static ValueTween<Vector3> TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Offset of a punch at progress <paramref name="p"/>, as a share of the punch: <paramref name="vibrato"/>
    /// swings of equal length, the first out to the full punch, each next one smaller and to the other side,
    /// where <paramref name="elasticity"/> (0..1) says how far past the start it goes. 0 at both ends.
    /// </summary>
    internal static float PunchShape(float p, int vibrato, float elasticity)
    {
        if (!(p > 0f) || p >= 1f) return 0f;
        int n = Math.Max(1, vibrato);
        float x = p * n;
        int swing = (int)x;
        float amplitude = 1f - swing / (float)n;
        float side = (swing & 1) == 0 ? 1f : -elasticity;
        return side * amplitude * MathF.Sin(MathF.PI * (x - swing));
    }

    /// <summary>Height of a hop at progress <paramref name="p"/> as a share of the jump power: parabolas, 0 at each landing.</summary>
    internal static float JumpHeight(float p, int jumps)
    {
        if (!(p > 0f) || p >= 1f) return 0f;
        float x = p * jumps;
        float s = x - MathF.Floor(x);
        return 4f * s * (1f - s);
    }
}
