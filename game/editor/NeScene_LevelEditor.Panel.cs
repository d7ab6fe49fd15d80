/*
 * Builds the level editor's on-screen controls and keeps them in step with the document.
 * BuildPanels makes the canvas, its four panels and the top row, and has to run before anything
 * else here has a panel to work on. RefreshPanels then empties the palette and the side panel and
 * fills them again from Document, Layer, Selected and the state of the proof. Button handlers
 * change the document or the editor's state through methods such as SetLayer and SetStackCount,
 * and a later rebuild shows the result. Rows are placed by number from a panel's top, and
 * BuildSide hands its running row number on to BuildLessonRows and BuildProofRows.
 */
using System.Globalization;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The editor's panels, built in code: the palette (left), the level's settings and the selected part
// (right), the commands and the file name (top), and what the editor has to say (bottom).
public partial class NeScene_LevelEditor
{
    /// <summary>
    /// One row takes RowHeight + Gap, so 41 units. ShrinkRow divides by the same sum to find a
    /// button's row again, so the two must stay in step with Place.
    /// </summary>
    private const float RowHeight = 36f, Gap = 5f, FontSize = 19f;
    private static readonly Color s_panelColor = new(0.1f, 0.13f, 0.2f, 0.88f);
    private static readonly Color s_buttonColor = new(0.93f, 0.93f, 0.9f);
    private static readonly Color s_onColor = new(0.55f, 0.85f, 0.45f);
    /// <summary>The colour of the palette's ground buttons.</summary>
    public static readonly Color GroundButtonColor = new(0.8f, 0.68f, 0.5f);
    private static readonly Color s_machineColor = new(0.65f, 0.8f, 0.95f);
    private static readonly Color s_eggColor = new(1f, 0.9f, 0.6f);

    /// <summary>
    /// Null until BuildPanels has run, which is why the refresh methods test them before use.
    /// </summary>
    private GameObject? _canvas;
    private GameObject? _palette, _side, _top;
    private Label? _status;
    private InputField? _fileField;

    /// <summary>The text field with the file to save to or open ("1-3" opens a course level as a start).</summary>
    public InputField? FileField => _fileField;

    private void BuildPanels()
    {
        _canvas = new GameObject("EditorCanvas");
        _canvas.Transform.SetParent(Transform, false);
        _canvas.AddComponent<Canvas>().SortOrder = 5;
        _palette = Panel("Palette", new Vector2(0, BottomShare * 0), new Vector2(PaletteShare, 1 - TopShare));
        _side = Panel("Side", new Vector2(1 - SideShare, 0), new Vector2(1, 1 - TopShare));
        _top = Panel("Top", new Vector2(0, 1 - TopShare), new Vector2(1, 1));
        // Lies between the palette and the side panel, which both reach down to the bottom edge,
        // so its sides are given by their shares and it overlaps neither.
        var bottom = Panel("Bottom", new Vector2(PaletteShare, 0), new Vector2(1 - SideShare, BottomShare));
        _status = Text(bottom, "Status", "", new Vector2(0, 0), new Vector2(1, 1), TextAnchor.UpperLeft);
        // The anchors stretch the label over the whole panel, so a negative size makes it 20 units
        // narrower and 10 lower than the panel and leaves a margin round the text.
        RectTransform.Of(_status.GameObject).SizeDelta = new Vector2(-20, -10);
        _status.FontSize = 18;
        // Comes after _top is set, since BuildTop returns without doing anything when there is no
        // top panel.
        BuildTop();
        BuildShare();
    }

    /// <summary>
    /// The corners min and max are shares of the canvas, from 0 to 1. With a zero SizeDelta the
    /// panel covers exactly that share at any canvas size. _canvas has to exist already.
    /// </summary>
    private GameObject Panel(string name, Vector2 min, Vector2 max)
    {
        var panel = DefaultControls.CreateUIObject(name, _canvas);
        var rect = RectTransform.Of(panel);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        panel.AddComponent<Image>().Color = s_panelColor;
        return panel;
    }

