namespace Nestling.Engine;

/// <summary>
/// Listeners of a UI event: designer-bound calls (copied with templates) run first, then listeners added
/// in code, in the order added. A listener may add or remove listeners (itself included) while the event
/// runs: removed ones are skipped, added ones wait for the next run. A listener that throws is logged and
/// the others still run.
/// </summary>
public abstract class UiEventBase
{
    public List<UiPersistentCall> PersistentCalls = new();

    private Delegate?[] _items = [];
    private int _count;
    private int _invoking;
    private bool _holes;

    /// <summary>Listeners added in code.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_items[i] is not null) n++;
            return n;
        }
    }

    private protected void Add(Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        _items[_count++] = listener;
    }

    private protected void Remove(Delegate listener)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!Equals(_items[i], listener)) continue;
            _items[i] = null;
            _holes = true;
            if (_invoking == 0) Compact();
            return;
        }
    }

    public void RemoveAllListeners()
    {
        Array.Clear(_items, 0, _count);
        _holes = true;
        if (_invoking == 0) Compact();
    }

    private protected void InvokePersistent(object? value, Type? valueType)
    {
        for (int i = 0; i < PersistentCalls.Count; i++)
        {
            try { PersistentCalls[i]?.Invoke(value, valueType); }
            catch (Exception e) { World.ReportComponentError(e, "UI event"); }
        }
    }

    private protected int BeginInvoke()
    {
        _invoking++;
        return _count;
    }

    private protected Delegate? At(int i) => _items[i];

    private protected void EndInvoke()
    {
        if (--_invoking == 0 && _holes) Compact();
    }

    private void Compact()
    {
        int j = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } d) _items[j++] = d;
        Array.Clear(_items, j, _count - j);
        _count = j;
        _holes = false;
    }
}
