using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// Templates and sprites by resource path, loaded once. A path whose load failed is kept with a null
/// entry, so a missing resource is asked for only once.
/// </summary>
public static class NeAssetManager
{
    public static Dictionary<string, GameObject?> Assets = new();
    public static Dictionary<string, Sprite?> Sprites = new();

    /// <summary>The template at the path, or null when the path holds nothing or something that is not a template.</summary>
    public static GameObject? LoadAsset(string assetName)
    {
        if (Assets.TryGetValue(assetName, out var cached)) return cached;
        var template = Resources.Load(assetName) as GameObject;
        Assets[assetName] = template;
        return template;
    }

    /// <summary>A copy of the template at the top of the scene. The caller must name a template that exists.</summary>
    public static GameObject Instantiate(string assetName)
    {
        var template = LoadAsset(assetName)
                       ?? throw new InvalidOperationException($"no template at \"{assetName}\" to copy");
        return EngineObject.Instantiate(template);
    }

    public static Sprite? LoadSprite(string spriteName)
    {
        if (Sprites.TryGetValue(spriteName, out var cached)) return cached;
        var sprite = Resources.Load<Sprite>(spriteName);
        Sprites[spriteName] = sprite;
        return sprite;
    }

    /// <summary>Forgets the templates; sprites stay cached.</summary>
    public static void ClearGameAssets() => Assets.Clear();
}
