using System.Globalization;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The rules a level is held to beyond "the answer clears it": the hint alone, small errors of the
// player's hand, blocks thrown down at random, and the frame rate.
public sealed partial class NeLevelChecker
{
    /// <summary>A placed block may be off by this much and the answer must still clear.</summary>
    public const float DefaultMoveTolerance = 0.15f;
    public const float DefaultTurnTolerance = 4f;
    /// <summary>The finest a level may ask for (a laser and its mirror).</summary>
    public const float FinestMoveTolerance = 0.05f;
    public const float FinestTurnTolerance = 1.5f;
    /// <summary>Share of perturbed answers that must still clear.</summary>
    public const double FairShareToPass = 0.90;
    /// <summary>Share of random placements above which a level is too easy.</summary>
    public const double ChanceShareToFail = 0.05;
    public const int ChanceTrials = 300;
    public const int JointPerturbations = 16;
    // Fixed seeds: every run tries the same placements and the same perturbations.
    private const int ChanceSeed = 20261224;
    private const int FairSeed = 4161;
    public static readonly int[] FrameRates = [30, 60, 144];

    /// <summary>
    /// Where an answer's block may lie and random placements fall: the board the main game window keeps
    /// clear at every window shape from 4:3 to 21:9 (x -9.6 to 6.6, y -5.4 to 4.0 at the default camera),
    /// less a margin so that a block put there is on the board whole at any angle that matters.
    /// </summary>
    public static class ReachArea
    {
        public const float Margin = 0.3f;
        public const float Left = -9.6f + Margin, Right = 6.6f - Margin, Bottom = -5.4f + Margin, Top = 4.0f - Margin;

        public static bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
    }

    /// <summary>One block's error: moved by (X, Y), turned by Turn degrees.</summary>
    public readonly record struct Offset(float X, float Y, float Turn);

    public sealed record Share(int Cleared, int Trials)
    {
        public double Fraction => Trials == 0 ? 0 : (double)Cleared / Trials;
        public override string ToString()
            => string.Format(CultureInfo.InvariantCulture, "{0}/{1} ({2:0.0}%)", Cleared, Trials, Fraction * 100);
    }

    /// <summary>Everything the checker found about one level; <see cref="Faults"/> empty means it passes.</summary>
    public sealed record Verdict(
        string Name,
        Attempt Answer,
        Attempt Empty,
        Attempt Hint,
        float MoveTolerance,
        float TurnTolerance,
        Share Fair,
        Share? Chance,
        Attempt[] AnswerAtRates,
        Attempt[] EmptyAtRates,
        List<string> Faults,
        LessonReport? Lesson = null)
    {
        public bool Passed => Faults.Count == 0;

        /// <summary>For a failing check, what was played when it failed: the blocks, the egg and its path.</summary>
        public List<Evidence> Evidence { get; init; } = [];
    }

    /// <summary>A block as it was placed for an attempt ("Block_Wood_Long" at x, y turned by Angle degrees).</summary>
    public sealed record Placed(string Block, float X, float Y, float Angle);

    /// <summary>The attempt that broke a check: which check, the placement, the egg material, the egg's path (x, y pairs).</summary>
    public sealed record Evidence(string Check, Placed[] Blocks, string Egg, float[] Path);

    /// <summary>Told what is being checked and how far along the whole check is (0 to 1).</summary>
    public Action<string, double>? Progress { get; set; }

    private Placed[] _lastPlacement = [];
    private float[]? _lastPath;
    private ePhysicsMaterialType _lastEgg = ePhysicsMaterialType.None;
    private readonly List<Evidence> _evidence = new();

    private void Report(string what, double done) => Progress?.Invoke(what, Math.Clamp(done, 0, 1));

    private void KeepEvidence(string check)
    {
        if (_evidence.Any(e => e.Check == check)) return;
        _evidence.Add(new Evidence(check, _lastPlacement, _lastEgg.ToString(), _lastPath ?? []));
    }

