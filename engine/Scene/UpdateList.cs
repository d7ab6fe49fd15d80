namespace Nestling.Engine;

/// <summary>
/// Components that receive one kind of per-frame call, in registration order. Removal during a pass
/// leaves a hole that is compacted afterwards; additions during a pass wait for the next pass.
/// </summary>
internal sealed class UpdateList
{
    private Component?[] _items = new Component?[16];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = Array.IndexOf(_items, c, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
        if (_iterating == 0) Compact();
    }

    public void Run(Action<Component> call)
    {
        int n = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null || !c._started) continue;
                try { call(c); }
                catch (Exception e) { World.ReportComponentError(e, $"{c.GetType().Name} on '{c.GameObject.Name}'"); }
            }
        }
        finally { _iterating--; }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int j = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) _items[j++] = c;
        Array.Clear(_items, j, _count - j);
        _count = j;
        _holes = 0;
    }
}
