namespace Nestling.Engine;

/// <summary>The sound device in use. Silent until a backend installs its output here.</summary>
public static class AudioOutput
{
    private static IAudioOutput s_current = NullAudioOutput.Instance;

    public static IAudioOutput Current
    {
        get => s_current;
        set => s_current = value ?? NullAudioOutput.Instance;
    }
}