    /// <summary>
    /// Fills the given share of the parent. The label takes no raycasts, so a pointer over the text
    /// still reaches the control or panel behind it.
    /// </summary>
    private static Label Text(GameObject parent, string name, string text, Vector2 min, Vector2 max, TextAnchor anchor)
    {
        var go = DefaultControls.CreateUIObject(name, parent);
        var rect = RectTransform.Of(go);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = FontSize;
        label.Alignment = anchor;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button in a row of a panel: row counted from the top, columns as shares of the width.</summary>
    private static GameObject Button(GameObject parent, string name, string text, int row, float x0, float x1, Action? onClick, Color? color = null, float top = 10f)
    {
        var go = DefaultControls.CreateButton(default);
        go.Name = name;
        go.Transform.SetParent(parent.Transform, false);
        Place(go, row, x0, x1, top);
        // Without a colour of its own the button gets the plain one. A caller shows "on" or "not
        // available" by colour alone; the button can be clicked either way.
        if (go.GetComponent<Image>() is { } image) image.Color = color ?? s_buttonColor;
        if (go.GetComponentInChildren<Label>() is { } label)
        {
            label.Text = text;
            label.FontSize = FontSize;
        }
        // Palette buttons pass null: they act through the NeEditorPaletteItem added to them
        // afterwards, not through a click.
        if (onClick is not null) go.GetComponent<Button>()!.OnClick.AddListener(onClick);
        return go;
    }

    /// <summary>
    /// Anchors the object to the parent's top edge between the shares x0 and x1, with its pivot on
    /// its own top edge, so the offset counts downwards. Row 2 with the default top starts at -(10
    /// + 2 × 41) = -92. The width is the share less Gap, which keeps neighbours in a row apart.
    /// </summary>
    private static void Place(GameObject go, int row, float x0, float x1, float top = 10f)
    {
        var rect = RectTransform.Of(go);
        rect.AnchorMin = new Vector2(x0, 1);
        rect.AnchorMax = new Vector2(x1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-Gap, RowHeight);
        rect.AnchoredPosition = new Vector2(0, -(top + row * (RowHeight + Gap)));
    }

    /// <summary>
    /// The full-size anchors given to Text are only a start; Place replaces them with those of the
    /// row.
    /// </summary>
    private static Label RowLabel(GameObject parent, string name, string text, int row, float x0, float x1, float top = 10f)
    {
        var label = Text(parent, name, text, Vector2.Zero, Vector2.One, TextAnchor.MiddleLeft);
        Place(label.GameObject, row, x0, x1, top);
        return label;
    }

    private void BuildTop()
    {
        if (_top is null) return;
        // Each Name becomes "Top_" + Name, and RefreshPanels finds four of these buttons by that
        // name, so renaming one here means renaming it there. Save and Open read the file field
        // when clicked, which lets the buttons be made before the field exists.
        var commands = new (string Name, string Text, Action Do)[]
        {
            ("New", "새로", New), ("Undo", "되돌리기", Undo), ("Redo", "다시하기", Redo),
            ("Grid", "격자", () => SetSnap(!Snap)), ("Link", "연결선", () => { LinkMode = !LinkMode; RefreshPanels(); }),
            ("Try", "해 보기", () => TryIt()), ("Prove", "검사", () => Prove()),
            ("Save", "저장", () => Save(_fileField?.Text ?? "")), ("Open", "열기", () => Open(_fileField?.Text ?? "")),
        };
        // Nine commands of 0.065 each run from 0.01 to 0.595 of the width, and the file field
        // takes 0.605 to 0.99. Each command added narrows the field by the same 0.065.
        float width = 0.065f;
        for (int i = 0; i < commands.Length; i++)
        {
            var (name, text, action) = commands[i];
            Button(_top, "Top_" + name, text, 0, 0.01f + i * width, 0.01f + (i + 1) * width, action, top: 28f);
        }
        var fieldObject = DefaultControls.CreateInputField(default);
        fieldObject.Name = "Top_File";
        fieldObject.Transform.SetParent(_top.Transform, false);
        Place(fieldObject, 0, 0.02f + commands.Length * width, 0.99f, top: 28f);
        _fileField = fieldObject.GetComponent<InputField>()!;
        if (_fileField.TextComponent is { } t) t.FontSize = FontSize;
        if (_fileField.Placeholder is Label ph)
        {
            ph.Text = "파일 (예: ~/레벨/우리반1.json) 또는 바탕으로 할 레벨 (예: 1-3)";
            ph.FontSize = FontSize;
        }
    }

    /// <summary>The palette and the side panel made again from the level and the editor's state.</summary>
    public void RefreshPanels()
    {
        // Does nothing before the editor is built or once its palette is destroyed, so callers may
        // ask for a refresh at any time.
        if (!_built || _palette is null || _side is null || !IsAlive(_palette)) return;
        // ToArray takes a copy, because destroying a child changes the list being walked. The
        // button whose click led here may be among those destroyed, so a handler must not use its
        // own button after a refresh.
        foreach (var child in _palette.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var child in _side.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        if (Layer == eLayer.Level) BuildPalette();
        else BuildAnswerPalette();
        BuildSide();
        if (_top is not null)
        {
            // The top row is only recoloured, never rebuilt here, so the text typed into the file
            // field outlives a refresh.
            SetButtonColor(_top, "Top_Grid", Snap ? s_onColor : s_buttonColor);
            SetButtonColor(_top, "Top_Link", LinkMode ? s_onColor : s_buttonColor);
            // A dimmed button shows that there is nothing to undo or redo; it stays clickable.
            SetButtonColor(_top, "Top_Undo", CanUndo ? s_buttonColor : s_buttonColor.WithAlpha(0.5f));
            SetButtonColor(_top, "Top_Redo", CanRedo ? s_buttonColor : s_buttonColor.WithAlpha(0.5f));
        }
        RefreshStatus();
        RefreshShare();
    }

    /// <summary>
    /// A name that is not found, or an object without an Image, is passed over silently.
    /// </summary>
    private static void SetButtonColor(GameObject parent, string name, Color color)
    {
        if (parent.Transform.Find(name)?.GameObject.GetComponent<Image>() is { } image) image.Color = color;
    }

    private void RefreshStatus()
    {
        if (_status is not null && IsAlive(_status)) _status.Text = Status;
    }

    private void BuildPalette()
    {
        var entries = NeLevelPalette.Entries;
        // Rounded up, so that two columns hold an odd number too: 7 entries give 4 rows, the first
        // column taking entries 0 to 3 and the second 4 to 6. With no entries rows is 0, but the
        // loop that divides by it does not run.
        int rows = (entries.Count + 1) / 2;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            int row = i % rows, col = i / rows;
            // The group is matched by its Korean name as NeLevelPalette writes it; one not listed
            // here gets the plain colour.
            var color = e.Group switch { "땅" => GroundButtonColor, "기계" => s_machineColor, "알과 둥지" => s_eggColor, _ => s_buttonColor };
            var go = Button(_palette!, "Palette_" + e.Template, e.Label, row, col * 0.5f + 0.02f, col * 0.5f + 0.5f, null, color, top: 8f);
            // Has to follow Button with top: 8f, because ShrinkRow works the row number out from
            // the position that gave.
            ShrinkRow(go, rows);
            var item = go.AddComponent<NeEditorPaletteItem>();
            item.Template = e.Template;
            item.Stem = e.Stem;
        }
    }

    // the whole palette fits the panel's height at the reference resolution
    private void ShrinkRow(GameObject go, int rows)
    {
        // Sets the buttons closer when there are many. If 900 units were available for 30 rows,
        // each would be 900 / 30 - 3 = 27 high instead of 36, and the font would drop to 13.5.
        // Fewer rows keep the full height.
        var rect = RectTransform.Of(go);
        float available = 1080f * (1 - TopShare) - 16f;
        float h = MathF.Min(RowHeight, available / rows - 3f);
        // Undoes Place's sum, with the same top of 8: row 3 was put at -(8 + 3 × 41) = -131, and
        // (131 - 8) / 41 gives 3 again.
        int row = (int)MathF.Round(-(rect.AnchoredPosition.Y + 8f) / (RowHeight + Gap));
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, h);
        rect.AnchoredPosition = new Vector2(0, -(8f + row * (h + 3f)));
        if (go.GetComponentInChildren<Label>() is { } label) label.FontSize = MathF.Min(FontSize, h * 0.5f);
    }

