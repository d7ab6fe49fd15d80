/*
 * Checks that a gate's door slides or turns to its goal in 1 / GateMovementSpeed seconds and stays
 * there after SwitchOff, while the light follows the switch.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NePhysicsObject_GateTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    // With speed 2 the door must stand exactly at its goal half a second after the switch, and stay.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_door_eases_to_its_goal_in_one_over_speed_seconds_and_stays_open(float rotation)
    {
        var gate = SimulationScene.Spawn<NePhysicsObject_Gate>("04. MapObjects/Machines/Gate", Vector2.Zero);
        gate.GateRotation = rotation;
        // A speed of 2 gives 1 / 2 = 0.5 seconds, the time stepped before SwitchOff.
        gate.GateMovementSpeed = 2f;
        var door = gate.DoorBlock!;
        var start = door.LocalPosition;
        _scene.Step();

        gate.SwitchOn();
        Assert.True(gate.LightIcon!.ActiveSelf);
        // the first step comes at once
        Assert.True(rotation == 0f ? door.LocalPosition.X < start.X : door.LocalEulerAngles.Z > 0f);

        _scene.StepSeconds(0.5f);
        gate.SwitchOff();
        // Another half second would be long enough for the door to travel back if switching off
        // closed it.
        _scene.StepSeconds(0.5f);

        // A GateRotation of 0 makes the door slide by GateMovement along x; otherwise it turns
        // about z and its position must not change.
        if (rotation == 0f)
        {
            Assert.Equal(start.X + gate.GateMovement, door.LocalPosition.X);
            Assert.Equal(start.Y, door.LocalPosition.Y);
        }
        else
        {
            Assert.Equal(rotation, door.LocalEulerAngles.Z, 3);
            Assert.Equal(start, door.LocalPosition);
        }
        Assert.False(gate.LightIcon.ActiveSelf);
    }
}
