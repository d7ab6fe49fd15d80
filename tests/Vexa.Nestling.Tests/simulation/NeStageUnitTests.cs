/*
 * Tests how a single block answers the pointer: whether a press drags, turns or does nothing,
 * where the block ends up, and how it is drawn meanwhile. Each test builds a block from the long
 * wood template, then presses, moves and releases through the headless host, with a step after
 * each so that the block sees every event. The constructor registers the components, adds a main
 * camera and sets the static game state to UserEdit, in which blocks can be moved; a test for
 * another state overrides it before pressing.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeStageUnitTests : IDisposable
{
    private const string LongWood = "04. MapObjects/Blocks/Block_Wood_Long";
    private readonly HeadlessHost _host = new();

    public NeStageUnitTests()
    {
        NeStartup.RegisterComponents();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Stands back from the plane z = 0, where the blocks lie.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        NeNetDataCenter.GameState = eGameState.UserEdit;
    }

    public void Dispose() => _host.Dispose();

    private static NeStageUnit Block(bool draggable, bool rotatable, float angle = 0)
    {
        var unit = NeAssetManager.Instantiate(LongWood).GetComponent<NeStageUnit>()!;
        unit.Transform.Rotation = MathX.RotationZ(angle);
        unit.UnitSetting.Draggable = draggable;
        unit.UnitSetting.Rotatable = rotatable;
        return unit;
    }

    /// <summary>
    /// The step lets the block handle the press before the pointer moves; without it the first move
    /// could be taken as the place of the grab.
    /// </summary>
    private void Press(Vector2 at)
    {
        _host.PointerDownWorld(at);
        _host.Step();
    }

    private void MoveTo(Vector2 to)
    {
        _host.PointerMoveWorld(to);
        _host.Step();
    }

    private static float Angle(NeStageUnit u) => MathX.AngleZ(u.Transform.Rotation);

    [Fact]
    public void A_press_near_the_centre_drags_and_the_block_keeps_its_grab_offset()
    {
        var unit = Block(draggable: true, rotatable: true);
        Assert.Equal(3.03f, unit.Size, 0.01f); // diagonal of 3 x 0.4

        Press(new Vector2(0.5f, 0.1f)); // 0.51 from the centre: under 0.3 x 3.03
        Assert.Equal(NeStageUnit.eDraggingState.Dragging, unit.DraggingState);
        MoveTo(new Vector2(2.5f, -1.9f));
        // The block was grabbed at (0.5, 0.1) from its centre, so a pointer at (-3.5, 2.1) puts
        // the centre at (-4, 2). Two moves show that the offset is kept from the press and does
        // not build up.
        MoveTo(new Vector2(-3.5f, 2.1f));

        Assert.Equal(new Vector3(-4f, 2f, 0f), Round(unit.Transform.Position));
        Assert.Equal(0f, Angle(unit), 0.01f);
    }

    /// <summary>
    /// The turn is the pointer's change of direction since the grab. In the third case the left end
    /// of a block at 30 degrees lies at 210; taking the pointer to 300 adds 90, so the block ends
    /// at 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f, 90f)]      // grabbed at its right end, pointer taken straight up
    [InlineData(0f, -1f, 270f, 90f)]    // grabbed at its left end: that end follows the pointer down
    [InlineData(30f, -1f, 300f, 120f)]  // a turned block keeps the angle at which it was grabbed
    public void A_press_beyond_three_tenths_of_the_size_turns_the_block_about_its_centre(float start, float end, float pointerAngle, float expected)
    {
        var unit = Block(draggable: true, rotatable: true, angle: start);

        Press(At(start, 1.2f * end)); // 1.2 from the centre along the block: beyond 0.3 x 3.03
        Assert.Equal(NeStageUnit.eDraggingState.Rotating, unit.DraggingState);
        MoveTo(At(pointerAngle, 1.2f));
        MoveTo(At(pointerAngle, 2.5f)); // only the direction counts, not the distance

        Assert.Equal(Vector3.Zero, Round(unit.Transform.Position));
        // Compares the wrapped difference, because 270 and -90 are the same rotation but differ as
        // numbers.
        Assert.Equal(0f, MathF.Abs(Mod360(Angle(unit) - expected)), 0.1f);
    }

    /// <summary>
    /// The point at a distance from the origin in a direction given in degrees, counted
    /// anticlockwise from the right. A negative distance gives the opposite side, which is how the
    /// tests grab the left end.
    /// </summary>
    private static Vector2 At(float degrees, float distance)
    {
        float rad = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * distance;
    }

    /// <summary>
    /// With both settings on, distance decides between dragging and turning. A block that can only
    /// be dragged is dragged even from 1.2 out, and one that can only be turned ignores a press
    /// near its centre.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.2f, NeStageUnit.eDraggingState.None)]
    [InlineData(false, true, 0.2f, NeStageUnit.eDraggingState.None)]   // turning only from beyond the distance
    [InlineData(false, true, 1.2f, NeStageUnit.eDraggingState.Rotating)]
    [InlineData(true, false, 1.2f, NeStageUnit.eDraggingState.Dragging)]
    public void What_a_press_starts_depends_on_the_unit_settings(bool draggable, bool rotatable, float x, NeStageUnit.eDraggingState state)
    {
        var unit = Block(draggable, rotatable);
        var sprite = unit.GetComponent<SpriteRenderer>()!;

        Press(new Vector2(x, 0));
        Assert.Equal(state, unit.DraggingState);
        // the drawing order changes only for a drag or a turn
        bool raised = state != NeStageUnit.eDraggingState.None;
        Assert.Equal(raised ? "UI" : "Default", sprite.SortingLayerName);
        Assert.Equal(raised ? 10 : 0, sprite.SortingOrder);

        MoveTo(new Vector2(x + 1, 1));
        _host.PointerUpWorld(new Vector2(x + 1, 1));
        _host.Step();
        // Release must undo the raised drawing order as well as the state, or the block would stay
        // in front of the others.
        Assert.Equal(NeStageUnit.eDraggingState.None, unit.DraggingState);
        Assert.Equal(("Default", 0), (sprite.SortingLayerName, sprite.SortingOrder));
    }

    [Theory]
    [InlineData(eGameState.Playing, NeStageUnit.eDraggingState.Dragging)]  // the press still counts, nothing moves
    [InlineData(eGameState.Result, NeStageUnit.eDraggingState.None)]
    public void Outside_editing_nothing_moves(eGameState gameState, NeStageUnit.eDraggingState state)
    {
        var unit = Block(draggable: true, rotatable: true);
        NeNetDataCenter.GameState = gameState;

        Press(new Vector2(0.1f, 0f));
        MoveTo(new Vector2(3f, 2f));

        Assert.Equal(state, unit.DraggingState);
        Assert.Equal(Vector3.Zero, Round(unit.Transform.Position));
    }

    [Fact]
    public void A_released_block_stays_exactly_where_it_was_let_go_even_over_another()
    {
        var under = Block(draggable: false, rotatable: false);
        under.Transform.Position = new Vector3(3, 1, 0);
        var unit = Block(draggable: true, rotatable: true, angle: 17f);

        // Pressed exactly at its centre, the block has no grab offset, so its final position
        // should equal the release point.
        Press(new Vector2(0, 0));
        MoveTo(new Vector2(3.25f, 1.1f));
        _host.PointerUpWorld(new Vector2(3.25f, 1.1f));
        // The extra frames would reveal any snapping, pushing apart or falling after the release.
        _host.Step(30);

        Assert.Equal(new Vector3(3.25f, 1.1f, 0), Round(unit.Transform.Position));
        Assert.Equal(17f, Angle(unit), 0.01f);
    }

    /// <summary>
    /// Cuts to three decimals so that float noise from the conversion between screen and world does
    /// not break exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, so a whole turn counts
    /// as 0: -360 gives 0 and 270 gives -90. Adding 360 before the second remainder is needed
    /// because % keeps the sign of a negative number.
    /// </summary>
    private static float Mod360(float a) => ((a + 180f) % 360f + 360f) % 360f - 180f;
}
