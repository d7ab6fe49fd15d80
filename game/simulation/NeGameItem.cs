using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A gem: the egg takes it on touching it. A blue gem is worth 100 points, a red one 1000.</summary>
[TemplateComponent]
public class NeGameItem : NeStageUnit, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_CollisionGem];
    public IReadOnlyList<string> Sounds => s_sounds;

    public enum eItemType
    {
        None = -1,
        BlueGem = 0,
        RedGem = 1,
        Max = 2,
    }

    internal const int BlueGemScore = 100;
    internal const int RedGemScore = 1000;

    public eItemType ItemType = eItemType.None;

    // the gem goes at the end of the frame; a second egg (or a second collider of the same egg) touching it
    // before then must not take it again
    private bool _taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_taken) return;
        if (NeBodies.BodyObject(other).GetComponent<NeMainBall>() is not { } egg) return;
        // an egg of the level being replaced takes no gem of the new one
        if (!NeStageGameLevel.InShownLevel(this) || !NeStageGameLevel.InShownLevel(egg)) return;
        _taken = true;

        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_CollisionGem, 1f, 0);
        switch (ItemType)
        {
            case eItemType.BlueGem:
                NeNetDataCenter.Diamond_Blue += 1;
                NeNetDataCenter.Score += BlueGemScore;
                break;
            case eItemType.RedGem:
                NeNetDataCenter.Diamond_Red += 1;
                NeNetDataCenter.Score += RedGemScore;
                break;
        }

        if (UnitSetting.DestoryObject is { } effect && IsAlive(effect))
            LeaveDestroyEffect(effect, effect.Transform.Rotation);
        Destroy(GameObject);
    }
}
