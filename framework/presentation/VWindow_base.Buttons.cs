using Nestling.Engine;

namespace Vexa;

public partial class VWindow_base
{
    /// <summary>One running button lock.</summary>
    public sealed class OverlapInfo
    {
        public float _wait_time;
        public Action? _error_action;
        public long _lock_id;
    }

    /// <summary>How long a lock holds the buttons when the caller names no time.</summary>
    public const float DefaultLockSeconds = 10;

    private readonly Dictionary<long, VScheduledEvent> _overlap_locks = new();
    private readonly Dictionary<string, List<Button>> _button_groups = new();
    private string? _disable_group_name;

    /// <summary>True while the lock of that id still holds the buttons.</summary>
    public bool IsLocked(long id) => _overlap_locks.ContainsKey(id);

    public virtual long ButtonLock(Action? error_action = null) => ButtonLock(DefaultLockSeconds, error_action);

    /// <summary>
    /// Makes every button of the window non-interactable for <paramref name="wait_time"/> seconds, the guard
    /// against pressing twice. When the time runs out the buttons come back and <paramref name="error_action"/>
    /// runs (the locked work did not finish in time); a caller that finishes first calls <see cref="ButtonUnlock"/>.
    /// The time is kept by the scheduler, not by a routine of the window: a window hidden meanwhile
    /// (which ends its routines) still gets its buttons back when the time is up.
    /// </summary>
    public virtual long ButtonLock(float wait_time, Action? error_action = null)
    {
        var info = new OverlapInfo { _wait_time = wait_time, _error_action = error_action, _lock_id = VUtil.CreateUniqueId() };
        DisableButton();
        _overlap_locks[info._lock_id] = VScheduler.Instance.Schedule(wait_time, LockTimeUp, info);
        return info._lock_id;
    }

    private void LockTimeUp(OverlapInfo info)
    {
        if (!_overlap_locks.Remove(info._lock_id)) return;
        if (!IsAlive(this)) return; // destroyed meanwhile: no buttons to give back, nobody to tell
        EnableButton();
        info._error_action?.Invoke();
    }

    /// <summary>Ends the lock before it runs out; true when no lock had that id (it already ran out, or never was).</summary>
    public virtual bool ButtonUnlock(long id, bool enable_button = true)
    {
        if (!_overlap_locks.TryGetValue(id, out var timer)) return true;
        timer.Stop();
        if (enable_button) EnableButton();
        _overlap_locks.Remove(id);
        return false;
    }

    public void DisableButton() => SetButtonsInteractable(false);

    public void EnableButton() => SetButtonsInteractable(true);

    // Hidden buttons too: a window hidden while locked must come back usable.
    private void SetButtonsInteractable(bool interactable)
    {
        foreach (var b in GetComponentsInChildren<Button>(includeInactive: true)) b.Interactable = interactable;
    }

    /// <summary>Groups the window's buttons (active ones) by the name of their parent object.</summary>
    public void SetGroupButton()
    {
        _button_groups.Clear();
        foreach (var b in GetComponentsInChildren<Button>())
        {
            if (b.Transform.Parent is not { } parent) continue;
            var key = parent.GameObject.Name;
            if (!_button_groups.TryGetValue(key, out var list)) _button_groups[key] = list = new List<Button>();
            list.Add(b);
        }
    }

    /// <summary>Disables the group of the selected button: the buttons beside it under the same parent.</summary>
    public void DisableGroupButton()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected?.Transform.Parent is not { } parent) return;
        var key = parent.GameObject.Name;
        if (!_button_groups.ContainsKey(key)) SetGroupButton();
        // Only a button of this window has a group here.
        if (!_button_groups.TryGetValue(key, out var group)) return;
        foreach (var b in group) b.Interactable = false;
        _disable_group_name = key;
    }

    public void EnableGroupButton()
    {
        if (_disable_group_name is not null && _button_groups.TryGetValue(_disable_group_name, out var group))
            foreach (var b in group) b.Interactable = true;
        _disable_group_name = null;
    }
}
