/*
 * Turns Aether's contact callbacks into one enter and one exit per collider pair, and sends them
 * to components. OnBeginContact and OnEndContact only count touching fixtures and queue events,
 * because user code must not run in the middle of a step. DispatchEvents later plays the queue
 * through Deliver, Send and SendTo, then returns finished pairs to a pool. Pairs broken by a shape
 * rebuild wait in _pending until a step shows whether they touch again. OnPreSolve is separate and
 * gives surface effectors their belt speed.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Nestling.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>One collider pair from its first touch to its exit. Pooled.</summary>
    private sealed class ContactPair
    {
        public Collider2D A = null!, B = null!; // A has the lower instance id
        public Rigidbody2D? BodyA, BodyB;
        /// <summary>
        /// Kept so that EndPair can remove the pair without computing it again.
        /// </summary>
        public long Key;
        /// <summary>
        /// Touching fixture pairs. If a collider with two pieces lands and leaves, this runs 1, 2,
        /// 1, 0 and yields a single enter and a single exit.
        /// </summary>
        public int Count;
        public bool Trigger;
        public bool Pending; // touched nothing after a rebuild; an exit unless it touches again by the end of the step
        public Vector2 RelativeVelocity; // B minus A at the first contact
        public Vector2 Normal;           // from A to B
        public int PointCount;
        /// <summary>
        /// Contact points; P0 holds a fallback point even when PointCount is 0, since the exit
        /// velocity is measured there.
        /// </summary>
        public Vector2 P0, P1;
        public float S0, S1;
        /// <summary>
        /// Refilled for each event and reused with the pooled pair, so a handler that keeps one
        /// will see it change.
        /// </summary>
        public readonly Collision2D ForA = new(), ForB = new();
    }

    private enum EventKind : byte { Enter, Exit }

    private readonly record struct PairEvent(ContactPair Pair, EventKind Kind);

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<PairEvent> _events = new();
    private readonly List<ContactPair> _pending = new();
    private readonly List<ContactPair> _released = new();
    /// <summary>
    /// Above zero while a rebuild removes old shapes; a counter, so nested sections balance.
    /// </summary>
    private int _quietEnds;
    private bool _dispatching;
    private bool _preSolveOn;

    private void InitContacts()
    {
        // Plain assignment, so these are the only handlers. Only _sim is hooked; _idle raises no
        // events here.
        _sim.ContactManager.BeginContact = OnBeginContact;
        _sim.ContactManager.EndContact = OnEndContact;
    }

    private void ClearContacts()
    {
        // Queues no exits: touching pairs and undelivered events are simply forgotten.
        _pairs.Clear();
        _events.Clear();
        _pending.Clear();
    }

    /// <summary>
    /// The first id fills the high half and the second the low half: ids 3 and 7 give 3 * 2^32 + 7
    /// = 12884901895. The uint cast keeps a negative second id from flooding the high half. Callers
    /// put the lower id first, or the same pair would have two keys.
    /// </summary>
    private static long KeyOf(Collider2D a, Collider2D b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    internal bool AreTouching(Collider2D a, Collider2D b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        // A pair parked by a rebuild is still in the table with a count of 0, so being present is
        // not enough.
        return _pairs.TryGetValue(KeyOf(a, b), out var p) && p.Count > 0;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        // Remembered because the contact's own fixtures stay in Aether's order after the colliders
        // are swapped.
        bool swapped = a.InstanceId > b.InstanceId;
        if (swapped) (a, b) = (b, a);
        long key = KeyOf(a, b);
        if (_pairs.TryGetValue(key, out var pair))
        {
            pair.Count++;
            // A pair parked by a rebuild touches again, so it carries on with neither an exit nor
            // a second enter.
            pair.Pending = false;
            return true;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        // Captured now because _attached may be cleared or changed by the time the exit is
        // delivered.
        pair.BodyA = a._attached;
        pair.BodyB = b._attached;
        pair.Key = key;
        pair.Count = 1;
        pair.Pending = false;
        // Decided by the first touching fixtures and kept until the exit, so both events are of
        // the same kind.
        pair.Trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        pair.PointCount = 0;
        pair.RelativeVelocity = default;
        if (!pair.Trigger) CaptureImpact(pair, contact, swapped);
        _pairs[key] = pair;
        _events.Add(new PairEvent(pair, EventKind.Enter));
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        // Nothing is left to end when the pair was forgotten by ClearContacts or its count is
        // already 0.
        if (!_pairs.TryGetValue(KeyOf(a, b), out var pair) || pair.Count == 0) return;
        if (--pair.Count > 0) return;
        if (_quietEnds > 0)
        {
            // A shape being rebuilt: wait for the step to tell whether the pair still touches.
            pair.Pending = true;
            _pending.Add(pair);
            return;
        }
        EndPair(pair);
    }

    private void EndPair(ContactPair pair)
    {
        // Removed at once, so a new touch before delivery starts a fresh pair while the queued
        // event still holds this one.
        _pairs.Remove(pair.Key);
        _events.Add(new PairEvent(pair, EventKind.Exit));
    }

    /// <summary>Velocities at the first contact point, read before the solver acts on the new contact.</summary>
    private static void CaptureImpact(ContactPair pair, Contact contact, bool swapped)
    {
        Span<Vector2> pts = stackalloc Vector2[2];
        Span<float> seps = stackalloc float[2];
        int n = ContactGeometry.Read(contact, out var normal, pts, seps);
        // The normal follows the contact's fixture order, so it is flipped to run from A to B.
        if (swapped) normal = -normal;
        var bodyA = (swapped ? contact.FixtureB : contact.FixtureA).Body;
        var bodyB = (swapped ? contact.FixtureA : contact.FixtureB).Body;
        // The midpoint of two points, the single point, or B's centre of mass when the manifold
        // has none.
        Vector2 at = n == 2 ? (pts[0] + pts[1]) * 0.5f : n == 1 ? pts[0] : bodyB.WorldCenter.ToNumerics();
        var vA = bodyA.GetLinearVelocityFromWorldPoint(at.ToAether()).ToNumerics();
        var vB = bodyB.GetLinearVelocityFromWorldPoint(at.ToAether()).ToNumerics();
        // If A falls at (0, -5) onto a resting B, this is (0, 5).
        pair.RelativeVelocity = vB - vA;
        pair.Normal = normal;
        pair.PointCount = n;
        pair.P0 = n > 0 ? pts[0] : at;
        pair.P1 = n > 1 ? pts[1] : default;
        pair.S0 = n > 0 ? seps[0] : 0;
        pair.S1 = n > 1 ? seps[1] : 0;
    }

    private void DispatchEvents(bool afterStep)
    {
        // Only a finished step could have made the contacts again, so calls at other times leave
        // parked pairs waiting.
        if (afterStep && _pending.Count > 0)
        {
            // The flag is cleared before EndPair, so a pair listed twice still ends once.
            foreach (var p in _pending)
                if (p.Pending && p.Count == 0) { p.Pending = false; EndPair(p); }
            _pending.Clear();
        }
        // A nested call from a callback returns here; the outer loop rereads Count and delivers
        // what was added.
        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may end more pairs (disable, destroy); those exits join this pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e.Pair, e.Kind == EventKind.Enter);
                if (e.Kind == EventKind.Exit) _released.Add(e.Pair);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
            // Pairs return to the pool only after the queue is empty, so no queued event can point
            // to a reused one. Dropping the references lets destroyed colliders be collected.
            foreach (var p in _released)
            {
                p.A = p.B = null!;
                p.BodyA = p.BodyB = null;
                _pairPool.Push(p);
            }
            _released.Clear();
        }
    }

    private static void Deliver(ContactPair p, bool enter)
    {
        if (p.Trigger)
        {
            var kind = enter ? Callback.TriggerEnter : Callback.TriggerExit;
            Send(p.A, p.BodyA, kind, null, p.B);
            Send(p.B, p.BodyB, kind, null, p.A);
            return;
        }
        Vector2 relative = p.RelativeVelocity;
        int points = p.PointCount;
        if (!enter)
        {
            // The impact velocity is out of date by now, so it is measured again at the first
            // touch point, and no contact points are reported.
            relative = VelocityAt(p.BodyB, p.P0) - VelocityAt(p.BodyA, p.P0);
            points = 0;
        }
        // Each side gets the other collider first and the velocity of the other relative to
        // itself, hence the opposite signs.
        p.ForA.Set(p.B, p.A, relative, points);
        p.ForB.Set(p.A, p.B, -relative, points);
        if (points > 0)
        {
            // Normals point from the other collider towards the receiving one.
            p.ForA.SetContact(0, new ContactPoint2D(p.P0, -p.Normal, p.S0));
            p.ForB.SetContact(0, new ContactPoint2D(p.P0, p.Normal, p.S0));
            if (points > 1)
            {
                p.ForA.SetContact(1, new ContactPoint2D(p.P1, -p.Normal, p.S1));
                p.ForB.SetContact(1, new ContactPoint2D(p.P1, p.Normal, p.S1));
            }
        }
        var k = enter ? Callback.CollisionEnter : Callback.CollisionExit;
        Send(p.A, p.BodyA, k, p.ForA, null);
        Send(p.B, p.BodyB, k, p.ForB, null);
    }

    /// <summary>
    /// Colliders without a Rigidbody2D, and bodies already taken down, count as at rest.
    /// </summary>
    private static Vector2 VelocityAt(Rigidbody2D? rb, Vector2 point)
        => rb is not null && rb._body is not null ? rb.GetPointVelocity(point) : Vector2.Zero;

    internal enum Callback : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit, MouseEnter, MouseExit, MouseDown, MouseUp, MouseOver, MouseDrag }

    /// <summary>Calls the collider's object and, if the body sits elsewhere, the body's object.</summary>
    internal static void Send(Collider2D own, Rigidbody2D? body, Callback kind, Collision2D? collision, Collider2D? other)
    {
        var go = own.GameObject;
        SendTo(go, kind, collision, other);
        // A collider on a child object also informs its body's object; the comparison prevents
        // sending twice when they are the same.
        if (body is not null && body.GameObject != go) SendTo(body.GameObject, kind, collision, other);
    }

    private static void SendTo(GameObject go, Callback kind, Collision2D? collision, Collider2D? other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            // Caught for each component, so one failing handler does not keep the event from the
            // others.
            try
            {
                switch (kind)
                {
                    case Callback.CollisionEnter: c.OnCollisionEnter2D(collision!); break;
                    case Callback.CollisionExit: c.OnCollisionExit2D(collision!); break;
                    case Callback.TriggerEnter: c.OnTriggerEnter2D(other!); break;
                    case Callback.TriggerExit: c.OnTriggerExit2D(other!); break;
                    case Callback.MouseEnter: c.OnMouseEnter(); break;
                    case Callback.MouseExit: c.OnMouseExit(); break;
                    case Callback.MouseDown: c.OnMouseDown(); break;
                    case Callback.MouseUp: c.OnMouseUp(); break;
                    case Callback.MouseOver: c.OnMouseOver(); break;
                    case Callback.MouseDrag: c.OnMouseDrag(); break;
                }
            }
            catch (Exception e)
            {
                World.ReportComponentError(e, $"{kind} of {c.GetType().Name} on '{go.Name}'");
            }
            // The handler may have destroyed or deactivated the object, in which case its
            // remaining components get nothing.
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }

    // ---- surface effectors: the belt's speed rides on the contact's tangent speed ----

    private void EnsurePreSolve()
    {
        if (_preSolveOn) return;
        _preSolveOn = true;
        _sim.ContactManager.PreSolve = OnPreSolve;
    }

    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var a = contact.FixtureA.Tag as Collider2D;
        var b = contact.FixtureB.Tag as Collider2D;
        var ea = a?._effector;
        var eb = b?._effector;
        if (ea is null && eb is null)
        {
            // Clears the speed left on a contact whose effector has gone; this is why the hook
            // stays installed after RemoveEffector.
            if (contact.TangentSpeed != 0) contact.TangentSpeed = 0;
            return;
        }
        // The solver drives (velocity of B - velocity of A) along t = (n.y, -n.x) to the tangent speed.
        var n = ContactGeometry.Normal(contact);
        var t = new Vector2(n.Y, -n.X);
        float speed = 0;
        // With belt A under a load, n = (0, 1) and t = (1, 0), so speed 2 towards +x gives 2. With
        // the belt as B, n and t flip, the dot product is -1, and subtracting gives 2 again: the
        // load moves towards +x either way. Two belts add up.
        if (ea is not null) speed += ea.Speed * Vector2.Dot(ea._direction, t);
        if (eb is not null) speed -= eb.Speed * Vector2.Dot(eb._direction, t);
        contact.TangentSpeed = speed;
    }
}
