/*
 * Treats a null array and one without elements as the same case.
 */
namespace Vexa;

public static class ArrayExtensions
{
    public static bool IsNullOrEmpty(this Array? array) => array is null || array.Length == 0;
}
