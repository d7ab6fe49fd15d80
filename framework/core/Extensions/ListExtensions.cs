namespace Vexa;

public static class ListExtensions
{
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    /// <summary>Cuts the list to <paramref name="size"/> or fills it up to that size with <paramref name="element"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T element)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (size < list.Count) list.RemoveRange(size, list.Count - size);
        else
        {
            if (size > list.Capacity) list.Capacity = size;
            while (list.Count < size) list.Add(element);
        }
    }
}