    private void BuildAnswerPalette()
    {
        RowLabel(_palette!, "AnswerTitle", "정답: 인벤토리의 블록을 끌어다 놓으세요", 0, 0.04f, 1f);
        int row = 1;
        foreach (var stack in Document.Inventory)
        {
            // Counts what the answer may still take of this kind. At zero the entry is only dimmed
            // and can still be dragged, so refusing a further block is not done here.
            int left = AnswerBlocksLeft(stack.Material, stack.Scale);
            var template = NeLevelPalette.BlockTemplate(stack.Material, stack.Scale);
            var go = Button(_palette!, "Palette_" + template, $"{NeLevelPalette.BlockLabel(stack.Material, stack.Scale)} (남은 {left})", row++, 0.04f, 0.96f, null,
                left > 0 ? s_buttonColor : s_buttonColor.WithAlpha(0.4f));
            var item = go.AddComponent<NeEditorPaletteItem>();
            item.Template = template;
            item.Stem = "Answer";
        }
        // No stack has moved row on in this case, so the hint lands right below the title.
        if (Document.Inventory.Count == 0) RowLabel(_palette!, "AnswerEmpty", "인벤토리가 비었어요 (오른쪽에서 추가)", row, 0.04f, 1f);
    }

    /// <summary>
    /// The kind the "+ 추가" button will add. Kept in fields because the buttons showing it are
    /// destroyed at each refresh, and outside the document, so stepping through the kinds does not
    /// change the level.
    /// </summary>
    private ePhysicsMaterialType _newStackMaterial = ePhysicsMaterialType.Wood;
    private ePhysicsObjectScale _newStackScale = ePhysicsObjectScale.Long;

