namespace Vexa.Nestling;

/// <summary>
/// Where the main game window sends a cleared level. The platform login installs its own calls here
/// when it starts; until then nothing is sent and nobody counts as a guest.
/// </summary>
public static class NeClearReport
{
    /// <summary>True when the player signed in with the guest account: guests' clears are not reported.</summary>
    public static Func<bool> IsGuest = static () => false;

    /// <summary>Reports a clear: the kind of report (0), the stage and the level.</summary>
    public static Action<int, int, int> StageClear = static (kind, stage, level) => { };
}
