using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Plays the app's music, ambient sounds and effects through six audio players on its own object, finding
/// clips by name under "Sound/" (music in "BGM/", ambient sounds in "Env/", effects in "Etc/") and caching
/// what it loaded for the run. Music can cross-fade; one ambient one-shot can repeat at an interval; one
/// master volume applies to every player. A missing sound is not an error: the call plays nothing.
/// </summary>
[TemplateComponent]
public partial class VSoundManager : Component
{
    private static readonly VWorldInstance<VSoundManager> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static VSoundManager? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    static VSoundManager() => ResetRunState();

    /// <summary>The folders back to their defaults, written here alone (the run's start-up reset calls it).</summary>
    public static void ResetRunState()
    {
        _folder = "Sound/";
        EffectBasePath = "Sound/Etc";
    }

    /// <summary>Root folder of every sound resource.</summary>
    public static string _folder = "";

    /// <summary>
    /// Folder of effects for the asynchronous load. It names the same folder as the synchronous load, so an
    /// effect plays by one name whichever way it is asked for.
    /// </summary>
    public static string EffectBasePath = "";

    /// <summary>Sub-folder of effects for the synchronous load.</summary>
    [SerializeField] private string _basePath = "Etc/";

    private readonly Dictionary<string, AudioClip> _bgms = new();
    private readonly Dictionary<string, AudioClip?> _effectSounds = new();
    private readonly Dictionary<string, AudioClip> _envBgms = new();

    private AudioSource _bgmAudio = null!;
    private AudioSource _bgmAudio2 = null!;
    private AudioSource _envAudio = null!;
    private AudioSource _envAudio2 = null!;
    private AudioSource _envAudio3 = null!;
    private AudioSource _effectAudio = null!;

    private bool _fadeInOutBGM;
    private float _fadeInOutVolume;

    // each ambient player's share of the music volume, kept so a volume change leaves the mix as it was
    private float _envScale = 1, _envScale2 = 1, _envScale3 = 1;

    private float _envSoundTime;
    private float _envSoundPlayTime;
    private string? _envSoundName;

    [SerializeField] private float _volume_ = 0.5f;
    private string _prevBgmName = "";

    /// <summary>Music rises and the outgoing music falls by this much volume per second of a cross-fade.</summary>
    private const float FadeSpeed = 0.5f;

    /// <summary>Volume at which new music starts, before a cross-fade raises it or the master volume replaces it.</summary>
    private const float FadeStartVolume = 0.1f;

    /// <summary>Master volume; setting it applies it at once to every player but the outgoing music.</summary>
    public float _volume
    {
        get => _volume_;
        set
        {
            _volume_ = value;
            if (_bgmAudio is null) return; // not created yet: the players take it when they next play
            _bgmAudio.Volume = value * _musicVolume;
            ApplyEnvVolumes();
            _effectAudio.Volume = value * _effectVolume;
            foreach (var (player, _) in _loops.Values) player.Volume = value * _effectVolume;
        }
    }

    /// <summary>A music cross-fade is running.</summary>
    public bool IsFadingBGM => _fadeInOutBGM;

    /// <summary>Name of the music last started; empty after <see cref="StopBGM"/>.</summary>
    public string CurrentBGMName => _prevBgmName;

    /// <summary>The player of the current music.</summary>
    public AudioSource BGMAudio => _bgmAudio;

    /// <summary>The player of the outgoing music during a cross-fade.</summary>
    public AudioSource BGMAudio2 => _bgmAudio2;

    public AudioSource EffectAudio => _effectAudio;

