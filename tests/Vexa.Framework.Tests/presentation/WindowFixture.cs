using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>
/// A headless app set up as the game's root does it for windows: the content folder's templates, the
/// framework's components known to templates, the engine's resources as the asset source, the window
/// folder "01. Gui/", and a window manager on the base canvas.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture(float frameTime = 1f / 60f)
    {
        App = new TestApp(frameTime);
        Resources.Store = new ResourceStore(ResourceStore.FindContentRoot()
            ?? throw new DirectoryNotFoundException("content/Resources not found"));
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VWindow_base.GuiPath = "01. Gui/";
        var root = new GameObject("WindowManager");
        Canvas = root.AddComponent<Canvas>();
        Manager = root.AddComponent<VWindowManager>();
    }

    public TestApp App { get; }
    public HeadlessHost Host => App.Host;
    public Canvas Canvas { get; }
    public VWindowManager Manager { get; }

    public T Await<T>(Task<T> task) => Done.After(App, task);

    /// <summary>Presses and releases the pointer on the centre of the object's rectangle.</summary>
    public void Click(GameObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.GetScreenRect();
        Host.Click(rect.Center);
    }

    public void Dispose()
    {
        App.Dispose();
    }
}
