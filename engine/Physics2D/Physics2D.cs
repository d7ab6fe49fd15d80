/*
 * Gives game code a static entry point to 2D physics while holding no state of its own. Each
 * setting and query first resolves the PhysicsWorld2D system of the current world through Current,
 * then passes its arguments on unchanged, so the geometry, the filtering and the stored settings
 * all belong to that system. Queries come in two shapes: those that return their result directly,
 * and those that fill a list supplied by the caller and return an int.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// The 2D physics of the current world (<see cref="World.Current"/>): settings and queries.
/// Queries see every enabled collider, also those of bodies out of the simulation, where their
/// transforms are now. Layer masks default to every layer but "Ignore Raycast". Trigger colliders are
/// reported unless <see cref="QueriesHitTriggers"/> is off or a call says otherwise.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// A mask, not a layer index: 1 &lt;&lt; 2 is 4, the bit of layer 2, which LayerMask names
    /// "Ignore Raycast". Naming layer 2 differently through LayerMask.SetLayerName does not move
    /// this bit.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but bit 2, so ~4 is -5 as a signed int. Layers without a name are included too.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up again on each access and not cached, so after a change of current world the next
    /// call reaches the new world's system.
    /// </summary>
    internal static PhysicsWorld2D Current
        => World.Require("Physics2D").GetSystem<PhysicsWorld2D>();

    /// <summary>Default (0, -9.81).</summary>
    public static Vector2 Gravity { get => Current.Gravity; set => Current.Gravity = value; }
    public static bool QueriesHitTriggers { get => Current.QueriesHitTriggers; set => Current.QueriesHitTriggers = value; }
    public static bool QueriesStartInColliders { get => Current.QueriesStartInColliders; set => Current.QueriesStartInColliders = value; }
    public static bool AutoSyncTransforms { get => Current.AutoSyncTransforms; set => Current.AutoSyncTransforms = value; }

    public static void SyncTransforms() => Current.SyncTransforms();

    /// <summary>
    /// The mask comes after the distance, and an int or a LayerMask converts silently to float:
    /// Raycast(origin, direction, 4) limits the ray to distance 4 and keeps the default mask. Name
    /// the argument, as in layerMask: 4, when leaving the distance out.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.Raycast(origin, direction, distance, layerMask, hitTriggers);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.RaycastAll(origin, direction, distance, layerMask, hitTriggers);

    /// <summary>
    /// The list in third place selects this overload; a float there selects the one that returns an
    /// array.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.RaycastAll(origin, direction, results, distance, layerMask, hitTriggers);

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.Linecast(start, end, layerMask, hitTriggers);

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.LinecastAll(start, end, layerMask, hitTriggers);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.OverlapPoint(point, layerMask, hitTriggers);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.OverlapCircle(center, radius, layerMask, hitTriggers);

    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.OverlapBox(center, size, angle, layerMask, hitTriggers);

    /// <summary>
    /// Allocates a list and an array on each call and returns an empty array, not null, when
    /// nothing was added. Frequent callers can avoid both by reusing a list with the overload that
    /// takes one.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
    {
        var list = new List<Collider2D>();
        Current.OverlapPointAll(point, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
    {
        var list = new List<Collider2D>();
        Current.OverlapCircleAll(center, radius, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
    {
        var list = new List<Collider2D>();
        Current.OverlapBoxAll(center, size, angle, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.OverlapPointAll(point, results, layerMask, hitTriggers);

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.OverlapCircleAll(center, radius, results, layerMask, hitTriggers);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => Current.OverlapBoxAll(center, size, angle, results, layerMask, hitTriggers);
}
