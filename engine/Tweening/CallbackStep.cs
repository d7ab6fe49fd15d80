namespace Nestling.Engine;

/// <summary>A point on a sequence's timeline that runs a call when the sequence passes it going forward.</summary>
internal sealed class CallbackStep : Tween
{
    internal CallbackStep(Action callback) : base(0f, Ease.Linear)
        => CompleteCallback = callback ?? throw new ArgumentNullException(nameof(callback));

    private protected override void Render(int loop, float t) { }
}
