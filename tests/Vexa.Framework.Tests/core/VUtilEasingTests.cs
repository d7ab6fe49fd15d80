/*
 * Pins the numeric output of VUtil.GetEaseCurveValue and its inverse, so that a change to a curve
 * formula shows up as a failed number. Tabulated points check the shape inside each curve, while a
 * generated list of the enum members drives the checks at the ends and beyond them. Two further
 * theories fix exact results at special points and the fallback for numbers that name no curve.
 * The tests are pure calls that share no state, so they can run in any order.
 */
namespace Vexa.Tests.core;

/// <summary>
/// In the Points rows the columns are curve, time t, time scale x, offset y and expected result,
/// and for nearly all curves the result is curve(t * x) + y. For EaseInQuad at 0.4, 0.8, 0.25 the
/// scaled time is 0.32, its square is 0.1024, and adding 0.25 gives the 0.378 in the table. The
/// offset is added after the curve, so results may leave the range 0 to 1. The scaled times 0.3,
/// 0.32 and 0.54 reach both halves of the InOut curves.
/// </summary>
public sealed class VUtilEasingTests
{
    // Reference values worked out in double precision from the curve formulas, at points inside each
    // curve and with a time scale and offset other than the defaults.
    public static TheoryData<eEaseCurveType, float, float, float, float> Points => new()
    {
        { eEaseCurveType.EaseInSine, 0.3f, 1f, 0f, 0.1089935f },
        { eEaseCurveType.EaseInSine, 0.4f, 0.8f, 0.25f, 0.3736933f },
        { eEaseCurveType.EaseInSine, 0.6f, 0.9f, -0.5f, -0.1613119f },
        { eEaseCurveType.EaseOutSine, 0.3f, 1f, 0f, 0.4539905f },
        { eEaseCurveType.EaseOutSine, 0.4f, 0.8f, 0.25f, 0.7317537f },
        { eEaseCurveType.EaseOutSine, 0.6f, 0.9f, -0.5f, 0.2501111f },
        { eEaseCurveType.EaseInOutSine, 0.3f, 1f, 0f, 0.2061074f },
        { eEaseCurveType.EaseInOutSine, 0.4f, 0.8f, 0.25f, 0.4820866f },
        { eEaseCurveType.EaseInOutSine, 0.6f, 0.9f, -0.5f, 0.0626666f },
        { eEaseCurveType.EaseInQuad, 0.3f, 1f, 0f, 0.0900000f },
        { eEaseCurveType.EaseInQuad, 0.4f, 0.8f, 0.25f, 0.3780000f },
        { eEaseCurveType.EaseInQuad, 0.6f, 0.9f, -0.5f, -0.1760000f },
        { eEaseCurveType.EaseOutQuad, 0.3f, 1f, 0f, 0.5100000f },
        { eEaseCurveType.EaseOutQuad, 0.4f, 0.8f, 0.25f, 0.7876000f },
        { eEaseCurveType.EaseOutQuad, 0.6f, 0.9f, -0.5f, 0.2884000f },
        { eEaseCurveType.EaseInOutQuad, 0.3f, 1f, 0f, 0.1800000f },
        { eEaseCurveType.EaseInOutQuad, 0.4f, 0.8f, 0.25f, 0.5060000f },
        { eEaseCurveType.EaseInOutQuad, 0.6f, 0.9f, -0.5f, 0.0768000f },
        { eEaseCurveType.EaseInCubic, 0.3f, 1f, 0f, 0.0270000f },
        { eEaseCurveType.EaseInCubic, 0.4f, 0.8f, 0.25f, 0.3012000f },
        { eEaseCurveType.EaseInCubic, 0.6f, 0.9f, -0.5f, -0.3056000f },
        { eEaseCurveType.EaseOutCubic, 0.3f, 1f, 0f, 0.6570000f },
        { eEaseCurveType.EaseOutCubic, 0.4f, 0.8f, 0.25f, 0.9355680f },
        { eEaseCurveType.EaseOutCubic, 0.6f, 0.9f, -0.5f, 0.4026640f },
        { eEaseCurveType.EaseInOutCubic, 0.3f, 1f, 0f, 0.1080000f },
        { eEaseCurveType.EaseInOutCubic, 0.4f, 0.8f, 0.25f, 0.4548000f },
        { eEaseCurveType.EaseInOutCubic, 0.6f, 0.9f, -0.5f, 0.1106560f },
        { eEaseCurveType.EaseInQuart, 0.3f, 1f, 0f, 0.0081000f },
        { eEaseCurveType.EaseInQuart, 0.4f, 0.8f, 0.25f, 0.2704800f },
        { eEaseCurveType.EaseInQuart, 0.6f, 0.9f, -0.5f, -0.3833600f },
        { eEaseCurveType.EaseOutQuart, 0.3f, 1f, 0f, 0.7599000f },
        { eEaseCurveType.EaseOutQuart, 0.4f, 0.8f, 0.25f, 1.0361862f },
        { eEaseCurveType.EaseOutQuart, 0.6f, 0.9f, -0.5f, 0.4552254f },
        { eEaseCurveType.EaseInOutQuart, 0.3f, 1f, 0f, 0.0648000f },
        { eEaseCurveType.EaseInOutQuart, 0.4f, 0.8f, 0.25f, 0.4138400f },
        { eEaseCurveType.EaseInOutQuart, 0.6f, 0.9f, -0.5f, 0.1418035f },
        { eEaseCurveType.EaseInQuint, 0.3f, 1f, 0f, 0.0024300f },
        { eEaseCurveType.EaseInQuint, 0.4f, 0.8f, 0.25f, 0.2581920f },
        { eEaseCurveType.EaseInQuint, 0.6f, 0.9f, -0.5f, -0.4300160f },
        { eEaseCurveType.EaseOutQuint, 0.3f, 1f, 0f, 0.8319300f },
        { eEaseCurveType.EaseOutQuint, 0.4f, 0.8f, 0.25f, 1.1046066f },
        { eEaseCurveType.EaseOutQuint, 0.6f, 0.9f, -0.5f, 0.4794037f },
        { eEaseCurveType.EaseInOutQuint, 0.3f, 1f, 0f, 0.0388800f },
        { eEaseCurveType.EaseInOutQuint, 0.4f, 0.8f, 0.25f, 0.3810720f },
        { eEaseCurveType.EaseInOutQuint, 0.6f, 0.9f, -0.5f, 0.1704592f },
        { eEaseCurveType.EaseInExpo, 0.3f, 1f, 0f, 0.0078125f },
        { eEaseCurveType.EaseInExpo, 0.4f, 0.8f, 0.25f, 0.2589742f },
        { eEaseCurveType.EaseInExpo, 0.6f, 0.9f, -0.5f, -0.4587654f },
        { eEaseCurveType.EaseOutExpo, 0.3f, 1f, 0f, 0.8750000f },
        { eEaseCurveType.EaseOutExpo, 0.4f, 0.8f, 0.25f, 1.1411812f },
        { eEaseCurveType.EaseOutExpo, 0.6f, 0.9f, -0.5f, 0.4763169f },
        { eEaseCurveType.EaseInOutExpo, 0.3f, 1f, 0f, 0.0312500f },
        { eEaseCurveType.EaseInOutExpo, 0.4f, 0.8f, 0.25f, 0.2912346f },
        { eEaseCurveType.EaseInOutExpo, 0.6f, 0.9f, -0.5f, 0.2128254f },
        { eEaseCurveType.EaseInCirc, 0.3f, 1f, 0f, 0.0460608f },
        { eEaseCurveType.EaseInCirc, 0.4f, 0.8f, 0.25f, 0.3025825f },
        { eEaseCurveType.EaseInCirc, 0.6f, 0.9f, -0.5f, -0.3416650f },
        { eEaseCurveType.EaseOutCirc, 0.3f, 1f, 0f, 0.7141428f },
        { eEaseCurveType.EaseOutCirc, 0.4f, 0.8f, 0.25f, 0.9832121f },
        { eEaseCurveType.EaseOutCirc, 0.6f, 0.9f, -0.5f, 0.3879189f },
        { eEaseCurveType.EaseInOutCirc, 0.3f, 1f, 0f, 0.1000000f },
        { eEaseCurveType.EaseInOutCirc, 0.4f, 0.8f, 0.25f, 0.3658125f },
        { eEaseCurveType.EaseInOutCirc, 0.6f, 0.9f, -0.5f, 0.1959592f },
        { eEaseCurveType.EaseInBack, 0.3f, 1f, 0f, -0.0801995f },
        { eEaseCurveType.EaseInBack, 0.4f, 0.8f, 0.25f, 0.1705187f },
        { eEaseCurveType.EaseInBack, 0.6f, 0.9f, -0.5f, -0.5261248f },
        { eEaseCurveType.EaseOutBack, 0.3f, 1f, 0f, 0.9071323f },
        { eEaseCurveType.EaseOutBack, 0.4f, 0.8f, 0.25f, 1.1873474f },
        { eEaseCurveType.EaseOutBack, 0.6f, 0.9f, -0.5f, 0.5970933f },
        { eEaseCurveType.EaseInOutBack, 0.3f, 1f, 0f, -0.0788335f },
        { eEaseCurveType.EaseInOutBack, 0.4f, 0.8f, 0.25f, 0.1897545f },
        { eEaseCurveType.EaseInOutBack, 0.6f, 0.9f, -0.5f, 0.1985093f },
        { eEaseCurveType.EaseInElastic, 0.3f, 1f, 0f, -0.0039062f },
        { eEaseCurveType.EaseInElastic, 0.4f, 0.8f, 0.25f, 0.2490619f },
        { eEaseCurveType.EaseInElastic, 0.6f, 0.9f, -0.5f, -0.5403335f },
        { eEaseCurveType.EaseOutElastic, 0.3f, 1f, 0f, 0.8750000f },
        { eEaseCurveType.EaseOutElastic, 0.4f, 0.8f, 0.25f, 1.1505891f },
        { eEaseCurveType.EaseOutElastic, 0.6f, 0.9f, -0.5f, 0.4926815f },
        { eEaseCurveType.EaseInOutElastic, 0.3f, 1f, 0f, 0.0239389f },
        { eEaseCurveType.EaseInOutElastic, 0.4f, 0.8f, 0.25f, 0.2627422f },
        { eEaseCurveType.EaseInOutElastic, 0.6f, 0.9f, -0.5f, 0.3741109f },
        { eEaseCurveType.EaseInBounce, 0.3f, 1f, 0f, 0.0693750f },
        { eEaseCurveType.EaseInBounce, 0.4f, 0.8f, 0.25f, 0.3631000f },
        { eEaseCurveType.EaseInBounce, 0.6f, 0.9f, -0.5f, -0.3052250f },
        { eEaseCurveType.EaseOutBounce, 0.3f, 1f, 0f, 0.6806250f },
        { eEaseCurveType.EaseOutBounce, 0.4f, 0.8f, 0.25f, 1.1280000f },
        { eEaseCurveType.EaseOutBounce, 0.6f, 0.9f, -0.5f, 0.2702500f },
        { eEaseCurveType.EaseInOutBounce, 0.3f, 1f, 0f, 0.0450000f },
        { eEaseCurveType.EaseInOutBounce, 0.4f, 0.8f, 0.25f, 0.2599500f },
        { eEaseCurveType.EaseInOutBounce, 0.6f, 0.9f, -0.5f, 0.0242000f },
    };

