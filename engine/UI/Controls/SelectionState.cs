namespace Nestling.Engine;

/// <summary>What a control looks like it is doing.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a control shows its state.</summary>
public enum SelectionTransition { None, ColorTint }
