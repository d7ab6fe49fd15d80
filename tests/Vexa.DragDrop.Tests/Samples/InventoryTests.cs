/*
 * Plays the inventory sample with keys and pointer: the character walks over items in the world,
 * which become units in the bag, and these are then dragged or double-clicked into slots or back
 * out. The constructor loads the scene anew for each test, so each starts with the same items
 * lying in the world. WalkTo and PickUp bring the character and bag into the state a test needs,
 * and Bag and WorldItems show the two sides an item can be on. An item's kind is the name of its
 * first child in the world and the unit's tag in the bag.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop.Tests.Samples;

[Collection("dragdrop")]
public sealed class InventoryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InventorySystem_Player _player;

    /// <summary>
    /// The player is looked up once here and kept, so a test that loaded another scene would be
    /// left with a stale reference.
    /// </summary>
    public InventoryTests()
    {
        DDSamples.Start(_host.World, InventoryScene.SceneName);
        _player = _host.World.FindObjectOfType<InventorySystem_Player>()!;
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Built anew on each read, in child order, which is also the order of picking up. Keep a unit,
    /// not an index, across a move.
    /// </summary>
    private List<DDUnit> Bag => SolitaireTable.Flat(_player.bagVessel!.Transform);
    private static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
    private InventorySystem_Item[] WorldItems => _host.World.FindObjectsOfType<InventorySystem_Item>();

    /// <summary>
    /// Holds the key that leads towards x, for at most 600 frames, then lets 20 more pass after the
    /// release. Items lying on the way are picked up too, so the route matters as well as the goal.
    /// </summary>
    private void WalkTo(float x)
    {
        var key = x > _player.Transform.Position.X ? Key.D : Key.A;
        _host.KeyDown(key);
        _host.StepUntil(() => key == Key.D ? _player.Transform.Position.X >= x : _player.Transform.Position.X <= x, 600);
        _host.KeyUp(key);
        _host.Step(20);
    }

    /// <summary>
    /// Walks to where the scene places this kind and returns its bag unit. Single throws when the
    /// item was not picked up or when the bag holds two of the kind. Other items may come along:
    /// the way to the Shield leads over the Potion.
    /// </summary>
    private DDUnit PickUp(string kind)
    {
        var x = InventoryScene.Items.First(i => i.Kind == kind).X;
        WalkTo(x);
        _host.Step(5);
        return Bag.Single(u => u.tag == kind);
    }

    [Fact]
    public void Walking_into_items_puts_them_in_the_bag_and_takes_them_from_the_world()
    {
        Assert.Equal(5, WorldItems.Length);
        WalkTo(5.2f);

        Assert.Equal(["Potion", "Shield"], Bag.Select(u => u.tag).ToArray());
        // Five items at the start, less the two now in the bag.
        Assert.Equal(3, WorldItems.Length);
        Assert.DoesNotContain(WorldItems, i => i.Transform.GetChild(0).GameObject.Name is "Potion" or "Shield");
        var potion = Bag[0].DdUnitImage!.GetComponent<Image>()!;
        Assert.Equal("Item_Potion", potion.Sprite?.Name);
        Assert.Equal(1, _player.facing);

        // Turning back covers the other side of the scene, which is where the Sword is collected.
        WalkTo(-4);
        Assert.Equal(-1, _player.facing);
        Assert.True(_player.GetComponent<SpriteRenderer>()!.FlipX);
        Assert.Contains(Bag, u => u.tag == "Sword");
    }

    [Fact]
    public void A_full_bag_leaves_the_item_where_it_lies()
    {
        // The limit is lowered before walking. The Potion is reached first and takes the only
        // place, so the Shield has to stay in the world.
        _player.bagVessel!.maxNumberOfUnits = 1;
        WalkTo(5.2f);
        Assert.Equal(["Potion"], Bag.Select(u => u.tag).ToArray());
        Assert.Contains(WorldItems, i => i.Transform.GetChild(0).GameObject.Name == "Shield");
    }

    [Fact]
    public void Jump_lifts_the_character_only_from_the_ground_and_gravity_brings_it_back()
    {
        float ground = _player.Transform.Position.Y;
        _host.KeyDown(Key.Space);
        _host.Step();
        _host.KeyUp(Key.Space);
        // Keeps the highest Y seen at the end of a frame. The arc is only sampled, so the range
        // below leaves room on both sides of the ideal 1.6.
        float top = ground;
        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            top = MathF.Max(top, _player.Transform.Position.Y);
        }
        Assert.False(_player.grounded);
        // a second press in the air does nothing
        _host.PressKey(Key.Space);
        _host.StepUntil(() => _player.grounded, 120);
        Assert.Equal(ground, _player.Transform.Position.Y, 3);
        // v² / 2g = 64 / 40 = 1.6
        Assert.InRange(top - ground, 1.4f, 1.65f);
    }

    [Fact]
    public void An_item_dropped_outside_the_inventory_lies_behind_the_character()
    {
        var potion = PickUp("Potion");
        int before = WorldItems.Length;
        // Read before the drop, because the landing place is worked out from where the character
        // stands.
        var px = _player.Transform.Position.X;

        _host.Drag(At(potion), new Vector2(960, 700), 12);
        _host.Step(2);

        // The bag unit is not moved into the world: it is destroyed, and a new world item takes
        // its place.
        Assert.True(potion.IsDestroyed);
        var items = WorldItems;
        Assert.Equal(before + 1, items.Length);
        var back = items.Single(i => i.Transform.GetChild(0).GameObject.Name == "Potion");
        Assert.Equal("Item", back.GameObject.Name);
        // Behind means against the facing. At x = 4 facing right (1) the item lies at 3.3, and
        // facing left (-1) at 4.7.
        Assert.Equal(px - 0.7f * _player.facing, back.Transform.Position.X, 3);
        Assert.Equal("Item_Potion", back.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        // it lies out of reach, so it stays until the character walks back over it
        _host.Step(30);
        Assert.Contains(WorldItems, i => i.Transform.GetChild(0).GameObject.Name == "Potion");
        // Goes 0.3 past the item, so that the character surely crosses it. For an item at 3.3
        // dropped while facing right, the goal is 3.0.
        WalkTo(back.Transform.Position.X - 0.3f * _player.facing);
        Assert.Contains(Bag, u => u.tag == "Potion");
    }

    [Fact]
    public void A_double_click_puts_an_item_into_its_slot_and_swaps_with_one_already_there()
    {
        var shield = PickUp("Shield");
        var slot = _player.inventorySpots.Single(s => s.GameObject.Name == "Shield");

        _host.Click(At(shield));
        _host.Click(At(shield));
        _host.Step(2);
        Assert.Equal(slot.Transform, shield.Transform.Parent);

        // a second shield goes in its place and the first back to the bag
        var extra = EngineObject.Instantiate(_host.World.FindObjectsOfType<InventorySystem_Item>()[0].GameObject,
            _player.Transform.Position + new Vector3(2, 0, 0), Quaternion.Identity);
        // The clone may be of any kind. Naming its first child "Shield" is what makes it arrive in
        // the bag with that tag.
        extra.Name = "Item";
        extra.Transform.GetChild(0).GameObject.Name = "Shield";
        WalkTo(_player.Transform.Position.X + 2);
        // Single works here because the first shield is in its slot and no longer among the bag's
        // children.
        var second = Bag.Single(u => u.tag == "Shield");
        _host.Click(At(second));
        _host.Click(At(second));
        _host.Step(2);

        Assert.Equal(slot.Transform, second.Transform.Parent);
        // The slot holds one shield, so the earlier one must return to the bag and not be lost or
        // stacked.
        Assert.Equal(_player.bagVessel!.Transform, shield.Transform.Parent);
    }

    [Theory]
    [InlineData("Helmet")]
    [InlineData("Sword")]
    [InlineData("Shield")]
    [InlineData("Boots")]
    public void A_double_clicked_item_sits_in_the_middle_of_its_slot_and_the_bag_closes_up(string kind)
    {
        // everything picked up: the bag holds all five, the one clicked among them
        WalkTo(-7);
        // Sweeping to the far left and then to the far right passes all five items.
        WalkTo(8);
        Assert.Equal(5, Bag.Count);
        var unit = Bag.Single(u => u.tag == kind);
        var slot = _player.inventorySpots.Single(s => s.GameObject.Name == kind);

        _host.Click(At(unit));
        _host.Click(At(unit));
        _host.Step(30);

        Assert.Equal(slot.Transform, unit.Transform.Parent);
        Assert.Equal(At(slot), At(unit));
        // The unit and its picture are separate objects, so the picture's place is checked on its
        // own, with less than one unit of slack.
        Assert.True(Vector2.Distance(At(slot), At(unit.DdUnitImage!)) < 1, "the picture follows it there");
        // no two items share a cell, and the four left in the bag fill its first four cells
        var cells = Bag.Select(At).Append(At(unit)).ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
        var left = Bag.Select(At).OrderBy(p => p.X).ToList();
        Assert.Equal(4, left.Count);
        var grid = _player.bagVessel!.GetComponent<GridLayoutGroup>()!;
        // Neighbours must be exactly one cell plus one spacing apart. With cells of 80 and a
        // spacing of 10 that is 90, and a hole left by the moved item would show as 180.
        for (int i = 1; i < left.Count; i++)
            Assert.Equal(grid.CellSize.X + grid.Spacing.X, left[i].X - left[i - 1].X, 1);
    }

    [Fact]
    public void The_shadow_stays_on_the_ground_and_an_item_dropped_mid_jump_lands_on_the_ground()
    {
        var potion = PickUp("Potion");
        var shadow = _player.shadow!;
        // Taken before the jump, as the height the shadow has to keep while only its X follows the
        // character.
        float shadowY = shadow.Position.Y;
        _host.KeyDown(Key.Space);
        _host.Step();
        _host.KeyUp(Key.Space);
        _host.Step(12);
        // Makes sure that the jump is really under way; on the ground the checks after it would
        // prove nothing.
        Assert.True(_player.Transform.Position.Y > _player.groundY + 0.8f, "the chick is in the air");
        Assert.Equal(shadowY, shadow.Position.Y, 4);
        Assert.Equal(_player.Transform.Position.X, shadow.Position.X, 4);

        // dropped off the inventory while the chick is still up
        _host.Drag(At(potion), new Vector2(960, 700), 4);
        _host.Step();
        var back = WorldItems.Single(i => i.Transform.GetChild(0).GameObject.Name == "Potion");
        Assert.Equal(_player.itemGroundY, back.Transform.Position.Y, 4);
        // Compared with an item that was not dropped as well, so dropped and placed items lie at
        // one height.
        Assert.Equal(WorldItems.First(i => i != back).Transform.Position.Y, back.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_slot_refuses_an_item_of_another_kind()
    {
        var potion = PickUp("Potion");
        var slot = _player.inventorySpots.Single(s => s.GameObject.Name == "Helmet");

        _host.Drag(At(potion), At(slot), 12);
        _host.Step(2);

        // A refused drop sends the unit back to the bag. It is not treated as a drop outside,
        // which would destroy it.
        Assert.Equal(_player.bagVessel!.Transform, potion.Transform.Parent);
        Assert.Equal(0, slot.ChildUnitCount);
    }

    [Fact]
    public void The_light_over_an_item_bobs()
    {
        var item = WorldItems[0];
        // Child 0 carries the kind's name, and child 1 is the light that moves.
        var light = item.Transform.GetChild(1);
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            seen.Add(light.LocalPosition.Y);
        }
        // The extremes must come within a fifth of the amplitude of the full swing and not pass it
        // by more than 0.001. With offset 1 and amplitude 0.1, the lowest must lie between 0.899
        // and 0.92 and the highest between 1.08 and 1.101, so a light that stands still fails.
        Assert.InRange(seen.Min(), item.offsetY - item.amplitude - 1e-3f, item.offsetY - item.amplitude * 0.8f);
        Assert.InRange(seen.Max(), item.offsetY + item.amplitude * 0.8f, item.offsetY + item.amplitude + 1e-3f);
    }
}
