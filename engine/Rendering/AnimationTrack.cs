namespace Nestling.Engine;

/// <summary>
/// Keyframes of one value, linear between keys and held before the first and after the last. Keys are in
/// ascending time. <see cref="Path"/> names a descendant ("Wheel" or "Body/Wheel"); empty is the animator's own object.
/// </summary>
public sealed class AnimationTrack
{
    public AnimatedProperty Property;
    public string Path = "";
    public AnimationKey[] Keys = [];

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return keys[^1].Value;
    }

    public float EndTime => Keys.Length == 0 ? 0 : Keys[^1].Time;
}
