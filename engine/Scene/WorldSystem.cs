namespace Nestling.Engine;

/// <summary>
/// A service of one world (physics, tweens, UI events, audio) that takes part in the frame.
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Once, when added to the world.</summary>
    protected internal virtual void Attached() { }
    /// <summary>Each fixed step, after the FixedUpdate callbacks (physics steps here).</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>Each frame after Update callbacks and routines (tweens run here).</summary>
    protected internal virtual void Update() { }
    /// <summary>Each frame after LateUpdate callbacks (interface events run here).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Each frame after destruction of the frame's destroyed objects.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>When the world shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
