/*
 * Drives the sound manager against the engine's own audio sources and reads their clip, time,
 * volume and voice count directly. The constructor sets the resource store and asset source before
 * it adds the manager, and the tests then move simulated time in frames of 0.05 s. Music uses two
 * players, with the second carrying the outgoing track during a cross fade, while effects share
 * one player. Loading by the background form finishes only as the app is stepped, so those tests
 * wait on its task before they read the players.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>The sound manager over the engine's audio with the silent output, on a copy of the test clips.</summary>
[Collection("framework")]
public sealed class VSoundManagerTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly string _content = TestData.CopyToTemp("Resources");
    private readonly TestApp _app = new(Frame);
    private readonly VSoundManager _sound;

    public VSoundManagerTests()
    {
        // As the program starts: its content folder, and the engine's resources as the assets' source.
        Resources.Store = new ResourceStore(_content);
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        _sound = new GameObject("SoundManager").AddComponent<VSoundManager>();
    }

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Fetches the components again on each use. The ambient test picks a player by its index, so
    /// it depends on the order in which the manager's audio sources are listed.
    /// </summary>
    private AudioSource[] Players => _sound.GetComponents<AudioSource>();

    /// <summary>
    /// Makes a new clip by copying an existing one, so the file is valid audio under whatever name
    /// is asked for. The path is relative to the content folder and has no extension.
    /// </summary>
    private void AddClip(string path) => File.Copy(Path.Combine(_content, "Sound/Etc/ButtonClick.wav"), Path.Combine(_content, path + ".wav"));

    [Fact]
    public void The_same_music_twice_restarts_nothing_until_it_is_stopped()
    {
        Assert.Same(_sound, VSoundManager.Instance);
        _sound.PlayBGM("LobbyBGM");
        _app.Host.Step(10);
        float position = _sound.BGMAudio.Time;
        // Ten frames of 0.05 s make 0.5 s. The limit of 0.4 leaves room for a frame or so of delay
        // at the start.
        Assert.True(position > 0.4f);

        _sound.PlayBGM("LobbyBGM");
        Assert.True(_sound.BGMAudio.Time >= position);

        _sound.StopBGM();
        Assert.False(_sound.BGMAudio.IsPlaying);
        _sound.PlayBGM("LobbyBGM");
        Assert.True(_sound.BGMAudio.IsPlaying);
        // No frame is stepped after the restart, so the time must be exactly zero. A resumed track
        // would still show its old position.
        Assert.Equal(0, _sound.BGMAudio.Time);
    }

    [Fact]
    public void Without_a_fade_new_music_starts_at_the_master_volume_and_the_old_one_stops()
    {
        _sound.PlayBGM("LobbyBGM");
        _app.Host.Step(3);

        _sound.PlayBGM("MainGameBGM");

        Assert.Equal("MainGameBGM", _sound.BGMAudio.Clip!.Name);
        Assert.Equal(0.5f, _sound.BGMAudio.Volume);
        Assert.False(_sound.IsFadingBGM);
        Assert.False(_sound.BGMAudio2.IsPlaying);
        // A single voice on the main player shows that the old track was cut off and does not
        // sound beneath the new one.
        Assert.Equal(1, _sound.BGMAudio.VoiceCount);
    }

    [Fact]
    public void A_cross_fade_keeps_the_old_music_going_on_the_second_player_until_the_new_reaches_the_master_volume()
    {
        _sound.PlayBGM("LobbyBGM");
        _app.Host.Step(6);
        float position = _sound.BGMAudio.Time;

        _sound.PlayBGM("MainGameBGM", loop: true, fadeInOut: true);

        Assert.True(_sound.IsFadingBGM);
        Assert.Equal("LobbyBGM", _sound.BGMAudio2.Clip!.Name);
        Assert.True(_sound.BGMAudio2.IsPlaying);
        // The outgoing track must continue from where it was on the other player. Starting it
        // afresh there would be heard as a jump back.
        Assert.Equal(position, _sound.BGMAudio2.Time, 3);
        Assert.Equal(0.5f, _sound.BGMAudio2.Volume);
        Assert.Equal(0.1f, _sound.BGMAudio.Volume);

        _app.Host.Step(4); // 0.2 s: up and down by 0.1
        // The new track starts at 0.1 and reaches 0.2 after 0.2 s, while the old one falls from
        // 0.5 to 0.4. Both therefore change by 0.5 per second.
        Assert.Equal(0.2f, _sound.BGMAudio.Volume, 3);
        Assert.Equal(0.4f, _sound.BGMAudio2.Volume, 3);

        // Four frames have already run, so 0.2 s is taken off to get the time at which the fade
        // began.
        double start = Time.GameTime - 0.2;
        Assert.True(_app.Host.StepUntil(() => !_sound.IsFadingBGM, 40));
        // Rising from 0.1 to 0.5 at 0.5 per second takes 0.8 s. The end is only seen on a frame
        // boundary, hence the allowance of one more frame, and the small margins absorb rounding.
        Assert.InRange(Time.GameTime - start, 0.8 - 1e-3, 0.8 + Frame + 1e-3);
        Assert.True(_sound.BGMAudio.Volume >= 0.5f);
        Assert.False(_sound.BGMAudio2.IsPlaying);
        Assert.True(_sound.BGMAudio.IsPlaying);
    }

    [Fact]
    public void Re_enabling_the_manager_does_not_bring_back_the_outgoing_music()
    {
        _sound.PlayBGM("LobbyBGM");
        _app.Host.Step();
        _sound.PlayBGM("MainGameBGM", fadeInOut: true);
        // One second is longer than the 0.8 s fade, so the outgoing track has ended before the
        // object is switched off and on.
        _app.Host.StepSeconds(1);
        Assert.False(_sound.BGMAudio2.IsPlaying);

        _sound.GameObject.SetActive(false);
        _sound.GameObject.SetActive(true);

        Assert.False(_sound.BGMAudio2.IsPlaying);
    }

    [Fact]
    public void A_fade_after_the_music_was_stopped_does_not_bring_the_old_music_back()
    {
        _sound.PlayBGM("LobbyBGM");
        _app.Host.Step();
        _sound.StopBGM();

        // A fade normally hands the current track to the second player. After StopBGM nothing is
        // sounding, so there must be nothing to hand over, even though a track was played earlier.
        _sound.PlayBGM("MainGameBGM", fadeInOut: true);

        Assert.False(_sound.BGMAudio2.IsPlaying);
        Assert.True(_sound.BGMAudio.IsPlaying);
    }

    [Fact]
    public void Effects_by_name_overlap_on_the_effect_player_at_master_volume_times_scale()
    {
        var first = _sound.PlayEffectSync("ButtonClick");
        var second = _sound.PlayEffectSync("ButtonClick", 0.5f);

        Assert.Equal("ButtonClick", first!.Name);
        Assert.Same(first, second);
        Assert.Equal(2, _sound.EffectAudio.VoiceCount);
        // The player's volume follows the latest request: master 0.5 times scale 0.5 gives 0.25.
        // The first effect was asked for at full scale.
        Assert.Equal(0.25f, _sound.EffectAudio.Volume);
    }

    [Fact]
    public void A_missing_effect_is_looked_for_again_by_the_direct_form_but_never_again_by_the_background_form()
    {
        using var log = new LogCapture();
        Assert.Null(_sound.PlayEffectSync("Late"));
        // A different name is used for the background form, so that each form meets its own first
        // miss and neither result can affect the other.
        var pending = _sound.PlayEffectAsync("LateToo");
        Assert.Null(Done.After(_app, pending));
        // The store says what it did not find.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Sound/Etc/Late"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Sound/Etc/LateToo"));

        // The files appear only after both lookups have failed. The next requests then show which
        // form remembers a miss.
        AddClip("Sound/Etc/Late");
        AddClip("Sound/Etc/LateToo");

        Assert.NotNull(_sound.PlayEffectSync("Late"));
        var again = _sound.PlayEffectAsync("LateToo");
        // The task is complete without a frame being stepped, so the remembered miss answers at
        // once and no new load is started, although the file now exists.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Null(Done.Result(again));
        // The one voice belongs to the direct form. The background form played nothing on either
        // request.
        Assert.Equal(1, _sound.EffectAudio.VoiceCount);
    }

    [Fact]
    public void A_background_effect_plays_when_it_arrives_and_a_second_request_meanwhile_plays_nothing()
    {
        // The load's continuation must come back through the main thread, as in the program; on a bare
        // test thread it would finish on a worker and race the second request.
        _app.EnterMainThread();
        var first = _sound.PlayEffectAsync("CollisionGem");
        var second = _sound.PlayEffectAsync("CollisionGem");

        // While the first load is pending, a second request for the same name is completed at once
        // with null. It is dropped rather than queued, which is why only one voice is counted
        // after the load arrives.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Null(Done.Result(second));
        Assert.Equal("CollisionGem", Done.After(_app, first)!.Name);
        Assert.Equal(1, _sound.EffectAudio.VoiceCount);

        // This form returns nothing to wait on. Its position and distances are read from the
        // effect player after one frame.
        _sound.PlayEffect("CollisionGem", new Vector3(3, 4, 0), 2, 8);
        _app.Host.Step();
        Assert.Equal(2, _sound.EffectAudio.MinDistance);
        Assert.Equal(8, _sound.EffectAudio.MaxDistance);
        Assert.Equal(new Vector3(3, 4, 0), _sound.EffectAudio.Transform.Position);
    }

    [Fact]
    public void An_ambient_one_shot_repeats_at_its_interval_and_is_logged_once_when_loaded()
    {
        using var log = new LogCapture();
        var env3 = Players[3];

        Assert.Equal("Wind", _sound.PlayEnvBGM3("Wind", 1f)!.Name);
        // At 0.75 s the 0.5 s clip is over but the interval of 1 s is not, so the player must be
        // silent.
        _app.Host.StepSeconds(0.75f); // the 0.5 s clip has ended
        Assert.False(env3.IsPlaying);
        // The total is now about 1.1 s, just past the interval, so the second play is under way
        // and has not yet run its 0.5 s.
        _app.Host.StepSeconds(0.35f);
        Assert.True(env3.IsPlaying);
        // The clip has been played twice by now but loaded once, so the log line must not be
        // repeated with each play.
        Assert.Equal(1, log.Lines.Count(l => l.Text == "Load EnvSound:Wind"));

        _sound.StopEnvBGM();
        // Two more seconds lead to about 3.1 s. A repeat still running on the 1 s interval would
        // have begun near 3.0 s and would be heard now.
        _app.Host.StepSeconds(2);
        Assert.False(env3.IsPlaying);
    }

    /// <summary>
    /// Each name must have a matching arm in the switch of the test below, where an unknown one
    /// throws. Add a new play method in both places.
    /// </summary>
    public static TheoryData<string> PlayOperations => new()
    {
        "PlayBGM", "PlayEnvBGM", "PlayEnvBGM2", "PlayEnvBGM3", "PlayEffectSync", "PlayEffectAsync", "PlayEffect",
    };

    [Theory]
    [MemberData(nameof(PlayOperations))]
    public void With_the_sound_switch_off_no_player_is_touched(string operation)
    {
        VEngineBase.Sound = false;
        object? result = operation switch
        {
            "PlayBGM" => Run(() => _sound.PlayBGM("LobbyBGM")),
            "PlayEnvBGM" => _sound.PlayEnvBGM("Wind"),
            "PlayEnvBGM2" => _sound.PlayEnvBGM2("Wind"),
            "PlayEnvBGM3" => _sound.PlayEnvBGM3("Wind", 1),
            "PlayEffectSync" => _sound.PlayEffectSync("ButtonClick"),
            "PlayEffectAsync" => Done.Result(_sound.PlayEffectAsync("ButtonClick")),
            "PlayEffect" => Run(() => _sound.PlayEffect("ButtonClick")),
            _ => throw new ArgumentException(operation),
        };
        // A few frames are run so that a load or play that was started by mistake has time to show
        // on the players.
        _app.Host.Step(5);

        Assert.Null(result);
        Assert.All(Players, p => Assert.Null(p.Clip));
        Assert.All(Players, p => Assert.Equal(0, p.VoiceCount));
        Assert.Equal("", _sound.CurrentBGMName);
    }

    /// <summary>
    /// Lets methods without a return value share the null check with the others. For them that
    /// check holds by itself, so the proof lies in the untouched clips, voices and music name.
    /// </summary>
    private static object? Run(Action a)
    {
        a();
        return null;
    }

    [Fact]
    public void The_master_volume_reaches_every_player_but_the_outgoing_music()
    {
        _sound._volume = 0.8f;

        var players = Players;
        Assert.Equal(6, players.Length);
        // The second music player keeps its volume of 1 because a plain master change must not
        // reach it. The other five take the new value at once, without a frame.
        foreach (var p in players)
            Assert.Equal(p == _sound.BGMAudio2 ? 1f : 0.8f, p.Volume);
    }
}
