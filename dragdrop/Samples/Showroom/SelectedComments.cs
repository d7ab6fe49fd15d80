/*
 * Keeps a text panel and a preview picture in step with the kit canvas's selection. Update reduces
 * the selection to a count and, when exactly one unit is selected, that unit; it rebuilds the
 * panel only when this pair differs from the one last shown. An empty or multiple selection gets a
 * fixed sentence and no picture, while a single unit gets one line per setting, worded by the Say
 * overloads.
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
    /// No list has -1 entries, so the first Update with a canvas and label always writes the text.
    /// </summary>
    private int _shownCount = -1;

    protected override void Update()
    {
        var canvas = ddCanvas ??= World.FindObjectOfType<DDCanvas>();
        // Returns before the remembered pair is touched, so a selection made meanwhile still
        // counts as new later.
        if (canvas is null || comments is null) return;
        var list = canvas.SelectedUnits;
        // Null for none and for several alike, which is why the count is compared too: going from
        // unit A to unit B keeps the count at 1 but changes this.
        var one = list.Count == 1 ? list[0] : null;
        // the text only changes with the selection
        if (list.Count == _shownCount && one == _shown) return;
        _shownCount = list.Count;
        _shown = one;
        if (list.Count == 0)
        {
            comments.Text = NoneSelected;
            SetPicture(null);
            return;
        }
        if (one is null)
        {
            comments.Text = SeveralSelected;
            SetPicture(null);
            return;
        }
        // Prefers the separate picture, since the unit's own image may be clear, as in the
        // matching game.
        var picture = one.DdUnitImage?.GetComponent<Image>() ?? one.GetComponent<Image>();
        SetPicture(picture?.Sprite);
        _text.Clear();
        _text.Append("<b>끌 때 잡는 곳: </b>").Append(Say(one.dragAnchor)).Append('\n');
        _text.Append("<b>칸 밖에 놓으면: </b>").Append(Say(one.dropOnVoid)).Append('\n');
        _text.Append("<b>끄는 동안 크기: </b>");
        // A zero size is reported as unchanged; (200, 150) reads "200 × 150".
        if (one.onDragSize == System.Numerics.Vector2.Zero) _text.Append("그대로");
        else _text.Append(one.onDragSize.X).Append(" × ").Append(one.onDragSize.Y);
        _text.Append('\n');
        if (one.DdUnitImage is { } img)
        {
            _text.Append("<b>그림이 따로 따라와요</b>").Append('\n');
            _text.Append("<b>끄는 동안 그림: </b>").Append(Say(img.onDragAnimation)).Append('\n');
        }
        // A unit can be a vessel as well, and only then gets these lines.
        if (one.GetComponent<DDVessel>() is { } vessel)
        {
            _text.Append("<b>다른 것을 담을 수 있어요</b>").Append('\n');
            _text.Append("<b>담기는 자리: </b>").Append(Say(vessel.defaultDropPosition)).Append('\n');
            _text.Append("<b>담는 개수: </b>");
            // Zero or less reads as no limit, 3 as "3개까지".
            if (vessel.maxNumberOfUnits <= 0) _text.Append("제한 없음"); else _text.Append(vessel.maxNumberOfUnits).Append("개까지");
            _text.Append('\n');
        }
        // Every row ends with a line break, so the last one is trimmed.
        comments.Text = _text.ToString().TrimEnd('\n');
    }

    public const string NoneSelected = "고른 것이 없어요. 그림을 눌러 보세요.";
    public const string SeveralSelected = "여러 개를 골랐어요.";

    // the kit's option names, said as a pupil would read them
    public static string Say(DragAnchorItems v) => v switch
    {
        DragAnchorItems.clickPosition => "누른 자리",
        _ => "그림 가운데",
    };

    public static string Say(DropOnVoidItems v) => v switch
    {
        DropOnVoidItems.kill => "사라져요",
        DropOnVoidItems.backToLastPosition => "제자리로 돌아가요",
        _ => "놓은 자리에 있어요",
    };

    /// <summary>
    /// Values without an arm of their own fall to the last one, so a new option needs its own
    /// wording here.
    /// </summary>
    public static string Say(OnDragAnimationItems v) => v switch
    {
        OnDragAnimationItems.rotateToPointer => "끄는 쪽으로 기울어요",
        _ => "그대로",
    };

    public static string Say(DefaultDropPositionItems v) => v switch
    {
        DefaultDropPositionItems.dropInAtFirstPosition => "맨 앞",
        DefaultDropPositionItems.dropInAtLastPosition => "맨 뒤",
        _ => "정해 둔 자리",
    };

    /// <summary>
    /// With no sprite the picture's object is hidden, so no blank box is left.
    /// </summary>
    private void SetPicture(Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
    }
}
