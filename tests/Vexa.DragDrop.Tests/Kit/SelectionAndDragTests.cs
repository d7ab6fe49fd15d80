/*
 * Plays scripted pointer and keyboard input into a headless drag-and-drop world and checks which
 * units end up selected, where they hang in the hierarchy and how they are placed, turned and
 * sized. Each test sets its options, builds vessels and units through the shared fixture and calls
 * Settle before it reads a screen position. It then clicks, or presses and moves, and asserts
 * either while the pointer is still held or after the release. A state that exists only during a
 * drag has to be checked before PointerUp.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Kit;

[Collection("dragdrop")]
public sealed class SelectionAndDragTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so canvas options and a Control key
    /// left held at the end of one case do not reach the next.
    /// </summary>
    private readonly KitFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// All three are created at the same point and only the vessel's layout spreads them out, so
    /// call Settle before aiming at one. Child order is a, b, c.
    /// </summary>
    private (DDUnit A, DDUnit B, DDUnit C) ThreeUnits(DDVessel home)
        => (_f.Unit(home.Transform, "a", "card"), _f.Unit(home.Transform, "b", "card"), _f.Unit(home.Transform, "c", "card"));

    [Theory]
    [InlineData(true, true, new[] { "a", "b" })]
    [InlineData(true, false, new[] { "b" })]   // multiple selection off: the key changes nothing
    [InlineData(false, true, new[] { "b" })]   // key not held
    public void A_press_selects_and_Control_adds_to_the_selection(bool holdControl, bool multiple, string[] selected)
    {
        _f.Canvas.enableMultipleSelection = multiple;
        var home = _f.Vessel("Home", 0, -200);
        var (a, b, _) = ThreeUnits(home);
        _f.Settle();

        _f.Host.Click(KitFixture.At(a));
        Assert.Equal(["a"], _f.Canvas.SelectedUnits.Select(u => u.Name).ToArray());
        // Pressed only after the first click, so the selection starts as exactly "a" in every row
        // and only the second click depends on the key.
        if (holdControl) _f.Host.KeyDown(Key.LeftControl);
        _f.Host.Click(KitFixture.At(b));

        // The comparison is order-sensitive: units must be listed in the order they were selected,
        // a before b.
        Assert.Equal(selected, _f.Canvas.SelectedUnits.Select(u => u.Name).ToArray());
    }

    [Fact]
    public void Pressing_a_selected_unit_with_Control_unselects_it_and_the_background_clears_all()
    {
        _f.Canvas.enableMultipleSelection = true;
        var home = _f.Vessel("Home", 0, -200);
        var (a, b, c) = ThreeUnits(home);
        a.enableSelectionOutline = true;
        _f.Settle();
        _f.Host.KeyDown(Key.LeftControl);
        foreach (var u in new[] { a, b, c }) _f.Host.Click(KitFixture.At(u));
        Assert.True(a.Outline.Enabled);

        _f.Host.Click(KitFixture.At(b));
        Assert.Equal(["a", "c"], _f.Canvas.SelectedUnits.Select(u => u.Name).ToArray());

        _f.Host.KeyUp(Key.LeftControl);
        // Screen point (160, 940), well away from Home around (960, 340), so the press hits no
        // unit.
        _f.Host.Click(KitFixture.Screen(-800, 400));
        Assert.Empty(_f.Canvas.SelectedUnits);
        Assert.False(a.Outline.Enabled);
    }

    [Theory]
    [InlineData(true, new[] { "a", "b", "c" })]   // dragged: the whole selection goes along
    [InlineData(false, new[] { "b" })]            // clicked: the selection narrows to it
    public void Pressing_one_of_several_selected_units_without_Control_drags_them_all_or_a_click_picks_it(bool drag, string[] after)
    {
        _f.Canvas.enableMultipleSelection = true;
        var home = _f.Vessel("Home", 0, -200);
        var (a, b, c) = ThreeUnits(home);
        _f.Settle();
        _f.Host.KeyDown(Key.LeftControl);
        foreach (var u in new[] { a, b, c }) _f.Host.Click(KitFixture.At(u));
        _f.Host.KeyUp(Key.LeftControl);
        // Gives the key release a frame of its own before the next press, which must count as one
        // without Control.
        _f.Host.Step();

        if (drag)
        {
            _f.HoldDrag(KitFixture.At(b), KitFixture.Screen(300, 250));
            // Checked while the pointer is held, because the flag describes a drag in progress.
            Assert.All(new[] { a, b, c }, u => Assert.True(u.IsBeingDragged, u.Name));
            _f.Host.PointerUp();
            _f.Host.Step(2);
        }
        else _f.Host.Click(KitFixture.At(b));

        // Sorted first, so this test does not depend on the selection order after the drag.
        Assert.Equal(after, _f.Canvas.SelectedUnits.Select(u => u.Name).Order().ToArray());
    }

    [Fact]
    public void A_unit_that_cannot_be_selected_is_neither_selected_nor_dragged()
    {
        var home = _f.Vessel("Home", 0, -200);
        var target = _f.Vessel("Target", 0, 200);
        var unit = _f.Unit(home.Transform, "fixed", "card");
        unit.canSelect = false;
        _f.Settle();

        // The release point is Target's centre, so a unit that did get dragged could show up in
        // the parent or child count checks.
        _f.Drag(KitFixture.At(unit), KitFixture.Screen(0, 200));

        Assert.Empty(_f.Canvas.SelectedUnits);
        Assert.Equal(home.Transform, unit.Transform.Parent);
        Assert.Equal(0, target.ChildUnitCount);
    }

    /// <summary>
    /// Offsets are flattened pairs: child i reads offsets[2i] and offsets[2i + 1], and turns[i].
    /// The numbers belong to the groupingOffset of (20, 30) set in the test; stair child 2, for
    /// example, sits at (-2 * 20, 2 * 30) = (-40, 60).
    /// </summary>
    public static TheoryData<MultipleDragGroupingItems, float[], float[]> Groupings => new()
    {
        // offsets from the pointer per child index in the drag layer (x, y), and z turns
        { MultipleDragGroupingItems.none, [0, 0, 0, 0, 0, 0], [0, 0, 0] },
        { MultipleDragGroupingItems.stair, [0, 0, -20, 30, -40, 60], [0, 0, 0] },
        { MultipleDragGroupingItems.cardDeck, [0, 0, -20, 0, -40, 0], [-30, 0, 30] },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void Several_dragged_units_are_grouped_around_the_pointer(MultipleDragGroupingItems grouping, float[] offsets, float[] turns)
    {
        _f.Canvas.enableMultipleSelection = true;
        _f.Canvas.multipleDragGrouping = grouping;
        _f.Canvas.groupingOffset = new Vector2(20, 30);
        var home = _f.Vessel("Home", 0, -200);
        var (a, b, c) = ThreeUnits(home);
        _f.Settle();
        _f.Host.KeyDown(Key.LeftControl);
        foreach (var u in new[] { a, b, c }) _f.Host.Click(KitFixture.At(u));
        var pointer = KitFixture.Screen(300, 250);

        // the key stays held: a press without it would leave only the pressed unit selected
        _f.HoldDrag(KitFixture.At(b), pointer);
        _f.Host.Step(2);
        Assert.Equal(3, _f.Canvas.SelectedUnits.Count);

        var layer = _f.Canvas.canvasOnDrag!;
        foreach (var u in new[] { a, b, c })
        {
            Assert.Equal(layer, u.Transform.Parent);
            // The expected slot follows the position in the drag layer, not the name, so the test
            // leaves open which unit takes which slot.
            int i = u.Transform.GetSiblingIndex();
            var expected = pointer + new Vector2(offsets[2 * i], offsets[2 * i + 1]);
            Assert.True(Vector2.Distance(expected, KitFixture.At(u)) < 0.01f, $"{u.Name} (index {i}) at {KitFixture.At(u)}, expected {expected}");
            // Maps the angle to a signed one around zero: 330 becomes 510, wraps to 150 and ends
            // as -30, as the table writes it.
            Assert.Equal(turns[i], MathX.Wrap360(u.Transform.LocalEulerAngles.Z + 180) - 180, 2);
        }
        // No vessel lies under this point, so the units must return to Home with their turn
        // undone.
        _f.Host.PointerUp();
        _f.Host.Step(2);
        foreach (var u in new[] { a, b, c })
        {
            Assert.Equal(home.Transform, u.Transform.Parent);
            Assert.Equal(0, u.Transform.LocalEulerAngles.Z, 3);
        }
    }

    [Theory]
    [InlineData(DragAnchorItems.pivotPosition)]
    [InlineData(DragAnchorItems.clickPosition)]
    public void A_dragged_unit_holds_the_pointer_by_its_anchor(DragAnchorItems anchor)
    {
        var home = _f.Vessel("Home", 0, -200);
        var unit = _f.Unit(home.Transform, "mover", "card");
        unit.dragAnchor = anchor;
        _f.Settle();
        var start = KitFixture.At(unit);
        // Off the pivot but inside the 80 by 80 unit, so that the two anchors give different
        // results.
        var grab = start + new Vector2(25, -15);
        // the drag begins once the pointer is past the threshold; the grab offset is taken there
        var begin = grab + new Vector2(12, 0);
        var pointer = KitFixture.Screen(200, 200);
        _f.Host.PointerDown(grab);
        _f.Host.Step();
        _f.Host.PointerMove(begin);
        _f.Host.Step();
        Assert.True(unit.IsBeingDragged);
        _f.Host.PointerMove(pointer);
        _f.Host.Step(3);

        // With the pointer at (1160, 740) and begin - start = (37, -15), clickPosition expects the
        // pivot at (1123, 755), while pivotPosition expects it on the pointer itself.
        var expected = anchor == DragAnchorItems.pivotPosition ? pointer : pointer - (begin - start);
        Assert.True(Vector2.Distance(expected, KitFixture.At(unit)) < 0.01f, $"at {KitFixture.At(unit)}, expected {expected}");
    }

    [Theory]
    [InlineData(0, 0, 80, 80)]     // a zero size leaves the size alone
    [InlineData(120, 60, 120, 60)]
    public void The_drag_size_applies_only_when_given(float w, float h, float expectedW, float expectedH)
    {
        var home = _f.Vessel("Home", 0, -200);
        var unit = _f.Unit(home.Transform, "mover", "card");
        unit.onDragSize = new Vector2(w, h);
        // Differs from both drag sizes, so the last assertion can only pass if the release itself
        // changed the size.
        unit.onDroppedSize = new Vector2(90, 90);
        _f.Settle();

        _f.HoldDrag(KitFixture.At(unit), KitFixture.Screen(100, 300));
        Assert.Equal(new Vector2(expectedW, expectedH), unit.RectTransform.SizeDelta);
        _f.Host.PointerUp();
        _f.Host.Step();
        Assert.Equal(new Vector2(90, 90), unit.RectTransform.SizeDelta);
    }
}
