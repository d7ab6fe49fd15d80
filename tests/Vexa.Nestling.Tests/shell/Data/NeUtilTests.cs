namespace Vexa.Nestling.Tests.shell.Data;

public class NeUtilTests
{
    private static readonly ePhysicsMaterialType[] s_all =
        Enum.GetValues<ePhysicsMaterialType>().Append((ePhysicsMaterialType)(-7)).Append((ePhysicsMaterialType)42).ToArray();

    private static readonly HashSet<(ePhysicsMaterialType, ePhysicsMaterialType)> s_breaks =
    [
        (ePhysicsMaterialType.Stone, ePhysicsMaterialType.Iron),
        (ePhysicsMaterialType.Glass, ePhysicsMaterialType.Iron),
        (ePhysicsMaterialType.Glass, ePhysicsMaterialType.Stone),
    ];

    private static readonly HashSet<(ePhysicsMaterialType, ePhysicsMaterialType)> s_burns =
    [
        (ePhysicsMaterialType.Fire, ePhysicsMaterialType.Plastic),
        (ePhysicsMaterialType.Fire, ePhysicsMaterialType.Rubber),
        (ePhysicsMaterialType.Fire, ePhysicsMaterialType.Wood),
    ];

    // Every pair, including unnamed values, against the short list of pairs that hold: a rule that is
    // true one way round must not be true the other way round by accident.
    [Fact]
    public void Only_the_listed_pairs_break_or_burn_and_never_the_other_way_round()
    {
        foreach (var a in s_all)
        foreach (var b in s_all)
        {
            Assert.True(s_breaks.Contains((a, b)) == NeUtil.IsBrokenMaterial(a, b), $"IsBrokenMaterial({a}, {b})");
            Assert.True(s_burns.Contains((a, b)) == NeUtil.IsBurnMaterial(a, b), $"IsBurnMaterial({a}, {b})");
        }
    }
}
