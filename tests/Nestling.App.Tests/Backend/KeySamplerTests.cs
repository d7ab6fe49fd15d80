using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App.Tests.Backend;

/// <summary>The keyboard as the window brings it into a frame: events of the window layer, then the polled state.</summary>
public sealed class KeySamplerTests
{
    private readonly KeySampler _sampler = new();
    private readonly InputState _input = new();
    private static readonly HashSet<Key> None = new();

    private void Frame(IReadOnlySet<Key> polled, bool active = true)
    {
        _sampler.Sample(_input, polled, active);
        _input.Sample();
    }

    // The press and the release both came between two frames: the poll sees nothing held.
    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_press_and_a_release_in_the_next_frame()
    {
        _sampler.OnKey(Key.F11, true);
        _sampler.OnKey(Key.F11, false);
        Frame(None);
        Assert.True(_input.GetKeyDown(Key.F11));
        Assert.True(_input.GetKeyUp(Key.F11));
        Frame(None);
        Assert.False(_input.GetKeyDown(Key.F11));
        Assert.False(_input.GetKey(Key.F11));
    }

    [Fact]
    public void A_held_key_is_pressed_once_held_while_polled_and_released_when_the_poll_loses_it()
    {
        _sampler.OnKey(Key.Space, true);
        Frame(new HashSet<Key> { Key.Space });
        Assert.True(_input.GetKeyDown(Key.Space));
        Frame(new HashSet<Key> { Key.Space });
        Assert.False(_input.GetKeyDown(Key.Space));
        Assert.True(_input.GetKey(Key.Space));
        // the release event was missed (the window lost it): the poll still ends the key
        Frame(None);
        Assert.True(_input.GetKeyUp(Key.Space));
        Assert.False(_input.GetKey(Key.Space));
    }

    [Fact]
    public void Without_the_focus_no_key_reaches_the_game_and_held_keys_are_let_go()
    {
        Frame(new HashSet<Key> { Key.Left });
        _sampler.OnKey(Key.H, true);
        Frame(new HashSet<Key> { Key.Left }, active: false);
        Assert.False(_input.GetKeyDown(Key.H));
        Assert.False(_input.GetKey(Key.Left));
    }
}
