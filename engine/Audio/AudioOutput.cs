namespace Nestling.Engine;

/// <summary>The current world's sound device (<see cref="AudioSystem.Device"/>). Silent until a backend installs its output.</summary>
public static class AudioOutput
{
    public static IAudioOutput Current
    {
        get => World.Require("AudioOutput.Current").Audio.Device;
        set => World.Require("AudioOutput.Current").Audio.Device = value;
    }
}
