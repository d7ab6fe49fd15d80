using System.Diagnostics;
using Nestling.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

using static Nestling.Bench.BenchKit;

namespace Nestling.Bench;

/// <summary>
/// Dynamic bodies (boxes and balls as scene components) dropped in a pile on static ground, run as whole
/// frames of our runtime (one fixed step per frame), against the same scene built directly in the physics
/// library, in the same order, and stepped bare. Both simulations must end bit for bit alike, so the times
/// compare the same physics work; the difference is what our runtime adds. Run at 10 bodies (a level has
/// about ten), 50, 200 and 800. Then rays among the 200-body pile after each step, our query against the
/// library's own ray cast, the way a laser casts its beam many times a step.
/// </summary>
public static class EngineBench
{
    private static readonly int[] Sizes = [10, 50, 200, 800];
    private const int Columns = 20;
    private const float Step = 0.02f;
    private const int Frames = 600;
    private const int Rounds = 7;
    private const int RaysPerStep = 50;
    private const float BallRadius = 0.2f, BoxSize = 0.4f, Friction = 0.4f;

    private sealed record Round(double RuntimeMs, double BareMs, long RuntimeBusy, long BareBusy,
        long RuntimeRest, long BareRest, int Awake, bool Identical, double RuntimeRestMs, double BareRestMs);

    public static int Run(string[] args)
    {
        Console.WriteLine($"engine bench: dynamic bodies on static ground, {Frames} frames of one {Step} s step while the pile falls and settles, then {Frames} at rest; median of {Rounds} rounds");
        var ratios = new List<(int Bodies, double Ratio)>();
        Round? at200 = null;
        foreach (int bodies in Sizes)
        {
            RunRound(bodies); // warm the JIT on both paths
            var rounds = new List<Round>();
            for (int r = 0; r < Rounds; r++) rounds.Add(RunRound(bodies));
            double runtimeMs = Median(rounds.Select(x => x.RuntimeMs)), bareMs = Median(rounds.Select(x => x.BareMs));
            double restRuntime = Median(rounds.Select(x => x.RuntimeRestMs)), restBare = Median(rounds.Select(x => x.BareRestMs));
            var last = rounds[^1];
            Console.WriteLine($"{bodies} bodies: falling runtime {runtimeMs * 1000 / Frames:F1} us/frame, bare {bareMs * 1000 / Frames:F1} us/step; " +
                              $"at rest runtime {restRuntime * 1000 / Frames:F1} us/frame, bare {restBare * 1000 / Frames:F1} us/step; " +
                              $"same trajectories: {(rounds.All(x => x.Identical) ? "yes" : "NO")}; awake at the end: {last.Awake}");
            Console.WriteLine($"{bodies} bodies: allocated bytes per frame while falling: {last.RuntimeBusy / Frames} (bare step: {last.BareBusy / Frames}); " +
                              $"at rest: {last.RuntimeRest / Frames} (bare step: {last.BareRest / Frames})");
            ratios.Add((bodies, runtimeMs / bareMs));
            if (bodies == 200) at200 = last;
        }
        Console.WriteLine($"allocated bytes per query (ray, circle, box, point among the pile): {QueryBytes():F1}");
        var (rayRuntime, rayBare) = RayRatio(200);
        Console.WriteLine($"ray among 200 bodies, {RaysPerStep} a step: runtime {rayRuntime * 1000:F3} us/ray, bare {rayBare * 1000:F3} us/ray");
        foreach (var (bodies, ratio) in ratios) Console.WriteLine($"engine/raw step ratio at {bodies} bodies: {ratio:F2}");
        Console.WriteLine($"engine/raw step ratio: {ratios.Max(x => x.Ratio):F2} (the largest)");
        Console.WriteLine($"allocated bytes per frame while falling (200 bodies): {at200!.RuntimeBusy / Frames} (bare step: {at200.BareBusy / Frames})");
        Console.WriteLine($"allocated bytes per frame: {at200.RuntimeRest / Frames} (bare step: {at200.BareRest / Frames})");
        Console.WriteLine($"query/bare ray ratio: {rayRuntime / rayBare:F2}");
        return 0;
    }

    private static double QueryBytes()
    {
        var previous = World.Current;
        var host = new HeadlessHost(Step, new World());
        try
        {
            BuildRuntime(200);
            host.Step(100);
            void Queries()
            {
                Nestling.Engine.Physics2D.Raycast(new NVector2(-8, 0.3f), NVector2.UnitX);
                Nestling.Engine.Physics2D.OverlapCircle(new NVector2(0, 0.5f), 1);
                Nestling.Engine.Physics2D.OverlapBox(new NVector2(1, 0.5f), NVector2.One, 30);
                Nestling.Engine.Physics2D.OverlapPoint(new NVector2(-1, 0.2f));
            }
            Queries();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Queries();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 4000.0;
        }
        finally
        {
            host.Dispose();
            World.Current = previous;
        }
    }

