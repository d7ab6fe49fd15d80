namespace Nestling.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Clip"/>, <see cref="Play"/>, looping or not)
/// plus any number of overlapping one-shots (<see cref="PlayOneShot"/>). Volume, pitch, mute and pan apply to
/// all of them as they change. Disabling or destroying the source stops its sound.
///
/// With a <see cref="SpatialBlend"/> above 0 the sound is panned and faded by its distance (in the x-y plane)
/// from the first enabled <see cref="AudioListener"/>: full volume up to <see cref="MinDistance"/>, silent from
/// <see cref="MaxDistance"/>. The default 0 plays the same everywhere.
/// </summary>
[TemplateComponent]
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private bool _loop;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private bool _mute;
    [SerializeField] private float _panStereo;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private float _minDistance = 1f;
    [SerializeField] private float _maxDistance = 500f;

    private AudioVoice? _main;
    private float _startTime;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain(); // the playing sound would no longer match the clip
            _clip = value;
        }
    }

    public bool Loop { get => _loop; set { _loop = value; Refresh(); } }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set { _volume = Clamp(value, 0f, 1f); Refresh(); } }

    /// <summary>Playback speed: 1 normal, 0.5 an octave down and half as fast (0..3).</summary>
    public float Pitch { get => _pitch; set { _pitch = Clamp(value, 0f, 3f); Refresh(); } }

    /// <summary>Plays <see cref="Clip"/> each time the component is enabled.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool Mute { get => _mute; set { _mute = value; Refresh(); } }

    /// <summary>-1 left .. 1 right, before any spatial pan.</summary>
    public float PanStereo { get => _panStereo; set { _panStereo = Clamp(value, -1f, 1f); Refresh(); } }

    /// <summary>0 plays the same everywhere, 1 fully by position from the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set { _spatialBlend = Clamp(value, 0f, 1f); Refresh(); } }

    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0f, float.IsNaN(value) ? 0f : value); }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0f, float.IsNaN(value) ? 0f : value); }

    /// <summary>The main clip is playing (not paused, not ended). One-shots do not count.</summary>
    public bool IsPlaying => _main is { Ended: false } && !_paused;

    /// <summary>Held by <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Voices of this source now: the main clip and one-shots still sounding.</summary>
    public int VoiceCount => Existing?.CountOf(this) ?? 0;

    /// <summary>
    /// Play position of the main clip in seconds. Set while stopped, it is where the next <see cref="Play"/>
    /// begins; set while playing, the clip jumps there.
    /// </summary>
    public float Time
    {
        get => _main is { Ended: false } m ? (float)m.Time : _startTime;
        set
        {
            float length = _clip?.Length ?? 0f;
            float t = Clamp(value, 0f, length);
            if (_main is { Ended: false } m) Audio.Seek(m, t);
            else _startTime = t;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (or from <see cref="Time"/> if it was set), replacing the main clip.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip is null)
        {
            EngineLog.Warning($"AudioSource on '{Name}': Play without a clip");
            return;
        }
        StopMain();
        _paused = false;
        float start = _startTime;
        _startTime = 0f;
        _main = Audio.Start(this, _clip, oneShot: false, 1f, start);
        Audio.Refresh(this); // a pause just lifted applies to the one-shots too
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay("PlayOneShot")) return;
        Audio.Start(this, clip, oneShot: true, Clamp(volumeScale, 0f, 1f), 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        _startTime = 0f;
        _main = null;
        Existing?.StopAll(this);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        _paused = true;
        Refresh();
    }

    public void UnPause()
    {
        _paused = false;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private AudioSystem Audio => World.GetSystem<AudioSystem>();

    /// <summary>The world's audio system if there is one yet (none for a detached template object).</summary>
    private AudioSystem? Existing => GameObject.IsDetached ? null : GameObject.World?.FindSystem<AudioSystem>();

    private void StopMain()
    {
        if (_main is { } m) Existing?.Stop(m);
        _main = null;
    }

    private void Refresh()
    {
        Existing?.Refresh(this);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled && !GameObject.IsDetached) return true;
        EngineLog.Warning($"AudioSource on '{Name}': {what} ignored, the source is inactive");
        return false;
    }

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}
