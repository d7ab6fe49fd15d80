using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// One per interface that uses the kit: it holds the selection and the two layers the kit draws into,
/// the drag layer (<see cref="canvasOnDrag"/>, units and images while dragged) and the image layer
/// (<see cref="canvasImages"/>). Its object carries the tag "DDCanvas", by which units and vessels find it.
/// A press on the background (a raycast graphic of this object) clears the selection.
/// </summary>
public sealed class DDCanvas : Component, IPointerDownHandler
{
    public const string CanvasTag = "DDCanvas";

    public Transform? canvasOnDrag;
    public Transform? canvasImages;
    public GameObject? ghostUnit;
    public bool enableMultipleSelection;
    public Key multipleSelectionKey;
    private float _alphaOnDrag = 1f;
    public MultipleDragGroupingItems multipleDragGrouping;
    public Vector2 groupingOffset;
    private List<DDUnit>? selectedUnits;

    /// <summary>The selection, in the order it was made.</summary>
    public List<DDUnit> SelectedUnits => selectedUnits ??= new List<DDUnit>();

    /// <summary>Opacity of the drag layer; setting it applies it to the layer's canvas group.</summary>
    public float alphaOnDrag
    {
        get => _alphaOnDrag;
        set
        {
            _alphaOnDrag = Math.Clamp(value, 0, 1);
            ApplyDragLayerAlpha();
        }
    }

    /// <summary>True while the multiple-selection key is held and multiple selection is on.</summary>
    public bool IsMultipleSelectionHeld => enableMultipleSelection && World.Input.GetKey(multipleSelectionKey);

    protected override void Awake() => GameObject.Tag = CanvasTag;

    protected override void Start()
    {
        multipleSelectionKey = Key.LeftControl;
        ApplyDragLayerAlpha();
    }

    private void ApplyDragLayerAlpha()
    {
        if (canvasOnDrag is null || canvasOnDrag.IsDestroyed) return;
        var group = canvasOnDrag.GetComponent<CanvasGroup>() ?? canvasOnDrag.AddComponent<CanvasGroup>();
        group.Alpha = _alphaOnDrag;
        // the layer must not hide what lies under the pointer from the drop
        group.BlocksRaycasts = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var pressed = eventData.PointerCurrentRaycast.GameObject;
        bool onUnit = pressed is not null && pressed.GetComponent<DDUnit>() is not null;
        if (onUnit && IsMultipleSelectionHeld) return;
        UnselectAllUnits();
    }

    public void UnselectAllUnits()
    {
        var list = SelectedUnits;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (EngineObject.IsAlive(u) && u.enableSelectionOutline) u.SetOutlines(false);
        }
        list.Clear();
    }

    /// <summary>Moves the image of every unit under <paramref name="parent"/> (depth first) to the end of its layer, so it draws over the ones before.</summary>
    public void SortUnitImages(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GetComponent<DDUnit>() is { DdUnitImage: { } image } && EngineObject.IsAlive(image)
                && image.Transform.Parent is { } layer && image.Transform.GetSiblingIndex() != layer.ChildCount - 1)
                image.Transform.SetAsLastSibling();
            SortUnitImages(child);
        }
    }
}
