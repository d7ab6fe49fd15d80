namespace Vexa;

/// <summary>Where an asset comes from. Only <see cref="EngineResources"/>, the engine's resource store, loads anything.</summary>
public enum eAssetType
{
    AddressableAsset = 0,
    EngineResources = 1,
    AssetBundle = 2,
    VBinary = 3,
    RawBinary = 4,
    Text = 5,
    Json = 6,
    Xml = 7,
    Max = 8,
}
