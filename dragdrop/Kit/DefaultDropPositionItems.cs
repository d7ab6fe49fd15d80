namespace Vexa.DragDrop;

/// <summary>Where a vessel puts a unit that was not dropped over another unit.</summary>
public enum DefaultDropPositionItems { dropInAtFirstPosition = 0, dropInAtLastPosition = 1, dropInAtIndex = 2 }
