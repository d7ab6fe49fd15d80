namespace Nestling.Engine;

/// <summary>
/// The ears of the scene: sources with a spatial blend are panned and faded by their distance from the first
/// enabled listener. The master volume and the global pause hold for every source of the current world.
/// </summary>
[TemplateComponent]
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1 of the current world, applied on top of every source's volume.</summary>
    public static float Volume
    {
        get => World.Require("AudioListener.Volume").Audio.MasterVolume;
        set => World.Require("AudioListener.Volume").Audio.MasterVolume = value;
    }

    /// <summary>Holds every voice of the current world where it is; they go on when set back to false.</summary>
    public static bool Pause
    {
        get => World.Require("AudioListener.Pause").Audio.Paused;
        set => World.Require("AudioListener.Pause").Audio.Paused = value;
    }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().AddListener(this);
    protected internal override void OnDisable() => World.FindSystem<AudioSystem>()?.RemoveListener(this);
}
