/*
 * Fires particles down at box colliders and checks the collision callbacks and the particle's
 * fate. Fire and Box build the two sides, each with a Hits component that records the objects
 * reported to it. The tests step once, emit by hand and then step until the particle dies or turns
 * round, with a frame limit so that a miss fails instead of hanging.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

/// <summary>Particles against real colliders: who hears of a hit, and what a hit does to the particle.</summary>
[Collection("engine")]
public sealed class ParticleCollisionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Hits : Component
    {
        public readonly List<GameObject> Others = new();
        /// <summary>
        /// Repeated reports are kept, so the list's length shows how often the callback ran.
        /// </summary>
        protected internal override void OnParticleCollision(GameObject other) => Others.Add(other);
    }

    private static GameObject Box(string name, Vector2 at, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        // Half the height is 0.25, so a block at the origin has its top at y = 0.25.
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
        // Particles leave along the object's up direction, which the half turn points down at the
        // block.
        go.Transform.LocalRotation = MathX.RotationZ(180);
        go.AddComponent<Hits>();
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        // The fall of about 1.75 units takes under half a second at speed 4, so a particle that
        // disappears early was killed by the hit, not by age.
        ps.StartLifetime = 10;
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

        Assert.Equal([block], fire.GetComponent<Hits>()!.Others.Distinct());
        Assert.Equal([fire.GameObject], block.GetComponent<Hits>()!.Others.Distinct());
        // three particles striking in the same frame are one report per side
        Assert.Single(fire.GetComponent<Hits>()!.Others);
    }

    [Fact]
    public void A_surviving_particle_bounces_and_trigger_areas_let_particles_through()
    {
        // The trigger covers y 0.75 to 1.25, right in the path from 2 down to the block, so the
        // particle must cross it.
        var area = Box("area", new Vector2(0, 1), trigger: true);
        var block = Box("block", Vector2.Zero);
        var fire = Fire(lifetimeLoss: 0, bounce: 1);
        _host.Step();
        fire.Emit(1);
        var p = new Particle[1];
        // The particle starts downwards, so an upward velocity shows that it has bounced.
        Assert.True(_host.StepUntil(() => { fire.GetParticles(p); return p[0].Velocity.Y > 0; }, 60));

        Assert.True(p[0].Position.Y > 0.2f, $"rests above the block, at {p[0].Position.Y}");
        Assert.Equal(1, fire.ParticleCount);
        Assert.Empty(area.GetComponent<Hits>()!.Others);
        Assert.NotEmpty(block.GetComponent<Hits>()!.Others);
    }
}
