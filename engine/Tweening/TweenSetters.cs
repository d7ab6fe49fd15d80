namespace Nestling.Engine;

/// <summary>
/// Chained settings of a tween; each returns the tween itself with its own type, so
/// <c>Tweens.To(...).SetEase(Ease.OutCubic).SetDelay(0.2f).OnComplete(Done)</c> keeps a ValueTween.
/// Callbacks replace any set before.
/// </summary>
public static class TweenSetters
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A curve of our own: progress 0..1 in, eased progress out (should give 0 at 0 and 1 at 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Seconds to wait before the first loop (once, not per loop). Only before the tween starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayInternal(seconds);
        return tween;
    }

    /// <summary><paramref name="loops"/> 1 or more, or -1 to loop forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsInternal(loops, type);
        return tween;
    }

    /// <summary>Once, when the delay has passed.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Each time the tween shows a new state (every frame while it plays).</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When the tween is killed: after completing (auto-kill), by Kill, or when its target is destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>With false, a completed tween stays (not playing) and can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Run in unscaled time, so the tween goes on while the time scale is 0 (pause menus).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }
}
