/*
 * Checks the two-way lookup between layer names and indices and the bit masks built from them. The
 * name table is static, so a test that adds a name has to take it out again.
 */
namespace Nestling.Engine.Tests.Physics2D;

[Collection("engine")]
public sealed class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Nothing such", -1)]
    [InlineData("", -1)]
    public void Layer_names_map_to_indices(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // An unknown name gives -1, which has no name to look up in return.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Named_layers_join_masks_and_names_stay_unique()
    {
        try
        {
            LayerMask.SetLayerName(8, "Blocks");
            // Bits 0, 5 and 8 give 289; the unknown name adds no bit.
            Assert.Equal((1 << 0) | (1 << 5) | (1 << 8), LayerMask.GetMask("Default", "UI", "Blocks", "unknown"));
            Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(9, "Blocks"));
            // Indices run from 0 to 31, one per bit of an int mask.
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Far"));
            LayerMask mask = LayerMask.GetMask("Blocks");
            Assert.True(mask.Contains(8));
            Assert.False(mask.Contains(0));
        }
        finally { LayerMask.SetLayerName(8, ""); }
        Assert.Equal(-1, LayerMask.NameToLayer("Blocks"));
    }
}
