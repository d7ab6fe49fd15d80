using System.Collections.Concurrent;
using System.Reflection;

namespace Vexa;

// Calls of this component's methods by name.
public partial class VObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Calls the named instance method (public or not) with the arguments; null when there is none.</summary>
    public object? InvokeMethod(string methodName, object?[]? argus)
    {
        var m = FindMethod(methodName);
        // An error inside the method reaches the caller as itself, not wrapped.
        return m?.Invoke(this, BindingFlags.DoNotWrapExceptions, null, argus, null);
    }

    /// <summary>The id is not looked at: the call goes to this component.</summary>
    public virtual object? InvokeMethod(long component_guid, string methodName, object?[]? argus) => InvokeMethod(methodName, argus);

    /// <summary>
    /// The instance method of that name on this component's class or its bases (the most derived one
    /// when several bear the name); null when there is none. Answers are kept per class and name.
    /// </summary>
    public MethodInfo? FindMethod(string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) return null;
        return s_methods.GetOrAdd((GetType(), methodName), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = key.Item1; t is not null; t = t.BaseType)
                foreach (var m in t.GetMethods(flags))
                    if (m.Name == key.Item2 && !m.IsGenericMethodDefinition) return m;
            return null;
        });
    }

    public bool HasMethod(string methodName) => FindMethod(methodName) is not null;
}
