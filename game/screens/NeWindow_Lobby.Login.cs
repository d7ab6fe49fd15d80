using Nestling.School;

namespace Vexa.Nestling;

// The lobby goes on with the game start once the login has come back.
public partial class NeWindow_Lobby
{
    private void ListenToLogin() => NetworkManager.UserInfoReceived += OnLoginCompleted;

    private void StopListeningToLogin() => NetworkManager.UserInfoReceived -= OnLoginCompleted;

    /// <summary>
    /// A new player (nothing cleared) starts with the tutorial; anyone else sees the levels of the stage
    /// last played. Either way the start button's work goes on.
    /// </summary>
    private void OnLoginCompleted(UserInfoReply reply)
    {
        // a lobby left behind by a scene that went away does not answer for the one showing
        if (Instance != this) return;
        RestoreProgress(reply);
        if (reply.LastGrade == 0 && reply.LastStage == 0 && reply.LastLevel == 0)
        {
            BaseSetting.isTutorial = true;
            OnClickMain_GameStart();
            return;
        }
        BaseSetting.isTutorial = false;
        var stages = Stages;
        if (reply.LastStage < 1 || reply.LastStage > stages.Length)
        {
            VLogger.WriteError("NeWindow_Lobby: the server's last stage {0} is not one of the {1} stages; the lobby opens without it", reply.LastStage, stages.Length);
            OnClickMain_GameStart();
            return;
        }
        NeNetDataCenter.Stage = reply.LastStage;
        VSoundManager.Instance?.PlayEffect(NeBase.Sound_ButtonClick, 1, 0);
        var record = stages[reply.LastStage - 1];
        OpenLevelWindow(record.Stage, record.LevelCount);
        OnClickMain_GameStart();
    }

    /// <summary>
    /// The course comes back from the reply: every level up to the furthest one cleared and the next unlock,
    /// and the stars kept per level (from a server that keeps them) show again.
    /// </summary>
    private static void RestoreProgress(UserInfoReply reply)
    {
        var stars = reply.Stars?.Where(s => s is not null).Select(s => (s.Stage, s.Level, s.Stars));
        int skipped = NeNetDataCenter.RestoreProgress(reply.LastStage, reply.LastLevel, stars);
        if (skipped > 0) VLogger.WriteWarning("NeWindow_Lobby: {0} entries of the kept progress lie outside the stages and levels and were skipped", skipped);
    }
}
