namespace Vexa.DragDrop;

/// <summary>What a drop over another unit of the vessel does.</summary>
public enum DropOverUnitItems { none = 0, dropInBefore = 1, dropInAfter = 2, dropInOnGhostPosition = 3, switchUnitsPositions = 4 }
