using Nestling.Engine;

namespace Vexa;

/// <summary>
/// The framework's run-wide state (the event hub, asset handles, ids, default paths and settings) put
/// back to how a new run starts. The app calls it once before it builds its scene; every test fixture
/// calls the same (through the game's start-up reset where the game is involved), so no fixture resets a
/// subset of its own.
/// </summary>
public static class VRunState
{
    public static void Reset()
    {
        VEventHandler.ResetRunState();
        VAssetManager.ResetRunState();
        VUtil.ResetRunState();
        VWindow_base.GuiPath = "";
        VWindow_base.OnFocusWindow = null;
        VHeadUpDisplay._default_path = "";
        VSoundManager.ResetRunState();
        VScene.Current = null;
        VEngineBase.ResetRunState();
        VPreferences.ResetRunState();
        VKeyboardFocus.ResetRunState();
        VFrameworkComponents.Register();
    }
}
