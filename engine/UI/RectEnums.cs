namespace Nestling.Engine;

/// <summary>An axis of a rectangle: 0 horizontal, 1 vertical.</summary>
public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>An edge of a parent rectangle.</summary>
public enum RectEdge { Left, Right, Top, Bottom }
