/*
 * Wraps the base class's untyped listener list in typed add, remove and invoke methods, holding
 * compaction off between BeginInvoke and EndInvoke so slot indices stay put while listeners run.
 */
namespace Nestling.Engine;

/// <summary>A UI event without a value (a button's click).</summary>
public sealed class UiEvent : UiEventBase
{
    public void AddListener(Action listener) => Add(listener);
    public void RemoveListener(Action listener) => Remove(listener);

    public void Invoke()
    {
        if (PersistentCalls.Count > 0) InvokePersistent(null, null);
        // Counted after the designer-bound calls, so a listener they add still runs in this pass.
        int n = BeginInvoke();
        try
        {
            for (int i = 0; i < n; i++)
            {
                // A listener removed mid-run leaves null in its slot, which fails this match.
                if (At(i) is not Action a) continue;
                try { a(); }
                catch (Exception e) { World.ReportComponentError(e, "UI event listener"); }
            }
        }
        finally { EndInvoke(); }
    }
}

/// <summary>A UI event with a value (a slider's value, a field's text, a toggle's state).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    public void AddListener(Action<T> listener) => Add(listener);
    public void RemoveListener(Action<T> listener) => Remove(listener);

    public void Invoke(T value)
    {
        // Passing typeof(T) lets a dynamic call find its method even when value is null.
        if (PersistentCalls.Count > 0) InvokePersistent(value, typeof(T));
        int n = BeginInvoke();
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (At(i) is not Action<T> a) continue;
                try { a(value); }
                catch (Exception e) { World.ReportComponentError(e, "UI event listener"); }
            }
        }
        finally { EndInvoke(); }
    }
}
