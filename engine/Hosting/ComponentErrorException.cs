/*
 * Bundles component failures into one exception that describes the first and keeps them all;
 * HeadlessHost throws it with the errors it has not yet reported.
 */
namespace Nestling.Engine;

/// <summary>Exceptions escaped component callbacks during a headless frame that did not expect them.</summary>
public sealed class ComponentErrorException : Exception
{
    /// <summary>
    /// The list must hold at least one error, since the first supplies the message and the inner
    /// exception.
    /// </summary>
    public ComponentErrorException(IReadOnlyList<(Exception Error, string Where)> errors)
        : base(Describe(errors), errors[0].Error)
        => Errors = errors;

    public IReadOnlyList<(Exception Error, string Where)> Errors { get; }

    private static string Describe(IReadOnlyList<(Exception Error, string Where)> errors)
    {
        var first = errors[0];
        // Three errors give " (and 2 more)".
        var more = errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "";
        return $"a component threw in a headless frame{more}: {first.Where}: {first.Error.GetType().Name}: {first.Error.Message}"
               + " (HeadlessHost.ExpectComponentErrors lets a run that expects them go on)";
    }
}
