namespace Vexa;

/// <summary>Await it to continue on the main thread after <see cref="Delay"/> seconds of game time (0: at once).</summary>
public sealed class WaitForMainThread
{
    public WaitForMainThread() { }

    public WaitForMainThread(float delay) => Delay = delay;

    public float Delay { get; set; }
}
