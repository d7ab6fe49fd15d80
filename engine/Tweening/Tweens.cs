using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nestling.Engine;

/// <summary>
/// Making tweens in the current world, and acting on all of them. A tween plays from the frame it is made.
///
/// Anything with a getter and a setter can be tweened, so an adapter for a new widget is one line:
/// <code>
/// public static ValueTween&lt;float&gt; TweenFade(this CanvasGroup g, float alpha, float seconds)
///     => Tweens.To(() =&gt; g.Alpha, a =&gt; g.Alpha = a, alpha, seconds).SetTarget(g);
/// </code>
/// </summary>
public static class Tweens
{
    /// <summary>Ease of new value tweens (typing, punches and sequences start linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The tween system of the current world (made on first use).</summary>
    public static TweenSystem System
        => World.Require("Tweens").GetSystem<TweenSystem>();

    private static TweenSystem? Existing([CallerMemberName] string what = "") => World.Require("Tweens", what).FindSystem<TweenSystem>();

    public static int PlayingCount => Existing()?.PlayingCount ?? 0;

    public static void CompleteAll() => Existing()?.CompleteAll();

    public static void KillAll(bool complete = false) => Existing()?.KillAll(complete);

    /// <summary>Kills the tweens made with SetTarget(<paramref name="target"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Existing()?.Kill(target, complete) ?? 0;

    // ---- values ----

    public static ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration)
        => To(get, set, end, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
        => To(get, set, end, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        => To(get, set, end, duration, static (a, b, t) => a + (b - a) * t);

    public static ValueTween<Color> To(Func<Color> get, Action<Color> set, Color end, float duration)
        => To(get, set, end, duration, static (a, b, t) =>
            new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));

    /// <summary>Turns along the shorter arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
        => To(get, set, end, duration, static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t)));

    /// <summary>Any value, given an unclamped interpolation (eases that overshoot pass progress outside 0..1).</summary>
    public static ValueTween<T> To<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
        => Register(new ValueTween<T>(get, set, end, duration, lerp, DefaultEase));

    /// <summary>Only the alpha of a colour; the colour's other channels may change meanwhile.</summary>
    public static ValueTween<float> ToAlpha(Func<Color> get, Action<Color> set, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return To(() => get().A, a => set(get() with { A = a }), endAlpha, duration);
    }

    /// <summary>
    /// A punch of any vector value: it leaves the start by <paramref name="punch"/> and settles back on it in
    /// <paramref name="vibrato"/> swings of equal length, the first out to the full punch, each next one smaller
    /// and to the other side, where <paramref name="elasticity"/> (0..1) says how far past the start it goes.
    /// </summary>
    public static ValueTween<Vector3> Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        int swings = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        return To(get, set, Vector3.Zero, duration, (a, _, p) => a + punch * TransformTweens.PunchShape(p, swings, back))
            .SetEase(Ease.Linear);
    }

    // ---- text ----

    /// <summary>Types <paramref name="fullText"/> out over <paramref name="duration"/> seconds (linear unless SetEase).</summary>
    public static TypingTween Typing(Action<string> set, string fullText, float duration)
        => Register(new TypingTween(set, fullText, duration));

    /// <summary>Types <paramref name="fullText"/> out at <paramref name="charsPerSecond"/> visible characters a second.</summary>
    public static TypingTween TypingAtSpeed(Action<string> set, string fullText, float charsPerSecond)
    {
        if (!(charsPerSecond > 0) || float.IsInfinity(charsPerSecond))
            throw new ArgumentOutOfRangeException(nameof(charsPerSecond), charsPerSecond, "must be more than 0");
        ArgumentNullException.ThrowIfNull(fullText);
        return Register(new TypingTween(set, fullText, new RichText(fullText).VisibleLength / charsPerSecond));
    }

    // ---- sequences ----

    public static Sequence Sequence() => Register(new Sequence());

    internal static T Register<T>(T tween) where T : Tween
    {
        System.Add(tween);
        return tween;
    }
}
