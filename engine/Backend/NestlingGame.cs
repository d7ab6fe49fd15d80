using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nestling.Engine;
using EngineTexture = Nestling.Engine.Texture2D;
using NVector2 = System.Numerics.Vector2;

namespace Nestling.Backend;

/// <summary>
/// The window around one engine <see cref="World"/>. Each tick reads the devices into the world's input,
/// runs one world frame and draws what the world's render collection gives. The scene is built once the
/// graphics device exists, so the first frame already sees the real screen size and font.
/// </summary>
public sealed class NestlingGame : Game, IWindowControl
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowOptions _options;
    private readonly Action<World> _buildScene;
    private readonly DeviceInput _input = new();
    private readonly RenderQueue _queue = new();
    private FrameDriver? _driver;
    private FontTextMeasurer? _fonts;
    private MonoGameAudioOutput? _audio;
    private QueueRenderer? _renderer;
    // a broken frame repeats every tick: each kind is logged, its repeats counted
    private readonly RepeatedFailureLog _drawFailures = new("drawing the frame");
    private (int Width, int Height) _windowedSize;
    private Point _windowedPosition;
    private bool _fullscreen;

    public NestlingGame(WindowOptions options, Action<World> buildScene)
    {
        _options = options;
        _buildScene = buildScene;
        _windowedSize = (Math.Max(1, options.Width), Math.Max(1, options.Height));
        World = new World();
        World.Window = this;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            // full screen is entered once the window is open, the way F11 enters it
            IsFullScreen = false,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.Frames is null,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => _input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => _input.OnKey(e.Key, true);
        Window.KeyUp += (_, e) => _input.OnKey(e.Key, false);
        // The font (a large file to read and parse) and the sound device need no window: they get ready on
        // workers while the window and its device open, and Initialize takes them.
        _fontsLoading = Task.Run(LoadFonts);
        _audioStarting = Task.Run(() => (Output: MonoGameAudioOutput.TryCreate(out var failure), Failure: failure));
    }

    private readonly Task<(FontTextMeasurer? Fonts, string? Failure)> _fontsLoading;
    private readonly Task<(MonoGameAudioOutput? Output, string? Failure)> _audioStarting;

    private static (FontTextMeasurer?, string?) LoadFonts()
    {
        try
        {
            return (FontTextMeasurer.LoadBundled(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    public World World { get; }

    /// <summary>Frames run so far (update and draw).</summary>
    public int FramesRun { get; private set; }

    private FrameDriver Driver => _driver ?? throw new InvalidOperationException("the window has not started");

    /// <summary>The area the last frame drew, in pixels (each quad counted, overlaps as often as drawn).</summary>
    public double LastFrameDrawnPixels => _renderer?.DrawnPixels ?? 0;

    /// <summary>Raised after each frame has been handed to the screen (the buffers swapped).</summary>
    public event Action? Presented;

    /// <summary>Set when the screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        if (!SdlButtonEvents.TryInstall()) EngineLog.Info("mouse button events not watched; clicks shorter than a frame may be missed");
        _driver = new FrameDriver(World);
        UpdateScreenSize();

        var (fonts, fontFailure) = _fontsLoading.GetAwaiter().GetResult();
        _fonts = fonts;
        if (fonts is not null) World.TextMeasurer = fonts;
        else EngineLog.Warning($"text will not be drawn: {fontFailure}");
        _renderer = new QueueRenderer(GraphicsDevice, _fonts);

        var (audio, audioFailure) = _audioStarting.GetAwaiter().GetResult();
        _audio = audio;
        if (_audio is not null) World.Audio.Device = _audio;
        else EngineLog.Warning($"no sound device ({audioFailure}); sound is off");

        _buildScene(World);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_options.Fullscreen && FramesRun == 0 && !_fullscreen) ToggleFullscreen();
        UpdateScreenSize();
        var bb = new NVector2(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        float dt = _options.FixedFrameTime ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
        _input.Sample(World.Input, Window, bb, IsActive);
        bool go = Driver.RunFrame(dt);
        // read after sampling, so the shortcut sees this frame's keys; it acts on the window, not the scene
        if (FullscreenShortcut.Pressed(World.Input)) ToggleFullscreen();
        if (!go) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        // a minimised window has nothing to draw into
        if (w <= 0 || h <= 0) { base.Draw(gameTime); return; }
        try
        {
            RenderSystem.Of(World).Collect(_queue);
            _renderer!.Draw(_queue, w, h);
        }
        catch (Exception e)
        {
            _drawFailures.Add(e);
        }

        FramesRun++;
        if (_options.Frames is { } limit && FramesRun >= limit)
        {
            if (_options.Screenshot is { } stream)
            {
                WaitForPictures();
                WriteScreenshot(stream, w, h);
            }
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Presented?.Invoke();
    }

    /// <summary>Pictures this frame asked for are decoded on workers; the picture written must not lack them.</summary>
    private static void WaitForPictures()
    {
        var limit = DateTime.UtcNow + PictureWait;
        while (EngineTexture.PendingLoads > 0 && DateTime.UtcNow < limit) Thread.Sleep(2);
        if (EngineTexture.PendingLoads > 0) EngineLog.Warning($"screenshot: pictures still loading after {PictureWait.TotalSeconds:0} s");
    }

    private static readonly TimeSpan PictureWait = TimeSpan.FromSeconds(30);

    // Drawn again into a target of the back buffer's size rather than read from the window, so the
    // picture does not depend on how the platform sized or composited the window's surface.
    private void WriteScreenshot(Stream stream, int w, int h)
    {
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            _renderer!.Draw(_queue, w, h);
            GraphicsDevice.SetRenderTarget(null);
            target.SaveAsPng(stream, w, h);
            stream.Flush();
        }
        catch (Exception e)
        {
            GraphicsDevice.SetRenderTarget(null);
            ScreenshotError = e.Message;
        }
    }

    /// <summary>True while the window fills the screen.</summary>
    public bool IsFullscreen => _fullscreen;

    bool IWindowControl.Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (value != _fullscreen) ToggleFullscreen();
        }
    }

    public (int Width, int Height) WindowedSize
        => _fullscreen || Window.ClientBounds.Width <= 0 ? _windowedSize : (Window.ClientBounds.Width, Window.ClientBounds.Height);

    public event Action? Changed;

    public void SetWindowedSize(int width, int height)
    {
        _windowedSize = (Math.Max(1, width), Math.Max(1, height));
        if (_fullscreen) return;
        _graphics.PreferredBackBufferWidth = _windowedSize.Width;
        _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        _graphics.ApplyChanges();
        Changed?.Invoke();
    }

    /// <summary>
    /// Between the full screen (at the desktop's resolution) and the window at its last size and place.
    /// Full screen is a borderless window over the whole desktop: the platform's own full-screen mode
    /// asks the window manager, and without one (a bare X server) the window keeps its size while the
    /// device takes the desktop's.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) _windowedSize = (b.Width, b.Height);
            _windowedPosition = Window.Position;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.ApplyChanges();
            Window.Position = Point.Zero;
        }
        else
        {
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.Width;
            _graphics.PreferredBackBufferHeight = _windowedSize.Height;
            _graphics.ApplyChanges();
            Window.Position = _windowedPosition;
        }
        _fullscreen = !_fullscreen;
        Changed?.Invoke();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0 || _fullscreen) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
    }

    // The back buffer follows the window's real size. Full screen under a bare X server (no window
    // manager) leaves the window as it was while the device takes the desktop's size, and a picture
    // drawn at that size would be cut off.
    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var b = Window.ClientBounds;
        if (b.Width > 0 && b.Height > 0 && (b.Width != pp.BackBufferWidth || b.Height != pp.BackBufferHeight))
        {
            pp.BackBufferWidth = b.Width;
            pp.BackBufferHeight = b.Height;
        }
        World.ScreenSize = new NVector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>The window's drawing area as the platform has it now, in pixels.</summary>
    public (int Width, int Height) WindowSize => (Window.ClientBounds.Width, Window.ClientBounds.Height);

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _drawFailures.WriteSummary();
        _driver?.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SdlButtonEvents.Uninstall();
            // a window that never started leaves what its workers made to close here
            _audio ??= _audioStarting.GetAwaiter().GetResult().Output;
            _fonts ??= _fontsLoading.GetAwaiter().GetResult().Fonts;
            if (_audio is not null && World.Audio.Device == _audio) World.Audio.Device = NullAudioOutput.Instance;
            _audio?.Dispose();
            _renderer?.Dispose();
            _fonts?.Dispose();
            _driver?.Dispose();
        }
        base.Dispose(disposing);
    }
}
