using System.Numerics;

namespace Nestling.Engine.Tests.Tweening;

[Collection("engine")]
public sealed class TransformTweensTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly Transform _t = new GameObject("guide").Transform;

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Jump_in_place_rises_by_the_offset_plus_the_arc_and_lands_each_loop()
    {
        // the arrow of the path guide: up 1 unit, hop 0.5 high, one hop a second, forever
        _t.Position = new Vector3(2, 3, 0);
        _t.TweenJump(new Vector3(2, 4, 0), 0.5f, 1, 1f).SetEase(Ease.Linear).SetLoops(-1);
        _host.Step(10); // 0.5 s: halfway up and at the top of the hop
        Near(new Vector3(2, 4, 0), _t.Position);
        _host.Step(10); // 1.0 s: a loop ended, the next starts from the first start again
        Near(new Vector3(2, 3, 0), _t.Position);
        _host.Step(5); // 1.25 s
        Near(new Vector3(2, 3.25f + 0.375f, 0), _t.Position);
    }

    [Fact]
    public void Several_jumps_land_between_hops()
    {
        _t.TweenJump(new Vector3(4, 0, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        _host.Step(5); // 0.25 s: top of the first hop
        Near(new Vector3(1, 1, 0), _t.Position);
        _host.Step(5); // 0.5 s: landing between hops
        Near(new Vector3(2, 0, 0), _t.Position);
    }

    [Theory]
    // vibrato, elasticity, progress, share of the punch
    [InlineData(1, 0f, 0.5f, 1f)] // one swing: out to the full punch at half time
    [InlineData(1, 0f, 0.25f, 0.70711f)]
    [InlineData(2, 1f, 0.25f, 1f)] // first of two swings
    [InlineData(2, 1f, 0.75f, -0.5f)] // second swing: the other side, half as far
    [InlineData(2, 0.5f, 0.75f, -0.25f)] // less elastic: less far past the start
    [InlineData(2, 0f, 0.75f, 0f)]
    [InlineData(4, 1f, 1f, 0f)] // back on the start at the end
    public void Punch_swings_out_and_settles(int vibrato, float elasticity, float p, float share)
    {
        _t.LocalScale = Vector3.One;
        var tween = _t.TweenPunchScale(new Vector3(1.05f), 1f, vibrato, elasticity).SetEase(Ease.Linear);
        _host.Step((int)MathF.Round(p / 0.05f));
        Near(Vector3.One + new Vector3(1.05f) * share, _t.LocalScale);
        Assert.Equal(p >= 1f, tween.IsComplete);
    }

    [Fact]
    public void Punch_position_is_relative_and_ends_where_it_began()
    {
        _t.LocalPosition = new Vector3(1, 1, 0);
        _t.TweenPunchPosition(new Vector3(0, 0.3f, 0), 0.5f, vibrato: 4);
        _host.Step(1); // 0.05 s: 40 % into the first swing of 0.125 s
        Near(new Vector3(1, 1 + 0.3f * MathF.Sin(0.4f * MathF.PI), 0), _t.LocalPosition);
        _host.Step(10);
        Near(new Vector3(1, 1, 0), _t.LocalPosition);
    }

    [Fact]
    public void Yoyo_move_goes_up_and_back_forever()
    {
        _t.LocalPosition = Vector3.Zero;
        _t.TweenLocalMove(new Vector3(0, 0.5f, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _host.Step(20);
        Near(new Vector3(0, 0.5f, 0), _t.LocalPosition);
        _host.Step(30); // 2.5 s: halfway up the third time
        Near(new Vector3(0, 0.25f, 0), _t.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 90f, 45f)]
    [InlineData(170f, 360f, 265f)] // no wrapping: the long way round when asked
    [InlineData(-90f, 0f, -45f)]
    public void RotateZ_turns_from_the_current_angle(float from, float to, float halfway)
    {
        _t.LocalRotation = MathX.RotationZ(from);
        _t.TweenRotateZ(to, 1f).SetEase(Ease.Linear);
        _host.Step(10);
        Assert.Equal(MathX.Wrap360(halfway), MathX.Wrap360(MathX.AngleZ(_t.LocalRotation)), 2);
        _host.Step(10);
        Assert.Equal(MathX.Wrap360(to), MathX.Wrap360(MathX.AngleZ(_t.LocalRotation)), 2);
    }

    [Fact]
    public void RotateZ_keeps_a_tilt_about_other_axes()
    {
        var tilt = MathX.FromEulerDegrees(30, 0, 0);
        _t.LocalRotation = tilt;
        _t.TweenRotateZ(90, 1f).Complete();
        var expected = tilt * MathX.RotationZ(90);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _t.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Move_and_scale_reach_their_ends_and_target_the_transform()
    {
        var move = _t.TweenMove(new Vector3(3, 0, 0), 0.5f);
        var scale = _t.TweenScale(2f, 0.5f).SetEase(Ease.OutBack);
        Assert.Same(_t, move.Target);
        _host.Step(10);
        Near(new Vector3(3, 0, 0), _t.Position);
        Near(new Vector3(2), _t.LocalScale);
        Assert.False(scale.IsActive);
    }
}
