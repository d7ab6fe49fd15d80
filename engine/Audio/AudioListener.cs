namespace Nestling.Engine;

/// <summary>
/// The ears of the scene: sources with a spatial blend are panned and faded by their distance from the first
/// enabled listener. The master volume and the global pause are static and hold for every source.
/// </summary>
[TemplateComponent]
public sealed class AudioListener : Component
{
    private static float s_volume = 1f;

    /// <summary>Master volume 0..1, applied on top of every source's volume.</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is; they go on when set back to false.</summary>
    public static bool Pause { get; set; }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().AddListener(this);
    protected internal override void OnDisable() => World.FindSystem<AudioSystem>()?.RemoveListener(this);
}
