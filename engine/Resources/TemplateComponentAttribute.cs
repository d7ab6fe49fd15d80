namespace Nestling.Engine;

/// <summary>
/// Opts a component type into templates under a name (default: the class name). Templates can only
/// create types that carry this attribute and whose assembly was registered with the component registry.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
