using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// The tutorial overlay: the support operations that switch parts of the window on and off, the checks of
// what the player did and the lines the guide says. The steps are in NeWindow_MainGame.TutorialSteps.cs.
public partial class NeWindow_MainGame
{
    /// <summary>The tutorial's overlay, set in the window's template.</summary>
    public class NPopupTutorial
    {
        /// <summary>The whole overlay; its child "BlockRaycast" swallows all pointer input while shown.</summary>
        public GameObject? Root;
        /// <summary>Guide groups; the first holds "TargetPos", "Arrow" and "Finger".</summary>
        public GameObject?[] Tutorials = [];
        /// <summary>The speech bubble's backdrop, shown by filling it.</summary>
        public Image? Background;
        /// <summary>The guide character.</summary>
        public GameObject? Portrait;
        /// <summary>The speech bubble's text.</summary>
        public Label? Dialog;
        /// <summary>The next-line marker, shown when a line is complete.</summary>
        public GameObject? Arrow;
        /// <summary>The line being shown.</summary>
        [NonSerialized] public string DialogText = "";
    }

    public const string TutorialBlockRaycastName = "BlockRaycast";
    public const string TutorialTargetName = "TargetPos";
    public const string TutorialArrowName = "Arrow";
    public const string TutorialFingerName = "Finger";
    private const string TutorialButtonFormat = "Button_{0}";
    private static readonly string[] s_tutorialButtons = ["Help", "Play", "Hint", "Setting"];
    private const string TrashName = "Trash";
    private const string InventoryAreaName = "Inventory_Area";
    private const string EggButtonPath = "EggGroup/Button_EggGroup";
    private const string InventoryViewportPath = "Inventory/Viewport";

    private const float DialogFillSeconds = 0.5f;
    private const float TypingSeconds = 1f;
    /// <summary>A press released nearer than this (world units) to the target place counts as a drop on it.</summary>
    private const float TargetReach = 1f;
    private const float Rad2Deg = 57.29578f;
    // CheckRotating compares degrees got through an arc cosine: a block turned by exactly the angle asked
    // for must not miss it by a rounding error.
    private const float AngleSlack = 1e-3f;

    // The tutorial's own tweens: a press that shows a line at once completes the dialog's, hiding the guide
    // stops the guide's; tweens of the rest of the window and of the level go on untouched.
    private readonly List<Tween> _dialogTweens = new();
    private readonly List<Tween> _guideTweens = new();

    // What the guide points at and the view it was placed for: when the window changes shape the board
    // moves on the screen, and the guide is placed again over it.
    private enum GuideMode { None, Path, Rotating }
    private GuideMode _guideMode;
    private (float Size, Vector3 At, Rect Pixels) _guideView;

    /// <summary>The overlay is shown (the tutorial is running in this window).</summary>
    public bool IsTutorialShown => Popup_Tutorial.Root is { } root && IsAlive(root) && root.ActiveSelf;

    // ---- start and end ----

    /// <summary>Shows the overlay, sets the tutorial flag, hides the guide and the bubble and locks the buttons.</summary>
    public void InitTutorial()
    {
        var p = Popup_Tutorial;
        // Steps of a tutorial whose level went away without ending it must not run on into this one.
        StopAllCoroutines();
        KillTutorialTweens();
        ShowObject(p.Root, true);
        PlaceInventoryAlongBottom(true);
        NeTutorialFlag.IsTutorial = true;
        foreach (var group in p.Tutorials) ShowObject(group, false);
        CloseDialog();
        ActivateButtons(false, false);
        ShowDialogArrow(false);
    }

    /// <summary>
    /// Ends the tutorial: the board is cleared, every control works again, the flag is cleared (the time
    /// starts to run down) and the overlay is hidden, ready for another tutorial in this window.
    /// </summary>
    public void ReleaseTutorial()
    {
        if (NeStageGameLevel.Instance is { } level && IsAlive(level)) level.ClearUserPutObjects();
        NeTutorialFlag.IsTutorial = false;
        ActivateButtons(true, true);
        ActivatePlayerObj(true, true);
        StopAllCoroutines();
        KillTutorialTweens();
        _guideMode = GuideMode.None;
        SetTalking(false);
        ShowObject(Popup_Tutorial.Root, false);
        PlaceInventoryAlongBottom(false);
    }

    /// <summary>The overlay's quit button: the tutorial ends and the player goes back to the lobby.</summary>
    public void OnClick_QuitTutorial()
    {
        ReleaseTutorial();
        OnClick_ToLobby();
    }

