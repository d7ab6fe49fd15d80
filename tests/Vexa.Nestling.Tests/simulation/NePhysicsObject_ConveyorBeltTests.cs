/*
 * Checks that a belt moves a box lying on it only while it runs, whether it starts on or is
 * switched on later. The scene keeps gravity so that the box rests on the belt.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NePhysicsObject_ConveyorBeltTests : IDisposable
{
    private readonly SimulationScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static NePhysicsObject_ConveyorBelt Belt(bool startOn)
    {
        // The flag is set on a detached copy before Instantiate, so the belt has it from the
        // start.
        var template = ObjectCopier.CopyDetached(Resources.Load<GameObject>("04. MapObjects/Machines/ConveyorBelt")!);
        template.GetComponent<NePhysicsObject_ConveyorBelt>()!.StartSwitchOn = startOn;
        return EngineObject.Instantiate(template).GetComponent<NePhysicsObject_ConveyorBelt>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_belt_carries_what_lies_on_it_only_while_it_runs(bool startOn)
    {
        var belt = Belt(startOn);
        var box = SimulationScene.Block(ePhysicsMaterialType.Wood, new Vector2(0f, 0.36f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        var animator = belt.GetComponent<Animator>()!;

        _scene.StepSeconds(0.5f);
        Assert.Equal(startOn, box.Transform.Position.X > 0.2f);
        Assert.Equal(startOn, animator.GetBool("Running"));

        // With startOn true this is a second SwitchOn, which must leave the belt running.
        belt.SwitchOn();
        float before = box.Transform.Position.X;
        _scene.StepSeconds(0.5f);

        Assert.True(box.Transform.Position.X > before + 0.2f, $"the box went from {before} to {box.Transform.Position.X}");
        Assert.Equal("Running", animator.CurrentStateName);
    }
}
