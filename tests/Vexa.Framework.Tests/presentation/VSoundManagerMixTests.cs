/*
 * Checks what VSoundManager sends to the audio device by stepping a headless app by hand and
 * reading the voices a recording device has kept. The constructor builds the content folder, app,
 * device and manager anew for each test, since xunit makes one instance per test, and Dispose
 * takes them down. The resource store, default asset type and preferences are static, so they are
 * set again each time, before the manager is created. Volumes are read only after a frame has been
 * stepped, while the tests count started voices right after the call.
 */
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>The player's volumes and sound switch, spaced effects and loops, heard through a recording device.</summary>
[Collection("framework")]
public sealed class VSoundManagerMixTests : IDisposable
{
    /// <summary>
    /// Game seconds per stepped frame; the spacing test also uses it as its margin.
    /// </summary>
    private const float Frame = 0.05f;
    /// <summary>
    /// A private copy, because the preload test deletes sound files from it.
    /// </summary>
    private readonly string _content = TestData.CopyToTemp("Resources");
    private readonly TestApp _app = new(Frame);
    private readonly RecordingAudioOutput _device;
    private readonly VSoundManager _sound;

    /// <summary>
    /// The expected volumes below are products of these three preferences: master 0.8, music 0.5,
    /// effects 0.25.
    /// </summary>
    public VSoundManagerMixTests()
    {
        Resources.Store = new ResourceStore(_content);
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        _device = new RecordingAudioOutput(_app.Host.World);
        _app.Host.World.Audio.Device = _device;
        VPreferences.Current = new VPreferences { MasterVolume = 0.8f, MusicVolume = 0.5f, EffectVolume = 0.25f };
        _sound = new GameObject("SoundManager").AddComponent<VSoundManager>();
    }

    /// <summary>
    /// The app goes before the folder its resource store points at.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// The newest voice of the clip; throws when the clip never played, which fails the test at
    /// that point.
    /// </summary>
    private RecordingAudioOutput.Voice Last(string clip) => _device.Voices.Last(v => v.Clip == clip);

    [Fact]
    public void Music_and_effects_play_at_their_share_of_the_master_volume_from_the_preferences()
    {
        _sound.PlayBGM("LobbyBGM");
        _sound.PlayEffectSync("ButtonClick");
        _app.Host.Step();
        // Master times share: 0.8 × 0.5 = 0.4 for the music, 0.8 × 0.25 = 0.2 for the effect.
        Assert.Equal(0.8f * 0.5f, Last("LobbyBGM").Volume, 3);
        Assert.Equal(0.8f * 0.25f, Last("ButtonClick").Volume, 3);

        _sound.MusicVolume = 1f;
        _app.Host.Step();
        Assert.Equal(0.8f, Last("LobbyBGM").Volume, 3);
        // This value takes the place of the master's 0.8, so music at full share drops to 0.5
        // while it plays.
        _sound._volume = 0.5f;
        _app.Host.Step();
        Assert.Equal(0.5f, Last("LobbyBGM").Volume, 3);
    }

    [Fact]
    public void An_ambient_loop_keeps_its_share_of_the_music_volume_when_the_volumes_change()
    {
        _sound.PlayEnvBGM("Wind", 0.4f);
        _app.Host.Step();
        Assert.True(Last("Wind").Loop);
        // Three factors, the last being the loop's own share: 0.8 × 0.5 × 0.4 = 0.16. The changes
        // below give 0.32, then 0.2, so that share must survive both.
        Assert.Equal(0.8f * 0.5f * 0.4f, Last("Wind").Volume, 3);

        _sound.MusicVolume = 1f;
        _app.Host.Step();
        Assert.Equal(0.8f * 0.4f, Last("Wind").Volume, 3);
        _sound._volume = 0.5f;
        _app.Host.Step();
        Assert.Equal(0.5f * 0.4f, Last("Wind").Volume, 3);
    }