    // ---- the speech bubble ----

    public void OpenDialog()
    {
        var p = Popup_Tutorial;
        ShowObject(p.Dialog?.GameObject, true);
        ShowObject(p.Background?.GameObject, true);
        if (p.Dialog is { } dialog) dialog.Text = "";
        if (p.Background is { } background)
        {
            KillOwn(_dialogTweens, background);
            Own(_dialogTweens, background.TweenFill(1f, DialogFillSeconds));
        }
        ShowObject(p.Portrait, true);
    }

    public void CloseDialog()
    {
        var p = Popup_Tutorial;
        if (p.Dialog is { } dialog) dialog.Text = "";
        SetTalking(false);
        ShowObject(p.Portrait, false);
        ShowObject(p.Dialog?.GameObject, false);
        if (p.Background is { } background)
        {
            KillOwn(_dialogTweens, background);
            Own(_dialogTweens, background.TweenFill(0f, DialogFillSeconds));
            ShowObject(background.GameObject, false);
        }
    }

    public void ShowDialogArrow(bool isActive) => ShowObject(Popup_Tutorial.Arrow, isActive);

    public void BlockRaycast(bool isActive)
        => ShowObject(Popup_Tutorial.Root?.Transform.Find(TutorialBlockRaycastName)?.GameObject, isActive);

    // ---- what the player may touch ----

    /// <summary>
    /// The help, play, hint and settings buttons interactable or not, and the trash button by
    /// <paramref name="isRemoveButtonActive"/>. Hidden buttons are found too (the play button hides while
    /// the pause button shows).
    /// </summary>
    public void ActivateButtons(bool isActive, bool isRemoveButtonActive)
    {
        foreach (var name in s_tutorialButtons)
            SetInteractable(FindInWindow(string.Format(TutorialButtonFormat, name)), isActive);
        SetInteractable(FindInWindow(TrashName), isRemoveButtonActive);
    }

    /// <summary>The inventory list shown exactly when blocks may be placed; the egg button usable exactly when the egg may change.</summary>
    public void ActivatePlayerObj(bool isActiveBlockPlacing, bool isActiveEggChanging)
    {
        if (FindInWindow(InventoryAreaName) is not { } area) return;
        SetInteractable(FindBelow(area, EggButtonPath), isActiveEggChanging);
        ShowObject(FindBelow(area, InventoryViewportPath), isActiveBlockPlacing);
    }

    /// <summary>Every block the player has placed stops being dragged and may move and turn as told.</summary>
    public void ChangeBlockState(bool isDraggable, bool isRotatable)
    {
        foreach (var unit in PlacedBlocks())
        {
            unit.DraggingState = NeStageUnit.eDraggingState.None;
            unit.UnitSetting.Draggable = isDraggable;
            unit.UnitSetting.Rotatable = isRotatable;
        }
    }

    /// <summary>Kept for the trash step, which only talks about the button.</summary>
    public void MaskingTrashcan(bool isPlay) { }

    // ---- the guide: target place, arrow and finger ----

