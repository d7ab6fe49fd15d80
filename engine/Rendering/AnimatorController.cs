namespace Nestling.Engine;

/// <summary>
/// A state machine of animations, as plain data: templates describe it as nested records and copies of
/// an object copy it. The machine starts in <see cref="DefaultState"/> (the first state when empty).
/// </summary>
public sealed class AnimatorController
{
    public string Name = "";
    public string DefaultState = "";
    /// <summary>Declared parameters. Names used by conditions are known even when not declared here.</summary>
    public AnimatorParameter[] Parameters = [];
    public AnimatorState[] States = [];
    /// <summary>Tested before the current state's own transitions, from whichever state is playing.</summary>
    public AnimatorTransition[] AnyStateTransitions = [];
}