    private Placed[] PlacementOf(NeStageGameLevel level)
    {
        _lastEgg = level.MainBalls.FirstOrDefault(b => EngineObject.IsAlive(b))?.MaterialType ?? ePhysicsMaterialType.None;
        if (level.UserPutObjRoot is not { } root) return [];
        var list = new List<Placed>();
        foreach (var child in root.Children)
            if (child.GetComponent<NeStageUnit>() is { } unit)
                list.Add(new Placed($"{unit.ObjectType}_{unit.MaterialType}_{unit.ObjectScale}",
                    MathF.Round(child.Position.X, 3), MathF.Round(child.Position.Y, 3), MathF.Round(MathX.AngleZ(child.Rotation), 2)));
        return list.ToArray();
    }

    /// <summary>
    /// The fixed perturbations for a number of blocks: each block alone pushed to each end of each
    /// tolerance (six per block), then <see cref="JointPerturbations"/> sets in which every block is off
    /// at once by a seeded amount within the tolerances.
    /// </summary>
    public static List<Offset[]> Perturbations(int blocks, float move, float turn)
    {
        var sets = new List<Offset[]>();
        Offset[] single = [new(move, 0, 0), new(-move, 0, 0), new(0, move, 0), new(0, -move, 0), new(0, 0, turn), new(0, 0, -turn)];
        for (int b = 0; b < blocks; b++)
            foreach (var o in single)
            {
                var set = new Offset[blocks];
                set[b] = o;
                sets.Add(set);
            }
        var random = new Random(FairSeed);
        float U() => (float)(random.NextDouble() * 2 - 1);
        for (int i = 0; i < JointPerturbations && blocks > 0; i++)
        {
            var set = new Offset[blocks];
            for (int b = 0; b < blocks; b++) set[b] = new Offset(U() * move, U() * move, U() * turn);
            sets.Add(set);
        }
        return sets;
    }

    /// <summary>All the rules for one level; the game must be running (its main game scene exists).</summary>
    public Verdict CheckAll(int stage, int level, string name, int chanceTrials = ChanceTrials)
        => CheckAll(stage, level, name, new CheckOptions { ChanceTrials = chanceTrials });

    /// <summary>
    /// All the rules for one level, as <paramref name="options"/> say (a lesson of its own instead of the
    /// level's, another budget for its search); the game must be running (its main game scene exists).
    /// </summary>
    public Verdict CheckAll(int stage, int level, string name, CheckOptions options)
    {
        int chanceTrials = options.ChanceTrials;
        var faults = new List<string>();
        var baseRate = _host.FrameTime;
        _evidence.Clear();
        try
        {
            Report("opening", 0);
            var gameLevel = Open(stage, level);
            if (gameLevel is null)
            {
                var none = new Attempt(false, 0, 0, "the level did not open");
                faults.Add("the level did not open");
                return new Verdict(name, none, none, none, 0, 0, new Share(0, 0), null, [], [], faults);
            }
            var check = gameLevel.CheckSetting ?? new NeStageGameLevel.NCheckSetting();
            float move = check.MoveTolerance, turn = check.TurnTolerance;
            if (move < FinestMoveTolerance - 1e-6f || turn < FinestTurnTolerance - 1e-6f)
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "tolerance ±{0} u ±{1}° is finer than the checker allows (±{2} u ±{3}°)", move, turn, FinestMoveTolerance, FinestTurnTolerance));
            bool exempt = check.ChanceExempt;
            if (exempt && !(stage == 1 && level == 1)) faults.Add("only the first level may be exempt from the chance check");

            Trace?.Write("answer: ");
            Report("answer", 0.02);
            var answer = Try(stage, level, showAnswer: true);
            if (!answer.Cleared) { faults.Add($"the answer does not clear it ({answer.Outcome})"); KeepEvidence("answer"); }
            else if (answer.Stars < 3) { faults.Add($"the answer takes {answer.Stars}★, not 3★"); KeepEvidence("answer"); }
            faults.AddRange(AnswerOutsideReach(stage, level));

