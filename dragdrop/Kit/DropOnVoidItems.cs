namespace Vexa.DragDrop;

/// <summary>What becomes of a unit that no vessel takes.</summary>
public enum DropOnVoidItems { kill = 0, backToLastPosition = 1, stayInReleasePosition = 2 }
