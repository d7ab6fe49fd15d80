using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A palette button: pressing it takes a new part that follows the pointer onto the level.</summary>
public sealed class NeEditorPaletteItem : Component, IPointerDownHandler
{
    public string Template = "";
    public string Stem = "";

    public void OnPointerDown(PointerEventData eventData) => NeScene_LevelEditor.Instance?.BeginNew(Template, Stem);
}
