namespace Nestling.Engine;

/// <summary>A component that clips its object's subtree to a screen rectangle, for drawing and hits.</summary>
internal interface IClipper
{
    /// <summary>The clip in screen pixels, from the last layout.</summary>
    Rect ClipRect(RectTransform rect);
}
