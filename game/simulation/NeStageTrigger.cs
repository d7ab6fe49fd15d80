using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A trigger area of the level: the nest (<see cref="eStageTriggerType.GameClear"/>) clears the level
/// when an egg enters it, a pit (<see cref="eStageTriggerType.GameOver"/>) takes the egg out of play,
/// and fire (<see cref="eStageTriggerType.Fire"/>) burns what its particles strike during play.
/// </summary>
[TemplateComponent]
public class NeStageTrigger : Component
{
    public eStageTriggerType TriggerType;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        VLogger.Write("[StageTrigger]{0}", TriggerType);
        var ball = NeBodies.BodyObject(other).GetComponent<NeMainBall>();
        if (ball is null) return;
        switch (TriggerType)
        {
            case eStageTriggerType.GameClear:
                OpenClearedResult();
                break;
            case eStageTriggerType.GameOver:
                ball.RemoveFromPlay();
                break;
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (NeNetDataCenter.GameState != eGameState.Playing) return;
        if (TriggerType != eStageTriggerType.Fire) return;
        var unit = other.GetComponent<NeStageUnit>();
        if (unit is not null && NeUtil.IsBurnMaterial(ePhysicsMaterialType.Fire, unit.MaterialType)) unit.DestoryUnit();
    }

    // The main game window opens the cleared result (NeWindow_MainGame.Instance?.OpenResultPopup()): the
    // game state becomes Result, the result popup follows and the clear is reported. The window is not
    // part of this build yet, so an egg in the nest only writes the log line above.
    private static void OpenClearedResult()
    {
        if (NeWindow_MainGame.Instance is { } window && EngineObject.IsAlive(window)) window.OpenResultPopup();
    }
}
