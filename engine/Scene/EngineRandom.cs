namespace Nestling.Engine;

/// <summary>
/// The engine's random source: integer ranges exclude the upper bound, float ranges include both.
/// One generator per process, seeded by the clock unless <see cref="InitState"/> fixes it.
/// </summary>
public static class EngineRandom
{
    private const int FloatSteps = 1 << 24;
    private static readonly object s_lock = new();
    private static System.Random s_rng = new(Environment.TickCount);

    /// <summary>Restarts the sequence from a seed (for reproducible runs).</summary>
    public static void InitState(int seed)
    {
        lock (s_lock) s_rng = new System.Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (s_lock) return s_rng.Next(FloatSteps + 1) / (float)FloatSteps;
        }
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (s_lock) return s_rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        float v = min + (max - min) * Value;
        return Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
    }
}
