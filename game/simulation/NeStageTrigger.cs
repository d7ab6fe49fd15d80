using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A trigger area of the level: the nest (<see cref="eStageTriggerType.GameClear"/>) clears the level
/// when an egg enters it, a pit (<see cref="eStageTriggerType.GameOver"/>) takes the egg out of play,
/// and fire (<see cref="eStageTriggerType.Fire"/>) burns what its particles strike during play.
/// </summary>
[TemplateComponent]
public class NeStageTrigger : Component, ISoundingUnit
{
    private static readonly string[] s_nestSounds = [NeBase.Sound_NestClear];
    private static readonly string[] s_pitSounds = [NeBase.Sound_PitFall];
    private static readonly string[] s_fireSounds = [NeBase.Sound_FireLoop, NeBase.Sound_Burn];
    private static readonly string[] s_switchSounds = [NeBase.Sound_SwitchClick];

    public IReadOnlyList<string> Sounds => this is NeStageTrigger_Switch ? s_switchSounds : TriggerType switch
    {
        eStageTriggerType.GameClear => s_nestSounds,
        eStageTriggerType.GameOver => s_pitSounds,
        eStageTriggerType.Fire => s_fireSounds,
        _ => [],
    };

    public eStageTriggerType TriggerType;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        VLogger.Write("[StageTrigger]{0}", TriggerType);
        var ball = NeBodies.BodyObject(other).GetComponent<NeMainBall>();
        if (ball is null) return;
        // While one level replaces another both stand for a frame: the old egg lying in the old nest
        // must not clear the new level (nor the new egg the old one).
        if (!NeStageGameLevel.InShownLevel(this) || !NeStageGameLevel.InShownLevel(ball)) return;
        switch (TriggerType)
        {
            case eStageTriggerType.GameClear:
                // the window sets the state to Result (once), schedules the popup and reports the clear
                var window = NeWindow_MainGame.Instance;
                if (NeNetDataCenter.GameState != eGameState.Result) NeSound.Play(NeBase.Sound_NestClear);
                if (window is not null && IsAlive(window)) window.OpenResultPopup();
                break;
            case eStageTriggerType.GameOver:
                if (ball.LostReason == eFailReason.None) NeSound.Play(NeBase.Sound_PitFall);
                ball.RemoveFromPlay(eFailReason.Fell);
                break;
        }
    }

    // The fire crackles while the egg is under way.
    protected override void Update()
    {
        if (TriggerType == eStageTriggerType.Fire) NeSound.Loop(this, NeBase.Sound_FireLoop, NeNetDataCenter.IsGamePlaying);
    }

    protected override void OnDisable() => NeSound.ReleaseLoops(this);

    protected override void OnParticleCollision(GameObject other)
    {
        if (NeNetDataCenter.GameState != eGameState.Playing) return;
        if (TriggerType != eStageTriggerType.Fire) return;
        var unit = other.GetComponent<NeStageUnit>();
        if (unit is null || !NeUtil.IsBurnMaterial(ePhysicsMaterialType.Fire, unit.MaterialType)) return;
        if (!unit.GameObject.ActiveSelf) return; // burned already; its last particles change nothing
        if (unit is NeMainBall egg && egg.LostReason == eFailReason.None) egg.LostReason = eFailReason.Burned;
        NeSound.Play(NeBase.Sound_Burn);
        unit.DestoryUnit();
    }
}