    private void BuildSide()
    {
        var side = _side!;
        // Controls that share a line pass row as it is, and the last one on the line uses row++. A
        // control added to a line must keep that order or it slips to the next.
        int row = 0;
        Button(side, "Side_LayerLevel", "레벨 만들기", row, 0.03f, 0.5f, () => SetLayer(eLayer.Level), Layer == eLayer.Level ? s_onColor : s_buttonColor);
        Button(side, "Side_LayerAnswer", "정답 놓기", row++, 0.5f, 0.97f, () => SetLayer(eLayer.Answer), Layer == eLayer.Answer ? s_onColor : s_buttonColor);

        RowLabel(side, "InventoryTitle", "인벤토리 (학생이 받는 블록)", row++, 0.04f, 1f);
        foreach (var stack in Document.Inventory)
        {
            var s = stack;
            RowLabel(side, $"Stack_{s.Material}_{s.Scale}", $"{NeLevelPalette.BlockLabel(s.Material, s.Scale)} ×{s.Count}", row, 0.04f, 0.6f);
            // SetStackCount gets the new total and not a step: from ×3 the buttons ask for 2 or 4,
            // and from ×1 the minus button asks for 0.
            Button(side, $"Side_Less_{s.Material}_{s.Scale}", "-", row, 0.6f, 0.78f, () => SetStackCount(s.Material, s.Scale, s.Count - 1));
            Button(side, $"Side_More_{s.Material}_{s.Scale}", "+", row++, 0.78f, 0.97f, () => SetStackCount(s.Material, s.Scale, s.Count + 1));
        }
        Button(side, "Side_NewMaterial", NeLevelPalette.MaterialLabel(_newStackMaterial), row, 0.03f, 0.36f, () =>
        {
            // Steps to the next material and wraps after the last. A material not in the list
            // gives -1, so the step then lands on the first.
            int i = Array.IndexOf(NeLevelPalette.BlockMaterials, _newStackMaterial);
            _newStackMaterial = NeLevelPalette.BlockMaterials[(i + 1) % NeLevelPalette.BlockMaterials.Length];
            RefreshPanels();
        });
        Button(side, "Side_NewScale", NeLevelPalette.ScaleLabel(_newStackScale), row, 0.36f, 0.64f, () =>
        {
            // Here the scale's enum number is itself the index, so BlockScales has to list the
            // scales in enum order, starting from 0, for each click to reach the next one.
            _newStackScale = NeLevelPalette.BlockScales[((int)_newStackScale + 1) % NeLevelPalette.BlockScales.Length];
            RefreshPanels();
        });
        Button(side, "Side_AddStack", "+ 추가", row++, 0.64f, 0.97f, () =>
        {
            // Asks for one more than the level already has of this kind: none gives 1, and 2 gives
            // 3. A click therefore raises an existing stack's count.
            int have = Document.Inventory.Where(s => s.Material == _newStackMaterial && s.Scale == _newStackScale).Sum(s => s.Count);
            SetStackCount(_newStackMaterial, _newStackScale, have + 1);
        });

        RowLabel(side, "EggTitle", Layer == eLayer.Answer ? "정답의 알 (하나를 고르세요)" : "고를 수 있는 알 재료", row++, 0.04f, 1f);
        var offered = Document.EggMaterials;
        for (int i = 0; i < NeLevelPalette.EggMaterials.Length; i++)
        {
            var m = NeLevelPalette.EggMaterials[i];
            // On the answer layer one egg is lit, the answer's; on the level layer each material
            // on offer is lit. The click handler makes the same distinction, choosing one egg or
            // toggling one material.
            bool on = Layer == eLayer.Answer ? Document.AnswerEgg == m : offered.Contains(m);
            Button(side, "Side_Egg_" + m, NeLevelPalette.MaterialLabel(m), row + i / 2, i % 2 == 0 ? 0.03f : 0.5f, i % 2 == 0 ? 0.5f : 0.97f,
                () => { if (Layer == eLayer.Answer) SetAnswerEgg(m); else ToggleEggMaterial(m); }, on ? s_onColor : s_buttonColor);
        }
        // Leaves two lines for the eggs, enough for four materials at two a line. A longer
        // EggMaterials needs more, or the time row would cover the rest.
        row += 2;

        RowLabel(side, "TimeLabel", string.Format(CultureInfo.InvariantCulture, "시간 {0:0}초", Document.GameTime), row, 0.04f, 0.6f);
        // The time is read from the document at the click, so the step starts from its present
        // value.
        Button(side, "Side_TimeLess", "-10", row, 0.6f, 0.78f, () => SetGameTime(Document.GameTime - 10));
        Button(side, "Side_TimeMore", "+10", row++, 0.78f, 0.97f, () => SetGameTime(Document.GameTime + 10));
        RowLabel(side, "BackgroundLabel", "배경", row, 0.04f, 0.4f);
        Button(side, "Side_Background", Document.Background == 0 ? "무작위" : $"그림 {Document.Background}", row++, 0.4f, 0.97f, NextBackground);

        BuildLessonRows(side, ref row);

        if (Selected is { } piece)
        {
            RowLabel(side, "SelectedName", $"고른 것: {piece.Name} ({piece.Angle:0}°)", row++, 0.04f, 1f);
            // Only ground that has a size gets the four resize buttons. The size itself is not
            // needed, just whether there is one.
            if (NeLevelPalette.GroundSize(piece.Template) is { } size)
            {
                Button(side, "Side_Wider", "넓게", row, 0.03f, 0.26f, () => Resize(piece, 1, 0));
                Button(side, "Side_Narrower", "좁게", row, 0.26f, 0.5f, () => Resize(piece, -1, 0));
                Button(side, "Side_Taller", "높게", row, 0.5f, 0.74f, () => Resize(piece, 0, 1));
                Button(side, "Side_Lower", "낮게", row++, 0.74f, 0.97f, () => Resize(piece, 0, -1));
                _ = size;
            }
            Button(side, "Side_Delete", "지우기", row++, 0.03f, 0.97f, () => Delete(Selected));
        }
        // Placed last, so that the changing number of proof rows moves nothing above them.
        BuildProofRows(side, ref row);
    }
}
