namespace Vexa;

public static class EngineExtensions
{
    /// <summary>True when the layer's bit (layer mod 32) is set in the mask.</summary>
    public static bool Contains(this int mask, int layer) => (mask | (1 << (layer % 32))) == mask;
}
