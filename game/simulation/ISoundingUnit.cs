namespace Vexa.Nestling;

/// <summary>
/// A part of a level that makes sounds while the egg is under way. The level loads them with itself, so
/// that a machine's first loop or the egg's first bounce does not read its file inside a frame of play.
/// </summary>
public interface ISoundingUnit
{
    /// <summary>The effect names it may play during an attempt.</summary>
    IReadOnlyList<string> Sounds { get; }
}
