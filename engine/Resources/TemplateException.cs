namespace Nestling.Engine;

/// <summary>
/// A template that cannot be loaded: which file, which object ("Level01_02/Gate/Door"), which component
/// and field ("Setting.GameTime"), and why. Nothing of a failed template is kept.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string objectPath, string? component, string? field, string reason, Exception? inner = null)
        : base(Format(file, objectPath, component, field, reason), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Reason = reason;
    }

    /// <summary>The template file, relative to the content root (or the label given to the parser).</summary>
    public string File { get; }
    /// <summary>Names from the template's root down to the faulty object; empty when the file itself is at fault.</summary>
    public string ObjectPath { get; }
    public string? Component { get; }
    /// <summary>The field inside the component, with record members and array indices ("Settings[2].Count").</summary>
    public string? Field { get; }
    /// <summary>The fault without its place.</summary>
    public string Reason { get; }

    private static string Format(string file, string objectPath, string? component, string? field, string reason)
    {
        var place = objectPath;
        if (component is not null || field is not null)
        {
            var member = component is null ? field : field is null ? component : $"{component}.{field}";
            place = place.Length == 0 ? member! : $"{place} ({member})";
        }
        return place.Length == 0 ? $"{file}: {reason}" : $"{file}: {place}: {reason}";
    }
}
