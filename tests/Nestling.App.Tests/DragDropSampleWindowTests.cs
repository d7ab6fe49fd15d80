using System.Numerics;
using Nestling.Engine;
using Vexa.DragDrop;
using static Nestling.App.Tests.DragDropSampleWindow;

namespace Nestling.App.Tests;

/// <summary>
/// Each drag-and-drop sample played in a real window with the X server's pointer and keys, as a pupil plays
/// it; where things are is read from the same scene laid out headless at the same size (and, for the
/// dealt samples, the same deal), and the window's picture is checked there. The headless twin is read
/// first, inside the in-process gate, and let go before the window opens.
/// </summary>
internal static class DragDropSampleWindow
{
    public const int W = 1280, H = 720, Seed = 4;

    /// <summary>The samples play one after another, once the other tests are done (see <see cref="DragDropSampleCollection"/>).</summary>
    public const string Collection = "drag-drop samples";

    /// <summary>What <paramref name="read"/> takes from the sample laid out headless at the window's size, after the frames the window has drawn by then.</summary>
    public static T FromTwin<T>(string scene, int? seed, Func<HeadlessHost, T> read)
    {
        using var inProcess = InProcessScene.Enter();
        using var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(W, H);
        DDSamples.Start(host.World, scene, seed);
        host.Step(10);
        return read(host);
    }

    public static LiveApp Open(string scene, params string[] more)
    {
        var app = LiveApp.Start(["--scene", scene, "--size", $"{W}x{H}", .. more]);
        _ = app.Window;
        Settle(app, TimeSpan.FromSeconds(1.5)); // its first frames: layout done, pictures settled
        return app;
    }

    /// <summary>
    /// Waits until the window's picture stands still: the same twice in a row, once at least
    /// <paramref name="minimum"/> has passed (what was waited before; a busy machine's window takes longer
    /// to show what it was told). A window that keeps moving is taken as it is after half a minute.
    /// </summary>
    private static void Settle(LiveApp app, TimeSpan minimum)
    {
        var start = DateTime.UtcNow;
        var whole = new Rect(0, 0, W, H);
        var last = app.CaptureWindow();
        while (DateTime.UtcNow - start < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(300);
            var now = app.CaptureWindow();
            bool same = Difference(last, whole, now, whole) < 0.0005f;
            last = now;
            if (same && DateTime.UtcNow - start >= minimum) return;
        }
    }

    /// <summary>With NESTLING_TEST_SHOTS naming a folder, the window's picture is also kept there to be looked at.</summary>
    public static Picture Capture(LiveApp app, string name, int settledAfterMs = 0)
    {
        if (settledAfterMs > 0) Settle(app, TimeSpan.FromMilliseconds(settledAfterMs));
        if (Environment.GetEnvironmentVariable("NESTLING_TEST_SHOTS") is { Length: > 0 } folder)
            XTools.Run("import", "-window", app.Window, Path.Combine(folder, name + ".png"));
        return app.CaptureWindow();
    }

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
    public static Rect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();
    public static T Find<T>(string name) where T : class => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public static bool Yellow(Color c) => c.R > 0.85f && c.G > 0.7f && c.B < 0.45f;

    /// <summary>How alike two patches of pictures are: 0 for the same pixels.</summary>
    public static float Difference(Picture a, Rect ra, Picture b, Rect rb)
    {
        float sum = 0;
        int n = 0;
        for (float y = 0.5f; y < ra.Height; y += 2)
            for (float x = 0.5f; x < ra.Width; x += 2)
            {
                var p = a.At(ra.Min + new Vector2(x, y));
                var q = b.At(rb.Min + new Vector2(x, y));
                sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
                n++;
            }
        return sum / (3 * n);
    }
}

/// <summary>The solitaire table: a selected run outlined whole, the stock recycled as one pile.</summary>
[Collection(DragDropSampleWindow.Collection)]
public sealed class SolitaireWindowTests
{
    private const int H = DragDropSampleWindow.H, Seed = DragDropSampleWindow.Seed;

