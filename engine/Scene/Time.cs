/*
 * Looks up the calling thread's current world on every access and forwards to its clock, keeping
 * no state here, so a thread without a world gets an InvalidOperationException.
 */
using System.Runtime.CompilerServices;

namespace Nestling.Engine;

/// <summary>The current world's clock, for code that has no world at hand.</summary>
public static class Time
{
    /// <summary>
    /// The compiler passes the calling member's name, so the error reads, say, "Time.DeltaTime".
    /// </summary>
    private static GameClock Clock([CallerMemberName] string what = "")
        => World.Require("Time", what).Clock;

    public static float DeltaTime => Clock().DeltaTime;
    public static float UnscaledDeltaTime => Clock().UnscaledDeltaTime;
    /// <summary>
    /// World.Frame reads this once before its fixed steps, so a change made during them alters the
    /// step length from the next frame.
    /// </summary>
    public static float FixedDeltaTime { get => Clock().FixedDeltaTime; set => Clock().FixedDeltaTime = value; }
    public static float TimeScale { get => Clock().TimeScale; set => Clock().TimeScale = value; }
    public static double GameTime => Clock().GameTime;
    public static double UnscaledTime => Clock().UnscaledTime;
    public static int FrameCount => Clock().FrameCount;
    /// <summary>See <see cref="GameClock.RestartFixedSteps"/>.</summary>
    public static void RestartFixedSteps() => Clock().RestartFixedSteps();
}
