/*
 * Checks particle emission, ageing, motion, stopping and restarting against simulated time. System
 * builds a configured emitter and Particles reads out the live ones, while the host steps at 60
 * frames a second, so counts follow from rate times seconds. A new system plays without a call to
 * Play, so a test that wants an exact number of particles sets the rate to 0 and calls Emit. Stop
 * actions take effect in later frames, which is why those tests step on after stopping.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

[Collection("engine")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default lifetime of 100 s outlasts the tests, so unless a test shortens it a count shows
    /// what was emitted. Automatic seeding is off to keep runs repeatable.
    /// </summary>
    private static ParticleSystem System(string name = "fx", float rate = 10, float lifetime = 100, bool loop = true, float duration = 5)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.Loop = loop;
        ps.Duration = duration;
        ps.UseAutoRandomSeed = false;
        return ps;
    }

    /// <summary>
    /// The buffer has exactly the live count, so it holds no unused default entries that could
    /// upset a comparison.
    /// </summary>
    private static Particle[] Particles(ParticleSystem ps)
    {
        var buf = new Particle[ps.ParticleCount];
        ps.GetParticles(buf);
        return buf;
    }

    [Theory]
    [InlineData(10f, true, 5f, 1f, 10)]
    [InlineData(30f, true, 5f, 0.5f, 15)]
    [InlineData(7f, true, 0.5f, 2f, 14)]      // looping keeps emitting across cycles
    [InlineData(10f, false, 1f, 3f, 10)]      // a single cycle stops emitting at its end
    [InlineData(0f, true, 5f, 1f, 0)]
    public void Emission_follows_the_rate_over_game_time(float rate, bool loop, float duration, float seconds, int expected)
    {
        // In the looping case with a 0.5 s cycle, 2 s span four cycles and give 7 * 2 = 14. The
        // single cycle of 1 s stops at 10 although 3 s pass.
        var ps = System(rate: rate, loop: loop, duration: duration);
        _host.StepSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
        // A looping system is still emitting, and a single cycle is only while its duration has
        // not run out.
        Assert.Equal(loop || seconds < duration, ps.IsEmitting);

        var queue = new RenderQueue();
        RenderSystem.Of(_host.World).Collect(queue);
        // One quad is drawn per live particle, and the distance in x between opposite corners is
        // its size.
        Assert.Equal(expected, queue.World.Count);
        Assert.All(queue.World, q => Assert.Equal(ps.StartSize, q.P2.X - q.P0.X, 4));
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        var ps = System(rate: 100);
        ps.MaxParticles = 12;
        _host.StepSeconds(1);
        Assert.Equal(12, ps.ParticleCount);
        // The cap holds for particles emitted by hand as well: with 12 alive, none of the 5 is
        // added.
        ps.Emit(5);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_over()
    {
        var ps = System(rate: 0, lifetime: 0.5f);
        ps.Emit(5);
        _host.StepSeconds(0.25f);
        ps.Emit(3);
        _host.StepSeconds(0.2f);             // first burst 0.45 s old
        Assert.Equal(8, ps.ParticleCount);
        _host.StepSeconds(0.1f);             // first burst past 0.5 s, second 0.3 s
        Assert.Equal(3, ps.ParticleCount);
        Assert.All(Particles(ps), p => Assert.InRange(p.Age, 0.29f, 0.31f));
        // The second burst is now 0.55 s old, past its 0.5 s lifetime, so nothing is left.
        _host.StepSeconds(0.25f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, ParticleStopAction.Destroy, 1, 40)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, ParticleStopAction.Destroy, 1, 1)]
    [InlineData(ParticleStopBehavior.StopEmitting, ParticleStopAction.None, 1, -1)]
    public void Stop_with_destroy_action_removes_the_object_once_the_last_particle_has_died(
        ParticleStopBehavior behavior, ParticleStopAction action, int aliveAfterFrames, int destroyedByFrame)
    {
        // With a 0.5 s lifetime, or 30 frames, the last particle is gone well inside the limit of
        // 40 frames. A limit of -1 marks the case where the object has to survive.
        var ps = System(rate: 20, lifetime: 0.5f);
        ps.StopAction = action;
        var go = ps.GameObject;
        _host.StepSeconds(1);
        Assert.False(go.IsDestroyed);        // a playing system never runs its stop action

        ps.Stop(behavior);
        Assert.False(ps.IsPlaying);
        // Clearing removes the particles at once, so the checks for a system that is still alive
        // apply only when emission alone stops.
        if (behavior == ParticleStopBehavior.StopEmitting)
        {
            _host.Step(aliveAfterFrames);
            Assert.False(go.IsDestroyed);
            Assert.True(ps.IsAlive());
            Assert.False(ps.IsEmitting);
        }
        if (destroyedByFrame < 0)
        {
            // Two seconds outlast the particles, so the system is dead here and its object is kept
            // only because the action is None.
            _host.StepSeconds(2);
            Assert.False(go.IsDestroyed);
            Assert.False(ps.IsAlive());
        }
        else
        {
            Assert.True(_host.StepUntil(() => go.IsDestroyed, destroyedByFrame));
        }
    }

    [Fact]
    public void Single_cycle_with_destroy_action_ends_by_itself()
    {
        var ps = System(rate: 10, lifetime: 0.3f, loop: false, duration: 0.5f);
        ps.StopAction = ParticleStopAction.Destroy;
        // Emission ends at 0.5 s, but particles born shortly before live until about 0.8 s. At 0.6
        // s the system therefore still counts as playing, and the 30 frames after that cover the
        // rest.
        _host.StepSeconds(0.6f);
        Assert.True(ps.IsPlaying);           // its particles are still alive
        Assert.True(_host.StepUntil(() => ps.GameObject.IsDestroyed, 30));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Time_scale_zero_freezes_particles_unless_they_run_in_real_time(bool unscaled, bool moves)
    {
        var ps = System(rate: 10);
        ps.StartSpeed = 2;
        ps.GravityModifier = 1;
        ps.UseUnscaledTime = unscaled;
        _host.StepSeconds(0.5f);
        var before = Particles(ps);

        _host.World.Clock.TimeScale = 0;
        _host.StepSeconds(0.5f);
        var after = Particles(ps);

        // Each check compares with the flag, so the frozen case also proves that count, position
        // and age did not change.
        Assert.Equal(moves, after.Length > before.Length);
        // Index 0 is the same particle in both arrays, as none dies within this test.
        Assert.Equal(moves, Vector2.Distance(before[0].Position, after[0].Position) > 0.1f);
        Assert.Equal(moves, after[0].Age > before[0].Age);
    }

    [Fact]
    public void Particles_leave_along_the_cone_and_fall_with_gravity()
    {
        var ps = System(rate: 0, lifetime: 10);
        ps.Transform.Position = new Vector3(3, 4, 0);
        ps.Transform.LocalRotation = MathX.RotationZ(-90);   // up turned to point right (+x)
        ps.Shape.Angle = 0;
        ps.StartSpeed = 2;
        ps.GravityModifier = 0.5f;
        ps.Emit(1);
        _host.Step(60);                                      // one second

        var p = Assert.Single(Particles(ps));
        // One second at speed 2 moves it from x = 3 to 5. The float as third argument is a
        // tolerance, not a number of decimals.
        Assert.Equal(5f, p.Position.X, 0.01f);
        // explicit Euler steps land a little below the exact fall of g t² / 2
        Assert.Equal(4f - 0.5f * 9.81f * 0.5f, p.Position.Y, 0.05f);
        // Half of gravity over one second gives a speed of 4.905 downwards.
        Assert.Equal(-0.5f * 9.81f, p.Velocity.Y, 0.001f);
    }

    [Fact]
    public void A_fixed_seed_repeats_the_same_particles()
    {
        Particle[] Run(uint seed)
        {
            var ps = System(rate: 20);
            ps.Shape.Type = ParticleShapeType.Circle;
            ps.Shape.Radius = 1;
            ps.RandomSeed = seed;
            // The system has been playing since it was added, so it is cleared and started again
            // after the seed is set, to make the whole run use that seed.
            ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            ps.Play();
            _host.StepSeconds(0.5f);
            var result = Particles(ps);
            // Removes the system at once, so that it does not go on emitting during the next run.
            EngineObject.DestroyImmediate(ps.GameObject);
            return result;
        }
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a.Select(p => p.Position), b.Select(p => p.Position));
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
        // Going back along the velocity by the particle's age gives its birth place, which must
        // lie in the circle of radius 1; the small excess allows for rounding.
        Assert.All(a, p => Assert.True((p.Position - p.Velocity * p.Age).Length() <= 1.0001f));
    }

    [Fact]
    public void Pause_holds_everything_and_play_resumes_where_it_was()
    {
        var ps = System(rate: 10);
        _host.StepSeconds(0.5f);
        ps.Pause();
        var held = Particles(ps);
        _host.StepSeconds(1);
        Assert.Equal(held, Particles(ps));
        ps.Play();
        Assert.True(ps.IsPlaying);
        _host.StepSeconds(0.5f);
        // The two half seconds of play give 10 particles in all; the paused second adds none and
        // is not made up for later.
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Deactivating_clears_and_play_on_awake_starts_again_on_activation()
    {
        var ps = System(rate: 10);
        _host.StepSeconds(0.5f);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        // Checked before any frame runs, so activation itself has to start the system.
        Assert.True(ps.IsPlaying);

        var still = System(rate: 10);
        still.PlayOnAwake = false;
        // PlayOnAwake is turned off only after the component was added and had started, so it must
        // be stopped before the reactivation can show anything.
        still.Stop();
        still.GameObject.SetActive(false);
        still.GameObject.SetActive(true);
        _host.StepSeconds(0.5f);
        Assert.Equal(0, still.ParticleCount);
    }
}
