/*
 * Plays the drag-and-drop sample scenes from start to finish without a window. Each test loads one
 * scene through Start, acts on it only with pointer and key input, lets frames pass, and then
 * reads the scene's objects to see what changed. xUnit creates a new instance for each test, so
 * the host and its world are never shared between tests. Object positions double as pointer
 * positions throughout, and unit order is read from child order, partly with SolitaireTable.Flat.
 * The shared collection keeps these classes from running in parallel, which matters because
 * GameObject.Find, SceneManager and EventSystem.Current are reached statically.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Samples;

/// <summary>The editable cards, the kanban, the matching game and the showroom, played with the scripted pointer.</summary>
[Collection("dragdrop")]
public sealed class BoardSamplesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads the scene and gives it five frames before a test looks anything up, so call it first:
    /// Find and Canvas have nothing to return until a scene is in the world.
    /// </summary>
    private void Start(string scene)
    {
        DDSamples.Start(_host.World, scene);
        _host.Step(5);
    }

    /// <summary>
    /// Drops Z and hands the world position to the pointer as it is, which relies on canvas units
    /// and screen units being the same.
    /// </summary>
    private static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
    /// <summary>
    /// A missing object and a missing component both end in the same exception, which names the
    /// type and the object, so a renamed scene object fails here and not as a null further on.
    /// </summary>
    private T Find<T>(string name) where T : class => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");
    private DDCanvas Canvas => _host.World.FindObjectOfType<DDCanvas>()!;

    /// <summary>
    /// The two clicks follow each other with no step of the test's own between them. The last step
    /// gives the scene a frame to react before anything is asserted.
    /// </summary>
    private void DoubleClick(Vector2 p)
    {
        _host.Click(p);
        _host.Click(p);
        _host.Step();
    }

    // ---- editable cards ----

    [Fact]
    public void A_double_click_edits_a_card_and_Escape_or_confirm_ends_it()
    {
        Start(EditableCardsScene.SceneName);
        var card = Find<CardManager>("Card 과학");
        var unit = card.GetComponent<DDUnit>()!;
        var title = card.GetComponentInChildren<InputField>()!;
        Assert.True(title.ReadOnly);

        // Y grows upwards, so this presses 70 units below the card's centre.
        DoubleClick(At(card) + new Vector2(0, -70));

        Assert.True(card.IsEditing);
        Assert.False(unit.canDrag);
        // The clicks of the double click must not leave the card selected. While editing, the
        // outline shows the Editing colour instead, and dragging is locked.
        Assert.DoesNotContain(unit, Canvas.SelectedUnits);
        Assert.True(unit.Outline.Enabled);
        Assert.Equal(CardManager.Editing, unit.Outline.EffectColor);
        Assert.True(card.buttonConfirm!.GameObject.ActiveSelf && card.buttonRemove!.GameObject.ActiveSelf);
        Assert.False(title.ReadOnly);
        // the field now takes typing
        _host.Click(At(title));
        // Typed text goes to the field that was just clicked and is expected after the existing
        // two characters, so the caret has to stand at the end.
        _host.TypeText("!");
        Assert.Equal("과학!", title.Text);

        _host.PressKey(Key.Escape);
        Assert.False(card.IsEditing);
        Assert.True(unit.canDrag);
        Assert.False(unit.Outline.Enabled);
        // The outline is hidden by now, but its colour must still go back to Selected, or the next
        // ordinary selection would show up in the editing colour.
        Assert.Equal(CardManager.Selected, unit.Outline.EffectColor);
        Assert.Empty(Canvas.SelectedUnits);
        Assert.True(title.ReadOnly);

        DoubleClick(At(card) + new Vector2(0, -70));
        _host.Click(At(card.buttonConfirm!));
        Assert.False(card.IsEditing);
        // The "!" typed in the first round is still there after one exit by Escape and one by
        // confirm, so neither way out restores the old text.
        Assert.Equal("과학!", title.Text);
    }

    /// <summary>
    /// The last value shifts both ends of the drag by the same amount, so the card is gripped below
    /// its centre while the distance travelled stays exactly from one unit to the other.
    /// </summary>
    [Theory]
    [InlineData("EditableCards", "Card 과학", "Card 미술", -70)]
    [InlineData("Showroom", "Bear", "Pig", 0)]
    [InlineData("Showroom", "Pig", "Frog", 0)]
    public void Dropping_a_unit_where_another_is_seen_swaps_the_two(string scene, string dragged, string onto, float grabBelow)
    {
        Start(scene);
        var a = Find<DDUnit>(dragged);
        var b = Find<DDUnit>(onto);
        var row = a.Transform.Parent!;
        var names = Units(row);
        // Exchanges the two names and leaves the rest alone. With A, B, C and A dragged onto C
        // this gives C, B, A, whereas a plain insertion would give B, C, A.
        var expected = names.Select(n => n == dragged ? onto : n == onto ? dragged : n).ToArray();
        var seenA = At(a);
        var seenB = At(b);

        // lifted, the unit leaves its place open: the other one is still where the pupil saw it
        _host.Drag(seenA + new Vector2(0, grabBelow), seenB + new Vector2(0, grabBelow), 12);
        // The positions below are compared without tolerance, so all movement must have ended by
        // then.
        _host.Step(30);

        // The names prove the order among the children, and the two positions prove that the
        // layout followed that order.
        Assert.Equal(expected, Units(row));
        Assert.Equal(seenA, At(b));
        Assert.Equal(seenB, At(a));

        // and a unit dropped back on its own place stays there
        _host.Drag(seenB + new Vector2(0, grabBelow), seenB + new Vector2(0, grabBelow + 30), 6);
        _host.Step(30);
        Assert.Equal(expected, Units(row));
    }

    /// <summary>
    /// Looks at direct children only and skips inactive ones and those without a DDUnit. The result
    /// is in child order, which is what the swap test compares.
    /// </summary>
    private static string[] Units(Transform row) =>
        row.Children.Where(t => t.GameObject.ActiveSelf && t.GetComponent<DDUnit>() is not null).Select(t => t.GameObject.Name).ToArray();

    [Fact]
    public void Remove_destroys_the_card()
    {
        Start(EditableCardsScene.SceneName);
        var board = Find<DDVessel>("Board");
        var third = Find<CardManager>("Card 미술");
        // The remove button is shown while a card is being edited, so the card has to enter that
        // state first.
        DoubleClick(At(third) + new Vector2(0, -70));
        _host.Click(At(third.buttonRemove!));
        _host.Step();
        Assert.True(third.IsDestroyed);
        Assert.Equal(EditableCardsScene.Cards.Length - 1, board.ChildUnitCount);
    }

    // ---- kanban ----

    [Fact]
    public void Adding_moves_the_waiting_card_to_the_front_of_the_first_list_and_a_new_one_waits()
    {
        Start(KanbanScene.SceneName);
        var kanban = _host.World.FindObjectOfType<Kanban>()!;
        // The waiting card lies in its own panel, apart from the first list, which is the Kanban
        // object's own transform. It can be typed into but not dragged until it is added.
        var waiting = SolitaireTable.Flat(kanban.firstCardPanel!);
        Assert.Single(waiting);
        var first = waiting[0];
        Assert.False(first.canDrag);

        _host.Click(At(first));
        _host.TypeText("숙제");
        _host.Click(At(Find<Button>("ButtonAdd")));
        // The first press moves the written card into the list, and the second puts its blank
        // successor in front of it. The list then reads blank, written, which is why the written
        // card is expected at index 1, and a third card is left waiting.
        _host.Click(At(Find<Button>("ButtonAdd")));
        _host.Step(2);

        var list = SolitaireTable.Flat(kanban.Transform);
        Assert.Equal(2, list.Count);
        Assert.Same(first, list[1]);
        Assert.Equal("숙제", first.GetComponentInChildren<InputField>()!.Text);
        Assert.True(first.canDrag);
        Assert.Single(SolitaireTable.Flat(kanban.firstCardPanel!));
        Assert.DoesNotContain(SolitaireTable.Flat(kanban.firstCardPanel!)[0], list);
    }

    [Fact]
    public void A_card_dragged_over_another_list_opens_a_gap_and_lands_in_it()
    {
        Start(KanbanScene.SceneName);
        var kanban = _host.World.FindObjectOfType<Kanban>()!;
        var add = Find<Button>("ButtonAdd");
        for (int i = 0; i < 3; i++) _host.Click(At(add));
        _host.Step(2);
        var todo = SolitaireTable.Flat(kanban.Transform); // newest first
        var doing = Find<DDVessel>("Cards 1");
        // two cards into the second list, then the third between... onto the first of them
        _host.Drag(At(todo[0]), At(doing), 12);
        _host.Step(2);
        // Aims 200 units below the list's position so that this card lands after the first one.
        // The order asserted next is what the rest of the test builds on.
        _host.Drag(At(todo[1]), At(doing) + new Vector2(0, -200), 12);
        _host.Step(2);
        Assert.Equal([todo[0], todo[1]], SolitaireTable.Flat(doing.Transform));

        var mover = todo[2];
        var from = At(mover);
        var over = At(todo[0]);
        // The drag is played by hand because the ghost has to be inspected while the button is
        // still down.
        _host.PointerDown(from);
        _host.Step();
        for (int i = 1; i <= 12; i++)
        {
            // Moves in twelfths with one frame each: i = 6 is halfway, and i = 12 is exactly over
            // the target card.
            _host.PointerMove(Vector2.Lerp(from, over, i / 12f));
            _host.Step();
        }
        Assert.True(mover.GhostShown);
        // The gap is the ghost unit, which already sits in the target list although the card
        // itself has not been dropped.
        Assert.Equal(doing.Transform, mover.GhostUnit!.Transform.Parent);
        _host.PointerUp();
        _host.Step(2);

        Assert.False(mover.GhostShown);
        Assert.Equal(doing.Transform, mover.Transform.Parent);
        // Two cards from before plus the dropped one; a ghost left behind as a counted unit would
        // make it four.
        Assert.Equal(3, doing.ChildUnitCount);
    }

    [Fact]
    public void A_list_holds_twelve_cards_inside_its_panel_and_scrolls_with_the_wheel_and_by_dragging()
    {
        Start(KanbanScene.SceneName);
        var kanban = _host.World.FindObjectOfType<Kanban>()!;
        var add = Find<Button>("ButtonAdd");
        for (int i = 0; i < 12; i++) _host.Click(At(add));
        _host.Step(2);
        var cards = SolitaireTable.Flat(kanban.Transform);
        Assert.Equal(12, cards.Count);
        var view = GameObject.Find("List 0")!.Transform.GetChild(0).GetComponent<RectTransform>()!;
        // Measures afresh on each call, since scrolling moves the cards. The view's own rectangle
        // is read once because it stays put.
        Rect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();
        var port = Box(view);
        // the first cards show, the last lie below the view (clipped there, not spilling over the window)
        Assert.True(port.Contains(Box(cards[0]).Center));
        // The top edge of the last card is under the bottom edge of the view, so no part of it is
        // inside.
        Assert.True(Box(cards[11]).YMax < port.YMin);
        Assert.Null(Hit(Box(cards[11]).Center, cards[11]));

        // The pointer has to rest over the list for the wheel to reach it.
        _host.PointerMove(port.Center);
        _host.Step();
        _host.Input.AddScroll(new Vector2(0, -40));
        _host.Step(3);
        // After one large turn of 40, thirty single ones follow, 70 in all, to bring the list to
        // its end.
        for (int i = 0; i < 30; i++) { _host.Input.AddScroll(new Vector2(0, -1)); _host.Step(); }
        // scrolled to the end: the last card is in the view and can be taken
        Assert.True(port.Contains(Box(cards[11]).Center), $"last card at {Box(cards[11])}, view {port}");
        Assert.False(port.Contains(Box(cards[0]).Center));

        // dragging the list (between two cards) scrolls it back
        var gap = new Vector2(Box(cards[10]).Center.X, (Box(cards[10]).YMax + Box(cards[9]).YMin) / 2);
        var before = Box(cards[11]).Center.Y;
        _host.Drag(gap, gap + new Vector2(0, -300), 10);
        _host.Step(10);
        // The pointer travels 300 units, and more than 200 of them must show up as scrolling.
        Assert.True(Box(cards[11]).Center.Y < before - 200, "the drag scrolled the list");
        // Guards against the drag having pulled a card out of the list.
        Assert.All(cards, c => Assert.Equal(kanban.Transform, c.Transform.Parent));
    }

    /// <summary>
    /// Returns the object only when it is the topmost hit. If anything else is in front, even a
    /// child of the object, or if nothing is hit, the result is null.
    /// </summary>
    private static GameObject? Hit(Vector2 screen, Component c)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(screen, hits);
        return hits.Count > 0 && hits[0].GameObject == c.GameObject ? c.GameObject : null;
    }

    // ---- matching game ----

    [Fact]
    public void Spots_want_three_different_pictures_and_show_right_wrong_and_empty()
    {
        Start(KidsGameScene.SceneName);
        var game = _host.World.FindObjectOfType<KidsGame_Controller>()!;
        var names = game.spots.Select(s => s.Name).ToArray();
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, KidsGameScene.Animals));
        Assert.All(game.spots, s => Assert.Equal(SpotManager.Empty, s.GetComponent<Image>()!.Color));

        var spot = game.spots[0];
        var right = Find<DDUnit>(spot.Name);
        // Picks the first animal that no spot asks for, so there must be more animals than spots,
        // or First throws.
        var wrong = Find<DDUnit>(KidsGameScene.Animals.First(a => !names.Contains(a)));
        _host.Drag(At(wrong), At(spot), 12);
        _host.Step(2);
        Assert.Equal(SpotManager.Wrong, spot.GetComponent<Image>()!.Color);

        // the right one, let go off the spot's middle, swaps the wrong one out and settles in the middle
        _host.Drag(At(right), At(spot) + new Vector2(40, -30), 12);
        _host.Step(2);
        Assert.Same(right, spot.Held);
        // The drop was 50 units off the middle (40 across, 30 down), so a distance under 0.5 can
        // only come from the spot pulling the picture in.
        Assert.True(Vector2.Distance(At(spot), At(right)) < 0.5f, $"the picture lies at {At(right)}, the spot at {At(spot)}");
        Assert.Equal(SpotManager.Right, spot.GetComponent<Image>()!.Color);
        // One right picture out of three must not end the round yet.
        Assert.False(game.cheer!.ActiveSelf);
        Assert.False(game.buttonReplay!.ActiveSelf);

        // The first spot is already filled, so only the remaining ones are served.
        foreach (var s in game.spots.Skip(1))
        {
            _host.Drag(At(Find<DDUnit>(s.Name)), At(s), 12);
            _host.Step(2);
        }
        Assert.All(game.spots, s => Assert.Equal(SpotManager.Right, s.GetComponent<Image>()!.Color));
        Assert.True(game.cheer.ActiveSelf);
        Assert.False(game.help!.ActiveSelf);

        // done: a replay button starts a fresh round with every picture back in the tray
        Assert.True(game.buttonReplay.ActiveSelf);
        _host.Click(At(game.buttonReplay.GetComponent<Button>()!));
        _host.Step(3);
        // The replay builds a new controller, so the old reference and its spots can't be used for
        // the checks that follow.
        var again = _host.World.FindObjectOfType<KidsGame_Controller>()!;
        Assert.NotSame(game, again);
        Assert.All(again.spots, s => Assert.Null(s.Held));
        Assert.Equal(KidsGameScene.Animals.Length, SolitaireTable.Flat(GameObject.Find("Tray")!.Transform).Count);
        Assert.True(again.help!.ActiveSelf);
        Assert.False(again.buttonReplay!.ActiveSelf);
    }

    // ---- showroom ----

    [Fact]
    public void The_selection_panel_describes_none_one_or_several_units()
    {
        Start(ShowroomScene.SceneName);
        var comments = _host.World.FindObjectOfType<SelectedComments>()!;
        Assert.Equal(SelectedComments.NoneSelected, comments.comments!.Text);

        _host.Click(At(Find<DDUnit>("Cat")));
        Assert.Equal("<b>끌 때 잡는 곳: </b>누른 자리\n<b>칸 밖에 놓으면: </b>제자리로 돌아가요\n<b>끄는 동안 크기: </b>그대로\n"
            + "<b>그림이 따로 따라와요</b>\n<b>끄는 동안 그림: </b>끄는 쪽으로 기울어요", comments.comments.Text);
        Assert.Equal("Cat", comments.image!.Sprite?.Name);

        // A plain click replaces the selection: the panel describes the Dog alone, not several
        // units.
        _host.Click(At(Find<DDUnit>("Dog")));
        Assert.Contains("<b>끄는 동안 크기: </b>110 × 110", comments.comments.Text);

        _host.Click(At(Find<DDUnit>("Box")));
        Assert.EndsWith("<b>다른 것을 담을 수 있어요</b>\n<b>담기는 자리: </b>맨 뒤\n<b>담는 개수: </b>1개까지", comments.comments.Text);
        // every word the panel shows is Korean: no option's code name leaks through
        Assert.DoesNotMatch("[A-Za-z]{2,}", System.Text.RegularExpressions.Regex.Replace(comments.comments.Text, "</?b>", ""));

        // Box is still selected from the click before, so adding Dog with Ctrl held makes two.
        _host.KeyDown(Key.LeftControl);
        _host.Click(At(Find<DDUnit>("Dog")));
        Assert.Equal(SelectedComments.SeveralSelected, comments.comments.Text);
        Assert.False(comments.image.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_star_spins_about_the_vertical_axis_at_100_degrees_a_second()
    {
        Start(ShowroomScene.SceneName);
        var star = GameObject.Find("Star")!.Transform;
        var before = star.Rotation;
        _host.StepSeconds(0.5f);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // about 0.906 for 50 degrees. Abs is needed because q and -q are the same rotation, and
        // Clamp because rounding can push the value past 1, where Acos gives NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, star.Rotation)), 0, 1)) * 180 / MathF.PI;
        // Half a second at 100 degrees a second, compared after rounding to whole degrees.
        Assert.Equal(50, angle, 0);
        // The vector part of a quaternion points along its rotation axis. The check takes the size
        // of Y only, so it accepts either direction of spin.
        var axis = Vector3.Normalize(new Vector3(star.Rotation.X, star.Rotation.Y, star.Rotation.Z));
        Assert.True(MathF.Abs(axis.Y) > 0.999f, $"axis {axis}");
    }

    // ---- the L key ----

    [Fact]
    public void L_goes_to_the_next_sample_in_build_order_and_after_the_last_to_the_first()
    {
        Start(SolitaireController.SceneName);
        var seen = new List<string> { SceneManager.GetActiveScene().Name };
        // One press per scene gives one name more than there are scenes: from A, B, C the list
        // becomes A, B, C, A. The starting scene must therefore be the first in DDSamples.Scenes.
        for (int i = 0; i < DDSamples.Scenes.Length; i++)
        {
            _host.PressKey(Key.L);
            _host.Step(2);
            seen.Add(SceneManager.GetActiveScene().Name);
            // A second canvas would mean that the previous scene was not unloaded.
            Assert.Single(_host.World.FindObjectsOfType<DDCanvas>());
        }
        Assert.Equal(DDSamples.Scenes.Select(s => s.Name).Append(DDSamples.Scenes[0].Name), seen);
        Assert.NotNull(_host.World.FindObjectOfType<SolitaireController>());
    }
}
