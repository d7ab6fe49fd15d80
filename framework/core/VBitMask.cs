namespace Vexa;

/// <summary>Flag sets in 32- and 64-bit integers.</summary>
public static class VBitMask
{
    public static void SetMask(ref int flags, int flagValue) => flags |= flagValue;
    public static void SetMask(ref long flags, long flagValue) => flags |= flagValue;

    public static void UnsetMask(ref int flags, int flagValue) => flags &= ~flagValue;
    public static void UnsetMask(ref long flags, long flagValue) => flags &= ~flagValue;

    /// <summary>True when flag is not 0 and all its bits are set in flags.</summary>
    public static bool IsMaskSet(int flags, int flag) => flag != 0 && (flags & flag) == flag;
    public static bool IsMaskSet(long flags, long flag) => flag != 0 && (flags & flag) == flag;
}
