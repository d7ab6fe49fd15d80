namespace Vexa.DragDrop;

/// <summary>What a unit image does while dragged outside a vessel.</summary>
public enum OnDragAnimationItems { none = 0, rotateToPointer = 1 }
