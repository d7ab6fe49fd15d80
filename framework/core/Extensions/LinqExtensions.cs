namespace Vexa;

public static class LinqExtensions
{
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in sequence) action(item);
    }

    /// <summary>The first element with the smallest key (a stable sort's first); default for an empty source.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector)
        => source.OrderBy(selector).FirstOrDefault();

    /// <summary>The last element with the largest key (a stable ascending sort's last); default for an empty source.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector)
        => source.OrderBy(selector).LastOrDefault();

    public static IEnumerable<T> Except<T>(this IEnumerable<T> a, IEnumerable<T> b, Func<T, T, bool> lambda)
        => a.Except(b, new LambdaComparer<T>(lambda));

    public static IEnumerable<T> Intersect<T>(this IEnumerable<T> a, IEnumerable<T> b, Func<T, T, bool> lambda)
        => a.Intersect(b, new LambdaComparer<T>(lambda));

    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        if (items is null) throw new ArgumentNullException(nameof(items));
        if (predicate is null) throw new ArgumentNullException(nameof(predicate));
        int i = 0;
        foreach (var item in items)
        {
            if (predicate(item)) return i;
            i++;
        }
        return -1;
    }
}
