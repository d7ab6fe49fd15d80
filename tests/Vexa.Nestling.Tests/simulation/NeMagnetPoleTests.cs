using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeMagnetPoleTests : IDisposable
{
    private const string MagnetPath = "04. MapObjects/Machines/Magnet";
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    // A small block right of the magnet's S pole, at a share of the field's radius from the pole. It is a
    // trigger so that it can sit on the pole itself without the magnet's body pushing it away.
    // A kinematic block stands for a placed block, which must stay where it was put.
    [Theory]
    [InlineData(ePhysicsMaterialType.Iron, 0f, RigidbodyType2D.Dynamic, false)]
    [InlineData(ePhysicsMaterialType.Iron, 0.25f, RigidbodyType2D.Dynamic, true)]
    [InlineData(ePhysicsMaterialType.Iron, 0.6f, RigidbodyType2D.Dynamic, true)]
    [InlineData(ePhysicsMaterialType.Iron, 1f, RigidbodyType2D.Dynamic, false)]
    [InlineData(ePhysicsMaterialType.Wood, 0.5f, RigidbodyType2D.Dynamic, false)]
    [InlineData(ePhysicsMaterialType.Iron, 0.5f, RigidbodyType2D.Kinematic, false)]
    public void Iron_is_drawn_in_between_the_pole_and_the_edge_of_the_field(ePhysicsMaterialType material, float share,
        RigidbodyType2D bodyType, bool pulled)
    {
        var magnet = SimulationScene.Spawn<NePhysicsObject_Magnet>(MagnetPath, Vector2.Zero);
        var pole = magnet.MagnetPoleS!;
        float radius = pole.GetComponent<CircleCollider2D>()!.Radius;
        var polePosition = pole.Transform.Position.XY();
        var block = SimulationScene.Block<NePhysicsObject_Block>(material, polePosition + new Vector2(share * radius, 0f),
            new Vector2(0.1f, 0.1f), bodyType, trigger: true);
        var blockBody = block.GetComponent<Rigidbody2D>()!;
        var magnetBody = magnet.GetComponent<Rigidbody2D>()!;

        // one physics step per frame: the first finds the block in the field, the second pulls it
        _scene.Host.FrameTime = Time.FixedDeltaTime;
        _scene.Step(2);

        var v = blockBody.Velocity;
        if (!pulled)
        {
            Assert.True(v.Length() < 1e-6f, $"the block moves at {v}");
            return;
        }
        // the change grows with the distance and fades with the fifth power of the share of the field left
        float distance = share * radius;
        float expected = distance * pole.MagnetForce * MathF.Pow(1f - share, 5f) * Time.FixedDeltaTime;
        Assert.True(MathF.Abs(v.X + expected) < 0.01f * expected && MathF.Abs(v.Y) < 1e-4f,
            $"the block should move towards the pole at {expected}, moves at {v}");
        // the magnet takes the equal and opposite change
        Assert.True(Vector2.Distance(-v, magnetBody.Velocity) < 1e-4f, $"block {v}, magnet {magnetBody.Velocity}");
    }

    // Two bar magnets end to end with a gap of 0.4; the right one turned round faces the left one's S
    // pole with its own S pole. The far poles are out of each other's reach.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    public void Like_poles_push_apart_and_unlike_poles_pull_together(float turnRight, bool like)
    {
        var left = SimulationScene.Spawn<NePhysicsObject_Magnet>(MagnetPath, Vector2.Zero);
        var right = SimulationScene.Spawn<NePhysicsObject_Magnet>(MagnetPath, new Vector2(1.4f, 0f), turnRight);
        float before = Gap(left, right);

        _scene.Step(10);

        float after = Gap(left, right);
        if (like) Assert.True(after > before + 0.01f, $"gap {before} -> {after}");
        else Assert.True(after < before - 0.01f, $"gap {before} -> {after}");
    }

    private static float Gap(Component a, Component b) => b.Transform.Position.X - a.Transform.Position.X;
}
