namespace Nestling.Engine;

/// <summary>A world's time. Scaled values stop at time scale 0; unscaled ones go on.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Global time scale; 0 stops fixed steps, scaled waits and scaled frame time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled frame time; inside a fixed step, the fixed step time.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest scaled frame time fed to the fixed steps (stops a spiral after a stall).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Scaled seconds since the world started.</summary>
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        UnscaledDeltaTime = unscaledDt;
        FrameDeltaTime = Math.Min(unscaledDt, MaximumDeltaTime) * _timeScale;
        GameTime += FrameDeltaTime;
        UnscaledTime += unscaledDt;
        FrameCount++;
        Accumulator += FrameDeltaTime;
    }

    /// <summary>
    /// Drops the part of a fixed step already owed: the next frame's steps start from a whole step, so
    /// what happens after this moment does not depend on how many frames came before it.
    /// </summary>
    public void RestartFixedSteps() => Accumulator = 0;

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
