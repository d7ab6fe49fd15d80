/*
 * Checks that VRotateUI turns an object by the same angle in one second whatever the frame length,
 * using a headless host with a fixed frame time.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

[Collection("framework")]
public sealed class VRotateUITests
{
    [Theory]
    [InlineData(1f / 60f, null, 10f)]
    [InlineData(1f / 20f, null, 10f)]
    [InlineData(1f / 30f, -45f, 315f)]
    public void Turns_speed_degrees_per_second_about_its_own_z_axis_at_any_frame_rate(float frameTime, float? speed, float expectedAngle)
    {
        using var host = new HeadlessHost(frameTime);
        var go = new GameObject("Spinner");
        // Tilted about x: the spin must follow the object's own z axis, not the world's.
        go.Transform.LocalRotation = MathX.FromEulerDegrees(30, 0, 0);
        var spin = go.AddComponent<VRotateUI>();
        // A null speed keeps the component's default, which turns 10 degrees in a second. At -45
        // the result is -45 degrees, the same as 315.
        if (speed is { } s) spin.Speed = s;

        host.StepSeconds(1);

        var expected = MathX.FromEulerDegrees(30, 0, 0) * MathX.RotationZ(expectedAngle);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.99999f,
            $"rotation {MathX.ToEulerDegrees(go.Transform.LocalRotation)}");
    }
}