    [Fact]
    public void Sound_off_silences_the_music_where_it_is_and_plays_nothing_new_until_it_is_on_again()
    {
        _sound.PlayBGM("LobbyBGM");
        _app.Host.Step(4);
        _sound.SetSoundOn(false);
        _app.Host.Step();
        Assert.Equal(0f, Last("LobbyBGM").Volume);
        // A refused effect returns null and reaches the device as no voice at all, not as a silent
        // one.
        Assert.Null(_sound.PlayEffectSync("ButtonClick"));
        Assert.Equal(0, _device.Count("ButtonClick"));

        _sound.SetSoundOn(true);
        _app.Host.Step();
        Assert.True(Last("LobbyBGM").Volume > 0f);
        Assert.True(_sound.BGMAudio.IsPlaying);
        Assert.Equal(1, _device.Count("LobbyBGM")); // the same voice went on: nothing restarted
    }

    [Fact]
    public void Preloaded_effects_are_read_on_a_worker_ahead_and_play_from_memory_and_a_missing_one_plays_nothing()
    {
        // The unknown and the empty name must not keep the two real effects from loading.
        _sound.PreloadEffects(["ButtonClick", "CollisionGem", "NoSuchEffect", ""]);
        // read on a worker, then taken on the main thread in a later frame: step until the manager holds both
        // (a busy machine may take its time; the bound is only there so a broken preload fails)
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The sleep gives the worker real time, and the step lets the main thread take the result.
        // The loop also ends on timeout, so the assert after it decides.
        while (!(_sound.HoldsEffect("ButtonClick") && _sound.HoldsEffect("CollisionGem")) && DateTime.UtcNow < until)
        {
            _app.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(_sound.HoldsEffect("ButtonClick") && _sound.HoldsEffect("CollisionGem"), "the preloaded effects never reached the manager");
        Assert.Empty(_device.Voices); // loading plays nothing
        // the files are gone: what plays now was read ahead
        File.Delete(Path.Combine(_content, "Sound", "Etc", "ButtonClick.wav"));
        File.Delete(Path.Combine(_content, "Sound", "Etc", "CollisionGem.wav"));
        _sound.PlayEffectSync("ButtonClick");
        _sound.PlayEffectSpaced("CollisionGem");
        Assert.Equal(1, _device.Count("ButtonClick"));
        Assert.Equal(1, _device.Count("CollisionGem"));
        Assert.Null(_sound.PlayEffectSync("NoSuchEffect"));
        // Still the two voices from above: the missing effect added none.
        Assert.Equal(2, _device.Voices.Count);
    }

    [Fact]
    public void The_same_effect_asked_for_again_at_once_plays_once_and_again_after_a_moment()
    {
        // No frame is stepped between the calls, so all 20 fall at the same game time and only the
        // first may sound.
        for (int i = 0; i < 20; i++) _sound.PlayEffectSpaced("ButtonClick");
        Assert.Equal(1, _device.Count("ButtonClick"));
        // One frame beyond the spacing, so the wait is clearly over.
        _app.Host.StepSeconds(VSoundManager.EffectSpacing + Frame);
        _sound.PlayEffectSpaced("ButtonClick");
        Assert.Equal(2, _device.Count("ButtonClick"));
    }

    [Fact]
    public void A_loop_sounds_once_while_any_owner_asks_for_it()
    {
        object a = new(), b = new();
        _sound.SetLoop(a, "ButtonClick", true);
        _sound.SetLoop(b, "ButtonClick", true);
        _app.Host.Step();
        Assert.Equal(1, _device.Sounding("ButtonClick"));
        Assert.True(Last("ButtonClick").Loop);

        // Owner b still asks for the loop, so it must go on until b is released too.
        _sound.SetLoop(a, "ButtonClick", false);
        _app.Host.Step();
        Assert.True(_sound.IsLoopPlaying("ButtonClick"));
        _sound.ReleaseLoops(b);
        _app.Host.Step();
        Assert.False(_sound.IsLoopPlaying("ButtonClick"));

        _sound.SetLoop(a, "ButtonClick", true);
        // Ends the loop although a has not let go, and the check needs no frame in between.
        _sound.StopLoops();
        Assert.False(_sound.IsLoopPlaying("ButtonClick"));
        _sound.SetLoop(a, "NoSuchSound", true); // a missing clip loops nothing
        Assert.False(_sound.IsLoopPlaying("NoSuchSound"));
    }
}
