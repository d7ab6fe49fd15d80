/*
 * One test within a transition: a parameter's name and how it is tested.
 */
namespace Nestling.Engine;

public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode = AnimatorConditionMode.Trigger;
}
