/*
 * Build turns the controller into name lookups, parameter tables and resolved track targets, once
 * per controller reference, and the methods that need these call it first. Update then advances
 * the clock, lets TryTransition pick a state through Holds, and has Apply write the sprite,
 * transforms and colours. The playing state is an index into the controller's States, and the
 * target caches use the same state and track indices, so those arrays must keep their layout after
 * Build. Play and EnterDefault go through Enter and Apply as well, so a switch shows at once.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: one current state at a time, moved by triggers, bool
/// parameters and exit times. Each frame (in scaled time unless <see cref="UpdateMode"/> says otherwise):
/// the state's clock advances, at most one transition is taken (any-state transitions first), and the
/// current state's frame and tracks are applied. Becoming active starts afresh in the default state with
/// the parameters at their defaults. Unknown states and parameters are reported once and ignored.
/// </summary>
[TemplateComponent]
public sealed class Animator : Component
{
    [SerializeField] private AnimatorController? _controller;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private AnimatorUpdateMode _updateMode;

    /// <summary>
    /// The controller the caches below were built from; null forces the next Build to run.
    /// </summary>
    [NonSerialized] private AnimatorController? _built;
    [NonSerialized] private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// A trigger stays set until a transition that tests it is taken, or until it is reset.
    /// </summary>
    [NonSerialized] private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);
    [NonSerialized] private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by state, then track; null where the track's path found no object.
    /// </summary>
    [NonSerialized] private Transform?[][] _trackTargets = [];
    [NonSerialized] private SpriteRenderer?[][] _trackRenderers = [];
    /// <summary>
    /// Index into the controller's States; -1 means no state is playing.
    /// </summary>
    [NonSerialized] private int _state = -1;
    /// <summary>
    /// Not wrapped for loops: Apply wraps its own copy, so NormalizedTime can count passes.
    /// </summary>
    [NonSerialized] private float _stateTime;

    public AnimatorController? Controller
    {
        get => _controller;
        // Clearing _built makes Build run even when the same controller is assigned again, which
        // picks up changes made inside it. The rebuild also returns parameters to their defaults.
        set { _controller = value; _built = null; Build(); EnterDefault(); }
    }

    /// <summary>
    /// At zero or below Update returns early, so the pose freezes and no transition is taken; set
    /// triggers wait.
    /// </summary>
    public float Speed { get => _speed; set => _speed = value; }
    public AnimatorUpdateMode UpdateMode { get => _updateMode; set => _updateMode = value; }

    /// <summary>Name of the playing state; empty without a controller or states.</summary>
    public string CurrentStateName => Current?.Name ?? "";
    public bool IsInState(string name) => Current is { } s && s.Name == name;
    public bool HasState(string name) { Build(); return _stateIndex.ContainsKey(name); }

    /// <summary>Seconds the current state has played (its speed applied).</summary>
    public float CurrentStateTime => _stateTime;
    /// <summary>Seconds of one pass of the current state.</summary>
    public float CurrentStateLength => Current is { } s ? LengthOf(s) : 0;
    /// <summary>Passes played of the current state: 0.5 halfway through the first; beyond 1 once a loop wraps.</summary>
    public float NormalizedTime
    {
        // A state without length counts as finished (1), so a transition that waits for one full
        // pass can leave it at once.
        get { float len = CurrentStateLength; return len <= 0 ? (Current is null ? 0 : 1) : _stateTime / len; }
    }

    private AnimatorState? Current
    {
        get
        {
            // Even a plain property read may therefore build the caches. The range check below
            // covers a States array that has since become shorter.
            Build();
            var states = _controller?.States;
            return states is not null && _state >= 0 && _state < states.Length ? states[_state] : null;
        }
    }

    // ---- parameters ----

    public void SetTrigger(string name)
    {
        Build();
        // Only known names are written, so a misspelt one is reported instead of becoming a new
        // parameter.
        if (_triggers.ContainsKey(name)) _triggers[name] = true;
        else Unknown("trigger", name);
    }

    public void ResetTrigger(string name)
    {
        Build();
        if (_triggers.ContainsKey(name)) _triggers[name] = false;
        else Unknown("trigger", name);
    }

    /// <summary>
    /// Unlike GetBool, an unknown name just gives false, without a warning.
    /// </summary>
    public bool GetTrigger(string name) { Build(); return _triggers.TryGetValue(name, out var v) && v; }

    public void SetBool(string name, bool value)
    {
        Build();
        if (_bools.ContainsKey(name)) _bools[name] = value;
        else Unknown("bool parameter", name);
    }

    public bool GetBool(string name)
    {
        Build();
        if (_bools.TryGetValue(name, out var v)) return v;
        Unknown("bool parameter", name);
        return false;
    }

    // ---- playing ----

    /// <summary>Switches to a state at once, at a share of its length (0 = its start), and shows it.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        Build();
        if (!_stateIndex.TryGetValue(stateName, out var i)) { Unknown("state", stateName); return; }
        Enter(i);
        // Must follow Enter, which zeroes the clock. With a length of 2 s, 0.25 starts at 0.5 s;
        // negative shares start at 0.
        _stateTime = MathF.Max(0, normalizedTime) * LengthOf(_controller!.States[i]);
        Apply();
    }

    protected internal override void OnEnable()
    {
        Build();
        // Build returns early for an unchanged controller, so values from before a disable would
        // otherwise survive.
        ResetParameters();
        EnterDefault();
    }

    protected internal override void Update()
    {
        var clock = World.Clock;
        float dt = (_updateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * _speed;
        if (dt <= 0) return;
        Build();
        // Nothing is playing, for example after Build has just reset the state.
        if (Current is null) EnterDefault();
        var state = Current;
        if (state is null) return;
        _stateTime += dt * state.Speed;
        // The state's own transitions are tried only if no any-state transition was taken.
        // Entering zeroes the clock, so time past the exit point is not carried over.
        if (!TryTransition(_controller!.AnyStateTransitions, fromAnyState: true)) TryTransition(state.Transitions, fromAnyState: false);
        Apply();
    }

    private bool TryTransition(AnimatorTransition?[]? transitions, bool fromAnyState)
    {
        if (transitions is null) return false;
        foreach (var t in transitions)
        {
            // A transition to an unknown state is passed over before its conditions are read, so
            // it uses up no triggers.
            if (t is null || !_stateIndex.TryGetValue(t.To, out var target)) continue;
            // Otherwise a bool that stays true would restart the state every frame. A state's own
            // list may still lead back to itself.
            if (fromAnyState && target == _state) continue;
            if (!Holds(t)) continue;
            // Only the taken transition uses up its triggers; others stay set for later frames.
            // Holds has already found these names, so no key is added here.
            foreach (var c in t.Conditions ?? [])
                if (c is { Mode: AnimatorConditionMode.Trigger }) _triggers[c.Parameter] = false;
            Enter(target);
            return true;
        }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions ?? [];
        bool any = false;
        foreach (var c in conditions)
        {
            if (c is null) continue;
            any = true;
            // The last arm wants the bool to be false, yet a name missing from the table fails it
            // as well.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger => _triggers.TryGetValue(c.Parameter, out var set) && set,
                AnimatorConditionMode.If => _bools.TryGetValue(c.Parameter, out var b) && b,
                _ => _bools.TryGetValue(c.Parameter, out var nb) && !nb,
            };
            if (!ok) return false;
        }
        // Conditions alone act at once; an exit time must be reached in addition to them; with
        // neither, one full pass is awaited. For a 2 s state, ExitTime 0.75 holds from 1.5 s on,
        // and stays true in later loops.
        if (t.HasExitTime || !any) return NormalizedTime >= (t.HasExitTime ? t.ExitTime : 1f);
        return true;
    }

    private void EnterDefault()
    {
        var states = _controller?.States;
        if (states is null || states.Length == 0) { _state = -1; return; }
        var name = _controller!.DefaultState;
        // An empty or unknown default name falls back to the first non-null state.
        int i = !string.IsNullOrEmpty(name) && _stateIndex.TryGetValue(name, out var d) ? d : FirstState(states);
        if (i < 0) { _state = -1; return; }
        Enter(i);
        Apply();
    }

    private static int FirstState(AnimatorState?[] states)
    {
        for (int i = 0; i < states.Length; i++) if (states[i] is not null) return i;
        return -1;
    }

    /// <summary>
    /// Does not show the state; callers run Apply afterwards.
    /// </summary>
    private void Enter(int index)
    {
        _state = index;
        _stateTime = 0;
    }

    /// <summary>
    /// An explicit Length wins; otherwise the longer of frames and tracks counts. 8 frames at 10
    /// per second with a last key at 1.2 s give 1.2, not 0.8.
    /// </summary>
    private static float LengthOf(AnimatorState s)
    {
        if (s.Length > 0) return s.Length;
        float len = 0;
        int frames = s.Frames?.Length ?? 0;
        if (frames > 0 && s.FramesPerSecond > 0) len = frames / s.FramesPerSecond;
        foreach (var t in s.Tracks ?? []) if (t is not null) len = MathF.Max(len, t.EndTime);
        return len;
    }

    /// <summary>Index of the sprite a state shows after <paramref name="time"/> seconds.</summary>
    public static int FrameAt(AnimatorState state, float time)
    {
        int n = state.Frames?.Length ?? 0;
        if (n == 0) return -1;
        // Without a positive rate the first frame is held.
        if (state.FramesPerSecond <= 0) return 0;
        // the allowance keeps a time that lands on a frame boundary from showing the frame before
        int i = (int)MathF.Floor(MathF.Max(0, time) * state.FramesPerSecond + 1e-4f);
        // With 4 frames at 10 per second, 0.45 s gives i = 4: a loop shows frame 0, any other
        // state holds frame 3.
        return state.Loop ? i % n : Math.Min(i, n - 1);
    }

    // ---- showing the current state ----

    private void Apply()
    {
        var state = Current;
        if (state is null) return;
        float len = LengthOf(state);
        float t = _stateTime;
        // With length 1 and a clock of 2.5, a loop samples at 0.5 and any other state rests at 1.
        if (len > 0) t = state.Loop ? t % len : MathF.Min(t, len);

        var frames = state.Frames;
        if (frames is { Length: > 0 })
        {
            int f = FrameAt(state, t);
            var sr = OwnRenderer();
            if (sr is not null && f >= 0) sr.Sprite = frames[f];
        }

        var tracks = state.Tracks;
        if (tracks is null || tracks.Length == 0) return;
        // The caches were sized by Build, so state and track indices match the controller as it
        // was then.
        var targets = _trackTargets[_state];
        var renderers = _trackRenderers[_state];
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            // Evaluate returns 0 for a track without keys; skipping it leaves the property as it
            // is.
            if (track is null || track.Keys is not { Length: > 0 }) continue;
            float v = track.Evaluate(t);
            var tr = targets[i];
            // Targets are cached, so an object may have been destroyed since Build.
            if (tr is null || tr.IsDestroyed) continue;
            // Position, scale and colour tracks replace one component and keep the others, so
            // several tracks can share a target; RotationZ assigns the whole local rotation.
            switch (track.Property)
            {
                case AnimatedProperty.PositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
                case AnimatedProperty.PositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
                case AnimatedProperty.PositionZ: tr.LocalPosition = tr.LocalPosition with { Z = v }; break;
                case AnimatedProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
                case AnimatedProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
                case AnimatedProperty.ScaleZ: tr.LocalScale = tr.LocalScale with { Z = v }; break;
                case AnimatedProperty.RotationZ: tr.LocalRotation = MathX.RotationZ(v); break;
                default:
                    var sr = renderers[i];
                    if (sr is null || sr.IsDestroyed) break;
                    var c = sr.Color;
                    sr.Color = track.Property switch
                    {
                        AnimatedProperty.ColorR => c with { R = v },
                        AnimatedProperty.ColorG => c with { G = v },
                        AnimatedProperty.ColorB => c with { B = v },
                        _ => c with { A = v },
                    };
                    break;
            }
        }
    }

    /// <summary>
    /// Searched on each call, so a renderer added later is found; inactive children count too.
    /// </summary>
    private SpriteRenderer? OwnRenderer() => GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    // ---- caches built from the controller ----

    private void Build()
    {
        // Compares references only, so edits inside the same controller go unnoticed. A null
        // controller passes through and just clears everything.
        if (ReferenceEquals(_built, _controller) && _built is not null) return;
        _built = _controller;
        _stateIndex.Clear();
        _bools.Clear();
        _triggers.Clear();
        _state = -1;
        _stateTime = 0;
        _trackTargets = [];
        _trackRenderers = [];
        var c = _controller;
        if (c is null) return;

        var states = c.States ?? [];
        // Null states get empty rows too, so the indices stay aligned with States.
        _trackTargets = new Transform?[states.Length][];
        _trackRenderers = new SpriteRenderer?[states.Length][];
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            var tracks = s?.Tracks ?? [];
            _trackTargets[i] = new Transform?[tracks.Length];
            _trackRenderers[i] = new SpriteRenderer?[tracks.Length];
            if (s is null) continue;
            // TryAdd keeps the first index, so a later state of the same name cannot be reached by
            // name.
            if (!_stateIndex.TryAdd(s.Name, i))
                EngineLog.Warning($"animator on '{GameObject.Name}': state '{s.Name}' appears twice in '{c.Name}'; the first one is used");
            for (int k = 0; k < tracks.Length; k++)
            {
                var track = tracks[k];
                if (track is null) continue;
                // Resolved once here; children added or renamed later are not seen until the next
                // rebuild.
                var target = string.IsNullOrEmpty(track.Path) ? Transform : Transform.Find(track.Path);
                if (target is null)
                    EngineLog.Warning($"animator on '{GameObject.Name}': state '{s.Name}' animates '{track.Path}', which is not below it");
                _trackTargets[i][k] = target;
                _trackRenderers[i][k] = target?.GetComponent<SpriteRenderer>();
            }
        }

        // Declared parameters go in before Learn, whose TryAdd then leaves their defaults alone.
        foreach (var p in c.Parameters ?? [])
        {
            if (p is null || string.IsNullOrEmpty(p.Name)) continue;
            if (p.Type == AnimatorParameterType.Trigger) _triggers[p.Name] = false;
            else _bools[p.Name] = p.DefaultBool;
        }
        foreach (var s in states) if (s is not null) Learn(s.Transitions);
        Learn(c.AnyStateTransitions);
        foreach (var s in states)
            foreach (var t in s?.Transitions ?? [])
                if (t is not null && !_stateIndex.ContainsKey(t.To))
                    EngineLog.Warning($"animator on '{GameObject.Name}': a transition of '{s!.Name}' leads to '{t.To}', which is not a state of '{c.Name}'");
    }

    // Parameters that conditions test are known even when the controller does not declare them.
    private void Learn(AnimatorTransition?[]? transitions)
    {
        foreach (var t in transitions ?? [])
            foreach (var cond in t?.Conditions ?? [])
            {
                if (cond is null || string.IsNullOrEmpty(cond.Parameter)) continue;
                if (cond.Mode == AnimatorConditionMode.Trigger) _triggers.TryAdd(cond.Parameter, false);
                else _bools.TryAdd(cond.Parameter, false);
            }
    }

    private void ResetParameters()
    {
        // Overwriting the value of an existing key does not disturb the enumeration; adding a key
        // would.
        foreach (var key in _triggers.Keys) _triggers[key] = false;
        var declared = _controller?.Parameters ?? [];
        // Clears the bools known only from conditions as well; the declared defaults are then put
        // back on top.
        foreach (var key in _bools.Keys) _bools[key] = false;
        foreach (var p in declared)
            if (p is { Type: AnimatorParameterType.Bool } && _bools.ContainsKey(p.Name)) _bools[p.Name] = p.DefaultBool;
    }

    private void Unknown(string what, string name)
    {
        // The separator keeps kind and name apart in the key. The set outlives a rebuild, so a
        // name reported once stays quiet under a later controller.
        if (!_warned.Add(what + "\0" + name)) return;
        var where = _controller is null ? "it has no controller" : $"controller '{_controller.Name}' has none";
        EngineLog.Warning($"animator on '{GameObject.Name}': no {what} '{name}' ({where})");
    }
}
