using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The pointer in the editor, with the game's rule for a part: pressed near its centre it moves with
// the pointer, pressed further out than 0.3 of its size it turns about its centre, keeping the angle
// at which it was grabbed. A part taken from the palette follows the pointer until it is let go; let
// go over a panel it is not placed (as a block dropped on the game's inventory goes back).
public partial class NeScene_LevelEditor
{
    private enum eDrag { None, Move, Turn, Link }

    private eDrag _drag;
    private NeLevelPiece? _dragPiece;
    private bool _dragIsNew;
    private Vector2 _grabOffset;
    private Vector2 _turnCentreScreen;
    private float _angleOffset;
    private NeLevelPiece? _linkFrom;
    private Vector2? _linkTo;

    /// <summary>A part from the palette (or, in the answer, a block of the inventory) starts following the pointer.</summary>
    public void BeginNew(string template, string stem)
    {
        if (Camera.Main is not { } cam) return;
        EndPointer();
        var at = cam.ScreenToWorldPoint(Input.MousePosition);
        NeLevelPiece? piece;
        if (Layer == eLayer.Answer && NeLevelPalette.BlockKind(template) is { } kind) piece = AddAnswerBlock(kind.Item1, kind.Item2, at);
        else piece = Add(template, stem, at);
        if (piece is null) return;
        _drag = eDrag.Move;
        _dragPiece = piece;
        _dragIsNew = true;
        _grabOffset = Vector2.Zero;
    }

    private void UpdatePointer()
    {
        if (Camera.Main is not { } cam) return;
        var screen = Input.MousePosition;
        var world = cam.ScreenToWorldPoint(screen);
        if (Input.GetMouseButtonDown(0) && _drag == eDrag.None && !VUtil.IsPointerOverUI()) Press(world, screen);
        if (_drag != eDrag.None && Input.GetMouseButton(0)) Hold(world, screen);
        if (_drag != eDrag.None && !Input.GetMouseButton(0)) Release(world);
    }

    private void Press(Vector2 world, Vector2 screen)
    {
        var piece = PieceAt(world);
        if (LinkMode)
        {
            if (piece is not null && SwitchComponentOf(piece) is not null)
            {
                _drag = eDrag.Link;
                _linkFrom = piece;
                _linkTo = world;
                Select(piece);
            }
            else Say("연결선: 스위치(또는 전선, 발전기, 수정 구슬)에서 시작해 켜질 것까지 끌어 주세요.");
            return;
        }
        Select(piece);
        if (piece is null) return;
        BeginChange();
        _dragPiece = piece;
        _dragIsNew = false;
        _grabOffset = world - piece.Position;
        if (_grabOffset.Length() > 0.3f * SizeOf(piece))
        {
            _drag = eDrag.Turn;
            _turnCentreScreen = Camera.Main!.WorldToScreenPoint(new Vector3(piece.Position, 0)).XY();
            var d = screen - _turnCentreScreen;
            _angleOffset = piece.Angle - MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        }
        else _drag = eDrag.Move;
    }

    private void Hold(Vector2 world, Vector2 screen)
    {
        switch (_drag)
        {
            case eDrag.Move when _dragPiece is { } p:
                MoveTo(p, SnapPoint(world - _grabOffset), p.Angle);
                break;
            case eDrag.Turn when _dragPiece is { } p:
                var d = screen - _turnCentreScreen;
                if (d.LengthSquared() < 1f) break;
                MoveTo(p, p.Position, SnapAngle(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + _angleOffset));
                break;
            case eDrag.Link:
                _linkTo = world;
                RebuildLines();
                break;
        }
    }

    private void Release(Vector2 world)
    {
        var drag = _drag;
        var piece = _dragPiece;
        bool wasNew = _dragIsNew;
        var from = _linkFrom;
        EndPointer();
        if (drag == eDrag.Link)
        {
            if (from is not null && PieceAt(world) is { } target && target != from)
            {
                ToggleLink(from, target);
                Say($"{from.Name} → {target.Name}: {(from.Targets(SwitchComponentOf(from)!).Contains(target.Name) ? "연결했어요" : "연결을 끊었어요")}");
            }
            RebuildLines();
            return;
        }
        if (piece is null) return;
        // let go over a panel: a new part is not placed, a placed one goes away (a pit may lie below the board)
        if (VUtil.IsPointerOverUI())
        {
            if (wasNew && CanUndo)
            {
                Undo();
                _redo.Clear();
            }
            else
            {
                Document.Remove(piece);
                Selected = null;
                RebuildView();
                RefreshPanels();
            }
            return;
        }
        DropChangeIfSame();
        RefreshPanels();
    }

    private void EndPointer()
    {
        _drag = eDrag.None;
        _dragPiece = null;
        _dragIsNew = false;
        _linkFrom = null;
        _linkTo = null;
    }

    private void UpdateKeys()
    {
        // keys typed into a text field are the field's
        if (EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<InputField>() is not null) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (ctrl && Input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
        else if (ctrl && Input.GetKeyDown(Key.Y)) Redo();
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) Delete(Selected);
        else if (Input.GetKeyDown(Key.G)) SetSnap(!Snap);
        else if (Selected is { } p && (Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.E)))
        {
            BeginChange();
            MoveTo(p, p.Position, p.Angle + (Input.GetKeyDown(Key.Q) ? AngleStep : -AngleStep));
        }
    }
}
