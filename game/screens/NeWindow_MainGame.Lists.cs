using Nestling.Engine;
using static Vexa.Nestling.NeStageGameLevel;

namespace Vexa.Nestling;

// The inventory and the egg material list, rebuilt from the level.
public partial class NeWindow_MainGame
{
    /// <summary>One slot per inventory entry that still has blocks once those already placed are taken off.</summary>
    public void InitPhysicsObjectList(NeStageGameLevel stageGameLevel)
    {
        var list = PhysicsObjectList;
        if (list.ListRoot is null || list.ListTemplate is null)
        {
            VLogger.WriteError("[NeWindow_MainGame] the inventory list has no root or no slot template");
            return;
        }
        ClearListItem(list.ListRoot);
        foreach (var entry in stageGameLevel.StagePhysicsObjects)
        {
            if (entry is null) continue;
            int placed = 0;
            foreach (var data in UserPutObjDatas)
                if (IsSameCondition(entry, data)) placed++;
            int count = entry.Count - placed;
            if (count <= 0) continue;
            var slot = AddListItem<NeListItem_PhysicsObject>(list.ListTemplate, list.ListRoot);
            slot?.Initialize(entry.ObjectType, entry.MaterialType, entry.ObjectScale, count);
        }
    }

    /// <summary>
    /// One item per material the level offers, each made the current egg in turn; the start material
    /// ends as the current egg when offered, otherwise the last one of the list does.
    /// </summary>
    public void InitStageEggMaterials(NeStageGameLevel stageGameLevel, ePhysicsMaterialType startEggMaterialType = ePhysicsMaterialType.None)
    {
        var list = EggMaterialList;
        if (list.ListRoot is null || list.ListTemplate is null)
        {
            VLogger.WriteError("[NeWindow_MainGame] the egg material list has no root or no item template");
            return;
        }
        ClearListItem(list.ListRoot);
        NeListItem_StageEggMaterial? start = null;
        foreach (var material in stageGameLevel.StageEggMaterials)
        {
            var item = AddListItem<NeListItem_StageEggMaterial>(list.ListTemplate, list.ListRoot);
            if (item is null) return;
            item.Initialize(material);
            item.OnClick_Item(false);
            if (material == startEggMaterialType) start = item;
        }
        start?.OnClick_Item(false);
        FitEggMaterialPanel(stageGameLevel.StageEggMaterials.Length);
    }

    /// <summary>The egg material panel is as tall as the choices it holds, not as four.</summary>
    private void FitEggMaterialPanel(int count)
    {
        var list = EggMaterialList;
        if (list.ListGroupRoot is not { } panel || list.ListRoot is not { } root || list.ListTemplate is not { } template) return;
        if (panel.GetComponent<RectTransform>() is not { } rect || template.GetComponent<RectTransform>() is not { } item) return;
        var group = root.GetComponent<VerticalLayoutGroup>();
        float padding = group is null ? 0 : group.Padding.Top + group.Padding.Bottom;
        float spacing = group?.Spacing ?? 0;
        int n = Math.Max(1, count);
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, padding + n * item.SizeDelta.Y + (n - 1) * spacing);
    }

    /// <summary>A placed block dropped back on the inventory: one more in its slot, or a new slot of one at the end.</summary>
    public void AddPhysicsObject(NeStageUnit stageUnit)
    {
        var list = PhysicsObjectList;
        if (list.ListRoot is null) return;
        var root = list.ListRoot;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var slot = root.GetChild(i).GameObject.GetComponent<NeListItem_PhysicsObject>();
            if (slot is null || slot.IsRemoved || !IsSameCondition(slot, stageUnit)) continue;
            slot.AddStack(1);
            return;
        }
        var level = NeStageGameLevel.Instance;
        if (level is null || list.ListTemplate is null) return;
        foreach (var entry in level.StagePhysicsObjects)
        {
            if (!IsSameCondition(entry, stageUnit)) continue;
            var slot = AddListItem<NeListItem_PhysicsObject>(list.ListTemplate, root);
            slot?.Initialize(stageUnit.ObjectType, stageUnit.MaterialType, stageUnit.ObjectScale, 1);
        }
    }

    public static bool IsSameCondition(NeListItem_PhysicsObject? a, NeStageUnit? b)
        => a is not null && b is not null
           && a.ObjectType == b.ObjectType && a.MaterialType == b.MaterialType && a.ObjectScale == b.ObjectScale;

    public static bool IsSameCondition(NStagePhysicsObject? a, NeStageUnit? b)
        => a is not null && b is not null
           && a.ObjectType == b.ObjectType && a.MaterialType == b.MaterialType && a.ObjectScale == b.ObjectScale;

    public static bool IsSameCondition(NStagePhysicsObject? a, NStageObjectData? b)
        => a is not null && b is not null
           && a.ObjectType == b.ObjectType && a.MaterialType == b.MaterialType && a.ObjectScale == b.ObjectScale;
}
