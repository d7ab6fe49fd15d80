using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// One inventory slot: a block kind with the number still in stock. Dragging out of the slot makes a
/// new block that follows the pointer; let go over the level it stays there and the stock drops by one,
/// let go over the interface it is thrown away.
/// </summary>
[TemplateComponent]
public class NeListItem_PhysicsObject : VListItem_base
{
    public const string IconPathFormat = "01. Gui/Icons/{0}_{1}_{2}";

    private const float RotateSpotSeconds = 3f;

    private ePhysicsObjectType _objectType;
    private ePhysicsMaterialType _materialType;
    private ePhysicsObjectScale _objectScale;
    private int _stack;
    public Image? Icon;
    public Label? StackText;
    private NeStageUnit? _draggingStageUnit;
    // The block of the current drag once it has been put in the level, for its turning handles.
    private NeStageUnit? _droppedStageUnit;
    private bool _removed;

    public ePhysicsObjectType ObjectType => _objectType;
    public ePhysicsMaterialType MaterialType => _materialType;
    public ePhysicsObjectScale ObjectScale => _objectScale;
    public int Stack => _stack;
    public NeStageUnit? DraggingStageUnit => _draggingStageUnit;

    /// <summary>The slot ran empty and goes away at the end of the frame.</summary>
    internal bool IsRemoved => _removed;

    public void Initialize(ePhysicsObjectType objectType, ePhysicsMaterialType materialType, ePhysicsObjectScale objectScale, int stackCount = 1)
    {
        _objectType = objectType;
        _materialType = materialType;
        _objectScale = objectScale;
        var sprite = NeAssetManager.LoadSprite(string.Format(IconPathFormat, objectType, materialType, objectScale));
        if (Icon is not null && sprite is not null)
        {
            Icon.Sprite = sprite;
            Icon.RectTransform.SizeDelta = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        }
        AddStack(stackCount);
    }

    public void AddStack(int stackCount = 1)
    {
        _stack += stackCount;
        UpdateStackText();
    }

    public void RemoveStack(int stackCount = 1)
    {
        _stack -= stackCount;
        if (_stack < 0)
        {
            _stack = 0;
            EngineLog.Warning("NeListItem_PhysicsObject::RemoveStack - Check stackCount !!");
        }
        UpdateStackText();
    }

    public bool IsEmptyStack() => _stack == 0;

    private void UpdateStackText()
    {
        if (StackText is not null) StackText.Text = _stack.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- dragging a new block out ----

    /// <summary>Bound to the slot's drag-begin event; editing only.</summary>
    public void OnDragBegin()
    {
        if (NeNetDataCenter.GameState != eGameState.UserEdit) return;
        EngineLog.Info(string.Format("OnDragBegin:{0},{1}", _objectType, _materialType));
        _droppedStageUnit = null;
        var path = NeStageGameLevel.BlockPath(_objectType, _materialType, _objectScale);
        if (NeAssetManager.LoadAsset(path) is null)
        {
            VLogger.WriteError("[NeListItem_PhysicsObject] no block template at \"{0}\"; nothing to drag", path);
            return;
        }
        var block = NeAssetManager.Instantiate(path);
        var unit = block.GetComponent<NeStageUnit>();
        if (unit is null)
        {
            VLogger.WriteError("[NeListItem_PhysicsObject] block template \"{0}\" carries no NeStageUnit", path);
            Destroy(block);
            return;
        }
        unit.UnitSetting.Draggable = true;
        unit.UnitSetting.Rotatable = true;
        unit.InitDragging();
        _draggingStageUnit = unit;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0) || _draggingStageUnit is not { } unit) return;
        _draggingStageUnit = null;
        if (!IsAlive(unit)) return;
        // Let go over the interface, off the board or outside the window: the block was never taken.
        if (VUtil.IsPointerOverUI() || !NeWindow_MainGame.IsOverBoard(PointerScreen()))
        {
            Destroy(unit.GameObject);
            return;
        }
        // the block was never pressed in the world, so the slot lets it go itself
        unit.OnRelease();
        _droppedStageUnit = unit;
        RemoveStack(1);
        if (IsEmptyStack())
        {
            _removed = true;
            Destroy(GameObject);
        }
    }

    private static Vector2 PointerScreen()
    {
        var m = Input.MousePosition;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>Bound to the slot's drag-end event: the block just put down shows its turning handles for a while.</summary>
    public void OnDragEnd()
    {
        EngineLog.Info(string.Format("OnDragEnd:{0},{1}", _objectType, _materialType));
        var unit = _droppedStageUnit;
        _droppedStageUnit = null;
        // The block runs its own handles' routine: the slot goes away when its stack runs empty, and
        // a routine dies with the object that runs it.
        if (unit is not null && IsAlive(unit) && unit.GameObject.ActiveInHierarchy)
        {
            unit.StartCoroutine(unit.ShowRotateSpot(RotateSpotSeconds));
            // the block just put down is the one the keys act on
            if (NeWindow_MainGame.Instance is { } window && IsAlive(window) && unit.Transform.Parent == NeStageGameLevel.Instance?.UserPutObjRoot)
                window.SelectForKeyboard(unit);
        }
    }
}
