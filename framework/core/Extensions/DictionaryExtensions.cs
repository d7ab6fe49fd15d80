namespace Vexa;

public static class DictionaryExtensions
{
    public static TValue GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue defValue)
        => dic.TryGetValue(key, out var v) ? v : defValue;

    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value) => dic[key] = value;

    /// <summary>Stores the value when the key is missing; an existing key keeps its value.</summary>
    public static bool TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        if (dic.ContainsKey(key)) return false;
        dic.Add(key, value);
        return true;
    }

    /// <summary>Removes the key when present; a missing key is no error.</summary>
    public static bool TryRemove<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key) => dic.Remove(key);

    /// <summary>Removes every entry whose value satisfies the predicate.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dic, Func<TValue, bool> predicate)
    {
        foreach (var key in dic.Where(e => predicate(e.Value)).Select(e => e.Key).ToList()) dic.Remove(key);
    }
}
