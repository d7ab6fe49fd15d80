namespace Nestling.Engine;

/// <summary>A component that draws over its object's subtree (a text caret).</summary>
internal interface IUiOverlay
{
    void DrawOverlay(ref UiDrawContext ctx, RectTransform rect, float groupAlpha);
}
