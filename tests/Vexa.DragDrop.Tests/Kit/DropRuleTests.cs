/*
 * Checks where a dragged unit ends up once it is let go: in a vessel, back where it came from,
 * loose on the canvas, in exchange with another unit, or destroyed. Each test builds vessels and
 * units through KitFixture, lets the layout settle, plays a drag with the scripted pointer and
 * then reads parents, sibling order and screen positions. Positions are read only after settling,
 * because the vessels' horizontal layout, not the builder, decides where a unit lies. xUnit
 * creates a new instance of the class for each case, so the world in _f is never shared between
 * cases.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Kit;

[Collection("dragdrop")]
public sealed class DropRuleTests : IDisposable
{
    private readonly KitFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(3, 3, false)] // full: the fourth goes back
    [InlineData(3, 2, true)]
    [InlineData(0, 5, true)]  // 0 means no limit
    [InlineData(-1, 5, true)]
    public void A_vessel_takes_a_unit_only_while_it_has_room(int capacity, int already, bool taken)
    {
        // The target is filled directly through the hierarchy and not by drops, so units already
        // inside have not passed the rule under test.
        var target = _f.Vessel("Target", 0, 200, capacity, "card");
        for (int i = 0; i < already; i++) _f.Unit(target.Transform, "in " + i, "card");
        var home = _f.Vessel("Home", 0, -200, 0, "card");
        var unit = _f.Unit(home.Transform, "mover", "card");
        _f.Settle();
        var start = KitFixture.At(unit);

        // The vessel is 400 wide and centred on x 0, so a release at x 150 is still 50 inside its
        // right edge.
        _f.Drag(start, KitFixture.Screen(150, 200));

        Assert.Equal(taken ? target.Transform : home.Transform, unit.Transform.Parent);
        // With capacity 3 and 2 inside, the count becomes 3; with 3 inside it stays 3; with no
        // limit, 5 becomes 6.
        Assert.Equal(already + (taken ? 1 : 0), target.ChildUnitCount);
        // A refused unit must return to its exact laid-out place, not merely to its old parent.
        if (!taken) Assert.Equal(start, KitFixture.At(unit));
        Assert.False(unit.IsBeingDragged);
    }

    [Theory]
    [InlineData(DropInTagsRuleItems.dropInOnlyEnabledTags, "red", true)]
    [InlineData(DropInTagsRuleItems.dropInOnlyEnabledTags, "blue", false)]
    [InlineData(DropInTagsRuleItems.doNotDropInDisabledTags, "red", true)]
    [InlineData(DropInTagsRuleItems.doNotDropInDisabledTags, "blue", false)]
    public void The_tag_rule_decides_which_list_counts(DropInTagsRuleItems rule, string tag, bool taken)
    {
        // Red is on the enabled list and blue, set below, on the disabled one. Red is thus
        // expected to be taken and blue to go back, whichever of the two rules reads its list.
        var target = _f.Vessel("Target", 0, 200, 0, "red");
        target.dropInTagsRule = rule;
        target.dropInDisabledTags = ["blue"];
        // Home enables both tags, so the mover belongs there in all four cases and only the
        // target's lists differ in what they say about it.
        var home = _f.Vessel("Home", 0, -200, 0, "red", "blue");
        var unit = _f.Unit(home.Transform, "mover", tag);
        _f.Settle();

        _f.Drag(KitFixture.At(unit), KitFixture.Screen(0, 200));

        Assert.Equal(taken ? target.Transform : home.Transform, unit.Transform.Parent);
    }

    [Theory]
    [InlineData(DropOnVoidItems.kill)]
    [InlineData(DropOnVoidItems.backToLastPosition)]
    [InlineData(DropOnVoidItems.stayInReleasePosition)]
    public void A_drop_outside_every_vessel_follows_the_units_rule(DropOnVoidItems rule)
    {
        var home = _f.Vessel("Home", 0, -200, 0, "card");
        // A second unit in front gives the mover sibling index 1, so going back can be told apart
        // from being put first, and one unit is left to count after a kill.
        _f.Unit(home.Transform, "first", "card");
        var unit = _f.Unit(home.Transform, "mover", "card");
        unit.dropOnVoid = rule;
        // Anchored by its pivot, the unit has its pivot under the pointer at release, which lets
        // the last case compare the two points directly.
        unit.dragAnchor = DragAnchorItems.pivotPosition;
        _f.Settle();
        var start = KitFixture.At(unit);
        // Home covers x -200 to 200 and y -250 to -150 around the screen centre, so this point
        // lies well outside it.
        var release = KitFixture.Screen(-500, 300);

        _f.Drag(start, release);

        switch (rule)
        {
            case DropOnVoidItems.kill:
                // Besides the unit itself, its entry in the canvas selection must go, or the
                // selection would keep hold of a destroyed unit.
                Assert.True(unit.IsDestroyed);
                Assert.Equal(1, home.ChildUnitCount);
                Assert.Empty(_f.Canvas.SelectedUnits);
                break;
            case DropOnVoidItems.backToLastPosition:
                Assert.Equal(home.Transform, unit.Transform.Parent);
                Assert.Equal(1, unit.Transform.GetSiblingIndex());
                Assert.Equal(start, KitFixture.At(unit));
                break;
            default:
                // The unit no longer belongs to Home; it becomes a direct child of the canvas,
                // where no vessel layout moves it.
                Assert.Equal(_f.Canvas.Transform, unit.Transform.Parent);
                Assert.True(Vector2.Distance(release, KitFixture.At(unit)) < 1, $"left at {KitFixture.At(unit)}");
                break;
        }
    }

    [Fact]
    public void Killing_a_unit_takes_its_image_with_it()
    {
        var home = _f.Vessel("Home", 0, -200, 0, "card");
        var unit = _f.Unit(home.Transform, "mover", "card", image: true);
        unit.dropOnVoid = DropOnVoidItems.kill;
        _f.Settle();
        // The image is taken before the drag and is by then a child of the image layer, not of its
        // unit. Destroying the unit's hierarchy alone would therefore leave it behind.
        var image = unit.DdUnitImage;
        Assert.NotNull(image);
        Assert.Equal(_f.Canvas.canvasImages, image!.Transform.Parent);

        _f.Drag(KitFixture.At(unit), KitFixture.Screen(-500, 300));
        _f.Host.Step();

        Assert.True(image.IsDestroyed);
    }

    /// <summary>
    /// The mover is released on b, at index 1 of a, b, c. Before puts it at index 1, after at index
    /// 2, and none ignores b and appends it.
    /// </summary>
    [Theory]
    [InlineData(DropOverUnitItems.dropInBefore, new[] { "a", "mover", "b", "c" })]
    [InlineData(DropOverUnitItems.dropInAfter, new[] { "a", "b", "mover", "c" })]
    [InlineData(DropOverUnitItems.none, new[] { "a", "b", "c", "mover" })]
    public void A_drop_over_a_unit_places_the_unit_by_the_vessels_rule(DropOverUnitItems rule, string[] order)
    {
        var target = _f.Vessel("Target", 0, 200, 0, "card");
        target.dropOverUnit = rule;
        _f.Unit(target.Transform, "a", "card");
        var b = _f.Unit(target.Transform, "b", "card");
        _f.Unit(target.Transform, "c", "card");
        var home = _f.Vessel("Home", 0, -200, 0, "card");
        var unit = _f.Unit(home.Transform, "mover", "card");
        _f.Settle();

        _f.Drag(KitFixture.At(unit), KitFixture.At(b));

        Assert.Equal(order, target.Transform.Children.Select(t => t.GameObject.Name).ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_swaps_two_units_unless_the_other_may_not_go_where_the_first_came_from(bool homeTakesOther)
    {
        var target = _f.Vessel("Target", 0, 200, 0, "red", "blue");
        target.dropOverUnit = DropOverUnitItems.switchUnitsPositions;
        var other = _f.Unit(target.Transform, "other", "blue");
        // The target enables both tags, so a refusal can come only from Home: without blue on its
        // list, the other unit may not go there and the whole exchange is dropped, leaving both
        // with their old parents.
        var home = homeTakesOther ? _f.Vessel("Home", 0, -200, 0, "red", "blue") : _f.Vessel("Home", 0, -200, 0, "red");
        var unit = _f.Unit(home.Transform, "mover", "red");
        _f.Settle();
        var start = KitFixture.At(unit);
        var otherStart = KitFixture.At(other);

        _f.Drag(start, otherStart);
        _f.Settle();

        if (homeTakesOther)
        {
            Assert.Equal(target.Transform, unit.Transform.Parent);
            Assert.Equal(home.Transform, other.Transform.Parent);
            // Both vessels hold one unit of the same size, so after a swap each unit must lie
            // exactly where the other one lay.
            Assert.Equal(otherStart, KitFixture.At(unit));
            Assert.Equal(start, KitFixture.At(other));
        }
        else
        {
            Assert.Equal(home.Transform, unit.Transform.Parent);
            Assert.Equal(target.Transform, other.Transform.Parent);
            Assert.Equal(start, KitFixture.At(unit));
        }
    }

    [Theory]
    [InlineData("a", "c", new[] { "c", "b", "a" })]
    [InlineData("c", "a", new[] { "c", "b", "a" })]
    [InlineData("b", "c", new[] { "a", "c", "b" })]
    public void Switching_inside_one_vessel_exchanges_the_two_places(string dragged, string onto, string[] order)
    {
        var row = _f.Vessel("Row", 0, 200, 0, "card");
        row.dropOverUnit = DropOverUnitItems.switchUnitsPositions;
        // The units are created in array order as the dictionary is filled, which gives the row
        // its starting order a, b, c.
        var units = new[] { "a", "b", "c" }.ToDictionary(n => n, n => _f.Unit(row.Transform, n, "card"));
        _f.Settle();

        // lifted, the unit leaves a closed-up row behind: aim at where the other one is now
        var from = KitFixture.At(units[dragged]);
        _f.Host.PointerDown(from);
        _f.Host.Step();
        // Moving up 150 takes the pointer out of the row, which is 100 high, and the three frames
        // let the layout close the gap before the other unit's position is read.
        _f.Host.PointerMove(from + new Vector2(0, 150));
        _f.Host.Step(3);
        _f.Host.PointerMove(KitFixture.At(units[onto]));
        _f.Host.Step(2);
        _f.Host.PointerUp();
        _f.Host.Step(2);

        Assert.Equal(order, row.Transform.Children.Select(t => t.GameObject.Name).ToArray());
    }

    [Fact]
    public void A_unit_its_vessel_will_not_let_out_stays_put()
    {
        var home = _f.Vessel("Home", 0, -200, 0, "card");
        // The target enables the same tag, so only Home's ban on letting it out can keep the unit
        // where it is.
        home.dragOutDisabledTags = ["card"];
        var target = _f.Vessel("Target", 0, 200, 0, "card");
        var unit = _f.Unit(home.Transform, "mover", "card");
        _f.Settle();

        _f.Drag(KitFixture.At(unit), KitFixture.Screen(0, 200));

        Assert.Equal(home.Transform, unit.Transform.Parent);
        Assert.Equal(0, target.ChildUnitCount);
    }

    [Fact]
    public void A_ghost_keeps_the_place_and_the_drop_lands_on_it()
    {
        var ghost = GameObject.CreateDetached("Ghost");
        RectTransform.Of(ghost);
        ghost.AddComponent<Image>().Color = new Color(1, 1, 1, 0.3f);
        _f.Canvas.ghostUnit = ghost;
        var target = _f.Vessel("Target", 0, 200, 0, "card");
        target.dropOverUnit = DropOverUnitItems.dropInOnGhostPosition;
        _f.Unit(target.Transform, "a", "card");
        var b = _f.Unit(target.Transform, "b", "card");
        var home = _f.Vessel("Home", 0, -200, 0, "card");
        var unit = _f.Unit(home.Transform, "mover", "card");
        _f.Settle();

        // The drag stays held so that the ghost can be examined before the release hides it.
        _f.HoldDrag(KitFixture.At(unit), KitFixture.At(b));
        Assert.True(unit.GhostShown);
        Assert.Equal("ghost mover", unit.GhostUnit!.Name);
        Assert.Equal(target.Transform, unit.GhostUnit.Transform.Parent);
        // Index 1 is the place between a and b: the ghost pushes b back and marks where the drop
        // will go.
        Assert.Equal(1, unit.GhostUnit.Transform.GetSiblingIndex());
        _f.Host.PointerUp();
        _f.Host.Step(2);

        Assert.False(unit.GhostShown);
        // The ghost object stays a child of the target after the drop, only no longer shown, and
        // the unit lands right behind it. Code that walks a vessel's children must expect it
        // there.
        Assert.Equal(["a", "ghost mover", "mover", "b"], target.Transform.Children.Select(t => t.GameObject.Name).ToArray());
    }
}