    [WindowFact]
    public void Solitaire_outlines_a_selected_run_whole_and_a_recycled_stock_lies_as_one_pile()
    {
        var (hard, cardFrom, ontoAt, grip, upper, lower, stock) = DragDropSampleWindow.FromTwin(SolitaireController.SceneName, Seed, twin =>
        {
            var game = twin.World.FindObjectOfType<SolitaireController>()!;
            twin.Click(At(game.buttonHard!));
            twin.Step(30);
            // a legal move from one column onto another in this deal
            List<DDUnit> Column(int i)
            {
                var list = new List<DDUnit>();
                for (var t = game.tableDecks[i].Transform; ;)
                {
                    DDUnit? next = null;
                    for (int k = t.ChildCount - 1; k >= 0 && next is null; k--) next = t.GetChild(k).GetComponent<DDUnit>();
                    if (next is null) return list;
                    list.Add(next);
                    t = next.Transform;
                }
            }
            (DDUnit Card, DDUnit Onto)? move = null;
            for (int a = 0; a < 7 && move is null; a++)
                for (int b = 0; b < 7 && move is null; b++)
                    if (a != b && game.tableDecks[b] is { } _ && Column(b)[^1].GetComponent<DDVessel>()!.CanTagDropIn(Column(a)[^1]))
                        move = (Column(a)[^1], Column(b)[^1]);
            Assert.True(move is not null, $"deal {Seed} has no opening move between columns");
            var (card, onto) = move!.Value;
            Vector2 Grip(DDUnit u) => At(u) + new Vector2(0, Box(u).Height / 2 - 10);
            var cardFrom = Grip(card);
            var ontoAt = At(onto);
            twin.Drag(cardFrom, ontoAt, 12);
            twin.Step(60);
            Assert.Equal(onto.Transform, card.Transform.Parent);
            twin.Click(Grip(onto));
            twin.Step(30);
            return (At(game.buttonHard!), cardFrom, ontoAt, Grip(onto), Box(onto.DdUnitImage!), Box(card.DdUnitImage!), Box(game.cardDeckVessel!));
        });

        using var app = Open(SolitaireController.SceneName, "--seed", Seed.ToString());
        app.Click(hard, H);
        Thread.Sleep(800);
        app.Drag(cardFrom, ontoAt, H);
        Thread.Sleep(900);
        app.Click(grip, H);
        var pic = Capture(app, "solitaire-run", settledAfterMs: 900);

        // the frame runs down the left of both cards, the upper one and the one lying on it
        float left = MathF.Min(upper.XMin, lower.XMin) - 2.5f;
        foreach (var y in new[] { upper.YMax - 15, (upper.YMin + lower.YMax) / 2, lower.Center.Y, lower.YMin + 10 })
            Assert.True(Yellow(pic.At(new Vector2(left, y))), $"no frame at ({left}, {y}): {pic.At(new Vector2(left, y))}");
        Assert.True(Yellow(pic.At(new Vector2(lower.Center.X, lower.YMin - 2.5f))), "no frame under the lower card");
        Assert.False(Yellow(pic.At(new Vector2(lower.Center.X, upper.YMin - 2.5f))), "the upper card's own frame shows across the lower card");

        // unfold through the stock, then once more: it takes the waste back as one face-down pile
        for (int i = 0; i < 9; i++)
        {
            app.Click(stock.Center, H);
            Thread.Sleep(250);
        }
        pic = Capture(app, "solitaire-stock", settledAfterMs: 1200);
        var gap = new Rect(stock.XMax + 4, stock.Y + 10, 20, stock.Height - 20);
        Assert.True(pic.Share(gap, c => c.B > c.G) < 0.05f, $"card backs fanned out of the stock into {gap}");
        Assert.True(pic.Share(stock, c => c.B > 0.8f && c.B > c.G) > 0.3f, "the stock shows its card backs");
    }
}

