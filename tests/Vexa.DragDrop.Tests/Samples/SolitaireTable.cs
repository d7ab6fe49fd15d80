using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Samples;

/// <summary>
/// The solitaire scene in a headless world, read the way a player sees it (columns, waste, stock,
/// foundations) and played only through the scripted pointer: drags from a card's visible top strip,
/// clicks on buttons and the stock, double clicks.
/// </summary>
public sealed class SolitaireTable : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public SolitaireController Game { get; }

    public SolitaireTable(int seed, bool easy = true)
    {
        DDSamples.Start(Host.World, SolitaireController.SceneName);
        Game = Host.World.FindObjectOfType<SolitaireController>()!;
        Game.seed = seed;
        Host.Step(3);
        Click(easy ? Game.buttonEasy! : Game.buttonHard!);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();

    public static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>A point on the card's top strip, which stays visible when cards lie on it.</summary>
    public static Vector2 Grip(DDUnit card) => At(card) + new Vector2(0, SolitaireScene.CardSize.Y / 2 - 15);

    public void Click(Component c)
    {
        Host.Click(At(c));
    }

    public void Unfold() => Click(Game.buttonUnfold!);

    public void DoubleClick(DDUnit card)
    {
        Host.Click(Grip(card));
        Host.Click(Grip(card));
        Host.Step();
    }

    /// <summary>Drags the card (and what lies on it) onto a card or an empty pile.</summary>
    public void Drag(DDUnit card, Transform target)
    {
        var to = target.GetComponent<DDUnit>() is { } t ? At(t) : new Vector2(target.Position.X, target.Position.Y);
        Host.Drag(Grip(card), to, 12);
        Host.Step(2);
    }

    // ---- reading the table ----

    public static List<DDUnit> Chain(Transform pile)
    {
        var list = new List<DDUnit>();
        var t = pile;
        while (true)
        {
            DDUnit? next = null;
            for (int i = t.ChildCount - 1; i >= 0; i--)
                if (t.GetChild(i).GetComponent<DDUnit>() is { } u) { next = u; break; }
            if (next is null) return list;
            list.Add(next);
            t = next.Transform;
        }
    }

    public static List<DDUnit> Flat(Transform pile)
    {
        var list = new List<DDUnit>();
        for (int i = 0; i < pile.ChildCount; i++)
            if (pile.GetChild(i).GetComponent<DDUnit>() is { } u) list.Add(u);
        return list;
    }

    public List<DDUnit> Column(int i) => Chain(Game.tableDecks[i].Transform);
    public List<DDUnit> Stock => Flat(Game.cardDeckVessel!.Transform);
    public List<DDUnit> Waste => Flat(Game.unfoldedDeck!.Transform);
    public List<DDUnit> HiddenWaste => Flat(Game.unfoldedDeckHidden!.Transform);
    public List<DDUnit> Foundation(int i) => Chain(Game.suits[i].Transform);
    public int OnFoundations => Enumerable.Range(0, 4).Sum(i => Foundation(i).Count);

    public static bool FaceUp(DDUnit u) => SolitaireController.IsFaceUp(u);
    public static (string Suit, int Rank) Card(DDUnit u) => SolitaireController.Parse(u.tag);
    public static bool Red(DDUnit u) => Card(u).Suit is "hearts" or "diamonds";

    /// <summary>Whether the rules let <paramref name="card"/> lie on <paramref name="onto"/> in a column (null: an empty column).</summary>
    public static bool ColumnAccepts(DDUnit? onto, DDUnit card)
        => onto is null ? Card(card).Rank == 13 : Card(onto).Rank == Card(card).Rank + 1 && Red(onto) != Red(card);

    /// <summary>Whether the rules let a single card go onto a foundation whose top is <paramref name="top"/> (null: empty).</summary>
    public static bool FoundationAccepts(DDUnit? top, DDUnit card)
        => top is null ? Card(card).Rank == 1 : Card(top).Suit == Card(card).Suit && Card(top).Rank + 1 == Card(card).Rank;

    /// <summary>Every card on the table by where it is, to see that a refused move changed nothing.</summary>
    public string Snapshot()
    {
        var parts = new List<string>();
        for (int i = 0; i < 7; i++) parts.Add("c" + i + ":" + string.Join(",", Column(i).Select(Describe)));
        for (int i = 0; i < 4; i++) parts.Add("f" + i + ":" + string.Join(",", Foundation(i).Select(Describe)));
        parts.Add("w:" + string.Join(",", Waste.Select(Describe)));
        parts.Add("h:" + string.Join(",", HiddenWaste.Select(Describe)));
        parts.Add("s:" + string.Join(",", Stock.Select(Describe)));
        return string.Join(" ", parts);
    }

    private static string Describe(DDUnit u) => u.tag + (FaceUp(u) ? "^" : "v");
}
