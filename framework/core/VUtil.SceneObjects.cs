using System.Numerics;
using Nestling.Engine;

namespace Vexa;

// Scene objects: creation, parenting, searches, cached components, layers, screen rays, particles, animation.
public static partial class VUtil
{
    /// <summary>The ground of <see cref="RaycastGround"/>: normal (0, 1, 0) through the origin.</summary>
    public static Plane g_GroundPlane = new(0, 1, 0, 0);

    private static readonly DeadObjectCache<Camera> s_cameraCache = new();
    private static readonly HashSet<GameObject> s_cameraWarned = new();
    private static readonly DeadObjectCache<Dictionary<Type, Component?>> s_componentCache = new();

    public static GameObject CreateSceneObject(string name, Transform? parentTM = null, bool resetTM = true)
    {
        var go = new GameObject(name);
        if (parentTM is not null) go.Transform.SetParent(parentTM, worldPositionStays: true);
        if (resetTM) ResetTransform(go.Transform, true);
        return go;
    }

    public static void SetParent(GameObject parent, GameObject child, bool resetTM = false) => SetParent(parent.Transform, child.Transform, resetTM);

    public static void SetParent(Transform parentTM, Transform childTM, bool resetTM = false)
    {
        ArgumentNullException.ThrowIfNull(childTM);
        childTM.SetParent(parentTM, worldPositionStays: true);
        if (resetTM) ResetTransform(childTM, true);
    }

    /// <summary>Depth first: each child by name, then its own subtree, before the next child.</summary>
    public static Transform? FindTransform(Transform? parentTM, string objName)
    {
        if (parentTM is null) return null;
        for (int i = 0; i < parentTM.ChildCount; i++)
        {
            var child = parentTM.GetChild(i);
            if (child.GameObject.Name == objName) return child;
            if (FindTransform(child, objName) is { } found) return found;
        }
        return null;
    }

    public static Transform? FindTransform(GameObject? parent, string objName) => FindTransform(parent?.Transform, objName);

    public static List<Transform> CollectTransforms(Transform parentTM, string objName)
    {
        var list = new List<Transform>();
        CollectTransforms(parentTM, objName, ref list);
        return list;
    }

    public static void CollectTransforms(Transform? parentTM, string objName, ref List<Transform> list)
    {
        if (parentTM is null) return;
        for (int i = 0; i < parentTM.ChildCount; i++)
        {
            var child = parentTM.GetChild(i);
            if (child.GameObject.Name == objName) list.Add(child);
            CollectTransforms(child, objName, ref list);
        }
    }

    public static T? FindTransformComponent<T>(Transform parentTM, string objName) where T : class
        => FindTransform(parentTM, objName)?.GameObject.GetComponent<T>();

    public static List<T> CollectTransformComponent<T>(Transform parentTM, string objName) where T : class
        => CollectTransforms(parentTM, objName).Select(t => t.GameObject.GetComponent<T>()).Where(c => c is not null).ToList()!;

