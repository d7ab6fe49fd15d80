using System.Numerics;

namespace Nestling.Engine;

/// <summary>One UI element under a screen point.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;
    public Canvas? Canvas;
    /// <summary>The canvas sort order.</summary>
    public int SortingOrder;
    /// <summary>Drawing order inside the canvas: higher is drawn later, over lower.</summary>
    public int Depth;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => GameObject is not null;

    public override readonly string ToString() => GameObject is null ? "(none)" : $"{GameObject.Name} (order {SortingOrder}, depth {Depth})";
}
