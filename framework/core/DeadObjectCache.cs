using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Values remembered per scene object. Entries of destroyed objects are dropped: on lookup, and in a
/// sweep whenever the cache has doubled since the last one, so a run that keeps making and destroying
/// objects does not keep them all. Main thread only.
/// </summary>
internal sealed class DeadObjectCache<TValue> where TValue : class
{
    private readonly Dictionary<GameObject, TValue> _map = new(ReferenceEqualityComparer.Instance);
    private int _sweepAt = 64;

    public int Count => _map.Count;

    public bool TryGet(GameObject key, out TValue value)
    {
        if (_map.TryGetValue(key, out value!))
        {
            if (!key.IsDestroyed) return true;
            _map.Remove(key);
        }
        value = null!;
        return false;
    }

    public void Set(GameObject key, TValue value)
    {
        if (key.IsDestroyed) return;
        _map[key] = value;
        if (_map.Count >= _sweepAt) Sweep();
    }

    public TValue GetOrAdd(GameObject key, Func<TValue> make)
    {
        if (TryGet(key, out var v)) return v;
        v = make();
        Set(key, v);
        return v;
    }

    public void Sweep()
    {
        List<GameObject>? dead = null;
        foreach (var k in _map.Keys)
            if (k.IsDestroyed) (dead ??= new()).Add(k);
        if (dead is not null) foreach (var k in dead) _map.Remove(k);
        _sweepAt = Math.Max(64, _map.Count * 2);
    }
}
