/*
 * Maps a progress rate to an eased value for a chosen curve, by closed formulas that store nothing
 * between calls. The rate is limited first, then one switch picks the formula. The polynomial
 * curves use an integer power helper, and the three bounce curves share one helper built from
 * parabolas, with the in and in-out forms mirroring or halving it. The inverse entry point
 * subtracts the finished result from 1.
 */
namespace Vexa;

public static partial class VUtil
{
    /// <summary>
    /// The value of an easing curve at fRate, clamped to [0, 1]. With the defaults each curve runs from
    /// about 0 to about 1; <paramref name="XCustom"/> scales the time (or the value) inside a curve and
    /// <paramref name="YCustom"/> is an offset. Unknown curve types give the sine-in value.
    /// </summary>
    public static float GetEaseCurveValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        // The limits give exactly 0 or 1 at the ends, which the equality tests in the exponential
        // and elastic cases rely on. NaN fails both comparisons and passes through.
        float t = fRate > 1f ? 1f : fRate <= 0f ? 0f : fRate;
        float X = XCustom, Y = YCustom;
        switch (curveType)
        {
            case eEaseCurveType.EaseOutSine: return MathF.Sin(t * X * PI / 2f) + Y;
            case eEaseCurveType.EaseInOutSine: return Y - (MathF.Cos(PI * X * t) - 1f) / 2f;

            case eEaseCurveType.EaseInQuad: return X * t * t + Y;
            case eEaseCurveType.EaseOutQuad: return Y + 1f - Pow(1f - t * X, 2);
            // The two halves meet at 0.5 when X is 1. The switch stays at t = 0.5 for other
            // scales, so X = 0.5 jumps there from 0.25 to -0.125.
            case eEaseCurveType.EaseInOutQuad: return t < 0.5f ? 2f * X * t * t + Y : 1f - Pow(2f - 2f * X * t, 2) / 2f + Y;

            case eEaseCurveType.EaseInCubic: return X * t * t * t + Y;
            case eEaseCurveType.EaseOutCubic: return Y + 1f - Pow(1f - t * X, 3);
            case eEaseCurveType.EaseInOutCubic: return t < 0.5f ? 4f * X * t * t * t + Y : 1f - Pow(2f - 2f * X * t, 3) / 2f + Y;

            case eEaseCurveType.EaseInQuart: return X * Pow(t, 4) + Y;
            case eEaseCurveType.EaseOutQuart: return Y + 1f - Pow(1f - t * X, 4);
            case eEaseCurveType.EaseInOutQuart: return t < 0.5f ? 8f * X * Pow(t, 4) + Y : 1f - Pow(2f - 2f * X * t, 4) / 2f + Y;

            case eEaseCurveType.EaseInQuint: return X * Pow(t, 5) + Y;
            case eEaseCurveType.EaseOutQuint: return Y + 1f - Pow(1f - t * X, 5);
            case eEaseCurveType.EaseInOutQuint: return t < 0.5f ? 16f * X * Pow(t, 5) + Y : 1f - Pow(2f - 2f * X * t, 5) / 2f + Y;

            // The power never reaches 0 (at t = 0 it would be about 0.001), so the start is
            // returned directly, without Y.
            case eEaseCurveType.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * X * t - 10f) + Y;
            case eEaseCurveType.EaseOutExpo: return t == 1f ? 1f : Y + 1f - MathF.Pow(2f, -10f * X * t);
            case eEaseCurveType.EaseInOutExpo:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * X * t - 10f) / 2f + Y
                    : (2f - MathF.Pow(2f, 10f - 20f * X * t)) / 2f + Y;

            // The root needs t * X within -1 to 1; beyond that it is taken of a negative number
            // and gives NaN.
            case eEaseCurveType.EaseInCirc: return Y + 1f - MathF.Sqrt(1f - Pow(t * X, 2));
            case eEaseCurveType.EaseOutCirc: return MathF.Sqrt(1f - Pow(t * X - 1f, 2)) + Y;
            case eEaseCurveType.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow(2f * X * t, 2))) / 2f + Y
                    : (MathF.Sqrt(1f - Pow(2f - 2f * X * t, 2)) + 1f) / 2f + Y;

            // X scales the height here, not the time. The curve dips below 0 before rising: t =
            // 0.5 gives about -0.088.
            case eEaseCurveType.EaseInBack: return X * (2.70158f * t * t * t - 1.70158f * t * t) + Y;
            case eEaseCurveType.EaseOutBack:
            {
                float u = t * X - 1f;
                return Y + 1f + 2.70158f * u * u * u + 1.70158f * u * u;
            }
            case eEaseCurveType.EaseInOutBack:
            {
                float a = 2f * X * t;
                return t < 0.5f
                    ? a * a * (7.189819f * X * t - 2.5949094f) / 2f + Y
                    : ((a - 2f) * (a - 2f) * (3.5949094f * (2f * X * t - 2f) + 2.5949094f) + 2f) / 2f + Y;
            }

            case eEaseCurveType.EaseInElastic:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                // Near t = 1 with X = 1 the sine nears -1 and the power nears 1, so the value runs
                // into the 1 returned above.
                return Y - MathF.Pow(2f, 10f * X * t - 10f) * MathF.Sin((10f * X * t - 10.75f) * 2.0943952f);
            case eEaseCurveType.EaseOutElastic:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return MathF.Pow(2f, -10f * X * t) * MathF.Sin((10f * X * t - 0.75f) * 2.0943952f) + Y + 1f;
            case eEaseCurveType.EaseInOutElastic:
            {
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                float a = 20f * X * t;
                return t < 0.5f
                    ? Y - MathF.Pow(2f, a - 10f) * MathF.Sin((a - 11.125f) * 1.3962635f) / 2f
                    : MathF.Pow(2f, 10f - a) * MathF.Sin((a - 11.125f) * 1.3962635f) / 2f + Y + 1f;
            }

            // Runs the bounce backwards and upside down. X scales the time here, whereas
            // EaseOutBounce passes it on as the height of the arcs.
            case eEaseCurveType.EaseInBounce: return Y + 1f - OutBounce(1f - t * X, 1f, 0f);
            case eEaseCurveType.EaseOutBounce: return OutBounce(t, X, Y);
            case eEaseCurveType.EaseInOutBounce:
            {
                float a = 2f * X * t;
                return t < 0.5f
                    ? (1f - OutBounce(1f - a, 1f, 0f)) / 2f + Y
                    : (OutBounce(a - 1f, 1f, 0f) + 1f) / 2f + Y;
            }

            default: return Y + 1f - MathF.Cos(t * X * PI / 2f);
        }
    }

    /// <summary>
    /// This is the complement, not the inverse function: EaseInQuad at 0.5 gives 1 - 0.25 = 0.75.
    /// YCustom therefore lowers the result.
    /// </summary>
    public static float GetEaseCurveInverseValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f)
        => 1f - GetEaseCurveValue(curveType, fRate, XCustom, YCustom);

    /// <summary>
    /// Four arcs, each shifted to its own lowest point. With X = 1 they join at 1: at s = 4/11 the
    /// first gives 1 and the second 0.25 + 0.75. Another X scales only the squares, so the joins no
    /// longer match.
    /// </summary>
    private static float OutBounce(float s, float X, float Y)
    {
        const float k = 7.5625f;
        if (s < 0.36363637f) return k * X * s * s + Y;
        if (s < 0.72727275f)
        {
            s -= 0.54545456f;
            return k * X * s * s + Y + 0.75f;
        }
        if ((double)s < 2.5 / 2.75)
        {
            s -= 0.8181818f;
            return k * X * s * s + Y + 0.9375f;
        }
        s -= 0.95454544f;
        return k * X * s * s + Y + 0.984375f;
    }

    /// <summary>
    /// Odd powers keep the sign of v: when t * X is 1.5, EaseOutCubic cubes -0.5 and rises to
    /// 1.125.
    /// </summary>
    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }
}
