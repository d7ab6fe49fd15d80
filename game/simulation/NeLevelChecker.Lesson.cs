using System.Globalization;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The lesson check: a search of the checker's own for clears that do without what the level teaches
// (fewer blocks than the answer, another egg, a machine never touched or switched). Random restarts,
// each improved a few steps on how close the egg comes to the nest; a fixed budget and seed per level,
// so every run tries the same placements.
public sealed partial class NeLevelChecker
{
    /// <summary>Plays the lesson search may spend on one level.</summary>
    public const int LessonBudget = 600;
    /// <summary>Improvement steps after each restart.</summary>
    public const int LessonClimbSteps = 11;
    private const int LessonSeed = 7219;

    /// <summary>One block of a placement: which inventory block, where, at what angle.</summary>
    public sealed record PlacedBlock(ePhysicsObjectType Type, ePhysicsMaterialType Material, ePhysicsObjectScale Scale, float X, float Y, float Angle);

    /// <summary>A whole placement as the player would leave it: blocks and the egg's material.</summary>
    public sealed record Placement(PlacedBlock[] Blocks, ePhysicsMaterialType Egg)
    {
        public override string ToString()
        {
            var inv = CultureInfo.InvariantCulture;
            var blocks = Blocks.Length == 0 ? "nothing placed"
                : string.Join(", ", Blocks.Select(b => string.Format(inv, "[{0}_{1}_{2}, {3:0.00}, {4:0.00}, {5:0.0}°]", b.Type, b.Material, b.Scale, b.X, b.Y, b.Angle)));
            return $"{blocks} with a {Egg} egg";
        }
    }

    /// <summary>A clear that broke the lesson: the placement, how it cleared and what it did without.</summary>
    public sealed record LessonBreak(string Mode, Placement Placement, Attempt Attempt, string Why);

    /// <summary>What the lesson search did: plays spent, and the first break found (none: the lesson holds).</summary>
    public sealed record LessonReport(string Text, int Plays, LessonBreak? Break);

    /// <summary>What one attempt did besides clearing: how close the egg came, what it touched, what was switched.</summary>
    public sealed class Observation
    {
        public float Closest = float.PositiveInfinity;
        public readonly HashSet<string> Touched = new(StringComparer.Ordinal);
        public readonly HashSet<string> SwitchedOn = new(StringComparer.Ordinal);
        public readonly HashSet<string> Moved = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Searches for clears of the level that break <paramref name="lesson"/>. The level is opened afresh for
    /// every play; the game must be running (its main game scene exists).
    /// </summary>
    public LessonReport CheckLesson(int stage, int level, NeStageGameLevel.NLesson lesson, int budget = LessonBudget, int? seed = null)
    {
        var first = Open(stage, level);
        if (first is null) return new LessonReport(lesson.Text, 0, null);
        var inventory = new List<(ePhysicsObjectType Type, ePhysicsMaterialType Material, ePhysicsObjectScale Scale)>();
        foreach (var stack in first.StagePhysicsObjects)
            for (int n = 0; n < stack.Count; n++) inventory.Add((stack.ObjectType, stack.MaterialType, stack.ObjectScale));
        var offered = first.StageEggMaterials.Where(m => m != ePhysicsMaterialType.None).Distinct().ToArray();
        var answer = AnswerPlacement(stage, level);
        var answerEgg = answer?.Egg ?? ePhysicsMaterialType.None;
        int answerBlocks = answer?.Blocks.Length ?? inventory.Count;

        var modes = new List<string>();
        if (lesson.AllBlocks && answerBlocks > 1) modes.Add("fewer blocks");
        if (lesson.AnswerEgg && offered.Any(m => m != answerEgg)) modes.Add("another egg");
        if (lesson.Touched.Length + lesson.SwitchedOn.Length + lesson.Moved.Length > 0) modes.Add("the machines unused");
        if (modes.Count == 0) return new LessonReport(lesson.Text, 0, null); // nothing a search could do without

        var random = new Random(seed ?? LessonSeed + stage * 10 + level);
        int plays = 0;
        int perMode = Math.Max(1, budget / modes.Count);
        foreach (var mode in modes)
        {
            var eggs = mode == "another egg" ? offered.Where(m => m != answerEgg).ToArray() : offered;
            if (eggs.Length == 0) eggs = [ePhysicsMaterialType.None];
            int maxBlocks = mode == "fewer blocks" ? answerBlocks - 1 : inventory.Count;
            var starts = new Queue<Placement>(AnswerStarts(answer, mode, eggs, random));
            int spent = 0;
            while (spent < perMode)
            {
                // after the answer's own starts, half the restarts near the answer (where a level most often
                // gives its idea away), half anywhere on the board
                var current = starts.Count > 0 ? starts.Dequeue()
                    : answer is not null && random.NextDouble() < 0.5 ? NearAnswer(random, answer, mode, eggs)
                    : RandomPlacement(random, inventory, maxBlocks, eggs);
                var (score, broke) = Score(stage, level, current, lesson, answerBlocks, answerEgg, mode);
                spent++;
                if (broke is not null) return new LessonReport(lesson.Text, plays + spent, broke);
                for (int step = 0; step < LessonClimbSteps && spent < perMode; step++)
                {
                    var next = Mutate(random, current, eggs, step);
                    var (s, b) = Score(stage, level, next, lesson, answerBlocks, answerEgg, mode);
                    spent++;
                    if (b is not null) return new LessonReport(lesson.Text, plays + spent, b);
                    if (s <= score) (current, score) = (next, s);
                }
            }
            plays += spent;
        }
        return new LessonReport(lesson.Text, plays, null);
    }

