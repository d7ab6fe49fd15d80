using Nestling.Engine;

namespace Vexa;

/// <summary>Makes the framework's template component types known to the engine's templates.</summary>
public static class VFrameworkComponents
{
    /// <summary>Registers the framework assembly; called once at start-up, again is harmless.</summary>
    public static void Register() => ComponentRegistry.RegisterAssembly(typeof(VFrameworkComponents).Assembly);
}
