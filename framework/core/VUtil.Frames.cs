using Nestling.Engine;

namespace Vexa;

// Colours from 0xRRGGBB and animation frames at 30 frames per second by default.
public static partial class VUtil
{
    public static Color IntToColor(int c)
        => new(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f, 1f);

    /// <summary>The blue channel as 0 to 255 (halves to the even neighbour).</summary>
    public static int ColorToInt(Color colour) => (int)MathF.Round(Math.Clamp(colour.B, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public static float FrameToTime(int frame) => frame / 30f;

    public static float FrameToTime(int frame, float frameRate) => frame / frameRate;

    public static int TimeToFrame(float time) => (int)(time * 30f);

    public static int TimeToFrame(float time, float frameRate) => (int)(time * frameRate);

    public static bool InRangeFrame(int start, int end, int frame) => start <= frame && frame <= end;
}
