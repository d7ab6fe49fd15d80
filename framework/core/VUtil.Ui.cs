using Nestling.Engine;

namespace Vexa;

public static partial class VUtil
{
    /// <summary>True when the world's interface event system reports an element under the pointer.</summary>
    public static bool IsPointerOverUI() => EventSystem.Current is { } events && events.IsPointerOverGameObject();

    /// <summary>The object's interface rectangle, added when it has none.</summary>
    public static RectTransform GetRectTransform(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return RectTransform.Of(go);
    }
}
