using System.Numerics;
using Nestling.Engine;

namespace Vexa;

public partial class VSoundManager
{
    /// <summary>Distance range of the positional forms that take none.</summary>
    private const float DefaultMaxDistance = 10;

    /// <summary>
    /// Plays the effect at once from "Sound/Etc/"; a missing effect plays nothing and is looked for
    /// again on the next call.
    /// </summary>
    public AudioClip? PlayEffectSync(string name, float volumeScale = 1, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        if (!_effectSounds.TryGetValue(name, out var clip) || clip is null)
        {
            clip = Resources.Load<AudioClip>(_folder + _basePath + name);
            if (clip is null) return null;
            _effectSounds[name] = clip;
        }
        PlayOnEffectPlayer(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>
    /// Loads the effect in the background on first use and plays it when it arrives. Until then, and for
    /// good when the load finds nothing, the name plays nothing: one load per name, never retried.
    /// </summary>
    public Task<AudioClip?> PlayEffectAsync(string name, float volumeScale = 1, int iLoopNum = 0)
        => PlayEffectAsync(name, null, 0, 0, volumeScale, iLoopNum);

    public Task<AudioClip?> PlayEffectAsync(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1, int iLoopNum = 0)
        => PlayEffectAsync(name, (Vector3?)position, min_distance, max_distance, volumeScale, iLoopNum);

    public void PlayEffect(string name, float volumeScale = 1, int iLoopNum = 0)
        => PlayEffectAsync(name, volumeScale, iLoopNum).LogFault("VSoundManager.PlayEffect " + name);

    public void PlayEffect(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1, int iLoopNum = 0)
        => PlayEffectAsync(name, position, min_distance, max_distance, volumeScale, iLoopNum).LogFault("VSoundManager.PlayEffect " + name);

    public void PlayEffect(string name, Vector3 position) => PlayEffect(name, position, 0, DefaultMaxDistance, 1, 0);

    public void PlayEffect(string name, Vector3 position, float volumeScale = 1) => PlayEffect(name, position, 0, DefaultMaxDistance, volumeScale, 0);

    private async Task<AudioClip?> PlayEffectAsync(string name, Vector3? position, float min_distance, float max_distance, float volumeScale, int iLoopNum)
    {
        if (!VEngineBase.Sound) return null;
        var clip = await getEffectSoundAsync(name);
        if (clip is null || !IsAlive(this)) return null;
        if (position is { } at && max_distance > 0)
        {
            _effectAudio.MinDistance = min_distance;
            _effectAudio.MaxDistance = max_distance;
            _effectAudio.Transform.Position = at;
        }
        PlayOnEffectPlayer(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>
    /// Loads effects that are not loaded yet on a worker, ahead of their first play, so that neither the
    /// play nor the frame that asks reads and decodes a file. One played before its load is done loads as
    /// it always did; one that is not there plays nothing, as before.
    /// </summary>
    public void PreloadEffects(IEnumerable<string> names)
    {
        List<string>? wanted = null;
        foreach (var name in names)
            if (!string.IsNullOrEmpty(name) && !_effectSounds.ContainsKey(name))
            {
                // the empty entry keeps the background load from being asked for twice
                _effectSounds[name] = null;
                (wanted ??= new List<string>()).Add(name);
            }
        if (wanted is not null) PreloadOnWorker(Resources.Store, wanted).LogFault("VSoundManager.PreloadEffects");
    }

    private async Task PreloadOnWorker(ResourceStore store, List<string> names)
    {
        string folder = _folder + _basePath;
        var clips = await Task.Run(() =>
        {
            var loaded = new AudioClip?[names.Count];
            for (int i = 0; i < names.Count; i++) loaded[i] = store.Load<AudioClip>(folder + names[i]);
            return loaded;
        });
        // back on the main thread: a clip the synchronous play loaded meanwhile is the same cached one
        for (int i = 0; i < names.Count; i++)
            if (clips[i] is { } clip) _effectSounds[names[i]] = clip;
    }

    /// <summary>Whether the effect's clip is held in memory (read ahead, or played before).</summary>
    internal bool HoldsEffect(string name) => _effectSounds.TryGetValue(name, out var clip) && clip is not null;

    private async Task<AudioClip?> getEffectSoundAsync(string name)
    {
        if (_effectSounds.TryGetValue(name, out var known)) return known;
        // The empty entry keeps a second request from starting a second load.
        _effectSounds[name] = null;
        var clip = await VAssetManager.LoadAsync<AudioClip>(string.Format("{0}/{1}", EffectBasePath, name), false);
        if (clip is not null) _effectSounds[name] = clip;
        return clip;
    }

    /// <summary>Plays the clip over whatever the effect player is playing, at the master volume times the scale.</summary>
    private void PlayOnEffectPlayer(AudioClip clip, float volumeScale, int iLoopNum)
    {
        if (!_effectAudio.IsActiveAndEnabled) return;
        _effectAudio.Loop = iLoopNum < 0;
        _effectAudio.Volume = _volume_ * _effectVolume * volumeScale;
        _effectAudio.PlayOneShot(clip);
    }
}
