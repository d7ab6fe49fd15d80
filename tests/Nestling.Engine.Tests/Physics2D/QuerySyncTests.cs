using System.Numerics;
using P = Nestling.Engine.Physics2D;

namespace Nestling.Engine.Tests.Physics2D;

/// <summary>
/// Queries check bodies against their transforms only after a transform under a body or collider moved;
/// every such move, however it is made, must still be seen by the very next query of the same step.
/// </summary>
[Collection("engine")]
public sealed class QuerySyncTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    public void Dispose() => _host.Dispose();

    private static string? RayAt(float y) => P.Raycast(new Vector2(0, y), Vector2.UnitX, 20).Collider?.Name;

    // A unit box at (3, 0); a ray along +x at height 0.3 hits it. Each move takes it off that ray.
    [Theory]
    [InlineData("static collider", 5f)]
    [InlineData("body", 5f)]
    [InlineData("parent of a collider", 5f)]
    [InlineData("reparented collider", 5f)]
    [InlineData("scaled parent", 0f)]
    public void A_move_between_two_queries_is_seen_by_the_next_one(string move, float hitAfter)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(3, 0, 0);
        var box = PhysicsScene.Box("box", new Vector2(3, 0), new Vector2(1, 1));
        if (move == "body") box.Body().BodyType = RigidbodyType2D.Kinematic;
        if (move is "parent of a collider" or "scaled parent") box.Transform.SetParent(holder.Transform, true);
        _host.Step();

        // a burst of rays, as a beam casts them in one step
        for (int i = 0; i < 3; i++) Assert.Equal("box", RayAt(0.3f));
        switch (move)
        {
            case "static collider":
            case "body": box.Transform.Position = new Vector3(3, 5, 0); break;
            case "parent of a collider": holder.Transform.Position = new Vector3(3, 5, 0); break;
            case "reparented collider":
                holder.Transform.Position = new Vector3(3, 5, 0);
                box.Transform.SetParent(holder.Transform, false);
                box.Transform.LocalPosition = Vector3.Zero;
                break;
            case "scaled parent": holder.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1); break;
        }

        Assert.Null(RayAt(0.3f));
        Assert.Equal("box", RayAt(hitAfter));
    }
}
