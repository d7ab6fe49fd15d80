using System.Numerics;

namespace Nestling.Engine;

/// <summary>Which pointer button an event is about.</summary>
public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of the pointer as interface handlers see it: where it is and was pressed (screen pixels,
/// bottom-left origin), what it hit, which objects took the press and the drag, and the click count.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>The object the pointer is over (the topmost hit).</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (its handler object).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object hit at the press, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? LastPress { get; set; }
    /// <summary>The object that receives the drag events.</summary>
    public GameObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last press.</summary>
    public double ClickTime { get; set; }
    /// <summary>When false the drag starts at the first movement (sliders turn it off).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Objects the pointer is inside, the entered object and its parents.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public override string ToString() => $"pointer {Position} press {PointerPress?.Name} drag {PointerDrag?.Name} over {PointerEnter?.Name}";
}
