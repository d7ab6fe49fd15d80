namespace Nestling.Engine;

/// <summary>
/// Marks a non-public field as an editor field: copied by Instantiate and settable from templates.
/// A leading underscore is dropped from its template name ("_mass" is "mass").
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