/// <summary>The kanban board: twelve cards held in the first list and scrolled inside it.</summary>
[Collection(DragDropSampleWindow.Collection)]
public sealed class KanbanWindowTests
{
    private const int H = DragDropSampleWindow.H;

    [WindowFact]
    public void Kanban_holds_twelve_cards_in_its_first_list_and_scrolls_them_inside_it()
    {
        var (addAt, panel) = DragDropSampleWindow.FromTwin(KanbanScene.SceneName, null, _ => (At(Find<Button>("ButtonAdd")), Box(Find<Image>("List 0"))));

        using var app = Open(KanbanScene.SceneName);
        var empty = app.CaptureWindow();
        for (int i = 0; i < 12; i++)
        {
            app.Click(addAt, H);
            Thread.Sleep(150);
        }
        var before = Capture(app, "kanban-before", settledAfterMs: 500);
        app.Wheel(panel.Center, H, 25);
        var after = Capture(app, "kanban-scrolled", settledAfterMs: 800);

        static bool Note(Color c) => c.R > 0.95f && c.G > 0.8f && c.B < 0.65f;
        // below the list the picture is what it was with no card at all
        var below = new Rect(panel.X, 0, panel.Width, panel.YMin - 3);
        foreach (var pic in new[] { before, after })
        {
            Assert.True(Difference(empty, below, pic, below) < 0.01f, "cards spill below the list");
            Assert.True(pic.Share(new Rect(panel.X + 20, panel.Y + 20, panel.Width - 40, panel.Height / 4), Note) > 0.3f, "the list's bottom shows cards");
        }
        var top = new Rect(panel.X + 20, panel.YMax - panel.Height / 3, panel.Width - 40, panel.Height / 3 - 20);
        Assert.True(Difference(before, top, after, top) > 0.02f, "the wheel did not scroll the list");
    }
}

/// <summary>The inventory: a double-clicked item goes to the middle of its slot and the bag closes up.</summary>
[Collection(DragDropSampleWindow.Collection)]
public sealed class InventoryWindowTests
{
    private const int H = DragDropSampleWindow.H;

    [WindowFact]
    public void Inventory_puts_a_double_clicked_item_in_the_middle_of_its_slot_and_closes_the_bag_up()
    {
        var (helmetCell, swordCell, slot) = DragDropSampleWindow.FromTwin(InventoryScene.SceneName, null, twin =>
        {
            var player = twin.World.FindObjectOfType<InventorySystem_Player>()!;
            twin.KeyDown(Key.A);
            twin.StepUntil(() => player.Transform.Position.X <= -8, 600);
            twin.KeyUp(Key.A);
            twin.Step(30);
            var grid = player.bagVessel!.Transform;
            var bag = Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i).GetComponent<DDUnit>()).OfType<DDUnit>().ToList();
            Assert.Equal(["Sword", "Helmet"], bag.Select(u => u.tag));
            return (Box(bag[1]), Box(bag[0]), Box(player.inventorySpots.Single(v => v.GameObject.Name == "Helmet")));
        });

        using var app = Open(InventoryScene.SceneName);
        app.HoldKey("a", 2600);
        var picked = Capture(app, "inventory-picked", settledAfterMs: 600);
        static bool Steel(Color c) => c.B > 0.5f && c.B > c.R + 0.05f && c.R > 0.45f && c.G > 0.5f && c.G < 0.9f;
        Assert.True(picked.Share(helmetCell, Steel) > 0.05f, "the helmet is not in the bag's second cell");
        app.Move(helmetCell.Center, H);
        XTools.Run("xdotool", "click", "--repeat", "2", "--delay", "120", "1");
        var pic = Capture(app, "inventory-slot", settledAfterMs: 1200);

        var middle = new Rect(slot.Center.X - slot.Width / 4, slot.Center.Y - slot.Height / 4, slot.Width / 2, slot.Height / 2);
        Assert.True(pic.Share(middle, Steel) > 0.1f, $"the helmet is not in the middle of its slot {slot}");
        Assert.True(pic.Share(helmetCell, Steel) < 0.01f, "the helmet (or another item) still lies in its old cell");
        Assert.True(Difference(picked, swordCell, pic, swordCell) < 0.03f, "the sword left its cell");
    }
}

