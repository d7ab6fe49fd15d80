namespace Vexa.Nestling;

/// <summary>
/// The game's events as sounds, through the sound manager: one-shots spaced so that a pile of contacts is
/// one sound, and loops that sound while a running machine asks for them.
/// </summary>
public static class NeSound
{
    // the music and ambience of the scene shown, to start when the sound is switched on in a scene begun silent
    private static (string Music, string Ambience)? s_scene;

    /// <summary>The scene's music, and its ambience under it.</summary>
    public static void PlayScene(string music, string ambience)
    {
        s_scene = (music, ambience);
        if (VSoundManager.Instance is not { } sound) return;
        sound.PlayBGM(music);
        sound.PlayEnvBGM(ambience, NeBase.EnvVolumeScale);
    }

    /// <summary>
    /// After the sound is switched on: the scene's music and ambience where they were, or from the start when
    /// the scene began with the sound off (the sound manager plays nothing while it is off).
    /// </summary>
    public static void ResumeScene()
    {
        if (s_scene is not { } scene || VSoundManager.Instance is not { } sound) return;
        sound.PlayBGM(scene.Music); // nothing new when it is the music already playing
        if (!sound.IsEnvBGMPlaying(scene.Ambience)) sound.PlayEnvBGM(scene.Ambience, NeBase.EnvVolumeScale);
    }

    public static void ResetRunState() => s_scene = null;

    public static void Play(string name, float volumeScale = 1f) => VSoundManager.Instance?.PlayEffectSpaced(name, volumeScale);

    /// <summary>Asks for the loop while <paramref name="on"/> holds, on behalf of <paramref name="owner"/>.</summary>
    public static void Loop(object owner, string name, bool on) => VSoundManager.Instance?.SetLoop(owner, name, on);

    public static void ReleaseLoops(object owner) => VSoundManager.Instance?.ReleaseLoops(owner);

    /// <summary>A machine's loop: it sounds while the machine runs during an attempt that is not paused.</summary>
    public static void MachineLoop(object owner, string name, bool running)
        => Loop(owner, name, running && NeNetDataCenter.IsGamePlaying && global::Nestling.Engine.Time.TimeScale > 0f);

    /// <summary>A machine's one-shot, heard only while the egg is under way (not when a level opens switched on).</summary>
    public static void PlayMachine(string name)
    {
        if (NeNetDataCenter.IsGamePlaying) Play(name);
    }
}
