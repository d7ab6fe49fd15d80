/*
 * Checks the small pure steps between the device and the engine: keys to engine keys, typed
 * characters to text, the fullscreen chord and the alpha scaling of texture bytes. No window is
 * opened; each test calls its static helper directly with literal input. Only the chord test
 * carries state, an InputState that must be sampled before it is asked.
 */
using Nestling.Backend;
using Nestling.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Nestling.App.Tests.Backend;

public sealed class DeviceMappingTests
{
    [Theory]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.D9, Key.D9)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.F1, Key.F1)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.PageDown, Key.PageDown)]
    [InlineData(Keys.RightAlt, Key.RightAlt)]
    [InlineData(Keys.LeftControl, Key.LeftControl)]
    [InlineData(Keys.Down, Key.Down)]
    [InlineData(Keys.F13, Key.None)]
    [InlineData(Keys.CapsLock, Key.None)]
    public void Device_key_maps_to_engine_key(Keys device, Key expected) => Assert.Equal(expected, KeyMap.Map(device));

    [Fact]
    public void Every_engine_key_is_reachable_from_some_device_key()
    {
        // Maps the whole device enum, so an engine key added without a device key fails here by
        // name. Key.None is left out below because it is the answer for unmapped keys such as F13.
        var reached = Enum.GetValues<Keys>().Select(KeyMap.Map).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !reached.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "unmapped: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData('a', true)]
    [InlineData('게', true)]
    [InlineData('ㄱ', true)]
    [InlineData('★', true)]
    [InlineData(' ', true)]
    [InlineData('\b', false)]   // Backspace is a key, not text
    [InlineData('\r', false)]   // so is Enter
    [InlineData('\n', false)]
    [InlineData('\t', false)]
    [InlineData('\u001b', false)]
    [InlineData('\u007f', false)]
    public void Typed_character_is_text(char c, bool expected) => Assert.Equal(expected, TextInputFilter.IsText(c));

    [Theory]
    [InlineData(new[] { Key.F11 }, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.Enter }, false)]
    [InlineData(new[] { Key.LeftAlt }, false)]
    [InlineData(new[] { Key.LeftControl, Key.Enter }, false)]
    public void Fullscreen_shortcut(Key[] pressed, bool expected)
    {
        var input = new InputState();
        foreach (var k in pressed) input.SetKey(k, true);
        // SetKey only feeds the state; Sample makes it the current frame, in which the keys count
        // as newly pressed.
        input.Sample();
        Assert.Equal(expected, FullscreenShortcut.Pressed(input));
        // held on into the next frame it does not toggle again
        input.Sample();
        Assert.False(FullscreenShortcut.Pressed(input));
    }

    [Fact]
    public void Premultiply_scales_colour_by_alpha()
    {
        byte[] straight = [255, 128, 0, 255, 255, 128, 10, 128, 200, 200, 200, 0];
        var result = new byte[straight.Length];
        Assert.False(TextureCache.Premultiply(straight, result)); // not every pixel opaque
        // Each colour byte becomes colour * alpha / 255: at alpha 128, 255 gives 128, 128 gives 64
        // and 10 gives 5. Alpha itself is kept, and alpha 0 clears the colour.
        Assert.Equal(new byte[] { 255, 128, 0, 255, 128, 64, 5, 128, 0, 0, 0, 0 }, result);
        // The first pixel alone is opaque, hence true; the target may be longer than the source.
        Assert.True(TextureCache.Premultiply(straight[..4], result));
    }
}