            Report("empty", 0.05);
            var empty = Try(stage, level, showAnswer: false);
            if (empty.Cleared) { faults.Add("cleared with nothing placed"); KeepEvidence("empty"); }
            Report("hint", 0.07);
            var hint = TryHintAlone(stage, level);
            if (hint.Cleared) { faults.Add("cleared by the hint alone"); KeepEvidence("hint"); }

            Report("fair", 0.1);
            var fair = Fairness(stage, level, move, turn);
            if (fair.Fraction < FairShareToPass)
                faults.Add(string.Format(CultureInfo.InvariantCulture, "the answer clears only {0} of its perturbations (needs {1:0}%)", fair, FairShareToPass * 100));

            Share? chance = null;
            if (!exempt)
            {
                var trace = Trace;
                Trace = null; // hundreds of random throws would drown the designer's trace
                Report("chance", 0.3);
                try { chance = Chance(stage, level, chanceTrials); }
                finally { Trace = trace; }
                if (chance.Fraction > ChanceShareToFail)
                    faults.Add(string.Format(CultureInfo.InvariantCulture, "random placements clear it {0} (at most {1:0}%)", chance, ChanceShareToFail * 100));
            }

            LessonReport? lessonReport = null;
            var lesson = options.Lesson ?? gameLevel.Lesson;
            // a course level must say what it teaches; a teacher's level is held to a lesson when one is given
            if (lesson is null || lesson.IsEmpty)
            {
                if (level != CustomLevel) faults.Add("the level declares no lesson (Lesson: what a clear must use)");
            }
            else if (options.LessonBudget > 0)
            {
                var trace = Trace;
                Trace = null;
                try { lessonReport = CheckLesson(stage, level, lesson, options.LessonBudget, options.LessonSeed); }
                finally { Trace = trace; }
                if (lessonReport.Break is { } replay && Trace is { } designer)
                {
                    designer.Write("lesson broken by " + replay.Placement + ": ");
                    PlayPlacement(stage, level, replay.Placement);
                }
                if (lessonReport.Break is { } broke)
                {
                    faults.Add($"cleared without its lesson ({broke.Why}), {Describe(broke.Attempt, withReason: false)}: {broke.Placement}");
                    _evidence.Add(new Evidence("lesson",
                        broke.Placement.Blocks.Select(b => new Placed($"{b.Type}_{b.Material}_{b.Scale}", b.X, b.Y, b.Angle)).ToArray(),
                        broke.Placement.Egg.ToString(), broke.Attempt.Path ?? []));
                }
            }

            Report("rates", 0.9);
            var answers = new Attempt[FrameRates.Length];
            var empties = new Attempt[FrameRates.Length];
            for (int i = 0; i < FrameRates.Length; i++)
            {
                _host.FrameTime = 1f / FrameRates[i];
                answers[i] = Try(stage, level, showAnswer: true);
                empties[i] = Try(stage, level, showAnswer: false);
            }
            _host.FrameTime = baseRate;
            if (answers.Select(Outcome).Append(Outcome(answer)).Distinct().Count() > 1
                || empties.Select(Outcome).Append(Outcome(empty)).Distinct().Count() > 1)
                faults.Add("the outcome changes with the frame rate");

