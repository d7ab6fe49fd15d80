using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// A button that shows its selected option and, when clicked, opens a list of all options below itself;
/// clicking an option selects it and closes the list, clicking anywhere else just closes it. <see cref="OnValueChanged"/> tells the new index.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One option: its text and an optional picture.</summary>
    public sealed class OptionData
    {
        public string Text = "";
        public Sprite? Image;

        public OptionData() { }

        public OptionData(string text, Sprite? image = null)
        {
            Text = text ?? "";
            Image = image;
        }
    }

    [SerializeField] private Label? _captionText;
    [SerializeField] private int _value;
    [SerializeField] private float _itemHeight = 40f;
    private GameObject? _list;
    private GameObject? _blocker;

    public List<OptionData> Options = new();
    public UiEvent<int> OnValueChanged = new();

    public Label? CaptionText { get => _captionText; set { _captionText = value; RefreshShownValue(); } }

    public float ItemHeight { get => _itemHeight; set => _itemHeight = MathF.Max(1, value); }

    /// <summary>The selected index, kept within the options (0 while there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>The selected option's text, or an empty one.</summary>
    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value].Text : "";

    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (_captionText is not null) _captionText.Text = SelectedText;
    }

    private void Set(int value, bool notify)
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(_value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>
    /// Opens the list: one button per option just below the dropdown, the selected one marked. The list
    /// is drawn over the whole canvas, and a click anywhere else closes it.
    /// </summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var root = canvas?.Transform ?? Transform;

        // A clear full-canvas blocker under the list: a click that misses the list lands on it.
        _blocker = new GameObject("Dropdown Blocker");
        var blockerRect = RectTransform.Of(_blocker);
        _blocker.Transform.SetParent(root, false);
        blockerRect.AnchorMin = Vector2.Zero;
        blockerRect.AnchorMax = Vector2.One;
        blockerRect.SizeDelta = Vector2.Zero;
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // The list in canvas units, its top-left corner at the dropdown's bottom-left corner.
        var own = RectTransform.Of(GameObject);
        var corners = new Vector3[4];
        own.GetWorldCorners(corners);
        float scale = root.LossyScale.X != 0 ? root.LossyScale.X : 1;
        float width = (corners[3].X - corners[0].X) / scale;
        _list = new GameObject("Dropdown List");
        var listRect = RectTransform.Of(_list);
        _list.Transform.SetParent(root, false);
        listRect.AnchorMin = listRect.AnchorMax = new Vector2(0.5f, 0.5f);
        listRect.Pivot = new Vector2(0, 1);
        // the list speaks in the header's type size, each item tall enough for it
        float fontSize = CaptionText is { } caption ? caption.FontSize : _itemHeight * 0.5f;
        float itemHeight = MathF.Max(_itemHeight, fontSize * 1.6f);
        listRect.SizeDelta = new Vector2(width, itemHeight * Options.Count);
        _list.Transform.Position = corners[0];
        var back = _list.AddComponent<Image>();
        back.Color = new Color(0.95f, 0.95f, 0.95f);
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = new GameObject("Item " + i + ": " + Options[i].Text);
            var r = RectTransform.Of(item);
            item.Transform.SetParent(_list.Transform, false);
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.AnchoredPosition = new Vector2(0, -itemHeight * i);
            r.SizeDelta = new Vector2(0, itemHeight);
            var image = item.AddComponent<Image>();
            image.Color = i == _value ? new Color(0.8f, 0.88f, 1f) : Color.White;
            var button = item.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => { Value = index; Hide(); });
            var text = new GameObject("Item Label");
            var tr = RectTransform.Of(text);
            text.Transform.SetParent(item.Transform, false);
            tr.AnchorMin = Vector2.Zero;
            tr.AnchorMax = Vector2.One;
            tr.SizeDelta = new Vector2(-20, 0);
            var label = text.AddComponent<Label>();
            label.Text = Options[i].Text;
            label.Color = Color.Black;
            label.Alignment = TextAnchor.MiddleLeft;
            label.FontSize = MathF.Max(1, fontSize);
        }
    }

    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed) EngineObject.Destroy(_list);
        if (_blocker is not null && !_blocker.IsDestroyed) EngineObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    protected internal override void OnDestroy()
    {
        Hide();
        base.OnDestroy();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
