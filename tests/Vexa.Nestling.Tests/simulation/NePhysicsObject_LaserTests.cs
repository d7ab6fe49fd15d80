/*
 * Checks the path of a laser beam through the points in LinePoints: mirrored by glass, stopped by
 * other blocks or by a crystal ball, or running its full length. A test spawns and switches on the
 * laser, puts something in its way and steps the scene, since the points are read only after the
 * steps have traced the beam. The crystal ball test also follows the switch on to the ball's
 * targets.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NePhysicsObject_LaserTests : IDisposable
{
    private const string LaserPath = "04. MapObjects/Machines/Laser";
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    private static NePhysicsObject_Laser LaserOn()
    {
        var laser = SimulationScene.Spawn<NePhysicsObject_Laser>(LaserPath, Vector2.Zero);
        laser.SwitchOn();
        return laser;
    }

    /// <summary>
    /// Needs at least one point; on an empty list the index from the end throws.
    /// </summary>
    private static Vector3 Last(NePhysicsObject_Laser laser) => laser.LinePoints[^1];

    // A thin block at 45 degrees across the beam, 3 units ahead: glass mirrors the beam straight up,
    // every other material takes it.
    [Theory]
    [InlineData(ePhysicsMaterialType.Glass, true)]
    [InlineData(ePhysicsMaterialType.Wood, false)]
    [InlineData(ePhysicsMaterialType.Iron, false)]
    public void Glass_mirrors_the_beam_and_other_blocks_stop_it(ePhysicsMaterialType material, bool mirrors)
    {
        var laser = LaserOn();
        SimulationScene.Block(material, new Vector2(3f, 0f), new Vector2(1.5f, 0.2f), angle: 45f);

        _scene.Step(3);

        var points = laser.LinePoints;
        var end = Last(laser);
        if (!mirrors)
        {
            // The block is centred at x = 3 and 0.2 thick at 45 degrees, so its near face crosses
            // the beam at about 3 - 0.1 / cos 45° = 2.86.
            Assert.InRange(end.X, 2.5f, 3f);
            Assert.True(MathF.Abs(end.Y) < 1e-4f, $"the beam ends at {end}");
            return;
        }
        // the angle of incidence is the angle of reflection: along +x in, along +y out
        var out1 = points[^2];
        Assert.True(end.Y > 10f, $"the beam ends at {end}");
        // The last two points both lie on the reflected part, so equal x values mean that it runs
        // straight up.
        Assert.True(MathF.Abs(end.X - out1.X) < 1e-3f, $"the reflected beam leans: {out1} -> {end}");
        Assert.InRange(end.X, 2.5f, 3.1f);
    }

    [Fact]
    public void A_crystal_ball_in_the_beam_stops_it_lights_and_switches_its_targets_once()
    {
        var laser = LaserOn();
        var crystal = SimulationScene.Spawn<NePhysicsObject_CrystalBall>("04. MapObjects/Machines/CrystalBall", new Vector2(3f, 0f));
        var probe = SimulationScene.Probe();
        crystal.SwitchTargets = [probe.GameObject];

        _scene.Step(30);

        Assert.True(crystal.IsOn);
        Assert.True(crystal.LightIcon!.ActiveSelf);
        // The beam rests on the ball for many steps, yet the target is switched only once.
        Assert.Equal(1, probe.SwitchedOn);
        Assert.InRange(Last(laser).X, 2f, 2.65f);

        // A direct call on a ball that is already on must not reach the targets again.
        crystal.SwitchOn();
        Assert.Equal(1, probe.SwitchedOn);
    }

    [Fact]
    public void A_laser_that_is_off_draws_nothing_and_one_set_to_start_on_lights_at_the_first_step()
    {
        var off = SimulationScene.Spawn<NePhysicsObject_Laser>(LaserPath, Vector2.Zero);
        var starting = SimulationScene.Spawn<NePhysicsObject_Laser>(LaserPath, new Vector2(0f, 3f));
        starting.LaserSetting.StartSwitchOn = true;
        var beamOff = off.GetComponentInChildren<LineRenderer>()!;
        var beamOn = starting.GetComponentInChildren<LineRenderer>()!;
        // Setting StartSwitchOn lights nothing by itself; the beam appears once the scene steps.
        Assert.False(beamOff.Enabled || beamOn.Enabled);

        _scene.Step(3);

        Assert.False(beamOff.Enabled);
        Assert.Empty(off.LinePoints);
        Assert.True(beamOn.Enabled && starting.IsOn);
        // The flag is cleared once it has been used.
        Assert.False(starting.LaserSetting.StartSwitchOn);
        // nothing in the way: 199 steps of half a unit
        Assert.Equal(200, beamOn.PositionCount);
        // 200 points make 199 steps, so the beam ends 99.5 units beyond its start point.
        Assert.Equal(starting.LaserSetting.StartPoint!.Position.X + 199 * 0.5f, Last(starting).X, 2);
    }
}