            Report("done", 1);
            // a perturbation that failed among many that cleared is no fault: only failing checks show theirs
            var failing = new HashSet<string>();
            if (!answer.Cleared || answer.Stars < 3) failing.Add("answer");
            if (empty.Cleared) failing.Add("empty");
            if (hint.Cleared) failing.Add("hint");
            if (fair.Fraction < FairShareToPass) failing.Add("fair");
            if (chance is not null && chance.Fraction > ChanceShareToFail) failing.Add("chance");
            if (lessonReport?.Break is not null) failing.Add("lesson");
            return new Verdict(name, answer, empty, hint, move, turn, fair, chance, answers, empties, faults, lessonReport)
            { Evidence = _evidence.Where(e => failing.Contains(e.Check)).ToList() };
        }
        finally
        {
            _host.FrameTime = baseRate;
        }
    }

    /// <summary>How a level is checked: the random placements' count, and the lesson and its search.</summary>
    public sealed record CheckOptions
    {
        public int ChanceTrials { get; init; } = NeLevelChecker.ChanceTrials;
        /// <summary>A lesson to hold the level to instead of the one its template declares.</summary>
        public NeStageGameLevel.NLesson? Lesson { get; init; }
        /// <summary>Plays the lesson search may spend (0: no search, only the declaration is asked for).</summary>
        public int LessonBudget { get; init; } = NeLevelChecker.LessonBudget;
        /// <summary>The search's seed (null: the level's own fixed one).</summary>
        public int? LessonSeed { get; init; }
    }

    private static string Outcome(Attempt a) => a.Cleared ? $"cleared {a.Stars}★" : "not cleared";

    /// <summary>The hint pressed and Play pressed at once, with nothing placed.</summary>
    public Attempt TryHintAlone(int stage, int level)
    {
        var gameLevel = Open(stage, level);
        if (gameLevel is null) return new Attempt(false, 0, 0, "the level did not open");
        gameLevel.ShowHint();
        _host.Step(); // the exchanged eggs settle in at the end of the frame
        return Play(gameLevel);
    }

    /// <summary>The share of the fixed perturbations of the answer that still clear.</summary>
    public Share Fairness(int stage, int level, float move, float turn)
    {
        int blocks = CountAnswerBlocks(stage, level);
        var sets = Perturbations(blocks, move, turn);
        int cleared = 0;
        foreach (var set in sets)
        {
            var gameLevel = OpenWithAnswer(stage, level);
            if (gameLevel?.UserPutObjRoot is not { } root) continue;
            Trace?.Write("perturbed " + string.Join("; ", set.Select(o => string.Format(CultureInfo.InvariantCulture, "({0:+0.00;-0.00;0}, {1:+0.00;-0.00;0}, {2:+0.0;-0.0;0}°)", o.X, o.Y, o.Turn))) + ": ");
            var units = root.Children.Select(c => c.GetComponent<NeStageUnit>()).OfType<NeStageUnit>().ToList();
            for (int b = 0; b < units.Count && b < set.Length; b++)
            {
                var t = units[b].Transform;
                var o = set[b];
                t.Position += new Vector3(o.X, o.Y, 0);
                t.Rotation = MathX.RotationZ(MathX.AngleZ(t.Rotation) + o.Turn);
            }
            _host.Step();
            if (Play(gameLevel).Cleared) cleared++;
            else KeepEvidence("fair");
        }
        return new Share(cleared, sets.Count);
    }

    /// <summary>The share of seeded random placements of the whole inventory (and a random egg) that clear.</summary>
    public Share Chance(int stage, int level, int trials)
    {
        var random = new Random(ChanceSeed + stage * 10 + level);
        int cleared = 0, done = 0;
        for (int i = 0; i < trials; i++)
        {
            var gameLevel = Open(stage, level);
            if (gameLevel is null) continue;
            foreach (var stack in gameLevel.StagePhysicsObjects)
                for (int n = 0; n < stack.Count; n++)
                {
                    var at = RandomReachPoint(random);
                    float angle = (float)(random.NextDouble() * 360);
                    PlaceBlock(gameLevel, stack.ObjectType, stack.MaterialType, stack.ObjectScale, at, angle);
                }
            if (gameLevel.StageEggMaterials.Length > 0)
            {
                var material = gameLevel.StageEggMaterials[random.Next(gameLevel.StageEggMaterials.Length)];
                NeStageGameLevel.UserBallMaterialType = material;
                gameLevel.ChangeEggType(material);
            }
            _host.Step();
            done++;
            if (Play(gameLevel).Cleared)
            {
                cleared++;
                KeepEvidence("chance");
            }
            if (i % 10 == 0) Report("chance", 0.3 + 0.6 * i / Math.Max(1, trials));
        }
        return new Share(cleared, done);
    }

    private static Vector2 RandomReachPoint(Random random)
    {
        while (true)
        {
            var p = new Vector2(
                ReachArea.Left + (float)random.NextDouble() * (ReachArea.Right - ReachArea.Left),
                ReachArea.Bottom + (float)random.NextDouble() * (ReachArea.Top - ReachArea.Bottom));
            if (ReachArea.Contains(p)) return p;
        }
    }

    /// <summary>A block from the inventory put down as the player would leave it.</summary>
    public static NeStageUnit? PlaceBlock(NeStageGameLevel level, ePhysicsObjectType type, ePhysicsMaterialType material,
        ePhysicsObjectScale scale, Vector2 at, float angle)
    {
        var path = NeStageGameLevel.BlockPath(type, material, scale);
        if (NeAssetManager.LoadAsset(path)?.GetComponent<NeStageUnit>() is null) return null;
        var copy = NeAssetManager.Instantiate(path);
        var unit = copy.GetComponent<NeStageUnit>()!;
        copy.Transform.SetPositionAndRotation(new Vector3(at, 0), MathX.RotationZ(angle));
        if (level.UserPutObjRoot is { } root) copy.Transform.SetParent(root, worldPositionStays: true);
        unit.UnitSetting.Draggable = true;
        unit.UnitSetting.Rotatable = true;
        return unit;
    }

    private NeStageGameLevel? OpenWithAnswer(int stage, int level)
    {
        var gameLevel = Open(stage, level);
        if (gameLevel?.AnswerRoot is null) return null;
        ShowAnswerWithEgg(gameLevel);
        return gameLevel;
    }

    private void ShowAnswerWithEgg(NeStageGameLevel gameLevel)
    {
        gameLevel.ShowAnswer();
        var material = gameLevel.AnswerEggMaterial;
        if (material != ePhysicsMaterialType.None)
        {
            NeStageGameLevel.UserBallMaterialType = material;
            gameLevel.ChangeEggType(material);
        }
        _host.Step(); // the player's units and the old eggs go at the end of the frame
    }

    private int CountAnswerBlocks(int stage, int level)
    {
        var gameLevel = OpenWithAnswer(stage, level);
        return gameLevel?.UserPutObjRoot?.Children.Count(c => c.GetComponent<NeStageUnit>() is not null) ?? 0;
    }

    /// <summary>Answer blocks the player could not put there because the window covers the place.</summary>
    private List<string> AnswerOutsideReach(int stage, int level)
    {
        var faults = new List<string>();
        var gameLevel = OpenWithAnswer(stage, level);
        if (gameLevel?.UserPutObjRoot is not { } root) return faults;
        foreach (var child in root.Children)
        {
            var p = new Vector2(child.Position.X, child.Position.Y);
            if (!ReachArea.Contains(p))
                faults.Add(string.Format(CultureInfo.InvariantCulture, "answer block {0} at ({1:0.##}, {2:0.##}) lies where the window covers the board", child.GameObject.Name, p.X, p.Y));
        }
        return faults;
    }

    /// <summary>The summary line of one level.</summary>
    public static string Describe(Verdict v)
    {
        var inv = CultureInfo.InvariantCulture;
        var rates = string.Join(" / ", v.AnswerAtRates.Select(Outcome));
        var line = string.Format(inv,
            "{0}  {1}  answer: {2}  empty: {3}  hint: {4}  fair: {5} at ±{6:0.00} u ±{7:0.0}°  chance: {8}  lesson: {11}  fps {9}: {10}",
            v.Name, v.Passed ? "pass" : "FAIL", Describe(v.Answer, withReason: true), Describe(v.Empty, withReason: false),
            Describe(v.Hint, withReason: false), v.Fair, v.MoveTolerance, v.TurnTolerance,
            v.Chance is null ? "exempt" : v.Chance.ToString(), string.Join("/", FrameRates), rates,
            v.Lesson is null ? "none" : v.Lesson.Break is null ? $"holds in {v.Lesson.Plays} plays" : $"broken after {v.Lesson.Plays} plays");
        return v.Passed ? line : line + "\n    " + string.Join("\n    ", v.Faults);
    }
}
