namespace Vexa.DragDrop;

/// <summary>How several dragged units are arranged around the pointer.</summary>
public enum MultipleDragGroupingItems { none = 0, stair = 1, cardDeck = 2 }
