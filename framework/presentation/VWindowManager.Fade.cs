using System.Collections;
using Nestling.Engine;

namespace Vexa;

public partial class VWindowManager
{
    /// <summary>Pause at full cover between the fade out and the fade in.</summary>
    private const float FadeHoldSeconds = 0.5f;

    /// <summary>
    /// Covers the screen with the fade image over <paramref name="duration"/> seconds, calls
    /// <paramref name="fun_next"/>, holds half a second and uncovers it again. With no duration the call
    /// happens at once and nothing is shown.
    /// </summary>
    public virtual void FadeOutIn(float duration, Action? fun_next)
    {
        if (duration <= 0)
        {
            fun_next?.Invoke();
            return;
        }
        if (!IsAlive(_fade_image))
        {
            VLogger.WriteWarning("[VWindowManager] no fade image: skipping the fade");
            fun_next?.Invoke();
            return;
        }
        StartCoroutine(FadeOutInRoutine(duration, fun_next));
    }

    private IEnumerator FadeOutInRoutine(float duration, Action? fun_next)
    {
        _fade_image!.GameObject.SetActive(true);
        yield return FadeImage(false, duration);
        fun_next?.Invoke();
        yield return new WaitForSeconds(FadeHoldSeconds);
        yield return FadeImage(true, duration);
        _fade_image.GameObject.SetActive(false);
    }

    /// <summary>
    /// One fade of the fade image: white with alpha t / duration once per frame, t growing from 0 while it
    /// is at most the duration (covering), or with <paramref name="fadeAway"/> shrinking from the duration
    /// while it is at least 0 (uncovering).
    /// </summary>
    public IEnumerator FadeImage(bool fadeAway, float duration = 1)
    {
        if (!IsAlive(_fade_image) || duration <= 0) yield break;
        float t = fadeAway ? duration : 0;
        while (fadeAway ? t >= 0 : t <= duration)
        {
            _fade_image!.Color = new Color(1, 1, 1, t / duration);
            yield return null;
            t += fadeAway ? -Time.DeltaTime : Time.DeltaTime;
        }
    }
}
