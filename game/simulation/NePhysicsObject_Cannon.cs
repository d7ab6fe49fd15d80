using System.Collections;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A cannon: while it is on and the level plays, it fires a bullet along its right vector every two
/// seconds. The rhythm runs from the cannon's first frame, also while the player edits, so the first
/// shot after Play comes within two seconds.
/// </summary>
[TemplateComponent]
public class NePhysicsObject_Cannon : NeStageUnit, ISwitchable, ISoundingUnit
{
    // its bullets sound as they strike
    private static readonly string[] s_sounds = [NeBase.Sound_CannonShot, NeBase.Sound_BulletHit];
    public IReadOnlyList<string> Sounds => s_sounds;

    private const float FireInterval = 2f;
    // a wait holds no state of its own: one serves every cannon and every shot
    private static readonly WaitForSeconds s_fireWait = new(FireInterval);

    public GameObject? LightIcon;
    public NeBullet? BulletTemplate;
    public Transform? FirePosition;
    public bool StartSwitchOn;
    /// <summary>Distance a bullet moves per frame.</summary>
    [SerializeField] private float _moveSpeed = 0.1f;

    private NeMachineLight _light;
    private bool _reportedNoBullet;

    public bool IsOn => _light.IsOn(LightIcon);

    protected override void Awake()
    {
        base.Awake();
        if (StartSwitchOn) SwitchOn();
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(FireRoutine());
    }

    public void SwitchOn()
    {
        if (!IsOn) _light.Set(LightIcon, true);
    }

    public void SwitchOff() => _light.Set(LightIcon, false);

    private IEnumerator FireRoutine()
    {
        while (true)
        {
            yield return s_fireWait;
            if (NeNetDataCenter.IsGamePlaying && IsOn) Fire();
        }
    }

    private void Fire()
    {
        if (!IsAlive(BulletTemplate))
        {
            if (!_reportedNoBullet) VLogger.WriteError("[NePhysicsObject_Cannon] {0} has no bullet template; it fires nothing", Name);
            _reportedNoBullet = true;
            return;
        }
        var at = FirePosition is not null && IsAlive(FirePosition) ? FirePosition : Transform;
        // The bullet belongs to the cannon's level, so that it ends with the attempt that fired it.
        var level = GetComponentInParent<NeStageGameLevel>();
        var copy = Instantiate(BulletTemplate!.GameObject, at.Position, at.Rotation, level?.Transform);
        PlayMachineSound(NeBase.Sound_CannonShot);
        copy.GetComponent<NeBullet>()?.Fire(Transform.Right, _moveSpeed);
    }
}
