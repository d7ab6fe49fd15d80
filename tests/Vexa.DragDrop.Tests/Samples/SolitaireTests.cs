/*
 * Plays a solitaire game headlessly and checks its rules, from the deal to a won game and a reset.
 * Tests build a SolitaireTable from a seed, act on it through Unfold, Drag, DoubleClick or raw
 * pointer events on its Host, then read the piles back or compare Snapshot strings.
 * SolitairePlayer works on top of a table, to try a move that must be refused or to play to the
 * end. Moves are searched for in the deal, so several tests depend on what WinnableSeed gives: a
 * move between columns, an ace reaching the waste, a winnable game.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Samples;

[Collection("dragdrop")]
public sealed class SolitaireTests
{
    // a deal the greedy player wins with one card turned at a time
    private const int WinnableSeed = 5;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_deals_seven_columns_with_their_last_card_face_up(bool easy)
    {
        using var t = new SolitaireTable(WinnableSeed, easy);

        for (int i = 0; i < 7; i++)
        {
            var column = t.Column(i);
            Assert.Equal(i + 1, column.Count);
            // Column 0 holds a single card, so nothing is left to check there once its last card
            // is skipped.
            Assert.All(column.SkipLast(1), c => Assert.False(SolitaireTable.FaceUp(c) || c.canDrag || c.canSelect, c.tag));
            Assert.True(SolitaireTable.FaceUp(column[^1]) && column[^1].canDrag, column[^1].tag);
        }
        Assert.Equal(24, t.Stock.Count);
        Assert.All(t.Stock, c => Assert.False(SolitaireTable.FaceUp(c) || c.canDrag));
        // The columns hold 1 + 2 + ... + 7 = 28 cards and the stock 24; 52 distinct tags show that
        // no card was dealt twice or lost.
        Assert.Equal(52, t.Stock.Concat(Enumerable.Range(0, 7).SelectMany(t.Column)).Select(c => c.tag).Distinct().Count());
        Assert.True(t.Game.buttonUnfold!.GameObject.ActiveSelf && t.Game.buttonReset!.GameObject.ActiveSelf);
        Assert.False(t.Game.buttonEasy!.GameObject.ActiveSelf || t.Game.buttonHard!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_of_the_52_cards_is_named_tagged_and_drawn_by_its_number_and_face_down_shows_the_back()
    {
        using var t = new SolitaireTable(WinnableSeed);
        t.Host.StepSeconds(1); // the pictures turn over smoothly after the deal
        string[] suits = ["spades", "hearts", "diamonds", "clubs"];
        // ToDictionary throws on a repeated name, so a duplicate card fails here, before the count
        // is compared.
        var byName = t.Game.allCardsToShuffle.ToDictionary(c => c.Name);
        Assert.Equal(52, byName.Count);
        for (int p = 0; p < 52; p++)
        {
            var card = byName["card " + p];
            // The number runs through the suits in blocks of 13: card 27 gives 27 / 13 = 2,
            // diamonds, and 27 % 13 + 1 = 2, so its tag is "diamonds-2".
            string suit = suits[p / 13];
            int rank = p % 13 + 1;
            Assert.Equal(suit + "-" + rank, card.tag);
            var face = card.DdUnitImage!.GetComponent<CardFace>()!;
            Assert.Equal("card_" + suit + "_" + rank, face.face?.Name);
            Assert.Equal("card_back", face.back?.Name);
            // what the table shows: the face when the card lies face up, else the back
            var shown = face.GetComponent<Image>()!.Sprite;
            // Compares references: the image must show the very sprite that the CardFace holds,
            // not merely one of the same name.
            Assert.Same(SolitaireTable.FaceUp(card) ? face.face : face.back, shown);
        }
    }

    [Fact]
    public void The_same_seed_deals_the_same_game_and_another_seed_another()
    {
        string Deal(int seed)
        {
            // The table is disposed when the local function returns, so the games being compared
            // do not run side by side; only their snapshot strings outlive them.
            using var t = new SolitaireTable(seed);
            return t.Snapshot();
        }
        Assert.Equal(Deal(3), Deal(3));
        Assert.NotEqual(Deal(3), Deal(4));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void Unfolding_turns_cards_onto_the_waste_and_an_empty_stock_takes_them_back_in_order(bool easy, int perTurn)
    {
        using var t = new SolitaireTable(WinnableSeed, easy);
        var firstOrder = new List<string>();

        t.Unfold();
        var waste = t.Waste;
        Assert.Equal(perTurn, waste.Count);
        Assert.All(waste, c => Assert.True(SolitaireTable.FaceUp(c), c.tag));
        Assert.True(waste[^1].canDrag);
        Assert.All(waste.SkipLast(1), c => Assert.False(c.canDrag, c.tag));
        firstOrder.AddRange(waste.Select(c => c.tag));

        // Starts at one because the first unfolding was done before the loop.
        int turns = 1;
        while (t.Stock.Count > 0)
        {
            t.Unfold();
            turns++;
            Assert.All(t.HiddenWaste, c => Assert.False(c.canDrag, c.tag));
        }
        // Rounds up, since a last turn may hold fewer cards: 24 turns at one card each, (24 + 2) /
        // 3 = 8 turns at three.
        Assert.Equal((24 + perTurn - 1) / perTurn, turns);
        // Cards pushed out of the visible waste move to HiddenWaste, so both must be counted to
        // find the 24 again.
        Assert.Equal(24, t.Waste.Count + t.HiddenWaste.Count);

        t.Unfold(); // the empty stock takes everything back, face down
        Assert.Equal(24, t.Stock.Count);
        Assert.Empty(t.Waste);
        Assert.Empty(t.HiddenWaste);
        Assert.All(t.Stock, c => Assert.False(SolitaireTable.FaceUp(c) || c.canDrag, c.tag));

        // one pile where the stock lies, not a fan left over from the waste
        var stock = SolitaireTable.At(t.Game.cardDeckVessel!);
        // The cards themselves must be back at the stock's place at once, while their images get
        // 60 frames to follow and may end up to one unit off.
        Assert.All(t.Stock, c => Assert.Equal(stock, SolitaireTable.At(c)));
        t.Host.Step(60);
        Assert.All(t.Stock, c => Assert.True(Vector2.Distance(stock, SolitaireTable.At(c.DdUnitImage!)) < 1, c.tag));

        t.Unfold();
        // The same cards in the same order show that taking the waste back restored the stock's
        // order rather than reversing or shuffling it.
        Assert.Equal(firstOrder, t.Waste.Select(c => c.tag).ToList());
    }

    [Fact]
    public void A_legal_move_lands_and_turns_the_card_it_uncovered_and_a_forbidden_one_changes_nothing()
    {
        using var t = new SolitaireTable(WinnableSeed);
        var player = new SolitairePlayer(t);
        // find, as a player would, a column top that fits on another, and one that does not
        (DDUnit Card, int From, DDUnit Onto)? legal = null, illegal = null;
        // Tries the 42 ordered pairs of different columns; ??= keeps the first pair found of each
        // kind. On a fresh deal no column is empty, so taking the last card is possible.
        for (int a = 0; a < 7; a++)
            for (int b = 0; b < 7; b++)
            {
                if (a == b) continue;
                var top = t.Column(a)[^1];
                var onto = t.Column(b)[^1];
                if (SolitaireTable.ColumnAccepts(onto, top)) legal ??= (top, a, onto);
                else illegal ??= (top, a, onto);
            }
        Assert.True(legal is not null, "this deal has a move between columns");

        var bad = illegal!.Value;
        // The refused move is tried first: it must leave the table unchanged, so the legal pair
        // found above still holds for the drag that follows.
        player.ExpectRefused(bad.Card, bad.Onto.Transform, $"{bad.Card.tag} onto {bad.Onto.tag}");
        Assert.True(SolitaireTable.FaceUp(bad.Card) && bad.Card.canDrag);

        var (card, from, ontoCard) = legal!.Value;
        t.Drag(card, ontoCard.Transform);
        Assert.Equal(ontoCard.Transform, card.Transform.Parent);
        // The column is read again by its index, because the card has left it; a move out of the
        // one-card column leaves nothing to turn up.
        var rest = t.Column(from);
        if (rest.Count > 0) Assert.True(SolitaireTable.FaceUp(rest[^1]) && rest[^1].canDrag, "the uncovered card turned up");
        // the moved card now takes the next lower card of the other colour
        var (suit, rank) = SolitaireTable.Card(card);
        // A moved hearts-7 would accept spades-6 and clubs-6. For an ace this computes rank 0,
        // which no card has, so the check below expects no tags instead.
        string[] expected = suit is "spades" or "clubs" ? [$"hearts-{rank - 1}", $"diamonds-{rank - 1}"] : [$"spades-{rank - 1}", $"clubs-{rank - 1}"];
        Assert.Equal(rank > 1 ? expected : [], card.GetComponent<DDVessel>()!.dropInEnabledTags);

        // a card other than an ace is refused by an empty foundation, and so is a face-down card's drag
        var nonAce = Enumerable.Range(0, 7).Select(i => t.Column(i)[^1]).First(c => SolitaireTable.Card(c).Rank != 1);
        player.ExpectRefused(nonAce, t.Game.suits[0].Transform, $"{nonAce.tag} onto an empty foundation");
        // Column 6 was dealt seven cards and the move above took at most its top one, so its first
        // card is still face down.
        var hidden = t.Column(6)[0];
        player.ExpectRefused(hidden, t.Game.suits[0].Transform, $"the face-down {hidden.tag}");
    }

    [Fact]
    public void A_run_held_in_a_drag_is_drawn_whole_over_the_table_each_card_over_the_one_it_lies_on()
    {
        using var t = new SolitaireTable(WinnableSeed);
        (DDUnit Card, DDUnit Onto)? legal = null;
        // Both loop conditions test for a find, so the search ends with the first legal pair.
        for (int a = 0; a < 7 && legal is null; a++)
            for (int b = 0; b < 7 && legal is null; b++)
                if (a != b && SolitaireTable.ColumnAccepts(t.Column(b)[^1], t.Column(a)[^1])) legal = (t.Column(a)[^1], t.Column(b)[^1]);
        var (card, onto) = legal!.Value;
        t.Drag(card, onto.Transform);
        Assert.Equal(onto.Transform, card.Transform.Parent);
        // Taken after the two-card run is built and before it is lifted, so this is the state the
        // refused drop must return to.
        var home = t.Snapshot();

        // Grips the lower card, which carries the other as its child, so the drag has to take
        // both.
        var from = SolitaireTable.Grip(onto);
        t.Host.PointerDown(from);
        t.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            // Moves in eight small steps with a frame after each, ending 240 to the right and 200
            // down from the grip, so the drag is processed over several frames.
            t.Host.PointerMove(from + new Vector2(30 * i, -25 * i));
            t.Host.Step();
        }

        Assert.True(onto.IsBeingDragged);
        var layer = t.Game.ddCanvas!.canvasOnDrag!;
        var under = onto.DdUnitImage!.Transform;
        var over = card.DdUnitImage!.Transform;
        // Both images must be direct children of the drag layer; only among siblings does the
        // sibling index decide which is drawn later.
        Assert.Equal(layer, under.Parent);
        Assert.Equal(layer, over.Parent);
        Assert.True(over.GetSiblingIndex() > under.GetSiblingIndex(), "the card on top is drawn after the one it lies on");
        // one frame around the whole run, drawn over it, and not the lower card's own frame (the upper one covers it)
        var frame = t.Game.runOutline!.GetComponent<RectTransform>()!;
        Assert.True(frame.GetComponent<Outline>()!.Enabled);
        Assert.Equal(layer, frame.Transform.Parent);
        // The last sibling is drawn last, so the frame lies over both card images.
        Assert.Equal(layer.ChildCount - 1, frame.Transform.GetSiblingIndex());
        Assert.False(under.GetComponent<Outline>()!.Enabled);
        var box = frame.GetScreenRect();
        foreach (var image in new[] { under, over })
        {
            var r = image.GetComponent<RectTransform>()!.GetScreenRect();
            // Allows half a unit of rounding on each side.
            Assert.True(box.XMin <= r.XMin + 0.5f && box.YMin <= r.YMin + 0.5f && box.XMax >= r.XMax - 0.5f && box.YMax >= r.YMax - 0.5f,
                $"{image.GameObject.Name} {r} outside the frame {box}");
        }

        t.Host.PointerUp();
        t.Host.Step(3);
        Assert.Equal(home, t.Snapshot());
        // The snapshot covers the cards' places; the image must also leave the drag layer for its
        // usual parent.
        Assert.Equal(t.Game.ddCanvas!.canvasImages, over.Parent);
    }

    [Fact]
    public void A_whole_game_is_won_by_real_drags_and_double_clicks()
    {
        using var t = new SolitaireTable(WinnableSeed);
        var player = new SolitairePlayer(t)
        {
            // whenever a column lies empty, a card other than a king is refused there
            BeforeMove = table =>
            {
                // Checks only the first empty column found, then returns, so one call attempts at
                // most one refused drag.
                for (int c = 0; c < 7; c++)
                {
                    if (table.Column(c).Count != 0) continue;
                    // Looks for a column's top card that is not a king; when there is none,
                    // nothing can be tried on this call.
                    var other = Enumerable.Range(0, 7).Select(table.Column).Where(col => col.Count > 0).Select(col => col[^1])
                        .FirstOrDefault(card => SolitaireTable.Card(card).Rank != 13);
                    if (other is null) return;
                    // The variable player cannot be used inside its own initializer, so a separate
                    // SolitairePlayer on the same table makes the attempt. The refusal must leave
                    // the table as it was, or the game being played would be disturbed.
                    new SolitairePlayer(table).ExpectRefused(other, table.Game.tableDecks[c].Transform, $"{other.tag} onto the empty column {c}");
                    refusedOnEmpty++;
                    return;
                }
            },
        };

        Assert.True(player.Play(), $"not won after {player.Moves} moves: {t.Snapshot()}");

        Assert.True(t.Game.IsWon);
        Assert.Equal(52, t.OnFoundations);
        Assert.True(t.Game.wonMessage!.ActiveSelf);
        for (int f = 0; f < 4; f++)
        {
            var pile = t.Foundation(f);
            // Read from the bottom up, a full foundation runs from ace (1) to king (13).
            Assert.Equal(Enumerable.Range(1, 13), pile.Select(c => SolitaireTable.Card(c).Rank));
            Assert.Single(pile.Select(c => SolitaireTable.Card(c).Suit).Distinct());
        }
        // These last checks guard the test itself: a win that met no empty column or used no
        // double click would leave those rules untried.
        Assert.True(player.KingsToEmptyColumns > 0, "a king went onto an empty column");
        Assert.True(refusedOnEmpty > 0, "an empty column refused a card other than a king");
        Assert.True(player.DoubleClicks > 0);
    }

    /// <summary>
    /// Counts the drags refused by an empty column. xUnit makes a new instance of the class for
    /// each test, so it starts at zero.
    /// </summary>
    private int refusedOnEmpty;

    [Fact]
    public void A_double_click_sends_an_ace_to_a_foundation_and_a_card_with_cards_on_it_stays()
    {
        using var t = new SolitaireTable(WinnableSeed);
        // turn the stock until an ace shows on the waste
        DDUnit? ace = null;
        // 24 turns suffice to go through the whole stock even at one card a turn.
        for (int i = 0; i < 24 && ace is null; i++)
        {
            t.Unfold();
            // Only the last waste card can be taken, so an ace lying beneath others does not
            // count; an empty waste gives null and is passed over.
            if (t.Waste.LastOrDefault() is { } w && SolitaireTable.Card(w).Rank == 1) ace = w;
        }
        Assert.True(ace is not null, "this deal shows an ace on the waste");

        t.DoubleClick(ace!);

        // SequenceEqual demands a foundation holding this ace and nothing else.
        Assert.Contains(Enumerable.Range(0, 4), f => t.Foundation(f).SequenceEqual([ace!]));
        Assert.True(t.Waste.Count == 0 || t.Waste[^1].canDrag, "the next waste card can be taken");

        // a single click does nothing of the kind
        var top = Enumerable.Range(0, 7).Select(t.Column).Select(c => c[^1]).First(c => SolitaireTable.Card(c).Rank != 2);
        var before = t.Snapshot();
        t.Host.Click(SolitaireTable.Grip(top));
        // Half a second between the clicks keeps them two single clicks rather than a double
        // click.
        t.Host.StepSeconds(0.5f);
        t.Host.Click(SolitaireTable.Grip(top));
        Assert.Equal(before, t.Snapshot());
    }

    [Fact]
    public void Reset_reloads_the_scene_with_a_fresh_deck()
    {
        using var t = new SolitaireTable(WinnableSeed);
        t.Unfold();
        // The controller is remembered before the click, because the reload replaces it and the
        // old one is examined afterwards.
        var old = t.Game;

        t.Click(old.buttonReset!);
        t.Host.Step(3);

        var fresh = t.Host.World.FindObjectOfType<SolitaireController>();
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.True(old.IsDestroyed);
        Assert.Equal(SolitaireController.SceneName, SceneManager.GetActiveScene().Name);
        // The new scene has not dealt yet: the whole deck lies in cardDeckVessel and the easy
        // button is showing again.
        Assert.Equal(52, fresh!.cardDeckVessel!.ChildUnitCount);
        Assert.True(fresh.buttonEasy!.GameObject.ActiveSelf);
        // Exactly one canvas may remain; a second would mean that objects of the old scene
        // outlived the reload.
        Assert.Single(t.Host.World.FindObjectsOfType<DDCanvas>());
    }
}
