/*
 * Casts rays and overlap shapes at known layouts and compares the hits with distances worked out
 * by hand. Most tests query straight after building or changing the scene, without a step, so they
 * also require colliders to be found at once. Some switch static query settings, which then hold
 * for the later calls in that test. The alias P is needed because, inside this namespace, the
 * plain name Physics2D means the namespace and not the engine's class.
 */
using System.Numerics;
using P = Nestling.Engine.Physics2D;

namespace Nestling.Engine.Tests.Physics2D;

[Collection("engine")]
public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>Along +x from the origin: a trigger at 1, a box face at 2.5, a circle at 4.5, a triangle at 6.</summary>
    private static void Row(bool farFirst)
    {
        // The makers are kept as actions so that the same row can be built from either end;
        // creation order must not affect the results.
        var makers = new List<Action>
        {
            () => PhysicsScene.Box("gate", new Vector2(1, 0), new Vector2(0.5f, 2), trigger: true),
            () => PhysicsScene.Box("box", new Vector2(3, 0), new Vector2(1, 1)),
            () => PhysicsScene.Circle("ball", new Vector2(5, 0), 0.5f),
            () =>
            {
                // The wedge's left side is upright at local x = 0, so the ray meets it at exactly
                // 6.
                var poly = PhysicsScene.Make<PolygonCollider2D>("wedge", new Vector2(6, 0));
                poly.Points = [new(0, -1), new(1, -1), new(0, 1)];
            },
        };
        if (farFirst) makers.Reverse();
        foreach (var make in makers) make();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_reports_the_nearest_shape_whatever_order_they_were_made_in(bool farFirst)
    {
        Row(farFirst);

        var solid = P.Raycast(Vector2.Zero, Vector2.UnitX, 20, hitTriggers: false);
        Assert.Equal("box", solid.Collider?.Name);
        // The box is centred at 3 with a half width of 0.5, so its face is at 2.5. The normal
        // points back against the ray.
        Assert.Equal(2.5f, solid.Distance, 3);
        Assert.Equal(new Vector2(2.5f, 0), solid.Point);
        Assert.Equal(-1f, solid.Normal.X, 3);

        Assert.Equal("gate", P.Raycast(Vector2.Zero, Vector2.UnitX, 20).Collider?.Name);
        // This changes the default for calls that do not pass hitTriggers; the explicit true
        // further down still wins over it.
        P.QueriesHitTriggers = false;
        Assert.Equal("box", P.Raycast(Vector2.Zero, Vector2.UnitX, 20).Collider?.Name);

        var all = P.RaycastAll(Vector2.Zero, Vector2.UnitX, 20, hitTriggers: true);
        // Sorted by distance: 0.75, 2.5, 4.5 and 6.
        Assert.Equal(["gate", "box", "ball", "wedge"], all.Select(h => h.Collider!.Name));
        // A hit converts to bool, false when nothing was struck: this ray ends at 2, short of the
        // face at 2.5, and the next one points away from the row.
        Assert.False(P.Raycast(Vector2.Zero, Vector2.UnitX, 2f, hitTriggers: false));
        Assert.False(P.Raycast(Vector2.Zero, -Vector2.UnitX, 20));
    }

    [Fact]
    public void Layer_masks_and_the_ignore_raycast_layer_filter_hits()
    {
        var near = PhysicsScene.Box("near", new Vector2(2, 0), new Vector2(1, 1));
        PhysicsScene.Box("far", new Vector2(4, 0), new Vector2(1, 1));

        near.GameObject.Layer = LayerMask.NameToLayer("Ignore Raycast");
        // Without a mask the ray skips the Ignore Raycast layer; AllLayers brings it back.
        Assert.Equal("far", P.Raycast(Vector2.Zero, Vector2.UnitX).Collider?.Name);
        Assert.Equal("near", P.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: P.AllLayers).Collider?.Name);

        near.GameObject.Layer = LayerMask.NameToLayer("Water");
        Assert.Equal("near", P.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: LayerMask.GetMask("Water")).Collider?.Name);
        // The far box was never given a layer, so it is still on Default, while near has moved to
        // Water.
        Assert.Equal("far", P.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: LayerMask.GetMask("Default")).Collider?.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero_unless_switched_off()
    {
        PhysicsScene.Box("wall", new Vector2(0, 0), new Vector2(2, 2));
        PhysicsScene.Box("next", new Vector2(3, 0), new Vector2(1, 1));

        var inside = P.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Equal("wall", inside.Collider?.Name);
        Assert.Equal(0, inside.Distance);

        // With this off, the wall is passed over altogether and does not count as a hit where the
        // ray leaves it at x = 1.
        P.QueriesStartInColliders = false;
        Assert.Equal("next", P.Raycast(Vector2.Zero, Vector2.UnitX).Collider?.Name);
    }

    public enum Query { Point, Circle, Box }

    // A box of 2x2 turned 45 degrees at the origin reaches 1.414 along the axes, 1 along the diagonals
    // only at its corners; a plain unit box sits at (5, 0).
    [Theory]
    [InlineData(Query.Point, 0.9f, 0.9f, false)]   // inside the bounding square, outside the turned box
    [InlineData(Query.Point, 1.3f, 0f, true)]
    [InlineData(Query.Circle, 1.1f, 1.1f, false)]  // r 0.3: its square overlaps the bounds, not the box
    [InlineData(Query.Circle, 0.9f, 0.9f, true)]   // r 0.3 reaches the slanted side
    [InlineData(Query.Circle, 5.7f, 0.7f, false)]  // r 0.25 near the plain box's corner
    [InlineData(Query.Circle, 5.6f, 0.6f, true)]
    [InlineData(Query.Box, 1.2f, 1.2f, false)]     // 0.6 square beside the turned box's side
    [InlineData(Query.Box, 1.4f, 0f, true)]
    public void Overlaps_test_the_real_shapes_not_their_bounds(Query query, float x, float y, bool expected)
    {
        PhysicsScene.Box("turned", Vector2.Zero, new Vector2(2, 2), angle: 45);
        PhysicsScene.Box("plain", new Vector2(5, 0), Vector2.One);
        var at = new Vector2(x, y);

        // The sides of the turned box lie 1 from its centre. A circle at (0.9, 0.9) is 1.273 out,
        // leaving 0.273, less than 0.3; at (1.1, 1.1) the gap is 0.556. The plain box has a corner
        // at (5.5, 0.5), which is 0.283 from (5.7, 0.7) and so out of reach of 0.25, but only
        // 0.141 from (5.6, 0.6).
        var hit = query switch
        {
            Query.Point => P.OverlapPoint(at),
            Query.Circle => P.OverlapCircle(at, x > 3 ? 0.25f : 0.3f),
            _ => P.OverlapBox(at, new Vector2(0.6f), 0),
        };

        Assert.Equal(expected, hit is not null);
    }

    [Fact]
    public void Overlap_lists_put_the_collider_nearest_the_camera_first()
    {
        // Made in the order back, front, middle, so neither creation order nor its reverse gives
        // the expected list; only sorting by rising z does.
        PhysicsScene.Make<BoxCollider2D>("back", Vector2.Zero, z: 1);
        var front = PhysicsScene.Make<BoxCollider2D>("front", Vector2.Zero, z: -1);
        PhysicsScene.Make<CircleCollider2D>("middle", Vector2.Zero);
        PhysicsScene.Circle("aside", new Vector2(3, 0), 0.5f);

        Assert.Equal(["front", "middle", "back"], P.OverlapPointAll(Vector2.Zero).Select(c => c.Name));
        Assert.Same(front, P.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Same(front, P.OverlapBox(Vector2.Zero, Vector2.One, 30));
    }

    /// <summary>
    /// Static here means a collider with no Rigidbody2D at all, and NotSimulated a dynamic body
    /// with Simulated turned off.
    /// </summary>
    public enum Kind { Static, Dynamic, Kinematic, NotSimulated }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Dynamic)]
    [InlineData(Kind.Kinematic)]
    [InlineData(Kind.NotSimulated)]
    public void A_collider_moved_by_code_is_found_at_its_new_place_at_once(Kind kind)
    {
        var block = PhysicsScene.Box("block", Vector2.Zero, Vector2.One);
        if (kind != Kind.Static)
        {
            var rb = block.Body();
            rb.GravityScale = 0;
            rb.BodyType = kind == Kind.Kinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            rb.Simulated = kind != Kind.NotSimulated;
        }
        // Stepping first settles the block at the origin, so the queries below would find it there
        // if the move went unnoticed.
        _host.Step(2);

        block.Transform.Position = new Vector3(10, 3, 0);
        block.Transform.Rotation = MathX.RotationZ(45);

        // Half the diagonal of a unit box is 0.707, so a point 0.65 above the centre is inside
        // only once the turn is applied too.
        Assert.Same(block, P.OverlapPoint(new Vector2(10, 3.65f)));  // the turned box's top corner
        Assert.Null(P.OverlapPoint(new Vector2(10.45f, 3.45f)));     // inside the unturned square only
        Assert.Null(P.OverlapPoint(Vector2.Zero));
        Assert.Equal("block", P.Raycast(new Vector2(0, 3), Vector2.UnitX).Collider?.Name);
        Assert.True(block.OverlapPoint(new Vector2(10, 3)));

        _host.Step(3);
        // The next steps must not write the body's old position back over the transform.
        Assert.Equal(new Vector2(10, 3), block.Transform.Position.XY());
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Dynamic)]
    [InlineData(Kind.NotSimulated)]
    public void Scaling_an_object_or_its_parent_reshapes_its_collider(Kind kind)
    {
        var holder = new GameObject("holder");
        var block = PhysicsScene.Box("block", Vector2.Zero, Vector2.One);
        block.Transform.SetParent(holder.Transform);
        if (kind != Kind.Static)
        {
            var rb = block.Body();
            rb.GravityScale = 0;
            rb.Simulated = kind != Kind.NotSimulated;
        }
        _host.Step(2);

        // Three times as wide gives a half width of 1.5, which takes in x = 1.2; the half height
        // stays 0.5 and leaves out y = 0.8 until the parent is scaled.
        block.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Same(block, P.OverlapPoint(new Vector2(1.2f, 0)));
        Assert.Null(P.OverlapPoint(new Vector2(0, 0.8f)));

        holder.Transform.LocalScale = new Vector3(1, 2, 1);
        Assert.Same(block, P.OverlapPoint(new Vector2(0, 0.8f)));
        // Both scales multiply: 3 wide from the block and 2 high from the holder, given as lower
        // corner and size.
        Assert.Equal(new Rect(-1.5f, -1, 3, 2), block.Bounds);
    }

    [Fact]
    public void A_disabled_collider_is_not_found()
    {
        var block = PhysicsScene.Box("block", Vector2.Zero, Vector2.One);
        // No step runs between the switch and the query, so turning a collider off or on has to
        // take effect immediately.
        block.Enabled = false;
        Assert.Null(P.OverlapPoint(Vector2.Zero));
        block.Enabled = true;
        Assert.Same(block, P.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_concave_polygon_keeps_its_notch_free()
    {
        // a U shape: the notch between the arms is outside
        var u = PhysicsScene.Make<PolygonCollider2D>("u", Vector2.Zero);
        u.Points = [new(-1.5f, -1), new(1.5f, -1), new(1.5f, 1), new(0.5f, 1), new(0.5f, 0), new(-0.5f, 0), new(-0.5f, 1), new(-1.5f, 1)];

        Assert.Null(P.OverlapPoint(new Vector2(0, 0.5f)));
        Assert.Same(u, P.OverlapPoint(new Vector2(1, 0.5f)));
        Assert.Same(u, P.OverlapPoint(new Vector2(0, -0.5f)));
        // The notch floor is at y = 0, 2 below the start. A shape filled out to its convex outline
        // would stop the ray at y = 1, after a distance of 1.
        Assert.Equal(2f, P.Raycast(new Vector2(0, 2), -Vector2.UnitY).Distance, 3); // down through the notch to its floor
    }
}
