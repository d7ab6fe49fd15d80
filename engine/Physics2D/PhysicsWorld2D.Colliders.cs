/*
 * Keeps Aether fixtures in step with the registered colliders. A collider is registered, marked
 * dirty, and later rebuilt into fixtures on its Rigidbody2D's body or, without one, on a static
 * body of its own. Moves take the cheapest route that works: shift the static body, slide the
 * shapes in place, or mark for a rebuild. While a rebuild takes old shapes off, _quietEnds is
 * raised so that the contact code holds back exits until the next step. Fixtures carry their
 * collider in Tag, which contacts and queries rely on.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Nestling.Engine;

public sealed partial class PhysicsWorld2D
{
    internal void AddCollider(Collider2D c)
    {
        // A negative index means not registered, so adding twice does nothing.
        if (c._registryIndex >= 0) return;
        c._transform = c.Transform;
        c._transform.IsPhysics = true;
        _checkedChanges = -1;
        // Must be set before MarkDirty, which ignores colliders with a negative index.
        c._registryIndex = _colliders.Count;
        _colliders.Add(c);
        c._syncedVersion = -1;
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c._registryIndex < 0) return;
        // Runs outside a rebuild's quiet section, so a pair whose last contact ends here queues
        // its exit at once.
        DestroyShapes(c);
        if (c._staticBody is not null)
        {
            c._staticBody.World?.Remove(c._staticBody);
            c._staticBody = null;
        }
        if (c._dirty)
        {
            c._dirty = false;
            _dirty.Remove(c);
        }
        // The callback rewrites the stored index of a collider that changes place, keeping
        // _registryIndex equal to its position in _colliders.
        RemoveAt(_colliders, c._registryIndex, static (x, i) => x._registryIndex = i);
        c._registryIndex = -1;
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c._dirty || c._registryIndex < 0) return;
        c._dirty = true;
        _dirty.Add(c);
    }

    private void RebuildDirty()
    {
        // Rebuilding may mark more colliders (a body's mass changes nothing here, but stay safe).
        for (int i = 0; i < _dirty.Count; i++)
        {
            // The flag is cleared before the rebuild, so a collider marked again meanwhile is
            // appended and reached by this same loop, which rereads Count.
            var c = _dirty[i];
            c._dirty = false;
            if (c._registryIndex >= 0) Rebuild(c);
        }
        _dirty.Clear();
    }

    /// <summary>Pose of the collider's local plane in the frame of the body it rides on (or its own static frame).</summary>
    private static Affine2D PoseIn(Collider2D c, Rigidbody2D? rb)
    {
        // The frame has only a position and an angle, so the collider's scale stays in the pose
        // and reaches the shapes. With an unturned body at (5, 0) and a collider at (7, 0), the
        // offset is (2, 0).
        var toWorld = Affine2D.FromMatrix(c.Transform.LocalToWorldMatrix);
        AetherMath.PoseOf(rb?.Transform ?? c.Transform, out var origin, out float angle);
        return toWorld.IntoFrame(origin, angle);
    }

    private void ColliderMoved(Collider2D c)
    {
        // Stored before the early returns, so this version counts as handled whichever route is
        // taken.
        c._syncedVersion = c.Transform.Version;
        var rb = c.FindAttachedBody();
        if (rb != c._attached) { MarkDirty(c); return; }
        var pose = PoseIn(c, rb);
        if (!pose.ApproximatelyEquals(c._pose))
        {
            // A part sliding on a fixed body (a gate's door) keeps its fixture: the shape moves in place.
            if (rb is { BodyType: RigidbodyType2D.Static, _body: { } body } && body.World == _sim && !c._dirty && c.TryMoveShapes(c._pose, pose))
            {
                // The next move is compared with this pose, and TryMoveShapes starts from it.
                c._pose = pose;
                body.SetTransform(body.Position, body.Rotation); // refreshes the shapes' bounds in the broad phase
                WakeAround(c);
                return;
            }
            MarkDirty(c);
            return;
        }
        // The pose is relative to the collider's own frame, so moving or turning it alone leaves
        // the pose equal and only the static body has to follow. A collider riding on a
        // Rigidbody2D needs nothing here, as its body carries it.
        if (rb is null && c._staticBody is not null)
        {
            AetherMath.PoseOf(c.Transform, out var p, out float a);
            c._staticBody.SetTransform(p.ToAether(), a);
            WakeAround(c);
        }
    }

    private void Rebuild(Collider2D c)
    {
        // Makes OnEndContact park ended pairs instead of queuing exits; the finally keeps the
        // count balanced if removal throws.
        _quietEnds++;
        try { DestroyShapes(c); }
        finally { _quietEnds--; }

        var rb = c.FindAttachedBody();
        c._syncedVersion = c.Transform.Version;
        c._pose = PoseIn(c, rb);
        Body body;
        if (rb is null)
        {
            AetherMath.PoseOf(c.Transform, out var p, out float a);
            if (c._staticBody is null)
            {
                c._staticBody = _sim.CreateBody(p.ToAether(), a, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                c._staticBody.Tag = c;
            }
            else c._staticBody.SetTransform(p.ToAether(), a);
            body = c._staticBody;
        }
        else
        {
            // The collider now rides on a Rigidbody2D, so its own static body would be left empty.
            if (c._staticBody is not null)
            {
                c._staticBody.World?.Remove(c._staticBody);
                c._staticBody = null;
            }
            // Needs the Rigidbody2D's Aether body to exist already.
            body = rb._body!;
        }

        _shapeScratch.Clear();
        try { c.CreateShapes(c._pose, _shapeScratch); }
        catch (Exception e)
        {
            // Shapes made before the failure are dropped too. The collider stays registered
            // without fixtures, so a later MarkDirty tries again.
            EngineLog.Error($"{c.GetType().Name} on '{c.GameObject.Name}': its shape could not be built ({e.Message}); the collider is left out of physics");
            _shapeScratch.Clear();
        }
        bool trigger = c.IsTrigger;
        float friction = c.Friction, bounce = c.Bounciness;
        foreach (var shape in _shapeScratch)
        {
            shape.Density = c.Density;
            var f = body.CreateFixture(shape);
            f.IsSensor = trigger;
            f.Friction = friction;
            f.Restitution = bounce;
            // OnBeginContact and Accepts find the collider through this tag and pass over fixtures
            // without one.
            f.Tag = c;
            c._fixtures.Add(f);
        }
        _shapeScratch.Clear();

        c._attached = rb;
        if (rb is not null)
        {
            if (!rb._colliders.Contains(c)) rb._colliders.Add(c);
            UpdateMass(rb);
        }
        WakeAround(c);
    }

    /// <summary>Takes the collider's fixtures off its body; touching pairs end (quietly while rebuilding).</summary>
    private void DestroyShapes(Collider2D c)
    {
        var rb = c._attached;
        if (c._fixtures.Count > 0)
        {
            // A collider's fixtures all sit on one body, so the first one tells which.
            var body = c._fixtures[0].Body;
            if (body is not null)
            {
                // Neighbours are woken before the fixtures go, while their contacts still exist.
                if (body.World == _sim) WakeTouching(body);
                foreach (var f in c._fixtures)
                {
                    if (f.Body is null) continue;
                    body.Remove(f);
                }
            }
            c._fixtures.Clear();
        }
        if (rb is not null)
        {
            rb._colliders.Remove(c);
            // Skipped during a rebuild, which updates the mass itself once the new fixtures are
            // on.
            if (_quietEnds == 0) UpdateMass(rb);
        }
        c._attached = null;
    }

    internal bool ColliderContains(Collider2D c, Vector2 point)
    {
        // Shapes must be current before the test; layer and trigger settings play no part here.
        if (AutoSyncTransforms) SyncTransforms();
        else if (_dirty.Count > 0) RebuildDirty();
        foreach (var f in c._fixtures)
            if (ShapeQuery.ContainsPoint(f, point)) return true;
        return false;
    }

    /// <summary>Existing contacts mix friction and bounciness when they begin; refresh them after a change.</summary>
    internal void RefreshSurface(Collider2D c)
    {
        if (c._fixtures.Count == 0) return;
        var body = c._fixtures[0].Body;
        for (var e = body?.ContactList; e is not null; e = e.Next)
        {
            var contact = e.Contact;
            // The body's contact list also holds contacts of its other colliders, hence the
            // filter. The new values must already be on the fixtures, because the resets mix from
            // those.
            if (contact.FixtureA.Tag == c || contact.FixtureB.Tag == c)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    // ---- effectors ----

    internal void AddEffector(SurfaceEffector2D e)
    {
        // The pre-solve hook is installed with the first effector, so a world without any skips
        // that work per contact.
        if (!_effectors.Contains(e)) _effectors.Add(e);
        EnsurePreSolve();
    }

    internal void RemoveEffector(SurfaceEffector2D e) => _effectors.Remove(e);

    internal void WakeTouching(Collider2D c)
    {
        if (c._fixtures.Count > 0 && c._fixtures[0].Body is { } body && body.World == _sim) WakeTouching(body);
    }
}
