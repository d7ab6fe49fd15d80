using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A switch: the first body to enter it during play (or a bullet passing through it) throws it. It
/// shows its on icon, stops reacting (its collider goes off) and switches its targets on.
/// </summary>
[TemplateComponent]
public class NeStageTrigger_Switch : NeStageTrigger, ISwitchable
{
    public GameObject? SwitchOnIcon;
    public GameObject? SwitchOffIcon;
    public GameObject?[] SwitchTargets = [];

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!NeNetDataCenter.IsGamePlaying) return;
        VLogger.Write("[StageTrigger]{0}", TriggerType);
        SwitchOn();
    }

    private bool _switchedOn;

    /// <summary>Whether the switch has been thrown.</summary>
    public bool IsSwitchedOn => _switchedOn;

    public void SwitchOn()
    {
        // a bullet passing over the switch throws it every frame: one click
        if (!_switchedOn && NeNetDataCenter.IsGamePlaying) NeSound.Play(NeBase.Sound_SwitchClick);
        _switchedOn = true;
        SetIcons(on: true);
        var own = GetComponent<Collider2D>();
        if (own is not null) own.Enabled = false;
        NeSwitchChain.SwitchOnTargets(this, SwitchTargets);
    }

    public void SwitchOff()
    {
        _switchedOn = false;
        SetIcons(on: false);
    }

    private void SetIcons(bool on)
    {
        if (IsAlive(SwitchOnIcon)) SwitchOnIcon!.SetActive(on);
        if (IsAlive(SwitchOffIcon)) SwitchOffIcon!.SetActive(!on);
    }
}