    // The search starts near the answer, where a level is most likely to give its idea away: the answer
    // short of each block, the answer with each other egg, the answer slightly moved.
    private static IEnumerable<Placement> AnswerStarts(Placement? answer, string mode, ePhysicsMaterialType[] eggs, Random random)
    {
        if (answer is null) yield break;
        switch (mode)
        {
            case "fewer blocks":
                for (int leave = 0; leave < answer.Blocks.Length; leave++)
                    foreach (var egg in eggs)
                        yield return answer with { Blocks = answer.Blocks.Where((_, i) => i != leave).ToArray(), Egg = egg };
                break;
            case "another egg":
                foreach (var egg in eggs) yield return answer with { Egg = egg };
                break;
            default:
                foreach (var egg in eggs) yield return answer with { Egg = egg };
                break;
        }
    }

    private static Placement NearAnswer(Random random, Placement answer, string mode, ePhysicsMaterialType[] eggs)
    {
        var blocks = answer.Blocks.ToList();
        if (mode == "fewer blocks") blocks.RemoveAt(random.Next(blocks.Count));
        float G() => (float)(random.NextDouble() + random.NextDouble() + random.NextDouble() - 1.5) / 0.5f;
        var moved = blocks.Select(b => b with
        {
            X = Math.Clamp(b.X + G() * 0.5f, ReachArea.Left, ReachArea.Right),
            Y = Math.Clamp(b.Y + G() * 0.5f, ReachArea.Bottom, ReachArea.Top),
            Angle = b.Angle + G() * 20f,
        }).ToArray();
        return new Placement(moved, eggs[random.Next(eggs.Length)]);
    }

    private static Placement RandomPlacement(Random random, List<(ePhysicsObjectType Type, ePhysicsMaterialType Material, ePhysicsObjectScale Scale)> inventory,
        int maxBlocks, ePhysicsMaterialType[] eggs)
    {
        int count = maxBlocks <= 0 ? 0 : random.Next(1, Math.Min(maxBlocks, inventory.Count) + 1);
        var picked = inventory.OrderBy(_ => random.Next()).Take(count)
            .Select(k => { var p = RandomReachPoint(random); return new PlacedBlock(k.Type, k.Material, k.Scale, p.X, p.Y, (float)(random.NextDouble() * 360 - 180)); })
            .ToArray();
        return new Placement(picked, eggs[random.Next(eggs.Length)]);
    }

