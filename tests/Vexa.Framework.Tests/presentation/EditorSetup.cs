using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>Sets editor fields the way a template does, before the object joins the world.</summary>
internal static class EditorSetup
{
    public static void Set(Component component, string field, object? value)
    {
        var f = EditorFields.Find(component.GetType(), field)
                ?? throw new ArgumentException($"{component.GetType().Name} has no editor field {field}");
        f.Set(component, value);
    }
}
