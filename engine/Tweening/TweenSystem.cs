namespace Nestling.Engine;

/// <summary>
/// Plays a world's tweens each frame, after the Update callbacks and routines. A tween made during a
/// frame's Update callbacks moves in that same frame; one made by a tween callback first moves next frame.
/// A tween whose target engine object was destroyed is killed quietly; one whose callback or setter throws
/// is logged and killed, and the others go on.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly Predicate<Tween> _gone;
    private bool _dirty;
    private int _passes; // nested passes (a callback calling CompleteAll) must not shift the list under the outer one

    public TweenSystem() => _gone = t => !IsMine(t);

    /// <summary>Tweens known to the system and not killed (playing, paused, delayed or kept after completing).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (IsMine(t)) n++;
            return n;
        }
    }

    /// <summary>Tweens playing now (not paused, not complete), sequences counted once.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (IsMine(t) && t.IsPlaying) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.System = this;
        _tweens.Add(tween);
    }

    internal void MarkDirty() => _dirty = true;

    private bool IsMine(Tween t) => !t.Killed && ReferenceEquals(t.System, this);

    protected internal override void Update()
    {
        var clock = World.Clock;
        double scaled = clock.FrameDeltaTime, unscaled = clock.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens made from here on wait for the next frame
        _passes++;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsMine(t) || t.Paused || t.IsComplete) continue;
            if (t.TargetGone) { Guarded(t, static x => x.Kill()); continue; }
            try
            {
                t.Advance(t.IsUnscaled ? unscaled : scaled);
                if (t.IsComplete && t.AutoKill) t.Kill();
            }
            catch (Exception e) { Fail(t, e); }
        }
        _passes--;
        Compact();
    }

    /// <summary>Completes every tween at once (end values set, OnComplete run), paused and delayed ones too.</summary>
    public void CompleteAll()
    {
        int count = _tweens.Count;
        _passes++;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsMine(t) || t.IsComplete) continue;
            if (t.TargetGone) Guarded(t, static x => x.Kill());
            else Guarded(t, static x => x.Complete());
        }
        _passes--;
        Compact();
    }

    /// <summary>Kills every tween where it stands (or at its end with <paramref name="complete"/>).</summary>
    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        _passes++;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsMine(t)) continue;
            if (complete && !t.TargetGone) Guarded(t, static x => x.Kill(complete: true));
            else Guarded(t, static x => x.Kill());
        }
        _passes--;
        Compact();
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _tweens.Count;
        _passes++;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsMine(t) || !ReferenceEquals(t.Target, target)) continue;
            if (complete && !t.TargetGone) Guarded(t, static x => x.Kill(complete: true));
            else Guarded(t, static x => x.Kill());
            killed++;
        }
        _passes--;
        Compact();
        return killed;
    }

    protected internal override void Shutdown() => KillAll();

    private void Guarded(Tween t, Action<Tween> action)
    {
        try { action(t); }
        catch (Exception e) { Fail(t, e); }
    }

    private static void Fail(Tween t, Exception e)
    {
        World.ReportComponentError(e, $"tween {t.GetType().Name}{(t.Target is null ? "" : $" of {t.Target}")}");
        try { t.Kill(); }
        catch (Exception again) { EngineLog.Exception(again, "OnKill of a failed tween"); }
    }

    private void Compact()
    {
        if (!_dirty || _passes > 0) return;
        _dirty = false;
        _tweens.RemoveAll(_gone);
    }
}
