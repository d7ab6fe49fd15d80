using System.Numerics;

namespace Vexa.Nestling;

/// <summary>
/// Ends an attempt that would otherwise never end: an egg held shaking in place (a magnet's pull, a fan
/// against a wall) is never quite at rest, so besides the rest check the level asks this watch each frame
/// of play. The game and the level checker both end attempts through it.
/// </summary>
public sealed class NeAttemptWatch
{
    /// <summary>An egg that stays within this distance of one place...</summary>
    public const float StallRadius = 0.1f;
    /// <summary>...for this long is stuck.</summary>
    public const float StallSeconds = 3f;
    /// <summary>The play a level allows when its setting names none.</summary>
    public const float DefaultMaxPlayTime = 30f;

    private readonly List<(Vector2 Anchor, float Seconds)> _eggs = new();
    private float _played;

    public float PlayedSeconds => _played;

    /// <summary>A new attempt: nothing seen yet.</summary>
    public void Restart()
    {
        _eggs.Clear();
        _played = 0;
    }

    /// <summary>
    /// One frame of play: <paramref name="eggs"/> are the positions of the eggs still in play. Returns why
    /// the attempt has ended, or <see cref="eFailReason.None"/> while it goes on.
    /// </summary>
    public eFailReason Observe(float dt, IReadOnlyList<Vector2> eggs, float maxPlayTime)
    {
        _played += dt;
        if (maxPlayTime > 0 && _played > maxPlayTime) return eFailReason.TooLong;
        if (eggs.Count == 0) return eFailReason.None;
        // a new set of eggs (one exchanged or lost) starts their watch afresh
        if (_eggs.Count != eggs.Count)
        {
            _eggs.Clear();
            foreach (var p in eggs) _eggs.Add((p, 0));
            return eFailReason.None;
        }
        bool allStuck = true;
        for (int i = 0; i < eggs.Count; i++)
        {
            var (anchor, seconds) = _eggs[i];
            if (Vector2.Distance(anchor, eggs[i]) > StallRadius) (anchor, seconds) = (eggs[i], 0);
            else seconds += dt;
            _eggs[i] = (anchor, seconds);
            if (seconds < StallSeconds) allStuck = false;
        }
        return allStuck ? eFailReason.Stuck : eFailReason.None;
    }
}
