namespace Nestling.Engine;

/// <summary>What a mesh is drawn with: a texture (white when none) tinted by a colour.</summary>
public sealed class Material
{
    public string Name = "";
    public Texture2D? MainTexture;
    public Color Color = Color.White;

    public Material() { }

    public Material(Texture2D? texture, Color color)
    {
        MainTexture = texture;
        Color = color;
    }
}
