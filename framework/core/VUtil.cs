using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// The framework's static toolbox. Angles are in degrees unless a name or a line says radians; a
/// vector is normalised only when its length is above 1e-5, otherwise it becomes zero. Main thread:
/// the id counters and <see cref="random"/> are not guarded.
/// </summary>
public static partial class VUtil
{
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;
    public const float QUARTER_PI = 0.7853982f;
    public const float OVER_SIX_PI = 0.5235988f;

    private static long s_uniqueIndex = 1000;
    private static int s_uniqueIndex32 = 1000;

    /// <summary>The generator of <see cref="Shuffle{T}(IList{T})"/>; every other random value comes from the engine.</summary>
    public static System.Random random = new(Environment.TickCount);

    /// <summary>Ids count from their first value again, as a new run starts.</summary>
    internal static void ResetRunState()
    {
        Interlocked.Exchange(ref s_uniqueIndex, 1000);
        Interlocked.Exchange(ref s_uniqueIndex32, 1000);
    }

    // ---- ids ----

    /// <summary>The next id of the run: the first is 1001.</summary>
    // Atomic: templates may be built on a worker (the first scene, while the window opens).
    public static long CreateUniqueId() => Interlocked.Increment(ref s_uniqueIndex);

    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    public static int CreateUniqueId32() => Interlocked.Increment(ref s_uniqueIndex32);

    /// <summary>Sets the 64-bit counter; the next id is one more.</summary>
    public static long SetUniqueIndex(int value) => s_uniqueIndex = value;

    // ---- scene objects ----

    public static void ResetTransform(Transform tm, bool scale = true)
    {
        tm.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (scale) tm.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Destroys every child (at once, or at the end of the frame) and detaches them all, so the parent
    /// has no child from now on. Children left for the end of the frame are deactivated first: as roots
    /// of their own they would otherwise wake up and run for the rest of the frame.
    /// </summary>
    public static void DestroyAllChildren(Transform parentTM, bool destroyImmediate = false)
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        for (int i = parentTM.ChildCount - 1; i >= 0; i--)
        {
            var child = parentTM.GetChild(i).GameObject;
            if (destroyImmediate) EngineObject.DestroyImmediate(child);
            else
            {
                EngineObject.Destroy(child);
                child.SetActive(false);
            }
        }
        for (int i = parentTM.ChildCount - 1; i >= 0; i--)
            parentTM.GetChild(i).SetParent(null, worldPositionStays: true);
    }

    public static void DestroyAllChildren(GameObject parent, bool destroyImmediate = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        DestroyAllChildren(parent.Transform, destroyImmediate);
    }

    /// <summary>The stage given in the app's launch address: this build has none.</summary>
    public static int GetStageInUrl() => 0;

    // ---- planar vectors ----

    public static float VectorXYLength(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);

    public static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

    public static Vector3 ToV3(Vector2 v) => new(v.X, v.Y, 0f);

    internal static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    internal static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    // ---- shuffles ----

    /// <summary>Fisher-Yates from the end, drawing from <see cref="random"/>.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle<T>(T[] array) => Shuffle(array, array.Length, 2 * array.Length);

    public static void Shuffle<T>(T[] array, int count) => Shuffle(array, array.Length, count);

    /// <summary>count − 1 exchanges of two positions drawn from the engine's random source.</summary>
    public static void Shuffle<T>(T[] array, int arrayLen, int count)
    {
        arrayLen = Math.Min(arrayLen, array.Length);
        if (arrayLen < 1) return;
        while (count > 1)
        {
            int a = RandomRange(0, arrayLen);
            int b = RandomRange(0, arrayLen);
            (array[a], array[b]) = (array[b], array[a]);
            count--;
        }
    }

    public static void Swap<T>(ref T x, ref T y) => (x, y) = (y, x);
}
