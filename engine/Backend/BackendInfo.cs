namespace Nestling.Backend;

/// <summary>The MonoGame side of the engine: window, drawing, device input and audio output.</summary>
public static class BackendInfo
{
    public const string WindowTitle = "Nestling";
}
