using Nestling.Backend;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>
/// For the start-up bench: with NESTLING_STARTUP_STAMPS=1 the window prints one line on the standard output
/// as each moment a pupil waits for is on the screen, read after the frame was handed to the screen:
/// "stamp first-picture" (the splash's own picture drawn, not only its white backdrop), "stamp
/// picture-full" (drawn at full alpha, its fade-in done) and "stamp login-usable" (the splash gone, the
/// login panel up and its button answering), each with the frame's number. The bench times the lines from outside.
/// </summary>
internal static class StartupStamps
{
    public const string Variable = "NESTLING_STARTUP_STAMPS";

    public static void AttachIfAsked(NestlingGame game)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var watch = new Watch(game);
        void OnPresented()
        {
            if (watch.Check()) game.Presented -= OnPresented;
        }
        game.Presented += OnPresented;
    }

    private sealed class Watch(NestlingGame game)
    {
        private readonly World world = game.World;
        private FadeInOutManager? _splash;
        private bool _picture, _full;

        /// <summary>Prints what this frame showed for the first time; true once nothing is left to wait for.</summary>
        public bool Check()
        {
            _splash ??= world.FindObjectOfType<FadeInOutManager>(includeInactive: true);
            if (_splash is { IsDestroyed: false } splash && splash.GameObject.ActiveInHierarchy && splash.canvasGroup is { } group
                && group.GetComponentInChildren<Image>() is { IsActiveAndEnabled: true, Sprite.Texture: var texture }
                && group.Alpha > 0 && texture.BackendHandle is not null)
            {
                // drawn with its own pixels: the backend uploads a texture the frame it first draws it
                if (!_picture) Print("first-picture", ref _picture);
                if (group.Alpha >= 1f && !_full) Print("picture-full", ref _full);
            }
            if (_splash is { GameObject.ActiveInHierarchy: true }) return false;
            var panel = world.FindObjectOfType<LogInPanel>();
            if (panel is not { IsActiveAndEnabled: true, loginButton: { } button } || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
            bool none = false;
            Print("login-usable", ref none);
            return true;
        }

        private void Print(string what, ref bool done)
        {
            done = true;
            Console.Out.WriteLine($"stamp {what} frame {game.FramesRun}");
            Console.Out.Flush();
        }
    }
}
