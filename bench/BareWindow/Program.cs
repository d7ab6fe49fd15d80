using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Nestling.BareWindow;

/// <summary>
/// The floor of the window benches: a bare window of the given size (default 1280x720, as the game).
/// It prints "stamp first-frame" once its first frame has been handed to the screen, then goes on drawing
/// until it is ended (or for --frames N). With --fill A each frame draws textured quads covering A window
/// areas (the cost of filling what a game frame fills) and it prints the frame times when it ends.
/// </summary>
public sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int? _frameLimit;
    private readonly float _fill;
    private readonly List<double> _frameMs = new();
    private readonly Stopwatch _clock = new();
    private SpriteBatch? _batch;
    private Texture2D? _picture;
    private int _frames;

    public BareGame(int width, int height, int? frames, float fill)
    {
        _frameLimit = frames;
        _fill = fill;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "bare";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        // a small picture with some alpha, so filling it costs what drawing a sprite costs
        const int size = 64;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = new Color(x * 4, y * 4, 128, 200 + (x + y) % 56);
        _picture = new Texture2D(GraphicsDevice, size, size);
        _picture.SetData(pixels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        var view = GraphicsDevice.Viewport.Bounds;
        if (_fill <= 0) _batch.Draw(_picture!, new Rectangle(10, 10, 100, 100), Color.White);
        else
        {
            // whole window areas first, then a strip for the fraction left
            float left = _fill;
            while (left >= 1f)
            {
                _batch.Draw(_picture!, view, Color.White);
                left -= 1f;
            }
            if (left > 0) _batch.Draw(_picture!, new Rectangle(0, 0, view.Width, (int)MathF.Round(view.Height * left)), Color.White);
        }
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // a frame's time: from one frame handed to the screen to the next, all the loop does between
        if (_fill > 0 && _clock.IsRunning) _frameMs.Add(_clock.Elapsed.TotalMilliseconds);
        _clock.Restart();
        if (++_frames == 1)
        {
            Console.Out.WriteLine("stamp first-frame");
            Console.Out.Flush();
        }
        if (_frameLimit is { } limit && _frames >= limit) Exit();
    }

    public IReadOnlyList<double> FrameMs => _frameMs;

    public static int Main(string[] args)
    {
        int w = 1280, h = 720;
        int? frames = null;
        float fill = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var f)) frames = Math.Max(1, f);
            else if (args[i] == "--fill" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)) fill = Math.Max(0, a);
            else if (args[i].Split('x') is [var ws, var hs] && int.TryParse(ws, out var pw) && int.TryParse(hs, out var ph)) (w, h) = (pw, ph);
        }
        using var game = new BareGame(w, h, frames, fill);
        game.Run();
        if (fill > 0)
            Console.Out.WriteLine("frame-ms " + string.Join(' ', game.FrameMs.Select(ms => ms.ToString("F3", CultureInfo.InvariantCulture))));
        return 0;
    }
}