    /// <summary>
    /// Both sides are rounded to four decimals, which absorbs the difference between float results
    /// and the double-precision table. EaseOutBounce is the exception to scaling the time: there x
    /// multiplies the squared term, and the piece is picked by the unscaled t. At 0.4, 0.8, 0.25
    /// that is 7.5625 * (0.4 - 1.5 / 2.75)² * 0.8 + 0.75 + 0.25 = 1.128. EaseInBounce and
    /// EaseInOutBounce do scale the time, so simplifying one bounce curve into another changes
    /// these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Curves_give_their_values_inside(eEaseCurveType curve, float t, float x, float y, float expected)
        => Assert.Equal(expected, VUtil.GetEaseCurveValue(curve, t, x, y), 4);

    /// <summary>
    /// Builds the list from the enum itself, so a curve added between EaseInSine and Max gets the
    /// end-point checks without an edit here. It still needs its own rows in Points.
    /// </summary>
    public static TheoryData<eEaseCurveType> Curves()
    {
        var data = new TheoryData<eEaseCurveType>();
        // Stepping with ++ adds one to the underlying number, so the enum values must run without
        // gaps up to Max, which is excluded as the end marker.
        for (var c = eEaseCurveType.EaseInSine; c < eEaseCurveType.Max; c++) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_runs_from_0_to_1_and_clamps_the_time_outside(eEaseCurveType curve)
    {
        // Scale and offset are left at their defaults here, because the 0-to-1 range holds only
        // for an unscaled, unshifted curve. The tolerance allows for rounding in the trigonometric
        // and power curves.
        Assert.Equal(0f, VUtil.GetEaseCurveValue(curve, 0f), 4);
        Assert.Equal(1f, VUtil.GetEaseCurveValue(curve, 1f), 4);
        // No tolerance is given: a time past an end is pulled back to that end before the curve is
        // worked out, so both calls must give the identical float.
        Assert.Equal(VUtil.GetEaseCurveValue(curve, 1f), VUtil.GetEaseCurveValue(curve, 1.5f));
        Assert.Equal(VUtil.GetEaseCurveValue(curve, 0f), VUtil.GetEaseCurveValue(curve, -0.2f));
        // The inverse is one minus the finished value, offset included, and not the curve run at 1
        // - t. For EaseInQuad the scaled time is 0.315, the value 0.099225 + 0.1 = 0.199225, and
        // the inverse 0.800775.
        Assert.Equal(1f - VUtil.GetEaseCurveValue(curve, 0.35f, 0.9f, 0.1f), VUtil.GetEaseCurveInverseValue(curve, 0.35f, 0.9f, 0.1f));
    }

    /// <summary>
    /// Compares without tolerance. The Expo and Elastic rows show that their fixed ends are decided
    /// on the unscaled t and returned before the offset is added: EaseInOutExpo at t = 1 with scale
    /// 0.5 and offset 3 must give 1, whereas the scaled time 0.5 would lead to 0.5 + 3 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(eEaseCurveType.EaseInQuart, 0.5f, 1f, 0f, 0.0625f)]
    [InlineData(eEaseCurveType.EaseInCubic, 0.5f, 1f, 0f, 0.125f)]
    [InlineData(eEaseCurveType.EaseInExpo, 0f, 2f, 5f, 0f)]         // the offset is not added at this end
    [InlineData(eEaseCurveType.EaseOutElastic, 1f, 2f, 5f, 1f)]     // nor at this one
    [InlineData(eEaseCurveType.EaseInOutExpo, 1f, 0.5f, 3f, 1f)]
    [InlineData(eEaseCurveType.EaseInElastic, 0f, 3f, -2f, 0f)]
    [InlineData(eEaseCurveType.EaseOutExpo, 1f, 0.5f, 3f, 1f)]
    [InlineData(eEaseCurveType.EaseInOutSine, 0f, 1f, 5f, 5f)]      // other curves do add it
    public void Exact_values_at_the_listed_points(eEaseCurveType curve, float t, float x, float y, float expected)
        => Assert.Equal(expected, VUtil.GetEaseCurveValue(curve, t, x, y));

    /// <summary>
    /// C# lets any int be cast to an enum, so such numbers can reach the function. They must fall
    /// back to the sine-in curve with scale and offset still applied, here about 0.2886, and must
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(30)]
    [InlineData(-1)]
    public void Unknown_curve_types_follow_sine_in(int type)
        => Assert.Equal(VUtil.GetEaseCurveValue(eEaseCurveType.EaseInSine, 0.3f, 0.9f, 0.2f),
            VUtil.GetEaseCurveValue((eEaseCurveType)type, 0.3f, 0.9f, 0.2f));
}