/// <summary>The editable cards and the showroom: one unit dropped where another is seen swaps the two.</summary>
[Collection(DragDropSampleWindow.Collection)]
public sealed class UnitSwapWindowTests
{
    private const int H = DragDropSampleWindow.H;

    [WindowTheory]
    [InlineData("EditableCards", "Card 과학", "Card 미술")]
    [InlineData("Showroom", "Bear", "Pig")]
    public void Dropping_one_unit_where_another_is_seen_swaps_the_two(string scene, string dragged, string onto)
    {
        var (boxA, boxB) = DragDropSampleWindow.FromTwin(scene, null, _ => (Box(Find<DDUnit>(dragged)), Box(Find<DDUnit>(onto))));
        // cards are grabbed by their lower part, clear of their fields
        var grab = scene == "EditableCards" ? new Vector2(0, -boxA.Height / 2 + 20) : Vector2.Zero;

        using var app = Open(scene);
        var before = Capture(app, scene + "-before");
        app.Drag(boxA.Center + grab, boxB.Center + grab, H);
        var after = Capture(app, scene + "-after", settledAfterMs: 1200);

        // the picture of each now stands where the other's stood (the selection frame left out)
        Rect Inner(Rect r) => new(r.X + 12, r.Y + 12, r.Width - 24, r.Height - 24);
        Assert.True(Difference(before, Inner(boxA), after, Inner(boxB)) < 0.04f, $"{dragged} is not where {onto} was");
        Assert.True(Difference(before, Inner(boxB), after, Inner(boxA)) < 0.04f, $"{onto} is not where {dragged} was");
    }
}

/// <summary>The matching game: solved, it cheers and offers a replay.</summary>
[Collection(DragDropSampleWindow.Collection)]
public sealed class MatchingGameWindowTests
{
    private const int H = DragDropSampleWindow.H, Seed = DragDropSampleWindow.Seed;

    [WindowFact]
    public void Matching_game_cheers_and_offers_a_replay_once_every_animal_is_home()
    {
        var (moves, replay, help) = DragDropSampleWindow.FromTwin(KidsGameScene.SceneName, Seed, twin =>
        {
            var game = twin.World.FindObjectOfType<KidsGame_Controller>()!;
            var moves = new List<(Vector2 From, Vector2 To)>();
            foreach (var spot in game.spots)
            {
                // the tray closes up after each move: where the next animal is comes from the twin, moved alike
                var (from, to) = (At(Find<DDUnit>(spot.Name)), At(spot));
                twin.Drag(from, to, 12);
                twin.Step(60);
                moves.Add((from, to));
            }
            Assert.True(game.cheer!.ActiveSelf, "the twin was not solved alike");
            return (moves, Box(game.buttonReplay!.GetComponent<Image>()!), Box(game.help!.GetComponent<Label>()!));
        });

        using var app = Open(KidsGameScene.SceneName, "--seed", Seed.ToString());
        foreach (var (from, to) in moves)
        {
            app.Drag(from, to, H);
            Thread.Sleep(700);
        }
        var pic = Capture(app, "kids-done", settledAfterMs: 800);
        static bool Blue(Color c) => c.B > 0.8f && c.B > c.R + 0.25f;
        Assert.True(pic.Share(replay, Blue) > 0.4f, $"no replay button at {replay}");
        // the cheer stands where the instruction stood, clear of the chalkboard below it
        static bool Board(Color c) => c.G > c.R + 0.1f && c.G > c.B && c.R < 0.5f;
        Assert.True(pic.Share(help, Board) < 0.01f, "the chalkboard shows under the instruction's place");

        app.Click(replay.Center, H);
        pic = Capture(app, "kids-replayed", settledAfterMs: 1000);
        Assert.True(pic.Share(replay, Blue) < 0.05f, "the replay button stays after a new round began");
    }
}
