using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// The solitaire: 52 cards made from <see cref="card"/>, shuffled into the stock; an easy game turns one card
/// at a time onto the waste, a hard game three. Columns build down in alternate colours, foundations up by
/// suit from the ace, an empty column takes a king, a double click sends a card to a foundation that takes
/// it, and the stock, once empty, takes the waste back. Each card is a vessel whose tags say which card may
/// lie on it. The game is won when the four foundations hold all 52 cards.
/// </summary>
public sealed class SolitaireController : Component
{
    public const string SceneName = "CardGameSolitaire";
    /// <summary>
    /// The order fixes each card's number, and the words themselves go into tags and sprite paths,
    /// so a change here must be matched in the tag lists and image names.
    /// </summary>
    public static readonly string[] Suits = ["spades", "hearts", "diamonds", "clubs"];
    public const float ColumnPadding = 40, ColumnSpacing = -120, SuitPadding = 0, SuitSpacing = -160;

    public GameObject? card;
    public DDCanvas? ddCanvas;
    public DDVessel? cardDeckVessel;
    public DDVessel? unfoldedDeck;
    public DDVessel? unfoldedDeckHidden;
    public List<DDVessel> tableDecks = new();
    public Button? buttonUnfold, buttonHard, buttonEasy, buttonReset;
    public List<DDVessel> suits = new();
    /// <summary>Shown when the game is won.</summary>
    public GameObject? wonMessage;
    /// <summary>The shuffle's seed; a negative seed shuffles differently each game.</summary>
    public int seed = -1;

    /// <summary>
    /// After Start the list is in shuffled order, and its last card is the top of the stock.
    /// </summary>
    public List<DDUnit> allCardsToShuffle = new();
    public int unfoldedNumber = 1;

    public bool IsWon { get; private set; }
    public bool IsStarted { get; private set; }

    public static bool IsBlack(string suit) => suit is "spades" or "clubs";
    /// <summary>
    /// Expects p from 0 to 51. Together with RankOf, 0 gives spades-1, 13 gives hearts-1 and 51
    /// gives clubs-13; 52 would index past the four suits.
    /// </summary>
    public static string SuitOf(int p) => Suits[p / 13];
    public static int RankOf(int p) => p % 13 + 1;

    protected override void Start()
    {
        CreateCards();
        Shuffle(allCardsToShuffle, seed < 0 ? new Random() : new Random(seed));
        foreach (var c in allCardsToShuffle)
        {
            c.Transform.SetParent(cardDeckVessel!.Transform, false);
            c.Transform.SetAsLastSibling();
        }
        Show(buttonEasy, true);
        Show(buttonHard, true);
        Show(buttonUnfold, false);
        Show(buttonReset, false);
        buttonEasy?.OnClick.AddListener(() => StartGame(1));
        buttonHard?.OnClick.AddListener(() => StartGame(3));
        buttonUnfold?.OnClick.AddListener(Unfold);
        buttonReset?.OnClick.AddListener(() => SceneManager.LoadScene(SceneName));
        wonMessage?.SetActive(false);
        if (ddCanvas?.canvasImages is { } images)
        {
            var run = new GameObject("RunOutline");
            run.Transform.SetParent(images, false);
            var rt = RectTransform.Of(run);
            rt.SizeDelta = SolitaireScene.CardSize;
            var frame = run.AddComponent<Outline>();
            frame.EffectColor = new Color(1f, 0.85f, 0.2f, 1f);
            frame.EffectDistance = new Vector2(5, -5);
            frame.Enabled = false;
            runOutline = run.AddComponent<RunOutline>();
            runOutline.ddCanvas = ddCanvas;
        }
    }

    private static void Show(Button? b, bool on) => b?.GameObject.SetActive(on);

