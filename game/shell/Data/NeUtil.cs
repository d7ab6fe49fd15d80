namespace Vexa.Nestling;

/// <summary>The material rules: what breaks on what, and what fire burns.</summary>
public static class NeUtil
{
    /// <summary>True when a thing of <paramref name="srcMtrlType"/> breaks on striking <paramref name="destMtrlType"/>.</summary>
    public static bool IsBrokenMaterial(ePhysicsMaterialType srcMtrlType, ePhysicsMaterialType destMtrlType) =>
        (srcMtrlType == ePhysicsMaterialType.Stone && destMtrlType == ePhysicsMaterialType.Iron) ||
        (srcMtrlType == ePhysicsMaterialType.Glass &&
         (destMtrlType == ePhysicsMaterialType.Iron || destMtrlType == ePhysicsMaterialType.Stone));

    /// <summary>True when fire burns the material.</summary>
    public static bool IsBurnMaterial(ePhysicsMaterialType srcMtrlType, ePhysicsMaterialType destMtrlType) =>
        srcMtrlType == ePhysicsMaterialType.Fire &&
        destMtrlType is ePhysicsMaterialType.Plastic or ePhysicsMaterialType.Rubber or ePhysicsMaterialType.Wood;
}
