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
        VSoundManager._folder = "Sound/";
        VSoundManager.EffectBasePath = "Sound/Etc";
        VScene.Current = null;
        VEngineBase.GameRelease = false;
        VEngineBase.Sound = true;
        VPreferences.ResetRunState();
        VKeyboardFocus.ResetRunState();
        VEngineBase.ContentServerUrl = "http://127.0.0.1:5000";
        VEngineBase.TempDataPath = "Assets/VexaKit/Data";
        VFrameworkComponents.Register();
    }
}
