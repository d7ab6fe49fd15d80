using System.Collections;
using Nestling.Engine;

/// <summary>
/// The splash: fades its picture in, holds it, fades it out, then goes away and brings up the scene
/// named <see cref="nextSceneName"/>. Fades run on game time, linearly.
/// </summary>
[TemplateComponent]
public class FadeInOutManager : BaseBehaviour
{
    public CanvasGroup? canvasGroup;
    /// <summary>Seconds of one fade.</summary>
    public float duration = 1f;
    /// <summary>Seconds the picture is held between the fades.</summary>
    public float showImageTIme = 1.5f;
    /// <summary>Set when a fade-in has finished.</summary>
    public bool isCompleteFade;
    public string nextSceneName = "LobbyScene";

    protected override void Start() => StartCoroutine(StartFade());

    /// <summary>Fade in, hold, fade out.</summary>
    public IEnumerator StartFade()
    {
        StartCoroutine(FadeInOut(true));
        while (!isCompleteFade) yield return null;
        yield return new WaitForSeconds(showImageTIme);
        StartCoroutine(FadeInOut(false));
    }

    public void FadeIn() => StartCoroutine(FadeInOut(true));

    public void FadeOut() => StartCoroutine(FadeInOut(false));

    /// <summary>One fade; the first frame shows 0 (in) or 1 (out), the last exactly 1 or 0.</summary>
    public IEnumerator FadeInOut(bool isFadein)
    {
        float timer = 0f;
        float step = 1f / duration;
        SetAlpha(isFadein ? 0f : 1f);
        while (timer < duration)
        {
            SetAlpha(isFadein ? timer * step : 1f - timer * step);
            yield return null;
            timer += Time.DeltaTime;
        }
        if (isFadein)
        {
            SetAlpha(1f);
            isCompleteFade = true;
            yield break;
        }
        SetAlpha(0f);
        LoadNextScene();
    }

    // One engine scene holds every game scene: the splash hides itself and the scene manager shows the next.
    private void LoadNextScene()
    {
        if (Vexa.VSceneManager.Instance is { } manager)
        {
            if (manager.FindScene(nextSceneName) is { } scene) Vexa.TaskFaultLog.LogFault(manager.ChangeScene(scene), "FadeInOutManager");
            else Vexa.VLogger.WriteError("[FadeInOutManager] no scene \"{0}\" to show after the splash", nextSceneName);
        }
        GameObject.SetActive(false);
        // the splash shows once a run: its pictures (a full-screen one, twice over with its GPU copy) need
        // not stay in memory; shown again, they are read again
        if (canvasGroup is not null)
            foreach (var image in canvasGroup.GetComponentsInChildren<Image>(includeInactive: true))
                image.Sprite?.Texture.Unload();
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }
}
