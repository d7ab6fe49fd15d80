using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// While the tutorial runs, the guide speaks of "the block icons below" its speech bubble: the inventory
// is laid out as a row along the bottom of the screen, the bubble and the guide stand just above it and
// the board makes room above them both. When the tutorial ends everything goes back to its column.
public partial class NeWindow_MainGame
{
    // The row, in canvas units: between the egg box on the left and the trash button on the right.
    private const float RowLeft = 164f, RowRight = 236f, RowBottom = 10f, RowHeight = 170f;
    private const float RowHeaderWidth = 150f, RowMargin = 18f, TalkGap = 10f;

    private sealed record Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Placement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);

        /// <summary>A rectangle whose edges lie at these distances inside its parent's edges (left, bottom, right, top).</summary>
        public static Placement Inside(float left, float bottom, float right, float top)
            => new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(bottom + top)));

        public void ApplyTo(RectTransform r)
        {
            r.AnchorMin = AnchorMin;
            r.AnchorMax = AnchorMax;
            r.Pivot = Pivot;
            r.SizeDelta = Size;
            r.AnchoredPosition = Position;
        }
    }

    // What the inventory and the guide's talk looked like before the row, to put back afterwards.
    private sealed class ColumnState
    {
        public GameObject? Panel;
        public readonly List<(RectTransform Rect, Placement Place)> Places = new();
        public ScrollRect? Scroll;
        public bool ScrollHorizontal, ScrollVertical;
        public ContentSizeFitter? Fitter;
        public ContentSizeFitter.FitMode FitHorizontal, FitVertical;
        public LayoutGroup? Column;
        public HorizontalLayoutGroup? Row;
    }

    private ColumnState? _column;

    /// <summary>The inventory lies along the bottom of the screen, as while the tutorial runs.</summary>
    public bool IsInventoryAlongBottom => _column is not null;

    /// <summary>Lays the inventory out as a row along the bottom (the guide's talk just above it), or back in its column.</summary>
    public void PlaceInventoryAlongBottom(bool alongBottom)
    {
        if (alongBottom == IsInventoryAlongBottom) return;
        if (alongBottom) ToRow();
        else ToColumn();
        // the board is fitted to the new frame at once, and the guide follows it
        Canvas.ForceUpdateCanvases();
        FitCameraToBoard();
    }

    private void ToRow()
    {
        var panel = InventoryPanel();
        var viewport = panel?.Transform.Find("Viewport")?.GameObject;
        var list = PhysicsObjectList.ListRoot;
        // A window without these parts keeps its frame as it is; the state is still set, so that the
        // parts are not looked for (and missed) again every frame.
        var state = new ColumnState();
        _column = state;
        if (panel is null || viewport is null || list is null) return;
        state.Panel = panel;
        void Move(GameObject? go, Placement to)
        {
            if (go?.GetComponent<RectTransform>() is not { } r) return;
            state.Places.Add((r, Placement.Of(r)));
            to.ApplyTo(r);
        }

        Move(panel, new Placement(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0),
            new Vector2((RowLeft - RowRight) / 2, RowBottom), new Vector2(-(RowLeft + RowRight), RowHeight)));
        // the bag and the word "블록" stand one above the other at the row's left end
        var left = new Vector2(0, 0.5f);
        Move(panel.Transform.Find("Bag")?.GameObject, new Placement(left, left, left, new Vector2(34, 30), new Vector2(56, 56)));
        Move(panel.Transform.Find("Title")?.GameObject, new Placement(left, left, left, new Vector2(24, -30), new Vector2(RowHeaderWidth - 30, 56)));
        Move(viewport, Placement.Inside(RowHeaderWidth, RowMargin, RowMargin, RowMargin));
        Move(list.GameObject, new Placement(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero));
        if (TalkGroup() is { } talk && talk.GetComponent<RectTransform>() is { } t)
        {
            var at = Placement.Of(t);
            Move(talk, at with { Position = new Vector2(at.Position.X, RowBottom + RowHeight + TalkGap) });
        }

        if (viewport.GetComponent<ScrollRect>() is { } scroll)
        {
            (state.Scroll, state.ScrollHorizontal, state.ScrollVertical) = (scroll, scroll.Horizontal, scroll.Vertical);
            scroll.Horizontal = true;
            scroll.Vertical = false;
            scroll.Velocity = Vector2.Zero;
        }
        var go = list.GameObject;
        if (go.GetComponent<ContentSizeFitter>() is { } fitter)
        {
            (state.Fitter, state.FitHorizontal, state.FitVertical) = (fitter, fitter.HorizontalFit, fitter.VerticalFit);
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.VerticalFit = ContentSizeFitter.FitMode.Unconstrained;
        }
        var column = go.GetComponent<VerticalLayoutGroup>();
        var row = go.GetComponent<HorizontalLayoutGroup>() ?? go.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = column?.Spacing ?? 12f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // slots keep their width and fill the row's height
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        if (column is not null) column.Enabled = false;
        row.Enabled = true;
        (state.Column, state.Row) = (column, row);
    }

    private void ToColumn()
    {
        var state = _column!;
        _column = null;
        if (state.Row is { } row && IsAlive(row)) row.Enabled = false;
        if (state.Column is { } column && IsAlive(column)) column.Enabled = true;
        if (state.Fitter is { } fitter && IsAlive(fitter))
        {
            fitter.HorizontalFit = state.FitHorizontal;
            fitter.VerticalFit = state.FitVertical;
        }
        if (state.Scroll is { } scroll && IsAlive(scroll))
        {
            scroll.Horizontal = state.ScrollHorizontal;
            scroll.Vertical = state.ScrollVertical;
            scroll.Velocity = Vector2.Zero;
        }
        foreach (var (rect, place) in state.Places)
            if (IsAlive(rect)) place.ApplyTo(rect);
    }

    /// <summary>Each frame: the inventory lies along the bottom exactly while the tutorial's overlay shows.</summary>
    private void KeepInventoryWithTutorial() => PlaceInventoryAlongBottom(IsTutorialShown);

    private GameObject? InventoryPanel()
        => FindInWindow(InventoryAreaName) is { } area ? FindBelow(area, InventoryPanelName) : null;

    private GameObject? TalkGroup() => Popup_Tutorial.Root?.Transform.Find(TutorialTalkName)?.GameObject;

    private const string InventoryPanelName = "Inventory";
    private const string TutorialTalkName = "Talk";
}
