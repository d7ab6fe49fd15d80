/*
 * Holds the toggles that registered themselves and, when one turns on, switches the others off
 * through their own setters. Those setters call back into AnyTogglesOn, so the list and the
 * AllowSwitchOff flag steer the result.
 */
namespace Nestling.Engine;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
[TemplateComponent]
public sealed class ToggleGroup : UiBehaviour
{
    [SerializeField] private bool _allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get => _allowSwitchOff; set => _allowSwitchOff = value; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        // A toggle can register more than once, so duplicates are dropped.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        // Change handlers run inside this loop and may alter the list; a foreach would throw then.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == toggle) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = _allowSwitchOff;
        // Lifted for the loop, as otherwise the last toggle would switch itself on again. The
        // finally block restores it even if a handler throws.
        _allowSwitchOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
                if (notify) _toggles[i].IsOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
        }
        finally { _allowSwitchOff = old; }
    }
}
