using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App;

/// <summary>
/// For --stage-shot: once the level has started, hides the main game window's interface and the egg
/// markers, so that the picture shows the board as the player finds it (background, ground, machines,
/// gems, eggs, nest) and nothing over it.
/// </summary>
public sealed class StageShotDirector : Component
{
    protected override void Update()
    {
        if (NeStageGameLevel.Instance is not { IsStarted: true } level || NeWindow_MainGame.Instance is not { } window) return;
        window.Transform.Find("Canvas")?.GameObject.SetActive(false);
        window.Transform.Find("MouseIcons")?.GameObject.SetActive(false);
        foreach (var marker in level.BallIndicators) marker.GameObject.SetActive(false);
    }
}
