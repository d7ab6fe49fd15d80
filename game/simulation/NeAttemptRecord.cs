using System.Numerics;
using Nestling.Engine;
using Nestling.School;

namespace Vexa.Nestling;

/// <summary>
/// What one attempt at a level was, for the teacher: the time spent placing blocks (real time), the time
/// in play (game time) and where the first egg went, sampled ten times a second of play.
/// </summary>
public sealed class NeAttemptRecord
{
    private const float SampleSeconds = 1f / AttemptReport.PathHz;

    private readonly List<PathPoint> _path = new(AttemptReport.MaxPathPoints);
    private double _editSeconds, _playSeconds;
    private float _sinceSample = SampleSeconds;

    public IReadOnlyList<PathPoint> Path => _path;
    public double EditSeconds => _editSeconds;
    public double PlaySeconds => _playSeconds;

    /// <summary>A new attempt: the level opened or was tried again.</summary>
    public void Begin()
    {
        _path.Clear();
        _editSeconds = _playSeconds = 0;
        _sinceSample = SampleSeconds;
    }

    /// <summary>One frame: editing counts real time; play counts game time and samples the egg.</summary>
    public void Tick(bool playing, Vector3? egg)
    {
        if (!playing)
        {
            _editSeconds += Time.UnscaledDeltaTime;
            return;
        }
        float dt = Time.DeltaTime;
        _playSeconds += dt;
        _sinceSample += dt;
        if (_sinceSample < SampleSeconds || egg is not { } at) return;
        _sinceSample -= SampleSeconds;
        if (_sinceSample > SampleSeconds) _sinceSample = 0; // a long frame takes one sample, not a burst
        if (_path.Count < AttemptReport.MaxPathPoints) _path.Add(new PathPoint(Round(at.X), Round(at.Y)));
    }

    // a hundredth of a unit is a pixel at the reference size: finer would only lengthen the report
    private static float Round(float v) => MathF.Round(v, 2);

    /// <summary>The report of the attempt that ended so.</summary>
    public AttemptReport Report(int stage, int level, IEnumerable<NeStageGameLevel.NStageObjectData> placed, ePhysicsMaterialType egg,
        bool cleared, eFailReason reason, int stars, AttemptView? view)
    {
        var blocks = placed.Take(AttemptReport.MaxBlocks)
            .Select(b => new PlacedBlock($"{b.ObjectType}_{b.MaterialType}_{b.ObjectScale}", Round(b.Position.X), Round(b.Position.Y), MathF.Round(AngleOf(b.Rotation), 1)))
            .ToList();
        return new AttemptReport(stage, level, blocks, egg.ToString(), cleared ? AttemptReport.Cleared : AttemptReport.Failed,
            cleared ? null : reason.ToString(), Math.Round(_editSeconds, 1), Math.Round(_playSeconds, 1), _path.ToList(),
            cleared ? stars : 0, view);
    }

    /// <summary>The turn about the screen's axis, in degrees from -180 to 180.</summary>
    public static float AngleOf(Quaternion q)
        => MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
}
