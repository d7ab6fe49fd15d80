using System.Globalization;
using System.Text.RegularExpressions;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// Plays level templates headless: with nothing placed, with the hint alone, with the level's answer shown
/// and its egg material chosen, with the answer's blocks slightly off, with the inventory thrown down at
/// random, and at several frame rates. The rules are in NeLevelChecker.Rules.cs; the run over every level
/// in NeLevelChecker.Run.cs.
/// </summary>
public sealed partial class NeLevelChecker
{
    // The game ends every attempt itself (NeAttemptWatch and the rest check); the checker only waits this
    // much beyond the level's play time before it calls the level faulty for an attempt that never ends.
    private const float EndGraceSeconds = 3f;
    private const int LoadFrameBudget = 2000;

    public sealed record Attempt(bool Cleared, int Stars, float Seconds, string Outcome)
    {
        /// <summary>Where the first egg went, x and y in turn, ten times a second (what a designer draws).</summary>
        public float[]? Path { get; init; }
    }

    public sealed record LevelReport(string Name, Attempt Answer, Attempt Empty)
    {
        public bool Sound => Answer.Cleared && !Empty.Cleared;
    }

    private readonly HeadlessHost _host;

    public NeLevelChecker(HeadlessHost host) => _host = host;

    /// <summary>Frames each opening of a level is made to take longer, as on a slower machine (--load-frames).</summary>
    public static int ExtraLoadFrames { get; set; }

    /// <summary>When set, each attempt writes where the egg is every quarter second, for the level's designer.</summary>
    public TextWriter? Trace { get; set; }

    [GeneratedRegex(@"^Level(\d\d)_(\d\d)$")]
    private static partial Regex LevelName();

