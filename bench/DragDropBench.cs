using System.Diagnostics;
using System.Numerics;
using Nestling.Engine;
using Vexa.DragDrop;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// The solitaire table with a run of 13 cards (king down to ace) laid on the first column. The pointer
/// wanders over the tableau, in rounds that alternate between nothing held and the whole run dragged. Each
/// frame runs the world's frame and submits the canvas into a render queue. Prints each round, the median
/// frame time of both, their ratio, and the bytes allocated per frame while dragging, after warm-up.
/// </summary>
public static class DragDropBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        using var host = new HeadlessHost();
        DDSamples.Start(host.World, SolitaireController.SceneName);
        var game = host.World.FindObjectOfType<SolitaireController>()!;
        game.seed = 1;
        host.Step(3);
        game.StartGame(1);
        host.Step(2);
        var king = LayRun(game);
        host.Step(30);
        var queue = new RenderQueue();

        var grip = new Vector2(king.Transform.Position.X, king.Transform.Position.Y + SolitaireScene.CardSize.Y / 2 - 15);
        Vector2 Wander(int i)
        {
            float t = i * 0.03f;
            return new Vector2(960 + 450 * MathF.Cos(t), 420 + 220 * MathF.Sin(t * 1.7f));
        }
        void Frame(int i)
        {
            host.PointerMove(Wander(i));
            host.Step();
            queue.Clear();
            UiSystem.CollectScreen(host.World, queue);
        }

        bool Lift()
        {
            host.PointerDown(grip);
            host.Step();
            host.PointerMove(grip + new Vector2(0, 40));
            host.Step(2);
            return king.IsBeingDragged;
        }
        var column = king.Transform.Parent;
        bool Release()
        {
            // released over its own column, which takes nothing: the run goes back where it lay
            host.PointerMove(grip);
            host.Step();
            host.PointerUp();
            host.Step(3);
            return king.Transform.Parent == column && !king.IsBeingDragged;
        }

        // the first round warms the code up (tiered compilation); idle and drag rounds then alternate so a
        // machine that speeds up or slows down during the run weighs on both alike; medians are reported
        // (the tiered compiler recompiles hot code on a background thread after a delay, so the warm-up is
        // measured in time, not frames)
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Measure(frames, Frame, 0);
        if (!Lift()) { Console.Error.WriteLine("the run did not lift"); return 1; }
        warm.Restart();
        while (warm.Elapsed.TotalSeconds < 1.5) Measure(frames, Frame, 100000);
        if (!Release()) { Console.Error.WriteLine("the run did not go back to its column"); return 1; }
        const int rounds = 9;
        var idle = new double[rounds];
        var drag = new double[rounds];
        long idleBytes = 0, bytes = 0;
        int dragged = 0;
        for (int r = 0; r < rounds; r++)
        {
            var (ms, b) = Measure(frames, Frame, 0);
            idle[r] = ms;
            idleBytes += b;
            if (!Lift()) { Console.Error.WriteLine("the run did not lift"); return 1; }
            (ms, b) = Measure(frames, Frame, 100000);
            drag[r] = ms;
            bytes += b;
            dragged = CountUnits(game.ddCanvas!.canvasOnDrag!);
            if (!Release()) { Console.Error.WriteLine("the run did not go back to its column"); return 1; }
        }
        double idleMs = Median(idle), dragMs = Median(drag);
        Console.WriteLine("rounds, idle / drag ms: " + string.Join("  ", idle.Select((v, r) => $"{v:0.000}/{drag[r]:0.000}")));
        frames *= rounds;

        Console.WriteLine($"cards dragged: {dragged}, draw commands per frame: {queue.Screen.Count}");
        Console.WriteLine($"idle frame ms (median of {rounds} rounds): {idleMs:0.000} ({idleBytes / frames} bytes per frame)");
        Console.WriteLine($"drag frame ms (median of {rounds} rounds): {dragMs:0.000}");
        Console.WriteLine($"drag / idle: {dragMs / idleMs:0.00}");
        Console.WriteLine($"allocated bytes per frame while dragging: {bytes / frames}");
        return 0;
    }

    private static (double Ms, long Bytes) Measure(int frames, Action<int> frame, int start)
    {
        for (int i = 0; i < 300; i++) frame(start + i);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame(start + 300 + i);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Takes the king of spades and the twelve cards that build down on it from wherever they lie and stacks them on the first column.</summary>
    private static DDUnit LayRun(SolitaireController game)
    {
        var all = game.allCardsToShuffle.ToDictionary(u => u.tag);
        Transform parent = game.tableDecks[0].Transform;
        // the first column's own card goes to the stock, the run takes its place
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            if (parent.GetChild(i).GetComponent<DDUnit>() is { } u) u.Transform.SetParent(game.cardDeckVessel!.Transform, false);
        DDUnit? king = null;
        for (int rank = 13; rank >= 1; rank--)
        {
            string suit = rank % 2 == 1 ? "spades" : "hearts";
            var card = all[suit + "-" + rank];
            // what lay on it stays behind
            for (int i = card.Transform.ChildCount - 1; i >= 0; i--)
                if (card.Transform.GetChild(i).GetComponent<DDUnit>() is { } above) above.Transform.SetParent(game.cardDeckVessel!.Transform, false);
            card.Transform.SetParent(parent, false);
            card.Transform.Rotation = Quaternion.Identity;
            card.canSelect = card.canDrag = true;
            card.GetComponent<DDVessel>()!.dropInEnabledTags = SolitaireController.OtherColourBelow(suit, rank);
            king ??= card;
            parent = card.Transform;
        }
        return king!;
    }

    private static int CountUnits(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GetComponent<DDUnit>() is not null) n += 1 + CountUnits(t.GetChild(i));
        return n;
    }
}
