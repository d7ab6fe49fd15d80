namespace Vexa.Nestling;

/// <summary>Why an attempt failed, as the result popup tells the player.</summary>
public enum eFailReason
{
    None = 0,
    /// <summary>The egg broke on something too hard.</summary>
    Broken,
    /// <summary>The egg burned in the fire.</summary>
    Burned,
    /// <summary>The egg fell into a pit.</summary>
    Fell,
    /// <summary>Every egg stood still away from the nest.</summary>
    Stopped,
    /// <summary>The editing time ran out.</summary>
    TimeOut,
    /// <summary>The egg stayed about one place (held shaking by a magnet or a fan) for some seconds.</summary>
    Stuck,
    /// <summary>The play lasted longer than the level can need.</summary>
    TooLong,
}
