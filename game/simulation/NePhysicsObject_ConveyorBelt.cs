using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A conveyor belt: on, its surface effector carries what lies on it and its animation runs.</summary>
[TemplateComponent]
public class NePhysicsObject_ConveyorBelt : NeStageUnit, ISwitchable, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_BeltLoop];
    public IReadOnlyList<string> Sounds => s_sounds;

    private const string RunningParameter = "Running";

    public bool StartSwitchOn;

    private SurfaceEffector2D? _effector2D;
    private bool _running;

    public bool IsRunning => _running;

    protected override void Awake()
    {
        base.Awake();
        _effector2D = GetComponent<SurfaceEffector2D>() ?? GetComponentInChildren<SurfaceEffector2D>(includeInactive: true);
        if (StartSwitchOn) SwitchOn();
        else SwitchOff();
    }

    protected override void Start()
    {
        base.Start();
        // An animator starts with its parameters at their defaults when it becomes active, which may come
        // after this object's creation step: say again what the belt is doing.
        ApplyAnimator();
    }

    public void SwitchOn() => SetRunning(true);

    public void SwitchOff() => SetRunning(false);

    private void SetRunning(bool running)
    {
        _running = running;
        ApplyAnimator();
        if (_effector2D is not null && IsAlive(_effector2D)) _effector2D.Enabled = running;
    }

    protected override void Update()
    {
        base.Update();
        RunLoopSound(NeBase.Sound_BeltLoop, _running);
    }

    private void ApplyAnimator() => GetComponentInChildren<Animator>(includeInactive: true)?.SetBool(RunningParameter, _running);
}
