/*
 * Measures nothing itself: it is a minimal XNA-style program whose whole life is one frame. Main
 * settles the size and calls Run, which loads the content, enters the loop and returns once Draw
 * has asked to exit.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Nestling.BareWindow;

/// <summary>Opens a window of the given size (default 1280x720, as the game), clears and draws one frame, exits.</summary>
public sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private SpriteBatch? _batch;
    private Texture2D? _white;
    private int _frames;

    public BareGame(int width, int height)
    {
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
        _white = new Texture2D(GraphicsDevice, 1, 1);
        _white.SetData([Color.White]);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _batch!.Begin();
        _batch.Draw(_white!, new Rectangle(10, 10, 100, 100), Color.White);
        _batch.End();
        base.Draw(gameTime);
        // The count is already 1 on the first Draw, so that frame requests the exit.
        if (++_frames >= 1) Exit();
    }

    public static int Main(string[] args)
    {
        int w = 1280, h = 720;
        // Takes the size only if splitting on a lower-case x gives exactly two integers: "800x600"
        // sets both, while "800" or "800xabc" leaves both defaults.
        if (args.Length > 0 && args[0].Split('x') is [var ws, var hs] && int.TryParse(ws, out var pw) && int.TryParse(hs, out var ph)) (w, h) = (pw, ph);
        using var game = new BareGame(w, h);
        game.Run();
        return 0;
    }
}
