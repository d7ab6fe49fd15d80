using Nestling.Engine;

namespace Vexa;

// What a player sets in the settings (music and effect volumes under the master volume, the sound
// switch), effects spaced so that a heap of contacts in one step sounds once, and loops that run
// while something asks for them.
public partial class VSoundManager
{
    /// <summary>The same effect asked for again within this many seconds (real time) is not played again.</summary>
    public const float EffectSpacing = 0.08f;

    private float _musicVolume = 1f;
    private float _effectVolume = 1f;
    private readonly Dictionary<string, double> _lastEffectTime = new();
    private readonly Dictionary<string, (AudioSource Player, HashSet<object> Owners)> _loops = new();

    /// <summary>Share of the master volume the music plays at (0..1).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp01(value);
            if (_bgmAudio is null) return;
            if (!_fadeInOutBGM) _bgmAudio.Volume = _volume_ * _musicVolume;
            ApplyEnvVolumes();
        }
    }

    /// <summary>Share of the master volume effects and loops play at (0..1).</summary>
    public float EffectVolume
    {
        get => _effectVolume;
        set
        {
            _effectVolume = Clamp01(value);
            foreach (var (player, _) in _loops.Values) player.Volume = _volume_ * _effectVolume;
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Turns all sound on or off: off mutes every player at once (the music keeps its place) and, through the
    /// framework's sound switch, keeps anything new from playing.
    /// </summary>
    public void SetSoundOn(bool on)
    {
        VEngineBase.Sound = on;
        ApplyMute();
    }

    private void ApplyMute()
    {
        bool mute = !VEngineBase.Sound;
        if (_bgmAudio is null) return;
        foreach (var player in new[] { _bgmAudio, _bgmAudio2, _envAudio, _envAudio2, _envAudio3, _effectAudio })
            player.Mute = mute;
        foreach (var (player, _) in _loops.Values) player.Mute = mute;
    }

    /// <summary>
    /// Plays the effect as <see cref="PlayEffectSync"/> does, unless the same effect started less than
    /// <see cref="EffectSpacing"/> seconds ago: twenty contacts in one physics step make one sound.
    /// </summary>
    public AudioClip? PlayEffectSpaced(string name, float volumeScale = 1)
    {
        if (!VEngineBase.Sound) return null;
        double now = Time.UnscaledTime;
        if (_lastEffectTime.TryGetValue(name, out var last) && now - last < EffectSpacing) return null;
        var clip = PlayEffectSync(name, volumeScale);
        if (clip is not null) _lastEffectTime[name] = now;
        return clip;
    }

    /// <summary>
    /// Asks for (or gives up) a looping effect on behalf of <paramref name="owner"/>. The loop sounds, once,
    /// while at least one owner asks for it: three fans blowing are one fan sound.
    /// </summary>
    public void SetLoop(object owner, string name, bool on)
    {
        if (on)
        {
            if (!VEngineBase.Sound) return;
            if (!_loops.TryGetValue(name, out var loop))
            {
                var clip = LoadEffectClip(name);
                if (clip is null) return;
                var player = AddComponent<AudioSource>();
                player.PlayOnAwake = false;
                player.Clip = clip;
                player.Loop = true;
                loop = (player, new HashSet<object>());
                _loops[name] = loop;
            }
            loop.Owners.Add(owner);
            if (!loop.Player.IsPlaying)
            {
                loop.Player.Volume = _volume_ * _effectVolume;
                loop.Player.Mute = false;
                loop.Player.Play();
            }
        }
        else if (_loops.TryGetValue(name, out var loop) && loop.Owners.Remove(owner) && loop.Owners.Count == 0)
            loop.Player.Stop();
    }

    /// <summary>Gives up every loop this owner asked for.</summary>
    public void ReleaseLoops(object owner)
    {
        foreach (var (name, loop) in _loops)
            if (loop.Owners.Remove(owner) && loop.Owners.Count == 0) loop.Player.Stop();
    }

    /// <summary>Stops every loop, whoever asked for it (an attempt ended).</summary>
    public void StopLoops()
    {
        foreach (var (player, owners) in _loops.Values)
        {
            owners.Clear();
            player.Stop();
        }
    }

    /// <summary>Whether the looping effect sounds now.</summary>
    public bool IsLoopPlaying(string name) => _loops.TryGetValue(name, out var loop) && loop.Player.IsPlaying;

    private AudioClip? LoadEffectClip(string name)
    {
        if (_effectSounds.TryGetValue(name, out var clip) && clip is not null) return clip;
        clip = Resources.Load<AudioClip>(_folder + _basePath + name);
        if (clip is not null) _effectSounds[name] = clip;
        return clip;
    }
}
