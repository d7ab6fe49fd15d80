/*
 * Checks the list from which the player picks the egg's material: the egg a level starts with, the
 * exchange by a click, and the names shown. The choice lives in the static
 * NeStageGameLevel.UserBallMaterialType, which outlasts a level, so the MainGameWorld constructor
 * sets it before opening one. The tests then compare three places that must agree: that static
 * value, the label of the current egg, and the single egg standing in the level.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// Sharing the collection keeps these tests from running beside others that set the same static egg
/// choice.
/// </summary>
[Collection("nestling")]
public sealed class NeListItem_StageEggMaterialTests
{
    /// <summary>
    /// Reads the labels in list order, so the comparison covers the order of the materials as well
    /// as their names.
    /// </summary>
    private static string[] ItemNames(MainGameWorld w)
        => VWindow_base.GetListItems<NeListItem_StageEggMaterial>(w.Window.EggMaterialList.ListRoot!).Select(i => i.TypeName!.Text).ToArray();

    // The panel's display of the current egg, which every item shares.
    private static string CurrentEggName(MainGameWorld w)
        => VWindow_base.GetListItems<NeListItem_StageEggMaterial>(w.Window.EggMaterialList.ListRoot!).First().TypeName_Current!.Text;

    /// <summary>
    /// Level 1 offers glass and wood, so a last choice of plastic gives way to wood, the last on
    /// offer. Level 2 with no choice yet ends on iron for the same reason, while a material on
    /// offer is kept.
    /// </summary>
    [Theory]
    [InlineData(1, ePhysicsMaterialType.Plastic, ePhysicsMaterialType.Wood, new[] { "유리", "나무" })]   // not offered: the last one
    [InlineData(1, ePhysicsMaterialType.Glass, ePhysicsMaterialType.Glass, new[] { "유리", "나무" })]
    [InlineData(2, ePhysicsMaterialType.None, ePhysicsMaterialType.Iron, new[] { "플라스틱", "유리", "철" })]
    [InlineData(2, ePhysicsMaterialType.Plastic, ePhysicsMaterialType.Plastic, new[] { "플라스틱", "유리", "철" })]
    public void The_current_egg_is_the_last_choice_when_offered_else_the_last_material_of_the_level(
        int level, ePhysicsMaterialType lastChoice, ePhysicsMaterialType current, string[] items)
    {
        using var w = new MainGameWorld(level: level, lastEgg: lastChoice);

        Assert.Equal(items, ItemNames(w));
        Assert.Equal(current, NeStageGameLevel.UserBallMaterialType);
        Assert.Equal(NeListItem_StageEggMaterial.materialTypeToString(current), CurrentEggName(w));
        Assert.Equal(current, Assert.Single(w.Level.MainBalls).MaterialType);
        // The list starts folded away, which is why the tests below press the group button before
        // they pick an item.
        Assert.False(w.Window.EggMaterialList.ListGroupRoot!.ActiveSelf);
    }

    [Fact]
    public void Choosing_an_item_exchanges_the_egg_and_folds_the_panel_away()
    {
        // No last egg is given, so the level starts with iron, the last of its three; glass is
        // therefore a real change.
        using var w = new MainGameWorld(level: 2);
        w.Click("Canvas/Inventory_Area/EggGroup/Button_EggGroup");
        Assert.True(w.Window.EggMaterialList.ListGroupRoot!.ActiveSelf);

        // Level 2 lists plastic, glass and iron, so index 1 is glass.
        var glass = VWindow_base.GetListItems<NeListItem_StageEggMaterial>(w.Window.EggMaterialList.ListRoot!).ElementAt(1);
        w.Host.Click(MainGameWorld.CenterOf(glass.GameObject));
        w.Host.Step();

        Assert.False(w.Window.EggMaterialList.ListGroupRoot!.ActiveSelf);
        Assert.Equal(ePhysicsMaterialType.Glass, NeStageGameLevel.UserBallMaterialType);
        Assert.Equal("유리", CurrentEggName(w));
        // Single also proves that the former egg was removed and not merely joined by the new one.
        var egg = Assert.Single(w.Level.MainBalls);
        Assert.Equal(ePhysicsMaterialType.Glass, egg.MaterialType);
        Assert.Equal(new System.Numerics.Vector3(-6, 2, 0), egg.Transform.Position);
    }

    [Fact]
    public void No_egg_is_exchanged_while_the_level_plays()
    {
        using var w = new MainGameWorld(level: 2);
        // The list is unfolded before Play, since the item must be on screen for the later click
        // to aim at it.
        w.Click("Canvas/Inventory_Area/EggGroup/Button_EggGroup");
        w.Click("Canvas/InfoBar/Button_Play");
        var egg = Assert.Single(w.Level.MainBalls);

        var glass = VWindow_base.GetListItems<NeListItem_StageEggMaterial>(w.Window.EggMaterialList.ListRoot!).ElementAt(1);
        w.Host.Click(MainGameWorld.CenterOf(glass.GameObject));

        // The same object, not just the same material, shows that no exchange took place.
        Assert.Same(egg, Assert.Single(w.Level.MainBalls));
        Assert.Equal(ePhysicsMaterialType.Iron, NeStageGameLevel.UserBallMaterialType);
    }

    /// <summary>
    /// Six materials have a name; the other four listed here give an empty text.
    /// </summary>
    [Theory]
    [InlineData(ePhysicsMaterialType.Plastic, "플라스틱")]
    [InlineData(ePhysicsMaterialType.Glass, "유리")]
    [InlineData(ePhysicsMaterialType.Iron, "철")]
    [InlineData(ePhysicsMaterialType.Rubber, "고무")]
    [InlineData(ePhysicsMaterialType.Stone, "돌")]
    [InlineData(ePhysicsMaterialType.Wood, "나무")]
    [InlineData(ePhysicsMaterialType.Barrier, "")]
    [InlineData(ePhysicsMaterialType.Magnet, "")]
    [InlineData(ePhysicsMaterialType.Fire, "")]
    [InlineData(ePhysicsMaterialType.None, "")]
    public void Materials_read_by_their_Korean_names(ePhysicsMaterialType material, string name)
        => Assert.Equal(name, NeListItem_StageEggMaterial.materialTypeToString(material));
}
