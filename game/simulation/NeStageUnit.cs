using System.Collections;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// Base of everything in a level that has a unit type, a material and a length: placed blocks, fixed
/// machines, gems and the egg. Frozen while the player edits and simulated while the level plays; a
/// draggable unit follows the pointer, a rotatable one turns about its centre when grabbed away from it,
/// and a unit dropped on the inventory goes back into it.
/// </summary>
[TemplateComponent]
public class NeStageUnit : Component
{
    public enum eDraggingState
    {
        None = 0,
        Dragging = 1,
        Rotating = 2,
    }

    /// <summary>What the template says about the unit.</summary>
    public class NUnitSetting
    {
        public bool Draggable;
        public bool Rotatable;
        public ePhysicsObjectType ObjectType;
        public ePhysicsMaterialType MaterialType;
        public ePhysicsObjectScale ObjectScale;
        /// <summary>Effect left behind where the unit is destroyed.</summary>
        public GameObject? DestoryObject;
    }

    /// <summary>A press farther than this share of the unit's size from its centre turns it instead of moving it.</summary>
    private const float RotateGrabShare = 0.3f;
    private const string DragSortingLayer = "UI";
    private const int DragSortingOrder = 10;
    private const string GlowSpotPath = "05. Effects/FX_GlowSpot_03";
    private const string InventoryTag = "Inventory";
    private const string RotateIconState = "MouseIcon_Rotate";
    private const string DragIconState = "MouseIcon_Drag";
    private static readonly List<RaycastResult> s_uiHits = new();

    public NUnitSetting UnitSetting = new();

    protected float _size;
    protected Collider2D? _collider;
    protected Rigidbody2D? _rigidbody;
    protected SpriteRenderer? _spriteRenderer;
    protected eDraggingState _draggingState = eDraggingState.None;
    protected Vector3 _draggingOffset;
    protected Vector3 _dragStartScreenPos;
    protected float _dragAngleOffset;
    protected string _originSortingLayerName = SortingLayers.DefaultLayer;
    protected int _originSortingOrder;
    protected Vector3 _updatePos;
    protected List<GameObject> _fxs = new();
    // The press or InitDragging moved the sprite to the drag layer; the release puts it back.
    private bool _sortingChanged;

    public ePhysicsObjectType ObjectType => UnitSetting.ObjectType;
    public ePhysicsMaterialType MaterialType => UnitSetting.MaterialType;
    public ePhysicsObjectScale ObjectScale => UnitSetting.ObjectScale;
    public Rigidbody2D? Rigidbody => _rigidbody;
    public float Size => _size;
    public List<GameObject> FXs => _fxs;

    public eDraggingState DraggingState
    {
        get => _draggingState;
        set => _draggingState = value;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _collider = GetComponentInChildren<Collider2D>();
        _rigidbody = GetComponent<Rigidbody2D>();
        _size = 0f;
        if (_collider is not null)
        {
            var b = _collider.Bounds;
            _size = MathF.Sqrt(b.Width * b.Width + b.Height * b.Height);
        }
    }

    /// <summary>Deactivates the unit and leaves its destroy effect, if any, under the current level.</summary>
    public virtual void DestoryUnit()
    {
        GameObject.SetActive(false);
        var effect = UnitSetting.DestoryObject;
        if (effect is null) return;
        LeaveDestroyEffect(effect, Quaternion.Identity);
    }

    // A copy of the destroy effect made while the level opens, waiting (inactive, under the level's holder)
    // until the unit goes: a gem taken or a block broken in play then copies no template.
    [NonSerialized] private GameObject? _readyEffect;
    [NonSerialized] private GameObject? _readyEffectOf;

