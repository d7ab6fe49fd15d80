using System.Reflection;
using System.Runtime.Loader;

namespace Vexa.Tests;

/// <summary>Static state as a new run starts with it.</summary>
public static class Startup
{
    /// <summary>
    /// A copy of an assembly with statics of its own, as a new process would see them; its
    /// references (the engine) are shared with this process.
    /// </summary>
    public static Assembly FreshCopyOf(Assembly assembly)
    {
        var context = new AssemblyLoadContext("fresh-" + assembly.GetName().Name, isCollectible: true);
        return context.LoadFromAssemblyPath(assembly.Location);
    }
}
