using System.Reflection;

namespace Nestling.Engine;

/// <summary>What a designer-bound call passes to its method.</summary>
public enum UiCallArgument
{
    /// <summary>A method without parameters.</summary>
    None,
    Bool,
    Int,
    Float,
    String,
    /// <summary>The event's own value (the new slider value, the typed text, the pointer data).</summary>
    Dynamic,
}

/// <summary>
/// A call bound in a template: a method of an object of the same tree, found by name when first invoked.
/// Copies of the tree call the copies of their targets. Only public methods can be bound, never a
/// property's accessor or an event's: a template must not reach a setter such as set_IsDestroyed.
/// </summary>
public sealed class UiPersistentCall
{
    public EngineObject? Target;
    public string Method = "";
    public UiCallArgument Argument;
    public bool BoolValue;
    public int IntValue;
    public float FloatValue;
    public string StringValue = "";

    private MethodInfo? _method;
    private Type? _resolvedFor;
    private Type? _resolvedArg;
    private bool _reported;

    internal void Invoke(object? dynamicValue, Type? dynamicType)
    {
        if (Target is null || Target.IsDestroyed || string.IsNullOrEmpty(Method)) return;
        var argType = Argument switch
        {
            UiCallArgument.None => null,
            UiCallArgument.Bool => typeof(bool),
            UiCallArgument.Int => typeof(int),
            UiCallArgument.Float => typeof(float),
            UiCallArgument.String => typeof(string),
            _ => dynamicType,
        };
        var type = Target.GetType();
        if (_resolvedFor != type || _resolvedArg != argType)
        {
            _resolvedFor = type;
            _resolvedArg = argType;
            _reported = false;
            _method = type.GetMethod(Method, BindingFlags.Instance | BindingFlags.Public,
                argType is null ? Type.EmptyTypes : [argType]);
            if (_method is { IsSpecialName: true }) _method = null;
        }
        if (_method is null)
        {
            if (!_reported)
                EngineLog.Error($"UI event: {type.Name} on '{Target.Name}' has no public method {Method}({argType?.Name}) to call");
            _reported = true;
            return;
        }
        object?[]? args = Argument switch
        {
            UiCallArgument.None => null,
            UiCallArgument.Bool => [BoolValue],
            UiCallArgument.Int => [IntValue],
            UiCallArgument.Float => [FloatValue],
            UiCallArgument.String => [StringValue],
            _ => [dynamicValue],
        };
        try { _method.Invoke(Target, args); }
        catch (TargetInvocationException e) { World.ReportComponentError(e.InnerException ?? e, $"UI event call {type.Name}.{Method}"); }
    }
}