    // One step of the local improvement: one block moved and turned, the further the earlier the step;
    // now and then the egg changed instead.
    private static Placement Mutate(Random random, Placement p, ePhysicsMaterialType[] eggs, int step)
    {
        if (p.Blocks.Length == 0 || (eggs.Length > 1 && random.NextDouble() < 0.12))
            return p with { Egg = eggs[random.Next(eggs.Length)] };
        _ = step;
        // coarse and fine steps mixed: a way past the lesson is often a slight change of a block
        float size = random.Next(3) switch { 0 => 1f, 1 => 0.3f, _ => 0.1f };
        float reach = size, turn = size * 30f;
        var blocks = p.Blocks.ToArray();
        int i = random.Next(blocks.Length);
        var b = blocks[i];
        float G() => (float)(random.NextDouble() + random.NextDouble() + random.NextDouble() - 1.5) / 0.5f;
        blocks[i] = b with
        {
            X = Math.Clamp(b.X + G() * reach, ReachArea.Left, ReachArea.Right),
            Y = Math.Clamp(b.Y + G() * reach, ReachArea.Bottom, ReachArea.Top),
            Angle = b.Angle + G() * turn,
        };
        return p with { Blocks = blocks };
    }

    // Lower is closer to a lesson-breaking clear: the egg's closest approach to the nest, and a step more
    // for each lesson part the attempt used (the search is after clears that use none).
    private (float Score, LessonBreak? Break) Score(int stage, int level, Placement placement, NeStageGameLevel.NLesson lesson,
        int answerBlocks, ePhysicsMaterialType answerEgg, string mode)
    {
        var (attempt, seen) = PlayPlacement(stage, level, placement);
        var missing = new List<string>();
        if (lesson.AllBlocks && placement.Blocks.Length < answerBlocks) missing.Add($"{placement.Blocks.Length} of the answer's {answerBlocks} blocks");
        if (lesson.AnswerEgg && placement.Egg != answerEgg) missing.Add($"a {placement.Egg} egg, not {answerEgg}");
        missing.AddRange(lesson.Touched.Where(n => !seen.Touched.Contains(n)).Select(n => $"{n} never touched"));
        missing.AddRange(lesson.SwitchedOn.Where(n => !seen.SwitchedOn.Contains(n)).Select(n => $"{n} never switched on"));
        missing.AddRange(lesson.Moved.Where(n => !seen.Moved.Contains(n)).Select(n => $"{n} never took hold of the egg"));
        if (attempt.Cleared && missing.Count > 0)
            return (0, new LessonBreak(mode, placement, attempt, string.Join("; ", missing)));
        float closest = attempt.Cleared ? 0 : float.IsFinite(seen.Closest) ? seen.Closest : 100;
        int used = lesson.Touched.Count(seen.Touched.Contains) + lesson.SwitchedOn.Count(seen.SwitchedOn.Contains) + lesson.Moved.Count(seen.Moved.Contains);
        // After clears without the machines, a step for each one used; after clears with fewer blocks or
        // another egg, each part switched on is a step on the way (a gate opened lets the egg on).
        if (mode == "the machines unused") return (closest + used, null);
        return (closest - 0.5f * seen.SwitchedOn.Count, null);
    }

    /// <summary>Opens the level afresh, puts the placement down, chooses its egg and plays it, watching the lesson's parts.</summary>
    public (Attempt Attempt, Observation Seen) PlayPlacement(int stage, int level, Placement placement)
    {
        var seen = new Observation();
        var gameLevel = Open(stage, level);
        if (gameLevel is null) return (new Attempt(false, 0, 0, "the level did not open"), seen);
        foreach (var b in placement.Blocks)
            PlaceBlock(gameLevel, b.Type, b.Material, b.Scale, new Vector2(b.X, b.Y), b.Angle);
        if (placement.Egg != ePhysicsMaterialType.None)
        {
            NeStageGameLevel.UserBallMaterialType = placement.Egg;
            gameLevel.ChangeEggType(placement.Egg);
        }
        _host.Step();
        var path = new List<float>();
        var attempt = PlayUntilDone(gameLevel, path, seen) with { Path = path.ToArray() };
        Trace?.WriteLine("-> " + attempt.Outcome);
        return (attempt, seen);
    }

