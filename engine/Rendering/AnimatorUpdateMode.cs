namespace Nestling.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: the animation stands still while the game is paused.</summary>
    Normal,
    /// <summary>Real time, unaffected by the time scale.</summary>
    UnscaledTime,
}