    private void CreateCards()
    {
        allCardsToShuffle.Clear();
        if (card is null || cardDeckVessel is null) return;
        var back = Resources.Load<Sprite>("Images/Cards/card_back");
        for (int p = 0; p < 52; p++)
        {
            string suit = SuitOf(p);
            int rank = RankOf(p);
            var go = EngineObject.Instantiate(card, cardDeckVessel.Transform);
            go.Name = "card " + p;
            var unit = go.GetComponent<DDUnit>()!;
            // The tag, such as "hearts-7", is the card's identity: vessels match it against their
            // enabled tags and Parse splits it again. Sprite names use an underscore instead.
            unit.tag = suit + "-" + rank;
            var vessel = go.GetComponent<DDVessel>()!;
            vessel.dropInEnabledTags = OtherColourBelow(suit, rank);
            var drops = go.GetComponent<ManageCardDrops>()!;
            // The template's handler has no controller or canvas, and ManageCardDrops returns
            // early without them, so each clone must be wired here.
            drops.solitaireController = this;
            drops.DDcanvas = ddCanvas;
            drops.DDvessel = vessel;
            if (go.GetComponentInChildren<CardFace>(true) is { } face)
            {
                face.face = Resources.Load<Sprite>("Images/Cards/card_" + suit + "_" + rank);
                face.back = back;
            }
            TurnDown(unit);
            allCardsToShuffle.Add(unit);
        }
    }

    /// <summary>The two suits of the other colour at one rank lower (none below an ace).</summary>
    public static List<string> OtherColourBelow(string suit, int rank)
    {
        // A card of hearts-7 takes spades-6 and clubs-6. An ace takes nothing, so no tag of rank 0
        // is made.
        if (rank <= 1) return new List<string>();
        return IsBlack(suit)
            ? new List<string> { "hearts-" + (rank - 1), "diamonds-" + (rank - 1) }
            : new List<string> { "spades-" + (rank - 1), "clubs-" + (rank - 1) };
    }

