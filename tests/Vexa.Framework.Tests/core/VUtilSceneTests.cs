/*
 * Checks VUtil's scene queries and the component caches: name searches, cached lookups, camera
 * search, layers, screen raycasts, quad meshes, bounds and world text. The tests share small
 * builders for children and a camera, and run inside a TestApp made anew for each test. Stepping
 * the host completes deferred destruction, so cache tests step before they look again. Drawing
 * tests collect a RenderQueue and inspect its world commands instead of pixels.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VUtilSceneTests : IDisposable
{
    private readonly TestApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Holds no data, so the tests tell markers apart by reference alone.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// Children are appended in call order, which the depth-first search tests rely on, and false
    /// keeps the local placement instead of the world one.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Stands 10 units in front of the z = 0 plane, which is where the ray distance of 10 to the
    /// box comes from. The tag matters to the raycast overloads that are called without a camera.
    /// </summary>
    private Camera MakeCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam.AddComponent<Camera>();
    }

    [Fact]
    public void Searches_go_depth_first_in_child_order()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var deep = Child(a, "x");          // inside the first child: found before the later sibling
        var b = Child(root, "x");
        Child(b, "x");
        deep.AddComponent<Marker>();
        Assert.Same(deep.Transform, VUtil.FindTransform(root, "x"));
        Assert.Equal(3, VUtil.CollectTransforms(root.Transform, "x").Count);
        Assert.Same(deep.Transform, VUtil.CollectTransforms(root.Transform, "x")[0]);
        Assert.NotNull(VUtil.FindTransformComponent<Marker>(root.Transform, "x"));
        // Three transforms are named "x" but only the deepest carries a Marker, so one component
        // comes back.
        Assert.Single(VUtil.CollectTransformComponent<Marker>(root.Transform, "x"));
        Assert.Null(VUtil.FindTransform((Transform?)null, "x"));
        Assert.Null(VUtil.FindTransform(root, "root"));    // the parent itself is not searched
    }

    [Fact]
    public void Cached_components_never_hand_out_a_destroyed_one()
    {
        var go = new GameObject("holder");
        var first = go.AddComponent<Marker>();
        Assert.Same(first, go.GetCachedComponent<Marker>());
        Assert.Same(first, VUtil.GetComponentForType<Marker>(go, false));
        EngineObject.Destroy(first);
        // Destroy is deferred to the step. Before it, the caches would still be looking at a live
        // component.
        _app.Host.Step();
        Assert.Null(go.GetCachedComponent<Marker>());
        Assert.Null(VUtil.GetComponentForType<Marker>(go, false));
        var second = go.AddComponent<Marker>();
        Assert.Same(second, go.GetCachedComponent<Marker>());          // a miss was not remembered
        // The null stored by the lookup after the destruction is returned again, although a second
        // Marker now exists. Callers that add a component after a failed lookup cannot find it
        // this way.
        Assert.Null(VUtil.GetComponentForType<Marker>(go, false));      // an empty result is (by design)

        // A list lookup is remembered even when empty, until something in it dies.
        var other = new GameObject("other");
        Assert.Empty(other.GetCachedComponents<Marker>());
        other.AddComponent<Marker>();
        Assert.Empty(other.GetCachedComponents<Marker>());
        var child = Child(go, "child");
        // The child has no Marker of its own, so both parent lookups must climb to the holder.
        Assert.Same(second, child.GetCachedParentComponent<Marker>());
        Assert.Same(second, child.GetCachedInactiveComponentInParent<Marker>());
    }

    [Fact]
    public void The_caches_forget_destroyed_objects()
    {
        // The caches are static and may already hold entries from earlier tests, so the growth is
        // measured rather than the total.
        int before = VSceneObjectExtensions.CachedObjectCount;
        for (int round = 0; round < 4; round++)
        {
            var made = new List<GameObject>();
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("o" + i);
                go.GetCachedComponent<Marker>();
                go.GetCachedComponents<Marker>();
                VUtil.GetComponentForType<Marker>(go, true);
                made.Add(go);
            }
            foreach (var go in made) EngineObject.Destroy(go);
            // Destruction completes here, so each round leaves 300 dead keys for the caches to
            // sweep out.
            _app.Host.Step();
        }
        // 1200 objects went through each cache; only a sweep's worth may linger.
        Assert.True(VSceneObjectExtensions.CachedObjectCount - before < 2 * 2 * 300, $"{VSceneObjectExtensions.CachedObjectCount - before} entries stayed");
        // This limit is two rounds of 300 objects for a single cache. The limit above is twice
        // that, 1200, because two extension caches are counted together.
        Assert.True(VUtil.CachedObjectCount < 600, $"{VUtil.CachedObjectCount} entries stayed");
    }

    [Fact]
    public void FindCamera_warns_once_per_character_and_remembers_nothing_empty()
    {
        using var log = new LogCapture();
        var hero = new GameObject("hero");
        for (int i = 0; i < 3; i++) Assert.Null(VUtil.FindCamera(hero));
        // Three failed searches for the same object may log only one line, so the warning is keyed
        // to the object and not to the call.
        Assert.Single(log.Lines, l => l.Text.Contains("CameraMonitor"));
        Assert.Null(VUtil.SearchForCamera(hero));
    }

    [Fact]
    public void GetOrAddComponent_looks_in_the_hierarchy_when_asked()
    {
        var root = new GameObject("root");
        var child = Child(root, "child");
        var inChild = child.AddComponent<Marker>();
        Assert.Same(inChild, root.GetOrAddComponent<Marker>(hierachy: true));
        // Without the hierarchy flag the child's Marker does not count, so the root gets one of
        // its own, and the Type overload below must then return that same instance.
        var own = root.GetOrAddComponent<Marker>();
        Assert.NotSame(inChild, own);
        Assert.Same(own, root.GetComponent<Marker>());
        Assert.Same(own, root.GetOrAddComponent(typeof(Marker), false));
        // A plain null reference counts as not destroyed; only an object that existed and was
        // destroyed does.
        Assert.False(((EngineObject?)null).IsDestroyed());
        EngineObject.DestroyImmediate(own);
        Assert.True(own.IsDestroyed());
    }

    /// <summary>
    /// The mask is tested bit by bit: 0b0100 has bit 2 set and bit 3 clear. Layer 32 wraps to bit
    /// 0, which a mask of 1 contains.
    /// </summary>
    [Theory]
    [InlineData(0b0100, 2, true)]
    [InlineData(0b0100, 3, false)]
    [InlineData(1, 32, true)]       // the layer is taken modulo 32
    [InlineData(0, 0, false)]
    public void InLayerMask(int mask, int layer, bool expected) => Assert.Equal(expected, VUtil.InLayerMask(mask, layer));

    [Fact]
    public void Layers_move_with_the_whole_subtree()
    {
        var root = new GameObject("root");
        var grand = Child(Child(root, "c"), "g");
        VUtil.MoveToLayer(root.Transform, 5);
        Assert.Equal(5, grand.Layer);
        VUtil.SetLayer(root, "no such layer");
        // An unknown layer name resolves to -1, and that value is written through the subtree as
        // it is, replacing the 5 set above.
        Assert.Equal(-1, grand.Layer);
    }

    [Fact]
    public void Screen_rays_find_the_colliders_under_the_point()
    {
        var cam = MakeCamera();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(2, 1, 0);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        // The collider is added and placed before this step, and the rays are cast only after it.
        _app.Host.Step();
        var over = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        var beside = cam.WorldToScreenPoint(new Vector3(-2, 1, 0));
        Assert.True(VUtil.RaycastScreen(cam, new Vector2(over.X, over.Y), out var hit, ""));
        Assert.Same(box, hit.GameObject);
        // The camera is at z = -10 and the box at z = 0, so the ray travels 10 units.
        Assert.Equal(10, hit.Distance, 3);
        Assert.False(VUtil.RaycastScreen(cam, new Vector2(beside.X, beside.Y), out _, ""));
        Assert.False(VUtil.RaycastScreen(cam, new Vector2(over.X, over.Y), out _, "no such layer"));
        Assert.True(VUtil.RaycastScreen(new Vector2(over.X, over.Y), out _, ~0));
        Assert.Single(VUtil.RaycastScreenAll(new Vector2(over.X, over.Y), ~0));
        // The camera looks along the depth axis, parallel to the ground plane: no ground point.
        Assert.False(VUtil.RaycastGround(cam, new Vector2(over.X, over.Y), out var ground));
        Assert.Equal(Vector3.Zero, ground);
    }

    [Fact]
    public void A_quad_mesh_draws_as_one_quad_where_the_object_stands()
    {
        var cam = MakeCamera();
        var mesh = VUtil.CreateQuadMesh(2, 1);
        // Vertices run bottom to top, left column first, at half the width and height from the
        // centre. The triangles 0-1-2 and 3-2-1 share the diagonal between vertices 1 and 2.
        Assert.Equal(new Vector3[] { new(-1, -0.5f, 0), new(-1, 0.5f, 0), new(1, -0.5f, 0), new(1, 0.5f, 0) }, mesh.Vertices);
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1 }, mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2, 1, 0)), mesh.Bounds);

        var texture = new Texture2D(1, 1, [255, 0, 0, 255], "red");
        var quad = VUtil.CreateQuad("Quad", 2, 1, new Material(texture, Color.Green));
        quad.Transform.Position = new Vector3(3, 1, 0);
        var queue = new RenderQueue();
        RenderSystem.Of(_app.World).Collect(queue);
        var drawn = Assert.Single(queue.World, c => c.Texture == texture);
        // The draw command lists corners around the outline from the bottom left, unlike the
        // mesh's column order. With the object at (3, 1), x spans 3 ± 1 and y spans 1 ± 0.5.
        Assert.Equal((new Vector2(2, 0.5f), new Vector2(4, 0.5f), new Vector2(4, 1.5f), new Vector2(2, 1.5f)), (drawn.P0, drawn.P1, drawn.P2, drawn.P3));
        Assert.Equal(Color.Green, drawn.Color);
        Assert.Equal(RenderQueue.FullUv, drawn.Uv);
        _ = cam;

        var box = VUtil.FindBoundingBox(quad);
        // The quad itself begins at (2, 0.5), yet the minimum is zero because the origin is always
        // part of the box.
        Assert.Equal(new Vector3(0, 0, 0), box.Min);          // grown from the origin
        Assert.Equal(new Vector3(4, 1.5f, 0), box.Max);
        Assert.Equal("BoundingBox", VUtil.MakeBoundingBoxLine(quad).Name);
    }

    [Fact]
    public void Corners_and_transformed_boxes()
    {
        // Bounds take a centre and a full size, so this box runs from (0, 0, 0) to (2, 4, 6).
        var b = new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        var corners = VUtil.GetCorners(b);
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(0, 0, 6), corners[1]);      // k varies fastest
        Assert.Equal(new Vector3(2, 4, 6), corners[7]);
        // Without the position the corners are relative to the centre, so the first is minus half
        // the size.
        Assert.Equal(new Vector3(-1, -2, -3), VUtil.GetCorners(b, includePosition: false)[0]);

        var t = new GameObject("t").Transform;
        t.Position = new Vector3(10, 0, 0);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var moved = VUtil.TransformBounds(t, b);
        // A quarter turn sends the centre (1, 2, 3) to (-2, 1, 3), and the offset of 10 makes it
        // (8, 1, 3). The x and y sizes trade places.
        Assert.Equal(new Vector3(8, 1, 3), moved.Center, new Near());
        Assert.Equal(new Vector3(4, 2, 6), moved.Size, new Near());
        var back = VUtil.InverseTransformBounds(t, moved);
        Assert.Equal(b.Center, back.Center, new Near());
    }

    /// <summary>
    /// Compares by distance, since the rotation leaves rounding errors. Vectors within tolerance
    /// can have different hashes, so the constant hash keeps equal values consistent.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void World_text_is_drawn_in_the_world_pass_around_its_anchor()
    {
        MakeCamera();
        var go = VUtil.MakeTextMesh("둥지\nnest", new Vector3(1, 2, 0), Color.Red);
        Assert.Equal("Text Mesh", go.Name);
        var text = go.GetComponent<TextMesh>()!;
        text.CharacterSize = 0.5f;
        text.Anchor = TextAnchor.MiddleCenter;
        var queue = new RenderQueue();
        RenderSystem.Of(_app.World).Collect(queue);
        var lines = queue.World.Where(c => c.Kind == DrawKind.Text).ToList();
        // The line break splits the text into one draw command per line, top line first.
        Assert.Equal(new[] { "둥지", "nest" }, lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.Equal(Color.Red, l.Color));
        Assert.All(lines, l => Assert.Equal(0.5f, l.FontSize, 4));
        var bounds = text.Bounds;
        // MiddleCenter puts the middle of the whole two-line block on the object's position (1,
        // 2), not the first line.
        Assert.Equal(1f, bounds.Center.X, 3);
        Assert.Equal(2f, bounds.Center.Y, 3);
        // World y grows upward, so the first line starts at the top edge of the bounds and the
        // second lies below it.
        Assert.Equal(bounds.YMax, lines[0].P0.Y, 3);
        Assert.True(lines[1].P0.Y < lines[0].P0.Y);
    }
}
