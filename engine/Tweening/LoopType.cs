namespace Nestling.Engine;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards, from the end value to the start.</summary>
    Yoyo,
    /// <summary>Each loop starts where the previous one ended and moves by the same amount again.</summary>
    Incremental,
}