    /// <summary>The answer as a placement (its blocks and its egg), or null when the level has none.</summary>
    public Placement? AnswerPlacement(int stage, int level)
    {
        var gameLevel = OpenWithAnswer(stage, level);
        if (gameLevel?.UserPutObjRoot is not { } root) return null;
        var blocks = new List<PlacedBlock>();
        foreach (var child in root.Children)
        {
            if (child.GetComponent<NeStageUnit>() is not { } unit) continue;
            var p = child.Position;
            blocks.Add(new PlacedBlock(unit.ObjectType, unit.MaterialType, unit.ObjectScale, p.X, p.Y, MathX.AngleZ(child.Rotation)));
        }
        var egg = gameLevel.AnswerEggMaterial;
        if (egg == ePhysicsMaterialType.None) egg = gameLevel.MainBalls.FirstOrDefault(b => b.ChangeMaterial)?.MaterialType ?? ePhysicsMaterialType.None;
        return new Placement(blocks.ToArray(), egg);
    }

    // ---- watching an attempt ----

    private static void Observe(NeStageGameLevel level, Observation seen, List<(Transform Nest, Vector2 At)> nests)
    {
        foreach (var egg in level.MainBalls)
        {
            if (!EngineObject.IsAlive(egg) || !egg.GameObject.ActiveInHierarchy) continue;
            var p = egg.Transform.Position;
            foreach (var (_, at) in nests) seen.Closest = Math.Min(seen.Closest, Vector2.Distance(new Vector2(p.X, p.Y), at));
            if (egg.Rigidbody is not { } body) continue;
            foreach (var pole in level.GetComponentsInChildren<NeMagnetPole>())
                if (pole.PullRigidbodies.Contains(body) || pole.PushRigidbodies.Contains(body))
                    seen.Moved.Add(PartName(level, pole.Transform));
            foreach (var fan in level.GetComponentsInChildren<NePhysicsObject_Fan>())
                if (fan.Pushed.Contains(body)) seen.Moved.Add(PartName(level, fan.Transform));
        }
        foreach (var child in level.Transform.Children)
            if (IsSwitchedOn(child.GameObject)) seen.SwitchedOn.Add(child.GameObject.Name);
    }

    private static bool IsSwitchedOn(GameObject part)
    {
        foreach (var c in part.GetComponentsInChildren<Component>())
            switch (c)
            {
                case NePhysicsObject_Gate g when g.IsOn: return true;
                case NePhysicsObject_Cannon k when k.IsOn: return true;
                case NePhysicsObject_Coil o when o.IsOn: return true;
                case NePhysicsObject_Laser l when l.IsOn: return true;
                case NeLatchingSwitch s when s.IsOn: return true;
                case NeStageTrigger_Switch w when w.IsSwitchedOn: return true;
            }
        return false;
    }

    /// <summary>The name of the level's child that holds <paramref name="t"/> (a placed block: "UserPutObjRoot").</summary>
    private static string PartName(NeStageGameLevel level, Transform t)
    {
        while (t.Parent is { } parent && parent != level.Transform) t = parent;
        return t.GameObject.Name;
    }

    /// <summary>Notes what the egg touches; added by the checker only.</summary>
    private sealed class TouchProbe : Component
    {
        public Observation? Seen;
        public NeStageGameLevel? Level;

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            Note(collision.Collider);
            Note(collision.OtherCollider);
        }

        protected override void OnTriggerEnter2D(Collider2D other) => Note(other);

        private void Note(Collider2D? c)
        {
            if (c is null || Seen is null || Level is null || !IsAlive(Level)) return;
            if (c.Transform.IsChildOf(Transform)) return;
            if (!c.Transform.IsChildOf(Level.Transform)) return;
            // A magnet's field reaches past its body: an egg passing through it has not touched the magnet
            // (a field that takes hold of the egg is what Moved notes).
            if (c.IsTrigger && c.GetComponentInChildren<NeMagnetPole>() is not null) return;
            Seen.Touched.Add(PartName(Level, c.Transform));
        }
    }
}
