using System.Diagnostics;
using System.Numerics;
using Nestling.Engine;
using Vexa.DragDrop;

namespace Nestling.Bench;

/// <summary>
/// The solitaire table with a run of 13 cards (king down to ace) laid on the first column. The pointer
/// wanders over the tableau, first with nothing held, then dragging the whole run. Each frame runs the
/// world's frame and submits the canvas into a render queue. Prints the frame time of both, their ratio,
/// and the bytes allocated per frame while dragging, after warm-up.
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

        // the first pass warms the code up (tiered compilation); the second is the one reported
        Measure(frames, Frame, 0);
        var (idleMs, idleBytes) = Measure(frames, Frame, 0);

        host.PointerDown(grip);
        host.Step();
        host.PointerMove(grip + new Vector2(0, 40));
        host.Step(2);
        if (!king.IsBeingDragged) { Console.Error.WriteLine("the run did not lift"); return 1; }
        var (dragMs, bytes) = Measure(frames, Frame, 100000);
        int dragged = CountUnits(game.ddCanvas!.canvasOnDrag!);
        host.PointerUp();
        host.Step(3);

        Console.WriteLine($"cards dragged: {dragged}, draw commands per frame: {queue.Screen.Count}");
        Console.WriteLine($"idle frame ms: {idleMs:0.000} ({idleBytes / frames} bytes per frame)");
        Console.WriteLine($"drag frame ms: {dragMs:0.000}");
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
