using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Emits, moves and draws particles, one quad each. The simulation runs in the frame's scaled time (or
/// unscaled time when asked), so it stands still at time scale 0. Each frame: live particles age, fall by
/// gravity and move (striking colliders when <see cref="Collision"/> is on); then new particles are
/// emitted at the rate; then, once a stopped system has no particles left, its stop action runs.
/// </summary>
[TemplateComponent]
public sealed partial class ParticleSystem : Renderer
{
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private bool _loop = true;
    [SerializeField] private float _duration = 5f;
    [SerializeField] private float _emissionRate = 10f;
    [SerializeField] private float _startLifetime = 5f;
    [SerializeField] private float _startSpeed = 5f;
    [SerializeField] private float _startSize = 1f;
    [SerializeField] private Color _startColor = Color.White;
    [SerializeField] private bool _colorOverLifetime;
    [SerializeField] private Color _endColor = Color.White;
    [SerializeField] private float _gravityModifier;
    [SerializeField] private int _maxParticles = 1000;
    [SerializeField] private ParticleSimulationSpace _simulationSpace;
    [SerializeField] private bool _useUnscaledTime;
    [SerializeField] private ParticleStopAction _stopAction;
    [SerializeField] private bool _useAutoRandomSeed = true;
    [SerializeField] private uint _randomSeed;
    [SerializeField] private ParticleShape _shape = new();
    [SerializeField] private ParticleCollisionModule _collision = new();
    [SerializeField] private Sprite? _sprite;

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _stopActionArmed;
    [NonSerialized] private float _time;
    [NonSerialized] private double _emitDebt;
    [NonSerialized] private uint _rng = 0x9E3779B9u;

    private static uint s_autoSeed = 0x2545F491u;