    /// <summary>Shows the target place (on the level's own "TargetPos"), the bouncing arrow over it and the finger moving to it; or hides them.</summary>
    public void ShowPath(bool isPlay)
    {
        var guide = GuideGroup();
        var target = GuidePart(TutorialTargetName);
        var arrow = GuidePart(TutorialArrowName);
        var finger = GuidePart(TutorialFingerName);
        ShowObject(guide, isPlay);
        ShowObject(target, isPlay);
        ShowObject(arrow, isPlay);
        ShowObject(finger, isPlay);
        if (!isPlay)
        {
            KillTutorialTweens(_guideTweens);
            _guideMode = GuideMode.None;
            return;
        }
        KillTutorialTweens(_guideTweens);
        _guideMode = GuideMode.Path;
        _guideView = CurrentView();
        // The group has just been shown: lay it out, so that screen positions written below land where meant.
        Canvas.ForceUpdateCanvases();
        float unit = PixelsPerUnit();
        if (target is not null)
        {
            if (LevelTarget() is { } place) target.Transform.Position = WorldToScreen(place);
            target.Transform.LocalScale = Vector3.One;
            Own(_guideTweens, target.Transform.TweenPunchScale(new Vector3(1.05f), 2f, 1, 0f)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart));
        }
        if (arrow is not null)
        {
            if (target is not null) arrow.Transform.Position = target.Transform.Position + new Vector3(0, 0.6f * unit, 0);
            var from = arrow.Transform.Position;
            Own(_guideTweens, arrow.Transform.TweenJump(from + new Vector3(0, unit, 0), 0.5f * unit, 1, 1f)
                .SetLoops(-1, LoopType.Restart));
        }
        if (finger is not null && target is not null)
        {
            // The finger starts on the first block of the inventory and shows the drag to the target.
            if (FirstInventorySlot() is { } slot) finger.Transform.Position = new Vector3(ScreenCentre(slot), 0);
            Own(_guideTweens, finger.Transform.TweenMove(target.Transform.Position - new Vector3(0, 0.5f * unit, 0), 1f)
                .SetLoops(-1, LoopType.Restart));
        }
    }

    /// <summary>Shows the placed block's turning handles for 20 seconds and the finger pressing the first one; or hides the finger.</summary>
    public void ShowRotatingPos(bool isPlay)
    {
        var guide = GuideGroup();
        var finger = GuidePart(TutorialFingerName);
        ShowObject(guide, isPlay);
        ShowObject(finger, isPlay);
        if (!isPlay)
        {
            KillTutorialTweens(_guideTweens);
            _guideMode = GuideMode.None;
            return;
        }
        KillTutorialTweens(_guideTweens);
        _guideMode = GuideMode.Rotating;
        _guideView = CurrentView();
        if (PlacedBlocks().FirstOrDefault() is not { } block) return;
        Canvas.ForceUpdateCanvases();
        // Handles left from the drop would keep the new ones from showing and vanish in a moment.
        block.HideRotateSpot();
        StartCoroutine(block.ShowRotateSpot(20f));
        if (finger is null) return;
        if (block.FXs.FirstOrDefault() is { } spot && IsAlive(spot)) finger.Transform.Position = WorldToScreen(spot.Transform.Position);
        var from = finger.Transform.Position;
        Own(_guideTweens, finger.Transform.TweenMove(from + new Vector3(0, 0.5f * PixelsPerUnit(), 0), 1f)
            .SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>Each frame: the guide is placed again once the board has moved on the screen.</summary>
    private void UpdateTutorialGuide()
    {
        if (_guideMode == GuideMode.None || CurrentView() == _guideView) return;
        if (!IsTutorialShown || GuideGroup() is not { ActiveInHierarchy: true })
        {
            _guideMode = GuideMode.None;
            return;
        }
        if (_guideMode == GuideMode.Path) ShowPath(true);
        else ShowRotatingPos(true);
    }

    private static (float, Vector3, Rect) CurrentView()
        => Camera.Main is { } cam ? (cam.OrthographicSize, cam.Transform.Position, cam.PixelRect) : default;

    // ---- checks ----

    /// <summary>
    /// True in the frame a placed block is let go within reach of the target place. A block let go
    /// anywhere else is taken back into the inventory, so the player tries again.
    /// </summary>
    public bool CheckCorretPlace()
    {
        var level = NeStageGameLevel.Instance;
        if (level is null || !IsAlive(level)) return false;
        var pointer = Camera.Main is { } cam ? cam.ScreenToWorldPoint(Input.MousePosition) : Input.MousePosition;
        var target = TargetWorldPoint();
        if (!PlacedBlocks().Any()) return false;
        if (!Input.GetMouseButtonUp(0)) return false;
        if (target is { } t && Vector2.Distance(pointer, t) < TargetReach) return true;
        level.ClearUserPutObjects();
        return false;
    }

    /// <summary>The first placed block is turned from the level's x axis by at least |<paramref name="destAngle"/>| degrees, either way.</summary>
    public bool CheckRotating(float destAngle)
    {
        if (PlacedBlocks().FirstOrDefault() is not { } block) return false;
        var right = block.Transform.Right;
        var axis = new Vector2(right.X, right.Y);
        float want = MathF.Abs(destAngle);
        float lengths = axis.Length(); // times |(1, 0)|
        if (lengths < 1e-15f) return 0f >= want;
        float angle = MathF.Acos(Math.Clamp(axis.X / lengths, -1f, 1f)) * Rad2Deg;
        return angle + AngleSlack >= want;
    }

    /// <summary>The level's first egg is plastic.</summary>
    public bool CheckMaterial()
        => NeStageGameLevel.Instance is { } level && IsAlive(level) && level.MainBalls.Count > 0
           && level.MainBalls[0] is { } egg && IsAlive(egg) && egg.MaterialType == ePhysicsMaterialType.Plastic;

    // ---- helpers ----

    private IEnumerable<NeStageUnit> PlacedBlocks()
    {
        var root = NeStageGameLevel.Instance is { } level && IsAlive(level) ? level.UserPutObjRoot : null;
        if (root is null) yield break;
        foreach (var child in root.Children.ToArray())
            if (IsAlive(child) && child.GetComponent<NeStageUnit>() is { } unit && IsAlive(unit)) yield return unit;
    }

    private GameObject? GuideGroup() => Popup_Tutorial.Tutorials is [{ } first, ..] && IsAlive(first) ? first : null;

    private GameObject? GuidePart(string name) => GuideGroup()?.Transform.Find(name)?.GameObject;

    /// <summary>Where the level wants the first block: its child "TargetPos", if it has one.</summary>
    private static Vector3? LevelTarget()
        => NeStageGameLevel.Instance is { } level && IsAlive(level) && level.Transform.Find(TutorialTargetName) is { } t
            ? t.Position
            : null;

    /// <summary>The target place as a point of the level: the overlay's marker taken from the screen into the world.</summary>
    private Vector2? TargetWorldPoint()
    {
        if (GuidePart(TutorialTargetName) is not { } target) return LevelTarget() is { } p ? new Vector2(p.X, p.Y) : null;
        var at = target.Transform.Position;
        if (target.GetComponent<RectTransform>() is null) return new Vector2(at.X, at.Y);
        return Camera.Main is { } cam ? cam.ScreenToWorldPoint(new Vector2(at.X, at.Y)) : new Vector2(at.X, at.Y);
    }

    private static Vector3 WorldToScreen(Vector3 world)
    {
        var s = Camera.Main is { } cam ? cam.WorldToScreenPoint(world) : world;
        return new Vector3(s.X, s.Y, 0);
    }

    /// <summary>Screen pixels of one world unit: guide movements are given in units of the board.</summary>
    private static float PixelsPerUnit()
    {
        if (Camera.Main is not { } cam) return 100f;
        var a = cam.WorldToScreenPoint(Vector3.Zero);
        var b = cam.WorldToScreenPoint(Vector3.UnitY);
        return MathF.Abs(b.Y - a.Y);
    }

    private GameObject? FirstInventorySlot()
    {
        if (PhysicsObjectList.ListRoot is not { } list) return null;
        foreach (var child in list.Children)
            if (IsAlive(child) && child.GameObject.ActiveInHierarchy) return child.GameObject;
        return null;
    }

    private static Vector2 ScreenCentre(GameObject ui)
    {
        Canvas.ForceUpdateCanvases();
        return RectTransform.Of(ui).GetScreenRect().Center;
    }

    /// <summary>The window's object of that name, shown or hidden, depth first.</summary>
    private GameObject? FindInWindow(string name)
    {
        var found = FindDeep(Transform, name);
        if (found is null) VLogger.WriteWarning("[NeWindow_MainGame] the window has no \"{0}\"", name);
        return found;
    }

    private static GameObject? FindDeep(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            if (FindDeep(child, name) is { } below) return below;
        }
        return null;
    }

    private static GameObject? FindBelow(GameObject parent, string path)
    {
        var found = parent.Transform.Find(path)?.GameObject;
        if (found is null) VLogger.WriteWarning("[NeWindow_MainGame] \"{0}\" has no \"{1}\"", parent.Name, path);
        return found;
    }

    private static void SetInteractable(GameObject? go, bool interactable)
    {
        if (go?.GetComponent<Selectable>() is { } control) control.Interactable = interactable;
    }

    private void SetTalking(bool talking)
    {
        if (Popup_Tutorial.Portrait?.GetComponent<NeGuidePortrait>() is { } portrait && IsAlive(portrait)) portrait.IsTalking = talking;
    }

    private static T Own<T>(List<Tween> list, T tween) where T : Tween
    {
        list.RemoveAll(static t => !t.IsActive);
        list.Add(tween);
        return tween;
    }

    private static void KillOwn(List<Tween> list, object target)
    {
        foreach (var t in list)
            if (ReferenceEquals(t.Target, target)) t.Kill();
        list.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Shows the dialog's tweens at their end at once (the whole line, the bubble full).</summary>
    private void CompleteDialogTweens()
    {
        foreach (var t in _dialogTweens.ToArray())
            if (t.IsActive && !t.IsComplete) t.Complete();
        _dialogTweens.RemoveAll(static t => !t.IsActive);
    }

    private void KillTutorialTweens()
    {
        KillTutorialTweens(_dialogTweens);
        KillTutorialTweens(_guideTweens);
    }

    private static void KillTutorialTweens(List<Tween> list)
    {
        foreach (var t in list.ToArray()) t.Kill();
        list.Clear();
    }
}
