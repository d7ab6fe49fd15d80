namespace Nestling.Engine;

public enum ForceMode2D
{
    /// <summary>A continuous force (newtons), spread over the next physics step.</summary>
    Force,
    /// <summary>An instant change of momentum (newton seconds).</summary>
    Impulse,
}