    /// <summary>
    /// The component T of the object (or its nearest parent that has one, when allowed), remembered
    /// per object and type. A remembered component that has since been destroyed is looked up again,
    /// and entries of destroyed objects are dropped.
    /// </summary>
    public static T? GetComponentForType<T>(GameObject target, bool allowParentComponents) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        var byType = s_componentCache.GetOrAdd(target, static () => new Dictionary<Type, Component?>());
        if (byType.TryGetValue(typeof(T), out var cached) && (cached is null || !cached.IsDestroyed)) return (T?)cached;
        var found = allowParentComponents ? target.GetComponentInParent<T>(true) : target.GetComponent<T>();
        byType[typeof(T)] = found;
        return found;
    }

    /// <summary>
    /// The camera that follows the character: a camera carrying a component named "CameraMonitor".
    /// Found cameras are remembered; when there is none, the warning is written once per character.
    /// </summary>
    public static Camera? FindCamera(GameObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (s_cameraCache.TryGet(character, out var cam) && !cam.IsDestroyed) return cam;
        var found = GameObject.FindObjectsOfType<Camera>().FirstOrDefault(c => c.GameObject.Components.Any(x => x.GetType().Name == "CameraMonitor"));
        if (found is not null)
        {
            s_cameraCache.Set(character, found);
            return found;
        }
        s_cameraWarned.RemoveWhere(o => o.IsDestroyed);
        if (s_cameraWarned.Add(character))
            EngineLog.Warning("No camera exists with the CameraMonitor component. Has this component been added to a camera?");
        return null;
    }

    public static Camera? SearchForCamera(GameObject character) => null;

    /// <summary>How many objects the scene-object caches of the toolbox remember (destroyed ones are dropped).</summary>
    internal static int CachedObjectCount => s_componentCache.Count + s_cameraCache.Count;

    public static void MoveToLayer(Transform root, string layerName) => MoveToLayer(root, LayerMask.NameToLayer(layerName));

    public static void MoveToLayer(Transform root, int layer)
    {
        root.GameObject.Layer = layer;
        for (int i = 0; i < root.ChildCount; i++) MoveToLayer(root.GetChild(i), layer);
    }

    public static void SetLayer(GameObject root, string layerName) => MoveToLayer(root.Transform, layerName);

    public static void SetLayer(Transform root, string layerName) => MoveToLayer(root, layerName);

    public static bool InLayerMask(int mask, int layer) => (mask | (1 << (layer & 31))) == mask;

    // ---- screen rays ----

    public static bool RaycastScreen(Camera camera, Vector2 screenPos, out RaycastHit2D hit, string layerName)
    {
        hit = ScreenRays.GetRayIntersection(camera, screenPos, 99999f, MaskOf(layerName));
        return hit;
    }

    public static RaycastHit2D[] RaycastAllScreen(Camera camera, Vector2 screenPos, string layerName)
        => ScreenRays.GetRayIntersectionAll(camera, screenPos, 99999f, MaskOf(layerName));

    public static bool RaycastScreen(Vector2 screenPos, out RaycastHit2D hit, string layerName)
    {
        hit = default;
        return Camera.Main is { } cam && RaycastScreen(cam, screenPos, out hit, layerName);
    }

    public static bool RaycastScreen(Vector2 screenPos, out RaycastHit2D hit, int layerMask)
    {
        hit = Camera.Main is { } cam ? ScreenRays.GetRayIntersection(cam, screenPos, 9999f, layerMask) : default;
        return hit;
    }

    public static RaycastHit2D[] RaycastScreenAll(Vector2 screenPos, int layerMask)
        => Camera.Main is { } cam ? ScreenRays.GetRayIntersectionAll(cam, screenPos, 9999f, layerMask) : [];

    // An empty name means every layer; a name no layer has means none.
    private static int MaskOf(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return ~0;
        int layer = LayerMask.NameToLayer(layerName);
        return layer < 0 ? 0 : 1 << layer;
    }

    /// <summary>Where the camera's ray through the screen point meets the ground plane; false (and zero) when it runs parallel or away.</summary>
    public static bool RaycastGround(Camera camera, Vector2 screenPos, out Vector3 hit)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = camera.ScreenToWorldPoint(screenPos);
        var origin = new Vector3(p, camera.Transform.Position.Z);
        var dir = Vector3.UnitZ;    // the camera looks along the depth axis
        float denom = Vector3.Dot(g_GroundPlane.Normal, dir);
        float dist = -(Vector3.Dot(g_GroundPlane.Normal, origin) + g_GroundPlane.D);
        if (MathF.Abs(denom) < 1e-6f)
        {
            hit = MathF.Abs(dist) < 1e-6f ? origin : Vector3.Zero;
            return MathF.Abs(dist) < 1e-6f;
        }
        float t = dist / denom;
        if (t < 0)
        {
            hit = Vector3.Zero;
            return false;
        }
        hit = origin + dir * t;
        return true;
    }

    // ---- particles and animation ----

    public static void SetParticlesActive(GameObject go, bool active)
    {
        if (active && !go.ActiveSelf) go.SetActive(true);
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (active) ps.Play();
            else ps.Pause();
        }
    }

    public static void SetAnimationTime(Animator animator, string name, float normalTime) => animator.Play(name, normalTime);

    public static void SetAnimationTime(Animator animator, float normalTime) => SetAnimationTime(animator, GetCurrentAnimationName(animator), normalTime);

    /// <summary>The last state of the controller (in its list order) named as the current state.</summary>
    public static string GetCurrentAnimationName(Animator animator)
    {
        if (animator.Controller is not { } controller) return "";
        var current = animator.CurrentStateName;
        return controller.States.LastOrDefault(s => s.Name == current)?.Name ?? "";
    }

    public static float GetAnimationDuration(Animator animator) => animator.CurrentStateLength;

    public static float GetAnimationNormalTime(Animator animator) => animator.NormalizedTime;

    public static float GetAnimationTime(Animator animator)
    {
        float duration = GetAnimationDuration(animator);
        return duration == 0 ? 0 : duration * GetAnimationNormalTime(animator);
    }

    /// <summary>Nothing to reset: the engine compiles no shaders of its own.</summary>
    public static void Reset_shaders(IEnumerable<Renderer> renderers) { }

    /// <summary>
    /// Copies every component of <paramref name="srcGO"/> that <paramref name="destGO"/> lacks (by type)
    /// onto it, with the editor fields' values; with <paramref name="allChildren"/> the children that
    /// match by name are copied the same way.
    /// </summary>
    public static void CopyAllComponents(GameObject srcGO, GameObject destGO, bool allChildren)
    {
        ArgumentNullException.ThrowIfNull(srcGO);
        ArgumentNullException.ThrowIfNull(destGO);
        foreach (var c in srcGO.Components)
        {
            if (c is Transform || c is RectTransform || destGO.GetComponent(c.GetType()) is not null) continue;
            var copy = destGO.AddComponent(c.GetType());
            foreach (var f in EditorFields.Of(c.GetType())) f.Set(copy, f.Get(c));
        }
        if (!allChildren) return;
        for (int i = 0; i < srcGO.Transform.ChildCount; i++)
        {
            var child = srcGO.Transform.GetChild(i).GameObject;
            if (FindTransform(destGO.Transform, child.Name) is { } match) CopyAllComponents(child, match.GameObject, true);
        }
    }
}
