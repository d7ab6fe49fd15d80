/*
 * Compares the world pass that RenderSystem builds with the help of what it kept against one built
 * after ForgetCollected. Build makes a scene with sprites, a sliced panel, a culled sprite and a
 * line, and Apply makes one named change to it. The theory collects until there is something kept,
 * applies the change, steps the host and collects again before Fresh throws the kept state away.
 * The other test makes no real change and expects the same commands and visibility.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

/// <summary>
/// The world pass keeps each sprite's bounds and commands, and the draw order, from the last frame while
/// nothing about them changed. Whatever changed, the next frame's world pass must be exactly what a
/// collection from scratch gives, and the change must show in it.
/// </summary>
[Collection("engine")]
public sealed class WorldCollectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asked of the world at each use; inside this class the name System means this property.
    /// </summary>
    private RenderSystem System => RenderSystem.Of(_host.World);

    private sealed record Scene(Camera Camera, GameObject Board, SpriteRenderer Block, SpriteRenderer Child,
        SpriteRenderer Panel, SpriteRenderer Back, SpriteRenderer Far, LineRenderer Beam);

    private static SpriteRenderer Sprite(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        // The parent is set before the position, so that at is relative to the parent.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(new Texture2D(50, 50, name: name), border: new Vector4(10, 10, 10, 10));
        return sr;
    }

    private Scene Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var board = new GameObject("Board");
        var block = Sprite("block", new Vector3(1, 1, 0), board.Transform);
        var child = Sprite("child", new Vector3(0.5f, 0, 0), block.Transform);
        var panel = Sprite("panel", new Vector3(-2, -1, 0));
        panel.DrawMode = SpriteDrawMode.Sliced;
        panel.Size = new Vector2(2, 1);
        var back = Sprite("back", new Vector3(0, 0, 5));
        back.SortingOrder = -1;
        // It stands 30 to the side so that one change can bring it into view by moving the camera
        // alone.
        var far = Sprite("far", new Vector3(30, 0, 0)); // outside the camera's view
        var beam = new GameObject("Beam").AddComponent<LineRenderer>();
        beam.Transform.SetParent(board.Transform, false);
        // With points in local space the beam follows the board, so moving the board must also
        // renew the beam's commands.
        beam.UseWorldSpace = false;
        beam.SetPositions([new Vector3(-3, 2, 0), new Vector3(0, 2, 0), new Vector3(2, 3, 0)]);
        return new Scene(cam, board, block, child, panel, back, far, beam);
    }

    public static TheoryData<string> Changes => new()
    {
        "moved", "parent moved", "turned", "scaled", "colour", "sprite", "flipped", "sliced size", "draw mode",
        "sorting order", "sorting layer", "depth", "disabled", "deactivated", "destroyed", "added",
        "camera moved onto a culled sprite", "camera zoomed", "reparented",
        "beam points", "beam point", "beam point count", "beam width", "beam colour", "beam in world space",
    };

    /// <summary>
    /// Each name in Changes needs a case here; a name without one throws, so it can't pass as a
    /// change that did nothing.
    /// </summary>
    private void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "moved": s.Block.Transform.LocalPosition += new Vector3(0.25f, 0, 0); break;
            case "parent moved": s.Board.Transform.Position += new Vector3(0, 0.5f, 0); break;
            case "turned": s.Block.Transform.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "scaled": s.Child.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "colour": s.Block.Color = new Color(1, 0, 0, 1); break;
            case "sprite": s.Block.Sprite = new Sprite(new Texture2D(20, 40, name: "other")); break;
            case "flipped": s.Child.FlipX = true; break;
            case "sliced size": s.Panel.Size = new Vector2(3, 1); break;
            case "draw mode": s.Panel.DrawMode = SpriteDrawMode.Simple; break;
            case "sorting order": s.Back.SortingOrder = 5; break;
            case "sorting layer": s.Back.SortingLayerName = "Foreground"; break;
            // Only z differs from where Build put the panel.
            case "depth": s.Panel.Transform.Position = new Vector3(-2, -1, 10); break;
            case "disabled": s.Child.Enabled = false; break;
            case "deactivated": s.Block.GameObject.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(s.Panel.GameObject); break;
            case "added": Sprite("new", new Vector3(0, 2, 0)); break;
            case "camera moved onto a culled sprite": s.Camera.Transform.Position = new Vector3(28, 0, -10); break;
            case "camera zoomed": s.Camera.OrthographicSize = 0.3f; break; // the block leaves the view
            // The local offset of 0.5 is kept, so the child jumps from the block to the panel,
            // from (1.5, 1) to (-1.5, -1).
            case "reparented": s.Child.Transform.SetParent(s.Panel.Transform, false); break;
            case "beam points": s.Beam.SetPositions([new Vector3(-3, 2, 0), new Vector3(1, 1, 0), new Vector3(2, 3, 0)]); break;
            case "beam point": s.Beam.SetPosition(2, new Vector3(2, 0, 0)); break;
            // Drops the last of the three points and with it the second segment.
            case "beam point count": s.Beam.PositionCount = 2; break;
            case "beam width": s.Beam.EndWidth = 0.5f; break;
            case "beam colour": s.Beam.StartColor = new Color(1, 0, 0, 1); break;
            // The board stood at the origin, where local and world points are the same, so the
            // switch alone would change nothing to see. With the board moved down 1, the beam must
            // stay where it was while the block and its child go down.
            case "beam in world space": s.Board.Transform.Position = new Vector3(0, -1, 0); s.Beam.UseWorldSpace = true; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// The queue is new each time, so anything carried over from an earlier frame comes from the
    /// render system. The array is a copy that later collections don't touch.
    /// </summary>
    private DrawCommand[] Collect()
    {
        var queue = new RenderQueue();
        System.Collect(queue);
        return queue.World.ToArray();
    }

    private DrawCommand[] Fresh()
    {
        // This drops what the system kept, so take the pass under test before calling it.
        System.ForgetCollected();
        return Collect();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frames_world_pass_as_a_fresh_collection_draws_it(string change)
    {
        var s = Build();
        _host.Step();
        // The first collection fills what is kept, and the second is the one that can draw on it.
        Collect();
        var before = Collect();

        Apply(s, change);
        _host.Step(); // a destroyed object goes at the end of the frame
        var next = Collect();

        Assert.Equal(Fresh(), next);
        // Equality with a fresh pass would also hold if both missed the change, so the pass must
        // differ from the one before as well.
        Assert.NotEqual(before, next);
    }

    [Fact]
    public void A_still_frame_repeats_the_pass_and_keeps_visibility_right()
    {
        var s = Build();
        _host.Step();
        var first = Collect();
        Assert.Equal(4 + 8 + 2, first.Length); // three sprites, a sliced panel of nine cells (one empty), a beam of two
        Assert.True(s.Block.IsVisible);
        Assert.False(s.Far.IsVisible);
        _host.Step();
        // Writing the same colour, and below it the same points from a new array, must leave the
        // picture as it was.
        s.Block.Color = s.Block.Color;
        s.Beam.SetPositions([new Vector3(-3, 2, 0), new Vector3(0, 2, 0), new Vector3(2, 3, 0)]);
        Assert.Equal(first, Collect());
        // Visibility is checked again after the repeated pass, since reusing commands must not
        // leave the flags wrong.
        Assert.True(s.Block.IsVisible);
        Assert.False(s.Far.IsVisible);
        Assert.Equal(Fresh(), first);
    }
}
