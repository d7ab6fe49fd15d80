using System.Numerics;

namespace Nestling.Engine;

public sealed partial class ParticleSystem
{
    // Objects struck this frame, each once: both sides hear of a hit once per frame however many particles struck.
    [NonSerialized] private readonly List<GameObject> _hits = new();
    [NonSerialized] private readonly List<Component> _receivers = new();
    // The colliders near this step's particle movements, asked of the broad phase once per step; the
    // solid ones (neither trigger areas nor the emitter's own) are the only ones a particle can strike.
    [NonSerialized] private readonly RayCandidates _near = new();
    [NonSerialized] private PhysicsWorld2D? _physics;

    // Room around the step's movements for rounding in the rays' end points.
    private const float NearMargin = 0.01f;

    private void Simulate(float dt)
    {
        var gravity = ParticleCollisionQuery.Gravity(World) * (_gravityModifier * dt);
        var collision = Collision;
        bool collide = collision.Enabled;
        bool local = _simulationSpace == ParticleSimulationSpace.Local;
        Affine2D toWorld = default, toLocal = default;
        if (collide && local && !Affine2D.From(Transform).TryInvert(out toLocal)) collide = false;
        if (collide && local) toWorld = Affine2D.From(Transform);
        if (collide) collide = GatherNear(collision, gravity, dt, local, toWorld);

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { Kill(ref i); continue; }
            p.Velocity += gravity;
            var move = p.Velocity * dt;
            if (collide && move.LengthSquared() > 1e-12f && Strike(collision, ref p, move, local, toWorld, toLocal))
            {
                if (p.Age >= p.Lifetime) Kill(ref i);
                continue;
            }
            p.Position += move;
        }
        _near.Clear();
        _physics = null;
    }

    // Where this step's particles will move, in world space, and the colliders there. False when none of
    // them is solid: then no particle can strike anything this step.
    private bool GatherNear(ParticleCollisionModule collision, Vector2 gravity, float dt, bool local, in Affine2D toWorld)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            if (p.Age + dt >= p.Lifetime) continue; // dies before it moves
            var move = (p.Velocity + gravity) * dt;
            if (!(move.LengthSquared() > 1e-12f)) continue;
            var from = local ? toWorld.Apply(p.Position) : p.Position;
            var to = from + (local ? toWorld.ApplyVector(move) : move);
            // a ray from or to a point that is not finite finds nothing
            if (!float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Y)) continue;
            min = Vector2.Min(min, Vector2.Min(from, to));
            max = Vector2.Max(max, Vector2.Max(from, to));
            any = true;
        }
        if (!any) return false;
        _physics = Physics2D.Current;
        var pad = new Vector2(NearMargin);
        return ParticleCollisionQuery.Gather(_physics, min - pad, max + pad, collision.CollidesWith, GameObject, _near);
    }

    private void Kill(ref int i)
    {
        _particles[i] = _particles[--_count];
        i--;
    }

    // Tests one particle's step against the colliders; on a hit the particle loses lifetime and bounces.
    private bool Strike(ParticleCollisionModule collision, ref Particle p, Vector2 move,
        bool local, in Affine2D toWorld, in Affine2D toLocal)
    {
        var from = local ? toWorld.Apply(p.Position) : p.Position;
        var worldMove = local ? toWorld.ApplyVector(move) : move;
        float dist = worldMove.Length();
        if (dist <= 1e-6f) return false;
        // only a solid collider stops a particle: one the step passes clear of cannot be struck
        if (!NearSolid(from, from + worldMove)) return false;
        if (!ParticleCollisionQuery.Cast(_physics!, _near, from, worldMove / dist, dist, out var hit)) return false;

        if (collision.SendCollisionMessages && hit.Collider is { } col && !_hits.Contains(col.GameObject)) _hits.Add(col.GameObject);
        p.Age += Math.Clamp(collision.LifetimeLoss, 0, 1) * p.Lifetime;

        var v = local ? toWorld.ApplyVector(p.Velocity) : p.Velocity;
        var n = hit.Normal;
        var into = Vector2.Dot(v, n) * n;
        v = (v - into - into * collision.Bounce) * (1 - Math.Clamp(collision.Dampen, 0, 1));
        // rest just off the surface so the next step does not start inside the collider
        var at = hit.Point + n * 0.001f;
        p.Position = local ? toLocal.Apply(at) : at;
        p.Velocity = local ? toLocal.ApplyVector(v) : v;
        return true;
    }

    private bool NearSolid(Vector2 a, Vector2 b)
    {
        foreach (ref readonly var n in _near.AsSpan())
            if (n.Stops && _near.MayMeet(n, a, b, NearMargin)) return true;
        return false;
    }

    private void DispatchCollisions()
    {
        if (_hits.Count == 0) return;
        var self = GameObject;
        for (int i = 0; i < _hits.Count; i++)
        {
            var other = _hits[i];
            if (!IsAlive(other)) continue;
            Send(self, other);
            Send(other, self);
        }
        _hits.Clear();
    }

    private void Send(GameObject target, GameObject other)
    {
        if (!IsAlive(target) || !target.ActiveInHierarchy) return;
        // a receiver may add or remove components; deliver to those present when the hit is reported.
        // Like contact events, hits reach disabled components too, so a hit can switch one on.
        _receivers.Clear();
        target.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (c.IsDestroyed || c is Transform) continue;
            try { c.OnParticleCollision(other); }
            catch (Exception e) { World.ReportComponentError(e, $"OnParticleCollision of {c.GetType().Name} on '{target.Name}'"); }
        }
        _receivers.Clear();
    }
}
