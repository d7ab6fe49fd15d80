namespace Vexa.DragDrop;

/// <summary>How a unit image follows its unit's rotation.</summary>
public enum RotationFunctionItems { none = 0, lerp = 1 }