    protected override void Awake()
    {
        Instance = this;
        _bgmAudio = AddComponent<AudioSource>();
        _envAudio = AddComponent<AudioSource>();
        _envAudio2 = AddComponent<AudioSource>();
        _envAudio3 = AddComponent<AudioSource>();
        _bgmAudio2 = AddComponent<AudioSource>();
        _effectAudio = AddComponent<AudioSource>();
        // The manager alone starts its players: re-enabling its object must not bring back an outgoing track.
        foreach (var player in new[] { _bgmAudio, _envAudio, _envAudio2, _envAudio3, _bgmAudio2, _effectAudio })
            player.PlayOnAwake = false;
        // the player's volumes and sound switch, as the settings keep them
        VPreferences.Current.ApplyTo(this);
        LoadBGM("MainBGM");
        LoadBGM("BattleBGM");
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    protected override void Update()
    {
        if (_fadeInOutBGM)
        {
            float step = Time.DeltaTime * FadeSpeed;
            _bgmAudio.Volume = MathF.Min(1, _bgmAudio.Volume + step);
            _bgmAudio2.Volume = MathF.Max(0, _bgmAudio2.Volume - step);
            if (_bgmAudio.Volume >= _fadeInOutVolume)
            {
                _fadeInOutBGM = false;
                _bgmAudio2.Stop();
            }
        }

        if (_envSoundName is not null && Now - _envSoundPlayTime > _envSoundTime)
            PlayEnvBGM3(_envSoundName, _envSoundTime, 1);
    }

    private static float Now => (float)Time.GameTime;

    // ---- music ----

    /// <summary>Loads the music into the cache; false when there is no such resource.</summary>
    public bool LoadBGM(string name)
    {
        var clip = Resources.Load<AudioClip>(_folder + "BGM/" + name);
        if (clip is null) return false;
        _bgms[name] = clip;
        return true;
    }

    /// <summary>
    /// Starts the music unless it is already the current one. With <paramref name="fadeInOut"/> the old
    /// music goes on on the second player and fades out while the new one rises; without, the new music
    /// starts at the master volume.
    /// </summary>
    public void PlayBGM(string name, bool loop = true, bool fadeInOut = false)
    {
        if (!VEngineBase.Sound) return;
        if (!_bgms.ContainsKey(name) && !LoadBGM(name)) return;
        if (name == _prevBgmName) return;
        _prevBgmName = name;

        // Only music that is still sounding is carried over to fade out; stopped music stays stopped.
        if (fadeInOut && _bgmAudio.Clip is { } old && _bgmAudio.IsPlaying)
        {
            float position = _bgmAudio.Time;
            _bgmAudio2.Clip = old;
            _bgmAudio2.Volume = _bgmAudio.Volume;
            _bgmAudio2.Time = position;
            _bgmAudio2.Play();
        }

        _bgmAudio.Stop();
        _bgmAudio.Clip = _bgms[name];
        _bgmAudio.Loop = loop;
        _bgmAudio.Volume = FadeStartVolume;
        if (!fadeInOut) _bgmAudio.Volume = _volume_ * _musicVolume;
        _bgmAudio.Play();

        _fadeInOutBGM = fadeInOut;
        _fadeInOutVolume = _volume_ * _musicVolume;
    }

    public void SetBGMPitch(float pitch) => _bgmAudio.Pitch = pitch;

    /// <summary>Stops the music and forgets its name, so the same music can be started again.</summary>
    public void StopBGM()
    {
        _bgmAudio.Stop();
        _prevBgmName = "";
    }

    // ---- ambient sounds ----

    /// <summary>Loops the ambient clip under the music at <paramref name="volumeScale"/> of the music volume.</summary>
    public AudioClip? PlayEnvBGM(string name, float volumeScale = 1)
    {
        var clip = PlayEnvLoop(_envAudio, name, volumeScale);
        if (clip is not null) _envScale = volumeScale;
        return clip;
    }

    public AudioClip? PlayEnvBGM2(string name, float volumeScale = 1)
    {
        var clip = PlayEnvLoop(_envAudio2, name, volumeScale);
        if (clip is not null) _envScale2 = volumeScale;
        return clip;
    }

    /// <summary>Plays the ambient clip once and again each time <paramref name="time"/> seconds have passed.</summary>
    public AudioClip? PlayEnvBGM3(string name, float time, float volumeScale = 1)
    {
        if (!VEngineBase.Sound) return null;
        var clip = getEnvSound(name);
        if (clip is null) return null;
        Restart(_envAudio3, clip, loop: false, _volume_ * _musicVolume * volumeScale);
        _envScale3 = volumeScale;
        _envSoundName = name;
        _envSoundTime = time;
        _envSoundPlayTime = Now;
        return clip;
    }

    /// <summary>The first ambient player loops this clip now (muted or not).</summary>
    public bool IsEnvBGMPlaying(string name) => _envAudio.IsPlaying && _envAudio.Clip?.Name == name;

    public void StopEnvBGM()
    {
        _envAudio.Stop();
        _envAudio2.Stop();
        _envAudio3.Stop();
        _envSoundName = null;
    }

    private void ApplyEnvVolumes()
    {
        float music = _volume_ * _musicVolume;
        _envAudio.Volume = music * _envScale;
        _envAudio2.Volume = music * _envScale2;
        _envAudio3.Volume = music * _envScale3;
    }

    private AudioClip? PlayEnvLoop(AudioSource player, string name, float volumeScale)
    {
        if (!VEngineBase.Sound) return null;
        var clip = getEnvSound(name);
        if (clip is null) return null;
        Restart(player, clip, loop: true, _volume_ * _musicVolume * volumeScale);
        return clip;
    }

    private AudioClip? getEnvSound(string name)
    {
        if (_envBgms.TryGetValue(name, out var cached)) return cached;
        var clip = Resources.Load<AudioClip>(_folder + "Env/" + name);
        if (clip is null) return null;
        _envBgms[name] = clip;
        VLogger.Write("Load EnvSound:{0}", name);
        return clip;
    }

    private static void Restart(AudioSource player, AudioClip clip, bool loop, float volume)
    {
        player.Stop();
        player.Clip = clip;
        player.Loop = loop;
        player.Volume = volume;
        player.Play();
    }

    // ---- stopping ----

    public void StopEffect() => _effectAudio.Stop();

    public void StopAll()
    {
        StopBGM();
        StopEnvBGM();
        _effectAudio.Stop();
    }
}
