namespace Nestling.Engine;

/// <summary>A scene of the build list: its name and its place in the build order (-1 when it is not in the list).</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    public bool IsValid => !string.IsNullOrEmpty(Name);
}
