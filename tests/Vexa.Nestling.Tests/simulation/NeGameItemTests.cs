/*
 * Checks what an egg does to a gem: the gem's destruction, the score and diamond counts in
 * NeNetDataCenter, and the sparkle left behind. The first class builds its cases by hand in a
 * scene without gravity, steps it and then reads the totals. The second plays level 1-1 through
 * GameRun and compares the level's sparkle particle systems before and after one gem is taken. The
 * totals are static and shared, so both classes belong to the "nestling" collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeGameItemTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("BlueGem", NeGameItem.eItemType.BlueGem, 100, 1, 0)]
    [InlineData("RedGem", NeGameItem.eItemType.RedGem, 1000, 0, 1)]
    [InlineData("BlueGem", NeGameItem.eItemType.None, 0, 0, 0)]
    public void The_egg_takes_a_gem_for_its_points_and_leaves_a_sparkle(string template, NeGameItem.eItemType type, int score, int blue, int red)
    {
        var gem = SimulationScene.Spawn<NeGameItem>("04. MapObjects/Items/" + template, Vector2.Zero);
        // The type set here decides the reward, not the template: the third case spawns a BlueGem,
        // sets None and expects a score of 0, yet the gem must still be destroyed and sparkle.
        gem.ItemType = type;
        var egg = SimulationScene.Egg(ePhysicsMaterialType.Plastic, new Vector2(-0.6f, 0f));
        // At 3 units a second for half a second the egg covers 1.5 units, from x = -0.6 to about
        // 0.9, which is why a final x above 0.5 shows that the gem did not stop it.
        egg.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(3f, 0f);

        _scene.StepSeconds(0.5f);

        Assert.True(gem.IsDestroyed);
        Assert.Equal(score, NeNetDataCenter.Score);
        Assert.Equal(blue, NeNetDataCenter.Diamond_Blue);
        Assert.Equal(red, NeNetDataCenter.Diamond_Red);
        Assert.NotNull(GameObject.Find("FX_GemSparkle"));
        // the egg passes through: a gem is a trigger area
        Assert.True(egg.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void Two_eggs_at_once_take_a_gem_once_and_a_block_takes_none()
    {
        var gem = SimulationScene.Spawn<NeGameItem>("04. MapObjects/Items/RedGem", Vector2.Zero);
        var other = SimulationScene.Spawn<NeGameItem>("04. MapObjects/Items/BlueGem", new Vector2(0f, 3f));
        // Both eggs overlap the red gem from the start, one on each side. A score of 1000 rather
        // than 2000 shows that the second contact earned nothing.
        SimulationScene.Egg(ePhysicsMaterialType.Wood, new Vector2(-0.1f, 0f));
        SimulationScene.Egg(ePhysicsMaterialType.Wood, new Vector2(0.1f, 0f));
        // The block sits on the blue gem, 3 units away from the eggs, so it alone could take that
        // gem.
        SimulationScene.Block(ePhysicsMaterialType.Iron, new Vector2(0f, 3f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);

        _scene.Step(5);

        Assert.True(gem.IsDestroyed);
        Assert.Equal(1000, NeNetDataCenter.Score);
        Assert.Equal(1, NeNetDataCenter.Diamond_Red);
        Assert.False(other.IsDestroyed);
    }
}

/// <summary>A level copies its gems' sparkles as it opens; taking a gem in play shows the waiting copy.</summary>
[Collection("nestling")]
public sealed class NeGameItemPreparedEffectTests
{
    /// <summary>
    /// Inactive objects are included because the waiting copies are inactive, and the IsAlive
    /// filter drops those already destroyed.
    /// </summary>
    private static ParticleSystem[] Sparkles(NeStageGameLevel level)
        => level.GetComponentsInChildren<ParticleSystem>(includeInactive: true)
            .Where(p => p.GameObject.Name == "FX_GemSparkle" && EngineObject.IsAlive(p)).ToArray();

    [Fact]
    public void A_gem_taken_in_play_shows_the_sparkle_made_as_the_level_opened_and_it_ends_as_before()
    {
        // Level01_01: two blue gems
        using var game = new GameRun(1, 1);
        var level = game.Level;
        var waiting = Sparkles(level);
        Assert.Equal(2, waiting.Length);
        Assert.All(waiting, p => Assert.False(p.GameObject.ActiveInHierarchy));

        // the first gem where the egg stands: Play takes it at once
        var gem = level.GetComponentsInChildren<NeGameItem>().First();
        // Position is a struct, so this keeps the egg's place before Play, and the sparkle is
        // compared with it even if the egg has moved on since.
        var at = game.Egg.Transform.Position;
        gem.Transform.Position = at;
        game.Click("OnClick_Play");
        Assert.True(game.Host.StepUntil(() => gem.IsDestroyed, 30), "the egg did not take the gem");

        var now = Sparkles(level);
        Assert.Equal(2, now.Length); // no new copy: one of the waiting two
        var shown = Assert.Single(now, p => p.GameObject.ActiveInHierarchy);
        Assert.Contains(shown, waiting);
        Assert.Same(level.Transform, shown.Transform.Parent);
        Assert.Equal(at.X, shown.Transform.Position.X, 3);
        Assert.Equal(at.Y, shown.Transform.Position.Y, 3);
        Assert.True(shown.IsPlaying);
        Assert.Equal(1, NeNetDataCenter.Diamond_Blue);

        // a burst and its sparks die out: the object goes as a fresh copy's would
        game.Host.StepSeconds(1f);
        Assert.False(EngineObject.IsAlive(shown));
    }
}
