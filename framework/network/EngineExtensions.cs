using Nestling.Engine;

namespace Vexa;

public static class EngineExtensions
{
    /// <summary>True when the layer's bit (layer mod 32) is set in the mask.</summary>
    public static bool Contains(this int mask, int layer) => (mask | (1 << (layer % 32))) == mask;

    /// <summary>The same test on a layer mask (call it as EngineExtensions.Contains: the mask's own Contains ignores layers past 31).</summary>
    public static bool Contains(LayerMask mask, int layer) => Contains(mask.Value, layer);
}
