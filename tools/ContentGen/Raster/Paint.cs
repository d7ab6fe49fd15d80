namespace Nestling.ContentGen.Raster;

/// <summary>The colour of a fill at a pixel point; gradients and textures are paints.</summary>
public delegate Rgba Paint(float x, float y);