    // ---- settings ----

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public bool Loop { get => _loop; set => _loop = value; }
    /// <summary>Seconds of one emission cycle; a system that does not loop stops emitting after it.</summary>
    public float Duration { get => _duration; set => _duration = MathF.Max(0, value); }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = MathF.Max(0, value); }
    public float StartLifetime { get => _startLifetime; set => _startLifetime = MathF.Max(0, value); }
    public float StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    /// <summary>Side of a particle's quad in world units.</summary>
    public float StartSize { get => _startSize; set => _startSize = MathF.Max(0, value); }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    /// <summary>When set, a particle's colour runs from its start colour to <see cref="EndColor"/> over its life.</summary>
    public bool ColorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>Multiple of the physics gravity that pulls the particles (0: none).</summary>
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }
    public ParticleSimulationSpace SimulationSpace { get => _simulationSpace; set => _simulationSpace = value; }
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }
    public ParticleStopAction StopAction { get => _stopAction; set => _stopAction = value; }
    /// <summary>Off: every play draws the same random sequence from <see cref="RandomSeed"/>.</summary>
    public bool UseAutoRandomSeed { get => _useAutoRandomSeed; set => _useAutoRandomSeed = value; }
    public uint RandomSeed { get => _randomSeed; set => _randomSeed = value; }
    public ParticleShape Shape => _shape ??= new ParticleShape();
    public ParticleCollisionModule Collision => _collision ??= new ParticleCollisionModule();
    /// <summary>The particle picture; none draws solid squares.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    // ---- state ----

    /// <summary>Started and not stopped; a system that does not loop also ends once its cycle and its particles are over.</summary>
    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && !_paused && (_loop || _time < _duration);
    /// <summary>Still has particles or will make more.</summary>
    public bool IsAlive() => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Copies the live particles (simulation space); returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    // ---- control ----

    /// <summary>Starts a new cycle, or resumes a paused system where it was.</summary>
    public void Play()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing) return;
        _playing = true;
        _time = 0;
        _emitDebt = 0;
        _stopActionArmed = true;
        Reseed();
    }

    /// <summary>Freezes the particles and the emission until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_playing || _count > 0) _paused = true;
    }

    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _playing = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Sizes the particle buffer for a cycle now rather than at the first emission: a system made ahead of
    /// time (an effect waiting to be shown) then emits without allocating.
    /// </summary>
    public void ReserveParticles()
    {
        int size = Math.Min(_maxParticles, Math.Max(16, ExpectedAlive()));
        if (_particles.Length < size) Array.Resize(ref _particles, size);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var map = Affine2D.From(Transform);
        for (int i = 0; i < count && _count < _maxParticles; i++) EmitOne(map);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_playOnAwake && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // an inactive emitter shows nothing and starts afresh when it comes back
        _stopActionArmed = false;
        Stop(ParticleStopBehavior.StopEmittingAndClear);
        _hits.Clear();
    }

    protected internal override void Update()
    {
        if (_paused) return;
        var clock = World.Clock;
        float dt = _useUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        if (dt > 0)
        {
            Simulate(dt);
            if (_playing) EmitOverTime(dt);
        }
        if (_playing && !_loop && _time >= _duration && _count == 0) _playing = false;
        DispatchCollisions();
        if (_stopActionArmed && !IsAlive() && IsActiveAndEnabled)
        {
            _stopActionArmed = false;
            if (_stopAction == ParticleStopAction.Destroy) Destroy(GameObject);
        }
    }

    private void EmitOverTime(float dt)
    {
        float emitting = _loop ? dt : MathF.Max(0, MathF.Min(dt, _duration - _time));
        _time += dt;
        if (_loop) { if (_duration > 0) _time %= _duration; }
        else if (_time > _duration) _time = _duration;

        _emitDebt += (double)_emissionRate * emitting;
        // the small allowance keeps rounding in the frame times from losing a particle at whole counts
        int n = (int)Math.Floor(_emitDebt + 1e-6);
        if (n <= 0) return;
        _emitDebt = Math.Max(0, _emitDebt - n);
        Emit(n);
    }

    // Particles alive at once in a steady cycle: a rate times how long each lives (a single cycle emits no
    // more than its duration's worth); a guess for sizing only.
    private int ExpectedAlive()
    {
        float span = _loop ? _startLifetime : MathF.Min(_duration, _startLifetime);
        double n = Math.Ceiling((double)_emissionRate * span) + 1;
        return n > _maxParticles ? _maxParticles : (int)n;
    }

    private void EmitOne(in Affine2D map)
    {
        if (_particles.Length == _count)
        {
            // the first buffer holds what a cycle has alive at once, so a burst does not grow it step by step
            int size = _particles.Length == 0 ? Math.Max(16, ExpectedAlive()) : _particles.Length * 2;
            Array.Resize(ref _particles, Math.Min(_maxParticles, size));
        }
        var shape = Shape;
        Vector2 offset, dir;
        if (shape.Type == ParticleShapeType.Circle)
        {
            float a = NextFloat() * MathF.Tau;
            dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            offset = dir * (shape.Radius * MathF.Sqrt(NextFloat()));
        }
        else
        {
            float spread = (NextFloat() * 2 - 1) * shape.Angle * MathX.Deg2Rad;
            dir = new Vector2(-MathF.Sin(spread), MathF.Cos(spread));
            offset = new Vector2((NextFloat() * 2 - 1) * shape.Radius, 0);
        }
        var velocity = dir * _startSpeed;
        Vector2 position = offset;
        if (_simulationSpace == ParticleSimulationSpace.World)
        {
            // the shape turns with the emitter; its scale does not stretch the particles' speed
            position = map.Apply(offset);
            var rot = Transform.Rotation;
            var v3 = Vector3.Transform(new Vector3(velocity, 0), rot);
            velocity = new Vector2(v3.X, v3.Y);
        }
        _particles[_count++] = new Particle
        {
            Position = position, Velocity = velocity, Age = 0, Lifetime = _startLifetime,
            Size = _startSize, Color = _startColor,
        };
    }

    // ---- randomness: xorshift, so a fixed seed repeats on every platform ----

    private void Reseed()
    {
        uint seed = _useAutoRandomSeed ? (s_autoSeed = s_autoSeed * 747796405u + 2891336453u) : _randomSeed;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    private float NextFloat()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    // ---- drawing ----

    public override Rect Bounds
    {
        get
        {
            var origin = Transform.Position;
            if (_count == 0) return new Rect(origin.X, origin.Y, 0, 0);
            bool local = _simulationSpace == ParticleSimulationSpace.Local;
            var map = local ? Affine2D.From(Transform) : default;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                ref readonly var p = ref _particles[i];
                var c = local ? map.Apply(p.Position) : p.Position;
                var h = new Vector2(p.Size / 2);
                min = Vector2.Min(min, c - h);
                max = Vector2.Max(max, c + h);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    public override void Submit(RenderQueue queue)
    {
        if (_count == 0) return;
        var texture = _sprite?.Texture ?? Texture2D.White;
        var uv = _sprite?.Uv ?? RenderQueue.FullUv;
        bool local = _simulationSpace == ParticleSimulationSpace.Local;
        var map = local ? Affine2D.From(Transform) : default;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var color = _colorOverLifetime && p.Lifetime > 0 ? Color.Lerp(p.Color, _endColor, p.Age / p.Lifetime) : p.Color;
            if (color.A <= 0 || p.Size <= 0) continue;
            var c = local ? map.Apply(p.Position) : p.Position;
            float h = p.Size / 2;
            queue.World.Add(RenderQueue.Quad(texture, new Rect(c.X - h, c.Y - h, p.Size, p.Size), uv, color));
        }
    }
}