    /// <summary>
    /// Both piles step in lockstep; after each step both cast the same fan of rays across the pile, nearest
    /// hit only. The runtime's ray is timed as a caller sees it, including its check of moved transforms.
    /// Median over rounds of the per-ray mean.
    /// </summary>
    private static (double RuntimeMs, double BareMs) RayRatio(int bodyCount)
    {
        var runtimeRounds = new List<double>();
        var bareRounds = new List<double>();
        for (int round = 0; round <= Rounds; round++)
        {
            var previous = World.Current;
            var host = new HeadlessHost(Step, new World());
            try
            {
                BuildRuntime(bodyCount);
                var (bare, _) = BuildBare(bodyCount);
                var physics = host.World.GetSystem<PhysicsWorld2D>();
                physics.SyncTransforms();
                float bestFraction = 1;
                RayCastReportFixtureDelegate nearest = (f, p, n, fraction) => { bestFraction = fraction; return fraction; };
                long runtimeTicks = 0, bareTicks = 0;
                for (int frame = 0; frame < 300; frame++)
                {
                    host.Step();
                    bare.Step(Step);
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < RaysPerStep; i++)
                    {
                        var (from, to) = Ray(i);
                        physics.Raycast(from, NVector2.Normalize(to - from), NVector2.Distance(from, to));
                    }
                    long t1 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < RaysPerStep; i++)
                    {
                        var (from, to) = Ray(i);
                        bestFraction = 1;
                        bare.RayCast(nearest, new AVector2(from.X, from.Y), new AVector2(to.X, to.Y));
                    }
                    long t2 = Stopwatch.GetTimestamp();
                    runtimeTicks += t1 - t0;
                    bareTicks += t2 - t1;
                }
                if (round == 0) continue; // warm-up
                double ms = 1000.0 / Stopwatch.Frequency / (300.0 * RaysPerStep);
                runtimeRounds.Add(runtimeTicks * ms);
                bareRounds.Add(bareTicks * ms);
            }
            finally
            {
                host.Dispose();
                World.Current = previous;
            }
        }
        return (Median(runtimeRounds), Median(bareRounds));
    }

    // Rays from the left wall across the pile at falling heights, starting outside every collider.
    private static (NVector2 From, NVector2 To) Ray(int i)
        => (new NVector2(-Columns * 0.55f / 2 - 2, 0.1f + i * 0.12f), new NVector2(Columns * 0.55f / 2 + 2, 0.3f + i * 0.1f));

    /// <summary>
    /// Frames 1..600 (the fall: the timed ratio), then 601..1200 (the steady state: the allocation count).
    /// The two sides run in lockstep, a frame of one then a step of the other, so that noise from the
    /// machine falls on both alike.
    /// </summary>
    private static Round RunRound(int bodyCount)
    {
        var previous = World.Current;
        var host = new HeadlessHost(Step, new World());
        try
        {
            var bodies = BuildRuntime(bodyCount);
            host.World.GetSystem<PhysicsWorld2D>().SyncTransforms(); // shapes built before the clock starts
            var (bare, bareBodies) = BuildBare(bodyCount);

            var busy = Lockstep(host, bare);
            var rest = Lockstep(host, bare);

            bool identical = bareBodies.Select(b => new NVector2(b.Position.X, b.Position.Y)).SequenceEqual(bodies.Select(b => b.Position));
            int awake = host.World.GetSystem<PhysicsWorld2D>().AwakeBodyCount;
            return new Round(busy.RuntimeMs, busy.BareMs, busy.RuntimeBytes, busy.BareBytes, rest.RuntimeBytes, rest.BareBytes,
                awake, identical, rest.RuntimeMs, rest.BareMs);
        }
        finally
        {
            host.Dispose();
            World.Current = previous;
        }
    }

    private static (double RuntimeMs, double BareMs, long RuntimeBytes, long BareBytes) Lockstep(HeadlessHost host, AWorld bare)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long runtimeTicks = 0, bareTicks = 0, runtimeBytes = 0, bareBytes = 0;
        for (int i = 0; i < Frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bare.Step(Step);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            runtimeTicks += t1 - t0;
            bareTicks += t2 - t1;
            runtimeBytes += a1 - a0;
            bareBytes += a2 - a1;
        }
        double ms = 1000.0 / Stopwatch.Frequency;
        return (runtimeTicks * ms, bareTicks * ms, runtimeBytes, bareBytes);
    }

    private static NVector2 Spot(int i)
        => new((i % Columns) * 0.55f - Columns * 0.55f / 2 + (i / Columns % 2) * 0.1f, 1f + (i / Columns) * 0.6f);

    private static bool IsBall(int i) => i % 3 == 0;
    private static float GroundWidth => Columns * 0.55f + 2;

    private static List<Rigidbody2D> BuildRuntime(int count)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new NVector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new NVector2(GroundWidth, 1);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"body{i}");
            go.Transform.Position = new NVector3(Spot(i), 0);
            if (IsBall(i)) go.AddComponent<CircleCollider2D>().Radius = BallRadius;
            else go.AddComponent<BoxCollider2D>().Size = new NVector2(BoxSize, BoxSize);
            bodies.Add(go.AddComponent<Rigidbody2D>()); // mass 1, angular damping 0.05, friction 0.4
        }
        return bodies;
    }

    /// <summary>The same scene in the library's own terms, made in the order our runtime makes it.</summary>
    private static (AWorld, List<ABody>) BuildBare(int count)
    {
        var world = new AWorld(new AVector2(0, -9.81f));
        var bodies = new List<ABody>();
        for (int i = 0; i < count; i++)
        {
            var p = Spot(i);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0, ABodyType.Dynamic);
            body.AngularDamping = 0.05f;
            bodies.Add(body);
        }
        var ground = world.CreateBody(new AVector2(0, -0.5f), 0, ABodyType.Static);
        ground.CreateFixture(Box(GroundWidth, 1)).Friction = Friction;
        for (int i = 0; i < count; i++)
        {
            Shape shape = IsBall(i) ? new CircleShape(BallRadius, 1) : Box(BoxSize, BoxSize);
            var f = bodies[i].CreateFixture(shape);
            f.Friction = Friction;
            // mass 1: scale the density by the shape's mass at density 1
            f.Shape.Density = 1f / f.Shape.MassData.Mass;
            bodies[i].ResetMassData();
        }
        return (world, bodies);
    }

    private static PolygonShape Box(float w, float h)
        => new(new Vertices(4) { new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2) }, 1);
}
