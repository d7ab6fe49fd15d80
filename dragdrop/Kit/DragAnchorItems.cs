namespace Vexa.DragDrop;

/// <summary>Where a dragged unit holds on to the pointer: at the grab point, or by its pivot.</summary>
public enum DragAnchorItems { clickPosition = 0, pivotPosition = 1 }
