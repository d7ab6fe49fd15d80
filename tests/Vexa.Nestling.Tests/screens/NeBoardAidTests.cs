/*
 * Plays levels headless and compares what is drawn (beams, link lines, tints, panel sizes,
 * sorting, bounds) with the state of the game behind it. Each test opens its own GameRun, acts
 * through clicks, pointer moves or calls on the level, and steps frames so that the change shows
 * before it is measured. The egg material choice is a static on NeStageGameLevel, shared by the
 * runs in this process; tests of one xUnit collection do not run in parallel, which keeps them
 * from changing it under each other.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>What the board shows a pupil who is still placing blocks, so that a machine is aimed by sight.</summary>
[Collection("nestling")]
public sealed class NeBoardAidTests
{
    /// <summary>
    /// Compares the same laser and line renderer in three states: preview with a clear path,
    /// preview turned by a mirror, and the real beam after Play. The ball has to stay off through
    /// the second and come on in the third, which separates a drawn preview from a working beam.
    /// </summary>
    [Fact]
    public void While_editing_the_laser_shows_faintly_where_its_beam_goes_through_a_placed_mirror_and_lights_nothing()
    {
        // 6-1: the laser shoots along the top; a glass block at 45 degrees turns the beam down onto the ball
        using var game = new GameRun(6, 1);
        var laser = game.Level.GetComponentInChildren<NePhysicsObject_Laser>()!;
        var ball = game.Level.GetComponentInChildren<NePhysicsObject_CrystalBall>()!;
        var beam = laser.GetComponentInChildren<LineRenderer>(includeInactive: true)!;
        game.Host.Step();
        Assert.True(laser.IsPreviewing);
        Assert.True(beam.Enabled);
        // The first point's height is the reference; an undeflected beam keeps all its points
        // within 0.01 of it.
        float row = laser.LinePoints[0].Y;
        Assert.All(laser.LinePoints, p => Assert.InRange(p.Y, row - 0.01f, row + 0.01f)); // straight on to the wall

        NeLevelChecker.PlaceBlock(game.Level, ePhysicsObjectType.Block, ePhysicsMaterialType.Glass, ePhysicsObjectScale.Short, new(3.0f, 3.4f), -45);
        game.Host.Step(2);
        var end = laser.LinePoints[^1];
        // A beam turned straight down ends well below its starting row and near the mirror's own
        // x: the block stands at 3.0, so 2.5 to 3.5 is accepted.
        Assert.True(end.Y < row - 1.5f, $"the preview did not turn down at the mirror: it ends at {end}");
        Assert.InRange(end.X, 2.5f, 3.5f);
        Assert.False(ball.IsOn, "the preview lit the crystal ball");
        // Faint means an alpha from 0.5 up to, but not including, 1; in play the same renderer
        // must reach 1.
        Assert.True(beam.StartColor.A < 1f && beam.StartColor.A >= 0.5f, "the preview is not drawn faintly");

        game.Click("OnClick_Play");
        game.Host.Step(3);
        Assert.False(laser.IsPreviewing);
        Assert.True(laser.IsOn);
        Assert.Equal(1f, beam.StartColor.A, 3);
        Assert.True(ball.IsOn, "the beam in play did not light the crystal ball");
    }

    /// <summary>
    /// Follows the chain Switch to Wire to Gate, first by the names of the linked objects, then by
    /// colour: the links start in the Idle colour and must all have the Live colour once the level
    /// is cleared.
    /// </summary>
    [Fact]
    public void Each_switch_shows_a_line_to_what_it_switches_and_the_line_and_the_wire_light_up_once_current_passes()
    {
        // 5-1: the egg throws the switch, current runs down the wire (closed by the iron block) to the gate
        using var game = new GameRun(5, 1);
        var links = game.Level.GetComponent<NeSwitchLinks>()!;
        var wire = game.Level.GetComponentInChildren<NePhysicsObject_Wire>()!;
        var pairs = links.Links.Select(l => (l.Source.GameObject.Name, l.Target.GameObject.Name)).ToList();
        Assert.Contains(("Switch", "Wire"), pairs);
        Assert.Contains(("Wire", "Gate"), pairs);
        Assert.All(links.Links, l => Assert.Equal(NeSwitchLinks.Idle, l.Line.StartColor));
        var toGate = links.Links.Single(l => l.Target.GameObject.Name == "Gate").Line;
        // The line to the gate has to begin at the wire, so its first point is compared with the
        // wire's x.
        Assert.Equal(wire.Transform.Position.X, toGate.GetPosition(0).X, 3);

        // ShowAnswer puts out the answer's blocks; the egg material is then set both in the static
        // choice and on the level's egg, and one frame passes before Play is pressed.
        game.Level.ShowAnswer();
        NeStageGameLevel.UserBallMaterialType = game.Level.AnswerEggMaterial;
        game.Level.ChangeEggType(game.Level.AnswerEggMaterial);
        game.Host.Step();
        game.Click("OnClick_Play");
        Assert.True(game.WaitForResult(), "the answer did not clear 5-1");

        Assert.True(wire.IsLive);
        Assert.All(links.Links, l => Assert.Equal(NeSwitchLinks.Live, l.Line.StartColor));
        // Only the red channel of the tint is compared, to three decimals.
        Assert.All(wire.GetComponentsInChildren<SpriteRenderer>(), sr => Assert.Equal(NePhysicsObject_Wire.LiveTint.R, sr.Color.R, 3));
    }

    /// <summary>
    /// The cases expect two choices in level 1-2 and three in 2-5, so a panel of one fixed height
    /// would be caught.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 5, 3)]
    public void The_egg_material_panel_is_as_tall_as_its_choices(int stage, int level, int choices)
    {
        using var game = new GameRun(stage, level);
        game.Click("OnClick_StageEggMaterial");
        game.Host.Step(2);
        var panel = game.Window.EggMaterialList.ListGroupRoot!;
        Assert.True(panel.ActiveInHierarchy, "the egg material panel did not open");
        var panelRect = RectTransform.Of(panel).GetScreenRect();
        // Inactive children are left out, as they are not choices the pupil sees.
        var items = game.Window.EggMaterialList.ListRoot!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => RectTransform.Of(c.GameObject).GetScreenRect()).ToList();
        Assert.Equal(choices, items.Count);
        // every choice inside the panel, and no more than a margin of it left empty above the top one
        Assert.All(items, r => Assert.True(r.YMin >= panelRect.YMin - 0.5f && r.YMax <= panelRect.YMax + 0.5f, $"{r} outside the panel {panelRect}"));
        // Spare is the panel's height less the summed heights of the choices. The upper limit
        // grows by 8 for each further choice: 24 + 8 + 1 = 33 for two, 24 + 16 + 1 = 41 for three.
        // Below 0 the choices would not fit.
        float spare = panelRect.Height - items.Sum(r => r.Height);
        Assert.InRange(spare, 0, 24 + 8 * (choices - 1) + 1);
    }

    /// <summary>
    /// Keeps one drag going from the inventory slot to the board, under the bar and back, releasing
    /// only at the end, so the tint is seen to come and go while the block is still held.
    /// </summary>
    [Fact]
    public void A_block_carried_where_it_cannot_be_put_down_glows_red_and_is_put_down_where_it_may_be()
    {
        using var game = new GameRun(1, 2);
        var slot = game.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)!;
        var from = GameRun.ScreenCentre(slot.GameObject);
        var onBoard = game.Host.WorldToScreen(new System.Numerics.Vector2(-1f, -1f));
        var underBar = game.Host.WorldToScreen(new System.Numerics.Vector2(-1f, 5.2f));
        game.Host.PointerDown(from);
        game.Host.Step();
        // Moves in six steps with a frame after each, as a real drag would, instead of one jump.
        // At i = 6 the fraction is exactly 1, so the pointer lands on the target, which then
        // becomes the start of the next move.
        void MoveTo(System.Numerics.Vector2 to)
        {
            for (int i = 1; i <= 6; i++)
            {
                game.Host.PointerMove(System.Numerics.Vector2.Lerp(from, to, i / 6f));
                game.Host.Step();
            }
            from = to;
        }
        MoveTo(onBoard);
        // The carried block already counts among the placed units before release, and Single also
        // fails if the drag made more than one.
        var carried = game.PlacedUnits().Single();
        var sprite = carried.GetComponent<SpriteRenderer>()!;
        // The reference colour is read while the block is held over a permitted spot, so it must
        // be taken before the move under the bar.
        var normal = sprite.Color;
        Assert.False(carried.ShowsCannotStand);

        MoveTo(underBar);
        Assert.True(carried.ShowsCannotStand, "carried under the bar, the block does not say it cannot stand there");
        Assert.Equal(NeStageUnit.CannotStandTint.G, sprite.Color.G, 3);

        MoveTo(onBoard);
        Assert.False(carried.ShowsCannotStand);
        Assert.Equal(normal, sprite.Color);
        game.Host.PointerUp(onBoard);
        game.Host.Step();
        // Releasing must settle the very unit that was carried, not swap it for a new one.
        Assert.Same(carried, game.PlacedUnits().Single());
        Assert.Equal(normal, sprite.Color);
    }

    /// <summary>
    /// Drawing order goes by sorting layer first and by order within the layer second. A wire part
    /// passes on a lower layer, or on the block's layer with a strictly lower order; an exact tie
    /// fails, since it would not settle which is on top.
    /// </summary>
    [Fact]
    public void An_iron_block_across_a_wire_is_drawn_over_the_wire_and_its_ends()
    {
        // 5-1: the answer's iron block lies across the wire's gap
        using var game = new GameRun(5, 1);
        game.Level.ShowAnswer();
        game.Host.Step();
        var block = game.PlacedUnits().Single(u => u.MaterialType == ePhysicsMaterialType.Iron).GetComponent<SpriteRenderer>()!;
        var wire = game.Level.GetComponentInChildren<NePhysicsObject_Wire>()!;
        var parts = wire.GetComponentsInChildren<Renderer>();
        // Assert.All passes on an empty collection, so this guards against a wire with no
        // renderers.
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.SortingLayerIndex < block.SortingLayerIndex
            || (r.SortingLayerIndex == block.SortingLayerIndex && r.SortingOrder < block.SortingOrder),
            $"{r.GameObject.Name} of the wire is drawn over the iron block"));
    }

    [Fact]
    public void The_hill_gate_of_6_5_stands_on_the_hill_and_opens_upwards_within_the_board()
    {
        using var game = new GameRun(6, 5);
        var gate = game.Level.GetComponentsInChildren<NePhysicsObject_Gate>().Single(g => g.GameObject.Name == "HillGate");
        // A function and not a stored value, because the door moves and its bounds are measured
        // again after opening.
        Rect DoorBounds() => gate.DoorBlock!.GetComponentInChildren<SpriteRenderer>()!.Bounds;
        // the hill's surface under the gate
        var x = gate.Transform.Position.X;
        // The ray starts at y = 4.5 and runs 6 down, to -1.5. The highest hit on "Hill" is the
        // surface; if the ray misses the hill, Max throws on the empty sequence and the test
        // fails.
        var hills = Physics2D.RaycastAll(new System.Numerics.Vector2(x, 4.5f), new System.Numerics.Vector2(0, -1), 6f);
        float surface = hills.Where(h => h.Collider!.GameObject.Name == "Hill").Select(h => h.Point.Y).Max();
        var shut = DoorBounds();
        Assert.True(shut.YMin >= surface - 0.1f, $"the shut door reaches down to {shut.YMin}, into the hill (surface {surface})");

        game.Level.ShowAnswer();
        NeStageGameLevel.UserBallMaterialType = game.Level.AnswerEggMaterial;
        game.Level.ChangeEggType(game.Level.AnswerEggMaterial);
        game.Host.Step();
        game.Click("OnClick_Play");
        Assert.True(game.Host.StepUntil(() => gate.IsOn, 600), "the hill gate never opened");
        // The gate counts as on before its door has finished moving, so more time passes before
        // the second measurement.
        game.Host.StepSeconds(1.5f);
        var open = DoorBounds();
        Assert.True(open.YMin >= shut.YMin + 0.5f, $"the door did not open upwards: from {shut.YMin} to {open.YMin}");
        // 4.0 is the board's top edge, the same limit the check over the shipped levels uses (-5.4
        // + 9.4).
        Assert.True(open.YMax <= 4.0f + 0.01f, $"the open door rises to {open.YMax}, under the bar");
    }

    /// <summary>
    /// Looks for renderers on the GameOver triggers and their children, and first makes sure the
    /// level has such triggers, since the last check would pass on an empty list.
    /// </summary>
    [Fact]
    public void The_pit_below_the_board_shows_nothing_that_could_pass_for_a_nest_on_a_tall_window()
    {
        using var game = new GameRun(1, 2);
        var pits = game.Level.GetComponentsInChildren<NeStageTrigger>().Where(t => t.TriggerType == eStageTriggerType.GameOver).ToList();
        Assert.NotEmpty(pits);
        Assert.All(pits, p => Assert.Empty(p.GetComponentsInChildren<Renderer>()));
    }

    /// <summary>
    /// Yields one case per level found, so a failure names its level and the others still run.
    /// </summary>
    public static TheoryData<int, int> ShippedLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var (stage, level, _) in NeLevelChecker.FindLevels()) data.Add(stage, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void No_gem_lies_on_a_gate_s_door_and_every_part_the_pupil_must_see_is_on_the_board(int stage, int level)
    {
        using var game = new GameRun(stage, level);
        // OfType drops the nulls left by gates without a door block or sprite.
        var doors = game.Level.GetComponentsInChildren<NePhysicsObject_Gate>()
            .Select(g => g.DoorBlock?.GetComponentInChildren<SpriteRenderer>()).OfType<SpriteRenderer>().Select(r => r.Bounds).ToList();
        // Given as x, y, width and height, so the board spans -9.6 to 6.6 across and -5.4 to 4.0
        // up.
        var board = new Rect(-9.6f, -5.4f, 16.2f, 9.4f);
        foreach (var unit in game.Level.GetComponentsInChildren<NeStageUnit>())
        {
            // Blocks under the player's root are not part of the level's own layout and are
            // skipped, as are units without an enabled sprite, which cannot be seen. Gems get the
            // door check and then the board check like the rest.
            if (unit.Transform.IsChildOf(game.Level.UserPutObjRoot!)) continue;
            var sprite = unit.GetComponent<SpriteRenderer>();
            if (sprite is null || !sprite.Enabled) continue;
            var b = sprite.Bounds;
            if (unit is NeGameItem)
                Assert.All(doors, d => Assert.False(Overlap(b, d), $"{stage}-{level}: gem {unit.GameObject.Name} lies on a gate's door"));
            Assert.True(b.XMin >= board.XMin && b.XMax <= board.XMax && b.YMin >= board.YMin && b.YMax <= board.YMax,
                $"{stage}-{level}: {unit.GameObject.Name} at {b} reaches off the board {board}");
        }
    }

    /// <summary>
    /// Strict comparisons let boxes that merely touch pass: spans 0 to 1 and 1 to 2 do not overlap,
    /// while 0 to 1 and 0.9 to 2 do. Both axes must overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
