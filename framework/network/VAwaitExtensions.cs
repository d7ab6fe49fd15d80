namespace Vexa;

public static class VAwaitExtensions
{
    /// <summary>Makes a <see cref="WaitForMainThread"/> awaitable.</summary>
    public static VMainThreadAwaiter GetAwaiter(this WaitForMainThread instruction) => new(instruction);
}
