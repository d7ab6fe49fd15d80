namespace Nestling.Engine;

/// <summary>
/// One animation: a sequence of sprites shown on the object's sprite renderer at
/// <see cref="FramesPerSecond"/>, and/or tracks of keyframed values (position, scale, z rotation, colour).
/// Its length is the longest of its parts unless <see cref="Length"/> sets one.
/// </summary>
public sealed class AnimatorState
{
    public string Name = "";
    public bool Loop = true;
    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float Speed = 1f;
    /// <summary>Seconds of one pass; 0 takes the length of the frames and tracks.</summary>
    public float Length;
    public Sprite?[] Frames = [];
    public float FramesPerSecond = 12f;
    public AnimationTrack[] Tracks = [];
    /// <summary>Tested in order each frame; the first whose conditions hold is taken.</summary>
    public AnimatorTransition[] Transitions = [];
}
