namespace Vexa.DragDrop;

/// <summary>How a unit image follows its unit's position.</summary>
public enum TranslationFunctionItems { none = 0, lerp = 1 }