    /// <summary>Each element i - 1 swapped with one at or after it, for i from 1 to n - 1.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        for (int i = 1; i < list.Count; i++)
        {
            // The upper bound is exclusive, so j runs from i - 1 to the last index and a card may
            // stay in place. For three items the first step has 3 choices and the second 2, giving
            // the 6 possible orders with equal chance.
            int j = random.Next(i - 1, list.Count);
            (list[i - 1], list[j]) = (list[j], list[i - 1]);
        }
    }

    // ---- turning ----

    private static void TurnDown(DDUnit u)
    {
        u.Transform.Rotation = MathX.FromEulerDegrees(0, 180, 0);
        // Rotation and the two flags change together, so a face-down card can be neither picked
        // nor dragged.
        u.canSelect = u.canDrag = false;
    }

    private static void TurnUp(DDUnit u)
    {
        u.Transform.Rotation = Quaternion.Identity;
        u.canSelect = u.canDrag = true;
    }

    /// <summary>
    /// Unturned, the forward axis keeps Z = 1; after the 180 degree turn it is -1.
    /// </summary>
    public static bool IsFaceUp(DDUnit u) => Vector3.Transform(Vector3.UnitZ, u.Transform.Rotation).Z > 0;

    // ---- the game ----

    public void StartGame(int cardsPerTurn)
    {
        if (IsStarted || cardDeckVessel is null) return;
        IsStarted = true;
        unfoldedNumber = cardsPerTurn;
        Show(buttonUnfold, true);
        Show(buttonReset, true);
        Show(buttonEasy, false);
        Show(buttonHard, false);
        for (int i = 0; i < tableDecks.Count; i++)
        {
            Transform parent = tableDecks[i].Transform;
            // An occupied column takes nothing itself; cards are dropped on its last card, whose
            // own vessel decides.
            tableDecks[i].dropInEnabledTags = new List<string>();
            // Column i gets i + 1 cards, so seven columns use 1 + 2 + ... + 7 = 28 and leave 24 in
            // the stock.
            for (int k = 0; k <= i; k++)
            {
                var top = TopOfStock();
                if (top is null) break;
                top.Transform.SetParent(parent, false);
                SetLayout(top, ColumnPadding, ColumnSpacing);
                if (k == i) TurnUp(top); else TurnDown(top);
                // The next card goes onto this one rather than beside it, which builds the chain
                // that DeepestLast follows and lets a run move with its top parent.
                parent = top.Transform;
            }
        }
    }

    /// <summary>
    /// The last child with a unit is the top; children without one are passed over. Null means the
    /// stock is used up.
    /// </summary>
    private DDUnit? TopOfStock()
    {
        var t = cardDeckVessel!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (t.GetChild(i).GetComponent<DDUnit>() is { } u) return u;
        return null;
    }

    public void Unfold()
    {
        if (!IsStarted || cardDeckVessel is null || unfoldedDeck is null || unfoldedDeckHidden is null) return;
        ddCanvas?.UnselectAllUnits();
        if (TopOfStock() is null)
        {
            // Older cards go back first, and each later one is slipped beneath them. With a and b
            // hidden and c on the waste, the child order becomes c, b, a, so a is on top and the
            // cards come out in the same sequence again. This uses up the click: no new card is
            // turned.
            MoveAllToStock(unfoldedDeckHidden.Transform);
            MoveAllToStock(unfoldedDeck.Transform);
            return;
        }
        var waste = unfoldedDeck.Transform;
        // Each pass takes the first unit out of the waste, so the loop ends, and the hidden pile
        // receives the cards oldest first.
        while (Units(waste) is { } first)
        {
            first.Transform.SetParent(unfoldedDeckHidden.Transform, false);
            first.canSelect = first.canDrag = false;
        }
        for (int i = 0; i < unfoldedNumber; i++)
        {
            var top = TopOfStock();
            // In a hard game the last turn may show fewer than three cards.
            if (top is null) break;
            top.Transform.SetParent(waste, false);
            TurnUp(top);
            // Cards just turned are locked, and only the last is freed below, so in a hard game
            // the third must be played before the second.
            top.canSelect = top.canDrag = false;
            // No card may be laid on the waste; CardDropped gives the card fresh tags once it has
            // moved.
            top.GetComponent<DDVessel>()!.dropInEnabledTags = new List<string>();
            SetLayout(top, ColumnPadding, ColumnSpacing);
        }
        if (LastUnit(waste) is { } last) last.canSelect = last.canDrag = true;
    }

    private void MoveAllToStock(Transform from)
    {
        while (Units(from) is { } u)
        {
            u.Transform.SetParent(cardDeckVessel!.Transform, false);
            u.Transform.SetAsFirstSibling();
            // the stock is one pile: the place the card had in the waste's fan goes
            u.RectTransform.AnchorMin = u.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            u.RectTransform.AnchoredPosition = Vector2.Zero;
            TurnDown(u);
        }
    }

    /// <summary>
    /// Looks at direct children only, from the bottom up, and gives the first unit or null.
    /// </summary>
    private static DDUnit? Units(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GetComponent<DDUnit>() is { } u) return u;
        return null;
    }

    /// <summary>
    /// Also serves as the test for a card with nothing on it, which is when it gives null.
    /// </summary>
    private static DDUnit? LastUnit(Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (t.GetChild(i).GetComponent<DDUnit>() is { } u) return u;
        return null;
    }

    /// <summary>The deepest last card under a pile (the pile itself when it is empty).</summary>
    public static Transform DeepestLast(Transform pile)
    {
        var t = pile;
        while (LastUnit(t) is { } u) t = u.Transform;
        return t;
    }

    /// <summary>
    /// Only the top padding varies; a card without a vertical layout is left as it is.
    /// </summary>
    private static void SetLayout(DDUnit u, float top, float spacing)
    {
        if (u.GetComponent<VerticalLayoutGroup>() is { } layout)
        {
            layout.Padding = new RectOffset(0, 0, top, 0);
            layout.Spacing = spacing;
        }
    }

    /// <summary>After <paramref name="unit"/> was taken by <paramref name="target"/>: the rules' follow-up, or the move undone when it was not allowed.</summary>
    internal void CardDropped(DDUnit unit, ManageCardDrops target)
    {
        // only a single card goes onto a foundation
        if (target.isSuit && LastUnit(unit.Transform) is not null)
        {
            // Returns before tags, flag and layout are touched, so the card that goes back keeps
            // the rules of its old place.
            unit.ReturnUnitToLastPosition();
            return;
        }
        var drops = unit.GetComponent<ManageCardDrops>()!;
        var vessel = unit.GetComponent<DDVessel>()!;
        var (suit, rank) = Parse(unit.tag);
        // The card is now a drop target in its turn, and the next card dropped on it reads this
        // flag to learn whether it landed on a foundation or in a column.
        drops.isSuit = target.isSuit;
        if (target.isSuit)
        {
            // On a foundation hearts-5 takes only hearts-6, and a king closes the pile.
            vessel.dropInEnabledTags = rank < 13 ? new List<string> { suit + "-" + (rank + 1) } : new List<string>();
            SetLayout(unit, SuitPadding, SuitSpacing);
        }
        else
        {
            vessel.dropInEnabledTags = OtherColourBelow(suit, rank);
            SetLayout(unit, ColumnPadding, ColumnSpacing);
        }
        AfterMove();
    }

    /// <summary>
    /// Reads the tree as it stands, so the moved card must already have its new parent.
    /// </summary>
    private void AfterMove()
    {
        foreach (var column in tableDecks)
        {
            var last = DeepestLast(column.Transform);
            if (last == column.Transform)
            {
                // An emptied column opens for the four kings; if it already has tags they are
                // kept.
                if (column.dropInEnabledTags.Count == 0)
                    column.dropInEnabledTags = new List<string> { "spades-13", "hearts-13", "diamonds-13", "clubs-13" };
            }
            else
            {
                column.dropInEnabledTags = new List<string>();
                var u = last.GetComponent<DDUnit>()!;
                // Turns up a card that the move uncovered; one already face up and free to drag
                // needs nothing.
                if (!IsFaceUp(u) || !u.canDrag) TurnUp(u);
            }
        }
        if (unfoldedDeck is not null && unfoldedDeckHidden is not null)
        {
            var top = LastUnit(unfoldedDeck.Transform);
            // When the visible waste runs out, the newest hidden card comes back, so there is a
            // waste card to play as long as the hidden pile has any.
            if (top is null && LastUnit(unfoldedDeckHidden.Transform) is { } hidden)
            {
                hidden.Transform.SetParent(unfoldedDeck.Transform, false);
                top = hidden;
            }
            if (top is not null) TurnUp(top);
        }
        int onFoundations = 0;
        // Counted afresh after each move, so a card taken back off a foundation lowers the total.
        foreach (var s in suits) onFoundations += CountUnits(s.Transform);
        if (onFoundations == 52 && !IsWon)
        {
            IsWon = true;
            wonMessage?.SetActive(true);
            Show(buttonUnfold, false);
        }
    }

    private static int CountUnits(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GetComponent<DDUnit>() is null) continue;
            // Foundation cards are nested, so the count must go down the chain: an ace under a two
            // under a three gives 1 + 1 + 1 = 3.
            n += 1 + CountUnits(c);
        }
        return n;
    }

    public static (string Suit, int Rank) Parse(string tag)
    {
        int dash = tag.IndexOf('-');
        // "hearts-10" gives ("hearts", 10). A tag without a dash comes back whole with rank 0, and
        // a rank that is no number also becomes 0.
        return dash < 0 ? (tag, 0) : (tag[..dash], int.TryParse(tag[(dash + 1)..], out var r) ? r : 0);
    }

    /// <summary>Sends a card to the first foundation whose top takes it, as a drop there would.</summary>
    internal void SendToFoundation(DDUnit unit, PointerEventData eventData)
    {
        if (ddCanvas is null || LastUnit(unit.Transform) is not null) return;
        foreach (var pile in suits)
        {
            // Either the empty pile, whose tags allow the aces, or its top card, whose tags allow
            // the next rank of its suit.
            var top = DeepestLast(pile.Transform);
            var vessel = top.GetComponent<DDVessel>();
            if (vessel is null || !vessel.CanTagDropIn(unit) || !vessel.HasEnoughSpots()) continue;
            // ManageCardDrops.OnDrop goes through the selected units and skips those not being
            // dragged. The card must therefore be selected alone and flagged before the event is
            // raised, and the flag cleared before it settles.
            ddCanvas.UnselectAllUnits();
            unit.SelectUnit();
            unit.IsBeingDragged = true;
            UiEvents.Execute(top.GameObject, eventData, UiEvents.Drop);
            unit.IsBeingDragged = false;
            unit.SettleAfterDrop();
            return;
        }
    }

    /// <summary>The frame drawn around a selected card and the cards lying on it, which move with it.</summary>
    public RunOutline? runOutline;

    // the images follow the cards' order in the piles
    protected override void LateUpdate()
    {
        if (ddCanvas is not null) ddCanvas.SortUnitImages(ddCanvas.Transform);
    }
}
