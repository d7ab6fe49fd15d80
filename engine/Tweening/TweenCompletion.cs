namespace Nestling.Engine;

/// <summary>A routine's wait for a tween: over when the tween completes or is killed.</summary>
internal sealed class TweenCompletion(Tween tween) : CustomYieldInstruction
{
    public override bool KeepWaiting => tween.IsActive && !tween.IsComplete;
}
