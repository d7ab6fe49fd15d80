namespace Vexa.Tests;

/// <summary>Brings static state back to how a new run starts.</summary>
public static class Startup
{
    /// <summary>Runs a type's static initialisation again, as the first use in a new process would.</summary>
    public static void RunTypeInitializer(Type type)
    {
        var init = type.TypeInitializer ?? throw new InvalidOperationException($"{type.Name} has no static initialisation");
        init.Invoke(null, null);
    }
}
