using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Keeps a world's playing voices and drives its sound device (<see cref="Device"/>), with the world's
/// master volume and global pause.
/// Play positions advance in unscaled time times the pitch, so a clip ends (and its source stops playing)
/// at the right moment with or without a device, and pausing the game's time scale does not stop sound.
/// An output that throws is dropped with one warning; everything goes on silently.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioVoice> _voices = new();
    // one-shots that ended, for the next ones: a bounce or a click in play makes no garbage
    private readonly Stack<AudioVoice> _spareOneShots = new();
    private const int MaxSpareOneShots = 32;
    private readonly List<AudioListener> _listeners = new();
    private readonly List<IAudioOutput> _failed = new();
    private IAudioOutput _device = NullAudioOutput.Instance;
    private float _masterVolume = 1f;

    /// <summary>The sound device installed for this world (the silent one until a backend installs one).</summary>
    public IAudioOutput Device
    {
        get => _device;
        set => _device = value ?? NullAudioOutput.Instance;
    }

    /// <summary>Master volume 0..1, applied on top of every source's volume.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is; they go on when set back to false.</summary>
    public bool Paused { get; set; }

    /// <summary>The output voices go to now (the silent one once the installed output failed).</summary>
    public IAudioOutput Output => _failed.Contains(_device) ? NullAudioOutput.Instance : _device;

    /// <summary>Voices held now, main clips and one-shots.</summary>
    public int VoiceCount => _voices.Count;

    // ---- voices of sources ----

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float position)
    {
        AudioVoice v;
        if (oneShot && _spareOneShots.TryPop(out var spare))
        {
            spare.Reuse(source, clip, volumeScale);
            v = spare;
        }
        else v = new AudioVoice(source, clip, oneShot, volumeScale);
        v.Time = Math.Clamp(position, 0f, clip.Length);
        v.StartFrame = World.Clock.FrameCount;
        _voices.Add(v);
        Sync(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        Release(v);
        if (_voices.Remove(v)) Spare(v);
    }

    private void Spare(AudioVoice v)
    {
        if (!v.OneShot || _spareOneShots.Count >= MaxSpareOneShots) return;
        v.Forget();
        _spareOneShots.Push(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) Stop(_voices[i]);
    }

    internal int CountOf(AudioSource source)
    {
        int n = 0;
        foreach (var v in _voices) if (v.Source == source) n++;
        return n;
    }

    /// <summary>Moves a voice to another play position.</summary>
    internal void Seek(AudioVoice v, float position)
    {
        v.Time = Math.Clamp(position, 0f, v.Clip.Length);
        v.Restart = true;
        Sync(v);
    }

    /// <summary>Sends a source's changed settings to its voices now rather than at the end of the frame.</summary>
    internal void Refresh(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) Sync(v);
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- the frame ----

    protected internal override void Update()
    {
        double dt = World.Clock.UnscaledDeltaTime;
        int frame = World.Clock.FrameCount;
        bool listenerPaused = Paused;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Source.IsActiveAndEnabled) { v.Ended = true; continue; }
            bool paused = listenerPaused || v.Source.IsPaused;
            if (!paused && v.StartFrame != frame)
            {
                v.Time += dt * v.Source.Pitch;
                double length = v.Clip.Length;
                if (v.Loop)
                {
                    if (length > 0 && v.Time >= length) v.Time %= length;
                }
                else if (v.Time >= length)
                {
                    v.Time = length;
                    v.Ended = true;
                    continue;
                }
            }
            Sync(v);
            if (!paused && !v.Loop && v.StartFrame != frame && v.State == AudioVoice.DeviceState.Playing && !DevicePlays(v))
                v.Ended = true; // the device finished (or dropped) it first
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].Ended) continue;
            var ended = _voices[i];
            Release(ended);
            _voices.RemoveAt(i);
            Spare(ended);
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var v in _voices) { v.Ended = true; Release(v); }
        _voices.Clear();
        _spareOneShots.Clear();
    }

    // ---- talking to the device ----

    private void Sync(AudioVoice v)
    {
        var output = Output;
        try
        {
            if (v.Output != output)
            {
                Release(v);
                Bind(v, output);
            }
            var source = v.Source;
            bool paused = Paused || source.IsPaused;
            Placement(source, out float gain, out float pan);
            float volume = source.Mute ? 0f : Math.Clamp(source.Volume * v.VolumeScale * _masterVolume * gain, 0f, 1f);
            float pitch = source.Pitch;
            bool loop = v.Loop;
            var wanted = !paused ? AudioVoice.DeviceState.Playing
                : v.State == AudioVoice.DeviceState.NotStarted ? AudioVoice.DeviceState.NotStarted // starts when unpaused
                : AudioVoice.DeviceState.Paused;
            if (volume == v.SentVolume && pitch == v.SentPitch && pan == v.SentPan && loop == v.SentLoop
                && !v.Restart && v.State == wanted)
                return;
            Push(v, output, volume, pitch, pan, loop, paused);
        }
        catch (Exception e)
        {
            Fail(output, e);
            v.ForgetDevice();
        }
    }

    private static void Bind(AudioVoice v, IAudioOutput output)
    {
        v.ForgetDevice();
        v.Handle = output.CreateVoice(v.Clip);
        v.Output = output;
    }

    private static void Push(AudioVoice v, IAudioOutput output, float volume, float pitch, float pan, bool loop, bool paused)
    {
        var h = v.Handle!;
        if (volume != v.SentVolume) { output.SetVolume(h, volume); v.SentVolume = volume; }
        if (pitch != v.SentPitch) { output.SetPitch(h, pitch); v.SentPitch = pitch; }
        if (pan != v.SentPan) { output.SetPan(h, pan); v.SentPan = pan; }
        if (loop != v.SentLoop) { output.SetLoop(h, loop); v.SentLoop = loop; }
        if (v.Restart && v.State != AudioVoice.DeviceState.NotStarted)
        {
            output.Start(h, (float)v.Time);
            v.State = AudioVoice.DeviceState.Playing;
        }
        v.Restart = false;
        if (paused)
        {
            if (v.State == AudioVoice.DeviceState.Playing) { output.Pause(h); v.State = AudioVoice.DeviceState.Paused; }
        }
        else if (v.State == AudioVoice.DeviceState.NotStarted)
        {
            output.Start(h, (float)v.Time);
            v.State = AudioVoice.DeviceState.Playing;
        }
        else if (v.State == AudioVoice.DeviceState.Paused)
        {
            output.Resume(h);
            v.State = AudioVoice.DeviceState.Playing;
        }
    }

    private bool DevicePlays(AudioVoice v)
    {
        if (v.Output is not { } output || v.Handle is null) return true;
        try { return output.IsPlaying(v.Handle); }
        catch (Exception e)
        {
            Fail(output, e);
            return true; // the system's clock still knows when it ends
        }
    }

    private void Release(AudioVoice v)
    {
        if (v.Output is { } output && v.Handle is { } h && !_failed.Contains(output))
        {
            try { output.Stop(h); }
            catch (Exception e) { Fail(output, e); }
        }
        v.ForgetDevice();
    }

    private void Fail(IAudioOutput output, Exception e)
    {
        if (output is NullAudioOutput || _failed.Contains(output)) return;
        _failed.Add(output);
        EngineLog.Warning($"audio output '{SafeName(output)}' failed ({e.GetType().Name}: {e.Message}); sound is off");
        if (ReferenceEquals(_device, output)) _device = NullAudioOutput.Instance;
        foreach (var v in _voices)
            if (ReferenceEquals(v.Output, output)) v.ForgetDevice();
    }

    private static string SafeName(IAudioOutput output)
    {
        try { return output.Name; }
        catch { return output.GetType().Name; }
    }

    /// <summary>Distance gain and pan of a source from the first listener, by its spatial blend.</summary>
    private void Placement(AudioSource source, out float gain, out float pan)
    {
        gain = 1f;
        pan = source.PanStereo;
        float blend = source.SpatialBlend;
        if (blend <= 0f || _listeners.Count == 0) return;
        var listener = _listeners[0].Transform.Position;
        var at = source.Transform.Position;
        var offset = new Vector2(at.X - listener.X, at.Y - listener.Y);
        float distance = offset.Length();
        float min = source.MinDistance, max = Math.Max(source.MaxDistance, min + 1e-3f);
        float fade = distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
        gain = 1f + (fade - 1f) * blend;
        pan = Math.Clamp(pan + blend * Math.Clamp(offset.X / max, -1f, 1f), -1f, 1f);
    }
}
