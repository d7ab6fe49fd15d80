using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// An item lying in the inventory sample's world, named "Item"; its first child's name is its kind (the tag
/// of the unit it becomes), its second child a marker light that bobs: y = <see cref="offsetY"/> +
/// <see cref="amplitude"/> × sin(time × <see cref="speed"/>).
/// </summary>
public sealed class InventorySystem_Item : Component
{
    public float offsetY = 6.7f;
    public float speed = 2;
    public float amplitude = 0.3f;

    protected override void Update()
    {
        if (Transform.ChildCount < 2) return;
        var light = Transform.GetChild(1);
        var p = light.LocalPosition;
        light.LocalPosition = p with { Y = offsetY + amplitude * MathF.Sin((float)World.Clock.GameTime * speed) };
    }
}
