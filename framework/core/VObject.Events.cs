/*
 * Registers event handlers with the hub and notes their names, so that the component can take them
 * back later. The typed overloads funnel into the two Delegate overloads, which call Remember and
 * then VEventHandler. UnregisterAutoEvents later walks the shared list _autoRemoveEventNames and
 * unregisters the names noted for the given moment. Only names are kept, not handlers, so removal
 * cannot single out one handler.
 */
namespace Vexa;

// Hub registrations that this component takes back by itself (on deactivation or destruction).
public partial class VObject
{
    /// <summary>Registers on this component's scene object; taken back as <paramref name="autoRemove"/> says.</summary>
    public void RegisterEntityEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        // The name is noted first, so if the hub throws while registering, the entry stays listed
        // and is still unregistered later. False marks it as belonging to the scene object, not
        // the global table.
        Remember(false, autoRemove, eventName);
        VEventHandler.RegisterEvent(GameObject, eventName, handler);
    }

    /// <summary>
    /// Registers in the global table. Taking it back drops the name's whole global entry, handlers of
    /// other objects included.
    /// </summary>
    public void RegisterGlobalEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        // With two components registered under one global name, deactivating the first silences
        // the second as well, until that one registers again.
        Remember(true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    /// <summary>
    /// The cast to Delegate selects the general overload; without it the call would bind to this
    /// same method and recurse without end. The same holds for the generic overloads.
    /// </summary>
    public void RegisterEntityEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterEntityEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterEntityEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterEntityEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterEntityEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterEntityEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterEntityEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// These differ from the entity overloads only in the target table, but the default removal
    /// moment then affects the whole program's handlers for that name.
    /// </summary>
    public void RegisterGlobalEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterGlobalEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterGlobalEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterGlobalEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterGlobalEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterGlobalEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
    public void RegisterGlobalEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
        => RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    private void Remember(bool isGlobal, eEntityEventAutoRemove autoRemove, string eventName)
    {
        // None leaves no entry, so UnregisterAutoEvents does not take this registration back by
        // itself; the caller has to unregister it.
        if (autoRemove == eEntityEventAutoRemove.None) return;
        (_autoRemoveEventNames ??= new List<AutoRemoveEntry>()).Add(new AutoRemoveEntry(isGlobal, autoRemove, eventName));
    }

    /// <summary>Takes back every registration listed for that moment: whole names, on the hub's terms.</summary>
    public void UnregisterAutoEvents(eEntityEventAutoRemove removeEvent)
    {
        // The list is created by the first remembered registration, so null means there is nothing
        // to take back. The loop walks a copy, so a change to the list meanwhile does not break
        // the enumeration.
        var list = _autoRemoveEventNames;
        if (list is null) return;
        foreach (var e in list.ToArray())
        {
            // Entries for another moment are skipped and stay listed. A name registered twice for
            // the same moment has two entries and is passed to the hub twice.
            if (e.when != removeEvent) continue;
            if (e.isGlobal) VEventHandler.UnregisterEvent(e.eventName);
            else VEventHandler.UnregisterEvent(GameObject, e.eventName);
        }
        // Dropping the handled entries keeps the list from growing when a component registers
        // again at each activation.
        list.RemoveAll(e => e.when == removeEvent);
    }
}
