using Nestling.Engine;

namespace Vexa.Nestling.Tests.shell;

/// <summary>
/// The static Instance shortcuts of the windows, scenes and managers follow the singletons' rule: what
/// one world made is not another world's, and asked with no world on the thread they say so, by name.
/// </summary>
[Collection("nestling")]
public sealed class InstanceShortcutTests
{
    private static readonly (string Name, Func<object?> Get)[] s_shortcuts =
    [
        (nameof(VWindow_Loading), () => VWindow_Loading.Instance),
        (nameof(VSoundManager), () => VSoundManager.Instance),
        (nameof(VInputSystem), () => VInputSystem.Instance),
        (nameof(VSceneManager), () => VSceneManager.Instance),
        (nameof(NeRoot), () => NeRoot.Instance),
        (nameof(NeScene_MainGame), () => NeScene_MainGame.Instance),
        (nameof(NeStageGameLevel), () => NeStageGameLevel.Instance),
        (nameof(NeWindow_Lobby), () => NeWindow_Lobby.Instance),
        (nameof(NeScene_Lobby), () => NeScene_Lobby.Instance),
        (nameof(NeWindow_MainGame), () => NeWindow_MainGame.Instance),
        (nameof(NeWindow_Tutorial), () => NeWindow_Tutorial.Instance),
        (nameof(NeScene_LevelEditor), () => NeScene_LevelEditor.Instance),
    ];

    [Fact]
    public void A_shortcut_answers_for_its_own_world_only_and_clearly_with_none()
    {
        using var game = new GameRun(tutorial: true);
        var own = game.Host.World;
        var present = s_shortcuts.Where(s => s.Get() is not null).Select(s => s.Name).ToList();
        // the game scene with its level, window and tutorial, and the framework's managers
        Assert.Superset(new HashSet<string> { nameof(NeRoot), nameof(NeScene_MainGame), nameof(NeStageGameLevel), nameof(NeWindow_MainGame),
            nameof(NeWindow_Tutorial), nameof(VSoundManager), nameof(VSceneManager) }, present.ToHashSet());
        try
        {
            // another world on this thread sees none of them
            World.Current = new World();
            foreach (var (name, get) in s_shortcuts) Assert.True(get() is null, $"{name}.Instance gave the other world's");

            // no world at all: a clear error naming what was asked, not an answer from some run
            World.Current = null;
            foreach (var (name, get) in s_shortcuts)
            {
                var e = Assert.Throws<InvalidOperationException>(get);
                Assert.StartsWith($"{name}.Instance: no world", e.Message);
            }
        }
        finally
        {
            World.Current = own;
        }
        Assert.All(present, name => Assert.NotNull(s_shortcuts.Single(s => s.Name == name).Get()));
    }
}
