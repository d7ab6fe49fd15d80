using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Samples;

/// <summary>
/// A simple greedy player: cards to the foundations first (every other one by double click), then runs of
/// face-up cards that free a hidden card or a column, kings into empty columns, the waste's top onto a
/// column, else turn the stock. Each move is a real drag or click, and each is checked against the rules:
/// a legal move must land, and the table must otherwise look as a player expects.
/// </summary>
public sealed class SolitairePlayer(SolitaireTable table)
{
    public int Moves { get; private set; }
    public int DoubleClicks { get; private set; }
    public int KingsToEmptyColumns { get; private set; }
    public int RefusedOnEmptyColumn { get; private set; }

    /// <summary>Called before each move with the table as it stands (tests try extra moves there).</summary>
    public Action<SolitaireTable>? BeforeMove { get; set; }

    /// <summary>Plays until the game is won or nothing is left to try; true when won.</summary>
    public bool Play(int maxMoves = 2000)
    {
        int idleUnfolds = 0;
        for (int n = 0; n < maxMoves && !table.Game.IsWon; n++)
        {
            BeforeMove?.Invoke(table);
            if (TryMove()) { idleUnfolds = 0; Moves++; continue; }
            int cycle = table.Stock.Count + table.Waste.Count + table.HiddenWaste.Count;
            if (cycle == 0 || idleUnfolds > cycle + 1) return false;
            table.Unfold();
            idleUnfolds++;
        }
        return table.Game.IsWon;
    }

    private DDUnit? WasteTop => table.Waste.LastOrDefault() is { canDrag: true } w ? w : null;

    private IEnumerable<DDUnit> SingleCards()
    {
        if (WasteTop is { } w) yield return w;
        for (int i = 0; i < 7; i++)
            if (table.Column(i).LastOrDefault() is { } top && SolitaireTable.FaceUp(top)) yield return top;
    }

    private bool TryMove()
    {
        // 1. to a foundation
        foreach (var card in SingleCards())
            for (int f = 0; f < 4; f++)
            {
                var top = table.Foundation(f).LastOrDefault();
                if (!SolitaireTable.FoundationAccepts(top, card)) continue;
                if (Moves % 2 == 0) { table.DoubleClick(card); DoubleClicks++; }
                else table.Drag(card, top?.Transform ?? table.Game.suits[f].Transform);
                Expect(table.Foundation(f).LastOrDefault() == card, $"{card.tag} onto foundation {f}");
                return true;
            }

        // 2. a column's face-up run, when moving it frees a hidden card or (not a king alone) a column
        for (int c = 0; c < 7; c++)
        {
            var chain = table.Column(c);
            int first = chain.FindIndex(SolitaireTable.FaceUp);
            if (first < 0) continue;
            var run = chain[first];
            bool frees = first > 0 || SolitaireTable.Card(run).Rank != 13;
            if (!frees) continue;
            for (int d = 0; d < 7; d++)
            {
                if (d == c) continue;
                var top = table.Column(d).LastOrDefault();
                if (!SolitaireTable.ColumnAccepts(top, run)) continue;
                if (top is null && first == 0) continue;
                bool wasEmpty = top is null;
                int moved = chain.Count - first;
                table.Drag(run, top?.Transform ?? table.Game.tableDecks[d].Transform);
                var after = table.Column(d);
                Expect(after.Count >= moved && after[^moved] == run, $"{run.tag} (and {moved - 1} on it) onto column {d}");
                if (first > 0) Expect(SolitaireTable.FaceUp(table.Column(c).Last()), $"the card under {run.tag} turned up");
                if (wasEmpty) KingsToEmptyColumns++;
                return true;
            }
        }

        // 3. the waste's top onto a column
        if (WasteTop is { } waste)
            for (int d = 0; d < 7; d++)
            {
                var top = table.Column(d).LastOrDefault();
                if (!SolitaireTable.ColumnAccepts(top, waste)) continue;
                table.Drag(waste, top?.Transform ?? table.Game.tableDecks[d].Transform);
                Expect(table.Column(d).LastOrDefault() == waste, $"{waste.tag} from the waste onto column {d}");
                if (top is null) KingsToEmptyColumns++;
                return true;
            }
        return false;
    }

    /// <summary>Tries a move the rules forbid and checks that nothing changed.</summary>
    public void ExpectRefused(DDUnit card, Transform target, string what)
    {
        var before = table.Snapshot();
        table.Drag(card, target);
        var after = table.Snapshot();
        if (before != after) throw new Xunit.Sdk.XunitException($"{what} was allowed:\n before {before}\n after  {after}");
    }

    public void CountRefusedOnEmptyColumn() => RefusedOnEmptyColumn++;

    private void Expect(bool ok, string what)
    {
        if (!ok) throw new Xunit.Sdk.XunitException($"move {Moves}: {what} did not happen; table: {table.Snapshot()}");
    }
}
