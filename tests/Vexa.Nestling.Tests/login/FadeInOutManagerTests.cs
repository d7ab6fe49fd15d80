/*
 * Runs the splash's fade and the camera follower on a headless host with frames of 0.1 s, so that
 * the expected values can be worked out by hand. The constructor sets up a scene manager holding
 * one scene, LobbyScene, which is the name Splash() gives as the scene to show next. A fade is
 * finished when the splash object is inactive and VScene.Current is that scene. One test uses the
 * shipped splash template instead, to follow what happens to its textures.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.login;

/// <summary>The splash's fades on game time, and the follow script.</summary>
[Collection("nestling")]
public sealed class FadeInOutManagerTests : IDisposable
{
    /// <summary>
    /// With a duration of 0.5 s, each frame moves the alpha by 0.1 / 0.5 = 0.2.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host;
    private readonly VScene _next;

    public FadeInOutManagerTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(Frame);
        var manager = new GameObject("SceneManager");
        // Kept inactive until the scene hangs under it, so that activation finds the whole tree in
        // place.
        manager.SetActive(false);
        manager.AddComponent<VSceneManager>();
        var scene = new GameObject("LobbyScene");
        scene.Transform.SetParent(manager.Transform);
        _next = scene.AddComponent<VScene>();
        manager.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    private (FadeInOutManager Fade, CanvasGroup Group) Splash(float duration, float hold)
    {
        var go = new GameObject("Splash");
        // Activation sets the fade going without a further call, so the fields have to be filled
        // in before it.
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var fade = go.AddComponent<FadeInOutManager>();
        (fade.canvasGroup, fade.duration, fade.showImageTIme, fade.nextSceneName) = (group, duration, hold, "LobbyScene");
        go.SetActive(true);
        return (fade, group);
    }

    [Fact]
    public void The_picture_fades_in_linearly_holds_fades_out_and_the_next_scene_shows()
    {
        var (fade, group) = Splash(duration: 0.5f, hold: 0.3f);
        var alphas = new List<float>();
        // The fade needs about 0.5 + 0.3 + 0.5 = 1.3 s, or 13 frames; the cap of 40 turns a fade
        // that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 40 && fade.GameObject.ActiveSelf; i++)
        {
            _host.Step();
            alphas.Add(group.Alpha);
        }
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.True(fade.isCompleteFade);
        Assert.Same(_next, VScene.Current);
        Assert.Equal(0f, alphas[^1]);
        // Looks for exactly 1, so a fade-in that stops just short of it gives -1 here and fails
        // the next check.
        int top = alphas.IndexOf(1f);
        // rising in steps of frame / duration, then held at 1, then falling the same way
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f], alphas.Take(top).Select(a => MathF.Round(a, 3)));
        int fall = alphas.FindIndex(top, a => a < 1f);
        // A hold of 0.3 s is 3 frames; up to 5 allows for rounding and for the frames where one
        // phase passes to the next.
        Assert.InRange(fall - top, 3, 5);
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f], alphas.Skip(fall).Select(a => MathF.Round(a, 3)));
    }

    /// <summary>
    /// Remembers its disposal, so the test can tell a released copy from a handle that was merely
    /// set to null.
    /// </summary>
    private sealed class GpuCopy : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Once_it_has_shown_the_splash_lets_its_picture_go_and_keeps_the_shared_white()
    {
        var splash = EngineObject.Instantiate(Resources.Load<GameObject>("01. Gui/Splash")!);
        var fade = splash.GetComponent<FadeInOutManager>()!;
        var picture = fade.canvasGroup!.GetComponentInChildren<Image>(includeInactive: true)!.Sprite!.Texture;
        var backdrop = splash.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.Sprite!.Texture).Single(t => t != picture);
        // as the window has it while the splash shows: decoded, and a copy on the GPU
        picture.BeginLoad();
        // Loading goes on in the background, so the test waits for it; otherwise IsLoaded could be
        // false at the end without anything having been let go.
        Assert.True(SpinWait.SpinUntil(() => picture.IsLoaded, TimeSpan.FromSeconds(30)));
        var gpu = new GpuCopy();
        picture.BackendHandle = gpu;

        for (int i = 0; i < 60 && splash.ActiveSelf; i++) _host.Step();
        Assert.False(splash.ActiveSelf);
        Assert.Same(_next, VScene.Current);
        Assert.True(gpu.Disposed);
        Assert.Null(picture.BackendHandle);
        Assert.False(picture.IsLoaded);
        Assert.True(backdrop.IsLoaded); // every plain fill of the game draws it
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_a_duration_ends_in_the_frame_it_starts(float duration)
    {
        var (fade, group) = Splash(duration, hold: 5f);
        // No frame is stepped in this test: the coroutine has to reach its end within the
        // StartCoroutine call itself, and the hold of 5 s must not delay it.
        fade.StartCoroutine(fade.FadeInOut(true));
        Assert.Equal((1f, true), (group.Alpha, fade.isCompleteFade));
        fade.StartCoroutine(fade.FadeInOut(false));
        Assert.Equal(0f, group.Alpha);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Same(_next, VScene.Current);
    }

    [Fact]
    public void The_follower_keeps_its_offset_from_the_target()
    {
        var target = new GameObject("Target");
        var follower = new GameObject("Camera").AddComponent<camara>();
        (follower.myPlay, follower.myPos) = (target.Transform, new Vector3(0, 1, -10));
        target.Transform.Position = new Vector3(3, 2, 0);
        _host.Step();
        // Target (3, 2, 0) plus offset (0, 1, -10) gives (3, 3, -10).
        Assert.Equal(new Vector3(3, 3, -10), follower.Transform.Position);
        EngineObject.Destroy(target);
        // With its target destroyed the follower must stay put and not throw. Two frames are run,
        // so one starts after the destruction even if that waits for the end of a frame.
        _host.Step();
        _host.Step();
        Assert.Equal(new Vector3(3, 3, -10), follower.Transform.Position);
    }
}
