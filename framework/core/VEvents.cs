/*
 * Holds event names as shared strings, so that code registering an event and code raising it use
 * the same key. Each value comes from nameof, so renaming a field also changes the string, and a
 * literal of the old name elsewhere stops matching.
 */
namespace Vexa;

/// <summary>Names of the framework's well-known events; each value is its own name.</summary>
public static class VEvents
{
    public static readonly string OnReloadDataInfo = nameof(OnReloadDataInfo);
    public static readonly string OnTouchDown = nameof(OnTouchDown);
    public static readonly string OnTouchDrag = nameof(OnTouchDrag);
    public static readonly string OnTouchClick = nameof(OnTouchClick);
    public static readonly string OnTouchUp = nameof(OnTouchUp);
    public static readonly string OnAppModeInitialized = nameof(OnAppModeInitialized);
    public static readonly string OnSceneObjectAssetLoaded = nameof(OnSceneObjectAssetLoaded);
    public static readonly string OnScene_PawnEnter = nameof(OnScene_PawnEnter);
    public static readonly string OnScene_PawnExit = nameof(OnScene_PawnExit);
    public static readonly string OnPawnControllerAttached = nameof(OnPawnControllerAttached);
}