    /// <summary>The level templates in the store, as (stage, level, name), in name order.</summary>
    public static List<(int Stage, int Level, string Name)> FindLevels()
    {
        // read before any world exists too (a test's list of cases): the content folder itself then
        var root = World.Current?.Resources.Root ?? ResourceStore.FindContentRoot();
        if (root is null) return [];
        var folder = Path.Combine(root, "02. Level");
        var found = new List<(int, int, string)>();
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var m = LevelName().Match(name);
            if (!m.Success) continue;
            found.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), name));
        }
        return found;
    }

    public static string Describe(Attempt a, bool withReason)
    {
        if (a.Cleared) return string.Format(CultureInfo.InvariantCulture, "cleared {0}★ in {1:0.0} s", a.Stars, a.Seconds);
        return withReason ? $"not cleared ({a.Outcome})" : "not cleared";
    }

    /// <summary>Both attempts at one level; the game must be running (its main game scene exists).</summary>
    public LevelReport Check(int stage, int level, string name)
    {
        var empty = Try(stage, level, showAnswer: false);
        var answer = Try(stage, level, showAnswer: true);
        return new LevelReport(name, answer, empty);
    }

    private Attempt Try(int stage, int level, bool showAnswer)
    {
        var gameLevel = Open(stage, level);
        if (gameLevel is null) return new Attempt(false, 0, 0, "the level did not open");
        if (showAnswer)
        {
            if (gameLevel.AnswerRoot is null) return new Attempt(false, 0, 0, "no answer in the level");
            ShowAnswerWithEgg(gameLevel);
        }
        return Play(gameLevel);
    }

    /// <summary>Opens the level afresh (nothing placed) and waits until its start has finished.</summary>
    public NeStageGameLevel? Open(int stage, int level)
    {
        var scene = NeScene_MainGame.Instance;
        if (scene is null) return null;
        NeStageGameLevel.UserPutObjDatas.Clear();
        // every attempt starts as a first visit: the egg material chosen in an earlier attempt is forgotten
        NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
        var previous = NeStageGameLevel.Instance;
        RemoveStrayShots();
        var opening = scene.OpenLevel(stage, level, retry: false);
        bool missing = false;
        _host.StepUntilLoaded(() =>
        {
            if (!opening.IsCompleted) return false;
            // the level object exists once the opening is done; none means the template was missing
            var l = NeStageGameLevel.Instance;
            missing = l is null || l == previous || !EngineObject.IsAlive(l);
            return missing || l!.IsStarted;
        }, LoadFrameBudget);
        if (missing) return null;
        RemoveStrayShots();
        // One frame more: the old level goes at the end of a frame, and until then it still acts.
        _host.Step();
        // a slower machine's load, asked for: what follows must play the same
        if (ExtraLoadFrames > 0) _host.Step(ExtraLoadFrames);
        var opened = NeStageGameLevel.Instance;
        return opened is { IsStarted: true } && opened != previous && EngineObject.IsAlive(opened) ? opened : null;
    }

    /// <summary>Presses Play and steps until the egg reaches the nest, the attempt ends, or the time runs out.</summary>
    public Attempt Play(NeStageGameLevel level)
    {
        var path = new List<float>();
        _lastPlacement = PlacementOf(level);
        var attempt = PlayUntilDone(level, path) with { Path = path.ToArray() };
        _lastPath = attempt.Path;
        Trace?.WriteLine("-> " + attempt.Outcome);
        return attempt;
    }

    /// <summary>Seconds between the egg's samples in an attempt's path.</summary>
    public const float PathInterval = 0.1f;

    private Attempt PlayUntilDone(NeStageGameLevel level, List<float> path, Observation? seen = null)
    {
        var probes = new List<ClearProbe>();
        var nests = new List<(Transform, System.Numerics.Vector2)>();
        foreach (var trigger in level.GetComponentsInChildren<NeStageTrigger>())
            if (trigger.TriggerType == eStageTriggerType.GameClear)
            {
                probes.Add(trigger.GameObject.AddComponent<ClearProbe>());
                var at = trigger.Transform.Position;
                nests.Add((trigger.Transform, new System.Numerics.Vector2(at.X, at.Y)));
            }
        if (probes.Count == 0) return new Attempt(false, 0, 0, "no nest in the level");
        if (seen is not null)
            foreach (var egg in level.MainBalls)
                if (EngineObject.IsAlive(egg))
                {
                    var probe = egg.GameObject.AddComponent<TouchProbe>();
                    probe.Seen = seen;
                    probe.Level = level;
                }

        var clock = _host.World.Clock;
        double start = clock.GameTime;
        float limit = level.Setting.MaxPlayTime + EndGraceSeconds;
        level.PlayLevel();
        while (true)
        {
            _host.Step();
            if (seen is not null) Observe(level, seen, nests);
            float t = (float)(clock.GameTime - start);
            if ((int)(t / PathInterval) != (int)((t - _host.FrameTime) / PathInterval) || path.Count == 0) SampleEgg(level, path);
            if (Trace is { } trace && (int)(t * 4) != (int)((t - _host.FrameTime) * 4)) trace.Write(string.Format(CultureInfo.InvariantCulture, "{0:0.00}{1} ", t, Where(level)));
            if (probes.Any(p => p.Cleared)) return new Attempt(true, Stars(level), t, "cleared");
            if (NeNetDataCenter.GameState == eGameState.Result)
                return new Attempt(false, 0, t, $"failed ({Reason(NeWindow_MainGame.Instance?.FailReason)}) after {t:0.0} s{Where(level)}");
            if (t >= limit) return new Attempt(false, 0, t, $"{NeverEnds} after {t:0} s{Where(level)}");
        }
    }

    /// <summary>The outcome of an attempt the game did not end by itself: a fault of the game, not of the level.</summary>
    public const string NeverEnds = "the game did not end the attempt";

    private static string Reason(eFailReason? reason) => reason switch
    {
        eFailReason.Broken => "egg broken",
        eFailReason.Burned => "egg burnt",
        eFailReason.Fell => "egg lost",
        eFailReason.Stopped => "egg at rest",
        eFailReason.Stuck => "egg stuck in place",
        eFailReason.TooLong => "play too long",
        eFailReason.TimeOut => "editing time out",
        _ => "failed",
    };

    // Shots fired in the last attempt fly on for up to 3 s outside any level and would throw the new
    // level's switches: an attempt starts with none, as a level opened afresh would.
    private static void RemoveStrayShots()
    {
        foreach (var bullet in GameObject.FindObjectsOfType<NeBullet>(includeInactive: true))
            if (NeStageGameLevel.Instance is not { IsStarted: true } current || !bullet.Transform.IsChildOf(current.Transform))
                EngineObject.DestroyImmediate(bullet.GameObject);
    }

    private static void SampleEgg(NeStageGameLevel level, List<float> path)
    {
        var egg = level.MainBalls.FirstOrDefault(b => EngineObject.IsAlive(b) && b.GameObject.ActiveInHierarchy);
        if (egg is null) return;
        var p = egg.Transform.Position;
        path.Add(MathF.Round(p.X, 2));
        path.Add(MathF.Round(p.Y, 2));
    }

    // Where the level's designer finds the egg that did not make it.
    private static string Where(NeStageGameLevel level)
    {
        var egg = level.MainBalls.FirstOrDefault(b => EngineObject.IsAlive(b) && b.GameObject.ActiveInHierarchy);
        if (egg is null) return "";
        var p = egg.Transform.Position;
        return string.Format(CultureInfo.InvariantCulture, ", egg at ({0:0.0}, {1:0.0})", p.X, p.Y);
    }

    /// <summary>Steps frames until the condition holds, giving worker-thread loads real time to finish.</summary>
    public bool WaitUntil(Func<bool> condition) => _host.StepUntilLoaded(condition, LoadFrameBudget);

    /// <summary>The stars the result popup gives for the gems taken in the level.</summary>
    public static int Stars(NeStageGameLevel level)
        => NeWindow_MainGame.NPopup_Result.StarCount(NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red, level.AllGemCount);

    /// <summary>Notes an egg entering a nest; added by the checker only.</summary>
    private sealed class ClearProbe : Component
    {
        public bool Cleared { get; private set; }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (NeBodies.BodyObject(other).GetComponent<NeMainBall>() is not null) Cleared = true;
        }
    }
}
