namespace Nestling.School;

/// <summary>The "code" of a reply.</summary>
public static class ReplyCode
{
    public const int Done = 1;
    /// <summary>Refused; the error says why, and a later try may succeed.</summary>
    public const int Refused = -1;
    /// <summary>Refused for good (a disabled account): the game closes.</summary>
    public const int RefusedForGood = -2;
}
