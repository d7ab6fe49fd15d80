/*
 * Polls the canvas's selection every frame, but rewrites the label and picture only when the
 * selection differs from the one last shown. None, several and exactly one selected unit are
 * handled as separate cases, and only the last lists settings. The text is a snapshot: a setting
 * changed on a unit that stays selected does not appear until the selection changes.
 */
using System.Text;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>Describes the current selection each frame: its picture and how the one selected unit is set up.</summary>
public sealed class SelectedComments : Component
{
    public Label? comments;
    public Image? image;
    public DDCanvas? ddCanvas;
    private readonly StringBuilder _text = new();
    private DDUnit? _shown;
    /// <summary>
    /// No real count is -1, so the first Update writes the text even when nothing is selected.
    /// </summary>
    private int _shownCount = -1;

    protected override void Update()
    {
        var canvas = ddCanvas ??= World.FindObjectOfType<DDCanvas>();
        if (canvas is null || comments is null) return;
        var list = canvas.SelectedUnits;
        // Null stands for both none and several, so the count is compared as well. Going from one
        // unit to another keeps the count at 1 but changes this reference.
        var one = list.Count == 1 ? list[0] : null;
        // the text only changes with the selection
        if (list.Count == _shownCount && one == _shown) return;
        _shownCount = list.Count;
        _shown = one;
        if (list.Count == 0)
        {
            comments.Text = "No DDUnits selected";
            SetPicture(null);
            return;
        }
        if (one is null)
        {
            comments.Text = "Multiple DDUnits selected";
            SetPicture(null);
            return;
        }
        // Prefers the picture on the unit's separate image object and falls back to one on the
        // unit itself.
        var picture = one.DdUnitImage?.GetComponent<Image>() ?? one.GetComponent<Image>();
        SetPicture(picture?.Sprite);
        _text.Clear();
        _text.Append("<b>Drag anchor: </b>").Append(one.dragAnchor).Append('\n');
        _text.Append("<b>Drop outside vessel option: </b>").Append(one.dropOnVoid).Append('\n');
        _text.Append("<b>OnDrag size: </b>").Append(one.onDragSize.X).Append(", ").Append(one.onDragSize.Y).Append('\n');
        if (one.DdUnitImage is { } img)
        {
            _text.Append("<b>Is using DDUnitImage</b>").Append('\n');
            _text.Append("<b>OnDrag animation: </b>").Append(img.onDragAnimation).Append('\n');
        }
        if (one.GetComponent<DDVessel>() is { } vessel)
        {
            _text.Append("<b>Is DDVessel</b>").Append('\n');
            _text.Append("<b>Drop default position: </b>").Append(vessel.defaultDropPosition).Append('\n');
            _text.Append("<b>Max units: </b>").Append(vessel.maxNumberOfUnits).Append('\n');
        }
        comments.Text = _text.ToString().TrimEnd('\n');
    }

    private void SetPicture(Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        // Without a sprite the whole object is hidden, since an Image with none would still draw
        // as a plain white box.
        image.GameObject.SetActive(sprite is not null);
    }
}
