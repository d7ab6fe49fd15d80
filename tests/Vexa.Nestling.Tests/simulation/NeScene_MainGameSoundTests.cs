using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>A level's parts' sounds are read in the background as it opens, not in the frame they first play.</summary>
[Collection("nestling")]
public sealed class NeScene_MainGameSoundTests
{
    private static string PathOf(string sound) => "Sound/Etc/" + sound;

    [Theory]
    // stage, level, sounds its parts make (read as it opens), sounds of parts it does not have (left unread)
    [InlineData(1, 1, "EggBounce EggCrack CollisionGem NestClear PitFall", "CannonShot GateOpen FanLoop")]
    [InlineData(3, 1, "CannonShot BulletHit GateOpen SwitchClick EggBounce", "FanLoop MagnetHum LaserBuzz")]
    public void A_level_reads_the_sounds_of_its_parts_as_it_opens_before_any_play(int stage, int level, string made, string notMade)
    {
        // a store of its own: no other test has read a sound into it
        var store = new ResourceStore(ResourceStore.FindContentRoot()!);
        using var game = new GameRun(stage, level, store: store);
        var expected = made.Split(' ');
        Assert.True(game.StepUntilLoaded(() => expected.All(s => store.IsCached(PathOf(s)))),
            "not read: " + string.Join(", ", expected.Where(s => !store.IsCached(PathOf(s)))));
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        Assert.All(notMade.Split(' '), s => Assert.False(store.IsCached(PathOf(s)), s));
    }
}
