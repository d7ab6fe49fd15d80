using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>Keeps its unit last among its siblings while the unit's ghost is shown (drawn over the others).</summary>
public sealed class SetAsLastSibling : Component
{
    private DDUnit? _unit;

    protected override void Update()
    {
        _unit ??= GetComponent<DDUnit>();
        if (_unit is null || !_unit.GhostShown || Transform.Parent is not { } p) return;
        if (Transform.GetSiblingIndex() != p.ChildCount - 1) Transform.SetAsLastSibling();
    }
}
