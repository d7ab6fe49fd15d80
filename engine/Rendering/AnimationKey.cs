/*
 * Holds one keyframe: a value and its time in seconds.
 */
namespace Nestling.Engine;

public sealed class AnimationKey
{
    public float Time;
    public float Value;
}
