/*
 * Pins down VUtil's arithmetic, angle, geometry and random helpers, the small timer, lerp and bit
 * mask types, and the helpers that destroy children or reset transforms. Most tests are tables of
 * inputs and expected results with no scene at all; those that need game objects open a
 * HeadlessHost for their own duration. The id counter, VUtil.random and EngineRandom are shared
 * static state, so tests that depend on random values set the seed first. The common collection
 * keeps xUnit from running these classes in parallel with each other.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VUtilTests
{
    [Fact]
    public void Ids_start_after_1000_and_follow_the_counter()
    {
        // The id counter is static and other tests may have advanced it, so the starting value is
        // read from a separately loaded copy of the assembly. Types in that copy differ from the
        // referenced VUtil, hence the calls by reflection.
        var fresh = Startup.FreshCopyOf(typeof(VUtil).Assembly).GetType(typeof(VUtil).FullName!)!;
        long Draw() => (long)fresh.GetMethod(nameof(VUtil.CreateUniqueId), Type.EmptyTypes)!.Invoke(null, null)!;
        Assert.Equal(1001, Draw());
        Assert.Equal(1002, Draw());
        // The 32-bit ids still begin at 1001 after two 64-bit draws, so the two kinds count
        // separately.
        Assert.Equal(1001, (int)fresh.GetMethod(nameof(VUtil.CreateUniqueId32))!.Invoke(null, null)!);

        Assert.Equal(5, VUtil.SetUniqueIndex(5));
        Assert.Equal(6, VUtil.CreateUniqueId());
        // The counter moves on to 7 and the argument is added on top: 100 + 7.
        Assert.Equal(107, VUtil.CreateUniqueId(100));
    }

    /// <summary>
    /// The step is speed times dt, taken toward the target from either side: from 5 down to 0, 2 *
    /// 0.1 gives 4.8. A step that would overshoot returns the target itself.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0.5f, 0.5f, 0.5f)]   // the step of 1 would pass the target
    [InlineData(0, 2, 0.1f, 5, 0.2f)]
    [InlineData(5, 2, 0.1f, 0, 4.8f)]
    [InlineData(3, 2, 0.1f, 3, 3)]
    [InlineData(1, 2, 0.5f, 2, 2)]         // a step exactly as long as the gap lands by adding
    public void IncrementValueTowardTarget_steps_without_passing(float current, float speed, float dt, float target, float expected)
        => Assert.Equal(expected, VUtil.IncrementValueTowardTarget(current, speed, dt, target), 5);

    [Fact]
    public void IncrementVectorLengthTowardTargetLength_keeps_the_direction()
    {
        // The vector (3, 0, 4) has length 5 and grows by 1 * 1 to 6, while its direction keeps the
        // x share of 3 / 5.
        var v = VUtil.IncrementVectorLengthTowardTargetLength(new Vector3(3, 0, 4), 1, 1, 10);
        Assert.Equal(6f, v.Length(), 5);
        Assert.Equal(0.6f, v.X / 6f, 5);
    }

    /// <summary>
    /// The turn is the short difference plus a 45 degree lead, scaled by speed * dt. From 350 to 10
    /// that is (20 + 45) * 0.1 = 6.5, giving 356.5. Results are not wrapped, so reaching 10 from
    /// 350 reads 370. With no difference there is no lead either.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 1, 0.1f, 356.5f)]   // through 0, not back through 180
    [InlineData(10, 350, 1, 0.1f, 3.5f)]
    [InlineData(350, 10, 1, 1, 370)]         // the step passed the target: the target is taken
    [InlineData(0, 170, 1, 0.5f, 72.5f)]     // the lead (215) is folded back inside half a turn (145)
    [InlineData(40, 40, 5, 1, 40)]
    public void LerpAngle_turns_the_short_way_with_a_lead(float current, float target, float speed, float dt, float expected)
        => Assert.Equal(expected, VUtil.LerpAngle(current, target, speed, dt), 3);

    /// <summary>
    /// RestrictAngle adds or subtracts 360 once an angle is beyond a full turn, RestrictInnerAngle
    /// once it is beyond half a turn. So -190 stays as it is in the first and becomes 170 in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(-400, -40, -40)]
    [InlineData(400, 40, 40)]
    [InlineData(-190, -190, 170)]
    [InlineData(190, 190, -170)]
    [InlineData(-800, -440, -440)]           // one turn at most
    public void Angles_are_brought_back_by_one_turn(float a, float restricted, float inner)
    {
        Assert.Equal(restricted, VUtil.RestrictAngle(a), 3);
        Assert.Equal(inner, VUtil.RestrictInnerAngle(a), 3);
    }

    /// <summary>
    /// Only angles beyond a full turn are wrapped, so 200 is clamped to 90 rather than read as
    /// -160. With reversed bounds 50 lies below the minimum of 90 and returns it; the bounds are
    /// not swapped, which would have left 50.
    /// </summary>
    [Theory]
    [InlineData(-400, -90, 90, -40)]
    [InlineData(400, -90, 90, 40)]
    [InlineData(200, -90, 90, 90)]
    [InlineData(50, 90, -90, 90)]            // bounds in the wrong order do not throw
    public void ClampAngle_wraps_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, VUtil.ClampAngle(angle, min, max), 3);

    /// <summary>
    /// The two limits are offsets from the current angle, and the result is expressed in the turn
    /// nearest to it. From 0 with limits of ±30, 100 is cut to 30 and -100 to -30.
    /// </summary>
    [Theory]
    [InlineData(170, -170, -30, 30, 190)]    // -170 is 190 seen from 170: inside [140, 200]
    [InlineData(0, 100, -30, 30, 30)]
    [InlineData(0, -100, -30, 30, -30)]
    public void RestrictAngleBetween_clamps_around_the_current_angle(float current, float angle, float first, float second, float expected)
        => Assert.Equal(expected, VUtil.RestrictAngleBetween(current, angle, first, second), 3);

    /// <summary>
    /// Measured from the x axis in degrees; the zero vector has no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, 0, 0)]
    public void Angle_between_vectors(float x, float y, float expected)
        => Assert.Equal(expected, VUtil.Angle(new Vector3(x, y, 0)), 3);

    /// <summary>
    /// The angle runs counterclockwise from up, so left is 90 and right is 270. Both points are
    /// shifted by (2, 2) to show that only their difference counts.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 270)]
    [InlineData(-1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, -1, 135)]
    public void Angle360_is_the_z_turn_from_up(float x, float y, float expected)
        => Assert.Equal(expected, VUtil.Angle360(new Vector3(2, 2, 0), new Vector3(2 + x, 2 + y, 0)), 2);

    /// <summary>
    /// Yaw is measured from +Z toward +X. Pitch is measured down from straight up, so a level
    /// vector has 90, one pointing up 0, and one sloping 45 degrees below the horizon 135.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 90, 90)]
    [InlineData(-1, 0, 0, 270, 90)]
    [InlineData(0, 0, 1, 0, 90)]
    [InlineData(0, 5, 0, 0, 0)]
    [InlineData(0, -1, -1, 180, 135)]
    public void VectorToEuler_gives_yaw_and_pitch(float x, float y, float z, float yaw, float pitch)
    {
        var e = VUtil.VectorToEuler(new Vector3(x, y, z));
        Assert.Equal(yaw, e.X, 2);
        Assert.Equal(pitch, e.Y, 2);
    }

    [Fact]
    public void AngleToDirection_turns_the_forward_axis()
    {
        AssertNear(Vector3.UnitX, VUtil.AngleToDirection(90));
        // Pitch counts from the horizon here and negative values point up, unlike the pitch
        // VectorToEuler returns. The results of one cannot be passed straight to the other.
        AssertNear(Vector3.UnitY, VUtil.AngleToDirection(0, -90));
        AssertNear(-Vector3.UnitZ, VUtil.AngleToDirection(180, 0));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Planar_lengths_and_lines()
    {
        Assert.Equal(5f, VUtil.VectorXYLength(new Vector3(3, 4, 12)));
        Assert.Equal(5f, VUtil.DistanceXZ(new Vector3(1, 50, 1), new Vector3(4, -9, 5)));
        // Two equal points have no direction, and the result is the zero vector rather than NaN.
        Assert.Equal(Vector3.Zero, VUtil.MakeDirection(Vector3.One, Vector3.One));
        AssertNear(new Vector3(0.6f, 0, 0.8f), VUtil.MakeDirectionXZ(Vector3.Zero, new Vector3(3, 7, 4)));
        // The result is how far along the line the point projects: 2 here, although the point lies
        // 3 units off the line. A projection past the end, 11 on a line of length 10, returns -1.
        Assert.Equal(2f, VUtil.DistanceToLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(2, 3, 0)), 5);
        Assert.Equal(-1f, VUtil.DistanceToLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(11, 0, 0)), 5);
    }

    /// <summary>
    /// Each row gives the first sphere's velocity and position, the expected hit and the time. The
    /// second sphere rests at (10, 0, 0), so in the first row a gap of 10 - 2 closes at speed 1 in
    /// 8. Spheres that overlap from the start report time 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Spheres => new()
    {
        { new Vector3(1, 0, 0), Vector3.Zero, true, 8f },          // closing head-on from 10 apart, radii 1 + 1
        { new Vector3(-1, 0, 0), Vector3.Zero, false, -1f },       // moving apart
        { new Vector3(1, 0, 0), new Vector3(0, 5, 0), false, -1f },// passing wide of each other
        { Vector3.Zero, Vector3.Zero, false, -1f },                // not moving
        { new Vector3(1, 0, 0), new Vector3(9, 0, 0), true, 0f },  // already touching
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void SphereCollisionDetect_finds_the_first_contact(Vector3 v1, Vector3 offset, bool hits, float expectedT)
    {
        // Starts at -1 because a miss is expected to read -1 afterwards.
        float t = -1f;
        bool hit = VUtil.SphereCollisionDetect(v1, offset, 1f, Vector3.Zero, new Vector3(10, 0, 0), 1f, ref t);
        Assert.Equal(hits, hit);
        Assert.Equal(expectedT, t, 4);
    }

    /// <summary>
    /// The skip argument is an index to leave out, not a value: skipping index 1 drops the 9 and
    /// leaves 5. An index of 99 skips nothing. Without a positive element the result is 0 at index
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 9, 5 }, 99, 9, 1)]
    [InlineData(new[] { 3, 9, 5 }, 1, 5, 2)]
    [InlineData(new[] { 0, -4 }, 99, 0, 0)]
    public void GetMax_finds_the_largest_positive_element(int[] array, int skip, int expected, int expectedIndex)
    {
        int index = -1;
        Assert.Equal(expected, VUtil.GetMax(array, ref index, skip));
        Assert.Equal(expectedIndex, index);
    }

    // ---- random values ----

    [Fact]
    public void Equal_bounds_and_short_lists_draw_nothing()
    {
        EngineRandom.InitState(11);
        // The first value after seeding serves as a probe. If either RandomRange call below drew a
        // number, the later read would return the second value of the sequence.
        float first = EngineRandom.Value;
        EngineRandom.InitState(11);
        Assert.Equal(3, VUtil.RandomRange(3, 3));
        Assert.Equal(2.5f, VUtil.RandomRange(2.5f, 2.5f));
        Assert.Equal(first, EngineRandom.Value);

        VUtil.random = new System.Random(5);
        // The same probe for VUtil.random, which the list shuffle draws from: lists of zero or one
        // element must leave the generator untouched.
        int expected = new System.Random(5).Next();
        var one = new List<int> { 7 };
        VUtil.Shuffle(new List<int>());
        VUtil.Shuffle(one);
        Assert.Equal([7], one);
        Assert.Equal(expected, VUtil.random.Next());
    }

    [Fact]
    public void Random_ranges_keep_their_bounds()
    {
        EngineRandom.InitState(3);
        var ints = Enumerable.Range(0, 2000).Select(_ => VUtil.RandomRange(-2, 3)).ToHashSet();
        // The integer upper bound is exclusive, so 3 never appears, while 2000 draws are enough to
        // show all five allowed values.
        Assert.Equal([-2, -1, 0, 1, 2], ints.Order());
        var floats = Enumerable.Range(0, 2000).Select(_ => VUtil.RandomRange(1f, 1.5f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 1f, 1.5f));
        var box = Enumerable.Range(0, 500).Select(_ => VUtil.RandomVectorXZ(new Vector3(10, 1, 0), 4f, 2f)).ToArray();
        // The sizes are full extents around the centre, so 4 and 2 allow ±2 in x and ±1 in z, and
        // y is passed through.
        Assert.All(box, p => Assert.True(p.Y == 1 && Math.Abs(p.X - 10) <= 2 && Math.Abs(p.Z) <= 1, p.ToString()));
    }

    [Fact]
    public void Points_of_a_box_lie_inside_it_in_world_space()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(10, 5, 0);
        go.Transform.Rotation = MathX.RotationZ(90);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 2);
        box.Offset = new Vector2(1, 0);
        EngineRandom.InitState(8);
        var points = Enumerable.Range(0, 300).Select(_ => VUtil.RandomRange(box)).ToArray();
        // turned a quarter: the 4-wide side runs along y, the offset moves the centre to (10, 6)
        Assert.All(points, p => Assert.True(Math.Abs(p.X - 10) <= 1.0001f && Math.Abs(p.Y - 6) <= 2.0001f, p.ToString()));
        // The allowed y range is 4 to 8, so points near both ends show that the long side really
        // is sampled along y.
        Assert.Contains(points, p => p.Y > 7.5f);
        Assert.Contains(points, p => p.Y < 4.5f);
    }

    [Fact]
    public void Shuffles_keep_every_element()
    {
        VUtil.random = new System.Random(9);
        var list = Enumerable.Range(0, 20).ToList();
        VUtil.Shuffle(list);
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        // The array overload draws from EngineRandom and the list overload from VUtil.random, so
        // each needs its own seed to be repeatable.
        EngineRandom.InitState(4);
        var array = Enumerable.Range(0, 20).ToArray();
        VUtil.Shuffle(array);
        Assert.NotEqual(Enumerable.Range(0, 20), array);
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
        // An empty array must be accepted even with a range that reaches beyond it.
        VUtil.Shuffle(Array.Empty<int>(), 0, 5);
    }

    // ---- helpers ----

    [Theory]
    [InlineData(1f, new[] { 0.5f, 0.5f, 0.25f, 0.75f, 0.01f }, new[] { false, false, true, false, true })]
    [InlineData(0.5f, new[] { 1.25f, 0.125f, 0.125f, 0.0625f }, new[] { true, false, false, true })]
    [InlineData(0f, new[] { 0.1f, 0.1f, 0f }, new[] { true, true, false })]
    public void TimerHelper_fires_once_past_each_interval(float interval, float[] steps, bool[] expected)
    {
        // Fires only when the elapsed time exceeds the interval, not when it equals it, and keeps
        // the remainder. In the first row 1.25 leaves 0.25, 0.75 brings it to exactly 1, and 0.01
        // fires. One step past several intervals fires once: 1.25 at interval 0.5 leaves 0.25.
        var timer = new TimerHelper(interval);
        Assert.Equal(expected, steps.Select(timer.Update));
    }

    [Fact]
    public void LerpHelper_runs_one_unit_of_time_then_holds()
    {
        var lerp = new LerpHelper();
        lerp.SetTarget(0, 10);
        Assert.Equal(2.5f, lerp.Lerp(0.25f));
        Assert.Equal(10f, lerp.Lerp(2f));
        Assert.Equal(10f, lerp.Value);
        // A new target restarts the clock, which had run past 1, so half a unit gives the midpoint
        // 5.
        lerp.SetTarget(10, 0);
        Assert.Equal(5f, lerp.Lerp(0.5f));
    }

    /// <summary>
    /// A flag of zero is never set, even though a plain comparison of the masked bits would call it
    /// so.
    /// </summary>
    [Theory]
    [InlineData(0b1011, 0b0011, true)]
    [InlineData(0b1011, 0b0110, false)]
    [InlineData(0b1011, 0, false)]
    [InlineData(0, 0, false)]
    public void IsMaskSet_needs_every_bit(int flags, int flag, bool expected)
    {
        Assert.Equal(expected, VBitMask.IsMaskSet(flags, flag));
        // The same bits moved above the low 32 would be lost if the long overload narrowed its
        // arguments.
        Assert.Equal(expected, VBitMask.IsMaskSet((long)flags << 32, (long)flag << 32));
    }

    [Fact]
    public void Masks_set_and_unset_bits()
    {
        int flags = 0b0001;
        VBitMask.SetMask(ref flags, 0b0110);
        // Setting gives 0b0111; clearing 0b0011 then leaves 0b0100, and clearing a bit removes it
        // whatever else is set.
        VBitMask.UnsetMask(ref flags, 0b0011);
        Assert.Equal(0b0100, flags);
        long wide = 1L << 40;
        VBitMask.SetMask(ref wide, 1L << 50);
        VBitMask.UnsetMask(ref wide, 1L << 40);
        Assert.Equal(1L << 50, wide);
    }

    // ---- scene objects ----

    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so entries outlive a test and have to be cleared before a test relies on the
        /// log.
        /// </summary>
        public static readonly List<string> Log = new();
        protected override void Awake() => Log.Add($"{Name}.Awake");
        protected override void OnDisable() => Log.Add($"{Name}.OnDisable");
        protected override void OnDestroy() => Log.Add($"{Name}.OnDestroy");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyAllChildren_leaves_the_parent_without_children_at_once(bool immediate)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var kept = new GameObject("sibling");
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var c = new GameObject($"c{i}");
            c.Transform.SetParent(parent.Transform);
            return c;
        }).ToArray();

        VUtil.DestroyAllChildren(parent, immediate);
        // The children must be detached before the call returns, even when their destruction waits
        // for the next step.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(immediate, children.All(c => c.IsDestroyed));
        host.Step();
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(parent.IsDestroyed);
        // Detached children would become roots if they were merely unparented, so none may remain
        // there after the step.
        Assert.DoesNotContain(host.World.Roots, r => r.Name.StartsWith('c'));
        Assert.Contains(kept, host.World.Roots);
    }

    [Fact]
    public void Children_of_an_inactive_parent_do_not_wake_while_they_wait_for_destruction()
    {
        using var host = new HeadlessHost();
        Probe.Log.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child is active in itself and sleeps only because of its parent. Detaching it must
        // not wake it, since Awake would then run on an object about to be destroyed.
        child.AddComponent<Probe>();

        VUtil.DestroyAllChildren(parent.Transform);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Empty(Probe.Log);
    }

    [Fact]
    public void ResetTransform_clears_the_local_placement()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("moved");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = MathX.RotationZ(30);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        // With scale off only position and rotation are reset; the default call below resets the
        // scale to one too.
        VUtil.ResetTransform(go.Transform, scale: false);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, new Vector3(2, 2, 2)),
            (go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale));
        VUtil.ResetTransform(go.Transform);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }
}
