/*
 * Checks PngEncoder by decoding its output with StbImageSharp, a separate decoder, and comparing
 * pixels. Make builds raw RGBA buffers for the byte-for-byte test, while the canvas test goes
 * through Canvas and its own Encode overload. The last test covers a buffer that does not match
 * the stated size.
 */
using Nestling.ContentGen.Raster;
using StbImageSharp;

namespace Nestling.ContentGen.Tests.Raster;

public class PngEncoderTests
{
    /// <summary>Pictures that push every row filter: noise, flat runs, steps and full transparency.</summary>
    public static TheoryData<int, int, string> Pictures => new()
    {
        { 1, 1, "noise" },
        { 3, 2, "noise" },
        { 17, 9, "noise" },
        { 64, 33, "gradient" },
        { 40, 40, "steps" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Decoding_gives_back_every_byte(int w, int h, string kind)
    {
        var rgba = Make(w, h, kind);

        var png = PngEncoder.Encode(rgba, w, h);
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

        Assert.Equal(w, decoded.Width);
        Assert.Equal(h, decoded.Height);
        Assert.Equal(rgba, decoded.Data);
    }

    [Fact]
    public void Canvas_round_trip_keeps_straight_alpha_and_clears_invisible_colour()
    {
        var c = new Canvas(8, 4);
        // Fills the left half, so pixel 7 of the first row stays empty. The channels scale to
        // bytes by rounding: 0.5 x 255 = 127.5 becomes 128 and 0.25 x 255 = 63.75 becomes 64.
        c.Fill(Shape.Rect(0, 0, 4, 4), new Rgba(1f, 0.5f, 0.25f, 0.5f));

        var decoded = ImageResult.FromMemory(PngEncoder.Encode(c), ColorComponents.RedGreenBlueAlpha);

        // a half-transparent pixel keeps its full colour (not darkened by premultiplying)
        Assert.Equal(new byte[] { 255, 128, 64, 128 }, decoded.Data[..4]);
        // an empty pixel is all zero
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, decoded.Data[(7 * 4)..(8 * 4)]);
    }

    [Fact]
    public void Wrong_buffer_length_is_refused_with_the_sizes()
    {
        // A 2x2 picture needs 2 x 2 x 4 = 16 bytes, so 10 is too short.
        var ex = Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2));
        Assert.Contains("2x2", ex.Message);
    }

    private static byte[] Make(int w, int h, string kind)
    {
        var b = new byte[w * h * 4];
        // The fixed seed makes a failing noise picture the same on the next run.
        var rng = new Rng(7);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            switch (kind)
            {
                case "noise":
                    for (int k = 0; k < 4; k++) b[i + k] = (byte)rng.Int(256);
                    break;
                case "gradient":
                    b[i] = (byte)(x * 4); b[i + 1] = (byte)(y * 7); b[i + 2] = (byte)(x + y); b[i + 3] = (byte)(255 - x);
                    break;
                default:
                    // Alpha flips between 0 and 255 in 8-pixel squares while blue stays 200, so
                    // the raw overload must keep the colour of fully transparent pixels.
                    b[i] = (byte)(x / 8 * 60); b[i + 1] = (byte)(y / 5 * 30); b[i + 2] = 200; b[i + 3] = (byte)(((x / 8 + y / 8) & 1) * 255);
                    break;
            }
        }
        return b;
    }
}
