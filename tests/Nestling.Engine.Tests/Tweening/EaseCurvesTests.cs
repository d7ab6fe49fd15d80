/*
 * Checks the easing functions, which map progress 0..1 to a share of the way, from three sides:
 * their end points, their value at half time, and the symmetry within each In, Out and InOut
 * family. Evaluate is called directly, so no world or host is needed.
 */
namespace Nestling.Engine.Tests.Tweening;

public sealed class EaseCurvesTests
{
    /// <summary>
    /// Read from the enum, so a new Ease value gets the end point checks by itself; the two tables
    /// further down need their rows added by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases
    {
        get
        {
            var data = new TheoryData<Ease>();
            foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        // Compared without a tolerance: a tween has to start and finish exactly on its values.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // and gets there continuously: no jump near either end (circular curves are steepest there)
        Assert.InRange(EaseCurves.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        // The band has to let the circular curves through: OutCirc at 1e-4 is about sqrt(2 * 1e-4)
        // = 0.014, and InCirc is as far from 1 at this end.
        Assert.InRange(EaseCurves.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    /// <summary>
    /// The power curves give 0.5 to the nth, so InCubic is 0.125 and OutCubic 1 - 0.125 = 0.875.
    /// Back and Elastic leave the 0..1 range on purpose, and the InOut curves pass through 0.5
    /// because their halves meet there.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Halfway_values(Ease ease, float expected)
        => Assert.Equal(expected, EaseCurves.Evaluate(ease, 0.5f), 1e-4);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_mirrors_In_and_InOut_is_In_then_Out(Ease @in, Ease @out, Ease inOut)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // Out is In turned by half a circle. For Quad at t = 0.25: 1 - 0.75 * 0.75 = 0.4375.
            Assert.Equal(1f - EaseCurves.Evaluate(@in, 1f - t), EaseCurves.Evaluate(@out, t), 1e-4);
            // Each half is squeezed to half the time and half the height. For Quad, t = 0.25 gives
            // In(0.5) / 2 = 0.125 and t = 0.75 gives 0.5 + Out(0.5) / 2 = 0.875. Both branches
            // give 0.5 at the seam, so rounding in the summed t does no harm there.
            float expectedInOut = t < 0.5f
                ? EaseCurves.Evaluate(@in, 2f * t) / 2f
                : 0.5f + EaseCurves.Evaluate(@out, 2f * t - 1f) / 2f;
            // InOutBack and InOutElastic have their own overshoot and period: only their mirror symmetry is compared
            if (inOut is Ease.InOutBack or Ease.InOutElastic) expectedInOut = 1f - EaseCurves.Evaluate(inOut, 1f - t);
            Assert.Equal(expectedInOut, EaseCurves.Evaluate(inOut, t), 1e-4);
        }
    }
}
