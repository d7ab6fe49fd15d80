namespace Nestling.Engine;

public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type = AnimatorParameterType.Bool;
    /// <summary>Value of a bool parameter when the animator starts.</summary>
    public bool DefaultBool;
}
