namespace Vexa.DragDrop;

/// <summary>How a unit image follows its unit's size.</summary>
public enum ResizeFunctionItems { none = 0, lerp = 1 }
