using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// Levels not made yet (among the fixtures, 1-4 and 2-1 do not exist): never offered as the next
/// level, and one opened by hand is reported to the player and to the log and leads back to the lobby.
/// </summary>
[Collection("nestling")]
public sealed class NeScene_MainGameMissingLevelTests : IDisposable
{
    private readonly GameRun _game = new(1, 3, testLevels: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_last_level_made_no_next_level_is_offered_and_next_changes_nothing()
    {
        NeNetDataCenter.GetLevelInfos(1)[3].IsUnlock = true; // 1-4 unlocked, but there is no such level
        var level = _game.Level;
        _game.Window.OpenResultPopup();
        Assert.Equal(true, _game.WaitForResult(2f));

        var next = _game.Window.Popup_Result.NextLevelButton!;
        Assert.False(next.Interactable);
        _game.Host.Click(GameRun.ScreenCentre(next.GameObject));
        _game.Window.OnClickResult_NextLevel(); // even when reached without the button
        _game.StepUntilLoaded(() => false, 30);

        Assert.Same(level, _game.Scene.GameLevel);
        Assert.Equal((1, 3), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        Assert.True(_game.Window.Popup_Result._root!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 4)]
    public void A_level_that_does_not_exist_is_reported_and_leads_back_to_the_lobby(int stage, int level)
    {
        TaskFaultLog.LogFault(_game.Scene.OpenLevel(stage, level, retry: false), "test");
        Assert.True(_game.StepUntilLoaded(() => VWindowManager.Instance?.MessageBox is { GameObject.ActiveInHierarchy: true }),
            "no message box told the player: " + VWindowManager.Instance?.MessageBox + " " + VWindowManager.Instance?.MessageBox?.GameObject.ActiveSelf + " parent " + VWindowManager.Instance?.MessageBox?.Transform.Parent?.GameObject.Name + "\n" + string.Join("\n", _game.Problems));

        var box = VWindowManager.Instance!.MessageBox!;
        Assert.Contains($"{stage}-{level}", box.Text);
        Assert.Equal("LobbyScene", VScene.Current?.Name);
        Assert.False(_game.Scene.GameObject.ActiveSelf);
        Assert.Null(NeStageGameLevel.Instance);
        Assert.Contains(_game.Problems, p => p.Contains($"Level{stage:00}_{level:00}") && p.StartsWith("[Error]"));
    }
}
