using System.Diagnostics;
using Nestling.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Nestling.Bench;

/// <summary>
/// 200 dynamic bodies (boxes and balls as scene components) dropped in a pile on static ground, run as
/// whole frames of our runtime (one fixed step per frame), against the same scene built directly in the
/// physics library, in the same order, and stepped bare. Both simulations must end bit for bit alike,
/// so the times compare the same physics work; the difference is what our runtime adds.
/// </summary>
public static class EngineBench
{
    private const int Bodies = 200;
    private const int Columns = 20;
    private const float Step = 0.02f;
    private const int Frames = 600;
    private const int Rounds = 7;
    private const float BallRadius = 0.2f, BoxSize = 0.4f, Friction = 0.4f;

    private sealed record Round(double RuntimeMs, double BareMs, long RuntimeBusy, long BareBusy,
        long RuntimeRest, long BareRest, int Awake, bool Identical, double RuntimeRestMs, double BareRestMs);

    public static int Run(string[] args)
    {
        RunRound(); // warm the JIT on both paths
        var rounds = new List<Round>();
        for (int r = 0; r < Rounds; r++) rounds.Add(RunRound());

        double runtimeMs = Median(rounds.Select(x => x.RuntimeMs)), bareMs = Median(rounds.Select(x => x.BareMs));
        var last = rounds[^1];
        Console.WriteLine($"engine bench: {Bodies} dynamic bodies on static ground, {Frames} frames of one {Step} s step while the pile falls and settles, median of {Rounds} rounds");
        Console.WriteLine($"runtime: {runtimeMs * 1000 / Frames:F1} us/frame; bare: {bareMs * 1000 / Frames:F1} us/step; " +
                          $"same trajectories: {(rounds.All(x => x.Identical) ? "yes" : "NO")}; awake at the end: {last.Awake}");
        Console.WriteLine($"at rest (frames 601-1200): runtime {Median(rounds.Select(x => x.RuntimeRestMs)) * 1000 / Frames:F1} us/frame; bare {Median(rounds.Select(x => x.BareRestMs)) * 1000 / Frames:F1} us/step");
        Console.WriteLine($"allocated bytes per query (ray, circle, box, point among the pile): {QueryBytes():F1}");
        Console.WriteLine($"allocated bytes per frame while falling: {last.RuntimeBusy / Frames} (bare step: {last.BareBusy / Frames})");
        Console.WriteLine($"engine/raw step ratio: {runtimeMs / bareMs:F2}");
        Console.WriteLine($"allocated bytes per frame: {last.RuntimeRest / Frames} (bare step: {last.BareRest / Frames})");
        return 0;
    }

    private static double QueryBytes()
    {
        var previous = World.Current;
        var host = new HeadlessHost(Step, new World());
        try
        {
            BuildRuntime();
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

    private static double Median(IEnumerable<double> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l[l.Count / 2];
    }

    /// <summary>
    /// Frames 1..600 (the fall: the timed ratio), then 601..1200 (the steady state: the allocation count).
    /// The two sides run in lockstep, a frame of one then a step of the other, so that noise from the
    /// machine falls on both alike.
    /// </summary>
    private static Round RunRound()
    {
        var previous = World.Current;
        var host = new HeadlessHost(Step, new World());
        try
        {
            var bodies = BuildRuntime();
            host.World.GetSystem<PhysicsWorld2D>().SyncTransforms(); // shapes built before the clock starts
            var (bare, bareBodies) = BuildBare();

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

    private static List<Rigidbody2D> BuildRuntime()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new NVector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new NVector2(GroundWidth, 1);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < Bodies; i++)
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
    private static (AWorld, List<ABody>) BuildBare()
    {
        var world = new AWorld(new AVector2(0, -9.81f));
        var bodies = new List<ABody>();
        for (int i = 0; i < Bodies; i++)
        {
            var p = Spot(i);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0, ABodyType.Dynamic);
            body.AngularDamping = 0.05f;
            bodies.Add(body);
        }
        var ground = world.CreateBody(new AVector2(0, -0.5f), 0, ABodyType.Static);
        ground.CreateFixture(Box(GroundWidth, 1)).Friction = Friction;
        for (int i = 0; i < Bodies; i++)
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
