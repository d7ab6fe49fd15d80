/*
 * Checks particle collisions against real 2D colliders. Two tests emit a few particles above a
 * block and look at the reports, deaths and bounces that follow. The fixture theory works out each
 * frame of the particle step by hand, with ReferenceCast as its ray, and compares that with what
 * the system did. The last test leaves particles out and holds ParticleCollisionQuery.Cast over
 * gathered colliders against the same reference ray. Build makes the fixtures those two share, and
 * each test steps its own HeadlessHost before it emits or casts.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

/// <summary>Particles against real colliders: who hears of a hit, and what a hit does to the particle.</summary>
[Collection("engine")]
public sealed class ParticleCollisionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps one entry per collision report in the order they come, so a test can check both who
    /// was reported and how often.
    /// </summary>
    private sealed class Hits : Component
    {
        public readonly List<GameObject> Others = new();
        protected internal override void OnParticleCollision(GameObject other) => Others.Add(other);
    }

    /// <summary>
    /// The box is 4 wide and 0.5 high, so one placed at the origin has its top at y 0.25.
    /// </summary>
    private static GameObject Box(string name, Vector2 at, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 0.5f);
        box.IsTrigger = trigger;
        go.AddComponent<Hits>();
        return go;
    }

    // A fire above a block: particles fall straight down onto it.
    private static ParticleSystem Fire(float lifetimeLoss, float bounce)
    {
        var go = new GameObject("fire");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.Transform.LocalRotation = MathX.RotationZ(180);
        go.AddComponent<Hits>();
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        // Ten seconds is far longer than the 60 frames the tests wait, so a particle that goes in
        // that time was killed by a hit and not by age.
        ps.StartLifetime = 10;
        // From y 2 to a block top at 0.25 is 1.75 units, which takes about 0.44 s at this speed.
        ps.StartSpeed = 4;
        ps.Shape.Angle = 0;
        ps.Collision.Enabled = true;
        ps.Collision.LifetimeLoss = lifetimeLoss;
        ps.Collision.Bounce = bounce;
        return ps;
    }

    [Fact]
    public void A_hit_reaches_both_objects_and_a_full_lifetime_loss_kills_the_particle()
    {
        var block = Box("block", Vector2.Zero);
        var fire = Fire(lifetimeLoss: 1, bounce: 1);
        _host.Step();
        fire.Emit(3);
        Assert.True(_host.StepUntil(() => fire.ParticleCount == 0, 60));

        // Distinct leaves only who was reported; how many reports came is checked on its own
        // below.
        Assert.Equal([block], fire.GetComponent<Hits>()!.Others.Distinct());
        Assert.Equal([fire.GameObject], block.GetComponent<Hits>()!.Others.Distinct());
        // three particles striking in the same frame are one report per side
        Assert.Single(fire.GetComponent<Hits>()!.Others);
    }

    [Fact]
    public void A_surviving_particle_bounces_and_trigger_areas_let_particles_through()
    {
        var area = Box("area", new Vector2(0, 1), trigger: true);
        var block = Box("block", Vector2.Zero);
        var fire = Fire(lifetimeLoss: 0, bounce: 1);
        _host.Step();
        fire.Emit(1);
        var p = new Particle[1];
        // The particle starts downwards, so an upward velocity can only come from the bounce.
        // GetParticles refills p on each try, and p keeps the state of the frame that ended the
        // wait.
        Assert.True(_host.StepUntil(() => { fire.GetParticles(p); return p[0].Velocity.Y > 0; }, 60));

        // The block's top is at 0.25, so the limit of 0.2 leaves a little room for the contact
        // point.
        Assert.True(p[0].Position.Y > 0.2f, $"rests above the block, at {p[0].Position.Y}");
        Assert.Equal(1, fire.ParticleCount);
        // The area spans y 0.75 to 1.25, right across the particle's way down, so it was crossed
        // without a report.
        Assert.Empty(area.GetComponent<Hits>()!.Others);
        Assert.NotEmpty(block.GetComponent<Hits>()!.Others);
    }

    // ---- against a straightforward reference: every particle's step cast through the whole world ----

    private static GameObject Solid(string name, Vector2 at, Vector2 size, float angle = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.LocalRotation = MathX.RotationZ(angle);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    // A box with a trigger area over it; two boxes with a narrow gap; a turned box's corner, a ball and a thin edge.
    private static void Build(string fixture)
    {
        // Each fixture stays close to the origin, below the emitters at y 2.2 and the self box at
        // y 1.8.
        switch (fixture)
        {
            case "box":
                Solid("block", Vector2.Zero, new Vector2(4, 0.5f));
                // the area dips into the block and lies nearer the camera: a start inside both is inside the area
                var area = Solid("area", new Vector2(0.5f, 0.4f), new Vector2(1.5f, 1));
                area.Transform.Position = new Vector3(0.5f, 0.4f, -1);
                area.GetComponent<BoxCollider2D>()!.IsTrigger = true;
                break;
            case "gap":
                // The boxes end at x -0.15 and start again at 0.15, which leaves a gap 0.3 wide
                // round x 0.
                Solid("left", new Vector2(-1.15f, 0), new Vector2(2, 0.5f));
                Solid("right", new Vector2(1.15f, 0), new Vector2(2, 0.5f));
                break;
            case "edge":
                Solid("turned", new Vector2(0.3f, -0.2f), new Vector2(1, 1), 35);
                var ball = new GameObject("ball");
                ball.Transform.Position = new Vector3(-1.2f, 0.2f, 0);
                ball.AddComponent<CircleCollider2D>().Radius = 0.4f;
                var line = new GameObject("line");
                line.AddComponent<EdgeCollider2D>().Points = [new Vector2(1, 0.9f), new Vector2(2.5f, 0.1f)];
                break;
        }
    }

    // The plain way: one whole-world ray per try, trigger areas and the emitter's own colliders passed through.
    private static bool ReferenceCast(Vector2 origin, Vector2 direction, float distance, Transform own, out RaycastHit2D hit)
    {
        // A collider that does not count is stepped over by moving the origin just past its hit
        // and shortening the ray by as much. With distance 1 and a trigger hit at 0.4, the next
        // try starts at 0.401 with 0.599 left. Nine tries, or a distance used up, end as no hit.
        for (int i = 0; i <= 8 && distance > 0; i++)
        {
            var h = Engine.Physics2D.Raycast(origin, direction, distance, -1);
            if (!h) break;
            // Held at zero so that rounding can't move the origin backwards or make the remaining
            // distance grow.
            float along = MathF.Max(0, Vector2.Dot(h.Point - origin, direction));
            if (!h.Collider!.IsTrigger && !h.Collider.Transform.IsChildOf(own)) { hit = h; return true; }
            origin += direction * (along + 1e-3f);
            distance -= along + 1e-3f;
        }
        hit = default;
        return false;
    }

    private static ParticleSystem Emitter(Vector2 at, float spread, float loss, float bounce)
    {
        var go = new GameObject("emitter");
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.LocalRotation = MathX.RotationZ(180);
        // Particles that start at the emitter's centre start inside this box, so a cast that did
        // not pass through it would strike at once.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f); // its own collider: passed through
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        ps.StartLifetime = 3;
        ps.StartSpeed = 12; // steps longer than the broad phase's margin round its boxes
        ps.GravityModifier = 0.5f;
        // In world space the positions from GetParticles can be compared directly with hit points
        // and used as ray origins.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // A fixed seed makes the sprays the same on each run, so a failing frame and particle can
        // be found again.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 7;
        ps.Shape.Angle = spread;
        ps.Collision.Enabled = true;
        ps.Collision.LifetimeLoss = loss;
        ps.Collision.Bounce = bounce;
        // The reference step repeats this 0.2 as a plain number, so the two must change together.
        ps.Collision.Dampen = 0.2f;
        return ps;
    }

    // single particles (straight down onto the block, down through the gap, grazing the ball's side) and sprays
    [Theory]
    [InlineData("box", -1.2f, 1, 0f, 1f, 1)]
    [InlineData("box", -1.2f, 1, 1f, 1f, 1)]
    [InlineData("gap", 0f, 1, 0f, 1f, 0)]
    [InlineData("edge", -0.81f, 1, 0f, 1f, 1)]
    [InlineData("box", 0f, 200, 0.4f, 0.6f, 50)]
    [InlineData("gap", 0f, 200, 0f, 1f, 50)]
    [InlineData("edge", 0f, 200, 0.5f, 1f, 50)]
    public void Particles_bounce_and_die_as_a_whole_world_ray_per_particle_has_them(string fixture, float x, int count,
        float loss, float bounce, int minHits)
    {
        // A single particle gets no spread and no radius, so it falls straight down at x; a count
        // above one makes a spray.
        Build(fixture);
        var ps = Emitter(new Vector2(x, 2.2f), spread: count > 1 ? 40 : 0, loss, bounce);
        ps.Shape.Radius = count > 1 ? 1.5f : 0;
        _host.Step();
        ps.Emit(count);
        var p = new Particle[count];
        var expected = new Particle[count];
        float dt = _host.FrameTime;
        int struck = 0, died = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // The reference starts each frame from the system's own particles, so rounding
            // differences don't add up over the 90 frames and a mismatch belongs to the frame that
            // reports it.
            int n = ps.GetParticles(expected);
            var g = Engine.Physics2D.Gravity * (ps.GravityModifier * dt);
            for (int i = 0; i < n; i++)
            {
                ref var e = ref expected[i];
                e.Age += dt;
                // The last particle fills the hole, and stepping i back lets the loop visit it.
                // With n 5 and i 2, particle 4 goes to slot 2, n becomes 4 and slot 2 is handled
                // next. The comparison goes by index, so this must give the same order as the
                // system's own removal.
                if (e.Age >= e.Lifetime) { expected[i--] = expected[--n]; continue; }
                // Gravity goes into the velocity before the move, so this frame's step already has
                // it.
                e.Velocity += g;
                var move = e.Velocity * dt;
                float dist = move.Length();
                // A step too short to give a direction is moved without a cast, which also keeps
                // the division by dist away from zero.
                if (move.LengthSquared() > 1e-12f && dist > 1e-6f && ReferenceCast(e.Position, move / dist, dist, ps.Transform, out var hit))
                {
                    struck++;
                    // The loss is a share of the whole lifetime, not of what is left: 0.5 of 3 s
                    // adds 1.5 s, so a second hit kills at the latest.
                    e.Age += loss * e.Lifetime;
                    var into = Vector2.Dot(e.Velocity, hit.Normal) * hit.Normal;
                    // The part of the velocity along the normal is taken out and put back
                    // reversed, scaled by bounce; then everything is damped. Velocity (3, -10) on
                    // a floor with bounce 0.6 becomes (3, 6), and after damping (2.4, 4.8).
                    e.Velocity = (e.Velocity - into - into * bounce) * (1 - 0.2f);
                    // The particle is set just off the surface, so the next frame's ray does not
                    // start on it. What was left of this frame's move is dropped.
                    e.Position = hit.Point + hit.Normal * 0.001f;
                    if (e.Age >= e.Lifetime) { died++; expected[i--] = expected[--n]; }
                    continue;
                }
                e.Position += move;
            }
            _host.Step();
            // The count is compared first, since the loop below pairs the particles by index.
            Assert.Equal(n, ps.GetParticles(p));
            for (int i = 0; i < n; i++)
            {
                Assert.True(Vector2.Distance(expected[i].Position, p[i].Position) < 1e-4f,
                    $"frame {frame}, particle {i}: expected {expected[i].Position}, got {p[i].Position}");
                Assert.True(Vector2.Distance(expected[i].Velocity, p[i].Velocity) < 1e-3f, $"frame {frame}, particle {i} velocity");
                Assert.Equal(expected[i].Age, p[i].Age, 1e-5f);
            }
        }
        // Without enough hits the frames would agree merely by free fall, so the fixture has to
        // prove that it was struck.
        Assert.True(struck >= minHits, $"the fixture is struck ({struck} hits)");
        // The only case with no minimum is the single particle over the gap. Its 3 s lifetime
        // outlasts the 90 frames, so slot 0 still holds it.
        if (minHits == 0) Assert.True(struck == 0 && p[0].Position.Y < -1, $"passes the gap, at {p[0].Position}");
        if (loss >= 0.5f) Assert.True(died > 0, "hits kill particles");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("gap")]
    [InlineData("edge")]
    public void Rays_among_the_gathered_colliders_find_what_a_whole_world_ray_finds(string fixture)
    {
        Build(fixture);
        // This box is handed to Gather as the object to leave out, and its transform goes to
        // ReferenceCast for the same purpose.
        var self = Solid("self", new Vector2(0, 1.8f), new Vector2(0.6f, 0.6f));
        // a body the physics moved: its colliders are met where they are now, not where the last step saw them
        var ball = GameObject.Find("ball");
        // Only the edge fixture has a ball; in the others Find gives null and nothing moves.
        if (ball is not null) ball.AddComponent<Rigidbody2D>().GravityScale = 0.3f;
        _host.Step(30);
        if (ball is not null) Assert.True(ball.Transform.Position.Y < 0, "the ball fell");
        var physics = _host.World.GetSystem<PhysicsWorld2D>();
        var near = new RayCandidates();
        // Each ray starts inside this area, though the longest, about 1.22, may end beyond it.
        Assert.True(ParticleCollisionQuery.Gather(physics, new Vector2(-3.1f, -2.1f), new Vector2(3.1f, 3.1f), -1, self, near));
        uint rng = 12345;
        // A small xorshift generator with a fixed start, so the same 4000 rays come each time. The
        // state must not start at zero, as it would stay there. The top 24 bits divided by 2^24
        // give a value from 0 up to but not including 1, which a float holds exactly.
        float Next() { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; return (rng >> 8) / 16777216f; }
        int hits = 0;
        for (int k = 0; k < 4000; k++)
        {
            var from = new Vector2(Next() * 5 - 2.5f, Next() * 4.5f - 1.5f);
            float a = Next() * MathF.Tau, length = 0.02f + Next() * 1.2f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            bool want = ReferenceCast(from, dir, length, self.Transform, out var r);
            bool got = ParticleCollisionQuery.Cast(physics, near, from, dir, length, out var h);
            // Both must agree on misses as well as hits; only a hit has a collider, point and
            // normal to compare further.
            Assert.True(want == got, $"ray {k} from {from} towards {dir}, {length}: expected {(want ? r.Collider!.Name : "no hit")}");
            if (!want) continue;
            hits++;
            Assert.Same(r.Collider, h.Collider);
            Assert.True(Vector2.Distance(r.Point, h.Point) < 1e-5f && Vector2.Distance(r.Normal, h.Normal) < 1e-5f, $"ray {k}");
        }
        // If nearly all rays missed, the comparison would prove little, so more than 200 must
        // strike something.
        Assert.True(hits > 200, $"the fixture is struck ({hits} hits)");
    }
}