    /// <summary>Copies the destroy effect under <paramref name="holder"/> (inactive) for later, once.</summary>
    internal void PrepareDestroyEffect(Transform holder)
    {
        var effect = UnitSetting.DestoryObject;
        if (effect is null || !IsAlive(effect)) return;
        if (_readyEffect is not null && IsAlive(_readyEffect) && _readyEffectOf == effect) return;
        if (_readyEffect is not null && IsAlive(_readyEffect)) Destroy(_readyEffect);
        _readyEffect = Instantiate(effect, holder);
        _readyEffectOf = effect;
        foreach (var ps in _readyEffect.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.ReserveParticles();
    }

    /// <summary>
    /// Leaves a copy of <paramref name="effect"/> where the unit stands, under its level: the one made while
    /// the level opened when there is one, else a fresh copy. It starts as a fresh copy would.
    /// </summary>
    protected void LeaveDestroyEffect(GameObject effect, Quaternion rotation)
    {
        var level = OwnLevel?.Transform;
        var ready = _readyEffect;
        _readyEffect = null;
        if (ready is not null && IsAlive(ready) && _readyEffectOf == effect && level is not null
            && ready.Transform.Parent?.Parent == level)
        {
            var t = ready.Transform;
            t.SetParent(level, worldPositionStays: false);
            t.SetPositionAndRotation(Transform.Position, rotation);
            return;
        }
        if (ready is not null && IsAlive(ready)) Destroy(ready);
        Instantiate(effect, Transform.Position, rotation, level);
    }

    /// <summary>
    /// The level this unit belongs to (what it leaves behind ends with that attempt), or the current
    /// level for a unit outside any.
    /// </summary>
    protected NeStageGameLevel? OwnLevel
        => GetComponentInParent<NeStageGameLevel>(includeInactive: true) is { } own && IsAlive(own) ? own
           : NeStageGameLevel.Instance is { } current && IsAlive(current) ? current : null;

    protected override void Update()
    {
        UpdateDragAndDrop();
        UpdatePosition();
    }

    protected override void OnDisable() => NeSound.ReleaseLoops(this);

    /// <summary>Keeps the machine's loop sounding while it runs during an attempt that is not paused.</summary>
    protected void RunLoopSound(string name, bool running) => NeSound.MachineLoop(this, name, running);

    protected static void PlayMachineSound(string name) => NeSound.PlayMachine(name);

    /// <summary>The unit's rigid body takes part in the simulation.</summary>
    public virtual void Play()
    {
        if (_rigidbody is not null) _rigidbody.Simulated = true;
    }

    /// <summary>The unit's rigid body is left out of the simulation and stays where it is.</summary>
    public virtual void Pause()
    {
        if (_rigidbody is not null) _rigidbody.Simulated = false;
    }

    /// <summary>Starts a drag for a unit just taken from the inventory: its centre follows the pointer.</summary>
    public virtual void InitDragging()
    {
        _draggingState = eDraggingState.Dragging;
        RaiseSorting();
        var p = PointerWorld();
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        var level = NeStageGameLevel.Instance;
        if (level is not null && IsAlive(level) && level.UserPutObjRoot is { } root)
            Transform.SetParent(root, worldPositionStays: true);
        _draggingOffset = Vector3.Zero;
        NeSound.Play(NeBase.Sound_BlockPick);
    }

    protected override void OnMouseDown() => OnPress();

    protected override void OnMouseUp() => OnRelease();

    /// <summary>The press handler: the pointer went down on the unit. A press near the centre moves it, farther out turns it.</summary>
    public virtual void OnPress()
    {
        if (NeNetDataCenter.GameState == eGameState.Result)
        {
            _draggingState = eDraggingState.None;
            return;
        }
        // the block the pupil last touched is the one Q/E turn
        if (IsPlacedByPlayer() && NeWindow_MainGame.Instance is { } window && IsAlive(window)) window.SelectForKeyboard(this);
        var pointer = PointerWorld();
        _draggingOffset = pointer - Transform.Position;
        if (UnitSetting.Draggable) _draggingState = eDraggingState.Dragging;
        if (UnitSetting.Rotatable && VUtil.VectorXYLength(_draggingOffset) > RotateGrabShare * _size)
        {
            _draggingState = eDraggingState.Rotating;
            _dragStartScreenPos = ScreenOf(Transform.Position);
            var right = Transform.Right;
            var d = PointerScreen() - _dragStartScreenPos;
            _dragAngleOffset = (MathF.Atan2(right.Y, right.X) - MathF.Atan2(d.Y, d.X)) * MathX.Rad2Deg;
        }
        if (_draggingState != eDraggingState.None)
        {
            RaiseSorting();
            NeSound.Play(_draggingState == eDraggingState.Rotating ? NeBase.Sound_BlockRotate : NeBase.Sound_BlockPick);
        }
    }

    /// <summary>
    /// The release handler: the pointer came up after a press on the unit (the inventory also calls it
    /// for a block it has just handed out). Dropped on the inventory, the unit goes back into it.
    /// </summary>
    public virtual void OnRelease()
    {
        bool wasDragged = _draggingState == eDraggingState.Dragging;
        _draggingState = eDraggingState.None;
        ShowCannotStand(false);
        if (NeNetDataCenter.GameState == eGameState.Result) return;
        if (_sortingChanged && _spriteRenderer is not null)
        {
            _spriteRenderer.SortingLayerName = _originSortingLayerName;
            _spriteRenderer.SortingOrder = _originSortingOrder;
        }
        _sortingChanged = false;
        if (IsOverInventory()) ReturnToInventory();
        // A player's block carried off the board (over the bar, or out of the window) would be lost
        // to sight and reach: it goes back to the inventory too.
        else if (wasDragged && NeNetDataCenter.GameState != eGameState.Playing && IsPlacedByPlayer()
                 && !NeWindow_MainGame.IsOverBoard(PointerScreen().XY()))
            ReturnToInventory();
        else if (wasDragged) NeSound.Play(NeBase.Sound_BlockPlace);
        HideMouseIcon();
    }

    private static bool IsOverInventory()
    {
        if (!VUtil.IsPointerOverUI() || EventSystem.Current is not { } events) return false;
        events.RaycastAll(Input.MousePosition, s_uiHits);
        foreach (var hit in s_uiHits)
            if (hit.GameObject is { } go && go.CompareTag(InventoryTag)) return true;
        return false;
    }

    private bool IsPlacedByPlayer()
        => NeStageGameLevel.Instance is { } level && IsAlive(level) && level.UserPutObjRoot is { } root && Transform.Parent == root;

    private void ReturnToInventory()
    {
        if (NeWindow_MainGame.Instance is { } window && IsAlive(window)) window.AddPhysicsObject(this);
        NeSound.Play(NeBase.Sound_BlockReturn);
        Destroy(GameObject);
    }

    protected override void OnMouseOver()
    {
        UpdatePosition();
        ShowMouseIcon();
    }

    public virtual void UpdateDragAndDrop()
    {
        var state = NeNetDataCenter.GameState;
        if (state is eGameState.Playing or eGameState.Result) return;
        switch (_draggingState)
        {
            case eDraggingState.Rotating:
            {
                var d = PointerScreen() - _dragStartScreenPos;
                float angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg + _dragAngleOffset;
                Transform.Rotation = MathX.RotationZ(angle);
                break;
            }
            case eDraggingState.Dragging:
            {
                var p = PointerWorld();
                var pos = Transform.Position;
                Transform.Position = pos + new Vector3(p.X - pos.X - _draggingOffset.X, p.Y - pos.Y - _draggingOffset.Y, 0f);
                // a block let go here would go back to the inventory: it says so while carried
                ShowCannotStand(IsPlacedByPlayer() && !NeWindow_MainGame.IsOverBoard(PointerScreen().XY()) && !IsOverInventory());
                break;
            }
        }
    }

    // ---- pointer icons and glowing spots ----

    /// <summary>The pointer in the world (z = 0); both pointer icons follow it.</summary>
    public void UpdatePosition()
    {
        var p = PointerWorld();
        _updatePos = new Vector3(p.X, p.Y, 0f);
        if (Icons() is not { } icons) return;
        if (icons.Icon_Rotating is { } rotating && IsAlive(rotating)) Place(rotating.Transform, _updatePos);
        if (icons.Icon_Dragging is { } dragging && IsAlive(dragging)) Place(dragging.Transform, _updatePos);
    }

    // Every unit places the window's two icons each frame: only the first to find them elsewhere moves them,
    // so a still pointer moves nothing and the icons' pictures are not collected again.
    private static void Place(Transform icon, Vector3 at)
    {
        if (icon.Position != at) icon.Position = at;
    }

    /// <summary>Shows the icon of the drag or turn under way at the pointer, or hides both icons.</summary>
    public void ShowMouseIcon()
    {
        var icons = Icons();
        var icon = _draggingState switch
        {
            eDraggingState.Rotating => icons?.Icon_Rotating,
            eDraggingState.Dragging => icons?.Icon_Dragging,
            _ => null,
        };
        if (icon is null || !IsAlive(icon))
        {
            HideMouseIcon();
            return;
        }
        icon.Transform.Position = _updatePos;
        icon.SetActive(true);
        AnimateIcon();
    }

    public void HideMouseIcon()
    {
        if (Icons() is not { } icons) return;
        if (icons.Icon_Rotating is { } rotating && IsAlive(rotating)) rotating.SetActive(false);
        if (icons.Icon_Dragging is { } dragging && IsAlive(dragging)) dragging.SetActive(false);
    }

    /// <summary>
    /// Plays the shown icon's animation. It is asked for every frame the pointer stays over the unit,
    /// so a state already playing goes on rather than starting again.
    /// </summary>
    public void AnimateIcon()
    {
        var icons = Icons();
        var (icon, state) = _draggingState switch
        {
            eDraggingState.Rotating => (icons?.Icon_Rotating, RotateIconState),
            eDraggingState.Dragging => (icons?.Icon_Dragging, DragIconState),
            _ => (null, ""),
        };
        if (icon is null || !IsAlive(icon) || icon.GetComponent<Animator>() is not { } animator) return;
        if (!animator.IsInState(state)) animator.Play(state);
    }

    private static NeWindow_MainGame.NMouseIcons? Icons()
        => NeWindow_MainGame.Instance is { } window && IsAlive(window) ? window.Mouse_Icons : null;

    /// <summary>Shows the two turning handles for <paramref name="duration"/> seconds, unless they are already shown.</summary>
    public IEnumerator ShowRotateSpot(float duration)
    {
        if (_fxs.Count > 0) yield break;
        PlaceRotateSpots();
        yield return new WaitForSeconds(duration);
        // the keyboard's selection keeps its handles after the glow of a drop
        if (!IsKeyboardSelection) HideRotateSpot();
    }

    /// <summary>True while the block is the one the arrow keys and Q/E act on: its handles stay shown.</summary>
    public bool IsKeyboardSelection { get; set; }

    /// <summary>Whether the turning handles are shown.</summary>
    public bool HasRotateSpot => _fxs.Count > 0;

    /// <summary>The two turning handles, near the block's ends along its own length, turning with it.</summary>
    public void PlaceRotateSpots()
    {
        if (_fxs.Count > 0) return;
        float length = _collider is BoxCollider2D box ? box.Size.X * MathF.Abs(Transform.LocalScale.X)
            : _spriteRenderer is not null ? _spriteRenderer.Bounds.Width : 0f;
        float w = 0.4f * length;
        var pos = Transform.Position;
        var right = Transform.Right;
        foreach (var side in s_spotSides)
        {
            var spot = NeAssetManager.LoadAsset(GlowSpotPath);
            if (spot is null) continue;
            var fx = Instantiate(spot);
            fx.Transform.Position = new Vector3(pos.X + side * w * right.X, pos.Y + side * w * right.Y, -1f);
            fx.Transform.SetParent(Transform, worldPositionStays: true);
            _fxs.Add(fx);
        }
    }

    private static readonly float[] s_spotSides = [-1f, 1f];

    public void HideRotateSpot()
    {
        foreach (var fx in _fxs) Destroy(fx);
        _fxs.Clear();
    }

    /// <summary>The tint of a carried block that could not stand where it is.</summary>
    public static readonly Color CannotStandTint = new(1f, 0.3f, 0.3f, 1f);

    private Color _standColor;

    /// <summary>True while the block is carried where it could not be put down.</summary>
    public bool ShowsCannotStand { get; private set; }

    private void ShowCannotStand(bool show)
    {
        if (show == ShowsCannotStand || _spriteRenderer is null) return;
        ShowsCannotStand = show;
        if (show)
        {
            _standColor = _spriteRenderer.Color;
            _spriteRenderer.Color = CannotStandTint.WithAlpha(_standColor.A);
        }
        else _spriteRenderer.Color = _standColor;
    }

    // ---- helpers ----

    private void RaiseSorting()
    {
        if (_spriteRenderer is null) return;
        if (_sortingChanged) return; // already raised: keep the saved order of the first press
        _originSortingLayerName = _spriteRenderer.SortingLayerName;
        _originSortingOrder = _spriteRenderer.SortingOrder;
        _spriteRenderer.SortingLayerName = DragSortingLayer;
        _spriteRenderer.SortingOrder = DragSortingOrder;
        _sortingChanged = true;
    }

    private static Vector3 PointerScreen()
    {
        var m = Input.MousePosition;
        return new Vector3(m.X, m.Y, 0f);
    }

    private static Vector3 PointerWorld()
    {
        var cam = Camera.Main;
        var screen = PointerScreen();
        if (cam is null) return screen;
        var w = cam.ScreenToWorldPoint(screen);
        return new Vector3(w.X, w.Y, 0f);
    }

    private static Vector3 ScreenOf(Vector3 world)
    {
        var cam = Camera.Main;
        return cam is null ? world : cam.WorldToScreenPoint(world);
    }
}
