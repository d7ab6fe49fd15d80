using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The keyboard beside the pointer: Space plays and pauses, Escape opens the settings or closes the open
// popup, H the hint, Delete clears the board, F1 the help; Tab picks the next placed block, the arrows
// move it a small step and Q/E turn it. In an open popup Tab steps through its buttons and Enter presses
// the focused one. The keys do what the buttons do, with the same state checks.
public partial class NeWindow_MainGame
{
    /// <summary>World units an arrow key moves the picked block.</summary>
    public const float KeyMoveStep = 0.1f;

    /// <summary>Degrees Q (counter-clockwise) and E (clockwise) turn the picked block.</summary>
    public const float KeyTurnStep = 15f;

    private NeStageUnit? _keyboardUnit;

    /// <summary>The placed block the arrow keys and Q/E act on, or none.</summary>
    public NeStageUnit? KeyboardUnit => _keyboardUnit is not null && IsAlive(_keyboardUnit) && _keyboardUnit.GameObject.ActiveInHierarchy ? _keyboardUnit : null;

    private void UpdateKeyboard()
    {
        // the guide's lessons expect the pointer; keys would walk past their steps
        if (NeTutorialFlag.IsTutorial || IsTutorialShown || VWindowManager.IsMessageBoxShown) return;
        KeepKeyboardHandles();

        if (OpenPopupRoot() is { } popup)
        {
            if (Input.GetKeyDown(Key.Escape) || (Input.GetKeyDown(Key.F1) && popup == Popup_Help._root)) ClosePopup(popup);
            else VKeyboardFocus.HandleKeys(popup);
            return;
        }

        VKeyboardFocus.ClearMark();
        if (Input.GetKeyDown(Key.Escape)) OnClick_OpenSetting();
        else if (Input.GetKeyDown(Key.Space)) PlayOrPause();
        else if (Input.GetKeyDown(Key.H)) OnClick_Hint();
        else if (Input.GetKeyDown(Key.Delete)) OnClick_ClearUserPutObjects();
        else if (Input.GetKeyDown(Key.F1)) OnClick_Help(true);
        else if (Input.GetKeyDown(Key.Tab)) PickNextUnit(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        else MoveOrTurnPickedUnit();
    }

    /// <summary>The popup the player sees now: result over settings over help.</summary>
    private GameObject? OpenPopupRoot()
    {
        // one by one rather than over an array: this runs every frame and must not allocate
        if (Shows(Popup_Result._root)) return Popup_Result._root;
        if (Shows(Popup_Setting._root)) return Popup_Setting._root;
        if (Shows(Popup_Help._root)) return Popup_Help._root;
        return null;

        static bool Shows(GameObject? root) => root is not null && IsAlive(root) && root.ActiveInHierarchy;
    }

    private void ClosePopup(GameObject popup)
    {
        if (popup == Popup_Setting._root) OnClick_CloseSetting();
        else if (popup == Popup_Help._root) OnClick_Help(false);
        // the result has no close: its buttons lead on (retry, next level, lobby)
    }

    private void PlayOrPause()
    {
        switch (NeNetDataCenter.GameState)
        {
            case eGameState.UserEdit: OnClick_Play(); break;
            case eGameState.Playing: OnClick_Pause(); break;
        }
    }

    /// <summary>Picks the next placed block (the previous one with Shift) and shows its handles a moment.</summary>
    public NeStageUnit? PickNextUnit(bool backwards = false)
    {
        if (!IsEditing || NeStageGameLevel.Instance is not { UserPutObjRoot: { } root }) return null;
        var units = new List<NeStageUnit>();
        foreach (var child in root.Children)
            if (child.GameObject.ActiveInHierarchy && child.GetComponent<NeStageUnit>() is { } unit) units.Add(unit);
        if (units.Count == 0) return null;
        int at = KeyboardUnit is { } now ? units.IndexOf(now) : -1;
        int next = at < 0 ? (backwards ? units.Count - 1 : 0) : (at + (backwards ? units.Count - 1 : 1)) % units.Count;
        var picked = units[next];
        // handles placed afresh: along the block as it lies now
        picked.HideRotateSpot();
        SelectForKeyboard(picked, showHandles: true);
        NeSound.Play(NeBase.Sound_BlockPick);
        return picked;
    }

    /// <summary>
    /// Makes the block the one the arrow keys and Q/E act on: picked with Tab (<paramref name="showHandles"/>:
    /// its turning handles then stay for as long as it is the selection), or just put down or pressed (it
    /// keeps the glow of the drop, which ends as before, until a key acts on it).
    /// </summary>
    public void SelectForKeyboard(NeStageUnit unit, bool showHandles = false)
    {
        // the guide shows and hides the handles of its lesson's block itself
        if (NeTutorialFlag.IsTutorial) return;
        if (KeyboardUnit is { } old && old != unit)
        {
            if (old.IsKeyboardSelection) old.HideRotateSpot();
            old.IsKeyboardSelection = false;
        }
        _keyboardUnit = unit;
        if (!showHandles) return;
        unit.IsKeyboardSelection = true;
        if (IsEditing) unit.PlaceRotateSpots();
    }

    // The handles of a block the keys act on stay while the pupil edits and go while the egg plays.
    private void KeepKeyboardHandles()
    {
        if (KeyboardUnit is not { IsKeyboardSelection: true } unit) return;
        if (IsEditing) unit.PlaceRotateSpots();
        else if (unit.HasRotateSpot) unit.HideRotateSpot();
    }

    private void MoveOrTurnPickedUnit()
    {
        if (!IsEditing || KeyboardUnit is not { } unit) return;
        var move = Vector2.Zero;
        if (Input.GetKeyDown(Key.Left)) move.X -= KeyMoveStep;
        if (Input.GetKeyDown(Key.Right)) move.X += KeyMoveStep;
        if (Input.GetKeyDown(Key.Up)) move.Y += KeyMoveStep;
        if (Input.GetKeyDown(Key.Down)) move.Y -= KeyMoveStep;
        float turn = (Input.GetKeyDown(Key.Q) ? KeyTurnStep : 0f) - (Input.GetKeyDown(Key.E) ? KeyTurnStep : 0f);
        // a key acting on the block makes it the keyboard's: its handles show and stay
        if ((move != Vector2.Zero || turn != 0f) && !unit.IsKeyboardSelection) SelectForKeyboard(unit, showHandles: true);
        if (move != Vector2.Zero)
        {
            var p = unit.Transform.Position;
            var to = new Vector3(p.X + move.X, p.Y + move.Y, p.Z);
            // the board ends where the pointer could no longer put the block
            if (IsOverBoard(WorldToScreen(to).XY())) unit.Transform.Position = to;
        }
        if (turn != 0f)
        {
            // the handles are the block's children: they turn with it
            unit.Transform.Rotation = MathX.RotationZ(unit.Transform.EulerAngles.Z + turn);
            NeSound.Play(NeBase.Sound_BlockRotate);
        }
    }
}
