using System.Numerics;
using Nestling.Engine;

namespace Vexa;

// Random values from the engine's random source; r is a float in [0, 1], drawn in component order.
public static partial class VUtil
{
    /// <summary>An integer in [min, max); min without drawing when the bounds are equal.</summary>
    public static int RandomRange(int min, int max) => min == max ? min : EngineRandom.Range(min, max);

    /// <summary>A float in [min, max]; min without drawing when the bounds are equal.</summary>
    public static float RandomRange(float min, float max) => min == max ? min : EngineRandom.Range(min, max);

    public static float RandomRange() => EngineRandom.Value;

    /// <summary>True with a chance of rate percent.</summary>
    public static bool RandomRate(int rate) => EngineRandom.Range(0, 100) < rate;

    public static bool RandomRate(float rate) => EngineRandom.Value < rate;

    public static void RandomValues(int[] recordTime, int min, int max)
    {
        for (int i = 0; i < recordTime.Length; i++) recordTime[i] = RandomRange(min, max);
    }

    public static Vector3 RandomVector3(Vector3 size)
    {
        float x = (EngineRandom.Value - 0.5f) * size.X;
        float y = (EngineRandom.Value - 0.5f) * size.Y;
        float z = (EngineRandom.Value - 0.5f) * size.Z;
        return new Vector3(x, y, z);
    }

    public static Vector3 RandomVector3(float size) => RandomVector3(new Vector3(size));

    public static Vector3 RandomRange(Vector3 center, Vector3 size) => center + RandomVector3(size);

    public static Vector3 RandomVectorXZ(Vector3 center, Vector3 size) => center + RandomVector3(size);

    public static Vector3 RandomVectorXZ(float size_x, float size_z, bool normalize = false)
    {
        float x = (EngineRandom.Value - 0.5f) * size_x;
        float z = (EngineRandom.Value - 0.5f) * size_z;
        var v = new Vector3(x, 0f, z);
        return normalize ? Normalized(v) : v;
    }

    public static Vector3 RandomVectorXZ(float size, bool normalize = false) => RandomVectorXZ(size, size, normalize);

    public static Vector3 RandomRange(Vector3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z, false);

    public static Vector3 RandomVectorXZ(Vector3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z, false);

    public static Vector3 RandomVectorXZ(Vector3 center, float size) => center + RandomVectorXZ(size, size, false);

    /// <summary>A point of the box: its centre plus a random offset within its size, in world space.</summary>
    public static Vector3 RandomRange(BoxCollider2D box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var local = new Vector3(box.Offset, 0f) + RandomVector3(new Vector3(box.Size, 0f));
        return box.Transform.TransformPoint(local);
    }
}
