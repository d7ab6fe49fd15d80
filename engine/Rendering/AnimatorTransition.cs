namespace Nestling.Engine;

/// <summary>
/// A change of state, taken when every condition holds and, with <see cref="HasExitTime"/>, once the
/// state has played <see cref="ExitTime"/> of its length (1 = one full pass). A transition without
/// conditions always waits for its exit time. The change is immediate (no blending).
/// </summary>
public sealed class AnimatorTransition
{
    public string To = "";
    public AnimatorCondition[] Conditions = [];
    public bool HasExitTime;
    public float ExitTime = 1f;
}
