using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A fan: while it is on and the level plays, ten horizontal rays in front of it push the first unit
/// each one meets. It blows towards −x, or towards +x when it is turned by more than 90° about z.
/// </summary>
[TemplateComponent]
public class NePhysicsObject_Fan : NeStageUnit, ISwitchable, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_FanLoop];
    public IReadOnlyList<string> Sounds => s_sounds;

    private const string RunParameter = "Run";
    private const int RayCount = 10;
    // the rays start this far in front of the fan's centre, clear of its own collider
    private const float RayStartOffset = 0.8f;

    /// <summary>Reach of the air.</summary>
    public float FanAreaWidth = 20f;
    /// <summary>Height of the air column.</summary>
    public float FanAreaHeight = 1f;
    public float Force = 1f;
    public bool StartSwitchOn;

    private bool _activeFan;
    private float _horizontalDirection = 1f;

    public bool IsActive => _activeFan;

    // the bodies the wind pushed this frame (the level checker asks whether the egg was one)
    private readonly List<Rigidbody2D> _pushed = new();
    public IReadOnlyList<Rigidbody2D> Pushed => _pushed;
    /// <summary>+1 blows towards +x, −1 towards −x.</summary>
    public float HorizontalDirection => _horizontalDirection;

    protected override void Awake()
    {
        base.Awake();
        if (StartSwitchOn) SwitchOn();
        _horizontalDirection = Transform.LocalEulerAngles.Z > 90f ? 1f : -1f;
    }

    protected override void Start()
    {
        base.Start();
        // the animator may have become active after this fan's creation step and forgotten "Run"
        ApplyAnimator();
    }

    public void SwitchOn()
    {
        if (_activeFan) return;
        _activeFan = true;
        ApplyAnimator();
    }

    public void SwitchOff()
    {
        _activeFan = false;
        ApplyAnimator();
    }

    private void ApplyAnimator() => GetComponentInChildren<Animator>(includeInactive: true)?.SetBool(RunParameter, _activeFan);

    protected override void Update()
    {
        base.Update();
        RunLoopSound(NeBase.Sound_FanLoop, _activeFan);
        _pushed.Clear();
        if (!_activeFan || !NeNetDataCenter.IsGamePlaying) return;
        var p = Transform.Position;
        float d = _horizontalDirection;
        var direction = new Vector2(d, 0f);
        var push = new Vector2(Force * d * Time.DeltaTime, 0f);
        for (int i = -RayCount / 2; i < RayCount / 2; i++)
        {
            var origin = new Vector2(p.X + d * RayStartOffset, p.Y + FanAreaHeight / RayCount * i);
            var hit = Physics2D.Raycast(origin, direction, FanAreaWidth);
            if (!hit) continue;
            if (hit.Collider!.GetComponent<NeStageUnit>() is null) continue;
            if (hit.Rigidbody is not { } body) continue;
            body.AddForce(push);
            if (!_pushed.Contains(body)) _pushed.Add(body);
        }
    }
}
