/*
 * Pins down how AudioSource, AudioSystem and the installed AudioOutput work together while a
 * HeadlessHost moves time in fixed frames. A test makes a source and a silent clip, calls Play or
 * PlayOneShot, steps the host, and checks the source's state or what reached the device.
 * RecordingOutput keeps what each voice was told, and ThrowingOutput fails on use.
 * AudioOutput.Current and the AudioListener settings are static, so a fake is installed before the
 * first Play unless the takeover itself is under test.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Audio;

[Collection("engine")]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Frame counts in the tests are worked out from this length, so changing it means recounting
    /// them.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new(Frame);
    private readonly List<string> _warnings = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the warning list starts empty.
    /// </summary>
    public AudioSourceTests() => EngineLog.MessageLogged += Log;

    /// <summary>
    /// The event is static: a handler left on it would keep this instance alive and collecting
    /// during later tests.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        EngineLog.MessageLogged -= Log;
    }

    private void Log(LogLevel level, string message)
    {
        // Levels other than Info are kept, so an exact count of warnings also shows that no error
        // was logged.
        if (level != LogLevel.Info) _warnings.Add(message);
    }

    /// <summary>
    /// At 1000 mono samples a second, one sample is one millisecond: 0.47 s gives 470. Rounding
    /// stops float error from cutting one off.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip")
        => new(name, new short[(int)MathF.Round(seconds * 1000)], 1000, 1);

    private static AudioSource Source(string name = "speaker")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        // Leaves starting to the test, so that time counts from its own call to Play.
        s.PlayOnAwake = false;
        return s;
    }

    private AudioSystem Audio => _host.World.GetSystem<AudioSystem>();

    [Theory]
    // pitch, time scale, frames of 0.1 s in which the 0.47 s clip still plays
    [InlineData(1f, 1f, 4)]
    [InlineData(1f, 0f, 4)] // sound runs in unscaled time: a paused game still ends its clips
    [InlineData(2f, 1f, 2)]
    [InlineData(0.5f, 1f, 9)]
    public void A_clip_stops_playing_after_its_length_over_pitch(float pitch, float timeScale, int framesPlaying)
    {
        _host.World.Clock.TimeScale = timeScale;
        var s = Source();
        s.Clip = Clip(0.47f);
        s.Pitch = pitch;
        s.Play();
        // The clip lasts 0.47 / pitch seconds. At pitch 1 it plays at 0.4 s and is over at 0.5; at
        // pitch 2 it lasts 0.235 s, so it plays at 0.2 and is over at 0.3; at pitch 0.5 it lasts
        // 0.94 s, so frame 9 still plays and frame 10 does not.
        _host.Step(framesPlaying);
        Assert.True(s.IsPlaying);
        _host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_goes_round_and_its_time_wraps()
    {
        var s = Source();
        s.Clip = Clip(0.5f);
        s.Loop = true;
        s.Play();
        // 0.7 s into a 0.5 s loop is 0.2 s into the second round.
        _host.Step(7);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        s.Loop = false; // the current round is the last
        // From 0.2 s, three more frames reach the end at 0.5 s, where the clip now stops instead
        // of wrapping.
        _host.Step(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_end_on_their_own()
    {
        var s = Source();
        s.Clip = Clip(1f);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Clip(0.25f));
        _host.Step();
        s.PlayOneShot(Clip(0.25f));
        Assert.Equal(3, s.VoiceCount);
        // The second one-shot began a frame after the first. At 0.3 s the first has passed its
        // 0.25 s while the second is at 0.2 s; one frame later that ends too and only the loop is
        // left.
        _host.Step(2);
        Assert.Equal(2, s.VoiceCount);
        _host.Step();
        Assert.Equal(1, s.VoiceCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void One_shots_after_ended_ones_start_afresh_with_their_own_clip_scale_and_length()
    {
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        var a = Source("a");
        var b = Source("b");
        a.PlayOneShot(Clip(0.15f), 0.5f);
        b.PlayOneShot(Clip(0.15f));
        _host.Step(2); // both ended
        Assert.Equal(0, a.VoiceCount + b.VoiceCount);
        Assert.True(device.Voices.All(v => v.Stopped));

        // the next one-shots (the ended ones' voices may serve them) are new to the device, from the start,
        // at their own scale, and last their own length
        a.PlayOneShot(Clip(0.35f), 0.25f);
        b.PlayOneShot(Clip(0.15f), 1f);
        // The recorder adds an entry per CreateVoice call, so four entries mean the device was
        // asked for a new voice each time, even if the engine reuses its own objects.
        Assert.Equal(4, device.Voices.Count);
        var (nextA, nextB) = (device.Voices[2], device.Voices[3]);
        Assert.True(nextA.Started && !nextA.Stopped && nextB.Started && !nextB.Stopped);
        Assert.Equal([0f, 0f], new[] { nextA.StartedAt, nextB.StartedAt });
        Assert.Equal([0.25f, 1f], new[] { nextA.Volume, nextB.Volume }, new Near());
        // After 0.2 s the 0.15 s one-shot is over and the 0.35 s one is not; it ends within the
        // next two frames.
        _host.Step(2);
        Assert.Equal((1, 0), (a.VoiceCount, b.VoiceCount));
        b.Stop(); // stopping the other source leaves this one-shot alone
        Assert.Equal(1, a.VoiceCount);
        Assert.False(nextA.Stopped);
        _host.Step(2);
        Assert.Equal(0, a.VoiceCount);
        Assert.True(nextA.Stopped);
    }

    [Fact]
    public void Stop_ends_one_shots_too_and_pause_holds_everything()
    {
        var s = Source();
        s.Clip = Clip(1f);
        s.Play();
        s.PlayOneShot(Clip(1f));
        _host.Step(2);
        s.Pause();
        _host.Step(5);
        // A paused source reports that it is not playing but keeps its position, so UnPause goes
        // on from 0.2 s and one frame later reads 0.3 s.
        Assert.False(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        s.UnPause();
        _host.Step();
        Assert.Equal(0.3f, s.Time, 3);
        s.Stop();
        // Both clips last 1 s and only 0.3 s has been played, so it is Stop that ends them; it
        // also rewinds Time to 0.
        Assert.Equal(0, s.VoiceCount);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Time_set_before_play_is_where_it_starts()
    {
        // a cross-fade hands the outgoing music to a second source at the same place
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        var s = Source();
        s.Clip = Clip(2f);
        s.Time = 1.55f;
        s.Play();
        Assert.Equal(1.55f, device.Voices[0].StartedAt, 3);
        // 1.55 + 0.4 = 1.95 s is still inside the 2 s clip; the fifth frame goes past its end.
        _host.Step(4);
        Assert.Equal(1.95f, s.Time, 3);
        _host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Master_volume_mute_and_one_shot_scale_reach_the_device()
    {
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        AudioListener.Volume = 0.5f;
        var s = Source();
        s.Volume = 0.8f;
        s.Clip = Clip(5f);
        s.Play();
        s.PlayOneShot(Clip(5f), 0.5f);
        // Volumes multiply: 0.5 master x 0.8 source = 0.4 for the clip, and x 0.5 again = 0.2 for
        // the one-shot.
        Assert.Equal([0.4f, 0.2f], device.Voices.Select(v => v.Volume), new Near());
        AudioListener.Volume = 1f;
        // The new master volume is checked after a frame, but Mute below is checked without one,
        // so a setter on the source has to reach its voices at once.
        _host.Step();
        Assert.Equal([0.8f, 0.4f], device.Voices.Select(v => v.Volume), new Near());
        s.Mute = true;
        Assert.Equal([0f, 0f], device.Voices.Select(v => v.Volume), new Near());
        // The setter clamps: 3 reads back as 1.
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Listener_pause_holds_all_voices_on_the_device_and_in_time()
    {
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        var s = Source();
        s.Clip = Clip(1f);
        s.Play();
        _host.Step(2);
        AudioListener.Pause = true;
        s.PlayOneShot(Clip(1f)); // started while paused: waits
        _host.Step(3);
        Assert.Equal(0.2f, s.Time, 3);
        Assert.True(device.Voices[0].Paused);
        // The voice already exists on the device, but Start is held back until the listener's
        // pause is lifted.
        Assert.False(device.Voices[1].Started);
        AudioListener.Pause = false;
        _host.Step();
        Assert.False(device.Voices[0].Paused);
        Assert.True(device.Voices[1].Started);
        Assert.Equal(0.3f, s.Time, 3);
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_disabling_stops()
    {
        var go = new GameObject("music");
        // The object is inactive before the component is added, so the clip can be set before the
        // source is first enabled. PlayOnAwake is not touched here, so the test relies on its
        // default being on.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip(5f);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        // Asks the whole system, not the source, so a voice left behind after disabling would be
        // seen.
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_inactive_warns_and_plays_nothing()
    {
        var s = Source();
        s.Play();
        s.Clip = Clip(1f);
        // The clip is set by now, so being inactive is the only reason left for the second
        // warning.
        s.GameObject.SetActive(false);
        s.Play();
        Assert.Equal(2, _warnings.Count);
        Assert.Contains("without a clip", _warnings[0]);
        Assert.Contains("inactive", _warnings[1]);
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void A_voice_the_device_has_finished_ends()
    {
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        var s = Source();
        s.Clip = Clip(5f);
        s.Play();
        _host.Step();
        // Only 0.2 s of the 5 s clip passes in this test, so the end can only come from the
        // device's report. The engine must still call Stop on the voice.
        device.Voices[0].DeviceDone = true;
        _host.Step();
        Assert.False(s.IsPlaying);
        Assert.True(device.Voices[0].Stopped);
    }

    [Fact]
    public void A_device_installed_later_takes_over_playing_voices_where_they_are()
    {
        var s = Source();
        s.Clip = Clip(5f);
        s.Loop = true;
        s.Play();
        _host.Step(3);
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        // The new output is noticed in the next frame, the fourth, hence 0.4 s. The loop flag has
        // to be sent again, because a new recorded voice starts with it off.
        _host.Step();
        var v = Assert.Single(device.Voices);
        Assert.Equal(0.4f, v.StartedAt, 3); // where it had got to in that frame
        Assert.True(v.Loop);
    }

    [Fact]
    public void Spatial_sources_pan_and_fade_by_distance_from_the_listener()
    {
        var device = new RecordingOutput();
        AudioOutput.Current = device;
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source();
        s.SpatialBlend = 1f;
        s.MinDistance = 0f;
        s.MaxDistance = 10f;
        s.Transform.Position = new Vector3(-5, 0, 0);
        s.Clip = Clip(5f);
        s.Play();
        // The listener is at the origin and the source 5 units to its left, halfway between the
        // distances 0 and 10, which gives half volume and a negative pan.
        Assert.Equal(0.5f, device.Voices[0].Volume, 3);
        Assert.Equal(-0.5f, device.Voices[0].Pan, 3);
        // With no spatial blend, distance and side stop counting, and the change reaches the
        // device without a frame.
        s.SpatialBlend = 0f;
        Assert.Equal(1f, device.Voices[0].Volume, 3);
        Assert.Equal(0f, device.Voices[0].Pan, 3);
    }

    [Fact]
    public void An_output_that_throws_is_dropped_with_one_warning_and_time_goes_on()
    {
        var broken = new ThrowingOutput();
        AudioOutput.Current = broken;
        var s = Source();
        s.Clip = Clip(0.25f);
        var ex = Record.Exception(() =>
        {
            s.Play();
            s.PlayOneShot(Clip(0.25f));
            _host.Step(2);
            s.Volume = 0.5f;
            s.Play();
        });
        Assert.Null(ex);
        // One call in total: after the first failure, the later play, volume and restart never
        // reach the broken device.
        Assert.Equal(1, broken.Calls);
        var warning = Assert.Single(_warnings);
        Assert.Contains("no device", warning);
        Assert.Same(NullAudioOutput.Instance, AudioOutput.Current);
        Assert.True(s.IsPlaying);
        // The second Play restarted the clip, so it needs 0.25 s from here. Three frames cover
        // that, and the one-shot ran out earlier.
        _host.Step(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    /// <summary>A device without hardware: the first call fails, as a missing sound card does.</summary>
    private sealed class ThrowingOutput : IAudioOutput
    {
        public int Calls;
        public string Name => "broken";
        /// <summary>
        /// Counts before throwing, so the failed call is included. It returns object only so that
        /// CreateVoice can use it as its body.
        /// </summary>
        private object Fail() { Calls++; throw new InvalidOperationException("no device"); }
        public object CreateVoice(AudioClip clip) => Fail();
        public void Start(object voice, float position) => Fail();
        public void Pause(object voice) => Fail();
        public void Resume(object voice) => Fail();
        public void Stop(object voice) => Fail();
        public void SetVolume(object voice, float volume) => Fail();
        public void SetPitch(object voice, float pitch) => Fail();
        public void SetPan(object voice, float pan) => Fail();
        public void SetLoop(object voice, bool loop) => Fail();
        public bool IsPlaying(object voice) { Fail(); return false; }
    }

    /// <summary>A device that keeps what it was told, one record per voice.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public sealed class Voice
        {
            /// <summary>
            /// NaN marks a voice that was never started, since 0 is a real start position and NaN
            /// equals no expected value.
            /// </summary>
            public float Volume = 1, Pitch = 1, Pan, StartedAt = float.NaN;
            public bool Loop, Started, Paused, Stopped, DeviceDone;
        }

        public readonly List<Voice> Voices = new();
        public string Name => "recording";
        /// <summary>
        /// The record itself is the handle the engine passes back, so the other methods cast it;
        /// its index in Voices is the order of creation.
        /// </summary>
        public object CreateVoice(AudioClip clip) { var v = new Voice(); Voices.Add(v); return v; }
        /// <summary>
        /// Clears Paused but not Stopped, so a voice started again after a stop would still show as
        /// stopped.
        /// </summary>
        public void Start(object voice, float position) { var v = (Voice)voice; v.Started = true; v.Paused = false; v.StartedAt = position; }
        public void Pause(object voice) => ((Voice)voice).Paused = true;
        public void Resume(object voice) => ((Voice)voice).Paused = false;
        public void Stop(object voice) => ((Voice)voice).Stopped = true;
        public void SetVolume(object voice, float volume) => ((Voice)voice).Volume = volume;
        public void SetPitch(object voice, float pitch) => ((Voice)voice).Pitch = pitch;
        public void SetPan(object voice, float pan) => ((Voice)voice).Pan = pan;
        public void SetLoop(object voice, bool loop) => ((Voice)voice).Loop = loop;
        /// <summary>
        /// Says yes until a test sets DeviceDone, even before Start or after Stop, so voices
        /// otherwise end by the engine's own clock.
        /// </summary>
        public bool IsPlaying(object voice) => !((Voice)voice).DeviceDone;
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values need equal hashes, which
        /// only a constant can promise here.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
