namespace Nestling.Engine;

public enum AnimatorParameterType
{
    Bool,
    /// <summary>Set until a transition that tests it is taken, or until reset.</summary>
    Trigger,
}
